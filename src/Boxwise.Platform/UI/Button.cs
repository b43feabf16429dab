using System.Reflection;

namespace Boxwise.Platform;

/// <summary>Click handlers: plain actions or public parameterless methods bound by name.</summary>
public sealed class ClickEvent
{
    private readonly List<(string Name, Action Handler)> _handlers = new();

    public IEnumerable<string> HandlerNames => _handlers.Select(h => h.Name);

    public void AddListener(Action handler, string? name = null) => _handlers.Add((name ?? handler.Method.Name, handler));

    /// <summary>Binds a public method without parameters of the target, as a scene would.</summary>
    public void Bind(Component target, string methodName)
    {
        var method = target.GetType().GetMethod(methodName, BindingFlags.Public | BindingFlags.Instance, Type.EmptyTypes)
                     ?? throw new ArgumentException($"{target.GetType().Name} has no public method {methodName}()");
        _handlers.Add(($"{target.GetType().Name}.{methodName}", () => method.Invoke(target, null)));
    }

    public void Invoke()
    {
        foreach (var (_, handler) in _handlers.ToArray()) handler();
    }

    /// <summary>Runs every handler; one that throws is reported and the rest still run.</summary>
    internal void Invoke(Action<string, Exception> failed)
    {
        foreach (var (name, handler) in _handlers.ToArray())
        {
            try
            {
                handler();
            }
            catch (Exception e)
            {
                failed(name, e is TargetInvocationException { InnerException: { } inner } ? inner : e);
            }
        }
    }
}

/// <summary>A clickable UI element; draws with the graphic on its own object.</summary>
public sealed class Button : Component
{
    public bool Interactable { get; set; } = true;
    public ClickEvent OnClick { get; } = new();

    public Color NormalColor { get; set; } = Color.White;
    public Color HighlightedColor { get; set; } = new(0.92f, 0.92f, 0.92f, 1f);
    public Color PressedColor { get; set; } = new(0.75f, 0.75f, 0.75f, 1f);
    public Color DisabledColor { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);

    public bool IsHovered { get; internal set; }
    public bool IsPressed { get; internal set; }

    public Graphic? TargetGraphic => GetComponent<Graphic>();

    /// <summary>The tint the state gives the graphic.</summary>
    public Color StateTint => !Interactable ? DisabledColor : IsPressed ? PressedColor : IsHovered ? HighlightedColor : NormalColor;
}
