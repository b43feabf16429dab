/*
 * Counts down to banners and interstitials and passes dialog requests to the ad service. Start
 * registers the component and stores the user and contact when the callbacks deliver them. Update
 * subtracts frame time from both timers, which run independently and can both fire in one frame.
 */
using Boxwise.Platform;

namespace Boxwise.Game;

#pragma warning disable IDE1006, CS8981

/// <summary>The publisher's ad timers and dialogs: a banner every 30 s, an interstitial every 60 s.</summary>
public sealed class ads : Component
{
    [ThreadStatic] public static ads? instance;

    public AdUser? user1;
    public SceneObject? kfxxbtn;
    public string? str;
    public float bannertimer = 30f;
    public float interTimer = 60f;

    protected override void Start()
    {
        instance = this;
        World.Ads.Initialize(user => user1 = user, message => World.Log.Info(message));
        // Only a failed query removes the button; success keeps the contact in str.
        World.Ads.QueryCustomerService(contact => str = contact, () => World.Destroy(kfxxbtn));
    }

    protected override void Update()
    {
        float dt = World.Time.DeltaTime;
        bannertimer -= dt;
        interTimer -= dt;
        if (interTimer <= 0f)
        {
            World.Ads.ShowInterstitial();
            interTimer = 60f;
        }
        if (bannertimer <= 0f)
        {
            World.Ads.ShowBanner();
            bannertimer = 30f;
        }
        if (World.Input.GetKeyDown("escape")) World.Ads.OpenExitDialog();
    }

    public void yszc() => World.Ads.OpenPrivacyPolicy();

    public void kfxx() => World.Ads.OpenCustomerServiceDialog("客服信息", "");
}
