using Raylib_cs;

namespace Boxwise.Desktop.Rendering;

/// <summary>
/// The UI font: DejaVu Sans from the system when it is there (a clean sans that Debian and most
/// desktops ship), raylib's built-in font otherwise. Rendered large with mipmaps so that it stays
/// smooth from small labels to full-screen titles.
/// </summary>
internal sealed unsafe class FontLibrary : IDisposable
{
    private const int BaseSize = 64;

    private static readonly string[] Candidates =
    {
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Bold.ttf",
        "/System/Library/Fonts/Supplemental/Arial Bold.ttf",
        @"C:\Windows\Fonts\arialbd.ttf",
    };

    private readonly bool _owned;

    public FontLibrary()
    {
        foreach (var path in Candidates)
        {
            if (!File.Exists(path)) continue;
            // Latin-1 and the few typographic marks a menu may use.
            var codepoints = new List<int>();
            for (int c = 32; c < 127; c++) codepoints.Add(c);
            for (int c = 160; c < 256; c++) codepoints.Add(c);
            codepoints.AddRange(new[] { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x2190, 0x2192 });
            var cp = codepoints.ToArray();
            var font = Raylib.LoadFontEx(path, BaseSize, cp, cp.Length);
            if (font.Texture.Id == 0 || font.GlyphCount == 0) continue;
            Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
            _font = font;
            Source = path;
            _owned = true;
            return;
        }
        _font = Raylib.GetFontDefault();
        Source = "built-in";
    }

    private Font _font;
    private bool _mipmapped;

    public Font Font => _font;

    /// <summary>
    /// Mipmaps keep small labels smooth; a software rasterizer takes a tenth of a second over them,
    /// so they are made once the first frame is up.
    /// </summary>
    public void MakeMipmaps()
    {
        if (!_owned || _mipmapped) return;
        _mipmapped = true;
        fixed (Texture2D* texture = &_font.Texture) Raylib.GenTextureMipmaps(texture);
        Raylib.SetTextureFilter(_font.Texture, TextureFilter.Trilinear);
    }
    public string Source { get; }

    /// <summary>Letter spacing that reads well for the font at a size.</summary>
    public float Spacing(float size) => _owned ? size * 0.01f : size / 10f;

    public void Dispose()
    {
        if (_owned) Raylib.UnloadFont(Font);
    }
}
