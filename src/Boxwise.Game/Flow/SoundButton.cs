using Boxwise.Platform;

namespace Boxwise.Game;

#pragma warning disable IDE1006

/// <summary>The menu's sound switch: mutes and unmutes everything; the choice is kept in "sound".</summary>
public sealed class SoundButton : Component
{
    public const string SoundKey = "sound";

    public bool isOn;
    public Button? button;
    public ButtonColors col;
    public Image? img;

    protected override void Awake()
    {
        button = GetComponent<Button>();
        img = GetComponent<Image>();
        if (button is not null) col = ButtonColors.Of(button);
        if (World.Settings.GetInt(SoundKey, 1) == 1)
        {
            isOn = true;
            SetAlpha(1f);
            World.Audio.UnmuteAll();
        }
        else
        {
            World.Audio.MuteAll();
            isOn = false;
            SetAlpha(0.25f);
        }
    }

    public void Change()
    {
        if (isOn)
        {
            isOn = false;
            SetAlpha(0.25f);
            World.Settings.SetInt(SoundKey, 0);
            World.Audio.MuteAll();
        }
        else
        {
            isOn = true;
            World.Audio.Play("sfx-block-changedirection");
            SetAlpha(1f);
            World.Settings.SetInt(SoundKey, 1);
            World.Audio.UnmuteAll();
            World.Audio.Play("block-tap");
        }
    }

    public static Color? hexToColor(string hex) => ColorChanger.hexToColor(hex);

    private void SetAlpha(float alpha)
    {
        if (img is not null) World.Tweens.Alpha(img, alpha, 0f);
    }
}

/// <summary>A button's four state tints.</summary>
public readonly record struct ButtonColors(Color Normal, Color Highlighted, Color Pressed, Color Disabled)
{
    public static ButtonColors Of(Button b) => new(b.NormalColor, b.HighlightedColor, b.PressedColor, b.DisabledColor);
}
