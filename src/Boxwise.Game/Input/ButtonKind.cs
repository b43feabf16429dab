/*
 * Defines the button kinds and converts them to and from their text names by array position.
 */
namespace Boxwise.Game.Input;

public enum ButtonKind
{
    None = 0,
    Arrow = 1,
    Lever = 2,
    BlockTurn = 3,
    WallTurn = 4,
    Lines = 5,
    SlabTurn = 6,
    PartnerTurn = 7,
}

/// <summary>The names level files and reports use for button kinds.</summary>
public static class ButtonKindNames
{
    /// <summary>
    /// Order must follow the enum values, since the value is the index: Lever is 2, so it reads
    /// "PSTRYK".
    /// </summary>
    private static readonly string[] Names = { "NONE", "ARROW", "PSTRYK", "ROTATION", "WALL_ROTATION", "LINES", "RUBIK", "BEHIND_ROTATION" };

    public static IReadOnlyList<string> All => Names;

    public static string FileName(this ButtonKind kind) => Names[(int)kind];

    public static bool TryParse(string? name, out ButtonKind kind)
    {
        // Null, unknown or differently cased names give None and false; "NONE" gives None and
        // true.
        int i = name is null ? -1 : Array.IndexOf(Names, name);
        kind = i < 0 ? ButtonKind.None : (ButtonKind)i;
        return i >= 0;
    }
}
