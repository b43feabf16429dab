using System.Numerics;
using Boxwise.Platform;

namespace Boxwise.Game.Content;

/// <summary>
/// Block meshes made once and handed to every block that looks the same, in this level and in every
/// later load: meshes are never changed after they are made, and renderers keep what they bake by
/// mesh id, so a shared mesh is also baked once. Safe to call from any thread.
/// </summary>
public static class SharedBlockMeshes
{
    /// <summary>Eight times what all shipped levels together need (31); a long run of generated boards stays bounded.</summary>
    public const int Capacity = 256;

    private static readonly object Gate = new();
    private static readonly Dictionary<BlockMeshKey, LinkedListNode<(BlockMeshKey Key, Mesh Mesh)>> ByKey = new();
    private static readonly LinkedList<(BlockMeshKey Key, Mesh Mesh)> ByUse = new();

    public static int Count
    {
        get { lock (Gate) return ByKey.Count; }
    }

    /// <summary>The same drawing as <see cref="MeshFactory.Block"/>; one mesh for each distinct block.</summary>
    public static Mesh Get(IReadOnlyCollection<Vector3> cells, BlockEmblem? emblem)
    {
        // Off the grid or with a cell twice the block is not what the key describes; it keeps its own mesh.
        if (BlockMeshKey.Of(cells, emblem) is not { } key) return MeshFactory.Block(cells, "Block", emblem);
        lock (Gate)
        {
            if (ByKey.TryGetValue(key, out var hit))
            {
                ByUse.Remove(hit);
                ByUse.AddFirst(hit);
                return hit.Value.Mesh;
            }
        }
        // Made outside the lock so loads on other threads do not wait on it; if two make the same one, the first kept wins.
        var made = MeshFactory.Block(cells, "Block", emblem);
        lock (Gate)
        {
            if (ByKey.TryGetValue(key, out var raced)) return raced.Value.Mesh;
            ByKey[key] = ByUse.AddFirst((key, made));
            if (ByKey.Count > Capacity)
            {
                ByKey.Remove(ByUse.Last!.Value.Key);
                ByUse.RemoveLast();
            }
            return made;
        }
    }

    /// <summary>
    /// What a block mesh is made from, as values: its cells sorted, and with an emblem the shape,
    /// the tint and the sorted faces that carry a button (a block without one ignores its buttons).
    /// </summary>
    private sealed class BlockMeshKey : IEquatable<BlockMeshKey>
    {
        private readonly (int X, int Y, int Z)[] _cells;
        private readonly int _shape;
        private readonly Color _tint;
        private readonly (int X, int Y, int Z, int Nx, int Ny, int Nz)[] _buttonFaces;
        private readonly int _hash;

        private BlockMeshKey((int, int, int)[] cells, int shape, Color tint, (int, int, int, int, int, int)[] buttonFaces)
        {
            _cells = cells;
            _shape = shape;
            _tint = tint;
            _buttonFaces = buttonFaces;
            var hash = new HashCode();
            foreach (var c in cells) hash.Add(c);
            hash.Add(shape);
            hash.Add(tint);
            foreach (var f in buttonFaces) hash.Add(f);
            _hash = hash.ToHashCode();
        }

        public static BlockMeshKey? Of(IReadOnlyCollection<Vector3> cells, BlockEmblem? emblem)
        {
            var grid = new (int, int, int)[cells.Count];
            int i = 0;
            foreach (var c in cells)
            {
                if (!OnGrid(c, out var g)) return null;
                grid[i++] = g;
            }
            Array.Sort(grid);
            for (int k = 1; k < grid.Length; k++)
                if (grid[k] == grid[k - 1]) return null;
            if (emblem is null) return new BlockMeshKey(grid, -1, default, Array.Empty<(int, int, int, int, int, int)>());
            var faces = new List<(int, int, int, int, int, int)>(emblem.ButtonFaces.Count);
            foreach (var (cell, normal) in emblem.ButtonFaces)
            {
                if (!OnGrid(cell, out var c) || !OnGrid(normal, out var n)) return null;
                faces.Add((c.X, c.Y, c.Z, n.X, n.Y, n.Z));
            }
            faces.Sort();
            return new BlockMeshKey(grid, emblem.ShapeIndex, emblem.Tint, faces.Distinct().ToArray());
        }

        public bool Equals(BlockMeshKey? other) =>
            other is not null && _hash == other._hash && _shape == other._shape && _tint == other._tint
            && _cells.AsSpan().SequenceEqual(other._cells) && _buttonFaces.AsSpan().SequenceEqual(other._buttonFaces);

        public override bool Equals(object? obj) => Equals(obj as BlockMeshKey);

        public override int GetHashCode() => _hash;

        private static bool OnGrid(Vector3 v, out (int X, int Y, int Z) grid)
        {
            grid = ((int)MathF.Round(v.X), (int)MathF.Round(v.Y), (int)MathF.Round(v.Z));
            return v == new Vector3(grid.X, grid.Y, grid.Z);
        }
    }
}
