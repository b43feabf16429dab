using Boxwise.Platform;

namespace Boxwise.Game.Flow;

/// <summary>The info button: the developer's web page.</summary>
public sealed class InfoLink : Component
{
    public string Url { get; set; } = "";

    public void Open() => ExternalLinks.Open(World, Url, "info");
}

/// <summary>The more button: the developer's page in the app store.</summary>
public sealed class MoreGamesLink : Component
{
    public string Url { get; set; } = "";

    public void Open() => ExternalLinks.Open(World, Url, "more games");
}

/// <summary>The rate button: the game's page in the phone's app store.</summary>
public sealed class RateLink : Component
{
    public string PlayStoreRateId { get; set; } = "";
    public string IosRateId { get; set; } = "";

    public void Open()
    {
        var page = ExternalLinks.StorePage(PlayStoreRateId);
        if (page is null)
        {
            World.Log.Error($"refused to open the rate page: \"{ExternalLinks.Printable(PlayStoreRateId)}\" is not a store identifier");
            FindObjectOfType<ScreenNotice>()?.Show(ExternalLinks.FailureNotice("rate"));
            return;
        }
        ExternalLinks.Open(World, page, "rate");
    }
}

/// <summary>The quit button.</summary>
public sealed class QuitCommand : Component
{
    public void Quit() => World.App.Quit();
}

/// <summary>A portal link of the web edition; nothing to open on the desktop.</summary>
public sealed class PortalLink : Component
{
    public void Open()
    {
    }
}

/// <summary>The portal's demo link of the web edition; nothing to open on the desktop.</summary>
public sealed class PortalDemoLink : Component
{
    public void Open()
    {
    }
}

/// <summary>The portal's social-page link of the web edition; nothing to open on the desktop.</summary>
public sealed class PortalSocialLink : Component
{
    public void Open()
    {
    }
}
