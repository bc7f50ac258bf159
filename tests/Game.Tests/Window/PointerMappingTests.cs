using System.Numerics;
using MakeoverRun.Engine.Raylib;
using Xunit;

namespace MakeoverRun.Game.Tests.Window;

public class PointerMappingTests
{
    [Theory]
    // window points, drawing pixels, point → expected touch (y up, from the bottom pixel row)
    [InlineData(720, 1280, 720, 1280, 0f, 0f, 0f, 1279f)]
    [InlineData(720, 1280, 720, 1280, 100f, 1279f, 100f, 0f)]
    [InlineData(360, 640, 720, 1280, 90f, 160f, 180f, 959f)]   // 2× density: a point is two pixels
    [InlineData(540, 960, 810, 1440, 540f, 960f, 809f, 0f)]    // 1.5×, far corner clamps to the last pixel
    [InlineData(360, 640, 360, 640, -20f, 700f, 0f, 0f)]       // outside the window clamps to the edge
    public void WindowPointsBecomeTouchPixels(int sw, int sh, int rw, int rh, float px, float py, float tx, float ty)
    {
        var m = new PointerMapping(sw, sh, rw, rh);
        var t = m.ToTouch(new Vector2(px, py));
        Assert.Equal(tx, t.X, 3);
        Assert.Equal(ty, t.Y, 3);
    }

    [Theory]
    [InlineData(360, 640, 720, 1280)]
    [InlineData(720, 1280, 720, 1280)]
    public void TouchToWindowUndoesTheMapping(int sw, int sh, int rw, int rh)
    {
        var m = new PointerMapping(sw, sh, rw, rh);
        var p = new Vector2(123f, 456f);
        var back = m.TouchToWindow(m.ToTouch(p));
        Assert.Equal(p.X, back.X, 3);
        Assert.Equal(p.Y, back.Y, 3);
    }

    [Theory]
    [InlineData(1920, 1080, 547, 972)]
    [InlineData(3840, 2160, 720, 1280)]   // never above the reference
    [InlineData(1280, 1024, 518, 922)]    // the default virtual screen
    [InlineData(0, 0, 720, 1280)]         // monitor unknown
    [InlineData(200, 300, 180, 320)]      // tiny screens keep a usable minimum
    public void WindowFitsTheMonitorInPortrait(int mw, int mh, int w, int h)
    {
        Assert.Equal((w, h), WindowSizing.Fit(mw, mh));
    }

    [Theory]
    [InlineData(1920, 527, 1f, 92.54f)]    // a 24" monitor
    [InlineData(2560, 301, 1f, 216.03f)]     // a dense laptop panel
    [InlineData(1920, 0, 1f, 96f)]         // no physical size: fallback
    [InlineData(1280, 0, 2f, 192f)]        // fallback scaled to the pixels drawn
    [InlineData(1280, 5, 1f, 96f)]         // made-up sizes are not believed
    public void DensityComesFromTheMonitorWithAFallback(int px, int mm, float scale, float dpi)
    {
        Assert.InRange(WindowSizing.Dpi(px, mm, scale, 96f), dpi - 0.05f, dpi + 0.05f);
    }

    [Theory]
    [InlineData(null, null, false)]
    [InlineData("", "  ", false)]
    [InlineData(":99", null, true)]
    [InlineData(null, "wayland-0", true)]
    public void DisplayIsFoundFromTheEnvironment(string? display, string? wayland, bool expected)
    {
        Assert.Equal(expected, DisplayCheck.HasDisplay(n => n == "DISPLAY" ? display : n == "WAYLAND_DISPLAY" ? wayland : null));
    }
}
