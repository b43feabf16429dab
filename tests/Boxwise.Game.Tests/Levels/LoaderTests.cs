/*
 * Checks LevelFile from raw bytes to a running board: what it refuses, with which place and
 * wording, and what an accepted file turns into. The refusal tests feed tables of bad files and
 * compare line, column and message exactly, so a change in the loader's wording or in the spacing
 * of a sample shows up here. The limit tests share the Blocks and OneBlockOfCells generators,
 * called with a limit in one test and one past it in another. The last two tests parse a level,
 * then build a Board from its builder and inspect the scene objects.
 */
using System.Numerics;
using Boxwise.Platform;

namespace Boxwise.Game.Tests.Levels;

public class LoaderTests
{
    /// <summary>
    /// Loads the text from a real file so that the path in the error can be checked as well as the
    /// place. The file is named 7.json to match the number passed to Load. One error is demanded,
    /// so a loader that went on to list follow-up faults of the same file would fail here.
    /// </summary>
    private static LevelError Refusal(string json)
    {
        using var dir = new TempLevels();
        var path = dir.Write("7.json", json);
        var e = Assert.Throws<LevelLoadException>(() => LevelFile.Load(path, 7));
        Assert.Single(e.Errors);
        Assert.Equal(path, e.First.Path);
        return e.First;
    }

    // Each broken file, and where and how it is refused: "line:column: message".
    public static TheoryData<string, string> BrokenFiles() => new()
    {
        {
            """
            {
              "blocks": [
                { "id": "a", "position": [0, 0, 0],
                  "buttons": [ { "face": "+w", "direction": "+y" } ] },
              ],
              "solution": ["a #0"],
            }
            """,
            "4:30: button face \"+w\" is not one of +x -x +y -y +z -z"
        },
        {
            """
            {
              "blocks": [
                { "id": "a", "position": [0, 0, 0] "arrows": "+y" },
              ],
              "solution": ["a -x"],
            }
            """,
            "3:40: bad JSON: '\"' is invalid after a value. Expected either ',', '}', or ']'"
        },
        {
            "{ \"blocks\": [ { \"id\": \"a\", \"position\": [0, 0, 0] ",
            "1:50: bad JSON: Expected depth to be zero at the end of the JSON payload. There is an open JSON object or array that should be closed"
        },
        {
            """
            {
              "blocks": [ { "id": "a", "position": [0, 0, 0], "arrows": "+y", "colour2": 3 } ],
              "solution": ["a -x"],
            }
            """,
            "2:67: unknown field \"colour2\" in block \"a\"; allowed: id, cells, position, rotation, colour, flat, family, centreAverage, wall, arrows, buttons"
        },
        {
            """
            {
              "blocks": [
                { "id": "a", "cells": [[0, 0, 0]], "arrows": "+y" },
              ],
              "solution": ["a -x"],
            }
            """,
            "3:5: block \"a\" is missing field \"position\""
        },
        {
            """
            {
              "blocks": [ { "id": "a", "position": [0, 0, 0], "arrows": "+y", "flat": 1 } ],
              "solution": ["a -x"],
            }
            """,
            "2:75: \"flat\" must be true or false, not the number 1"
        },
        {
            """
            {
              "blocks": [ { "id": "a", "position": [0, "1", 0], "arrows": "+y" } ],
              "solution": ["a -x"],
            }
            """,
            "2:40: the position of block \"a\" must be [x, y, z] with three numbers, not an array"
        },
        {
            """
            {
              "blocks": [
                { "id": "a", "position": [0, 0, 0], "cells": [[0, 0, 0], [1, 0, 0], [0, 0, 0]], "arrows": "+y" },
              ],
              "solution": ["a -x"],
            }
            """,
            "3:73: block \"a\" lists cell [0, 0, 0] twice"
        },
        {
            """
            {
              "blocks": [
                { "id": "a", "position": [0, 0, 0], "cells": [[0, 0, 0], [1, 0, 0]], "arrows": "+y" },
                { "id": "b", "position": [2, 0, 0], "cells": [[0, 0, 0], [-1, 0, 0]], "arrows": "+y" },
              ],
              "solution": ["a -x", "b -z"],
            }
            """,
            "4:62: cell [-1, 0, 0] of block \"b\" (at [1, 0, 0]) overlaps block \"a\""
        },
        {
            """
            {
              "blocks": [
                { "id": "a", "position": [0, 0, 0], "cells": [[0, 0, 0], [1, 0, 0]],
                  "buttons": [ { "cell": [0, 0, 0], "face": "+x", "direction": "+y" } ] },
              ],
              "solution": ["a #0"],
            }
            """,
            "4:49: button face \"+x\" of cell [0, 0, 0] is against another cell of block \"a\"; a button needs a face on the outside"
        },
        {
            """
            {
              "blocks": [
                { "id": "a", "position": [0, 0, 0],
                  "buttons": [ { "face": "+y", "direction": "-y" } ] },
              ],
              "solution": ["a #0"],
            }
            """,
            "4:49: button direction \"-y\" is not perpendicular to its face \"+y\"; allowed: +x -x +z -z"
        },
        {
            """
            {
              "blocks": [
                { "id": "a", "position": [0, 0, 0], "arrows": "+y", "family": 4 },
                { "id": "b", "position": [2, 0, 0], "arrows": "+y" },
              ],
              "solution": ["a -x", "b -x"],
            }
            """,
            "3:67: family 4 has only one block (\"a\"); a family needs two or more blocks"
        },
        {
            """
            {
              "blocks": [ { "id": "a", "position": [0, 0, 0], "arrows": "+y" } ],
              "solution": ["a -x",
                           "q +y"],
            }
            """,
            "4:16: solution tap \"q +y\": no block \"q\"; blocks: a"
        },
        {
            """
            {
              "blocks": [ { "id": "a", "position": [0, 0, 0], "arrows": "+y" } ],
              "solution": ["a +y"],
            }
            """,
            "3:16: solution tap \"a +y\": block \"a\" has no button on face \"+y\"; its buttons: +x -x +z -z"
        },
        {
            """
            {
              "blocks": [ { "id": "a", "position": [0, 0, 0], "arrows": "+y" } ],
              "solution": ["a #4"],
            }
            """,
            "3:16: solution tap \"a #4\": block \"a\" has buttons #0 to #3"
        },
        {
            """
            {
              "blocks": [ { "id": "a", "position": [0, 0, 0], "arrows": "+y" } ],
            }
            """,
            "1:1: the level is missing field \"solution\""
        },
        {
            """
            {
              "blocks": [ { "id": "a", "position": [0, 0, 0], "rotation": [0, 45, 0], "arrows": "+y" } ],
              "solution": ["a -x"],
            }
            """,
            "2:63: the rotation of block \"a\" must be whole right angles (0, 90, 180, 270, or negative), so its cells stay on the grid"
        },
        {
            """
            {
              "blocks": [ { "id": "a", "position": [0, 0, 0], "colour": 8, "arrows": "+y" } ],
              "solution": ["a -x"],
            }
            """,
            "2:61: colour 8 is not a palette index 0 to 7 or \"#rrggbb\""
        },
        {
            """
            {
              "blocks": [ { "id": "a", "position": [0, 0, 0], "buttons": [ { "face": "+y", "kind": "ARROWS", "direction": "+x" } ] } ],
              "solution": ["a #0"],
            }
            """,
            "2:88: button kind \"ARROWS\" is not one of NONE ARROW PSTRYK ROTATION WALL_ROTATION LINES RUBIK BEHIND_ROTATION"
        },
        {
            """
            {
              "blocks": [ { "id": "a", "position": [0, 0, 0], "buttons": [ { "face": "+y" } ] } ],
              "solution": ["a #0"],
            }
            """,
            "2:64: button is missing field \"direction\"; an ARROW button needs one of +x -x +z -z"
        },
        {
            """
            {
              "blocks": [ { "id": "a", "position": [0, 0, 0], "arrows": "+y" },
                          { "id": "a", "position": [3, 0, 0], "arrows": "+y" } ],
              "solution": ["a -x"],
            }
            """,
            "3:23: block id \"a\" is used twice"
        },
        {
            """
            {
              "blocks": [ { "id": "w", "wall": true, "position": [0, 0, 0] } ],
              "solution": ["w #0"],
            }
            """,
            "2:13: the level has only walls; it needs at least one block to take away"
        },
        {
            """
            {
              "blocks": [ { "id": "a", "position": [0, 0, 0], "arrows": "+y" } ],
              "solution": [],
            }
            """,
            "3:15: \"solution\" needs at least 1 entry"
        },
        {
            """
            {
              "blocks": [ { "id": "a", "position": [0, 0, 30], "arrows": "+y" } ],
              "solution": ["a -x"],
            }
            """,
            "2:47: the position of block \"a\": 30 is out of range; allowed: -12 to 12"
        },
        {
            """
            {
              "blocks": [ { "id": "a", "position": [0, 0, 0],
                            "buttons": [ { "face": "+y", "kind": "LINES" } ] } ],
              "solution": ["a #0"],
            }
            """,
            "3:30: a LINES button is missing field \"line\" (its line symbol)"
        },
        {
            """
            {
              "blocks": [ { "id": "a", "position": [0, 0, 0],
                            "buttons": [ { "face": "+y", "kind": "LINES",
                                           "line": { "pieces": ["+x", "+y"] } } ] } ],
              "solution": ["a #0"],
            }
            """,
            "4:59: line piece \"+y\" does not lie in the face \"+y\"; allowed: +x -x +z -z"
        },
        { "{ \"title\": \"\\ud800\" }", "1:12: bad JSON: a text holds a broken \\u escape (half of a surrogate pair)" },
        { new string('[', 100), "1:33: bad JSON: The maximum configured depth of 32 has been exceeded. Cannot read next JSON array" },
        {
            "{ \"blocks\": [ { \"id\": \"a\", \"position\": [1e999, 0, 0] } ], \"solution\": [\"a #0\"] }",
            "1:41: the position of block \"a\" has a number out of range: 1e999"
        },
        { "{} {}", "1:4: bad JSON: '{' is invalid after a single JSON value. Expected end of data" },
    };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void A_broken_file_is_refused_with_its_place_and_what_is_allowed(string json, string expected)
    {
        // A bad value is reported at that value, and an absent field at the opening brace of the
        // object that lacks it: 3:5 for a block, 1:1 for the level. A text that stops early is
        // reported one column past its end, so 49 characters give 1:50.
        var error = Refusal(json);
        // The message is compared whole, with its list of allowed values and the text after "bad
        // JSON", so adding a field or a button kind to the loader means updating the rows that
        // list them.
        Assert.Equal(expected, $"{error.Line}:{error.Column}: {error.Message}");
    }

    /// <summary>
    /// GetBytes adds no byte order mark, so the test that wants one puts the three bytes in front
    /// itself.
    /// </summary>
    private static byte[] Utf8(string text) => System.Text.Encoding.UTF8.GetBytes(text);

    /// <summary>
    /// Lays blocks out in rows of 25 along x, from -12 to 12, the range the loader allows, and
    /// starts each new row one higher in y: block 24 is at [12, 0, 0] and block 25 at [-12, 1, 0].
    /// The extra text goes inside each block, so it must begin with a comma, and it has to supply a
    /// button if the level is to load, since the solution taps b0 #0.
    /// </summary>
    private static string Blocks(int count, string extra = "")
    {
        var blocks = Enumerable.Range(0, count).Select(i => $"{{ \"id\": \"b{i}\", \"position\": [{i % 25 - 12}, {i / 25}, 0]{extra} }}");
        return "{\n  \"blocks\": [\n    " + string.Join(",\n    ", blocks) + "\n  ],\n  \"solution\": [\"b0 #0\"]\n}";
    }

    /// <summary>
    /// Fills 16 cells in x and 16 in y before stepping z, each axis starting at -8. Cells 0 to 255
    /// make one full layer, ending with [7, 7, -8], and cell 256 is [-8, -8, -7], the text the
    /// 257-cell row searches for. No cell repeats at these counts, so the limit is the fault met
    /// and not a duplicate.
    /// </summary>
    private static string OneBlockOfCells(int count)
    {
        var cells = Enumerable.Range(0, count).Select(i => $"[{i % 16 - 8}, {i / 16 % 16 - 8}, {i / 256 - 8}]");
        return "{ \"blocks\": [ { \"id\": \"a\", \"position\": [0, 0, 0], \"arrows\": \"+y\",\n  \"cells\": [" + string.Join(", ", cells) + "] } ], \"solution\": [\"a -x\"] }";
    }

    // Pathological files: each is refused at the exact place, quoting no more than a short excerpt.
    public static TheoryData<string, byte[], string> PathologicalFiles()
    {
        // 10,000 copies of an 11-character position make about 110,000 characters, below the 128
        // KB limit, so the stray ? is reached. It is the only one in the text, so IndexOf can find
        // it, and adding 1 turns the 0-based index into a column.
        string longLine = "{ \"remove\": [" + string.Concat(Enumerable.Repeat("[1, 2, 3], ", 10_000)) + "[1, 2, 3] ?] }";
        // The outer brace already takes one level of depth, so 31 brackets fit within the limit of
        // 32 and the next is refused. The first bracket is at column 13, which puts the refused
        // one at 13 + 31 = 44.
        string nested = "{\n  \"camera\": " + new string('[', 50_000);
        // 128 KB is 131,072 bytes, so on a single ASCII line the first byte too many is at column
        // 131073. Long values are cut to 40 characters and an ellipsis. In the UTF-8 row each é
        // takes two bytes but one column, which gives column 29 and not 31; 0xC3 opens a two-byte
        // character, and 0x28 cannot be its second byte.
        return new()
        {
            { "a 110 KB line, broken at its end", Utf8(longLine), $"1:{longLine.IndexOf('?') + 1}: bad JSON: '?' is invalid after a value. Expected either ',', '}}', or ']'" },
            { "past the size limit", Utf8("{ \"title\": \"" + new string('x', 200_000) + "\" }"), "1:131073: the file goes on past 128 KB here; a level file is at most 128 KB" },
            { "a 100 KB title before a fault", Utf8("{ \"title\": \"" + new string('x', 100_000) + "\", \"blocks\": 3 }"), "1:100026: \"blocks\" must be an array [ ... ], not the number 3" },
            { "50,000 open brackets", Utf8(nested), "2:44: bad JSON: The maximum configured depth of 32 has been exceeded. Cannot read next JSON array" },
            { "a 100,000-digit number", Utf8("{ \"camera\": [" + new string('9', 100_000) + ", 0, 0] }"), $"1:14: \"camera\" has a number out of range: {new string('9', 40)}…" },
            {
                "a 60-digit family",
                Utf8("{ \"blocks\": [ { \"id\": \"a\", \"position\": [0, 0, 0], \"family\": " + string.Concat(Enumerable.Repeat("1234567890", 6)) + " } ] }"),
                "1:61: \"family\": 1234567890123456789012345678901234567890… is out of range; allowed: 0 to 999"
            },
            { "a 100 KB field name", Utf8("{ \"" + new string('q', 100_000) + "\": 1 }"), $"1:3: unknown field \"{new string('q', 40)}…\" in the level; allowed: title, caption, camera, bigButtons, forceAverage, remove, blocks, solution" },
            {
                "a 5,000-letter block id",
                Utf8("{ \"blocks\": [ { \"id\": \"" + new string('z', 5000) + "\", \"position\": [0, 0, 0] } ] }"),
                $"1:23: block id \"{new string('z', 40)}…\" is not allowed; use a letter then letters, digits, _ or - (32 at most)"
            },
            {
                "a 5,000-letter solution tap",
                Utf8("{ \"blocks\": [ { \"id\": \"a\", \"position\": [0, 0, 0], \"arrows\": \"+y\" } ], \"solution\": [\"" + new string('s', 5000) + " +x\"] }"),
                $"1:84: solution tap \"{new string('s', 40)}…\": no block \"{new string('s', 40)}…\"; blocks: a"
            },
            { "49 blocks", Utf8(Blocks(49, ", \"arrows\": \"+y\"")), "51:5: the level has more than 48 blocks; the game and its solver take at most 48, walls included" },
            { "257 cells in one block", Utf8(OneBlockOfCells(257)), $"2:{OneBlockOfCells(257).Split('\n')[1].IndexOf("[-8, -8, -7]", StringComparison.Ordinal) + 1}: block \"a\" takes the level past 256 cells; a level has at most 256 cells in all" },
            {
                "257 remove markers",
                Utf8("{ \"remove\": [\n" + string.Concat(Enumerable.Repeat("  [0, 0, 0],\n", 257)) + "] }"),
                "258:3: \"remove\" has more than 256 positions; a level takes at most 256"
            },
            {
                "invalid UTF-8 in the middle of line 3",
                [.. Utf8("{\n  \"title\": \"fine\",\n  \"remove\": [[0, 0, 0]], \"éé"), 0xC3, 0x28, .. Utf8("\": 1\n}")],
                "3:29: the file is not UTF-8 text: byte 0xC3 here does not begin a UTF-8 character"
            },
        };
    }

    [Theory]
    [MemberData(nameof(PathologicalFiles))]
    public void A_pathological_file_is_refused_at_its_place_with_a_short_excerpt(string what, byte[] bytes, string expected)
    {
        using var dir = new TempLevels();
        var path = Path.Combine(dir.Directory, "7.json");
        // Written as bytes because one row is not valid UTF-8 and would not survive a trip through
        // a string.
        File.WriteAllBytes(path, bytes);
        var e = Assert.Throws<LevelLoadException>(() => LevelFile.Load(path, 7));
        var error = Assert.Single(e.Errors);
        // Compares by hand so that a failure names the row by its label and shows the place and
        // message it got.
        Assert.True(expected == $"{error.Line}:{error.Column}: {error.Message}", $"{what}: {error.Line}:{error.Column}: {error.Message}");
        // Inputs run to 200,000 characters, so this bound fails if a long offending value is
        // quoted in full.
        Assert.True(error.Message.Length < 200, $"{what}: the message is {error.Message.Length} characters");
    }

    /// <summary>
    /// The accepting side of the limits refused above: 48 blocks, 256 cells and a file close to 128
    /// KB. A limit that is off by one fails either here or there.
    /// </summary>
    [Fact]
    public void A_board_at_every_limit_loads()
    {
        var blocks = LevelFile.Parse(Blocks(LevelFile.MaxBlocks, ", \"arrows\": \"+y\""), "48.json", 1);
        Assert.Equal(LevelFile.MaxBlocks, blocks.Builder.Blocks.Count);
        // Every block with a partner turn: the solver keeps a turn per button, with no cap of its own.
        var dials = LevelFile.Parse(Blocks(LevelFile.MaxBlocks, ", \"buttons\": [ { \"face\": \"+y\", \"kind\": \"BEHIND_ROTATION\", \"direction\": \"+x\" }, { \"face\": \"-y\", \"direction\": \"+x\" } ]"), "dials.json", 1);
        // The second row, b25 to b47, covers the +y faces of b0 to b22. The dials that can turn at
        // the start are the 23 on the second row plus those of b23 and b24, which makes 25. The -y
        // buttons are of another kind and are not counted.
        var solver = new LevelSolver(dials.Builder);
        // The second row of 23 sits on the first: 23 dials covered, 25 that turn.
        Assert.Equal(LevelFile.MaxBlocks - 23, solver.Moves(solver.Start).Count(m => solver.ButtonType(m.Tap) == ButtonKind.PartnerTurn));
        var cells = LevelFile.Parse(OneBlockOfCells(LevelFile.MaxCells), "cells.json", 1);
        Assert.Equal(LevelFile.MaxCells, cells.Builder.Blocks[0].Cells.Count);
        // Keeps 200 bytes of the limit free for the title's own field and the rest of the level.
        string title = new('t', LevelFile.MaxFileBytes - 200);
        // Cutting off the opening brace of TwoBlocks lets its fields follow the title in the same
        // object. This works only while that text begins with the brace, after any white space.
        var big = LevelFile.Parse($"{{ \"title\": \"{title}\"," + TempLevels.TwoBlocks.TrimStart()[1..], "big.json", 1);
        Assert.Equal(title, big.Title);
    }

    [Fact]
    public void A_byte_order_mark_is_fine_and_does_not_count_towards_the_size()
    {
        var withMark = new byte[] { 0xEF, 0xBB, 0xBF }.Concat(Utf8(TempLevels.TwoBlocks)).ToArray();
        Assert.Equal(2, LevelFile.Parse(withMark, "1.json", 1).Builder.Blocks.Count);

        using var dir = new TempLevels();
        var text = TempLevels.TwoBlocks.TrimEnd();
        // The padding goes inside the closing brace: dropping the brace, adding MaxFileBytes minus
        // the length in spaces and putting the brace back gives exactly MaxFileBytes characters,
        // and as many bytes while the text is ASCII. The TrimEnd before it makes sure that the
        // last character is the brace.
        var padded = text[..^1] + new string(' ', LevelFile.MaxFileBytes - text.Length) + "}";
        var path = Path.Combine(dir.Directory, "1.json");
        // With the mark the file is three bytes over the limit and must still load. The next write
        // adds one space after the brace, which makes the text itself too long, so it must be
        // refused.
        File.WriteAllBytes(path, [0xEF, 0xBB, 0xBF, .. Utf8(padded)]);
        Assert.Equal(2, LevelFile.Load(path, 1).Builder.Blocks.Count);
        File.WriteAllBytes(path, [0xEF, 0xBB, 0xBF, .. Utf8(padded + " ")]);
        Assert.Contains("a level file is at most 128 KB", Assert.Throws<LevelLoadException>(() => LevelFile.Load(path, 1)).First.Message);
    }

    [Fact]
    public void The_refusal_reads_path_line_column_message()
    {
        // Built by hand, without a file, to pin the text form on its own; the library and checker
        // tests expect the same form for faults found in real files.
        var error = new LevelError("content/levels/7.json", 12, 9, "button face \"+w\" is not one of +x -x +y -y +z -z");
        Assert.Equal("content/levels/7.json:12:9: button face \"+w\" is not one of +x -x +y -y +z -z", error.ToString());
    }

    [Fact]
    public void A_file_with_comments_trailing_commas_and_every_field_builds_the_board_it_describes()
    {
        // Strict JSON allows neither comments nor trailing commas. Here a comment stands before
        // the opening brace, another inside an array, and commas trail in arrays and in the outer
        // object, so the level loads only while the reader accepts all of these.
        const string json = """
            // A comment before the level.
            {
              "title": "All fields",
              "camera": [30, 60, 0],
              "bigButtons": true,
              "forceAverage": { "position": [0, 1, 0], "whenForce": 2 },
              "remove": [[5, 5, 5]],
              "blocks": [
                /* a block comment */
                { "id": "long", "position": [1, 0, 0], "rotation": [0, 90, 0], "cells": [[0, 0, 0], [1, 0, 0]],
                  "colour": "#102030", "flat": true, "centreAverage": true, "arrows": "+y",
                  "buttons": [ { "cell": [1, 0, 0], "face": "+y", "kind": "PSTRYK", "direction": "+z" } ] },
                { "id": "f1", "position": [-3, 0, 0], "colour": 2, "family": 5, "arrows": "-x" },
                { "id": "f2", "position": [-3, 2, 0], "family": 5, "arrows": "-x" },
                { "id": "stone", "wall": true, "position": [0, -2, 0],
                  "buttons": [ { "face": "-z", "kind": "WALL_ROTATION", "direction": "+y", "wallOpposite": true } ] },
              ],
              "solution": ["f1 +y", "long -z", "long #2",],
            }
            """;
        using var dir = new TempLevels();
        var level = LevelFile.Load(dir.Write("3.json", json), 3);

        Assert.Equal(3, level.Number);
        Assert.Equal("3", level.SceneName);
        Assert.Equal("All fields", level.Title);
        var b = level.Builder;
        Assert.Equal(new Vector3(30, 60, 0), b.CameraEuler);
        Assert.True(b.BigButtonHelpers);
        var longBlock = level.BlockById("long");
        Assert.Equal(new Vector3(0, 90, 0), longBlock.Rotation);
        Assert.Equal(Color.FromBytes(0x10, 0x20, 0x30), longBlock.Color);
        Assert.True(longBlock.Flat && longBlock.CenterAverage && !longBlock.IsWall);
        // "arrows" puts one on every outside face across the arrow; the explicit lever comes after them.
        Assert.Equal(7, longBlock.Buttons.Count);
        // The two cells hide one face of each other, so across +y each has three outside faces:
        // six arrows, then the lever as the seventh. Taps written "#n" count in this order, so
        // changing it changes which button an existing solution taps.
        Assert.Equal(new ButtonSpec(new Vector3(1, 0, 0), Face.PosY, ButtonKind.Lever, Face.PosZ), longBlock.Buttons[^1]);
        Assert.Equal(5, level.BlockById("f2").Family);
        Assert.Equal(GameAssets.Palette[2], level.BlockById("f1").Color);
        // f2 gives no colour and stays null in the builder, while f1's 2 is looked up in the
        // palette.
        Assert.Null(level.BlockById("f2").Color);
        var stone = level.BlockById("stone");
        Assert.True(stone.IsWall);
        Assert.True(stone.Buttons.Single().WallOpposite);

        Assert.Equal(new[] { "f1 +y", "long -z", "long #2" }, level.Solution.Select(t => t.Text));
        var byFace = level.Solution[1];
        // The face in a tap is the block's own, as written in the file and before the block's 90
        // degree rotation.
        Assert.Equal(Face.NegZ, longBlock.Buttons[byFace.ButtonIndex].Face);
        Assert.Equal(2, byFace.Choices.Count); // the -z faces of both cells
        Assert.Equal(2, level.Solution[2].ButtonIndex);

        // The scene has what the file said.
        using var board = new Board(b);
        var world = board.World;
        Assert.NotNull(world.FindObjectOfType<WideClickHelpers>());
        var force = world.FindObjectOfType<ForceAverage>()!;
        Assert.Equal(2, force.WhenForce);
        Assert.Equal(new Vector3(0, 1, 0), force.Transform.Position);
        var root = board.Block("long");
        Assert.True(root.IsFlat && root.CenterAverage);
        // The second cell is [1, 0, 0] within the block. A turn of 90 degrees about y carries +x
        // to -z, giving (0, 0, -1), and adding the block's position (1, 0, 0) gives (1, 0, -1).
        V.Near(new Vector3(1, 0, -1), root.GetComponentsInChildren<BlockCell>()[1].Transform.Position);
        Assert.True(board.Block("f1").IsFamily && board.Block("f2").FamilyNumber == 5);
        Assert.NotNull(board.Block("stone").GetComponent<WallManager>());
        // The remove marker deletes itself shortly after the start.
        board.Host.Step(5);
        Assert.Null(world.FindObjectOfType<RemoveAfterStart>());
    }

    [Fact]
    public void A_line_symbol_is_built_as_symbol_checkers_extenders_and_pieces()
    {
        // The second button has no direction, which is accepted for BEHIND_ROTATION although an
        // ARROW button without one is refused. Block a has no "arrows", so its buttons are just
        // these two, in this order, and the test reaches them by index 0 and 1.
        const string json = """
            {
              "blocks": [
                { "id": "a", "position": [0, 0, 0], "cells": [[0, 0, 0], [1, 0, 0]],
                  "buttons": [ { "face": "+y", "kind": "LINES", "direction": "+z",
                                 "line": { "turns": 1, "pieces": ["+x", "-z"],
                                           "checkers": [ { "toward": "+x", "extenders": 2 }, { "toward": "-z" } ] } },
                               { "cell": [1, 0, 0], "face": "-z", "kind": "BEHIND_ROTATION" } ] },
              ],
              "solution": ["a #0"],
            }
            """;
        var level = LevelFile.Parse(json, "5.json", 5);
        using var board = new Board(level.Builder);
        var button = board.Block("a").GetComponentsInChildren<GameButton>()[0];
        Assert.Equal(ButtonKind.Lines, button.Kind);

        var symbol = Assert.Single(button.GetComponentsInChildren<LineSymbol>());
        Assert.Same(button.Transform, symbol.Transform.Parent);
        // Looks only at direct children of the symbol, and OfType drops the nulls from children
        // without a LineChecker. The list must keep the order of the file, since the checks below
        // go by index.
        var checkers = symbol.Transform.Children.Select(c => c.SceneObject.GetComponent<LineChecker>()).OfType<LineChecker>().ToList();
        Assert.Equal(2, checkers.Count);
        foreach (var checker in checkers)
        {
            Assert.Equal(Layers.LineCheckers, checker.SceneObject.Layer);
            Assert.NotNull(checker.GetComponent<BoxCollider>());
            // The symbol's -z, and so each checker's, points out of the face.
            V.Near(Vector3.UnitY, -checker.Transform.Forward);
        }
        // One quarter turn, (0, 0, -90) about the symbol's own forward (-y here), carries +x to -z and -z to -x.
        // Each checker sits near the edge it looks across, and looks out along its -x.
        var firstOut = -checkers[0].Transform.Right;
        // The file writes checkers[0] toward +x and checkers[1] toward -z, so after the quarter
        // turn they must look along -z and -x. If "turns" were not applied to the checkers, both
        // comparisons would fail.
        var secondOut = -checkers[1].Transform.Right;
        V.Near(-Vector3.UnitZ, firstOut);
        V.Near(-Vector3.UnitX, secondOut);
        // The inset is measured from the symbol's centre along the turned direction, so a wrong
        // turn would misplace the checker as well as misdirect it.
        V.Near(symbol.Transform.Position + LevelBuilder.CheckerInset * firstOut, checkers[0].Transform.Position);

        var extenders = checkers[0].GetComponentsInChildren<Extender>();
        Assert.Equal(2, extenders.Count);
        // The second checker leaves out "extenders", which counts as none.
        Assert.Empty(checkers[1].GetComponentsInChildren<Extender>());
        Assert.All(extenders, e => Assert.NotNull(e.GetComponent<Renderer>()));

        var pieces = symbol.GetComponentsInChildren<LineMesh>();
        Assert.Equal(2, pieces.Count);
        Assert.All(pieces, p => Assert.Equal("LinePiece", p.GetComponent<Renderer>()!.Mesh!.Name));
        // The block's own list must agree with the two pieces found under the symbol, so extenders
        // and the dial must stay out of it.
        Assert.Equal(2, board.Block("a").LineMeshes.Length);

        // The partner-turn button shows a dial, so the press look has a mesh to recolour.
        var dial = board.Block("a").GetComponentsInChildren<GameButton>()[1];
        Assert.NotEmpty(dial.ButtonMeshes);
    }
}
