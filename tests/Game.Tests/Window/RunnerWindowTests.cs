/*
 * Plays a level through the real window with pointer input only. The test sets the game up in a
 * host and window handed over by the fixture, clicks the play button, then lets Steerer choose a
 * pointer sample before each frame until two gates are passed. Input travels through
 * window.SimulatedPointer, so a sample has to be set before the RunFrame that should see it. The
 * phases build on each other in one session: the frame kept after the first gate is later the
 * yardstick for how far the complete panel dims the game.
 */
using System.Numerics;
using MakeoverRun.Engine.Core;
using MakeoverRun.Engine.Raylib;
using MakeoverRun.Engine.UI;
using MakeoverRun.Game.Avatar;
using MakeoverRun.Game.Core;
using MakeoverRun.Game.Runner.Movement;
using Xunit;

namespace MakeoverRun.Game.Tests.Window;

/// <summary>
/// A level played in the window as a player plays it: the play button pressed with the pointer, the girl steered by
/// dragging through the first two gates, the finish, the complete panel. Pictures land in a temp folder to look at.
/// </summary>
[Collection(WindowCollection.Name)]
public class RunnerWindowTests
{
    /// <summary>
    /// Size in window points, passed to WithHost by the test. Steerer places its finger in the same
    /// units, so its start point and edge limits follow these numbers.
    /// </summary>
    private const int W = 360, H = 640;
    private readonly WindowFixture _fx;

    public RunnerWindowTests(WindowFixture fx) { _fx = fx; }

    private static string ShotFolder
    {
        get
        {
            // The folder name is fixed, so later runs reuse it; CreateDirectory does nothing when
            // it already exists.
            var dir = Path.Combine(Path.GetTempPath(), "makeover-run-window");
            Directory.CreateDirectory(dir);
            return dir;
        }
    }

    private static FrameCapture Shot(GameHost host, RaylibBackend window, string name) =>
        FrameShot.Capture(host, window, Path.Combine(ShotFolder, name + ".png"));

    // Framebuffer rect (origin bottom-left) to a window point (origin top-left).
    private static Vector2 WindowPoint(RaylibBackend window, Vector2 screen)
    {
        // Undoes the mapping's scale and its y flip. With a 360 by 640 window drawn at 720 by 1280
        // both scales are 2, so pixel (180, 959) gives point (90, (1280 - 1 - 959) / 2) = (90,
        // 160).
        var m = window.Mapping;
        return new Vector2(screen.X / m.ScaleX, (m.RenderHeight - 1 - screen.Y) / m.ScaleY);
    }

    /// <summary>
    /// Press and release get a frame each, so the game can see the button go down and then up.
    /// Clearing the sample afterwards keeps the released pointer from lingering into later frames.
    /// </summary>
    private static void Click(GameHost host, RaylibBackend window, Vector2 at)
    {
        window.SimulatedPointer = new PointerSample(at, true);
        host.RunFrame(1f / 60f);
        window.SimulatedPointer = new PointerSample(at, false);
        host.RunFrame(1f / 60f);
        window.SimulatedPointer = null;
    }

    /// <summary>Drags sideways each frame until she is near <paramref name="targetX"/>, lifting to recentre the finger.</summary>
    private sealed class Steerer
    {
        private readonly RaylibBackend _window;
        /// <summary>
        /// Finger position and contact last from frame to frame, because a drag is the movement
        /// between successive samples.
        /// </summary>
        private Vector2 _finger;
        private bool _down;

        public Steerer(RaylibBackend window) { _window = window; }

        public void Frame(Player girl, float targetX)
        {
            float err = targetX - girl.transform.position.X;
            if (MathF.Abs(err) < 0.3f)
            {
                // Near enough: the finger is lifted in one frame with a proper release sample, and
                // the simulated pointer is dropped only in the next.
                if (_down) { _window.SimulatedPointer = new PointerSample(_finger, false); _down = false; }
                else _window.SimulatedPointer = null;
                return;
            }
            if (!_down || _finger.X < 20f || _finger.X > W - 20f)
            {
                // Within 20 points of a side the finger is released and pressed again at the
                // centre one frame later. Jumping there while still down would read as a long drag
                // the other way.
                if (_down) { _window.SimulatedPointer = new PointerSample(_finger, false); _down = false; return; }
                _finger = new Vector2(W / 2f, H * 0.7f);
                _window.SimulatedPointer = new PointerSample(_finger, true);
                _down = true;
                return;
            }
            // Metres per drag pixel is 10 / (3 dpi) on the flat; a quarter of the gap per frame settles without overshoot.
            float dpi = Screen.dpi > 0f ? Screen.dpi : Player.FallbackDpi;
            // At 96 dpi a gap of 1 gives 1 × 0.25 × 3 × 96 / 10 = 7.2, and a gap of 2 gives 14.4,
            // cut to 10. As a step starts at least 20 from either side, the cap also keeps the
            // finger inside the window.
            float px = Math.Clamp(err * 0.25f * 3f * dpi / 10f, -10f, 10f);
            _finger += new Vector2(px, 0f);
            _window.SimulatedPointer = new PointerSample(_finger, true);
        }
    }

    /// <summary>
    /// The bounds are fractions of the frame, and every second pixel both ways is averaged. In a
    /// frame 360 wide, 0.10 to 0.17 reads columns 36 to 60. The area must hold at least one pixel,
    /// or the result is 0 / 0, which is NaN and fails any comparison.
    /// </summary>
    private static double MeanBrightness(FrameCapture f, float x0, float y0, float x1, float y1)
    {
        double sum = 0; int n = 0;
        for (int y = (int)(y0 * f.Height); y < (int)(y1 * f.Height); y += 2)
            for (int x = (int)(x0 * f.Width); x < (int)(x1 * f.Width); x += 2)
            {
                var p = f.GetPixel(x, y);
                sum += (p.r + p.g + p.b) / 3.0; n++;
            }
        return sum / n;
    }

    [WindowFact]
    public void APlayerPressesPlaySteersThroughGatesAndReachesTheCompletePanel()
    {
        _fx.WithHost((host, window) =>
        {
            GameSetup.Configure(host);
            host.Scenes.LoadScene(Program.StartSceneName);
            Assert.True(host.RunUntil(() => GameLogic.Existing?.mPlayer != null
                && EngineObject.FindObjectOfType<GameRoot>()?.mGamePanel?.mPlayBtn is { } b && b.gameObject.activeInHierarchy, 3000),
                "the level did not come up: " + string.Join(" | ", host.Log.Lines(LogLevel.Error)));
            var logic = GameLogic.Existing!;
            var root = EngineObject.FindObjectOfType<GameRoot>()!;
            var girl = logic.mPlayer!;
            host.Step(10);
            var ready = Shot(host, window, "1-ready");
            Assert.True(ready.DistinctColours(4) > 200, "the ready frame is nearly empty");

            // The button is pressed where it is drawn rather than through its handler, so this
            // also checks that the pointer can reach it.
            var play = root.mGamePanel!.mPlayBtn!.GetComponent<RectTransform>()!.GetScreenRect().center;
            Click(host, window, WindowPoint(window, play));
            Assert.True(host.RunUntil(() => logic.isPlaying, 30), "the play button did not start the level");

            // Level 1: "Party Dress" at x -5, z 50; "Golden Hair" at x 5, z 92.
            var steer = new Steerer(window);
            float startZ = girl.transform.position.Z;
            // The limit is on the host's running frame counter, not on passes of this loop. It
            // ends the loop if she gets stuck before z 52, just past the first gate.
            while (logic.isPlaying && girl.transform.position.Z < 52f && host.Time.frameCount < 60 * 60)
            {
                steer.Frame(girl, girl.transform.position.Z < 20f ? -4f : -5f);
                host.RunFrame(1f / 60f);
            }
            Assert.True(girl.transform.position.Z > startZ + 40f, "she did not walk forward");
            Assert.Equal(1, AvatarSys.Instance!.ClothIndex);
            var dressed = Shot(host, window, "2-after-dress-gate");
            Assert.True(dressed.DistinctColours(4) > 200, "the running frame is nearly empty");

            // The same counter runs on from the first stretch, hence the higher limit.
            while (logic.isPlaying && girl.transform.position.Z < 95f && host.Time.frameCount < 120 * 60)
            {
                steer.Frame(girl, 5f);
                host.RunFrame(1f / 60f);
            }
            Assert.Equal(2, AvatarSys.Instance!.HairIndex);
            Assert.True(AvatarSys.Instance.girlSmr["Suit"].gameObject.activeSelf, "the hair gate took her dress off");
            Shot(host, window, "3-after-hair-gate");

            // Lets go of the last drag sample, which would otherwise stay set; from here she runs
            // to the finish unsteered.
            window.SimulatedPointer = null;
            Assert.True(host.RunUntil(() => !logic.isPlaying, 60 * 60), "she never reached the finish");
            Shot(host, window, "4-finish");
            var panel = root.mCompletePanel!;
            Assert.True(host.RunUntil(() => panel.gameObject.activeInHierarchy, 60 * 10), "no complete panel after the finish");
            host.Step(40);
            var complete = Shot(host, window, "5-complete");

            // The panel is bright over a dimmed game: its middle stands well above the dimmed corner beside it.
            double middle = MeanBrightness(complete, 0.10f, 0.63f, 0.17f, 0.78f);
            double corner = MeanBrightness(complete, 0.0f, 0.86f, 0.06f, 0.9f);
            // The same corner in the earlier running frame is the reference, since the scene's own
            // brightness there is not a fixed number.
            double cornerBefore = MeanBrightness(dressed, 0.0f, 0.86f, 0.06f, 0.9f);
            Assert.True(middle > 200, $"the panel's middle is not drawn bright ({middle:0})");
            Assert.True(corner < cornerBefore - 30, $"the game behind the panel is not dimmed ({corner:0} against {cornerBefore:0})");
            // Every effect the level asks for is found: no missing-resource line.
            Assert.DoesNotContain(host.Log.Lines(LogLevel.Error), l => l.Contains("没有获取到"));
        }, W, H);
    }
}
