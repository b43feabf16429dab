namespace Boxwise.LevelGenerator;

/// <summary>The kinds of move and piece a board may be asked to use (the names of --mechanics).</summary>
public enum Mechanic
{
    Arrows,
    Walls,
    Families,
    Flat,
    Partner,
    Lever,
    Turn,
    Slab,
    WallTurn,
    Lines,
}

public static class Mechanics
{
    private static readonly (Mechanic Mechanic, string Name)[] Names =
    {
        (Mechanic.Arrows, "arrows"), (Mechanic.Walls, "walls"), (Mechanic.Families, "families"), (Mechanic.Flat, "flat"),
        (Mechanic.Partner, "partner"), (Mechanic.Lever, "lever"), (Mechanic.Turn, "turn"), (Mechanic.Slab, "slab"),
        (Mechanic.WallTurn, "wallturn"), (Mechanic.Lines, "lines"),
    };

    public static string Name(this Mechanic m) => Names.First(n => n.Mechanic == m).Name;

    public static IEnumerable<string> AllNames => Names.Select(n => n.Name);

    /// <summary>
    /// EXTENSION POINT: mechanics the solver plays but no placer puts on a board yet. To generate one,
    /// add an <see cref="IMechanicPlacer"/> for it to <see cref="BoardProposer.Placers"/> and take it out of this list.
    /// </summary>
    public static readonly IReadOnlyDictionary<Mechanic, string> NotYetGenerated = new SortedDictionary<Mechanic, string>
    {
        [Mechanic.Lines] = "line symbols (LINES)",
    };

    /// <summary>"arrows,walls,families" into a set; arrows are always in it, every board needs a way out.</summary>
    public static SortedSet<Mechanic> Parse(string text)
    {
        var set = new SortedSet<Mechanic> { Mechanic.Arrows };
        foreach (var raw in text.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var name = raw.ToLowerInvariant();
            var found = Names.Where(n => n.Name == name).ToList();
            if (found.Count == 0)
                throw new ArgumentException($"unknown mechanic \"{raw}\"; allowed: {string.Join(",", AllNames)}");
            var m = found[0].Mechanic;
            if (NotYetGenerated.TryGetValue(m, out var what))
                throw new ArgumentException($"mechanic \"{name}\" is not generated yet: the solver plays {what}, but nothing puts them on a board; make such levels by hand and prove them with check-levels");
            set.Add(m);
        }
        return set;
    }

    public static string Join(IEnumerable<Mechanic> set) => string.Join(",", set.Select(Name));
}

/// <summary>
/// EXTENSION POINT for a mechanic: puts its pieces or buttons on a packed board whose arrows are set,
/// and makes small changes to them for the climb. Partner turns, levers and the turns are the examples.
/// </summary>
public interface IMechanicPlacer
{
    Mechanic Mechanic { get; }

    /// <summary>Adds the mechanic to the board; false when this board has no room for it.</summary>
    bool Place(BoardDraft draft, SeededRandom random);

    /// <summary>One small change to a piece this mechanic placed; false when it has nothing to change.</summary>
    bool Mutate(BoardDraft draft, SeededRandom random);
}
