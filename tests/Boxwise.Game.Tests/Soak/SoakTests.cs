/*
 * Plays long seeded runs of the game through the soak runner and reads the fault report it
 * returns. One run must find no faults and show real play, others are broken on purpose and must
 * be reported, and a pair with equal seeds must agree. The broken runs work through the
 * BeforeFrame hook, which changes the live game while a numbered level with blocks is on screen.
 */
using System.Numerics;
using Boxwise.Platform;
using Boxwise.Soak;

namespace Boxwise.Game.Tests.Soak;

public class SoakTests
{
    [Fact]
    public void A_20000_frame_slice_over_the_shipped_levels_finds_no_fault_of_any_kind()
    {
        var report = Boxwise.Soak.Soak.Run(new SoakOptions { Frames = 20_000, Seed = 1 });

        Assert.Equal(20_000, report.Frames);
        // Goes over the enum itself, so a fault kind added later is checked without a change here.
        // The message shows at most five faults of a kind.
        foreach (var kind in Enum.GetValues<FaultKind>())
            Assert.True(report.Count(kind) == 0, $"{kind}: " + string.Join(Environment.NewLine, report.Faults.Where(f => f.Kind == kind).Take(5)));
        // A real game, not an idle screen: both ad services, several levels, boards emptied, videos watched.
        Assert.True(report.Starts >= 2, $"{report.Starts} starts");
        Assert.True(report.LevelsSeen.Count >= 3, $"levels seen: {string.Join(" ", report.LevelsSeen)}");
        Assert.True(report.LevelsWon >= 1 && report.VideosWatched >= 1, $"{report.LevelsWon} boards emptied, {report.VideosWatched} videos");
    }

    /// <summary>
    /// Blocks already leaving are left out, since a fault put on one might vanish with it. The
    /// result is a list taken at the moment of the call.
    /// </summary>
    private static List<CubeManager> BoardBlocks(SoakGame game) =>
        game.World.ActiveScene.Roots.SelectMany(r => r.GetComponentsInChildren<CubeManager>()).Where(b => !b.IsLeaving).ToList();

    /// <summary>
    /// Level scenes are named by number, so a name that does not parse, such as a menu's, is no
    /// level. The count also rules out a board that has been emptied.
    /// </summary>
    private static bool OnALevel(SoakGame game) => int.TryParse(game.World.ActiveScene.Name, out _) && BoardBlocks(game).Count > 0;

    private sealed class Thrower : Component
    {
        protected override void Update() => throw new InvalidOperationException("thrown on purpose");
    }

    // Each fixture breaks the game one way on each level on screen after frame 1,000.
    public static TheoryData<FaultKind, string> Breakages() => new()
    {
        { FaultKind.OffGrid, "nudge every block a little off the grid" },
        { FaultKind.LostBlock, "hide a block in play" },
        { FaultKind.LockHeld, "hold the touch lock" },
        { FaultKind.Progress, "raise reachedLevel past the levels won" },
        { FaultKind.Exception, "a component that throws" },
        { FaultKind.ErrorLogged, "an error in the log" },
    };

    [Theory]
    [MemberData(nameof(Breakages))]
    public void A_deliberately_broken_game_is_reported(FaultKind kind, string breakage)
    {
        // The scene broken last, kept between calls of the hook. Scenes are compared by reference,
        // so a level loaded anew is broken again.
        Scene? broken = null;
        void Break(SoakGame game, long frame)
        {
            // Frame 1000 is the first that can be broken; before it the game runs untouched.
            if (frame < 1000 || !OnALevel(game)) return;
            if (kind == FaultKind.LockHeld)
            {
                // Held on every frame: a move's end would otherwise let it go.
                game.Swipe?.SetBlockTouch(true);
                return;
            }
            // Once, on every level the monkey comes to: it may leave before a block rests.
            if (broken == game.World.ActiveScene) return;
            broken = game.World.ActiveScene;
            switch (kind)
            {
                case FaultKind.OffGrid:
                    // All blocks shift by the same 0.13, so they keep their distances to one
                    // another and only their fit to the grid is lost.
                    foreach (var b in BoardBlocks(game)) b.Transform.Position += new Vector3(0.13f, 0f, 0f);
                    break;
                case FaultKind.LostBlock:
                    // Index 0 exists because OnALevel has just required at least one block that is
                    // not leaving.
                    BoardBlocks(game)[0].Renderer!.Enabled = false;
                    break;
                case FaultKind.Progress:
                    game.Store.SetInt(LevelManager.ReachedLevelKey, 30);
                    break;
                case FaultKind.Exception:
                    new SceneObject(game.World, "Thrower").AddComponent<Thrower>();
                    break;
                case FaultKind.ErrorLogged:
                    game.World.Log.Error("broken on purpose");
                    break;
            }
        }

        var report = Boxwise.Soak.Soak.Run(new SoakOptions { Frames = 6000, Seed = 3, BeforeFrame = Break });

        // Asks only that the expected kind is among the faults, as one breakage may cause others;
        // the message lists what was found instead.
        Assert.True(report.Count(kind) > 0, $"{breakage}: not reported; found {string.Join(", ", report.Faults.Select(f => f.Kind))}");
    }

    [Fact]
    public void The_same_seed_plays_the_same_game()
    {
        var a = Boxwise.Soak.Soak.Run(new SoakOptions { Frames = 4000, Seed = 5 });
        var b = Boxwise.Soak.Soak.Run(new SoakOptions { Frames = 4000, Seed = 5 });
        Assert.Equal((a.Starts, a.LevelsWon, a.VideosWatched), (b.Starts, b.LevelsWon, b.VideosWatched));
        // Sorted first, so the levels seen are compared whatever order the report lists them in.
        Assert.Equal(a.LevelsSeen.Order(), b.LevelsSeen.Order());
    }
}
