using System.Numerics;

namespace Boxwise.Platform;

/// <summary>
/// Ray and box queries against box colliders, reading transforms as they are at the call.
/// A ray whose origin is inside a box does not hit that box; a hit at exactly the ray's length counts.
/// </summary>
public sealed class PhysicsWorld
{
    // Room for float noise on faces: a face at exactly the ray length, or the origin on a face.
    private const float Epsilon = 1e-4f;

    private readonly List<BoxCollider> _colliders = new();

    public IReadOnlyList<BoxCollider> Colliders => _colliders;

    internal void Register(BoxCollider c)
    {
        if (!_colliders.Contains(c)) _colliders.Add(c);
    }

    internal void Unregister(BoxCollider c) => _colliders.Remove(c);

    public static bool InMask(int layer, int mask) => (mask & (1 << layer)) != 0;

    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask)
    {
        hit = default;
        float best = float.PositiveInfinity;
        bool found = false;
        var dir = Vector3.Normalize(direction);
        foreach (var c in _colliders)
        {
            if (!c.Queryable || !InMask(c.SceneObject.Layer, layerMask)) continue;
            if (IntersectRay(c, origin, dir, out float d) && d <= maxDistance + Epsilon && d < best)
            {
                best = d;
                hit = new RaycastHit(c, origin + dir * d, d);
                found = true;
            }
        }
        return found;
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
        foreach (var c in _colliders)
        {
            if (!c.Queryable || !InMask(c.SceneObject.Layer, layerMask)) continue;
            if (IntersectRay(c, origin, dir, out float d) && d <= maxDistance + Epsilon)
                results.Add(new RaycastHit(c, origin + dir * d, d));
        }
    }

    /// <summary>Colliders whose box overlaps the given oriented box; touching counts, any gap does not.</summary>
    public List<BoxCollider> OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, int layerMask)
    {
        var list = new List<BoxCollider>();
        OverlapBox(center, halfExtents, orientation, layerMask, list);
        return list;
    }

    /// <summary>Into a list the caller keeps, so that a query a frame allocates nothing.</summary>
    public void OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, int layerMask, List<BoxCollider> results)
    {
        results.Clear();
        var probe = new Obb(center, halfExtents, orientation);
        foreach (var c in _colliders)
        {
            if (!c.Queryable || !InMask(c.SceneObject.Layer, layerMask)) continue;
            if (Obb.Overlap(probe, Obb.Of(c))) results.Add(c);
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
