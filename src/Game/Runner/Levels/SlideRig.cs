using System.Numerics;
using MakeoverRun.Engine.Core;
using MakeoverRun.Engine.Splines;
using MakeoverRun.Game.Runner.Mechanisms;

namespace MakeoverRun.Game.Runner.Levels;

/// <summary>The slide's path (straight down the trough, a little above its floor) and the follower that rides it.</summary>
internal static class SlideRig
{
    /// <summary>Follower height over the track; the girl rides 5 below it, on the trough floor at -4.5.</summary>
    public const float PathHeight = 0.5f;

    public static void Attach(GameObject slide, float len, float speed)
    {
        var pathGo = new GameObject("Path", slide.transform);
        var path = pathGo.AddComponent<SplinePath>();
        int n = Math.Max(2, (int)(len / 10f) + 1);
        var points = new Vector3[n];
        for (int i = 0; i < n; i++) points[i] = new Vector3(0, PathHeight, len * i / (n - 1));
        path.SetPoints(points);

        var followerGo = new GameObject("Follower", slide.transform);
        var follower = followerGo.AddComponent<SplineFollower>();
        follower.spline = path;
        follower.followSpeed = 0f;

        var gs = slide.AddComponent<GroundSlide>();
        gs.splineController = follower;
        gs.moveSpeed = speed;
    }
}
