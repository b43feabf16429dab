using System.Numerics;
using Boxwise.Platform;

namespace Boxwise.Soak;

/// <summary>
/// A player with no plan: taps on the board's buttons and on blank space, drags, menu and UI
/// presses, long holds, the keys the game and the desktop know, and pauses. Each choice is a
/// short run of frames; one call of <see cref="Next"/> sets the input of one frame.
/// </summary>
public sealed class Monkey
{
    public static readonly string[] Keys = { "escape", "e", "f11", "space", "enter", "left", "right", "up", "down", "tab", "shift+tab", "h", "w", "a", "s", "d", "l", "r", "ctrl+z", "backspace", "ctrl+y", "home" };

    private readonly Random _random;
    private readonly Queue<Action<SoakGame>> _steps = new();

    public Monkey(int seed) => _random = new Random(seed);

    /// <summary>Sets this frame's input (nothing on a pause).</summary>
    public void Next(SoakGame game)
    {
        if (_steps.Count == 0) Plan(game);
        _steps.Dequeue()(game);
    }

    /// <summary>Drops the rest of a gesture when the game starts again.</summary>
    public void Forget() => _steps.Clear();

    private void Plan(SoakGame game)
    {
        int roll = _random.Next(100);
        var screen = new Vector2(game.World.Screen.Width, game.World.Screen.Height);
        if (roll < 26 && GameButtonPoint(game) is { } button) Tap(button, _random.Next(1, 4));
        else if (roll < 34) Burst();
        else if (roll < 48) Tap(RandomPoint(screen), _random.Next(1, 4));
        else if (roll < 58) Drag(RandomPoint(screen), RandomPoint(screen), _random.Next(2, 30));
        else if (roll < 78 && UiPoint(game) is { } ui) Tap(ui, _random.Next(1, 3));
        else if (roll < 84) Key(Keys[_random.Next(Keys.Length)]);
        else if (roll < 87) Hold(RandomPoint(screen), GameButtonPoint(game) ?? RandomPoint(screen), _random.Next(20, 240));
        else if (roll < 90 && game.Recording is { PendingVideos.Count: > 0 } recording) _steps.Enqueue(_ => recording.CompleteVideo());
        else Wait(_random.Next(1, 150));
        // A breath between gestures, sometimes none at all.
        Wait(_random.Next(0, 4) == 0 ? 0 : _random.Next(1, 25));
    }

    private void Tap(Vector2 at, int heldFrames)
    {
        _steps.Enqueue(g => g.Press(at));
        Wait(heldFrames - 1);
        _steps.Enqueue(g => g.Release());
    }

    // Quick taps on the board's buttons, a few frames apart, as an impatient player makes them;
    // each aims where its button is when it lands.
    private void Burst()
    {
        int taps = _random.Next(2, 7);
        for (int i = 0; i < taps; i++)
        {
            int pick = _random.Next();
            _steps.Enqueue(g =>
            {
                if (GameButtonPoint(g, pick) is { } at) g.Press(at);
            });
            _steps.Enqueue(g => g.Release());
            Wait(_random.Next(0, 8));
        }
    }

    private void Drag(Vector2 from, Vector2 to, int frames)
    {
        _steps.Enqueue(g => g.Press(from));
        for (int i = 1; i <= frames; i++)
        {
            var at = Vector2.Lerp(from, to, i / (float)frames);
            _steps.Enqueue(g => g.MoveTo(at));
        }
        _steps.Enqueue(g => g.Release());
    }

    // A finger held through whatever happens meanwhile, lifted somewhere else.
    private void Hold(Vector2 from, Vector2 to, int frames)
    {
        _steps.Enqueue(g => g.Press(from));
        Wait(frames);
        _steps.Enqueue(g => g.MoveTo(to));
        _steps.Enqueue(g => g.Release());
    }

    private void Key(string key) => _steps.Enqueue(g => g.PressKey(key));

    private void Wait(int frames)
    {
        for (int i = 0; i < frames; i++) _steps.Enqueue(static _ => { });
    }

    private Vector2 RandomPoint(Vector2 screen) => new(_random.NextSingle() * screen.X, _random.NextSingle() * screen.Y);

    // Just in front of one of the board's buttons, so the pick meets the button before its block.
    private Vector2? GameButtonPoint(SoakGame game) => GameButtonPoint(game, _random.Next());

    private static Vector2? GameButtonPoint(SoakGame game, int pick)
    {
        var world = game.World;
        var buttons = new List<GameButton>();
        foreach (var root in world.ActiveScene.Roots) buttons.AddRange(root.GetComponentsInChildren<GameButton>());
        if (buttons.Count == 0) return null;
        var b = buttons[pick % buttons.Count];
        return game.ScreenPointOf(b.Transform.Position - b.Transform.Forward * 0.01f);
    }

    // Any button of the menu and the screens that is shown, pressable or not.
    private Vector2? UiPoint(SoakGame game)
    {
        var buttons = game.World.FindObjectsOfType<Button>();
        if (buttons.Count == 0) return null;
        var element = buttons[_random.Next(buttons.Count)].GetComponent<UiElement>();
        return element?.ScreenCenter();
    }
}
