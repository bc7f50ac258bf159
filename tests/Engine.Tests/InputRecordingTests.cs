/*
 * Covers the two sides of recorded input. A listener on Received is told of each call as it is
 * made, in order and unfiltered, and Apply feeds stored events back in. While LiveInputLocked is
 * set, ordinary calls do not reach the game but applied ones do, and their effect becomes readable
 * after a step.
 */
using System.Numerics;
using MakeoverRun.Engine.Core;
using Xunit;

namespace MakeoverRun.Engine.Tests;

/// <summary>The input seam a recording listens on and a replay feeds: every call is seen, and a lock shuts out live input.</summary>
public sealed class InputRecordingTests
{
    [Fact]
    public void EveryCallReachesTheListenerInOrderAsItArrives()
    {
        using var host = new GameHost();
        var seen = new List<InputEvent>();
        host.Input.Received += seen.Add;
        host.Input.FingerDown(new Vector2(10, 20));
        host.Input.FingerMove(new Vector2(15, 20));
        host.Input.FingerUp(new Vector2(15, 21));
        host.Input.KeyDown(KeyCode.F5);
        host.Input.KeyUp(KeyCode.F5);
        host.Input.KeyPress(KeyCode.Space);
        host.Input.FingerDown(new Vector2(float.NaN, 3));
        host.Input.FingerCancel();
        // No frame has run by now, so the events must have been reported during the calls
        // themselves. A cancel takes no position and is recorded with the default one.
        Assert.Equal(new[]
        {
            InputEvent.Finger(InputEventKind.FingerDown, new Vector2(10, 20)),
            InputEvent.Finger(InputEventKind.FingerMove, new Vector2(15, 20)),
            InputEvent.Finger(InputEventKind.FingerUp, new Vector2(15, 21)),
            InputEvent.OfKey(InputEventKind.KeyDown, KeyCode.F5),
            InputEvent.OfKey(InputEventKind.KeyUp, KeyCode.F5),
            InputEvent.OfKey(InputEventKind.KeyPress, KeyCode.Space),
            // Hostile samples are recorded as received, so a replay meets them too.
            InputEvent.Finger(InputEventKind.FingerDown, new Vector2(float.NaN, 3)),
            InputEvent.Finger(InputEventKind.FingerCancel, default),
        }, seen);
    }

    [Fact]
    public void WhileLockedOnlyAppliedEventsReachTheGame()
    {
        using var host = new GameHost();
        host.Input.LiveInputLocked = true;
        host.Input.FingerDown(new Vector2(5, 5));
        host.Input.KeyPress(KeyCode.F5);
        // Input takes effect when a frame runs, so without this step the checks below would pass
        // even with the lock off.
        host.Step();
        Assert.Equal(0, host.Input.touchCount);
        Assert.False(host.Input.GetKeyDown(KeyCode.F5));

        // Apply is the way in for a replay and goes past the lock, which stays on throughout.
        host.Input.Apply(InputEvent.Finger(InputEventKind.FingerDown, new Vector2(40, 50)));
        host.Input.Apply(InputEvent.OfKey(InputEventKind.KeyPress, KeyCode.F5));
        host.Step();
        Assert.Equal(1, host.Input.touchCount);
        Assert.Equal(new Vector2(40, 50), host.Input.GetTouch(0).position);
        // Began, at the applied position, shows that the touch starts with this event and that the
        // shut-out press at (5, 5) left nothing behind.
        Assert.Equal(TouchPhase.Began, host.Input.GetTouch(0).phase);
        Assert.True(host.Input.GetKeyDown(KeyCode.F5));
    }
}
