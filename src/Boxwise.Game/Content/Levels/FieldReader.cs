/*
 * Turns JNodes into typed values, or produces a LevelLoadException that carries the path, line,
 * column and what was expected. Object checks an object's names and wraps it in a Fields; callers
 * fetch nodes from that by name and pass them back to Int, Vector, Face and the rest for
 * conversion. The readers stop at the first fault and collect nothing, so a returned value has
 * passed its checks. Keep those checks in order: the kind is tested before the content is used,
 * because a node of another kind holds only default content.
 */
using System.Globalization;
using System.Numerics;

namespace Boxwise.Game.Content.Levels;

/// <summary>Typed reads of a JSON tree that refuse with the place and what was expected.</summary>
internal sealed class FieldReader
{
    public FieldReader(string path) => Path = path;

    public string Path { get; }

    /// <summary>
    /// Builds the exception but leaves the throw to the caller, so it can stand in a throw
    /// expression and the compiler knows that the path ends there.
    /// </summary>
    public LevelLoadException Fail(JNode at, string message) => new(new LevelError(Path, at.Line, at.Column, message));

    public LevelLoadException Fail(int line, int column, string message) => new(new LevelError(Path, line, column, message));

    /// <summary>An object whose fields must all be among <paramref name="allowed"/>, none twice.</summary>
    public Fields Object(JNode node, string what, params string[] allowed)
    {
        if (node.Kind != JKind.Object) throw Fail(node, $"{what} must be an object {{ ... }}, not {node.Describe()}");
        var seen = new Dictionary<string, JProperty>(StringComparer.Ordinal);
        foreach (var p in node.Properties)
        {
            // Names match by exact case, so "Title" is refused where "title" is allowed. The fault
            // points at the name, not at its value.
            if (System.Array.IndexOf(allowed, p.Name) < 0)
                throw Fail(p.Line, p.Column, $"unknown field \"{JsonTree.Excerpt(p.Name)}\" in {what}; allowed: {string.Join(", ", allowed)}");
            // The first property stays in the dictionary, so the fault lands on the second one.
            if (!seen.TryAdd(p.Name, p))
                throw Fail(p.Line, p.Column, $"field \"{p.Name}\" appears twice in {what}");
        }
        return new Fields(this, node, what, seen);
    }

    /// <summary>
    /// Checks only the container and its length; the caller checks the entries. The list returned
    /// is the node's own, not a copy, so changing it would change the tree.
    /// </summary>
    public List<JNode> Array(JNode node, string what, int min = 0)
    {
        if (node.Kind != JKind.Array) throw Fail(node, $"{what} must be an array [ ... ], not {node.Describe()}");
        if (node.Items.Count < min) throw Fail(node, $"{what} needs at least {min} {(min == 1 ? "entry" : "entries")}");
        return node.Items;
    }

    public bool Bool(JNode node, string what)
    {
        if (node.Kind != JKind.Bool) throw Fail(node, $"{what} must be true or false, not {node.Describe()}");
        return node.Bool;
    }

    public string String(JNode node, string what)
    {
        if (node.Kind != JKind.String) throw Fail(node, $"{what} must be a text in quotes, not {node.Describe()}");
        return node.Text;
    }

    public int Int(JNode node, string what, int min, int max)
    {
        if (node.Kind != JKind.Number) throw Fail(node, $"{what} must be a whole number, not {node.Describe()}");
        double d = node.Number;
        // JsonTree stores NaN for a number that no finite double can hold, such as 1e999. The test
        // goes by value and not by spelling, so 3.0 and 1e1 pass as 3 and 10.
        if (double.IsNaN(d) || d != Math.Floor(d)) throw Fail(node, $"{what} must be a whole number, not {JsonTree.Excerpt(node.Text)}");
        // Both ends are allowed. Checking the range while the value is still a double keeps the
        // cast below from overflowing.
        if (d < min || d > max) throw Fail(node, $"{what}: {JsonTree.Excerpt(node.Text)} is out of range; allowed: {min} to {max}");
        return (int)d;
    }

    public float Float(JNode node, string what, float min, float max)
    {
        if (node.Kind != JKind.Number || double.IsNaN(node.Number)) throw Fail(node, $"{what} must be a number, not {node.Describe()}");
        if (node.Number < min || node.Number > max) throw Fail(node, $"{what}: {JsonTree.Excerpt(node.Text)} is out of range; allowed: {F(min)} to {F(max)}");
        return (float)node.Number;
    }

    /// <summary>[x, y, z]; whole numbers only when <paramref name="whole"/>.</summary>
    public Vector3 Vector(JNode node, string what, bool whole, float limit)
    {
        // The kind is tested first, then the count, then the entries; later steps can rely on
        // exactly three numbers. From here on a fault points at the single entry, not at the
        // array.
        if (node.Kind != JKind.Array || node.Items.Count != 3 || node.Items.Any(i => i.Kind != JKind.Number))
            throw Fail(node, $"{what} must be [x, y, z] with three numbers, not {node.Describe()}");
        var v = new float[3];
        for (int i = 0; i < 3; i++)
        {
            var item = node.Items[i];
            double d = item.Number;
            if (double.IsNaN(d)) throw Fail(item, $"{what} has a number out of range: {JsonTree.Excerpt(item.Text)}");
            if (whole && d != Math.Floor(d)) throw Fail(item, $"{what} must be whole numbers; {JsonTree.Excerpt(item.Text)} is not");
            // The limit is inclusive and applies to each axis alone, not to the vector's length:
            // with limit 12, [12, 12, 12] passes.
            if (Math.Abs(d) > limit) throw Fail(item, $"{what}: {JsonTree.Excerpt(item.Text)} is out of range; allowed: {F(-limit)} to {F(limit)}");
            v[i] = (float)d;
        }
        return new Vector3(v[0], v[1], v[2]);
    }

    public Face Face(JNode node, string what)
    {
        if (node.Kind != JKind.String || !Faces.TryParse(node.Text, out var face))
            throw Fail(node, $"{what} {Quote(node)} is not one of {string.Join(" ", Faces.Names)}");
        return face;
    }

    /// <summary>
    /// Strings get quotes and other scalars appear as the file wrote them. Objects and arrays have
    /// an empty Text, so they fall through to Describe.
    /// </summary>
    public static string Quote(JNode node) => node.Kind == JKind.String ? $"\"{JsonTree.Excerpt(node.Text)}\"" : node.Text.Length > 0 ? JsonTree.Excerpt(node.Text) : node.Describe();

    /// <summary>The first few of a list for a message, and how many there are when that is not all.</summary>
    public static string Few(IEnumerable<string> items, int shown = 8)
    {
        // With the default of 8, nine items give the first eight and then "… (9 in all)".
        var list = items.ToList();
        return list.Count <= shown ? string.Join(" ", list) : $"{string.Join(" ", list.Take(shown))} … ({list.Count} in all)";
    }

    /// <summary>
    /// The invariant culture keeps a decimal point in messages whatever the machine's language.
    /// </summary>
    public static string F(float f) => f.ToString(CultureInfo.InvariantCulture);

    public static string Cell(Vector3 v) => $"[{F(v.X)}, {F(v.Y)}, {F(v.Z)}]";
}

/// <summary>The fields of one object, already checked for unknown and repeated names.</summary>
internal sealed class Fields
{
    private readonly FieldReader _reader;
    private readonly Dictionary<string, JProperty> _fields;

    public Fields(FieldReader reader, JNode node, string what, Dictionary<string, JProperty> fields)
    {
        _reader = reader;
        Node = node;
        What = what;
        _fields = fields;
    }

    public JNode Node { get; }
    public string What { get; }

    /// <summary>
    /// Null means that the field is absent. A field written as null still yields a node, of kind
    /// Null, so the typed readers refuse it instead of taking it as left out.
    /// </summary>
    public JNode? Optional(string name) => _fields.TryGetValue(name, out var p) ? p.Value : null;

    /// <summary>
    /// A missing field has no position of its own, so the fault points at the start of the object.
    /// </summary>
    public JNode Required(string name) =>
        Optional(name) ?? throw _reader.Fail(Node, $"{What} is missing field \"{name}\"");

    public bool Has(string name) => _fields.ContainsKey(name);

    /// <summary>The name's own position, for faults about the field rather than its value.</summary>
    public (int Line, int Column) NameAt(string name) => _fields.TryGetValue(name, out var p) ? (p.Line, p.Column) : (Node.Line, Node.Column);
}
