/*
 * Checks how a folder of numbered level files becomes one ordered set. Most tests fill a temporary
 * folder and load it through LevelLibrary; the others point at an absent folder or at the default
 * one. Load is all or nothing: it throws a LevelLoadException that carries the collected faults.
 * TryLoad returns the levels that parsed, together with the faults.
 */
namespace Boxwise.Game.Tests.Levels;

public class LibraryTests
{
    private const string Broken = """
        {
          "blocks": [ { "id": "a", "position": [0, 0, 0], "arrows": "+q" } ],
          "solution": ["a -x"],
        }
        """;

    [Fact]
    public void Levels_load_in_number_order_not_name_order()
    {
        using var dir = new TempLevels();
        // Text order would put 10.json straight after 1.json, so going up to ten tells number
        // order from name order.
        foreach (var n in new[] { 10, 2, 1, 3, 4, 5, 6, 7, 8, 9 }) dir.Write($"{n}.json", TempLevels.TwoBlocks);
        var levels = LevelLibrary.Load(dir.Directory);
        Assert.Equal(Enumerable.Range(1, 10), levels.Levels.Select(l => l.Number));
        Assert.Equal(Enumerable.Range(1, 10).Select(n => n.ToString()), levels.Scenes.Select(s => s.Name));
        Assert.EndsWith("10.json", levels.Levels[^1].SourcePath);
        Assert.Equal(new[] { "b -z", "a +y" }, levels.Levels[0].Solution.Select(t => t.Text));
    }

    // Faults of the set, each refusing the whole set with the file or folder it concerns.
    public static TheoryData<string[], string> BrokenSets() => new()
    {
        { new[] { "1.json", "2.json", "4.json", "5.json" }, "levels must be numbered 1 to N without gaps: level 3 is missing" },
        { new[] { "2.json", "3.json" }, "levels must be numbered 1 to N without gaps: level 1 is missing" },
        { new[] { "1.json", "5.json" }, "levels must be numbered 1 to N without gaps: levels 2 to 4 are missing" },
        { new[] { "1.json", "01.json" }, "duplicate level number 1" },
        { new[] { "1.json", "two.json" }, "a level file is named by its level number, 1 or more (1.json, 2.json, ...)" },
        { new[] { "0.json", "1.json" }, "a level file is named by its level number, 1 or more (1.json, 2.json, ...)" },
        { Array.Empty<string>(), "no level files (1.json, 2.json, ...)" },
    };

    /// <summary>
    /// The files hold the same valid level, so only their names can be at fault. 1.json with
    /// 01.json is a duplicate because both names read as 1, while 1.json with 5.json reports the
    /// whole gap, 2 to 4, in one message.
    /// </summary>
    [Theory]
    [MemberData(nameof(BrokenSets))]
    public void A_faulty_set_of_files_is_refused_whole(string[] files, string expected)
    {
        using var dir = new TempLevels();
        foreach (var f in files) dir.Write(f, TempLevels.TwoBlocks);
        var e = Assert.Throws<LevelLoadException>(() => LevelLibrary.Load(dir.Directory));
        Assert.Contains(e.Errors, err => err.Message.StartsWith(expected, StringComparison.Ordinal));
    }

    [Fact]
    public void Every_fault_of_every_file_is_reported_together_and_nothing_is_loaded()
    {
        using var dir = new TempLevels();
        dir.Write("1.json", TempLevels.TwoBlocks);
        var second = dir.Write("2.json", Broken);
        var third = dir.Write("3.json", "{ \"blocks\": ");
        dir.Write("3.txt", "notes are not levels");

        var e = Assert.Throws<LevelLoadException>(() => LevelLibrary.Load(dir.Directory));
        // One fault for each bad file, in level order; 3.txt adds none, since its extension keeps
        // it out of the set.
        Assert.Equal(2, e.Errors.Count);
        Assert.Equal($"{second}:2:61: \"arrows\" direction \"+q\" is not one of +x -x +y -y +z -z", e.Errors[0].ToString());
        Assert.StartsWith($"{third}:1:", e.Errors[1].ToString());
        Assert.Contains(": bad JSON: ", e.Errors[1].ToString());
        Assert.Contains(second, e.Message);

        // The tolerant read gives what did load, for a checker that wants to go on.
        var (levels, errors) = LevelLibrary.TryLoad(dir.Directory);
        Assert.Equal(2, errors.Count);
        Assert.Equal(new[] { 1 }, levels.Levels.Select(l => l.Number));
    }

    [Fact]
    public void A_missing_folder_is_a_refusal_not_a_crash()
    {
        var e = Assert.Throws<LevelLoadException>(() => LevelLibrary.Load(Path.Combine(Path.GetTempPath(), "no-such-boxwise-levels")));
        Assert.Contains("no such directory", e.Message);
    }

    [Fact]
    public void The_default_folder_is_content_levels_beside_the_program()
    {
        Assert.Equal(Path.Combine(AppContext.BaseDirectory, "content", "levels"), LevelLibrary.DefaultDirectory);
        // Holds only if the build puts the shipped levels beside the test program.
        Assert.True(File.Exists(Path.Combine(LevelLibrary.DefaultDirectory, "1.json")));
    }
}
