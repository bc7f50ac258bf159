/*
 * Tests the helpers that panels inherit from WindowRoot: writing labels, switching objects on and
 * off, and registering pointer callbacks. OpenWindow makes the protected helpers callable, and the
 * constructor puts one such window and a target image on a canvas. The pointer tests register
 * callbacks on the target, send finger input through the host and compare the recorded calls with
 * the expected order.
 */
using System.Numerics;
using MakeoverRun.Engine.Core;
using MakeoverRun.Engine.Rendering;
using MakeoverRun.Engine.UI;
using MakeoverRun.Game.Ui;
using Xunit;

namespace MakeoverRun.Game.Tests.Ui;

/// <summary>Opens the protected helpers to the tests.</summary>
public sealed class OpenWindow : WindowRoot
{
    /// <summary>
    /// The helper that runs is picked by argument types: a label is written directly, while a
    /// transform must first lead to one.
    /// </summary>
    public void Text(Text? t, int n) => SetText(t, n);
    public void Text(Transform? t, string s) => SetText(t, s);
    public void Text(Transform? t, int n) => SetText(t, n);
    public void Active(Image? i, bool on) => SetActive(i, on);
    public void Click(GameObject go, Action<object?> cb, object? a) => OnClick(go, cb, a);
    public void Down(GameObject go, Action<PointerEventData> cb) => OnClickDown(go, cb);
    public void Up(GameObject go, Action<PointerEventData> cb) => OnClickUp(go, cb);
    public void Drag(GameObject go, Action<PointerEventData> cb) => OnDrag(go, cb);
}

public class WindowRootTests : UiHostTest
{
    private readonly OpenWindow _wnd;
    private readonly Image _target;

    /// <summary>
    /// xUnit creates a new instance for each test, so callbacks registered on the target do not
    /// carry over. The base constructor has already made the host by the time these objects are
    /// created.
    /// </summary>
    public WindowRootTests()
    {
        var canvas = UiKit.ScreenCanvas("Canvas", null, 0);
        _wnd = UiKit.Group("Wnd", canvas.transform).gameObject.AddComponent<OpenWindow>();
        _target = UiKit.Shape("Target", _wnd.transform, UiKit.Center, Vector2.Zero, new Vector2(200, 200), Color.white);
    }

    /// <summary>
    /// The seven-digit case rules out group separators, and int.MinValue is the one int whose
    /// negation overflows, which would break digit code that simply flips the sign.
    /// </summary>
    [Theory]
    [InlineData(-5, "-5")]
    [InlineData(0, "0")]
    [InlineData(1234567, "1234567")]
    [InlineData(int.MinValue, "-2147483648")]
    public void IntegersAreWrittenInPlainDigits(int value, string shown)
    {
        var label = UiKit.Label("L", _wnd.transform, UiKit.Center, Vector2.Zero, new Vector2(10, 10), "", 10, Color.white);
        _wnd.Text(label, value);
        Assert.Equal(shown, label.text);
        _wnd.Text(label.transform, value);
        Assert.Equal(shown, label.text);
    }

    [Fact]
    public void TransformFormsNeedALabelAndMissingTargetsAreLogged()
    {
        _wnd.Text(_target.transform, "x");
        _wnd.Text(_target.transform, 3);
        // The target has an image but no label, so the string and the integer form each log one
        // error naming the object, and neither throws.
        Assert.Equal(2, Host.Log.Count("needs a text label on Target", LogLevel.Error));
        _wnd.Active((Image?)null, true);
        Assert.True(Host.Log.Contains("SetActive on a missing object", LogLevel.Error));
        _wnd.Active(_target, false);
        Assert.False(_target.gameObject.activeSelf);
    }

    [Fact]
    public void AllRegistrationsShareOneListenerAndReplaceEarlierOnes()
    {
        var calls = new List<string>();
        _wnd.Down(_target.gameObject, _ => calls.Add("down1"));
        _wnd.Down(_target.gameObject, _ => calls.Add("down2"));
        _wnd.Up(_target.gameObject, _ => calls.Add("up"));
        _wnd.Drag(_target.gameObject, _ => calls.Add("drag"));
        _wnd.Click(_target.gameObject, a => calls.Add("click:" + a), "arg");
        // Down, up, drag and click are all registered on one object, yet just one PEListener may
        // be attached to it.
        Assert.Single(_target.gameObject.GetComponents<PEListener>());

        Tap(_target);
        // down1 is missing because the second registration replaced it, and drag because a tap
        // does not move the finger. Click comes after up and carries the argument given at
        // registration.
        Assert.Equal(new[] { "down2", "up", "click:arg" }, calls);
    }

    [Fact]
    public void ListenerRelaysDragsWithTheEventAndIgnoresClickWithoutCallback()
    {
        var positions = new List<Vector2>();
        _wnd.Down(_target.gameObject, e => positions.Add(e.position));
        _wnd.Drag(_target.gameObject, e => positions.Add(e.position));
        _wnd.Up(_target.gameObject, e => positions.Add(e.position));
        Host.RunFrame();
        // The finger lands on the centred target, and each input step gets its own frame so that
        // each one is relayed separately.
        var c = new Vector2(360, 640);
        Host.Input.FingerDown(c);
        Host.RunFrame();
        Host.Input.FingerMove(c + new Vector2(30, 0));
        Host.RunFrame();
        Host.Input.FingerMove(c + new Vector2(50, 0));
        Host.RunFrame();
        Host.Input.FingerUp(c + new Vector2(50, 0));
        Host.RunFrame();
        // The last two entries are equal because the release reports the place where the second
        // move ended.
        Assert.Equal(new[] { c, c + new Vector2(30, 0), c + new Vector2(50, 0), c + new Vector2(50, 0) }, positions);
        // No click callback was registered, so the release over the target must pass without an
        // error from the listener.
        Assert.DoesNotContain(Host.Log.Lines(LogLevel.Error), l => l.Contains("PEListener"));
    }

    [Fact]
    public void ShowAndHideSwitchThePanelObject()
    {
        _wnd.HideWnd();
        Assert.False(_wnd.gameObject.activeSelf);
        _wnd.ShowWnd();
        Assert.True(_wnd.gameObject.activeSelf);
    }
}
