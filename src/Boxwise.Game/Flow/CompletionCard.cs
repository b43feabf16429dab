using System.Globalization;
using Boxwise.Platform;

namespace Boxwise.Game.Flow;

/// <summary>
/// The short card at the end of the game: levels won, taps and time. It comes up at the win of the
/// last level, under the cover, so the slow white fade takes it away; the next level's arrival hides it.
/// </summary>
public sealed class CompletionCard : Component
{
    public SceneObject? Panel { get; set; }
    public Text? Levels { get; set; }
    public Text? Taps { get; set; }
    public Text? Time { get; set; }

    public bool IsShowing => Alive(Panel) && Panel!.ActiveSelf;

    protected override void Awake()
    {
        if (Alive(Panel)) Panel!.SetActive(false);
    }

    protected override void OnEnable() => World.SceneLoaded += OnSceneLoaded;

    protected override void OnDisable() => World.SceneLoaded -= OnSceneLoaded;

    public void Show(int levelsWon, int levelCount, int taps, int seconds)
    {
        if (Alive(Levels)) Levels!.Value = $"Levels won  {N(levelsWon)} / {N(levelCount)}";
        if (Alive(Taps)) Taps!.Value = $"Taps  {N(taps)}";
        if (Alive(Time)) Time!.Value = "Time  " + Duration(seconds);
        if (Alive(Panel)) Panel!.SetActive(true);
    }

    /// <summary>"42 s", "7:05", "1:02:09".</summary>
    public static string Duration(int seconds)
    {
        var t = TimeSpan.FromSeconds(Math.Max(0, seconds));
        if (t.TotalHours >= 1) return string.Create(CultureInfo.InvariantCulture, $"{(int)t.TotalHours}:{t.Minutes:00}:{t.Seconds:00}");
        if (t.TotalMinutes >= 1) return string.Create(CultureInfo.InvariantCulture, $"{t.Minutes}:{t.Seconds:00}");
        return string.Create(CultureInfo.InvariantCulture, $"{t.Seconds} s");
    }

    private void OnSceneLoaded(Scene scene, LoadMode mode)
    {
        if (mode == LoadMode.Single && Alive(Panel)) Panel!.SetActive(false);
    }

    private static string N(int n) => n.ToString(CultureInfo.InvariantCulture);
}
