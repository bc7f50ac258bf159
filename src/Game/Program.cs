using System.Diagnostics;
using MakeoverRun.Engine;
using MakeoverRun.Engine.Raylib;

namespace MakeoverRun.Game;

public static class Program
{
    public const string StartSceneName = "StartScene";

    public static int Main(string[] args) => Run(args, Console.Out, Console.Error);

    /// <summary>The build's version, from the project file (without the source-revision suffix).</summary>
    public static string GameVersion
    {
        get
        {
            var asm = typeof(Program).Assembly;
            var info = asm.GetCustomAttributes(typeof(System.Reflection.AssemblyInformationalVersionAttribute), false);
            string v = info.Length > 0 ? ((System.Reflection.AssemblyInformationalVersionAttribute)info[0]).InformationalVersion
                                       : asm.GetName().Version?.ToString(3) ?? "0.0.0";
            int plus = v.IndexOf('+');
            return plus >= 0 ? v[..plus] : v;
        }
    }

    /// <summary>The whole program: options, host, window, frames. Returns the exit code.</summary>
    public static int Run(IReadOnlyList<string> args, TextWriter stdout, TextWriter stderr) =>
        Run(args, stdout, stderr, HeadlessHooks.Autoplay);

    /// <param name="autoplay">Plays the levels of <c>--autoplay</c>; null when this build cannot play them headless.</param>
    /// <param name="contentRoot">A content folder of the run's own (tools and tests); null finds the shipped one.</param>
    public static int Run(IReadOnlyList<string> args, TextWriter stdout, TextWriter stderr, HeadlessHooks.AutoplayRunner? autoplay,
        string? contentRoot = null)
    {
        var cl = CommandLine.Parse(args);
        if (cl.Error is not null)
        {
            stderr.WriteLine(cl.Error);
            return 2;
        }
        if (cl.Help)
        {
            stdout.WriteLine(CommandLine.Usage);
            return 0;
        }
        if (cl.Version)
        {
            stdout.WriteLine($"{Application.productName} {GameVersion}");
            return 0;
        }
        if (cl.Autoplay is not null && autoplay is null)
        {
            stderr.WriteLine("--autoplay is not available yet: this build cannot play levels without a window.");
            return 2;
        }
        if (contentRoot is null && !ContentPaths.TryFind(out var noContent))
        {
            stderr.WriteLine(noContent);
            return 1;
        }
        if (!cl.Headless && !DisplayCheck.HasDisplay())
        {
            stderr.WriteLine(DisplayCheck.NoDisplayMessage);
            return 1;
        }
        // While the window opens (native work on this thread), the workers get the first frame's code and pictures ready.
        if (!cl.Headless) StartupWarmup.Start();

        bool bot = cl.Headless && cl.Autoplay is not null;
        // The bot must never play on the player's own save: without --data-dir it gets a folder of its own.
        bool scratch = bot && cl.DataDir is null;
        string dataDir = cl.DataDir ?? (scratch ? AutoplayDataFolder() : Application.DefaultDataDirectory());
        try { Directory.CreateDirectory(dataDir); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // The runtime's own text speaks of a "file" here; the player asked for a folder.
            string why = File.Exists(dataDir) ? "a file of that name is in the way"
                : e is UnauthorizedAccessException ? "the game may not create or write it"
                : "the folder could not be created there";
            stderr.WriteLine($"The data folder '{dataDir}' cannot be used: {why}.");
            return 1;
        }
        if (scratch) stderr.WriteLine($"Autoplay: playing in a fresh temporary data folder {dataDir} (removed at the end; --data-dir DIR plays in DIR and keeps it).");
        else if (bot) stderr.WriteLine($"Autoplay: playing in the data folder {dataDir} given by --data-dir.");

        var host = new GameHost(new GameHostOptions
        {
            DataDirectory = dataDir,
            // The bot keeps game pace: how long start-up took on this machine must not change when adverts load.
            WallClock = bot ? new ManualWallClock(DateTime.UtcNow) : new SystemWallClock(),
            LogSink = e => { if (e.Level != LogLevel.Info) stderr.WriteLine($"[{e.Level}] {e.Message}"); },
        });
        if (contentRoot is not null) host.Services.Set(new ContentRoot(contentRoot));
        ConsoleCancelEventHandler onCancel = (_, e) => { e.Cancel = true; host.RequestQuit(); };
        Console.CancelKeyPress += onCancel;
        try
        {
            if (cl.ResetProgress)
            {
                host.Settings.DeleteAll();
                if (host.Settings.Flush()) stdout.WriteLine("Stored progress was reset.");
                else stderr.WriteLine("Stored progress could not be reset: the file was not written (see the error above); this run starts afresh.");
            }

            RaylibBackend? window = null;
            if (!cl.Headless)
            {
                try
                {
                    window = RaylibBackend.Open(new RaylibWindowOptions { Width = cl.Width, Height = cl.Height });
                }
                catch (NoDisplayException e)
                {
                    stderr.WriteLine(e.Message);
                    return 1;
                }
                host.Backend = window;
            }

            GameSetup.Configure(host);
            if (host.Scenes.IsRegistered(StartSceneName)) host.Scenes.LoadScene(StartSceneName);
            else host.Log.Write(LogLevel.Warning, $"No \"{StartSceneName}\" is registered; the window shows an empty scene.");

            if (cl.Headless) return RunHeadless(host, cl, stdout, autoplay);
            if (cl.ScreenshotPath is not null) return RunForScreenshot(host, window!, cl.ScreenshotPath, cl.ScreenshotFrames, stdout);
            host.RunRealtime();
            return 0;
        }
        finally
        {
            Console.CancelKeyPress -= onCancel;
            host.Dispose();
            if (scratch) RemoveScratchFolder(dataDir, stderr);
        }
    }

    private static string AutoplayDataFolder() =>
        Path.Combine(Path.GetTempPath(), "makeover-run-autoplay-" + Guid.NewGuid().ToString("N")[..12]);

    private static void RemoveScratchFolder(string dir, TextWriter stderr)
    {
        try { Directory.Delete(dir, recursive: true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            stderr.WriteLine($"Autoplay: the temporary data folder '{dir}' could not be removed: {e.Message}");
        }
    }

    private static int RunHeadless(GameHost host, CommandLine cl, TextWriter stdout, HeadlessHooks.AutoplayRunner? autoplay)
    {
        if (cl.Autoplay is int levels)
        {
            HeadlessHooks.BalanceFolder = cl.BalanceDir;
            return autoplay!(host, levels, cl.Level, stdout);
        }
        if (cl.Frames is int frames)
        {
            host.Step(frames);
            return 0;
        }
        // Without a frame count the game runs on the real clock until it quits (or Ctrl+C).
        var sw = Stopwatch.StartNew();
        double last = 0;
        while (!host.QuitRequested)
        {
            double now = sw.Elapsed.TotalSeconds;
            host.RunFrame((float)(now - last));
            last = now;
            double spare = host.Options.FixedFrameTime - (sw.Elapsed.TotalSeconds - now);
            if (spare > 0.001) Thread.Sleep(TimeSpan.FromSeconds(spare));
        }
        return 0;
    }

    private static int RunForScreenshot(GameHost host, RaylibBackend window, string path, int frames, TextWriter stdout)
    {
        bool? saved = null;
        window.ScreenshotSaved += (_, ok) => saved = ok;
        var sw = Stopwatch.StartNew();
        double last = 0;
        for (int i = 0; i < frames && !window.CloseRequested && !host.QuitRequested; i++)
        {
            if (i == frames - 1) window.RequestScreenshot(path);
            double now = sw.Elapsed.TotalSeconds;
            host.RunFrame((float)(now - last));
            last = now;
        }
        if (saved == true)
        {
            double first = (window.FirstFrameAt - Process.GetCurrentProcess().StartTime.ToUniversalTime()).TotalSeconds;
            stdout.WriteLine($"Saved {path} after {window.FramesDrawn} frames (first frame drawn {first:0.000} s after start).");
            return 0;
        }
        stdout.WriteLine(saved is null ? "The window closed before the screenshot was taken." : $"The screenshot '{path}' could not be written.");
        return 1;
    }
}
