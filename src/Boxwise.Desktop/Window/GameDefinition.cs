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

    /// <summary>"--level N": by default the saved current level becomes N (and N counts as reached).</summary>
    public Action<ISettingsStore, int> StartAtLevel { get; init; } = DefaultStartAtLevel;

    /// <summary>"--reset-progress": by default every setting but the sound switch is forgotten.</summary>
    public Action<ISettingsStore> ResetProgress { get; init; } = DefaultResetProgress;

    public static void DefaultStartAtLevel(ISettingsStore settings, int level)
    {
        settings.SetInt(LevelManager.CurrentLevelKey, level);
        if (settings.GetInt(LevelManager.ReachedLevelKey, 1) < level) settings.SetInt(LevelManager.ReachedLevelKey, level);
    }

    public static void DefaultResetProgress(ISettingsStore settings)
    {
        bool hadSound = settings.HasKey(SoundButton.SoundKey);
        int sound = settings.GetInt(SoundButton.SoundKey);
        settings.DeleteAll();
        if (hadSound) settings.SetInt(SoundButton.SoundKey, sound);
    }
}
