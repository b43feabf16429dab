using System.Globalization;
using System.Numerics;
using System.Text;

namespace Boxwise.LevelGenerator;

/// <summary>
/// A button written out one by one (a partner turn's arrow and dial, a lever, a turn); plain pieces use
/// the arrows shorthand. <see cref="Cell"/> is relative to the piece's position.
/// </summary>
public sealed record DraftButton(Face Face, ButtonKind Kind, Face? Direction, Int3 Cell = default, bool WallOpposite = false);

/// <summary>One piece of a proposed board, in the terms of the level file.</summary>
public sealed class Piece
{
    public required string Id { get; set; }
    public required Int3 Position { get; init; }
    /// <summary>Cells relative to <see cref="Position"/>; the first is [0, 0, 0].</summary>
    public required List<Int3> Cells { get; init; }
    public bool IsWall { get; set; }
    public bool Flat { get; init; }
    public int? Family { get; set; }
    public int Colour { get; set; }
    /// <summary>The arrows shorthand, or null when the piece has <see cref="Buttons"/> (or is a plain wall).</summary>
    public Face? Arrow { get; set; }
    public List<DraftButton> Buttons { get; } = new();

    public IEnumerable<Int3> WorldCells => Cells.Select(c => Position + c);

    public bool IsPartner => Has(ButtonKind.PartnerTurn);

    public bool Has(ButtonKind kind) => Buttons.Any(b => b.Kind == kind);

    public Piece Clone()
    {
        var p = new Piece
        {
            Id = Id, Position = Position, Cells = new List<Int3>(Cells), IsWall = IsWall, Flat = Flat,
            Family = Family, Colour = Colour, Arrow = Arrow,
        };
        p.Buttons.AddRange(Buttons);
        return p;
    }
}

/// <summary>A proposed board: its pieces in file order, ready to score (as a <see cref="LevelBuilder"/>) and to write.</summary>
public sealed class BoardDraft
{
    public List<Piece> Pieces { get; } = new();

    public IEnumerable<Piece> Movable => Pieces.Where(p => !p.IsWall);

    public BoardDraft Clone()
    {
        var d = new BoardDraft();
        d.Pieces.AddRange(Pieces.Select(p => p.Clone()));
        return d;
    }

    public LevelBuilder ToBuilder(string name = "candidate")
    {
        var level = new LevelBuilder(name);
        foreach (var p in Pieces)
        {
            var cells = p.Cells.Select(c => c.ToVector()).ToArray();
            var block = p.IsWall ? level.Wall(p.Position.ToVector(), cells) : level.Block(p.Position.ToVector(), cells);
            block.Named(p.Id);
            if (!p.IsWall) block.Colored(GameAssets.Palette[p.Colour]);
            if (p.Flat) block.AsFlat();
            if (p.Family is { } f) block.InFamily(f);
            if (p.Arrow is { } a) block.Arrows(a);
            foreach (var b in p.Buttons) block.Button(b.Cell.ToVector(), b.Face, b.Kind, b.Direction ?? DefaultDirection(b.Face), b.WallOpposite);
        }
        return level;
    }

    /// <summary>What the loader gives a button that leaves out its direction: the first face across it.</summary>
    public static Face DefaultDirection(Face face)
    {
        var n = face.ToVector();
        return Enum.GetValues<Face>().First(d => MathF.Abs(Vector3.Dot(d.ToVector(), n)) < 0.5f);
    }

    /// <summary>The blocks array as the level files write it, one block a line.</summary>
    public void WriteBlocks(StringBuilder sb)
    {
        sb.Append("  \"blocks\": [\n");
        foreach (var p in Pieces)
        {
            sb.Append("    { \"id\": \"").Append(p.Id).Append('"');
            if (p.IsWall) sb.Append(", \"wall\": true");
            if (p.Flat) sb.Append(", \"flat\": true");
            sb.Append(", \"position\": ").Append(Vec(p.Position));
            if (p.Cells.Count > 1 || p.Cells[0] != default)
                sb.Append(", \"cells\": [").Append(string.Join(", ", p.Cells.Select(Vec))).Append(']');
            if (!p.IsWall) sb.Append(", \"colour\": ").Append(p.Colour.ToString(CultureInfo.InvariantCulture));
            if (p.Family is { } f) sb.Append(", \"family\": ").Append(f.ToString(CultureInfo.InvariantCulture));
            if (p.Arrow is { } a) sb.Append(", \"arrows\": \"").Append(a.Name()).Append('"');
            if (p.Buttons.Count > 0)
            {
                sb.Append(",\n      \"buttons\": [ ");
                sb.Append(string.Join(", ", p.Buttons.Select(ButtonJson)));
                sb.Append(" ]");
            }
            sb.Append(" },\n");
        }
        sb.Append("  ],\n");
    }

    private static string ButtonJson(DraftButton b)
    {
        var s = new StringBuilder("{ ");
        if (b.Cell != default) s.Append("\"cell\": ").Append(Vec(b.Cell)).Append(", ");
        s.Append("\"face\": \"").Append(b.Face.Name()).Append('"');
        if (b.Kind != ButtonKind.Arrow) s.Append(", \"kind\": \"").Append(KindName(b.Kind)).Append('"');
        if (b.Direction is { } d) s.Append(", \"direction\": \"").Append(d.Name()).Append('"');
        if (b.WallOpposite) s.Append(", \"wallOpposite\": true");
        return s.Append(" }").ToString();
    }

    /// <summary>The kind as the level format spells it.</summary>
    public static string KindName(ButtonKind kind) => kind.FileName();

    private static string Vec(Int3 v) => string.Create(CultureInfo.InvariantCulture, $"[{v.X}, {v.Y}, {v.Z}]");
}
