/*
 * Checks the packed colour that FaceShading.Shade returns for a face normal and an ink, across
 * unlit, lit and transparent materials. Unpack and ToInts turn the result into integers that can
 * be compared with plain tuples.
 */
using System.Numerics;
using Boxwise.Desktop.Rendering;
using Boxwise.Platform;

namespace Boxwise.Desktop.Tests;

public class FaceShadingTests
{
    /// <summary>
    /// Red sits in the lowest byte and alpha in the highest, so 0xFF302420 gives (32, 36, 48, 255).
    /// </summary>
    private static (byte R, byte G, byte B, byte A) Unpack(uint c) => ((byte)c, (byte)(c >> 8), (byte)(c >> 16), (byte)(c >> 24));

    private static readonly Color Ink = Color.FromBytes(32, 36, 48);

    [Fact]
    public void An_unlit_glyph_keeps_its_ink_on_every_face_and_a_lit_block_darkens_away_from_the_top()
    {
        var glyph = new FaceShading(new Material("button", new Shader(Shader.Unlit)) { Color = Color.White });
        var block = new FaceShading(new Material("block", new Shader("Shaders/FaceColor")) { Color = Color.FromBytes(200, 100, 50) });
        foreach (var n in new[] { Vector3.UnitY, -Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ })
            Assert.Equal((32, 36, 48, 255), ToInts(Unpack(glyph.Shade(n, Ink))));
        Assert.Equal((200, 100, 50, 255), ToInts(Unpack(block.Shade(Vector3.UnitY, Color.White))));
        // The downward face keeps 0.58 of each channel: 200 becomes 116, 100 becomes 58 and 50
        // becomes 29.
        Assert.Equal((116, 58, 29, 255), ToInts(Unpack(block.Shade(-Vector3.UnitY, Color.White))));
    }

    [Fact]
    public void A_dissolving_piece_shows_its_material_colour_not_its_ink()
    {
        var pink = Color.FromBytes(255, 200, 210, 128);
        var fading = new FaceShading(new Material("buttonFade", new Shader("Shaders/Transparent"), 3000) { Color = pink });
        var (r, g, b, a) = Unpack(fading.Shade(-Vector3.UnitZ, Ink));
        // Lit like any face, but the dark ink no longer darkens it.
        Assert.InRange(r, 215, 225);
        // The alpha is the material's 128, not the opaque ink's 255.
        Assert.Equal(128, a);
        var pressed = new FaceShading(new Material("buttonPressed", new Shader(Shader.Unlit)) { Color = Color.FromBytes(150, 150, 150) });
        // An unlit material multiplies the ink by its own colour: 32 x 150 / 255 is 18.8, which
        // rounds to 19.
        Assert.Equal((19, 21, 28, 255), ToInts(Unpack(pressed.Shade(-Vector3.UnitZ, Ink))));
    }

    private static (int, int, int, int) ToInts((byte R, byte G, byte B, byte A) c) => (c.R, c.G, c.B, c.A);
}
