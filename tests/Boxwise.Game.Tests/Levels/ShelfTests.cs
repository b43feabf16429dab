using Boxwise.Platform;

namespace Boxwise.Game.Tests.Levels;

public class ShelfTests
{
    [Fact]
    public void Opening_counts_the_files_by_name_and_reads_a_level_only_when_it_is_wanted()
    {
        using var dir = new TempLevels();
        foreach (var n in new[] { 1, 2, 3 }) dir.Write($"{n}.json", TempLevels.TwoBlocks);
        var shelf = LevelLibrary.Open(dir.Directory);
        Assert.Equal(3, shelf.Count);
        Assert.Equal(new[] { "1", "2", "3" }, shelf.Scenes.Select(s => s.Name));
        Assert.Equal(3, shelf.Builders.Count);

        // Nothing was read at opening: a file changed afterwards is read as it is now.
        var broken = dir.Write("3.json", "{ \"blocks\": ");
        File.Delete(Path.Combine(dir.Directory, "2.json"));
        using var host = new HeadlessHost(GameBuild.Create(shelf.Scenes), GameBuild.RegisterAssets);
        host.Start(0);
        host.World.LoadScene("1");
        host.Step();
        Assert.NotNull(host.World.Find("a")?.GetComponent<CubeManager>());
        Assert.False(shelf.HasFaults);

        // The rest: every fault of every file, in level order, as the whole read would give them.
        var errors = shelf.ReadAll();
        Assert.True(shelf.HasFaults);
        Assert.Equal(LevelLibrary.TryLoad(dir.Directory).Errors.Select(e => e.Message).Skip(1), errors.Skip(1).Select(e => e.Message));
        Assert.Contains("cannot be read", errors[0].Message);
        Assert.StartsWith(broken, errors[1].ToString());
        Assert.Throws<LevelLoadException>(() => shelf.Level(3));
        Assert.Equal("a", shelf.Level(1).Builder.Blocks[0].Name);
        // The par solver's view: the same boards, and none for a refused file.
        Assert.Same(shelf.Level(1).Builder, shelf.Builders[0]);
        Assert.Empty(shelf.Builders[2].Blocks);

        // A faulty level's scene builds nothing rather than failing the load.
        host.World.LoadScene("3");
        host.Step();
        Assert.Null(host.World.Find("a"));
    }

    [Fact]
    public async Task A_level_wanted_on_two_threads_at_once_is_read_once()
    {
        using var dir = new TempLevels();
        for (int n = 1; n <= 8; n++) dir.Write($"{n}.json", TempLevels.TwoBlocks);
        var shelf = LevelLibrary.Open(dir.Directory);
        var background = Task.Run(shelf.ReadAll);
        var mine = Enumerable.Range(1, 8).Reverse().Select(shelf.Level).ToList();
        Assert.Empty(await background);
        for (int n = 1; n <= 8; n++) Assert.Same(mine[8 - n], shelf.Level(n));
    }

    [Theory]
    [InlineData("1.json", "3.json")]
    [InlineData("1.json", "01.json")]
    [InlineData("x.json")]
    public void The_names_of_a_faulty_set_refuse_it_at_opening_as_the_whole_read_does(params string[] files)
    {
        using var dir = new TempLevels();
        foreach (var f in files) dir.Write(f, TempLevels.TwoBlocks);
        var e = Assert.Throws<LevelLoadException>(() => LevelLibrary.Open(dir.Directory));
        Assert.Equal(Assert.Throws<LevelLoadException>(() => LevelLibrary.Load(dir.Directory)).Message, e.Message);
    }
}
