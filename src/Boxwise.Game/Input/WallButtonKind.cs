/*
 * Tells two kinds of wall button apart; None, being zero, is the default.
 */
namespace Boxwise.Game.Input;

public enum WallButtonKind
{
    None = 0,
    Arrow = 1,
    Turn = 2,
}
