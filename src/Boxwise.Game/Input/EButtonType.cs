/*
 * Button kinds numbered 0 to 7, with NONE as the default.
 */
namespace Boxwise.Game;

public enum EButtonType
{
    NONE = 0,
    ARROW = 1,
    PSTRYK = 2,
    ROTATION = 3,
    WALL_ROTATION = 4,
    LINES = 5,
    RUBIK = 6,
    BEHIND_ROTATION = 7,
}
