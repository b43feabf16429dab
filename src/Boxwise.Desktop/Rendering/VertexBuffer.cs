/*
 * Owns a GL vertex array and its buffer, and draws ranges of vertices from it. Call Reserve, then
 * Upload, then Draw: the last two do not check a range against Capacity. When Reserve returns true
 * the buffer is new, so all vertices still wanted must be uploaded again. Draw binds only the
 * vertex array; the shader is the caller's business.
 */
using Raylib_cs;

namespace Boxwise.Desktop.Rendering;

/// <summary>A GL vertex array over one dynamic buffer of <see cref="GpuVertex"/>, grown by doubling.</summary>
internal sealed unsafe class VertexBuffer : IDisposable
{
    private readonly int _positionLocation;
    private readonly int _colorLocation;
    private uint _vao, _vbo;

    public VertexBuffer(int positionLocation, int colorLocation)
    {
        _positionLocation = positionLocation;
        _colorLocation = colorLocation;
    }

    public int Capacity { get; private set; }
    public uint Vao => _vao;

    /// <summary>Makes room for at least that many vertices; the contents are lost when it grows.</summary>
    public bool Reserve(int vertices)
    {
        if (vertices <= Capacity && _vao != 0) return false;
        // Reserve(1000) on a new buffer goes 256, 512, 1024. This is worked out before Release,
        // which sets Capacity to 0.
        int capacity = Math.Max(256, Capacity);
        while (capacity < vertices) capacity *= 2;
        Release();
        _vao = Rlgl.LoadVertexArray();
        // The attribute layout is recorded in the bound vertex array, so Draw need only bind it
        // again.
        Rlgl.EnableVertexArray(_vao);
        _vbo = Rlgl.LoadVertexBuffer(null, capacity * GpuVertex.Size, true);
        Rlgl.SetVertexAttribute((uint)_positionLocation, 3, Rlgl.FLOAT, false, GpuVertex.Size, 0);
        Rlgl.EnableVertexAttribute((uint)_positionLocation);
        // A negative location means the shader has no colour input. Otherwise four bytes after the
        // 12-byte position are read, normalised so 255 becomes 1.
        if (_colorLocation >= 0)
        {
            Rlgl.SetVertexAttribute((uint)_colorLocation, 4, Rlgl.UNSIGNED_BYTE, true, GpuVertex.Size, 12);
            Rlgl.EnableVertexAttribute((uint)_colorLocation);
        }
        Rlgl.DisableVertexArray();
        Capacity = capacity;
        return true;
    }

    public void Upload(GpuVertex[] data, int first, int count)
    {
        // Also keeps an empty array from being indexed below.
        if (count <= 0) return;
        fixed (GpuVertex* p = &data[first])
            Rlgl.UpdateVertexBuffer(_vbo, p, count * GpuVertex.Size, first * GpuVertex.Size);
    }

    public void Draw(int first, int count)
    {
        if (count <= 0) return;
        Rlgl.EnableVertexArray(_vao);
        Rlgl.DrawVertexArray(first, count);
        Rlgl.DisableVertexArray();
    }

    private void Release()
    {
        if (_vao != 0) Rlgl.UnloadVertexArray(_vao);
        if (_vbo != 0) Rlgl.UnloadVertexBuffer(_vbo);
        _vao = _vbo = 0;
        Capacity = 0;
    }

    public void Dispose() => Release();
}
