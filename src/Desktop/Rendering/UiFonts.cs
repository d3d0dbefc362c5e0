/*
 * Loads a regular and a bold typeface into glyph atlases and tells how wide each character is at a
 * given size. The constructor gives both fonts the same codepoints, then maps codepoint to glyph
 * position for each, so Advance looks glyphs up without searching. Line breaking and drawing share
 * Advance, which keeps measured and drawn widths equal. Loading creates textures, so raylib's
 * window must be open before construction and still open at Dispose.
 */
using Raylib_cs;

namespace FarmFactory.Desktop.Rendering;

/// <summary>
/// The bundled UI typefaces, rasterised once at a large size and scaled down with bilinear filtering,
/// so text stays crisp from small labels to big headlines.
/// </summary>
public sealed unsafe class UiFonts : IDisposable, IGlyphMetrics
{
    public const int AtlasSize = 64;

    public Font Regular { get; }
    public Font Bold { get; }

    private readonly Dictionary<int, int> _regularIndex;
    private readonly Dictionary<int, int> _boldIndex;

    public UiFonts(string fontDirectory)
    {
        int[] codepoints = Codepoints();
        Regular = Load(Path.Combine(fontDirectory, "DejaVuSans.ttf"), codepoints);
        Bold = Load(Path.Combine(fontDirectory, "DejaVuSans-Bold.ttf"), codepoints);
        _regularIndex = Index(Regular);
        _boldIndex = Index(Bold);
    }

    public static string DefaultDirectory => Path.Combine(AppContext.BaseDirectory, "Assets", "Fonts");

    /// <summary>Basic Latin, Latin-1, Latin Extended-A, Cyrillic, and common punctuation and currency signs.</summary>
    internal static int[] Codepoints()
    {
        var list = new List<int>();
        // Both ends are included, so Range(0x490, 0x491) adds two codepoints.
        void Range(int from, int to) { for (int c = from; c <= to; c++) list.Add(c); }
        Range(0x20, 0x7E);
        Range(0xA0, 0x17F);
        Range(0x400, 0x45F);
        Range(0x490, 0x491);
        Range(0x2010, 0x2027);
        Range(0x2030, 0x203A);
        list.AddRange([0x20AC, 0x20BD, 0x2116, 0x2122, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2713, 0xFFFD]);
        return [.. list];
    }

    private static Font Load(string path, int[] codepoints)
    {
        if (!File.Exists(path))
            throw new FileNotFoundException("UI font missing from the install", path);
        Font font = Raylib.LoadFontEx(path, AtlasSize, codepoints, codepoints.Length);
        // raylib reports a failed load through the returned struct rather than an exception, so
        // the result is checked before use.
        if (font.GlyphCount == 0 || font.Texture.Id == 0)
            throw new InvalidOperationException($"Could not load font '{path}'");
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        return font;
    }

    private static Dictionary<int, int> Index(Font font)
    {
        var map = new Dictionary<int, int>(font.GlyphCount);
        for (int i = 0; i < font.GlyphCount; i++)
            map[font.Glyphs[i].Value] = i;
        return map;
    }

    public Font Get(bool bold) => bold ? Bold : Regular;

    /// <summary>Horizontal advance of one codepoint at <paramref name="size"/> pixels.</summary>
    public float Advance(int codepoint, bool bold, float size)
    {
        Font font = Get(bold);
        var index = bold ? _boldIndex : _regularIndex;
        // A codepoint the font lacks is measured as '?', and counts as zero width only if that is
        // missing too.
        if (!index.TryGetValue(codepoint, out int i) && !index.TryGetValue('?', out i))
            return 0f;
        // Glyph metrics are in atlas pixels: an advance of 40 at base size 64 becomes 20 at size
        // 32. A zero advance falls back to the glyph's atlas width.
        int advance = font.Glyphs[i].AdvanceX;
        float width = advance != 0 ? advance : font.Recs[i].Width;
        return width * size / font.BaseSize;
    }

    public void Dispose()
    {
        Raylib.UnloadFont(Regular);
        Raylib.UnloadFont(Bold);
    }
}
