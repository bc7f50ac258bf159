/*
 * Turns overlay drawing requests into immediate Raylib 2D calls, converting the engine's
 * rectangles and colours on the way. Fonts take a longer path: LoadFont checks and loads a file
 * once per path and size, then hands back a small handle, which the font overloads of MeasureText
 * and DrawText use to find the native font. The overloads without a handle leave the font to
 * Raylib.
 */
using System.Numerics;
using MakeoverRun.Engine.Raylib.UI;
using MakeoverRun.Engine.Rendering;
using MakeoverRun.Engine.UI;
using Raylib_cs;
using EngineColor32 = MakeoverRun.Engine.Rendering.Color32;
using RL = Raylib_cs.Raylib;

namespace MakeoverRun.Engine.Raylib;

/// <summary>The window's side of <see cref="IOverlayPainter"/>: Raylib's 2D calls, and the fonts overlays asked for.</summary>
internal sealed class RaylibOverlayPainter : IOverlayPainter, IDisposable
{
    // What the native loader draws when given no list.
    private static readonly int[] AsciiCodePoints = Enumerable.Range(32, 95).ToArray();

    /// <summary>
    /// A handle's Id is an index into this list, so entries must not be removed or reordered while
    /// handles are in use.
    /// </summary>
    private readonly List<Font> _fonts = new();
    /// <summary>
    /// Failures are kept too: a path and size that failed gives the same problem text again,
    /// without touching the file, until Dispose. The same path at sizes 32 and 48 makes two entries
    /// and two atlases.
    /// </summary>
    private readonly Dictionary<(string path, int size), (OverlayFont? font, string? problem)> _loaded = new();

    /// <summary>
    /// Zero until the first BeginFrame; the drawing methods here don't read or clip to it.
    /// </summary>
    public int Width { get; private set; }
    public int Height { get; private set; }

    public void BeginFrame(int width, int height)
    {
        Width = width;
        Height = height;
    }

    public void FillRect(Rect r, EngineColor32 colour) => RL.DrawRectangleRec(Rl(r), Rl(colour));

    public void FillRect(int x, int y, int width, int height, EngineColor32 colour) => RL.DrawRectangle(x, y, width, height, Rl(colour));

    public void StrokeRect(Rect r, float thickness, EngineColor32 colour) => RL.DrawRectangleLinesEx(Rl(r), thickness, Rl(colour));

    public void FillRoundedRect(Rect r, float roundness, int segments, EngineColor32 colour) =>
        RL.DrawRectangleRounded(Rl(r), roundness, segments, Rl(colour));

    public void FillGradientV(int x, int y, int width, int height, EngineColor32 top, EngineColor32 bottom) =>
        RL.DrawRectangleGradientV(x, y, width, height, Rl(top), Rl(bottom));

    public void FillCircle(Vector2 centre, float radius, EngineColor32 colour) => RL.DrawCircleV(centre, radius, Rl(colour));

    public void Line(Vector2 from, Vector2 to, float thickness, EngineColor32 colour) => RL.DrawLineEx(from, to, thickness, Rl(colour));

    public OverlayFont? LoadFont(string path, int atlasSize, out string? problem)
    {
        if (!_loaded.TryGetValue((path, atlasSize), out var entry))
        {
            entry = Load(path, atlasSize);
            _loaded[(path, atlasSize)] = entry;
        }
        problem = entry.problem;
        return entry.font;
    }

    private (OverlayFont?, string?) Load(string path, int atlasSize)
    {
        // Runs before the native loader, so a file with a reported problem never reaches Raylib
        // and takes no place in the list.
        if (FontFileCheck.Problem(path, AsciiCodePoints) is string problem) return (null, problem);
        var font = RL.LoadFontEx(path, atlasSize, null, 0);
        if (font.Texture.Id == 0) return (null, "the font could not be loaded");
        RL.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        _fonts.Add(font);
        // The index of the font just added: the first gets 0, the second 1.
        return (new OverlayFont(_fonts.Count - 1), null);
    }

    public Vector2 MeasureText(OverlayFont font, string text, float size, float spacing) => RL.MeasureTextEx(_fonts[font.Id], text, size, spacing);

    public void DrawText(OverlayFont font, string text, Vector2 topLeft, float size, float spacing, EngineColor32 colour) =>
        RL.DrawTextEx(_fonts[font.Id], text, topLeft, size, spacing, Rl(colour));

    public int MeasureText(string text, int size) => RL.MeasureText(text, size);

    public void DrawText(string text, int x, int y, int size, EngineColor32 colour) => RL.DrawText(text, x, y, size, Rl(colour));

    private static Rectangle Rl(Rect r) => new(r.x, r.y, r.width, r.height);

    private static Raylib_cs.Color Rl(EngineColor32 c) => new(c.r, c.g, c.b, c.a);

    public void Dispose()
    {
        // Handles given out earlier are dead after this, as their indices no longer exist in the
        // emptied list.
        foreach (var f in _fonts) RL.UnloadFont(f);
        _fonts.Clear();
        _loaded.Clear();
    }
}
