namespace Boxwise.Platform;

/// <summary>
/// One running value animation. It begins in the frame after it was made, waits its delay, then
/// captures its start value and runs its duration on the smoothed frame time.
/// </summary>
public sealed class Tween
{
    private readonly Func<bool> _targetAlive;
    private readonly Action _capture;
    private readonly Action<float> _apply;
    private Action? _onComplete;

    internal Tween(float duration, Func<bool> targetAlive, Action capture, Action<float> apply, int createdFrame)
    {
        Duration = Math.Max(0f, duration);
        _targetAlive = targetAlive;
        _capture = capture;
        _apply = apply;
        CreatedFrame = createdFrame;
    }

    public float Duration { get; }
    public float Delay { get; private set; }
    public Ease Ease { get; private set; } = Ease.OutQuad;
    public int Id { get; private set; }
    public bool IsDone { get; private set; }
    internal int CreatedFrame { get; }
    internal double Elapsed { get; private set; }
    internal bool Captured { get; private set; }

    public Tween SetDelay(float seconds)
    {
        Delay = Math.Max(0f, seconds);
        return this;
    }

    public Tween SetEase(Ease ease)
    {
        Ease = ease;
        return this;
    }

    public Tween SetId(int id)
    {
        Id = id;
        return this;
    }

    public Tween OnComplete(Action callback)
    {
        _onComplete = callback;
        return this;
    }

    // Slack so that sums of 1/60 s land a 0.45 s tween on frame 27.
    private const double Epsilon = 1e-5;

    /// <summary>Returns the completion callback to run, if this step finished the tween.</summary>
    internal Action? Step(float dt)
    {
        if (IsDone) return null;
        if (!_targetAlive())
        {
            IsDone = true;
            return null;
        }
        Elapsed += dt;
        if (Elapsed + Epsilon < Delay) return null;
        if (!Captured)
        {
            _capture();
            Captured = true;
        }
        double run = Elapsed - Delay;
        float t = Duration <= 0f || run + Epsilon >= Duration ? 1f : (float)(run / Duration);
        _apply(t >= 1f ? 1f : Easing.Apply(Ease, t));
        if (t < 1f) return null;
        IsDone = true;
        return _onComplete ?? NoCallback;
    }

    /// <summary>Jumps to the end state without running the callback.</summary>
    internal void Finish()
    {
        if (IsDone) return;
        if (_targetAlive())
        {
            if (!Captured) _capture();
            _apply(1f);
        }
        IsDone = true;
    }

    internal void Cancel() => IsDone = true;

    private static readonly Action NoCallback = () => { };
}
