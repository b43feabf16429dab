/*
 * Runs the level checker on small boards and checks what it reports. LevelCheck.Run takes a
 * folder, prints a line per level, the file faults and a summary, and returns the exit code;
 * LevelCheck.Check takes one parsed level and returns a report. The report holds two separate
 * results: a replay of the file's own solution and a solver's search for the fewest taps. A level
 * can therefore be solvable and still not pass.
 */
using Boxwise.LevelTools;

namespace Boxwise.Game.Tests.Levels;

public class LevelCheckTests
{
    [Fact]
    public void Check_levels_prints_a_line_a_level_and_a_summary_and_exits_one_when_a_solution_loses()
    {
        using var dir = new TempLevels();
        // TwoBlocks wins with b -z, then a +y. The second file swaps those taps by replacing that
        // exact text, so if TwoBlocks is respelled nothing is swapped, level 2 wins too and the
        // test fails.
        dir.Write("1.json", TempLevels.TwoBlocks);
        // The wrong order: a bumps into b, then only b leaves.
        dir.Write("2.json", TempLevels.TwoBlocks.Replace("\"solution\": [\"b -z\", \"a +y\"]", "\"solution\": [\"a +y\", \"b -z\"]"));
        var output = new StringWriter();

        int code = LevelCheck.Run(output, dir.Directory);

        // TrimEnd drops the last line break, which would give an empty fourth entry, and the \r
        // left by platforms that end lines with \r\n is cut from each line.
        var lines = output.ToString().TrimEnd().Split('\n').Select(l => l.TrimEnd('\r')).ToArray();
        Assert.Equal(1, code);
        Assert.Equal(3, lines.Length);
        Assert.Matches(@"^level +1  won   taps  2 +\d+\.\d s  fewest  2  free  1  layers  2  orbits 0$", lines[0]);
        Assert.StartsWith("level   2  FAIL  taps  2", lines[1]);
        Assert.StartsWith("2 levels: 1 won, 1 failed (2), 0 file fault(s); 4 taps, ", lines[2]);
    }

    [Fact]
    public void A_refused_file_is_printed_and_fails_the_check()
    {
        using var dir = new TempLevels();
        dir.Write("1.json", TempLevels.TwoBlocks);
        var bad = dir.Write("2.json", "{ \"blocks\": [], \"solution\": [\"a -x\"] }");
        var output = new StringWriter();

        int code = LevelCheck.Run(output, dir.Directory);

        Assert.Equal(1, code);
        var text = output.ToString();
        // Column 13 is the opening bracket of the empty array. The summary counts the refused file
        // as a fault and not as a level, and one fault is enough for exit code 1.
        Assert.Contains($"{bad}:1:13: \"blocks\" needs at least 1 entry", text);
        Assert.Contains("1 levels: 1 won, 0 failed, 1 file fault(s)", text);
    }

    [Fact]
    public void A_level_that_can_be_won_in_far_fewer_taps_than_its_solution_is_flagged()
    {
        // The solution wastes a tap on b while c still holds it.
        const string json = """
            {
              "blocks": [
                { "id": "a", "position": [0, 0, 0], "arrows": "+y" },
                { "id": "b", "position": [0, 0, 2], "arrows": "+y" },
                { "id": "c", "position": [0, 2, 2], "arrows": "-x" },
              ],
              "solution": ["b -x", "c +y", "a -x", "b -x"],
            }
            """;
        var level = LevelFile.Parse(json, "1.json", 1);
        var report = LevelCheck.Check(level);
        Assert.True(report.Replay.Won);
        // Tapping c, a and b once each wins in three; the first b tap of the solution only bumps
        // into c.
        Assert.Equal(3, report.Solver.Fewest);
        Assert.Contains(report.Flags, f => f.StartsWith("SHORTER: the solver wins in 3 taps, the solution takes 4", StringComparison.Ordinal));

        // A bump first, then the two taps that were all it took.
        var two = LevelFile.Parse(TempLevels.TwoBlocks.Replace("[\"b -z\", \"a +y\"]", "[\"a +y\", \"b -z\", \"a +y\"]"), "2.json", 2);
        var flagged = LevelCheck.Check(two);
        Assert.True(flagged.Replay.Won);
        // The gap is one tap here as well, 2 against 3, yet the flag is ACCIDENT and not SHORTER.
        Assert.Contains(flagged.Flags, f => f.StartsWith("ACCIDENT: can be won in 2 taps", StringComparison.Ordinal));
    }

    /// <summary>
    /// Block a slides along +x, and the obstacle fills [2, 0, 0] in both rows: as its only cell in
    /// the first, and in the second as cell [0, 0, 1] added to position [2, 0, -1]. The wall must
    /// be tapped before a, hence two taps.
    /// </summary>
    [Theory]
    // The lever shifts the stone for good: the replay must not wait for it to come back.
    [InlineData("""{ "id": "stone", "wall": true, "position": [2, 0, 0], "buttons": [ { "face": "+y", "kind": "PSTRYK", "direction": "+z" } ] }""")]
    // A wall turn swings the stone's arm out of the way and leaves its button's colour alone.
    [InlineData("""{ "id": "stone", "wall": true, "position": [2, 0, -1], "cells": [[0, 0, 0], [0, 0, 1]], "buttons": [ { "face": "+y", "kind": "WALL_ROTATION", "direction": "+z" } ] }""")]
    public void A_level_whose_way_is_opened_by_a_lever_or_a_wall_turn_is_searched_and_replayed(string obstacle)
    {
        var json = $$$"""
            {
              "blocks": [
                { "id": "a", "position": [0, 0, 0], "arrows": "+x" },
                {{{obstacle}}},
              ],
              "solution": ["stone +y", "a +y"],
            }
            """;
        var report = LevelCheck.Check(LevelFile.Parse(json, "1.json", 1));

        Assert.Equal(2, report.Solver.Fewest);
        Assert.Equal(new[] { "stone", "a" }, report.Solver.Taps.Select(t => report.Level.Builder.Blocks[t.Block].Name));
        Assert.True(report.Replay.Won, report.Replay.Failure);
        Assert.True(report.Passed);
        Assert.Empty(report.Flags);
        Assert.Matches(@"^level +1  won   taps  2 +\d+\.\d s  fewest  2  free  0  layers  0  orbits 0$", LevelCheck.Line(report));

        // Without the stone's move the arrow only bumps: the replay reports the loss.
        var bumped = LevelCheck.Check(LevelFile.Parse(json.Replace("[\"stone +y\", \"a +y\"]", "[\"a +y\"]"), "1.json", 1));
        Assert.False(bumped.Passed);
        // The solver searches from the board and not from the listed taps, so it still finds two.
        Assert.Equal(2, bumped.Solver.Fewest);
    }

    [Fact]
    public void A_board_wider_than_the_view_is_reported_off_screen()
    {
        const string json = """
            {
              "blocks": [
                { "id": "a", "position": [-9, 0, 9], "arrows": "+y" },
                { "id": "b", "position": [9, 0, -9], "arrows": "+y" },
              ],
              "solution": ["a -x", "b -x"],
            }
            """;
        var report = LevelCheck.Check(LevelFile.Parse(json, "1.json", 1));
        Assert.False(report.Passed);
        Assert.True(report.Replay.FitMargin < 0f);
        Assert.Contains(report.Flags, f => f.StartsWith("OFF SCREEN by ", StringComparison.Ordinal));
    }
}
