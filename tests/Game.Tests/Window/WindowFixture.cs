using System.Collections.Concurrent;
using MakeoverRun.Engine.Core;
using MakeoverRun.Engine.Raylib;
using Xunit;

namespace MakeoverRun.Game.Tests.Window;

/// <summary>Window tests share one window, opened on one thread that makes every GL call; they never run in parallel.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection : ICollectionFixture<WindowFixture>
{
    public const string Name = "Window";
}

/// <summary>
/// Owns the GL thread and the window. Tests hand it work with <see cref="Run"/>; each test builds its own host on
/// that thread and detaches the window before disposing the host, so the window outlives every test.
/// </summary>
public sealed class WindowFixture : IDisposable
{
    private readonly BlockingCollection<Action> _work = new();
    private readonly Thread _thread;
    private RaylibBackend? _window;
    private Exception? _openError;

    public WindowFixture()
    {
        _thread = new Thread(Loop) { IsBackground = true, Name = "GL" };
        _thread.Start();
        if (!DisplayCheck.HasDisplay()) return;
        Run(() =>
        {
            try { _window = RaylibBackend.Open(new RaylibWindowOptions { Width = 360, Height = 640, Audio = false, VSync = false, QuietRaylibLog = true }); }
            catch (Exception e) { _openError = e; }
        });
    }

    /// <summary>The open window (call only inside <see cref="Run"/>); fails the test when none could be opened.</summary>
    public RaylibBackend Window =>
        _window ?? throw new InvalidOperationException("No window: " + (_openError?.Message ?? DisplayCheck.NoDisplayMessage));

    /// <summary>Runs <paramref name="body"/> on the GL thread and waits; its exception is rethrown here.</summary>
    public void Run(Action body)
    {
        Exception? error = null;
        using var done = new ManualResetEventSlim();
        _work.Add(() =>
        {
            try { body(); }
            catch (Exception e) { error = e; }
            finally { done.Set(); }
        });
        if (!done.Wait(TimeSpan.FromSeconds(120))) throw new TimeoutException("The GL thread did not finish the work in time.");
        if (error is not null) System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(error).Throw();
    }

    /// <summary>A fresh host drawing into the window, for the length of <paramref name="body"/> (on the GL thread).</summary>
    public void WithHost(Action<GameHost, RaylibBackend> body, int width = 360, int height = 640)
    {
        Run(() =>
        {
            var window = Window;
            Resize(window, width, height);
            var host = new GameHost();
            window.SimulatedPointer = null;
            window.ClearOverlays();
            host.Backend = window;
            try { body(host, window); }
            finally
            {
                host.Backend = null;
                window.SimulatedPointer = null;
                window.ClearOverlays();
                host.Dispose();
            }
        });
    }

    /// <summary>Resizes the window and waits until the window system has done it.</summary>
    public static void Resize(RaylibBackend window, int width, int height)
    {
        if (!window.Resize(width, height))
            throw new InvalidOperationException($"The window did not take the size {width}x{height}.");
    }

    private void Loop()
    {
        foreach (var item in _work.GetConsumingEnumerable()) item();
    }

    public void Dispose()
    {
        if (_window is not null) Run(() => _window.Dispose());
        _work.CompleteAdding();
        _thread.Join(TimeSpan.FromSeconds(10));
    }
}

/// <summary>A test that needs the window: skipped without a display, unless REQUIRE_DISPLAY=1 (then it fails).</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!DisplayCheck.HasDisplay() && Environment.GetEnvironmentVariable("REQUIRE_DISPLAY") != "1")
            Skip = "No display: run under xvfb-run (REQUIRE_DISPLAY=1 turns this skip into a failure).";
    }
}

/// <summary>The table form of <see cref="WindowFactAttribute"/>.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (!DisplayCheck.HasDisplay() && Environment.GetEnvironmentVariable("REQUIRE_DISPLAY") != "1")
            Skip = "No display: run under xvfb-run (REQUIRE_DISPLAY=1 turns this skip into a failure).";
    }
}
