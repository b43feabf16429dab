using Boxwise.Platform;

namespace Boxwise.Game.Flow;

/// <summary>
/// Pales the icon drawn over a button while the button is not interactable; the button's own tint
/// reaches only the graphic on its object. Paler rather than see-through, so overlapping strokes of
/// the icon do not show.
/// </summary>
public sealed class IconTint : Component
{
    public Button? Target { get; set; }
    private float _paleBy = 0.6f;

    private Image? _icon;
    private Color _color;

    protected override void Awake()
    {
        _icon = GetComponent<Image>();
        if (_icon is not null) _color = _icon.Color;
    }

    protected override void LateUpdate()
    {
        if (_icon is null || !Alive(Target)) return;
        var want = Target!.Interactable ? _color : Color.Lerp(_color, Color.White.WithAlpha(_color.A), _paleBy);
        if (_icon.Color != want) _icon.Color = want;
    }
}
