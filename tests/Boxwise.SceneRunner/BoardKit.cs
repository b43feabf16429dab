/*
 * Builds scene objects in a World from a few parameters and returns them ready for further
 * changes. Materials come first, since Block and Glyph take them as arguments; a glyph then needs
 * its block, because it is parented to it and placed in its local space. Positions are centres for
 * blocks, while UI elements are placed from the screen point given by their anchor. DemoBoard
 * relies on the structure made here: the collider on a block's root and the renderer on a child.
 */
using System.Numerics;
using Boxwise.Platform;

namespace Boxwise.SceneRunner;

/// <summary>Small builders for the demo and test boards: materials, blocks, buttons, camera, UI.</summary>
public static class BoardKit
{
    public static readonly Shader FaceColor = new("Shaders/FaceColor");
    public static readonly Shader Transparent = new("Shaders/Transparent");

    public static Material Colored(string name, Color color, int queue = 2000, Shader? shader = null)
    {
        var m = new Material(name, shader ?? FaceColor, queue) { Color = color };
        // Black is the resting emission; DemoBoard's click glow fades back to this same value.
        m.SetColor(Material.EmissionColor, Color.Black);
        return m;
    }

    /// <summary>A wall-like material with its own face colours.</summary>
    public static Material Faces(string name, Color front, Color top, Color right, Color rim)
    {
        var m = Colored(name, Color.White);
        m.SetColor("_FrontColor", front);
        m.SetColor("_TopColor", top);
        m.SetColor("_RightColor", right);
        m.SetColor("_RimColor", rim);
        return m;
    }

    /// <summary>A block root with a box collider and a mesh object under it.</summary>
    public static SceneObject Block(World world, string name, Vector3 position, Vector3 size, Material material, Mesh? mesh = null, int layer = 11)
    {
        var root = new SceneObject(world, name) { Layer = layer };
        root.Transform.Position = position;
        var box = root.AddComponent<BoxCollider>();
        box.Size = size;
        var body = new SceneObject(world, "Mesh") { Layer = layer };
        // Keeping the local pose lets the new child follow the root's position instead of staying
        // at the world origin.
        body.Transform.SetParent(root.Transform, worldPositionStays: false);
        var r = body.AddComponent<Renderer>();
        r.Mesh = mesh ?? Shapes.BevelledBox(size);
        r.SharedMaterial = material;
        return root;
    }

    /// <summary>
    /// A glyph on a face of the block: placed at the face point, forward into the block, up along
    /// the arrow's way.
    /// </summary>
    public static SceneObject Glyph(World world, SceneObject block, Vector3 localFacePoint, Vector3 outward, Vector3 up, Mesh glyph, Material material, float turnDeg = 0f)
    {
        var button = new SceneObject(world, glyph.Name) { Layer = 10 };
        button.Transform.SetParent(block.Transform, worldPositionStays: false);
        button.Transform.LocalPosition = localFacePoint;
        // The glyph's -z side is its visible one, so its forward axis is the reverse of outward.
        // The up vector must run across the face, not along outward.
        var rot = Transform.LookRotation(-outward, up);
        // Multiplied on the right, the turn is applied first, about the glyph's own z axis, so it
        // spins within the face whichever way the face points.
        if (turnDeg != 0f) rot *= Quaternion.CreateFromAxisAngle(Vector3.UnitZ, turnDeg * MathF.PI / 180f);
        button.Transform.LocalRotation = rot;
        var r = button.AddComponent<Renderer>();
        r.Mesh = glyph;
        r.SharedMaterial = material;
        return button;
    }

    /// <summary>An orthographic camera looking at the target from the given Euler angles.</summary>
    public static Camera Camera(World world, Vector3 target, Vector3 euler, float size, Color background, float distance = 20f)
    {
        var o = new SceneObject(world, "Main Camera");
        var cam = o.AddComponent<Camera>();
        cam.IsMain = true;
        cam.OrthographicSize = size;
        cam.BackgroundColor = background;
        var rot = Euler.ToQuaternion(euler);
        o.Transform.Rotation = rot;
        // Steps back from the target along the view direction: with no turn, target zero and
        // distance 10 the camera sits at (0, 0, -10). As the view is orthographic, size sets the
        // zoom and distance does not.
        o.Transform.Position = target - Vector3.Transform(Vector3.UnitZ, rot) * distance;
        return cam;
    }

    /// <summary>
    /// The anchor doubles as the pivot, so the position is the offset between matching corners:
    /// anchor (1, 1) with (-30, -30) leaves a gap of 30 to the top and right edges.
    /// </summary>
    public static T Ui<T>(World world, string name, Vector2 anchor, Vector2 position, Vector2 size) where T : UiElement, new()
    {
        var o = new SceneObject(world, name);
        var e = o.AddComponent<T>();
        e.AnchorMin = e.AnchorMax = anchor;
        e.Pivot = anchor;
        e.AnchoredPosition = position;
        e.SizeDelta = size;
        return e;
    }

    public static Text Label(World world, string name, string value, Vector2 anchor, Vector2 position, Vector2 size, float fontSize, Color color, TextAlign align = TextAlign.Center)
    {
        var t = Ui<Text>(world, name, anchor, position, size);
        t.Value = value;
        t.FontSize = fontSize;
        t.Color = color;
        t.Align = align;
        return t;
    }
}
