using Boxwise.Platform;

namespace Boxwise.Desktop;

/// <summary>
/// What the desktop needs to know of a game: its scenes, the assets it loads by path, where it
/// starts, the sounds and playlists it uses, and how its saved progress is moved by the command line.
/// </summary>
public sealed class GameDefinition
{
    public required BuildList Build { get; init; }
    public Action<AssetStore>? RegisterAssets { get; init; }

    /// <summary>The scene loaded first; null means build position 0.</summary>
    public string? StartScene { get; init; }

    /// <summary>The ad service the world gets; by default calls are recorded and nothing is shown.</summary>
    public Func<IAdService> CreateAds { get; init; } = static () => new DesktopAdService();

    public IEnumerable<string> SoundEvents { get; init; } = Game.Content.SoundEvents.All();
    public IReadOnlyList<string> Playlists { get; init; } = new[] { Game.Content.SoundEvents.MusicPlaylist };

    /// <summary>The number of levels, when the build is the game's (the scene runner's test scenes have none).</summary>
    public int? LevelCount { get; init; }

    private readonly Action<ISettingsStore, int>? _startAtLevel;

    /// <summary>"--level N": by default the saved current level becomes N (and N counts as reached).</summary>
    public Action<ISettingsStore, int> StartAtLevel
    {
        get => _startAtLevel ?? ((settings, level) => DefaultStartAtLevel(settings, level, LevelCount));
        init => _startAtLevel = value;
    }

    /// <summary>"--reset-progress": by default every setting but the sound switch is forgotten.</summary>
    public Action<ISettingsStore> ResetProgress { get; init; } = DefaultResetProgress;

    /// <summary>Saves the progress keys in one replacement, so that a first run has all of them from the start.</summary>
    public static void DefaultStartAtLevel(ISettingsStore settings, int level, int? levelCount = null)
    {
        int reached = Math.Max(settings.GetInt(LevelManager.ReachedLevelKey, 1), level);
        if (levelCount is int count)
            settings.SetInts((LevelManager.CurrentLevelKey, level), (LevelManager.ReachedLevelKey, Math.Min(reached, count + 1)),
                (LevelManager.HowManyLevelsKey, count));
        else
            settings.SetInts((LevelManager.CurrentLevelKey, level), (LevelManager.ReachedLevelKey, reached));
    }

    public static void DefaultResetProgress(ISettingsStore settings)
    {
        bool hadSound = settings.HasKey(SoundButton.SoundKey);
        int sound = settings.GetInt(SoundButton.SoundKey);
        settings.DeleteAll();
        if (hadSound) settings.SetInt(SoundButton.SoundKey, sound);
    }
}
