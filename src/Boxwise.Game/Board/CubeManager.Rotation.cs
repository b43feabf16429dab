using Boxwise.Platform;

namespace Boxwise.Game;

#pragma warning disable IDE1006

public sealed partial class CubeManager
{
    // Block and slab turns come with the rotation levels; the dispatch already calls in here.
    public void RotationMove(SceneObject rotationTransform, GameButton button)
    {
    }

    public void RubikRotation(SceneObject rotationTransform, GameButton button)
    {
    }
}
