using System.Numerics;
using Boxwise.Platform;

namespace Boxwise.Desktop.Rendering;

/// <summary>Which way a mesh's triangles turn relative to their normals; decides what culling keeps.</summary>
internal enum Winding
{
    Mixed,
    AlongNormal,
    AgainstNormal,
}

/// <summary>
/// A mesh expanded to a plain triangle list, made once per mesh and kept by its id. Meshes are
/// treated as immutable: the game deforms blocks through their transforms, never their vertices.
/// </summary>
internal sealed class MeshGeometry
{
    private MeshGeometry(Vector3[] positions, Vector3[] normals, Color[]? colors, Winding winding, Vector3 center, float minAlpha)
    {
        Positions = positions;
        Normals = normals;
        Colors = colors;
        Winding = winding;
        Center = center;
        MinVertexAlpha = minAlpha;
    }

    public Vector3[] Positions { get; }
    public Vector3[] Normals { get; }
    public Color[]? Colors { get; }
    public Winding Winding { get; }
    public Vector3 Center { get; }
    public float MinVertexAlpha { get; }
    public int VertexCount => Positions.Length;

    public static MeshGeometry From(Mesh mesh)
    {
        var idx = mesh.Indices;
        var positions = new Vector3[idx.Length];
        var normals = new Vector3[idx.Length];
        var colors = mesh.Colors is null ? null : new Color[idx.Length];
        float minAlpha = 1f;
        for (int i = 0; i < idx.Length; i++)
        {
            int v = idx[i];
            positions[i] = mesh.Vertices[v];
            normals[i] = mesh.Normals[v];
            if (colors is not null)
            {
                colors[i] = mesh.Colors![v];
                minAlpha = MathF.Min(minAlpha, colors[i].A);
            }
        }
        var center = mesh.Vertices.Length == 0 ? Vector3.Zero : (mesh.BoundsMin + mesh.BoundsMax) * 0.5f;
        return new MeshGeometry(positions, normals, colors, WindingOf(positions, normals), center, minAlpha);
    }

    private static Winding WindingOf(Vector3[] p, Vector3[] n)
    {
        int along = 0, against = 0;
        for (int i = 0; i + 2 < p.Length; i += 3)
        {
            var cross = Vector3.Cross(p[i + 1] - p[i], p[i + 2] - p[i]);
            float d = Vector3.Dot(cross, n[i] + n[i + 1] + n[i + 2]);
            if (d > 1e-9f) along++;
            else if (d < -1e-9f) against++;
        }
        if (along > 0 && against == 0) return Winding.AlongNormal;
        if (against > 0 && along == 0) return Winding.AgainstNormal;
        return Winding.Mixed;
    }
}

/// <summary>Expanded meshes by <see cref="Mesh.Id"/>; a mesh is expanded the first time it is drawn.</summary>
internal sealed class MeshCache
{
    private readonly Dictionary<int, MeshGeometry> _byId = new();

    public int Count => _byId.Count;

    public MeshGeometry Get(Mesh mesh)
    {
        if (!_byId.TryGetValue(mesh.Id, out var g))
        {
            g = MeshGeometry.From(mesh);
            _byId[mesh.Id] = g;
        }
        return g;
    }

    /// <summary>Forgets meshes no renderer shows any more, so a long run does not keep every level's.</summary>
    public void Retain(HashSet<int> liveIds)
    {
        foreach (var id in _byId.Keys)
            if (!liveIds.Contains(id)) _byId.Remove(id);
    }
}
