/*
 * Turns a press on an arrow into a block's movement. ArrowMove measures the free path with Search,
 * which also fills _hitList, and the distance picks Bump, Slide or FlyOff. A family member touched
 * first hands over to AskFamilyForDistance, which calls ArrowMove twice on the members still in
 * play: once to measure, once to move them all by the shortest distance. Bump and Slide return the
 * block to where it started and end in ArrowMoveEnd, which undoes the touch block and button
 * colours they set; FlyOff marks the block as leaving instead.
 */
using System.Numerics;
using Boxwise.Platform;

namespace Boxwise.Game.Board;

public sealed partial class CubeManager
{
    // A free distance above this is an open path (see FlyOffDistance).
    private const float FlyOffThreshold = 900f;

    /// <summary>What a search reports down an open path: <see cref="GridMath.Far"/> rounded, minus half a cell.</summary>
    public const float FlyOffDistance = GridMath.Far - 0.5f;

    /// <summary>Passed as the forced distance when the block is to search its own path.</summary>
    public const float NoForcedDistance = -GridMath.Far;

    /// <summary>
    /// Refilled by each Search and read by Bump and Slide straight after it, so nothing may search
    /// with this list in between.
    /// </summary>
    private readonly List<SceneObject> _hitList = new();

    /// <summary>Slides the block along an arrow: bump, slide-and-return, or fly off the board.</summary>
    public float ArrowMove(Vector3 arrowDirection, GameButton button, bool returnDistance, float forcedDistance, bool firstTouch)
    {
        // The members are called back with firstTouch false, which keeps this from recursing. The
        // 0 returned here is not a measured distance.
        if (IsFamily && firstTouch)
        {
            AskFamilyForDistance(arrowDirection, button);
            return 0f;
        }
        if (IsFamily) FamilyBlast();
        else _playSound = true;

        // A family that flies off as one needs no second look down an open path: nothing reads it.
        bool forcedFlyOff = !returnDistance && forcedDistance >= 0f && RoundToNearestHalf(forcedDistance) > FlyOffThreshold;
        float s = forcedFlyOff ? FlyOffDistance : Search(arrowDirection, forcedDistance, _hitList);
        if (returnDistance) return s;
        // A family's shared distance replaces the block's own result; the search above was then
        // needed only for its hits.
        if (forcedDistance >= 0f) s = RoundToNearestHalf(forcedDistance);

        if (s == 0f) Bump(arrowDirection, button);
        else if (s > 0f && s < FlyOffThreshold) Slide(arrowDirection, button, s);
        else if (s > FlyOffThreshold) FlyOff(arrowDirection, button);
        return s;
    }

    /// <summary>
    /// Finds the free distance by casting rays from every cell, one unit longer on each pass. Near
    /// obstacles are thus met before far ones, and the distance test keeps the far ones out of
    /// hits.
    /// </summary>
    private float Search(Vector3 direction, float forcedDistance, List<SceneObject> hits)
    {
        // Without a forced distance the rays grow to 19 units. With one they stop a unit beyond
        // it: for 2, passes is 4 and the longest ray is 3, enough for an obstacle hit at 2.5 but
        // not for one at 3.5, which this move will not touch.
        int passes = forcedDistance < 0f ? 20 : (int)RoundToNearestHalf(forcedDistance) + 2;
        float distance = GridMath.Far;
        hits.Clear();
        var physics = World.Physics;
        for (int r = 1; r < passes; r++)
        {
            foreach (var cell in Cells)
            {
                var origin = cell.Transform.Position;
                if (!physics.Raycast(origin, direction, out var hit, r, _layerMeshAndWalls)) continue;
                var hitBody = hit.Transform.Parent;
                var other = BlockOfCell(hit.SceneObject);
                if (other is not null && other.IsFamily && IsFamily && other.FamilyNumber == FamilyNumber) continue;
                // Only strictly farther hits are dropped, so several blocks met at the same
                // distance all land in hits.
                if (RoundToNearestHalf(hit.Distance) > RoundToNearestHalf(distance)) continue;
                if (hitBody == cell.Transform.Parent) continue;
                if (other is not null && other.IsLeaving) continue;
                distance = hit.Distance;
                var root = RootOfCell(hit.SceneObject);
                // Longer rays meet the same block again; the check keeps it listed once, with the
                // position of the first cell that reached it. An object without a CubeManager
                // still limits the distance, but is not squeezed later.
                if (root is not null && !hits.Contains(root))
                {
                    hits.Add(root);
                    root.GetComponent<CubeManager>()?.SetHitPosition(origin);
                }
            }
        }
        // Rays start at the cell's position, half a cell behind its face: a hit at 0.5 gives 0,
        // which bumps, and one at 2.5 gives 2.
        return RoundToNearestHalf(distance) - 0.5f;
    }

    private void Bump(Vector3 direction, GameButton button)
    {
        if (_playSound)
        {
            World.Audio.Play(SoundEvents.BlockCantMove);
            _playSound = false;
        }
        var p = Transform.Position;
        _swipeManager?.SetBlockTouch(true);
        button.ButtonPressColor(true);
        var tweens = World.Tweens;
        tweens.Move(SceneObject, p + 0.25f * direction, 0.1f);
        // Returns to the saved p, not by an offset, so the block ends exactly where it began. The
        // delay of 0.11 lets the outward tween of 0.1 finish first.
        tweens.Move(SceneObject, p, 0.1f).SetDelay(0.11f).OnComplete(ArrowMoveEnd);
        foreach (var root in _hitList.ToArray())
        {
            var h = root.GetComponent<CubeManager>();
            if (h is null || IsOwnFamily(h)) continue;
            h.SqueezeMove(direction, 0.08f, 0.16f, 0f, 0.2f, 0f, FurthestDistance(root, direction), FirstDistance(root, direction), 0f);
        }
    }

    private void Slide(Vector3 direction, GameButton button, float s)
    {
        var p = Transform.Position;
        _swipeManager?.SetBlockTouch(true);
        button.ButtonPressColor(true);
        if (_playSound) World.Audio.Play(SoundEvents.BlockMove);
        // For s = 4 the way out takes 0.2 s and overshoots by 0.2; the return starts at 0.3 s and
        // ends at 0.5 s.
        float t = s / 80f + 0.15f;
        var tweens = World.Tweens;
        tweens.Move(SceneObject, p + (s + 0.2f) * direction, t);
        Timer(t - 0.02f, SoundArrowHit);
        if (_hitList.Count > 0)
        {
            // Delays the squeeze until the slide is nearly over. For s = 4, k is about 0.13 and
            // startDelay about 0.174 of the 0.2 s; a shorter slide gives a larger k and so an
            // earlier share of the time.
            float k = 0.6f / (s + 0.6f);
            float startDelay = t - t * k;
            float endDelay = 0.1f * k + 0.06f;
            foreach (var root in _hitList.ToArray())
            {
                var h = root.GetComponent<CubeManager>();
                if (h is null || IsOwnFamily(h)) continue;
                h.SqueezeMove(direction, h.IsFlat ? 0.15f : 0.1f, 0.05f, startDelay, 0.1f, endDelay,
                    FurthestDistance(root, direction), FirstDistance(root, direction), s);
            }
        }
        tweens.Move(SceneObject, p, t).SetDelay(t + 0.1f).OnComplete(ArrowMoveEnd);
        Timer(t + 0.1f, SoundArrowMoveBack);
    }

    private void FlyOff(Vector3 direction, GameButton button)
    {
        // From here on Search ignores this block as an obstacle and AskFamilyForDistance leaves it
        // out, although its object is still on the board.
        IsLeaving = true;
        _arcBall?.RecalculateLookAt();
        _lineSolution?.CheckAll();
        StartCoroutine(DissolveRoutine());
        button.ButtonPressColor(true);
        // The direction is in world space but the stretch scales a local axis, so a turned block
        // needs the conversion.
        _mesh?.StretchOut(Transform.InverseTransformDirection(direction), _cubeSize);
        World.Tweens.Move(SceneObject, Transform.Position + 15f * direction, 15f / _moveSpeed * 0.9f);
        if (_playSound) World.Audio.Play(SoundEvents.BlockMove);
        var random = World.Random;
        if (Cells.Length >= 2) World.Audio.Play(SoundEvents.Variant(SoundEvents.BigFlyOff, SoundEvents.BigFlyOffVariants, random));
        else World.Audio.Play(SoundEvents.Variant(SoundEvents.FlyOff, SoundEvents.FlyOffVariants, random));
        _playSound = false;
    }

    private bool IsOwnFamily(CubeManager other) => IsFamily && other.IsFamily && other.FamilyNumber == FamilyNumber;

    // A timer has no object to die with: one outliving its level must not end a move on the next.
    private void Timer(float seconds, Action done) => World.Tweens.Value(0f, 1f, seconds, static _ => { }).OnComplete(() =>
    {
        if (Alive(this)) done();
    });

    private void AskFamilyForDistance(Vector3 dir, GameButton but)
    {
        float m = GridMath.Far;
        // The list is settled before anyone moves, so both rounds cover the same members even
        // though flying off sets IsLeaving on them.
        var family = new List<CubeManager>();
        // A member already leaving (its lines solved) is out of play: it neither holds the family back nor moves with it.
        foreach (var f in _blocks)
            if (f.IsFamily && f.FamilyNumber == FamilyNumber && !f.IsLeaving) family.Add(f);
        foreach (var f in family)
        {
            float d = f.ArrowMove(dir, but, true, NoForcedDistance, false);
            // The most hindered member decides: free distances of 3, 1 and an open path move them
            // all by 1. Only when all paths are open does m stay above the threshold and the
            // family fly off.
            if (d < m) m = d;
        }
        // ArrowMove turns the sound on by itself only for blocks without a family, so it is done
        // here, before the moving round.
        _playSound = true;
        foreach (var f in family) f.ArrowMove(dir, but, false, RoundToNearestHalf(m), false);
    }

    public void FamilyBlast()
    {
        var m = Renderer?.Material;
        if (m is null) return;
        var tweens = World.Tweens;
        tweens.Color(m, Material.MainColor, ToColor(LighterFamilyColor), 0.1f);
        // Fades to the stored family colour, not to the one found at the start, so a blast begun
        // during another still ends on the right colour.
        tweens.Color(m, Material.MainColor, ToColor(_familyColor), 0.2f).SetDelay(0.1f);
    }

    /// <summary>
    /// Gives a world coordinate, not a length: that of the block's foremost cell along the
    /// direction. With cells at x = 1, 2 and 3, moving towards +X gives 3 and towards -X gives 1.
    /// </summary>
    private static float FurthestDistance(SceneObject frontOne, Vector3 direction)
    {
        float result = 0f;
        int x = GridMath.RoundToInt(direction.X), y = GridMath.RoundToInt(direction.Y), z = GridMath.RoundToInt(direction.Z);
        var cells = frontOne.GetComponentsInChildren<BlockCell>();
        float Smallest(Func<Vector3, float> axis)
        {
            float v = GridMath.Far;
            foreach (var c in cells) if (axis(c.Transform.Position) < v) v = axis(c.Transform.Position);
            return v;
        }
        float Largest(Func<Vector3, float> axis)
        {
            float v = -GridMath.Far;
            foreach (var c in cells) if (axis(c.Transform.Position) > v) v = axis(c.Transform.Position);
            return v;
        }
        if (y < 0) result = Smallest(static p => p.Y);
        if (y > 0) result = Largest(static p => p.Y);
        if (x > 0) result = Largest(static p => p.X);
        if (x < 0) result = Smallest(static p => p.X);
        if (z > 0) result = Largest(static p => p.Z);
        if (z < 0) result = Smallest(static p => p.Z);
        return result;
    }

    /// <summary>
    /// Also a coordinate: the one along the move's axis of the position Search stored on the block,
    /// so Search must have run first.
    /// </summary>
    private static float FirstDistance(SceneObject frontOne, Vector3 direction)
    {
        var h = frontOne.GetComponent<CubeManager>();
        if (h is null) return 0f;
        var axis = CheckAxis(direction);
        if (axis == Vector3.UnitX) return h._hitPosition.X;
        if (axis == Vector3.UnitY) return h._hitPosition.Y;
        if (axis == Vector3.UnitZ) return h._hitPosition.Z;
        return 0f;
    }

    private static Color ToColor(Color32 c) => Color.FromBytes(c.R, c.G, c.B, c.A);

    private void SoundArrowHit()
    {
        // Leaves _playSound on, because SoundArrowMoveBack, due 0.12 s later, still needs it and
        // is the one to clear it.
        if (_playSound) World.Audio.Play(SoundEvents.BlockHit);
    }

    private void SoundArrowMoveBack()
    {
        if (!_playSound) return;
        World.Audio.Play(SoundEvents.BlockMoveBack);
        _playSound = false;
    }

    /// <summary>
    /// Runs when the return tween completes, so the block is back in place before touch is allowed
    /// again and the lines are checked.
    /// </summary>
    private void ArrowMoveEnd()
    {
        foreach (var b in _buttons) b.ButtonPressColor(false);
        _swipeManager?.SetBlockTouch(false);
        _lineSolution?.CheckAll();
    }

    private void RouteMoveEnd()
    {
        _swipeManager?.SetBlockTouch(false);
        foreach (var b in _buttons) b.ButtonPressColor(false);
        _lineSolution?.CheckAll();
    }
}
