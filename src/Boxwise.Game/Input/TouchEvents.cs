using Boxwise.Platform;

namespace Boxwise.Game.Input;

/// <summary>The scene's pointer events: handlers bound here run when a touch begins and when it ends.</summary>
public sealed class TouchEvents : Component
{
    public ClickEvent PointerDown { get; } = new();
    public ClickEvent PointerUp { get; } = new();

    protected override void Update()
    {
        var input = World.Input;
        if (input.PointerPressed) PointerDown.Invoke();
        if (input.PointerReleased) PointerUp.Invoke();
    }
}
