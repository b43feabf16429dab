/*
 * Checks the services a game leans on: seeded random numbers, the scripted pointer, the fixed-step
 * clock and the records kept of audio and app calls. Each host test starts its own headless host
 * through the shared test kit and disposes it at the end. Where input matters, a small component
 * reads it in Update while the host steps, gathers what it saw in a list, and the test compares
 * that list once the steps are over.
 */
using System.Numerics;
using Boxwise.Platform;
using static Boxwise.Platform.Tests.TestKit;

namespace Boxwise.Platform.Tests;

public class GameRandomTests
{
    [Theory]
    [InlineData(0, 1)]
    [InlineData(0, 2)]
    [InlineData(-3, 3)]
    [InlineData(1, 7)]
    public void Range_gives_every_value_from_min_to_below_max(int min, int max)
    {
        var random = new GameRandom(3);
        var seen = new HashSet<int>();
        // The upper bound is left out, so (-3, 3) must give -3 to 2. The seed is fixed, so the
        // 2000 draws cover the range on every run or on none.
        for (int i = 0; i < 2000; i++) seen.Add(random.Range(min, max));
        Assert.Equal(Enumerable.Range(min, max - min), seen.Order());
    }

    [Fact]
    public void An_empty_range_gives_its_min()
    {
        var random = new GameRandom(3);
        Assert.Equal(5, random.Range(5, 5));
    }

    [Fact]
    public void The_same_seed_gives_the_same_sequence()
    {
        int[] Draw(GameRandom r) => Enumerable.Range(0, 50).Select(_ => r.Range(0, 1000)).ToArray();
        var a = new GameRandom(42);
        var first = Draw(a);
        Assert.Equal(first, Draw(new GameRandom(42)));
        Assert.NotEqual(first, Draw(new GameRandom(43)));
        // By now a is 50 draws in, so getting the first run again shows that Reseed drops the
        // state reached so far.
        a.Reseed(42);
        Assert.Equal(first, Draw(a));
    }
}

public class HeadlessHostTests
{
    private sealed class Picker : Component
    {
        public List<string> Picked { get; } = new();

        protected internal override void Update()
        {
            // PointerPressed holds for one frame of a tap, so each tap adds one entry; PointerHeld
            // could add several.
            if (!World.Input.PointerPressed) return;
            var ray = World.MainCamera!.ScreenPointToRay(World.Input.PointerPosition);
            Picked.Add(World.Physics.Raycast(ray.Origin, ray.Direction, out var hit, 100f, ~0) ? hit.Collider.Name : "nothing");
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Tapping_where_an_object_is_drawn_hits_it(bool turnedCamera)
    {
        using var host = Started();
        var w = host.World;
        var cam = Object(w, "camera", turnedCamera ? new Vector3(8, 10, -12) : new Vector3(0, 0, -10)).AddComponent<Camera>();
        if (turnedCamera) cam.Transform.LookAt(Vector3.Zero, Vector3.UnitY);
        cam.IsMain = true;
        var near = Cell(w, "near", new Vector3(2, 1, 0));
        Cell(w, "far", new Vector3(-3, -2, 1));
        var picker = Object(w, "picker").AddComponent<Picker>();
        host.Step();

        // The host turns the world point into a pointer position and Picker turns that back into a
        // ray, so a hit needs both conversions to agree for the camera in use.
        host.TapWorld(near.Transform.Position);
        host.TapWorld(new Vector3(-3, -2, 1));
        host.Tap(new Vector2(5, 5));
        Assert.Equal(new[] { "near", "far", "nothing" }, picker.Picked);
    }

    [Fact]
    public void The_scripted_pointer_gives_edges_for_one_frame_and_motion_axes()
    {
        using var host = Started();
        var w = host.World;
        var seen = new List<string>();
        float mouseX = 0f;
        var s = Object(w, "watch").AddComponent<Script>();
        s.OnUpdate = _ =>
        {
            var i = w.Input;
            seen.Add($"{(i.PointerPressed ? "P" : "")}{(i.PointerHeld ? "H" : "")}{(i.PointerReleased ? "R" : "")}{i.TouchCount}");
            mouseX += i.GetAxis("Mouse X");
        };
        host.Step();
        // Drops the entry of the frame just stepped. Seven remain to be seen: a press, four moves
        // and a release from Drag, then the idle frame of the last Step.
        seen.Clear();
        host.Drag(new Vector2(0, 360), new Vector2(1280, 360), frames: 4);
        host.Step();

        Assert.Equal(new[] { "PH1", "H1", "H1", "H1", "H1", "R0", "0" }, seen);
        // A drag across the whole window is about half a turn of the board: 25π axis units.
        Near(25f * MathF.PI, mouseX, 1e-3f);
        Assert.Equal(new Vector2(1280, 360), w.Input.PointerPosition);
    }

    [Fact]
    public void Frames_step_a_fixed_sixtieth_of_a_second()
    {
        using var host = Started();
        host.StepSeconds(0.45);
        // Start has already run frame 1, and 0.45 s is 27 frames of 1/60 s, which makes 28.
        Assert.Equal(28, host.Frame);
        Near(28f / 60f, (float)host.Time, 1e-5f);
        Assert.Equal(1f / 60f, host.World.Time.SmoothDeltaTime);
        Assert.Equal(27, HeadlessHost.FramesFor(0.45));
    }

    [Fact]
    public void Services_record_what_the_game_asks_for()
    {
        using var host = Started();
        var w = host.World;
        w.Audio.Play("sfx-block-move");
        w.Audio.MuteAll();
        w.Audio.Play("sfx-click");
        w.App.OpenUrl("https://example.org/");
        w.App.Quit();
        // A sound asked for while muted is still recorded, with the flag as it stood at that call.
        Assert.Equal(new[] { ("sfx-block-move", false), ("sfx-click", true) }, host.Audio.Events.Select(e => (e.Name, e.Muted)));
        Assert.Equal(new[] { "https://example.org/" }, host.App.OpenedUrls);
        Assert.True(host.App.QuitRequested);
        Assert.IsType<MemorySettingsStore>(w.Settings);
    }
}
