namespace Boxwise.Platform;

/// <summary>The clock the host owns; the world reads it once a frame.</summary>
public sealed class GameTime
{
    private const float SmoothingFactor = 0.2f;

    /// <summary>Seconds the current frame covers.</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Frame time smoothed over recent frames; what tweens run on.</summary>
    public float SmoothDeltaTime { get; private set; }

    /// <summary>Seconds since the world started, at the current frame.</summary>
    public double TimeSinceStart { get; private set; }

    public int FrameCount { get; private set; }

    /// <summary>Frames a second the host should aim for.</summary>
    public int TargetFrameRate { get; set; } = 60;

    internal void Advance(float dt, bool smooth)
    {
        DeltaTime = dt;
        SmoothDeltaTime = !smooth || FrameCount == 0 ? dt : SmoothDeltaTime + (dt - SmoothDeltaTime) * SmoothingFactor;
        TimeSinceStart += dt;
        FrameCount++;
    }
}
