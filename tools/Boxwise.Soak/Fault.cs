namespace Boxwise.Soak;

public enum FaultKind
{
    Exception,
    ErrorLogged,
    OffGrid,
    LockHeld,
    LostBlock,
    Progress,
}

/// <summary>One fault: the soak frame (counted over every start of the game), the level and what was seen.</summary>
public sealed record Fault(FaultKind Kind, long Frame, int Start, int Level, string Detail)
{
    public override string ToString() => $"{Kind} at frame {Frame} (start {Start}, level {Level}): {Detail}";
}
