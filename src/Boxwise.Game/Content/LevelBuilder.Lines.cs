using System.Numerics;
using Boxwise.Platform;

namespace Boxwise.Game.Content;

/// <summary>An end of a line symbol: the direction, in the block's frame, in which it looks for a partner.</summary>
/// <param name="Extenders">Pieces that carry the line on past the edge, half a unit each.</param>
public sealed record LineCheckerSpec(Face Toward, int Extenders = 0);

/// <summary>A line symbol on a LINES button: spokes from the face centre, and the ends that must meet others.</summary>
public sealed class LineSymbolSpec
{
    /// <summary>Quarter turns at the start, each the same turn a tap makes.</summary>
    public int Turns { get; init; }

    /// <summary>Directions, in the block's frame, of the spokes drawn from the face centre.</summary>
    public IReadOnlyList<Face> Pieces { get; init; } = Array.Empty<Face>();

    public IReadOnlyList<LineCheckerSpec> Checkers { get; init; } = Array.Empty<LineCheckerSpec>();
}

public static class LineButtons
{
    /// <summary>A LINES button carrying a line symbol.</summary>
    public static BlockSpec Lines(this BlockSpec block, Vector3 cell, Face face, Face direction, LineSymbolSpec line)
    {
        block.Buttons.Add(new ButtonSpec(cell, face, ButtonKind.Lines, direction) { Line = line });
        return block;
    }
}

public sealed partial class LevelBuilder
{
    public const float CheckerInset = 0.45f;
    public const float CheckerSize = 0.2f;

    private static readonly Lazy<Mesh> LinePiece = new(MeshFactory.LinePiece);
    private static readonly Lazy<Mesh> Dial = new(DialMesh);

    static partial void BuildButtonExtras(World world, SceneObject button, ButtonSpec spec)
    {
        if (spec.Type == ButtonKind.PartnerTurn) BuildDial(world, button);
        if (spec.Type == ButtonKind.Lines && spec.Line is { } line) BuildLineSymbol(world, button, spec, line);
    }

    // A partner-turn button has no look of its own; a dial with a notch shows where it is and that it turns.
    private static void BuildDial(World world, SceneObject button)
    {
        var look = new SceneObject(world, "DialLook");
        look.Transform.SetParent(button.Transform, worldPositionStays: false);
        look.AddComponent<Look>();
        var part = new SceneObject(world, "Dial");
        part.Transform.SetParent(look.Transform, worldPositionStays: false);
        part.AddComponent<ButtonMesh>();
        var r = part.AddComponent<Renderer>();
        r.Mesh = Dial.Value;
        r.SharedMaterial = world.Assets.Load<Material>(GameAssets.ButtonMaterial);
    }

    private static Mesh DialMesh()
    {
        var parts = new List<Vector2[]>();
        const int segments = 16;
        for (int k = 0; k < segments; k++)
        {
            float a0 = MathF.Tau * k / segments, a1 = MathF.Tau * (k + 1) / segments;
            var p0 = new Vector2(MathF.Cos(a0), MathF.Sin(a0)) * 0.22f;
            var p1 = new Vector2(MathF.Cos(a1), MathF.Sin(a1)) * 0.22f;
            parts.Add(MeshFactory.Bar(p0, p1, 0.06f));
        }
        parts.Add(MeshFactory.Bar(Vector2.Zero, new Vector2(0f, 0.15f), 0.08f));
        return MeshFactory.Glyph("Dial", parts);
    }

    /// <summary>
    /// LINES button → LineSymbol → LineChecker children (each with a collider on the line-checker
    /// layer and its extenders below it); the spokes are LineMesh pieces under the symbol.
    /// </summary>
    private static void BuildLineSymbol(World world, SceneObject button, ButtonSpec spec, LineSymbolSpec line)
    {
        var material = world.Assets.Load<Material>(GameAssets.ButtonMaterial);
        // The symbol shares its button's frame: -z out of the face, so pieces are laid out in button space.
        var toButton = Quaternion.Inverse(Transform.LookRotation(-spec.Face.ToVector(), spec.Direction.ToVector()));
        Vector3 InSymbol(Face f) => Round(Vector3.Transform(f.ToVector(), toButton));

        var symbol = new SceneObject(world, "LineSymbol");
        symbol.Transform.SetParent(button.Transform, worldPositionStays: false);
        // On the face plane, not just inside it like the button: the symbol's probes must start outside
        // its own cell to see it, and a cell one gap in front must be within their reach.
        symbol.Transform.LocalPosition = new Vector3(0f, 0f, ButtonInset - 0.5f);
        symbol.AddComponent<LineSymbol>();

        foreach (var toward in line.Pieces)
        {
            var piece = Piece(world, symbol, "LinePiece", InSymbol(toward), Vector3.Zero, material);
            piece.AddComponent<LineMesh>();
        }

        foreach (var c in line.Checkers)
        {
            var t = InSymbol(c.Toward);
            var checker = new SceneObject(world, "LineChecker") { Layer = Layers.LineCheckers };
            checker.Transform.SetParent(symbol.Transform, worldPositionStays: false);
            checker.Transform.LocalPosition = t * CheckerInset;
            // The partner probe looks along the checker's -x, out across the edge.
            checker.Transform.LocalRotation = Transform.LookRotation(Vector3.UnitZ, Vector3.Cross(Vector3.UnitZ, -t));
            checker.AddComponent<LineChecker>();
            checker.AddComponent<BoxCollider>().Size = new Vector3(CheckerSize);
            for (int k = 0; k < c.Extenders; k++)
            {
                var ex = Piece(world, symbol, "Extender", t, t * (0.5f + 0.5f * k), material);
                ex.Transform.SetParent(checker.Transform, worldPositionStays: true);
                ex.AddComponent<Extender>();
            }
        }

        if (line.Turns % 4 != 0)
            symbol.Transform.LocalEulerAngles = new Vector3(0f, 0f, -90f * (((line.Turns % 4) + 4) % 4));
    }

    private static SceneObject Piece(World world, SceneObject parent, string name, Vector3 toward, Vector3 at, Material? material)
    {
        var o = new SceneObject(world, name);
        o.Transform.SetParent(parent.Transform, worldPositionStays: false);
        o.Transform.LocalPosition = at;
        o.Transform.LocalRotation = Transform.LookRotation(Vector3.UnitZ, toward);
        var r = o.AddComponent<Renderer>();
        r.Mesh = LinePiece.Value;
        r.SharedMaterial = material;
        return o;
    }

    private static Vector3 Round(Vector3 v) => new(MathF.Round(v.X), MathF.Round(v.Y), MathF.Round(v.Z));
}
