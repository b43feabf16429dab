using System.Numerics;
using System.Runtime.InteropServices;

namespace Boxwise.Desktop.Rendering;

/// <summary>What the board shader reads: a world position and a shaded colour.</summary>
[StructLayout(LayoutKind.Sequential, Pack = 1)]
internal struct GpuVertex
{
    public const int Size = 16;

    public Vector3 Position;
    public uint Color;
}
