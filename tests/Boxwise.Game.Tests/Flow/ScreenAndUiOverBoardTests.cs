/*
 * Checks two things that hold while a level is played: the camera stays widened on a narrow window
 * through a resize and a level change, and a UI element keeps a tap from the board button beneath
 * it. Both run on a full FlowGame.
 */
using System.Numerics;
using Boxwise.Platform;

namespace Boxwise.Game.Tests.Flow;

public class ScreenAndUiOverBoardTests
{
    [Fact]
    public void A_narrow_window_keeps_the_wider_view_on_every_level_and_after_a_resize()
    {
        using var dir = new TempDir();
        using var game = new FlowGame(dir);
        game.Settle();
        var cam = game.World.MainCamera!;
        Assert.Equal(3f, cam.OrthographicSize, 4);

        game.World.Screen.Width = 1024;
        game.World.Screen.Height = 768;
        game.Host.Step();
        // 1024 x 768 is 4:3, so the size grows by (16/9) / (4/3) = 1.3333, from 3 to 4.
        Assert.Equal(4f, cam.OrthographicSize, 4);

        game.WinAndSettle(); // the next level prepares the camera again
        Assert.Equal("2", game.LevelOnScreen);
        Assert.Equal(4f, cam.OrthographicSize, 4);
    }

    [Fact]
    public void A_click_on_a_menu_button_does_not_also_press_the_board_button_under_it()
    {
        using var dir = new TempDir();
        using var game = new FlowGame(dir);
        game.Settle();
        var block = game.World.FindObjectOfType<CubeManager>()!;
        var button = block.GetComponentInChildren<GameButton>()!;
        var onScreen = game.Host.ScreenPointOf(button.Transform.Position);

        // Lay a UI image over the board button; the tap lands on the UI alone.
        var cover = new SceneObject(game.World, "Cover");
        game.World.DontDestroyOnLoad(cover);
        var image = cover.AddComponent<Image>();
        image.AnchorMin = image.AnchorMax = Vector2.Zero;
        image.Pivot = new Vector2(0.5f, 0.5f);
        // UI positions are in units of a 720-high screen, so pixels are scaled by 720 / height.
        float scale = 720f / game.World.Screen.Height;
        image.AnchoredPosition = onScreen * scale;
        image.SizeDelta = new Vector2(80, 80);
        Assert.True(game.World.Ui.IsPointerOver(onScreen));

        game.Host.Tap(onScreen);
        Assert.False(block.IsLeaving);

        // The same tap without the cover must work, which proves the point really was on the
        // button.
        game.World.Destroy(cover);
        game.Host.Step();
        game.Host.Tap(onScreen);
        Assert.True(block.IsLeaving);
    }
}
