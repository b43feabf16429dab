/*
 * Checks what a level sets up when it starts and how the camera behaves afterwards: zoom, centre,
 * orbit by dragging, the snapping of blocks and buttons to the grid, and materials. Each board
 * test builds a small level, starts it in a Board and reads the result, often with no step at all,
 * since the setup is done by then. The camera tests also drive the host's pointer or set the input
 * fields directly before stepping.
 */
using System.Numerics;
using Boxwise.Platform;
using static Boxwise.Game.Tests.V;

namespace Boxwise.Game.Tests;

public class CameraAndSetupTests
{
    /// <summary>
    /// The size is 3.5 only when the origins are at least 3 apart on all three axes, which with the
    /// cells' own width makes four units. A large spread on two axes does not make up for a short
    /// third.
    /// </summary>
    [Theory]
    [InlineData(3f, 3f, 3f, 3.5f)]
    [InlineData(3f, 2f, 3f, 3f)]   // one axis short of four units
    [InlineData(5f, 5f, 2.5f, 3f)]
    public void Orthographic_size_follows_the_spread_of_block_origins(float dx, float dy, float dz, float size)
    {
        var level = new LevelBuilder("t");
        level.Block(Vector3.Zero).Named("A");
        level.Block(new Vector3(dx, dy, dz)).Named("B");
        using var board = new Board(level);
        Assert.Equal(size, board.World.MainCamera!.OrthographicSize);
    }

    [Fact]
    public void Flat_walls_are_left_out_of_the_zoom_test()
    {
        var level = new LevelBuilder("t");
        level.Block(Vector3.Zero).Named("A");
        level.Block(P(1, 1, 1)).Named("B");
        // Counted in, this wall would give a spread of 3 on each axis and so a size of 3.5;
        // without it the spread is 1.
        level.Wall(P(3, 3, 3)).AsFlat().Named("FlatWall");
        using var board = new Board(level);
        Assert.Equal(3f, board.World.MainCamera!.OrthographicSize);
    }

    /// <summary>
    /// The mean is taken over cells, not blocks: x is (0 + 1 + 0) / 3 and z is (0 + 0 + 3) / 3.
    /// Averaging the two blocks would give other numbers.
    /// </summary>
    [Fact]
    public void The_centre_is_the_mean_of_cells_and_a_centre_average_block_resets_it()
    {
        var level = new LevelBuilder("t");
        level.Block(Vector3.Zero, Vector3.Zero, X(1)).Named("A");
        level.Block(Z(3)).Named("B");
        using (var board = new Board(level))
            Near(new Vector3(1f / 3f, 0, 1f), board.Arc.AveragePosition);

        var centred = new LevelBuilder("t");
        centred.Block(Vector3.Zero, Vector3.Zero, X(1)).Named("A");
        centred.Block(Z(3)).Centred().Named("B"); // its cells come last
        using (var board = new Board(centred))
            Assert.Equal(Z(3), board.Arc.AveragePosition);
    }

    [Fact]
    public void The_camera_starts_25_units_out_on_the_level_pose_and_looks_at_the_centre()
    {
        var level = new LevelBuilder("t");
        level.Block(X(2)).Named("A");
        using var board = new Board(level);
        board.Host.Step(120);
        var cam = board.World.MainCamera!.Transform;
        // The length is measured from the world origin, so the camera keeps 25 units from there
        // although it looks at the block at x = 2.
        Assert.Equal(25f, cam.Position.Length(), 3);
        Near(Vector3.Normalize(X(2) - cam.Position), cam.Forward, 1e-3f);
    }

    [Fact]
    public void A_drag_orbits_the_camera_on_its_sphere_and_the_release_coasts_out()
    {
        var level = new LevelBuilder("t");
        level.Block(Vector3.Zero).Named("A");
        using var board = new Board(level);
        board.Host.Step(2);
        var cam = board.World.MainCamera!.Transform;
        var start = cam.Position;
        board.Host.Press(new Vector2(400, 300));
        // MoveTo advances the game by itself, so the camera has moved by the next line without a
        // Step.
        for (int i = 1; i <= 6; i++) board.Host.MoveTo(new Vector2(400 + 30 * i, 300));
        Assert.NotEqual(start, cam.Position);
        Assert.Equal(25f, cam.Position.Length(), 3);
        board.Host.Release();
        // Read right at the release, before another frame shrinks it.
        float x0 = board.Arc.Drag.X;
        Assert.NotEqual(0f, x0);
        board.Host.Step();
        Assert.Equal(x0 * 0.75f, board.Arc.Drag.X, 5);
        var before = cam.Position;
        board.Host.Step();
        Assert.NotEqual(before, cam.Position); // still coasting
        // At a factor of 0.75 a frame, the 82 frames since the release leave about 6e-11 of the
        // starting drag.
        board.Host.Step(80);
        Assert.True(MathF.Abs(board.Arc.Drag.X) < 1e-6f);
    }

    /// <summary>
    /// The frame with two touches must not turn the camera, and the first frame back on one touch
    /// must discard its movement too, so the change of touches causes no jump.
    /// </summary>
    [Fact]
    public void A_frame_with_two_touches_freezes_the_camera_and_drops_the_next_step()
    {
        var level = new LevelBuilder("t");
        level.Block(Vector3.Zero).Named("A");
        using var board = new Board(level);
        board.Host.Press(new Vector2(400, 300));
        board.Host.MoveTo(new Vector2(500, 300));
        var cam = board.World.MainCamera!.Transform;
        // Taken in the middle of a drag, when the camera would otherwise go on turning.
        var frozen = cam.Position;
        board.World.Input.TouchCount = 2;
        board.World.Input.MouseX = 3f;
        board.Host.Step();
        Assert.Equal(frozen, cam.Position);
        board.World.Input.TouchCount = 1;
        // There is movement to pick up in this frame, so a drag of zero means that it was dropped.
        board.World.Input.MouseX = 3f;
        board.Host.Step();
        Assert.Equal(0f, board.Arc.Drag.X);
    }

    [Fact]
    public void Blocks_snap_to_the_half_grid_and_measure_their_size()
    {
        var level = new LevelBuilder("t");
        // Neither 1.26 nor 0.74 is on the half grid; they go to 1.5 and 0.5, and the turn of 89.8
        // degrees goes to 90.
        level.Block(new Vector3(1.26f, 0.74f, 3f)).Turned(new Vector3(0, 89.8f, 0)).Named("Off");
        level.Block(Z(-3), X(1), X(2)).Named("Gap");
        using var board = new Board(level);
        var off = board.Block("Off");
        Assert.Equal(new Vector3(1.5f, 0.5f, 3f), off.Transform.Position);
        Near(new Vector3(0, 90, 0), off.Transform.LocalEulerAngles, 1e-3f);
        Assert.Equal(Vector3.One, off.GetCubeSize());
        // The body's origin always counts: cells at x = 1 and 2 give a size of 3.
        Assert.Equal(new Vector3(3, 1, 1), board.Block("Gap").GetCubeSize());
    }

    /// <summary>
    /// The cases agree with doubling, rounding ties to even and halving: 0.75 becomes 1.5, then 2,
    /// then 1, while 1.25 becomes 2.5, then 2, then 1 as well. A quarter thus ends on a whole
    /// number, not on a half.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 0f)]
    [InlineData(0.75f, 1f)]
    [InlineData(1.25f, 1f)]
    [InlineData(-0.75f, -1f)]
    [InlineData(1.3f, 1.5f)]
    [InlineData(2.74f, 2.5f)]
    public void Half_rounding_sends_quarters_to_the_even_neighbour(float a, float expected) =>
        Assert.Equal(expected, CubeManager.RoundToNearestHalf(a));

    /// <summary>
    /// Ties go to the even multiple of 90: 45 is half a step and falls to 0, while 135 is one and a
    /// half steps and rises to 180.
    /// </summary>
    [Theory]
    [InlineData(0f, 44.9f, 180.2f, 0f, 0f, 180f)]
    [InlineData(0f, 45f, 0f, 0f, 0f, 0f)]
    [InlineData(0f, 135f, 0f, 0f, 180f, 0f)]
    public void Buttons_snap_their_angles_to_right_angles(float x, float y, float z, float ex, float ey, float ez)
    {
        var level = new LevelBuilder("t");
        level.Block(Vector3.Zero).Arrow(Vector3.Zero, Face.PosY, Face.PosX).Named("A");
        // Turn the button off the grid before it starts, and check what start makes of it.
        var wanted = new Vector3(x, y, z);
        // The angle has to be set in the build hook; once the Board is constructed, the snapping
        // has already run.
        using var board = new Board(level, afterBuild: w => w.Find("Button ARROW +y")!.Transform.LocalEulerAngles = wanted);
        var e = board.Button("A", Face.PosY).Transform.LocalEulerAngles;
        var expected = new Vector3(ex, ey, ez);
        Near(expected, e, 1e-2f);
    }

    [Fact]
    public void A_lever_button_releases_back_to_its_own_material()
    {
        var level = new LevelBuilder("t");
        level.Block(Vector3.Zero).Button(Vector3.Zero, Face.PosY, ButtonKind.Lever, Face.PosX).Named("A");
        using var board = new Board(level);
        var b = board.Button("A", Face.PosY);
        var lever = board.World.Assets.Load<Material>(GameAssets.LeverMaterial);
        Assert.Same(lever, b.RestMaterial);
        Assert.NotNull(b.LeverHandle());
        b.ButtonPressColor(true);
        // The release has to bring back the button's own rest material, so a lever must not end up
        // with that of another kind.
        b.ButtonPressColor(false);
        Assert.Same(lever, b.ButtonMeshes[0].GetComponent<Renderer>()!.SharedMaterial);
    }

    [Fact]
    public void Walls_take_the_wall_material()
    {
        var level = new LevelBuilder("t");
        level.Wall(Vector3.Zero).Named("W");
        using var board = new Board(level);
        var wall = board.Block("W");
        // Only the start of the name is compared, so the wall may carry a material whose name has
        // something added at the end.
        Assert.StartsWith(board.World.Assets.Load<Material>(GameAssets.WallMaterial)!.Name, wall.Renderer!.SharedMaterial!.Name);
        Assert.All(wall.Cells, c => Assert.Equal(Layers.Walls, c.SceneObject.Layer));
    }
}
