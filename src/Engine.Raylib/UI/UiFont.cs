using MakeoverRun.Engine.Core;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace MakeoverRun.Engine.Raylib.UI;

/// <summary>
/// One typeface at one atlas size (the drawer keeps a small and a large one of each, and picks the nearer, so text
/// stays sharp small or large without mipmaps, which are slow to build on software GL). Glyph advances
/// are kept in a managed table so laying text out costs no native calls. Characters the face lacks (Chinese, say)
/// are drawn as '?' and reported once each (the faces of one drawer share the record).
/// </summary>
internal sealed unsafe class UiFont : IDisposable
{
    private readonly Dictionary<int, int> _index = new();
    private readonly HashSet<int> _reported;
    private readonly float[] _advance;
    private readonly int _fallback;

    /// <summary>Empty atlas pixels kept around every glyph of a loaded face, so an outline drawn by sampling the
    /// atlas around a glyph never reads its neighbours'.</summary>
    public const int AtlasRoom = 12;

    // The padding drawn around a glyph's quad, as the stock loader leaves it: fills look as they always did.
    private const int DrawnPadding = 4;

    private UiFont(Font font, HashSet<int> reported, int room)
    {
        Font = font;
        Room = room;
        _reported = reported;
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

    /// <summary>Empty atlas pixels around each glyph's rectangle (none in the built-in font, packed tight).</summary>
    public int Room { get; }

    /// <summary>
    /// Code points loaded: printable ASCII and the punctuation and symbols the game writes. Kept short on purpose:
    /// rasterising glyphs is most of the start-up cost of the interface.
    /// </summary>
    public static int[] CodePoints()
    {
        var list = new List<int>(128);
        for (int c = 32; c < 127; c++) list.Add(c);
        list.AddRange(new[] { 0x00A0, 0x00D7, 0x00E9, 0x2013, 0x2014, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026 });
        return list.ToArray();
    }

    /// <summary>Loads <paramref name="path"/>; null (with a log line) when the file is missing or unreadable.</summary>
    public static UiFont? Load(string path, int atlasSize, HashSet<int> reported)
    {
        if (!File.Exists(path))
        {
            Debug.LogError($"Font file {path} not found; text falls back to the built-in font.");
            return null;
        }
        var cps = CodePoints();
        // The native loader trusts the file's offsets: a damaged font would bring the window down.
        if (FontFileCheck.Problem(path, cps) is string problem)
        {
            Debug.LogError($"Font file {path} is damaged ({problem}); text falls back to the built-in font.");
            return null;
        }
        byte[] bytes;
        try { bytes = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"Font file {path} could not be read ({e.Message}); text falls back to the built-in font.");
            return null;
        }
        var font = Build(bytes, atlasSize, cps);
        if (font.GlyphCount == 0 || font.Texture.Id == 0)
        {
            if (font.GlyphCount > 0) RL.UnloadFont(font);
            Debug.LogError($"Font file {path} could not be read; text falls back to the built-in font.");
            return null;
        }
        RL.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        // An outline of a glyph by the atlas's edge reads past it: clamped, it reads the edge's empty room.
        RL.SetTextureWrap(font.Texture, TextureWrap.Clamp);
        return new UiFont(font, reported, AtlasRoom);
    }

    // As the stock loader does, but with more room between the glyphs in the atlas; the quad drawn around a glyph
    // keeps the stock padding, so fills read the same texels as before.
    private static Font Build(byte[] bytes, int atlasSize, int[] cps)
    {
        var font = new Font { BaseSize = atlasSize, GlyphPadding = DrawnPadding };
        fixed (byte* data = bytes)
        fixed (int* points = cps)
        {
            var glyphs = RL.LoadFontData(data, bytes.Length, atlasSize, points, cps.Length, FontType.Default);
            if (glyphs == null) return font;
            Rectangle* recs = null;
            var atlas = RL.GenImageFontAtlas(glyphs, &recs, cps.Length, atlasSize, AtlasRoom, 0);
            font.Glyphs = glyphs;
            font.Recs = recs;
            font.GlyphCount = cps.Length;
            font.Texture = RL.LoadTextureFromImage(atlas);
            RL.UnloadImage(atlas);
        }
        return font;
    }

    /// <summary>The built-in font, for when the shipped ones cannot be read.</summary>
    public static UiFont Default(HashSet<int> reported) => new(RL.GetFontDefault(), reported, 0);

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
