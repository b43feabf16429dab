/*
 * Loads three level files, two of them faulty, and follows the game from opening to refusal.
 * Refusal must give null until AfterFirstFrame has been called; the message may come some time
 * later, so it is polled for.
 */
namespace Boxwise.Desktop.Tests;

public class LevelReadingTests
{
    [Fact]
    public void A_faulty_level_file_found_after_the_first_frame_still_refuses_the_game_with_every_fault()
    {
        var dir = Directory.CreateTempSubdirectory("boxwise-reading-").FullName;
        try
        {
            const string level = """{ "blocks": [ { "id": "a", "position": [0, 0, 0], "arrows": "+x" } ], "solution": ["a +x"] }""";
            File.WriteAllText(Path.Combine(dir, "1.json"), level);
            // This text breaks off in the middle of the JSON, while the third file is well-formed
            // JSON with an unknown direction, so two kinds of fault must be reported together.
            File.WriteAllText(Path.Combine(dir, "2.json"), "{ \"blocks\": ");
            File.WriteAllText(Path.Combine(dir, "3.json"), level.Replace("+x", "+q", StringComparison.Ordinal));
            var errors = new StringWriter();
            var game = BoxwiseGame.Load(errors, dir, EmbeddedLevels.Shipped);

            // The names are right: the game opens, knowing its three levels, and nothing is refused yet.
            Assert.NotNull(game);
            // The start scene and three levels make four.
            Assert.Equal(4, game.Build.Count);
            Assert.Null(game.Refusal!());
            game.AfterFirstFrame!();
            string? refusal = null;
            // The result of the wait is not needed: after a timeout refusal is still null, and the
            // next assertion fails.
            SpinWait.SpinUntil(() => (refusal = game.Refusal!()) is not null, TimeSpan.FromSeconds(30));
            Assert.NotNull(refusal);
            // Word for word what the game said when it read every file before opening.
            Assert.Equal(new LevelLoadException(LevelLibrary.TryLoad(dir).Errors).Message, refusal);
            Assert.Contains("2.json:1:", refusal);
            Assert.Contains("3.json:1:", refusal);
            Assert.Equal("", errors.ToString());
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
