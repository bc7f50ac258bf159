using System.Numerics;
using MakeoverRun.Engine.UI;

namespace MakeoverRun.Engine.Rendering;

/// <summary>
/// The 2D drawing a window offers to overlays: shapes and text in drawing pixels, origin top-left, drawn in call order.
/// </summary>
public interface IOverlayPainter
{
    /// <summary>Drawing surface in pixels, the same pixels as touch positions.</summary>
    int Width { get; }
    int Height { get; }

    void FillRect(Rect r, Color32 colour);

    /// <summary>A rectangle on whole pixels.</summary>
    void FillRect(int x, int y, int width, int height, Color32 colour);

    /// <summary>The outline of <paramref name="r"/>, drawn inside it.</summary>
    void StrokeRect(Rect r, float thickness, Color32 colour);

    /// <summary><paramref name="roundness"/> 0..1 of the shorter side; <paramref name="segments"/> per corner.</summary>
    void FillRoundedRect(Rect r, float roundness, int segments, Color32 colour);

    /// <summary>A rectangle on whole pixels shading from <paramref name="top"/> to <paramref name="bottom"/>.</summary>
    void FillGradientV(int x, int y, int width, int height, Color32 top, Color32 bottom);

    void FillCircle(Vector2 centre, float radius, Color32 colour);

    void Line(Vector2 from, Vector2 to, float thickness, Color32 colour);

    /// <summary>
    /// A TrueType font of the printable ASCII letters, loaded once per window. Null, with the reason, when the file
    /// cannot be used.
    /// </summary>
    OverlayFont? LoadFont(string path, int atlasSize, out string? problem);

    Vector2 MeasureText(OverlayFont font, string text, float size, float spacing);

    void DrawText(OverlayFont font, string text, Vector2 topLeft, float size, float spacing, Color32 colour);

    /// <summary>Width in pixels of <paramref name="text"/> in the window's built-in font.</summary>
    int MeasureText(string text, int size);

    /// <summary>Text in the window's built-in font, on whole pixels.</summary>
    void DrawText(string text, int x, int y, int size, Color32 colour);
}
