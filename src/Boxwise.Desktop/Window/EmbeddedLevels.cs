using System.Reflection;

namespace Boxwise.Desktop;

/// <summary>
/// The level files built into the program as resources "levels/1.json" … "levels/N.json", so a
/// published single file needs nothing beside it.
/// </summary>
public sealed class EmbeddedLevels
{
    public const string Prefix = "levels/";

    private readonly IReadOnlyCollection<string> _names;
    private readonly Func<string, Stream?> _open;

    public EmbeddedLevels(IEnumerable<string> resourceNames, Func<string, Stream?> open)
    {
        _names = resourceNames.Where(n => n.StartsWith(Prefix, StringComparison.Ordinal) && n.EndsWith(".json", StringComparison.Ordinal)).ToArray();
        _open = open;
    }

    public static EmbeddedLevels In(Assembly assembly) => new(assembly.GetManifestResourceNames(), assembly.GetManifestResourceStream);

    /// <summary>The levels this program was built with.</summary>
    public static EmbeddedLevels Shipped { get; } = In(typeof(EmbeddedLevels).Assembly);

    public int Count => _names.Count;

    /// <summary>Every level, or a refusal listing every fault, as for a folder of level files.</summary>
    public LoadedLevels Load()
    {
        var levels = new List<LoadedLevel>();
        var errors = new List<LevelError>();
        for (int number = 1; number <= _names.Count; number++)
        {
            var name = $"{Prefix}{number}.json";
            // Named like the file it was built from, so a refusal points at the source.
            var shownAs = $"(built in) content/{name}";
            using var stream = _open(name);
            if (stream is null)
            {
                errors.Add(new LevelError("(built in) content/levels", 0, 0, $"levels must be numbered 1 to N without gaps: level {number} is missing"));
                break;
            }
            using var copy = new MemoryStream();
            stream.CopyTo(copy);
            try
            {
                levels.Add(LevelFile.Parse(copy.ToArray(), shownAs, number));
            }
            catch (LevelLoadException e)
            {
                errors.AddRange(e.Errors);
            }
        }
        if (errors.Count > 0) throw new LevelLoadException(errors);
        return new LoadedLevels(levels);
    }
}
