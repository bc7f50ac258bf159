/*
 * Drives taps and drags through a headless host and checks which objects hear which pointer
 * events, and in what order. Each test lays out boxes on the fixture's canvas, hangs a
 * PointerProbe on the objects of interest, feeds finger input to Host.Input and compares the
 * probe's recorded list with the expected one. Input takes effect only when a frame runs, so the
 * tests step frames by hand or use Tap, which spends one frame on the press and one on the
 * release. Recorded lists keep growing within a test, so a later assertion covers the earlier taps
 * as well.
 */
using System.Numerics;
using MakeoverRun.Engine.Core;
using MakeoverRun.Engine.Rendering;
using MakeoverRun.Engine.UI;
using Xunit;

namespace MakeoverRun.Engine.Tests.UI;

public class EventSystemTests : UiTest
{
    /// <summary>
    /// Half of 720 × 1280, the point where a box placed at Vector2.Zero is hit.
    /// </summary>
    private static readonly Vector2 Centre = new(360, 640);

    [Fact]
    public void TapGoesToTopmostElementOnly()
    {
        var under = Box("Under", Vector2.Zero, new Vector2(200, 200)).gameObject.AddComponent<PointerProbe>();
        var over = Box("Over", Vector2.Zero, new Vector2(100, 100)).gameObject.AddComponent<PointerProbe>();
        Tap(Centre);
        Assert.Equal(new[] { "down", "up", "click" }, over.Events);
        Assert.Empty(under.Events);

        // Outside the small one but inside the big one.
        Tap(Centre + new Vector2(80, 0));
        Assert.Equal(new[] { "down", "up", "click" }, under.Events);
    }

    [Fact]
    public void TapActsInTheFrameItArrives()
    {
        var probe = Box("B", Vector2.Zero, new Vector2(100, 100)).gameObject.AddComponent<PointerProbe>();
        // Press and release are both queued before any frame runs. The first frame may deliver
        // only the press; the release and its click wait for the second, so a very quick tap is
        // not lost.
        Host.Input.FingerDown(Centre);
        Host.Input.FingerUp(Centre);
        Host.RunFrame();
        Assert.Equal(new[] { "down" }, probe.Events);
        Host.RunFrame();
        Assert.Equal(new[] { "down", "up", "click" }, probe.Events);
    }

    [Fact]
    public void EventBubblesToFirstHandlerAbove()
    {
        var parent = Box("Parent", Vector2.Zero, new Vector2(200, 200));
        var probe = parent.gameObject.AddComponent<PointerProbe>();
        // The child has an image to hit but no handler, so the events must climb to the parent's
        // probe.
        Box("Child", Vector2.Zero, new Vector2(50, 50), parent.transform);
        Tap(Centre);
        Assert.Equal(new[] { "down", "up", "click" }, probe.Events);
    }

    [Fact]
    public void AHandlerThatDeliversToAnotherObjectLeavesBothDeliveriesWhole()
    {
        // The delivery lists are kept per thread and used again: a nested delivery must take its own, and neither
        // may keep handlers from the one before.
        var a = Box("A", Vector2.Zero, new Vector2(100, 100)).gameObject;
        // B spans 250 to 350 right of the centre, so the taps never hit it directly and its events
        // can come only through the relay.
        var b = Box("B", new Vector2(300, 0), new Vector2(100, 100)).gameObject;
        var aProbe = a.AddComponent<PointerProbe>();
        // Component order matters here: the relay sits between two probes on A, so the nested
        // delivery to B starts while A's own handlers are only partly served. The late probe shows
        // that A's delivery then carries on to its end.
        var relay = a.AddComponent<ClickRelay>();
        relay.To = b;
        var bProbes = new[] { b.AddComponent<PointerProbe>(), b.AddComponent<PointerProbe>() };
        var aLate = a.AddComponent<PointerProbe>();
        // Repeating the tap exposes handlers left over in a reused list. After tap 2, each probe
        // on A must hold exactly six entries and each on B exactly two clicks, since the relay
        // passes on nothing but clicks.
        for (int tap = 1; tap <= 3; tap++)
        {
            Tap(Centre);
            Assert.Equal(Enumerable.Repeat(new[] { "down", "up", "click" }, tap).SelectMany(e => e), aProbe.Events);
            Assert.Equal(aProbe.Events, aLate.Events);
            Assert.All(bProbes, p => Assert.Equal(Enumerable.Repeat("click", tap), p.Events));
        }
    }

    [Fact]
    public void ReleaseElsewhereGivesUpButNoClick()
    {
        var probe = Box("B", Vector2.Zero, new Vector2(100, 100)).gameObject.AddComponent<PointerProbe>();
        Host.Input.FingerDown(Centre);
        Host.RunFrame();
        // The box reaches only 50 from the centre, so 300 away is well outside it. This single
        // move both begins the drag and delivers its first drag event, and the release off the box
        // then gives no click.
        Host.Input.FingerMove(Centre + new Vector2(0, 300));
        Host.RunFrame();
        Host.Input.FingerUp(Centre + new Vector2(0, 300));
        Host.RunFrame();
        Assert.Equal(new[] { "down", "begin", "drag", "up", "end" }, probe.Events);
    }

    [Fact]
    public void SmallMovesStayAClickAndBigMovesDrag()
    {
        var probe = Box("B", Vector2.Zero, new Vector2(400, 400)).gameObject.AddComponent<PointerProbe>();
        Host.Input.FingerDown(Centre);
        Host.RunFrame();
        // A move of 4 stays below the drag threshold, so the probe still holds only the press. The
        // move to 40 crosses it and gives "begin" and "drag" in one frame; the move to 60 adds one
        // more "drag".
        Host.Input.FingerMove(Centre + new Vector2(4, 0));
        Host.RunFrame();
        Assert.Equal(new[] { "down" }, probe.Events);
        Host.Input.FingerMove(Centre + new Vector2(40, 0));
        Host.RunFrame();
        Host.Input.FingerMove(Centre + new Vector2(60, 0));
        Host.RunFrame();
        Host.Input.FingerUp(Centre + new Vector2(60, 0));
        Host.RunFrame();
        // Same handler for press and drag: the release over it is still a click.
        Assert.Equal(new[] { "down", "begin", "drag", "drag", "up", "click", "end" }, probe.Events);
    }

    [Fact]
    public void RaycastFilterAndNonTargetsLetThePointerThrough()
    {
        var under = Box("Under", Vector2.Zero, new Vector2(720, 200)).gameObject.AddComponent<PointerProbe>();
        var filtered = Box("Filtered", Vector2.Zero, new Vector2(720, 200));
        filtered.gameObject.AddComponent<RightHalfOnly>();
        var probe = filtered.gameObject.AddComponent<PointerProbe>();
        // The label is created last and covers both boxes across the full width, so either tap
        // would stop at it if its text counted as a target.
        var label = RectTransform.Create("Label", Canvas.transform);
        label.Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(720, 200));
        label.gameObject.AddComponent<Text>().text = "not a target";

        // At x = 100 the filter refuses the hit, being left of 360, and the tap falls through to
        // the box below; at x = 600 the filtered box takes it.
        Tap(new Vector2(100, 640));
        Tap(new Vector2(600, 640));
        Assert.Equal(new[] { "down", "up", "click" }, under.Events);
        Assert.Equal(new[] { "down", "up", "click" }, probe.Events);
    }

    [Fact]
    public void GroupThatBlocksNoRaycastsAndInactiveObjectsAreSkipped()
    {
        var under = Box("Under", Vector2.Zero, new Vector2(300, 300)).gameObject.AddComponent<PointerProbe>();
        // Both later boxes lie over the first and carry probes of their own, so the first gets the
        // tap only if the hit test passes over them.
        var ghost = Box("Ghost", Vector2.Zero, new Vector2(300, 300));
        ghost.gameObject.AddComponent<CanvasGroup>().blocksRaycasts = false;
        ghost.gameObject.AddComponent<PointerProbe>();
        var hidden = Box("Hidden", Vector2.Zero, new Vector2(300, 300));
        hidden.gameObject.AddComponent<PointerProbe>();
        hidden.gameObject.SetActive(false);
        Tap(Centre);
        Assert.Equal(new[] { "down", "up", "click" }, under.Events);
        Assert.True(under.gameObject.GetComponent<Image>() is not null);
    }

    [Fact]
    public void BlockedInputMidPressCancelsWithoutClick()
    {
        var probe = Box("B", Vector2.Zero, new Vector2(100, 100)).gameObject.AddComponent<PointerProbe>();
        Host.Input.FingerDown(Centre);
        Host.RunFrame();
        // The block arrives while the finger is down: the press must end with "up" but no click.
        // The real release happens under the block, and lifting the block must not bring a second
        // "up".
        Host.Input.PushBlock();
        Host.RunFrame();
        Host.Input.FingerUp(Centre);
        Host.RunFrame();
        Host.Input.PopBlock();
        Host.RunFrame();
        Assert.Equal(new[] { "down", "up" }, probe.Events);
    }

    [Theory]
    [InlineData(360, 640)]
    [InlineData(1080, 1920)]
    [InlineData(1600, 900)]
    public void TapLandsOnTheSameElementAtEveryScreenSize(int w, int h)
    {
        // Resize restarts the host and replaces the canvas, so it has to come before any element
        // is made.
        Resize(w, h);
        var rt = RectTransform.Create("Corner", Canvas.transform);
        rt.Place(new Vector2(0, 0), new Vector2(0, 0), new Vector2(30, 30), new Vector2(120, 80));
        var probe = rt.gameObject.AddComponent<Image>().gameObject.AddComponent<PointerProbe>();
        Host.RunFrame();
        // Read after a frame has run at the new size; it turns the element's reference units into
        // screen pixels.
        float s = Canvas.scaleFactor;
        // The element covers 30 to 150 across and 30 to 110 up, so (90, 70) is its middle, while
        // (29, 31) misses its left edge by one unit. A hit by the second tap would show as three
        // extra events.
        Tap(new Vector2((30 + 60) * s, (30 + 40) * s));
        Tap(new Vector2(29 * s, 31 * s));
        Assert.Equal(new[] { "down", "up", "click" }, probe.Events);
    }

    [Fact]
    public void WorldSpaceCanvasIsHitThroughTheCamera()
    {
        var cam = new GameObject("Cam") { tag = Camera.MainCameraTag };
        cam.AddComponent<Camera>();
        cam.transform.position = new Vector3(0, 0, -10);
        var world = new GameObject("World");
        world.AddComponent<RectTransform>().sizeDelta = new Vector2(2, 2);
        var c = world.AddComponent<Canvas>();
        c.renderMode = RenderMode.WorldSpace;
        world.AddComponent<Image>();
        var probe = world.AddComponent<PointerProbe>();
        Host.RunFrame();

        Tap(Centre);
        // Near the screen corner, away from the 2 × 2 canvas at the origin, so it must add
        // nothing.
        Tap(new Vector2(20, 20));
        Assert.Equal(new[] { "down", "up", "click" }, probe.Events);

        // Behind the camera it cannot be hit.
        cam.transform.position = new Vector3(0, 0, 10);
        Tap(Centre);
        Assert.Equal(3, probe.Events.Count);
    }
}
