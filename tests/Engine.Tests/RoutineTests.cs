/*
 * Checks how a MonoBehaviour's coroutines are scheduled, stopped, restarted and ended by an
 * exception. Each test starts an iterator on a small Runner component, advances frames through
 * Host.Step, and compares a log or a counter with the frames it expects. Frame order matters
 * throughout, because a handle stopped in the current frame is treated differently from one
 * stopped earlier.
 */
using System.Collections;
using MakeoverRun.Engine.Core;
using Xunit;

namespace MakeoverRun.Engine.Tests;

public class RoutineTests : HostTest
{
    private sealed class Runner : MonoBehaviour { }

    [Fact]
    public void WaitsResumeAtTheirPoints()
    {
        var r = new GameObject("r").AddComponent<Runner>();
        var log = new List<string>();
        IEnumerator Body()
        {
            log.Add("start@" + Time.frameCount);
            yield return null;
            log.Add("next@" + Time.frameCount);
            yield return new WaitForSeconds(0.1f);
            log.Add("after0.1@" + Time.frameCount);
            yield return new WaitForEndOfFrame();
            log.Add("eof@" + Time.frameCount);
        }
        // The body runs to its first yield inside this call, so "start@0" is logged before any
        // frame is stepped.
        r.StartCoroutine(Body());
        Host.Step(20);
        // frames of 1/60 s: 0.1 s of waiting ends at frame 1 + 6
        Assert.Equal(new[] { "start@0", "next@1", "after0.1@7", "eof@7" }, log);
    }

    [Fact]
    public void OwnerCanStopItsRoutineByHandle()
    {
        var r = new GameObject("r").AddComponent<Runner>();
        int n = 0;
        IEnumerator Body() { while (true) { n++; yield return null; } }
        var handle = r.StartCoroutine(Body());
        Host.Step(3);
        r.StopCoroutine(handle);
        // The count is taken after the stop, so one more pass of the endless loop in the next
        // three frames would break the equality.
        int at = n;
        Host.Step(3);
        Assert.Equal(at, n);
        Assert.True(handle.IsFinished);
    }

    [Fact]
    public void AFailingRoutineIsLoggedAndEnds()
    {
        var r = new GameObject("r").AddComponent<Runner>();
        // The yield comes first so that the throw happens while a frame is stepped, not inside
        // StartCoroutine.
        IEnumerator Body() { yield return null; throw new InvalidOperationException("boom"); }
        r.StartCoroutine(Body());
        Host.Step(3);
        Assert.True(Host.Log.Contains("boom", LogLevel.Error));
        Assert.Equal(0, Host.RunningRoutines);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(3)]
    public void ARestartedRoutineRunsOnceFromItsStartWhetherItsOldRunEndedThisFrameOrEarlier(int framesBetween)
    {
        var r = new GameObject("r").AddComponent<Runner>();
        var log = new List<string>();
        IEnumerator Body(string tag)
        {
            log.Add(tag + "0");
            yield return null;
            log.Add(tag + "1");
            yield return new WaitForSeconds(0.05f);
            log.Add(tag + "2");
        }
        var first = r.StartCoroutine(Body("a"));
        // One frame logs "a1" and leaves the routine in its 0.05 s wait, so stopping it now means
        // "a2" must never appear.
        Host.Step(1);
        r.StopCoroutine(first);
        Host.Step(framesBetween);
        var second = r.RestartCoroutine(first, Body("b"));
        // A handle the scheduler still holds from this frame is not used again, so no run is stepped twice.
        Assert.Equal(framesBetween > 0, ReferenceEquals(first, second));
        // Ten frames are about 0.167 s, enough for the 0.05 s wait to end and "b2" to be logged.
        Host.Step(10);
        Assert.Equal(new[] { "a0", "a1", "b0", "b1", "b2" }, log);
        Assert.True(second.IsFinished);
        Assert.Equal(0, Host.RunningRoutines);
        // A running handle is never taken over: the new routine gets a handle of its own.
        var running = r.StartCoroutine(Body("c"));
        var other = r.RestartCoroutine(running, Body("d"));
        Assert.NotSame(running, other);
        Host.Step(10);
        Assert.Equal(new[] { "a0", "a1", "b0", "b1", "b2", "c0", "d0", "c1", "d1", "c2", "d2" }, log);
    }
}
