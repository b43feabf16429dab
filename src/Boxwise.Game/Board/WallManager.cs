using System.Numerics;
using Boxwise.Platform;

namespace Boxwise.Game;

#pragma warning disable IDE1006

/// <summary>A wall: a block that may remain when the level is won. Its mesh takes the wall material.</summary>
public sealed class WallManager : Component
{
    public SceneObject? pivotObject;
    public SwipeManager? swipeManager;
    public LineSolution? lineSolution;
    public Material? blackMaterial;

    protected override void Awake()
    {
        swipeManager = SwipeManager.Get();
        lineSolution = FindObjectOfType<LineSolution>();
        blackMaterial = World.Assets.Load<Material>(GameAssets.WallMaterial);
        var meshManager = GetComponentInChildren<Mesh_Manager>();
        var r = meshManager?.GetComponent<Renderer>();
        if (r is not null) r.SharedMaterial = blackMaterial;
    }

    /// <summary>A quarter turn about the turned object's own up axis; the flag turns it the other way.</summary>
    public void RotateWall(SceneObject rotateTransform, bool wallButtonOpositeDir)
    {
        if (!Alive(pivotObject)) pivotObject = new SceneObject(World, Name + " Pivot");
        var pivot = pivotObject!;
        swipeManager?.SetBlockTouch(true);
        pivot.Transform.SetParent(null, worldPositionStays: true);
        pivot.Transform.SetPositionAndRotation(rotateTransform.Transform.Position, rotateTransform.Transform.Rotation);
        rotateTransform.Transform.SetParent(pivot.Transform, worldPositionStays: true);
        var turn = new Vector3(0f, wallButtonOpositeDir ? -90f : 90f, 0f);
        World.Tweens.RotateAdd(pivot, turn, 0.3f).OnComplete(RotationEnd);
    }

    private void RotationEnd()
    {
        Transform.SetParent(null, worldPositionStays: true);
        swipeManager?.SetBlockTouch(false);
        lineSolution?.CheckAll();
    }
}
