using Boxwise.Platform;

namespace Boxwise.Game.Tests.Flow;

public class LinkTests
{
    [Theory]
    [InlineData("https://boxwise.example/", true)]
    [InlineData("http://boxwise.example/page?x=1&y=2", true)]
    [InlineData("market://details?id=example.boxwise", true)]
    [InlineData("market://search?q=pub:Example", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("xdg-open https://a.example", false)]
    [InlineData("https://a.example/; rm -rf ~", false)]
    [InlineData("https://a.example/\"$(reboot)\"", false)]
    [InlineData("https://a.example/\nsecond line", false)]
    [InlineData("--help", false)]
    [InlineData("/usr/bin/firefox", false)]
    [InlineData("https://", false)]
    [InlineData("HTTPS://a.example", false)]
    [InlineData("market://details?id=x y", false)]
    [InlineData("market:details", false)]
    [InlineData("", false)]
    public void Only_web_and_store_addresses_are_allowed(string address, bool allowed) =>
        Assert.Equal(allowed, ExternalLinks.IsAllowed(address));

    [Theory]
    [InlineData("example.boxwise", "market://details?id=example.boxwise")]
    [InlineData("com.example.game_2", "market://details?id=com.example.game_2")]
    [InlineData("x&q=1", null)]
    [InlineData("a b", null)]
    [InlineData("", null)]
    public void The_rate_page_is_the_store_page_of_a_plain_package_name(string id, string? page) =>
        Assert.Equal(page, ExternalLinks.StorePage(id));

    [Fact]
    public void Info_more_and_rate_open_their_configured_addresses()
    {
        using var dir = new TempDir();
        var links = new GameLinks { InfoUrl = "https://info.example/", MoreUrl = "market://dev?id=42", PlayStoreRateId = "example.game" };
        using var game = new FlowGame(dir, links: links);
        game.Settle();
        game.Click("Menu Toggle");
        game.Click("Info");
        game.Click("More");
        game.Click("Rate");
        Assert.Equal(new[] { "https://info.example/", "market://dev?id=42", "market://details?id=example.game" }, game.Host.App.OpenedUrls);
    }

    [Fact]
    public void A_configured_address_that_is_not_a_web_or_store_address_is_refused_and_logged()
    {
        using var dir = new TempDir();
        var links = new GameLinks { InfoUrl = "sh -c 'touch /tmp/x'", MoreUrl = "file:///home", PlayStoreRateId = "a;b" };
        using var game = new FlowGame(dir, links: links);
        game.Settle();
        game.Click("Menu Toggle");
        game.Click("Info");
        game.Click("More");
        game.Click("Rate");
        Assert.Empty(game.Host.App.OpenedUrls);
        Assert.Equal(3, game.Host.Log.Errors.Count(e => e.StartsWith("refused to open", StringComparison.Ordinal)));
        Assert.Contains(game.Host.Log.Errors, e => e.Contains("sh -c 'touch /tmp/x'", StringComparison.Ordinal));
    }

    [Fact]
    public void The_links_file_is_read_when_present_and_the_defaults_stand_in_otherwise()
    {
        using var dir = new TempDir();
        var log = new MemoryLog();
        var path = Path.Combine(dir.Path, GameLinks.FileName);
        Assert.Same(GameLinks.Default, GameLinks.Load(path, log));
        File.WriteAllText(path, "{ \"infoUrl\": \"https://mine.example/\", // ours\n \"playStoreRateId\": \"my.game\", }");
        var links = GameLinks.Load(path, log);
        Assert.Equal("https://mine.example/", links.InfoUrl);
        Assert.Equal("my.game", links.PlayStoreRateId);
        Assert.Equal(GameLinks.Default.MoreUrl, links.MoreUrl);
        File.WriteAllText(path, "{ \"infoUrl\": 3 }");
        Assert.Same(GameLinks.Default, GameLinks.Load(path, log));
        Assert.Single(log.Errors);
    }

    [Fact]
    public void The_portal_links_do_nothing_on_the_desktop()
    {
        using var dir = new TempDir();
        using var game = new FlowGame(dir);
        game.Ui("Splash").GetComponent<PortalDemoLink>()!.Open();
        new PortalLink().Open();
        new PortalSocialLink().Open();
        Assert.Empty(game.Host.App.OpenedUrls);
        Assert.Empty(game.Host.Log.Errors);
    }
}
