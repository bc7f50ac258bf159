namespace MakeoverRun.Engine.Core;

public enum LogLevel { Info, Warning, Error }

public readonly record struct LogEntry(LogLevel Level, string Message, int Frame);

/// <summary>The information/error log of one host. Tests read <see cref="Entries"/>; a sink may mirror lines elsewhere.</summary>
public sealed class Log
{
    private readonly List<LogEntry> _entries = new();
    private readonly object _gate = new();

    /// <summary>Lines kept in memory; older ones are dropped beyond this.</summary>
    public int Capacity { get; set; } = 20000;

    public Action<LogEntry>? Sink { get; set; }

    internal int Frame;

    public IReadOnlyList<LogEntry> Entries { get { lock (_gate) return _entries.ToArray(); } }

    public void Write(LogLevel level, string message)
    {
        var e = new LogEntry(level, message, Frame);
        lock (_gate)
        {
            if (_entries.Count >= Capacity) _entries.RemoveRange(0, Capacity / 4);
            _entries.Add(e);
        }
        Sink?.Invoke(e);
    }

    public bool Contains(string text, LogLevel? level = null)
    {
        lock (_gate)
            foreach (var e in _entries)
                if ((level is null || e.Level == level) && e.Message.Contains(text, StringComparison.Ordinal)) return true;
        return false;
    }

    public int Count(string text, LogLevel? level = null)
    {
        int n = 0;
        lock (_gate)
            foreach (var e in _entries)
                if ((level is null || e.Level == level) && e.Message.Contains(text, StringComparison.Ordinal)) n++;
        return n;
    }

    public IEnumerable<string> Lines(LogLevel? level = null)
    {
        foreach (var e in Entries) if (level is null || e.Level == level) yield return e.Message;
    }

    public void Clear() { lock (_gate) _entries.Clear(); }
}

/// <summary>Static log in the vocabulary game code expects; writes to the running host's log.</summary>
public static class Debug
{
    /// <summary>Where lines go when no host runs (tools, early start-up).</summary>
    public static Log Orphan { get; } = new();

    private static Log Target => GameHost.Current?.Log ?? Orphan;

    public static void Log(object? message) => Target.Write(LogLevel.Info, message?.ToString() ?? "Null");
    public static void LogWarning(object? message) => Target.Write(LogLevel.Warning, message?.ToString() ?? "Null");
    public static void LogError(object? message) => Target.Write(LogLevel.Error, message?.ToString() ?? "Null");
    public static void LogException(Exception e) => Target.Write(LogLevel.Error, e.ToString());
}
