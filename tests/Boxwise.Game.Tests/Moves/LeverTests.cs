/*
 * Drives levers by taps and checks the block's position, the input lock, the sounds and the
 * handle's angle at chosen frames. Lever builds the usual level and hands back the block's spec,
 * so a test can change it before a Board is made from the level. Tap gives the frame number that
 * SoundsSince needs, and the tests then step or record frames: 11 complete a free move, 12 a
 * blocked one. The last test pins the height from which the path is probed.
 */
using System.Numerics;
using Boxwise.Platform;
using static Boxwise.Game.Tests.V;

namespace Boxwise.Game.Tests.Moves;

public class LeverTests
{
    // A one-cell block at the origin with a lever on its top face pushing along +x.
    private static LevelBuilder Lever(out BlockSpec lever, bool wall = false)
    {
        var level = new LevelBuilder("t");
        lever = (wall ? level.Wall(Vector3.Zero) : level.Block(Vector3.Zero))
            .Button(Vector3.Zero, Face.PosY, ButtonKind.Lever, Face.PosX).Named("Lever");
        // Keeps the level open: a win would lock all input.
        level.Block(P(-6, 0, -6)).Named("Bystander");
        return level;
    }

    /// <summary>
    /// A handle leaning back by 45 degrees reads 315 here, not -45; once the block has moved out it
    /// reads 45.
    /// </summary>
    private static Vector3 Handle(GameButton b) => b.LeverHandle()!.Transform.LocalEulerAngles;

    [Fact]
    public void A_free_lever_moves_out_with_its_tail_sound_and_back_on_the_next_tap()
    {
        using var board = new Board(Lever(out _));
        var block = board.Block("Lever");
        var lever = board.Button("Lever", Face.PosY);

        int r = board.Tap(lever);
        var sounds = board.SoundsSince(r);
        Assert.Equal(2, sounds.Count);
        Assert.Equal(("sfx-block-lever-switchtap", r), sounds[0]);
        Assert.Matches("^sfx-block-lever-tail[123]$", sounds[1].Name);
        Assert.Equal(r, sounds[1].Frame);
        // On means that the block is at its starting place. The state is already off at the tap,
        // before the block has arrived.
        Assert.False(lever.IsLeverOn());
        Assert.Same(lever.PressedMaterial, lever.ButtonMeshes[0].GetComponent<Renderer>()!.SharedMaterial);

        // d = 1 / 5.5 s: the block lands and the lock goes on the 11th frame.
        var frames = board.Record(11, () => (X: block.Transform.Position.X, Locked: board.Swipe.BlockTouch));
        // Entry 0 is the frame after the tap, so entry 9 is the tenth. 1 / 5.5 s is about 0.182 s,
        // or 10.9 frames at 60 a second, which rounds up to 11.
        Assert.True(frames[9].X < 1f);
        Assert.True(frames[9].Locked);
        Assert.Equal(1f, frames[10].X);
        Assert.False(frames[10].Locked);
        Assert.Equal(X(1), block.Transform.Position);
        Near(P(45, 0, 0), Handle(lever), 1e-3f);
        Assert.Same(lever.RestMaterial, lever.ButtonMeshes[0].GetComponent<Renderer>()!.SharedMaterial);
        Assert.Equal(X(1), block.LeverEnd);

        r = board.Tap(lever);
        Assert.Equal("sfx-block-lever-switchtap", board.SoundsSince(r)[0].Name);
        board.Host.Step(11);
        Assert.Equal(Vector3.Zero, block.Transform.Position);
        Assert.True(lever.IsLeverOn());
        Near(P(315, 0, 0), Handle(lever), 1e-3f);
        Assert.False(board.Swipe.BlockTouch);
    }

    [Fact]
    public void Tail_numbers_cover_one_to_three()
    {
        // Index 1 is the tail, listed after the switch. Equal sets mean that the thirty seeds
        // reach each of the three numbers and nothing outside them.
        var seen = new HashSet<string>();
        for (int seed = 1; seed <= 30; seed++)
        {
            using var board = new Board(Lever(out _), seed: seed);
            int r = board.Tap(board.Button("Lever", Face.PosY));
            seen.Add(board.SoundsSince(r)[1].Name);
        }
        Assert.Equal(new HashSet<string> { "sfx-block-lever-tail1", "sfx-block-lever-tail2", "sfx-block-lever-tail3" }, seen);
    }

    [Fact]
    public void A_wall_lever_plays_only_the_black_switch()
    {
        using var board = new Board(Lever(out _, wall: true));
        int r = board.Tap(board.Button("Lever", Face.PosY));
        // Comparing the whole list also proves that no tail follows, unlike on a block; the wall
        // still moves one unit.
        Assert.Equal(new[] { ("sfx-block-lever-switchtap-black", r) }, board.SoundsSince(r));
        board.Host.Step(11);
        Assert.Equal(X(1), board.Block("Lever").Transform.Position);
    }

    [Theory]
    [InlineData("block")]
    [InlineData("wall")]
    [InlineData("family")]
    public void A_blocked_lever_bumps_jolts_its_obstacle_and_keeps_its_state(string obstacleKind)
    {
        var level = Lever(out var spec);
        var obstacle = obstacleKind == "wall" ? level.Wall(X(1)) : level.Block(X(1));
        obstacle.Named("Obstacle");
        if (obstacleKind == "family")
        {
            // Both join one family, to show that a family mate in the way blocks the lever like
            // any other block.
            spec.InFamily(3);
            obstacle.InFamily(3);
        }
        using var board = new Board(level);
        var block = board.Block("Lever");
        var lever = board.Button("Lever", Face.PosY);
        var other = board.Block("Obstacle");

        int r = board.Tap(lever);
        Assert.Equal(new[] { ("sfx-block-lever-cantmove", r) }, board.SoundsSince(r));
        // The hit position is the lever's cell at the origin, not the obstacle's own place at
        // X(1).
        Assert.Equal(Vector3.Zero, other.GetHitPosition());
        // During the jolt the obstacle hangs under a pivot that carries the squeeze. It is fetched
        // now because the parent is null again once the jolt ends.
        var pivot = other.Transform.Parent!;
        Assert.NotNull(pivot);

        var frames = board.Record(12, () => (
            X: block.Transform.Position.X,
            Locked: board.Swipe.BlockTouch,
            Squeeze: pivot.LocalScale.X,
            Handle: Handle(lever).X));
        // Entry 5 is 0.1 s after the tap, halfway: the block is a quarter unit out and the handle
        // has swung 40 degrees, from 315 to 355.
        Assert.Equal(0.25f, frames[5].X, 4);
        Assert.Equal(0.84f, frames[5].Squeeze, 4);
        Assert.Equal(355f, frames[5].Handle, 2);
        Assert.True(frames[10].Locked);
        // Back 0.2 s after the tap, when the handle's second swing ends and the lock goes.
        Assert.Equal(0f, frames[11].X);
        Assert.False(frames[11].Locked);
        Assert.Equal(315f, frames[11].Handle, 2);
        Assert.True(lever.IsLeverOn());
        Assert.Equal(X(1), other.Transform.Position);
        Assert.Null(other.Transform.Parent);
        Assert.Single(board.SoundsSince(r));
    }

    [Fact]
    public void A_block_diagonally_ahead_does_not_stop_the_lever_and_a_family_lever_moves_alone()
    {
        var level = Lever(out var spec);
        spec.InFamily(2);
        level.Block(P(1, 1, 0)).Named("Diagonal");
        level.Block(Z(-1)).InFamily(2).Named("Mate");
        using var board = new Board(level);
        int r = board.Tap(board.Button("Lever", Face.PosY));
        Assert.Equal("sfx-block-lever-switchtap", board.SoundsSince(r)[0].Name);
        board.Host.Step(11);
        Assert.Equal(X(1), board.Block("Lever").Transform.Position);
        Assert.Equal(Z(-1), board.Block("Mate").Transform.Position);
        Assert.Null(board.Block("Diagonal").Transform.Parent);
    }

    // The lever block's only cell sits one unit above its body's origin.
    [Theory]
    [InlineData(false, 0f, false)]
    [InlineData(false, 1f, true)]
    [InlineData(true, 0f, true)]   // a flat block probes from its base plane
    [InlineData(true, 1f, false)]
    public void A_flat_lever_probes_from_its_base_plane(bool flat, float obstacleY, bool blocked)
    {
        var level = new LevelBuilder("t");
        // The lever's cell is at y = 1 and the body's origin at y = 0, so an obstacle at one
        // height or the other tells which of them the probe starts from.
        var lever = level.Block(Vector3.Zero, P(0, 1, 0)).Button(P(0, 1, 0), Face.PosY, ButtonKind.Lever, Face.PosX).Named("Lever");
        if (flat) lever.AsFlat();
        level.Block(P(1, obstacleY, 0)).Named("Obstacle");
        using var board = new Board(level);
        var block = board.Block("Lever");
        var button = board.Button("Lever", Face.PosY);

        Assert.Equal(!blocked, block.IsLeverPathClear(X(1)));
        int r = board.Tap(button);
        Assert.Equal(blocked ? "sfx-block-lever-cantmove" : "sfx-block-lever-switchtap", board.SoundsSince(r)[0].Name);
        if (blocked) Assert.Equal(P(0, 1, 0), board.Block("Obstacle").GetHitPosition()); // the cell itself, flat or not
        // Twelve frames cover both outcomes: the move needs 11 and the bump 12.
        board.Host.Step(12);
        Assert.Equal(blocked ? Vector3.Zero : X(1), block.Transform.Position);
    }
}
