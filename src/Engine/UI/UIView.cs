using System.Numerics;
using MakeoverRun.Engine.Rendering;

namespace MakeoverRun.Engine.UI;

/// <summary>How points of a canvas reach the screen: unchanged for screen space, through a camera for world space.</summary>
public readonly struct UIView
{
    private readonly Camera? _camera;
    private readonly bool _world;

    private UIView(Camera? camera, bool world) { _camera = camera; _world = world; }

    public static UIView For(Canvas canvas)
    {
        var root = canvas.rootCanvas;
        return root.renderMode == RenderMode.WorldSpace ? new UIView(root.eventCamera, true) : new UIView(null, false);
    }

    /// <summary>The camera of a world-space canvas; null for screen space.</summary>
    public Camera? camera => _camera;

    /// <summary>Screen pixels (origin bottom-left) of a world point; false when it cannot be seen (behind the camera, or no camera).</summary>
    public bool WorldToScreen(Vector3 world, out Vector2 screen)
    {
        if (!_world) { screen = new Vector2(world.X, world.Y); return true; }
        if (_camera is null || !_camera) { screen = default; return false; }
        var p = _camera.WorldToScreenPoint(world);
        screen = new Vector2(p.X, p.Y);
        return p.Z > _camera.nearClipPlane * 0.5f;
    }

    /// <summary>True when <paramref name="p"/> lies inside the convex quad (either winding).</summary>
    public static bool QuadContains(ReadOnlySpan<Vector2> q, Vector2 p)
    {
        bool anyPos = false, anyNeg = false;
        for (int i = 0; i < 4; i++)
        {
            var a = q[i];
            var b = q[(i + 1) & 3];
            float cross = (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);
            if (cross > 0) anyPos = true; else if (cross < 0) anyNeg = true;
            if (anyPos && anyNeg) return false;
        }
        // A quad collapsed to nothing contains nothing.
        return anyPos || anyNeg;
    }
}
