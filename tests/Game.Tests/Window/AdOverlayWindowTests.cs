/*
 * Draws the demo advert network over the game window and judges each kind of advert by colours
 * read from captured frames. Every test runs inside the fixture's WithHost, where Start ties
 * network, drawer and frame loop together before an advert is asked for. The sample points come
 * from a DemoAdLayout built with the size of the captured frame, so they follow the window size
 * instead of fixed coordinates. The checks use brightness limits and differences, not stored
 * pictures.
 */
using MakeoverRun.Engine.Core;
using MakeoverRun.Engine.Raylib;
using MakeoverRun.Game.Sdk;
using MakeoverRun.Game.Tests.Sdk;
using Xunit;

namespace MakeoverRun.Game.Tests.Window;

[Collection(WindowCollection.Name)]
public class AdOverlayWindowTests
{
    private readonly WindowFixture _fx;

    public AdOverlayWindowTests(WindowFixture fx) { _fx = fx; }

    /// <summary>
    /// Sets up the overlay and the tick hook before it hands the network back, so a test can show
    /// an advert at once. Nothing else in this class calls Tick, so the countdowns here depend on
    /// the host being stepped.
    /// </summary>
    private static DemoAdNetwork Start(GameHost host, RaylibBackend window)
    {
        var network = InstantDemoAds.Ready(withBanner: true);
        window.AddOverlay(new DemoAdOverlayDrawer(() => network));
        // The network runs from the frame loop, as the facade drives it.
        host.AddHook(HostPhase.AfterInput, network.Tick);
        return network;
    }

    /// <summary>
    /// Mean of the three colour channels scaled to 0..1, with alpha left out. White gives 765 / 765
    /// = 1, and (30, 40, 44) gives 114 / 765 = 0.149.
    /// </summary>
    private static float Brightness((byte r, byte g, byte b, byte a) c) => (c.r + c.g + c.b) / (3f * 255f);

    [WindowFact]
    public void TheBannerIsAWhiteStripAtTheBottomCentreAndLeavesTheGameVisible()
    {
        _fx.WithHost((host, window) =>
        {
            var network = Start(host, window);
            network.ShowBanner("b");
            var frame = FrameShot.Capture(host, window, Path.Combine(Path.GetTempPath(), "mr-ad-banner.png"));
            var layout = new DemoAdLayout(frame.Width, frame.Height);

            // The point lies four fifths along the strip and three rows inside its top edge: on a
            // banner 320 wide, 256 pixels from its left side.
            var inBanner = frame.GetPixel((int)(layout.Banner.x + layout.Banner.width * 0.8f), (int)(layout.Banner.y + 3));
            Assert.True(Brightness(inBanner) > 0.9f, $"white banner expected, saw {inBanner}");
            // Ten rows above the banner must match a point near the top of the frame. That works
            // because Start puts no scenery in the scene, so both points show plain background.
            var above = frame.GetPixel(frame.Width / 2, (int)layout.Banner.y - 10);
            Assert.Equal(frame.GetPixel(frame.Width / 2, 5), above);
            // A blank strip on a plain background would give two colours, so more than three means
            // that something is drawn on it.
            Assert.True(frame.DistinctColours(4) > 3, "the banner text is missing");
        });
    }

    [WindowFact]
    public void AFullScreenAdvertCoversTheGameWithACardCountdownAndCloseButton()
    {
        _fx.WithHost((host, window) =>
        {
            var network = Start(host, window);
            network.ShowInterstitial("i");
            host.Step(2);
            var early = FrameShot.Capture(host, window, Path.Combine(Path.GetTempPath(), "mr-ad-interstitial-early.png"));
            var layout = new DemoAdLayout(early.Width, early.Height);
            // Two pixels in from the left and near the bottom, away from the card. The value is
            // kept for the comparison after the close.
            var corner = early.GetPixel(2, early.Height - 3);
            Assert.True(Brightness(corner) < 0.15f, $"the game should be dimmed, saw {corner}");
            var card = early.GetPixel((int)layout.Card.center.X, (int)(layout.Card.y + layout.Card.height * 0.1f));
            Assert.True(card.r > 120 && card.b > 100, $"the advert card should be drawn, saw {card}");
            var closeEarly = early.GetPixel((int)layout.CloseButton.center.X, (int)(layout.CloseButton.y + 2));

            // Has to outlast the time in which the advert cannot be closed, or the button would
            // still look as it did in the early frame.
            host.StepSeconds(2.2);
            var later = FrameShot.Capture(host, window, Path.Combine(Path.GetTempPath(), "mr-ad-interstitial-closable.png"));
            var closeLater = later.GetPixel((int)layout.CloseButton.center.X, (int)(layout.CloseButton.y + 2));
            // Compares with the early frame, so the button's exact colours may change. A rise of
            // 0.3 is about 230 of the 765 channel total.
            Assert.True(Brightness(closeLater) > Brightness(closeEarly) + 0.3f, $"close button should light up: {closeEarly} -> {closeLater}");

            network.Close();
            var after = FrameShot.Capture(host, window);
            Assert.Null(network.Current);
            Assert.True(Brightness(after.GetPixel(2, after.Height - 3)) > Brightness(corner), "the game should show again after the close");
        });
    }

    [WindowFact]
    public void ARewardedAdvertShowsItsRewardCountdown()
    {
        _fx.WithHost((host, window) =>
        {
            var network = Start(host, window);
            network.ShowRewardedAd("r");
            host.Step(2);
            var frame = FrameShot.Capture(host, window, Path.Combine(Path.GetTempPath(), "mr-ad-rewarded.png"));
            var layout = new DemoAdLayout(frame.Width, frame.Height);
            var top = frame.GetPixel((int)layout.Card.center.X, (int)(layout.Card.y + 4));
            Assert.True(top.g > top.r, $"rewarded card is teal at the top, saw {top}");
            Assert.True(frame.DistinctColours(4) > 20, "the advert looks blank");
        });
    }

    [WindowFact]
    public void TheMediationDebuggerListsTheAdUnits()
    {
        _fx.WithHost((host, window) =>
        {
            var network = Start(host, window);
            network.ShowMediationDebugger();
            host.Step(2);
            var frame = FrameShot.Capture(host, window, Path.Combine(Path.GetTempPath(), "mr-ad-debugger.png"));
            Assert.True(frame.DistinctColours(4) > 4, "the debugger view looks blank");
            var layout = new DemoAdLayout(frame.Width, frame.Height);
            // The same button is expected to be bright after two steps here, without the wait that
            // the interstitial needs.
            Assert.True(Brightness(frame.GetPixel((int)layout.CloseButton.center.X, (int)(layout.CloseButton.y + 3))) > 0.7f);
        });
    }
}
