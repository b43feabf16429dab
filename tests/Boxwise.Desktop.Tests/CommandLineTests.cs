/*
 * Runs the real program with command-line options and checks its exit code, its output and the
 * settings.json it leaves behind. CommandLineTests gives it no usable display, so what it sees is
 * decided before a window could open: 0 for help, 1 for a refused value, 2 for a missing display.
 * ProgressOptionTests runs on the virtual screen with a small frame limit, so that the program
 * ends by itself. Tests that look at saved progress each use a fresh temporary data folder.
 */
using System.Text.Json;
using Boxwise.SceneRunner;

namespace Boxwise.Desktop.Tests;

/// <summary>The command line, as a person types it.</summary>
public sealed class CommandLineTests
{
    [Fact]
    public void Help_lists_every_option_and_hides_the_test_scenes()
    {
        var (code, run) = BoxwiseRun.Complete(null, new[] { "--help" });
        Assert.Equal(0, code);
        foreach (var option in new[] { "--level", "--data-dir", "--reset-progress", "--fullscreen", "--screenshot", "--frames", "--msaa" })
            Assert.Contains(option, run.Output);
        Assert.DoesNotContain("--scene", run.Output);
    }

    [Fact]
    public void Without_a_display_it_says_in_one_line_how_to_get_one_and_exits_with_2()
    {
        // Looks for a display number without an X socket file; d[1..] drops the colon, so ":4900"
        // is checked as X4900. First throws if all hundred are taken.
        var unreachable = Enumerable.Range(4900, 100).Select(n => $":{n}").First(d => !File.Exists($"/tmp/.X11-unix/X{d[1..]}"));
        // Null covers no display being given, the other a display that is named but cannot be
        // reached.
        foreach (var display in new[] { null, unreachable })
        {
            var (code, run) = BoxwiseRun.Complete(display, new[] { "--frames", "1" });
            Assert.True(code == 2, $"DISPLAY={display}: exit {code}:\n{run.Output}");
            // Single fails on a second non-empty line as well as on none, which holds the program
            // to a one-line message.
            var line = Assert.Single(run.Lines, l => l.Length > 0);
            Assert.Contains("DISPLAY", line);
            Assert.Contains("xvfb-run", line);
            if (display is not null) Assert.Contains(display, line);
        }
    }

    [Theory]
    [InlineData("--level", "0")]
    [InlineData("--level", "two")]
    [InlineData("--frames", "0")]
    [InlineData("--screenshot", "picture.txt")]
    [InlineData("--screenshot", "/no/such/folder/picture.png")]
    [InlineData("--msaa", "sometimes")]
    [InlineData("--no-such-option")]
    [InlineData("--data-dir", "")]
    [InlineData("--data-dir", "   ")]
    [InlineData("--level", "99999")]
    public void A_bad_value_is_refused_before_any_window_opens(params string[] args)
    {
        // With no display, a value checked too late would end in exit code 2 and a message about
        // DISPLAY, so code 1 shows that the options are checked first.
        var (code, run) = BoxwiseRun.Complete(null, args);
        Assert.True(code == 1, $"exit {code}:\n{run.Output}");
        Assert.DoesNotContain("DISPLAY", run.Output);
        Assert.DoesNotContain("   at ", run.Output); // a message, not a stack trace
        Assert.Contains(args[0], run.Output);
    }

    [Fact]
    public void A_level_past_the_last_says_how_many_there_are_and_leaves_the_progress_alone()
    {
        // The count comes from the library, so the test still holds when levels are added: with 40
        // levels it asks for 41 and expects "1 to 40".
        int levels = LevelLibrary.Load(LevelLibrary.DefaultDirectory).Count;
        var dir = Directory.CreateTempSubdirectory("boxwise-level-").FullName;
        var (code, run) = BoxwiseRun.Complete(null, new[] { "--level", (levels + 1).ToString(), "--data-dir", dir });
        Assert.True(code == 1, $"exit {code}:\n{run.Output}");
        Assert.Contains($"1 to {levels}", run.Output);
        // The folder starts empty, so the file's absence shows that the refusal came before any
        // progress was saved.
        Assert.False(File.Exists(Path.Combine(dir, "settings.json")));
        Directory.Delete(dir, recursive: true);
    }
}

/// <summary>Options that move the saved progress; they open a window, so they take turns on the screen.</summary>
[Collection(ScreenCollection.Name)]
public sealed class ProgressOptionTests
{
    private readonly VirtualScreen _screen;

    public ProgressOptionTests(VirtualScreen screen)
    {
        screen.Require();
        _screen = screen;
    }

    [Fact]
    public void Level_starts_there_and_reset_progress_forgets_the_levels_but_keeps_the_sound_switch()
    {
        var dir = Directory.CreateTempSubdirectory("boxwise-progress-").FullName;
        var file = Path.Combine(dir, "settings.json");
        // Sound is seeded as 0 so that losing or resetting the switch would show in the
        // comparisons below.
        File.WriteAllText(file, """{ "sound": 0, "reachedLevel": 2, "currentLevel": 2 }""");

        // The three runs share one folder and must stay in this order, as each starts from what
        // the last one saved. Level 5 is past the reached level 2, so both values rise.
        Run("--level", "5");
        Assert.Equal(new Dictionary<string, int> { ["sound"] = 0, ["reachedLevel"] = 5, ["currentLevel"] = 5 }, Read());

        // Going back moves only the current level; the reached level stays at its highest, 5.
        Run("--level", "3");
        Assert.Equal(new Dictionary<string, int> { ["sound"] = 0, ["reachedLevel"] = 5, ["currentLevel"] = 3 }, Read());

        // The progress keys must be gone, not set to zero, since the comparison covers the whole
        // dictionary.
        Run("--reset-progress");
        Assert.Equal(new Dictionary<string, int> { ["sound"] = 0 }, Read());
        Directory.Delete(dir, recursive: true);

        void Run(params string[] extra)
        {
            // The test scene stands in for the full game, which would add its own howManyLevels
            // key and break the exact comparisons.
            var (code, run) = BoxwiseRun.Complete(_screen.Display, new[] { "--scene", TestScenes.Axes, "--data-dir", dir, "--frames", "2" }.Concat(extra));
            Assert.True(code == 0, $"exit {code}:\n{run.Output}");
        }

        Dictionary<string, int> Read() => JsonSerializer.Deserialize<Dictionary<string, int>>(File.ReadAllText(file))!;
    }

    [Fact]
    public void Level_one_on_a_first_run_of_the_game_saves_all_three_progress_keys()
    {
        var dir = Directory.CreateTempSubdirectory("boxwise-first-").FullName;
        var (code, run) = BoxwiseRun.Complete(_screen.Display, new[] { "--level", "1", "--data-dir", dir, "--frames", "2" });
        Assert.True(code == 0, $"exit {code}:\n{run.Output}");
        var saved = JsonSerializer.Deserialize<Dictionary<string, int>>(File.ReadAllText(Path.Combine(dir, "settings.json")))!;
        int levels = LevelLibrary.Load(LevelLibrary.DefaultDirectory).Count;
        // An exact match also shows that a first run writes no sound key.
        Assert.Equal(new Dictionary<string, int> { ["currentLevel"] = 1, ["reachedLevel"] = 1, ["howManyLevels"] = levels }, saved);
        Directory.Delete(dir, recursive: true);
    }
}
