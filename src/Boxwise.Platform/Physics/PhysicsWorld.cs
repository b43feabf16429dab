using System.Numerics;

namespace Boxwise.Platform;

/// <summary>
/// Ray and box queries against box colliders, reading transforms as they are at the call.
/// A ray whose origin is inside a box does not hit that box; a hit at exactly the ray's length counts.
/// Colliders are filed in unit cells of a grid, so a query tests only the boxes near it; a collider
/// is filed again at the next query after it or a parent moves.
/// </summary>
public sealed class PhysicsWorld
{
    // Room for float noise on faces: a face at exactly the ray length, or the origin on a face.
    private const float Epsilon = 1e-4f;

    // Boxes are filed a little larger than they are, wider than the narrow tests' slack, so a ray
    // grazing a face or a box touching a probe finds it in the cells it visits.
    private const float CellPad = 1e-3f;

    // A box wider than this many cells is tested by every query instead of being filed.
    private const int MaxCellsPerCollider = 512;

    private readonly List<BoxCollider> _colliders = new();
    private readonly Dictionary<long, List<BoxCollider>> _cells = new();
    private readonly List<BoxCollider> _large = new();
    private readonly List<BoxCollider> _moved = new();
    private readonly List<BoxCollider> _candidates = new();
    private readonly Stack<List<BoxCollider>> _spareCells = new();
    private CellRange _bounds = CellRange.Empty;
    private bool _boundsMayShrink;
    private long _nextOrder;
    private int _stamp;

    public IReadOnlyList<BoxCollider> Colliders => _colliders;

    internal void Register(BoxCollider c)
    {
        if (c.IsRegistered) return;
        c.IsRegistered = true;
        c.Order = _nextOrder++;
        _colliders.Add(c);
        c.SceneObject.ColliderCount++;
        MarkMoved(c);
    }

    internal void Unregister(BoxCollider c)
    {
        if (!c.IsRegistered) return;
        c.IsRegistered = false;
        _colliders.Remove(c);
        c.SceneObject.ColliderCount--;
        Unfile(c);
    }

    internal void MarkMoved(BoxCollider c)
    {
        if (c.IsMoved) return;
        c.IsMoved = true;
        _moved.Add(c);
    }

    internal void MarkMoved(SceneObject obj)
    {
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is BoxCollider { IsRegistered: true } c) MarkMoved(c);
    }

    public static bool InMask(int layer, int mask) => (mask & (1 << layer)) != 0;

    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask)
    {
        hit = default;
        float best = float.PositiveInfinity;
        long bestOrder = long.MaxValue;
        BoxCollider? bestCollider = null;
        var dir = Vector3.Normalize(direction);
        FileMoved();
        int stamp = ++_stamp;

        if (!IsFinite(origin) || !IsFinite(dir))
        {
            foreach (var c in _colliders) TryNearest(c, origin, dir, maxDistance, layerMask, ref best, ref bestOrder, ref bestCollider);
        }
        else
        {
            foreach (var c in _large) TryNearest(c, origin, dir, maxDistance, layerMask, ref best, ref bestOrder, ref bestCollider);
            var walk = new RayWalk(origin, dir, maxDistance + Epsilon + CellPad, _bounds);
            while (walk.Next(out long key, out float exit))
            {
                if (_cells.TryGetValue(key, out var cell))
                    foreach (var c in cell)
                    {
                        if (c.Stamp == stamp) continue;
                        c.Stamp = stamp;
                        TryNearest(c, origin, dir, maxDistance, layerMask, ref best, ref bestOrder, ref bestCollider);
                    }
                // Every box not yet seen is entered beyond this cell.
                if (best < exit - CellPad) break;
            }
        }
        if (bestCollider is null) return false;
        hit = new RaycastHit(bestCollider, origin + dir * best, best);
        return true;
    }

    // Nearest wins; of equal distances the one registered first, as a walk in that order would give.
    private static void TryNearest(BoxCollider c, Vector3 origin, Vector3 dir, float maxDistance, int layerMask,
        ref float best, ref long bestOrder, ref BoxCollider? bestCollider)
    {
        if (!MayHit(c, origin, dir, maxDistance) || !c.Queryable || !InMask(c.SceneObject.Layer, layerMask)) return;
        if (!IntersectRay(c, origin, dir, out float d) || !(d <= maxDistance + Epsilon)) return;
        if (d < best || (d == best && c.Order < bestOrder))
        {
            best = d;
            bestOrder = c.Order;
            bestCollider = c;
        }
    }

    /// <summary>Every hit within the length, in registration order of the colliders.</summary>
    public List<RaycastHit> RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, int layerMask)
    {
        var hits = new List<RaycastHit>();
        RaycastAll(origin, direction, maxDistance, layerMask, hits);
        return hits;
    }

    public void RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, List<RaycastHit> results)
    {
        results.Clear();
        var dir = Vector3.Normalize(direction);
        FileMoved();
        IReadOnlyList<BoxCollider> candidates = _colliders;
        bool fromCells = IsFinite(origin) && IsFinite(dir);
        if (fromCells)
        {
            int stamp = ++_stamp;
            _candidates.Clear();
            _candidates.AddRange(_large);
            var walk = new RayWalk(origin, dir, maxDistance + Epsilon + CellPad, _bounds);
            while (walk.Next(out long key, out _))
                if (_cells.TryGetValue(key, out var cell))
                    foreach (var c in cell)
                    {
                        if (c.Stamp == stamp) continue;
                        c.Stamp = stamp;
                        _candidates.Add(c);
                    }
            candidates = _candidates;
        }
        for (int i = 0; i < candidates.Count; i++)
        {
            var c = candidates[i];
            if (!MayHit(c, origin, dir, maxDistance) || !c.Queryable || !InMask(c.SceneObject.Layer, layerMask)) continue;
            if (IntersectRay(c, origin, dir, out float d) && d <= maxDistance + Epsilon)
                results.Add(new RaycastHit(c, origin + dir * d, d));
        }
        // The cells give them in no particular order; the hits are few, so order those.
        if (fromCells && !InOrder(results)) results.Sort(HitsByOrder);
    }

    /// <summary>Colliders whose box overlaps the given oriented box; touching counts, any gap does not.</summary>
    public List<BoxCollider> OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, int layerMask)
    {
        var list = new List<BoxCollider>();
        OverlapBox(center, halfExtents, orientation, layerMask, list);
        return list;
    }

    /// <summary>Into a list the caller keeps, so that a query a frame allocates nothing; registration order.</summary>
    public void OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, int layerMask, List<BoxCollider> results)
    {
        results.Clear();
        var probe = new Obb(center, halfExtents, orientation);
        var probeMin = probe.Center - probe.WorldExtents;
        var probeMax = probe.Center + probe.WorldExtents;
        FileMoved();
        IReadOnlyList<BoxCollider> candidates = _colliders;
        var reach = CellRange.Around(probe.Center, probe.WorldExtents, CellPad);
        var range = reach.Intersect(_bounds);
        bool fromCells = false;
        if (!reach.IsValid || range.Volume > Math.Max(64, _colliders.Count))
        {
            candidates = _colliders; // a probe the cells cannot place, or one over most of the board
        }
        else if (!range.IsValid)
        {
            candidates = _large; // nothing filed anywhere near it
        }
        else
        {
            int stamp = ++_stamp;
            _candidates.Clear();
            _candidates.AddRange(_large);
            for (int x = range.MinX; x <= range.MaxX; x++)
                for (int y = range.MinY; y <= range.MaxY; y++)
                    for (int z = range.MinZ; z <= range.MaxZ; z++)
                        if (_cells.TryGetValue(CellRange.Key(x, y, z), out var cell))
                            foreach (var c in cell)
                            {
                                if (c.Stamp == stamp) continue;
                                c.Stamp = stamp;
                                _candidates.Add(c);
                            }
            candidates = _candidates;
            fromCells = true;
        }
        for (int i = 0; i < candidates.Count; i++)
        {
            var c = candidates[i];
            // Apart from the filed bounds (a little larger than the box) means apart from the box.
            if (probeMin.X > c.BoundsMax.X || probeMin.Y > c.BoundsMax.Y || probeMin.Z > c.BoundsMax.Z ||
                probeMax.X < c.BoundsMin.X || probeMax.Y < c.BoundsMin.Y || probeMax.Z < c.BoundsMin.Z)
                continue;
            if (!c.Queryable || !InMask(c.SceneObject.Layer, layerMask)) continue;
            if (Obb.Overlap(probe, Obb.Of(c))) results.Add(c);
        }
        if (fromCells && !InOrder(results)) results.Sort(ByOrder);
    }

    // ---- the cells ------------------------------------------------------------------------

    private void FileMoved()
    {
        if (_moved.Count == 0 && !_boundsMayShrink) return;
        foreach (var c in _moved)
        {
            c.IsMoved = false;
            if (c.IsRegistered) File(c);
        }
        _moved.Clear();
        if (_boundsMayShrink) ShrinkBounds();
    }

    // A block that flew far off and was destroyed must not leave every long ray walking empty cells.
    private void ShrinkBounds()
    {
        _boundsMayShrink = false;
        var bounds = CellRange.Empty;
        foreach (var c in _colliders)
            if (c.IsFiled && !c.IsLarge) bounds = bounds.Union(c.Cells);
        _bounds = bounds;
    }

    private void File(BoxCollider c)
    {
        var box = Obb.Of(c);
        var extents = box.WorldExtents;
        // The ray test's slack is in the box's own units, so a scaled box needs it scaled.
        var m = c.Transform.LocalToWorld;
        float scale = MathF.Max(new Vector3(m.M11, m.M12, m.M13).Length(),
            MathF.Max(new Vector3(m.M21, m.M22, m.M23).Length(), new Vector3(m.M31, m.M32, m.M33).Length()));
        float pad = CellPad + 2f * Epsilon * scale;
        c.BoundsMin = box.Center - extents - new Vector3(pad);
        c.BoundsMax = box.Center + extents + new Vector3(pad);
        var range = CellRange.Around(box.Center, extents, pad);
        bool large = !range.IsValid || range.Volume > MaxCellsPerCollider;
        if (c.IsFiled && !large && !c.IsLarge && range == c.Cells) return;
        Unfile(c);
        c.IsFiled = true;
        if (large)
        {
            c.IsLarge = true;
            _large.Add(c);
            return;
        }
        c.Cells = range;
        _bounds = _bounds.Union(range);
        for (int x = range.MinX; x <= range.MaxX; x++)
            for (int y = range.MinY; y <= range.MaxY; y++)
                for (int z = range.MinZ; z <= range.MaxZ; z++)
                {
                    long key = CellRange.Key(x, y, z);
                    if (!_cells.TryGetValue(key, out var cell))
                    {
                        cell = _spareCells.Count > 0 ? _spareCells.Pop() : new List<BoxCollider>(4);
                        _cells.Add(key, cell);
                    }
                    cell.Add(c);
                }
    }

    private void Unfile(BoxCollider c)
    {
        if (!c.IsFiled) return;
        c.IsFiled = false;
        if (c.IsLarge)
        {
            c.IsLarge = false;
            _large.Remove(c);
            return;
        }
        var range = c.Cells;
        if (range.MinX == _bounds.MinX || range.MinY == _bounds.MinY || range.MinZ == _bounds.MinZ ||
            range.MaxX == _bounds.MaxX || range.MaxY == _bounds.MaxY || range.MaxZ == _bounds.MaxZ)
            _boundsMayShrink = true;
        for (int x = range.MinX; x <= range.MaxX; x++)
            for (int y = range.MinY; y <= range.MaxY; y++)
                for (int z = range.MinZ; z <= range.MaxZ; z++)
                {
                    long key = CellRange.Key(x, y, z);
                    if (!_cells.TryGetValue(key, out var cell)) continue;
                    cell.Remove(c);
                    if (cell.Count == 0)
                    {
                        _cells.Remove(key);
                        _spareCells.Push(cell);
                    }
                }
    }

    /// <summary>Whether the ray comes near the collider's filed bounds at all; only a cheap way to say no.</summary>
    private static bool MayHit(BoxCollider c, Vector3 origin, Vector3 dir, float maxDistance)
    {
        float enter = 0f, exit = maxDistance + Epsilon + CellPad;
        return Slab(origin.X, dir.X, c.BoundsMin.X, c.BoundsMax.X, ref enter, ref exit) &&
               Slab(origin.Y, dir.Y, c.BoundsMin.Y, c.BoundsMax.Y, ref enter, ref exit) &&
               Slab(origin.Z, dir.Z, c.BoundsMin.Z, c.BoundsMax.Z, ref enter, ref exit);
    }

    // Written so that anything not a number answers "maybe" and is left to the exact test.
    private static bool Slab(float o, float d, float min, float max, ref float enter, ref float exit)
    {
        if (MathF.Abs(d) < 1e-12f) return !(o < min || o > max);
        float t1 = (min - o) / d, t2 = (max - o) / d;
        if (t1 > t2) (t1, t2) = (t2, t1);
        if (t1 > enter) enter = t1;
        if (t2 < exit) exit = t2;
        return !(enter > exit);
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    // Made once: a comparison made per call would allocate.
    private static readonly Comparison<BoxCollider> ByOrder = static (a, b) => a.Order.CompareTo(b.Order);
    private static readonly Comparison<RaycastHit> HitsByOrder = static (a, b) => a.Collider.Order.CompareTo(b.Collider.Order);

    private static bool InOrder(List<BoxCollider> list)
    {
        for (int i = 1; i < list.Count; i++)
            if (list[i - 1].Order > list[i].Order) return false;
        return true;
    }

    private static bool InOrder(List<RaycastHit> list)
    {
        for (int i = 1; i < list.Count; i++)
            if (list[i - 1].Collider.Order > list[i].Collider.Order) return false;
        return true;
    }

    /// <summary>The cells a ray passes through, nearest first, within the filed bounds.</summary>
    private struct RayWalk
    {
        private readonly CellRange _bounds;
        private readonly int _stepX, _stepY, _stepZ;
        private readonly float _deltaX, _deltaY, _deltaZ;
        private readonly float _end;
        private float _nextX, _nextY, _nextZ;
        private int _x, _y, _z;
        private bool _done;

        public RayWalk(Vector3 origin, Vector3 dir, float length, CellRange bounds)
        {
            this = default;
            _bounds = bounds;
            _done = true;
            if (!bounds.IsValid) return;
            var o = origin + new Vector3(CellRange.Shift);
            // Clip to the filed bounds: a ray of unlimited length still visits only cells that hold something.
            float enter = 0f, exit = length;
            if (!Clip(o.X, dir.X, bounds.MinX, bounds.MaxX + 1, ref enter, ref exit) ||
                !Clip(o.Y, dir.Y, bounds.MinY, bounds.MaxY + 1, ref enter, ref exit) ||
                !Clip(o.Z, dir.Z, bounds.MinZ, bounds.MaxZ + 1, ref enter, ref exit))
                return;
            _end = exit;
            var p = o + dir * enter;
            _x = Math.Clamp((int)MathF.Floor(p.X), bounds.MinX, bounds.MaxX);
            _y = Math.Clamp((int)MathF.Floor(p.Y), bounds.MinY, bounds.MaxY);
            _z = Math.Clamp((int)MathF.Floor(p.Z), bounds.MinZ, bounds.MaxZ);
            Axis(o.X, dir.X, _x, out _stepX, out _deltaX, out _nextX);
            Axis(o.Y, dir.Y, _y, out _stepY, out _deltaY, out _nextY);
            Axis(o.Z, dir.Z, _z, out _stepZ, out _deltaZ, out _nextZ);
            _done = false;
        }

        private static bool Clip(float o, float d, float min, float max, ref float enter, ref float exit)
        {
            if (MathF.Abs(d) < 1e-12f) return o >= min - CellPad && o <= max + CellPad;
            float t1 = (min - CellPad - o) / d, t2 = (max + CellPad - o) / d;
            if (t1 > t2) (t1, t2) = (t2, t1);
            enter = MathF.Max(enter, t1);
            exit = MathF.Min(exit, t2);
            return enter <= exit;
        }

        private static void Axis(float o, float d, int cell, out int step, out float delta, out float next)
        {
            if (MathF.Abs(d) < 1e-12f)
            {
                step = 0;
                delta = float.PositiveInfinity;
                next = float.PositiveInfinity;
                return;
            }
            step = d > 0 ? 1 : -1;
            delta = MathF.Abs(1f / d);
            next = ((d > 0 ? cell + 1 : cell) - o) / d;
        }

        /// <summary>The next cell's key and the distance at which the ray leaves it.</summary>
        public bool Next(out long key, out float exit)
        {
            key = 0;
            exit = 0f;
            if (_done) return false;
            key = CellRange.Key(_x, _y, _z);
            exit = MathF.Min(_nextX, MathF.Min(_nextY, _nextZ));
            if (exit > _end)
            {
                _done = true;
                return true;
            }
            if (_nextX <= _nextY && _nextX <= _nextZ)
            {
                _x += _stepX;
                _nextX += _deltaX;
            }
            else if (_nextY <= _nextZ)
            {
                _y += _stepY;
                _nextY += _deltaY;
            }
            else
            {
                _z += _stepZ;
                _nextZ += _deltaZ;
            }
            if (_x < _bounds.MinX || _x > _bounds.MaxX || _y < _bounds.MinY || _y > _bounds.MaxY || _z < _bounds.MinZ || _z > _bounds.MaxZ)
                _done = true;
            return true;
        }
    }

    /// <summary>Entry distance of the ray into the collider's box; false when it misses or starts inside.</summary>
    public static bool IntersectRay(BoxCollider c, Vector3 origin, Vector3 dir, out float distance)
    {
        distance = 0f;
        var toLocal = c.Transform.WorldToLocal;
        var o = Vector3.Transform(origin, toLocal) - c.Center;
        var d = Vector3.TransformNormal(dir, toLocal);
        var half = c.Size * 0.5f;

        float tMin = float.NegativeInfinity, tMax = float.PositiveInfinity;
        for (int axis = 0; axis < 3; axis++)
        {
            float oa = Get(o, axis), da = Get(d, axis), h = Get(half, axis);
            if (MathF.Abs(da) < 1e-9f)
            {
                if (oa < -h - Epsilon || oa > h + Epsilon) return false;
                continue;
            }
            float t1 = (-h - oa) / da, t2 = (h - oa) / da;
            if (t1 > t2) (t1, t2) = (t2, t1);
            tMin = MathF.Max(tMin, t1);
            tMax = MathF.Min(tMax, t2);
            if (tMin > tMax + Epsilon) return false;
        }
        // Entry behind the origin means the origin is inside (or the box is behind): no hit.
        if (tMin < -Epsilon || tMax < 0f) return false;
        distance = MathF.Max(0f, tMin);
        return true;
    }

    private static float Get(Vector3 v, int axis) => axis switch { 0 => v.X, 1 => v.Y, _ => v.Z };
}

/// <summary>An oriented box in world space for separating-axis tests.</summary>
internal readonly struct Obb
{
    public readonly Vector3 Center;
    public readonly Vector3 Half;
    public readonly Vector3 AxisX, AxisY, AxisZ;

    public Obb(Vector3 center, Vector3 half, Quaternion rotation)
    {
        Center = center;
        Half = Vector3.Abs(half);
        AxisX = Vector3.Transform(Vector3.UnitX, rotation);
        AxisY = Vector3.Transform(Vector3.UnitY, rotation);
        AxisZ = Vector3.Transform(Vector3.UnitZ, rotation);
    }

    private Obb(Vector3 center, Vector3 half, Vector3 ax, Vector3 ay, Vector3 az)
    {
        Center = center;
        Half = half;
        AxisX = ax;
        AxisY = ay;
        AxisZ = az;
    }

    /// <summary>Half the size of the axis-aligned box around it.</summary>
    public Vector3 WorldExtents =>
        Vector3.Abs(AxisX) * Half.X + Vector3.Abs(AxisY) * Half.Y + Vector3.Abs(AxisZ) * Half.Z;

    public static Obb Of(BoxCollider c)
    {
        var m = c.Transform.LocalToWorld;
        var center = Vector3.Transform(c.Center, m);
        // Columns of the upper 3×3 carry rotation and scale together.
        var ax = Vector3.TransformNormal(Vector3.UnitX, m);
        var ay = Vector3.TransformNormal(Vector3.UnitY, m);
        var az = Vector3.TransformNormal(Vector3.UnitZ, m);
        var half = c.Size * 0.5f;
        float lx = ax.Length(), ly = ay.Length(), lz = az.Length();
        return new Obb(center, new Vector3(MathF.Abs(half.X * lx), MathF.Abs(half.Y * ly), MathF.Abs(half.Z * lz)),
            lx > 0 ? ax / lx : Vector3.UnitX, ly > 0 ? ay / ly : Vector3.UnitY, lz > 0 ? az / lz : Vector3.UnitZ);
    }

    private float Radius(Vector3 axis) =>
        Half.X * MathF.Abs(Vector3.Dot(AxisX, axis)) +
        Half.Y * MathF.Abs(Vector3.Dot(AxisY, axis)) +
        Half.Z * MathF.Abs(Vector3.Dot(AxisZ, axis));

    public static bool Overlap(in Obb a, in Obb b)
    {
        // Each box lies inside the sphere through its corners: spheres apart means boxes apart.
        float reach = a.Half.Length() + b.Half.Length() + 1e-4f;
        if (Vector3.DistanceSquared(a.Center, b.Center) > reach * reach) return false;
        // The boxes around them apart along a world axis means the boxes are apart: most neighbours end here.
        var apart = Vector3.Abs(b.Center - a.Center) - a.WorldExtents - b.WorldExtents;
        if (apart.X > 1e-4f || apart.Y > 1e-4f || apart.Z > 1e-4f) return false;
        Span<Vector3> axes = stackalloc Vector3[15];
        axes[0] = a.AxisX; axes[1] = a.AxisY; axes[2] = a.AxisZ;
        axes[3] = b.AxisX; axes[4] = b.AxisY; axes[5] = b.AxisZ;
        int n = 6;
        Span<Vector3> aa = stackalloc Vector3[] { a.AxisX, a.AxisY, a.AxisZ };
        Span<Vector3> bb = stackalloc Vector3[] { b.AxisX, b.AxisY, b.AxisZ };
        foreach (var u in aa)
            foreach (var v in bb)
            {
                var cross = Vector3.Cross(u, v);
                if (cross.LengthSquared() > 1e-10f) axes[n++] = Vector3.Normalize(cross);
            }
        var d = b.Center - a.Center;
        for (int i = 0; i < n; i++)
        {
            var axis = axes[i];
            float gap = MathF.Abs(Vector3.Dot(d, axis)) - (a.Radius(axis) + b.Radius(axis));
            if (gap > 1e-6f) return false;
        }
        return true;
    }
}

/// <summary>An inclusive block of grid cells.</summary>
internal readonly record struct CellRange(int MinX, int MinY, int MinZ, int MaxX, int MaxY, int MaxZ)
{
    // The board sits on a half-unit grid; shifting the cells a quarter keeps its faces off cell walls,
    // so a unit box fills 2 × 2 × 2 cells and a thin wall one.
    public const float Shift = 0.25f;

    // Past this, cell numbers would not fit the key (21 bits an axis).
    private const float Limit = 1_000_000f;

    public static readonly CellRange Empty = new(0, 0, 0, -1, -1, -1);

    public bool IsValid => MinX <= MaxX && MinY <= MaxY && MinZ <= MaxZ;

    public long Volume => IsValid ? (long)(MaxX - MinX + 1) * (MaxY - MinY + 1) * (MaxZ - MinZ + 1) : 0;

    /// <summary>The cells a box around the centre reaches; empty when it is not finite or too far out.</summary>
    public static CellRange Around(Vector3 center, Vector3 extents, float pad)
    {
        var lo = center - extents - new Vector3(pad - Shift);
        var hi = center + extents + new Vector3(pad + Shift);
        if (!(MathF.Abs(lo.X) < Limit && MathF.Abs(lo.Y) < Limit && MathF.Abs(lo.Z) < Limit &&
              MathF.Abs(hi.X) < Limit && MathF.Abs(hi.Y) < Limit && MathF.Abs(hi.Z) < Limit))
            return Empty;
        return new CellRange((int)MathF.Floor(lo.X), (int)MathF.Floor(lo.Y), (int)MathF.Floor(lo.Z),
            (int)MathF.Floor(hi.X), (int)MathF.Floor(hi.Y), (int)MathF.Floor(hi.Z));
    }

    public CellRange Union(CellRange o) => !IsValid ? o : !o.IsValid ? this :
        new(Math.Min(MinX, o.MinX), Math.Min(MinY, o.MinY), Math.Min(MinZ, o.MinZ),
            Math.Max(MaxX, o.MaxX), Math.Max(MaxY, o.MaxY), Math.Max(MaxZ, o.MaxZ));

    public CellRange Intersect(CellRange o) =>
        new(Math.Max(MinX, o.MinX), Math.Max(MinY, o.MinY), Math.Max(MinZ, o.MinZ),
            Math.Min(MaxX, o.MaxX), Math.Min(MaxY, o.MaxY), Math.Min(MaxZ, o.MaxZ));

    public static long Key(int x, int y, int z) =>
        ((long)(x & 0x1FFFFF) << 42) | ((long)(y & 0x1FFFFF) << 21) | (long)(z & 0x1FFFFF);
}
