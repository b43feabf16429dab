/*
 * Reads a level's JSON into a LevelBuilder plus the taps of its solution, and refuses the file at
 * the first fault. Load reads a bounded number of bytes and hands them to Parse, which has
 * JsonTree build a tree with positions and a private Reader walk it. The Reader takes the level's
 * settings first, then the blocks with their buttons, and the solution last, because taps are
 * looked up among finished blocks. Checks that span blocks rest on state carried from one to the
 * next: the cell total, the occupied cells and the family members.
 */
using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using Boxwise.Platform;

namespace Boxwise.Game.Content.Levels;

/// <summary>One tap of a level's solution: a block and one of its buttons (an index into its buttons).</summary>
/// <param name="Choices">Buttons that do the same as <paramref name="ButtonIndex"/> (same face, kind and
/// direction); a player may take any of them, whichever is easiest to reach.</param>
public sealed record SolutionTap(string BlockId, int ButtonIndex, IReadOnlyList<int> Choices, string Text)
{
    /// <summary>
    /// Replaces the record's generated list of members with the tap as the file wrote it.
    /// </summary>
    public override string ToString() => Text;
}

/// <summary>A level read from its file: the board to build and the taps that win it.</summary>
public sealed record LoadedLevel(int Number, string? Title, LevelBuilder Builder, IReadOnlyList<SolutionTap> Solution, string SourcePath)
{
    public string SceneName => Builder.Name;

    /// <summary>
    /// Names are unique in a level that was loaded here, so the first match is the only one. An
    /// unknown id throws InvalidOperationException instead of returning null.
    /// </summary>
    public BlockSpec BlockById(string id) => Builder.Blocks.First(b => b.Name == id);
}

/// <summary>Reads one level file. Any fault refuses the whole file; nothing half-read is returned.</summary>
public static partial class LevelFile
{
    /// <summary>
    /// Bounds each coordinate of positions and cells as written, and again each cell's place in the
    /// world once its block is turned and moved. The message for a cell off the board spells out
    /// 12, so change it together with this value.
    /// </summary>
    public const float BoardLimit = 12f;
    public const int MaxCaptionLength = 80;

    /// <summary>The most blocks, walls included, of a level: the game opens such a board in well under
    /// a second, and the solver keeps one bit a block.</summary>
    public const int MaxBlocks = 48;

    /// <summary>The longest level file, in bytes: a hundred times the largest level shipped.</summary>
    public const int MaxFileBytes = 128 * 1024;

    /// <summary>The most unit cells of all blocks together, and the most "remove" markers.</summary>
    public const int MaxCells = 256;

    /// <summary>
    /// These lists decide which names FieldReader.Object accepts, and their order is the order a
    /// message shows. A new field must be added here as well as read below, or files that use it
    /// are refused.
    /// </summary>
    private static readonly string[] LevelFields = { "title", "caption", "camera", "bigButtons", "forceAverage", "remove", "blocks", "solution" };
    private static readonly string[] BlockFields = { "id", "cells", "position", "rotation", "colour", "flat", "family", "centreAverage", "wall", "arrows", "buttons" };
    private static readonly string[] ButtonFields = { "cell", "face", "kind", "direction", "wallOpposite", "line" };
    private static readonly string[] LineFields = { "turns", "pieces", "checkers" };
    private static readonly string[] CheckerFields = { "toward", "extenders" };
    private static readonly string[] ForceFields = { "position", "whenForce" };

    // Kinds whose direction means something to a move; the others may leave it out.
    private static readonly ButtonKind[] NeedDirection = { ButtonKind.Arrow, ButtonKind.Lever, ButtonKind.BlockTurn, ButtonKind.WallTurn, ButtonKind.SlabTurn };

    /// <summary>
    /// No space can occur in an id, which is what lets Solution split a tap at its spaces.
    /// </summary>
    [GeneratedRegex("^[A-Za-z][A-Za-z0-9_-]{0,31}$")]
    private static partial Regex IdPattern();

    [GeneratedRegex("^#[0-9A-Fa-f]{6}$")]
    private static partial Regex HexPattern();

    /// <summary>
    /// Failures to open or read the file become a LevelLoadException too, so callers handle them
    /// like a fault in the content. Line and column are 0 there because no place in the file is to
    /// blame. Exceptions of other types pass through.
    /// </summary>
    public static LoadedLevel Load(string path, int number)
    {
        byte[] bytes;
        try
        {
            bytes = ReadAtMost(path, MaxFileBytes + 4); // a byte order mark, then one byte too many
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new LevelLoadException(new LevelError(path, 0, 0, "cannot be read: " + e.Message));
        }
        return Parse(bytes, path, number);
    }

    // Enough to show that a file is too long, and no more: a huge file is not read into memory.
    private static byte[] ReadAtMost(string path, int count)
    {
        // A buffer size of 1 turns off the stream's own buffering, since the loop below reads
        // straight into the final array.
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.SequentialScan);
        var buffer = new byte[count];
        int total = 0;
        // One Read may return fewer bytes than asked for, so only 0 marks the end of the file.
        while (total < count)
        {
            int read = stream.Read(buffer, total, count - total);
            if (read == 0) break;
            total += read;
        }
        // A full buffer means the file has at least that many bytes. Even after JsonTree skips a
        // 3-byte mark, 131,073 remain, one more than MaxFileBytes, so the cut-off content is
        // refused for its length before it is parsed as JSON.
        return total == count ? buffer : buffer[..total];
    }

    /// <summary>
    /// Goes through bytes so that text in memory meets the same size limit and gets the same
    /// positions as a file.
    /// </summary>
    public static LoadedLevel Parse(string text, string path, int number) => Parse(System.Text.Encoding.UTF8.GetBytes(text), path, number);

    public static LoadedLevel Parse(byte[] bytes, string path, int number)
    {
        var root = JsonTree.Parse(bytes, path, MaxFileBytes);
        return new Reader(new FieldReader(path), number).Level(root);
    }

    /// <summary>
    /// Holds the state of one level while it is read. Parse makes a new one each time, because the
    /// cell total must start at zero.
    /// </summary>
    private sealed class Reader
    {
        private readonly FieldReader _r;
        private readonly int _number;
        /// <summary>
        /// Cells of the blocks read so far. It stays at or below MaxCells, since Block tests the
        /// new total before adding to it.
        /// </summary>
        private int _cells;

        public Reader(FieldReader reader, int number)
        {
            _r = reader;
            _number = number;
        }

        public LoadedLevel Level(JNode root)
        {
            var f = _r.Object(root, "the level", LevelFields);
            var level = new LevelBuilder(_number.ToString(CultureInfo.InvariantCulture));
            // An absent title stays null, which keeps it apart from an empty one.
            string? title = f.Optional("title") is { } t ? _r.String(t, "\"title\"") : null;
            if (f.Optional("caption") is { } caption) level.Caption = Caption(caption);
            if (f.Optional("camera") is { } cam) level.Camera(_r.Vector(cam, "\"camera\"", whole: false, limit: 360f));
            // A value of false is still checked for its type, then has the same effect as leaving
            // the field out.
            if (f.Optional("bigButtons") is { } big && _r.Bool(big, "\"bigButtons\"")) level.WidenClickHelpers();
            if (f.Optional("forceAverage") is { } force) ForceAverage(level, force);
            if (f.Optional("remove") is { } remove)
                foreach (var item in Limited(_r.Array(remove, "\"remove\""), MaxCells, "\"remove\" has more than {0} positions; a level takes at most {0}"))
                    level.Remove(_r.Vector(item, "a \"remove\" position", whole: false, limit: BoardLimit));

            var blocksNode = f.Required("blocks");
            var blockNodes = Limited(_r.Array(blocksNode, "\"blocks\"", min: 1), MaxBlocks, "the level has more than {0} blocks; the game and its solver take at most {0}, walls included");
            var occupied = new Dictionary<Int3, string>();
            // Keeps the "family" node of each member, so that a fault found after all blocks are
            // read can still point at the right field.
            var families = new Dictionary<int, List<(string Id, JNode At)>>();
            foreach (var node in blockNodes) Block(level, node, occupied, families);

            // This has to wait until the last block is read, because a family's second member may
            // come anywhere later in the file.
            foreach (var (number, members) in families)
                if (members.Count == 1)
                    throw _r.Fail(members[0].At, $"family {number} has only one block (\"{members[0].Id}\"); a family needs two or more blocks");
            if (level.Blocks.All(b => b.IsWall))
                throw _r.Fail(blocksNode, "the level has only walls; it needs at least one block to take away");

            try
            {
                // Built only for the checks in its constructor; the solver itself is dropped. It
                // needs the complete board, so it comes after the blocks, and its
                // ArgumentException becomes a fault of the level file.
                _ = new LevelSolver(level);
            }
            catch (ArgumentException e)
            {
                throw _r.Fail(blocksNode, $"the board is too large for the solver: {e.Message}");
            }

            // Comes last because taps name blocks and buttons that must already be in the level.
            var solution = Solution(level, f.Required("solution"));
            return new LoadedLevel(_number, title, level, solution, _r.Path);
        }

        // Refused at the first entry past the limit, before any of them is read.
        private List<JNode> Limited(List<JNode> items, int max, string message) =>
            items.Count > max ? throw _r.Fail(items[max], string.Format(CultureInfo.InvariantCulture, message, max)) : items;

        // Shown on one line over the board: plain printable text that fits the window's width.
        private string Caption(JNode node)
        {
            string text = _r.String(node, "\"caption\"");
            // Only the test trims. The caption is returned as written, so spaces at its ends are
            // kept and count toward the length limit.
            if (text.Trim().Length == 0) throw _r.Fail(node, "\"caption\" is empty; leave the field out for no caption");
            if (text.Any(char.IsControl)) throw _r.Fail(node, "\"caption\" must be one line of plain text: no line breaks, tabs or control characters");
            if (text.Length > MaxCaptionLength)
                throw _r.Fail(node, $"\"caption\" has {text.Length} characters; at most {MaxCaptionLength} fit on one line");
            return text;
        }

        private void ForceAverage(LevelBuilder level, JNode node)
        {
            var f = _r.Object(node, "\"forceAverage\"", ForceFields);
            var position = _r.Vector(f.Required("position"), "the \"forceAverage\" position", whole: false, limit: BoardLimit);
            // The threshold is 3 when the file gives none.
            int when = f.Optional("whenForce") is { } w ? _r.Int(w, "\"whenForce\"", 0, 99) : 3;
            level.ForceAverage(position, when);
        }

        /// <summary>
        /// Reads one block and adds it to the level. The order matters: the id comes first because
        /// later messages use it, the rotation must be set before the world cells are worked out,
        /// and the buttons are checked against the finished list of cells.
        /// </summary>
        private void Block(LevelBuilder level, JNode node, Dictionary<Int3, string> occupied, Dictionary<int, List<(string, JNode)>> families)
        {
            // The id names the block in every later message, so look for it before anything else.
            var rawId = node.Kind == JKind.Object ? node.Properties.FirstOrDefault(p => p.Name == "id")?.Value : null;
            // The label uses the id before it has been checked, hence the excerpt. An unknown
            // field in the block can then be reported with the block's name.
            var f = _r.Object(node, rawId is { Kind: JKind.String } ? $"block \"{JsonTree.Excerpt(rawId.Text)}\"" : "a block", BlockFields);
            var idNode = f.Required("id");
            string id = _r.String(idNode, "block \"id\"");
            if (!IdPattern().IsMatch(id))
                throw _r.Fail(idNode, $"block id \"{JsonTree.Excerpt(id)}\" is not allowed; use a letter then letters, digits, _ or - (32 at most)");
            // This block is not in the level yet, so the search sees only earlier ones. Solution
            // taps find blocks by name, and a repeated id would make them ambiguous.
            if (level.Blocks.Any(b => b.Name == id)) throw _r.Fail(idNode, $"block id \"{id}\" is used twice");
            string what = $"block \"{id}\"";

            bool wall = f.Optional("wall") is { } w && _r.Bool(w, "\"wall\"");
            var position = _r.Vector(f.Required("position"), $"the position of {what}", whole: true, limit: BoardLimit);

            var cellNodes = f.Optional("cells") is { } cn ? _r.Array(cn, $"the cells of {what}", min: 1) : null;
            var cells = new List<Vector3>();
            // Tested before any cell is read. With 250 cells used and 10 more listed, 260 passes
            // 256 and the fault points at index 256 - 250 = 6, the level's 257th cell. A block
            // without "cells" counts as one and is faulted at its own start.
            if (_cells + (cellNodes?.Count ?? 1) > MaxCells)
                throw _r.Fail(cellNodes?[MaxCells - _cells] ?? f.Node, $"{what} takes the level past {MaxCells} cells; a level has at most {MaxCells} cells in all");
            _cells += cellNodes?.Count ?? 1;
            // Without "cells" the block is a single cell at its own origin.
            if (cellNodes is null) cells.Add(Vector3.Zero);
            else
                foreach (var c in cellNodes)
                {
                    var v = _r.Vector(c, $"a cell of {what}", whole: true, limit: BoardLimit);
                    // Cells are whole numbers, so comparing floats for equality is exact here.
                    if (cells.Contains(v)) throw _r.Fail(c, $"{what} lists cell {FieldReader.Cell(v)} twice");
                    cells.Add(v);
                }

            var spec = wall ? level.Wall(position, cells.ToArray()) : level.Block(position, cells.ToArray());
            spec.Named(id);

            if (f.Optional("rotation") is { } rot)
            {
                var euler = _r.Vector(rot, $"the rotation of {what}", whole: false, limit: 360f);
                // Any other angle would put cells between grid points, and WorldCells would round
                // them to places where they do not lie. The check allows a tiny error, as it works
                // in floats.
                if (!BoardGeometry.IsRightAngled(euler))
                    throw _r.Fail(rot, $"the rotation of {what} must be whole right angles (0, 90, 180, 270, or negative), so its cells stay on the grid");
                spec.Turned(euler);
            }

            if (f.Optional("colour") is { } colour)
            {
                if (wall) throw _r.Fail(colour, $"{what} is a wall; walls take the wall colour, so \"colour\" is not allowed");
                spec.Colored(Colour(colour));
            }
            if (f.Optional("flat") is { } flat && _r.Bool(flat, "\"flat\"")) spec.AsFlat();
            if (f.Optional("centreAverage") is { } centre && _r.Bool(centre, "\"centreAverage\"")) spec.Centred();
            if (f.Optional("family") is { } fam)
            {
                if (wall) throw _r.Fail(fam, $"{what} is a wall; a wall cannot be in a family");
                int number = _r.Int(fam, "\"family\"", 0, 999);
                spec.InFamily(number);
                // The first block with this number creates the list, and later ones join it. Level
                // then refuses a list that still has one member.
                if (!families.TryGetValue(number, out var list)) families[number] = list = new();
                list.Add((id, fam));
            }

            // Cells in the world: on the board, and nobody else's.
            var world = BoardGeometry.WorldCells(spec);
            // The world cells, the local cells and the cell nodes share one order, so index i
            // means the same cell in all three.
            for (int i = 0; i < world.Count; i++)
            {
                var at = cellNodes?[i] ?? f.Node;
                // Coordinates that are each within the limit can still add up to a place off the
                // board: an unturned block at [12, 0, 0] with a cell [1, 0, 0] reaches x = 13.
                if (world[i].MaxAbs > BoardLimit)
                    throw _r.Fail(at, $"cell {FieldReader.Cell(cells[i])} of {what} lies at {world[i]}, off the board; allowed: -12 to 12 on each axis");
                if (occupied.TryGetValue(world[i], out var other))
                    throw _r.Fail(at, $"cell {FieldReader.Cell(cells[i])} of {what} (at {world[i]}) overlaps block \"{other}\"");
            }
            // The cells are claimed only after the whole block has passed, so an overlap reported
            // above is with an earlier block.
            foreach (var c in world) occupied[c] = id;

            // Shorthand: the same arrow on every outside face it can lie on, so it reads from any side.
            if (f.Optional("arrows") is { } arrows) spec.Arrows(_r.Face(arrows, "\"arrows\" direction"));
            // Buttons are appended in file order, and a solution's "#n" is an index into the
            // block's list. Reordering them can change which button an existing solution means.
            if (f.Optional("buttons") is { } buttons)
                foreach (var b in _r.Array(buttons, $"the buttons of {what}"))
                    Button(spec, b, what);
        }

        /// <summary>
        /// Takes either an index into the palette or a "#rrggbb" text. The index bound follows the
        /// palette's length, so adding a colour there widens the range without a change here.
        /// </summary>
        private Color Colour(JNode node)
        {
            int n = GameAssets.Palette.Length;
            if (node.Kind == JKind.Number)
            {
                // Everything that cannot be an index is refused before the cast, including
                // fractions and the NaN that marks an unusable number.
                if (double.IsNaN(node.Number) || node.Number != Math.Floor(node.Number) || node.Number < 0 || node.Number >= n)
                    throw _r.Fail(node, $"colour {JsonTree.Excerpt(node.Text)} is not a palette index 0 to {n - 1} or \"#rrggbb\"");
                return GameAssets.Palette[(int)node.Number];
            }
            if (node.Kind == JKind.String && HexPattern().IsMatch(node.Text))
            {
                // The "#" is skipped and the rest read as one number. For "#ff8000" that is
                // 0xFF8000: the shift by 16 gives 255, the shift by 8 cut to its low byte gives
                // 128, and the low byte itself is 0.
                int rgb = int.Parse(node.Text.AsSpan(1), NumberStyles.HexNumber, CultureInfo.InvariantCulture);
                return Color.FromBytes((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb);
            }
            throw _r.Fail(node, $"colour {FieldReader.Quote(node)} is not a palette index 0 to {n - 1} or \"#rrggbb\"");
        }

        /// <summary>
        /// Cell, face and direction are all in the block's own frame, before its rotation, so they
        /// are compared with block.Cells and not with the world cells.
        /// </summary>
        private void Button(BlockSpec block, JNode node, string blockWhat)
        {
            var f = _r.Object(node, $"a button of {blockWhat}", ButtonFields);
            var cellNode = f.Optional("cell");
            // A button without "cell" sits on the block's origin. That is refused as well when the
            // block has no cell there.
            var cell = cellNode is null ? Vector3.Zero : _r.Vector(cellNode, "the button \"cell\"", whole: true, limit: BoardLimit);
            if (!block.Cells.Contains(cell))
                throw _r.Fail(cellNode ?? f.Node, $"button cell {FieldReader.Cell(cell)} is not a cell of {blockWhat}; its cells: {FieldReader.Few(block.Cells.Select(FieldReader.Cell))}");

            var faceNode = f.Required("face");
            var face = _r.Face(faceNode, "button face");
            var normal = face.ToVector();
            // The neighbouring cell in the face's direction must not belong to this block. With
            // cells [0, 0, 0] and [1, 0, 0], a button on "+x" of the first is refused and one on
            // "-x" is accepted. Other blocks are not looked at, since they may be touching.
            if (block.Cells.Contains(cell + normal))
                throw _r.Fail(faceNode, $"button face \"{face.Name()}\" of cell {FieldReader.Cell(cell)} is against another cell of {blockWhat}; a button needs a face on the outside");
            if (block.Buttons.Any(b => b.Cell == cell && b.Face == face))
                throw _r.Fail(faceNode, $"{blockWhat} already has a button on face \"{face.Name()}\" of cell {FieldReader.Cell(cell)}");

            var kind = ButtonKind.Arrow;
            if (f.Optional("kind") is { } kindNode)
            {
                if (kindNode.Kind != JKind.String || !ButtonKindNames.TryParse(kindNode.Text, out kind))
                    throw _r.Fail(kindNode, $"button kind {FieldReader.Quote(kindNode)} is not one of {string.Join(" ", ButtonKindNames.All)}");
            }

            // Between axis steps the dot product is 1 or -1 for the face and its opposite, and 0
            // for the other four, so 0.5 separates them cleanly. The four that remain are the
            // directions within the face. A kind that needs no direction and gives none takes the
            // first of them.
            var perpendicular = Enum.GetValues<Face>().Where(d => MathF.Abs(Vector3.Dot(d.ToVector(), normal)) < 0.5f).ToArray();
            Face direction;
            if (f.Optional("direction") is { } dirNode)
            {
                direction = _r.Face(dirNode, "button direction");
                // An explicit direction is checked for kinds that do not need one as well.
                if (Array.IndexOf(perpendicular, direction) < 0)
                    throw _r.Fail(dirNode, $"button direction \"{direction.Name()}\" is not perpendicular to its face \"{face.Name()}\"; allowed: {string.Join(" ", perpendicular.Select(p => p.Name()))}");
            }
            else if (Array.IndexOf(NeedDirection, kind) >= 0)
                throw _r.Fail(f.Node, $"button is missing field \"direction\"; {(kind == ButtonKind.Arrow ? "an" : "a")} {kind.FileName()} button needs one of {string.Join(" ", perpendicular.Select(p => p.Name()))}");
            else
                direction = perpendicular[0];

            bool opposite = false;
            if (f.Optional("wallOpposite") is { } opp)
            {
                // The field is refused on other kinds even when its value is false, because it has
                // no meaning there.
                if (kind != ButtonKind.WallTurn) throw _r.Fail(opp, "\"wallOpposite\" only applies to WALL_ROTATION buttons");
                opposite = _r.Bool(opp, "\"wallOpposite\"");
            }

            var lineNode = f.Optional("line");
            // A LINES button and its "line" field require each other: this test refuses the button
            // without the symbol, and the next one the symbol without the button.
            if (kind == ButtonKind.Lines && lineNode is null)
                throw _r.Fail(f.Node, "a LINES button is missing field \"line\" (its line symbol)");
            if (kind != ButtonKind.Lines && lineNode is not null)
                throw _r.Fail(lineNode, $"only a LINES button carries a \"line\"; this one is {kind.FileName()}");

            // The directions perpendicular to the normal are the ones lying in the face, so the
            // same array limits where the symbol's pieces may point.
            var line = lineNode is null ? null : Line(lineNode, face, perpendicular);
            block.Buttons.Add(new ButtonSpec(cell, face, kind, direction, opposite) { Line = line });
        }

        private LineSymbolSpec Line(JNode node, Face face, Face[] inPlane)
        {
            var f = _r.Object(node, "a line symbol", LineFields);
            // Defaults to 0 turns; 3 is the most, as a fourth quarter would be a full circle.
            int turns = f.Optional("turns") is { } t ? _r.Int(t, "\"turns\"", 0, 3) : 0;
            Face InPlane(JNode n, string what)
            {
                // Shared by pieces and checkers, so both are held to the four directions of the
                // button's face.
                var d = _r.Face(n, what);
                if (Array.IndexOf(inPlane, d) < 0)
                    throw _r.Fail(n, $"{what} \"{d.Name()}\" does not lie in the face \"{face.Name()}\"; allowed: {string.Join(" ", inPlane.Select(p => p.Name()))}");
                return d;
            }
            // ToList runs the conversion at once, so a bad piece is reported here and not when the
            // list is first used.
            var pieces = _r.Array(f.Required("pieces"), "\"pieces\"", min: 1).Select(p => InPlane(p, "line piece")).ToList();
            var checkers = new List<LineCheckerSpec>();
            if (f.Optional("checkers") is { } cs)
                foreach (var c in _r.Array(cs, "\"checkers\""))
                {
                    var cf = _r.Object(c, "a line checker", CheckerFields);
                    var toward = InPlane(cf.Required("toward"), "line checker \"toward\"");
                    int extenders = cf.Optional("extenders") is { } e ? _r.Int(e, "\"extenders\"", 0, 4) : 0;
                    checkers.Add(new LineCheckerSpec(toward, extenders));
                }
            return new LineSymbolSpec { Turns = turns, Pieces = pieces, Checkers = checkers };
        }

        /// <summary>
        /// Resolves each tap to a block and a button index. The second word is either a face, which
        /// must leave no doubt about the button's effect, or "#n", which picks one button directly.
        /// </summary>
        private List<SolutionTap> Solution(LevelBuilder level, JNode node)
        {
            var taps = new List<SolutionTap>();
            foreach (var item in _r.Array(node, "\"solution\"", min: 1))
            {
                string tapText = _r.String(item, "a solution tap (\"block face\" or \"block #n\")");
                // The shortened text is for messages only; the tap keeps the full one.
                string text = JsonTree.Excerpt(tapText);
                // Empty parts are dropped, so extra spaces around or between the two words do no
                // harm.
                var parts = tapText.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                if (parts.Length != 2)
                    throw _r.Fail(item, $"solution tap \"{text}\" must be \"block face\" (e.g. \"a +y\") or \"block #n\" (e.g. \"a #0\")");
                var block = level.Blocks.FirstOrDefault(b => b.Name == parts[0])
                    ?? throw _r.Fail(item, $"solution tap \"{text}\": no block \"{JsonTree.Excerpt(parts[0])}\"; blocks: {FieldReader.Few(level.Blocks.Select(b => b.Name))}");
                if (block.Buttons.Count == 0) throw _r.Fail(item, $"solution tap \"{text}\": block \"{block.Name}\" has no buttons");
                int index;
                if (parts[1].StartsWith('#'))
                {
                    // NumberStyles.None takes digits only, so a parsed index cannot be negative:
                    // "#-1", "#+1" and a bare "#" all fail, as does a number too large for an int.
                    // Only the upper bound is left to test.
                    if (!int.TryParse(parts[1].AsSpan(1), NumberStyles.None, CultureInfo.InvariantCulture, out index) || index >= block.Buttons.Count)
                        throw _r.Fail(item, $"solution tap \"{text}\": block \"{block.Name}\" has buttons #0 to #{block.Buttons.Count - 1}");
                }
                else
                {
                    if (!Faces.TryParse(parts[1], out var face))
                        throw _r.Fail(item, $"solution tap \"{text}\": face \"{JsonTree.Excerpt(parts[1])}\" is not one of {string.Join(" ", Faces.Names)} (or #n for a button by number)");
                    // Takes the first button on the face; the test below makes sure that the
                    // others there would do the same.
                    index = block.Buttons.FindIndex(b => b.Face == face);
                    if (index < 0)
                        throw _r.Fail(item, $"solution tap \"{text}\": block \"{block.Name}\" has no button on face \"{face.Name()}\"; its buttons: {string.Join(" ", block.Buttons.Select(b => b.Face.Name()).Distinct())}");
                    var first = block.Buttons[index];
                    // If one button on the face differs from the first in type or direction, the
                    // face alone does not say which move is meant, so the file must give a number.
                    if (block.Buttons.Any(b => b.Face == face && (b.Type != first.Type || b.Direction != first.Direction)))
                        throw _r.Fail(item, $"solution tap \"{text}\": the buttons on face \"{face.Name()}\" of block \"{block.Name}\" differ; name one by number, #0 to #{block.Buttons.Count - 1}");
                }
                var chosen = block.Buttons[index];
                if (chosen.Type == ButtonKind.None) throw _r.Fail(item, $"solution tap \"{text}\": that button is NONE and cannot be pressed");
                // The chosen button and its equals, in index order. If buttons 0 and 2 are arrows
                // on "+y" with the same direction, "a +y" gives index 0 and "a #2" gives index 2,
                // both with choices 0 and 2.
                var choices = Enumerable.Range(0, block.Buttons.Count)
                    .Where(i => i == index || (block.Buttons[i].Face == chosen.Face && block.Buttons[i].Type == chosen.Type && block.Buttons[i].Direction == chosen.Direction))
                    .ToList();
                taps.Add(new SolutionTap(block.Name, index, choices, tapText));
            }
            return taps;
        }
    }
}
