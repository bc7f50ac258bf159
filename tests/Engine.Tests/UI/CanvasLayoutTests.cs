/*
 * Checks how canvases scale and lay out their elements, which order they are drawn in and where
 * they are hit. Tests change rectangles, transforms, groups or the screen size, run a frame so
 * that layout and the drawing list catch up, and then read screen rectangles or the list from
 * UIRuntime. Several first let the interface settle and only then make a change, to show that
 * later changes are still picked up. Expected pixels follow from the 720×1280 reference and the
 * canvas's scale.
 */
using System.Numerics;
using MakeoverRun.Engine.Core;
using MakeoverRun.Engine.UI;
using Xunit;

namespace MakeoverRun.Engine.Tests.UI;

public class CanvasLayoutTests : UiTest
{
    /// <summary>
    /// The scale is the smaller of width / 720 and height / 1280. For 1280×720 these are 1.78 and
    /// 0.5625, so 0.5625; for 900×1280 they are 1.25 and 1, so 1.
    /// </summary>
    [Theory]
    // width, height, expected scale (the reference 720×1280 always fits)
    [InlineData(720, 1280, 1f)]
    [InlineData(360, 640, 0.5f)]
    [InlineData(1440, 2560, 2f)]
    [InlineData(1280, 720, 0.5625f)]
    [InlineData(900, 1280, 1f)]
    public void ScreenCanvasScalesReferenceToFit(int w, int h, float scale)
    {
        Resize(w, h);
        var corner = RectTransform.Create("TopRight", Canvas.transform);
        corner.Place(new Vector2(1, 1), new Vector2(1, 1), new Vector2(-20, -20), new Vector2(100, 50));
        corner.gameObject.AddComponent<Image>();
        Host.RunFrame();

        Assert.Equal(scale, Canvas.scaleFactor, 4);
        // The canvas measures itself in units, not pixels, so the side with room to spare grows
        // beyond the reference: 900×1280 gives a canvas 900 units wide.
        Assert.Equal(new Vector2(w / scale, h / scale), Canvas.rectTransform.size);
        var r = corner.GetScreenRect();
        // Anchored to the top-right corner, 20 units in, at every size.
        Assert.Equal(w - 20 * scale, r.xMax, 2);
        Assert.Equal(h - 20 * scale, r.yMax, 2);
        Assert.Equal(100 * scale, r.width, 2);
        Assert.Equal(50 * scale, r.height, 2);
    }

    [Fact]
    public void StretchedChildFollowsScreenResize()
    {
        var bar = RectTransform.Create("Bar", Canvas.transform);
        bar.SetAnchors(new Vector2(0, 1), new Vector2(1, 1));
        bar.pivot = new Vector2(0.5f, 1f);
        // Across a stretched axis sizeDelta is added to the anchored span: 720 - 40 = 680, from 20
        // to 700. The anchors meet at the top edge, so there 80 is the plain height, hanging down
        // from 1280.
        bar.sizeDelta = new Vector2(-40, 80);
        Host.RunFrame();
        Assert.Equal(Rect.MinMaxRect(20, 1200, 700, 1280), bar.GetScreenRect());

        // Both sides double, so the scale becomes 2 and each pixel edge doubles with it.
        Host.ScreenWidth = 1440;
        Host.ScreenHeight = 2560;
        Host.RunFrame();
        Assert.Equal(Rect.MinMaxRect(40, 2400, 1400, 2560), bar.GetScreenRect());
    }

    [Theory]
    // A change after the interface settled (frames in which nothing moved) reaches the rectangles under it in the
    // next frame's layout, read from the Transforms the drawer uses. The panel spans the canvas's width less 520
    // units; expected is the tip's pivot (the panel's top-right corner) in screen pixels.
    [InlineData("panel resized", 560f, 690f)]
    [InlineData("panel pivot moved", 200f, 740f)]
    [InlineData("screen widened", 1180f, 690f)]
    [InlineData("panel copied from a template and resized", 560f, 690f)]
    [InlineData("tip moved by its Transform, a frame later the panel resized", 530f, 690f)]
    public void SettledLayoutFollowsAChangeAboveIt(string change, float x, float y)
    {
        var panel = RectTransform.Create("Panel", Canvas.transform);
        Wide(panel);
        var tip = RectTransform.Create("Tip", panel.transform);
        tip.Place(Vector2.One, Vector2.One, Vector2.Zero, new Vector2(20, 20));
        if (change.Contains("template"))
        {
            var template = GameObject.CreateTemplate("PanelTemplate");
            Wide(template.AddComponent<RectTransform>());
            RectTransform.Create("Tip", template.transform).Place(Vector2.One, Vector2.One, Vector2.Zero, new Vector2(20, 20));
            // The first panel is hidden, and the rest of the test works on the copy and on the tip
            // that was copied along with it.
            panel.gameObject.SetActive(false);
            panel = EngineObject.Instantiate(template, Canvas.transform).GetComponent<RectTransform>()!;
            tip = panel.transform.GetChild(0).gameObject.GetComponent<RectTransform>()!;
        }
        Host.Step(3);
        // The panel is 720 - 520 = 200 wide around x = 360 and 100 high around y = 640, so its
        // top-right corner is at (460, 690).
        Assert.Equal(new Vector3(460, 690, 0), tip.transform.position);

        // A sizeDelta of -320 makes the panel 400 wide, with its right edge at 560. A zero pivot
        // puts its lower left corner at (0, 640) and the tip at (200, 740). A 1440 wide screen
        // keeps scale 1, so the panel is 920 wide around 720 and ends at 1180.
        switch (change)
        {
            case "panel resized": panel.sizeDelta = new Vector2(-320, 100); break;
            case "panel pivot moved": panel.pivot = Vector2.Zero; break;
            case "screen widened": Host.ScreenWidth = 1440; break;
            case "panel copied from a template and resized": panel.sizeDelta = new Vector2(-320, 100); break;
            case "tip moved by its Transform, a frame later the panel resized":
                // The tip goes from 460 to 430. That shift must survive as an offset from the
                // panel's corner, so the later 100 units of widening bring it to 530.
                tip.transform.position += new Vector3(-30, 0, 0);
                Host.RunFrame();
                panel.sizeDelta = new Vector2(-320, 100);
                break;
        }
        Host.RunFrame();

        var p = tip.transform.position;
        Assert.Equal(x, p.X, 3);
        Assert.Equal(y, p.Y, 3);
    }

    /// <summary>
    /// Stretches the panel across its parent at mid-height. Its width therefore depends on the
    /// parent, and a change of screen size has to pass through it to the tip.
    /// </summary>
    private static void Wide(RectTransform panel)
    {
        panel.SetAnchors(new Vector2(0, 0.5f), new Vector2(1, 0.5f));
        panel.sizeDelta = new Vector2(-520, 100);
    }

    [Theory]
    // A group changed after the drawing list settled (frames in which nothing changed) shows in the next frame's list.
    [InlineData("fades", 0.25f, true)]
    [InlineData("lets the pointer through", 1f, false)]
    [InlineData("fades out and back in", 1f, true)]
    public void SettledDrawingListFollowsAGroupChange(string change, float alpha, bool blocks)
    {
        var group = RectTransform.Create("Group", Canvas.transform);
        var fade = group.gameObject.AddComponent<CanvasGroup>();
        var inner = Box("Inner", Vector2.Zero, new Vector2(10, 10), group.transform);
        Host.Step(3);

        switch (change)
        {
            case "fades": fade.alpha = 0.25f; break;
            case "lets the pointer through": fade.blocksRaycasts = false; break;
            case "fades out and back in":
                fade.alpha = 0f;
                Host.RunFrame();
                // At alpha 0 the image stays in the list, as Single would throw if it were
                // missing.
                Assert.Equal(0f, UIRuntime.For(Host).drawList.Single().alpha);
                fade.alpha = 1f;
                break;
        }
        Host.RunFrame();

        var item = UIRuntime.For(Host).drawList.Single();
        // The group carries no graphic of its own. It shows only through the alpha and raycast
        // values on the image below it.
        Assert.Same(inner, item.graphic);
        Assert.Equal(alpha, item.alpha);
        Assert.Equal(blocks, item.blocksRaycasts);
    }

    [Fact]
    public void MovingTheTransformMovesTheAnchoredPosition()
    {
        var img = Box("Img", Vector2.Zero, new Vector2(10, 10));
        Host.RunFrame();
        // World movement is turned back into an anchored offset by the next layout instead of
        // being overwritten by it. At scale 1 the centre goes from 360 to 390.
        img.transform.position += new Vector3(30, 0, 0);
        Host.RunFrame();
        Assert.Equal(new Vector2(30, 0), img.rectTransform.anchoredPosition);
        Assert.Equal(new Vector2(390, 640), img.rectTransform.GetScreenRect().center);
    }

    [Fact]
    public void DrawOrderIsHierarchyOrderWithSortedCanvasesAndGroupAlpha()
    {
        var back = Box("Back", Vector2.Zero, new Vector2(100, 100));
        var front = Box("Front", Vector2.Zero, new Vector2(100, 100));
        var top = MakeCanvas();
        top.sortingOrder = 5;
        var group = RectTransform.Create("Group", top.transform);
        group.gameObject.AddComponent<CanvasGroup>().alpha = 0.5f;
        var faded = Box("Faded", Vector2.Zero, new Vector2(10, 10), group.transform);
        // Only the order between the canvases counts: 1 is drawn before 5, and within one canvas
        // earlier siblings come first.
        Canvas.sortingOrder = 1;
        Host.RunFrame();

        var list = UIRuntime.For(Host).drawList;
        Assert.Equal(new Graphic[] { back, front, faded }, list.Select(i => i.graphic).ToArray());
        Assert.Equal(0.5f, list[2].alpha);
    }

    [Theory]
    // A change made after the interface was laid out once shows in the next frame's drawing order.
    [InlineData("front to the back", "Front,Back,Faded")]
    [InlineData("top canvas below", "Faded,Back,Front")]
    [InlineData("group fades", "Back,Front,Faded")]
    [InlineData("back hidden", "Front,Faded")]
    [InlineData("front image off", "Back,Faded")]
    [InlineData("image added", "Back,Front,Added,Faded")]
    [InlineData("group moved under the first canvas", "Back,Front,Faded")]
    public void DrawOrderFollowsChangesAfterTheFirstLayout(string change, string expected)
    {
        var back = Box("Back", Vector2.Zero, new Vector2(100, 100));
        var front = Box("Front", Vector2.Zero, new Vector2(100, 100));
        var top = MakeCanvas();
        top.sortingOrder = 5;
        var group = RectTransform.Create("Group", top.transform);
        var fade = group.gameObject.AddComponent<CanvasGroup>();
        Box("Faded", Vector2.Zero, new Vector2(10, 10), group.transform);
        Canvas.sortingOrder = 1;
        Host.RunFrame();

        switch (change)
        {
            case "front to the back": front.transform.SetAsFirstSibling(); break;
            // Falls below the first canvas, which was given order 1, so its image is now drawn
            // first.
            case "top canvas below": top.sortingOrder = 0; break;
            case "group fades": fade.alpha = 0.25f; break;
            case "back hidden": back.gameObject.SetActive(false); break;
            case "front image off": front.enabled = false; break;
            case "image added": Box("Added", Vector2.Zero, new Vector2(10, 10)); break;
            // The group becomes the last child of the first canvas, so the names keep their order.
            // The case shows that its image is neither lost nor listed twice.
            case "group moved under the first canvas": group.transform.SetParent(Canvas.transform, false); break;
        }
        Host.RunFrame();

        var list = UIRuntime.For(Host).drawList;
        Assert.Equal(expected, string.Join(",", list.Select(i => i.graphic.name)));
        // Single also fails if the image is listed more than once.
        var faded = list.Single(i => i.graphic.name == "Faded");
        Assert.Equal(change == "group fades" ? 0.25f : 1f, faded.alpha);
    }

    [Fact]
    public void FillAmountIsClampedAndOnlyFilledImagesAreCut()
    {
        var img = Box("Img", Vector2.Zero, new Vector2(10, 10));
        // Values above 1 are clamped to 1, and NaN becomes 0, so the stored amount stays within 0
        // to 1.
        img.fillAmount = 1.7f;
        Assert.Equal(1f, img.fillAmount);
        img.fillAmount = float.NaN;
        Assert.Equal(0f, img.fillAmount);
        img.fillAmount = 0.3f;
        // The amount is stored but has no effect until the image's type is Filled.
        Assert.Equal(1f, img.visibleFill);
        img.type = ImageType.Filled;
        Assert.Equal(0.3f, img.visibleFill);
    }

    /// <summary>
    /// At 1440×1280 the ratios to the reference are 2 and 1: Shrink takes the smaller and Expand
    /// the larger. MatchWidth looks only at 360 / 720 and MatchHeight only at 2560 / 1280. A 0×0
    /// screen gives 1, not 0.
    /// </summary>
    [Theory]
    [InlineData(CanvasScaleMode.Shrink, 1440, 1280, 1f)]
    [InlineData(CanvasScaleMode.Expand, 1440, 1280, 2f)]
    [InlineData(CanvasScaleMode.MatchWidth, 360, 1280, 0.5f)]
    [InlineData(CanvasScaleMode.MatchHeight, 360, 2560, 2f)]
    [InlineData(CanvasScaleMode.ConstantPixelSize, 360, 2560, 1f)]
    [InlineData(CanvasScaleMode.Shrink, 0, 0, 1f)]
    public void ScaleModes(CanvasScaleMode mode, int w, int h, float expected)
    {
        Canvas.scaleMode = mode;
        Assert.Equal(expected, Canvas.ScaleFor(w, h), 4);
    }

    [Fact]
    public void RotatedElementIsHitOnItsTurnedShapeOnly()
    {
        var bar = Box("Bar", Vector2.Zero, new Vector2(400, 40));
        var probe = bar.gameObject.AddComponent<PointerProbe>();
        bar.transform.localRotation = Mathf.Euler(0, 0, 90);
        // A frame has to lay out the turned bar before the taps are tested against it.
        Host.RunFrame();
        // Along the turned bar (vertical now) it is hit; where the unturned bar would be, it is not.
        Tap(new Vector2(360, 640 + 150));
        // The turned bar covers 340 to 380 across and 440 to 840 up, so the first tap at y = 790
        // lands on it and this one at x = 510 misses. Unturned, it would have spanned 160 to 560
        // across.
        Tap(new Vector2(360 + 150, 640));
        // One set of events for two taps, so the miss delivered nothing.
        Assert.Equal(new[] { "down", "up", "click" }, probe.Events);
    }
}
