/*
 * Wall button kinds numbered 0 to 2, NONE being the default.
 */
namespace Boxwise.Game;

public enum EWallButtonType
{
    NONE = 0,
    ARROW = 1,
    ROTATION = 2,
}
