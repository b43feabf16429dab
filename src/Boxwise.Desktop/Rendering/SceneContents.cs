using Boxwise.Platform;

namespace Boxwise.Desktop.Rendering;

/// <summary>
/// What one frame draws: the enabled renderers and sprites on active objects of the loaded scenes,
/// and the camera (the main one, else the first). Walks by index so that a frame makes no garbage.
/// </summary>
internal sealed class SceneContents
{
    public List<Renderer> Renderers { get; } = new();
    public List<SpriteRenderer> Sprites { get; } = new();
    public Camera? Camera { get; private set; }

    private Camera? _firstCamera;

    public void Collect(World world)
    {
        Renderers.Clear();
        Sprites.Clear();
        Camera = _firstCamera = null;
        var scenes = world.LoadedScenes;
        for (int s = 0; s < scenes.Count; s++)
        {
            var roots = scenes[s].Roots;
            for (int i = 0; i < roots.Count; i++) Walk(roots[i]);
        }
        Camera ??= _firstCamera;
    }

    private void Walk(SceneObject o)
    {
        if (!o.ActiveSelf || o.IsDestroyed) return;
        var components = o.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.IsDestroyed || !c.Enabled) continue;
            switch (c)
            {
                case SpriteRenderer sprite:
                    Sprites.Add(sprite);
                    break;
                case Renderer renderer:
                    Renderers.Add(renderer);
                    break;
                case Camera camera:
                    if (camera.IsMain) Camera ??= camera;
                    _firstCamera ??= camera;
                    break;
            }
        }
        var t = o.Transform;
        for (int i = 0; i < t.ChildCount; i++) Walk(t.GetChild(i).SceneObject);
    }
}
