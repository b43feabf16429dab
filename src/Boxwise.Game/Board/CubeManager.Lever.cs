using System.Numerics;

namespace Boxwise.Game;

#pragma warning disable IDE1006

public sealed partial class CubeManager
{
    // Lever moves come with the lever levels; the dispatch already calls in here.
    public void PstrykMove(Vector3 arrowDirection, GameButton button)
    {
    }
}
