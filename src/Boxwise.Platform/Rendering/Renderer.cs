namespace Boxwise.Platform;

/// <summary>
/// Draws a mesh with a material. Reading <see cref="Material"/> gives this renderer's own copy, so
/// tinting one renderer never tints another; <see cref="SharedMaterial"/> is the object itself.
/// </summary>
public class Renderer : Component
{
    private Material? _shared;
    private bool _ownsMaterial;

    public Mesh? Mesh { get; set; }

    public Material? SharedMaterial
    {
        get => _shared;
        set
        {
            _shared = value;
            _ownsMaterial = false;
        }
    }

    /// <summary>This renderer's own instance; assigning sets the shared one and the next read copies it.</summary>
    public Material? Material
    {
        get
        {
            if (_shared is not null && !_ownsMaterial)
            {
                _shared = _shared.Clone();
                _ownsMaterial = true;
            }
            return _shared;
        }
        set => SharedMaterial = value;
    }
}

/// <summary>A flat picture in the world, tinted by its colour.</summary>
public sealed class SpriteRenderer : Renderer
{
    public Sprite? Sprite { get; set; }
    public Color Color { get; set; } = Color.White;

    /// <summary>World size of the sprite's quad.</summary>
    public System.Numerics.Vector2 Size { get; set; } = new(1f, 1f);
}

/// <summary>A picture drawn in code by the backend, named so that any backend can draw it.</summary>
public sealed class Sprite
{
    public Sprite(string name) => Name = name;
    public string Name { get; }

    /// <summary>The picture the game draws for this sprite; without one the renderer draws its plain shapes by name.</summary>
    public IconShape? Shape { get; init; }
    public override string ToString() => Name;
}
