namespace Boxwise.Desktop;

/// <summary>What the command line asked for.</summary>
public sealed record LaunchOptions
{
    public int? Level { get; init; }
    public string? DataDirectory { get; init; }
    public bool ResetProgress { get; init; }
    public bool FullScreen { get; init; }
    public string? ScreenshotPath { get; init; }

    /// <summary>Frames to run before saving the screenshot (or before quitting when there is none).</summary>
    public int? Frames { get; init; }

    /// <summary>A scene to start in instead of the game's first (the scene runner's test scenes).</summary>
    public string? Scene { get; init; }

    /// <summary>Print the game's diagnostic lines too.</summary>
    public bool Verbose { get; init; }

    /// <summary>Multisampling: auto turns it on only where the GL draws in hardware.</summary>
    public Antialiasing Antialiasing { get; init; } = Antialiasing.Auto;

    /// <summary>Frames a screenshot run takes when no count is given.</summary>
    public const int DefaultScreenshotFrames = 30;

    public int? FrameLimit => Frames ?? (ScreenshotPath is null ? null : DefaultScreenshotFrames);
}

public enum Antialiasing
{
    Auto,
    On,
    Off,
}
