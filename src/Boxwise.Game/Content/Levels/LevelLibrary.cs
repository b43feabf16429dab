using System.Globalization;
using Boxwise.Platform;

namespace Boxwise.Game.Content.Levels;

/// <summary>Every level of the game, in number order: level 1 is build position 1, right after the start scene.</summary>
public sealed class LoadedLevels
{
    public LoadedLevels(IReadOnlyList<LoadedLevel> levels) => Levels = levels;

    public IReadOnlyList<LoadedLevel> Levels { get; }

    public int Count => Levels.Count;

    /// <summary>The level scenes "1" … "N", in build order.</summary>
    public IEnumerable<SceneDefinition> Scenes => Levels.Select(l => l.Builder.ToScene());
}

/// <summary>Finds and reads the level files of a directory: "1.json" … "N.json", numbered without gaps.</summary>
public static class LevelLibrary
{
    /// <summary>content/levels next to the executable (the build copies the content folder there).</summary>
    public static string DefaultDirectory => Path.Combine(AppContext.BaseDirectory, "content", "levels");

    /// <summary>Every level, or a refusal listing every fault of every file. The game starts with all or none.</summary>
    public static LoadedLevels Load(string levelsDirectory)
    {
        var (levels, errors) = TryLoad(levelsDirectory);
        if (errors.Count > 0) throw new LevelLoadException(errors);
        return levels;
    }

    /// <summary>The files that load, and the faults of those that do not (a faulty set is still refused whole by <see cref="Load"/>).</summary>
    public static (LoadedLevels Levels, List<LevelError> Errors) TryLoad(string levelsDirectory)
    {
        var errors = new List<LevelError>();
        if (!Directory.Exists(levelsDirectory))
        {
            errors.Add(new LevelError(levelsDirectory, 0, 0, "no such directory; the level files go in content/levels"));
            return (new LoadedLevels(Array.Empty<LoadedLevel>()), errors);
        }

        var byNumber = new SortedDictionary<int, string>();
        var files = Directory.GetFiles(levelsDirectory, "*.json").OrderBy(f => f, StringComparer.Ordinal);
        foreach (var file in files)
        {
            var path = Path.Combine(levelsDirectory, Path.GetFileName(file));
            var stem = Path.GetFileNameWithoutExtension(file);
            if (stem.Length == 0 || stem.Length > 6 || !stem.All(char.IsAsciiDigit)
                || !int.TryParse(stem, NumberStyles.None, CultureInfo.InvariantCulture, out int number) || number < 1)
            {
                errors.Add(new LevelError(path, 0, 0, "a level file is named by its level number, 1 or more (1.json, 2.json, ...)"));
                continue;
            }
            if (byNumber.TryGetValue(number, out var first))
            {
                errors.Add(new LevelError(path, 0, 0, $"duplicate level number {number}: {first} is level {number} too"));
                continue;
            }
            byNumber[number] = path;
        }

        int expected = 1;
        foreach (var number in byNumber.Keys)
        {
            if (number != expected)
            {
                var missing = expected == number - 1 ? $"level {expected} is missing" : $"levels {expected} to {number - 1} are missing";
                errors.Add(new LevelError(levelsDirectory, 0, 0, $"levels must be numbered 1 to N without gaps: {missing}"));
                break;
            }
            expected++;
        }
        if (byNumber.Count == 0 && errors.Count == 0)
            errors.Add(new LevelError(levelsDirectory, 0, 0, "no level files (1.json, 2.json, ...)"));

        var levels = new List<LoadedLevel>();
        foreach (var (number, path) in byNumber)
        {
            try
            {
                levels.Add(LevelFile.Load(path, number));
            }
            catch (LevelLoadException e)
            {
                errors.AddRange(e.Errors);
            }
        }
        return (new LoadedLevels(levels), errors);
    }
}
