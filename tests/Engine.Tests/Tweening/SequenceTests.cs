/*
 * Checks tween sequences: how appended, joined and timed parts line up, and how looping, pausing,
 * restarting and killing act on the whole. Each test builds a sequence and then drives it through
 * the host with frames of known length, so the play head can be worked out by adding them up.
 * Parts may only be added before the first frame plays the sequence.
 */
using System.Numerics;
using MakeoverRun.Engine.Core;
using MakeoverRun.Engine.Tweening;
using Xunit;

namespace MakeoverRun.Engine.Tests.Tweening;

public class SequenceTests : HostTest
{
    /// <summary>
    /// Maps the 0 to 360 reading to a signed angle, so that 310 is compared as -50.
    /// </summary>
    private static float Z(Transform t)
    {
        float z = t.localEulerAngles.Z;
        return z > 180f ? z - 360f : z;
    }

    // The reward pointer's swing: -50 → +50 → -50, forever, created paused.
    private static Sequence Swing(Transform pointer)
    {
        pointer.localEulerAngles = new Vector3(0f, 0f, -50f);
        var s = Tween.Sequence();
        s.Append(pointer.TweenRotateBy(new Vector3(0f, 0f, 100f), 1f).SetEase(Ease.Linear));
        s.Append(pointer.TweenRotateBy(new Vector3(0f, 0f, -100f), 1f).SetEase(Ease.Linear));
        s.SetAutoKill(false);
        s.SetLoops(-1, LoopType.Restart);
        s.Pause();
        return s;
    }

    [Fact]
    public void EndlessSwingRestartsEachLoopFromItsStart()
    {
        var p = new GameObject("point").transform;
        var s = Swing(p);
        // A second passes before Play to show that the paused sequence leaves the angle alone.
        Host.StepSeconds(1);
        Assert.Equal(-50f, Z(p), 3);
        s.Play();
        // One entry for each ten frames of 0.05, or half a second. At 100 degrees a second the
        // pointer goes from -50 to 0, then 50, and is back at -50 after the two-second loop.
        var expected = new[] { 0f, 50f, 0f, -50f, 0f, 50f, 0f, -50f, 0f, 50f };
        for (int i = 0; i < expected.Length * 10; i++)
        {
            Host.RunFrame(0.05f);
            if (i % 10 == 9) Assert.Equal(expected[i / 10], Z(p), 2);
        }
        // Many loops later the angle still matches the play head: relative turns do not drift.
        Host.StepSeconds(61.3);
        // Time within the current two-second loop. At e = 0.5 the first turn gives 0; at e = 1.5
        // the second gives 50 - 50 = 0.
        float e = s.Elapsed(includeLoops: false);
        float expect = e < 1f ? -50f + 100f * e : 50f - 100f * (e - 1f);
        Assert.Equal(expect, Z(p), 1);
        Assert.True(s.IsPlaying());
    }

    [Fact]
    public void PausedSwingResumesWhereItStopped()
    {
        var p = new GameObject("point").transform;
        var s = Swing(p);
        s.Play();
        for (int i = 0; i < 5; i++) Host.RunFrame(0.1f);
        Assert.Equal(0f, Z(p), 2);
        s.Pause();
        // Three seconds pass while paused, more than a whole loop, so any time that leaked in
        // would move the angle.
        Host.StepSeconds(3);
        Assert.Equal(0f, Z(p), 2);
        s.Play();
        for (int i = 0; i < 5; i++) Host.RunFrame(0.1f);
        Assert.Equal(50f, Z(p), 2);
    }

    [Fact]
    public void AppendJoinIntervalAndCallbacksKeepTheirTimes()
    {
        float a = 0f, b = 0f;
        var fired = new List<(string what, float at)>();
        var s = Tween.Sequence();
        s.Append(Tween.To(() => a, v => a = v, 1f, 0.4f).SetEase(Ease.Linear));
        // Join starts with the tween before it, so both run from 0. The end is then 0.4 plus the
        // 0.2 interval, 0.6, not 0.8.
        s.Join(Tween.To(() => b, v => b = v, 1f, 0.2f).SetEase(Ease.Linear));
        s.AppendInterval(0.2f);
        s.AppendCallback(() => fired.Add(("call", (float)Time.timeAsDouble)));
        s.OnComplete(() => fired.Add(("done", (float)Time.timeAsDouble)));
        Assert.Equal(0.6f, s.Duration(), 4);

        // The same 0.1 is a quarter of the first tween and half of the joined one.
        Host.RunFrame(0.1f);
        Assert.Equal(0.25f, a, 4);
        Assert.Equal(0.5f, b, 4);
        Host.RunFrame(0.1f);
        Assert.Equal(1f, b);
        Host.RunFrame(0.2f);
        Assert.Equal(1f, a);
        Assert.Empty(fired);
        // The play head is at 0.5, still inside the interval, so nothing may have fired.
        Host.RunFrame(0.1f);
        Assert.Empty(fired);
        Host.RunFrame(0.1f);
        // Extra frames absorb rounding in the summed times and show that neither callback fires
        // twice.
        Host.Step(10);
        Assert.Equal(new[] { "call", "done" }, fired.Select(f => f.what));
        // Equal clock readings mean that both ran in the same frame, with the sequence's
        // completion after its last callback.
        Assert.Equal(fired[0].at, fired[1].at);
    }

    [Fact]
    public void CallbacksInALoopingSequenceFireOncePerLoop()
    {
        int calls = 0;
        var s = Tween.Sequence();
        s.AppendInterval(0.1f);
        s.AppendCallback(() => calls++);
        s.AppendInterval(0.1f);
        s.SetLoops(-1);
        // The loop lasts 0.2 and the callback sits at 0.1, so it is due at 0.1, 0.3, 0.5, 0.7 and
        // 0.9. Four is accepted in case rounding pushes one past the end.
        Host.StepSeconds(1.0);
        Assert.InRange(calls, 4, 5);
        int at = calls;
        s.Kill();
        Host.StepSeconds(1.0);
        Assert.Equal(at, calls);
    }

    [Fact]
    public void AKeptSequenceRestartsFromItsStartValues()
    {
        var t = new GameObject("pad").transform;
        int done = 0;
        var s = Tween.Sequence();
        s.Append(t.TweenScale(2f, 0.2f).SetEase(Ease.Linear));
        s.Append(t.TweenLocalMove(new Vector3(0f, 0f, 4f), 0.2f).SetEase(Ease.Linear));
        // Auto-kill has to be off, or the finished sequence could not be restarted.
        s.SetAutoKill(false).OnComplete(() => done++);
        Host.StepSeconds(0.5);
        Assert.True(s.IsComplete());
        Assert.Equal(new Vector3(0f, 0f, 4f), t.localPosition);
        s.Restart();
        // The scale is halfway from 1 to 2, and the position is already back at 0 although its own
        // tween has not begun again: Restart rewinds the later parts too.
        Host.RunFrame(0.1f);
        Assert.Equal(1.5f, t.localScale.X, 3);
        Assert.Equal(0f, t.localPosition.Z, 3);
        Host.StepSeconds(0.5);
        Assert.Equal(new Vector3(2f), t.localScale);
        Assert.Equal(2, done);
    }

    [Fact]
    public void ASequenceCannotChangeOnceItPlays()
    {
        float a = 0f;
        var s = Tween.Sequence();
        s.Append(Tween.To(() => a, v => a = v, 1f, 0.2f));
        // The first frame starts playback and closes the sequence to changes. The Append after it
        // is refused with an error, so the duration stays 0.2 and the value ends at 1, not 2.
        Host.RunFrame();
        s.Append(Tween.To(() => a, v => a = v, 2f, 0.2f));
        Assert.True(Host.Log.Contains("a sequence cannot change once it has started playing", LogLevel.Error));
        Assert.Equal(0.2f, s.Duration(), 4);
        Host.StepSeconds(1);
        Assert.Equal(1f, a);
    }
}
