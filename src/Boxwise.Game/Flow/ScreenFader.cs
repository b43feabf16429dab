using Boxwise.Platform;

namespace Boxwise.Game.Flow;

/// <summary>
/// The full-screen cover between levels. Fades change the alpha of the image's own material, so the
/// image colour's alpha caps how far it covers. Every fade first finishes the previous one at once.
/// </summary>
public sealed class ScreenFader : Component
{
    public const int TweenId = 1;

    public Color32 CoverColor { get; set; }

    private Image? _image;
    private Material? _material;

    public Image? Image => _image;
    public Material? Material => _material;

    protected override void Awake()
    {
        _image = GetComponent<Image>();
        if (_image is null) return;
        // Needs a material no other graphic shares.
        _image.Material ??= new Material("fader");
        _material = _image.Material;
        CoverColor = _image.Color.ToColor32();
    }

    public void FadeOut() => Reveal(0.8f, 0.1f);

    public void FadeOutLast() => Reveal(4.5f, 1f);

    public void FadeIn() => Cover(CoverColor.ToColor(), 0.2f);

    public void FadeInLast() => Cover(Color.White, 4.5f);

    private void Reveal(float duration, float delay)
    {
        if (_material is null) return;
        var tweens = World.Tweens;
        tweens.Finish(TweenId);
        Immediate(1f);
        tweens.Alpha(_material, 0f, duration).SetDelay(delay).SetEase(Ease.InOutSine).SetId(TweenId);
    }

    // The zero-length fade only lands on the next tween step; finishing the reveal of the start
    // scene's own load would otherwise show the first level uncovered for one frame. So the value
    // is set now as well.
    private void Immediate(float alpha)
    {
        _material!.Color = _material.Color.WithAlpha(alpha);
        World.Tweens.Alpha(_material!, alpha, 0f).SetId(TweenId);
    }

    private void Cover(Color imageColor, float duration)
    {
        if (_material is null) return;
        var tweens = World.Tweens;
        tweens.Finish(TweenId);
        _image!.Color = imageColor;
        Immediate(0f);
        tweens.Alpha(_material, 1f, duration).SetId(TweenId);
    }
}
