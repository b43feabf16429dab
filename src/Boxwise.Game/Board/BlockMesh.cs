/*
 * Stretches a whole block, the grandparent of the mesh object, along its flight direction and
 * back, and separately lets an object destroy itself 0.02 s after start.
 */
using System.Numerics;
using Boxwise.Platform;

namespace Boxwise.Game.Board;

/// <summary>Marks a block's visible mesh and stretches the whole block when it flies off.</summary>
public sealed class BlockMesh : Component
{
    private SceneObject? _block;

    protected override void Start() => _block = Transform.Parent?.Parent?.SceneObject;

    public void StretchOut(Vector3 dir, Vector3 cubeSize)
    {
        _block ??= Transform.Parent?.Parent?.SceneObject;
        if (_block is null) return;
        var axis = CheckAxis(dir);
        int i = GridMath.AxisIndex(axis);
        float size = GridMath.OnAxis(cubeSize, axis);
        // Dividing by size makes the gain 0.4 units at any length: a block 2 long scales to 1.2,
        // one 4 long to 1.1. The second tween waits out the first, then restores scale 1.
        World.Tweens.ScaleAxis(_block, i, 1f + 0.4f / size, 0.13f);
        World.Tweens.ScaleAxis(_block, i, 1f, 0.1f).SetDelay(0.13f);
    }

    private static Vector3 CheckAxis(Vector3 dir) => GridMath.CheckAxis(dir);
}

/// <summary>Deletes its object shortly after start.</summary>
public sealed class RemoveAfterStart : Component
{
    protected override void Start() => StartCoroutine(Dest());

    private System.Collections.IEnumerator Dest()
    {
        yield return new WaitForSeconds(0.02f);
        World.Destroy(SceneObject);
    }
}
