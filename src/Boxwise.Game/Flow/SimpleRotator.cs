using System.Numerics;
using Boxwise.Platform;

namespace Boxwise.Game.Flow;

/// <summary>Turns a decorative object about the world's vertical axis.</summary>
public sealed class SimpleRotator : Component
{
    public float Speed { get; set; } = 10f;

    protected override void Update() => Transform.Rotate(new Vector3(0f, World.Time.DeltaTime * Speed, 0f), relativeToWorld: true);
}
