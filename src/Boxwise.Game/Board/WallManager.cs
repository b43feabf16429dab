using System.Numerics;
using Boxwise.Platform;

namespace Boxwise.Game.Board;

/// <summary>A wall: a block that may remain when the level is won. Its mesh takes the wall material.</summary>
public sealed class WallManager : Component
{
    public SceneObject? PivotObject { get; set; }
    private SwipeManager? _swipeManager;
    private LineSolution? _lineSolution;
    private Material? _blackMaterial;

    protected override void Awake()
    {
        _swipeManager = SwipeManager.Get();
        _lineSolution = FindObjectOfType<LineSolution>();
        _blackMaterial = World.Assets.Load<Material>(GameAssets.WallMaterial);
        var meshManager = GetComponentInChildren<BlockMesh>();
        var r = meshManager?.GetComponent<Renderer>();
        if (r is not null) r.SharedMaterial = _blackMaterial;
    }

    /// <summary>A quarter turn about the turned object's own up axis; the flag turns it the other way.</summary>
    public void RotateWall(SceneObject rotateTransform, bool reversed)
    {
        if (!Alive(PivotObject)) PivotObject = new SceneObject(World, Name + " Pivot");
        var pivot = PivotObject!;
        _swipeManager?.SetBlockTouch(true);
        pivot.Transform.SetParent(null, worldPositionStays: true);
        pivot.Transform.SetPositionAndRotation(rotateTransform.Transform.Position, rotateTransform.Transform.Rotation);
        rotateTransform.Transform.SetParent(pivot.Transform, worldPositionStays: true);
        var turn = new Vector3(0f, reversed ? -90f : 90f, 0f);
        World.Tweens.RotateAdd(pivot, turn, 0.3f).OnComplete(RotationEnd);
    }

    private void RotationEnd()
    {
        Transform.SetParent(null, worldPositionStays: true);
        _swipeManager?.SetBlockTouch(false);
        _lineSolution?.CheckAll();
    }
}
