using System.Diagnostics;
using MakeoverRun.Engine.Core;
using MakeoverRun.Engine.Raylib;
using MakeoverRun.Engine.Storage;
using MakeoverRun.Game.Bot;
using MakeoverRun.Game.Core;
using MakeoverRun.Game.Replay;
using MakeoverRun.Game.Runner.Levels;
using MakeoverRun.Game.Sdk;

namespace MakeoverRun.Game;

public static class Program
{
    public const string StartSceneName = "StartScene";

    public static int Main(string[] args)
    {
        if (WantsServerCollector(args) && RunWithServerCollector(args) is int code) return code;
        return Run(args, Console.Out, Console.Error);
    }

    // Several hosts at once allocate side by side; with the workstation collector they wait on one another's
    // collections. The collector is chosen when the process starts, so a --jobs run starts itself again with the
    // server collector (the player's window game keeps the default).
    private static bool WantsServerCollector(string[] args) =>
        !System.Runtime.GCSettings.IsServerGC
        && Environment.GetEnvironmentVariable("DOTNET_gcServer") is null
        && Array.Exists(args, a => a == "--jobs" || a.StartsWith("--jobs=", StringComparison.Ordinal))
        && CommandLine.Parse(args) is { Error: null, Jobs: not 1 };

    private static int? RunWithServerCollector(string[] args)
    {
        string? exe = Environment.ProcessPath;
        if (exe is null) return null;
        var start = new ProcessStartInfo(exe) { UseShellExecute = false };
        // Started as "dotnet MakeoverRun.dll": the program is the assembly, not the launcher.
        if (Path.GetFileNameWithoutExtension(exe) == "dotnet") start.ArgumentList.Add(typeof(Program).Assembly.Location);
        foreach (var a in args) start.ArgumentList.Add(a);
        start.Environment["DOTNET_gcServer"] = "1";
        try
        {
            using var child = Process.Start(start);
            if (child is null) return null;
            child.WaitForExit();
            return child.ExitCode;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            return null;
        }
    }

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

    /// <param name="autoplay">Plays the levels of <c>--autoplay</c> (tests hand in a stand-in).</param>
    /// <param name="contentRoot">A content folder of the run's own (tools and tests); null finds the shipped one.</param>
    public static int Run(IReadOnlyList<string> args, TextWriter stdout, TextWriter stderr, HeadlessHooks.AutoplayRunner autoplay,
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
        else HeadlessWarmup.Start();

        RunRecording? replay = null;
        if (cl.ReplayPath is not null)
        {
            try { replay = RunRecording.Load(cl.ReplayPath); }
            catch (RecordingFormatException e)
            {
                stderr.WriteLine("Replay: the recording cannot be used: " + e.Message);
                return 1;
            }
        }

        bool bot = cl.Headless && (cl.Autoplay is not null || replay?.Driver == RunRecording.DriverBot);
        // The bot, and a replay, must never play on the player's own save: without --data-dir they get a folder of their own.
        bool scratch = (bot || replay is not null) && cl.DataDir is null;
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
        if (scratch && replay is not null) stderr.WriteLine($"Replay: playing in a fresh temporary data folder {dataDir} (removed at the end; --data-dir DIR plays in DIR and keeps it).");
        else if (scratch) stderr.WriteLine($"Autoplay: playing in a fresh temporary data folder {dataDir} (removed at the end; --data-dir DIR plays in DIR and keeps it).");
        else if (bot) stderr.WriteLine($"Autoplay: playing in the data folder {dataDir} given by --data-dir.");

        // A recorded or replayed run keeps the wall clock to the frames it ran, so delayed tasks land on the same frame.
        bool playerRecording = !bot && (replay is not null || cl.RecordPath is not null);
        DateTime clockStart = replay?.WallClockStart ?? DateTime.UtcNow;
        var host = new GameHost(new GameHostOptions
        {
            DataDirectory = dataDir,
            RandomSeed = replay?.RandomSeed ?? new GameHostOptions().RandomSeed,
            // The bot keeps game pace: how long start-up took on this machine must not change when adverts load.
            WallClock = bot || playerRecording ? new ManualWallClock(clockStart) : new SystemWallClock(),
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

            if (cl.Jobs is int jobs) return RunLevelJobs(host, cl, jobs, contentRoot, clockStart, stdout, stderr);
            if (replay is not null && !UseRecordedProgress(host, replay, stderr)) return 1;
            RunRecorder? recorder = null;
            StreamWriter? recordFile = null;
            if (replay is not null)
            {
                // Headless, the bot plays a bot's recording again and its input is held against the recorded input; in the
                // window the recorded input is fed in, as for a person's run.
                bool rerunBot = bot;
                host.Services.Set(new RunSeeds { AdNetwork = replay.AdSeed, AdvertsEndThemselves = replay.Driver == RunRecording.DriverBot });
                recorder = new RunRecorder(host, null, replay, rerunBot ? null : stdout) { CompareInput = rerunBot };
            }
            else if (cl.RecordPath is not null)
            {
                var rec = new RunRecording
                {
                    Build = RunRecording.CurrentBuild,
                    Driver = bot ? RunRecording.DriverBot : RunRecording.DriverPlayer,
                    Levels = cl.Autoplay ?? 0,
                    StartLevel = cl.Level,
                    RandomSeed = host.Options.RandomSeed,
                    AdSeed = AdSeedToRecord(cl.Headless),
                    WallClockStart = clockStart,
                    FixedFrameTime = host.Options.FixedFrameTime,
                };
                foreach (var (key, value) in host.Settings.Values) rec.Progress[key] = value;
                try
                {
                    recordFile = new StreamWriter(cl.RecordPath, false, new System.Text.UTF8Encoding(false));
                    recordFile.WriteLine(rec.HeaderLine());
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
                {
                    stderr.WriteLine($"Record: the recording '{cl.RecordPath}' cannot be written: {e.Message}");
                    return 1;
                }
                host.Services.Set(new RunSeeds { AdNetwork = rec.AdSeed });
                recorder = new RunRecorder(host, recordFile, null, bot ? null : stdout);
            }
            // The bot reports what it does besides input (closing adverts) here.
            if (recorder is not null) host.Services.Set(recorder);
            if (playerRecording && host.WallClock is ManualWallClock clock)
                host.AddHook(HostPhase.EndOfFrame, () => clock.AdvanceSeconds(host.Time.unscaledDeltaTime));

            try
            {
                int code = RunGame(host, cl, replay, recorder, autoplay, stdout, stderr);
                return replay is not null ? ReplayVerdict(cl.ReplayPath!, replay, recorder!, code, stderr) : code;
            }
            finally
            {
                if (recordFile is not null)
                {
                    recorder!.Finish();
                    recordFile.Dispose();
                    stderr.WriteLine($"Record: {recorder.Frame} frames and {recorder.CheckpointsSeen} level ends written to {cl.RecordPath}");
                }
            }
        }
        finally
        {
            Console.CancelKeyPress -= onCancel;
            host.Dispose();
            if (scratch) RemoveScratchFolder(dataDir, stderr);
        }
    }

    private static int RunGame(GameHost host, CommandLine cl, RunRecording? replay, RunRecorder? recorder, HeadlessHooks.AutoplayRunner autoplay, TextWriter stdout, TextWriter stderr)
    {
        RaylibBackend? window = null;
        if (!cl.Headless)
        {
            try
            {
                // A replay opens at the recorded screen size, so recorded touches land where they were made.
                int? width = cl.Width ?? (replay is { Screens.Count: > 0 } ? replay.Screens[0].Width : null);
                int? height = cl.Height ?? (replay is { Screens.Count: > 0 } ? replay.Screens[0].Height : null);
                window = RaylibBackend.Open(new RaylibWindowOptions
                {
                    Width = width,
                    Height = height,
                    Log = host.Log,
                    PlacementStore = host.Settings,
                    // One-off runs (a size asked for, a screenshot, a replay) leave the player's remembered window alone.
                    SavePlacement = width is null && cl.ScreenshotPath is null && replay is null,
                });
            }
            catch (NoDisplayException e)
            {
                stderr.WriteLine(e.Message);
                return 1;
            }
            host.Backend = window;
        }

        using var frameLog = window is not null ? FrameTimeLog.FromEnvironment(host) : null;
        GameSetup.Configure(host);
        if (host.Scenes.IsRegistered(StartSceneName)) host.Scenes.LoadScene(StartSceneName);
        else host.Log.Write(LogLevel.Warning, $"No \"{StartSceneName}\" is registered; the window shows an empty scene.");

        int? startLevel = replay is not null ? replay.StartLevel : cl.Level;
        // The bot takes its start level itself, in the window (the demo) as headless.
        bool botRun = cl.Autoplay is not null || (cl.Headless && replay?.Driver == RunRecording.DriverBot);
        if (startLevel is int k && !botRun) StartAtLevel(host, k);
        // Replays too: an F5 pressed while recording is part of the run.
        var reloader = LevelReloader.Install(host, ContentPaths.Combine("levels"));
        using var watcher = cl.Watch ? new LevelFileWatcher(host, ContentPaths.Combine("levels"), reloader) : null;

        if (replay is not null && botRun)
        {
            HeadlessHooks.BalanceFolder = null;
            return autoplay(host, replay.Levels, replay.StartLevel, stdout);
        }
        if (replay is not null) return PlayBack(host, window, replay, recorder!);
        if (cl.Headless) return RunHeadless(host, cl, stdout, autoplay);
        if (cl.Autoplay is int demo)
        {
            // The demo: the bot plays in the window, paced by it, until its levels are done or the window closes.
            HeadlessHooks.BalanceFolder = cl.BalanceDir;
            return autoplay(host, demo, cl.Level, stdout);
        }
        if (cl.ScreenshotPath is not null) return RunForScreenshot(host, window!, cl.ScreenshotPath, cl.ScreenshotFrames, stdout);
        host.RunRealtime();
        return 0;
    }

    // --jobs: every level gets a fresh host in a scratch folder of its own, with the progress stored at the start (at
    // that level) and an ad seed of its own; the host made for the run only holds that start.
    private static int RunLevelJobs(GameHost start, CommandLine cl, int jobs, string? contentRoot, DateTime clockStart, TextWriter stdout, TextWriter stderr)
    {
        var progress = new Dictionary<string, SettingValue>(start.Settings.Values, StringComparer.Ordinal);
        int firstLevel = cl.Level ?? (progress.TryGetValue(GameData.LevelIndexKey, out var stored) && stored.Kind == SettingKind.Int && stored.Int >= 1 ? (int)stored.Int : 1);
        var settings = DemoAdNetworkSettingsLoader.LoadOrReport(DemoAdNetworkSettingsLoader.DefaultFile);
        int adSeed = settings is { RandomSeed: not 0 } ? settings.RandomSeed : RunSeeds.HeadlessAdNetwork;
        var errors = TextWriter.Synchronized(stderr);
        var output = TextWriter.Synchronized(stdout);
        var folders = new System.Collections.Concurrent.ConcurrentDictionary<GameHost, string>();
        errors.WriteLine($"Autoplay: levels {firstLevel} to {firstLevel + cl.Autoplay!.Value - 1} on {jobs} hosts at once, each in a fresh temporary data folder from the progress stored at the start.");

        GameHost HostFor(int level)
        {
            string dir = AutoplayDataFolder();
            Directory.CreateDirectory(dir);
            var host = new GameHost(new GameHostOptions
            {
                DataDirectory = dir,
                WallClock = new ManualWallClock(clockStart),
                LogSink = e => { if (e.Level != LogLevel.Info) errors.WriteLine($"[{e.Level}] {e.Message}"); },
            });
            folders[host] = dir;
            if (contentRoot is not null) host.Services.Set(new ContentRoot(contentRoot));
            host.Services.Set(new RunSeeds { AdNetwork = RunSeeds.ForLevel(adSeed, level) });
            host.Settings.DeleteAll();
            foreach (var (key, v) in progress)
            {
                switch (v.Kind)
                {
                    case SettingKind.Int: host.Settings.SetInt(key, (int)v.Int); break;
                    case SettingKind.Float: host.Settings.SetFloat(key, v.Float); break;
                    default: host.Settings.SetString(key, v.Text ?? ""); break;
                }
            }
            host.Settings.SetInt(GameData.LevelIndexKey, level);
            GameSetup.Configure(host);
            if (host.Scenes.IsRegistered(StartSceneName)) host.Scenes.LoadScene(StartSceneName);
            return host;
        }

        void Release(GameHost host)
        {
            host.Dispose();
            if (folders.TryRemove(host, out var dir)) RemoveScratchFolder(dir, errors);
        }

        return LevelJobs.Run(jobs, cl.Autoplay.Value, firstLevel, HostFor, Release, cl.BalanceDir, output, errors);
    }

    // The stored progress the recorded run started from, written into the (fresh) data folder before anything reads it.
    private static bool UseRecordedProgress(GameHost host, RunRecording replay, TextWriter stderr)
    {
        host.Settings.DeleteAll();
        foreach (var (key, v) in replay.Progress)
        {
            switch (v.Kind)
            {
                case SettingKind.Int: host.Settings.SetInt(key, (int)v.Int); break;
                case SettingKind.Float: host.Settings.SetFloat(key, v.Float); break;
                default: host.Settings.SetString(key, v.Text ?? ""); break;
            }
        }
        if (host.Settings.Flush()) return true;
        stderr.WriteLine("Replay: the recorded progress could not be stored in the data folder (see the error above).");
        return false;
    }

    // The demo ad network's seed: the settings file's when it fixes one; else the bot's fixed one headless, so a
    // recorded bot run plays as an unrecorded one does; else (a person's run) a fresh one that the recording keeps.
    private static int AdSeedToRecord(bool headless)
    {
        var settings = DemoAdNetworkSettingsLoader.LoadOrReport(DemoAdNetworkSettingsLoader.DefaultFile);
        if (settings is { RandomSeed: not 0 }) return settings.RandomSeed;
        return headless ? RunSeeds.HeadlessAdNetwork : Random.Shared.Next(1, int.MaxValue);
    }

    /// <summary>Moves the run to level <paramref name="level"/> once the level flow has loaded its first level.</summary>
    public static void StartAtLevel(GameHost host, int level)
    {
        Action? once = null;
        once = () =>
        {
            if (GameLogic.Existing is not { } logic || !logic.isPlaying || GameData.Instance is not { } data) return;
            host.RemoveHook(HostPhase.AfterInput, once!);
            if (data.LevelIndex.Value == level) return;
            data.LevelIndex.Value = level;
            logic.LoadLevel();
        };
        host.AddHook(HostPhase.AfterInput, once);
    }

    // A person's recorded run: the recorded input at its frames, at the recorded frame times; live input is shut out.
    private static int PlayBack(GameHost host, RaylibBackend? window, RunRecording replay, RunRecorder recorder)
    {
        host.Input.LiveInputLocked = true;
        int next = 0, nextScreen = 0, nextAction = 0;
        var inputs = replay.Inputs;
        var screens = replay.Screens;
        RecordedScreen? screen = null;
        // The window sets its own size, dots per inch, focus and pause as each frame starts; the recorded ones go over them.
        if (window is not null) host.AddHook(HostPhase.AfterInput, () => ApplyScreen(host, screen));
        long frames = replay.Frames >= 0 ? replay.Frames : long.MaxValue;
        while (recorder.Frame < frames && !host.QuitRequested && !(window?.CloseRequested ?? false))
        {
            long f = recorder.Frame;
            while (nextScreen < screens.Count && screens[nextScreen].Frame <= f) screen = screens[nextScreen++];
            if (window is null) ApplyScreen(host, screen);
            // Actions first: the bot closed an advert before it pressed anything in that gap between frames.
            while (nextAction < replay.Actions.Count && replay.Actions[nextAction].Frame <= f)
                if (replay.Actions[nextAction++].Name == RecordedAction.CloseAdvert && SDKFacade.Instance?.m_MaxSDKSvc?.Network is DemoAdNetwork net) net.Close();
            while (next < inputs.Count && inputs[next].Frame <= f) host.Input.Apply(inputs[next++].Event);
            host.RunFrame(replay.FrameTimes.TryGetValue(f, out float dt) ? dt : replay.FixedFrameTime);
            if (next >= inputs.Count && replay.Frames < 0 && recorder.CheckpointsSeen >= replay.Checkpoints.Count) break;
        }
        return 0;
    }

    private static void ApplyScreen(GameHost host, RecordedScreen? recorded)
    {
        if (recorded is not { } s) return;
        host.ScreenWidth = s.Width;
        host.ScreenHeight = s.Height;
        host.Input.Dpi = s.Dpi;
        if (host.IsFocused != s.Focused) host.SetFocused(s.Focused);
        if (host.IsPaused != s.Paused) host.SetPaused(s.Paused);
    }

    private static int ReplayVerdict(string path, RunRecording replay, RunRecorder recorder, int code, TextWriter stderr)
    {
        recorder.Finish();
        string builds = replay.Build == RunRecording.CurrentBuild ? "this build" : $"build {replay.Build}; this is {RunRecording.CurrentBuild}";
        if (recorder.Mismatch is not null)
        {
            stderr.WriteLine($"Replay: {path} no longer matches (recorded by {builds}): first difference at {recorder.Mismatch}");
            return 1;
        }
        stderr.WriteLine($"Replay: {path} matched the recording (recorded by {builds}): {recorder.CheckpointsSeen} level ends, {recorder.Frame} frames");
        return code;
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

    private static int RunHeadless(GameHost host, CommandLine cl, TextWriter stdout, HeadlessHooks.AutoplayRunner autoplay)
    {
        if (cl.Autoplay is int levels)
        {
            HeadlessHooks.BalanceFolder = cl.BalanceDir;
            return autoplay(host, levels, cl.Level, stdout);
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
