/*
 * Checks single tweens: their values frame by frame, their callbacks, and how they end, are kept
 * or are killed. Most tests animate the _value field through ValueTween, the others a transform. A
 * tween moves only when the host runs a frame, so expected values come from the summed frame
 * times. Kept tweens, which stay usable after finishing, are checked for when they may be played
 * again.
 */
using System.Numerics;
using MakeoverRun.Engine.Core;
using MakeoverRun.Engine.Tweening;
using Xunit;

namespace MakeoverRun.Engine.Tests.Tweening;

public class TweenTests : HostTest
{
    /// <summary>
    /// Starts at 0 in every test, since xUnit creates a new instance of the class for each one.
    /// </summary>
    private float _value;

    /// <summary>
    /// The start is not passed in: the tween reads the field through the getter when it begins, so
    /// whatever the field holds at that point is where it starts.
    /// </summary>
    private FloatTween ValueTween(float end, float duration) => Tween.To(() => _value, v => _value = v, end, duration);

    [Fact]
    public void FloatTweenStepsEveryFrameAndEndsExactlyOnItsValue()
    {
        int updates = 0, completes = 0;
        var seen = new List<float>();
        ValueTween(10f, 0.5f).SetEase(Ease.Linear)
            .OnUpdate(() => { updates++; seen.Add(_value); })
            .OnComplete(() => completes++);
        Host.RunFrame(0.1f);
        Assert.Equal(2f, _value, 4);
        Host.RunFrame(0.1f); Host.RunFrame(0.1f); Host.RunFrame(0.1f);
        // The frames now add up to 0.55, past the 0.5 duration, and the value must still land on
        // exactly 10.
        Host.RunFrame(0.15f);
        Assert.Equal(10f, _value);
        // A frame after the end must add no sixth update and no second completion.
        Host.RunFrame(0.1f);
        Assert.Equal(5, updates);
        Assert.Equal(1, completes);
        Assert.Equal(seen.OrderBy(v => v), seen);
    }

    [Fact]
    public void DefaultEaseIsOutQuad()
    {
        ValueTween(100f, 1f);
        // Two frames bring the progress to 0.5, where OutQuad gives 1 - 0.5² = 0.75 of 100.
        Host.RunFrame(0.5f * 0.5f); Host.RunFrame(0.25f);
        Assert.Equal(75f, _value, 3);
    }

    [Fact]
    public void ScaleTweenGoesFromCurrentScaleToTarget()
    {
        var t = new GameObject("pad").transform;
        t.localScale = new Vector3(1.3f);
        t.TweenScale(1.5f, 0.5f).SetEase(Ease.Linear);
        Host.RunFrame(0.25f);
        Assert.Equal(1.4f, t.localScale.X, 4);
        Host.RunFrame(0.3f);
        Assert.Equal(new Vector3(1.5f), t.localScale);
    }

    [Fact]
    public void RelativeTurnAddsHalfATurnAboutTheLocalVerticalFromAnyStart()
    {
        var girl = new GameObject("girl").transform;
        // Starting at 30 degrees separates a turn relative to the current rotation from one to an
        // absolute angle. Half a turn negates the forward vector's X and Z.
        girl.localRotation = Mathf.Euler(new Vector3(0f, 30f, 0f));
        var forward = girl.forward;
        girl.TweenRotateBy(new Vector3(0f, 180f, 0f), 0.2f);
        Host.StepSeconds(0.3);
        Assert.Equal(-forward.X, girl.forward.X, 4);
        Assert.Equal(-forward.Z, girl.forward.Z, 4);
        girl.TweenRotateBy(new Vector3(0f, -180f, 0f), 0.2f);
        Host.StepSeconds(0.3);
        Assert.Equal(forward.X, girl.forward.X, 4);
        Assert.Equal(forward.Z, girl.forward.Z, 4);
    }

    [Fact]
    public void AKeptTurnMovesNothingUntilPlayedAgainThenTurnsAsANewOneAndOnlyOnceFinishedAndNeverAfterAKill()
    {
        var girl = new GameObject("girl").transform;
        var twin = new GameObject("twin").transform;
        girl.localRotation = twin.localRotation = Mathf.Euler(new Vector3(0f, 30f, 0f));
        // The tween is created already complete, so it does nothing until PlayAgain hands it a
        // turn.
        var kept = girl.KeptRotateBy(0.2f);
        Assert.True(kept.IsComplete());
        Host.StepSeconds(0.1);
        Assert.Equal(30f, girl.localEulerAngles.Y, 3);
        for (int turn = 0; turn < 3; turn++)
        {
            // The amount alternates between 180 and -90, so a turn that reused the previous amount
            // or start would part from the twin, which gets a new tween each time.
            var by = new Vector3(0f, turn % 2 == 0 ? 180f : -90f, 0f);
            Assert.True(kept.PlayAgain(by));
            twin.TweenRotateBy(by, 0.2f);
            // Still playing: the caller makes a new one.
            Assert.False(kept.PlayAgain(by));
            // Fifteen frames are 0.25 seconds, longer than the 0.2 turn, so the kept tween has
            // finished before the next PlayAgain.
            for (int f = 0; f < 15; f++)
            {
                Host.RunFrame(1f / 60f);
                Assert.True(MathF.Abs(Quaternion.Dot(girl.localRotation, twin.localRotation)) > 0.99999f, $"turn {turn}, frame {f}");
            }
        }
        kept.Kill();
        Assert.False(kept.PlayAgain(Vector3.One));
    }

    [Fact]
    public void ATweenStartedMidOvershootStartsFromTheShownValue()
    {
        ValueTween(100f, 0.2f).SetEase(Ease.OutElastic);
        float peak = 0f;
        // Stops as soon as the elastic ease passes its target. At most 30 × 0.005 = 0.15 seconds
        // go by, so the first tween is still running when the second is made.
        for (int i = 0; i < 30 && _value <= 100f; i++) { Host.RunFrame(0.005f); peak = _value; }
        Assert.True(peak > 100f);
        var second = ValueTween(50f, 0.2f).SetEase(Ease.OutElastic);
        Host.RunFrame(0.001f);
        // The first tween moves once more in the same frame before the second reads the value.
        Assert.True(second.startValue > 100f, $"start {second.startValue}");
        Host.StepSeconds(0.5);
        // The later tween ends last, so its value stays.
        Assert.Equal(50f, _value);
    }

    [Fact]
    public void AKeptValueTweenPlaysAgainBetweenNewValuesOnlyOnceFinishedAndNeverAfterAKill()
    {
        var shown = new List<float>();
        var t = Tween.Value(0f, 10f, 0.1f, shown.Add).SetEase(Ease.Linear).SetAutoKill(false);
        // Refused because the first run has not finished.
        Assert.False(t.PlayAgain(5f, 6f));
        Host.StepSeconds(0.2);
        Assert.Equal(10f, shown[^1]);

        shown.Clear();
        Assert.True(t.PlayAgain(40f, 20f));
        // Nothing shown until its first update, like a new tween.
        Assert.Empty(shown);
        Host.RunFrame(0.05f);
        Assert.Equal(30f, shown[^1], 3);
        // The start is the newly given 40, not the 0 it was created with.
        Assert.Equal(40f, t.startValue);
        Host.StepSeconds(0.2);
        Assert.Equal(20f, shown[^1]);
        Assert.True(t.IsComplete());

        t.Kill();
        Assert.False(t.PlayAgain(0f, 1f));
        Assert.False(ValueTween(1f, 0.1f).PlayAgain(0f, 1f));
    }

    [Fact]
    public void AFinishedTweenIsDisposedUnlessAutoKillIsOff()
    {
        var kept = ValueTween(1f, 0.1f).SetAutoKill(false);
        Host.StepSeconds(0.2);
        Assert.True(kept.IsComplete());
        Assert.True(kept.IsActive());
        // A finished tween leaves the host's running count even when it is kept and still active.
        Assert.Equal(0, Host.Tweens.Count);
        // Reset by hand so that the restarted run has a distance to cover; otherwise the field
        // would already be at its end value.
        _value = 0f;
        kept.Restart();
        Host.RunFrame(0.05f);
        Assert.InRange(_value, 0.01f, 0.99f);
        Host.StepSeconds(0.2);
        Assert.Equal(1f, _value);

        var gone = ValueTween(1f, 0.1f);
        Host.StepSeconds(0.2);
        Assert.False(gone.IsActive());
        // Restarting a killed tween does not throw. It only logs a warning.
        gone.Restart();
        Assert.True(Host.Log.Contains("Tween.Restart ignored: the tween was killed", LogLevel.Warning));
    }

    [Fact]
    public void PauseHoldsTheValueAndPlayGoesOnFromThere()
    {
        var t = ValueTween(1f, 1f).SetEase(Ease.Linear);
        Host.RunFrame(0.25f);
        t.Pause();
        // A second passes while paused. The next 0.25 must add to the earlier 0.25, giving 0.5.
        Host.StepSeconds(1);
        Assert.Equal(0.25f, _value, 4);
        Assert.False(t.IsPlaying());
        t.Play();
        Host.RunFrame(0.25f);
        Assert.Equal(0.5f, _value, 4);
    }

    [Fact]
    public void DelayAndTimeScale()
    {
        ValueTween(1f, 0.2f).SetEase(Ease.Linear).SetDelay(0.2f);
        Host.RunFrame(0.1f);
        Host.RunFrame(0.1f);
        Assert.Equal(0f, _value);
        // The first two frames used up the 0.2 delay, so this one is half of the 0.2 duration.
        Host.RunFrame(0.1f);
        Assert.Equal(0.5f, _value, 4);

        float unscaled = 0f;
        // With scaled time stopped, the first tween must stay at 0.5, while the one set to
        // unscaled updates runs to its end.
        Time.timeScale = 0f;
        Tween.To(() => unscaled, v => unscaled = v, 1f, 0.2f).SetUpdate(true);
        Host.StepSeconds(0.3);
        Assert.Equal(0.5f, _value, 4);
        Assert.Equal(1f, unscaled);
        Time.timeScale = 1f;
    }

    [Fact]
    public void DestroyingTheTargetEndsItsTweensWithoutCallbacks()
    {
        var go = new GameObject("spot");
        bool called = false;
        // Both callbacks raise the same flag, so it stays false only if neither completion nor
        // kill was reported.
        go.transform.TweenScale(2f, 1f).OnComplete(() => called = true).OnKill(() => called = true);
        Host.RunFrame(0.1f);
        Assert.True(Tween.IsTweening(go.transform));
        EngineObject.Destroy(go);
        // Longer than the one-second tween, so a surviving tween would have had time to complete.
        Host.StepSeconds(1.5);
        Assert.False(called);
        Assert.Equal(0, Host.Tweens.Count);
    }

    [Fact]
    public void KillByTargetAndKillWithComplete()
    {
        var a = new GameObject("a").transform;
        var b = new GameObject("b").transform;
        a.TweenScale(2f, 1f);
        a.TweenLocalMove(Vector3.One, 1f);
        var tb = b.TweenScale(3f, 1f);
        // Returns how many tweens were killed: the scale and the move on this target, but not the
        // one on the other object.
        Assert.Equal(2, Tween.Kill(a));
        tb.Kill(complete: true);
        Host.RunFrame(0.1f);
        // The first object never moved, as its tweens were killed before any frame ran. The other
        // went straight to its end value because its kill asked for completion.
        Assert.Equal(Vector3.One, a.localScale);
        Assert.Equal(new Vector3(3f), b.localScale);
    }

    [Fact]
    public void AThrowingCallbackIsLoggedAndItsTweenDropped()
    {
        int calls = 0;
        ValueTween(1f, 1f).OnUpdate(() => { calls++; throw new InvalidOperationException("boom"); });
        // Five frames but one call: the exception removes the tween after its first update.
        Host.Step(5);
        Assert.Equal(1, calls);
        Assert.True(Host.Log.Contains("Tween callback failed", LogLevel.Error));
    }

    [Fact]
    public void YoyoAndCountedLoops()
    {
        int steps = 0, completes = 0;
        ValueTween(1f, 0.2f).SetEase(Ease.Linear).SetLoops(3, LoopType.Yoyo)
            .OnStepComplete(() => steps++).OnComplete(() => completes++);
        // 0.3 seconds is one whole forward loop of 0.2 and half of the backward one.
        Host.RunFrame(0.3f);
        Assert.Equal(0.5f, _value, 4); // half way back
        Host.RunFrame(0.2f); Host.RunFrame(0.2f);
        Assert.Equal(1f, _value); // odd loop count ends forward
        Assert.Equal(3, steps);
        Assert.Equal(1, completes);
    }
}
