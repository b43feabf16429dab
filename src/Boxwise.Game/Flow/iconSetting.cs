using System.Numerics;
using Boxwise.Platform;

namespace Boxwise.Game;

#pragma warning disable IDE1006, CS8981

/// <summary>The icon on the next button: an arrow when the next level is open, a video when it costs one.</summary>
public sealed class iconSetting : Component
{
    public LevelManager? levelManager;
    public Image? myImage;
    public Sprite? noAds;
    public Sprite? ads;

    protected override void Update()
    {
        if (!Alive(levelManager) || !Alive(myImage)) return;
        if (LevelChanger.NextIsOpen(levelManager!))
        {
            SetScale(new Vector3(-1f, 1.1f, 1f));
            myImage!.Sprite = noAds;
        }
        else
        {
            myImage!.Sprite = ads;
            SetScale(new Vector3(1f, 1.1f, 1f));
        }
    }

    private void SetScale(Vector3 scale)
    {
        myImage!.Transform.LocalScale = scale;
        myImage.Scale = new Vector2(scale.X, scale.Y);
    }
}
