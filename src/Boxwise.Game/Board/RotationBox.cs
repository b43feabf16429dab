using Boxwise.Platform;

namespace Boxwise.Game;

#pragma warning disable IDE1006

/// <summary>Marks a rotation box in a scene; nothing reads it.</summary>
public sealed class RotationBox : Component
{
    public int meshLayer = Layers.MeshMask;
}
