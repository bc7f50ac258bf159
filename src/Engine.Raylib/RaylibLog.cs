using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using MakeoverRun.Engine.Core;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace MakeoverRun.Engine.Raylib;

/// <summary>
/// Sends the drawing library's own log lines into the game's log (its information lines stay in memory; the game's
/// sink prints warnings and errors), instead of letting the library print them on standard output.
/// </summary>
internal static unsafe class RaylibLog
{
    private static volatile Log? _target;
    private static List<(LogLevel level, string text)>? _held;
    private static readonly object Gate = new();
    private static bool _installed;

    /// <summary>Where lines go; the calling thread's host (or the orphan log) when null.</summary>
    public static Log? Target { get => _target; set => _target = value; }

    public static void Install()
    {
        if (_installed) return;
        _installed = true;
        RL.SetTraceLogCallback(&OnLine);
    }

    /// <summary>Keeps the library's lines back until <see cref="Release"/>, so a caller can sum them up in one line.</summary>
    public static void Hold()
    {
        lock (Gate) _held = new List<(LogLevel, string)>();
    }

    /// <summary>The lines held since <see cref="Hold"/>; from now on lines go straight to the log again.</summary>
    public static List<(LogLevel level, string text)> Release()
    {
        lock (Gate)
        {
            var held = _held ?? new List<(LogLevel, string)>();
            _held = null;
            return held;
        }
    }

    public static void Write(LogLevel level, string text) => (Target ?? GameHost.Current?.Log ?? Debug.Orphan).Write(level, text);

    public static LogLevel LevelOf(int raylibLevel) => (TraceLogLevel)raylibLevel switch
    {
        TraceLogLevel.Warning => LogLevel.Warning,
        TraceLogLevel.Error or TraceLogLevel.Fatal => LogLevel.Error,
        _ => LogLevel.Info,
    };

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnLine(int level, sbyte* text, sbyte* args)
    {
        // Nothing may escape into native code: a failure here drops the line.
        try
        {
            string line = "Raylib: " + Logging.GetLogMessage((nint)text, (nint)args);
            var lv = LevelOf(level);
            lock (Gate)
            {
                if (_held is not null) { _held.Add((lv, line)); return; }
            }
            Write(lv, line);
        }
        catch (Exception) { }
    }
}
