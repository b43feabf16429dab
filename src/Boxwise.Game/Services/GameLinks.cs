using System.Text.Json;
using System.Text.Json.Serialization;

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

    /// <summary>
    /// Reads a links file; a missing file gives the defaults, a bad one too, with a log line that says
    /// where it is wrong. A field left out keeps its default; one that is null or not a text refuses the file.
    /// </summary>
    public static GameLinks Load(string path, Boxwise.Platform.ILog log)
    {
        if (!File.Exists(path)) return Default;
        try
        {
            var links = JsonSerializer.Deserialize<GameLinks>(File.ReadAllText(path), Options);
            if (links is not null) return links;
            log.Error($"links file {path} is empty; using the built-in addresses");
        }
        catch (JsonException e)
        {
            log.Error($"links file {path} is refused at {Position(e)}: {e.Message}; using the built-in addresses");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            log.Error($"links file {path} could not be read ({e.Message}); using the built-in addresses");
        }
        return Default;
    }

    private static readonly JsonSerializerOptions Options = new()
    {
        PropertyNameCaseInsensitive = true,
        AllowTrailingCommas = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        Converters = { new TextOnly() },
    };

    private static string Position(JsonException e) =>
        e.LineNumber is long line ? $"{e.Path ?? "$"}, line {line + 1}, column {(e.BytePositionInLine ?? 0) + 1}" : e.Path ?? "$";

    // The serializer would take null for a text and leave the button without an address.
    private sealed class TextOnly : JsonConverter<string>
    {
        public override bool HandleNull => true;

        public override string Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) =>
            reader.TokenType == JsonTokenType.String
                ? reader.GetString()!
                : throw new JsonException($"an address is a text in double quotes, not {Describe(reader.TokenType)}");

        public override void Write(Utf8JsonWriter writer, string value, JsonSerializerOptions options) => writer.WriteStringValue(value);

        private static string Describe(JsonTokenType token) => token switch
        {
            JsonTokenType.Null => "null",
            JsonTokenType.True or JsonTokenType.False => "true or false",
            JsonTokenType.Number => "a number",
            JsonTokenType.StartArray => "a list",
            JsonTokenType.StartObject => "an object",
            _ => token.ToString(),
        };
    }
}
