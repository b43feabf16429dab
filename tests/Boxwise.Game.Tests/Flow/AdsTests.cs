/*
 * Runs the ad component on a headless host in simulated time and judges it by the ad calls that
 * the host records. The first three tests use a one-scene world from AdsOnly, where the timers'
 * starting values decide whether a show can fall inside the test. The last test needs a real win,
 * so it plays the whole game through FlowGame from saved progress.
 */
using Boxwise.Platform;

namespace Boxwise.Game.Tests.Flow;

public class AdsTests
{
    private static HeadlessHost AdsOnly(float banner, float inter, Action<HeadlessHost>? before = null)
    {
        var host = new HeadlessHost(new BuildList(new[]
        {
            new SceneDefinition("a", w =>
            {
                var a = new SceneObject(w, "Ads").AddComponent<PublisherAds>();
                a.BannerTimer = banner;
                a.InterstitialTimer = inter;
                a.CustomerServiceButton = new SceneObject(w, "Customer Service");
            }),
        }));
        // Runs before Start because the contact query is made during startup; a contact set later
        // would come after the button had been removed.
        before?.Invoke(host);
        host.Start(0);
        return host;
    }

    [Fact]
    public void With_both_timers_at_zero_the_first_frame_shows_an_interstitial_then_a_banner_and_they_repeat_at_60_and_30_s()
    {
        using var host = AdsOnly(0f, 0f);
        var shows = host.Ads.Calls.Where(c => c is "interstitial" or "banner").ToList();
        Assert.Equal(new[] { "interstitial", "banner" }, shows);
        // The first banner came at startup, so the next is due at 30 s: 29.95 s stays just short
        // and another 0.1 s crosses it. The 30 s after that reach 60.05 s, past both the third
        // banner and the second interstitial.
        host.StepSeconds(29.95);
        Assert.Equal(1, host.Ads.Calls.Count(c => c == "banner"));
        host.StepSeconds(0.1);
        Assert.Equal(2, host.Ads.Calls.Count(c => c == "banner"));
        Assert.Equal(1, host.Ads.Calls.Count(c => c == "interstitial"));
        host.StepSeconds(30);
        Assert.Equal(3, host.Ads.Calls.Count(c => c == "banner"));
        Assert.Equal(2, host.Ads.Calls.Count(c => c == "interstitial"));
        Assert.Equal(new[] { "initialize", "customer-service-query" }, host.Ads.Calls.Take(2));
    }

    [Fact]
    public void A_failed_contact_query_removes_the_customer_service_button_and_a_contact_keeps_it()
    {
        using (var host = AdsOnly(30f, 60f))
        {
            Assert.Null(host.World.Find("Customer Service"));
        }
        using var kept = AdsOnly(30f, 60f, h => h.Ads.CustomerServiceContact = "help");
        Assert.NotNull(kept.World.Find("Customer Service"));
        Assert.Equal("help", kept.World.FindObjectOfType<PublisherAds>()!.CustomerServiceContact);
    }

    [Fact]
    public void The_two_menu_handlers_open_the_privacy_policy_and_the_customer_service_dialog()
    {
        using var host = AdsOnly(30f, 60f);
        var a = host.World.FindObjectOfType<PublisherAds>()!;
        a.OpenPrivacyPolicy();
        a.OpenCustomerService();
        // Skips the two startup calls, initialize and the contact query. The timers of 30 and 60 s
        // keep shows out of the list.
        Assert.Equal(new[] { "privacy-policy", "customer-service:客服信息:" }, host.Ads.Calls.Skip(2));
    }

    [Theory]
    [InlineData(2, false)]
    [InlineData(3, true)]
    public void A_win_from_level_three_on_restarts_the_interstitial_timer(int level, bool restarts)
    {
        using var dir = new TempDir();
        dir.Save(("currentLevel", level), ("reachedLevel", level));
        using var game = new FlowGame(dir, levels: 4);
        game.Settle();
        var a = PublisherAds.Instance!;
        Assert.Same(game.World.FindObjectOfType<PublisherAds>(), a);
        // Twenty seconds off a 60 s timer leave 40, so the value after the win tells a restarted
        // timer (60) from one left running (40). The comparison is at zero decimals.
        game.Host.StepSeconds(20);
        game.TapToWin();
        Assert.Equal(restarts ? 60f : 40f, a.InterstitialTimer, 0);
        Assert.Equal(restarts ? 1 : 0, game.Host.Ads.Calls.Count(c => c == "interstitial"));
        // At level 2 the win showed nothing, so there is no show to time the next one from.
        if (!restarts) return;
        // The timed one comes 60 s after the one the win showed.
        game.Host.StepSeconds(59.9);
        Assert.Equal(1, game.Host.Ads.Calls.Count(c => c == "interstitial"));
        game.Host.StepSeconds(0.2);
        Assert.Equal(2, game.Host.Ads.Calls.Count(c => c == "interstitial"));
    }
}
