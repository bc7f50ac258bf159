/*
 * Puts one real camera with a brain and several virtual cameras into a test host, then checks
 * which virtual camera is shown and how the view blends, follows and aims. The tests set
 * priorities, active states or targets, let the host run frames, and only then read the brain and
 * the transforms, because the asserted results come from those frames. Frame lengths are chosen so
 * that a blend or a damped move is caught at a known point.
 */
using System.Numerics;
using MakeoverRun.Engine.Cameras;
using MakeoverRun.Engine.Core;
using MakeoverRun.Engine.Rendering;
using Xunit;

namespace MakeoverRun.Engine.Tests.Cameras;

public class CameraTests : HostTest
{
    private (Camera cam, CameraBrain brain) MainCamera()
    {
        var go = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        var cam = go.AddComponent<Camera>();
        return (cam, go.AddComponent<CameraBrain>());
    }

    /// <summary>
    /// Places the object before adding the component, and switches it off only afterwards, so an
    /// inactive camera has still been added to an active object. Creation order matters to callers:
    /// among equal priorities the one activated last wins.
    /// </summary>
    private static VirtualCamera Virtual(string name, Vector3 at, bool active = true, int priority = 10)
    {
        var go = new GameObject(name);
        go.transform.position = at;
        var v = go.AddComponent<VirtualCamera>();
        v.priority = priority;
        go.SetActive(active);
        return v;
    }

    [Fact]
    public void TheActiveCameraIsShownAndAChangeBlendsShortly()
    {
        var (cam, brain) = MainCamera();
        var main = Virtual("main", new Vector3(0f, 5f, -10f));
        var slide = Virtual("slide", new Vector3(10f, 5f, -10f), active: false);
        Host.RunFrame();
        Assert.Same(main, brain.ActiveVirtualCamera);
        Assert.Equal(main.transform.position, cam.transform.position);

        // Slide start: main off, slide on.
        main.gameObject.SetActive(false);
        // Both switches happen before the next frame, so the brain sees a single change from main
        // to slide.
        slide.gameObject.SetActive(true);
        Host.RunFrame(0.25f);
        Assert.Same(slide, brain.ActiveVirtualCamera);
        Assert.True(brain.IsBlending);
        Assert.Equal(0f, cam.transform.position.X, 3); // the blend starts from the old view
        Host.RunFrame(0.25f);
        // The blend takes half a second: the first frame shows its start, this one adds 0.25 s,
        // and half of the 10 units between the cameras is 5. The next 0.3 s passes the end.
        Assert.Equal(5f, cam.transform.position.X, 1); // half way in time, half way with an ease in-out
        Host.RunFrame(0.3f);
        Assert.False(brain.IsBlending);
        Assert.Equal(slide.transform.position, cam.transform.position);

        // Slide exit: back to main.
        slide.gameObject.SetActive(false);
        main.gameObject.SetActive(true);
        Host.StepSeconds(1);
        Assert.Same(main, brain.ActiveVirtualCamera);
        Assert.Equal(main.transform.position, cam.transform.position);
    }

    [Fact]
    public void HighestPriorityWinsAndATieGoesToTheLastActivated()
    {
        var (_, brain) = MainCamera();
        var a = Virtual("a", Vector3.Zero, priority: 10);
        var b = Virtual("b", Vector3.One, priority: 20);
        // Shares priority 10 with a but is activated later, so it takes over once b is off.
        var c = Virtual("c", Vector3.UnitX, priority: 10);
        Host.RunFrame();
        Assert.Same(b, brain.ActiveVirtualCamera);
        b.gameObject.SetActive(false);
        Host.RunFrame();
        Assert.Same(c, brain.ActiveVirtualCamera);
        // Going off and on again makes a the last activated of the tied pair, which reverses the
        // earlier result.
        a.gameObject.SetActive(false);
        a.gameObject.SetActive(true);
        Host.RunFrame();
        Assert.Same(a, brain.ActiveVirtualCamera);
        EngineObject.Destroy(a.gameObject);
        Host.Step(2);
        Assert.Same(c, brain.ActiveVirtualCamera);
    }

    [Fact]
    public void FollowingLagsByDampingAndStopsWithoutATarget()
    {
        MainCamera();
        var girl = new GameObject("girl").transform;
        var v = Virtual("main", Vector3.Zero);
        v.followOffset = new Vector3(0f, 5f, -10f);
        v.damping = new Vector3(0f, 0f, 0.5f);
        v.Follow = girl;
        Host.RunFrame();
        // The first frame puts the camera right at target plus offset, although z is damped; lag
        // shows only on later moves.
        Assert.Equal(new Vector3(0f, 5f, -10f), v.transform.position);
        girl.position = new Vector3(3f, 0f, 10f);
        Host.RunFrame(0.1f);
        Assert.Equal(3f, v.transform.position.X, 3); // no damping on x
        // The goal on z is 10 - 10 = 0 and the camera starts from -10, so any value strictly
        // between shows a partial move.
        Assert.InRange(v.transform.position.Z, -9.9f, -0.1f); // lags behind on z
        // Two seconds are four times the z damping, enough for the remaining gap to vanish at one
        // decimal.
        Host.StepSeconds(2);
        Assert.Equal(0f, v.transform.position.Z, 1);
        // The level failed: no follow target, the view stays while the girl runs on.
        v.Follow = null;
        var at = v.transform.position;
        girl.position = new Vector3(3f, 0f, 50f);
        Host.StepSeconds(1);
        Assert.Equal(at, v.transform.position);
    }

    [Fact]
    public void APriorityChangeBlendsFromTheOutgoingCameraWhereItIsNow()
    {
        var (cam, brain) = MainCamera();
        var girl = new GameObject("girl").transform;
        var main = Virtual("main", Vector3.Zero);
        main.damping = Vector3.Zero;
        main.followOffset = new Vector3(0f, 0f, -10f);
        main.Follow = girl;
        var overview = Virtual("overview", new Vector3(100f, 0f, 0f), priority: 5);
        Host.RunFrame();
        Assert.Same(main, brain.ActiveVirtualCamera);
        // Raising the priority of a camera that is already active is enough to start a blend; no
        // activation is involved.
        overview.priority = 50;
        Host.RunFrame(0.01f);
        // The main camera keeps following the girl while the view leaves it.
        girl.position = new Vector3(0f, 0f, 40f);
        Host.RunFrame(0.25f);
        // Main has moved to 40 - 10 = 30 and overview stands at 0, so half way is 15. A blend from
        // the view frozen at the start, z = -10, would give -5 instead.
        Assert.Equal(30f * 0.5f, cam.transform.position.Z, 0);
        Host.StepSeconds(1);
        Assert.Equal(overview.transform.position, cam.transform.position);
    }

    [Fact]
    public void LookAtAimsAtTheTarget()
    {
        var (cam, _) = MainCamera();
        var girl = new GameObject("girl").transform;
        girl.position = new Vector3(0f, 0f, 10f);
        var v = Virtual("slide", new Vector3(0f, 1f, 0f));
        v.LookAt = girl;
        // Lifts the aim point from y = 0 to y = 1, the camera's own height, so the expected
        // direction is level, straight along +Z.
        v.lookAtOffset = new Vector3(0f, 1f, 0f);
        Host.RunFrame();
        var f = cam.transform.forward;
        Assert.Equal(0f, f.X, 3);
        Assert.Equal(0f, f.Y, 3);
        Assert.Equal(1f, f.Z, 3);
    }
}
