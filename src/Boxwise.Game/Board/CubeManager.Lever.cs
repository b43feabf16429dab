/*
 * Carries out a lever tap on a block. LeverMove first locks block touches, then lets
 * IsLeverPathClear choose between a slide and a refusal; on refusal, LeverObstacles collects the
 * roots in the way and SqueezeMove jolts those that are blocks. Both scans probe the same boxes
 * through ProbePoint and share the list _probeHits. Either way the tap ends in RouteMoveEnd, once
 * the slide, the handle's flick or a timer has run out.
 */
using System.Numerics;
using Boxwise.Platform;

namespace Boxwise.Game.Board;

public sealed partial class CubeManager
{
    /// <summary>
    /// Boxes 0.9 wide leave 0.05 free on each side of a unit cell, so a neighbour lying flush
    /// beside the probed cell is not a hit.
    /// </summary>
    private static readonly Vector3 ProbeHalfExtents = new(0.45f, 0.45f, 0.45f);

    private readonly List<BoxCollider> _probeHits = new();

    /// <summary>
    /// A lever tap: the block shifts one unit along the lever's up axis, or back, when nothing stands
    /// one unit ahead of any of its cells; otherwise it bumps its obstacles and the handle flicks.
    /// </summary>
    public void LeverMove(Vector3 arrowDirection, GameButton button)
    {
        _swipeManager?.SetBlockTouch(true);
        LeverEnd = _leverStart + arrowDirection;
        // The start cancels out, so d depends on the arrow's length alone: a unit arrow takes 1 /
        // 5.5, about 0.18 s.
        float d = Vector3.Distance(_leverStart, LeverEnd) / _moveSpeed;

        float sign = button.IsLeverOn() ? 1f : -1f;
        var v = arrowDirection * sign;
        var handle = button.LeverHandle();
        var tweens = World.Tweens;

        if (IsLeverPathClear(v))
        {
            Timer(d * 0.5f, AdjustLinesBehind);
            var audio = World.Audio;
            if (GetComponent<WallManager>() is not null)
            {
                audio.Play(SoundEvents.WallLeverSwitch);
            }
            else
            {
                audio.Play(SoundEvents.LeverSwitch);
                audio.Play(SoundEvents.Variant(SoundEvents.LeverTail, SoundEvents.LeverTailVariants, World.Random));
            }
            tweens.Move(SceneObject, Transform.Position + v, d).OnComplete(RouteMoveEnd);
            if (handle is not null) tweens.RotateLocal(handle, new Vector3(45f * sign, 0f, 0f), d);
            button.SetLeverOn(!button.IsLeverOn());
            button.ButtonPressColor(true);
            return;
        }

        var obstacles = LeverObstacles(v);
        button.ButtonPressColor(true);
        World.Audio.Play(SoundEvents.LeverCantMove);

        var p = Transform.Position;
        tweens.Move(SceneObject, p + v * 0.25f, 0.1f);
        tweens.Move(SceneObject, p, 0.1f).SetDelay(0.1f);

        foreach (var root in obstacles)
        {
            var h = root.GetComponent<CubeManager>();
            h?.SqueezeMove(v, 0.08f, 0.16f, 0f, 0.2f, 0f, FurthestDistance(root, v), FirstDistance(root, v), 0f);
        }

        if (handle is not null)
        {
            tweens.RotateLocal(handle, new Vector3(-5f * sign, 0f, 0f), 0.1f);
            // Returns the handle to where a slide left it: that slide ran with the opposite sign,
            // so a handle resting at 45 now has sign -1, flicks to 5 and goes back to 45.
            tweens.RotateLocal(handle, new Vector3(-45f * sign, 0f, 0f), 0.1f).SetDelay(0.1f).OnComplete(RouteMoveEnd);
        }
        else
        {
            // No handle to time the end by: keep the lock for the same 0.2 s.
            Timer(0.2f, RouteMoveEnd);
        }
    }

    /// <summary>
    /// Stops at the first foreign collider. A collider without a grandparent has a null root and
    /// blocks too, though LeverObstacles leaves it out, so a refused move can have nothing to jolt.
    /// </summary>
    public bool IsLeverPathClear(Vector3 dir)
    {
        foreach (var cell in Cells)
        {
            World.Physics.OverlapBox(ProbePoint(cell) + dir, ProbeHalfExtents, Quaternion.Identity, _layerMeshAndWalls, _probeHits);
            foreach (var c in _probeHits)
                if (RootOfCell(c.SceneObject) != SceneObject) return false;
        }
        return true;
    }

    private List<SceneObject> LeverObstacles(Vector3 dir)
    {
        var found = new List<SceneObject>();
        foreach (var cell in Cells)
        {
            World.Physics.OverlapBox(ProbePoint(cell) + dir, ProbeHalfExtents, Quaternion.Identity, _layerMeshAndWalls, _probeHits);
            foreach (var c in _probeHits)
            {
                var root = RootOfCell(c.SceneObject);
                if (root is null || root == SceneObject || found.Contains(root)) continue;
                // Listed once, by the first cell that reaches it; later cells do not overwrite its
                // hit position.
                found.Add(root);
                root.GetComponent<CubeManager>()?.SetHitPosition(cell.Transform.Position);
            }
        }
        return found;
    }

    /// <summary>Where a cell probes from; a flat block probes from its base plane.</summary>
    private Vector3 ProbePoint(BlockCell cell)
    {
        var world = cell.Transform.Position;
        if (!IsFlat || cell.Transform.Parent is not { } body) return world;
        var local = body.InverseTransformPoint(world);
        // Flattened in the parent's space, so the base plane follows the block's own turn.
        local.Y = 0f;
        return body.TransformPoint(local);
    }
}
