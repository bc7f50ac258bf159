/*
 * Runs the game in a real window and judges it by the pixels of captured frames as well as by
 * object state. WindowFixture supplies the host and the window; Capture takes a frame, PixelAt
 * finds the pixel under an element and IsPink classifies it. One test follows the load up to the
 * game panel, the other clicks the vibration toggle at two window sizes.
 */
using System.Numerics;
using MakeoverRun.Engine;
using MakeoverRun.Engine.Raylib;
using MakeoverRun.Game.Tests.Window;
using Xunit;

namespace MakeoverRun.Game.Tests.Ui;

[Collection(WindowCollection.Name)]
public class UiWindowTests
{
    private readonly WindowFixture _fx;

    public UiWindowTests(WindowFixture fx) { _fx = fx; }

    private static FrameCapture Capture(GameHost host, RaylibBackend window)
    {
        // The request has to come before the frame, since it is that frame which fills
        // LastCapture.
        window.RequestCapture();
        host.RunFrame();
        return window.LastCapture!;
    }

    // The pixel of a capture (rows from the top) under the centre of an element.
    private static (byte r, byte g, byte b, byte a) PixelAt(FrameCapture frame, Component element, float fx = 0.5f, float fy = 0.5f)
    {
        // Layout is refreshed first so that the rectangle is current. Screen y grows upwards while
        // capture rows count from the top, so y is flipped: in a frame 1280 high, y 200 is row
        // 1079. A small fy therefore means near the element's lower edge.
        UIRuntime.For(GameHost.Current!).Refresh();
        var c = element.GetComponent<RectTransform>()!.GetScreenRect().PointAt(new Vector2(fx, fy));
        return frame.GetPixel((int)c.X, frame.Height - 1 - (int)c.Y);
    }

    /// <summary>
    /// The bounds are exclusive, so green must be 61 to 129 and blue 101 to 169; alpha is ignored.
    /// </summary>
    private static bool IsPink((byte r, byte g, byte b, byte a) p) => p.r > 220 && p.g is > 60 and < 130 && p.b is > 100 and < 170;

    [WindowFact]
    public void GameStartsLoadsToHundredAndShowsTheGamePanel()
    {
        _fx.WithHost((host, window) =>
        {
            SdkSetup.Register(host);
            UiSetup.Register(host);
            host.Scenes.LoadScene(StartSceneBuilder.SceneName);
            var root = GameRoot.Instance!;
            // Thirty frames are enough for the bar to pass the 2% point sampled below, while the
            // load is still under way.
            host.Step(30);
            var loading = Capture(host, window);
            Assert.True(loading.DistinctColours(4) > 20, "the loading frame looks blank");
            Assert.True(root.mLoadingPanel!.gameObject.activeSelf);
            // The left end of the bar is filled pink, the far right end not yet.
            Assert.True(IsPink(PixelAt(loading, root.mLoadingPanel.fgImg!, 0.02f, 0.5f)));

            float maxFill = 0f;
            Assert.True(host.RunUntil(() =>
            {
                maxFill = MathF.Max(maxFill, root.mLoadingPanel.fgImg!.fillAmount);
                return root.mGamePanel!.gameObject.activeSelf;
            }, 3000));
            Assert.Equal(1f, maxFill);
            Assert.Equal(100f, GameSceneManager.LoadingProgress);

            host.Step(2);
            var panel = Capture(host, window);
            Assert.True(panel.DistinctColours(4) > 20, "the game panel frame looks blank");
            // Below the label, on the button's face.
            var play = PixelAt(panel, root.mGamePanel!.mPlayBtn!, 0.5f, 0.15f);
            Assert.True(IsPink(play), $"the pink play button expected, saw {play}");
            Assert.False(root.mLoadingPanel.gameObject.activeSelf);
        });
    }

    [WindowTheory]
    [InlineData(360, 640)]
    [InlineData(600, 700)]
    public void ClickOnTheVibrationToggleThroughTheWindowFlipsIt(int width, int height)
    {
        _fx.WithHost((host, window) =>
        {
            UiSetup.Register(host);
            // The setting is forced on before the scene is built, so the button starts from a
            // known state whatever value was held.
            GameData.Instance!.IsVibration.Value = true;
            var root = StartSceneBuilder.Build(isDebug: true);
            host.Step(3);
            var btn = root.mGamePanel!.mVibrationBtn!;
            var before = PixelAt(Capture(host, window), btn, 0.5f, 0.2f);
            Assert.True(IsPink(before), $"the pink 'on' disc expected, saw {before}");

            var centre = btn.GetComponent<RectTransform>()!.GetScreenRect().center;
            // The element's centre is in touch coordinates and the simulated pointer in window
            // ones. The conversion matters most at 600 × 700, whose shape differs from that of 360
            // × 640.
            var windowPoint = window.Mapping.TouchToWindow(centre);
            // Press and release each get a frame of their own, so that the game sees both as
            // separate changes.
            window.SimulatedPointer = new PointerSample(windowPoint, true);
            host.RunFrame();
            window.SimulatedPointer = new PointerSample(windowPoint, false);
            host.RunFrame();
            window.SimulatedPointer = null;

            Assert.False(GameData.Instance.IsVibration.Value);
            // Entry 0 of the sprites is the off picture, matching the value that has just become
            // false.
            Assert.Same(root.mGamePanel.VibrationSprites[0], btn.GetComponent<Image>()!.sprite);
            host.Step(2);
            var after = PixelAt(Capture(host, window), btn, 0.5f, 0.2f);
            Assert.False(IsPink(after), $"the grey 'off' disc expected, saw {after}");
        }, width, height);
    }
}
