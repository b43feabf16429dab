/*
 * Takes the real level files in turn, damages a copy of each with Mutate and hands the text to
 * LevelFile.Parse. Parse must either return a level or throw LevelLoadException with a usable
 * position and message; any other exception fails the test. What loads goes on to the solver and,
 * for the first 80, to a replay in the game. All draws come from one seeded Random, passed down
 * through the helpers, so adding, removing or reordering a draw changes every later mutant.
 */
using System.Text.RegularExpressions;
using System.Text;
using Boxwise.LevelTools;

namespace Boxwise.Game.Tests.Levels;

/// <summary>Hundreds of damaged copies of the real level files: each loads, or is refused cleanly.</summary>
public class MutationTests
{
    private readonly Xunit.Abstractions.ITestOutputHelper _output;

    public MutationTests(Xunit.Abstractions.ITestOutputHelper output) => _output = output;

    private const string Noise = "{}[]\",:0123456789-+.#eE \n/*abxyzAR\\";

    // Whole tokens that are legal JSON, or nearly, and awkward for a reader of levels.
    private static readonly string[] Snippets =
    {
        "\\ud800", "1e999", "-0", "null", "[]", "{}", "\"\"", "99999999999", "0.5", "\\u0000", "\"id\": \"a\", ", "[0, 0]", "//", "/*",
    };

    /// <summary>
    /// Applies one to three edits, each to the result of the one before. An edit may change
    /// nothing, as when a character is replaced by itself, so the text can come back undamaged.
    /// </summary>
    private static string Mutate(string text, Random random)
    {
        var sb = new StringBuilder(text);
        int edits = 1 + random.Next(3);
        for (int i = 0; i < edits && sb.Length > 1; i++)
        {
            int at = random.Next(sb.Length);
            switch (random.Next(7))
            {
                case 0:
                    // The count runs from 1 to 4 but stops at the end of the text: on the last
                    // character Math.Min gives 1, so just that one goes.
                    sb.Remove(at, 1 + random.Next(Math.Min(4, sb.Length - at)));
                    break;
                case 1:
                    sb.Insert(at, sb[at]);
                    break;
                case 2:
                    sb[at] = Noise[random.Next(Noise.Length)];
                    break;
                case 3:
                    sb = new StringBuilder(SwapValues(sb.ToString(), random));
                    break;
                case 4:
                    sb = new StringBuilder(DropField(sb.ToString(), random));
                    break;
                case 5:
                    sb.Insert(at, Snippets[random.Next(Snippets.Length)]);
                    break;
                default:
                    // Duplicate or lose a whole line: a block twice, a bracket gone.
                    var lines = sb.ToString().Split('\n').ToList();
                    int l = random.Next(lines.Count);
                    if (random.Next(2) == 0) lines.Insert(l, lines[l]);
                    else lines.RemoveAt(l);
                    sb = new StringBuilder(string.Join('\n', lines));
                    break;
            }
        }
        return sb.ToString();
    }

    /// <summary>
    /// Keys are quoted strings too, so a swap can put a number where a field name stood. In nested
    /// lists the inner ones match, since a list here may hold no brackets.
    /// </summary>
    private static readonly Regex Value = new("(\"[^\"\\n]*\"|-?\\d+|true|false|\\[[^\\[\\]\\n]*\\])");
    /// <summary>
    /// The list and object branches stop at the first closing bracket. Dropping the field from
    /// "cells": [[0, 0, 0], [-1, 0, 0]] therefore leaves [-1, 0, 0]], which is no longer balanced.
    /// </summary>
    private static readonly Regex Field = new("\"[A-Za-z]+\": (\"[^\"\\n]*\"|-?\\d+|true|false|\\[[^\\n]*?\\]|\\{[^\\n]*?\\}),? ?");

    private static string SwapValues(string text, Random random)
    {
        var values = Value.Matches(text);
        if (values.Count < 2) return text;
        var a = values[random.Next(values.Count)];
        var b = values[random.Next(values.Count)];
        if (a.Index == b.Index) return text;
        // The slices below need a to come first. With 12 and 7 picked from "x": 12, "y": 7 the
        // result is "x": 7, "y": 12.
        if (a.Index > b.Index) (a, b) = (b, a);
        if (a.Index + a.Length > b.Index) return text;
        return text[..a.Index] + b.Value + text[(a.Index + a.Length)..b.Index] + a.Value + text[(b.Index + b.Length)..];
    }

    private static string DropField(string text, Random random)
    {
        var fields = Field.Matches(text);
        if (fields.Count == 0) return text;
        var f = fields[random.Next(fields.Count)];
        return text.Remove(f.Index, f.Length);
    }

    [Fact]
    public void Damaged_level_files_load_or_are_refused_with_a_clean_error_never_another_exception()
    {
        // Ordinal order ties each i to the same file wherever the test runs, which the fixed seed
        // needs to give the same mutants again.
        var files = Directory.GetFiles(LevelLibrary.DefaultDirectory, "*.json").OrderBy(f => f, StringComparer.Ordinal).ToArray();
        var random = new Random(20261223);
        int refused = 0, loaded = 0, played = 0;
        for (int i = 0; i < 400; i++)
        {
            var source = files[i % files.Length];
            var text = Mutate(File.ReadAllText(source), random);
            LoadedLevel level;
            try
            {
                level = LevelFile.Parse(text, "mutant.json", 1 + i % 50);
            }
            catch (LevelLoadException e)
            {
                refused++;
                var error = e.First;
                Assert.Equal("mutant.json", error.Path);
                int lineCount = text.Split('\n').Length;
                // One line past the end is allowed, for errors found where the text runs out.
                Assert.InRange(error.Line, 1, lineCount + 1);
                Assert.True(error.Column >= 1, $"mutant {i} of {source}: {error}");
                Assert.False(string.IsNullOrWhiteSpace(error.Message));
                continue;
            }
            catch (Exception e)
            {
                Assert.Fail($"mutant {i} of {Path.GetFileName(source)} threw {e.GetType().Name}: {e.Message}\n{text}");
                // Assert.Fail has already thrown; the compiler needs this to see that level is
                // assigned after the try.
                throw;
            }

            loaded++;
            // What loads can be solved and played: the game never starts a half-made level.
            _ = new LevelSolver(level.Builder).Solve(20_000);
            if (played++ < 80)
            {
                var result = LevelReplay.Play(level);
                // Only a failure of the game itself counts. Damage may leave a level whose
                // solution no longer wins, and that is accepted.
                Assert.False(result.Failure?.StartsWith("the game failed", StringComparison.Ordinal) ?? false, $"mutant {i}: {result.Failure}\n{text}");
            }
        }
        _output.WriteLine($"{refused} refused, {loaded} loaded, {Math.Min(played, 80)} played");
        // The damage must hit both ways for the test to mean anything.
        Assert.True(refused > 100, $"only {refused} refused");
        Assert.True(loaded > 20, $"only {loaded} loaded");
    }
}
