using Boxwise.Platform;

namespace Boxwise.Desktop.Window;

/// <summary>
/// The desktop has no publisher: calls are recorded and banners and interstitials show nothing. A
/// rewarded video waits in <see cref="RecordingAdService.PendingVideos"/> until the game's own
/// sponsor screen completes it.
/// </summary>
internal sealed class DesktopAdService : RecordingAdService
{
    private const int KeptCalls = 200;

    public override void ShowBanner()
    {
        base.ShowBanner();
        Trim();
    }

    public override void ShowInterstitial()
    {
        base.ShowInterstitial();
        Trim();
    }

    // A long session must not grow the record without end.
    private void Trim()
    {
        if (Calls.Count > KeptCalls) Calls.RemoveRange(0, Calls.Count - KeptCalls);
    }
}
