using MakeoverRun.Engine.Core;
using MakeoverRun.Engine.Raylib;

namespace MakeoverRun.Bench;

/// <summary>The window every window bench draws in: the game's portrait size, no sound, no vsync, raylib's own log quiet.</summary>
public static class BenchWindow
{
    public static RaylibWindowOptions Options(AntialiasMode antialias = AntialiasMode.Auto, int width = 720, int height = 1280) =>
        new() { Width = width, Height = height, Audio = false, VSync = false, QuietRaylibLog = true, Antialias = antialias };

    /// <summary>Opens the bench window; with a host given, the host draws into it.</summary>
    public static RaylibBackend Open(GameHost? host = null, AntialiasMode antialias = AntialiasMode.Auto, int width = 720, int height = 1280)
    {
        var window = RaylibBackend.Open(Options(antialias, width, height));
        if (host is not null) host.Backend = window;
        return window;
    }
}
