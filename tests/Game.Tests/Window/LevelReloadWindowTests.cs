/*
 * Plays through a designer's mistake in a real window: a running level, a level file edited to a
 * bad value, then F5. The levels are copied to a temp folder that both the catalog and the
 * reloader are given, so the edit reaches the game without touching the real content. Two
 * captures, before and after the key press, are compared by counting banner-coloured pixels at the
 * top of the screen. The banner's text is then checked for the name of the bad field.
 */
using MakeoverRun.Engine.Core;
using MakeoverRun.Engine.Raylib;
using MakeoverRun.Game.Core;
using MakeoverRun.Game.Runner.Levels;
using MakeoverRun.Game.Ui;
using Xunit;

namespace MakeoverRun.Game.Tests.Window;

/// <summary>What a designer sees in the window when F5 meets a level file that fails its checks.</summary>
[Collection(WindowCollection.Name)]
public sealed class LevelReloadWindowTests
{
    private readonly WindowFixture _fx;
    public LevelReloadWindowTests(WindowFixture fx) { _fx = fx; }

    [WindowFact]
    public void ARejectedFileIsNamedOnABannerOverTheLevel()
    {
        string levels = Path.Combine(Path.GetTempPath(), "mr-reload-window-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(levels);
        foreach (var file in Directory.GetFiles(ContentPaths.Combine("levels"), "level*.json"))
            File.Copy(file, Path.Combine(levels, Path.GetFileName(file)));
        try
        {
            _fx.WithHost((host, window) =>
            {
                GameSetup.Configure(host);
                LevelCatalog.Register(host.Resources, levels);
                host.Scenes.LoadScene(Program.StartSceneName);
                LevelReloader.Install(host, levels);
                // Runs frames until the player exists and the play button is active, up to a limit
                // of 3000. Before that the loading screen may still be up, and the first capture
                // would not show the level. On failure the logged errors become the message.
                Assert.True(host.RunUntil(() => GameLogic.Existing?.mPlayer != null
                    && EngineObject.FindObjectOfType<GameRoot>()?.mGamePanel?.mPlayBtn is { } b && b.gameObject.activeInHierarchy, 3000),
                    "the level did not come up: " + string.Join(" | ", host.Log.Lines(LogLevel.Error)));
                host.Step(10);
                var before = Capture(host, window, "reload-before");

                string level1 = LevelCatalog.FileOf(levels, 1);
                // Replace changes nothing if the text is not found exactly, spacing included. If
                // level 1 gets another length, this line must follow, or no banner appears and the
                // red count below fails.
                File.WriteAllText(level1, File.ReadAllText(level1).Replace("\"length\": 170", "\"length\": -3"));
                host.Input.KeyPress(KeyCode.F5);
                host.Step(2);
                var after = Capture(host, window, "reload-broken-banner");

                // The banner's deep red covers the top of the screen, where the level showed before.
                int red = 0, redBefore = 0;
                // Samples the top fifth of the screen across its middle half, at every fourth
                // pixel. At 400x800 that is 40 x 50 = 2000 samples, of which more than 200 must be
                // red.
                for (int y = 0; y < after.Height / 5; y += 4)
                    for (int x = after.Width / 4; x < after.Width * 3 / 4; x += 4)
                    {
                        if (IsBannerRed(after.GetPixel(x, y))) red++;
                        if (IsBannerRed(before.GetPixel(x, y))) redBefore++;
                    }
                // Rules out a level that has this red at the top by itself, which would make the
                // second count meaningless.
                Assert.Equal(0, redBefore);
                Assert.True(red > 200, $"no banner at the top ({red} red samples)");
                Assert.Contains("length", EngineObject.FindObjectOfType<LevelErrorBanner>()!.Shown);
            });
        }
        finally { Directory.Delete(levels, true); }
    }

    /// <summary>
    /// Takes a band of dark reds instead of one exact colour: (140, 30, 40) passes, while a bright
    /// (230, 30, 40) does not.
    /// </summary>
    private static bool IsBannerRed((byte r, byte g, byte b, byte a) p) => p.r is > 110 and < 170 && p.g < 50 && p.b < 70;

    /// <summary>
    /// Both requests must come before RunFrame, since that is the frame they record. The pictures
    /// go to a folder the test does not delete, so they can be looked at afterwards.
    /// </summary>
    private static FrameCapture Capture(GameHost host, RaylibBackend window, string name)
    {
        var dir = Path.Combine(Path.GetTempPath(), "makeover-run-window");
        Directory.CreateDirectory(dir);
        window.RequestScreenshot(Path.Combine(dir, name + ".png"));
        window.RequestCapture();
        host.RunFrame(1f / 60f);
        return window.LastCapture!;
    }
}
