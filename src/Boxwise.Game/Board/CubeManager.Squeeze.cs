/*
 * Plays the recoil of a struck block. SqueezeMove hangs the block under a temporary pivot and
 * tweens the pivot's scale and position out and back; SqueezeEnd, called by the last tween, frees
 * the block, drops the pivot and restores an exact grid pose. IsSqueezing spans the whole time
 * between the two.
 */
using System.Numerics;
using Boxwise.Platform;

namespace Boxwise.Game.Board;

public sealed partial class CubeManager
{
    /// <summary>
    /// The jolt of a block that was hit: pushed along the blow and squeezed against its far face by an
    /// unrotated pivot, so the scale acts along world axes whatever the block's own turn.
    /// </summary>
    public void SqueezeMove(Vector3 direction, float moveRange, float squeezeValue, float startDelay, float time, float endDelay,
        float furthestDistance, float firstDistance, float shortestDistance)
    {
        // A second blow during a jolt is dropped, since it would replace _tempParent while the
        // first pivot is still in use.
        if (IsSqueezing) return;
        IsSqueezing = true;

        int rf = GridMath.RoundToInt(furthestDistance);
        int ri = GridMath.RoundToInt(firstDistance);
        // The squeeze is shared out over the length: with 0.16, distances 1 and 3 give n = 2 and f
        // = 0.92. Equal distances would divide by zero, so n becomes 1 and f 0.84.
        int n = Math.Abs(ri - rf) - (int)shortestDistance;
        if (n == 0) n = 1;

        var pivot = new SceneObject(World, "SqueezePivot");
        _tempParent = pivot;
        var p = Transform.Position;
        // Pass a direction along one axis: this chain tests y first but CheckAxis tests x first,
        // so a slanted one could split pivot and scale. A blow along +x with rf = 3 puts the pivot
        // at x = 3.5.
        int dy = GridMath.RoundToInt(direction.Y), dx = GridMath.RoundToInt(direction.X), dz = GridMath.RoundToInt(direction.Z);
        if (dy < 0) p.Y = rf - 0.5f; else if (dy > 0) p.Y = rf + 0.5f;
        else if (dx < 0) p.X = rf - 0.5f; else if (dx > 0) p.X = rf + 0.5f;
        else if (dz < 0) p.Z = rf - 0.5f; else if (dz > 0) p.Z = rf + 0.5f;
        pivot.Transform.Position = p;
        Transform.SetParent(pivot.Transform, worldPositionStays: true);

        var start = pivot.Transform.Position;
        int axis = GridMath.AxisIndex(CheckAxis(direction));
        float h = time * 0.5f;
        float f = 1f - squeezeValue / n;
        var tweens = World.Tweens;
        tweens.ScaleAxis(pivot, axis, f, h).SetDelay(startDelay);
        tweens.ScaleAxis(pivot, axis, 1f, h).SetDelay(startDelay + h + endDelay);
        tweens.Move(pivot, start + direction * moveRange, h).SetDelay(startDelay);
        tweens.Move(pivot, start, h).SetDelay(startDelay + h + endDelay).OnComplete(SqueezeEnd);
    }

    private void SqueezeEnd()
    {
        // The block leaves the pivot before the pivot is destroyed; the snaps below then remove
        // any drift left by the tweens.
        Transform.SetParent(null, worldPositionStays: true);
        World.Destroy(_tempParent);
        _tempParent = null;
        Transform.LocalScale = Vector3.One;
        var e = Transform.LocalEulerAngles;
        Transform.LocalEulerAngles = new Vector3(RoundToNearestHalf(e.X), RoundToNearestHalf(e.Y), RoundToNearestHalf(e.Z));
        Transform.Position = GridMath.SnapHalf(Transform.Position);
        IsSqueezing = false;
    }


    private static Vector3 CheckAxis(Vector3 dir) => GridMath.CheckAxis(dir);
}
