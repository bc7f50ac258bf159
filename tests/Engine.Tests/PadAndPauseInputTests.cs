/*
 * Drives the input system with raw key, touch and pad events and checks what different readers
 * get. A test feeds events into the host's input object, runs a frame so they become that frame's
 * state, then reads the static Input as the game does and the GetUi methods as the interface does.
 * Blocks filter these views without discarding the underlying state. Presses last one frame and
 * can be used up within it.
 */
using System.Numerics;
using MakeoverRun.Engine.Core;
using Xunit;

namespace MakeoverRun.Engine.Tests;

/// <summary>The pad and the two kinds of block at the input boundary, as the game and the interface see them.</summary>
public class PadAndPauseInputTests : HostTest
{
    public static TheoryData<string, bool, bool> Blocks => new()
    {
        // block, the game sees input, the interface sees input
        { "none", true, true },
        { "pause", false, true },
        { "advert", false, false },
        { "both", false, false },
    };

    [Theory]
    [MemberData(nameof(Blocks))]
    public void APauseBlockStopsTheGameButNotTheInterfaceAndAnAdvertStopsBoth(string block, bool game, bool ui)
    {
        var input = Host.Input;
        // "both" pushes the two blocks together, to show that the stricter advert block decides
        // what the interface gets.
        if (block is "pause" or "both") input.PushGameplayBlock();
        if (block is "advert" or "both") input.PushBlock();
        input.SetPadConnected(true);
        input.SetPadStick(new Vector2(1, 0));
        input.PadButtonDown(GamepadButton.A);
        input.KeyDown(KeyCode.Escape);
        input.FingerDown(new Vector2(5, 5));
        Host.RunFrame();

        Assert.Equal(game, Input.GetKeyDown(KeyCode.Escape));
        Assert.Equal(game, Input.GetKey(KeyCode.Escape));
        Assert.Equal(game ? 1 : 0, Input.touchCount);
        // A finger also counts as mouse button 0, so it has to be blocked along with the touches.
        Assert.Equal(game, Input.GetMouseButton(0));
        Assert.Equal(game, Input.GetPadButtonDown(GamepadButton.A));
        Assert.Equal(game ? 1f : 0f, Input.GetPadStick().X);

        Assert.Equal(ui, input.GetUiKeyDown(KeyCode.Escape));
        Assert.Equal(ui ? 1 : 0, input.uiTouchCount);
        Assert.Equal(ui, input.GetUiPadButtonDown(GamepadButton.A));
        Assert.Equal(ui ? 1f : 0f, input.GetUiPadStick().X);

        // Whatever blocks, the advert overlay still sees the raw presses.
        Assert.True(input.RawKeyDown(KeyCode.Escape));
        Assert.True(input.RawPadButtonDown(GamepadButton.A));

        // Both pops run in all four cases, so popping a block that was never pushed must do no
        // harm. No frame runs before the next read: the still held key reappears as soon as the
        // blocks are gone.
        input.PopGameplayBlock();
        input.PopBlock();
        Assert.True(Input.GetKey(KeyCode.Escape));
    }

    /// <summary>
    /// The lengths fit a dead zone of 0.2 with the rest stretched to full range: 0.6 gives (0.6 -
    /// 0.2) / 0.8 = 0.5. Exactly 0.2 still reads as zero.
    /// </summary>
    public static TheoryData<float, float, float> Sticks => new()
    {
        // raw x, raw y, length the game reads
        { 0f, 0f, 0f },
        { 0.19f, 0f, 0f },
        { 0f, -0.2f, 0f },
        { 0.6f, 0f, 0.5f },
        { 1f, 0f, 1f },
        { 1f, 1f, 1f },          // a square pad's corner is still full tilt, not more
        { 3f, -4f, 1f },
        { float.NaN, 0.5f, 0f },
        { float.PositiveInfinity, 0f, 0f },
    };

    [Theory]
    [MemberData(nameof(Sticks))]
    public void TheStickReadsWithoutItsDeadZoneNeverBeyondFullTiltAndNonsenseCentresIt(float x, float y, float length)
    {
        Host.Input.SetPadConnected(true);
        // A good reading goes in first, so an unusable one must centre the stick and cannot pass
        // by leaving an old zero in place.
        Host.Input.SetPadStick(new Vector2(0.9f, 0));
        Host.Input.SetPadStick(new Vector2(x, y));
        Host.RunFrame();
        var stick = Input.GetPadStick();
        Assert.Equal(length, stick.Length(), 3);
        // Direction must survive the rescaling and the limit: (3, -4) shortens to length 1 but
        // keeps its angle. A centred stick has no angle to compare.
        if (length > 0f) Assert.Equal(MathF.Atan2(y, x), MathF.Atan2(stick.Y, stick.X), 3);
    }

    [Fact]
    public void APressAndReleaseBetweenTwoFramesCountsAndUnpluggingReleasesWhatWasHeld()
    {
        var input = Host.Input;
        input.SetPadConnected(true);
        // Press and release arrive in one call, before any frame runs. The press still has to show
        // in the next frame, and only there.
        input.PadButtonPress(GamepadButton.Start);
        Host.RunFrame();
        Assert.True(Input.GetPadButtonDown(GamepadButton.Start));
        Host.RunFrame();
        Assert.False(Input.GetPadButtonDown(GamepadButton.Start));

        input.PadButtonDown(GamepadButton.DPadLeft);
        input.SetPadStick(new Vector2(0, 1));
        Host.RunFrame();
        Assert.True(Input.GetPadButton(GamepadButton.DPadLeft));
        // No button release is sent. Unplugging has to produce it, so that game code waiting for
        // the button to come up is not left hanging.
        input.SetPadConnected(false);
        Host.RunFrame();
        Assert.False(Input.padConnected);
        Assert.False(Input.GetPadButton(GamepadButton.DPadLeft));
        Assert.True(Input.GetPadButtonUp(GamepadButton.DPadLeft));
        Assert.Equal(Vector2.Zero, Input.GetPadStick());
    }

    [Fact]
    public void APressSpentByOneReaderIsNotSeenByTheNextThatFrame()
    {
        var input = Host.Input;
        input.KeyPress(KeyCode.Escape);
        input.PadButtonPress(GamepadButton.B);
        Host.RunFrame();
        // Using up a press happens after the frame has started and takes it from the game and the
        // interface alike, so one Escape cannot act twice.
        input.UseKeyDown(KeyCode.Escape);
        input.UsePadButtonDown(GamepadButton.B);
        Assert.False(Input.GetKeyDown(KeyCode.Escape));
        Assert.False(input.GetUiKeyDown(KeyCode.Escape));
        Assert.False(input.GetUiPadButtonDown(GamepadButton.B));
    }
}
