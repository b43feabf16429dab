using Boxwise.Platform;

namespace Boxwise.Game;

#pragma warning disable IDE1006

/// <summary>A turnable line symbol on a LINES button.</summary>
public sealed class LineControler : Component
{
    // The turn comes with the line-symbol levels; the dispatch already calls in here.
    public void Rotate()
    {
    }
}
