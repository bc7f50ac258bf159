using System.Numerics;

namespace MakeoverRun.Engine.Raylib;

/// <summary>
/// Maps window points to drawing pixels. The mouse arrives in window points, but the drawing surface (and so every
/// canvas rectangle) is in framebuffer pixels, which differ on high-density screens; touches are y-up.
/// </summary>
public readonly struct PointerMapping
{
    public PointerMapping(int screenWidth, int screenHeight, int renderWidth, int renderHeight)
    {
        ScreenWidth = Math.Max(1, screenWidth);
        ScreenHeight = Math.Max(1, screenHeight);
        RenderWidth = Math.Max(1, renderWidth);
        RenderHeight = Math.Max(1, renderHeight);
    }

    public int ScreenWidth { get; }
    public int ScreenHeight { get; }
    public int RenderWidth { get; }
    public int RenderHeight { get; }

    public float ScaleX => (float)RenderWidth / ScreenWidth;
    public float ScaleY => (float)RenderHeight / ScreenHeight;

    /// <summary>A window point (origin top-left) as drawing pixels, origin top-left, clamped to the surface.</summary>
    public Vector2 ToPixels(Vector2 windowPoint)
    {
        float x = Math.Clamp(windowPoint.X * ScaleX, 0f, RenderWidth - 1);
        float y = Math.Clamp(windowPoint.Y * ScaleY, 0f, RenderHeight - 1);
        return new Vector2(x, y);
    }

    /// <summary>A window point as a touch position: drawing pixels with origin bottom-left, y up.</summary>
    public Vector2 ToTouch(Vector2 windowPoint)
    {
        var p = ToPixels(windowPoint);
        return new Vector2(p.X, RenderHeight - 1 - p.Y);
    }

    /// <summary>The inverse of <see cref="ToTouch"/>: where a touch position lies in window points (for tests and tools).</summary>
    public Vector2 TouchToWindow(Vector2 touch) => new(touch.X / ScaleX, (RenderHeight - 1 - touch.Y) / ScaleY);
}
