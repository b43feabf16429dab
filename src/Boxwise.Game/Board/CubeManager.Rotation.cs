using System.Globalization;
using System.Numerics;
using Boxwise.Platform;

namespace Boxwise.Game.Board;

public sealed partial class CubeManager
{
    public const int TurningQueue = 3003;
    public const int RestingQueue = 3000;

    private static readonly Vector3 QuarterTurn = new(0f, 0f, -90f);
    private static readonly Vector3 SlabHalfExtents = new(12.2f, 12.2f, 0.2f);

    // Read by nobody: the 0.16 s tween that writes it only times AdjustLinesBehind.
    private float _turnTimer;

    // Blocks a slab turn carried along besides this one; they are put back on the grid with it.
    private readonly List<CubeManager> _carried = new();
    private readonly List<BoxCollider> _slabHits = new();
    private readonly List<RaycastHit> _maskHits = new();

    /// <summary>Turns this block alone a quarter turn about the pressed button's z axis.</summary>
    public void TurnMove(SceneObject rotationTransform, GameButton button)
    {
        _swipeManager?.SetBlockTouch(true);
        World.Audio.Play(SoundEvents.BlockTurn);
        SetMasks();
        var pivot = Pivot();
        pivot.Transform.SetPositionAndRotation(rotationTransform.Transform.Position, rotationTransform.Transform.Rotation);
        pivot.Transform.SetParent(null, worldPositionStays: true);
        Transform.SetParent(pivot.Transform, worldPositionStays: true);
        ChangeMaterialQueue(TurningQueue);
        ChangeButtonMaterialQueue(TurningQueue);
        button.ButtonPressColor(true);
        var tweens = World.Tweens;
        tweens.Value(0f, 12f, 0.16f, v => _turnTimer = v).OnComplete(AdjustLinesBehind);
        tweens.RotateAdd(pivot, QuarterTurn, 0.22f).OnComplete(() => RotationEnd(button));
    }

    /// <summary>Turns the slab of the board in the pressed button's plane a quarter turn.</summary>
    public void SlabTurnMove(SceneObject rotationTransform, GameButton button)
    {
        _swipeManager?.SetBlockTouch(true);
        var pivot = Pivot();
        var at = rotationTransform.Transform;
        World.Physics.OverlapBox(at.Position, SlabHalfExtents, at.Rotation, _meshLayer, _slabHits);
        World.Log.Debug(_slabHits.Count.ToString(CultureInfo.InvariantCulture));

        pivot.Transform.SetPositionAndRotation(at.Position, at.Rotation);
        pivot.Transform.SetParent(Transform.Parent, worldPositionStays: true);
        Transform.SetParent(pivot.Transform, worldPositionStays: true);

        _carried.Clear();
        foreach (var c in _slabHits)
        {
            var block = c.SceneObject.GetComponentInParent<CubeManager>();
            if (block is null || block == this) continue;
            block.Transform.SetParent(pivot.Transform, worldPositionStays: true);
            if (!_carried.Contains(block)) _carried.Add(block);
        }
        World.Tweens.RotateAdd(pivot, QuarterTurn, 0.3f).OnComplete(() => RotationEnd(button));
    }

    private SceneObject Pivot()
    {
        if (!Alive(PivotObject)) PivotObject = new SceneObject(World, Name + " Pivot");
        return PivotObject!;
    }

    private void RotationEnd(GameButton button)
    {
        RemoveMasks();
        SettleOnGrid();
        // Left under the pivot, a carried block would jump with it when the next turn poses it anew.
        foreach (var block in _carried)
            if (Alive(block) && block.Transform.Parent == PivotObject?.Transform) block.SettleOnGrid();
        _carried.Clear();
        ChangeMaterialQueue(RestingQueue);
        ChangeButtonMaterialQueue(RestingQueue);
        button.ButtonPressColor(false);
        _swipeManager?.SetBlockTouch(false);
        _lineSolution?.CheckAll();
    }

    private void SettleOnGrid()
    {
        Transform.SetParent(null, worldPositionStays: true);
        Transform.LocalScale = Vector3.One;
        var e = Transform.LocalEulerAngles;
        Transform.LocalEulerAngles = new Vector3(RoundToNearestHalf(e.X), RoundToNearestHalf(e.Y), RoundToNearestHalf(e.Z));
        Transform.Position = GridMath.SnapHalf(Transform.Position);
    }

    /// <summary>Covers the walls next to the block while it turns past them.</summary>
    private void SetMasks()
    {
        var t = Transform;
        MasksAlong(t.Right, "1");
        MasksAlong(-t.Right, "2");
        MasksAlong(t.Up, "3");
        MasksAlong(-t.Up, null);
        MasksAlong(t.Forward, "5");
        MasksAlong(-t.Forward, "6");
    }

    private void MasksAlong(Vector3 direction, string? tag)
    {
        World.Physics.RaycastAll(Transform.Position, direction, 1f, _layerWalls, _maskHits);
        foreach (var hit in _maskHits)
        {
            var mask = World.Instantiate(MoveAssets.Mask);
            mask?.Transform.SetPositionAndRotation(hit.Transform.Position, hit.Transform.Rotation);
            if (tag is not null)
                World.Log.Debug(hit.SceneObject.Name + Format(direction) + tag + Format(Transform.InverseTransformDirection(direction)));
        }
    }

    // Adding zero turns -0 into 0, so a line never reads "-0.0".
    private static string Format(Vector3 v) =>
        string.Create(CultureInfo.InvariantCulture, $"({v.X + 0f:F1}, {v.Y + 0f:F1}, {v.Z + 0f:F1})");

    private void RemoveMasks()
    {
        foreach (var m in FindObjectsOfType<RotationMask>()) World.Destroy(m.SceneObject);
    }

    /// <summary>Every line symbol re-tests what lies close in front of it.</summary>
    public void AdjustLinesBehind()
    {
        foreach (var line in FindObjectsOfType<LineSymbol>()) line.ShrinkIfBehind();
    }
}
