/*
 * Plays taps and drags on a simulated game board to check its two input locks and the moment a
 * level is won. A slide or a partner turn takes the move lock, BlockTouch, and gives it back when
 * it ends; a win sets the total lock, TotalBlock, which shuts out drags as well. Checks made
 * straight after a tap see the move still running, and Host.StepSeconds lets it finish. The
 * recorded sounds and the camera position show whether a tap or a drag got through.
 */
using System.Numerics;
using Boxwise.Platform;
using static Boxwise.Game.Tests.V;

namespace Boxwise.Game.Tests;

public class LockAndWinTests
{
    /// <summary>
    /// Mover's way along +x is shut by the wall at x=3, so a tap on it gives a slide that takes the
    /// move lock and ends with the level unwon.
    /// </summary>
    private static LevelBuilder MoverAndWall()
    {
        var level = new LevelBuilder("t");
        level.Block(Vector3.Zero).Arrow(Vector3.Zero, Face.PosY, Face.PosX).Named("Mover");
        level.Block(Z(2)).Arrow(Vector3.Zero, Face.PosY, Face.NegZ).Named("Other");
        level.Wall(X(3)).Named("Wall");
        return level;
    }

    [Fact]
    public void With_the_total_lock_a_tap_and_a_drag_do_nothing()
    {
        using var board = new Board(MoverAndWall());
        board.Swipe.SetTotalBlockTouch(true);
        board.Tap(board.Button("Mover", Face.PosY));
        Assert.Empty(board.Sounds);
        var before = board.World.MainCamera!.Transform.Position;
        board.Host.Drag(new Vector2(300, 300), new Vector2(700, 300));
        Assert.Equal(before, board.World.MainCamera!.Transform.Position);
        // A slide would have taken the move lock, so finding it free shows that the tap started no
        // move, not merely a silent one.
        Assert.False(board.Swipe.BlockTouch);
    }

    [Fact]
    public void With_the_move_lock_a_tap_is_ignored_but_a_drag_still_orbits()
    {
        using var board = new Board(MoverAndWall());
        board.Tap(board.Button("Mover", Face.PosY)); // slide: takes the lock
        Assert.True(board.Swipe.BlockTouch);
        // The first tap may have left sounds of its own; with the list emptied, silence afterwards
        // speaks for the second tap alone.
        board.Host.Audio.Clear();
        board.Tap(board.Button("Other", Face.PosY));
        Assert.Empty(board.Sounds);
        Assert.False(board.Block("Other").IsLeaving);
        var before = board.World.MainCamera!.Transform.Position;
        board.Host.Drag(new Vector2(300, 300), new Vector2(700, 300), frames: 5);
        Assert.NotEqual(before, board.World.MainCamera!.Transform.Position);
    }

    [Fact]
    public void A_move_that_leaves_the_level_unwon_releases_both_locks()
    {
        using var board = new Board(MoverAndWall());
        board.Tap(board.Button("Mover", Face.PosY));
        board.Swipe.SetTotalBlockTouch(true); // something else locked everything meanwhile
        // The time covers the whole slide. Its end clears the total lock too, though the slide did
        // not set it, so a total lock set during a move does not outlast that move unless the
        // level is won.
        board.Host.StepSeconds(0.45);
        Assert.False(board.Swipe.BlockTouch);
        Assert.False(board.Swipe.TotalBlock);
    }

    [Fact]
    public void Setting_the_total_lock_stops_a_running_drag()
    {
        using var board = new Board(MoverAndWall());
        board.Host.Press(new Vector2(300, 300));
        board.Host.MoveTo(new Vector2(500, 300));
        Assert.True(board.Arc.IsRotating);
        board.Swipe.SetTotalBlockTouch(true);
        Assert.False(board.Arc.IsRotating);
        Assert.False(board.Swipe.IsDragging);
        // Lifted after the lock is gone, the finger is a tap from idle: nothing to press there.
        board.Swipe.SetTotalBlockTouch(false);
        // The finger is still down and travels 200 pixels more, as far as the move that began the
        // drag, yet clearing the lock does not bring the drag back.
        board.Host.MoveTo(new Vector2(700, 300));
        Assert.False(board.Swipe.IsDragging);
    }

    [Fact]
    public void The_level_is_won_the_moment_the_last_block_starts_to_fly_off()
    {
        var level = new LevelBuilder("t");
        level.Block(Vector3.Zero).Arrow(Vector3.Zero, Face.PosY, Face.PosZ).Named("Last");
        // The floor lies below the block, clear of its way along +z. It is still there after the
        // tap, which shows that walls do not hold back a win.
        level.Wall(P(0, -1, 0), Vector3.Zero, X(1)).Named("Floor");
        using var board = new Board(level);
        board.Tap(board.Button("Last", Face.PosY));
        Assert.True(board.Swipe.TotalBlock);
        Assert.True(board.Block("Last").IsLeaving);
        Assert.Empty(board.Host.Ads.Calls);
        // Without a level manager the input stays locked.
        board.Host.StepSeconds(3);
        Assert.True(board.Swipe.TotalBlock);
    }

    [Theory]
    [InlineData(2, false)]
    [InlineData(3, true)]
    public void A_win_from_level_three_on_asks_for_an_interstitial(int currentLevel, bool shown)
    {
        var settings = new MemorySettingsStore();
        // The level number is read from the store under this key, so it is set before the board is
        // built and the winning tap is made.
        settings.SetInt("currentLevel", currentLevel);
        var level = new LevelBuilder("t");
        level.Block(Vector3.Zero).Arrow(Vector3.Zero, Face.PosY, Face.PosZ).Named("Last");
        using var board = new Board(level, settings);
        board.Tap(board.Button("Last", Face.PosY));
        // Any ad call with the word in it counts, in upper or lower case, so the test does not
        // depend on the exact form of the call.
        Assert.Equal(shown, board.Host.Ads.Calls.Any(c => c.Contains("Interstitial", StringComparison.OrdinalIgnoreCase)));
    }

    [Fact]
    public void The_level_stays_open_while_a_block_that_is_no_wall_remains()
    {
        var level = new LevelBuilder("t");
        level.Block(Vector3.Zero).Arrow(Vector3.Zero, Face.PosY, Face.PosX).Named("First");
        level.Block(Z(2)).Arrow(Vector3.Zero, Face.PosY, Face.PosZ).Named("Second");
        level.Wall(X(-2)).Named("Wall");
        using var board = new Board(level);
        board.Tap(board.Button("First", Face.PosY));
        Assert.True(board.Block("First").IsLeaving);
        Assert.False(board.Swipe.TotalBlock);
        // No time is stepped after the first tap: a block that flies off does not keep the move
        // lock as a slide does, so the next tap is taken while First is still leaving.
        board.Tap(board.Button("Second", Face.PosY));
        Assert.True(board.Swipe.TotalBlock);
        Assert.False(board.Block("Wall").IsLeaving);
    }

    [Fact]
    public void Partner_turn_rotates_both_buttons_and_releases_the_lock()
    {
        var level = new LevelBuilder("t");
        level.Block(Vector3.Zero)
            .Button(Vector3.Zero, Face.PosY, ButtonKind.PartnerTurn, Face.PosX)
            .Button(Vector3.Zero, Face.NegY, ButtonKind.PartnerTurn, Face.PosX)
            .Named("A");
        level.Block(Z(3)).Button(Vector3.Zero, Face.PosY, ButtonKind.PartnerTurn, Face.PosX).Named("Lonely");
        level.Wall(P(0, -1, 3)).Named("Floor");
        using var board = new Board(level);
        var top = board.Button("A", Face.PosY);
        var bottom = board.Button("A", Face.NegY);
        int r = board.Tap(top);
        // Tap returns the number that sounds made by that tap are recorded with, so this asks for
        // exactly one sound, made at the tap itself.
        Assert.Equal(new[] { ("sfx-block-changedirection", r) }, board.SoundsSince(r));
        Assert.True(board.Swipe.BlockTouch);
        var pressed = board.World.Assets.Load<Material>(GameAssets.ButtonPressedMaterial);
        Assert.All(top.ButtonMeshes, m => Assert.Same(pressed, m.GetComponent<Renderer>()!.SharedMaterial));
        board.Host.StepSeconds(0.17);
        Assert.False(board.Swipe.BlockTouch);
        // Both turned the same way in world terms: -90 about the top button's forward (-y).
        Near(-Vector3.UnitZ, top.Transform.Up);
        // Both arrows began at +x. Turned -90 about its own forward (+y), the bottom one would
        // have ended at +z, so -z shows that it follows the tapped button's axis.
        Near(-Vector3.UnitZ, bottom.Transform.Up);
        Assert.All(top.ButtonMeshes, m => Assert.Same(top.RestMaterial, m.GetComponent<Renderer>()!.SharedMaterial));

        // Without a partner nothing happens at all.
        board.Host.Audio.Clear();
        board.Tap(board.Button("Lonely", Face.PosY));
        Assert.Empty(board.Sounds);
        // The lock is free straight after the tap, with no time stepped, so it was not taken in
        // the first place.
        Assert.False(board.Swipe.BlockTouch);
    }
}
