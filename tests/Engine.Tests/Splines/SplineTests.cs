/*
 * Checks curves through given points and the followers that move along them. Path and Follower
 * build the two components on fresh objects, then the tests run frames and look at
 * relativePosition, which goes from 0 to 1 by distance travelled, and at the resulting transforms.
 * Speed, the follow switch and direct assignment all change that one position, and it is held
 * within its range at both ends.
 */
using System.Numerics;
using MakeoverRun.Engine.Core;
using MakeoverRun.Engine.Splines;
using Xunit;

namespace MakeoverRun.Engine.Tests.Splines;

public class SplineTests : HostTest
{
    private static SplinePath Path(params Vector3[] points)
    {
        var go = new GameObject("path");
        var p = go.AddComponent<SplinePath>();
        p.SetPoints(points);
        return p;
    }

    private static SplineFollower Follower(SplinePath path, float speed)
    {
        var f = new GameObject("follower").AddComponent<SplineFollower>();
        f.spline = path;
        f.followSpeed = speed;
        return f;
    }

    [Theory]
    [InlineData(25f, 1f / 60f)]
    [InlineData(7f, 1f / 30f)]
    [InlineData(3.3f, 0.02f)]
    public void ItStopsAtTheEndReadingExactlyOneAndSaysSoOnce(float speed, float frame)
    {
        var path = Path(Vector3.Zero, new Vector3(0f, -5f, 20f), new Vector3(5f, -10f, 40f));
        var f = Follower(path, speed);
        int ends = 0;
        f.onEndReached += () => ends++;
        float seconds = path.length / speed;
        // The loop covers the whole trip and 30 frames more. At speed 25 a path of roughly 42
        // units takes about 1.7 s, or 100 frames, and the extra ones would expose an end event
        // raised repeatedly.
        for (int i = 0; i < (int)(seconds / frame) + 30; i++) Host.RunFrame(frame);
        Assert.Equal(1f, f.relativePosition);
        Assert.Equal(1, ends);
        var end = new Vector3(5f, -10f, 40f);
        Assert.True(Vector3.Distance(end, f.transform.position) < 1e-3f, $"at {f.transform.position}");
        // Stopped: speed set to 0 keeps it there.
        f.followSpeed = 0f;
        Host.Step(10);
        Assert.Equal(1f, f.relativePosition);
        Assert.Equal(1, ends);
    }

    [Fact]
    public void TheCurvePassesThroughItsPointsAndIsMeasuredByArc()
    {
        var a = new Vector3(0f, 0f, 0f); var b = new Vector3(10f, 0f, 10f); var c = new Vector3(0f, 0f, 20f);
        var path = Path(a, b, c);
        // A curve through the points cannot be shorter than the straight lines between them, here
        // about 28.28; the 0.01 allows for measuring error.
        Assert.True(path.length > Vector3.Distance(a, b) + Vector3.Distance(b, c) - 0.01f);
        Assert.True(Vector3.Distance(path.EvaluatePosition(0f), a) < 1e-4f);
        Assert.True(Vector3.Distance(path.EvaluatePosition(1f), c) < 1e-4f);
        Assert.True(Vector3.Distance(path.EvaluatePosition(0.5f), b) < 0.05f); // symmetric path: its middle is the middle point
        // Even speed: equal steps of relative position cover equal distances.
        for (float r = 0f; r < 0.99f; r += 0.05f)
        {
            float step = Vector3.Distance(path.EvaluatePosition(r), path.EvaluatePosition(r + 0.01f));
            // One hundredth of the range should cover one hundredth of the length, with 2%
            // tolerance either way.
            Assert.InRange(step, path.length * 0.0098f, path.length * 0.0102f);
        }
    }

    [Fact]
    public void SpeedZeroOrFollowOffHoldsAndGoingBackStopsAtExactlyZero()
    {
        var path = Path(Vector3.Zero, new Vector3(0f, 0f, 10f));
        var f = Follower(path, 0f);
        Host.Step(10);
        Assert.Equal(0f, f.relativePosition);
        f.followSpeed = 5f;
        Host.StepSeconds(1);
        // Five units in one second on a path of ten gives about 0.5; the range allows for frame
        // rounding.
        Assert.InRange(f.relativePosition, 0.45f, 0.55f);
        f.follow = false;
        float at = f.relativePosition;
        Host.StepSeconds(1);
        Assert.Equal(at, f.relativePosition);
        f.follow = true;
        int starts = 0;
        f.onBeginningReached += () => starts++;
        // Going back five units at speed 20 takes a quarter of a second, so the rest of the second
        // is spent at the start, where the event must not repeat.
        f.followSpeed = -20f;
        Host.StepSeconds(1);
        Assert.Equal(0f, f.relativePosition);
        Assert.Equal(1, starts);
        Assert.Equal(Vector3.Zero, f.transform.position);
    }

    [Fact]
    public void ThePathFollowsItsTransformAndTheFollowerFacesAlongIt()
    {
        var path = Path(Vector3.Zero, new Vector3(0f, 0f, 10f));
        path.transform.position = new Vector3(100f, 0f, 0f);
        // A quarter turn about Y points the path's local Z along world X, so its end ten units
        // away lands at 110 on X.
        path.transform.rotation = Mathf.Euler(new Vector3(0f, 90f, 0f));
        var f = Follower(path, 0f);
        // Assigning the position moves the follower at once; no frame is run before the check.
        f.relativePosition = 1f;
        Assert.True(Vector3.Distance(new Vector3(110f, 0f, 0f), f.transform.position) < 1e-3f, $"at {f.transform.position}");
        Assert.Equal(1f, f.transform.forward.X, 3);
        // Values beyond the range are clamped, so 7 reads back as 1.
        f.relativePosition = 7f;
        Assert.Equal(1f, f.relativePosition);
    }

    [Fact]
    public void AChildRidesAlong()
    {
        var path = Path(Vector3.Zero, new Vector3(0f, -10f, 30f));
        var f = Follower(path, 30f);
        var girl = new GameObject("girl").transform;
        girl.SetParent(f.transform, false);
        girl.localPosition = new Vector3(0f, -6.5f, 0f);
        // The path is about 31.6 units long, so at speed 30 three seconds are ample to reach the
        // end.
        Host.StepSeconds(3);
        Assert.Equal(1f, f.relativePosition);
        Assert.True(Vector3.Distance(f.transform.position, new Vector3(0f, -10f, 30f)) < 1e-3f);
        // The follower also turns to face down the slope, so the child's offset must go through
        // its full transform; simply adding it to the position would give the wrong point.
        Assert.True(Vector3.Distance(girl.position, f.transform.TransformPoint(new Vector3(0f, -6.5f, 0f))) < 1e-3f);
    }
}
