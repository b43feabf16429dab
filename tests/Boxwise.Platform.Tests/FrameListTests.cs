/*
 * Pins down which components the frame loop calls, in what order, and how changes made in the
 * middle of a frame take effect. The small component classes log a line with the frame number from
 * their update methods, and Ticker also runs a callback, which lets a test change the world while
 * the walk is under way. Row prepares tickers that have already started and clears the log; a test
 * then steps the host and compares the filtered log from Updates. Started leaves the world at
 * frame 1 and Row takes one step, so the first step in a test that uses Row is frame 3.
 */
using Boxwise.Platform;
using static Boxwise.Platform.Tests.TestKit;

namespace Boxwise.Platform.Tests;

/// <summary>The frame walks only components that update; changes made during the walk behave as if it walked everything.</summary>
public class FrameListTests
{
    /// <summary>Logs "Name.Update@frame" and "Name.Late@frame", then runs what the test hands it.</summary>
    private class Ticker : Component
    {
        /// <summary>
        /// Runs after the log line, so the ticker's own update is recorded even when the callback
        /// switches it off. Callbacks meant for one frame set this back to null themselves.
        /// </summary>
        public Action<Ticker>? OnTick { get; set; }

        protected internal override void Update()
        {
            World.Log.Info($"{Name}.Update@{World.Time.FrameCount}");
            OnTick?.Invoke(this);
        }
    }

    /// <summary>
    /// Has no override of its own; it must still be updated through the one it inherits from
    /// Ticker.
    /// </summary>
    private sealed class InheritsTicker : Ticker;

    private sealed class LateOnly : Component
    {
        protected internal override void LateUpdate() => World.Log.Info($"{Name}.Late@{World.Time.FrameCount}");
    }

    /// <summary>
    /// The method is declared with new, so it hides the base method without overriding it. A call
    /// through Component never reaches it, and the frame must not treat the type as one that
    /// updates.
    /// </summary>
    private sealed class HidesUpdate : Component
    {
        public new void Update() => World.Log.Info($"{Name}.Hidden@{World.Time.FrameCount}");
    }

    private static (HeadlessHost Host, Ticker[] Tickers) Row(params string[] names)
    {
        var host = Started();
        var tickers = names.Select(n => Object(host.World, n).AddComponent<Ticker>()).ToArray();
        // This step lets every ticker start and update once, so that later tests can tell a
        // component that has started before from a fresh one.
        host.Step();
        host.Log.Lines.Clear();
        return (host, tickers);
    }

    /// <summary>
    /// Keeps only update and late update lines, in log order. Other lifecycle lines and the tests'
    /// own messages drop out.
    /// </summary>
    private static string Updates(HeadlessHost host) => string.Join(" ", host.Log.Lines.Where(l => l.Contains(".Update@") || l.Contains(".Late@")));

    [Fact]
    public void Only_real_overrides_are_called_each_frame_and_inherited_ones_count()
    {
        using var host = Started();
        var w = host.World;
        Object(w, "base").AddComponent<Ticker>();
        Object(w, "derived").AddComponent<InheritsTicker>();
        Object(w, "late").AddComponent<LateOnly>();
        Object(w, "hider").AddComponent<HidesUpdate>();
        host.Log.Lines.Clear();
        host.Step();
        Assert.Equal("base.Update@2 derived.Update@2 late.Late@2", Updates(host));
        Assert.DoesNotContain(host.Log.Lines, l => l.Contains("Hidden"));
    }

    [Fact]
    public void Switching_others_on_and_off_during_the_update_acts_on_those_later_in_the_order()
    {
        var (host, t) = Row("early", "switcher", "later", "back", "flicker");
        using var _ = host;
        // Switched off after they have started in Row, so switching them on again later needs no
        // new start.
        t[0].Enabled = false;
        t[3].Enabled = false;
        host.Step();
        host.Log.Lines.Clear();

        // The switcher is second of five, so at this moment early has been passed by and the other
        // three are still to come. That gives the frame 4 result of switcher, back and flicker.
        t[1].OnTick = s =>
        {
            t[0].Enabled = true; // earlier in the order: next frame
            t[2].Enabled = false; // later: skipped this frame already
            t[3].Enabled = true; // later and started before: this frame
            t[4].Enabled = false; // off and on again: once, as if nothing happened
            t[4].Enabled = true;
            s.OnTick = null;
        };
        host.Step();
        Assert.Equal("switcher.Update@4 back.Update@4 flicker.Update@4", Updates(host));

        // Frame 5 shows the settled state: early is back in its old first place, not at the end,
        // and later stays off.
        host.Log.Lines.Clear();
        host.Step();
        Assert.Equal("early.Update@5 switcher.Update@5 back.Update@5 flicker.Update@5", Updates(host));
    }

    [Fact]
    public void A_component_switching_itself_off_in_its_update_stops_from_the_next_frame_and_resumes_in_order()
    {
        var (host, t) = Row("a", "b", "c");
        using var _ = host;
        // The callback stays set, but it cannot run again while b is off. It is cleared below
        // before b is enabled, or b would switch itself off once more.
        t[1].OnTick = s => s.Enabled = false;
        host.Step();
        Assert.Equal("a.Update@3 b.Update@3 c.Update@3", Updates(host));
        host.Log.Lines.Clear();
        host.Step();
        Assert.Equal("a.Update@4 c.Update@4", Updates(host));

        t[1].OnTick = null;
        t[1].Enabled = true;
        host.Log.Lines.Clear();
        host.Step();
        Assert.Equal("a.Update@5 b.Update@5 c.Update@5", Updates(host));
    }

    [Fact]
    public void A_destroy_during_the_update_lets_the_frame_finish_then_the_component_is_gone()
    {
        var (host, t) = Row("killer", "victim", "after");
        using var _ = host;
        // Added after Row, so it needs the extra step below to start before the frame in which it
        // is destroyed.
        var late = Object(host.World, "late").AddComponent<LateOnly>();
        host.Step();
        host.Log.Lines.Clear();
        // The victim comes later in the same walk and the late component runs in a later phase.
        // Both still get their frame 4 call, because a destroy takes effect only at the end of the
        // frame.
        t[0].OnTick = s =>
        {
            s.World.Destroy(t[1].SceneObject);
            s.World.Destroy(late);
            s.OnTick = null;
        };
        host.Step();
        Assert.Equal("killer.Update@4 victim.Update@4 after.Update@4 late.Late@4", Updates(host));
        host.Log.Lines.Clear();
        host.Step();
        Assert.Equal("killer.Update@5 after.Update@5", Updates(host));
        Assert.DoesNotContain(t[1], host.World.AllComponents);
        Assert.DoesNotContain(late, host.World.AllComponents);
    }

    [Fact]
    public void Under_an_inactive_parent_a_component_pauses_without_a_disable_and_resumes_when_moved_back()
    {
        var (host, t) = Row("mover", "moved");
        using var _ = host;
        var off = Object(host.World, "off");
        off.SetActive(false);
        var on = Object(host.World, "on");
        host.Log.Lines.Clear();

        // The component's own Enabled flag is untouched; it pauses because its new parent is
        // inactive, which IsActiveAndEnabled reflects.
        t[1].Transform.SetParent(off.Transform);
        host.Step();
        Assert.Equal("mover.Update@3", Updates(host));
        Assert.False(t[1].IsActiveAndEnabled);

        t[1].Transform.SetParent(on.Transform);
        host.Log.Lines.Clear();
        host.Step();
        Assert.Equal("mover.Update@4 moved.Update@4", Updates(host));

        // Switched off and on while away, it comes back once, in its place.
        t[1].Transform.SetParent(off.Transform);
        t[1].Enabled = false;
        t[1].Enabled = true;
        // The ticker is still under this object, so activating the parent is what brings it back.
        // Its place after mover shows that neither the moves nor the toggling changed its position
        // in the walk.
        off.SetActive(true);
        host.Log.Lines.Clear();
        host.Step();
        Assert.Equal("mover.Update@5 moved.Update@5", Updates(host));

        // Switched off with its parent, then moved out from under it: the move sends nothing,
        // and the walk treats it as any component now enabled on an active object.
        off.SetActive(false);
        t[1].Transform.SetParent(on.Transform);
        host.Log.Lines.Clear();
        host.Step();
        Assert.Equal("mover.Update@6 moved.Update@6", Updates(host));
    }

    [Fact]
    public void An_object_activated_during_the_update_updates_this_frame_only_if_it_started_before()
    {
        var (host, t) = Row("activator", "paused");
        using var _ = host;
        // This ticker has already started in Row, whereas the one on the fresh object is added
        // while its object is inactive and has not started. That difference decides which of them
        // updates in frame 4.
        t[1].SceneObject.SetActive(false);
        var fresh = Object(host.World, "fresh");
        fresh.SetActive(false);
        var freshTicker = fresh.AddComponent<Ticker>();
        host.Step();
        host.Log.Lines.Clear();

        t[0].OnTick = s =>
        {
            t[1].SceneObject.SetActive(true);
            fresh.SetActive(true);
            s.OnTick = null;
        };
        host.Step();
        // The fresh one was made last, so it comes after both; it starts next frame.
        Assert.Equal("activator.Update@4 paused.Update@4", Updates(host));
        Assert.DoesNotContain(host.Log.Lines, l => l.StartsWith("fresh.Update", StringComparison.Ordinal));

        host.Log.Lines.Clear();
        host.Step();
        Assert.Equal("activator.Update@5 paused.Update@5 fresh.Update@5", Updates(host));
        Assert.True(freshTicker.IsActiveAndEnabled);
    }

    [Fact]
    public void A_component_added_during_the_update_updates_from_the_next_frame_after_its_start()
    {
        var (host, t) = Row("adder", "other");
        using var _ = host;
        Ticker? added = null;
        t[0].OnTick = s =>
        {
            added = Object(s.World, "added").AddComponent<Ticker>();
            // The callback logs a line that Updates filters out, so only the regular update line
            // is compared.
            added.OnTick = a => a.World.Log.Info($"started {a.Name}");
            s.OnTick = null;
        };
        host.Step();
        Assert.Equal("adder.Update@3 other.Update@3", Updates(host));
        host.Log.Lines.Clear();
        host.Step();
        Assert.Equal("adder.Update@4 other.Update@4 added.Update@4", Updates(host));
    }

    [Fact]
    public void Draw_order_follows_enables_disables_and_re_parenting()
    {
        using var host = Started();
        var w = host.World;
        var panel = Object(w, "panel");
        // Roots are drawn in the order they were made and children come before the next root, so c
        // precedes b although it was made later.
        var a = Object(w, "a", parent: panel).AddComponent<Image>();
        var b = Object(w, "b").AddComponent<Image>();
        var c = Object(w, "c", parent: panel).AddComponent<Image>();
        // A second graphic on the same object, so that disabling the Image alone can be told apart
        // from hiding the whole object.
        var second = c.SceneObject.AddComponent<Text>();
        host.Step();
        string Order() => string.Join(" ", w.Ui.DrawOrder().Select(g => $"{g.Name}:{g.GetType().Name}"));
        Assert.Equal("a:Image c:Image c:Text b:Image", Order());

        b.Transform.SetParent(panel.Transform); // now after c
        Assert.Equal("a:Image c:Image c:Text b:Image", Order());
        a.Transform.SetParent(null); // a root, made after panel
        Assert.Equal("c:Image c:Text b:Image a:Image", Order());
        // Only the Image goes; the Text on the same object keeps being drawn.
        c.Enabled = false;
        Assert.Equal("c:Text b:Image a:Image", Order());
        panel.SetActive(false);
        Assert.Equal("a:Image", Order());
        panel.SetActive(true);
        c.Enabled = true;
        // The sort order outranks the hierarchy: b moves ahead of everything at the default order,
        // even though it is the last child of panel.
        b.SortOrder = -1;
        Assert.Equal("b:Image c:Image c:Text a:Image", Order());
        var hidden = Object(w, "hidden");
        hidden.SetActive(false);
        c.Transform.SetParent(hidden.Transform); // no disable, but not drawn while under it
        Assert.Equal("b:Image a:Image", Order());
        // The destroyed graphic leaves the order once the step has finished the frame.
        w.Destroy(a.SceneObject);
        host.Step();
        Assert.Equal("b:Image", Order());
    }
}
