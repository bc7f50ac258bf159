/*
 * Checks that the screen-edge glow follows the pulses of a haptic device. The tests build the
 * start scene in debug form, find the overlay in it and read its alpha and edge images after
 * running frames. Where a test sets overlay.device it pulses a device of its own; the last test
 * leaves it unset and pulses HapticSys.Desktop instead.
 */
using MakeoverRun.Engine.UI;
using MakeoverRun.Game.Core;
using MakeoverRun.Game.Ui;
using Xunit;

namespace MakeoverRun.Game.Tests.Ui;

public class HapticPulseOverlayTests : UiHostTest
{
    [Fact]
    public void StartSceneHasTheOverlayAboveEveryPanelAndItStaysOutOfTheWay()
    {
        var root = StartSceneBuilder.Build(isDebug: true);
        Host.RunFrame();
        var overlay = root.GetComponentInChildren<HapticPulseOverlay>();
        Assert.NotNull(overlay);
        var canvas = overlay!.gameObject.GetComponent<Canvas>()!;
        Assert.True(canvas.sortingOrder > root.GetComponentInChildren<GamePanel>()!.gameObject.GetComponentInParent<Canvas>()!.sortingOrder);
        // The edges lie above the panels, so they must let touches through. With no pulse they are
        // disabled as well as at zero alpha.
        Assert.All(overlay.edges, e => Assert.False(e.raycastTarget));
        Assert.Equal(0f, overlay.alpha);
        Assert.All(overlay.edges, e => Assert.False(e.enabled));
    }

    [Theory]
    [InlineData(HapticKind.LightImpact)]
    [InlineData(HapticKind.HeavyImpact)]
    public void AnImpulseRaisesTheGlowThenItFadesToNothing(HapticKind kind)
    {
        var root = StartSceneBuilder.Build(isDebug: true);
        var overlay = root.GetComponentInChildren<HapticPulseOverlay>()!;
        var device = new DesktopHapticDevice();
        overlay.device = device;
        Host.RunFrame();

        device.Impulse(kind);
        Host.RunFrame();
        // Only the 0.1 floor is absolute. The fade is checked against this first reading, so light
        // and heavy impacts can share the test whatever their strength.
        float first = overlay.alpha;
        Assert.True(first > 0.1f, $"alpha after the pulse was {first}");
        Assert.All(overlay.edges, e => Assert.True(e.enabled));

        Host.RunFrame();
        Assert.True(overlay.alpha < first, "the glow should fade frame by frame");

        Host.StepSeconds(0.5f);
        Assert.Equal(0f, overlay.alpha);
        Assert.All(overlay.edges, e => Assert.False(e.enabled));
    }

    [Fact]
    public void DrainPatternBlinksUntilCancelled()
    {
        var root = StartSceneBuilder.Build(isDebug: true);
        var overlay = root.GetComponentInChildren<HapticPulseOverlay>()!;
        var device = new DesktopHapticDevice();
        overlay.device = device;
        device.PlayPattern(HapticSys.DrainPattern, 0);

        bool seenOn = false, seenOff = false;
        for (int i = 0; i < 60; i++)
        {
            // Sixty frames of 0.005 s sample 0.3 s of the pattern, and both a lit and a dark frame
            // must turn up within that time.
            Host.RunFrame(0.005f);
            if (overlay.alpha > 0f) seenOn = true; else seenOff = true;
        }
        Assert.True(seenOn && seenOff, "a repeating pattern should blink on and off");

        device.Cancel();
        Host.RunFrame();
        Assert.Equal(0f, overlay.alpha);
    }

    [Fact]
    public void WithoutAGivenDeviceItFollowsTheDesktopDevice()
    {
        var root = StartSceneBuilder.Build(isDebug: true);
        var overlay = root.GetComponentInChildren<HapticPulseOverlay>()!;
        HapticSys.Desktop.Impulse(HapticKind.MediumImpact);
        Host.RunFrame();
        Assert.True(overlay.alpha > 0f);
        // HapticSys.Desktop is static, so cancelling also leaves it quiet for whatever uses it
        // next.
        HapticSys.Desktop.Cancel();
        Host.RunFrame();
        Assert.Equal(0f, overlay.alpha);
    }
}
