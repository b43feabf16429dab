/*
 * Checks the quarter turns that block buttons start: a block turning about its own button, and a
 * slab of blocks turning together about one button's axis. A test describes a level with
 * LevelBuilder, opens it in a Board, presses a button and steps the host frame by frame, because a
 * turn runs over time: 14 frames for a block, 18 for a slab. Meanwhile Swipe.BlockTouch is true
 * and the moving blocks hang under a pivot object. The last frame unlocks input and releases the
 * blocks, so final poses are read after the full count of frames.
 */
using System.Numerics;
using Boxwise.Platform;
using static Boxwise.Game.Tests.V;

namespace Boxwise.Game.Tests.Moves;

public class RotationTests
{
    /// <summary>
    /// ToArray reads the positions at once. A lazy query kept from before a turn would be evaluated
    /// after it and compare the new pose with itself.
    /// </summary>
    private static Vector3[] CellPositions(CubeManager block) => block.Cells.Select(c => c.Transform.Position).ToArray();

    /// <summary>
    /// Exact equality, with no tolerance: a point passes only if snapping leaves it unchanged, so
    /// rounding drift left by a turn would show.
    /// </summary>
    private static bool OnGrid(Vector3 p) => GridMath.SnapHalf(p) == p;

    // Two cells along +x; the turn button sits on the top of the first, an arrow on the top of the second.
    private static LevelBuilder Turner()
    {
        var level = new LevelBuilder("t");
        level.Block(Vector3.Zero, Vector3.Zero, X(1))
            .Button(Vector3.Zero, Face.PosY, ButtonKind.BlockTurn, Face.PosZ)
            .Arrow(X(1), Face.PosY, Face.PosX)
            .Named("Turner");
        level.Block(P(-6, 0, -6)).Named("Bystander");
        return level;
    }

    [Fact]
    public void A_rotation_button_turns_its_block_a_quarter_about_the_button_axis_and_lands_on_the_grid()
    {
        using var board = new Board(Turner());
        var block = board.Block("Turner");
        var turn = board.Button("Turner", Face.PosY, 0);
        var arrow = board.Button("Turner", Face.PosY, 1);

        // The number Tap returns is the starting mark for SoundsSince and also the stamp expected
        // on the sound, so the sound has to start with the tap.
        int r = board.Tap(turn);
        Assert.Equal(new[] { ("sfx-block-rotate", r) }, board.SoundsSince(r));
        Assert.NotNull(block.Transform.Parent);
        Assert.Same(block.PivotObject!.Transform, block.Transform.Parent);
        Assert.Same(turn.PressedMaterial, turn.ButtonMeshes[0].GetComponent<Renderer>()!.SharedMaterial);

        // One sample per frame, so index 12 is the last frame of the turn and index 13 the frame
        // that ends it: at 60 frames a second, 13 frames make 0.217 s and 14 make 0.233 s, past
        // the 0.22 s the turn lasts.
        var frames = board.Record(14, () => (
            Locked: board.Swipe.BlockTouch,
            Queue: block.Renderer!.Material!.RenderQueue,
            ArrowQueue: arrow.ButtonMeshes[0].GetComponent<Renderer>()!.Material!.RenderQueue));
        Assert.All(frames.Take(13), f => Assert.True(f.Locked));
        Assert.All(frames.Take(13), f => Assert.Equal(CubeManager.TurningQueue, f.Queue));
        Assert.All(frames.Take(13), f => Assert.Equal(CubeManager.TurningQueue, f.ArrowQueue));
        // 0.22 s: the 14th frame ends the turn.
        Assert.False(frames[13].Locked);
        Assert.Equal(CubeManager.RestingQueue, frames[13].Queue);
        Assert.Equal(CubeManager.RestingQueue, frames[13].ArrowQueue);

        // The button looks down -y: -90 about it is +90 about +y, which carries +x over to -z.
        Assert.Null(block.Transform.Parent);
        // The axis runs through the first cell, which is the block's origin, so that cell keeps
        // its place and only the second one moves.
        Assert.Equal(Vector3.Zero, block.Transform.Position);
        Assert.Equal(Vector3.One, block.Transform.LocalScale);
        var cells = CellPositions(block);
        Near(Vector3.Zero, cells[0]);
        Near(Z(-1), cells[1]);
        Near(P(0, 90, 0), block.Transform.LocalEulerAngles, 1e-3f);
        // Up is the direction each button was given: the turn button's +z is carried to +x, the
        // arrow's +x to -z.
        Near(X(1), turn.Transform.Up);
        Near(Z(-1), arrow.Transform.Up);
        Assert.Same(turn.RestMaterial, turn.ButtonMeshes[0].GetComponent<Renderer>()!.SharedMaterial);
    }

    [Fact]
    public void Four_turns_bring_the_block_back_to_its_first_pose()
    {
        using var board = new Board(Turner());
        var block = board.Block("Turner");
        var turn = board.Button("Turner", Face.PosY, 0);
        var before = CellPositions(block);
        for (int i = 0; i < 4; i++)
        {
            board.Tap(turn);
            board.Host.Step(14);
            Assert.False(board.Swipe.BlockTouch);
            Assert.True(OnGrid(block.Transform.Position));
        }
        var after = CellPositions(block);
        for (int i = 0; i < before.Length; i++) Near(before[i], after[i]);
        // The absolute value matters because q and -q are the same rotation: four quarters add up
        // to 360 degrees, whose quaternion is -identity with a dot product of -1.
        Assert.True(MathF.Abs(Quaternion.Dot(Quaternion.Identity, block.Transform.Rotation)) > 0.99999f);
        Near(Z(1), turn.Transform.Up);
    }

    [Fact]
    public void Masks_cover_every_wall_next_to_the_turning_block_and_go_with_the_turn()
    {
        var level = new LevelBuilder("t");
        level.Block(Vector3.Zero).Button(Vector3.Zero, Face.PosY, ButtonKind.BlockTurn, Face.PosZ).Named("Turner");
        level.Wall(X(1)).Named("East");
        level.Wall(Z(-1)).Named("South");
        level.Wall(P(0, -1, 0)).Named("Below");
        level.Wall(X(-2)).Named("TooFar");
        level.Block(P(-6, 0, -6)).Named("Bystander");
        using var board = new Board(level);
        int linesBefore = board.Host.Log.Lines.Count;

        board.Tap(board.Button("Turner", Face.PosY));
        var masks = board.World.FindObjectsOfType<RotationMask>();
        // The count and the set of positions belong together: a set alone would hide two masks on
        // one wall.
        Assert.Equal(3, masks.Count);
        var at = masks.Select(m => m.Transform.Position).ToHashSet();
        Assert.Equal(new HashSet<Vector3> { X(1), Z(-1), P(0, -1, 0) }, at);
        Assert.All(masks, m => Assert.Null(m.Transform.Parent));
        // Every direction but -y leaves a debug line: name, world direction, tag, local direction.
        var lines = board.Host.Log.Lines.Skip(linesBefore).ToList();
        Assert.Equal(2, lines.Count);
        Assert.Contains("Cell(1.0, 0.0, 0.0)1(1.0, 0.0, 0.0)", lines);
        Assert.Contains("Cell(0.0, 0.0, -1.0)6(0.0, 0.0, -1.0)", lines);

        board.Host.Step(13);
        Assert.All(masks, m => Assert.False(m.SceneObject.IsDestroyed));
        board.Host.Step(1);
        Assert.All(masks, m => Assert.True(m.SceneObject.IsDestroyed));
        Assert.Empty(board.World.FindObjectsOfType<RotationMask>());
    }

    // The rubik button sits on the -z face of a block at the origin: its slab is the plane z = -0.49,
    // 0.2 thick each way, and the turn is a clockwise quarter about +z as seen from -z: (x, y) -> (y, -x).
    private static LevelBuilder Slab(out BlockSpec a)
    {
        var level = new LevelBuilder("t");
        a = level.Block(Vector3.Zero).Button(Vector3.Zero, Face.NegZ, ButtonKind.SlabTurn, Face.PosY).Named("A");
        level.Block(P(3, 2, 0)).Named("Near");
        level.Block(X(10)).Named("Far");                       // 12.2 reaches it along the slab
        level.Block(P(5, 0, 1), Vector3.Zero, Z(-1)).Named("Long"); // only its second cell is in the slab
        level.Block(P(2, -3, -1)).Named("NextLayer");           // its mesh starts 0.01 in front of the plane
        // Its near face is at x = 12.5, past the 12.2 reach.
        level.Block(X(13)).Named("Beyond");
        // The slab spans z = -0.69 to -0.29, so cells centred on z = 0 and z = -1 both dip into
        // it, while one at z = -2 ends at -1.5 and one at z = 1 starts at 0.5.
        level.Block(P(0, 3, -2)).Named("InFront");
        level.Block(P(0, 3, 1)).Named("Behind");
        level.Wall(X(-3)).Named("Wall");                         // walls are not on the slab's layer
        return level;
    }

    [Fact]
    public void A_rubik_turn_carries_exactly_the_blocks_of_its_slab()
    {
        using var board = new Board(Slab(out _));
        var button = board.Button("A", Face.NegZ);
        string[] names = { "A", "Near", "Far", "Long", "NextLayer", "Beyond", "InFront", "Behind", "Wall" };
        var start = names.ToDictionary(n => n, n => board.Block(n).Transform.Position);

        int r = board.Tap(button);
        Assert.Empty(board.SoundsSince(r));
        Assert.Empty(board.World.FindObjectsOfType<RotationMask>());
        Assert.Equal(2000, board.Block("A").Renderer!.Material!.RenderQueue); // no raised queue for a slab turn
        var pivot = board.Block("A").PivotObject!.Transform;
        var carried = names.Where(n => board.Block(n).Transform.Parent == pivot).ToHashSet();
        Assert.Equal(new HashSet<string> { "A", "Near", "Far", "Long", "NextLayer" }, carried);
        Assert.Equal("5", board.Host.Log.Lines[^1]); // A, Near, Far, one cell of Long, NextLayer

        var locks = board.Record(18, () => board.Swipe.BlockTouch);
        Assert.All(locks.Take(17), Assert.True);
        Assert.False(locks[17]); // 0.3 s

        // Worked with (x, y) -> (y, -x): Near (3, 2) goes to (2, -3), NextLayer (2, -3) to (-3,
        // -2), and z stays as it was.
        var expected = new Dictionary<string, Vector3>
        {
            ["A"] = Vector3.Zero,
            ["Near"] = P(2, -3, 0),
            ["Far"] = P(0, -10, 0),
            ["Long"] = P(0, -5, 1),
            ["NextLayer"] = P(-3, -2, -1),
        };
        foreach (var n in names)
        {
            var block = board.Block(n);
            var want = expected.TryGetValue(n, out var p) ? p : start[n];
            Assert.Equal(want, block.Transform.Position);
            Assert.Null(block.Transform.Parent);
            Assert.Equal(Vector3.One, block.Transform.LocalScale);
        }
        // The origin of Long lies outside the slab at z = 1, yet it travels with the cell that was
        // caught, which goes from (5, 0, 0) to (0, -5, 0): a block moves whole.
        Near(P(0, -5, 0), board.Block("Long").Cells[1].Transform.Position);
        Assert.Equal(CubeManager.RestingQueue, board.Block("A").Renderer!.Material!.RenderQueue);
    }

    [Fact]
    public void A_block_carried_once_stays_put_when_the_next_turn_comes_from_another_button()
    {
        var level = new LevelBuilder("t");
        level.Block(Vector3.Zero)
            .Button(Vector3.Zero, Face.NegZ, ButtonKind.SlabTurn, Face.PosY)
            .Button(Vector3.Zero, Face.PosZ, ButtonKind.SlabTurn, Face.PosY)
            .Named("A");
        level.Block(P(2, 0, -1)).Named("Once");  // in the first slab only
        level.Block(P(3, 2, 0)).Named("Twice");  // in both
        using var board = new Board(level);

        // Clicked directly, not through the screen: the +z face pressed later points away from the
        // default view, so a tap could not reach its button.
        board.Button("A", Face.NegZ).Click();
        board.Host.Step(18);
        // (2, 0) goes to (0, -2). Once now sits at z = -1, and the second slab, around z = 0.49,
        // reaches no lower than 0.29.
        Assert.Equal(P(0, -2, -1), board.Block("Once").Transform.Position);
        Assert.Equal(P(2, -3, 0), board.Block("Twice").Transform.Position);

        // The +z button turns the other way about the same line: Twice goes home, Once is not in its slab.
        board.Button("A", Face.PosZ).Click();
        board.Host.Step(18);
        Assert.False(board.Swipe.BlockTouch);
        Assert.Equal(P(3, 2, 0), board.Block("Twice").Transform.Position);
        Assert.Equal(P(0, -2, -1), board.Block("Once").Transform.Position);
        Assert.Null(board.Block("Once").Transform.Parent);
        Assert.True(MathF.Abs(Quaternion.Dot(Quaternion.Identity, board.Block("Twice").Transform.Rotation)) > 0.99999f);
    }
}
