/*
 * Checks the saving of progress at the level of single writes, odd values in the file, and the
 * notice shown when saving fails. SaveRecorder stands between the game and the real file store and
 * lists the keys of each write, which lets a test see whether the progress keys travel together.
 * The notice tests use a store that cannot write, or an in-memory one whose problem text is set by
 * hand, and then step time to see the notice come and go.
 */
using Boxwise.Platform;

namespace Boxwise.Game.Tests.Flow;

/// <summary>Passes everything to the real file and notes which keys each save carried.</summary>
public sealed class SaveRecorder : ISettingsStore
{
    private readonly ISettingsStore _inner;

    public SaveRecorder(ISettingsStore inner) => _inner = inner;

    /// <summary>
    /// One entry for each write call, in call order. A single SetInt gives an entry with one key,
    /// so progress saved piece by piece would show up here.
    /// </summary>
    public List<string[]> Saves { get; } = new();

    public bool HasKey(string key) => _inner.HasKey(key);
    public int GetInt(string key, int defaultValue = 0) => _inner.GetInt(key, defaultValue);

    public void SetInt(string key, int value)
    {
        // Noted before the call is passed on, so the entry exists even if the inner store throws.
        Saves.Add(new[] { key });
        _inner.SetInt(key, value);
    }

    public void SetInts(params ReadOnlySpan<(string Key, int Value)> values)
    {
        // A span cannot be stored in a list, so the keys are copied into an array first.
        var keys = new string[values.Length];
        for (int i = 0; i < values.Length; i++) keys[i] = values[i].Key;
        Saves.Add(keys);
        _inner.SetInts(values);
    }

    public void DeleteAll() => _inner.DeleteAll();
    public string? SaveProblem => _inner.SaveProblem;

    public event Action? SaveProblemChanged
    {
        // Handlers are attached to the inner store itself, so its events reach them without the
        // recorder raising anything.
        add => _inner.SaveProblemChanged += value;
        remove => _inner.SaveProblemChanged -= value;
    }
}

/// <summary>Progress as the level manager saves and reads it.</summary>
public class SavedProgressTests
{
    private static readonly string[] ProgressKeys = { "currentLevel", "reachedLevel", "howManyLevels" };

    [Fact]
    public void The_three_progress_keys_are_saved_together_in_one_replacement_every_time()
    {
        using var dir = new TempDir();
        // The inner store writes to the same folder that dir.Saved() reads, so the last check sees
        // the real file.
        var store = new SaveRecorder(new FileSettingsStore(dir.Path, new MemoryLog()));
        using var game = new FlowGame(dir, FlowGame.Levels(3), store: store);
        game.Settle();
        game.WinAndSettle();            // a win: current and reached go up
        game.Manager.TurnMenu(true);
        game.Host.Step();
        game.Click("Previous");         // back to level 1
        game.Settle();
        game.Click("Next");             // and on to 2 again
        game.Settle();

        // Any write that touches even one progress key is picked, and each must then hold exactly
        // the three. Both sides are sorted because the order of keys does not matter.
        var progressSaves = store.Saves.Where(keys => keys.Intersect(ProgressKeys).Any()).ToList();
        // Assert.All passes on an empty list, so the count is checked first: the start, the win,
        // Previous and Next.
        Assert.True(progressSaves.Count >= 4, $"only {progressSaves.Count} saves of progress");
        Assert.All(progressSaves, keys => Assert.Equal(ProgressKeys.Order(), keys.Order()));
        Assert.Equal(new Dictionary<string, int> { ["currentLevel"] = 2, ["reachedLevel"] = 2, ["howManyLevels"] = 3 },
            dir.Saved().Where(p => ProgressKeys.Contains(p.Key)).ToDictionary());
    }

    /// <summary>
    /// With four levels, current is held to 1..4 and reached to 1..5, where 5 means completed. So 9
    /// and 9 become 4 and 5, and a missing reached level reads as 1. Numbers too big for an int
    /// must land on the near end of the range too, and not wrap round.
    /// </summary>
    [Theory]
    [InlineData("\"currentLevel\": -5, \"reachedLevel\": 3", 1, 3)]
    [InlineData("\"currentLevel\": 0, \"reachedLevel\": 0", 1, 1)]
    [InlineData("\"currentLevel\": 2", 2, 1)]                              // reached missing
    [InlineData("\"currentLevel\": 9, \"reachedLevel\": 9", 4, 5)]         // past the last level
    [InlineData("\"currentLevel\": 1000000000000, \"reachedLevel\": 1000000000000", 4, 5)]
    [InlineData("\"currentLevel\": 3, \"reachedLevel\": -1000000000000", 3, 1)]
    public void Out_of_range_saved_values_are_read_as_the_nearest_sound_one(string saved, int current, int reached)
    {
        using var dir = new TempDir();
        File.WriteAllText(Path.Combine(dir.Path, FileSettingsStore.FileName), "{ " + saved + " }");
        using var game = new FlowGame(dir, levels: 4);
        game.Settle();
        Assert.Equal((current, reached), (game.Manager.CurrentLevel, game.Manager.ReachedLevel));
        Assert.Equal(current.ToString(), game.LevelOnScreen);
        var file = dir.Saved();
        // The corrected pair is also written back to the file.
        Assert.Equal((current, reached), (file["currentLevel"], file["reachedLevel"]));
        Assert.Equal(reached == 5, game.Manager.IsGameFinished());
    }
}

/// <summary>A save that fails is told to the player once, on screen, and the game goes on.</summary>
public class SaveProblemNoticeTests
{
    private static SaveProblemNotice Notice(FlowGame game) => game.Ui("Save Problem").GetComponent<SaveProblemNotice>()!;

    private static string[] ShownLines(FlowGame game) =>
        game.Ui("Save Notice").GetComponentsInChildren<Text>().Select(t => t.Value).ToArray();

    private static bool Shown(FlowGame game) => game.Ui("Save Notice").ActiveInHierarchy;

    [Fact]
    public void A_folder_that_is_a_file_is_told_once_at_start_and_the_game_plays_on()
    {
        using var dir = new TempDir();
        // The store is given a path that is already a file, so it cannot create its folder there
        // and saving fails from the start.
        var notAFolder = Path.Combine(dir.Path, "data");
        File.WriteAllText(notAFolder, "not a folder");
        var store = new FileSettingsStore(notAFolder, new MemoryLog());
        using var game = new FlowGame(dir, FlowGame.Levels(3), store: store);
        Assert.NotNull(store.SaveProblem);
        game.Host.Step();
        Assert.True(Shown(game), "the player was not told");
        Assert.Equal(store.SaveProblem, Notice(game).Message);
        var lines = ShownLines(game);
        Assert.InRange(lines.Length, 2, 3);
        // The message is broken into lines of at most 62 characters, and the first line must be
        // the beginning of the store's own text.
        Assert.All(lines, line => Assert.InRange(line.Length, 1, 62));
        Assert.StartsWith(lines[0], store.SaveProblem);

        game.Settle();
        game.WinAndSettle(); // the next save fails too: nothing new to tell
        Assert.Equal("2", game.LevelOnScreen);
        game.Host.StepSeconds(10);
        Assert.False(Shown(game), "the notice never went");
        // Another failing save after the notice has gone must not bring it back.
        game.WinAndSettle();
        Assert.False(Shown(game));
        Assert.Equal("3", game.LevelOnScreen);
    }

    [Fact]
    public void A_problem_that_starts_during_play_is_told_once_and_only_once()
    {
        using var dir = new TempDir();
        var store = new MemorySettingsStore();
        using var game = new FlowGame(dir, FlowGame.Levels(3), store: store);
        game.Settle();
        Assert.False(Shown(game));

        store.SaveProblem = "Progress is not being saved: the disk is full.";
        game.Host.Step();
        Assert.True(Shown(game));
        // At 46 characters the message is short enough to stay on one line.
        Assert.Equal(new[] { "Progress is not being saved: the disk is full." }, ShownLines(game));
        game.Host.StepSeconds(10);
        Assert.False(Shown(game));

        // Saving works again, then fails again: the player has been told already.
        store.SaveProblem = null;
        // The text differs from the first one, so the notice must remember that it has been shown
        // at all, not which message it showed.
        store.SaveProblem = "Progress is not being saved: the folder is read-only.";
        game.Host.StepSeconds(1);
        Assert.False(Shown(game));
        // A tap on the board under where the notice was still plays.
        game.WinAndSettle();
        Assert.Equal("2", game.LevelOnScreen);
    }
}
