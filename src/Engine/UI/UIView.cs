using System.Numerics;
using MakeoverRun.Engine.Rendering;

namespace MakeoverRun.Engine.UI;

/// <summary>How points of a canvas reach the screen: unchanged for screen space, through a camera for world space.</summary>
public readonly struct UIView
{
    private readonly Camera? _camera;
    private readonly bool _world;

    private UIView(Camera? camera, bool world) { _camera = camera; _world = world; }

    public static UIView For(Canvas canvas) => ForRoot(canvas.rootCanvas);

    /// <summary><see cref="For"/> for a canvas already known to be the top one.</summary>
    internal static UIView ForRoot(Canvas root) =>
        root.renderMode == RenderMode.WorldSpace ? new UIView(root.eventCamera, true) : new UIView(null, false);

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

    /// <summary>
    /// <see cref="WorldToScreen(Vector3, out Vector2)"/> for each point in turn, stopping at the first that cannot be
    /// seen (false then); the camera is asked for its matrices once.
    /// </summary>
    public bool WorldToScreen(ReadOnlySpan<Vector3> world, Span<Vector2> screen) => WorldToScreen(world, screen, false);

    /// <param name="folded">Project through the camera's folded view-projection (<see cref="Camera.WorldToScreenPointsFolded"/>).</param>
    public bool WorldToScreen(ReadOnlySpan<Vector3> world, Span<Vector2> screen, bool folded)
    {
        if (!_world)
        {
            for (int i = 0; i < world.Length; i++) screen[i] = new Vector2(world[i].X, world[i].Y);
            return true;
        }
        if (_camera is null || !_camera)
        {
            if (screen.Length > 0) screen[0] = default;
            return false;
        }
        Span<Vector3> projected = world.Length <= 8 ? stackalloc Vector3[world.Length] : new Vector3[world.Length];
        if (folded) _camera.WorldToScreenPointsFolded(world, projected);
        else _camera.WorldToScreenPoints(world, projected);
        float near = _camera.nearClipPlane * 0.5f;
        for (int i = 0; i < world.Length; i++)
        {
            var p = projected[i];
            screen[i] = new Vector2(p.X, p.Y);
            if (!(p.Z > near)) return false;
        }
        return true;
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
