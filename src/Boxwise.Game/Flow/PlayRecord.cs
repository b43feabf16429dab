using System.Globalization;
using Boxwise.Platform;

namespace Boxwise.Game.Flow;

/// <summary>
/// Counts the player's taps on buttons and the time spent in play, and keeps the best taps of every
/// won level and the totals in the settings file. Winning the last level hands the totals to the card.
/// </summary>
public sealed class PlayRecord : Component
{
    public const string BestTapsKeyPrefix = "bestTaps_";
    public const string TotalTapsKey = "totalTaps";
    public const string PlaySecondsKey = "playSeconds";

    public LevelManager? LevelManager { get; set; }
    public CompletionCard? Card { get; set; }

    private SwipeManager? _swipe;
    private double _unsavedSeconds;

    /// <summary>Taps on buttons since the level on screen came in.</summary>
    public int TapsThisLevel { get; private set; }

    public static string BestTapsKey(int level) => BestTapsKeyPrefix + level.ToString(CultureInfo.InvariantCulture);

    /// <summary>The fewest taps the player has won a level with, or null when it has never been won.</summary>
    public static int? BestTaps(ISettingsStore store, int level) =>
        store.HasKey(BestTapsKey(level)) ? store.GetInt(BestTapsKey(level)) : null;

    /// <summary>Levels of 1..<paramref name="count"/> the player has won at least once.</summary>
    public static int LevelsWon(ISettingsStore store, int count)
    {
        int won = 0;
        for (int level = 1; level <= count; level++)
            if (store.HasKey(BestTapsKey(level))) won++;
        return won;
    }

    protected override void OnEnable() => World.SceneLoaded += OnSceneLoaded;

    protected override void OnDisable() => World.SceneLoaded -= OnSceneLoaded;

    protected override void Start()
    {
        _swipe = SwipeManager.Get();
        if (_swipe is not null) _swipe.ButtonTapped += OnTapped;
        if (Alive(LevelManager)) LevelManager!.LevelWon += OnWon;
    }

    protected override void OnDestroy()
    {
        if (_swipe is not null) _swipe.ButtonTapped -= OnTapped;
        if (LevelManager is not null) LevelManager.LevelWon -= OnWon;
    }

    protected override void Update()
    {
        // Play time: a level is on screen and in the player's hands.
        if (Alive(LevelManager) && !LevelManager!.IsLevelEnding && _swipe is { } swipe && !swipe.TotalBlock)
            _unsavedSeconds += World.Time.DeltaTime;
    }

    private void OnSceneLoaded(Scene scene, LoadMode mode)
    {
        if (mode == LoadMode.Single && !(Alive(LevelManager) && LevelManager!.IsRestoringBoard)) TapsThisLevel = 0;
    }

    private void OnTapped(GameButton button) => TapsThisLevel++;

    private void OnWon(int level)
    {
        var store = World.Settings;
        int best = BestTaps(store, level) is { } old ? Math.Min(old, TapsThisLevel) : TapsThisLevel;
        int totalTaps = store.GetInt(TotalTapsKey) + TapsThisLevel;
        int seconds = store.GetInt(PlaySecondsKey) + (int)Math.Round(_unsavedSeconds, MidpointRounding.ToEven);
        _unsavedSeconds = 0;
        store.SetInts((BestTapsKey(level), best), (TotalTapsKey, totalTaps), (PlaySecondsKey, seconds));

        if (!Alive(LevelManager) || World.CanLoadScene(LevelManager.LevelName(level + 1))) return;
        if (Alive(Card)) Card!.Show(LevelsWon(store, LevelManager!.LevelCount), LevelManager.LevelCount, totalTaps, seconds);
    }
}
