using System.Text;
using Boxwise.Platform;

namespace Boxwise.Desktop.Rendering;

/// <summary>
/// Zero-terminated UTF-8 copies of the UI texts, made again only when a text's value changes, so
/// that drawing a still screen allocates nothing.
/// </summary>
internal sealed class TextCache
{
    private sealed class Entry
    {
        public string Value = "";
        public byte[] Bytes = new byte[1];
        public int SeenFrame;
    }

    private readonly Dictionary<Text, Entry> _entries = new();
    private int _frame;

    public void NextFrame()
    {
        _frame++;
        // Now and then forget texts that are gone.
        if (_frame % 600 != 0 || _entries.Count == 0) return;
        foreach (var (text, entry) in _entries)
            if (entry.SeenFrame < _frame - 600) _entries.Remove(text);
    }

    public byte[] Utf8(Text text)
    {
        if (!_entries.TryGetValue(text, out var e))
        {
            e = new Entry();
            _entries[text] = e;
            Encode(e, text.Value ?? "");
        }
        else if (!ReferenceEquals(e.Value, text.Value) && e.Value != text.Value)
        {
            Encode(e, text.Value ?? "");
        }
        e.SeenFrame = _frame;
        return e.Bytes;
    }

    private static void Encode(Entry e, string value)
    {
        e.Value = value;
        int n = Encoding.UTF8.GetByteCount(value);
        if (e.Bytes.Length < n + 1) e.Bytes = new byte[n + 1];
        Encoding.UTF8.GetBytes(value, 0, value.Length, e.Bytes, 0);
        e.Bytes[n] = 0;
    }
}
