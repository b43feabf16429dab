using System.Numerics;
using Boxwise.Platform;

namespace Boxwise.Game;

#pragma warning disable IDE1006

/// <summary>
/// The older wall button: always a turn, about its own z axis. Pressing it does nothing; only a scene
/// that binds <see cref="RotateWall"/> to an event turns the wall.
/// </summary>
public sealed class ButtonWall : Component
{
    public EWallButtonType buttonType;
    public SceneObject? pivotObject;
    public SwipeManager? swipeManager;

    protected override void Awake()
    {
        swipeManager = SwipeManager.Get();
        buttonType = EWallButtonType.ROTATION;
    }

    public void Click()
    {
    }

    public void RotateWall(int times)
    {
        if (!Alive(pivotObject)) pivotObject = new SceneObject(World, Name + " Pivot");
        var pivot = pivotObject!;
        swipeManager?.SetBlockTouch(true);
        pivot.Transform.SetPositionAndRotation(Transform.Position, Transform.Rotation);
        pivot.Transform.SetParent(null, worldPositionStays: true);
        Transform.Parent?.SetParent(pivot.Transform, worldPositionStays: true);
        World.Tweens.RotateAdd(pivot, new Vector3(0f, 0f, -90f), 0.3f)
            .OnComplete(() => UnparentPivotWall(pivot.Transform.Parent, Transform));
    }

    private void UnparentPivotWall(Transform? beforeParent, Transform tr)
    {
        tr.Parent?.SetParent(null, worldPositionStays: true);
        swipeManager?.SetBlockTouch(false);
    }
}
