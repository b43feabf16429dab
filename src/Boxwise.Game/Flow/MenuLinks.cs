using Boxwise.Platform;

namespace Boxwise.Game;

#pragma warning disable IDE1006, CS8981

/// <summary>The info button: the developer's web page.</summary>
public sealed class Info : Component
{
    public string url = "";

    public void OpenPage() => ExternalLinks.Open(World, url, "info");
}

/// <summary>The more button: the developer's page in the app store.</summary>
public sealed class More : Component
{
    public string url = "";

    public void Open() => ExternalLinks.Open(World, url, "more games");
}

/// <summary>The rate button: the game's page in the phone's app store.</summary>
public sealed class Rate : Component
{
    public string PlayStoreRateId = "";
    public string iOSRateID = "";

    public void Open()
    {
        var page = ExternalLinks.StorePage(PlayStoreRateId);
        if (page is null)
        {
            World.Log.Error($"refused to open the rate page: \"{ExternalLinks.Printable(PlayStoreRateId)}\" is not a store identifier");
            return;
        }
        ExternalLinks.Open(World, page, "rate");
    }
}

/// <summary>The quit button.</summary>
public sealed class Quit : Component
{
    public void quitToggle() => World.App.Quit();
}

/// <summary>A portal link of the web edition; nothing to open on the desktop.</summary>
public sealed class UrlLink : Component
{
    public void OpenLinkJSPlugin()
    {
    }
}

/// <summary>The portal's demo link of the web edition; nothing to open on the desktop.</summary>
public sealed class linkVantor : Component
{
    public void OpenLinkJSPlugin()
    {
    }
}

/// <summary>The portal's social-page link of the web edition; nothing to open on the desktop.</summary>
public sealed class linkVantorFacebook : Component
{
    public void OpenLinkJSPlugin()
    {
    }
}
