/*
 * Starts the built game as a child process and judges it from outside, by exit code, printed text
 * and the files it leaves. Each test makes its own folder under the temp path, starts the game
 * through RunGame or RunGameIn, and deletes the folder in a finally block. Tests of missing or
 * damaged content run on a copy from CopyGame, so the test output folder stays whole for the
 * others. Screenshots are read back with Raylib inside the shared window fixture's Run, after the
 * game process has ended.
 */
using System.Diagnostics;
using Xunit;

namespace MakeoverRun.Game.Tests.Window;

/// <summary>The real program in its own process, with its own window: what a player runs.</summary>
[Collection(WindowCollection.Name)]
public class GameProcessTests
{
    private readonly WindowFixture _fx;
    public GameProcessTests(WindowFixture fx) { _fx = fx; }

    /// <summary>
    /// Starts the game from the test output folder itself, so these runs use the content lying
    /// there. Tests that need other content call RunGameIn with a copied folder.
    /// </summary>
    private static (int code, string stdout, string stderr) RunGame(params string[] args) =>
        RunGameIn(AppContext.BaseDirectory, args);

    /// <summary>
    /// Runs MakeoverRun.dll from the given folder under dotnet, waits for it to end, and returns
    /// its exit code with all it printed. Arguments go through ArgumentList, so a path with spaces
    /// arrives as one argument without quoting.
    /// </summary>
    private static (int code, string stdout, string stderr) RunGameIn(string folder, params string[] args)
    {
        var dll = Path.Combine(folder, "MakeoverRun.dll");
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Both streams are read while the game runs. If they were read only after the wait, a game
        // that prints a lot could fill a pipe and block, and neither side would move on.
        var outTask = p.StandardOutput.ReadToEndAsync();
        var errTask = p.StandardError.ReadToEndAsync();
        // A hung game fails the test after 120 seconds. Kill(true) ends the whole process tree, so
        // processes the game has started itself go with it.
        if (!p.WaitForExit(120_000)) { p.Kill(true); throw new TimeoutException("The game did not exit."); }
        return (p.ExitCode, outTask.Result, errTask.Result);
    }

    /// <summary>
    /// An exit code of 0 does not prove that anything was drawn, so the test also looks for the
    /// first-frame line, the exact picture size and a variety of colours.
    /// </summary>
    [WindowFact]
    public void TheGameOpensItsWindowDrawsAndSavesAScreenshotOfTheSizeAsked()
    {
        // The random name keeps runs apart, so no test finds a screenshot or saved data from an
        // earlier one.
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
                    // Every seventh pixel in both directions is enough to tell a drawn scene from
                    // a blank one: at 400x700 that makes 58 x 100 = 5800 samples. A window cleared
                    // to one colour would give a single entry, far from the 21 needed.
                    var seen = new HashSet<uint>();
                    for (int y = 0; y < img.Height; y += 7)
                        for (int x = 0; x < img.Width; x += 7)
                        {
                            var c = Raylib_cs.Raylib.GetImageColor(img, x, y);
                            // Packs red, green and blue into one number, so equal colours fall
                            // together in the set. Alpha is left out and cannot make one colour
                            // count twice.
                            seen.Add((uint)(c.R << 16 | c.G << 8 | c.B));
                        }
                    Assert.True(seen.Count > 20, $"the screenshot looks blank ({seen.Count} colours)");
                }
                finally { Raylib_cs.Raylib.UnloadImage(img); }
            });
        }
        finally { if (Directory.Exists(dir)) Directory.Delete(dir, true); }
    }

    /// <summary>
    /// Checks the start level three ways: in the settings the window run stores, in the picture it
    /// saves, and in the settings that a headless replay of its recording stores.
    /// </summary>
    [WindowFact]
    public void LevelKStartsTheWindowAtThatLevelAndTheRecordedSessionReplaysHeadlessToTheSameState()
    {
        var dir = Path.Combine(Path.GetTempPath(), "mr-proc-" + Guid.NewGuid().ToString("N"));
        var shot = Path.Combine(dir, "shot.png");
        var rec = Path.Combine(dir, "session.rec");
        try
        {
            // The 400 frames are tied to the replay message checked below, which must name the
            // same number; change both together.
            var (code, stdout, stderr) = RunGame("--level", "7", "--screenshot", shot, "--frames", "400", "--data-dir", Path.Combine(dir, "data"), "--record", rec);
            Assert.True(code == 0, $"exit {code}: {stdout} {stderr}");
            var stored = MakeoverRun.Engine.Storage.SettingsFile.Parse(File.ReadAllBytes(Path.Combine(dir, "data", MakeoverRun.Engine.Storage.SettingsFile.FileName)));
            Assert.Equal(7, stored["LevelIndex"].Int);
            _fx.Run(() =>
            {
                var img = Raylib_cs.Raylib.LoadImage(shot);
                try
                {
                    // The level is up, not the loading screen: the play button's pink fills the lower middle.
                    var c = Raylib_cs.Raylib.GetImageColor(img, img.Width / 2 - 150, img.Height * 1025 / 1280);
                    // The bounds accept a range of pinks, not one exact colour. The sampled point
                    // sits 150 pixels left of the centre, and its row scales with the picture: a
                    // height of 1280 gives row 1025, a height of 640 gives row 512.
                    Assert.True(c.R > 200 && c.G < 140 && c.B > 90 && c.B < 170, $"no play button at the bottom ({c.R},{c.G},{c.B})");
                }
                finally { Raylib_cs.Raylib.UnloadImage(img); }
            });

            // The window's own frame times went into the recording, so the headless replay runs the same frames.
            Assert.Contains("\"dt\":", File.ReadAllText(rec));
            // The replay gets a data folder of its own and no --level argument. A stored level of
            // 7 therefore has to come out of the recording, not from settings left by the window
            // run.
            var (rcode, _, rerr) = RunGame("--headless", "--replay", rec, "--data-dir", Path.Combine(dir, "replayed"));
            Assert.True(rcode == 0, rerr);
            Assert.Contains("matched the recording (recorded by this build): 0 level ends, 400 frames", rerr);
            var replayed = MakeoverRun.Engine.Storage.SettingsFile.Parse(File.ReadAllBytes(Path.Combine(dir, "replayed", MakeoverRun.Engine.Storage.SettingsFile.FileName)));
            Assert.Equal(7, replayed["LevelIndex"].Int);
        }
        finally { if (Directory.Exists(dir)) Directory.Delete(dir, true); }
    }

    /// <summary>The game's files copied to <paramref name="dir"/>/game, with its content folder or without one.</summary>
    private static string CopyGame(string dir, bool withContent)
    {
        // The target must not exist yet, because File.Copy without an overwrite flag throws on a
        // file that is already there. Callers pass a fresh folder and get back the path of the
        // copied game.
        string game = Path.Combine(dir, "game");
        foreach (var file in Directory.EnumerateFiles(AppContext.BaseDirectory, "*", SearchOption.AllDirectories))
        {
            string rel = Path.GetRelativePath(AppContext.BaseDirectory, file);
            // The separator is part of the prefix, so only files inside the content folder are
            // left out; a file beside it named content.txt would still be copied.
            if (!withContent && rel.StartsWith("content" + Path.DirectorySeparatorChar, StringComparison.Ordinal)) continue;
            string to = Path.Combine(game, rel);
            // File.Copy does not create folders, so each file's folder is made first.
            // CreateDirectory does nothing when the folder is already there.
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(file, to);
        }
        return game;
    }

    /// <summary>
    /// Covers a headless start and a windowed one; both must stop with the same message. The test
    /// is a plain Theory, not a WindowTheory like the damaged-file test below.
    /// </summary>
    [Theory]
    [InlineData("--headless", "--frames", "5")]
    [InlineData("--size", "400x700", "--screenshot", "shot.png", "--frames", "5")]
    public void WithoutItsContentFolderTheGameSaysWhereItLookedAndExits1(params string[] args)
    {
        var dir = Path.Combine(Path.GetTempPath(), "mr-nocontent-" + Guid.NewGuid().ToString("N"));
        try
        {
            string game = CopyGame(dir, withContent: false);
            var (code, stdout, stderr) = RunGameIn(game, args.Concat(new[] { "--data-dir", Path.Combine(dir, "data") }).ToArray());
            Assert.Equal(1, code);
            // Assert.Single fails on a second line, so a stack trace after the message would be
            // caught. It returns the one line for the checks that follow.
            var line = Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.Contains("content folder was not found", line);
            Assert.Contains(Path.Combine(game, "content"), line);
            Assert.Contains("Reinstall the game", line);
            Assert.Equal("", stdout);
            // The data folder is only named on the command line and not made by the test, so its
            // presence would mean that the game had created it.
            Assert.False(Directory.Exists(Path.Combine(dir, "data")), "nothing is stored when the game cannot start");
        }
        finally { if (Directory.Exists(dir)) Directory.Delete(dir, true); }
    }

    /// <summary>
    /// Each case gives a content file, a way to damage it, and the text that standard error must
    /// hold. The game has to carry on: exit code 0, all 240 frames drawn, and the damage named.
    /// </summary>
    [WindowTheory]
    [InlineData("fonts/DejaVuSans.ttf", "random bytes", "DejaVuSans.ttf is damaged")]
    [InlineData("fonts/DejaVuSans-Bold.ttf", "cut short", "DejaVuSans-Bold.ttf is damaged")]
    [InlineData("fonts/DejaVuSans-Bold.ttf", "empty", "DejaVuSans-Bold.ttf is damaged")]
    [InlineData("levels/level1.json", "cut short", "level1.json: (file): is not valid JSON")]
    [InlineData("config/DemoAdNetwork.json", "10 M network name", "field 'NetworkName' must be at most 32 characters")]
    public void WithADamagedContentFileTheWindowDrawsItsFramesAndNamesTheDamage(string file, string kind, string told)
    {
        var dir = Path.Combine(Path.GetTempPath(), "mr-damaged-" + Guid.NewGuid().ToString("N"));
        try
        {
            string game = CopyGame(dir, withContent: true);
            string path = Path.Combine(game, "content", file);
            byte[] good = File.ReadAllBytes(path);
            // The kinds damage the file at different depths. Random bytes keep the length but lose
            // the format, and a cut keeps the first half, so 1001 bytes become 500. The long name
            // leaves valid JSON with a value of 10,000,000 characters where 32 are allowed. An
            // unknown kind throws, so a mistyped case cannot pass as undamaged.
            byte[] bad = kind switch
            {
                "random bytes" => RandomBytes(good.Length),
                "cut short" => good[..(good.Length / 2)],
                "empty" => Array.Empty<byte>(),
                "10 M network name" => System.Text.Encoding.UTF8.GetBytes(System.Text.Encoding.UTF8.GetString(good)
                    .Replace("\"DemoNet\"", "\"" + new string('N', 10_000_000) + "\"")),
                _ => throw new ArgumentException(kind),
            };
            File.WriteAllBytes(path, bad);
            var shot = Path.Combine(dir, "shot.png");
            // Enough frames for the loading screen to hand over to the game scene and its level.
            var (code, stdout, stderr) = RunGameIn(game, "--size", "360x640", "--screenshot", shot, "--frames", "240", "--data-dir", Path.Combine(dir, "data"));
            Assert.True(code == 0, $"exit {code}: {stdout} {stderr}");
            Assert.Contains("Saved " + shot + " after 240 frames", stdout);
            Assert.Contains(told, stderr);
            Assert.DoesNotContain("Unhandled exception", stderr);
        }
        finally { if (Directory.Exists(dir)) Directory.Delete(dir, true); }
    }

    /// <summary>
    /// The fixed seed gives the same bytes for the same length on each run, so a failure can be
    /// repeated.
    /// </summary>
    private static byte[] RandomBytes(int n)
    {
        var b = new byte[n];
        new Random(11).NextBytes(b);
        return b;
    }

    // The window opens small and is grown to fit the monitor; the first frame must already fill the grown window.
    [WindowFact]
    public void TheFirstFrameFillsTheWindowAtTheSizeFittedToTheMonitor()
    {
        var dir = Path.Combine(Path.GetTempPath(), "mr-proc-" + Guid.NewGuid().ToString("N"));
        var shot = Path.Combine(dir, "first.png");
        try
        {
            // No --size is given here, because a size asked for would hide the fitting to the
            // monitor. One frame is the whole run, so the screenshot can only show the first.
            var (code, stdout, stderr) = RunGame("--screenshot", shot, "--frames", "1", "--data-dir", Path.Combine(dir, "data"));
            Assert.True(code == 0, $"exit {code}: {stdout} {stderr}");
            _fx.Run(() =>
            {
                var img = Raylib_cs.Raylib.LoadImage(shot);
                try
                {
                    // Both sides must have grown past 360x640; growing in one direction alone
                    // fails.
                    Assert.True(img.Width > 360 && img.Height > 640, $"the window kept its opening size {img.Width}x{img.Height}");
                    // Count black pixels per quarter of the picture: the loading screen has none.
                    var black = new int[4];
                    var total = new int[4];
                    for (int y = 0; y < img.Height; y += 5)
                        for (int x = 0; x < img.Width; x += 5)
                        {
                            var c = Raylib_cs.Raylib.GetImageColor(img, x, y);
                            // Numbers the quarters 0 top left, 1 top right, 2 bottom left and 3
                            // bottom right. In a 400x800 picture, the point (300, 500) gives 1 + 2
                            // = 3.
                            int q = (x < img.Width / 2 ? 0 : 1) + (y < img.Height / 2 ? 0 : 2);
                            total[q]++;
                            if (c.R + c.G + c.B < 40) black[q]++;
                        }
                    // Each quarter is judged by itself, so a frame drawn into one corner of the
                    // grown window fails even if the picture as a whole is mostly filled. Fewer
                    // than one sample in fifty may be near black: of 2304 samples, at most 45.
                    for (int q = 0; q < 4; q++)
                        Assert.True(black[q] < total[q] / 50, $"quarter {q} of the first frame is {100 * black[q] / total[q]} % black");
                }
                finally { Raylib_cs.Raylib.UnloadImage(img); }
            });
        }
        finally { if (Directory.Exists(dir)) Directory.Delete(dir, true); }
    }

    // The program starts itself again with the server collector for --jobs; what it prints must not change.
    [Fact]
    public void AJobsRunStartedAsAProgramPrintsTheSameLinesOnOneHostOrOnThree()
    {
        var dir = Path.Combine(Path.GetTempPath(), "mr-jobs-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The two runs differ in the number of jobs and in the data folder. With separate
            // folders, the second run cannot start from progress saved by the first.
            var (code1, out1, err1) = RunGame("--headless", "--autoplay", "3", "--jobs", "1", "--data-dir", Path.Combine(dir, "one"));
            var (code3, out3, err3) = RunGame("--headless", "--autoplay", "3", "--jobs", "3", "--data-dir", Path.Combine(dir, "three"));
            Assert.True(code1 == 0, err1);
            Assert.True(code3 == 0, err3);
            // Keeps only the lines that report a level, so other output may differ between the
            // runs. The order of the lines is kept and is part of the comparison.
            string[] Levels(string o) => o.Split('\n').Where(l => l.StartsWith("{\"level\":", StringComparison.Ordinal)).ToArray();
            // The count is checked first, because two runs that printed no level lines at all
            // would also compare as equal.
            Assert.Equal(3, Levels(out1).Length);
            Assert.Equal(Levels(out1), Levels(out3));
        }
        finally { if (Directory.Exists(dir)) Directory.Delete(dir, true); }
    }
}
