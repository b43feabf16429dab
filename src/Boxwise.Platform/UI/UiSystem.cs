using System.Numerics;

namespace Boxwise.Platform;

/// <summary>Finds what the pointer is over and turns press-release pairs into button clicks.</summary>
public sealed class UiSystem
{
    private readonly World _world;
    private readonly List<Graphic> _graphics = new();
    private readonly List<Graphic> _hits = new();
    private Button? _pressed;
    private Button? _hovered;

    internal UiSystem(World world) => _world = world;

    /// <summary>Every active graphic in draw order (first drawn first).</summary>
    public List<Graphic> DrawOrder()
    {
        var list = new List<Graphic>();
        FillDrawOrder(list);
        return list;
    }

    public void FillDrawOrder(List<Graphic> list)
    {
        list.Clear();
        _world.FindObjectsOfType(list);
        // Stable: hierarchy order within one sort order.
        for (int i = 1; i < list.Count; i++)
        {
            var g = list[i];
            int j = i - 1;
            while (j >= 0 && list[j].SortOrder > g.SortOrder)
            {
                list[j + 1] = list[j];
                j--;
            }
            list[j + 1] = g;
        }
    }

    /// <summary>Pointer targets under the point, topmost first.</summary>
    public List<Graphic> RaycastAll(Vector2 screenPoint)
    {
        var hits = new List<Graphic>();
        RaycastAll(screenPoint, hits);
        return hits;
    }

    private void RaycastAll(Vector2 screenPoint, List<Graphic> hits)
    {
        hits.Clear();
        FillDrawOrder(_graphics);
        for (int i = _graphics.Count - 1; i >= 0; i--)
        {
            var g = _graphics[i];
            if (g.RaycastTarget && g.IsActiveAndEnabled && g.Contains(screenPoint)) hits.Add(g);
        }
    }

    public bool IsPointerOver(Vector2 screenPoint)
    {
        RaycastAll(screenPoint, _hits);
        return _hits.Count > 0;
    }

    /// <summary>Runs right after input is read: hover, press and click of buttons.</summary>
    internal void Process(InputState input)
    {
        RaycastAll(input.PointerPosition, _hits);
        Button? under = null;
        foreach (var g in _hits)
        {
            under = g.GetComponentInParent<Button>();
            break;
        }
        if (under is not null && (!under.Interactable || !under.IsActiveAndEnabled)) under = null;

        if (_hovered != under)
        {
            if (_hovered is not null) _hovered.IsHovered = false;
            _hovered = under;
        }
        if (under is not null) under.IsHovered = true;

        if (input.PointerPressed)
        {
            _pressed = under;
            if (_pressed is not null) _pressed.IsPressed = true;
        }
        if (input.PointerReleased)
        {
            var pressed = _pressed;
            _pressed = null;
            if (pressed is not null)
            {
                pressed.IsPressed = false;
                if (pressed == under && Component.Alive(pressed) && pressed.Interactable) Click(pressed);
            }
        }
    }

    // A broken handler is logged like a broken component; the frame and the game go on.
    private void Click(Button button)
    {
        if (_world.RethrowExceptions) button.OnClick.Invoke();
        else button.OnClick.Invoke((name, e) => _world.Log.Error($"click handler {name}: {e}"));
    }
}
