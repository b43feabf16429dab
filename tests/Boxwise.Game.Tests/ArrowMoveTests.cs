/*
 * Pins down, frame by frame, what a tap on an arrow block does: it slides, overshoots and returns
 * when an obstacle stands some cells off, bumps when one touches it, and flies off when nothing is
 * in range; a family does the same together. Each test lays out a level, starts it in a Board and
 * taps a button, and Tap returns the release frame r. Record then steps the host at 60 frames a
 * second, so entry i of a recorded list is the state at frame r + i + 1, while sounds carry
 * absolute frame numbers.
 */
using System.Numerics;
using Boxwise.Platform;
using static Boxwise.Game.Tests.V;

namespace Boxwise.Game.Tests;

public class ArrowMoveTests
{
    // A mover at the origin with an arrow on its top face pointing +x, and whatever the case adds.
    private static LevelBuilder Mover(out BlockSpec mover)
    {
        var level = new LevelBuilder("t");
        // Board.Block finds the mover by this name. The out value lets a test add more to the
        // block, which has to happen before the Board is built, because its constructor turns the
        // level into a scene.
        mover = level.Block(Vector3.Zero).Arrow(Vector3.Zero, Face.PosY, Face.PosX).Named("Mover");
        return level;
    }

    /// <summary>
    /// The wall fills the cell at 3, so cells 1 and 2 are free and the distance is 2; the mover
    /// runs 0.2 beyond that, to 2.2, before it turns back.
    /// </summary>
    [Fact]
    public void Slide_with_free_distance_two_overshoots_jolts_the_wall_and_returns_at_the_frame()
    {
        var level = Mover(out _);
        level.Wall(X(3)).Named("Wall");
        using var board = new Board(level);
        var mover = board.Block("Mover");
        var wall = board.Block("Wall");

        int r = board.Tap(board.Button("Mover", Face.PosY));
        Assert.True(board.Swipe.BlockTouch);
        // SoundsSince includes the frame it is given, so this also proves that the tap sound
        // starts on the release frame itself.
        Assert.Equal(new[] { ("sfx-blocktap-move", r) }, board.SoundsSince(r));

        var xs = board.Record(30, () => mover.Transform.Position.X);
        // Overshoot: the out tween lasts 0.175 s, so it lands on the 11th frame after the tap.
        Assert.Equal(2.2f, xs[10], 4);
        // 0.175 s is 10.5 frames, so the 10th frame is still short of the peak; together with the
        // maximum below, this makes the 11th the first frame to reach it.
        Assert.True(xs[9] < 2.2f);
        Assert.Equal(2.2f, xs.Max(), 4);
        // Back at the start exactly when the lock is released: 0.45 s = 27 frames.
        Assert.Equal(0f, xs[26]);
        // Compared without a tolerance, as is the frame after: the mover has to land on exactly 0
        // in the 27th frame and not one frame sooner.
        Assert.NotEqual(0f, xs[25]);
        // Starting at r + 1 leaves out the tap sound, which has been checked already.
        var sounds = board.SoundsSince(r + 1);
        Assert.Equal(new[] { ("sfx-block-stoppedmidmovement-hit", r + 10), ("sfx-block-stoppedmidmovement-reset", r + 17) }, sounds);
        Assert.False(board.Swipe.BlockTouch);
        Assert.Equal(Vector3.Zero, mover.Transform.Position);
        Assert.Equal(Vector3.One, wall.Transform.LocalScale);
        Assert.Equal(X(3), wall.Transform.Position);
        // During the squeeze the wall hangs under a temporary pivot. A null parent shows that it
        // was handed back, and the unit scale above shows that no squeeze stayed behind.
        Assert.Null(wall.Transform.Parent);
    }

    [Fact]
    public void Slide_releases_the_lock_on_the_27th_frame_and_the_wall_is_pushed_while_the_mover_arrives()
    {
        var level = Mover(out _);
        level.Wall(X(3)).Named("Wall");
        using var board = new Board(level);
        var wall = board.Block("Wall");

        board.Tap(board.Button("Mover", Face.PosY));
        // The squeeze pivot sits on the wall's far face from the tap on.
        Assert.NotNull(wall.Transform.Parent);
        // The wall is one cell wide around 3, so its far face is at 3 + 0.5. Scaling about that
        // point leaves the far face alone and moves the near one.
        Assert.Equal(3.5f, wall.Transform.Parent!.Position.X, 4);
        var locks = board.Record(27, () => board.Swipe.BlockTouch);
        // Entries 0 to 25 are frames 1 to 26, so the lock has to hold until the very frame in
        // which the mover is home.
        Assert.All(locks.Take(26), Assert.True);
        Assert.False(locks[26]);

        // The wall starts to move after startDelay = t(1 - 0.6/2.6) ≈ 0.135 s, i.e. from the 9th frame.
        using var again = new Board(level);
        // The first board has already been stepped through the whole slide; a fresh one from the
        // same level shows the motion from its start.
        var w2 = again.Block("Wall");
        again.Tap(again.Button("Mover", Face.PosY));
        var wx = again.Record(24, () => w2.Transform.Position.X);
        Assert.Equal(3f, wx[7]);
        Assert.True(wx[8] > 3f);
        // Far face +0.1 (moveRange), near face +0.05 more (squeeze 0.05 over n = 1): the centre +0.125.
        Assert.Equal(3.125f, wx.Max(), 4);
        // The wall is exactly at rest by the 24th frame, three frames before the lock opens, so
        // the next tap finds it unsqueezed.
        Assert.Equal(3f, wx[^1]);
        Assert.False(w2.IsSqueezing);
    }

    /// <summary>
    /// With no free cell the mover only nudges forward by 0.25. The 0.1 s way out ends on the 6th
    /// frame, and 0.21 s is 12.6 frames, hence the return on the 13th.
    /// </summary>
    [Fact]
    public void Bump_against_a_touching_block_jolts_it_and_returns_in_021_s()
    {
        var level = Mover(out _);
        level.Block(X(1)).Named("Neighbour");
        using var board = new Board(level);
        var mover = board.Block("Mover");
        var neighbour = board.Block("Neighbour");

        int r = board.Tap(board.Button("Mover", Face.PosY));
        Assert.Equal(new[] { ("sfx-block-cantmove", r) }, board.SoundsSince(r));
        Assert.True(board.Swipe.BlockTouch);
        // Fetched while the neighbour still hangs under it; the pivot is destroyed by the end of
        // the bump, and that is checked through this reference.
        var pivot = neighbour.Transform.Parent!;
        var xs = board.Record(13, () => mover.Transform.Position.X);
        Assert.Equal(0.25f, xs[5], 4);           // out in 0.1 s
        Assert.Equal(0f, xs[12]);                // back after 0.11 s + 0.1 s
        Assert.False(board.Swipe.BlockTouch);
        Assert.Equal(Vector3.Zero, mover.Transform.Position);
        Assert.Single(board.SoundsSince(r));     // nothing else plays
        Assert.True(pivot.SceneObject.IsDestroyed);
        Assert.Equal(X(1), neighbour.Transform.Position);
    }

    [Fact]
    public void Bump_squeezes_a_one_cell_block_to_084_and_pushes_it_008()
    {
        var level = Mover(out _);
        level.Block(X(1)).Named("Neighbour");
        using var board = new Board(level);
        var neighbour = board.Block("Neighbour");
        board.Tap(board.Button("Mover", Face.PosY));
        var pivot = neighbour.Transform.Parent!;
        var frames = board.Record(6, () => (Scale: pivot.LocalScale.X, X: pivot.Position.X));
        // At the peak the far face is at 1.58 and the width is 0.84, which puts the near face at
        // 0.74, about where the mover's front is (0.25 + 0.5).
        Assert.Equal(0.84f, frames[5].Scale, 4);
        Assert.Equal(1.5f + 0.08f, frames[5].X, 4);
    }

    [Theory]
    [InlineData(false, 0.1f)]
    [InlineData(true, 0.15f)]
    public void A_flat_obstacle_is_pushed_further(bool flat, float range)
    {
        var level = Mover(out _);
        var wall = level.Block(X(3)).Named("Obstacle");
        if (flat) wall.AsFlat();
        using var board = new Board(level);
        var obstacle = board.Block("Obstacle");
        board.Tap(board.Button("Mover", Face.PosY));
        // The far face (the pivot) travels moveRange; the near face gives way by the squeeze on top.
        var pivot = obstacle.Transform.Parent!;
        // The pivot exists only during the squeeze, so the recording has to end while it is still
        // there, yet run long enough to include the furthest push.
        var far = board.Record(19, () => pivot.Position.X);
        Assert.Equal(3.5f + range, far.Max(), 4);
    }

    /// <summary>
    /// The block at 25 lies beyond the 19-unit range, so it does not count as an obstacle and the
    /// mover leaves instead of sliding up to it.
    /// </summary>
    [Fact]
    public void Nothing_within_19_units_means_fly_off_even_with_a_block_25_away()
    {
        var level = Mover(out _);
        level.Block(X(25)).Named("Far");
        using var board = new Board(level, seed: 7);
        var mover = board.Block("Mover");
        int r = board.Tap(board.Button("Mover", Face.PosY));

        Assert.True(mover.IsLeaving);
        // Unlike a slide or a bump, a fly-off holds no lock, so another block can be tapped
        // straight away.
        Assert.False(board.Swipe.BlockTouch);
        Assert.All(mover.BoxColliders, c => Assert.False(c.Enabled));
        var sounds = board.SoundsSince(r).Select(s => s.Name).ToList();
        Assert.Equal("sfx-blocktap-move", sounds[0]);
        // The tail sound is one of 16 variants picked by the seeded random source, so the pattern
        // accepts any of them.
        Assert.Matches(@"^sfx-block-move_([1-9]|1[0-6])$", sounds[1]);
        Assert.Equal(2, sounds.Count);
        // The camera's centre now leaves the mover out.
        Assert.Equal(X(25), board.Arc.AveragePosition);
        board.Host.StepSeconds(2.5);
        // The flight ends 15 units out, short of the block at 25.
        Assert.Equal(15f, mover.Transform.Position.X, 3);
    }

    [Fact]
    public void Tail_sounds_cover_their_whole_ranges()
    {
        var single = new HashSet<string>();
        var big = new HashSet<string>();
        // Each seed gives one draw per block size. The seeds are fixed, so the names collected are
        // the same on every run.
        for (int seed = 1; seed <= 120; seed++)
        {
            var level = new LevelBuilder("t");
            level.Block(Vector3.Zero).Arrow(Vector3.Zero, Face.PosY, Face.PosX).Named("One");
            // Two cells make this a big block with its own tail sounds. At z = 3 it is clear of
            // the first block's row, so both fly off.
            level.Block(Z(3), Vector3.Zero, X(1)).Arrow(Vector3.Zero, Face.PosY, Face.PosX).Named("Two");
            using var board = new Board(level, seed: seed);
            int r = board.Tap(board.Button("One", Face.PosY));
            // Entry 0 is the tap sound and entry 1 the tail.
            single.Add(board.SoundsSince(r)[1].Name);
            r = board.Tap(board.Button("Two", Face.PosY));
            big.Add(board.SoundsSince(r)[1].Name);
        }
        // Sets are compared whole, so a variant that never comes up fails the test just as an
        // unknown name does.
        Assert.Equal(Enumerable.Range(1, 16).Select(i => "sfx-block-move_" + i).ToHashSet(), single);
        Assert.Equal(new HashSet<string> { "sfx-bigblock-move-tail1", "sfx-bigblock-move-tail2" }, big);
    }

    [Fact]
    public void A_tap_on_a_block_that_is_flying_off_does_nothing()
    {
        var level = Mover(out var mover);
        mover.Arrow(Vector3.Zero, Face.NegZ, Face.PosX);
        using var board = new Board(level);
        board.Tap(board.Button("Mover", Face.PosY));
        // Tap reads the button's position anew, so it aims at where the block has flown to by now.
        // The new r also keeps the first tap's sounds out of the check.
        int r = board.Tap(board.Button("Mover", Face.PosY));
        Assert.Empty(board.SoundsSince(r));
    }

    /// <summary>
    /// The three could go 3, 1 and without limit, so the family goes 1 and, with the 0.2 overshoot,
    /// each member peaks at 1.2.
    /// </summary>
    [Fact]
    public void Family_of_three_moves_by_the_smallest_distance_and_only_the_tapped_block_sounds()
    {
        var level = new LevelBuilder("t");
        level.Block(Z(0)).Arrow(Vector3.Zero, Face.PosY, Face.PosX).InFamily(1).Named("A");
        level.Block(Z(1)).Arrow(Vector3.Zero, Face.PosY, Face.PosX).InFamily(1).Named("B");
        level.Block(Z(2)).Arrow(Vector3.Zero, Face.PosY, Face.PosX).InFamily(1).Named("C");
        level.Wall(P(4, 0, 0)).Named("WallA");  // A alone could go 3
        level.Wall(P(2, 0, 1)).Named("WallB");  // B alone could go 1
        using var board = new Board(level);
        var blocks = new[] { board.Block("A"), board.Block("B"), board.Block("C") };
        var wallA = board.Block("WallA");
        var wallB = board.Block("WallB");

        int r = board.Tap(board.Button("A", Face.PosY));
        Assert.NotNull(wallB.Transform.Parent);   // B's obstacle is jolted
        Assert.Null(wallA.Transform.Parent);      // A's is not: the family stops short of it
        var xs = board.Record(40, () => blocks.Select(b => b.Transform.Position.X).ToArray());
        foreach (int i in new[] { 0, 1, 2 })
        {
            Assert.Equal(1.2f, xs.Max(f => f[i]), 4);
            Assert.Equal(0f, xs[^1][i]);
        }
        // The list covers the tap and the whole slide, so one set of three sounds for three moving
        // blocks shows that the other two are silent.
        Assert.Equal(new[] { "sfx-blocktap-move", "sfx-block-stoppedmidmovement-hit", "sfx-block-stoppedmidmovement-reset" },
            board.SoundsSince(r).Select(s => s.Name));
        Assert.False(board.Swipe.BlockTouch);
        // C has nothing in its way and would fly off alone; its family holds it back.
        Assert.All(blocks, b => Assert.False(b.IsLeaving));
    }

    [Fact]
    public void A_free_family_flies_off_together_with_one_tail_sound_each()
    {
        var level = new LevelBuilder("t");
        level.Block(Z(0)).Arrow(Vector3.Zero, Face.PosY, Face.PosX).InFamily(2).Named("A");
        level.Block(Z(1)).Arrow(Vector3.Zero, Face.PosY, Face.PosX).InFamily(2).Named("B");
        level.Block(Z(5)).Arrow(Vector3.Zero, Face.PosY, Face.PosX).InFamily(3).Named("Other");
        using var board = new Board(level);
        int r = board.Tap(board.Button("A", Face.PosY));
        Assert.True(board.Block("A").IsLeaving);
        Assert.True(board.Block("B").IsLeaving);
        Assert.False(board.Block("Other").IsLeaving);
        var names = board.SoundsSince(r).Select(s => s.Name).ToList();
        // The tap sound belongs to the tapped block alone, while each leaving block adds its own
        // tail.
        Assert.Equal(1, names.Count(n => n == "sfx-blocktap-move"));
        Assert.Equal(2, names.Count(n => n.StartsWith("sfx-block-move_", StringComparison.Ordinal)));
    }

    /// <summary>
    /// The wall touches A, so the tap ends in a bump, and the colour flash runs alongside it.
    /// </summary>
    [Fact]
    public void Family_blast_lightens_the_colour_and_brings_it_back()
    {
        var level = new LevelBuilder("t");
        level.Block(Z(0)).Arrow(Vector3.Zero, Face.PosY, Face.PosX).InFamily(1).Colored(Color.FromBytes(230, 100, 40)).Named("A");
        level.Block(Z(1)).InFamily(1).Named("B");
        level.Wall(X(1)).Named("Stop");
        using var board = new Board(level);
        var a = board.Block("A");
        // Green and blue are 33 higher than the block's own 100 and 40; red would pass the byte
        // limit (230 + 33 = 263) and stays at 255.
        Assert.Equal(new Color32(255, 133, 73, 255), a.LighterFamilyColor);
        board.Tap(board.Button("A", Face.PosY));
        var colours = board.Record(20, () => a.Renderer!.Material!.Color.ToColor32());
        // The 6th frame, 0.1 s after the tap, is the brightest point.
        Assert.Equal(new Color32(255, 133, 73, 255), colours[5]);
        Assert.Equal(new Color32(230, 100, 40, 255), colours[^1]);
    }
}
