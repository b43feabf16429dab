namespace Boxwise.Platform;

public sealed record AdUser(string UserId, string UserName, string UserToken);

/// <summary>The publisher's ad and services SDK; callbacks may come later than the call.</summary>
public interface IAdService
{
    void Initialize(Action<AdUser> initialized, Action<string> failed);
    void ShowBanner();
    void ShowInterstitial();
    void ShowRewardedVideo(Action loaded, Action completed);
    void OpenExitDialog();
    void QueryCustomerService(Action<string> succeeded, Action failed);
    void OpenCustomerServiceDialog(string title, string message);
    void OpenPrivacyPolicy();
}

/// <summary>An ad service that records every call and answers as told; tests and the desktop use it.</summary>
public class RecordingAdService : IAdService
{
    public List<string> Calls { get; } = new();
    public bool InitializeSucceeds { get; set; } = true;
    public string? CustomerServiceContact { get; set; }

    /// <summary>Completion callbacks of rewarded videos asked for and not yet answered.</summary>
    public List<(Action Loaded, Action Completed)> PendingVideos { get; } = new();

    public virtual void Initialize(Action<AdUser> initialized, Action<string> failed)
    {
        Calls.Add("initialize");
        if (InitializeSucceeds) initialized(new AdUser("0", "player", ""));
        else failed("no ad service on this platform");
    }

    public virtual void ShowBanner() => Calls.Add("banner");
    public virtual void ShowInterstitial() => Calls.Add("interstitial");

    public virtual void ShowRewardedVideo(Action loaded, Action completed)
    {
        Calls.Add("rewarded");
        PendingVideos.Add((loaded, completed));
    }

    /// <summary>Finishes the oldest pending video as if the player watched it.</summary>
    public void CompleteVideo()
    {
        if (PendingVideos.Count == 0) return;
        var (loaded, completed) = PendingVideos[0];
        PendingVideos.RemoveAt(0);
        loaded();
        completed();
    }

    public virtual void OpenExitDialog() => Calls.Add("exit-dialog");

    public virtual void QueryCustomerService(Action<string> succeeded, Action failed)
    {
        Calls.Add("customer-service-query");
        if (CustomerServiceContact is null) failed();
        else succeeded(CustomerServiceContact);
    }

    public virtual void OpenCustomerServiceDialog(string title, string message) => Calls.Add($"customer-service:{title}:{message}");
    public virtual void OpenPrivacyPolicy() => Calls.Add("privacy-policy");
}
