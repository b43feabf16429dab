/*
 * Drives the ad service from the frame loop. Start publishes the instance and asks for the user
 * and the support contact, whose answers arrive through callbacks. Update then runs two
 * independent countdowns, and LineSolution reaches InterstitialTimer through Instance to postpone
 * the next interstitial after a win.
 */
using Boxwise.Platform;

namespace Boxwise.Game.Services;

/// <summary>The publisher's ad timers and dialogs: a banner every 30 s, an interstitial every 60 s.</summary>
public sealed class PublisherAds : Component
{
    /// <summary>
    /// Held per thread, so a world run on another thread doesn't see this one.
    /// </summary>
    [ThreadStatic] private static PublisherAds? s_instance;

    public static PublisherAds? Instance => Alive(s_instance) ? s_instance : null;

    private AdUser? _user;
    public SceneObject? CustomerServiceButton { get; set; }
    public string? CustomerServiceContact { get; set; }
    public float BannerTimer { get; set; } = 30f;
    public float InterstitialTimer { get; set; } = 60f;

    protected override void Start()
    {
        s_instance = this;
        World.Ads.Initialize(user => _user = user, message => World.Log.Debug(message));
        // Without a contact the button would lead nowhere, so failure destroys it.
        World.Ads.QueryCustomerService(contact => CustomerServiceContact = contact, () => World.Destroy(CustomerServiceButton));
    }

    protected override void Update()
    {
        float dt = World.Time.DeltaTime;
        BannerTimer -= dt;
        InterstitialTimer -= dt;
        if (InterstitialTimer <= 0f)
        {
            World.Ads.ShowInterstitial();
            // Restarts from the full 60 and drops any overshoot: -0.02 becomes 60, not 59.98.
            InterstitialTimer = 60f;
        }
        if (BannerTimer <= 0f)
        {
            World.Ads.ShowBanner();
            BannerTimer = 30f;
        }
        if (World.Input.GetKeyDown("escape")) World.Ads.OpenExitDialog();
    }

    public void OpenPrivacyPolicy() => World.Ads.OpenPrivacyPolicy();

    public void OpenCustomerService() => World.Ads.OpenCustomerServiceDialog("客服信息", "");
}
