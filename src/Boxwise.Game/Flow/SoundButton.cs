/*
 * Keeps the mute state, the button's opacity and the stored setting in step. Awake reads the
 * setting and applies it to the audio and the image; Change flips IsOn and writes the new state to
 * all three.
 */
using Boxwise.Platform;

namespace Boxwise.Game.Flow;

/// <summary>The menu's sound switch: mutes and unmutes everything; the choice is kept in "sound".</summary>
public sealed class SoundButton : Component
{
    public const string SoundKey = "sound";

    public bool IsOn { get; set; }
    private Button? _button;
    private ButtonColors _colors;
    private Image? _image;

    protected override void Awake()
    {
        _button = GetComponent<Button>();
        _image = GetComponent<Image>();
        if (_button is not null) _colors = ButtonColors.Of(_button);
        // A missing key counts as 1, so sound starts on; a stored value other than 1 mutes. Awake
        // replaces whatever IsOn was set to earlier.
        if (World.Settings.GetInt(SoundKey, 1) == 1)
        {
            IsOn = true;
            SetAlpha(1f);
            World.Audio.UnmuteAll();
        }
        else
        {
            World.Audio.MuteAll();
            IsOn = false;
            SetAlpha(0.25f);
        }
    }

    public void Change()
    {
        if (IsOn)
        {
            IsOn = false;
            SetAlpha(0.25f);
            World.Settings.SetInt(SoundKey, 0);
            World.Audio.MuteAll();
        }
        else
        {
            IsOn = true;
            World.Audio.Play(SoundEvents.ChangeDirection);
            SetAlpha(1f);
            World.Settings.SetInt(SoundKey, 1);
            World.Audio.UnmuteAll();
            // Played after UnmuteAll, so the switch-on sound is not started under the mute.
            World.Audio.Play(SoundEvents.SoundSwitch);
        }
    }

    public static Color? HexToColor(string hex) => ColorChanger.HexToColor(hex);

    private void SetAlpha(float alpha)
    {
        // Duration 0 asks for the new opacity without a fade: 1 for on, 0.25 for off.
        if (_image is not null) World.Tweens.Alpha(_image, alpha, 0f);
    }
}

/// <summary>A button's four state tints.</summary>
public readonly record struct ButtonColors(Color Normal, Color Highlighted, Color Pressed, Color Disabled)
{
    public static ButtonColors Of(Button b) => new(b.NormalColor, b.HighlightedColor, b.PressedColor, b.DisabledColor);
}
