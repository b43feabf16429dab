
namespace Boxwise.LevelGenerator;

/// <summary>What a board is made of: its box, how full, and which mechanics.</summary>
public sealed record BoardShape(Int3 Box, int? Blocks, double Fill, IReadOnlySet<Mechanic> Mechanics);

/// <summary>
/// Proposes random boards: pieces of one to three cells packed in a box (and a flat plate), some turned
/// to stone, a family or two, then arrows set along a removal order so that every piece has a way out
/// once those before it have gone, preferring ways that are shut at the start.
/// </summary>
public static class BoardProposer
{
    private static readonly Int3[] Axes =
        Enum.GetValues<Face>().Select(f => Int3.Round(f.ToVector())).ToArray();

    /// <summary>Mechanics that add buttons to a board whose arrows are set; the others shape the board itself.</summary>
    public static readonly IReadOnlyList<IMechanicPlacer> Placers = new IMechanicPlacer[]
    {
        new PartnerPlacer(),
        new LeverPlacer(),
        new BlockTurnPlacer(),
        new WallTurnPlacer(),
        new SlabTurnPlacer(),
        // EXTENSION POINT: a placer for line symbols goes here (see Mechanics.NotYetGenerated).
    };

    public static BoardDraft? Propose(BoardShape shape, SeededRandom random)
    {
        var draft = new BoardDraft();
        var taken = new HashSet<Int3>();
        var box = shape.Box;
        bool Inside(Int3 c) => c.X >= 0 && c.Y >= 0 && c.Z >= 0 && c.X < box.X && c.Y < box.Y && c.Z < box.Z;

        if (shape.Mechanics.Contains(Mechanic.Flat) && box.X >= 2 && box.Z >= 2)
        {
            var at = new Int3(random.Next(box.X - 1), random.Next(box.Y), random.Next(box.Z - 1));
            var plate = new List<Int3> { new(0, 0, 0), new(1, 0, 0), new(0, 0, 1), new(1, 0, 1) };
            draft.Pieces.Add(new Piece { Id = "", Position = at, Cells = plate, Flat = true });
            foreach (var c in plate) taken.Add(at + c);
        }

        var cells = new List<Int3>();
        for (int x = 0; x < box.X; x++)
            for (int y = 0; y < box.Y; y++)
                for (int z = 0; z < box.Z; z++)
                    cells.Add(new Int3(x, y, z));
        random.Shuffle(cells);
        bool walls = shape.Mechanics.Contains(Mechanic.Walls);
        // Stone comes on top of the blocks asked for.
        int target = shape.Blocks is { } n ? n + (walls ? Math.Max(1, n / 8) : 0) : int.MaxValue;
        foreach (var cell in cells)
        {
            if (draft.Pieces.Count >= target) break;
            if (taken.Contains(cell)) continue;
            if (shape.Blocks is null && !random.Chance(shape.Fill)) continue;
            var placed = PlaceShape(cell, random, c => Inside(c) && !taken.Contains(c));
            var origin = placed.Min(c => (c.X, c.Y, c.Z));
            var position = new Int3(origin.X, origin.Y, origin.Z);
            var relative = placed.Select(c => c - position).OrderBy(c => (c.X, c.Y, c.Z)).ToList();
            draft.Pieces.Add(new Piece { Id = "", Position = position, Cells = relative });
            foreach (var c in placed) taken.Add(c);
        }
        if (draft.Pieces.Count < 2) return null;

        if (walls)
        {
            var plain = draft.Pieces.Where(p => !p.Flat).ToList();
            int stones = Math.Max(1, shape.Blocks is { } asked ? draft.Pieces.Count - asked : plain.Count / 8);
            for (int i = 0; i < stones && plain.Count > 2; i++)
            {
                var p = plain[random.Next(plain.Count)];
                p.IsWall = true;
                plain.Remove(p);
            }
            if (random.Chance(0.5))
            {
                var floor = new List<Int3>();
                for (int x = 0; x < box.X; x++)
                    for (int z = 0; z < box.Z; z++)
                        floor.Add(new Int3(x, 0, z));
                draft.Pieces.Add(new Piece { Id = "floor", Position = new Int3(0, -1, 0), Cells = floor, IsWall = true, Flat = true });
            }
        }

        if (shape.Mechanics.Contains(Mechanic.Families) && !MakeFamilies(draft, random)) return null;
        if (!SetArrows(draft, random)) return null;
        foreach (var placer in Placers)
            if (shape.Mechanics.Contains(placer.Mechanic) && !placer.Place(draft, random)) return null;
        if (draft.Movable.Count() < 2) return null;
        Finish(draft, random);
        return draft;
    }

    // Shapes of one to three cells, each as offsets from one of its cells: singles, bars of two and three, Ls.
    private static readonly List<Int3[]>[] ShapesBySize = BuildShapes();

    private static List<Int3[]>[] BuildShapes()
    {
        var bySize = new[] { new List<Int3[]>(), new List<Int3[]>(), new List<Int3[]>() };
        bySize[0].Add(new[] { new Int3(0, 0, 0) });
        foreach (var a in new[] { new Int3(1, 0, 0), new Int3(0, 1, 0), new Int3(0, 0, 1) })
        {
            bySize[1].Add(new[] { default, a });
            bySize[2].Add(new[] { default, a, 2 * a });
        }
        for (int i = 0; i < 6; i++)
            for (int j = 0; j < 6; j++)
                if (Int3.Dot(Axes[i], Axes[j]) == 0 && i < j)
                    bySize[2].Add(new[] { default, Axes[i], Axes[j] });
        return bySize;
    }

    private static List<Int3> PlaceShape(Int3 cell, SeededRandom random, Func<Int3, bool> free)
    {
        // Mostly twos, fewer singles and threes: long pieces make long paths to clear.
        int roll = random.Next(100);
        int size = roll < 30 ? 1 : roll < 75 ? 2 : 3;
        for (int s = size; s >= 1; s--)
        {
            var fits = new List<List<Int3>>();
            foreach (var shape in ShapesBySize[s - 1])
                foreach (var anchor in shape)
                {
                    var placed = shape.Select(o => cell + o - anchor).ToList();
                    if (placed.All(free)) fits.Add(placed);
                }
            if (fits.Count > 0) return fits[random.Next(fits.Count)];
        }
        return new List<Int3> { cell };
    }

    /// <summary>One family of two, two on a board of twelve or more; false when none fits.</summary>
    private static bool MakeFamilies(BoardDraft draft, SeededRandom random)
    {
        int families = draft.Movable.Count() >= 12 ? 2 : 1;
        for (int f = 1; f <= families; f++)
        {
            var free = draft.Pieces.Where(p => !p.IsWall && !p.Flat && p.Family is null).ToList();
            if (free.Count < 4) return f > 1;
            var first = free[random.Next(free.Count)];
            // Apart, so that the family reads as one idea across the board rather than one long block.
            var apart = free.Where(p => p != first && !Touch(first, p)).ToList();
            if (apart.Count == 0) return f > 1;
            var second = apart[random.Next(apart.Count)];
            first.Family = second.Family = f;
        }
        return true;
    }

    public static bool Touch(Piece a, Piece b) =>
        a.WorldCells.Any(c => b.WorldCells.Any(d => Math.Abs(c.X - d.X) + Math.Abs(c.Y - d.Y) + Math.Abs(c.Z - d.Z) == 1));

    /// <summary>
    /// Arrows along a random removal order: each step takes a group (a piece, or a family) that has a
    /// free way out with a button it can be tapped on, and points it that way.
    /// </summary>
    private static bool SetArrows(BoardDraft draft, SeededRandom random)
    {
        var board = new Occupancy(draft);
        var groups = new List<List<int>>();
        for (int i = 0; i < draft.Pieces.Count; i++)
        {
            var p = draft.Pieces[i];
            if (p.IsWall) continue;
            if (p.Family is { } f)
            {
                var existing = groups.FirstOrDefault(g => draft.Pieces[g[0]].Family == f);
                if (existing is not null) { existing.Add(i); continue; }
            }
            groups.Add(new List<int> { i });
        }

        var inPlay = Enumerable.Range(0, draft.Pieces.Count).Select(_ => true).ToArray();
        var start = (bool[])inPlay.Clone();
        var left = new List<List<int>>(groups);
        while (left.Count > 0)
        {
            var ready = new List<(List<int> Group, List<Face> Ways)>();
            foreach (var g in left)
            {
                var ways = Enum.GetValues<Face>().Where(d => board.IsFree(g, d, inPlay) && board.HasButton(g, d, inPlay)).ToList();
                if (ways.Count > 0) ready.Add((g, ways));
            }
            if (ready.Count == 0) return false;
            var (group, free) = ready[random.Next(ready.Count)];
            var shut = free.Where(d => !board.IsFree(group, d, start)).ToList();
            var way = shut.Count > 0 && random.Chance(0.85) ? shut[random.Next(shut.Count)] : free[random.Next(free.Count)];
            foreach (int i in group)
            {
                draft.Pieces[i].Arrow = way;
                inPlay[i] = false;
            }
            left.Remove(group);
        }
        return true;
    }

    /// <summary>Ids in file order (stone first, then by height), and colours that differ between neighbours.</summary>
    private static void Finish(BoardDraft draft, SeededRandom random)
    {
        var ordered = draft.Pieces.OrderBy(p => p.IsWall ? 0 : 1).ThenBy(p => p.Position.Y).ThenBy(p => p.Position.X).ThenBy(p => p.Position.Z).ToList();
        draft.Pieces.Clear();
        draft.Pieces.AddRange(ordered);
        int stone = 0, block = 0;
        foreach (var p in draft.Pieces)
        {
            if (p.IsWall) { if (p.Id != "floor") p.Id = "stone" + (++stone).ToString(System.Globalization.CultureInfo.InvariantCulture); }
            else p.Id = BlockId(block++);
        }

        int palette = GameAssets.Palette.Length;
        int offset = random.Next(palette);
        var coloured = new List<Piece>();
        foreach (var p in draft.Movable.OrderBy(p => p.Family is null ? 1 : 0))
        {
            if (coloured.Contains(p)) continue;
            var members = p.Family is { } f ? draft.Movable.Where(q => q.Family == f).ToList() : new List<Piece> { p };
            var used = coloured.Where(q => members.Any(m => Touch(m, q))).Select(q => q.Colour).ToHashSet();
            // A family's colour is its own: no other block shares it.
            foreach (var q in coloured.Where(q => q.Family is not null)) used.Add(q.Colour);
            int colour = Enumerable.Range(0, palette).Select(k => (offset + k) % palette).FirstOrDefault(c => !used.Contains(c), (offset + coloured.Count) % palette);
            foreach (var m in members) { m.Colour = colour; coloured.Add(m); }
            offset = (colour + 3) % palette;
        }
    }

    private static string BlockId(int n) => n < 26 ? ((char)('a' + n)).ToString() : "b" + n.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// One small change for the climb: a new way for one piece's arrows, or a change a placer makes.
    /// </summary>
    public static BoardDraft? Mutate(BoardDraft draft, BoardShape shape, SeededRandom random)
    {
        var next = draft.Clone();
        var placers = Placers.Where(p => shape.Mechanics.Contains(p.Mechanic)).ToList();
        if (placers.Count > 0 && random.Chance(0.3))
        {
            var placer = placers[random.Next(placers.Count)];
            return placer.Mutate(next, random) ? next : null;
        }
        // A piece with buttons of its own besides its arrows is its placer's to change: new arrows could land on them.
        var plain = next.Movable.Where(p => p.Arrow is not null && p.Buttons.Count == 0).ToList();
        if (plain.Count == 0) return null;
        var piece = plain[random.Next(plain.Count)];
        var ways = Enum.GetValues<Face>().Where(f => f != piece.Arrow).ToList();
        var way = ways[random.Next(ways.Count)];
        // A family keeps one way for all, as it was made: the family's first member leads.
        if (piece.Family is { } fam)
            foreach (var m in next.Movable.Where(q => q.Family == fam && q.Arrow is not null)) m.Arrow = way;
        else piece.Arrow = way;
        return next;
    }
}

/// <summary>Who stands where, for the proposer's own quick checks (the solver has the last word).</summary>
internal sealed class Occupancy
{
    private readonly BoardDraft _draft;
    private readonly Dictionary<Int3, int> _owner = new();

    public Occupancy(BoardDraft draft)
    {
        _draft = draft;
        for (int i = 0; i < draft.Pieces.Count; i++)
            foreach (var c in draft.Pieces[i].WorldCells) _owner[c] = i;
    }

    public bool IsFree(List<int> group, Face way, bool[] inPlay)
    {
        var d = Int3.Round(way.ToVector());
        foreach (int i in group)
            foreach (var c in _draft.Pieces[i].WorldCells)
                for (int k = 1; k <= LevelSolver.SightCells; k++)
                {
                    if (!_owner.TryGetValue(c + k * d, out int o) || !inPlay[o]) continue;
                    if (!group.Contains(o)) return false;
                    break;
                }
        return true;
    }

    /// <summary>True when some member would carry an arrow this way on a face nobody covers.</summary>
    public bool HasButton(List<int> group, Face way, bool[] inPlay)
    {
        var d = Int3.Round(way.ToVector());
        foreach (int i in group)
        {
            var p = _draft.Pieces[i];
            foreach (var c in p.Cells)
                foreach (Face f in Enum.GetValues<Face>())
                {
                    var n = Int3.Round(f.ToVector());
                    if (Int3.Dot(n, d) != 0 || p.Cells.Contains(c + n)) continue;
                    if (!IsCoveredBy(p.Position + c + n, i, inPlay)) return true;
                }
        }
        return false;
    }

    public bool IsCoveredBy(Int3 cell, int self, bool[] inPlay) => _owner.TryGetValue(cell, out int o) && o != self && inPlay[o];
}

/// <summary>
/// Partner turns: a single block's arrows give way to one arrow and, on the opposite face, a dial that
/// turns it. The arrow starts pointing elsewhere than the way the removal order found for it.
/// </summary>
public sealed class PartnerPlacer : IMechanicPlacer
{
    public Mechanic Mechanic => Mechanic.Partner;

    public bool Place(BoardDraft draft, SeededRandom random)
    {
        var singles = draft.Movable.Where(p => p.Cells.Count == 1 && p.Family is null && !p.Flat && p.Arrow is not null).ToList();
        if (singles.Count == 0) return false;
        int count = Math.Min(singles.Count, draft.Movable.Count() >= 10 ? 2 : 1);
        random.Shuffle(singles);
        foreach (var p in singles.Take(count))
        {
            var way = p.Arrow!.Value;
            var wayVector = way.ToVector();
            var faces = Enum.GetValues<Face>().Where(f => MathF.Abs(System.Numerics.Vector3.Dot(f.ToVector(), wayVector)) < 0.5f).ToList();
            var face = faces[random.Next(faces.Count)];
            var wrong = Across(face).Where(d => d != way).ToList();
            Set(p, face, wrong[random.Next(wrong.Count)]);
        }
        return true;
    }

    public bool Mutate(BoardDraft draft, SeededRandom random)
    {
        var partners = draft.Movable.Where(p => p.IsPartner).ToList();
        if (partners.Count == 0) return false;
        var p = partners[random.Next(partners.Count)];
        var arrow = p.Buttons.First(b => b.Kind == ButtonKind.Arrow);
        if (random.Chance(0.5))
        {
            var others = Across(arrow.Face).Where(d => d != arrow.Direction).ToList();
            Set(p, arrow.Face, others[random.Next(others.Count)]);
        }
        else
        {
            var faces = Enum.GetValues<Face>().Where(f => f != arrow.Face).ToList();
            var face = faces[random.Next(faces.Count)];
            var ways = Across(face).ToList();
            Set(p, face, ways[random.Next(ways.Count)]);
        }
        return true;
    }

    private static IEnumerable<Face> Across(Face face) =>
        Enum.GetValues<Face>().Where(d => MathF.Abs(System.Numerics.Vector3.Dot(d.ToVector(), face.ToVector())) < 0.5f);

    private static void Set(Piece p, Face face, Face direction)
    {
        p.Arrow = null;
        p.Buttons.Clear();
        p.Buttons.Add(new DraftButton(face, ButtonKind.Arrow, direction));
        p.Buttons.Add(new DraftButton(Opposite(face), ButtonKind.PartnerTurn, null));
    }

    public static Face Opposite(Face f) => (Face)((int)f ^ 1);
}
