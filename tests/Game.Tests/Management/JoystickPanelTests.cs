/*
 * Drives the joystick panel with simulated finger input and checks what the panel shows and how
 * the character moves. OpenWithPanel runs first in a test: it puts a hidden panel on a canvas
 * before the area is built and opened, so that opening has a panel to show. Finger then feeds in
 * one touch event and steps one frame, and the assertions read the state that frame left behind.
 */
using System.Numerics;
using MakeoverRun.Game.Ui;
using Xunit;

namespace MakeoverRun.Game.Tests.Management;

/// <summary>The joystick panel driven by a finger through the interface's event system.</summary>
public class JoystickPanelTests : AreaTest
{
    private SLGPanel OpenWithPanel()
    {
        var canvas = UiKit.ScreenCanvas("UICanvas", null, 0);
        var panel = UiKit.Group("SLGPanel", canvas.transform).gameObject.AddComponent<SLGPanel>();
        panel.Init();
        panel.HideWnd();
        Build();
        Open();
        Host.Step(1);
        return panel;
    }

    private void Finger(string what, float x, float y)
    {
        var p = new Vector2(x, y);
        if (what == "down") Host.Input.FingerDown(p);
        else if (what == "move") Host.Input.FingerMove(p);
        else Host.Input.FingerUp(p);
        Host.Step(1);
    }

    [Fact]
    public void OpeningShowsThePanelAndItsHintWhichTheFirstPressHides()
    {
        var panel = OpenWithPanel();
        Assert.True(panel.gameObject.activeInHierarchy);
        Assert.True(panel.shoushi.activeSelf);
        // The knob's reach is 50 scaled by 1280 / 720, about 88.9.
        Assert.Equal(1280f / 720f * 50f, panel.pointDis, 3);
        Finger("down", 360f, 400f);
        Assert.False(panel.shoushi.activeSelf);
        Assert.True(panel.ImgDirPoint.gameObject.activeSelf);
        Assert.Equal(new Vector3(360f, 400f, 0f), panel.ImgDirBg.transform.position);
        Finger("up", 360f, 400f);
        Finger("down", 300f, 300f);
        Assert.False(panel.shoushi.activeSelf);
    }

    [Fact]
    public void DraggingWalksTheCharacterThatWayAndTheKnobStaysOnItsCircle()
    {
        var panel = OpenWithPanel();
        Finger("down", 360f, 400f);
        Finger("move", 360f, 420f);
        Finger("move", 360f, 900f);
        Assert.True(Man.isMove);
        var knob = panel.ImgDirPoint.transform.position;
        Assert.Equal(360f, knob.X, 2);
        // The finger is 500 above the base, but the knob stops at its reach: 400 + 88.9 is about
        // 488.9.
        Assert.Equal(400f + panel.pointDis, knob.Y, 2);
        var start = Man.transform.position;
        StepSeconds(0.5);
        Assert.Equal(1f, Man.transform.forward.Z, 3);
        // Precision 0 rounds to whole units, so roughly 3.5 to 4.5 units in half a second passes.
        Assert.Equal(4f, Man.transform.position.Z - start.Z, 0);

        // Back onto the base: the character stops while the finger stays down.
        Finger("move", 360f, 400f);
        Assert.False(Man.isMove);
        Assert.Equal(0f, Man.targetBlend);

        Finger("move", 100f, 400f);
        Assert.True(Man.isMove);
        Host.Step(1);
        Assert.Equal(-1f, Man.transform.forward.X, 3);
        Finger("up", 100f, 400f);
        Assert.False(Man.isMove);
        Assert.False(panel.ImgDirPoint.gameObject.activeSelf);
        Assert.Equal(Vector3.Zero, panel.ImgDirBg.transform.localPosition);
    }
}
