/*
 * Checks the pars worked out for the levels and that the fixed screen texts stay clear of the
 * boards. LevelPars solves in the background, so the tests await its completion before they rely
 * on a par. The layout test walks through the shipped levels at several screen sizes and compares
 * the box around each board with the boxes of the logo, title, level number and caption.
 */
using System.Numerics;
using Boxwise.Platform;

namespace Boxwise.Game.Tests.Flow;

public sealed class ParAndSplashTests
{
    [Fact]
    public async Task Pars_are_the_solvers_fewest_taps_worked_out_off_the_frame_and_unknown_where_it_has_no_answer()
    {
        var levels = LevelLibrary.Load(LevelLibrary.DefaultDirectory).Levels;
        // The builders go in by level order, and Get then takes the level number counted from 1.
        var pars = new LevelPars(levels.Select(l => l.Builder).ToList());
        Assert.Equal((ParStatus.Pending, 0), pars.Get(1)); // nothing asked yet, and asking never waits
        // The time limit turns a worker that never finishes into a failure instead of an endless
        // wait.
        await pars.Completion.WaitAsync(TimeSpan.FromMinutes(2));
        foreach (var level in levels)
        {
            var result = new LevelSolver(level.Builder).Solve();
            var (status, taps) = pars.Get(level.Number);
            // A search that gave up counts as no answer, even if it found a solution, since its
            // tap count may not be the fewest.
            if (result.Solvable && !result.GaveUp)
            {
                Assert.Equal((ParStatus.Known, result.Fewest), (status, taps));
                // The level's own solution is one way to win, so the fewest taps can equal its
                // length but not exceed it.
                Assert.True(taps <= level.Solution.Count, $"level {level.Number}: par {taps} above its solution's {level.Solution.Count}");
            }
            else
            {
                Assert.Equal(ParStatus.Unknown, status);
            }
        }
        // The solver plays every move, so every shipped level has its par.
        Assert.All(levels, l => Assert.Equal(ParStatus.Known, pars.Get(l.Number).Status));
        // A number past the last level reports Pending with 0 taps, not Unknown, even after all
        // the work is done.
        Assert.Equal((ParStatus.Pending, 0), pars.Get(levels.Count + 1));
    }

    [Fact]
    public async Task The_level_select_shows_the_par_once_it_is_in()
    {
        var builders = Enumerable.Range(1, 3).Select(i => FlowGame.OneTapLevel(i.ToString())).ToList();
        var pars = new LevelPars(builders);
        // The game's world keeps to one thread: let the worker finish before it is made.
        await pars.Completion.WaitAsync(TimeSpan.FromMinutes(1));
        using var dir = new TempDir();
        // The scenes and the pars come from the same builders, so tile 1 shows the par of the
        // level it opens.
        using var game = new FlowGame(dir, scenes: builders.Select(b => b.ToScene()).ToList(), pars: pars);
        game.Settle();
        game.Host.PressKey("l");
        var detail = game.Ui("Tile 1").GetComponentsInChildren<Text>().Single(t => t.Name == "Detail");
        // The level takes one tap, hence par 1. Nothing has been played in this new save, so a
        // dash stands for the best.
        Assert.Equal("par 1  best –", detail.Value);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1024, 768)]
    [InlineData(1920, 1080)]
    public void The_splash_the_caption_and_the_level_number_cover_no_shipped_board(int width, int height)
    {
        var levels = LevelLibrary.Load(LevelLibrary.DefaultDirectory);
        using var dir = new TempDir();
        using var game = new FlowGame(dir, scenes: levels.Scenes.ToList());
        // The size is set before any rectangle is read, because the positions on screen depend on
        // it.
        game.World.Screen.Width = width;
        game.World.Screen.Height = height;
        var splash = game.FindAny("Splash")!.GetComponent<Splash>()!;
        var banner = game.World.FindObjectOfType<CaptionBanner>()!;
        var label = game.Ui("Level Position").GetComponent<Text>()!;
        var always = new[] { splash.Logo!.ScreenRect(), splash.Title!.ScreenRect(), label.ScreenRect() };
        var caption = banner.Panel!.GetComponent<Image>()!.ScreenRect();
        for (int n = 1; n <= levels.Count; n++)
        {
            // Level 1 is already loaded at the start, so only the later ones need loading.
            if (n > 1) game.Manager.LoadLevel(n);
            game.Settle();
            var board = BoardRect(game);
            // The caption's box counts only on levels that have a caption.
            var cards = levels.Levels[n - 1].Builder.Caption is null ? always : always.Append(caption);
            foreach (var card in cards)
                Assert.False(Overlap(card, board), $"level {n} at {width}x{height}: the board {board} meets {card}");
        }
    }

    // The screen box around every cell of the level on screen, corners included.
    private static (float X, float Y, float W, float H) BoardRect(FlowGame game)
    {
        // Starting from the opposite extremes lets the first corner set all four bounds.
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        foreach (var cell in game.World.FindObjectsOfType<BlockCell>().Where(c => c.SceneObject.Scene == game.World.ActiveScene))
            for (int i = 0; i < 8; i++)
            {
                // The three low bits of i choose the sides of a unit cube about the cell's centre.
                // For i = 5, binary 101, the corner is (0.5, -0.5, 0.5).
                var corner = new Vector3((i & 1) - 0.5f, ((i >> 1) & 1) - 0.5f, ((i >> 2) & 1) - 0.5f);
                var p = game.Host.ScreenPointOf(cell.Transform.TransformPoint(corner));
                minX = Math.Min(minX, p.X);
                minY = Math.Min(minY, p.Y);
                maxX = Math.Max(maxX, p.X);
                maxY = Math.Max(maxY, p.Y);
            }
        return (minX, minY, maxX - minX, maxY - minY);
    }

    /// <summary>
    /// The comparisons are strict, so boxes that only share an edge do not overlap: one from 0 to
    /// 10 and one from 10 to 20 are apart.
    /// </summary>
    private static bool Overlap((float X, float Y, float W, float H) a, (float X, float Y, float W, float H) b) =>
        a.X < b.X + b.W && b.X < a.X + a.W && a.Y < b.Y + b.H && b.Y < a.Y + a.H;
}
