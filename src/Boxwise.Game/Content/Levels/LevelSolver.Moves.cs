namespace Boxwise.Game.Content.Levels;

public sealed partial class LevelSolver
{
    /// <summary>
    /// What the physics sees in one board: every cell whose collider is on, in the order the colliders
    /// were made (block by block, cell by cell), which breaks ties between cells that overlap. Reused
    /// from board to board, so a search allocates little.
    /// </summary>
    private sealed class Occupancy
    {
        private readonly Dictionary<Int3, int> _first = new();
        private readonly Dictionary<Int3, List<int>> _more = new();
        private readonly List<int> _one = new(1) { 0 };

        /// <summary>Per block and axis direction: -2 not yet looked, -1 nothing in sight, else free cells.</summary>
        public int[] Distances = Array.Empty<int>();

        /// <summary>Whether the line check would take the line blocks on this board as it stands.</summary>
        public bool? LinesGo;

        public void Fill(LevelSolver solver, Pose p, bool[] enabled)
        {
            _first.Clear();
            _more.Clear();
            if (Distances.Length != solver._blocks.Length * 6) Distances = new int[solver._blocks.Length * 6];
            Array.Fill(Distances, -2);
            LinesGo = null;
            for (int i = 0; i < solver._blocks.Length; i++)
            {
                if (!enabled[i]) continue;
                foreach (var c in solver._blocks[i].Cells)
                {
                    var w = solver.WorldPoint(p, i, c);
                    if (!_first.TryGetValue(w, out int first)) _first[w] = i;
                    else
                    {
                        if (!_more.TryGetValue(w, out var list)) _more[w] = list = new List<int> { first };
                        list.Add(i);
                    }
                }
            }
        }

        /// <summary>First owner of a cell, or -1.</summary>
        public int FirstAt(Int3 cell) => _first.TryGetValue(cell, out int o) ? o : -1;

        public IReadOnlyList<int>? At(Int3 cell)
        {
            if (!_first.TryGetValue(cell, out int o)) return null;
            if (_more.TryGetValue(cell, out var list)) return list;
            _one[0] = o;
            return _one;
        }

        public bool AnyOtherThan(Int3 cell, int block)
        {
            if (!_first.TryGetValue(cell, out int o)) return false;
            if (o != block) return true;
            if (!_more.TryGetValue(cell, out var list)) return false;
            foreach (int x in list) if (x != block) return true;
            return false;
        }
    }

    // One for the board a move starts from, one for the line check after it. A solver is used from one thread.
    private readonly Occupancy _occupancy = new();
    private readonly Occupancy _lineOccupancy = new();

    private Occupancy OccupancyOf(Pose p)
    {
        _occupancy.Fill(this, p, EnabledOf(p));
        return _occupancy;
    }

    private bool[] EnabledOf(Pose p)
    {
        var e = new bool[_blocks.Length];
        for (int i = 0; i < e.Length; i++) e[i] = !p.Removed[i];
        return e;
    }

    /// <summary>
    /// Whether a gone block's pose can still matter: a line end counts while any line block plays.
    /// Everything else about a gone block is put back to its start, so boards that play alike pack alike.
    /// </summary>
    public bool KeepsPose(SolverState s, int block) => KeepsPose(Decode(s), block);

    private bool KeepsPose(Pose p, int block)
    {
        if (!p.Removed[block]) return true;
        if (_checkers.Length > 0 && Array.IndexOf(_lineBlocks, block) >= 0)
            foreach (int l in _lineBlocks)
                if (!p.Removed[l]) return true;
        return false;
    }

    internal void Canonicalize(Pose p)
    {
        for (int i = 0; i < _blocks.Length; i++)
        {
            if (!p.Removed[i]) continue;
            bool keep = KeepsPose(p, i);
            if (!keep)
            {
                p.Position[i] = _blocks[i].StartPosition;
                p.Turn[i] = _blocks[i].StartTurn;
            }
            // A gone block's buttons are never pressed again; only its line ends may still count.
            foreach (int g in _blocks[i].Buttons)
            {
                p.LeverOn[g] = true;
                if (!keep || _buttons[g].Type != ButtonKind.Lines) p.Spin[g] = _buttons[g].StartSpin;
            }
        }
    }

    /// <summary>The state after tapping, or null when the tap changes nothing (covered, bump, slide, no partner…).</summary>
    public SolverState? Apply(SolverState s, SolverTap tap)
    {
        var p = Decode(s);
        var next = Apply(p, OccupancyOf(p), tap);
        if (next is null) return null;
        Canonicalize(next);
        var encoded = next.Encode();
        return encoded.Equals(s) ? null : encoded;
    }

    /// <summary>Every tap that changes the state, with the state it leads to.</summary>
    public IEnumerable<(SolverTap Tap, SolverState Next)> Moves(SolverState s)
    {
        var p = Decode(s);
        var occ = OccupancyOf(p);
        var list = new List<(SolverTap, SolverState)>();
        for (int i = 0; i < _blocks.Length; i++)
        {
            if (p.Removed[i]) continue;
            for (int b = 0; b < _blocks[i].Buttons.Length; b++)
            {
                var tap = new SolverTap(i, b);
                if (Apply(p, occ, tap) is not { } next) continue;
                Canonicalize(next);
                var encoded = next.Encode();
                if (!encoded.Equals(s)) list.Add((tap, encoded));
            }
        }
        return list;
    }

    /// <summary>Every button a player can press on this board: on a block in play, not inert, not covered.</summary>
    public IReadOnlyList<SolverTap> Pressable(SolverState s)
    {
        var p = Decode(s);
        var occ = OccupancyOf(p);
        var list = new List<SolverTap>();
        for (int i = 0; i < _blocks.Length; i++)
        {
            if (p.Removed[i]) continue;
            for (int b = 0; b < _blocks[i].Buttons.Length; b++)
            {
                var button = _buttons[_blocks[i].Buttons[b]];
                if (button.Type != ButtonKind.None && !IsCovered(p, occ, i, button)) list.Add(new SolverTap(i, b));
            }
        }
        return list;
    }

    /// <summary>The buttons of one block whose tap leads from a board to <paramref name="next"/>, with their faces' world normals.</summary>
    public IReadOnlyList<(int Button, Int3 Normal)> ButtonsMaking(SolverState s, int block, SolverState next)
    {
        var p = Decode(s);
        var occ = OccupancyOf(p);
        var list = new List<(int, Int3)>();
        if (p.Removed[block]) return list;
        for (int b = 0; b < _blocks[block].Buttons.Length; b++)
        {
            if (Apply(p, occ, new SolverTap(block, b)) is not { } n) continue;
            Canonicalize(n);
            if (n.Encode().Equals(next))
                list.Add((b, QuarterTurns.Apply(p.Turn[block], _buttons[_blocks[block].Buttons[b]].Normal)));
        }
        return list;
    }

    // Null when the tap does nothing at all; otherwise the board after the move and the checks it runs.
    private Pose? Apply(Pose p, Occupancy occ, SolverTap tap)
    {
        if (tap.Block < 0 || tap.Block >= _blocks.Length || p.Removed[tap.Block]) return null;
        var block = _blocks[tap.Block];
        if (tap.Button < 0 || tap.Button >= block.Buttons.Length) return null;
        int g = block.Buttons[tap.Button];
        var button = _buttons[g];
        if (button.Type == ButtonKind.None || IsCovered(p, occ, tap.Block, button)) return null;

        // A bump or a blocked lever leaves the board as it was, unless the check at its end takes the lines.
        switch (button.Type)
        {
            case ButtonKind.Arrow:
            {
                var dir = Up(p, g);
                if (!GroupFree(p, occ, tap.Block, dir)) return LinesGoNow(p, occ) ? Checked(p.Clone()) : null;
                var flown = p.Clone();
                FlyOff(flown, block.Family is null ? new[] { tap.Block } : _familyOf[tap.Block].Where(m => !p.Removed[m]).ToArray(), dir);
                return flown;
            }
            case ButtonKind.Lever:
            {
                var v = Up(p, g);
                if (!p.LeverOn[g]) v = -v;
                if (!LeverFree(p, occ, tap.Block, v)) return LinesGoNow(p, occ) ? Checked(p.Clone()) : null;
                var shifted = p.Clone();
                shifted.Position[tap.Block] += v;
                shifted.LeverOn[g] = !p.LeverOn[g];
                return Checked(shifted);
            }
        }

        var n = p.Clone();
        switch (button.Type)
        {
            case ButtonKind.BlockTurn:
            case ButtonKind.SlabTurn:
            {
                var axis = QuarterTurns.Apply(p.Turn[tap.Block], button.Normal);
                var centre = WorldPoint(p, tap.Block, button.Cell);
                // -90° about the button's z, which points into the block: +90° about the face normal.
                int q = QuarterTurns.About(axis, 1);
                Turn(n, tap.Block, centre, q);
                if (button.Type == ButtonKind.SlabTurn)
                    foreach (int other in SlabOf(p, occ, tap.Block, centre, axis))
                        Turn(n, other, centre, q);
                break;
            }
            case ButtonKind.WallTurn:
            {
                // Only a wall has the manager that turns it; elsewhere the button is inert.
                if (!block.IsWall) return null;
                var up = QuarterTurns.Apply(p.Turn[tap.Block], new Int3(0, 1, 0));
                int q = QuarterTurns.About(up, button.WallOpposite ? -1 : 1);
                n.Turn[tap.Block] = QuarterTurns.Then(p.Turn[tap.Block], q);
                break;
            }
            case ButtonKind.Lines:
                if (!button.HasSymbol) return null;
                n.Spin[g] = (p.Spin[g] + 3) & 3;
                break;
            case ButtonKind.PartnerTurn:
                if (button.Partners.Count == 0) return null;
                foreach (int partner in button.Partners)
                    if (_buttons[partner].Type is ButtonKind.Arrow or ButtonKind.Lever or ButtonKind.Lines)
                        n.Spin[partner] = (n.Spin[partner] + 1) & 3;
                // A partner turn runs no line check.
                return n;
            default:
                return null;
        }
        return Checked(n);
    }

    private Pose Checked(Pose n)
    {
        CheckLines(n, null, null);
        return n;
    }

    private bool LinesGoNow(Pose p, Occupancy occ)
    {
        if (_checkers.Length == 0) return false;
        if (occ.LinesGo is { } known) return known;
        var probe = p.Clone();
        CheckLines(probe, null, null);
        bool go = probe.Removed.AsSpan().SequenceEqual(p.Removed) is false;
        occ.LinesGo = go;
        return go;
    }

    private Int3 Up(Pose p, int g)
    {
        var b = _buttons[g];
        return QuarterTurns.Apply(p.Turn[b.Block], b.Ups[p.Spin[g]]);
    }

    // The face is covered when another block's cell in play lies right outside it.
    private bool IsCovered(Pose p, Occupancy occ, int block, ButtonModel b)
    {
        var cell = WorldPoint(p, block, b.Cell);
        var normal = QuarterTurns.Apply(p.Turn[block], b.Normal);
        return occ.AnyOtherThan(cell + normal, block);
    }

    private void Turn(Pose n, int block, Int3 centre, int q)
    {
        n.Position[block] = centre + QuarterTurns.Apply(q, n.Position[block] - centre);
        n.Turn[block] = QuarterTurns.Then(n.Turn[block], q);
    }

    // Blocks (not walls: they are not on the slab's layer) with a cell in the button's own layer or
    // the next one out, within reach in the plane.
    private List<int> SlabOf(Pose p, Occupancy occ, int self, Int3 centre, Int3 axis)
    {
        var carried = new List<int>();
        for (int i = 0; i < _blocks.Length; i++)
        {
            if (i == self || p.Removed[i] || _blocks[i].IsWall) continue;
            foreach (var c in _blocks[i].Cells)
            {
                var d = WorldPoint(p, i, c) - centre;
                int along = Int3.Dot(d, axis);
                var side = d - along * axis;
                if (along is 0 or 1 && side.MaxAbs <= SlabReach)
                {
                    carried.Add(i);
                    break;
                }
            }
        }
        return carried;
    }

    // Each cell probes one unit ahead (a flat block from its base plane); any other block's cell there stops the lever.
    private bool LeverFree(Pose p, Occupancy occ, int block, Int3 v)
    {
        var b = _blocks[block];
        foreach (var c in b.Cells)
        {
            var from = b.Flat ? c with { Y = 0 } : c;
            if (occ.AnyOtherThan(WorldPoint(p, block, from) + v, block)) return false;
        }
        return true;
    }

    // A family flies off as one when every member still in play sees nothing ahead.
    private bool GroupFree(Pose p, Occupancy occ, int block, Int3 dir)
    {
        if (_blocks[block].Family is null) return CachedDistance(p, occ, block, dir) == -1;
        foreach (int m in _familyOf[block])
            if (!p.Removed[m] && CachedDistance(p, occ, m, dir) != -1) return false;
        return true;
    }

    private int CachedDistance(Pose p, Occupancy occ, int block, Int3 dir)
    {
        int slot = block * 6 + (dir.X != 0 ? (dir.X > 0 ? 0 : 1) : dir.Y != 0 ? (dir.Y > 0 ? 2 : 3) : (dir.Z > 0 ? 4 : 5));
        int d = occ.Distances[slot];
        if (d == -2) occ.Distances[slot] = d = Distance(p, occ, block, dir) ?? -1;
        return d;
    }

    /// <summary>Free cells before the nearest obstacle along the arrow, or null when nothing is in sight.</summary>
    private int? Distance(Pose p, Occupancy occ, int block, Int3 dir)
    {
        var b = _blocks[block];
        int? best = null;
        foreach (var c in b.Cells)
        {
            var origin = WorldPoint(p, block, c);
            for (int k = 1; k <= SightCells; k++)
            {
                // The nearest collider wins a tie by the order it was made.
                int o = occ.FirstAt(origin + k * dir);
                if (o < 0) continue;
                bool ignored = o == block || (b.Family is { } f && _blocks[o].Family == f);
                if (!ignored && (best is null || k - 1 < best)) best = k - 1;
                break;
            }
        }
        return best;
    }

    // Members leave one after another; each runs the line check while it is marked leaving but its
    // colliders are still on, then its colliders go off and it heads 15 units out.
    private void FlyOff(Pose n, int[] members, Int3 dir)
    {
        var enabled = EnabledOf(n);
        var leaving = new bool[_blocks.Length];
        foreach (int m in members)
        {
            leaving[m] = true;
            CheckLines(n, enabled, leaving);
            enabled[m] = false;
            n.Removed[m] = true;
            n.Position[m] += FlyOffCells * dir;
        }
    }

    /// <summary>
    /// The line check at the end of a move: when every line end meets another and nothing covers its
    /// face, every block with line symbols is taken away.
    /// </summary>
    private void CheckLines(Pose n, bool[]? enabled, bool[]? leaving)
    {
        if (_checkers.Length == 0) return;
        enabled ??= EnabledOf(n);
        var occ = _lineOccupancy;
        occ.Fill(this, n, enabled);
        var geometry = _checkers.Select(c => CheckerGeometry(n, c)).ToArray();
        for (int i = 0; i < _checkers.Length; i++)
        {
            var (at, toward, coverCell, _) = geometry[i];
            if (occ.At(coverCell) is { } owners && owners.Any(o => leaving is null || !leaving[o])) return;
            bool met = false;
            for (int j = 0; j < _checkers.Length && !met; j++)
            {
                if (j == i || !enabled[_checkers[j].Block]) continue;
                met = Meets(at, toward, geometry[j].At);
            }
            if (!met) return;
        }
        foreach (int b in _lineBlocks) n.Removed[b] = true;
    }

    // In twentieths: the end sits 0.45 out from its face centre on the face plane.
    private (Int3 At, Int3 Toward, Int3 CoverCell, Int3 Normal) CheckerGeometry(Pose p, CheckerModel c)
    {
        var b = _buttons[c.Button];
        var cell = WorldPoint(p, c.Block, b.Cell);
        var normal = QuarterTurns.Apply(p.Turn[c.Block], b.Normal);
        var toward = QuarterTurns.Apply(p.Turn[c.Block], c.Towards[p.Spin[c.Button]]);
        return (20 * cell + 10 * normal + 9 * toward, toward, cell + normal, normal);
    }

    // The partner probe: 0.7 along the end from its centre against the other end's 0.2 box, edges included.
    private static bool Meets(Int3 at, Int3 toward, Int3 other)
    {
        var d = other - at;
        int along = Int3.Dot(d, toward);
        var side = d - along * toward;
        return side.MaxAbs <= 2 && along >= 2 && along <= 16;
    }
}
