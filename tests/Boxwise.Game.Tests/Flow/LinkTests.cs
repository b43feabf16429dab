/*
 * Checks which addresses the game agrees to open, how the store page is built, and how the links
 * file is read. The plain rules are tested directly on ExternalLinks and GameLinks. The other
 * tests pass a GameLinks to a FlowGame, click the menu's buttons and compare the addresses
 * recorded by the host's app and the errors in its log.
 */
using Boxwise.Platform;

namespace Boxwise.Game.Tests.Flow;

public class LinkTests
{
    /// <summary>
    /// An allowed address starts with a lower-case http, https or market scheme and "://", and has
    /// something after it. Spaces, quotes and line breaks are refused anywhere in it, so a good
    /// beginning does not save a bad ending.
    /// </summary>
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

    /// <summary>
    /// The id goes into the query of the page's address, where "x&amp;q=1" would add a second
    /// parameter. An id that is not a plain package name gives null instead of a partly built
    /// address.
    /// </summary>
    [Theory]
    [InlineData("example.boxwise", "https://play.google.com/store/apps/details?id=example.boxwise")]
    [InlineData("com.example.game_2", "https://play.google.com/store/apps/details?id=com.example.game_2")]
    [InlineData("x&q=1", null)]
    [InlineData("a b", null)]
    [InlineData("", null)]
    public void The_rate_page_is_the_store_page_of_a_plain_package_name(string id, string? page) =>
        Assert.Equal(page, ExternalLinks.StorePage(id));

    [Fact]
    public void Info_more_and_rate_open_their_configured_addresses()
    {
        using var dir = new TempDir();
        var links = new GameLinks { InfoUrl = "https://info.boxwise.org/", MoreUrl = "market://dev?id=42", PlayStoreRateId = "example.game" };
        using var game = new FlowGame(dir, links: links);
        game.Settle();
        // The link buttons sit in the menu, so it has to be opened first.
        game.Click("Menu Toggle");
        game.Click("Info");
        game.Click("More");
        game.Click("Rate");
        // Info and More open their addresses as configured, while Rate builds a store page from
        // the id. The list is in click order.
        Assert.Equal(new[] { "https://info.boxwise.org/", "market://dev?id=42", "https://play.google.com/store/apps/details?id=example.game" }, game.Host.App.OpenedUrls);
    }

    [Fact]
    public void A_configured_address_that_is_not_a_web_or_store_address_is_refused_and_logged()
    {
        using var dir = new TempDir();
        // Three different reasons to refuse: a command with no scheme, a scheme that is not
        // allowed, and an id with a character no package name has.
        var links = new GameLinks { InfoUrl = "sh -c 'touch /tmp/x'", MoreUrl = "file:///home", PlayStoreRateId = "a;b" };
        using var game = new FlowGame(dir, links: links);
        game.Settle();
        game.Click("Menu Toggle");
        game.Click("Info");
        game.Click("More");
        game.Click("Rate");
        Assert.Empty(game.Host.App.OpenedUrls);
        // One error for each click, so no refusal passes silently.
        Assert.Equal(3, game.Host.Log.Errors.Count(e => e.StartsWith("refused to open", StringComparison.Ordinal)));
        // The message quotes the refused address, so the bad setting can be found from the log.
        Assert.Contains(game.Host.Log.Errors, e => e.Contains("sh -c 'touch /tmp/x'", StringComparison.Ordinal));
    }

    [Fact]
    public void The_links_file_is_read_when_present_and_the_defaults_stand_in_otherwise()
    {
        using var dir = new TempDir();
        var log = new MemoryLog();
        var path = Path.Combine(dir.Path, GameLinks.FileName);
        // The file does not exist yet. That gives the shared default object itself and is not an
        // error, as the single log entry at the end confirms.
        Assert.Same(GameLinks.Default, GameLinks.Load(path, log));
        // The comment and the trailing comma are there on purpose: the reader must accept both.
        File.WriteAllText(path, "{ \"infoUrl\": \"https://mine.example/\", // ours\n \"playStoreRateId\": \"my.game\", }");
        var links = GameLinks.Load(path, log);
        Assert.Equal("https://mine.example/", links.InfoUrl);
        Assert.Equal("my.game", links.PlayStoreRateId);
        // A field missing from the file keeps its default, unlike one with a wrong type, which
        // rejects the whole file.
        Assert.Equal(GameLinks.Default.MoreUrl, links.MoreUrl);
        File.WriteAllText(path, "{ \"infoUrl\": 3 }");
        Assert.Same(GameLinks.Default, GameLinks.Load(path, log));
        // One error over three loads: only the wrongly typed file logged one.
        Assert.Single(log.Errors);
    }

    [Theory]
    [InlineData("{ \"infoUrl\": null }", "infoUrl", 1)]
    [InlineData("{\n  \"moreUrl\": \"https://m.example/\",\n  \"privacyPolicyUrl\": null\n}", "privacyPolicyUrl", 3)]
    [InlineData("{ \"customerServiceUrl\": [\"https://x.example/\"] }", "customerServiceUrl", 1)]
    [InlineData("{ \"playStoreRateId\": true }", "playStoreRateId", 1)]
    [InlineData("{\n\n \"iosRateId\": {} }", "iosRateId", 3)]
    [InlineData("[]", "$", 1)]
    public void A_links_file_with_a_null_or_wrongly_typed_field_is_refused_with_its_position_and_no_click_fails(string json, string field, int line)
    {
        using var dir = new TempDir();
        var log = new MemoryLog();
        var path = Path.Combine(dir.Path, GameLinks.FileName);
        File.WriteAllText(path, json);
        var links = GameLinks.Load(path, log);
        // One bad field drops the whole file, even where another field is good, such as moreUrl in
        // the second case.
        Assert.Same(GameLinks.Default, links);
        var error = Assert.Single(log.Errors);
        Assert.Contains(field, error);
        Assert.Contains($"line {line}", error);

        using var game = new FlowGame(dir, links: links);
        game.Settle();
        game.Manager.TurnMenu(true);
        game.Host.Step();
        // The customer-service button goes when the ad service has no contact, as the recording one has not.
        // Placeholder addresses are left out of the menu; every link that is shown opens its address.
        int shown = 0;
        foreach (var button in new[] { "Info", "More", "Rate", "Privacy Policy", "Customer Service" })
        {
            // A button left out of the menu is skipped and not counted, so the total below matches
            // only what could be clicked.
            if (game.FindAny(button) is null) continue;
            game.Click(button);
            shown++;
        }
        // Without this, a menu showing no links at all would pass with zero clicks and zero
        // addresses.
        Assert.True(shown > 0);
        Assert.Equal(shown, game.Host.App.OpenedUrls.Count);
        // This is the game's own log, apart from the one given to the loader, so it shows only
        // errors from the running game.
        Assert.Empty(game.Host.Log.Errors);
    }

    [Fact]
    public void The_portal_links_do_nothing_on_the_desktop()
    {
        using var dir = new TempDir();
        using var game = new FlowGame(dir);
        // Open is called directly on the links, without going through a click.
        game.Ui("Splash").GetComponent<PortalDemoLink>()!.Open();
        new PortalLink().Open();
        new PortalSocialLink().Open();
        Assert.Empty(game.Host.App.OpenedUrls);
        Assert.Empty(game.Host.Log.Errors);
    }
}
