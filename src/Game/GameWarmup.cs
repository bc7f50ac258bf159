using MakeoverRun.Engine.Core;
using MakeoverRun.Game.Core;

namespace MakeoverRun.Game;

/// <summary>
/// The first build of the game scene and the first level's start run mostly first-call code: compiling it, generic
/// lists of the game's own types included, took over a hundred milliseconds of one frame in the window. This builds
/// both once in a throwaway host on a worker thread, with its own scratch data folder, while the loading bar shows,
/// so that the real host finds the code ready. The real host is not touched: its random numbers, objects and save
/// are its own, and the shared track meshes it may find made are the same ones it would have made.
/// </summary>
public static class GameWarmup
{
    // The loading bar takes about two seconds of game time; the level starts a few frames after it.
    private const int MaxFrames = 600;
    private const int FramesInLevel = 30;

    private static volatile bool _stopping;
    private static Task? _running;

    /// <summary>Starts the warm-up on a worker thread; the task ends when it has run (or given up).</summary>
    public static Task Start()
    {
        // A game that quits during its warm-up (a screenshot run ends after two frames) stops the worker and waits
        // briefly for it, so the worker's scratch folder goes with it instead of staying behind in the temp folder.
        if (_running is null) AppDomain.CurrentDomain.ProcessExit += (_, _) => StopAndWait();
        var task = Task.Run(() => Run());
        _running = task;
        return task;
    }

    private static void StopAndWait()
    {
        _stopping = true;
        try { _running?.Wait(TimeSpan.FromSeconds(2)); }
        catch (AggregateException) { }
    }

    /// <summary>
    /// Starts the warm-up once <paramref name="host"/> has drawn its first frame: before it, the worker would only
    /// take processor time from the window's opening.
    /// </summary>
    public static void StartAfterFirstFrame(GameHost host)
    {
        Action? once = null;
        once = () =>
        {
            host.RemoveHook(HostPhase.EndOfFrame, once!);
            _ = Start();
        };
        host.AddHook(HostPhase.EndOfFrame, once);
    }

    private static string ScratchParent => Path.Combine(Path.GetTempPath(), "makeover-run-warmup");

    // A game closed during its warm-up (a screenshot run quits after two frames) leaves the folder; a warm-up lasts
    // well under a minute, so one an hour old belongs to no running game.
    private static void RemoveStaleFolders()
    {
        try
        {
            if (!Directory.Exists(ScratchParent)) return;
            foreach (var old in Directory.GetDirectories(ScratchParent))
                if (Directory.GetLastWriteTimeUtc(old) < DateTime.UtcNow.AddHours(-1)) Directory.Delete(old, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>
    /// Runs the warm-up on the calling thread (it binds a throwaway host to it for the while), in
    /// <paramref name="scratchFolder"/> (a fresh temporary one when null), which is removed at the end.
    /// True when the first level was reached.
    /// </summary>
    public static bool Run(string? scratchFolder = null)
    {
        var previous = GameHost.Current;
        if (scratchFolder is null) RemoveStaleFolders();
        string dir = scratchFolder ?? Path.Combine(ScratchParent, Guid.NewGuid().ToString("N")[..12]);
        int inLevel = 0;
        try
        {
            using (var host = new GameHost(new GameHostOptions { DataDirectory = dir, LogSink = _ => { } }))
            {
                host.MakeCurrent();
                GameSetup.Configure(host);
                if (!host.Scenes.IsRegistered(Program.StartSceneName)) return false;
                host.Scenes.LoadScene(Program.StartSceneName);
                for (int i = 0; i < MaxFrames && inLevel < FramesInLevel && !_stopping; i++)
                {
                    host.RunFrame();
                    if (GameLogic.Existing is { isPlaying: true }) inLevel++;
                }
            }
        }
        catch (Exception e)
        {
            // Then the real host compiles that code in its own frames, as it did before.
            Console.Error.WriteLine("Game warm-up failed: " + e.Message);
        }
        finally
        {
            previous?.MakeCurrent();
            // The throwaway game's objects lived through several collections; gathered now, in the background, they
            // do not bring on a full collection in the frame that builds the real game scene.
            GC.Collect(2, GCCollectionMode.Forced, blocking: false);
            try { if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        return inLevel >= FramesInLevel;
    }
}
