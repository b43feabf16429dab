using System.Text;
using System.Text.RegularExpressions;
using Boxwise.Platform;

namespace Boxwise.Game.Services;

/// <summary>
/// The one door to the system's address opener. Only web (http, https) and store (market) addresses
/// pass; anything else is refused and logged, so no configured text can become a command or a file.
/// </summary>
public static partial class ExternalLinks
{
    private const int MaxLength = 2048;

    [GeneratedRegex(@"^market://[a-z]+(\?[A-Za-z0-9._~:=&%+\-]*)?$")]
    private static partial Regex MarketAddress();

    [GeneratedRegex(@"^[A-Za-z0-9_]+(\.[A-Za-z0-9_]+)*$")]
    private static partial Regex StoreId();

    public static bool IsAllowed(string? address)
    {
        if (string.IsNullOrEmpty(address) || address.Length > MaxLength) return false;
        foreach (char c in address)
            if (char.IsControl(c) || char.IsWhiteSpace(c) || c is '"' or '\'' or '`' or '\\' or '<' or '>')
                return false;
        if (address.StartsWith("market:", StringComparison.Ordinal)) return MarketAddress().IsMatch(address);
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri)) return false;
        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps) return false;
        // The scheme must be written as it is checked: "HTTP://" is fine for Uri, odd for a launcher.
        if (!address.StartsWith(uri.Scheme + "://", StringComparison.Ordinal)) return false;
        return uri.Host.Length > 0;
    }

    public const string StorePagePrefix = "https://play.google.com/store/apps/details?id=";

    /// <summary>
    /// The store's web page of a game, or null when the identifier is not a plain package name. The
    /// desktop has no store app to take a market address, so the same page goes to the browser.
    /// </summary>
    public static string? StorePage(string? id) =>
        string.IsNullOrEmpty(id) || id.Length > 256 || !StoreId().IsMatch(id) ? null : StorePagePrefix + id;

    /// <summary>An address under the reserved ".example" domain: a stand-in nobody has filled in yet.</summary>
    public static bool IsPlaceholder(string? address)
    {
        if (string.IsNullOrEmpty(address) || !Uri.TryCreate(address, UriKind.Absolute, out var uri)) return false;
        var host = uri.Host.TrimEnd('.');
        return host.Equals("example", StringComparison.OrdinalIgnoreCase)
            || host.EndsWith(".example", StringComparison.OrdinalIgnoreCase);
    }

    /// <summary>What the player reads when a link does not open.</summary>
    public static string FailureNotice(string what) => $"The {what} page could not be opened";

    /// <summary>Opens the address when it is allowed; says in the log why not otherwise.</summary>
    public static bool Open(World world, string? address, string what)
    {
        if (string.IsNullOrEmpty(address))
        {
            world.Log.Info($"no {what} address is set");
            return false;
        }
        if (!IsAllowed(address))
        {
            world.Log.Error($"refused to open the {what} address \"{Printable(address)}\": only http, https and market addresses are opened");
            Tell(world, what);
            return false;
        }
        if (world.App.OpenUrl(address)) return true;
        Tell(world, what);
        return false;
    }

    // The log is not where a player looks; say it on screen too.
    private static void Tell(World world, string what) => world.FindObjectOfType<ScreenNotice>()?.Show(FailureNotice(what));

    /// <summary>Outside text made safe for one log line: control characters escaped, length capped.</summary>
    public static string Printable(string text, int max = 200)
    {
        var sb = new StringBuilder(Math.Min(text.Length, max) + 8);
        foreach (char c in text)
        {
            if (sb.Length >= max)
            {
                sb.Append('…');
                break;
            }
            if (char.IsControl(c)) sb.Append("\\u").Append(((int)c).ToString("x4"));
            else sb.Append(c);
        }
        return sb.ToString();
    }
}
