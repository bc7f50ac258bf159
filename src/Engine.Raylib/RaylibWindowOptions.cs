using MakeoverRun.Engine.Core;
using MakeoverRun.Engine.Storage;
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

    /// <summary>Only Raylib's errors reach the log (tests and benchmarks); all its lines otherwise (information stays in memory).</summary>
    public bool QuietRaylibLog { get; init; }

    /// <summary>The game's log, where Raylib's own lines go; the calling thread's host when null.</summary>
    public Log? Log { get; init; }

    /// <summary>
    /// Stored settings holding the window's remembered place (<see cref="WindowPlacement"/>); null opens at the usual
    /// place and remembers nothing. Ignored for the size when <see cref="Width"/> and <see cref="Height"/> are given.
    /// </summary>
    public SettingsStore? PlacementStore { get; init; }

    /// <summary>Write the place back as it changes and at close (off for one-off runs such as screenshots).</summary>
    public bool SavePlacement { get; init; } = true;
}
