namespace Boxwise.Game;

public enum WallButtonKind
{
    None = 0,
    Arrow = 1,
    Turn = 2,
}
