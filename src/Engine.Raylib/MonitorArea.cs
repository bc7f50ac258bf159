namespace MakeoverRun.Engine.Raylib;

/// <summary>Where a monitor sits on the desktop, in window points.</summary>
public readonly record struct MonitorArea(int X, int Y, int Width, int Height)
{
    /// <summary>How much of the rectangle lies on this monitor, in points on each side.</summary>
    public (int width, int height) Overlap(int x, int y, int width, int height) =>
        (Math.Max(0, Math.Min(X + Width, x + width) - Math.Max(X, x)), Math.Max(0, Math.Min(Y + Height, y + height) - Math.Max(Y, y)));
}
