/*
 * Shows a message panel until world time reaches a deadline. Show sets the text, the panel and the
 * deadline; Update checks that deadline while the panel is active.
 */
using Boxwise.Platform;

namespace Boxwise.Game.Flow;

/// <summary>A one-line message on screen for a few seconds (a link that did not open, say).</summary>
public sealed class ScreenNotice : Component
{
    public const float ShowSeconds = 4f;

    public SceneObject? Panel { get; set; }
    public Text? Message { get; set; }

    private double _hideAt;

    public bool IsShowing => Alive(Panel) && Panel!.ActiveSelf;
    public string Shown => Alive(Message) ? Message!.Value : "";

    protected override void Awake()
    {
        if (Alive(Panel)) Panel!.SetActive(false);
    }

    public void Show(string message)
    {
        if (Alive(Message)) Message!.Value = message;
        if (Alive(Panel)) Panel!.SetActive(true);
        // A repeated Show restarts the wait: calls at 10 and 12 hide the panel at 16.
        _hideAt = World.Time.TimeSinceStart + ShowSeconds;
    }

    protected override void Update()
    {
        if (IsShowing && World.Time.TimeSinceStart >= _hideAt) Panel!.SetActive(false);
    }
}
