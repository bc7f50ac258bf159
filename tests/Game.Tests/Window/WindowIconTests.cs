/*
 * Checks the window icon's shape by sampling alpha at points scaled from its size, as a plain fact
 * without the window fixture.
 */
using MakeoverRun.Engine.Raylib;
using Xunit;

namespace MakeoverRun.Game.Tests.Window;

public class WindowIconTests
{
    [Fact]
    public void TheIconIsAHeartOnATransparentGround()
    {
        var px = WindowIcon.Pixels();
        // Four bytes per pixel with alpha last, so Alpha(1, 0) reads byte 7.
        byte Alpha(int x, int y) => px[(y * WindowIcon.Size + x) * 4 + 3];
        int s = WindowIcon.Size;
        Assert.Equal(255, Alpha(s / 2, s / 2));           // body
        Assert.Equal(255, Alpha(s / 4, s / 3));           // left lobe
        Assert.Equal(255, Alpha(3 * s / 4, s / 3));       // right lobe
        Assert.Equal(0, Alpha(s / 2, s / 8));             // the dip between the lobes
        Assert.Equal(0, Alpha(2, s - 3));                 // corners
        Assert.Equal(0, Alpha(s - 3, s - 3));
    }
}
