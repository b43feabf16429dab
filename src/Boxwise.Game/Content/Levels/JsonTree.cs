using System.Text;
using System.Text.Json;

namespace Boxwise.Game.Content.Levels;

internal enum JKind { Object, Array, String, Number, Bool, Null }

/// <summary>A JSON value with the line and column where it starts (both from 1).</summary>
internal sealed class JNode
{
    internal JNode(JKind kind, int line, int column)
    {
        Kind = kind;
        Line = line;
        Column = column;
    }

    public JKind Kind { get; }
    public int Line { get; }
    public int Column { get; }
    public string Text { get; internal set; } = "";
    public double Number { get; internal set; }
    public bool Bool { get; internal set; }
    // Only containers get lists of their own: a file is mostly numbers, and each list is an allocation.
    public List<JProperty> Properties { get; private init; } = NoProperties;
    public List<JNode> Items { get; private init; } = NoItems;

    private static readonly List<JProperty> NoProperties = new(0);
    private static readonly List<JNode> NoItems = new(0);

    internal static JNode Container(JKind kind, int line, int column) => kind == JKind.Object
        ? new JNode(kind, line, column) { Properties = new() }
        : new JNode(kind, line, column) { Items = new() };

    /// <summary>What the value is, for messages: "a number", "an array", ...</summary>
    public string Describe() => Kind switch
    {
        JKind.Object => "an object",
        JKind.Array => "an array",
        JKind.String => $"the text \"{JsonTree.Excerpt(Text)}\"",
        JKind.Number => $"the number {JsonTree.Excerpt(Text)}",
        JKind.Bool => Bool ? "true" : "false",
        _ => "null",
    };
}

internal sealed record JProperty(string Name, int Line, int Column, JNode Value);

/// <summary>
/// Reads JSON with comments and trailing commas into <see cref="JNode"/>s that remember where they start.
/// The standard document type keeps no positions, so this walks the reader's tokens itself.
/// </summary>
internal static class JsonTree
{
    /// <summary>The most characters of the file a message quotes.</summary>
    public const int ExcerptLength = 40;

    /// <summary>A text from the file as a message quotes it: whole when short, else its start and "…".</summary>
    public static string Excerpt(string text) => text.Length <= ExcerptLength ? text : string.Concat(text.AsSpan(0, ExcerptLength), "…");

    /// <summary>Parses the bytes of a file; a fault comes back as a message with its line and column.</summary>
    /// <param name="maxBytes">Longer files are refused where they pass it, before anything is read.</param>
    public static JNode Parse(byte[] bytes, string path, int maxBytes)
    {
        int start = bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF ? 3 : 0;
        var data = bytes.AsSpan(start);
        if (data.Length > maxBytes)
        {
            var (l, c) = new LineMap(data[..(maxBytes + 1)]).At(maxBytes);
            throw new LevelLoadException(new LevelError(path, l, c, $"the file goes on past {maxBytes / 1024} KB here; a level file is at most {maxBytes / 1024} KB"));
        }
        var lines = new LineMap(data);
        if (!System.Text.Unicode.Utf8.IsValid(data))
        {
            int bad = FirstInvalidByte(data);
            var (l, c) = lines.At(bad);
            throw new LevelLoadException(new LevelError(path, l, c, $"the file is not UTF-8 text: byte 0x{data[bad]:X2} here does not begin a UTF-8 character"));
        }
        var reader = new Utf8JsonReader(data, new JsonReaderOptions
        {
            CommentHandling = JsonCommentHandling.Skip,
            AllowTrailingCommas = true,
            MaxDepth = 32,
        });
        try
        {
            if (!reader.Read())
                throw new LevelLoadException(new LevelError(path, 1, 1, "the file is empty; a level is a JSON object"));
            var root = ReadValue(ref reader, lines);
            // A second value after the first is refused by the reader itself.
            while (reader.Read()) { }
            return root;
        }
        catch (JsonTextException e)
        {
            throw new LevelLoadException(new LevelError(path, e.Line, e.Column, "bad JSON: a text holds a broken \\u escape (half of a surrogate pair)"));
        }
        catch (JsonException e)
        {
            int line = (int)(e.LineNumber ?? 0);
            long bytePos = e.BytePositionInLine ?? 0;
            var (l, c) = lines.FromLineAndByte(line, bytePos);
            throw new LevelLoadException(new LevelError(path, l, c, "bad JSON: " + CleanReaderMessage(e.Message)));
        }
    }

    private static JNode ReadValue(ref Utf8JsonReader reader, LineMap lines)
    {
        var (line, col) = lines.At(reader.TokenStartIndex);
        switch (reader.TokenType)
        {
            case JsonTokenType.StartObject:
            {
                var node = JNode.Container(JKind.Object, line, col);
                while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
                {
                    var (pl, pc) = lines.At(reader.TokenStartIndex);
                    string name = Text(ref reader, pl, pc);
                    reader.Read();
                    node.Properties.Add(new JProperty(name, pl, pc, ReadValue(ref reader, lines)));
                }
                return node;
            }
            case JsonTokenType.StartArray:
            {
                var node = JNode.Container(JKind.Array, line, col);
                while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
                    node.Items.Add(ReadValue(ref reader, lines));
                return node;
            }
            case JsonTokenType.String:
                return new JNode(JKind.String, line, col) { Text = Text(ref reader, line, col) };
            case JsonTokenType.Number:
            {
                var raw = reader.HasValueSequence ? Encoding.UTF8.GetString(System.Buffers.BuffersExtensions.ToArray(reader.ValueSequence)) : Encoding.UTF8.GetString(reader.ValueSpan);
                double value = reader.TryGetDouble(out var d) && double.IsFinite(d) ? d : double.NaN;
                return new JNode(JKind.Number, line, col) { Text = raw, Number = value };
            }
            case JsonTokenType.True:
            case JsonTokenType.False:
                return new JNode(JKind.Bool, line, col) { Bool = reader.TokenType == JsonTokenType.True, Text = reader.TokenType == JsonTokenType.True ? "true" : "false" };
            default:
                return new JNode(JKind.Null, line, col) { Text = "null" };
        }
    }

    private static int FirstInvalidByte(ReadOnlySpan<byte> data)
    {
        int i = 0;
        while (i < data.Length)
        {
            if (Rune.DecodeFromUtf8(data[i..], out _, out int used) != System.Buffers.OperationStatus.Done) return i;
            i += used;
        }
        return data.Length;
    }

    // The reader checks escapes only when the text is taken: a lone surrogate half fails there.
    private static string Text(ref Utf8JsonReader reader, int line, int col)
    {
        try
        {
            return reader.GetString() ?? "";
        }
        catch (InvalidOperationException)
        {
            throw new JsonTextException(line, col);
        }
    }

    private sealed class JsonTextException(int line, int column) : Exception
    {
        public int Line { get; } = line;
        public int Column { get; } = column;
    }

    // The reader appends its own position; ours goes in front of the message instead.
    private static string CleanReaderMessage(string message)
    {
        int i = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
        var text = (i >= 0 ? message[..i] : message).Trim();
        return text.TrimEnd('.');
    }

    /// <summary>Byte offsets to lines and character columns.</summary>
    /// <remarks>Tokens are asked for in file order, so the count resumes from the last offset asked
    /// for instead of from the start of its line: a whole file on one line stays linear.</remarks>
    private sealed class LineMap
    {
        private readonly List<int> _starts = new() { 0 };
        private readonly byte[] _data;
        private int _lastLine;
        private int _lastOffset;
        private int _lastChars;

        public LineMap(ReadOnlySpan<byte> data)
        {
            _data = data.ToArray();
            for (int i = 0; i < data.Length; i++)
                if (data[i] == (byte)'\n') _starts.Add(i + 1);
        }

        public (int Line, int Column) At(long offset)
        {
            int at = (int)Math.Clamp(offset, 0, _data.Length);
            int index = _starts.BinarySearch(at);
            if (index < 0) index = ~index - 1;
            if (index != _lastLine || at < _lastOffset)
            {
                _lastLine = index;
                _lastOffset = _starts[index];
                _lastChars = 0;
            }
            _lastChars += Chars(_lastOffset, at);
            _lastOffset = at;
            return (index + 1, _lastChars + 1);
        }

        public (int Line, int Column) FromLineAndByte(int line, long bytePos)
        {
            if (line < 0 || line >= _starts.Count) return (Math.Max(1, line + 1), (int)bytePos + 1);
            int start = _starts[line];
            int end = (int)Math.Min(_data.Length, start + Math.Max(0, bytePos));
            return (line + 1, Chars(start, end) + 1);
        }

        // Characters, not bytes: continuation bytes of a multi-byte character do not count.
        private int Chars(int from, int to)
        {
            int n = 0;
            for (int i = from; i < to && i < _data.Length; i++)
                if ((_data[i] & 0xC0) != 0x80) n++;
            return n;
        }
    }
}
