/*
 * Compares the level's ready frame from two separate sessions, one configured with no backend
 * attached and one with the window in place. ReadyFrame does the same steps for both, so the
 * moment of GameSetup.Configure is the intended difference. It must run after Configure and with
 * the window attached, since it captures a drawn frame.
 */
using MakeoverRun.Engine.Core;
using MakeoverRun.Engine.Raylib;
using MakeoverRun.Game.Core;
using Xunit;

namespace MakeoverRun.Game.Tests.Window;

/// <summary>The game is set up the same whether the window is attached before or after, and draws the same.</summary>
[Collection(WindowCollection.Name)]
public class SetupOrderWindowTests
{
    private readonly WindowFixture _fx;

    public SetupOrderWindowTests(WindowFixture fx) { _fx = fx; }

    // The start scene up to the level's ready frame, with the play button and the banner over the track.
    private static FrameCapture ReadyFrame(GameHost host, RaylibBackend window)
    {
        host.Scenes.LoadScene(Program.StartSceneName);
        Assert.True(host.RunUntil(() => GameLogic.Existing?.mPlayer != null
            && EngineObject.FindObjectOfType<GameRoot>()?.mGamePanel?.mPlayBtn is { } b && b.gameObject.activeInHierarchy, 3000),
            "the level did not come up: " + string.Join(" | ", host.Log.Lines(LogLevel.Error)));
        host.Step(10);
        // The capture is requested first and filled by the frame that follows.
        window.RequestCapture();
        host.RunFrame();
        return window.LastCapture!;
    }

    [WindowFact]
    public void SettingTheGameUpBeforeTheWindowIsAttachedDrawsWhatSettingItUpAfterDoes()
    {
        FrameCapture? before = null, after = null;
        _fx.WithHost((host, window) =>
        {
            host.Backend = null;
            GameSetup.Configure(host);
            host.Backend = window;
            before = ReadyFrame(host, window);
        });
        _fx.WithHost((host, window) =>
        {
            GameSetup.Configure(host);
            after = ReadyFrame(host, window);
        });

        // Equal sizes come first, because the loop uses one index for both pixel arrays.
        Assert.Equal((after!.Width, after.Height), (before!.Width, before.Height));
        int differing = 0;
        for (int i = 0; i < after.Rgba.Length; i += 4)
        {
            // Four bytes make a pixel; the largest red, green or blue difference counts, and alpha
            // is left out.
            int d = Math.Max(Math.Abs(after.Rgba[i] - before.Rgba[i]),
                Math.Max(Math.Abs(after.Rgba[i + 1] - before.Rgba[i + 1]), Math.Abs(after.Rgba[i + 2] - before.Rgba[i + 2])));
            if (d > 24) differing++;
        }
        int pixels = after.Width * after.Height;
        // Small differences are tolerated: of 230400 pixels in a 360 by 640 frame, fewer than 2304
        // may differ by more than 24 levels.
        Assert.True(differing < pixels / 100, $"{differing} of {pixels} pixels differ between the two set-up orders");
    }
}
