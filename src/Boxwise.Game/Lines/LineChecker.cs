using Boxwise.Platform;

namespace Boxwise.Game;

#pragma warning disable IDE1006

/// <summary>An end of a line symbol; connected when another symbol's end lies beside it.</summary>
public sealed class LineChecker : Component
{
    public readonly int lineWalls = Layers.LineCheckerMask;
    public bool isActive = true;
    public readonly int meshLayer = Layers.MeshMask;
    public readonly int layerWalls = Layers.WallMask;
    public int layerMeshAndWalls;

    private readonly List<RaycastHit> _hits = new();

    protected override void Awake() => layerMeshAndWalls = meshLayer | layerWalls;

    public void SetActive(bool b) => isActive = b;
    public bool IsActive() => isActive;

    /// <summary>
    /// Whether something within a unit covers the face in front of the symbol. A block on its way out
    /// never covers it, but it cannot uncover the face that another block covers either, whatever
    /// order the hits come back in.
    /// </summary>
    private bool AnythingInFront()
    {
        var symbol = Transform.Parent ?? Transform;
        World.Physics.RaycastAll(symbol.Position, -Transform.Forward, 1f, layerMeshAndWalls, _hits);
        foreach (var hit in _hits)
        {
            if (hit.Distance >= 1f) continue;
            var block = hit.Transform.Parent?.SceneObject.GetComponentInParent<CubeManager>();
            if (block is null || !block.IsDestroy()) return true;
        }
        return false;
    }

    public bool IsConnected()
    {
        if (AnythingInFront()) return false;
        World.Physics.RaycastAll(Transform.Position, -Transform.Right, 0.7f, lineWalls, _hits);
        foreach (var hit in _hits)
            if (hit.SceneObject != SceneObject) return true;
        return false;
    }
}
