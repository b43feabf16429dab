using Boxwise.Platform;

namespace Boxwise.Game.Lines;

/// <summary>An end of a line symbol; connected when another symbol's end lies beside it.</summary>
public sealed class LineChecker : Component
{
    private readonly int _lineWalls = Layers.LineCheckerMask;
    private readonly int _meshLayer = Layers.MeshMask;
    private readonly int _layerWalls = Layers.WallMask;
    private int _layerMeshAndWalls;

    private readonly List<RaycastHit> _hits = new();

    protected override void Awake() => _layerMeshAndWalls = _meshLayer | _layerWalls;

    /// <summary>
    /// Whether something within a unit covers the face in front of the symbol. A block on its way out
    /// never covers it, but it cannot uncover the face that another block covers either, whatever
    /// order the hits come back in.
    /// </summary>
    private bool AnythingInFront()
    {
        var symbol = Transform.Parent ?? Transform;
        World.Physics.RaycastAll(symbol.Position, -Transform.Forward, 1f, _layerMeshAndWalls, _hits);
        foreach (var hit in _hits)
        {
            if (hit.Distance >= 1f) continue;
            var block = hit.Transform.Parent?.SceneObject.GetComponentInParent<CubeManager>();
            if (block is null || !block.IsLeaving) return true;
        }
        return false;
    }

    public bool IsConnected()
    {
        if (AnythingInFront()) return false;
        World.Physics.RaycastAll(Transform.Position, -Transform.Right, 0.7f, _lineWalls, _hits);
        foreach (var hit in _hits)
            if (hit.SceneObject != SceneObject) return true;
        return false;
    }
}
