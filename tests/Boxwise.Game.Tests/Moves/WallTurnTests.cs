/*
 * Checks the quarter turn of a wall, which runs for 18 frames with input locked and the wall hung
 * under a pivot object. The first tests press the wall's own turn button, open or covered by a
 * lid. The last adds a ButtonWall component by hand and starts the turn through RotateWall, since
 * clicking that component does nothing. Whether a level check ran is seen in Swipe.TotalBlock,
 * which a test sets to true and the check of an unwon level clears.
 */
using System.Numerics;
using Boxwise.Platform;
using static Boxwise.Game.Tests.V;

namespace Boxwise.Game.Tests.Moves;

public class WallTurnTests
{
    // A two-cell wall along +x with a turn button on the top of its first cell.
    private static LevelBuilder TurningWall(bool opposite)
    {
        var level = new LevelBuilder("t");
        level.Wall(Vector3.Zero, Vector3.Zero, X(1))
            .Button(Vector3.Zero, Face.PosY, ButtonKind.WallTurn, Face.PosZ, wallOpposite: opposite)
            .Named("Wall");
        level.Block(P(-6, 0, -6)).Named("Bystander");
        return level;
    }

    [Theory]
    [InlineData(false, 0f, 0f, -1f)]   // +90 about its own up carries +x to -z
    [InlineData(true, 0f, 0f, 1f)]
    public void A_wall_turns_a_quarter_about_its_up_axis_the_way_the_flag_says(bool opposite, float x, float y, float z)
    {
        using var board = new Board(TurningWall(opposite));
        var wall = board.Block("Wall");
        int r = board.Tap(board.Button("Wall", Face.PosY));
        Assert.Empty(board.SoundsSince(r));
        Assert.Same(wall.GetComponent<WallManager>()!.PivotObject!.Transform, wall.Transform.Parent);

        var locks = board.Record(18, () => board.Swipe.BlockTouch);
        Assert.All(locks.Take(17), Assert.True);
        Assert.False(locks[17]);
        Assert.Null(wall.Transform.Parent);
        Near(Vector3.Zero, wall.Cells[0].Transform.Position);
        Near(P(x, y, z), wall.Cells[1].Transform.Position);

        // Three more presses bring it round to where it started.
        for (int i = 0; i < 3; i++)
        {
            board.Tap(board.Button("Wall", Face.PosY));
            board.Host.Step(18);
        }
        Near(X(1), wall.Cells[1].Transform.Position);
        // One turn plus three make 360 degrees, whose quaternion is -identity, hence the absolute
        // value.
        Assert.True(MathF.Abs(Quaternion.Dot(Quaternion.Identity, wall.Transform.Rotation)) > 0.9999f);
    }

    [Fact]
    public void The_end_of_a_wall_turn_runs_the_level_check()
    {
        using var board = new Board(TurningWall(false));
        board.Tap(board.Button("Wall", Face.PosY));
        board.Swipe.SetTotalBlockTouch(true); // cleared again by the check of an unwon level
        board.Host.Step(18);
        Assert.False(board.Swipe.TotalBlock);
    }

    [Fact]
    public void A_covered_wall_button_does_nothing()
    {
        var level = TurningWall(false);
        level.Block(P(0, 1, 0)).Named("Lid");
        using var board = new Board(level);
        var wall = board.Block("Wall");
        // Click goes straight to the button, so the refusal comes from the button itself and not
        // from the screen pick.
        board.Button("Wall", Face.PosY).Click();
        Assert.False(board.Swipe.BlockTouch);
        Assert.Null(wall.GetComponent<WallManager>()!.PivotObject);
        // Two frames more than a turn needs, so one that began late would have moved the wall.
        board.Host.Step(20);
        Near(X(1), wall.Cells[1].Transform.Position);
    }

    [Fact]
    public void A_button_wall_ignores_presses_and_its_own_turn_runs_no_check()
    {
        ButtonWall? bw = null;
        using var board = new Board(TurningWall(false), afterBuild: w =>
        {
            var root = w.Find("Wall")!;
            var o = new SceneObject(w, "ButtonWall");
            o.Transform.SetParent(root.Transform, worldPositionStays: false);
            // Forward points down into the wall and up along +z; the parent is set first, so
            // rotation and position count from the wall's root.
            o.Transform.LocalRotation = Transform.LookRotation(-Vector3.UnitY, Vector3.UnitZ);
            o.Transform.LocalPosition = P(1, LevelBuilder.ButtonInset, 0);
            bw = o.AddComponent<ButtonWall>();
            bw.Kind = WallButtonKind.Arrow;
        });
        var wall = board.Block("Wall");
        // Kind was set to Arrow in the callback but reads Turn once the board is built, so the
        // assigned value does not last.
        Assert.Equal(WallButtonKind.Turn, bw!.Kind);

        bw.Click();
        Assert.False(board.Swipe.BlockTouch);
        Assert.Null(bw.PivotObject);

        board.Swipe.SetTotalBlockTouch(true);
        bw.RotateWall(5);
        Assert.True(board.Swipe.BlockTouch);
        var locks = board.Record(18, () => board.Swipe.BlockTouch);
        Assert.True(locks[16]);
        Assert.False(locks[17]);
        // -90 about the button's z (straight down) turns the wall about the line through its second cell.
        Assert.Null(wall.Transform.Parent);
        Near(X(1), wall.Cells[1].Transform.Position);
        // Seen from the axis at (1, 0, 0) the first cell lies at -x; the turn that carries +x to
        // -z takes it to +z.
        Near(P(1, 0, 1), wall.Cells[0].Transform.Position);
        Assert.True(board.Swipe.TotalBlock); // no level check
    }
}
