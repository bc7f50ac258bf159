/*
 * Checks the desktop side of the game in a real window: full screen, polling, the pause panel, and
 * a quiet start-up. Most tests get a host and its window from the fixture's WithHost, simulate a
 * key or pad, run frames until the state settles, and then read window properties or pixels of a
 * captured frame. The shortcut table calls a static method and needs no window. The start-up test
 * runs the built game as a child process, because it judges what reaches the process's own output
 * streams.
 */
using System.Numerics;
using MakeoverRun.Engine.Core;
using MakeoverRun.Engine.Raylib;
using MakeoverRun.Engine.UI;
using MakeoverRun.Game.Bot;
using MakeoverRun.Game.Core;
using MakeoverRun.Game.Ui;
using Xunit;
using RL = Raylib_cs.Raylib;

namespace MakeoverRun.Game.Tests.Window;

/// <summary>Full screen, the pause screen and the pad's badges in the real window.</summary>
[Collection(WindowCollection.Name)]
public class DesktopWindowTests
{
    private readonly WindowFixture _fx;

    /// <summary>
    /// xUnit makes a new instance of this class for each test case and hands in the collection's
    /// fixture, so nothing stored here carries over, while the fixture does. Tests of one
    /// collection run one after another.
    /// </summary>
    public DesktopWindowTests(WindowFixture fx) { _fx = fx; }

    /// <summary>
    /// Return counts only together with Alt, while F11 counts on its own. F10, and Escape even with
    /// Alt held, stand for keys that must leave the window alone.
    /// </summary>
    [Theory]
    [InlineData(KeyCode.F11, false, true)]
    [InlineData(KeyCode.Return, true, true)]
    [InlineData(KeyCode.Return, false, false)]
    [InlineData(KeyCode.Escape, true, false)]
    [InlineData(KeyCode.F10, false, false)]
    public void F11AndAltEnterAreTheFullScreenShortcut(KeyCode key, bool alt, bool toggles) =>
        Assert.Equal(toggles, RaylibBackend.IsFullScreenShortcut(key, alt));

    [WindowFact]
    public void AWindowAtRestPollsItsInputWithoutAllocating()
    {
        _fx.WithHost((host, window) =>
        {
            // Past the first looks at where the window is, then several more of them (one every 30 frames).
            for (int i = 0; i < 64; i++) window.PollInput(host);
            // The counter covers the current thread only, so the polls have to run here. At one
            // look every 30 frames, the 240 measured polls take in 8 looks, so the rarer path is
            // measured along with the common one.
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 240; i++) window.PollInput(host);
            Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        });
    }

    [WindowFact]
    public void F11CoversTheMonitorAndLeavingFullScreenReturnsToTheWindowAsItWas()
    {
        _fx.WithHost((host, window) =>
        {
            try
            {
                host.Step(2);
                var windowed = window.Placement;
                Assert.False(windowed.FullScreen);
                // This test passes no size to WithHost, so 360 by 640 is the size the window opens
                // with, and the wait after leaving full screen uses the same figures.
                Assert.Equal((360, 640), (windowed.Width, windowed.Height));
                int monitor = RL.GetCurrentMonitor();
                // Asked of raylib while still windowed, so the expected size does not depend on
                // the switch being tested.
                var (mw, mh) = (RL.GetMonitorWidth(monitor), RL.GetMonitorHeight(monitor));

                window.SimulateKeyPress(KeyCode.F11);
                // The new size may take some frames to arrive, so it is awaited with a limit. The
                // message is built after RunUntil returns and therefore reports the size reached
                // in the end.
                Assert.True(host.RunUntil(() => host.ScreenWidth == mw && host.ScreenHeight == mh, 60), $"the screen is {host.ScreenWidth}x{host.ScreenHeight}, the monitor {mw}x{mh}");
                Assert.True(window.FullScreen);
                Assert.True(Screen.fullScreen);
                // The remembered place stays the window's, so the next run (and leaving full screen) returns to it.
                Assert.Equal(windowed with { FullScreen = true }, window.Placement);
                // A capture has to be requested before the frame that fills it. Its size shows
                // that the picture itself grew, not only the reported screen size.
                window.RequestCapture();
                host.RunFrame();
                Assert.Equal((mw, mh), (window.LastCapture!.Width, window.LastCapture.Height));

                // The pause screen's switch goes through the engine's Screen.
                Screen.fullScreen = false;
                Assert.True(host.RunUntil(() => host.ScreenWidth == 360 && host.ScreenHeight == 640, 60), $"the screen stayed {host.ScreenWidth}x{host.ScreenHeight}");
                Assert.False(window.FullScreen);
                Assert.Equal(windowed, window.Placement);
            }
            finally
            {
                // A failed assertion above could otherwise leave the window covering the monitor.
                if (window.FullScreen) window.FullScreen = false;
            }
        });
    }

    /// <summary>
    /// Both sizes have the same shape, 360/640 = 720/1280 = 0.5625, and the samples are taken at
    /// fractions of each widget, so one set of checks serves both.
    /// </summary>
    [WindowTheory]
    [InlineData(720, 1280)]
    [InlineData(360, 640)]
    public void ThePauseScreenLooksLikeTheOtherPanelsAndCoversTheGame(int width, int height)
    {
        _fx.WithHost((host, window) =>
        {
            var dir = Path.Combine(Path.GetTempPath(), "mr-desktop-" + Guid.NewGuid().ToString("N"));
            try
            {
                GameSetup.Configure(host);
                host.Scenes.LoadScene(StartSceneBuilder.SceneName);
                var root = GameRoot.Instance!;
                // Escape is pressed only once the game panel is up, the loading panel is gone and
                // a level exists, since loading is spread over frames.
                Assert.True(host.RunUntil(() => root.mGamePanel!.gameObject.activeSelf && !root.mLoadingPanel!.gameObject.activeSelf
                    && GameLogic.Existing?.mCurretnLevel != null, 3000));
                host.Step(5);
                // An idle pad, with no button held and the stick at zero, so it presses nothing
                // itself. It stays in place through the badge check at the end.
                window.SimulatedPad = new PadSample(new HashSet<GamepadButton>(), Vector2.Zero);
                window.SimulateKeyPress(KeyCode.Escape);
                host.Step(3);
                var pause = EngineObject.FindObjectOfType<PausePanel>()!;
                Assert.True(pause.IsOpen);
                window.RequestCapture();
                host.RunFrame();
                var frame = window.LastCapture!;
                string shot = Path.Combine(Path.GetTempPath(), $"mr-pause-{width}x{height}.png");
                // Written before the pixel checks, so a failing run still leaves a picture to look
                // at. The name depends on the size alone, so the next run overwrites it.
                WritePng(frame, shot);

                UIRuntime.For(host).Refresh();
                (byte r, byte g, byte b, byte a) At(Component c, float fx, float fy)
                {
                    // fx and fy are fractions of the component's rectangle. Screen points count y
                    // from the bottom and frame rows from the top, hence the flip: in a frame 640
                    // high, y = 100 is row 539.
                    var p = c.GetComponent<RectTransform>()!.GetScreenRect().PointAt(new Vector2(fx, fy));
                    return frame.GetPixel((int)p.X, frame.Height - 1 - (int)p.Y);
                }
                var resume = At(pause.mResumeBtn!, 0.5f, 0.15f);
                // The colour checks use wide limits that tell the hue, not the exact shade.
                Assert.True(resume.r > 200 && resume.g < 130, $"the pink resume button expected, saw {resume}");
                var card = At(pause.mQuitBtn!.transform.parent!.GetComponent<Image>()!, 0.03f, 0.5f);
                Assert.True(card.r > 235 && card.g > 230 && card.b > 220, $"the cream card expected, saw {card}");
                var pill = At(pause.mSoundPill!, 0.5f, 0.15f);
                Assert.True(pill.g > pill.r && pill.g > 150, $"the green ON pill expected, saw {pill}");
                // The shade darkens the game behind: the coin counter's cream pill reads dark.
                var coin = At(root.mGamePanel!.mCoinTxt!.transform.parent!.GetComponent<Image>()!, 0.9f, 0.5f);
                Assert.True(coin.r < 150, $"the shade should cover the game panel, saw {coin}");
                // The A badge sits on the focused button.
                var badge = EngineObject.FindObjectOfType<PadFocus>()!.mBadgeA!;
                Assert.True(badge.gameObject.activeInHierarchy);
            }
            finally
            {
                // Taken away even after a failure, so the simulated pad does not outlast this
                // test.
                window.SimulatedPad = null;
                try { Directory.Delete(dir, true); } catch (IOException) { }
            }
        }, width, height);
    }

    [WindowFact]
    public void StartUpPrintsAtMostOneWarningAboutSoundAndNothingFromTheLibrariesUnderneath()
    {
        // The screenshot and the game's data both go under one uniquely named folder, so runs
        // cannot mix and one delete clears everything.
        var dir = Path.Combine(Path.GetTempPath(), "mr-quiet-" + Guid.NewGuid().ToString("N"));
        try
        {
            var dll = Path.Combine(AppContext.BaseDirectory, "MakeoverRun.dll");
            var psi = new System.Diagnostics.ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in new[] { dll, "--screenshot", Path.Combine(dir, "shot.png"), "--frames", "20", "--data-dir", Path.Combine(dir, "data") })
                psi.ArgumentList.Add(a);
            using var p = System.Diagnostics.Process.Start(psi)!;
            // Both streams are read while the child runs. If one were left unread, its pipe could
            // fill, the child would block on writing, and the wait below would time out.
            var outTask = p.StandardOutput.ReadToEndAsync();
            var errTask = p.StandardError.ReadToEndAsync();
            if (!p.WaitForExit(120_000)) { p.Kill(true); throw new TimeoutException("The game did not exit."); }
            // Result waits for the end of each stream, so the texts are complete even if output
            // was still in the pipe at exit.
            string stdout = outTask.Result, stderr = errTask.Result;
            Assert.True(p.ExitCode == 0, $"exit {p.ExitCode}: {stdout} {stderr}");

            // Dropping empty entries keeps the final newline from counting as a line. A carriage
            // return left at a line's end does not disturb the StartsWith and Contains checks.
            var outLines = stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries);
            Assert.True(outLines.Length == 1 && outLines[0].StartsWith("Saved ", StringComparison.Ordinal), "standard output: " + stdout);
            var errLines = stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries);
            Assert.DoesNotContain(errLines, l => l.Contains("ALSA", StringComparison.Ordinal));
            // This machine may have a sound device or not; without one there is exactly the one line.
            Assert.True(errLines.Length == 0 || (errLines.Length == 1 && errLines[0].Contains("No audio device could be opened", StringComparison.Ordinal)),
                "standard error: " + stderr);
        }
        finally { if (Directory.Exists(dir)) Directory.Delete(dir, true); }
    }

    /// <summary>
    /// Packs four bytes per pixel into three by dropping alpha, keeping the row order. For a 2 by 1
    /// frame, 8 bytes become 6, and the second pixel moves from bytes 4 to 6 into bytes 3 to 5.
    /// </summary>
    private static void WritePng(FrameCapture frame, string path)
    {
        var rgb = new byte[frame.Width * frame.Height * 3];
        for (int i = 0, j = 0; i < rgb.Length; i += 3, j += 4)
        {
            rgb[i] = frame.Rgba[j];
            rgb[i + 1] = frame.Rgba[j + 1];
            rgb[i + 2] = frame.Rgba[j + 2];
        }
        using var file = File.Create(path);
        PngWriter.Write(file, frame.Width, frame.Height, rgb);
    }
}
