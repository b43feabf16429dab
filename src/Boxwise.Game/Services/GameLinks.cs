using System.Text.Json;

namespace Boxwise.Game.Services;

/// <summary>
/// The addresses the menu and the publisher stand-in open. They are settings of the build, not of
/// the player; the defaults sit under the reserved ".example" domain until a packager sets real ones.
/// </summary>
public sealed record GameLinks
{
    public const string FileName = "links.json";

    /// <summary>The developer's web page (the info button).</summary>
    public string InfoUrl { get; init; } = "https://boxwise.example/";

    /// <summary>The developer's page in an app store (the more button).</summary>
    public string MoreUrl { get; init; } = "https://boxwise.example/games";

    /// <summary>The game's identifier in the phone's app store (the rate button).</summary>
    public string PlayStoreRateId { get; init; } = "example.boxwise";

    public string IosRateId { get; init; } = "";

    public string PrivacyPolicyUrl { get; init; } = "https://boxwise.example/privacy";

    /// <summary>Where the customer-service button leads; empty removes the button.</summary>
    public string CustomerServiceUrl { get; init; } = "https://boxwise.example/support";

    public static GameLinks Default { get; } = new();

    /// <summary>Reads a links file; a missing file gives the defaults, a bad one too, with a log line.</summary>
    public static GameLinks Load(string path, Boxwise.Platform.ILog log)
    {
        if (!File.Exists(path)) return Default;
        try
        {
            var links = JsonSerializer.Deserialize<GameLinks>(File.ReadAllText(path), new JsonSerializerOptions
            {
                PropertyNameCaseInsensitive = true,
                AllowTrailingCommas = true,
                ReadCommentHandling = JsonCommentHandling.Skip,
            });
            if (links is not null) return links;
            log.Error($"links file {path} is empty; using the built-in addresses");
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            log.Error($"links file {path} could not be read ({e.Message}); using the built-in addresses");
        }
        return Default;
    }
}
