using System.Globalization;
using Boxwise.Platform;

namespace Boxwise.Game.Flow;

/// <summary>
/// The desktop's rewarded video: a full-screen panel with a countdown; when it reaches zero the video
/// counts as watched. The panel takes the pointer, and the board is locked while it shows.
/// </summary>
public sealed class SponsorScreen : Component
{
    private const double Slack = 1e-5;

    private float _seconds = 5f;
    public SceneObject? Panel { get; set; }
    public Text? Countdown { get; set; }

    private readonly List<Action> _completions = new();
    private double _endsAt;
    private bool _wasLocked;

    public bool IsShowing => _completions.Count > 0;

    /// <summary>Whole seconds left, as the panel shows them.</summary>
    public int SecondsLeft => IsShowing ? (int)Math.Ceiling(Math.Max(0.0, _endsAt - World.Time.TimeSinceStart) - Slack) : 0;

    protected override void Awake()
    {
        if (World.Ads is DesktopAdService desktop) desktop.Attach(World);
        if (Alive(Panel)) Panel!.SetActive(false);
    }

    public void Show(Action completed)
    {
        _completions.Add(completed);
        if (_completions.Count > 1) return; // one countdown answers every request made meanwhile
        _endsAt = World.Time.TimeSinceStart + _seconds;
        var swipe = SwipeManager.Get();
        _wasLocked = swipe?.IsTotalBlock() ?? false;
        swipe?.SetTotalBlockTouch(true);
        if (Alive(Panel)) Panel!.SetActive(true);
        Refresh();
    }

    protected override void Update()
    {
        if (!IsShowing) return;
        if (World.Time.TimeSinceStart + Slack < _endsAt)
        {
            Refresh();
            return;
        }
        if (Alive(Panel)) Panel!.SetActive(false);
        SwipeManager.Get()?.SetTotalBlockTouch(_wasLocked);
        var done = _completions.ToArray();
        _completions.Clear();
        foreach (var completed in done) completed();
    }

    private void Refresh()
    {
        if (Alive(Countdown)) Countdown!.Value = Math.Max(1, SecondsLeft).ToString(CultureInfo.InvariantCulture);
    }
}
