using Boxwise.Platform;

namespace Boxwise.Game.Services;

/// <summary>
/// The desktop has no publisher: banners and interstitials are recorded and show nothing; a rewarded
/// video is the in-game sponsor screen, whose countdown reports the video complete. The exit dialog
/// does nothing, because Escape already opens the menu (and a second Escape quits). Privacy policy
/// and customer service open their configured web addresses. The world it serves attaches itself
/// (the sponsor screen does so when it wakes); until then the pages and the video have nowhere to go.
/// </summary>
public sealed class DesktopAdService : IAdService
{
    private const int KeptCalls = 200;

    private readonly GameLinks _links;
    private World? _world;

    public DesktopAdService(GameLinks? links = null)
    {
        _links = links ?? GameLinks.Default;
        // A placeholder address is no contact: the customer-service button goes, as for none.
        CustomerServiceContact = string.IsNullOrEmpty(_links.CustomerServiceUrl) || ExternalLinks.IsPlaceholder(_links.CustomerServiceUrl)
            ? null
            : _links.CustomerServiceUrl;
    }

    /// <summary>The calls made, newest last; a long session keeps only the latest.</summary>
    public List<string> Calls { get; } = new();

    public string? CustomerServiceContact { get; }

    public void Attach(World world) => _world = world;

    private World? AttachedWorld => _world;

    public void Initialize(Action<AdUser> initialized, Action<string> failed)
    {
        Record("initialize");
        initialized(new AdUser("0", "desktop", ""));
    }

    public void ShowBanner() => Record("banner");

    public void ShowInterstitial() => Record("interstitial");

    public void ShowRewardedVideo(Action loaded, Action completed)
    {
        Record("rewarded");
        var screen = AttachedWorld?.FindObjectOfType<SponsorScreen>();
        if (screen is null)
        {
            // Nobody to show it: the video never completes and the player stays where they are.
            AttachedWorld?.Log.Debug("no sponsor screen in the scene; the video is not shown");
            return;
        }
        loaded();
        screen.Show(completed);
    }

    public void OpenExitDialog() => Record("exit-dialog");

    public void QueryCustomerService(Action<string> succeeded, Action failed)
    {
        Record("customer-service-query");
        if (CustomerServiceContact is null) failed();
        else succeeded(CustomerServiceContact);
    }

    public void OpenCustomerServiceDialog(string title, string message)
    {
        Record($"customer-service:{title}:{message}");
        if (AttachedWorld is { } world) ExternalLinks.Open(world, CustomerServiceContact, "customer service");
    }

    public void OpenPrivacyPolicy()
    {
        Record("privacy-policy");
        if (AttachedWorld is { } world) ExternalLinks.Open(world, _links.PrivacyPolicyUrl, "privacy policy");
    }

    // A banner every 30 s: a long session must not grow the record without end.
    private void Record(string call)
    {
        Calls.Add(call);
        if (Calls.Count > KeptCalls) Calls.RemoveRange(0, Calls.Count - KeptCalls);
    }
}
