using System.Numerics;
using Boxwise.Platform;
using static Boxwise.Game.Tests.V;

namespace Boxwise.Game.Tests.Flow;

public sealed class HintTests
{
    private static readonly Lazy<LoadedLevels> Shipped = new(() => LevelLibrary.Load(LevelLibrary.DefaultDirectory));

    private static HintMarker Marker(FlowGame game) => game.World.FindObjectOfType<HintMarker>()!;

    private static FlowGame ShippedGame(TempDir dir, int level)
    {
        dir.Save((LevelManager.CurrentLevelKey, level), (LevelManager.ReachedLevelKey, level));
        var game = new FlowGame(dir, FlowGame.Shipped, hints: new LevelHints(Shipped.Value.Levels));
        game.Settle();
        return game;
    }

    /// <summary>Asks with H and waits for the answer: the pulse, the no-win panel, or nothing at all.</summary>
    private static GameButton? AskWithKey(FlowGame game)
    {
        var marker = Marker(game);
        game.Host.PressKey("h");
        Assert.True(game.Host.StepUntil(() => marker.Marked is not null || marker.IsShowingNoWin, 300), "the hint never answered");
        // The camera turns first when the face looks away; the tap comes once it is shown.
        Assert.True(game.Host.StepUntil(() => !marker.IsTurningCamera, 120));
        return marker.Marked;
    }

    /// <summary>
    /// From a board part-way through a level (its own first tap made), the pulsed button is tapped where
    /// it is drawn, again and again: the level is won in exactly the taps the first hint promised.
    /// </summary>
    [Theory]
    [InlineData(12)]
    [InlineData(13)]
    [InlineData(45)]
    [InlineData(22)]
    public void Tapping_the_pulsed_button_from_a_mid_level_board_wins_in_the_taps_promised(int number)
    {
        using var dir = new TempDir();
        using var game = ShippedGame(dir, number);
        var level = Shipped.Value.Levels.Single(l => l.Number == number);
        var first = level.Solution[0];
        var block = game.Block(first.BlockId);
        Assert.True(game.Swipe.PressButton(SolverScene.ButtonsOf(block)[first.ButtonIndex]));
        game.Host.StepUntil(() => !game.Swipe.BlockTouch, 600);

        int won = 0;
        game.Manager.LevelWon += _ => won++;
        var marker = Marker(game);
        int promised = -1, taken = 0;
        while (won == 0)
        {
            Assert.True(game.Host.StepUntil(() => marker.CanHint || won > 0, 600), "input never unlocked between hints");
            if (won > 0) break;
            var button = AskWithKey(game);
            Assert.NotNull(button);
            if (promised < 0) promised = marker.Last!.TapsLeft;
            Assert.Equal(promised - taken, marker.Last!.TapsLeft);
            // What a tap there presses is the pulsed button: its face is shown to the camera.
            var at = game.Host.ScreenPointOf(button!.Transform.Position - button.Transform.Forward * 0.01f);
            Assert.Same(button, game.Swipe.ButtonUnder(at, out _));
            game.Tap(button);
            taken++;
            Assert.Null(marker.Marked); // the tap ends the pulse, and the glyph is back to its size
            Assert.True(taken <= promised, $"level {number}: more taps than the {promised} promised");
            game.Host.StepUntil(() => !game.Swipe.BlockTouch || won > 0, 600);
        }
        Assert.Equal(promised, taken);
        Assert.True(promised >= 1);
    }

    [Fact]
    public void The_pulse_grows_the_glyph_and_gives_it_back_its_size_when_it_ends()
    {
        using var dir = new TempDir();
        using var game = ShippedGame(dir, 10);
        var marker = Marker(game);
        var before = game.World.FindObjectsOfType<ButtonMesh>().ToDictionary(p => p.Transform, p => p.Transform.LocalScale);
        var button = AskWithKey(game)!;
        var parts = button.GetComponentsInChildren<ButtonMesh>().Select(p => p.Transform).ToList();
        Assert.NotEmpty(parts);
        var rest = parts.Select(p => before[p]).ToList();
        float biggest = 0f;
        Assert.True(game.Host.StepUntil(() =>
        {
            biggest = Math.Max(biggest, parts[0].LocalScale.X / rest[0].X);
            return marker.Marked is null;
        }, 400));
        Assert.InRange(biggest, 1f + HintMarker.PulseGrowth * 0.9f, 1f + HintMarker.PulseGrowth + 1e-3f);
        Assert.Equal(rest, parts.Select(p => p.LocalScale).ToList());
        Assert.All(before, p => Assert.Equal(p.Value, p.Key.LocalScale)); // no other glyph touched
    }

    [Fact]
    public void A_mark_on_a_face_turned_away_turns_the_camera_until_the_face_is_shown()
    {
        using var dir = new TempDir();
        var levels = new[] { FlowGame.OneTapLevel("1"), FlowGame.OneTapLevel("2") };
        var hints = new LevelHints(levels.Select((b, i) => new LoadedLevel(i + 1, null, b, Array.Empty<SolutionTap>(), "")));
        using var game = new FlowGame(dir, levels.Select(l => l.ToScene()).ToList(), hints: hints);
        game.Settle();
        var marker = Marker(game);
        var cam = game.World.MainCamera!;
        var button = game.Button("Block 1", "+y");

        // Orbit down under the board, where the block's top looks away.
        for (int i = 0; i < 20 && Vector3.Normalize(cam.Transform.Position).Y > -0.5f; i++)
        {
            game.Host.PressKey("s");
            game.Host.StepUntil(() => !game.World.FindObjectOfType<KeyboardOrbit>()!.IsTurning, 60);
        }
        Assert.True(SwipeManager.Angle(cam.Transform.Position, Vector3.UnitY) > 90f);

        game.Host.PressKey("h");
        Assert.Same(button, marker.Marked);
        Assert.True(marker.IsTurningCamera);
        Assert.True(game.Host.StepUntil(() => !marker.IsTurningCamera, 120));
        Assert.True(SwipeManager.Angle(cam.Transform.Position, Vector3.UnitY) <= HintMarker.ClearDegrees);
        // Shown, and a tap where it is drawn presses it.
        game.Host.Step();
        int won = 0;
        game.Manager.LevelWon += _ => won++;
        game.Tap(button);
        Assert.True(game.Host.StepUntil(() => won == 1, 600));
    }

    /// <summary>Turn the left end once and the line is whole; fly the left block off and it never can be.</summary>
    internal static LevelBuilder DeadEnd(string name)
    {
        var level = new LevelBuilder(name);
        level.Wall(P(0, -1, 0), Vector3.Zero, X(1)).Named("floor");
        level.Block(Vector3.Zero)
            .Lines(Vector3.Zero, Face.PosY, Face.PosZ, new LineSymbolSpec { Turns = 3, Pieces = new[] { Face.PosX }, Checkers = new[] { new LineCheckerSpec(Face.PosX) } })
            .Arrow(Vector3.Zero, Face.NegZ, Face.NegX)
            .Named("left");
        level.Block(X(1))
            .Lines(Vector3.Zero, Face.PosY, Face.PosZ, new LineSymbolSpec { Pieces = new[] { Face.NegX }, Checkers = new[] { new LineCheckerSpec(Face.NegX) } })
            .Named("right");
        return level;
    }

    [Fact]
    public void With_no_win_left_the_hint_says_so_and_its_restart_brings_the_level_back()
    {
        using var dir = new TempDir();
        var levels = new[] { DeadEnd("1"), FlowGame.OneTapLevel("2") };
        var hints = new LevelHints(levels.Select((b, i) => new LoadedLevel(i + 1, null, b, Array.Empty<SolutionTap>(), "")));
        using var game = new FlowGame(dir, levels.Select(l => l.ToScene()).ToList(), hints: hints);
        game.Settle();
        var marker = Marker(game);

        Assert.NotNull(AskWithKey(game)); // from the start there is a win: the right end's symbol
        Assert.Equal(1, marker.Last!.TapsLeft);

        Assert.True(game.Swipe.PressButton(game.Button("left", "-z")));
        Assert.True(game.Host.StepUntil(() => marker.CanHint, 600));
        Assert.Null(AskWithKey(game));
        Assert.True(marker.IsShowingNoWin);
        Assert.True(marker.Last!.NoSolution);
        Assert.Null(marker.Marked);

        int loads = game.Loads.Count;
        game.Click("No Win Restart");
        Assert.True(game.Host.StepUntil(() => game.Loads.Count > loads, 600));
        Assert.Equal("1", game.LevelOnScreen);
        Assert.False(marker.IsShowingNoWin);
        game.Settle();
        Assert.False(game.Block("left").IsLeaving);
        Assert.Equal(1, game.World.Settings.GetInt(LevelManager.CurrentLevelKey));
    }

    [Fact]
    public void The_hint_is_given_only_while_input_is_unlocked_and_the_menu_button_asks_as_H_does()
    {
        using var dir = new TempDir();
        using var game = ShippedGame(dir, 12);
        var marker = Marker(game);

        // A level change holds the hint back; so does the level select.
        game.Manager.LoadLevel(12);
        Assert.True(game.Swipe.TotalBlock);
        game.Host.PressKey("h");
        game.Host.Step(10);
        Assert.Null(marker.Last);
        game.Settle();

        game.Host.PressKey("l");
        Assert.True(game.Manager.LevelSelect!.IsOpen);
        game.Host.PressKey("h");
        game.Host.Step(30);
        Assert.Null(marker.Last);
        game.Host.PressKey("escape");
        Assert.False(game.Manager.LevelSelect!.IsOpen);

        // The menu's button.
        game.Host.PressKey("escape");
        Assert.True(game.Manager.IsMenuOn);
        game.Host.Step();
        game.Click("Hint Button");
        Assert.True(game.Host.StepUntil(() => marker.Marked is not null, 300));
        Assert.Equal(new LevelSolver(Shipped.Value.Levels.Single(l => l.Number == 12).Builder).Solve().Fewest, marker.Last!.TapsLeft);
    }
}
