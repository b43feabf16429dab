using Boxwise.Platform;

namespace Boxwise.Game;

#pragma warning disable IDE1006, CS8981

/// <summary>The publisher's ad timers and dialogs.</summary>
public sealed class ads : Component
{
    [ThreadStatic] public static ads? instance;

    public float interTimer;

    protected override void Awake() => instance = this;
}
