/*
 * Shapes a tween's linear progress into eased progress.
 */
namespace Boxwise.Platform;

public enum Ease
{
    OutQuad,
    InOutSine,
    Linear,
}

public static class Easing
{
    /// <summary>
    /// Expects t in 0 to 1, unclamped; OutQuad turns 0.5 into 0.75.
    /// </summary>
    public static float Apply(Ease ease, float t) => ease switch
    {
        Ease.OutQuad => t * (2f - t),
        Ease.InOutSine => -(MathF.Cos(MathF.PI * t) - 1f) / 2f,
        _ => t,
    };
}
