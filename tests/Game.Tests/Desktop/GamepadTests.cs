/*
 * Plays the loaded game with a gamepad and checks the track, the management area, the start screen
 * and the result and pause panels. Each test sets the pad's state on the session's InputState,
 * runs frames so the game reads it, and then looks at positions, panels or saved values. Stick and
 * held buttons stay as set until the test changes them, while the session's Pad helper connects
 * the pad, taps a button and runs one frame. AssertBadgeOn checks the button hints that PadFocus
 * places, which need a frame to follow a change on screen.
 */
using System.Numerics;
using MakeoverRun.Engine.Core;
using MakeoverRun.Engine.UI;
using MakeoverRun.Game.Core;
using MakeoverRun.Game.Ui;
using Xunit;

namespace MakeoverRun.Game.Tests.Desktop;

/// <summary>A pad delivered through the input seam as the window delivers it: the track, the area and the panels.</summary>
public sealed class GamepadTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each starts from its own
    /// freshly loaded first level, and Dispose takes that game down again.
    /// </summary>
    private readonly DesktopSession _s = new();

    public void Dispose() => _s.Dispose();

    // Stick x, stick y, d-pad button (or none), and which way she should drift: -1, 0, 1.
    public static TheoryData<float, float, string, int> TrackSteer => new()
    {
        { 1f, 0f, "", 1 },
        { -1f, 0f, "", -1 },
        { 0.6f, 0.6f, "", 1 },
        { 0.15f, 0f, "", 0 },      // inside the dead zone
        { float.NaN, 0f, "", 0 },  // a broken reading centres the stick
        { 0f, 0f, "DPadRight", 1 },
        { 0f, 0f, "DPadLeft", -1 },
        { 1f, 0f, "DPadLeft", -1 }, // the d-pad wins over a resting thumb
        { 0f, 1f, "", 0 },          // forward is not sideways
    };

    [Theory]
    [MemberData(nameof(TrackSteer))]
    public void OnTheTrackTheStickAndTheDpadSteerHer(float x, float y, string dpad, int way)
    {
        var girl = _s.Walk(10);
        // Read after ten frames of running, so only sideways movement from here on is measured.
        float x0 = girl.transform.position.X;
        _s.Input.SetPadConnected(true);
        _s.Input.SetPadStick(new Vector2(x, y));
        // The button is held and not tapped, since she steers only as long as it is down. The rows
        // carry its name as text so that an empty string can mean none.
        if (dpad != "") _s.Input.PadButtonDown(Enum.Parse<GamepadButton>(dpad));
        _s.Frame(20);
        float dx = girl.transform.position.X - x0;
        // Standing still allows 0.01 units. A real drift must exceed 1 unit in 20 frames with the
        // right sign: moving -2 with way -1 gives 2, which passes.
        if (way == 0) Assert.True(MathF.Abs(dx) < 0.01f, $"she drifted {dx}");
        else Assert.True(dx * way > 1f, $"she moved {dx}, expected a clear move to the {(way > 0 ? "right" : "left")}");
    }

    [Fact]
    public void FullStickSteersAsFastAsTheArrowKeysAndHalfStickSlower()
    {
        // Holds an input for ten frames and returns how far she moved. The frame after letting go
        // is part of the measure and makes the game read the release, so the next call starts
        // without leftover input.
        float Drift(Action<InputState> hold, Action<InputState> let)
        {
            var girl = _s.Girl!;
            float x0 = girl.transform.position.X;
            hold(_s.Input);
            _s.Frame(10);
            let(_s.Input);
            _s.Frame();
            return girl.transform.position.X - x0;
        }
        _s.Walk(5);
        _s.Input.SetPadConnected(true);
        float keys = Drift(i => i.KeyDown(KeyCode.RightArrow), i => i.KeyUp(KeyCode.RightArrow));
        float full = Drift(i => i.SetPadStick(new Vector2(1, 0)), i => i.SetPadStick(Vector2.Zero));
        float half = Drift(i => i.SetPadStick(new Vector2(0.6f, 0)), i => i.SetPadStick(Vector2.Zero));
        // Compared to two decimal places, so a stick at the rim and a held key must give the same
        // speed.
        Assert.Equal(keys, full, 2);
        // A push of 0.6 only has to fall between 30 and 70 percent of the full drift, so the test
        // does not fix the exact response.
        Assert.InRange(half, 0.3f * full, 0.7f * full);
    }

    [Fact]
    public void APadPluggedInMidRunSteersInTheVeryNextFrame()
    {
        var girl = _s.Walk(10);
        // Confirms that walking did not connect a pad: Walk taps with the finger, whereas the Pad
        // helper would have connected one.
        Assert.False(_s.Input.padConnected);
        float x0 = girl.transform.position.X;
        _s.Input.SetPadConnected(true);
        _s.Input.SetPadStick(new Vector2(1, 0));
        _s.Frame();
        Assert.True(girl.transform.position.X > x0);
        // Pulled out with the stick held: she stops drifting at once.
        _s.Input.SetPadConnected(false);
        // One frame lets the game see the unplugging. The position is read after it, and ten more
        // frames must not change it although the stick was never centred.
        _s.Frame();
        float x1 = girl.transform.position.X;
        _s.Frame(10);
        Assert.Equal(x1, girl.transform.position.X, 3);
    }

    /// <summary>
    /// Stick x, stick y and a d-pad button or none. The diagonal row has a length of about 0.99, so
    /// it is almost a full push.
    /// </summary>
    public static TheoryData<float, float, string> AreaWalks => new()
    {
        { 0f, 1f, "" }, { 1f, 0f, "" }, { -0.7f, -0.7f, "" }, { 0f, 0f, "DPadUp" }, { 0f, 0f, "DPadLeft" },
    };

    [Theory]
    [MemberData(nameof(AreaWalks))]
    public void InTheAreaThePadDrivesTheJoystickAndLettingGoStopsTheCharacter(float x, float y, string dpad)
    {
        var area = _s.OpenArea();
        var panel = EngineObject.FindObjectOfType<SLGPanel>()!;
        var man = area.playerCtrl.transform;
        // A copy of the starting position, since Vector3 is a value type; it does not follow the
        // character.
        var from = man.position;
        _s.Input.SetPadConnected(true);
        _s.Input.SetPadStick(new Vector2(x, y));
        if (dpad != "") _s.Input.PadButtonDown(Enum.Parse<GamepadButton>(dpad));
        _s.Frame(30);
        Assert.True(Vector3.Distance(from, man.position) > 1f, "the character did not walk");
        Assert.True(panel.ImgDirPoint.gameObject.activeSelf, "the knob shows while the pad drives it");
        Assert.False(panel.shoushi.activeSelf, "the hint hand goes with the first push");
        // The offset of the knob from the centre of its ring; its length is how far the knob
        // leans.
        var knob = panel.ImgDirPoint.transform.position - panel.ImgDirBg.transform.position;
        // The knob leans as far as the stick is tilted: all the way to the rim at full tilt.
        float tilt = dpad != "" ? 1f : _s.Input.GetPadStick().Length();
        // pointDis is the reach at full tilt. A d-pad button counts as tilt 1; for the stick the
        // length comes from GetPadStick, the value the game reads, and not from the raw row.
        Assert.Equal(panel.pointDis * tilt, new Vector2(knob.X, knob.Y).Length(), 1);

        _s.Input.SetPadStick(Vector2.Zero);
        if (dpad != "") _s.Input.PadButtonUp(Enum.Parse<GamepadButton>(dpad));
        // Two frames for the release to reach the character before the resting position is taken,
        // so the walk's last step does not count as drift.
        _s.Frame(2);
        var stop = man.position;
        _s.Frame(30);
        Assert.True(Vector3.Distance(stop, man.position) < 0.05f, "the character walks on after the stick was let go");
        Assert.False(panel.ImgDirPoint.gameObject.activeSelf);
    }

    [Fact]
    public void OnTheStartScreenAPlaysAndBSwitchesVibrationAndTheBadgesMarkThem()
    {
        var game = _s.Root.mGamePanel!;
        Assert.False(_s.Focus.mBadgeA!.gameObject.activeSelf, "no badge without a pad");
        _s.Input.SetPadConnected(true);
        // The badges are updated during a frame, so connecting the pad alone would not show them
        // yet.
        _s.Frame();
        AssertBadgeOn(_s.Focus.mBadgeA!, game.mPlayBtn!);
        AssertBadgeOn(_s.Focus.mBadgeB!, game.mVibrationBtn!);

        // Read before the press because B toggles: the check is for the opposite value, whatever
        // the setting was.
        bool vibration = GameData.Instance!.IsVibration.Value;
        _s.Pad(GamepadButton.B);
        Assert.Equal(!vibration, GameData.Instance.IsVibration.Value);
        _s.Pad(GamepadButton.A);
        Assert.True(_s.Girl!.isMove);
        // Movement starts in the frame of the press, but the badge is given one more frame to go.
        _s.Frame();
        Assert.False(_s.Focus.mBadgeA!.gameObject.activeSelf, "nothing to press while she runs");
    }

    [Fact]
    public void OnTheFailedPanelARetries()
    {
        // Kept to recognise the reload later: a new level brings a different Player object.
        var girl = _s.Walk();
        _s.Logic!.FailedLevel();
        _s.Frame();
        Assert.True(_s.Root.mFailedPanel!.gameObject.activeSelf);
        _s.Input.SetPadConnected(true);
        _s.Frame();
        AssertBadgeOn(_s.Focus.mBadgeA!, _s.Root.mFailedPanel.mRetryBtn!);
        _s.Pad(GamepadButton.A);
        // Retry either loads the level again or first shows an interstitial; both leave the failed screen's button pressed.
        Assert.True(!_s.Root.mFailedPanel.gameObject.activeSelf || _s.Ads!.Current is not null);
        // Lets an interstitial close by itself, so both outcomes of the retry lead on to the
        // reload. The wait below allows 1200 frames for it.
        _s.Ads!.AutoClose = true;
        Assert.True(_s.Host.RunUntil(() => _s.Girl is not null && _s.Girl != girl, 60 * 20));
    }

    [Theory]
    [InlineData(GamepadButton.A)]
    [InlineData(GamepadButton.B)]
    public void OnTheCompletePanelAClaimsTheCoinsAndBAsksForTheAdvert(GamepadButton press)
    {
        _s.Walk(5);
        var complete = _s.Root.mCompletePanel!;
        // Opens the panel directly instead of running the level to its end.
        complete.ShowWnd();
        _s.Frame();
        _s.Input.SetPadConnected(true);
        _s.Frame();
        AssertBadgeOn(_s.Focus.mBadgeA!, complete.mNormalBtn!);
        AssertBadgeOn(_s.Focus.mBadgeB!, complete.mRewardBtn!);
        // Coins, level and reward are read before the press, because claiming changes the first
        // two.
        int coins = GameData.Instance!.CoinCount.Value;
        int level = GameData.Instance.LevelIndex.Value;
        int reward = complete.initCoinNum;
        int rewardClicks = 0;
        // An extra listener beside the button's own, so a press of B can be proved without
        // depending on how the advert ends.
        complete.mRewardBtn!.onClick.AddListener(() => rewardClicks++);
        _s.Pad(press);
        if (press == GamepadButton.A)
        {
            // A pays the plain reward and raises the level within the same frame, and must not
            // touch the advert button.
            Assert.Equal(coins + reward, GameData.Instance.CoinCount.Value);
            Assert.Equal(level + 1, GameData.Instance.LevelIndex.Value);
            Assert.Equal(0, rewardClicks);
        }
        else
        {
            // The advert path, whatever the advert then does: no coins yet, the level not yet raised.
            Assert.Equal(1, rewardClicks);
            Assert.Equal(coins, GameData.Instance.CoinCount.Value);
            Assert.Equal(level, GameData.Instance.LevelIndex.Value);
        }
    }

    [Fact]
    public void OnThePauseScreenThePadWalksTheFocusAPressesItAndBResumes()
    {
        _s.Walk(5);
        _s.Pad(GamepadButton.Start);
        var pause = _s.Pause;
        // The screen opens with the focus on Resume. A and B would then press the same button, so
        // only the A badge shows.
        Assert.Same(pause.mResumeBtn, pause.Focused);
        AssertBadgeOn(_s.Focus.mBadgeA!, pause.mResumeBtn!);
        Assert.False(_s.Focus.mBadgeB!.gameObject.activeSelf, "one badge on a button both would press");
        // Two steps down lead from Resume, the first entry, to Sound, the third. Only then do the
        // two badges part, with B staying on Resume.
        _s.Pad(GamepadButton.DPadDown);
        _s.Pad(GamepadButton.DPadDown);
        Assert.Same(pause.mSoundBtn, pause.Focused);
        _s.Frame();
        AssertBadgeOn(_s.Focus.mBadgeA!, pause.mSoundBtn!);
        AssertBadgeOn(_s.Focus.mBadgeB!, pause.mResumeBtn!);
        bool sound = GameData.Instance!.IsSounds.Value;
        _s.Pad(GamepadButton.A);
        Assert.Equal(!sound, GameData.Instance.IsSounds.Value);
        // Pressing A on Sound flips the setting but leaves the screen open.
        Assert.True(pause.IsOpen);
        // Up from the top wraps to Quit; the stick walks one step per push.
        _s.Pad(GamepadButton.DPadUp);
        _s.Pad(GamepadButton.DPadUp);
        _s.Pad(GamepadButton.DPadUp);
        // From Sound, two steps up reach Resume and the third wraps round to Quit, the last entry.
        Assert.Same(pause.mQuitBtn, pause.Focused);
        _s.Input.SetPadStick(new Vector2(0, -1));
        // The stick stays down for ten frames but moves the focus once, from Quit past the end to
        // Resume. Repeated steps would have carried it further.
        _s.Frame(10);
        Assert.Same(pause.mResumeBtn, pause.Focused);
        // Centred again, with a frame to read it, so the held stick plays no part in the press of
        // B.
        _s.Input.SetPadStick(Vector2.Zero);
        _s.Frame();

        _s.Pad(GamepadButton.B);
        Assert.False(pause.IsOpen);
        Assert.True(_s.Girl!.isMove);
        // The focus rested on Quit along the way; this shows that it was never pressed.
        Assert.False(_s.Host.QuitRequested);
    }

    /// <summary>
    /// Passes if the badge is shown and its centre lies in the top-right quarter of the button's
    /// screen rectangle, where y grows upwards. One unit of slack is allowed at the outer edges:
    /// with centre (100, 50), xMax 150 and yMax 70, x must be above 100 and at most 151, y above 50
    /// and at most 71.
    /// </summary>
    private void AssertBadgeOn(RectTransform badge, Button button)
    {
        Assert.True(badge.gameObject.activeSelf, $"the {badge.name} badge is hidden");
        var p = badge.transform.position;
        var r = button.GetComponent<RectTransform>()!.GetScreenRect();
        Assert.True(p.X > r.center.X && p.X <= r.xMax + 1 && p.Y > r.center.Y && p.Y <= r.yMax + 1,
            $"the {badge.name} badge at {p.X:0},{p.Y:0} is not at the top-right of {button.name} {r}");
    }
}
