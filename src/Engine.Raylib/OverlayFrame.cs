using System.Numerics;
using MakeoverRun.Engine.Core;
using MakeoverRun.Engine.Rendering;

namespace MakeoverRun.Engine.Raylib;

/// <summary>What an overlay drawer needs to know about the frame being drawn.</summary>
public readonly struct OverlayFrame
{
    public OverlayFrame(int width, int height, float pixelsPerPoint, Camera? camera, Matrix4x4 worldToClip)
    {
        Width = width;
        Height = height;
        PixelsPerPoint = pixelsPerPoint;
        Camera = camera;
        WorldToClip = worldToClip;
    }

    /// <summary>Drawing surface in pixels; the same pixels as <see cref="GameHost.ScreenWidth"/> and touch positions.</summary>
    public int Width { get; }
    public int Height { get; }

    /// <summary>Drawing pixels per window point (above 1 on high-density screens).</summary>
    public float PixelsPerPoint { get; }

    /// <summary>The camera the 3D pass drew with, or null when there was none.</summary>
    public Camera? Camera { get; }

    /// <summary>World to clip space of that camera (row vectors, x and y in -1..1 with y up); identity without a camera.</summary>
    public Matrix4x4 WorldToClip { get; }

    /// <summary>A world point in drawing pixels (origin top-left); z is the distance along the view, negative behind.</summary>
    public Vector3 WorldToPixels(Vector3 world)
    {
        var clip = Vector4.Transform(new Vector4(world, 1f), WorldToClip);
        if (MathF.Abs(clip.W) < 1e-6f) return new Vector3(0f, 0f, -1f);
        float x = (clip.X / clip.W * 0.5f + 0.5f) * Width;
        float y = (0.5f - clip.Y / clip.W * 0.5f) * Height;
        return new Vector3(x, y, clip.W);
    }
}
