/*
 * Recolours screenshots as a viewer lacking one cone type would see them and saves RGBA pixels as
 * PNG. Each colour goes from sRGB bytes to linear light, through a 3×3 matrix, and back to bytes;
 * the picture overload of Simulate does this per distinct colour and returns the buffer layout
 * that PngWriter.Write takes. The writer builds the file from checksummed chunks and needs no
 * imaging library.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Boxwise.Desktop.Tests;

public enum ColourVisionDeficiency
{
    Protanopia,
    Deuteranopia,
    Tritanopia,
}

/// <summary>
/// How colours look with one kind of cone missing: the matrices of Machado, Oliveira and Fernandes
/// (2009) at severity 1.0, applied to linear RGB.
/// </summary>
public static class ColourVision
{
    /// <summary>
    /// Each row yields one output channel from linear R, G and B. The rows sum to 1 within
    /// rounding, here and in the other two matrices, so greys stay grey.
    /// </summary>
    private static readonly double[][] Protanopia =
    {
        new[] { 0.152286, 1.052583, -0.204868 },
        new[] { 0.114503, 0.786281, 0.099216 },
        new[] { -0.003882, -0.048116, 1.051998 },
    };

    private static readonly double[][] Deuteranopia =
    {
        new[] { 0.367322, 0.860646, -0.227968 },
        new[] { 0.280085, 0.672501, 0.047413 },
        new[] { -0.011820, 0.042940, 0.968881 },
    };

    private static readonly double[][] Tritanopia =
    {
        new[] { 1.255528, -0.076749, -0.178779 },
        new[] { -0.078411, 0.930809, 0.147602 },
        new[] { 0.004733, 0.691367, 0.303900 },
    };

    private static double[][] MatrixOf(ColourVisionDeficiency d) => d switch
    {
        ColourVisionDeficiency.Protanopia => Protanopia,
        ColourVisionDeficiency.Deuteranopia => Deuteranopia,
        _ => Tritanopia,
    };

    /// <summary>
    /// Pure red under protanopia: linear (1, 0, 0) picks the first column, 0.152286, 0.114503 and
    /// -0.003882, which encodes to (109, 95, 0).
    /// </summary>
    public static (byte R, byte G, byte B) Simulate(ColourVisionDeficiency d, byte r, byte g, byte b)
    {
        var m = MatrixOf(d);
        double lr = Linear(r), lg = Linear(g), lb = Linear(b);
        byte Row(double[] row) => Encode(row[0] * lr + row[1] * lg + row[2] * lb);
        return (Row(m[0]), Row(m[1]), Row(m[2]));
    }

    /// <summary>The whole picture as RGBA bytes, rows from the top.</summary>
    public static byte[] Simulate(ColourVisionDeficiency d, Png png)
    {
        var rgba = new byte[png.Width * png.Height * 4];
        // Screenshots hold few colours; each is worked out once.
        var seen = new Dictionary<int, (byte, byte, byte)>();
        for (int y = 0; y < png.Height; y++)
            for (int x = 0; x < png.Width; x++)
            {
                var (r, g, b, a) = png[x, y];
                // Alpha stays out of the key because it does not affect the simulated colour; it
                // is copied per pixel below.
                int key = (r << 16) | (g << 8) | b;
                if (!seen.TryGetValue(key, out var s)) seen[key] = s = Simulate(d, r, g, b);
                // Four bytes a pixel, row by row: in a picture 10 wide, x = 3, y = 2 starts at
                // byte 92.
                int k = (y * png.Width + x) * 4;
                (rgba[k], rgba[k + 1], rgba[k + 2]) = s;
                rgba[k + 3] = a;
            }
        return rgba;
    }

    /// <summary>
    /// The sRGB decoding curve, straight near black and a power above; 0 gives 0 and 255 gives 1.
    /// </summary>
    private static double Linear(byte v)
    {
        double c = v / 255.0;
        return c <= 0.04045 ? c / 12.92 : Math.Pow((c + 0.055) / 1.055, 2.4);
    }

    private static byte Encode(double linear)
    {
        // Negative matrix entries and entries above 1 can push a channel out of range; without the
        // clamp the cast to byte would not give a sensible colour.
        double c = Math.Clamp(linear, 0, 1);
        double s = c <= 0.0031308 ? c * 12.92 : 1.055 * Math.Pow(c, 1 / 2.4) - 0.055;
        return (byte)Math.Round(s * 255);
    }
}

/// <summary>Writes 8-bit RGBA pictures as PNG files.</summary>
public static class PngWriter
{
    /// <summary>
    /// Expects at least width * height * 4 bytes, rows from the top; an existing file at the path
    /// is overwritten.
    /// </summary>
    public static void Write(string path, int width, int height, byte[] rgba)
    {
        using var file = File.Create(path);
        file.Write(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A });
        // The last three bytes stay zero: standard compression, standard filtering, no
        // interlacing.
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8;  // bits a channel
        header[9] = 6;  // RGBA
        Chunk(file, "IHDR", header);
        using (var raw = new MemoryStream())
        {
            // The compressor must be disposed before raw is read, as that writes out its last
            // block and checksum.
            using (var z = new ZLibStream(raw, CompressionLevel.Optimal, leaveOpen: true))
                for (int y = 0; y < height; y++)
                {
                    z.WriteByte(0); // no filter
                    z.Write(rgba, y * width * 4, width * 4);
                }
            Chunk(file, "IDAT", raw.ToArray());
        }
        Chunk(file, "IEND", Array.Empty<byte>());
    }

    /// <summary>
    /// The length counts the data alone, while the checksum covers type and data. IEND therefore
    /// has length 0 but still a checksum over its four letters.
    /// </summary>
    private static void Chunk(Stream to, string type, byte[] data)
    {
        var length = new byte[4];
        BinaryPrimitives.WriteInt32BigEndian(length, data.Length);
        to.Write(length);
        var typed = Encoding.ASCII.GetBytes(type).Concat(data).ToArray();
        to.Write(typed);
        var crc = new byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(crc, Crc32(typed));
        to.Write(crc);
    }

    private static uint Crc32(byte[] bytes)
    {
        // The standard reflected CRC-32, low bit first: it starts from all ones and is inverted at
        // the end, as PNG readers expect.
        uint crc = 0xFFFFFFFF;
        foreach (byte b in bytes)
        {
            crc ^= b;
            for (int k = 0; k < 8; k++) crc = (crc & 1) != 0 ? (crc >> 1) ^ 0xEDB88320 : crc >> 1;
        }
        return ~crc;
    }
}
