/*
 * Plays the whole game through a HostileSession and checks that bad input neither breaks a frame
 * nor leaves a level without an end. Some tests feed a seeded random stream of drags, cancels,
 * toggles and taps. Others start a level with StartLevel, or open the management area, and apply
 * one kind of abuse, such as a huge drag, a lost touch or a non-finite point. Where a level must
 * end, LevelEndsWithPanel runs frames until a result panel is up. The autoplay test differs in
 * that a bot drives the host.
 */
using System.Numerics;
using MakeoverRun.Engine.Core;
using MakeoverRun.Engine.Rendering;
using MakeoverRun.Game.Bot;
using MakeoverRun.Game.Core;
using MakeoverRun.Game.Management;
using MakeoverRun.Game.Runner.Levels;
using MakeoverRun.Game.Runner.Movement;
using Xunit;

namespace MakeoverRun.Game.Tests.Runner;

/// <summary>The whole game under input a player could give by accident or on purpose: every level still ends.</summary>
public sealed class HostileInputTests : IDisposable
{
    private readonly HostileSession _s = new();

    public void Dispose() => _s.Dispose();

    private string Why() => $"{_s.Fault}; errors: {string.Join(" | ", _s.Host.Log.Lines(LogLevel.Error).Take(5))}";

    // In-range pointer input, focus and pause toggles, cancelled touches and taps on whatever button is up.
    // One frame in tapOdds also taps a button that is up, whatever else goes on.
    private void PlayRandomStream(int seed, int frames, int tapOdds = 0)
    {
        var rng = new Random(seed);
        var input = _s.Host.Input;
        bool down = false;
        double areaSince = -1;
        for (int f = 0; f < frames && _s.Fault is null; f++)
        {
            int w = _s.Host.ScreenWidth, h = _s.Host.ScreenHeight;
            var at = new Vector2((float)rng.NextDouble() * w, (float)rng.NextDouble() * h);
            // With tapOdds of 1, Next(1) gives 0, so a tap is tried on every pass with the finger
            // up. At 0 the draw is skipped and the stream is not shifted. Tap runs a frame of its
            // own between press and release.
            if (tapOdds > 0 && rng.Next(tapOdds) == 0 && !down && _s.Buttons() is { Count: > 0 } up) _s.Tap(up[rng.Next(up.Count)]);
            // Of 40 equal outcomes, 3 press, 2 release, 1 cancels and 29 move the finger if it is
            // down.
            switch (rng.Next(40))
            {
                case 0 or 1 or 2: if (!down) { input.FingerDown(at); down = true; } break;
                case 3 or 4: if (down) { input.FingerUp(at); down = false; } break;
                case 5: if (down) { input.FingerCancel(); down = false; } break;
                case 6: _s.Host.SetFocused(!_s.Host.IsFocused); if (!_s.Host.IsFocused && down) { input.FingerCancel(); down = false; } break;
                case 7: _s.Host.SetPaused(!_s.Host.IsPaused); break;
                case 8 or 9:
                    var buttons = _s.Buttons();
                    if (buttons.Count > 0 && !down) _s.Tap(buttons[rng.Next(buttons.Count)]);
                    break;
                case 10: _s.CloseAdvert(); break;
                default: if (down) input.FingerMove(at); break;
            }
            // Random input may not find its way out of the area, and then too few levels would be
            // played. After more than 15 game seconds there the session takes the exit; -1 means
            // no stay is being timed.
            var area = SLGManager.Existing;
            if (area is not null && area && area.IsInBusinessScene)
            {
                if (areaSince < 0) areaSince = _s.Host.Time.timeAsDouble;
                else if (_s.Host.Time.timeAsDouble - areaSince > 15) { _s.TakeExit(); areaSince = -1; }
            }
            else areaSince = -1;
            _s.Frame();
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(7)]
    public void ASeededStreamOfDragsCancelsFocusAndPauseTogglesAndButtonTapsNeverLeavesALevelWithoutAnEnd(int seed)
    {
        PlayRandomStream(seed, 20000);
        Assert.True(_s.Fault is null, Why());
        Assert.True(_s.LevelsEnded >= 3, $"only {_s.LevelsEnded} levels ended");
    }

    [Theory]
    [InlineData(5, 1)]
    [InlineData(6, 1)]
    public void TapsOnEveryButtonDuringTheTransitionsStillLetEachLevelEnd(int seed, int tapOdds)
    {
        PlayRandomStream(seed, 12000, tapOdds);
        Assert.True(_s.Fault is null, Why());
        Assert.True(_s.LevelsEnded >= 2, $"only {_s.LevelsEnded} levels ended");
    }

    private Player StartLevel(int level)
    {
        GameData.Instance!.LevelIndex.Value = level;
        _s.Logic!.LoadLevel();
        _s.Frame();
        _s.Tap(_s.Root!.mGamePanel!.mPlayBtn!);
        // Tap leaves the release waiting in the input, so the button needs this further frame
        // before isMove can be checked.
        _s.Frame();
        var girl = _s.Girl!;
        Assert.True(girl.isMove, "the play button did not start the level");
        return girl;
    }

    // Runs until the level is over and its panel is up; false when that never happens within the limits.
    private bool LevelEndsWithPanel(int frames = 60 * 120)
    {
        var root = _s.Root!;
        for (int i = 0; i < frames && _s.Fault is null; i++)
        {
            // An advert is closed on every pass because one left open could hold back the panel.
            // The panel is looked for before the frame runs, and a fault ends the loop early with
            // false.
            _s.CloseAdvert();
            if (!_s.Logic!.isPlaying && (root.mFailedPanel!.gameObject.activeSelf || root.mCompletePanel!.gameObject.activeSelf)) return true;
            _s.Frame();
        }
        return false;
    }

    [Theory]
    [InlineData(1700f)]
    [InlineData(-1700f)]
    [InlineData(5000f)]
    [InlineData(1e7f)]
    [InlineData(-1e30f)]
    [InlineData(3e38f)]
    public void OneHugeDragInAFrameNeverCarriesHerThroughTheSideAndTheLevelStillEnds(float px)
    {
        var girl = StartLevel(1);
        _s.Frame();
        var input = _s.Host.Input;
        var centre = new Vector2(_s.Host.ScreenWidth / 2f, _s.Host.ScreenHeight * 0.4f);
        input.FingerDown(centre);
        _s.Frame();
        // The largest drag, 3e38, is close to the float limit of about 3.4e38, so scaling it up
        // could overflow to infinity; she must still stay within the track.
        input.FingerMove(centre + new Vector2(px, 0));
        // The finger rests: in walking mode the last step goes on every frame.
        for (int i = 0; i < 30; i++)
        {
            _s.Frame();
            Assert.InRange(girl.transform.position.X, -LevelTemplate.TrackHalfWidth, LevelTemplate.TrackHalfWidth);
        }
        input.FingerUp(centre + new Vector2(px, 0));
        Assert.True(LevelEndsWithPanel(), $"the level never ended; she is at {girl.transform.position}; {_s.Fault}");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ATouchCancelledMidDragEndsTheDragSoSheStopsDrifting(bool byFocus)
    {
        var girl = StartLevel(1);
        var input = _s.Host.Input;
        var at = new Vector2(_s.Host.ScreenWidth / 2f, _s.Host.ScreenHeight * 0.4f);
        input.FingerDown(at);
        _s.Frame();
        input.FingerMove(at + new Vector2(6f, 0));
        _s.Frame();
        if (byFocus) _s.Host.SetFocused(false);
        input.FingerCancel();
        _s.Frame();
        Assert.False(girl.mActiveInput);
        float x = girl.transform.position.X;
        for (int i = 0; i < 60; i++) _s.Frame();
        // A drag that was still on would repeat its last step on each of the 60 frames and shift
        // her x.
        Assert.Equal(x, girl.transform.position.X, 3);
    }

    // Level 4 has a slide, a trampoline and a log; 18 and 21 bridges, jump pads and trampolines; 23 a bridge and a slide.
    [Theory]
    [InlineData(4, float.NaN)]
    [InlineData(18, float.NaN)]
    [InlineData(21, float.NegativeInfinity)]
    [InlineData(23, float.NaN)]
    public void NonFinitePointerSamplesBetweenRealDragsChangeNothingOnTheTrackOrInTheArea(int level, float bad)
    {
        var rng = new Random(level);
        var input = _s.Host.Input;
        // Bad samples go in at the end of a frame, among the bot's own pointer events. The full
        // press and release is made only while no finger is down, so it cannot cut a real drag
        // short. One draw in four adds nothing.
        _s.Host.AddHook(HostPhase.EndOfFrame, () =>
        {
            switch (rng.Next(4))
            {
                case 0: input.FingerMove(new Vector2(bad, 300)); break;
                case 1: input.FingerMove(new Vector2(200, bad)); break;
                case 2: if (!input.RawFingerDown) { input.FingerDown(new Vector2(bad, bad)); input.FingerUp(new Vector2(bad, bad)); } break;
            }
        });
        string? fault = null;
        // The bot is given the host and does not go through the session's Frame, so the session's
        // checks do not run here and this hook watches the three positions instead. Only the first
        // bad one is kept for the report.
        _s.Host.AddHook(HostPhase.EndOfFrame, () =>
        {
            var girl = _s.Girl;
            if (fault is null && girl is not null && !HostileSession.Finite(girl.transform.position)) fault = $"her position {girl.transform.position}";
            var cam = Camera.main;
            if (fault is null && cam is not null && !HostileSession.Finite(cam.transform.position)) fault = $"the camera at {cam.transform.position}";
            var man = SLGManager.Existing?.playerCtrl;
            if (fault is null && man is not null && !HostileSession.Finite(man.transform.position)) fault = $"the area character at {man.transform.position}";
        });
        var runs = AutoplayRunner.Play(_s.Host, 2, level, TextWriter.Null);
        Assert.Null(fault);
        Assert.NotNull(runs);
        Assert.All(runs!, r => Assert.True(r.Won, r.ToJson()));
    }

    [Theory]
    [InlineData(20f, 0f)]
    [InlineData(-20f, 0f)]
    [InlineData(33.9f, 0f)]
    [InlineData(0f, -13f)]
    public void AGirlWhoLeavesTheTrackFailsTheLevel(float x, float y)
    {
        var girl = StartLevel(1);
        _s.Frame();
        var p = girl.transform.position;
        // Writing the transform goes round the controller. Three rows put her beside the track and
        // one, at y -13, below it; the panel must come within 600 frames.
        girl.transform.position = new Vector3(x, y, p.Z);
        Assert.True(LevelEndsWithPanel(600), $"she is at {girl.transform.position} and the level goes on");
        // LevelEndsWithPanel accepts either panel, so the failed one is checked separately.
        Assert.True(_s.Root!.mFailedPanel!.gameObject.activeSelf);
    }

    // As filed: she had drifted past the side and walked beyond the finish while the game was paused and unfocused.
    [Fact]
    public void DriftingOffTheSideWhilePausedUnfocusedAndCancelledStillEndsTheLevelWithItsPanel()
    {
        var girl = StartLevel(1);
        var input = _s.Host.Input;
        var at = new Vector2(_s.Host.ScreenWidth / 2f, _s.Host.ScreenHeight * 0.4f);
        input.FingerDown(at);
        _s.Frame();
        input.FingerMove(at + new Vector2(2000f, 0));
        _s.Frame();
        _s.Host.SetPaused(true);
        _s.Host.SetFocused(false);
        // Pause and lost focus stay on for the rest of the test, so the level has to end in that
        // state.
        input.FingerCancel();
        Assert.True(LevelEndsWithPanel(), $"she is at {girl.transform.position} and the level goes on");
    }

    public static TheoryData<float, float> BadDirections => new()
    {
        { float.NaN, 0f }, { 0f, float.NaN }, { float.PositiveInfinity, float.PositiveInfinity },
        { float.NegativeInfinity, 1f }, { float.NaN, float.NaN },
    };

    [Theory]
    [MemberData(nameof(BadDirections))]
    public void InTheAreaAJoystickDragToANonFinitePointLeavesTheCharacterWhereItCanWalkOn(float x, float y)
    {
        _s.Host.Input.KeyPress(KeyCode.J);
        _s.Frame();
        _s.Frame();
        var area = SLGManager.Existing!;
        Assert.True(area.IsInBusinessScene);
        var man = area.playerCtrl;
        var input = _s.Host.Input;
        var at = new Vector2(_s.Host.ScreenWidth / 2f, _s.Host.ScreenHeight / 2f);
        input.FingerDown(at);
        _s.Frame();
        input.FingerMove(new Vector2(x, y));
        for (int i = 0; i < 10; i++) _s.Frame();
        Assert.True(HostileSession.Finite(man.transform.position), $"the character is at {man.transform.position}");
        // Straight from the area controller too, as another caller might pass it.
        area.SetMoveDir(new Vector2(x, y));
        for (int i = 0; i < 10; i++) _s.Frame();
        Assert.True(HostileSession.Finite(man.transform.position), $"the character is at {man.transform.position}");
        // A non-finite direction could spoil the facing even with the position intact, so the yaw
        // is checked as well.
        Assert.True(float.IsFinite(man.transform.eulerAngles.Y));
        // A real drag still walks it.
        var before = man.transform.position;
        input.FingerMove(at + new Vector2(0, 80));
        area.SetMoveDir(new Vector2(0, 1));
        for (int i = 0; i < 20; i++) _s.Frame();
        Assert.True(Vector3.Distance(before, man.transform.position) > 0.5f);
        // Frame does nothing once a fault is set, so this also shows that the frames above really
        // ran.
        Assert.Null(_s.Fault);
    }
}
