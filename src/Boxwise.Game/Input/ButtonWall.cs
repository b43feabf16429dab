using System.Numerics;
using Boxwise.Platform;

namespace Boxwise.Game.Input;

/// <summary>
/// The older wall button: always a turn, about its own z axis. Pressing it does nothing; only a scene
/// that binds <see cref="RotateWall"/> to an event turns the wall.
/// </summary>
public sealed class ButtonWall : Component
{
    public WallButtonKind Kind { get; set; }
    public SceneObject? PivotObject { get; set; }
    private SwipeManager? _swipeManager;

    protected override void Awake()
    {
        _swipeManager = SwipeManager.Get();
        Kind = WallButtonKind.Turn;
    }

    public void Click()
    {
    }

    public void RotateWall(int times)
    {
        if (!Alive(PivotObject)) PivotObject = new SceneObject(World, Name + " Pivot");
        var pivot = PivotObject!;
        _swipeManager?.SetBlockTouch(true);
        pivot.Transform.SetPositionAndRotation(Transform.Position, Transform.Rotation);
        pivot.Transform.SetParent(null, worldPositionStays: true);
        Transform.Parent?.SetParent(pivot.Transform, worldPositionStays: true);
        World.Tweens.RotateAdd(pivot, new Vector3(0f, 0f, -90f), 0.3f)
            .OnComplete(() => UnparentPivotWall(pivot.Transform.Parent, Transform));
    }

    private void UnparentPivotWall(Transform? beforeParent, Transform tr)
    {
        tr.Parent?.SetParent(null, worldPositionStays: true);
        _swipeManager?.SetBlockTouch(false);
    }
}
