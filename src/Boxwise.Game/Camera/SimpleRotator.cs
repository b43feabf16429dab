using System.Numerics;
using Boxwise.Platform;

namespace Boxwise.Game;

#pragma warning disable IDE1006

/// <summary>Turns a decorative object about the world's vertical axis.</summary>
public sealed class SimpleRotator : Component
{
    public float speed = 10f;

    protected override void Update() => Transform.Rotate(new Vector3(0f, World.Time.DeltaTime * speed, 0f), relativeToWorld: true);
}
