/*
 * Checks how a press on the screen finds its button, and when it finds none. Board turns a world
 * point into a screen tap; the pick then needs a button that faces the camera and is neither
 * covered by a neighbour nor hidden behind a nearer block, with a click helper around it to catch
 * near misses. The outcome is read from IsLeaving and from the sounds, where the null tap stands
 * for a block hit without a usable button. Other tests fix where a tap ends and a drag begins.
 */
using System.Numerics;
using Boxwise.Platform;
using static Boxwise.Game.Tests.V;

namespace Boxwise.Game.Tests;

public class PickingTests
{
    /// <summary>
    /// Both arrows point along +x and the blocks stand 3 apart on z, so neither is in the other's
    /// way and a tap on one should free just that one.
    /// </summary>
    private static LevelBuilder TwoFree()
    {
        var level = new LevelBuilder("t");
        level.Block(Vector3.Zero).Arrow(Vector3.Zero, Face.PosY, Face.PosX).Named("A");
        level.Block(Z(3)).Arrow(Vector3.Zero, Face.PosY, Face.PosX).Named("B");
        return level;
    }

    [Fact]
    public void A_button_covered_by_a_neighbour_within_one_unit_cannot_be_pressed()
    {
        var level = new LevelBuilder("t");
        level.Block(Vector3.Zero).Arrow(Vector3.Zero, Face.PosY, Face.PosX).Named("Under");
        // Its underside is at y = 0.5, 0.01 from the button at 0.49.
        level.Block(P(0, 1, 0)).Named("Lid");
        using var board = new Board(level);
        var button = board.Button("Under", Face.PosY);
        Assert.True(button.IsBehind());
        // The same check guards Click itself, so calling the button directly does not get round
        // the cover.
        button.Click();
        Assert.False(board.Block("Under").IsLeaving);
        Assert.Empty(board.Sounds);
        // A tap there lands on the lid's top: no button of it qualifies, so the null tap plays.
        board.TapAt(P(0, 1.5f, 0));
        Assert.Equal(new[] { "sfx-blocktap-null" }, board.Sounds);
    }

    [Fact]
    public void A_lid_one_unit_above_the_face_does_not_cover_it()
    {
        var level = new LevelBuilder("t");
        level.Block(Vector3.Zero).Arrow(Vector3.Zero, Face.PosY, Face.PosX).Named("Under");
        level.Block(P(0, 2, 0)).Named("High");
        using var board = new Board(level);
        // The lid's cell starts 1.01 from the button, just beyond the covering range.
        Assert.False(board.Button("Under", Face.PosY).IsBehind());
    }

    [Fact]
    public void A_tap_presses_the_nearest_visible_button_along_the_ray()
    {
        var level = TwoFree();
        using var board = new Board(level);
        var a = board.Button("A", Face.PosY);
        board.Tap(a);
        Assert.True(board.Block("A").IsLeaving);
        Assert.False(board.Block("B").IsLeaving);
    }

    [Fact]
    public void The_click_helper_catches_a_tap_beside_the_button_collider()
    {
        using var board = new Board(TwoFree());
        // Forward points into the block, so taking 0.02 of it away below lifts the tapped point
        // clear of the face; 0.45 lies past the collider's half width of 0.4.
        var a = board.Button("A", Face.PosY);
        // 0.45 from the centre along the face: outside the 0.8-wide collider, inside the helper.
        board.TapAt(a.Transform.Position + a.Transform.Right * 0.45f - a.Transform.Forward * 0.02f);
        Assert.True(board.Block("A").IsLeaving);
    }

    [Fact]
    public void Helpers_are_one_and_a_half_times_larger_with_the_big_helper_marker()
    {
        var level = TwoFree().WidenClickHelpers();
        using var board = new Board(level);
        var helper = board.Button("A", Face.PosY).Transform.Children.Single(c => c.SceneObject.Name == "ClickHelper");
        Assert.Equal(new Vector3(1.5f, 1.5f, 1f), helper.LocalScale);
        using var plain = new Board(TwoFree());
        var small = plain.Button("A", Face.PosY).Transform.Children.Single(c => c.SceneObject.Name == "ClickHelper");
        Assert.Equal(Vector3.One, small.LocalScale);
        Assert.Equal(Layers.ClickHelpers, small.SceneObject.Layer);
    }

    [Fact]
    public void A_button_on_a_face_turned_away_from_the_camera_is_not_pressed()
    {
        var level = new LevelBuilder("t");
        // +x faces away from the default view (the camera looks along +x, -y, +z).
        level.Block(Vector3.Zero).Arrow(Vector3.Zero, Face.PosX, Face.PosY).Named("A");
        using var board = new Board(level);
        var b = board.Button("A", Face.PosX);
        var cam = board.World.MainCamera!;
        // Guards the setup: minus Forward is the outward normal, and an angle below 90 to the
        // camera's direction means the face looks away. A press needs more than 90.
        Assert.True(SwipeManager.Angle(-b.Transform.Forward, cam.Transform.Forward) < 90f);
        // The ray through the far face's centre meets the block first.
        board.TapAt(b.Transform.Position);
        Assert.False(board.Block("A").IsLeaving);
    }

    [Fact]
    public void An_edge_on_button_cannot_be_pressed_by_its_collider_or_its_helper()
    {
        var level = new LevelBuilder("t").Camera(Vector3.Zero); // looking straight along +z
        level.Block(Vector3.Zero).Arrow(Vector3.Zero, Face.PosY, Face.PosX).Named("A");
        using var board = new Board(level);
        var b = board.Button("A", Face.PosY);
        // The normal is +y and the view +z, exactly 90 degrees. The collider needs more than 90
        // and the helper more than 95, so neither accepts it.
        Assert.Equal(90f, SwipeManager.Angle(-b.Transform.Forward, board.World.MainCamera!.Transform.Forward), 3);
        // Through the side of the raised button collider, above the block.
        board.TapAt(P(0, 0.53f, 0));
        Assert.False(board.Block("A").IsLeaving);
    }

    [Theory]
    [InlineData(51.2f, false)] // exactly 0.04 of the width stays a tap
    [InlineData(53f, true)]
    public void The_drag_threshold_is_004_viewport_units(float pixels, bool drag)
    {
        using var board = new Board(TwoFree());
        // From the left edge, so the viewport distance is the exact quotient.
        var start = new Vector2(0, 360);
        board.Host.Press(start);
        // The threshold is strict: on a screen 1280 wide, 51.2 pixels are 0.04 and do not pass, 53
        // are 0.0414 and do.
        board.Host.MoveTo(start + new Vector2(pixels, 0));
        Assert.Equal(drag, board.Swipe.IsDragging);
        Assert.Equal(drag, board.Arc.IsRotating);
        board.Host.Release();
        Assert.False(board.Arc.IsRotating);
    }

    [Fact]
    public void A_drag_that_comes_back_to_its_start_presses_nothing()
    {
        using var board = new Board(TwoFree());
        var start = board.Host.ScreenPointOf(board.Button("A", Face.PosY).Transform.Position);
        board.Host.Press(start);
        // 120 pixels are about 0.094 of the width, well past the threshold. Once begun, the drag
        // has to last until the release, since the distance is back to zero by then.
        board.Host.MoveTo(start + new Vector2(120, 0));
        board.Host.MoveTo(start);
        board.Host.Release();
        Assert.False(board.Block("A").IsLeaving);
        Assert.Empty(board.Sounds);
    }

    [Fact]
    public void Null_tap_sound_only_over_a_block()
    {
        var level = new LevelBuilder("t");
        level.Block(Vector3.Zero).Named("Bare");
        using var board = new Board(level);
        board.Host.Tap(new Vector2(20, 20)); // background
        Assert.Empty(board.Sounds);
        board.TapAt(P(0, 0.5f, 0));
        Assert.Equal(new[] { "sfx-blocktap-null" }, board.Sounds);
    }

    [Fact]
    public void A_none_button_has_no_helper_and_never_acts()
    {
        var level = new LevelBuilder("t");
        level.Block(Vector3.Zero).Button(Vector3.Zero, Face.PosY, ButtonKind.None, Face.PosX).Named("A");
        using var board = new Board(level);
        var b = board.Button("A", Face.PosY);
        // Without a helper no near miss can reach the button, and its own collider is passed over
        // by the pick, so the tap counts as one on the bare block.
        Assert.DoesNotContain(b.Transform.Children, c => c.SceneObject.Name == "ClickHelper");
        board.Tap(b);
        Assert.False(board.Block("A").IsLeaving);
        Assert.Equal(new[] { "sfx-blocktap-null" }, board.Sounds);
    }
}
