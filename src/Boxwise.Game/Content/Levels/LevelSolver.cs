using System.Numerics;

namespace Boxwise.Game.Content.Levels;

/// <summary>A move the solver can make: tap one button of one block.</summary>
public readonly record struct SolverTap(int Block, int Button);

public sealed record SolverResult(
    bool Solvable,
    IReadOnlyList<SolverTap> Taps,
    int StatesSeen,
    bool GaveUp,
    int FreeAtStart,
    int Groups)
{
    public int Fewest => Solvable ? Taps.Count : -1;

    /// <summary>False when the level has moves the solver does not know, so it did not search.</summary>
    public bool Modelled { get; init; } = true;
}

/// <summary>
/// Searches a level of arrow moves, families and partner turns for the fewest taps that win it.
/// A state is the set of blocks still in play and how far each turnable button has been turned;
/// bumps and slides end where they started, so only fly-offs and partner turns change a state.
/// Levers, block, slab and wall turns and line symbols are not modelled: such a level is not searched.
/// </summary>
public sealed class LevelSolver
{
    /// <summary>The arrow search casts rays of length 1 to 19: a cell 20 away is not seen.</summary>
    public const int SightCells = 19;

    private readonly Block[] _blocks;
    private readonly Dictionary<Int3, int> _owner = new();
    private readonly List<(int Block, int Button)> _turnable = new();

    private sealed class Block
    {
        public required string Name { get; set; }
        public required bool Wall { get; set; }
        public required int? Family { get; set; }
        public required List<Int3> Cells { get; set; }
        public required List<Button> Buttons { get; set; }
    }

    private sealed class Button
    {
        public required ButtonKind Type { get; set; }
        public required Int3 Cell { get; set; }
        public required Int3 Normal { get; set; }
        /// <summary>Arrow direction after 0, 1, 2, 3 partner turns.</summary>
        public required Int3[] Directions { get; set; }
        public int TurnSlot { get; set; } = -1;
        public List<int> Partners { get; set; } = new();
    }

    public LevelSolver(LevelBuilder level)
    {
        if (level.Blocks.Count > 62) throw new ArgumentException("the solver handles at most 62 blocks");
        _blocks = new Block[level.Blocks.Count];
        for (int i = 0; i < _blocks.Length; i++)
        {
            var spec = level.Blocks[i];
            var q = BoardGeometry.RotationOf(spec);
            var buttons = new List<Button>();
            foreach (var b in spec.Buttons)
            {
                var normal = Int3.Round(Vector3.Transform(b.Face.ToVector(), q));
                var up = Vector3.Transform(b.Direction.ToVector(), q);
                // A partner turn adds +90° about the turned button's own forward, which points into the block.
                var turn = Quaternion.CreateFromAxisAngle(-normal.ToVector(), MathF.PI / 2f);
                var dirs = new Int3[4];
                for (int k = 0; k < 4; k++)
                {
                    dirs[k] = Int3.Round(up);
                    up = Vector3.Transform(up, turn);
                }
                buttons.Add(new Button { Type = b.Type, Cell = BoardGeometry.WorldCell(spec, b.Cell), Normal = normal, Directions = dirs });
            }
            _blocks[i] = new Block
            {
                Name = spec.Name,
                Wall = spec.IsWall,
                Family = spec.Family,
                Cells = BoardGeometry.WorldCells(spec),
                Buttons = buttons,
            };
            foreach (var c in _blocks[i].Cells) _owner[c] = i;
        }
        for (int i = 0; i < _blocks.Length; i++)
            if (!_blocks[i].Wall) _nonWallMaskBits |= 1UL << i;

        // A partner turn's ray runs from the button straight through its block and turns every
        // button of the same block that it meets: those on faces along that line, either way round.
        foreach (var (block, bi) in _blocks.Select((b, i) => (b, i)))
            for (int a = 0; a < block.Buttons.Count; a++)
            {
                var dial = block.Buttons[a];
                if (dial.Type != ButtonKind.PartnerTurn) continue;
                var inward = -dial.Normal;
                for (int p = 0; p < block.Buttons.Count; p++)
                {
                    if (p == a) continue;
                    var other = block.Buttons[p];
                    if (other.Normal != dial.Normal && other.Normal != inward) continue;
                    var offset = other.Cell - dial.Cell;
                    int along = Int3.Dot(offset, inward);
                    if (along < 0 || offset != along * inward) continue;
                    if (along == 0 && other.Normal == dial.Normal) continue;
                    if (other.TurnSlot < 0)
                    {
                        other.TurnSlot = _turnable.Count;
                        _turnable.Add((bi, p));
                    }
                    dial.Partners.Add(p);
                }
            }
        if (_turnable.Count > 32) throw new ArgumentException("the solver handles at most 32 turnable buttons");
    }

    private readonly ulong _nonWallMaskBits;

    /// <summary>Every button is an arrow, a partner turn or inert: the only moves the search knows.</summary>
    public bool ModelsEveryMove => _blocks.All(b => b.Buttons.All(x => x.Type is ButtonKind.Arrow or ButtonKind.PartnerTurn or ButtonKind.None));

    public int BlockIndex(string name) => Array.FindIndex(_blocks, b => b.Name == name);

    public string BlockName(int index) => _blocks[index].Name;

    public ulong AllBlocks => (1UL << _blocks.Length) - 1;

    /// <summary>A state: which blocks are in play (bit per block) and two bits of turns per turnable button.</summary>
    public readonly record struct State(ulong InPlay, ulong Turns);

    public State Start => new(AllBlocks, 0);

    public bool IsWon(State s) => (s.InPlay & _nonWallMaskBits) == 0;

    /// <summary>The state after tapping, or null when the tap changes nothing (covered, bump, slide, no partner).</summary>
    public State? Apply(State s, SolverTap tap)
    {
        if ((s.InPlay & (1UL << tap.Block)) == 0) return null;
        var block = _blocks[tap.Block];
        var button = block.Buttons[tap.Button];
        if (IsCovered(s, tap.Block, button)) return null;
        switch (button.Type)
        {
            case ButtonKind.Arrow:
            {
                var dir = DirectionOf(s, button);
                ulong group = GroupOf(s, tap.Block);
                return Free(s, group, dir) ? s with { InPlay = s.InPlay & ~group } : null;
            }
            case ButtonKind.PartnerTurn:
            {
                if (button.Partners.Count == 0) return null;
                ulong turns = s.Turns;
                foreach (var p in button.Partners)
                {
                    int slot = block.Buttons[p].TurnSlot;
                    ulong k = (turns >> (2 * slot)) & 3;
                    turns = (turns & ~(3UL << (2 * slot))) | (((k + 1) & 3) << (2 * slot));
                }
                return s with { Turns = turns };
            }
            default:
                return null;
        }
    }

    /// <summary>The world direction an arrow button points in, in this state.</summary>
    public Int3 Direction(State s, int blockIndex, int buttonIndex) => DirectionOf(s, _blocks[blockIndex].Buttons[buttonIndex]);

    private Int3 DirectionOf(State s, Button b) => b.TurnSlot < 0 ? b.Directions[0] : b.Directions[(int)((s.Turns >> (2 * b.TurnSlot)) & 3)];

    // Another block's cell right outside the face covers the button; the block's own cells never do.
    private bool IsCovered(State s, int blockIndex, Button b) =>
        _owner.TryGetValue(b.Cell + b.Normal, out int o) && o != blockIndex && (s.InPlay & (1UL << o)) != 0;

    /// <summary>The block and, if it is in a family, every family member still in play.</summary>
    private ulong GroupOf(State s, int blockIndex)
    {
        var fam = _blocks[blockIndex].Family;
        if (fam is null) return 1UL << blockIndex;
        ulong g = 0;
        for (int i = 0; i < _blocks.Length; i++)
            if (_blocks[i].Family == fam && (s.InPlay & (1UL << i)) != 0) g |= 1UL << i;
        return g;
    }

    // Each cell looks along the arrow and sees only the nearest cell in play within sight: one of the
    // group's own hides what lies beyond it (the cell in front looks on), anything else stops the move.
    private bool Free(State s, ulong group, Int3 dir)
    {
        for (int i = 0; i < _blocks.Length; i++)
        {
            if ((group & (1UL << i)) == 0) continue;
            foreach (var c in _blocks[i].Cells)
                for (int k = 1; k <= SightCells; k++)
                {
                    if (!_owner.TryGetValue(c + k * dir, out int o) || (s.InPlay & (1UL << o)) == 0) continue;
                    if ((group & (1UL << o)) == 0) return false;
                    break;
                }
        }
        return true;
    }

    /// <summary>Every tap that changes the state, with the state it leads to.</summary>
    public IEnumerable<(SolverTap Tap, State Next)> Moves(State s)
    {
        for (int i = 0; i < _blocks.Length; i++)
        {
            if ((s.InPlay & (1UL << i)) == 0) continue;
            for (int b = 0; b < _blocks[i].Buttons.Count; b++)
                if (Apply(s, new SolverTap(i, b)) is { } next) yield return (new SolverTap(i, b), next);
        }
    }

    /// <summary>
    /// Breadth-first search for the fewest taps; gives up after <paramref name="maxStates"/> states.
    /// A level with moves it does not model is not searched (<see cref="SolverResult.Modelled"/> false).
    /// </summary>
    public SolverResult Solve(int maxStates = 2_000_000)
    {
        var start = Start;
        int freeAtStart = Moves(start).Where(m => m.Next.InPlay != start.InPlay).Select(m => m.Next.InPlay).Distinct().Count();
        int groups = CountGroups();
        if (!ModelsEveryMove) return new SolverResult(false, Array.Empty<SolverTap>(), 0, false, freeAtStart, groups) { Modelled = false };
        var parent = new Dictionary<State, (State From, SolverTap Tap)>();
        var queue = new Queue<State>();
        queue.Enqueue(start);
        parent[start] = (start, default);
        while (queue.Count > 0)
        {
            var s = queue.Dequeue();
            if (IsWon(s)) return new SolverResult(true, Path(parent, start, s), parent.Count, false, freeAtStart, groups);
            foreach (var (tap, next) in Moves(s))
            {
                if (parent.ContainsKey(next)) continue;
                parent[next] = (s, tap);
                if (parent.Count > maxStates) return new SolverResult(false, Array.Empty<SolverTap>(), parent.Count, true, freeAtStart, groups);
                queue.Enqueue(next);
            }
        }
        return new SolverResult(false, Array.Empty<SolverTap>(), parent.Count, false, freeAtStart, groups);
    }

    /// <summary>Blocks that must be taken away, a family counting once: the fewest fly-off taps any win needs.</summary>
    private int CountGroups()
    {
        var families = new HashSet<int>();
        int n = 0;
        foreach (var b in _blocks)
        {
            if (b.Wall) continue;
            if (b.Family is { } f) { if (families.Add(f)) n++; }
            else n++;
        }
        return n;
    }

    private static List<SolverTap> Path(Dictionary<State, (State From, SolverTap Tap)> parent, State start, State end)
    {
        var taps = new List<SolverTap>();
        for (var s = end; s != start; s = parent[s].From) taps.Add(parent[s].Tap);
        taps.Reverse();
        return taps;
    }
}
