/*
 * Gives BoxwiseGame.Load a levels folder and a built-in set, and checks which of them supplies the
 * levels and which faults stop the start. Load returns null when it refuses, with the reason in
 * the writer it was given. The folder is a temporary one or a path that should not exist; the set
 * is the shipped one or one made by InMemory.
 */
using System.Text;

namespace Boxwise.Desktop.Tests;

/// <summary>Where the game's levels come from: a folder beside the program, else the set built into it.</summary>
public sealed class PackagedLevelsTests
{
    private static string Level1 => File.ReadAllText(Path.Combine(LevelLibrary.DefaultDirectory, "1.json"));

    /// <summary>
    /// The dictionary's keys are the file names of the set. Each opening makes a new stream from
    /// the text, so a file can be read more than once, and an unknown name gives null.
    /// </summary>
    private static EmbeddedLevels InMemory(Dictionary<string, string> files) =>
        new(files.Keys, name => files.TryGetValue(name, out var text) ? new MemoryStream(Encoding.UTF8.GetBytes(text)) : null);

    [Fact]
    public void The_program_carries_every_level_of_the_repository()
    {
        var fromFolder = LevelLibrary.Load(LevelLibrary.DefaultDirectory);
        var builtIn = EmbeddedLevels.Shipped.Load();
        // Without this, two empty sets would compare as equal and the test would pass.
        Assert.True(fromFolder.Count > 1);
        // Levels are compared in order by number, title and the counts of blocks and solution
        // steps, not by where the blocks lie.
        Assert.Equal(
            fromFolder.Levels.Select(l => (l.Number, l.Title, l.Builder.Blocks.Count, l.Solution.Count)),
            builtIn.Levels.Select(l => (l.Number, l.Title, l.Builder.Blocks.Count, l.Solution.Count)));
    }

    [Fact]
    public void A_folder_beside_the_program_replaces_the_built_in_levels()
    {
        var dir = Directory.CreateTempSubdirectory("boxwise-levels-").FullName;
        try
        {
            File.WriteAllText(Path.Combine(dir, "1.json"), Level1);
            var errors = new StringWriter();
            var game = BoxwiseGame.Load(errors, dir, EmbeddedLevels.Shipped);
            Assert.NotNull(game);
            Assert.Equal("", errors.ToString());
            // The start scene and the one level of the folder.
            Assert.Equal(2, game.Build.Count);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void Without_a_folder_the_built_in_levels_are_played()
    {
        var errors = new StringWriter();
        var game = BoxwiseGame.Load(errors, "/nonexistent/content/levels", EmbeddedLevels.Shipped);
        Assert.NotNull(game);
        // The start scene adds one to the number of levels.
        Assert.Equal(EmbeddedLevels.Shipped.Count + 1, game.Build.Count);
    }

    [Fact]
    public void A_build_with_no_levels_and_no_folder_refuses_to_start_and_says_where_they_go()
    {
        var errors = new StringWriter();
        Assert.Null(BoxwiseGame.Load(errors, "/nonexistent/content/levels", InMemory(new())));
        Assert.Contains("no levels", errors.ToString());
        Assert.Contains("/nonexistent/content/levels", errors.ToString());
    }

    /// <summary>
    /// Each entry is the number of a level file, and a trailing "!" asks for faulty content. The
    /// first case leaves a gap at 2; the second has both files, but the second one is bad.
    /// </summary>
    public static TheoryData<string[], string> FaultyBuilds => new()
    {
        { new[] { "1", "3" }, "level 2 is missing" },
        { new[] { "1", "2!" }, "(built in) content/levels/2.json:" },
    };

    [Theory]
    [MemberData(nameof(FaultyBuilds))]
    public void Faulty_built_in_levels_are_refused_with_their_source_named(string[] levels, string expected)
    {
        // "2!" becomes levels/2.json with a number where the blocks should be, while "1" becomes
        // levels/1.json with the repository's own text.
        var files = levels.ToDictionary(n => $"levels/{n.TrimEnd('!')}.json", n => n.EndsWith('!') ? "{ \"blocks\": 3 }" : Level1);
        var errors = new StringWriter();
        Assert.Null(BoxwiseGame.Load(errors, "/nonexistent/content/levels", InMemory(files)));
        Assert.Contains(expected, errors.ToString());
    }
}
