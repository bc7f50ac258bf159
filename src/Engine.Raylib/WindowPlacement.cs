using MakeoverRun.Engine.Core;
using MakeoverRun.Engine.Storage;
namespace MakeoverRun.Engine.Raylib;

/// <summary>
/// The window's place, size and full-screen state, kept with the stored progress under keys of its own so that the
/// next run opens where the player left it. The place and size are those of the window, not of the full screen,
/// so leaving full screen goes back to them.
/// </summary>
public sealed record WindowPlacement(int X, int Y, int Width, int Height, bool FullScreen)
{
    public const string XKey = "WindowX";
    public const string YKey = "WindowY";
    public const string WidthKey = "WindowWidth";
    public const string HeightKey = "WindowHeight";
    public const string FullScreenKey = "WindowFullScreen";

    /// <summary>Largest side believed; anything beyond is a damaged value.</summary>
    public const int MaxSide = 16384;

    /// <summary>A remembered place counts as on screen when this much of its top (where the title bar is) shows on one monitor.</summary>
    public const int MinVisibleWidth = 100;
    public const int MinVisibleHeight = 40;

    private static readonly string[] Keys = { XKey, YKey, WidthKey, HeightKey, FullScreenKey };

    /// <summary>
    /// The remembered placement, or null when there is none, when it is damaged, or when it would open the window off
    /// every monitor (a monitor unplugged since); the last two say why in one log line. Nothing stored is changed.
    /// </summary>
    public static WindowPlacement? Load(SettingsStore settings, IReadOnlyList<MonitorArea> monitors, Log log)
    {
        int present = 0;
        foreach (var k in Keys) if (settings.HasKey(k)) present++;
        if (present == 0) return null;
        if (!TryInt(settings, XKey, out int x) || !TryInt(settings, YKey, out int y) || !TryInt(settings, WidthKey, out int w)
            || !TryInt(settings, HeightKey, out int h) || !TryInt(settings, FullScreenKey, out int fs))
        {
            log.Write(LogLevel.Warning, "The remembered window place is incomplete or not numbers; the window opens at its usual place.");
            return null;
        }
        if (w < WindowSizing.MinimumWidth || h < WindowSizing.MinimumHeight || w > MaxSide || h > MaxSide || fs is not (0 or 1)
            || Math.Abs((long)x) > 4L * MaxSide || Math.Abs((long)y) > 4L * MaxSide)
        {
            log.Write(LogLevel.Warning, $"The remembered window place {w}x{h} at {x},{y} (full screen {fs}) is out of range; the window opens at its usual place.");
            return null;
        }
        var placement = new WindowPlacement(x, y, w, h, fs == 1);
        if (!placement.IsOnAMonitor(monitors))
        {
            log.Write(LogLevel.Warning, $"The remembered window place {w}x{h} at {x},{y} is off every monitor; the window opens at its usual place.");
            return null;
        }
        return placement;
    }

    /// <summary>True when enough of the window's top strip shows on one monitor to grab and move it.</summary>
    public bool IsOnAMonitor(IReadOnlyList<MonitorArea> monitors)
    {
        int needW = Math.Min(MinVisibleWidth, Width), needH = Math.Min(MinVisibleHeight, Height);
        foreach (var m in monitors)
        {
            if (m.Width <= 0 || m.Height <= 0) continue;
            var (ow, oh) = m.Overlap(X, Y, Width, needH);
            if (ow >= needW && oh >= needH) return true;
        }
        return false;
    }

    /// <summary>Writes the placement under its keys (all in one frame, so they land together).</summary>
    public void Save(SettingsStore settings)
    {
        SetIfChanged(settings, XKey, X);
        SetIfChanged(settings, YKey, Y);
        SetIfChanged(settings, WidthKey, Width);
        SetIfChanged(settings, HeightKey, Height);
        SetIfChanged(settings, FullScreenKey, FullScreen ? 1 : 0);
    }

    private static void SetIfChanged(SettingsStore settings, string key, int value)
    {
        if (settings.Values.TryGetValue(key, out var v) && v.Kind == SettingKind.Int && v.Int == value) return;
        settings.SetInt(key, value);
    }

    private static bool TryInt(SettingsStore settings, string key, out int value)
    {
        value = 0;
        if (!settings.Values.TryGetValue(key, out var v) || v.Kind != SettingKind.Int || v.Int < int.MinValue || v.Int > int.MaxValue) return false;
        value = (int)v.Int;
        return true;
    }
}
