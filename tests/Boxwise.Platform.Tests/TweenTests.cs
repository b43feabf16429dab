/*
 * Checks when tweens start, what values they pass through and how they end, counted in exact
 * frames of 1/60 s. A tween made inside an Update first moves in the next frame, while one made
 * between steps already moves in the next step; the frame numbers and list indexes in the tests
 * rest on that difference. Most tests use a linear ease, so that the expected value is plain
 * proportion. Completion callbacks are collected or counted, because finishing early or destroying
 * the target must end a tween without running them.
 */
using System.Numerics;
using Boxwise.Platform;
using static Boxwise.Platform.Tests.TestKit;

namespace Boxwise.Platform.Tests;

public class TweenTests
{
    /// <summary>Makes a tween inside an update, as the game does, and records the value each frame.</summary>
    private static (HeadlessHost Host, List<float> Values, List<int> Completed) Run(Func<World, List<float>, Tween> make, int frames)
    {
        // The caller takes over the host and has to dispose it.
        var host = Started();
        var values = new List<float>();
        var completed = new List<int>();
        var maker = Object(host.World, "maker").AddComponent<Script>();
        host.Step(); // frame 2: started
        maker.OnUpdate = s =>
        {
            make(s.World, values).OnComplete(() => completed.Add(s.World.Time.FrameCount));
            // Clears the hook after its first run, or each later frame would make one more tween.
            s.OnUpdate = null;
        };
        // The first of these frames only makes the tween, so values holds at most frames - 1
        // entries.
        host.Step(frames);
        return (host, values, completed);
    }

    [Fact]
    public void A_tween_begins_in_the_frame_after_it_is_made_and_ends_on_its_frame()
    {
        var seen = new List<(int Frame, float X)>();
        using var host = Started();
        var o = Object(host.World, "o");
        var maker = Object(host.World, "maker").AddComponent<Script>();
        var completed = new List<int>();
        host.Step();
        maker.OnUpdate = s =>
        {
            s.World.Tweens.Move(o, new Vector3(3, 0, 0), 0.5f).SetEase(Ease.Linear).OnComplete(() => completed.Add(s.World.Time.FrameCount));
            s.OnUpdate = null;
        };
        // LateUpdate comes after the tweens have moved in the same frame, so frame 4 already shows
        // the first step of 3 / 30 = 0.1.
        maker.OnLateUpdate = s => seen.Add((s.World.Time.FrameCount, o.Transform.Position.X));
        host.Step(40);

        // Made in frame 3; it runs 30 frames of 1/60 s from frame 4 and is done in frame 33.
        Assert.Equal(0f, seen.Single(f => f.Frame == 3).X);
        Near(0.1f, seen.Single(f => f.Frame == 4).X);
        Near(1.5f, seen.Single(f => f.Frame == 18).X);
        Near(2.9f, seen.Single(f => f.Frame == 32).X);
        // Compared without tolerance: the last frame has to land on the target itself, not on a
        // sum of small steps.
        Assert.Equal(3f, seen.Single(f => f.Frame == 33).X);
        Assert.Equal(new[] { 33 }, completed);
        Assert.Equal(0, host.World.Tweens.RunningCount);
    }

    [Theory]
    [InlineData(Ease.Linear, 0.25f, 0.25f)]
    [InlineData(Ease.Linear, 0.5f, 0.5f)]
    [InlineData(Ease.OutQuad, 0.25f, 0.4375f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutSine, 0.25f, 0.1464466f)]
    [InlineData(Ease.InOutSine, 0.5f, 0.5f)]
    [InlineData(Ease.InOutSine, 0.75f, 0.8535534f)]
    public void Eases_run_from_exactly_the_start_to_exactly_the_end(Ease ease, float at, float expected)
    {
        var (run, values, completed) = Run((w, v) => w.Tweens.Value(10f, 20f, 1f, v.Add).SetEase(ease), 70);
        // A deconstructed variable cannot be declared with using, so the host gets a second name
        // that disposes it.
        using var host = run;
        // Of the 70 frames one makes the tween and 60 run it; the 9 left over would show any value
        // sent after the end.
        Assert.Equal(60, values.Count);
        // Entry n - 1 holds the value after n frames. For OutQuad at 0.25 that is entry 14, with 1
        // - 0.75² = 0.4375 and so 14.375.
        Near(10f + 10f * expected, values[(int)(at * 60) - 1]);
        Assert.Equal(20f, values[^1]);
        Assert.True(values.Zip(values.Skip(1)).All(p => p.Second >= p.First), "not monotonic");
        Assert.Single(completed);
    }

    [Fact]
    public void The_default_ease_is_out_quad()
    {
        var (run, values, _) = Run((w, v) => w.Tweens.Value(0f, 1f, 1f, v.Add), 40);
        using var host = run;
        // Entry 29 is half way through: 1 - 0.5² = 0.75, where a linear or sine ease would give
        // 0.5.
        Near(0.75f, values[29]);
    }

    [Fact]
    public void A_delayed_tween_takes_its_start_value_when_the_delay_is_over()
    {
        using var host = Started();
        var o = Object(host.World, "o");
        var xs = new List<float>();
        var completed = 0;
        host.World.Tweens.Move(o, new Vector3(3, 0, 0), 0.5f).SetDelay(0.2f).SetEase(Ease.Linear).OnComplete(() => completed++);
        for (int frame = 1; frame <= 45; frame++)
        {
            // This comes before the fifth step, well inside the delay. A start value taken when
            // the tween was made would pull the object back to x = 0.
            if (frame == 5) o.Transform.Position = new Vector3(1, 0, 0); // moved during the delay
            host.Step();
            xs.Add(o.Transform.Position.X);
        }
        // Twelve frames of delay: the tween captures x = 1 on the twelfth and ends 30 frames later.
        Assert.Equal(1f, xs[10]);
        Near(1f, xs[11]);
        // Half way from the captured 1 to 3; counted from 0 it would be 1.5.
        Near(2f, xs[11 + 15]);
        Assert.Equal(3f, xs[41]);
        Assert.Equal(3f, xs[^1]);
        Assert.Equal(1, completed);
    }

    [Fact]
    public void Finishing_by_identifier_jumps_to_the_end_and_runs_no_callback()
    {
        using var host = Started();
        var a = Object(host.World, "a");
        var b = Object(host.World, "b");
        var c = Object(host.World, "c");
        var calls = new List<string>();
        var tw = host.World.Tweens;
        tw.Move(a, new Vector3(1, 0, 0), 1f).SetId(7).OnComplete(() => calls.Add("a"));
        // Its delay of 5 s outlasts the test, so Finish meets one tween under way and one still
        // waiting, and has to bring both to their targets.
        tw.Scale(b, new Vector3(2f), 1f).SetId(7).SetDelay(5f).OnComplete(() => calls.Add("b"));
        tw.Move(c, new Vector3(0, 1, 0), 0.25f).SetId(8).OnComplete(() => calls.Add("c"));
        host.Step(3);

        tw.Finish(7);
        Assert.Equal(new Vector3(1, 0, 0), a.Transform.Position);
        Assert.Equal(new Vector3(2f), b.Transform.LocalScale);
        // The finished pair leaves the count at once, without another step; the tween with the
        // other identifier runs on.
        Assert.Equal(1, tw.RunningCount);
        host.Step(60);
        Assert.Equal(new[] { "c" }, calls);
        Assert.Equal(new Vector3(1, 0, 0), a.Transform.Position);
    }

    [Fact]
    public void Adding_angles_turns_about_the_objects_own_axes()
    {
        using var host = Started();
        var o = Object(host.World, "o");
        o.Transform.LocalEulerAngles = new Vector3(0, 90, 0);
        var from = o.Transform.LocalRotation;
        host.World.Tweens.RotateAdd(o, new Vector3(90, 0, 0), 0.5f).SetEase(Ease.Linear);
        host.Step(15);
        // In from * turn the right-hand turn applies first, hence about the object's own axes.
        // Swapping the factors would turn about its parent's axes instead.
        SameRotation(from * Euler.ToQuaternion(45, 0, 0), o.Transform.LocalRotation);
        host.Step(15);
        SameRotation(from * Euler.ToQuaternion(90, 0, 0), o.Transform.LocalRotation);
        // About its own right axis the forward (+x) tips down; about the world's it would stay +x.
        Near(-Vector3.UnitY, o.Transform.Forward);
    }

    [Fact]
    public void Adding_a_half_turn_and_more_goes_all_the_way_round()
    {
        using var host = Started();
        var o = Object(host.World, "o");
        host.World.Tweens.RotateAdd(o, new Vector3(0, 270, 0), 1f).SetEase(Ease.Linear);
        host.Step(40);
        // The short way to 270 is 90 degrees backwards, which would stand at 300 after two thirds.
        Near(180f, o.Transform.LocalEulerAngles.Y, 1e-2f); // two thirds of 270, not a shortcut
    }

    [Theory]
    [InlineData(350f, 10f, 0f)]
    [InlineData(10f, 350f, 0f)]
    [InlineData(0f, 270f, 315f)]
    public void Turning_to_angles_goes_the_short_way(float fromY, float toY, float halfWayY)
    {
        using var host = Started();
        var o = Object(host.World, "o");
        o.Transform.LocalEulerAngles = new Vector3(0, fromY, 0);
        host.World.Tweens.RotateLocal(o, new Vector3(0, toY, 0), 1f).SetEase(Ease.Linear);
        host.Step(30);
        // Half way may come out just below 360 instead of at 0. Adding 0.5 before the wrap and
        // taking it off after moves the seam: 359.999 becomes 0.499 and then -0.001, which is near
        // 0.
        Near(halfWayY, Euler.Wrap(o.Transform.LocalEulerAngles.Y + 0.5f) - 0.5f, 1e-2f);
        host.Step(30);
        Near(new Vector3(0, toY, 0), o.Transform.LocalEulerAngles, 1e-2f);
    }

    /// <summary>
    /// These names pick the cases in Make. The last one has no label and is caught by default, so a
    /// new name without its own case would run the sprite check.
    /// </summary>
    public static TheoryData<string> Targets => new() { "scale", "scale y", "move local", "colour", "material alpha", "image alpha", "sprite alpha" };

    [Theory]
    [MemberData(nameof(Targets))]
    public void Each_kind_reaches_its_target_and_leaves_the_rest(string kind)
    {
        using var host = Started();
        var w = host.World;
        var parent = Object(w, "parent", new Vector3(5, 0, 0));
        var o = Object(w, "o", new Vector3(1, 1, 1), parent);
        o.Transform.LocalScale = new Vector3(1, 2, 3);
        var m = new Material("m");
        m.SetColor("_FrontColor", new Color(1, 0, 0));
        var image = Object(w, "image").AddComponent<Image>();
        var sprite = Object(w, "sprite").AddComponent<SpriteRenderer>();
        sprite.Color = new Color(0.5f, 0.5f, 0.5f, 1f);
        (Tween, Action) Make()
        {
            // Only the chosen case makes its tween, so a change elsewhere cannot come from another
            // kind. The check is returned unrun because its values hold only at the end.
            switch (kind)
            {
                case "scale": return (w.Tweens.Scale(o, new Vector3(2f), 0.3f), () => Assert.Equal(new Vector3(2f), o.Transform.LocalScale));
                case "scale y": return (w.Tweens.ScaleAxis(o, 1, 5f, 0.3f), () => Assert.Equal(new Vector3(1, 5, 3), o.Transform.LocalScale));
                // The target is relative to the parent at x = 5, so the world position ends at (5,
                // 0, 2).
                case "move local": return (w.Tweens.MoveLocal(o, new Vector3(0, 0, 2), 0.3f), () => Near(new Vector3(5, 0, 2), o.Transform.Position));
                case "colour": return (w.Tweens.Color(m, "_FrontColor", new Color(0, 0, 1), 0.3f), () =>
                {
                    Assert.Equal(new Color(0, 0, 1), m.GetColor("_FrontColor"));
                    // Fading a named colour must not give the material a main colour it did not
                    // have.
                    Assert.False(m.HasColor(Material.MainColor));
                });
                // The main colour was never set and reads as white, so only the alpha differs at
                // the end.
                case "material alpha": return (w.Tweens.Alpha(m, 0.25f, 0.3f), () => Assert.Equal(new Color(1, 1, 1, 0.25f), m.Color));
                case "image alpha": return (w.Tweens.Alpha(image, 0f, 0.3f), () => Assert.Equal(Color.White.WithAlpha(0f), image.Color));
                default: return (w.Tweens.Alpha(sprite, 0.5f, 0.3f), () => Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 0.5f), sprite.Color));
            }
        }
        var (tween, check) = Make();
        // 0.3 s is 18 frames and the tween was made between steps, so it is still running after 17
        // and done after one more.
        host.Step(17);
        Assert.False(tween.IsDone);
        host.Step();
        Assert.True(tween.IsDone);
        check();
    }

    [Fact]
    public void A_tween_on_a_destroyed_object_stops_without_its_callback()
    {
        using var host = Started();
        var o = Object(host.World, "o");
        bool called = false;
        host.World.Tweens.Move(o, Vector3.One, 0.5f).OnComplete(() => called = true);
        host.Step(5);
        host.World.Destroy(o);
        // Only 25 of the tween's 30 frames were left, so a callback that survived the object would
        // have run by now.
        host.Step(60);
        Assert.False(called);
        Assert.Equal(0, host.World.Tweens.RunningCount);
    }

    [Fact]
    public void A_callback_that_makes_a_tween_starts_it_the_next_frame()
    {
        using var host = Started();
        var frames = new List<int>();
        var w = host.World;
        // Each of the two tweens lasts 0.1 s, or 6 frames. Had the second started in the frame of
        // the callback, its list would begin at 7.
        w.Tweens.Value(0f, 1f, 0.1f, _ => { }).OnComplete(() =>
            w.Tweens.Value(0f, 1f, 0.1f, _ => frames.Add(w.Time.FrameCount)));
        host.Step(20);
        // The first ends on frame 7 (made before frame 2), the second runs frames 8 to 13.
        Assert.Equal(new[] { 8, 9, 10, 11, 12, 13 }, frames);
    }
}
