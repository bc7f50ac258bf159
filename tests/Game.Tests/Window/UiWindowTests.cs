/*
 * Runs the game's UI in the window host and checks what reaches the screen, by reading captured
 * frames and the state behind them. Each test works inside `_fx.WithHost`: it registers the UI
 * setup, builds a scene or a bare canvas, steps a few frames so that the changes are drawn, then
 * captures. `PixelAt` turns a spot on an element into a pixel of the capture, and `IsPink` or
 * `Near` judges its colour with some tolerance. A change made after a capture shows only in a
 * later one, so the step between them must stay.
 */
using System.Numerics;
using MakeoverRun.Engine.Core;
using MakeoverRun.Engine.Raylib;
using MakeoverRun.Engine.Rendering;
using MakeoverRun.Engine.UI;
using MakeoverRun.Game.Core;
using MakeoverRun.Game.Sdk;
using MakeoverRun.Game.Ui;
using Xunit;

namespace MakeoverRun.Game.Tests.Window;

/// <summary>
/// xUnit does not run classes of one collection in parallel, so the window tests take turns instead
/// of drawing over each other.
/// </summary>
[Collection(WindowCollection.Name)]
public class UiWindowTests
{
    private readonly WindowFixture _fx;

    public UiWindowTests(WindowFixture fx) { _fx = fx; }

    // The pixel of a capture (rows from the top) under the centre of an element.
    private static (byte r, byte g, byte b, byte a) PixelAt(FrameCapture frame, Component element, float fx = 0.5f, float fy = 0.5f)
    {
        // The rectangle comes from the layout as it is now, not as it was when the frame was
        // captured, so the element must not move between the two. It also needs a current host,
        // hence a call from inside `WithHost`.
        UIRuntime.For(GameHost.Current!).Refresh();
        var c = element.GetComponent<RectTransform>()!.GetScreenRect().PointAt(new Vector2(fx, fy));
        // Screen points count up from the bottom and capture rows down from the top. In a frame
        // 640 high, a y of 0.5 reads row 639 and 639.5 reads row 0; exactly 640 would give row -1,
        // so keep `fy` below 1 for an element touching the top edge.
        return frame.GetPixel((int)c.X, frame.Height - 1 - (int)c.Y);
    }

    /// <summary>
    /// The upper limits on green and blue matter as much as the red one: white passes on red but
    /// fails on green. Alpha is ignored.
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
            // Thirty frames must land in the middle of loading: late enough for the bar to be
            // filled at 2% of its width, early enough for the loading panel to be still active.
            host.Step(30);
            var loading = FrameShot.Capture(host, window);
            Assert.True(loading.DistinctColours(4) > 20, "the loading frame looks blank");
            Assert.True(root.mLoadingPanel!.gameObject.activeSelf);
            // The left end of the bar is filled pink, the far right end not yet.
            Assert.True(IsPink(PixelAt(loading, root.mLoadingPanel.fgImg!, 0.02f, 0.5f)));

            // The fill is read before the panel is checked, so the poll that ends the wait counts
            // too. The exact comparison with 1 afterwards fails both a bar that stops short and
            // one that overshoots.
            float maxFill = 0f;
            Assert.True(host.RunUntil(() =>
            {
                maxFill = MathF.Max(maxFill, root.mLoadingPanel.fgImg!.fillAmount);
                return root.mGamePanel!.gameObject.activeSelf;
            }, 3000));
            Assert.Equal(1f, maxFill);
            Assert.Equal(100f, GameSceneManager.LoadingProgress);

            host.Step(2);
            var panel = FrameShot.Capture(host, window);
            Assert.True(panel.DistinctColours(4) > 20, "the game panel frame looks blank");
            // Below the label, on the button's face.
            var play = PixelAt(panel, root.mGamePanel!.mPlayBtn!, 0.5f, 0.15f);
            Assert.True(IsPink(play), $"the pink play button expected, saw {play}");
            Assert.False(root.mLoadingPanel.gameObject.activeSelf);
        });
    }

    /// <summary>
    /// 360 by 640 is 9:16, while 600 by 700 is much wider for its height, so the mapping from touch
    /// to window coordinates is tried on two shapes.
    /// </summary>
    [WindowTheory]
    [InlineData(360, 640)]
    [InlineData(600, 700)]
    public void ClickOnTheVibrationToggleThroughTheWindowFlipsIt(int width, int height)
    {
        _fx.WithHost((host, window) =>
        {
            UiSetup.Register(host);
            // Set before the panel is built, so the first capture shows the "on" disc whatever the
            // value was.
            GameData.Instance!.IsVibration.Value = true;
            var root = StartSceneBuilder.Build(isDebug: true);
            host.Step(3);
            var btn = root.mGamePanel!.mVibrationBtn!;
            var before = PixelAt(FrameShot.Capture(host, window), btn, 0.5f, 0.2f);
            Assert.True(IsPink(before), $"the pink 'on' disc expected, saw {before}");

            var centre = btn.GetComponent<RectTransform>()!.GetScreenRect().center;
            // The button's centre is in touch coordinates but the simulated pointer takes window
            // ones, so the click passes through the same mapping in reverse.
            var windowPoint = window.Mapping.TouchToWindow(centre);
            // A sample says whether the pointer is down, not that it was clicked. The press and
            // the release therefore need a frame each, at the same point.
            window.SimulatedPointer = new PointerSample(windowPoint, true);
            host.RunFrame();
            window.SimulatedPointer = new PointerSample(windowPoint, false);
            host.RunFrame();
            window.SimulatedPointer = null;

            Assert.False(GameData.Instance.IsVibration.Value);
            Assert.Same(root.mGamePanel.VibrationSprites[0], btn.GetComponent<Image>()!.sprite);
            host.Step(2);
            var after = PixelAt(FrameShot.Capture(host, window), btn, 0.5f, 0.2f);
            Assert.False(IsPink(after), $"the grey 'off' disc expected, saw {after}");
        }, width, height);
    }

    private static Image Square(Transform parent, Vector2 pos, Color c)
    {
        // Fill method and origin keep their defaults, which the first bar relies on: half filled,
        // it is red at a quarter of its width and black at three quarters.
        var img = UiKit.Shape("Sq", parent, UiKit.Center, pos, new Vector2(200, 200), c);
        img.type = ImageType.Filled;
        return img;
    }

    /// <summary>
    /// Each channel may be off by less than 30 of 255. The test red is about (230, 26, 26), so
    /// against black its green and blue would pass; the red channel alone tells the two apart.
    /// </summary>
    private static bool Near((byte r, byte g, byte b, byte a) p, Color c) =>
        Math.Abs(p.r - c.r * 255) < 30 && Math.Abs(p.g - c.g * 255) < 30 && Math.Abs(p.b - c.b * 255) < 30;

    [WindowFact]
    public void FillsCutImagesWhereTheyShould()
    {
        _fx.WithHost((host, window) =>
        {
            UiSetup.Register(host);
            var canvas = UiKit.ScreenCanvas("Canvas", null, 0);
            UiKit.Backdrop("Bg", canvas.transform, Color.black, Color.black);
            var red = new Color(0.9f, 0.1f, 0.1f);
            var bar = Square(canvas.transform, new Vector2(-130, 200), red);
            bar.fillAmount = 0.5f;
            // Filled from the right, a quarter covers widths 0.75 to 1, so 0.9 is red and 0.6
            // black. From the left, 0.9 would be black.
            var fromRight = Square(canvas.transform, new Vector2(130, 200), red);
            fromRight.fillAmount = 0.25f;
            fromRight.fillOrigin = 1;
            var sweep = Square(canvas.transform, new Vector2(-130, -200), red);
            sweep.fillMethod = FillMethod.Radial360;
            sweep.fillAmount = 0.25f;
            var up = Square(canvas.transform, new Vector2(130, -200), red);
            up.fillMethod = FillMethod.Vertical;
            up.fillAmount = 0.3f;
            host.Step(2);
            var f = FrameShot.Capture(host, window);

            Assert.True(Near(PixelAt(f, bar, 0.25f, 0.5f), red));
            Assert.True(Near(PixelAt(f, bar, 0.75f, 0.5f), Color.black));
            Assert.True(Near(PixelAt(f, fromRight, 0.9f, 0.5f), red));
            Assert.True(Near(PixelAt(f, fromRight, 0.6f, 0.5f), Color.black));
            // A quarter sweep clockwise from the top covers the top-right quarter only.
            Assert.True(Near(PixelAt(f, sweep, 0.75f, 0.75f), red));
            Assert.True(Near(PixelAt(f, sweep, 0.25f, 0.75f), Color.black));
            Assert.True(Near(PixelAt(f, sweep, 0.75f, 0.25f), Color.black));
            Assert.True(Near(PixelAt(f, up, 0.5f, 0.1f), red));
            Assert.True(Near(PixelAt(f, up, 0.5f, 0.6f), Color.black));
        });
    }

    /// <summary>
    /// The test compares these names as text. A name it does not handle would get the touch area's
    /// setup but be expected to leave `ElementsUnseen` at 0.
    /// </summary>
    public static TheoryData<string> SeeThroughCovers => new() { "touch area", "faded out", "shadow only" };

    // A cover over the whole screen that should not change a pixel, or (a shadow only) should darken the bottom one.
    [WindowTheory]
    [MemberData(nameof(SeeThroughCovers))]
    public void AWhollySeeThroughImageIsSkippedAndPlainAndRoundedShapesShareOneTexture(string cover)
    {
        _fx.WithHost((host, window) =>
        {
            UiSetup.Register(host);
            var canvas = UiKit.ScreenCanvas("Canvas", null, 0);
            UiKit.Backdrop("Bg", canvas.transform, Color.black, Color.black);
            var red = new Color(0.9f, 0.1f, 0.1f);
            var plain = UiKit.Shape("Plain", canvas.transform, UiKit.Center, new Vector2(0, 200), new Vector2(200, 120), red);
            var rounded = UiKit.Shape("Rounded", canvas.transform, UiKit.Center, new Vector2(0, -200), new Vector2(200, 120), red, 40f);
            host.Step(2);
            var drawer = window.HostCanvases!;
            var without = FrameShot.Capture(host, window);
            // The backdrop, the plain and the rounded shape: one texture for all three.
            Assert.Equal(1, drawer.TextureSwitches);

            // An alpha of 0.001 is about a quarter of one step in 255, too faint to change a
            // pixel.
            var over = UiKit.Shape("Cover", canvas.transform, UiKit.Center, Vector2.Zero, Vector2.Zero, Color.white.WithAlpha(0.001f));
            over.rectTransform.Stretch();
            // Half white would show plainly, so here only the group's alpha of 0 hides the cover.
            if (cover == "faded out") over.color = Color.white.WithAlpha(0.5f);
            if (cover == "shadow only")
            {
                // Laid on the rounded shape, its shadow dropped a little lower.
                over.rectTransform.anchorMin = over.rectTransform.anchorMax = UiKit.Center;
                over.rectTransform.anchoredPosition = new Vector2(0, -200);
                over.rectTransform.sizeDelta = new Vector2(200, 120);
                over.shadowColor = Color.black.WithAlpha(0.5f);
                over.shadowOffset = new Vector2(0f, -20f);
            }
            var group = over.gameObject.AddComponent<CanvasGroup>();
            group.alpha = cover == "faded out" ? 0f : 1f;
            host.Step(2);
            var with = FrameShot.Capture(host, window);
            Assert.True(Near(PixelAt(with, plain), red), "the plain shape beside the cover");
            if (cover == "shadow only")
            {
                // The image itself is as faint as the touch area, but its shadow still has to be
                // drawn, so it must not be skipped.
                Assert.Equal(0, drawer.ElementsUnseen);
                var shaded = PixelAt(with, rounded);
                // Half black over a red of about 230 leaves about 115, well past the 60 asked for.
                // Dropped by 20, the 120 high shadow still reaches 40 above the sampled centre.
                Assert.True(shaded.r < PixelAt(without, rounded).r - 60, $"the shadow over the rounded shape, saw {shaded}");
                return;
            }
            // Only the cover with a faint colour of its own is counted. The one faded out by its
            // group leaves the count at 0, though it changes no pixel either.
            Assert.Equal(cover == "touch area" ? 1 : 0, drawer.ElementsUnseen);
            int differing = 0;
            for (int y = 0; y < with.Height; y++)
                for (int x = 0; x < with.Width; x++)
                    if (with.GetPixel(x, y) != without.GetPixel(x, y)) differing++;
            Assert.Equal(0, differing);
        });
    }

    [WindowFact]
    public void WorldSpaceWidgetIsDrawnWhereTheCameraSeesIt()
    {
        _fx.WithHost((host, window) =>
        {
            UiSetup.Register(host);
            var camGo = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
            var cam = camGo.AddComponent<Camera>();
            cam.backgroundColor = Color.black;
            camGo.transform.position = new Vector3(0, 1, -4);
            var hp = EngineObject.Instantiate(host.Resources.Load<GameObject>(HpCanvas.ResourcePath)!);
            hp.transform.position = new Vector3(0.6f, 1.2f, 0f);
            hp.GetComponent<HpCanvas>()!.UpdateHp(10);
            host.Step(2);
            var f = FrameShot.Capture(host, window);
            var fill = hp.GetComponent<HpCanvas>()!.hpImg!;
            var s = cam.WorldToScreenPoint(fill.transform.position);
            // The pixel check below uses this same projection, so it alone would pass if camera
            // and drawing were mirrored alike.
            Assert.True(s.X > f.Width / 2f, "the widget sits right of the centre");
            var px = f.GetPixel((int)s.X, f.Height - 1 - (int)s.Y);
            Assert.True(IsPink(px), $"the pink bar expected at the widget's projection, saw {px}");
            // The cream card around it.
            var card = PixelAt(f, hp.GetComponent<RectTransform>()!, 0.5f, 0.9f);
            Assert.True(card.r > 230 && card.g > 220, $"the card expected, saw {card}");
        });
    }

    [WindowFact]
    public void TextTheFontLacksIsDrawnAsQuestionMarksAndReportedOnce()
    {
        _fx.WithHost((host, window) =>
        {
            UiSetup.Register(host);
            var canvas = UiKit.ScreenCanvas("Canvas", null, 0);
            UiKit.Label("Cn", canvas.transform, UiKit.Center, Vector2.Zero, new Vector2(600, 100), "加载中 Loading", 48, Color.white);
            host.Step(5);
            // Five frames have been drawn by now, so a report on each frame would count 5 here.
            // The 3 below is one report for each of the label's three Chinese characters.
            Assert.Equal(1, host.Log.Count("U+52A0"));
            Assert.Equal(3, host.Log.Count("drawn as '?'"));
            var f = FrameShot.Capture(host, window);
            Assert.True(f.DistinctColours(1) > 2, "the label drew nothing");
        });
    }
}
