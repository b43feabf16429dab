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

    protected override void Awake() => layerMeshAndWalls = meshLayer | layerWalls;

    public void SetActive(bool b) => isActive = b;
    public bool IsActive() => isActive;

    // The connection probe comes with the line-symbol levels; until then no line ever completes.
    public bool IsConnected() => false;
}
