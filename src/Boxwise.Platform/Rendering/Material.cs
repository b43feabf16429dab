namespace Boxwise.Platform;

/// <summary>A shader by name; the desktop renderer picks its drawing path from it.</summary>
public sealed class Shader
{
    /// <summary>Flat colour on every face, whichever way it looks; the board's glyphs use it so their ink holds its contrast.</summary>
    public const string Unlit = "Shaders/Unlit";

    public Shader(string name) => Name = name;
    public string Name { get; }
    public bool IsTransparent => Name.Contains("Transparent", StringComparison.OrdinalIgnoreCase);
    public override string ToString() => Name;
}

/// <summary>Named colours, a shader and a render queue (3000 and above draw as transparent).</summary>
public sealed class Material
{
    public const string MainColor = "_Color";
    public const string EmissionColor = "_EmissionColor";

    private readonly Dictionary<string, Color> _colors = new();

    public Material(string name, Shader? shader = null, int renderQueue = 2000)
    {
        Name = name;
        Shader = shader;
        RenderQueue = renderQueue;
    }

    public string Name { get; set; }
    public Shader? Shader { get; set; }
    public int RenderQueue { get; set; }

    /// <summary>Bumped on every change; renderers cache on it.</summary>
    public int Version { get; private set; }

    public Color Color
    {
        get => GetColor(MainColor);
        set => SetColor(MainColor, value);
    }

    public bool HasColor(string property) => _colors.ContainsKey(property);

    /// <summary>A property never set reads as opaque white for the main colour, clear black otherwise.</summary>
    public Color GetColor(string property) =>
        _colors.TryGetValue(property, out var c) ? c : property == MainColor ? Color.White : new Color(0, 0, 0, 0);

    public void SetColor(string property, Color value)
    {
        _colors[property] = value;
        Version++;
    }

    public IReadOnlyDictionary<string, Color> Colors => _colors;

    public bool IsTransparent => RenderQueue >= 3000 || (Shader?.IsTransparent ?? false);

    public Material Clone(string? name = null)
    {
        var m = new Material(name ?? Name + " (Instance)", Shader, RenderQueue);
        foreach (var (k, v) in _colors) m._colors[k] = v;
        return m;
    }

    public override string ToString() => Name;
}
