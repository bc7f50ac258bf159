using System.Diagnostics;
using System.Globalization;
using MakeoverRun.Engine.Core;

namespace MakeoverRun.Game;

/// <summary>
/// With MAKEOVER_FRAME_LOG set to a file path, the window game keeps every frame's time (seconds since the process
/// started, the whole frame and its game logic in milliseconds, the collections of each generation so far) and
/// writes them there when it ends: a look at the start-up hitches of the real game, its warm-ups included. Kept in
/// memory while playing, so the log costs no frame its time.
/// </summary>
internal sealed class FrameTimeLog : IDisposable
{
    public const string Variable = "MAKEOVER_FRAME_LOG";

    private readonly string _path;
    private readonly List<(double at, double frame, double logic, int gen0, int gen1, int gen2)> _frames = new(4096);
    private readonly DateTime _processStart = Process.GetCurrentProcess().StartTime.ToUniversalTime();
    private long _last, _logicStart;
    private double _logic;

    private FrameTimeLog(GameHost host, string path)
    {
        _path = path;
        host.AddHook(HostPhase.AfterInput, OnFrameStart);
        host.AddHook(HostPhase.AfterLateUpdate, () => _logic = Stopwatch.GetElapsedTime(_logicStart).TotalMilliseconds);
    }

    /// <summary>The log the environment asks for, or null.</summary>
    public static FrameTimeLog? FromEnvironment(GameHost host) =>
        Environment.GetEnvironmentVariable(Variable) is { Length: > 0 } path ? new FrameTimeLog(host, path) : null;

    private void OnFrameStart()
    {
        long now = Stopwatch.GetTimestamp();
        if (_last != 0)
        {
            double frame = Stopwatch.GetElapsedTime(_last, now).TotalMilliseconds;
            double at = (DateTime.UtcNow - _processStart).TotalSeconds - frame / 1000.0;
            _frames.Add((at, frame, _logic, GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2)));
        }
        _last = now;
        _logicStart = now;
    }

    public void Dispose()
    {
        try
        {
            using var w = new StreamWriter(_path, false);
            w.WriteLine("at_s\tframe_ms\tlogic_ms\tgen0\tgen1\tgen2");
            foreach (var (at, frame, logic, gen0, gen1, gen2) in _frames)
                w.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{at:0.000}\t{frame:0.00}\t{logic:0.00}\t{gen0}\t{gen1}\t{gen2}"));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine($"Frame log: '{_path}' could not be written: {e.Message}");
        }
    }
}
