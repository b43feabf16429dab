using System.Numerics;
using Boxwise.Platform;

namespace Boxwise.Game.Tests.Flow;

/// <summary>Restart, undo and redo on the shipped levels, the board compared part by part.</summary>
public sealed class UndoTests
{
    private static FlowGame AtLevel(TempDir dir, int level)
    {
        dir.Save(("currentLevel", level), ("reachedLevel", level));
        var game = new FlowGame(dir, FlowGame.Shipped);
        game.Settle();
        return game;
    }

    /// <summary>A shipped level's solution as the game's loader reads it: each tap's block and its place among the block's buttons.</summary>
    private static (string Block, int Index)[] Solution(FlowGame game, int level)
    {
        var loaded = LevelFile.Load(Path.Combine(LevelLibrary.DefaultDirectory, $"{level}.json"), level);
        return loaded.Solution.Select(tap =>
        {
            var block = game.Block(tap.BlockId);
            var button = SolverScene.ButtonsOf(block)[tap.ButtonIndex];
            return (tap.BlockId, block.GetComponentsInChildren<GameButton>().IndexOf(button));
        }).ToArray();
    }

    /// <summary>
    /// The button a solution step names, by its face in the level file: found on the start board by
    /// that face, then by its place among its block's buttons, which a turn does not change.
    /// </summary>
    private static (string Block, int Index)[] Buttons(FlowGame game, string[] steps) => steps.Select(step =>
    {
        var parts = step.Split(' ');
        var button = game.Button(parts[0], parts[1]);
        return (parts[0], game.Block(parts[0]).GetComponentsInChildren<GameButton>().IndexOf(button));
    }).ToArray();

    private static GameButton Find(FlowGame game, (string Block, int Index) at) =>
        game.Block(at.Block).GetComponentsInChildren<GameButton>()[at.Index];

    private static void TapStep(FlowGame game, (string Block, int Index) at)
    {
        // A tap where the face looks at the camera; pressed through the tap's own path where it looks away.
        var button = Find(game, at);
        var camera = game.World.MainCamera!.Transform.Forward;
        if (Vector3.Dot(-button.Transform.Forward, camera) < -0.3f) game.Tap(button);
        else Assert.True(game.Swipe.PressButton(button), $"{at.Block}'s button {at.Index} was held back");
        // Every move, removal and fly-off has ended: the board reads the same however long it waits.
        game.Host.StepSeconds(3);
        game.Settle();
    }

    /// <summary>The board read straight from the scene: each block and each part that a move can change.</summary>
    private static List<string> ReadBoard(FlowGame game)
    {
        var lines = new List<string>();
        var blocks = game.World.FindObjectsOfType<CubeManager>().Where(b => b.SceneObject.Scene == game.World.ActiveScene);
        foreach (var b in blocks.OrderBy(b => b.SceneObject.Name, StringComparer.Ordinal))
        {
            var t = b.Transform;
            bool anyCollider = b.GetComponentsInChildren<BoxCollider>().Any(c => c.Enabled);
            lines.Add($"{b.SceneObject.Name} at {V(t.Position)} turned {Q(t.Rotation)} scale {V(t.LossyScale)} leaving {b.IsLeaving} touchable {anyCollider}");
            foreach (var button in b.GetComponentsInChildren<GameButton>())
                lines.Add($"  {button.Kind} at {V(button.Transform.Position)} turned {Q(button.Transform.Rotation)} lever on {button.IsLeverOn()}");
            foreach (var symbol in b.GetComponentsInChildren<LineSymbol>())
                lines.Add($"  symbol turned {Q(symbol.Transform.Rotation)} scale {V(symbol.Transform.LocalScale)}");
            foreach (var e in b.GetComponentsInChildren<Extender>())
                lines.Add($"  extender {V(e.Transform.Position)} shown {e.GetComponent<Renderer>()?.Enabled}");
        }
        return lines;
    }

    // Rounded past float noise: a restored pose is the kept one, not a recomputed one.
    private static string V(Vector3 v) => $"({v.X:0.0000}, {v.Y:0.0000}, {v.Z:0.0000})";

    private static string Q(Quaternion q)
    {
        if (q.W < 0f || (q.W == 0f && q.X < 0f)) q = -q; // q and -q are one turn
        return $"({q.X:0.0000}, {q.Y:0.0000}, {q.Z:0.0000}, {q.W:0.0000})";
    }

    private static void Press(FlowGame game, string key)
    {
        game.Host.PressKey(key);
        game.Settle();
    }

    public static TheoryData<int, string> Mechanics => new()
    {
        { 6, "arrow fly-off" },
        { 2, "arrow slide and return" },
        { 9, "family" },
        { 14, "partner turn" },
        { 19, "lever" },
        { 21, "block turn" },
        { 22, "wall turn" },
        { 24, "line symbols" },
        { 25, "lever under a line symbol" },
        { 27, "slab turn" },
        { 49, "slab turn with a lever" },
        { 34, "family over a larger board" },
    };

    [Theory]
    [MemberData(nameof(Mechanics))]
    public void Undo_gives_the_board_before_each_tap_and_redo_the_board_after_it(int level, string mechanic)
    {
        using var dir = new TempDir();
        using var game = AtLevel(dir, level);
        var all = Solution(game, level);
        var steps = all[..^1]; // the last tap wins, and a win ends the history
        Assert.NotEmpty(steps);
        var boards = new List<List<string>> { ReadBoard(game) };
        foreach (var step in steps)
        {
            TapStep(game, step);
            boards.Add(ReadBoard(game));
        }
        Assert.NotEqual(boards[0], boards[^1]);

        for (int i = boards.Count - 2; i >= 0; i--)
        {
            Press(game, i % 2 == 0 ? "ctrl+z" : "backspace");
            Assert.True(boards[i].SequenceEqual(ReadBoard(game)), $"{mechanic}: after undo to tap {i + 1}\n{Diff(boards[i], ReadBoard(game))}");
        }
        int loads = game.Loads.Count;
        Press(game, "ctrl+z"); // nothing before the first tap
        Assert.Equal(loads, game.Loads.Count);

        for (int i = 1; i < boards.Count; i++)
        {
            Press(game, "ctrl+y");
            Assert.True(boards[i].SequenceEqual(ReadBoard(game)), $"{mechanic}: after redo of tap {i}\n{Diff(boards[i], ReadBoard(game))}");
        }
        loads = game.Loads.Count;
        Press(game, "ctrl+y"); // nothing after the last tap
        Assert.Equal(loads, game.Loads.Count);

        // The board plays on from a restored one as from the real thing: the last tap still wins.
        Press(game, "ctrl+z");
        TapStep(game, steps[^1]);
        Assert.Equal(boards[^1], ReadBoard(game));
        var won = game.Loads.Count;
        Find(game, all[^1]).Click(); // pressed as such: its face may look away from the camera

        Assert.True(game.Host.StepUntil(() => game.Loads.Count > won, 2000), $"{mechanic}: the restored board could not be won");
    }

    private static string Diff(List<string> want, List<string> got) =>
        string.Join("\n", want.Zip(got).Where(p => p.First != p.Second).Select(p => $"want {p.First}\n got {p.Second}").Take(6));

    [Fact]
    public void A_tap_after_undo_drops_the_redo_and_restart_gives_the_start_board_with_no_history()
    {
        using var dir = new TempDir();
        using var game = AtLevel(dir, 22);
        var start = ReadBoard(game);
        var taps = Buttons(game, new[] { "gate +y", "mint +y" });
        TapStep(game, taps[0]);
        TapStep(game, taps[0]);
        Press(game, "ctrl+z");
        TapStep(game, taps[1]);
        var afterMint = ReadBoard(game);
        int loads = game.Loads.Count;
        Press(game, "ctrl+y");
        Assert.Equal(loads, game.Loads.Count);
        Assert.Equal(afterMint, ReadBoard(game));

        Press(game, "r");
        Assert.True(game.Host.StepUntil(() => game.Loads.Count > loads, 200), "restart loaded nothing");
        game.Settle();
        Assert.Equal("22", game.LevelOnScreen);
        Assert.Equal(start, ReadBoard(game));
        loads = game.Loads.Count;
        Press(game, "ctrl+z");
        Assert.Equal(loads, game.Loads.Count);
    }

    [Fact]
    public void Undo_leaves_the_camera_the_tap_count_and_the_hidden_caption_as_they_are()
    {
        using var dir = new TempDir();
        using var game = AtLevel(dir, 9);
        var banner = game.World.FindObjectOfType<CaptionBanner>()!;
        var record = game.World.FindObjectOfType<PlayRecord>()!;
        Assert.True(game.Host.StepUntil(() => banner.IsShowing, 600)); // once the title card has gone
        var taps = Buttons(game, new[] { "cap +y", "near -z" });
        TapStep(game, taps[0]);
        TapStep(game, taps[1]);
        Assert.False(banner.IsShowing);

        var centre = new Vector2(game.World.Screen.Width / 2f, game.World.Screen.Height / 2f);
        game.Host.Drag(centre + new Vector2(300, 0), centre + new Vector2(300, 180), 20);
        game.Host.StepSeconds(1); // the drag's coast dies out
        var camera = game.World.MainCamera!.Transform;
        var before = camera.Position;
        var cover = game.CoverAlpha;

        game.Host.PressKey("ctrl+z");
        float coverMax = 0f;
        while (game.Swipe.TotalBlock || game.World.HasPendingLoad)
        {
            game.Host.Step();
            coverMax = MathF.Max(coverMax, game.CoverAlpha);
        }
        Assert.Equal(cover, coverMax); // no fade over an undo
        Assert.True(Vector3.Distance(before, camera.Position) < 1e-3f, $"camera moved from {before} to {camera.Position}");
        Assert.False(banner.IsShowing);
        Assert.Equal(2, record.TapsThisLevel);
        Assert.False(game.Block("near").IsLeaving);
        Assert.True(game.Block("cap").IsLeaving);
    }

    [Fact]
    public void No_undo_during_a_move_a_level_change_or_with_the_level_select_open_and_none_across_a_win()
    {
        using var dir = new TempDir();
        using var game = AtLevel(dir, 2);
        var history = game.World.FindObjectOfType<UndoHistory>()!;
        var taps = Buttons(game, new[] { "sky -z", "coral +y" });
        game.Tap(game.Button("coral", "+y")); // slides into the sky block and back
        Assert.True(game.Swipe.BlockTouch);
        int loads = game.Loads.Count;
        game.Host.PressKey("ctrl+z");
        game.Host.PressKey("r");
        game.Settle();
        Assert.Equal(loads, game.Loads.Count);

        game.World.FindObjectOfType<LevelSelect>()!.Open();
        game.Host.Step();
        Assert.False(history.CanUndo);
        game.Host.PressKey("ctrl+z");
        game.Host.PressKey("r");
        game.Host.StepSeconds(1);
        Assert.Equal(loads, game.Loads.Count);
        game.Host.PressKey("escape");
        game.Settle();
        Assert.True(history.CanUndo);

        TapStep(game, taps[0]);
        TapStep(game, taps[1]); // wins; the next level comes in
        Assert.True(game.Host.StepUntil(() => game.LevelOnScreen == "3", 2000));
        game.Settle();
        Assert.False(history.CanUndo);
        loads = game.Loads.Count;
        Press(game, "ctrl+z");
        Assert.Equal(loads, game.Loads.Count);
        Assert.Equal("3", game.LevelOnScreen);
    }

    [Fact]
    public void Next_pressed_in_the_frame_after_an_undo_changes_the_level_once_with_input_locked_throughout()
    {
        using var dir = new TempDir();
        dir.Save(("currentLevel", 6), ("reachedLevel", 7)); // next is open: no sponsor screen
        using var game = new FlowGame(dir, FlowGame.Shipped);
        game.Settle();
        var taps = Buttons(game, new[] { "left +y" });
        TapStep(game, taps[0]);
        game.Host.PressKey("escape");
        game.Host.PressKey("ctrl+z");
        Assert.True(game.Manager.IsRestoringBoard);
        game.Host.Step(); // the board is back and input open
        Assert.False(game.Block("left").IsLeaving);
        int loads = game.Loads.Count;
        game.Click("Next");
        Assert.True(game.Swipe.TotalBlock);
        bool lockedThroughout = true;
        while (game.Loads.Count == loads)
        {
            lockedThroughout &= game.Swipe.TotalBlock && game.Manager.IsChangingLevel;
            game.Host.Step();
        }
        Assert.True(lockedThroughout, "input opened under the fade to the next level");
        game.Settle();
        game.Host.StepSeconds(2);
        Assert.Equal(new[] { "7" }, game.Loads.Skip(loads).Select(l => l.Scene));
    }
}
