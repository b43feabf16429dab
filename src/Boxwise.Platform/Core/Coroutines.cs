/*
 * Runs iterator routines across frames. Start runs a routine through Advance until it yields, and
 * Park turns the yielded object into a wait kind on its Coroutine. World.Step then calls
 * ResumeTimed and ResumeEndOfFrame once a frame, and both use Resume to advance the routines whose
 * wait is over. IsDone is the shared end mark: finishing or stopping sets it, and a sweep drops
 * marked routines from the running list.
 */
using System.Collections;

namespace Boxwise.Platform;

/// <summary>Yield to wait this many seconds of game time.</summary>
public sealed class WaitForSeconds
{
    public WaitForSeconds(float seconds) => Seconds = seconds;
    public float Seconds { get; }
}

/// <summary>Yield to resume after this frame has been drawn.</summary>
public sealed class WaitForEndOfFrame
{
    public static readonly WaitForEndOfFrame Instance = new();
}

public sealed class Coroutine
{
    internal Coroutine(Component owner, IEnumerator routine)
    {
        Owner = owner;
        Stack.Push(routine);
    }

    internal Component Owner { get; }
    internal Stack<IEnumerator> Stack { get; } = new();
    internal double ResumeAt { get; set; }
    internal Coroutine? WaitingFor { get; set; }
    internal WaitKind Kind { get; set; }
    internal int ParkedFrame { get; set; }
    public bool IsDone { get; internal set; }
}

internal enum WaitKind
{
    Frame,
    Seconds,
    EndOfFrame,
    Routine,
}

/// <summary>Resumes routines at their frame steps: frame and seconds waits, then end-of-frame waits.</summary>
public sealed class CoroutineScheduler
{
    // Slack for float time sums: a 0.2 s wait at 1/60 s steps must resume on frame 12, not 13.
    private const double TimeEpsilon = 1e-5;

    private readonly World _world;
    private readonly List<Coroutine> _running = new();
    private readonly List<Coroutine> _buffer = new();

    internal CoroutineScheduler(World world) => _world = world;

    public int Count => _running.Count;

    internal Coroutine Start(Component owner, IEnumerator routine)
    {
        var co = new Coroutine(owner, routine);
        _running.Add(co);
        Advance(co);
        return co;
    }

    /// <summary>
    /// The flag matters as much as the removal: Resume walks a copy of the list and skips a routine
    /// stopped mid-pass only because IsDone is set.
    /// </summary>
    internal void StopAll(Component owner)
    {
        foreach (var co in _running)
            if (co.Owner == owner) co.IsDone = true;
        _running.RemoveAll(c => c.IsDone);
    }

    internal void StopAllOn(SceneObject obj)
    {
        foreach (var co in _running)
            if (co.Owner.SceneObject.Transform.IsChildOf(obj.Transform)) co.IsDone = true;
        _running.RemoveAll(c => c.IsDone);
    }

    /// <summary>Frame step 6: waits for a frame or for seconds.</summary>
    internal void ResumeTimed() => Resume(endOfFrame: false);

    /// <summary>Frame step 9: end-of-frame waits.</summary>
    internal void ResumeEndOfFrame() => Resume(endOfFrame: true);

    private void Resume(bool endOfFrame)
    {
        // Advancing a routine can start or stop others, which changes _running, so the pass walks
        // a copy; a routine started meanwhile is not in it.
        _buffer.Clear();
        _buffer.AddRange(_running);
        int frame = _world.Time.FrameCount;
        double now = _world.Time.TimeSinceStart;
        foreach (var co in _buffer)
        {
            if (co.IsDone) continue;
            // An inactive object ends its routines for good, with no pause; a component that is
            // merely disabled keeps them running.
            if (!Component.Alive(co.Owner) || !co.Owner.SceneObject.ActiveInHierarchy)
            {
                co.IsDone = true;
                continue;
            }
            // A routine parked during update of frame 7 fails 7 < 7 in that frame's timed pass and
            // resumes in frame 8, even after a zero-second wait. End-of-frame waits skip that
            // test, so they can resume in the frame that parked them. A wait on another routine
            // can end in either pass, also when that routine was stopped.
            bool ready = co.Kind switch
            {
                WaitKind.EndOfFrame => endOfFrame,
                WaitKind.Frame => !endOfFrame && co.ParkedFrame < frame,
                WaitKind.Seconds => !endOfFrame && co.ParkedFrame < frame && now + TimeEpsilon >= co.ResumeAt,
                WaitKind.Routine => co.WaitingFor!.IsDone,
                _ => false,
            };
            if (ready) Advance(co);
        }
        _running.RemoveAll(c => c.IsDone);
    }

    private void Advance(Coroutine co)
    {
        while (co.Stack.Count > 0)
        {
            var top = co.Stack.Peek();
            // A finished nested routine hands control back to the one below it at once, without
            // costing a frame.
            if (!top.MoveNext())
            {
                co.Stack.Pop();
                continue;
            }
            Park(co, top.Current);
            return;
        }
        co.IsDone = true;
    }

    private void Park(Coroutine co, object? wait)
    {
        co.ParkedFrame = _world.Time.FrameCount;
        switch (wait)
        {
            case WaitForSeconds w:
                co.Kind = WaitKind.Seconds;
                co.ResumeAt = _world.Time.TimeSinceStart + w.Seconds;
                break;
            case WaitForEndOfFrame:
                co.Kind = WaitKind.EndOfFrame;
                break;
            case Coroutine other:
                co.Kind = WaitKind.Routine;
                co.WaitingFor = other;
                break;
            // The nested routine runs at once, and the inner Advance sets the wait for the whole
            // stack.
            case IEnumerator nested:
                co.Stack.Push(nested);
                Advance(co);
                break;
            default:
                co.Kind = WaitKind.Frame;
                break;
        }
    }
}
