using Boxwise.Platform;

namespace Boxwise.Game;

/// <summary>
/// The desktop has no publisher: banners and interstitials are recorded and show nothing; a rewarded
/// video is the in-game sponsor screen, whose countdown reports the video complete. The exit dialog
/// does nothing, because Escape already opens the menu (and a second Escape quits). Privacy policy
/// and customer service open their configured web addresses.
/// </summary>
public sealed class DesktopAdService : RecordingAdService
{
    private const int KeptCalls = 200;

    private readonly GameLinks _links;

    public DesktopAdService(GameLinks? links = null)
    {
        _links = links ?? GameLinks.Default;
        CustomerServiceContact = string.IsNullOrEmpty(_links.CustomerServiceUrl) ? null : _links.CustomerServiceUrl;
    }

    public override void Initialize(Action<AdUser> initialized, Action<string> failed)
    {
        Calls.Add("initialize");
        initialized(new AdUser("0", "desktop", ""));
    }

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

    // A banner every 30 s: a long session must not grow the record without end.
    private void Trim()
    {
        if (Calls.Count > KeptCalls) Calls.RemoveRange(0, Calls.Count - KeptCalls);
    }

    public override void ShowRewardedVideo(Action loaded, Action completed)
    {
        Calls.Add("rewarded");
        var screen = World.CurrentOrNull?.FindObjectOfType<SponsorScreen>();
        if (screen is null)
        {
            // Nobody to show it: the video never completes and the player stays where they are.
            World.CurrentOrNull?.Log.Info("no sponsor screen in the scene; the video is not shown");
            return;
        }
        loaded();
        screen.Show(completed);
    }

    public override void OpenCustomerServiceDialog(string title, string message)
    {
        base.OpenCustomerServiceDialog(title, message);
        if (World.CurrentOrNull is { } world) ExternalLinks.Open(world, CustomerServiceContact, "customer service");
    }

    public override void OpenPrivacyPolicy()
    {
        base.OpenPrivacyPolicy();
        if (World.CurrentOrNull is { } world) ExternalLinks.Open(world, _links.PrivacyPolicyUrl, "privacy policy");
    }
}
