namespace MakeoverRun.Engine.Raylib;

/// <summary>How the window opens.</summary>
public sealed class RaylibWindowOptions
{
    public string Title { get; init; } = "Makeover Run";

    /// <summary>Window size in points; null fits the 720×1280 reference to the monitor.</summary>
    public int? Width { get; init; }
    public int? Height { get; init; }

    /// <summary>Open audio as well (off for window tests that need no sound).</summary>
    public bool Audio { get; init; } = true;

    /// <summary>
    /// Smooth edges: by default 4× multisampling on a GPU and the cheaper post pass on a software renderer, where
    /// multisampling alone would take most of the frame.
    /// </summary>
    public AntialiasMode Antialias { get; init; } = AntialiasMode.Auto;

    /// <summary>Pace frames to the monitor, and to at most <see cref="TargetFps"/> (off for benchmarks and tests).</summary>
    public bool VSync { get; init; } = true;

    public int TargetFps { get; init; } = 60;

    /// <summary>Only Raylib's errors reach the console (tests and benchmarks); warnings otherwise.</summary>
    public bool QuietRaylibLog { get; init; }
}
