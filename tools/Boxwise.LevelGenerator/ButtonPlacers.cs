namespace Boxwise.LevelGenerator;

/// <summary>Faces as grid steps, for the placers' checks of what lies across what.</summary>
internal static class FaceGrid
{
    public static Int3 Step(Face f) => Int3.Round(f.ToVector());

    public static Face Of(Int3 v) => Enum.GetValues<Face>().First(f => Step(f) == v);

    public static IEnumerable<Face> Across(Face face) => Enum.GetValues<Face>().Where(d => Int3.Dot(Step(d), Step(face)) == 0);

    public static Int3 Cross(Int3 a, Int3 b) => new(a.Y * b.Z - a.Z * b.Y, a.Z * b.X - a.X * b.Z, a.X * b.Y - a.Y * b.X);

    /// <summary>
    /// Faces of the piece's cells that lie outside it and carry no button yet: not those the arrows
    /// shorthand fills (across the arrow), nor those of its own buttons.
    /// </summary>
    public static List<(Int3 Cell, Face Face)> FreeFaces(Piece p)
    {
        var free = new List<(Int3, Face)>();
        foreach (var c in p.Cells)
            foreach (Face f in Enum.GetValues<Face>())
            {
                if (p.Cells.Contains(c + Step(f))) continue;
                if (p.Arrow is { } a && Int3.Dot(Step(f), Step(a)) == 0) continue;
                if (p.Buttons.Any(b => b.Cell == c && b.Face == f)) continue;
                free.Add((c, f));
            }
        return free;
    }

    /// <summary>A plain piece with arrows and nothing else: what a placer may add a button to or take over.</summary>
    public static bool IsPlain(Piece p) => !p.IsWall && !p.Flat && p.Family is null && p.Arrow is not null && p.Buttons.Count == 0;
}

/// <summary>
/// Levers: a handle on a stone that steps it out of a block's way (and back), or on a block beside its
/// arrows, mostly on stones when there are any. One a board, two on a board of ten blocks or more.
/// </summary>
public sealed class LeverPlacer : IMechanicPlacer
{
    public Mechanic Mechanic => Mechanic.Lever;

    private static List<Piece> Stones(BoardDraft d) => d.Pieces.Where(p => p.IsWall && !p.Flat && p.Buttons.Count == 0).ToList();

    private static List<Piece> Blocks(BoardDraft d) => d.Pieces.Where(p => FaceGrid.IsPlain(p) && FaceGrid.FreeFaces(p).Count > 0).ToList();

    public bool Place(BoardDraft draft, SeededRandom random)
    {
        int count = draft.Movable.Count() >= 10 ? 2 : 1;
        int placed = 0;
        for (int i = 0; i < count; i++)
        {
            var stones = Stones(draft);
            var blocks = Blocks(draft);
            var pool = stones.Count > 0 && (blocks.Count == 0 || random.Chance(0.7)) ? stones : blocks;
            if (pool.Count == 0) break;
            Put(pool[random.Next(pool.Count)], random);
            placed++;
        }
        return placed > 0;
    }

    public bool Mutate(BoardDraft draft, SeededRandom random)
    {
        var levered = draft.Pieces.Where(p => p.Has(ButtonKind.Lever)).ToList();
        if (levered.Count == 0) return false;
        var from = levered[random.Next(levered.Count)];
        from.Buttons.RemoveAll(b => b.Kind == ButtonKind.Lever);
        var to = from;
        if (random.Chance(0.3))
        {
            var others = from.IsWall ? Stones(draft) : Blocks(draft);
            others.Remove(from);
            if (others.Count > 0) to = others[random.Next(others.Count)];
        }
        Put(to, random);
        return true;
    }

    private static void Put(Piece p, SeededRandom random)
    {
        var faces = FaceGrid.FreeFaces(p);
        var (cell, face) = faces[random.Next(faces.Count)];
        var ways = FaceGrid.Across(face).ToList();
        p.Buttons.Add(new DraftButton(face, ButtonKind.Lever, ways[random.Next(ways.Count)], cell));
    }
}

/// <summary>
/// Block turns: a single block's arrows give way to a turn button and two arrows on the faces across
/// both, pointing a quarter turn or more away from the way the removal order found for it, so that the
/// block has to be turned before it can leave.
/// </summary>
public sealed class BlockTurnPlacer : IMechanicPlacer
{
    public Mechanic Mechanic => Mechanic.Turn;

    public bool Place(BoardDraft draft, SeededRandom random)
    {
        var singles = draft.Movable.Where(p => FaceGrid.IsPlain(p) && p.Cells.Count == 1).ToList();
        if (singles.Count == 0) return false;
        var p = singles[random.Next(singles.Count)];
        var way = p.Arrow!.Value;
        var faces = FaceGrid.Across(way).ToList();
        var face = faces[random.Next(faces.Count)];
        var wrong = FaceGrid.Across(face).Where(d => d != way).ToList();
        Set(p, face, wrong[random.Next(wrong.Count)], random);
        return true;
    }

    public bool Mutate(BoardDraft draft, SeededRandom random)
    {
        var turners = draft.Movable.Where(p => p.Has(ButtonKind.BlockTurn)).ToList();
        if (turners.Count == 0) return false;
        var p = turners[random.Next(turners.Count)];
        var turn = p.Buttons.First(b => b.Kind == ButtonKind.BlockTurn);
        var arrow = p.Buttons.First(b => b.Kind == ButtonKind.Arrow);
        var face = turn.Face;
        if (random.Chance(0.5))
        {
            var faces = Enum.GetValues<Face>().Where(f => f != face).ToList();
            face = faces[random.Next(faces.Count)];
        }
        var ways = FaceGrid.Across(face).Where(d => face != turn.Face || d != arrow.Direction).ToList();
        Set(p, face, ways[random.Next(ways.Count)], random);
        return true;
    }

    private static void Set(Piece p, Face face, Face way, SeededRandom random)
    {
        var side = FaceGrid.Of(FaceGrid.Cross(FaceGrid.Step(face), FaceGrid.Step(way)));
        var ups = FaceGrid.Across(face).ToList();
        p.Arrow = null;
        p.Buttons.Clear();
        p.Buttons.Add(new DraftButton(face, ButtonKind.BlockTurn, ups[random.Next(ups.Count)]));
        p.Buttons.Add(new DraftButton(side, ButtonKind.Arrow, way));
        p.Buttons.Add(new DraftButton(PartnerPlacer.Opposite(side), ButtonKind.Arrow, way));
    }
}

/// <summary>
/// Wall turns: a gate, a stone of two or three cells that spreads sideways, turned a quarter about the
/// upright through one of its cells by a button on its top. A board with no such stone makes one of a
/// block of that shape.
/// </summary>
public sealed class WallTurnPlacer : IMechanicPlacer
{
    public Mechanic Mechanic => Mechanic.WallTurn;

    // A turn about the upright through any of its cells moves some other cell.
    private static bool SpreadsSideways(Piece p) => p.Cells.Any(c => c.X != p.Cells[0].X || c.Z != p.Cells[0].Z);

    public bool Place(BoardDraft draft, SeededRandom random)
    {
        var stones = draft.Pieces.Where(p => p.IsWall && !p.Flat && p.Buttons.Count == 0 && SpreadsSideways(p)).ToList();
        if (stones.Count == 0)
        {
            var blocks = draft.Movable.Where(p => FaceGrid.IsPlain(p) && SpreadsSideways(p)).ToList();
            if (blocks.Count == 0) return false;
            var made = blocks[random.Next(blocks.Count)];
            made.IsWall = true;
            made.Arrow = null;
            stones.Add(made);
        }
        Set(draft, stones[random.Next(stones.Count)], random);
        return true;
    }

    public bool Mutate(BoardDraft draft, SeededRandom random)
    {
        var gates = draft.Pieces.Where(p => p.Has(ButtonKind.WallTurn)).ToList();
        if (gates.Count == 0) return false;
        Set(draft, gates[random.Next(gates.Count)], random);
        return true;
    }

    /// <summary>A new turning cell, button and sense for the gate: its position moves to the cell it turns about.</summary>
    private static void Set(BoardDraft draft, Piece gate, SeededRandom random)
    {
        var world = gate.WorldCells.ToList();
        var pivot = world[random.Next(world.Count)];
        var cells = world.Select(c => c - pivot).OrderBy(c => c == default ? 0 : 1).ThenBy(c => (c.X, c.Y, c.Z)).ToList();
        var rebased = new Piece { Id = gate.Id, Position = pivot, Cells = cells, IsWall = true, Colour = gate.Colour };
        var tops = cells.Where(c => !cells.Contains(c + new Int3(0, 1, 0))).ToList();
        var ups = FaceGrid.Across(Face.PosY).ToList();
        rebased.Buttons.Add(new DraftButton(Face.PosY, ButtonKind.WallTurn, ups[random.Next(ups.Count)], tops[random.Next(tops.Count)], random.Chance(0.5)));
        draft.Pieces[draft.Pieces.IndexOf(gate)] = rebased;
    }
}

/// <summary>
/// Slab turns: a hub, a single block near the middle of its layer, keeps its arrows and gains a slab
/// button on a face along them, which turns every block of its layer (and the next) round it.
/// </summary>
public sealed class SlabTurnPlacer : IMechanicPlacer
{
    public Mechanic Mechanic => Mechanic.Slab;

    public bool Place(BoardDraft draft, SeededRandom random)
    {
        var singles = draft.Movable.Where(p => FaceGrid.IsPlain(p) && p.Cells.Count == 1).ToList();
        if (singles.Count == 0) return false;
        // Nearest the middle of the layer, so that the turn keeps most of it in the box.
        var cells = draft.Pieces.Where(p => !p.Flat).SelectMany(p => p.WorldCells).ToList();
        var low = new Int3(cells.Min(c => c.X), cells.Min(c => c.Y), cells.Min(c => c.Z));
        var high = new Int3(cells.Max(c => c.X), cells.Max(c => c.Y), cells.Max(c => c.Z));
        int OffMiddle(Piece p)
        {
            var d = 2 * p.Position - low - high;
            var axis = FaceGrid.Step(p.Arrow!.Value);
            var side = d - Int3.Dot(d, axis) * axis;
            return Math.Abs(side.X) + Math.Abs(side.Y) + Math.Abs(side.Z);
        }
        int best = singles.Min(OffMiddle);
        var middle = singles.Where(p => OffMiddle(p) == best).ToList();
        Set(middle[random.Next(middle.Count)], random);
        return true;
    }

    public bool Mutate(BoardDraft draft, SeededRandom random)
    {
        var hubs = draft.Movable.Where(p => p.Has(ButtonKind.SlabTurn)).ToList();
        if (hubs.Count == 0) return false;
        var hub = hubs[random.Next(hubs.Count)];
        if (random.Chance(0.5))
        {
            // Another axis: the hub's arrows and its slab turn with it.
            var ways = Enum.GetValues<Face>().Where(f => f != hub.Arrow).ToList();
            hub.Arrow = ways[random.Next(ways.Count)];
        }
        hub.Buttons.Clear();
        Set(hub, random);
        return true;
    }

    private static void Set(Piece hub, SeededRandom random)
    {
        var along = hub.Arrow!.Value;
        var face = random.Chance(0.5) ? along : PartnerPlacer.Opposite(along);
        var ups = FaceGrid.Across(face).ToList();
        hub.Buttons.Add(new DraftButton(face, ButtonKind.SlabTurn, ups[random.Next(ups.Count)]));
    }
}
