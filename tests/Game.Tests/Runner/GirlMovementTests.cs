/*
 * Checks how a Player moves, using a fake motor and a fake animator and no level. The constructor
 * sets her up and runs one step. Each test then switches modes on with Place, causes an event or a
 * drag, and reads back her modes, target, position and roll along with what the fakes recorded.
 * One table covers the modes that start and end, another which mode steers when several are on,
 * and the last test covers a touch on the slide.
 */
using System.Numerics;
using MakeoverRun.Engine.Core;
using MakeoverRun.Engine.Physics;
using MakeoverRun.Game.Runner;
using MakeoverRun.Game.Runner.Movement;
using Xunit;

namespace MakeoverRun.Game.Tests.Runner;

/// <summary>The girl's movement modes: what starts and ends each one, and which of several steers her.</summary>
public class GirlMovementTests : RunnerTest
{
    private readonly Player _p;
    private readonly FakeAnimator _anim = new();
    private FakeMotor Motor => (FakeMotor)_p.m_Cc!;

    public GirlMovementTests()
    {
        // Registered before the Player exists, so that she gets the fake motor and the cast in
        // Motor holds. The dpi is fixed because the expected drag targets depend on it.
        Host.Services.Set(new GirlMotorSource(p => new FakeMotor(p.transform)));
        Host.Input.Dpi = 96f;
        var go = new GameObject("Girl") { tag = TagDefine.Player };
        // She stays inactive until the animator and the start position are set, so that whatever
        // runs on activation finds both.
        go.SetActive(false);
        _p = go.AddComponent<Player>();
        _p.mAnim = _anim;
        go.transform.position = new Vector3(0, 0, -5);
        go.SetActive(true);
        Host.Step(1);
    }

    /// <summary>
    /// Switches the flags on directly instead of entering volumes, so no animator trigger is
    /// recorded before the event under test.
    /// </summary>
    private void Place(string modes)
    {
        foreach (var m in Modes(modes))
        {
            switch (m)
            {
                case PlayerMode.Linear: _p.isLinerMove = true; break;
                case PlayerMode.Bridge: _p.isOnBridge = true; break;
                case PlayerMode.Slide: _p.isOnSlide = true; break;
                case PlayerMode.Jump: _p.isJump = true; break;
            }
        }
    }

    /// <summary>
    /// An empty list is handled first because splitting it would give one empty name, which
    /// Enum.Parse rejects. Sorting by enum value lets a row name its modes in either order and puts
    /// first the one that Player.Mode must report.
    /// </summary>
    private static PlayerMode[] Modes(string list) =>
        list.Length == 0 ? Array.Empty<PlayerMode>() : list.Split(',').Select(Enum.Parse<PlayerMode>).OrderBy(m => m).ToArray();

    private PlayerMode[] ModesNow() =>
        Enum.GetValues<PlayerMode>().Where(m => m != PlayerMode.Walking && _p.Movement.IsIn(m)).ToArray();

    private GameObject Volume(string tag)
    {
        var parent = new GameObject(tag + " holder");
        var go = new GameObject(tag, parent.transform) { tag = tag };
        go.AddComponent<BoxCollider>().isTrigger = true;
        return go;
    }

    /// <summary>
    /// Apart from the two fixed phrases, an event is a verb and a tag: "enter WallH" builds a WallH
    /// volume and sends OnTriggerEnter with it. The message goes straight to her, so no physics
    /// overlap is needed.
    /// </summary>
    private void Happen(string what)
    {
        switch (what)
        {
            case "slide exit": _p.OnSlideExit(); break;
            case "fall onto the floor":
                _p.isMove = true;
                _p.m_TargetY = -1f;
                Host.Step(1);
                break;
            default:
                var parts = what.Split(' ');
                var v = Volume(parts[1]).GetComponent<BoxCollider>();
                _p.gameObject.SendMessage(parts[0] == "enter" ? "OnTriggerEnter" : "OnTriggerExit", v);
                break;
        }
    }

    [Theory]
    // One mode at a time.
    [InlineData("", "enter WallH", "Linear", "")]
    [InlineData("Linear", "exit WallH", "", "")]
    [InlineData("", "enter BridgeStart", "Bridge", "Bridge")]
    [InlineData("Bridge", "enter BridgeEnd", "", "Walk")]
    [InlineData("", "enter SlideStart", "Slide", "Slide")]
    [InlineData("Slide", "slide exit", "", "Walk")]
    [InlineData("", "enter Jump", "Jump", "Fail")]
    [InlineData("", "enter Trampoline", "Jump", "")]
    [InlineData("Jump", "fall onto the floor", "", "Walk")]
    // An end met without its start still does what the end does.
    [InlineData("", "enter BridgeEnd", "", "Walk")]
    // Volumes that change no mode.
    [InlineData("Bridge", "enter WallV", "Bridge", "")]
    [InlineData("Jump", "exit dumuqiao", "Jump", "")]
    // Overlaps: a mode starts or ends beside the others, which stay as they were.
    [InlineData("Jump", "enter WallH", "Linear,Jump", "")]
    [InlineData("Linear", "enter Jump", "Linear,Jump", "Fail")]
    [InlineData("Bridge", "enter WallH", "Bridge,Linear", "")]
    [InlineData("Bridge,Linear", "exit WallH", "Bridge", "")]
    [InlineData("Bridge,Linear", "enter BridgeEnd", "Linear", "Walk")]
    [InlineData("Bridge", "enter Trampoline", "Bridge,Jump", "")]
    [InlineData("Bridge,Jump", "fall onto the floor", "Bridge", "Walk")]
    [InlineData("Slide", "enter BridgeStart", "Slide,Bridge", "Bridge")]
    [InlineData("Linear", "enter Linear", "Linear", "")]
    // Inside a wall the controller is not moved, so it never reports the ground: she does not land there.
    [InlineData("Linear,Jump", "fall onto the floor", "Linear,Jump", "")]
    public void ModesStartAndEndAsTheTableGives(string before, string what, string after, string triggers)
    {
        Place(before);
        Happen(what);
        Assert.Equal(Modes(after), ModesNow());
        var expected = Modes(after);
        // With several modes on, Mode names the first in enum order. The trigger list must match
        // in full, so an extra animation fails the row too.
        Assert.Equal(expected.Length == 0 ? PlayerMode.Walking : expected[0], _p.Mode);
        Assert.Equal(triggers.Length == 0 ? Array.Empty<string>() : triggers.Split(','), _anim.Triggers);
    }

    /// <summary>
    /// Where a drag shows up: WorldX puts her x at the target, Roll turns her about z while x stays
    /// 0, and ControllerStep reaches the target through a second motor move in the same frame.
    /// </summary>
    public enum Steers { WorldX, Roll, ControllerStep }

    // The mode of highest precedence steers; forward motion is the linear mode's if it is on, else the controller's.
    [Theory]
    [InlineData("Bridge,Linear", Steers.Roll, false, 50f / 3f)]
    [InlineData("Bridge,Jump", Steers.Roll, true, 50f / 3f)]
    [InlineData("Linear,Jump", Steers.WorldX, false, 10f / 3f)]
    [InlineData("Jump", Steers.WorldX, true, 10f / 3f)]
    [InlineData("", Steers.ControllerStep, true, 10f / 3f)]
    public void WithModesOverlappingTheHighestSteersAndTheRestStillMoveHer(string modes, Steers steers, bool controllerMoves, float target)
    {
        _p.isMove = true;
        Place(modes);
        if (_p.isJump) _p.m_TargetY = 5f;
        Host.Input.FingerDown(new Vector2(300, 600));
        Host.Step(1);
        int moves = Motor.Moves;
        float z = _p.transform.position.Z;
        // The drag is 96 pixels, one inch at 96 dpi. It gives a target of 10/3, or 50/3 with the
        // bridge on, five times as much.
        Host.Input.FingerMove(new Vector2(396, 600));
        Host.Step(1);

        Assert.Equal(target, _p.TargetX, 3);
        float roll = _p.transform.localEulerAngles.Z;
        // The angle may come back as 343.33, which becomes -16.67 here so that it can be compared
        // with -50/3.
        roll = roll > 180f ? roll - 360f : roll;
        switch (steers)
        {
            case Steers.Roll:
                Assert.Equal(-target, roll, 2);
                Assert.Equal(0f, _p.transform.position.X, 3);
                break;
            case Steers.WorldX:
                Assert.Equal(target, _p.transform.position.X, 3);
                Assert.Equal(0f, roll, 3);
                break;
            case Steers.ControllerStep:
                Assert.Equal(target, _p.transform.position.X, 3);
                Assert.Equal(moves + 2, Motor.Moves); // the forward move and the sideways step
                break;
        }
        // In the other two cases the motor moves once, to go forward, or not at all when the
        // linear mode carries her; the z check below covers both.
        if (steers != Steers.ControllerStep) Assert.Equal(controllerMoves ? moves + 1 : moves, Motor.Moves);
        Assert.True(_p.transform.position.Z > z, "she did not move forward");
    }

    [Fact]
    public void OnTheSlideANewTouchTakesTheTargetFromHerPlaceAcrossItEvenWithTheBridgeOn()
    {
        var follower = new GameObject("Follower");
        _p.transform.SetParent(follower.transform, false);
        _p.transform.localPosition = new Vector3(4f, -4.6f, 0f);
        _p.transform.localEulerAngles = new Vector3(0, 0, -20f);
        _p.isOnSlide = true;
        _p.isOnBridge = true;
        Host.Input.FingerDown(new Vector2(300, 600));
        Host.Step(1);
        Assert.Equal(4f, _p.TargetX, 3);
        // The bridge's drag gain still applies under the slide.
        Host.Input.FingerMove(new Vector2(396, 600));
        Host.Step(1);
        // At the bridge's gain the drag adds 50/3, which from 4 would give about 20.67, so the
        // target stops at the slide's half width.
        Assert.Equal(Player.SlideHalfWidth, _p.TargetX, 3);
    }
}
