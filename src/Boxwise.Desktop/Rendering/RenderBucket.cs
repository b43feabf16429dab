using System.Numerics;
using Boxwise.Platform;

namespace Boxwise.Desktop.Rendering;

internal enum RenderPass
{
    Opaque,
    DepthOnly,
    Translucent,
}

/// <summary>What the renderer knows about one renderer: where its baked triangles sit and what they were baked from.</summary>
internal sealed class RenderSlot
{
    public RenderSlot(Renderer renderer) => Renderer = renderer;

    public Renderer Renderer { get; }
    public Mesh? Mesh;
    public MeshGeometry? Geometry;
    public Material? Material;
    public int MaterialVersion = -1;
    public int TransformVersion = -1;
    public RenderBucket? Bucket;
    public int Offset;
    public int Count;
    public int SeenFrame;
    public bool Dirty;
    public Vector3 WorldCenter;
    public float Depth;
}

/// <summary>
/// Every renderer of one render queue, pass and culling, baked into one world-space vertex buffer.
/// Opaque and depth-only buckets draw in one call; translucent ones draw each renderer's range,
/// farthest first. A renderer that moves or changes colour is re-baked in place; one that joins or
/// leaves makes the bucket lay itself out again.
/// </summary>
internal sealed class RenderBucket : IDisposable
{
    private readonly List<RenderSlot> _slots = new();
    private readonly List<RenderSlot> _dirty = new();
    private GpuVertex[] _cpu = new GpuVertex[256];
    private readonly VertexBuffer _gpu;

    public RenderBucket(int queue, RenderPass pass, Winding winding, VertexBuffer gpu)
    {
        Queue = queue;
        Pass = pass;
        Winding = winding;
        _gpu = gpu;
    }

    public int Queue { get; }
    public RenderPass Pass { get; }
    public Winding Winding { get; }
    public int VertexCount { get; private set; }
    public bool LayoutDirty { get; set; } = true;
    public List<RenderSlot> Slots => _slots;
    public VertexBuffer Gpu => _gpu;

    public int SortKey => Order(Queue, Pass, Winding);

    public static int Order(int queue, RenderPass pass, Winding winding) => queue * 16 + (int)pass * 4 + (int)winding;

    public void Add(RenderSlot slot)
    {
        _slots.Add(slot);
        slot.Bucket = this;
        LayoutDirty = true;
    }

    public void Remove(RenderSlot slot)
    {
        _slots.Remove(slot);
        if (slot.Bucket == this) slot.Bucket = null;
        LayoutDirty = true;
    }

    public void MarkDirty(RenderSlot slot)
    {
        if (slot.Dirty) return;
        slot.Dirty = true;
        if (!LayoutDirty) _dirty.Add(slot);
    }

    /// <summary>Bakes what changed and sends it to the GPU.</summary>
    public void Flush(Action<RenderSlot, GpuVertex[], int> bake)
    {
        if (LayoutDirty)
        {
            int total = 0;
            foreach (var s in _slots) total += s.Geometry!.VertexCount;
            if (_cpu.Length < total) Array.Resize(ref _cpu, Math.Max(total, _cpu.Length * 2));
            int offset = 0;
            foreach (var s in _slots)
            {
                s.Offset = offset;
                s.Count = s.Geometry!.VertexCount;
                bake(s, _cpu, offset);
                s.Dirty = false;
                offset += s.Count;
            }
            VertexCount = total;
            _gpu.Reserve(total);
            _gpu.Upload(_cpu, 0, total);
            _dirty.Clear();
            LayoutDirty = false;
            return;
        }
        if (_dirty.Count == 0) return;
        int lo = int.MaxValue, hi = 0;
        foreach (var s in _dirty)
        {
            bake(s, _cpu, s.Offset);
            s.Dirty = false;
            lo = Math.Min(lo, s.Offset);
            hi = Math.Max(hi, s.Offset + s.Count);
        }
        // A few scattered changes go up one by one; many go up as one span.
        if (_dirty.Count <= 8)
            foreach (var s in _dirty) _gpu.Upload(_cpu, s.Offset, s.Count);
        else
            _gpu.Upload(_cpu, lo, hi - lo);
        _dirty.Clear();
    }

    /// <summary>Farthest first, for blending; insertion sort keeps the frame free of garbage.</summary>
    public void SortBackToFront(Vector3 cameraPosition, Vector3 cameraForward)
    {
        foreach (var s in _slots) s.Depth = Vector3.Dot(s.WorldCenter - cameraPosition, cameraForward);
        for (int i = 1; i < _slots.Count; i++)
        {
            var s = _slots[i];
            int j = i - 1;
            while (j >= 0 && _slots[j].Depth < s.Depth)
            {
                _slots[j + 1] = _slots[j];
                j--;
            }
            _slots[j + 1] = s;
        }
    }

    public void Dispose() => _gpu.Dispose();
}
