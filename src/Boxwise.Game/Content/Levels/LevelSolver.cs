using System.Numerics;

namespace Boxwise.Game.Content.Levels;

/// <summary>A move the solver can make: tap one button of one block (the button's index in its block's list).</summary>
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
}

/// <summary>
/// Plays a level on the whole-number grid the way the game's moves play it: arrows and families,
/// partner turns, levers, block, slab and wall turns, line symbols and the line deletion. A state is
/// every block's pose (position, orientation, in play or not) with each button's quarter turns and
/// lever side, taken once everything has settled. A solver reuses its scratch space from board to
/// board: give each thread its own.
/// </summary>
public sealed partial class LevelSolver
{
    /// <summary>The arrow search casts rays of length 1 to 19: a cell 20 away is not seen.</summary>
    public const int SightCells = 19;

    /// <summary>How far a block that flies off ends up along its arrow.</summary>
    public const int FlyOffCells = 15;

    // A slab turn's box reaches 12.2 units each way in its plane: cells up to 12 off its axis overlap it.
    private const int SlabReach = 12;

    private readonly BlockModel[] _blocks;
    private readonly ButtonModel[] _buttons;
    private readonly CheckerModel[] _checkers;
    private readonly int[] _lineBlocks;
    private readonly ulong _nonWalls;
    private readonly int[][] _familyOf;

    private sealed class BlockModel
    {
        public required string Name;
        public required bool IsWall;
        public required int? Family;
        public required bool Flat;
        public required Int3[] Cells;
        public required int[] Buttons;
        public required Int3 StartPosition;
        public required int StartTurn;
    }

    private sealed class ButtonModel
    {
        public required int Block;
        public required int Index;
        public required ButtonKind Type;
        public required Int3 Cell;
        public required Int3 Normal;
        public required Int3 Up;
        public required bool WallOpposite;
        public required bool HasSymbol;
        public int StartSpin;
        /// <summary>Global indices of the buttons a partner turn turns.</summary>
        public List<int> Partners = new();
        /// <summary>Up after 0..3 quarter turns about the button's own z, in the block's frame.</summary>
        public Int3[] Ups = Array.Empty<Int3>();
    }

    private sealed class CheckerModel
    {
        public required int Block;
        public required int Button;
        /// <summary>Toward, in the block's frame, after 0..3 quarter turns of its symbol.</summary>
        public required Int3[] Towards;
    }

    public LevelSolver(LevelBuilder level)
    {
        if (level.Blocks.Count > 64) throw new ArgumentException("the solver handles at most 64 blocks");
        _blocks = new BlockModel[level.Blocks.Count];
        var buttons = new List<ButtonModel>();
        var checkers = new List<CheckerModel>();
        for (int i = 0; i < _blocks.Length; i++)
        {
            var spec = level.Blocks[i];
            if (!BoardGeometry.IsRightAngled(spec.Rotation)) throw new ArgumentException($"{spec.Name}: the solver needs right-angled blocks");
            var position = Whole(spec.Position, spec.Name);
            var own = new List<int>();
            for (int k = 0; k < spec.Buttons.Count; k++)
            {
                var b = spec.Buttons[k];
                var n = Int3.Round(b.Face.ToVector());
                var up = Int3.Round(b.Direction.ToVector());
                var model = new ButtonModel
                {
                    Block = i,
                    Index = k,
                    Type = b.Type,
                    Cell = Whole(b.Cell, spec.Name),
                    Normal = n,
                    Up = up,
                    WallOpposite = b.WallOpposite,
                    HasSymbol = b.Type == ButtonKind.Lines && b.Line is not null,
                };
                // A turn about the button's own z, which points into the block, by +90° each time.
                model.Ups = Enumerable.Range(0, 4).Select(q => QuarterTurns.Apply(QuarterTurns.About(-n, q), up)).ToArray();
                if (b.Line is { } line)
                {
                    // The symbol starts turned back by its own quarter turns: -90° each.
                    model.StartSpin = ((-line.Turns % 4) + 4) % 4;
                    foreach (var c in line.Checkers)
                    {
                        var t = Int3.Round(c.Toward.ToVector());
                        checkers.Add(new CheckerModel
                        {
                            Block = i,
                            Button = buttons.Count,
                            Towards = Enumerable.Range(0, 4).Select(q => QuarterTurns.Apply(QuarterTurns.About(-n, q), t)).ToArray(),
                        });
                    }
                }
                own.Add(buttons.Count);
                buttons.Add(model);
            }
            _blocks[i] = new BlockModel
            {
                Name = spec.Name,
                IsWall = spec.IsWall,
                Family = spec.Family,
                Flat = spec.Flat,
                Cells = spec.Cells.Select(c => Whole(c, spec.Name)).ToArray(),
                Buttons = own.ToArray(),
                StartPosition = position,
                StartTurn = QuarterTurns.Of(BoardGeometry.RotationOf(spec)),
            };
            if (!spec.IsWall) _nonWalls |= 1UL << i;
        }
        _buttons = buttons.ToArray();
        _checkers = checkers.ToArray();
        _lineBlocks = _checkers.Select(c => c.Block).Distinct().OrderBy(b => b).ToArray();
        // Members in the order the game lists its blocks, which is the order they leave in.
        _familyOf = _blocks.Select(b => b.Family is { } f
            ? Enumerable.Range(0, _blocks.Length).Where(i => _blocks[i].Family == f).ToArray()
            : Array.Empty<int>()).ToArray();
        FindPartners();
    }

    private static Int3 Whole(Vector3 v, string name)
    {
        var r = Int3.Round(v);
        if (r.ToVector() != v) throw new ArgumentException($"{name}: the solver needs whole-unit positions and cells");
        return r;
    }

    // A partner turn's ray runs from the button straight through its block and turns every button of
    // the same block that it meets: those on faces along that line, either way round. It is fixed in
    // the block's frame, so it is found once.
    private void FindPartners()
    {
        foreach (var block in _blocks)
            foreach (int a in block.Buttons)
            {
                var dial = _buttons[a];
                if (dial.Type != ButtonKind.PartnerTurn) continue;
                var inward = -dial.Normal;
                foreach (int p in block.Buttons)
                {
                    if (p == a) continue;
                    var other = _buttons[p];
                    if (other.Normal != dial.Normal && other.Normal != inward) continue;
                    var offset = other.Cell - dial.Cell;
                    int along = Int3.Dot(offset, inward);
                    if (along < 0 || offset != along * inward) continue;
                    if (along == 0 && other.Normal == dial.Normal) continue;
                    dial.Partners.Add(p);
                }
            }
    }

    public int BlockCount => _blocks.Length;

    public int BlockIndex(string name) => Array.FindIndex(_blocks, b => b.Name == name);

    public string BlockName(int index) => _blocks[index].Name;

    public int ButtonCount(int block) => _blocks[block].Buttons.Length;

    public ButtonKind ButtonType(SolverTap tap) => _buttons[_blocks[tap.Block].Buttons[tap.Button]].Type;

    public bool IsWall(int block) => _blocks[block].IsWall;

    /// <summary>The level's blocks with line symbols: the line deletion takes these together.</summary>
    public IReadOnlyList<int> LineBlocks => _lineBlocks;

    public SolverState Start
    {
        get
        {
            var p = new Pose(_blocks.Length, _buttons.Length);
            for (int i = 0; i < _blocks.Length; i++)
            {
                p.Position[i] = _blocks[i].StartPosition;
                p.Turn[i] = _blocks[i].StartTurn;
            }
            for (int k = 0; k < _buttons.Length; k++)
            {
                p.Spin[k] = _buttons[k].StartSpin;
                p.LeverOn[k] = true;
            }
            return p.Encode();
        }
    }

    public bool IsWon(SolverState s)
    {
        var d = s.Data;
        for (int i = 0; i < _blocks.Length; i++)
            if ((_nonWalls & (1UL << i)) != 0 && (d[i * SolverState.BlockBytes + 6] & 0x80) == 0) return false;
        return true;
    }

    public bool IsInPlay(SolverState s, int block) => (s.Data[block * SolverState.BlockBytes + 6] & 0x80) == 0;

    /// <summary>Bit per block still in play.</summary>
    public ulong InPlay(SolverState s)
    {
        ulong bits = 0;
        for (int i = 0; i < _blocks.Length; i++)
            if (IsInPlay(s, i)) bits |= 1UL << i;
        return bits;
    }

    internal Pose Decode(SolverState s) => Pose.Decode(s, _blocks.Length, _buttons.Length);

    /// <summary>A block's root position and orientation in a state.</summary>
    public (Int3 Position, int Turn) PoseOf(SolverState s, int block)
    {
        var p = Decode(s);
        return (p.Position[block], p.Turn[block]);
    }

    /// <summary>The world cells of a block in a state, in the order of its cells.</summary>
    public IReadOnlyList<Int3> Cells(SolverState s, int block)
    {
        var p = Decode(s);
        return _blocks[block].Cells.Select(c => WorldPoint(p, block, c)).ToList();
    }

    /// <summary>The world direction a button's up points in (an arrow's direction, a lever's way out).</summary>
    public Int3 Direction(SolverState s, int block, int button)
    {
        var p = Decode(s);
        int g = _blocks[block].Buttons[button];
        return QuarterTurns.Apply(p.Turn[block], _buttons[g].Ups[p.Spin[g]]);
    }

    /// <summary>A button's outward face normal in the world.</summary>
    public Int3 Normal(SolverState s, int block, int button) =>
        QuarterTurns.Apply(s.Data[block * SolverState.BlockBytes + 6] & 0x1f, _buttons[_blocks[block].Buttons[button]].Normal);

    public bool LeverOn(SolverState s, int block, int button)
    {
        var p = Decode(s);
        return p.LeverOn[_blocks[block].Buttons[button]];
    }

    /// <summary>World ends of every line symbol, in twentieths of a unit, with the direction each looks along.</summary>
    public IReadOnlyList<(int Block, int Button, Int3 At, Int3 Toward)> Checkers(SolverState s)
    {
        var p = Decode(s);
        return _checkers.Select(c =>
        {
            var (at, t, _, _) = CheckerGeometry(p, c);
            return (c.Block, _buttons[c.Button].Index, at, t);
        }).ToList();
    }

    private Int3 WorldPoint(Pose p, int block, Int3 local) => p.Position[block] + QuarterTurns.Apply(p.Turn[block], local);
}

public sealed partial class LevelSolver
{
    internal int GlobalButton(int block, int button) => _blocks[block].Buttons[button];

    // Which of the four quarter turns about the button's own z puts its up where the game has it.
    internal int SpinOf(int block, int button, int turn, Int3 worldUp)
    {
        var b = _buttons[_blocks[block].Buttons[button]];
        for (int q = 0; q < 4; q++)
            if (QuarterTurns.Apply(turn, b.Ups[q]) == worldUp) return b.Type is ButtonKind.Arrow or ButtonKind.Lever or ButtonKind.Lines ? q : 0;
        return 0;
    }
}
