/*
 * Drives the camera manager through a level and checks which virtual camera is live, whom it
 * follows, and what the switch to the management area does. Each test gets its own host and its
 * own set of cameras. The manager's switches take effect inside the call, so Live() can be read
 * straight after them. The brain, the J key and the follower work over frames, so their tests must
 * step the host first.
 */
using System.Numerics;
using MakeoverRun.Engine.Cameras;
using MakeoverRun.Engine.Core;
using MakeoverRun.Engine.Rendering;
using MakeoverRun.Game.Avatar;
using MakeoverRun.Game.Core;
using MakeoverRun.Game.Runner;
using MakeoverRun.Game.Runner.Finish;
using MakeoverRun.Game.Runner.Movement;
using Xunit;

namespace MakeoverRun.Game.Tests.Avatar;

/// <summary>The three virtual cameras over a level, the switch into the management area, and the dead-zone follower.</summary>
public class CameraTests : IDisposable
{
    /// <summary>
    /// Field initialisers run in text order before the constructor body, so the host exists before
    /// the girl and the cameras are made.
    /// </summary>
    private readonly GameHost _host = new(new GameHostOptions());
    private readonly CMManager _cm;
    private readonly GameObject _girl = new("Girl");

    public CameraTests()
    {
        _cm = AvatarSceneParts.BuildCameras();
    }

    public void Dispose()
    {
        _host.Dispose();
        GC.SuppressFinalize(this);
    }

    private string Live()
    {
        // Collects the name of each active camera, so a result of just "main" also proves that the
        // other two are off.
        var names = new List<string>();
        if (_cm.mCMVirtualMainCamera!.gameObject.activeSelf) names.Add("main");
        if (_cm.mCMVirtualSlideCamera!.gameObject.activeSelf) names.Add("slide");
        if (_cm.mCMVirtualSLGCamera!.gameObject.activeSelf) names.Add("slg");
        return string.Join("+", names);
    }

    [Fact]
    public void CameraOrderOverALevel()
    {
        _cm.InitCamera(_girl);
        Assert.Equal("main", Live());
        Assert.Same(_girl.transform, _cm.mCMVirtualMainCamera!.Follow);
        Assert.Same(_girl.transform, _cm.mCMVirtualSlideCamera!.Follow);
        Assert.Same(_girl.transform, _cm.mCMVirtualSlideCamera!.LookAt);

        _cm.ChangeMainToSlideCam(true);
        Assert.Equal("slide", Live());
        _cm.ChangeMainToSlideCam(false);
        Assert.Equal("main", Live());
        // Failing keeps the main camera live but clears its Follow. InitCamera further down gives
        // it a target again and also ends the slg view.
        _cm.FailedCam();
        Assert.Equal("main", Live());
        Assert.Null(_cm.mCMVirtualMainCamera!.Follow);
        _cm.ChangeMainToSLGCam(true);
        Assert.Equal("slg", Live());

        var next = new GameObject("Next");
        _cm.InitCamera(next);
        Assert.Equal("main", Live());
        Assert.Same(next.transform, _cm.mCMVirtualMainCamera!.Follow);
    }

    [Fact]
    public void InitCameraDuringASlideBringsTheMainCameraBack()
    {
        _cm.InitCamera(_girl);
        _cm.ChangeMainToSlideCam(true);
        _cm.InitCamera(_girl);
        Assert.Equal("main", Live());
    }

    [Fact]
    public void SlideExitWithoutSlideStartLeavesTheMainCameraLive()
    {
        _cm.InitCamera(_girl);
        _cm.ChangeMainToSlideCam(false);
        Assert.Equal("main", Live());
    }

    [Fact]
    public void TheBrainShowsTheLiveCameraAfterABlend()
    {
        _cm.InitCamera(_girl);
        var brain = Camera.main!.GetComponent<CameraBrain>()!;
        _host.Step(5);
        Assert.Same(_cm.mCMVirtualMainCamera, brain.ActiveVirtualCamera);
        _cm.ChangeMainToSlideCam(true);
        // One second outlasts the blend, so the slide camera is active and no blend is left.
        _host.StepSeconds(1.0);
        Assert.Same(_cm.mCMVirtualSlideCamera, brain.ActiveVirtualCamera);
        Assert.False(brain.IsBlending);
    }

    [Fact]
    public void KeyJEntersTheManagementAreaAndRemovesTheGirlAndTheLevel()
    {
        var logicGo = new GameObject("GameLogic");
        // Switched off before GameLogic is added, so the component sits on an inactive object
        // while the test fills in its player and level.
        logicGo.SetActive(false);
        var logic = logicGo.AddComponent<GameLogic>();
        var girl = EngineObject.Instantiate(RunnerGirlPrefab.Create());
        logic.mPlayer = girl.GetComponent<Player>();
        var level = new GameObject("Level").AddComponent<LevelData>();
        logic.mCurretnLevel = level;
        var area = new RecordingArea();
        _cm.managementArea = area;
        _cm.InitCamera(girl);

        _host.Input.KeyDown(KeyCode.J);
        _host.RunFrame();
        // Releasing the key and running another frame shows that one press enters only once.
        _host.Input.KeyUp(KeyCode.J);
        _host.RunFrame();

        Assert.Equal(new[] { "Enter", "Prepare" }, area.Calls);
        Assert.Equal("slg", Live());
        Assert.Null(logic.mPlayer);
        Assert.Null(logic.mCurretnLevel);
        // These locals still hold their references: a destroyed engine object compares equal to
        // null, and that is what is tested here.
        Assert.True(girl == null);
        Assert.True(level == null);

        // Again with nothing left to remove.
        _cm.ToSLGScene();
        Assert.Equal(new[] { "Enter", "Prepare", "Enter", "Prepare" }, area.Calls);
    }

    [Fact]
    public void WithoutAManagementAreaTheSwitchSaysSoOnce()
    {
        _cm.ToSLGScene();
        _cm.ToSLGScene();
        Assert.Equal(1, _host.Log.Count("no management area", LogLevel.Error));
        Assert.Equal("slg", Live());
    }

    private sealed class RecordingArea : IManagementArea
    {
        public readonly List<string> Calls = new();
        public void EnterBusinessScene() => Calls.Add("Enter");
        public void PrepareArrival() => Calls.Add("Prepare");
    }

    [Theory]
    [InlineData(0.8f, false)]
    [InlineData(1.2f, true)]
    public void FollowerRestsInsideTheDeadZoneAndCatchesUpOutsideIt(float move, bool catchesUp)
    {
        var target = new GameObject("Target");
        var follower = new GameObject("Follower");
        follower.transform.position = new Vector3(3f, 5f, -8f);
        // Off until followPlayer is set, so the follower starts with its target in place. zOffset
        // is then its own Z less the target's: -8 - 0 = -8.
        follower.SetActive(false);
        var follow = follower.AddComponent<CameraFollow>();
        follow.followPlayer = target.transform;
        follower.SetActive(true);
        _host.Step(2);
        Assert.Equal(-8f, follow.zOffset);

        target.transform.position = new Vector3(0f, 0f, move);
        _host.StepSeconds(0.1);
        // A move of 0.8 leaves the follower at -8 even after 2.1 seconds. A move of 1.2 sets
        // isFollow until the follower rests within 0.05 of 1.2 - 8 = -6.8, with X and Y still 3
        // and 5.
        if (!catchesUp)
        {
            _host.StepSeconds(2.0);
            Assert.Equal(-8f, follower.transform.position.Z);
            Assert.False(follow.isFollow);
            return;
        }
        Assert.True(follow.isFollow);
        Assert.True(follower.transform.position.Z > -8f);
        Assert.True(_host.RunUntil(() => !follow.isFollow, 600));
        Assert.True(MathF.Abs(follower.transform.position.Z - (move - 8f)) < 0.05f);
        Assert.Equal(new Vector2(3f, 5f), new Vector2(follower.transform.position.X, follower.transform.position.Y));
    }
}
