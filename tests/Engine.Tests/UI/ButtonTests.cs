/*
 * Checks a button's colours, scale and click listeners, using pointer input on a real canvas.
 * Input is given through the host or the Tap helper, and the button's look is read after a frame
 * has run. MakeButton adds the button to an image centred on the screen, so touches at Centre hit
 * it. The listener tests also pin down what happens when listeners throw or change the list during
 * a click.
 */
using System.Numerics;
using MakeoverRun.Engine.Rendering;
using MakeoverRun.Engine.UI;
using Xunit;

namespace MakeoverRun.Engine.Tests.UI;

public class ButtonTests : UiTest
{
    /// <summary>
    /// The middle of a 720×1280 screen, where a box with zero offset lies.
    /// </summary>
    private static readonly Vector2 Centre = new(360, 640);

    private (Button, Image) MakeButton()
    {
        var img = Box("Btn", Vector2.Zero, new Vector2(200, 100));
        return (img.gameObject.AddComponent<Button>(), img);
    }

    [Fact]
    public void PressTintsAndSqueezesThenClickRestores()
    {
        var (btn, img) = MakeButton();
        int clicks = 0;
        btn.onClick.AddListener(() => clicks++);
        Host.Input.FingerDown(Centre);
        // The press takes effect when the frame runs, not at the FingerDown call.
        Host.RunFrame();
        Assert.True(btn.isPressed);
        Assert.Equal(btn.pressedColor, img.tintColor);
        Assert.Equal(btn.pressedScale, btn.transform.localScale.X, 4);
        Host.Input.FingerUp(Centre);
        Host.RunFrame();
        Assert.Equal(1, clicks);
        Assert.Equal(Color.white, img.tintColor);
        Assert.Equal(Vector3.One, btn.transform.localScale);
    }

    [Fact]
    public void NotInteractableButtonOrGroupIgnoresClicks()
    {
        var (btn, img) = MakeButton();
        int clicks = 0;
        btn.onClick.AddListener(() => clicks++);
        btn.interactable = false;
        Tap(Centre);
        Assert.Equal(0, clicks);
        Host.RunFrame();
        Assert.Equal(btn.disabledColor, img.tintColor);

        btn.interactable = true;
        // The button itself is interactable again here, so only the group can be what blocks the
        // click.
        btn.gameObject.AddComponent<CanvasGroup>().interactable = false;
        Tap(Centre);
        Assert.Equal(0, clicks);
    }

    [Fact]
    public void ListenersCanBeRemovedAndAFailingOneDoesNotStopOthers()
    {
        var (btn, _) = MakeButton();
        var calls = new List<string>();
        Action a = () => calls.Add("a");
        // Registered first, so the second listener runs only if the click carries on after the
        // exception.
        btn.onClick.AddListener(() => throw new InvalidOperationException("boom"));
        btn.onClick.AddListener(a);
        Tap(Centre);
        btn.onClick.RemoveListener(a);
        Tap(Centre);
        // The removed listener ran for the first tap only, while the failing one was logged on
        // both.
        Assert.Equal(new[] { "a" }, calls);
        Assert.Equal(2, Host.Log.Count("Click listener failed"));
    }

    [Fact]
    public void ListenersChangedDuringAClickOrAfterManyWereRemovedRunFromTheNextClickOnly()
    {
        var (btn, _) = MakeButton();
        var calls = new List<string>();
        var many = Enumerable.Range(0, 20).Select(i => (Action)(() => calls.Add("m" + i))).ToArray();
        foreach (var m in many) btn.onClick.AddListener(m);
        // Removing 19 of the 20 leaves only m0, so the taps also show that no removed entry still
        // runs.
        foreach (var m in many.Skip(1)) btn.onClick.RemoveListener(m);
        Action late = () => calls.Add("late");
        // Declared before it is assigned because the lambda refers to itself in order to be
        // removed.
        Action self = null!;
        self = () =>
        {
            calls.Add("self");
            // Changes made by a listener wait for the next click: this one still runs m0 after it, not "late".
            btn.onClick.RemoveListener(self);
            btn.onClick.RemoveListener(many[0]);
            btn.onClick.AddListener(late);
        };
        btn.onClick.AddListener(self);
        // m0 is now registered twice, on either side of "self", and runs once for each
        // registration.
        btn.onClick.AddListener(many[0]);
        Tap(Centre);
        Assert.Equal("m0 self m0", string.Join(' ', calls));
        calls.Clear();
        Tap(Centre);
        // One RemoveListener call took away a single registration of m0, so the other still runs,
        // followed by the late one.
        Assert.Equal("m0 late", string.Join(' ', calls));
        btn.onClick.RemoveAllListeners();
        calls.Clear();
        Tap(Centre);
        Assert.Empty(calls);
        Assert.Equal(0, btn.onClick.listenerCount);
    }

    [Fact]
    public void MouseRestingOverHighlightsAndLeavingClears()
    {
        var (btn, img) = MakeButton();
        // The pointer moves without a press, so the button is highlighted but not pressed.
        Host.Input.FingerMove(Centre);
        Host.RunFrame();
        Assert.Equal(btn.highlightedColor, img.tintColor);
        Assert.False(btn.isPressed);
        // Outside the 200×100 box, which spans 260 to 460 across and 590 to 690 up.
        Host.Input.FingerMove(new Vector2(10, 10));
        Host.RunFrame();
        Assert.Equal(Color.white, img.tintColor);
    }
}
