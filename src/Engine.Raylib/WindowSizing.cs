namespace MakeoverRun.Engine.Raylib;

/// <summary>Portrait window size: the 720×1280 reference scaled down to fit the monitor, or the size asked for.</summary>
public static class WindowSizing
{
    public const int ReferenceWidth = 720;
    public const int ReferenceHeight = 1280;

    /// <summary>Share of the monitor the window may take, leaving room for panels and title bar.</summary>
    public const float MonitorShare = 0.9f;

    public const int MinimumWidth = 180;
    public const int MinimumHeight = 320;

    /// <summary>The reference size scaled to fit the monitor (never above the reference); the reference when the monitor is unknown.</summary>
    public static (int width, int height) Fit(int monitorWidth, int monitorHeight)
    {
        if (monitorWidth <= 0 || monitorHeight <= 0) return (ReferenceWidth, ReferenceHeight);
        float scale = MathF.Min(1f, MathF.Min(monitorWidth * MonitorShare / ReferenceWidth, monitorHeight * MonitorShare / ReferenceHeight));
        int w = Math.Max(MinimumWidth, (int)MathF.Round(ReferenceWidth * scale));
        int h = Math.Max(MinimumHeight, (int)MathF.Round(ReferenceHeight * scale));
        return (w, h);
    }

    /// <summary>Dots per inch from the monitor's pixel width and physical width; the fallback when it reports no size.</summary>
    public static float Dpi(int monitorPixelWidth, int monitorWidthMillimetres, float pixelsPerPoint, float fallback)
    {
        if (monitorPixelWidth <= 0 || monitorWidthMillimetres <= 0) return fallback * pixelsPerPoint;
        float dpi = monitorPixelWidth / (monitorWidthMillimetres / 25.4f);
        // Virtual screens report made-up sizes; anything outside real screens is not believed.
        if (dpi < 50f || dpi > 1000f) return fallback * pixelsPerPoint;
        return dpi * pixelsPerPoint;
    }
}
