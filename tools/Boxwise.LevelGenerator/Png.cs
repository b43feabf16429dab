/*
 * Draws simple shapes into an in-memory RGB picture and turns it into the bytes of a PNG. The
 * drawing methods of Canvas all end in Set, which clips, so shapes may hang over an edge.
 * PngWriter.Encode then reads Pixels straight through, row by row, and so depends on the layout
 * that Set writes. It wraps each piece in a chunk whose checksum comes from Crc32. Nothing here
 * touches the disk; the caller saves the array.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Boxwise.LevelGenerator;

/// <summary>An RGB picture to draw on: points, lines, boxes and small digits.</summary>
public sealed class Canvas
{
    public Canvas(int width, int height, (byte R, byte G, byte B) background)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width));
        Width = width;
        Height = height;
        Pixels = new byte[width * height * 3];
        // Width, Height and Pixels must be set before this call, because Set clips against the
        // first two and writes into the third.
        Fill(0, 0, width, height, background);
    }

    public int Width { get; }
    public int Height { get; }
    /// <summary>Rows top to bottom, three bytes a pixel.</summary>
    public byte[] Pixels { get; }

    public void Set(int x, int y, (byte R, byte G, byte B) c)
    {
        // The x test matters even inside the array: x = Width would land on the first pixel of the
        // next row.
        if (x < 0 || y < 0 || x >= Width || y >= Height) return;
        // On a canvas 10 wide, pixel (2, 1) starts at byte (1 * 10 + 2) * 3 = 36.
        int i = (y * Width + x) * 3;
        Pixels[i] = c.R;
        Pixels[i + 1] = c.G;
        Pixels[i + 2] = c.B;
    }

    /// <summary>
    /// The point must lie on the canvas. There is no clipping as in Set, since there would be no
    /// colour to return.
    /// </summary>
    public (byte R, byte G, byte B) Get(int x, int y)
    {
        int i = (y * Width + x) * 3;
        return (Pixels[i], Pixels[i + 1], Pixels[i + 2]);
    }

    /// <summary>
    /// The far edges are left out: x = 2 with w = 3 paints columns 2, 3 and 4. A zero or negative
    /// size paints nothing.
    /// </summary>
    public void Fill(int x, int y, int w, int h, (byte, byte, byte) c)
    {
        for (int j = y; j < y + h; j++)
            for (int i = x; i < x + w; i++)
                Set(i, j, c);
    }

    /// <summary>
    /// Spans 2r + 1 pixels, so r = 0 is a single pixel. With r = 2, offset (1, 1) is in (2 &lt;= 4)
    /// and (2, 1) is out (5 &gt; 4).
    /// </summary>
    public void Disc(int cx, int cy, int r, (byte, byte, byte) c)
    {
        for (int j = -r; j <= r; j++)
            for (int i = -r; i <= r; i++)
                if (i * i + j * j <= r * r) Set(cx + i, cy + j, c);
    }

    public void Ring(int cx, int cy, int r, (byte, byte, byte) c)
    {
        for (int j = -r; j <= r; j++)
            for (int i = -r; i <= r; i++)
            {
                int d = i * i + j * j;
                // Keeps a band two pixels wide by comparing squares, with no root: r = 5 keeps d
                // from 10 to 25.
                if (d <= r * r && d > (r - 2) * (r - 2)) Set(cx + i, cy + j, c);
            }
    }

    /// <summary>A line <paramref name="thickness"/> pixels wide (Bresenham, a square brush).</summary>
    public void Line(int x0, int y0, int x1, int y1, (byte, byte, byte) c, int thickness = 1)
    {
        // dy is held negative, so one error term can weigh both axes.
        int dx = Math.Abs(x1 - x0), dy = -Math.Abs(y1 - y0);
        int sx = x0 < x1 ? 1 : -1, sy = y0 < y1 ? 1 : -1;
        int err = dx + dy;
        // Integer division puts the odd pixel of an even brush to the right and below: thickness 2
        // covers 0 to 1, thickness 3 covers -1 to 1.
        int lo = -(thickness - 1) / 2, hi = thickness / 2;
        while (true)
        {
            for (int j = lo; j <= hi; j++)
                for (int i = lo; i <= hi; i++)
                    Set(x0 + i, y0 + j, c);
            // Tested after stamping, so the end point is drawn and a line of no length still
            // leaves one stamp.
            if (x0 == x1 && y0 == y1) break;
            // Taken once so that both tests see the same value; when both pass, the step is
            // diagonal. From (0, 0) to (2, 1) the stamps fall on (0, 0), (1, 1) and (2, 1).
            int e2 = 2 * err;
            if (e2 >= dy) { err += dy; x0 += sx; }
            if (e2 <= dx) { err += dx; y0 += sy; }
        }
    }

    // 3×5 glyphs, a row a string, for tick labels.
    private static readonly Dictionary<char, string[]> Glyphs = new()
    {
        ['0'] = new[] { "###", "#.#", "#.#", "#.#", "###" },
        ['1'] = new[] { ".#.", "##.", ".#.", ".#.", "###" },
        ['2'] = new[] { "###", "..#", "###", "#..", "###" },
        ['3'] = new[] { "###", "..#", "###", "..#", "###" },
        ['4'] = new[] { "#.#", "#.#", "###", "..#", "..#" },
        ['5'] = new[] { "###", "#..", "###", "..#", "###" },
        ['6'] = new[] { "###", "#..", "###", "#.#", "###" },
        ['7'] = new[] { "###", "..#", "..#", "..#", "..#" },
        ['8'] = new[] { "###", "#.#", "###", "#.#", "###" },
        ['9'] = new[] { "###", "#.#", "###", "..#", "###" },
        ['.'] = new[] { "...", "...", "...", "...", ".#." },
        ['-'] = new[] { "...", "...", "###", "...", "..." },
    };

    /// <summary>
    /// Three columns and a gap for each character, less the last gap: "10" at scale 2 is 16 - 2 =
    /// 14 pixels.
    /// </summary>
    public static int TextWidth(string text, int scale) => text.Length * 4 * scale - scale;

    /// <summary>Digits, '.' and '-' only; anything else leaves a gap.</summary>
    public void Text(int x, int y, string text, (byte, byte, byte) c, int scale = 2)
    {
        foreach (char ch in text)
        {
            if (Glyphs.TryGetValue(ch, out var rows))
                for (int r = 0; r < 5; r++)
                    for (int k = 0; k < 3; k++)
                        if (rows[r][k] == '#') Fill(x + k * scale, y + r * scale, scale, scale, c);
            // Must stay the same step as in TextWidth, or measured labels will not line up.
            x += 4 * scale;
        }
    }
}

/// <summary>Writes a canvas as a PNG file: 8-bit RGB, one IDAT chunk, no filtering.</summary>
public static class PngWriter
{
    private static readonly byte[] Signature = { 137, 80, 78, 71, 13, 10, 26, 10 };

    public static byte[] Encode(Canvas canvas)
    {
        using var output = new MemoryStream();
        output.Write(Signature);

        // Bytes 10 to 12 stay zero: the standard compression and filter methods, and no
        // interlacing.
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(0), canvas.Width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), canvas.Height);
        header[8] = 8; // bits per sample
        header[9] = 2; // RGB
        Chunk(output, "IHDR", header);

        using (var packed = new MemoryStream())
        {
            // This stream must be disposed before packed is read, since closing it writes the last
            // compressed data and the zlib checksum.
            using (var z = new ZLibStream(packed, CompressionLevel.Optimal, leaveOpen: true))
            {
                int stride = canvas.Width * 3;
                for (int y = 0; y < canvas.Height; y++)
                {
                    // PNG wants this byte ahead of each row, so the unpacked data is Height *
                    // (stride + 1) bytes long.
                    z.WriteByte(0); // filter: none
                    z.Write(canvas.Pixels, y * stride, stride);
                }
            }
            Chunk(output, "IDAT", packed.ToArray());
        }
        Chunk(output, "IEND", Array.Empty<byte>());
        return output.ToArray();
    }

    /// <summary>
    /// The length counts only the data, while the checksum covers the type and the data but not the
    /// length.
    /// </summary>
    private static void Chunk(Stream output, string type, byte[] data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        output.Write(word);
        var typeBytes = Encoding.ASCII.GetBytes(type);
        output.Write(typeBytes);
        output.Write(data);
        // The two parts are chained through the running value, so the final XOR comes once, at the
        // end.
        uint crc = Crc32.Update(Crc32.Update(Crc32.Start, typeBytes), data) ^ 0xFFFFFFFFu;
        BinaryPrimitives.WriteUInt32BigEndian(word, crc);
        output.Write(word);
    }
}

/// <summary>The CRC-32 that PNG chunks carry (reflected, polynomial 0xEDB88320).</summary>
public static class Crc32
{
    public const uint Start = 0xFFFFFFFFu;

    private static readonly uint[] Table = BuildTable();

    private static uint[] BuildTable()
    {
        var t = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            // Works lowest bit first. Entry 128 shifts down to 1 in seven rounds, and the eighth
            // makes it 0xEDB88320.
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            t[n] = c;
        }
        return t;
    }

    /// <summary>Feeds bytes into a running value; the finished CRC is the value XOR 0xFFFFFFFF.</summary>
    public static uint Update(uint crc, ReadOnlySpan<byte> data)
    {
        foreach (byte b in data) crc = Table[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }

    /// <summary>
    /// The result is already finished, so it cannot be passed back to Update as a running value.
    /// </summary>
    public static uint Of(ReadOnlySpan<byte> data) => Update(Start, data) ^ 0xFFFFFFFFu;
}
