using Raylib_cs;

namespace Throng.Desktop.Ui;

/// <summary>
/// The UI's typeface: the bundled TTF under the content folder's Fonts/, rasterised once at a few
/// pixel sizes so small counters and big titles are each drawn from an atlas near their size (a
/// glyph scaled far from its atlas size blurs or breaks up). Falls back to Raylib's built-in font
/// when the file is missing or unreadable. Anything drawing text in the window takes its font here.
/// </summary>
public sealed class UiFonts : IDisposable
{
    /// <summary>The typeface's file inside the content folder.</summary>
    public const string FontPath = "Fonts/Lato-Black.ttf";

    // Atlas sizes in pixels; a glyph is drawn from the smallest atlas at least its size.
    private static readonly int[] Sizes = [20, 36, 64, 112];

    private readonly Font[] _fonts;
    private readonly bool _loaded;

    private UiFonts(Font[] fonts, bool loaded)
    {
        _fonts = fonts;
        _loaded = loaded;
    }

    /// <summary>True when the bundled face was read; false when the built-in font stands in.</summary>
    public bool IsBundled => _loaded;

    /// <summary>The font to measure with: the largest atlas, whose advances are the most exact.</summary>
    public Font Reference => _fonts[^1];

    /// <summary>Space between glyphs as a share of the font size.</summary>
    public float Spacing => _loaded ? 0.02f : 0.1f;

    /// <summary>
    /// Loads the face from <paramref name="contentRoot"/>; needs the window (its GL context) to be open.
    /// <paramref name="warn"/> hears why the built-in font was used instead.
    /// </summary>
    public static UiFonts Load(string contentRoot, Action<string>? warn = null)
    {
        var path = Path.Combine(contentRoot, FontPath);
        if (File.Exists(path))
        {
            var codepoints = Codepoints();
            var fonts = new Font[Sizes.Length];
            bool ok = true;
            for (int i = 0; i < Sizes.Length && ok; i++)
            {
                fonts[i] = Raylib.LoadFontEx(path, Sizes[i], codepoints, codepoints.Length);
                ok = Raylib.IsFontValid(fonts[i]) && fonts[i].GlyphCount > 0;
                if (ok) Raylib.SetTextureFilter(fonts[i].Texture, TextureFilter.Bilinear);
            }
            if (ok) return new UiFonts(fonts, true);
            for (int i = 0; i < fonts.Length; i++)
                if (fonts[i].GlyphCount > 0) Raylib.UnloadFont(fonts[i]);
            warn?.Invoke($"content/{FontPath} could not be read as a font; the built-in font is used.");
        }
        else warn?.Invoke($"no font at content/{FontPath}; the built-in font is used.");
        return new UiFonts([Raylib.GetFontDefault()], false);
    }

    /// <summary>The atlas to draw glyphs of <paramref name="pixelSize"/> pixels from.</summary>
    public Font For(float pixelSize)
    {
        if (!_loaded) return _fonts[0];
        for (int i = 0; i < Sizes.Length; i++)
            if (Sizes[i] >= pixelSize * 0.9f) return _fonts[i];
        return _fonts[^1];
    }

    private static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        foreach (char c in "×•…–—°é") list.Add(c);
        return list.ToArray();
    }

    public void Dispose()
    {
        if (!_loaded) return;
        foreach (var f in _fonts) Raylib.UnloadFont(f);
    }
}
