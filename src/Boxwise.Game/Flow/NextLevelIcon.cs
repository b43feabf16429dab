using System.Numerics;
using Boxwise.Platform;

namespace Boxwise.Game.Flow;

/// <summary>The icon on the next button: an arrow when the next level is open, a video when it costs one.</summary>
public sealed class NextLevelIcon : Component
{
    public LevelManager? LevelManager { get; set; }
    public Image? Image { get; set; }
    public Sprite? OpenSprite { get; set; }
    public Sprite? VideoSprite { get; set; }

    protected override void Update()
    {
        if (!Alive(LevelManager) || !Alive(Image)) return;
        if (LevelChanger.NextIsOpen(LevelManager!))
        {
            SetScale(new Vector3(-1f, 1.1f, 1f));
            Image!.Sprite = OpenSprite;
        }
        else
        {
            Image!.Sprite = VideoSprite;
            SetScale(new Vector3(1f, 1.1f, 1f));
        }
    }

    private void SetScale(Vector3 scale)
    {
        Image!.Transform.LocalScale = scale;
        Image.Scale = new Vector2(scale.X, scale.Y);
    }
}
