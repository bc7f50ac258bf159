/*
 * Drives whole game sessions with key presses, pad buttons, taps and focus changes, and checks
 * what pausing does to time, sound, input and the level. xUnit builds a new instance of the class
 * for each test case, so every case starts from a fresh DesktopSession, which Dispose ends. Tests
 * send input first, step frames so that the game takes it in, and only then read state through the
 * session's host, panels and data. The last test also builds a host of its own, to catch the game
 * while it is still loading.
 */
using System.Numerics;
using MakeoverRun.Engine.Core;
using MakeoverRun.Game.Core;
using MakeoverRun.Game.Management;
using MakeoverRun.Game.Sdk;
using MakeoverRun.Game.Ui;
using Xunit;

namespace MakeoverRun.Game.Tests.Desktop;

/// <summary>The pause screen as a desktop player uses it: opened by Esc or the pad's Start, clicked, closed.</summary>
public sealed class PauseTests : IDisposable
{
    private readonly DesktopSession _s = new();

    public void Dispose() => _s.Dispose();

    /// <summary>
    /// Each string is one run of the test below and has to match the labels in both of its
    /// switches. A name known to neither would tap Quit, the default arm of the first, and get no
    /// check of its own in the second.
    /// </summary>
    public static TheoryData<string> Actions => new() { "Resume", "Restart", "Sound", "Vibration", "FullScreen", "Quit" };

    [Theory]
    [MemberData(nameof(Actions))]
    public void EachButtonOfThePauseScreenDoesWhatItSays(string action)
    {
        var girl = _s.Walk();
        var data = GameData.Instance!;
        // Read before the tap, because the Sound and Vibration cases expect the opposite of
        // whatever was set at the start.
        bool sound = data.IsSounds.Value, vibration = data.IsVibration.Value;
        _s.Key(KeyCode.Escape);
        var pause = _s.Pause;
        Assert.True(pause.IsOpen);
        Assert.True(pause.gameObject.activeInHierarchy);

        var button = action switch
        {
            "Resume" => pause.mResumeBtn,
            "Restart" => pause.mRestartBtn,
            "Sound" => pause.mSoundBtn,
            "Vibration" => pause.mVibrationBtn,
            "FullScreen" => pause.mFullScreenBtn,
            _ => pause.mQuitBtn,
        };
        _s.Tap(button!);
        _s.Frame();

        // Three actions leave the screen and set time going again (scale 1). The switches keep it
        // open with time stopped (scale 0), so a player can change several in one visit.
        bool closes = action is "Resume" or "Restart" or "Quit";
        Assert.Equal(!closes, pause.IsOpen);
        Assert.Equal(closes ? 1f : 0f, _s.Host.Time.timeScale);
        switch (action)
        {
            case "Resume":
                Assert.Same(girl, _s.Girl);
                Assert.True(girl.isMove);
                break;
            // A restart replaces the girl object, so references taken before it are stale. The new
            // one stands at z = -5 and does not move, and the play button is back, so the level
            // waits for the player again.
            case "Restart":
                Assert.NotSame(girl, _s.Girl);
                Assert.False(_s.Girl!.isMove);
                Assert.Equal(new Vector3(0, 0, -5), _s.Girl.transform.position);
                Assert.True(_s.Root.mGamePanel!.mPlayBtn!.gameObject.activeSelf);
                break;
            // The setting is stored as 1 for on and 2 for off. Starting from on, the tap must give
            // a value of false, a stored 2, volume 0 and the text "OFF".
            case "Sound":
                Assert.Equal(!sound, data.IsSounds.Value);
                Assert.Equal(sound ? 2 : 1, _s.Host.Settings.GetInt("IsSounds"));
                Assert.Equal(sound ? 0f : 1f, _s.Host.AudioVolume);
                Assert.Equal(sound ? "OFF" : "ON", pause.mSoundState!.text);
                break;
            case "Vibration":
                Assert.Equal(!vibration, data.IsVibration.Value);
                Assert.Equal(vibration ? 2 : 1, _s.Host.Settings.GetInt("IsVibration"));
                Assert.Equal(vibration ? "OFF" : "ON", pause.mVibrationState!.text);
                break;
            // Checked against fixed values and not a flipped one, so the session has to start in a
            // window.
            case "FullScreen":
                Assert.True(_s.Window.FullScreen);
                Assert.Equal("ON", pause.mFullScreenState!.text);
                break;
            case "Quit":
                Assert.True(_s.Host.QuitRequested);
                break;
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void WhilePausedGameTimeDelaysAndInputStandStillAndResumingCarriesOn(bool byPad)
    {
        var girl = _s.Walk();
        var fired = new List<double>();
        // The one-second task notes the unscaled clock, which runs on during the pause. The scaled
        // clock stands still there and could not show how long the task really waited.
        TimerSys.Instance!.AddTimeTask(_ => fired.Add(_s.Host.Time.unscaledTimeAsDouble), 1, PETimeUnit.Second, 1);
        double start = _s.Host.Time.unscaledTimeAsDouble;
        if (byPad) _s.Pad(GamepadButton.Start); else _s.Key(KeyCode.Escape);
        Assert.True(_s.Pause.IsOpen);

        // Taken once the screen is open, so the frames that led up to the pause do not count as
        // movement.
        var at = girl.transform.position;
        float gameTime = _s.Host.Time.time;
        // A drag, the arrow keys, the pad's stick and the area's shortcut: none reaches the game.
        var finger = new Vector2(_s.Host.ScreenWidth / 2f, _s.Host.ScreenHeight * 0.4f);
        // The finger goes down one frame before it moves, so the game has the chance to see a
        // press and then a drag. Finger, arrow key and stick are then held together for 300
        // frames, the five paused seconds.
        _s.Input.FingerDown(finger);
        _s.Frame();
        _s.Input.FingerMove(finger + new Vector2(300, 0));
        _s.Input.KeyDown(KeyCode.RightArrow);
        _s.Input.SetPadStick(new Vector2(1, 0));
        _s.Frame(5 * 60);
        _s.Input.KeyPress(KeyCode.J);
        _s.Frame();
        Assert.Equal(at, girl.transform.position);
        Assert.Equal(gameTime, _s.Host.Time.time);
        Assert.Empty(fired);
        Assert.False(SLGManager.Existing!.IsInBusinessScene);
        // Everything held is let go before resuming, or it would go on steering the girl once the
        // game takes input again.
        _s.Input.FingerUp(finger + new Vector2(300, 0));
        _s.Input.KeyUp(KeyCode.RightArrow);
        _s.Input.SetPadStick(Vector2.Zero);

        // Noted before the key press, so the frames the press itself takes count towards the delay
        // measured below.
        double resumedAt = _s.Host.Time.unscaledTimeAsDouble;
        if (byPad) _s.Pad(GamepadButton.Start); else _s.Key(KeyCode.Escape);
        Assert.False(_s.Pause.IsOpen);
        // 30 frames are half a second, enough to see her walk. With the 60 further down that makes
        // about 1.5 s of play, more than the task still needs.
        _s.Frame(30);
        Assert.True(girl.transform.position.Z > at.Z, "she walks on after the pause");
        _s.Frame(60);
        // The task had about a second left when the pause began; the paused five seconds did not count.
        var when = Assert.Single(fired);
        // The task was set just before the pause, so slightly less than its one second was left.
        // The upper bound leaves a little room for frame steps.
        Assert.InRange(when - resumedAt, 0.8, 1.05);
        // Five paused seconds plus roughly one of play make about six from setting to firing. A
        // delay that ran on during the pause would have ended after one.
        Assert.True(when - start > 5.5, $"the delay ran out during the pause ({when - start:0.00} s after it was set)");
    }

    /// <summary>
    /// The area has no run to restart, so the button is there but cannot be pressed. Opening and
    /// closing must still stop and start time as they do in a level.
    /// </summary>
    [Fact]
    public void InTheAreaThePauseScreenOpensWithoutRestartAndEscClosesIt()
    {
        var area = _s.OpenArea();
        Assert.True(area.IsInBusinessScene);
        _s.Key(KeyCode.Escape);
        var pause = _s.Pause;
        Assert.True(pause.IsOpen);
        Assert.False(pause.mRestartBtn!.IsInteractable());
        Assert.Equal(0f, _s.Host.Time.timeScale);
        // The pad's focus never lands on the button that cannot be pressed.
        _s.Pad(GamepadButton.DPadDown);
        Assert.Same(pause.mSoundBtn, pause.Focused);
        _s.Key(KeyCode.Escape);
        Assert.False(pause.IsOpen);
        Assert.Equal(1f, _s.Host.Time.timeScale);
    }

    [Fact]
    public void RestartIsOfferedOnlyWhileTheLevelIsBeingPlayed()
    {
        _s.Key(KeyCode.Escape);
        Assert.True(_s.Pause.mRestartBtn!.IsInteractable(), "before the run starts the level can be restarted");
        _s.Key(KeyCode.Escape);
        var girl = _s.Walk();
        // The level is failed by a direct call, which spares the test from playing a losing run.
        // The frame after it lets the game react before Esc is pressed.
        _s.Logic!.FailedLevel();
        _s.Frame();
        _s.Key(KeyCode.Escape);
        Assert.True(_s.Pause.IsOpen);
        Assert.False(_s.Pause.mRestartBtn!.IsInteractable());
        // The handler is called directly because a disabled button would not pass a tap on. The
        // girl staying the same object shows that the handler itself refuses, not only the button.
        _s.Pause.OnClickRestartBtn();
        Assert.Same(girl, _s.Girl);
    }

    [Theory]
    [InlineData("walking", true)]
    [InlineData("area", true)]
    [InlineData("before play", false)]
    public void AWindowThatLosesFocusPausesWhileSomethingMoves(string where, bool pauses)
    {
        // "before play" matches neither branch and leaves the session as it was built, with
        // nothing moving that a pause would need to stop.
        if (where == "walking") _s.Walk();
        else if (where == "area") _s.OpenArea();
        _s.Host.SetFocused(false);
        _s.Frame();
        Assert.Equal(pauses, _s.Pause.IsOpen);
        // Coming back leaves the choice to the player.
        _s.Host.SetFocused(true);
        _s.Frame();
        Assert.Equal(pauses, _s.Pause.IsOpen);
        Assert.Equal(pauses ? 0f : 1f, _s.Host.Time.timeScale);
    }

    [Fact]
    public void MMutesAndUnmutesAndTheSwitchIsStoredForTheNextRun()
    {
        Assert.Equal(1f, _s.Host.AudioVolume);
        _s.Key(KeyCode.M);
        _s.Frame();
        Assert.False(GameData.Instance!.IsSounds.Value);
        Assert.Equal(0f, _s.Host.AudioVolume);
        // 2 is the stored form of off. Checking the settings as well as the live value shows that
        // the switch would outlast this run.
        Assert.Equal(2, _s.Host.Settings.GetInt("IsSounds"));
        // It works on the pause screen too.
        _s.Key(KeyCode.Escape);
        _s.Key(KeyCode.M);
        _s.Frame();
        Assert.True(GameData.Instance!.IsSounds.Value);
        Assert.Equal(1f, _s.Host.AudioVolume);
        Assert.Equal("ON", _s.Pause.mSoundState!.text);
    }

    [Fact]
    public void AnAdvertKeepsItsOwnRulesForEscAndThePressThatClosesItDoesNotPause()
    {
        var net = _s.Ads!;
        var facade = SDKFacade.Instance!;
        // The demo network fails a share of its shows on purpose; try until one is on screen.
        for (int tries = 0; net.Current is null && tries < 50; tries++)
        {
            Assert.True(_s.Host.RunUntil(() => net.IsInterstitialReady(facade.InterstitialAdUnitId), 60 * 120), "no interstitial ever loaded");
            net.ShowInterstitial(facade.InterstitialAdUnitId);
            _s.Frame();
        }
        Assert.NotNull(net.Current);

        // Not closable yet: Esc does nothing, and the pause screen does not open under the advert.
        _s.Key(KeyCode.Escape);
        Assert.NotNull(net.Current);
        Assert.False(_s.Pause.IsOpen);

        // After these 2.5 s the advert may be closed, so the same key that did nothing above now
        // works.
        _s.Host.StepSeconds(2.5);
        _s.Key(KeyCode.Escape);
        Assert.Null(net.Current);
        // Two more frames give a late reaction to the closing press time to show up; the pause
        // screen must still be shut after them.
        _s.Frame(2);
        Assert.False(_s.Pause.IsOpen);

        // The next Esc, with no advert, pauses.
        _s.Key(KeyCode.Escape);
        Assert.True(_s.Pause.IsOpen);
    }

    [Fact]
    public void EscDoesNothingWhileTheGameLoads()
    {
        // Two steps after loading the start scene the loading panel is still up, a moment that the
        // tests on the shared session do not look at. Esc must then neither open the screen nor
        // stop time.
        using var host = new GameHost();
        GameSetup.Configure(host);
        host.Scenes.LoadScene(StartSceneBuilder.SceneName);
        host.Step(2);
        var root = EngineObject.FindObjectOfType<GameRoot>()!;
        Assert.True(root.mLoadingPanel!.gameObject.activeInHierarchy);
        host.Input.KeyPress(KeyCode.Escape);
        host.Step(1);
        Assert.False(EngineObject.FindObjectOfType<PausePanel>(true)!.IsOpen);
        Assert.Equal(1f, host.Time.timeScale);
    }
}
