/*
 * Checks keyframe curves on their own and then a timeline played by a director on a live object
 * tree. The curve tests call Evaluate directly. The director tests share Build, which assembles an
 * inactive scene, and BedScene, which supplies tracks with known values at known times. Activating
 * the root starts playback and applies the first frame, and stepping the inherited Host moves time
 * on, so the values expected at each point follow from the key times and the seconds stepped.
 * Handlers and wrap modes therefore have to be set before activation wherever a test depends on
 * them.
 */
using System.Numerics;
using MakeoverRun.Engine.Core;
using MakeoverRun.Engine.Rendering;
using MakeoverRun.Engine.Timeline;
using Xunit;

namespace MakeoverRun.Engine.Tests.Timeline;

public class TimelineCurveTests
{
    /// <summary>
    /// Between keys (0, 0) and (1, 10), Smooth eases by 3t² - 2t³: at 0.25 that is 0.1875 - 0.03125
    /// = 0.15625, giving 1.5625. Step holds the earlier key's value until the next key's time is
    /// reached, so 0.99 still gives 0.
    /// </summary>
    [Theory]
    [InlineData(TimelineInterpolation.Linear, 0.5f, 5f)]
    [InlineData(TimelineInterpolation.Linear, 0.25f, 2.5f)]
    [InlineData(TimelineInterpolation.Smooth, 0.5f, 5f)]
    [InlineData(TimelineInterpolation.Smooth, 0.25f, 1.5625f)]
    [InlineData(TimelineInterpolation.Step, 0.99f, 0f)]
    [InlineData(TimelineInterpolation.Step, 1f, 10f)]
    public void InterpolatesBetweenKeys(TimelineInterpolation mode, float t, float expected)
    {
        var c = TimelineCurve.From(mode, (0f, 0f), (1f, 10f));
        Assert.Equal(expected, c.Evaluate(t), 4);
    }

    [Fact]
    public void HoldsEndValuesAndSortsKeys()
    {
        // The later key is passed first. The midpoint 3 at time 1.5 and the end time 2 come out
        // right only if the constructor orders keys by time.
        var c = new TimelineCurve(new TimelineKey(2f, 4f, TimelineInterpolation.Linear), new TimelineKey(1f, 2f, TimelineInterpolation.Linear));
        Assert.Equal(2f, c.Evaluate(-5f));
        Assert.Equal(4f, c.Evaluate(99f));
        Assert.Equal(3f, c.Evaluate(1.5f), 4);
        Assert.Equal(2f, c.EndTime);
        // A curve without keys evaluates to 0 instead of throwing.
        Assert.Equal(0f, new TimelineCurve().Evaluate(1f));
    }

    [Fact]
    public void RejectsNonFiniteKeys() =>
        Assert.Throws<ArgumentException>(() => new TimelineCurve(new TimelineKey(float.NaN, 1f)));
}

public class PlayableDirectorTests : HostTest
{
    // A small scene: a director with a figure, a bed with one blend shape and a camera below it.
    private (PlayableDirector director, GameObject figure, SkinnedMeshRenderer bed, Camera cam) Build(TimelineAsset asset, bool startActive = false)
    {
        var root = new GameObject("scenery");
        // The offset makes local and world positions differ, so a track that writes in the wrong
        // space shows up in the asserts.
        root.transform.position = new Vector3(100, 0, 0);
        // Deactivated before the director is added, so playback cannot begin until a test
        // activates the root.
        root.SetActive(false);
        var figure = root.CreateChild("figure");
        var bedGo = root.CreateChild("bed");
        var mesh = new Mesh("bed") { vertices = new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitY } };
        mesh.SetTriangles(new[] { 0, 1, 2 }, 0);
        mesh.AddBlendShape(new BlendShape("sink", new[] { -Vector3.UnitY, -Vector3.UnitY, -Vector3.UnitY }, new Vector3[3]));
        var bed = bedGo.AddComponent<SkinnedMeshRenderer>();
        bed.sharedMesh = mesh;
        var cam = root.CreateChild("cam").AddComponent<Camera>();
        var director = root.AddComponent<PlayableDirector>();
        director.playableAsset = asset;
        if (startActive) root.SetActive(true);
        return (director, figure, bed, cam);
    }

    /// <summary>
    /// The tracks end at 2, 3 and 4 seconds, so the asset's duration comes from the camera's last
    /// key: 4. The blend shape's first key is at 1 second, which leaves a stretch in which it must
    /// hold 0.
    /// </summary>
    private static TimelineAsset BedScene()
    {
        var asset = new TimelineAsset("bed-1");
        asset.AddTrack(new TransformTrack("walk in", "figure")
        {
            position = new TimelineVectorCurve(TimelineInterpolation.Linear, (0f, new Vector3(0, 0, -4)), (2f, new Vector3(0, 0, 0))),
            eulerAngles = new TimelineVectorCurve(TimelineInterpolation.Linear, (0f, Vector3.Zero), (2f, new Vector3(0, 90, 0))),
        });
        asset.AddTrack(new BlendShapeTrack("bed sinks", "bed", 0, TimelineCurve.From(TimelineInterpolation.Linear, (1f, 0f), (3f, 100f))));
        asset.AddTrack(new CameraTrack("shot", "cam",
            new TimelineVectorCurve(TimelineInterpolation.Linear, (0f, new Vector3(0, 5, -10)), (4f, new Vector3(0, 3, -6))),
            new TimelineVectorCurve((0f, Vector3.Zero)))
        { fieldOfView = TimelineCurve.From(TimelineInterpolation.Linear, (0f, 60f), (4f, 40f)) });
        return asset;
    }

    [Fact]
    public void PlaysFromTheStartWhenItsObjectIsActivated()
    {
        var (director, figure, bed, cam) = Build(BedScene());
        // A frame passes while the root is inactive, to show that time alone does not start the
        // director.
        Host.Step();
        Assert.Equal(PlayState.Paused, director.state);

        director.gameObject.SetActive(true);
        Assert.Equal(PlayState.Playing, director.state);
        // No frame has run since activation, so the pose at time 0 was applied inside SetActive.
        Assert.Equal(new Vector3(0, 0, -4), figure.transform.localPosition);
        Assert.Equal(4f, director.playableAsset!.duration);

        // One second is half of the two-second walk: z goes from -4 to -2 and the yaw reaches 45.
        // The blend shape is only at its first key.
        Host.StepSeconds(1.0);
        Assert.InRange(director.time, 0.95, 1.05);
        Assert.Equal(-2f, figure.transform.localPosition.Z, 1);
        Assert.Equal(45f, figure.transform.localEulerAngles.Y, 0);
        Assert.Equal(0f, bed.GetBlendShapeWeight(0), 0);

        // At two seconds the bed is halfway between its keys at 1 and 3, hence 50. The camera is
        // halfway along its four seconds: height 4 and field of view 50.
        Host.StepSeconds(1.0);
        Assert.Equal(50f, bed.GetBlendShapeWeight(0), 0);
        // Camera positions are in the scenery's space: it sits at x = 100.
        Assert.Equal(100f, cam.transform.position.X, 3);
        Assert.Equal(4f, cam.transform.position.Y, 1);
        Assert.Equal(50f, cam.fieldOfView, 0);
        // The look-at point is the scenery's origin, which lies at x = 100 in the world. A dot
        // product above 0.999 allows about 2.5 degrees of error.
        var toTarget = Vector3.Normalize(new Vector3(100, 0, 0) - cam.transform.position);
        Assert.True(Vector3.Dot(cam.transform.forward, toTarget) > 0.999f);
    }

    [Fact]
    public void HoldsTheLastFrameAndRestartsOnReactivation()
    {
        var (director, figure, bed, _) = Build(BedScene(), startActive: true);
        // Five seconds overrun the four-second asset. With the wrap mode left as Build made it,
        // time is held at exactly 4 and the state stays Playing.
        Host.StepSeconds(5.0);
        Assert.Equal(PlayState.Playing, director.state);
        Assert.Equal(4.0, director.time);
        Assert.Equal(100f, bed.GetBlendShapeWeight(0));

        int stops = 0;
        // Subscribed only after the end was reached, so the single count belongs to the
        // deactivation.
        director.stopped += _ => stops++;
        director.gameObject.SetActive(false);
        Assert.Equal(1, stops);
        Assert.Equal(PlayState.Paused, director.state);

        // Reactivation rewinds to 0 and applies that pose at once; no frame runs before the
        // asserts.
        director.gameObject.SetActive(true);
        Assert.Equal(0.0, director.time);
        Assert.Equal(0f, bed.GetBlendShapeWeight(0));
        Assert.Equal(-4f, figure.transform.localPosition.Z);
    }

    [Theory]
    [InlineData(DirectorWrapMode.None, PlayState.Paused)]
    [InlineData(DirectorWrapMode.Loop, PlayState.Playing)]
    public void EndOfTimelineFollowsTheWrapMode(DirectorWrapMode mode, PlayState after)
    {
        // Built inactive so that the wrap mode and the handler are in place before playback
        // starts.
        var (director, _, _, _) = Build(BedScene());
        director.extrapolationMode = mode;
        int stops = 0;
        director.stopped += _ => stops++;
        director.gameObject.SetActive(true);
        // Half a second past the end. None has stopped once by then, while Loop has wrapped to
        // about 0.5; the range allows for frame steps.
        Host.StepSeconds(4.5);
        Assert.Equal(after, director.state);
        Assert.Equal(mode == DirectorWrapMode.None ? 1 : 0, stops);
        if (mode == DirectorWrapMode.Loop) Assert.InRange(director.time, 0.3, 0.7);
    }

    [Fact]
    public void TrackWithoutItsObjectIsReportedAndTheOthersPlay()
    {
        var asset = BedScene();
        // Three unusable tracks: a path that matches nothing, shape index 3 on a mesh with one
        // shape, and an empty path, which resolves to the director's own object. Each must log its
        // error and leave the walk running.
        asset.AddTrack(new BlendShapeTrack("ghost", "missing/bed", 0, TimelineCurve.Constant(10f)));
        asset.AddTrack(new BlendShapeTrack("wrong shape", "bed", 3, TimelineCurve.Constant(10f)));
        asset.AddTrack(new ActivationTrack("self", ""));
        var (director, figure, _, _) = Build(asset, startActive: true);
        Host.StepSeconds(1.0);
        Assert.True(Host.Log.Contains("track 'ghost' finds no object at 'missing/bed'", LogLevel.Error));
        Assert.True(Host.Log.Contains("track 'wrong shape' has 1 blend shapes", LogLevel.Error));
        Assert.True(Host.Log.Contains("track 'self' is the director's own object", LogLevel.Error));
        Assert.Equal(-2f, figure.transform.localPosition.Z, 1);
    }

    [Fact]
    public void ActivationTrackShowsItsObjectInItsRange()
    {
        // The set duration outlasts the 1 to 2 second range, so the object can be seen before (0),
        // inside (1.5) and after it (2.5).
        var asset = new TimelineAsset("props") { duration = 3f };
        asset.AddTrack(new ActivationTrack("flowers", "figure", (1f, 2f)));
        var (director, figure, _, _) = Build(asset, startActive: true);
        Assert.False(figure.activeSelf);
        Host.StepSeconds(1.5);
        Assert.True(figure.activeSelf);
        Host.StepSeconds(1.0);
        Assert.False(figure.activeSelf);
    }

    [Fact]
    public void PlayWithoutAnAssetLogsAndDoesNothing()
    {
        var (director, _, _, _) = Build(BedScene(), startActive: true);
        director.playableAsset = null;
        director.Play();
        Assert.True(Host.Log.Contains("has no timeline to play", LogLevel.Error));
    }

    [Fact]
    public void ChangingTheAssetWhilePlayingRestartsWithTheNewOne()
    {
        var (director, _, bed, _) = Build(BedScene(), startActive: true);
        Host.StepSeconds(3.0);
        var other = new TimelineAsset("bed-2");
        other.AddTrack(new BlendShapeTrack("bed rises", "bed", 0, TimelineCurve.From(TimelineInterpolation.Linear, (0f, 20f), (1f, 30f))));
        // After three seconds the old asset had the bed at 100, so reading 20 straight after the
        // call shows that the new asset was evaluated at time 0. Its duration is its last key, 1.
        director.Play(other);
        Assert.Equal(20f, bed.GetBlendShapeWeight(0));
        Assert.Equal(1.0, director.duration);
    }
}
