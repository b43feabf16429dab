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

    // Wall turns come with the wall-turn levels; the dispatch already calls in here.
    public void RotateWall(SceneObject rotateTransform, bool wallButtonOpositeDir)
    {
    }
}
