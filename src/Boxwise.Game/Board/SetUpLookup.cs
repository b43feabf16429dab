using Boxwise.Platform;

namespace Boxwise.Game.Board;

/// <summary>
/// A scene-wide search that every object set up by one load would make with the same answer: made
/// once for the world, the scene and the frame, so a load of N blocks searches once, not N times.
/// </summary>
internal sealed class SetUpLookup<T> where T : class
{
    private World? _world;
    private Scene? _scene;
    private int _frame = -1;
    private T? _value;

    /// <summary>The shared answer; searched anew when <paramref name="holds"/> says it does not fit this asker.</summary>
    public T Get(Component asker, Func<World, T> search, Func<T, bool>? holds = null)
    {
        var world = asker.World;
        var scene = asker.SceneObject.Scene;
        int frame = world.Time.FrameCount;
        if (!ReferenceEquals(world, _world) || !ReferenceEquals(scene, _scene) || frame != _frame
            || (holds is not null && !holds(_value!)))
        {
            _value = search(world);
            (_world, _scene, _frame) = (world, scene, frame);
        }
        return _value!;
    }
}
