/*
 * Checks the array lengths, takes an id and measures the bounding box once, in the constructor;
 * the arrays are kept by reference, so later writes to them change the mesh but not its bounds.
 */
using System.Numerics;

namespace Boxwise.Platform;

/// <summary>Triangles made in code. Backends upload a mesh once and draw it by reference.</summary>
public sealed class Mesh
{
    private static int s_nextId;

    public Mesh(string name, Vector3[] vertices, Vector3[] normals, int[] indices, Color[]? colors = null)
    {
        if (vertices.Length != normals.Length) throw new ArgumentException("one normal per vertex");
        if (indices.Length % 3 != 0) throw new ArgumentException("indices come in triangles");
        if (colors is not null && colors.Length != vertices.Length) throw new ArgumentException("one colour per vertex");
        Name = name;
        Vertices = vertices;
        Normals = normals;
        Indices = indices;
        Colors = colors;
        // Atomic, so meshes built on different threads get different ids; the first gets 1, and a
        // mesh rejected above uses none.
        Id = Interlocked.Increment(ref s_nextId);
        foreach (var v in vertices)
        {
            BoundsMin = Vector3.Min(BoundsMin, v);
            BoundsMax = Vector3.Max(BoundsMax, v);
        }
    }

    public int Id { get; }
    public string Name { get; }
    public Vector3[] Vertices { get; }
    public Vector3[] Normals { get; }
    public int[] Indices { get; }

    /// <summary>Per-vertex tint multiplied with the material colour; null means white.</summary>
    public Color[]? Colors { get; }

    /// <summary>
    /// Both corners start inverted so the first vertex replaces them; with no vertices the minimum
    /// stays above the maximum.
    /// </summary>
    public Vector3 BoundsMin { get; } = new(float.MaxValue);
    public Vector3 BoundsMax { get; } = new(float.MinValue);
    public int TriangleCount => Indices.Length / 3;
}
