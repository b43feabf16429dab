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

    // Every enabled graphic, kept on enable and disable, and the same in hierarchy order, rebuilt
    // only after a change to the set or to the hierarchy, so a frame never walks the scene.
    private readonly List<Graphic> _registered = new();
    private readonly List<Graphic> _inHierarchyOrder = new();
    private bool _orderStale;
    private int _orderVersion;

    internal UiSystem(World world) => _world = world;

    internal void Register(Graphic g)
    {
        _registered.Add(g);
        _orderStale = true;
    }

    internal void Unregister(Graphic g)
    {
        int i = _registered.LastIndexOf(g);
        if (i < 0) return;
        _registered.RemoveAt(i);
        _orderStale = true;
    }

    /// <summary>Every enabled graphic on an active object, in draw order (first drawn first).</summary>
    public List<Graphic> DrawOrder()
    {
        var list = new List<Graphic>();
        FillDrawOrder(list);
        return list;
    }

    public void FillDrawOrder(List<Graphic> list)
    {
        list.Clear();
        if (_orderStale || _orderVersion != _world.HierarchyVersion) Reorder();
        foreach (var g in _inHierarchyOrder)
            if (g.IsActiveAndEnabled) list.Add(g);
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

    private void Reorder()
    {
        _orderStale = false;
        _orderVersion = _world.HierarchyVersion;
        _inHierarchyOrder.Clear();
        _inHierarchyOrder.AddRange(_registered);
        if (_inHierarchyOrder.Count < 2) return;
        var keys = new Dictionary<Graphic, int[]>(_inHierarchyOrder.Count);
        foreach (var g in _inHierarchyOrder) keys[g] = HierarchyKey(g);
        _inHierarchyOrder.Sort((a, b) => CompareKeys(keys[a], keys[b]));
    }

    /// <summary>Scene in load order, then the position among siblings from the root down, then among the object's components.</summary>
    private int[] HierarchyKey(Component c)
    {
        var path = new List<int>();
        var obj = c.SceneObject;
        path.Add(IndexOf(obj.Components, c));
        path.Add(-1); // before any child: an object's own components come first
        var t = obj.Transform;
        for (; t.Parent is not null; t = t.Parent) path.Add(t.Parent.ChildList.IndexOf(t));
        path.Add(t.SceneObject.Scene.RootList.IndexOf(t.SceneObject));
        path.Add(_world.SceneOrder(t.SceneObject.Scene));
        path.Reverse();
        return path.ToArray();
    }

    private static int IndexOf(IReadOnlyList<Component> list, Component c)
    {
        for (int i = 0; i < list.Count; i++)
            if (list[i] == c) return i;
        return -1;
    }

    private static int CompareKeys(int[] a, int[] b)
    {
        int n = Math.Min(a.Length, b.Length);
        for (int i = 0; i < n; i++)
            if (a[i] != b[i]) return a[i].CompareTo(b[i]);
        return a.Length.CompareTo(b.Length);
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

    /// <summary>A press from the keyboard: clicks the button as a click on it would, if it is live.</summary>
    public void Press(Button button)
    {
        if (!Component.Alive(button) || !button.Interactable || !button.IsActiveAndEnabled) return;
        Click(button);
    }

    // A broken handler is logged like a broken component; the frame and the game go on.
    private void Click(Button button)
    {
        if (_world.RethrowExceptions) button.OnClick.Invoke();
        else button.OnClick.Invoke((name, e) => _world.Log.Error($"click handler {name}: {e}"));
    }
}
