/*
 * Exercises the runner's player without a level: her steering, her speed and what the tagged
 * volumes on the track do to her. The constructor builds one Player with a fake motor and two fake
 * animators, and a test then sets mode flags such as isMove or isLinerMove directly. Volumes reach
 * her through EnterVol and ExitVol, which send the trigger messages by hand, and touches and keys
 * through Host.Input. Host.Step and its relatives run the frames in which she reacts, so input has
 * to come before the step that should see it. Results are read from her fields and transform, the
 * animators' logs and Services.Calls.
 */
using System.Numerics;
using MakeoverRun.Engine.Core;
using MakeoverRun.Engine.Physics;
using MakeoverRun.Engine.Tweening;
using MakeoverRun.Game.Runner;
using MakeoverRun.Game.Runner.Mechanisms;
using MakeoverRun.Game.Runner.Movement;
using Xunit;

namespace MakeoverRun.Game.Tests.Runner;

public class PlayerTests : RunnerTest
{
    private readonly Player _p;
    private readonly FakeAnimator _anim = new();
    private readonly FakeAnimator _mesh = new();
    /// <summary>
    /// The cast holds because the constructor registers a source that makes a FakeMotor.
    /// </summary>
    private FakeMotor Motor => (FakeMotor)_p.m_Cc!;

    public PlayerTests()
    {
        // The motor source and the density go in before the player becomes active, because she
        // picks them up at creation.
        Host.Services.Set(new GirlMotorSource(p => new FakeMotor(p.transform)));
        Host.Input.Dpi = 96f;
        var go = new GameObject("Girl") { tag = TagDefine.Player };
        // She stays inactive until both animators and the position are set, so her start-up code
        // finds them. The frame stepped at the end of the constructor is over before a test
        // begins.
        go.SetActive(false);
        _p = go.AddComponent<Player>();
        _p.mAnim = _anim;
        _p.meshAnim = _mesh;
        go.transform.position = new Vector3(0, 0, -5);
        go.SetActive(true);
        Host.Step(1);
    }

    public override void Dispose()
    {
        base.Dispose();
    }

    /// <summary>
    /// The box collider is what the trigger messages carry as their argument. A parent is given for
    /// slide and bridge volumes, which belong to the object above them.
    /// </summary>
    private GameObject Volume(string tag, Transform? parent = null)
    {
        var go = parent is null ? new GameObject(tag) : new GameObject(tag, parent);
        go.tag = tag;
        go.AddComponent<BoxCollider>().isTrigger = true;
        return go;
    }

    /// <summary>
    /// Calls her handler directly, so neither position nor overlap matters and a volume may stay
    /// where it was created. A test that needs an exit has to send it itself.
    /// </summary>
    private void EnterVol(GameObject v) => _p.gameObject.SendMessage("OnTriggerEnter", v.GetComponent<BoxCollider>());
    private void ExitVol(GameObject v) => _p.gameObject.SendMessage("OnTriggerExit", v.GetComponent<BoxCollider>());

    /// <summary>Finger down, then one move of <paramref name="inches"/> to the right, a frame each.</summary>
    private void Drag(float inches)
    {
        // With the density at 96, inches * 96 is the distance in pixels. The touch gets a frame of
        // its own so that the move has a starting point, and the finger stays down, so later
        // frames count as a held drag.
        Host.Input.FingerDown(new Vector2(300, 600));
        Host.Step(1);
        Host.Input.FingerMove(new Vector2(300 + inches * 96f, 600));
        Host.Step(1);
    }

    [Fact]
    public void CreationReadsTheDensityAndRestsTheMeshAnimator()
    {
        Assert.Equal(96f, _p.DPI);
        Assert.True(_mesh.enabled);
        // -1 is the resting value of Deformation; the animator itself is switched on.
        Assert.Equal(-1, _mesh.Ints["Deformation"]);
    }

    public enum Setup { Walking, TurnedAround, Bridge, Linear, Jump, LinearTurnedAround }

    /// <summary>
    /// One inch is worth 10/3 units across the track. On the bridge it is worth five times that,
    /// and the target is there a lean in degrees, not a place. Facing back, with isForward at -1,
    /// flips the sign.
    /// </summary>
    [Theory]
    [InlineData(Setup.Walking, 10f / 3f)]
    [InlineData(Setup.TurnedAround, -10f / 3f)]
    [InlineData(Setup.Bridge, 50f / 3f)]
    [InlineData(Setup.Linear, 10f / 3f)]
    [InlineData(Setup.Jump, 10f / 3f)]
    [InlineData(Setup.LinearTurnedAround, -10f / 3f)]
    public void AOneInchDragMovesTheTargetByItsModesGain(Setup setup, float expected)
    {
        _p.isMove = true;
        if (setup is Setup.TurnedAround or Setup.LinearTurnedAround) _p.isForward = -1f;
        if (setup == Setup.Bridge) _p.isOnBridge = true;
        if (setup is Setup.Linear or Setup.LinearTurnedAround) _p.isLinerMove = true;
        // The upward speed keeps the jump from ending during the drag: at 5 she is in the air for
        // 2 * 5 / 58.86 = 0.17 s, and the drag takes two frames.
        if (setup == Setup.Jump) { _p.isJump = true; _p.m_TargetY = 5f; }

        Drag(1f);
        Assert.Equal(expected, _p.TargetX, 3);

        switch (setup)
        {
            case Setup.Bridge:
                // Euler angles read from 0 to 360, so a lean of -16.67 comes back as 343.33 and is
                // brought below zero first. A target to the right is a negative roll.
                float roll = _p.transform.localEulerAngles.Z;
                Assert.Equal(-expected, roll > 180f ? roll - 360f : roll, 2);
                break;
            case Setup.Walking:
            case Setup.TurnedAround:
                // The step goes along her own right, which is world +x in both facings for the walking model here.
                Assert.Equal(expected, _p.xMove, 3);
                break;
            default:
                Assert.Equal(expected, _p.transform.position.X, 3);
                break;
        }
    }

    [Fact]
    public void TheDragActsInTheFrameItArrives()
    {
        _p.isMove = true;
        _p.isLinerMove = true;
        Host.Input.FingerDown(new Vector2(100, 600));
        Host.Step(1);
        // The move of 96 pixels is one inch. She is checked after a single further step, so
        // reading the touch only after moving her would leave her at 0 and fail.
        Host.Input.FingerMove(new Vector2(196, 600));
        Host.Step(1);
        Assert.Equal(10f / 3f, _p.transform.position.X, 3);
    }

    [Fact]
    public void WhileTheFingerRestsAfterADragSheKeepsDriftingUntilItLifts()
    {
        _p.isMove = true;
        // A still finger repeats the last step and does not stop her. For 0.3 inch that step is
        // about 1 unit a frame, so five more frames keep her inside the bound at 11, where
        // clamping would spoil the sum.
        Drag(0.3f);
        float step = _p.xMove;
        Assert.True(step > 0f);
        float x0 = _p.transform.position.X;
        Host.Step(5); // stationary finger
        Assert.Equal(x0 + 5 * step, _p.transform.position.X, 3);
        Host.Input.FingerUp(new Vector2(300 + 0.3f * 96f, 600));
        // The lift takes effect in this frame, so the resting position is read after it.
        Host.Step(1);
        float x1 = _p.transform.position.X;
        Host.Step(5);
        Assert.Equal(x1, _p.transform.position.X, 4);
        Assert.False(_p.mActiveInput);
        Assert.Equal(0f, _p.xMove);
    }

    [Fact]
    public void InsideADividerTheFarSideClosesAtTwoAndOpensAgainWhenLeft()
    {
        _p.isMove = true;
        _p.isLinerMove = true;
        _p.transform.position = new Vector3(-5, 0, 10);
        var divider = Volume(TagDefine.WallV);
        // The open side is chosen from her x at the moment of entry: -5 leaves -11 to -2, and 4
        // further down leaves 2 to 11. The drag would carry her from -5 to 5 and is held at -2.
        EnterVol(divider);
        Assert.Equal((-11f, -2f), (_p.LeftBound, _p.RightBound));
        Drag(3f); // ten units to the right
        Assert.Equal(-2f, _p.transform.position.X, 3);
        ExitVol(divider);
        Assert.Equal((-11f, 11f), (_p.LeftBound, _p.RightBound));

        _p.transform.position = new Vector3(4, 0, 10);
        EnterVol(divider);
        Assert.Equal((2f, 11f), (_p.LeftBound, _p.RightBound));
    }

    /// <summary>
    /// Belts may overlap, so she counts them: 1, 2, 1, 0. Leaving the first must keep the belt
    /// speed of 8, and the speed of 18 and the walk come when the count is back at 0.
    /// </summary>
    [Fact]
    public void OverlappingTreadmillsAreCountedAndSetSpeedAndGait()
    {
        var a = Volume(TagDefine.Treadmill);
        var b = Volume(TagDefine.Treadmill);
        a.AddComponent<Treadmill>();
        b.AddComponent<Treadmill>();
        EnterVol(a);
        Assert.Equal((1, 8f), (_p.treadmill, _p.zSpeed));
        EnterVol(b);
        ExitVol(a);
        Assert.Equal((1, 8f), (_p.treadmill, _p.zSpeed));
        Assert.DoesNotContain("Walk", _anim.Triggers);
        ExitVol(b);
        Assert.Equal((0, 18f), (_p.treadmill, _p.zSpeed));
        // Both entries and the first exit send Run, since a belt is still under her each time; the
        // last exit sends Walk.
        Assert.Equal(new[] { "Run", "Run", "Run", "Walk" }, _anim.Triggers);
        Assert.Contains("Drain", Services.Calls);
        Assert.Contains("Cancel", Services.Calls);
    }

    [Theory]
    [InlineData(TagDefine.Trampoline, 30f, null)]
    [InlineData(TagDefine.Jump, 20f, "Fail")]
    public void LaunchesSetTheUpwardSpeedAndLandIntoWalkOnceFallingOnGround(string tag, float speed, string? anim)
    {
        _p.isMove = true;
        var pad = Volume(tag);
        if (tag == TagDefine.Trampoline) pad.AddComponent<Trampoline>();
        EnterVol(pad);
        Assert.True(_p.isJump);
        Assert.Equal(speed, _p.m_TargetY);
        Assert.Equal(anim is null ? Array.Empty<string>() : new[] { anim }, _anim.Triggers);

        // She starts on the ground, so touching it cannot be enough to end a jump. Landing also
        // needs a downward speed, or the jump would be over in this first frame.
        Host.Step(1);
        Assert.True(_p.transform.position.Y > 0f);
        Assert.True(_p.isJump);
        // The flight takes about 1.02 s at 30 and 0.68 s at 20, so 300 frames, five seconds at 60
        // a second, leave ample room.
        Assert.True(Host.RunUntil(() => !_p.isJump, 300));
        Assert.True(_p.m_TargetY < 0f);
        Assert.Equal(0f, _p.transform.position.Y);
        Assert.Equal("Walk", _anim.Triggers[^1]);
        Assert.Single(_anim.Triggers, t => t == "Walk");
        // Airtime follows from gravity x 6: 2 * v / 58.86 seconds.
    }

    /// <summary>
    /// Upward speed left over on the log must not carry into the fall. It is cleared on exit, so
    /// gravity starts from 0.
    /// </summary>
    [Fact]
    public void LeavingTheLogWhileAirborneDropsHerFromRest()
    {
        _p.m_TargetY = 7f;
        ExitVol(Volume(TagDefine.Dumuqiao));
        Assert.Equal(0f, _p.m_TargetY);
    }

    /// <summary>
    /// The target is held within 10.5 to either side, height is -5 + 0.1 * |x| and roll is 1.5 * x.
    /// So a target of 14 is cut to 10.5 and gives -3.95 and 15.75, and -20 gives the same height
    /// with the roll reversed.
    /// </summary>
    [Theory]
    [InlineData(10.5f, 10.5f, -3.95f, 15.75f)]
    [InlineData(14f, 10.5f, -3.95f, 15.75f)]
    [InlineData(-20f, -10.5f, -3.95f, -15.75f)]
    [InlineData(0f, 0f, -5f, 0f)]
    public void OnTheSlideSheRidesAShallowV(float target, float x, float y, float roll)
    {
        var follower = new GameObject("Follower");
        _p.transform.SetParent(follower.transform, false);
        // The shape applies to her place relative to the parent that carries her. The height of
        // -6.5 is overwritten in one frame, while z 3 has to survive.
        _p.transform.localPosition = new Vector3(0, -6.5f, 3f);
        _p.isOnSlide = true;
        _p.TargetX = target;
        Host.Step(1);
        Assert.Equal(x, _p.TargetX, 4);
        Assert.Equal(new Vector3(x, y, 3f).X, _p.transform.localPosition.X, 3);
        Assert.Equal(y, _p.transform.localPosition.Y, 3);
        Assert.Equal(3f, _p.transform.localPosition.Z, 3);
        float z = _p.transform.localEulerAngles.Z;
        Assert.Equal(roll, z > 180f ? z - 360f : z, 2);
    }

    [Fact]
    public void SlideStartStopsHerSwitchesTheCameraAndAsksTheSlideAndExitLiftsHerBack()
    {
        _p.isMove = true;
        var slide = new GameObject("Slide");
        var start = Volume(TagDefine.SlideStart, slide.transform);
        EnterVol(start);
        Assert.False(_p.isMove);
        Assert.True(_p.isOnSlide);
        Assert.Contains("SlideCam:True", Services.Calls);
        Assert.Equal("Slide", _anim.Triggers[^1]);

        // A place below the track, as on the slide. The exit keeps x and z, sets y back to 0 and
        // levels her rotation.
        _p.transform.position = new Vector3(1, -4.5f, 60);
        _p.OnSlideExit();
        Assert.Equal(new Vector3(1, 0, 60), _p.transform.position);
        Assert.True(_p.isMove);
        Assert.False(_p.isOnSlide);
        Assert.Contains("SlideCam:False", Services.Calls);
        Assert.Equal(Quaternion.Identity, _p.transform.rotation);
    }

    [Fact]
    public void BridgeStartCentresHerOnTheBridgeAndTheEndLevelsHer()
    {
        _p.transform.position = new Vector3(4, 0, 40);
        var bridge = new GameObject("Bridge");
        bridge.transform.position = new Vector3(-3, 0, 40);
        EnterVol(Volume(TagDefine.BridgeStart, bridge.transform));
        // She is moved from 4 to the x of the bridge, because drags on it change her lean and no
        // longer her place.
        Assert.Equal(-3f, _p.transform.position.X);
        Assert.True(_p.isOnBridge);
        _p.transform.localEulerAngles = new Vector3(0, 0, 20);
        EnterVol(Volume(TagDefine.BridgeEnd, bridge.transform));
        Assert.False(_p.isOnBridge);
        // On the bridge TargetX was a lean, so leaving has to turn it back into a place across the
        // track, here her own x. An old lean kept as the target could pull her sideways.
        Assert.Equal(-3f, _p.TargetX);
        Assert.Equal(0f, _p.transform.localEulerAngles.Z, 3);
        Assert.Equal(new[] { "Bridge", "Walk" }, _anim.Triggers);
    }

    [Fact]
    public void ANewTouchOnTheBridgeTakesTheTargetFromTheRoll()
    {
        _p.isMove = true;
        _p.isOnBridge = true;
        _p.transform.localEulerAngles = new Vector3(0, 0, -12f); // leaning as for target 12
        Host.Input.FingerDown(new Vector2(300, 600));
        Host.Step(1);
        // The target is the roll with its sign turned. Taking it afresh at each touch lets a drag
        // go on from the lean she has, without a jump.
        Assert.Equal(12f, _p.TargetX, 2);
    }

    [Fact]
    public void AHorizontalWallSwitchesToLinearMovementAndTellsTheWall()
    {
        Services.BodySize = 50;
        var wall = Volume(TagDefine.WallH);
        wall.AddComponent<Wall>();
        EnterVol(wall);
        // Linear movement lasts from entry to exit. The wall's own isTrigger shows that she passed
        // the contact on to its component.
        Assert.True(_p.isLinerMove);
        Assert.True(wall.GetComponent<Wall>()!.isTrigger);
        ExitVol(wall);
        Assert.False(_p.isLinerMove);
    }

    [Fact]
    public void WalkingMovesHerForwardAtHerSpeedWithGravityAndLinearIgnoresTheMotor()
    {
        _p.isMove = true;
        Host.StepSeconds(1.0);
        // The margin of 0.2 is a little more than one frame of travel, 10 / 60 = 0.17.
        Assert.InRange(_p.transform.position.Z, 4.8f, 5.2f); // from -5 at 10 per second
        // Linear mode moves her without the motor, so its count of moves has to stand still while
        // z still gains 5 in half a second.
        int moves = Motor.Moves;
        _p.isLinerMove = true;
        Host.StepSeconds(0.5);
        Assert.Equal(moves, Motor.Moves);
        Assert.InRange(_p.transform.position.Z, 9.8f, 10.2f);
    }

    [Fact]
    public void HeldArrowKeysSteerAndStopWhenReleased()
    {
        _p.isMove = true;
        _p.isLinerMove = true;
        Host.Input.KeyDown(KeyCode.RightArrow);
        Host.StepSeconds(0.5);
        // Half a second of steering covers about 7 units, or 14 a second, and stays short of the
        // bound at 11.
        Assert.InRange(_p.transform.position.X, 6.5f, 7.5f);
        Host.Input.KeyUp(KeyCode.RightArrow);
        // The release needs a frame to register before x is read as the starting point for the way
        // left.
        Host.Step(1);
        float x = _p.transform.position.X;
        Host.Input.KeyDown(KeyCode.A);
        Host.StepSeconds(0.25);
        Assert.True(_p.transform.position.X < x);
    }

    [Fact]
    public void AFailZoneCountsOnlyWhileSheWalks()
    {
        var fail = Volume(TagDefine.Failed);
        EnterVol(fail); // isMove false: no level flow call, no error
        Assert.False(Host.Log.Contains("", LogLevel.Error));
    }

    /// <summary>
    /// Index 10 switches the animator off while Deformation still reads -1. The indices 2 and -1
    /// switch it on and are passed through, with -1 as the rest.
    /// </summary>
    [Theory]
    [InlineData(10, false, -1)]
    [InlineData(2, true, 2)]
    [InlineData(-1, true, -1)]
    public void TheMeshAnimatorIsSwitchedByIndex(int index, bool enabled, int deformation)
    {
        _p.SetMeshAnim(index);
        Assert.Equal(enabled, _mesh.enabled);
        Assert.Equal(deformation, _mesh.Ints["Deformation"]);
    }

    [Fact]
    public void TurningFlipsTheDirectionAndHalfTurnsHerOverAFifthOfASecond()
    {
        _p.Turn(true);
        Assert.Equal(-1f, _p.isForward);
        // A turn takes 0.2 s, so 0.25 s sees it finished.
        Host.StepSeconds(0.25);
        Assert.Equal(180f, _p.transform.eulerAngles.Y, 1);
        _p.Turn(false);
        Host.StepSeconds(0.25);
        Assert.Equal(1f, _p.isForward);
        float y = _p.transform.eulerAngles.Y;
        // Facing forward may read as just above 0 or just below 360, so both ends are accepted.
        Assert.True(y < 0.5f || y > 359.5f, y.ToString());
        Assert.Equal(new[] { "WalkBack", "Walk" }, _anim.Triggers);
    }

    // A chest gate turns her around and turns her back later; a retry in between leaves the turn back to the next girl.
    [Theory]
    [InlineData(false, 1f, 0f)]
    [InlineData(true, -1f, 180f)]
    public void ATurnToTheWaySheAlreadyFacesChangesNothing(bool isTurn, float facing, float yaw)
    {
        // Brings her to the facing under test first. The turned case needs a finished turn, and
        // the other is how she starts.
        if (isTurn) { _p.Turn(true); Host.StepSeconds(0.25); }
        // Drops the WalkBack of the preparing turn, so the log shows the second call alone.
        _anim.Triggers.Clear();
        _p.Turn(isTurn);
        // Waits longer than a turn takes: a needless half turn would show in the yaw by then.
        Host.StepSeconds(0.25);
        Assert.Equal(facing, _p.isForward);
        float y = _p.transform.eulerAngles.Y;
        Assert.True(MathF.Abs(Mathf.DeltaAngle(y, yaw)) < 0.5f, y.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Assert.Empty(_anim.Triggers);
    }

    // Turns come at these frame gaps (60 a second; a turn takes 12): short gaps start a turn while the last one plays.
    [Theory]
    [InlineData(new[] { 20, 20, 20, 20 })]
    [InlineData(new[] { 5, 3, 20, 0, 7, 30 })]
    [InlineData(new[] { 11, 12, 13, 1, 1, 25 })]
    public void TurnsFollowTheSameCourseAsAFreshTweenPerTurnAlsoWhenOneStartsWhileAnotherPlays(int[] gaps)
    {
        // The twin gets a new relative tween for each turn and is the reference for her motion. It
        // must start at her rotation, because the tweens add to what is there.
        var twin = new GameObject("Twin");
        twin.transform.localRotation = _p.transform.localRotation;
        bool turned = false;
        for (int i = 0; i < gaps.Length; i++)
        {
            // The direction has to flip each time, since Turn ignores a call for the way she
            // already faces while the twin would turn regardless.
            turned = !turned;
            _p.Turn(turned);
            twin.transform.TweenRotateBy(new Vector3(0, turned ? 180f : -180f, 0), Player.TurnSeconds);
            // Runs gaps[i] + 1 frames, so a gap of 0 still steps one frame and a gap of 11 just
            // completes a turn of 12. In the second row the next turn starts after 6 frames,
            // halfway through the first.
            for (int f = 0; f <= gaps[i]; f++)
            {
                Host.Step(1);
                // A quaternion and its negative are the same rotation, so the size of the dot
                // product counts and its sign does not.
                float a = Quaternion.Dot(_p.transform.localRotation, twin.transform.localRotation);
                Assert.True(MathF.Abs(a) > 0.99999f, $"turn {i}, frame {f}: {_p.transform.eulerAngles.Y} against {twin.transform.eulerAngles.Y}");
            }
        }
    }

    [Fact]
    public void HerFirstTurnAndATurnAfterTheLastOneEndedMakeNoTweenAndACopyOfHerTurnsOnlyItself()
    {
        // The host's tween list and the fake animator's log have had their first entries, as in a game under way.
        new GameObject("Warm").transform.TweenScale(1f, 0.01f);
        Host.StepSeconds(0.05);
        // Leaves room for the triggers to come, so the log does not grow inside a measured call
        // and count against Turn.
        _anim.Triggers.Capacity = 8;
        // The counter belongs to this thread and is read directly around Turn, so the frames
        // stepped afterwards are not included.
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        _p.Turn(true);
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        Assert.Equal(0, bytes);
        Host.StepSeconds(0.25);
        Assert.True(MathF.Abs(Mathf.DeltaAngle(_p.transform.eulerAngles.Y, 180f)) < 0.5f);
        bytes = GC.GetAllocatedBytesForCurrentThread();
        _p.Turn(false);
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        Assert.Equal(0, bytes);
        Host.StepSeconds(0.25);
        Assert.True(MathF.Abs(Mathf.DeltaAngle(_p.transform.eulerAngles.Y, 0f)) < 0.5f);

        // The copy is made after she has turned twice and faces forward again. If its turn still
        // drove her transform, her yaw would change and its own would not, so both are checked
        // after each one turns.
        var copy = EngineObject.Instantiate(_p.gameObject).GetComponent<Player>()!;
        Host.Step(1);
        copy.Turn(true);
        Host.StepSeconds(0.25);
        Assert.True(MathF.Abs(Mathf.DeltaAngle(copy.transform.eulerAngles.Y, 180f)) < 0.5f);
        Assert.True(MathF.Abs(Mathf.DeltaAngle(_p.transform.eulerAngles.Y, 0f)) < 0.5f);
        _p.Turn(true);
        Host.StepSeconds(0.25);
        Assert.True(MathF.Abs(Mathf.DeltaAngle(_p.transform.eulerAngles.Y, 180f)) < 0.5f);
        Assert.True(MathF.Abs(Mathf.DeltaAngle(copy.transform.eulerAngles.Y, 180f)) < 0.5f);
    }
}
