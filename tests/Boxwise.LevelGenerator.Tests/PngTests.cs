/*
 * Checks the PNG output and the curve plot by looking at the bytes and pixels they produce. Crc32
 * is first held to known values, and the round trip then relies on it to check each chunk while it
 * walks the encoded bytes, inflates the image data and compares the rows with the canvas. The plot
 * test encodes nothing: it finds points on the drawn canvas by their colour.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Boxwise.LevelGenerator.Tests;

public class PngTests
{
    [Theory]
    [InlineData("123456789", 0xCBF43926u)]
    [InlineData("", 0x00000000u)]
    [InlineData("IEND", 0xAE426082u)]
    public void Crc32_matches_the_published_check_values(string text, uint crc) =>
        Assert.Equal(crc, Crc32.Of(Encoding.ASCII.GetBytes(text)));

    /// <summary>Reads the file back chunk by chunk: lengths, CRCs, the header, and every pixel.</summary>
    [Fact]
    public void A_canvas_written_as_png_reads_back_pixel_for_pixel()
    {
        // Width and height differ, so swapped dimensions or a wrong row stride would show up.
        var canvas = new Canvas(37, 21, (250, 248, 244));
        canvas.Line(0, 0, 36, 20, (10, 20, 30), 2);
        canvas.Disc(18, 10, 4, (239, 118, 122));
        canvas.Text(2, 2, "12.5", (0, 0, 0), 1);
        var png = PngWriter.Encode(canvas);

        Assert.Equal(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 }, png[..8]);
        var chunks = new List<(string Type, byte[] Data)>();
        for (int at = 8; at < png.Length;)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(at));
            var typeAndData = png.AsSpan(at + 4, 4 + length);
            uint crc = BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(at + 8 + length));
            Assert.Equal(Crc32.Of(typeAndData), crc);
            chunks.Add((Encoding.ASCII.GetString(typeAndData[..4]), typeAndData[4..].ToArray()));
            // A chunk is 4 bytes of length, 4 of type, the data and 4 of CRC, so an empty one such
            // as IEND still advances by 12.
            at += 12 + length;
        }
        Assert.Equal(new[] { "IHDR", "IDAT", "IEND" }, chunks.Select(c => c.Type));
        var header = chunks[0].Data;
        Assert.Equal(37, BinaryPrimitives.ReadInt32BigEndian(header));
        Assert.Equal(21, BinaryPrimitives.ReadInt32BigEndian(header.AsSpan(4)));
        Assert.Equal(new byte[] { 8, 2, 0, 0, 0 }, header[8..]);

        using var z = new ZLibStream(new MemoryStream(chunks[1].Data), CompressionMode.Decompress);
        using var raw = new MemoryStream();
        z.CopyTo(raw);
        var rows = raw.ToArray();
        Assert.Equal(21 * (1 + 37 * 3), rows.Length);
        for (int y = 0; y < 21; y++)
        {
            // A row is one filter byte, here 0 for none, then 37 * 3 = 111 colour bytes, so row 2
            // starts at 224.
            Assert.Equal(0, rows[y * (1 + 37 * 3)]);
            Assert.Equal(canvas.Pixels.AsSpan(y * 37 * 3, 37 * 3).ToArray(), rows.AsSpan(y * (1 + 37 * 3) + 1, 37 * 3).ToArray());
        }
        Assert.Equal((239, 118, 122), canvas.Get(18, 10));
    }

    [Fact]
    public void The_plot_puts_a_point_for_each_scored_level_higher_for_a_higher_score()
    {
        PuzzleScore Worth(int taps) => new(taps, Enumerable.Range(0, taps).Select(_ => new PuzzleStep(1, 1, 1, 0, false)).ToList(), Array.Empty<SolverTap>(), 1);
        var canvas = CurvePlot.Draw(new List<(int, PuzzleScore?)> { (1, Worth(4)), (2, null), (3, Worth(20)) }, 300, 200);
        var point = ((byte)239, (byte)118, (byte)122);
        // The point colour's topmost row in each third of the plot.
        int Top(int x0, int x1)
        {
            for (int y = 0; y < canvas.Height; y++)
                for (int x = x0; x < x1; x++)
                    if (canvas.Get(x, y) == point) return y;
            return -1;
        }
        // Row 0 is the top, so a smaller result means a higher point. The unscored level 2 leaves
        // its band empty, which Top reports as -1.
        int first = Top(60, 130), middle = Top(130, 200), last = Top(200, 300);
        Assert.True(first > 0 && last > 0, "a scored level has no point");
        Assert.Equal(-1, middle);
        Assert.True(last < first, "the harder level's point is not higher");
    }
}
