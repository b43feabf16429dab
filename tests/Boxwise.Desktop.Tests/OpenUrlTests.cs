/*
 * Checks which addresses SafeUrl accepts, then that DesktopApplication.OpenUrl keeps to the same
 * rule, and last how the request to quit is recorded. What was passed on is read from Opened, and
 * what was refused from the errors in the MemoryLog.
 */
using Boxwise.Platform;

namespace Boxwise.Desktop.Tests;

/// <summary>Only plain web addresses reach the system browser, whole and as one argument.</summary>
public sealed class OpenUrlTests
{
    [Theory]
    [InlineData("https://example.com/boxwise", true)]
    [InlineData("http://example.com/a?b=c&d=e#f", true)]
    [InlineData("HTTPS://EXAMPLE.COM/", true)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("ftp://example.com/", false)]
    [InlineData("mailto:someone@example.com", false)]
    [InlineData("example.com", false)]
    [InlineData("/relative/path", false)]
    [InlineData("--help", false)]
    [InlineData("http://", false)]
    [InlineData("https://example.com/ spaced", false)]
    [InlineData("https://example.com/\nsecond line", false)]
    [InlineData("https://example.com/a;b|c`d`$(e)", true)]
    [InlineData("", false)]
    public void Only_http_and_https_addresses_pass(string url, bool accepted)
    {
        Assert.Equal(accepted, SafeUrl.TryParse(url, out _));
    }

    [Fact]
    public void A_refused_address_is_logged_not_opened_and_an_accepted_one_goes_over_normalised()
    {
        var log = new MemoryLog();
        // With LaunchBrowser off the test starts no browser, yet Opened still lists the accepted
        // address.
        var app = new DesktopApplication(log) { LaunchBrowser = false };
        app.OpenUrl("javascript:alert(1)");
        app.OpenUrl("HTTPS://Example.com/a b");
        app.OpenUrl("https://Example.com/store?id=1");
        // The host comes out in lower case, with path and query kept. The two logged errors belong
        // to the script address and the one with a space.
        Assert.Equal(new[] { "https://example.com/store?id=1" }, app.Opened);
        Assert.Equal(2, log.Errors.Count);
    }

    [Fact]
    public void Quit_ends_the_loop_and_page_script_does_nothing()
    {
        var app = new DesktopApplication(new MemoryLog());
        // The script runs before Quit, so the flag still being false shows that a page's close
        // call does not end the game.
        app.EvaluatePageScript("window.close()");
        Assert.False(app.QuitRequested);
        app.Quit();
        Assert.True(app.QuitRequested);
    }
}
