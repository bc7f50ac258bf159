using MakeoverRun.Engine.Core;
using MakeoverRun.Engine.Raylib;

namespace MakeoverRun.Game.Tests.Window;

/// <summary>Reads back what the window draws: the one capture helper of the window tests.</summary>
public static class FrameShot
{
    /// <summary>Draws one frame and returns its pixels; with <paramref name="keep"/>, also saves it there as a PNG to look at.</summary>
    public static FrameCapture Capture(GameHost host, RaylibBackend window, string? keep = null)
    {
        if (keep is not null) window.RequestScreenshot(keep);
        window.RequestCapture();
        host.RunFrame();
        return window.LastCapture!;
    }
}
