/*
 * Checks on which frame a coroutine resumes and where in a frame it runs. The tests start routines
 * through Script components on a headless host, step it a known number of frames and compare the
 * lists or counts the routines wrote. StartCoroutine runs the body up to its first wait at once
 * and the later parts run inside a step, so the expected numbers include that first run. The last
 * test fixes the order of updates, tweens, coroutines, drawing and destruction within one frame.
 */
using System.Collections;
using Boxwise.Platform;
using static Boxwise.Platform.Tests.TestKit;

namespace Boxwise.Platform.Tests;

public class CoroutineTests
{
    /// <summary>
    /// Attribute arguments must be constants, so each wait is named by a string and built here; the
    /// invariant culture makes the decimal point parse the same under any locale.
    /// </summary>
    private static object? Wait(string kind) => kind switch
    {
        "null" => null,
        "end of frame" => WaitForEndOfFrame.Instance,
        _ => new WaitForSeconds(float.Parse(kind, System.Globalization.CultureInfo.InvariantCulture)),
    };

    private static IEnumerator Once(object? wait, List<int> frames, World world)
    {
        frames.Add(world.Time.FrameCount);
        yield return wait;
        frames.Add(world.Time.FrameCount);
    }

    /// <summary>
    /// At 60 frames a second 0.02 s is 1.2 frames and rounds up to 2. The third case is a hair over
    /// one frame yet must still resume after 1, so the wait needs a little slack.
    /// </summary>
    [Theory]
    [InlineData("null", 1)]
    [InlineData("0", 1)]
    [InlineData("0.0166667", 1)]
    [InlineData("0.02", 2)]
    [InlineData("0.2", 12)]
    [InlineData("0.45", 27)]
    [InlineData("0.5", 30)]
    [InlineData("1", 60)]
    [InlineData("end of frame", 0)]
    public void A_wait_resumes_on_an_exact_frame(string wait, int framesLater)
    {
        using var host = Started();
        var frames = new List<int>();
        var runner = Object(host.World, "runner").AddComponent<Script>();
        host.Step(3);
        runner.OnUpdate = s =>
        {
            s.StartCoroutine(Once(Wait(wait), frames, s.World));
            // Clearing the handler from inside itself leaves just one routine, started on frame 5:
            // the host begins on frame 1 and three steps came before this one.
            s.OnUpdate = null;
        };
        host.Step(70);
        Assert.Equal(new[] { 5, 5 + framesLater }, frames);
    }

    [Fact]
    public void A_routine_runs_to_its_first_wait_inside_the_start_call()
    {
        using var host = Started();
        var runner = Object(host.World, "runner").AddComponent<Script>();
        var steps = new List<string>();
        IEnumerator Routine()
        {
            steps.Add("first");
            yield return null;
            steps.Add("second");
        }
        var co = runner.StartCoroutine(Routine());
        steps.Add("returned");
        Assert.False(co.IsDone);
        host.Step();
        Assert.Equal(new[] { "first", "returned", "second" }, steps);
        Assert.True(co.IsDone);
    }

    [Fact]
    public void Nested_routines_and_waits_on_routines_chain_their_frames()
    {
        using var host = Started();
        var runner = Object(host.World, "runner").AddComponent<Script>();
        var frames = new List<string>();
        World w = host.World;
        IEnumerator Inner()
        {
            frames.Add($"inner {w.Time.FrameCount}");
            yield return null;
            yield return new WaitForSeconds(0.1f);
        }
        IEnumerator Outer()
        {
            yield return Inner();
            frames.Add($"after nested {w.Time.FrameCount}");
            yield return runner.StartCoroutine(Inner());
            frames.Add($"after waited {w.Time.FrameCount}");
        }
        runner.StartCoroutine(Outer());
        host.Step(30);
        // Frame 1 is the start; each Inner takes one frame and then six.
        Assert.Equal("inner 1", frames[0]);
        // Inner takes seven frames, so 1 + 7 = 8 and 8 + 7 = 15; passing control between the
        // routines costs no extra frame.
        Assert.Equal("after nested 8", frames[1]);
        Assert.Equal("inner 8", frames[2]);
        Assert.Equal("after waited 15", frames[3]);
    }

    [Fact]
    public void Routines_stop_with_their_object_but_not_with_a_disabled_component()
    {
        using var host = Started();
        var counts = new Dictionary<string, int>();
        IEnumerator Count(string name)
        {
            while (true)
            {
                counts[name] = counts.GetValueOrDefault(name) + 1;
                yield return null;
            }
        }
        var deactivated = Object(host.World, "deactivated").AddComponent<Script>();
        var destroyed = Object(host.World, "destroyed").AddComponent<Script>();
        var disabled = Object(host.World, "disabled").AddComponent<Script>();
        var stopped = Object(host.World, "stopped").AddComponent<Script>();
        // Each count is 1 before any step, as the body runs to its first yield here, and 3 after
        // the next two.
        foreach (var s in new[] { deactivated, destroyed, disabled, stopped }) s.StartCoroutine(Count(s.Name));
        host.Step(2);
        deactivated.SceneObject.SetActive(false);
        host.World.Destroy(destroyed.SceneObject);
        disabled.Enabled = false;
        stopped.StopAllCoroutines();
        host.Step(5);
        deactivated.SceneObject.SetActive(true); // coming back does not restart it

        host.Step(5);
        Assert.Equal(3, counts["deactivated"]);
        Assert.Equal(4, counts["destroyed"]); // the frame of the destroy still runs it
        // 1 from the start, then 2 + 5 + 5 steps: disabling the component does not pause it.
        Assert.Equal(13, counts["disabled"]);
        Assert.Equal(3, counts["stopped"]);
        // Only the disabled component's routine is still held by the world.
        Assert.Equal(1, host.World.Coroutines.Count);
    }

    [Fact]
    public void One_frame_runs_its_steps_in_order()
    {
        using var host = Started();
        var order = new List<string>();
        var w = host.World;
        var o = Object(w, "o");
        var script = o.AddComponent<Script>();
        host.Step();

        IEnumerator Frame()
        {
            // Without this wait the note would be written inside StartCoroutine, before the frame
            // under test begins.
            yield return null;
            order.Add("coroutine");
        }
        IEnumerator EndOfFrame()
        {
            yield return null;
            yield return WaitForEndOfFrame.Instance;
            order.Add("end of frame");
        }
        script.OnUpdate = s => order.Add("update");
        script.OnLateUpdate = s => order.Add("late update");
        script.StartCoroutine(Frame());
        script.StartCoroutine(EndOfFrame());
        w.Tweens.Value(0f, 1f, 1f, _ => order.Add("tween"));
        var newcomer = Object(w, "newcomer").AddComponent<Script>();
        newcomer.OnStart = s => order.Add("start");
        w.Destroy(Object(w, "gone").AddComponent<DestroyNote>().SceneObject);
        // Setting this after Destroy is early enough, because OnDestroy runs at the end of the
        // step below.
        DestroyNote.Order = order;

        w.Input.PointerPosition = new System.Numerics.Vector2(1, 1);
        w.Step(HeadlessHost.FrameTime, () => order.Add("draw"));

        Assert.Equal(new[] { "start", "update", "tween", "coroutine", "late update", "draw", "end of frame", "destroy" }, order);
    }

    private sealed class DestroyNote : Component
    {
        /// <summary>
        /// One list per thread, so tests running in parallel on other threads do not write into
        /// this one; while it is null nothing is noted.
        /// </summary>
        [ThreadStatic] public static List<string>? Order;
        protected internal override void OnDestroy() => Order?.Add("destroy");
    }
}
