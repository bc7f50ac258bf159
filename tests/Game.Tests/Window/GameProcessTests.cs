using System.Diagnostics;
using Xunit;

namespace MakeoverRun.Game.Tests.Window;

/// <summary>The real program in its own process, with its own window: what a player runs.</summary>
[Collection(WindowCollection.Name)]
public class GameProcessTests
{
    private readonly WindowFixture _fx;
    public GameProcessTests(WindowFixture fx) { _fx = fx; }

    private static (int code, string stdout, string stderr) RunGame(params string[] args)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "MakeoverRun.dll");
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var outTask = p.StandardOutput.ReadToEndAsync();
        var errTask = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(120_000)) { p.Kill(true); throw new TimeoutException("The game did not exit."); }
        return (p.ExitCode, outTask.Result, errTask.Result);
    }

    [WindowFact]
    public void TheGameOpensItsWindowDrawsAndSavesAScreenshotOfTheSizeAsked()
    {
        var dir = Path.Combine(Path.GetTempPath(), "mr-proc-" + Guid.NewGuid().ToString("N"));
        var shot = Path.Combine(dir, "shot.png");
        try
        {
            var (code, stdout, stderr) = RunGame("--size", "400x700", "--screenshot", shot, "--frames", "20", "--data-dir", Path.Combine(dir, "data"));
            Assert.True(code == 0, $"exit {code}: {stdout} {stderr}");
            Assert.Contains("first frame drawn", stdout);
            Assert.DoesNotContain("Unhandled exception", stderr);
            _fx.Run(() =>
            {
                var img = Raylib_cs.Raylib.LoadImage(shot);
                try
                {
                    Assert.Equal((400, 700), (img.Width, img.Height));
                    var seen = new HashSet<uint>();
                    for (int y = 0; y < img.Height; y += 7)
                        for (int x = 0; x < img.Width; x += 7)
                        {
                            var c = Raylib_cs.Raylib.GetImageColor(img, x, y);
                            seen.Add((uint)(c.R << 16 | c.G << 8 | c.B));
                        }
                    Assert.True(seen.Count > 20, $"the screenshot looks blank ({seen.Count} colours)");
                }
                finally { Raylib_cs.Raylib.UnloadImage(img); }
            });
        }
        finally { if (Directory.Exists(dir)) Directory.Delete(dir, true); }
    }

    // The window opens small and is grown to fit the monitor; the first frame must already fill the grown window.
    [WindowFact]
    public void TheFirstFrameFillsTheWindowAtTheSizeFittedToTheMonitor()
    {
        var dir = Path.Combine(Path.GetTempPath(), "mr-proc-" + Guid.NewGuid().ToString("N"));
        var shot = Path.Combine(dir, "first.png");
        try
        {
            var (code, stdout, stderr) = RunGame("--screenshot", shot, "--frames", "1", "--data-dir", Path.Combine(dir, "data"));
            Assert.True(code == 0, $"exit {code}: {stdout} {stderr}");
            _fx.Run(() =>
            {
                var img = Raylib_cs.Raylib.LoadImage(shot);
                try
                {
                    Assert.True(img.Width > 360 && img.Height > 640, $"the window kept its opening size {img.Width}x{img.Height}");
                    // Count black pixels per quarter of the picture: the loading screen has none.
                    var black = new int[4];
                    var total = new int[4];
                    for (int y = 0; y < img.Height; y += 5)
                        for (int x = 0; x < img.Width; x += 5)
                        {
                            var c = Raylib_cs.Raylib.GetImageColor(img, x, y);
                            int q = (x < img.Width / 2 ? 0 : 1) + (y < img.Height / 2 ? 0 : 2);
                            total[q]++;
                            if (c.R + c.G + c.B < 40) black[q]++;
                        }
                    for (int q = 0; q < 4; q++)
                        Assert.True(black[q] < total[q] / 50, $"quarter {q} of the first frame is {100 * black[q] / total[q]} % black");
                }
                finally { Raylib_cs.Raylib.UnloadImage(img); }
            });
        }
        finally { if (Directory.Exists(dir)) Directory.Delete(dir, true); }
    }
}
