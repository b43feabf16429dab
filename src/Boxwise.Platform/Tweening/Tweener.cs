using System.Numerics;

namespace Boxwise.Platform;

/// <summary>Makes and advances tweens; the world advances them once a frame, after the updates.</summary>
public sealed class Tweener
{
    private readonly World _world;
    private readonly List<Tween> _tweens = new();
    private readonly List<Tween> _buffer = new();
    private readonly List<Action> _callbacks = new();

    internal Tweener(World world) => _world = world;

    public int RunningCount => _tweens.Count;
    public IReadOnlyList<Tween> Running => _tweens;

    private Tween Add(float duration, Func<bool> alive, Action capture, Action<float> apply)
    {
        var t = new Tween(duration, alive, capture, apply, _world.Time.FrameCount);
        _tweens.Add(t);
        return t;
    }

    private static Func<bool> AliveCheck(SceneObject o) => () => Component.Alive(o);

    /// <summary>World position.</summary>
    public Tween Move(SceneObject o, Vector3 to, float duration)
    {
        Vector3 from = default;
        return Add(duration, AliveCheck(o), () => from = o.Transform.Position,
            t => o.Transform.Position = Vector3.Lerp(from, to, t));
    }

    public Tween MoveLocal(SceneObject o, Vector3 to, float duration)
    {
        Vector3 from = default;
        return Add(duration, AliveCheck(o), () => from = o.Transform.LocalPosition,
            t => o.Transform.LocalPosition = Vector3.Lerp(from, to, t));
    }

    /// <summary>Local scale, whole.</summary>
    public Tween Scale(SceneObject o, Vector3 to, float duration)
    {
        Vector3 from = default;
        return Add(duration, AliveCheck(o), () => from = o.Transform.LocalScale,
            t => o.Transform.LocalScale = Vector3.Lerp(from, to, t));
    }

    /// <summary>One component (0 x, 1 y, 2 z) of the local scale; the others are left as they are.</summary>
    public Tween ScaleAxis(SceneObject o, int axis, float to, float duration)
    {
        if (axis is < 0 or > 2) throw new ArgumentOutOfRangeException(nameof(axis));
        float from = 0f;
        return Add(duration, AliveCheck(o), () => from = Get(o.Transform.LocalScale, axis),
            t => o.Transform.LocalScale = With(o.Transform.LocalScale, axis, from + (to - from) * t));
    }

    /// <summary>Turns to absolute local Euler angles, the shortest way.</summary>
    public Tween RotateLocal(SceneObject o, Vector3 toEuler, float duration)
    {
        Quaternion from = default;
        var target = Euler.ToQuaternion(toEuler);
        return Add(duration, AliveCheck(o), () => from = o.Transform.LocalRotation,
            t => o.Transform.LocalRotation = t >= 1f ? target : Quaternion.Slerp(from, target, t));
    }

    /// <summary>Adds Euler angles about the object's own axes (multiplies on the right).</summary>
    public Tween RotateAdd(SceneObject o, Vector3 addEuler, float duration)
    {
        Quaternion from = default;
        return Add(duration, AliveCheck(o), () => from = o.Transform.LocalRotation,
            t => o.Transform.LocalRotation = from * Euler.ToQuaternion(addEuler * t));
    }

    /// <summary>A named colour property of a material.</summary>
    public Tween Color(Material m, string property, Color to, float duration)
    {
        Color from = default;
        return Add(duration, () => true, () => from = m.GetColor(property),
            t => m.SetColor(property, Platform.Color.Lerp(from, to, t)));
    }

    /// <summary>Alpha of a material's main colour.</summary>
    public Tween Alpha(Material m, float to, float duration)
    {
        float from = 0f;
        return Add(duration, () => true, () => from = m.Color.A,
            t => m.Color = m.Color.WithAlpha(from + (to - from) * t));
    }

    public Tween Alpha(Image image, float to, float duration)
    {
        float from = 0f;
        return Add(duration, () => Component.Alive(image), () => from = image.Color.A,
            t => image.Color = image.Color.WithAlpha(from + (to - from) * t));
    }

    public Tween Alpha(SpriteRenderer sprite, float to, float duration)
    {
        float from = 0f;
        return Add(duration, () => Component.Alive(sprite), () => from = sprite.Color.A,
            t => sprite.Color = sprite.Color.WithAlpha(from + (to - from) * t));
    }

    /// <summary>A float from → to handed to a setter; with a setter nobody reads it is a timer.</summary>
    public Tween Value(float from, float to, float duration, Action<float> setter) =>
        Add(duration, () => true, () => { }, t => setter(from + (to - from) * t));

    /// <summary>Finishes every tween with this identifier at once; no completion callback runs.</summary>
    public void Finish(int id)
    {
        foreach (var t in _tweens)
            if (t.Id == id) t.Finish();
        _tweens.RemoveAll(t => t.IsDone);
    }

    public void CancelAll()
    {
        foreach (var t in _tweens) t.Cancel();
        _tweens.Clear();
    }

    /// <summary>Frame step 5. Tweens made this frame wait for the next.</summary>
    internal void Advance(float dt)
    {
        int frame = _world.Time.FrameCount;
        _buffer.Clear();
        _buffer.AddRange(_tweens);
        _callbacks.Clear();
        foreach (var t in _buffer)
        {
            if (t.CreatedFrame >= frame) continue;
            var cb = t.Step(dt);
            if (cb is not null) _callbacks.Add(cb);
        }
        _tweens.RemoveAll(t => t.IsDone);
        // Callbacks run after every tween of this frame has stepped, so a callback that makes a
        // tween sees this frame's values.
        for (int i = 0; i < _callbacks.Count; i++) _callbacks[i]();
    }

    private static float Get(Vector3 v, int axis) => axis switch { 0 => v.X, 1 => v.Y, _ => v.Z };

    private static Vector3 With(Vector3 v, int axis, float value) => axis switch
    {
        0 => new Vector3(value, v.Y, v.Z),
        1 => new Vector3(v.X, value, v.Z),
        _ => new Vector3(v.X, v.Y, value),
    };
}
