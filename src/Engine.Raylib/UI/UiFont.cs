using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace MakeoverRun.Engine.Raylib;

/// <summary>
/// One typeface loaded once at a large size with mipmaps, so text stays sharp drawn small or large. Glyph advances
/// are kept in a managed table so laying text out costs no native calls. Characters the face lacks (Chinese, say)
/// are drawn as '?' and reported once each.
/// </summary>
internal sealed unsafe class UiFont : IDisposable
{
    public const int BaseSize = 96;
    private readonly Dictionary<int, int> _index = new();
    private readonly HashSet<int> _reported = new();
    private readonly float[] _advance;
    private readonly int _fallback;

    private UiFont(Font font)
    {
        Font = font;
        _advance = new float[font.GlyphCount];
        for (int i = 0; i < font.GlyphCount; i++)
        {
            var g = font.Glyphs[i];
            _index[g.Value] = i;
            _advance[i] = g.AdvanceX != 0 ? g.AdvanceX : font.Recs[i].Width;
        }
        _fallback = _index.TryGetValue('?', out var q) ? q : 0;
    }

    public Font Font { get; }

    /// <summary>Code points loaded: printable ASCII, Latin-1, and the punctuation and symbols the game writes.</summary>
    public static int[] CodePoints()
    {
        var list = new List<int>(256);
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 256; c++) list.Add(c);
        list.AddRange(new[] { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x00D7, 0x2605, 0x2665, 0x2713, 0x2190, 0x2192 });
        return list.ToArray();
    }

    /// <summary>Loads <paramref name="path"/>; null (with a log line) when the file is missing or unreadable.</summary>
    public static UiFont? Load(string path)
    {
        if (!File.Exists(path))
        {
            Debug.LogError($"Font file {path} not found; text falls back to the built-in font.");
            return null;
        }
        var cps = CodePoints();
        var font = RL.LoadFontEx(path, BaseSize, cps, cps.Length);
        if (font.GlyphCount == 0 || font.Texture.Id == 0)
        {
            Debug.LogError($"Font file {path} could not be read; text falls back to the built-in font.");
            return null;
        }
        RL.GenTextureMipmaps(&font.Texture);
        RL.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        return new UiFont(font);
    }

    /// <summary>The built-in font, for when the shipped ones cannot be read.</summary>
    public static UiFont Default() => new(RL.GetFontDefault());

    public int GlyphIndex(int codePoint)
    {
        if (_index.TryGetValue(codePoint, out var i)) return i;
        if (_reported.Add(codePoint)) Debug.LogWarning($"Text: no glyph for U+{codePoint:X4}; drawn as '?'.");
        return _fallback;
    }

    public int CodePointAt(int glyphIndex) => Font.Glyphs[glyphIndex].Value;

    /// <summary>Advance of a glyph at <paramref name="size"/> pixels.</summary>
    public float Advance(int glyphIndex, float size) => _advance[glyphIndex] * size / Font.BaseSize;

    public void Dispose()
    {
        if (Font.Texture.Id != RL.GetFontDefault().Texture.Id) RL.UnloadFont(Font);
    }
}
