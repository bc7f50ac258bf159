namespace MakeoverRun.Engine.Core;

public enum LogLevel { Info, Warning, Error }

public readonly record struct LogEntry(LogLevel Level, string Message, int Frame);

/// <summary>The information/error log of one host. Tests read <see cref="Entries"/>; a sink may mirror lines elsewhere.</summary>
public sealed class Log
{
    // Entries live in fixed-size chunks, oldest first: a growing log never copies itself into a doubled array, a
    // full one never sits on the large-object heap, and the chunks dropped from the front are used again at the end.
    internal const int ChunkSize = 512;

    private readonly List<LogEntry[]> _chunks = new(48);
    private readonly Stack<LogEntry[]> _spare = new();
    private int _head;
    private int _count;
    private readonly object _gate = new();

    /// <summary>Lines kept in memory; older ones are dropped beyond this.</summary>
    public int Capacity { get; set; } = 20000;

    public Action<LogEntry>? Sink { get; set; }

    internal int Frame;

    public IReadOnlyList<LogEntry> Entries
    {
        get
        {
            lock (_gate)
            {
                var copy = new LogEntry[_count];
                for (int i = 0; i < _count; i++) copy[i] = At(i);
                return copy;
            }
        }
    }

    public void Write(LogLevel level, string message)
    {
        var e = new LogEntry(level, message, Frame);
        lock (_gate)
        {
            if (_count >= Capacity) DropOldest(Capacity / 4);
            int slot = _head + _count;
            if (slot / ChunkSize == _chunks.Count) _chunks.Add(_spare.Count > 0 ? _spare.Pop() : new LogEntry[ChunkSize]);
            _chunks[slot / ChunkSize][slot % ChunkSize] = e;
            _count++;
        }
        Sink?.Invoke(e);
    }

    private LogEntry At(int index)
    {
        int slot = _head + index;
        return _chunks[slot / ChunkSize][slot % ChunkSize];
    }

    private void DropOldest(int n)
    {
        n = Math.Min(n, _count);
        _count -= n;
        _head += n;
        while (_head >= ChunkSize || (_count == 0 && _chunks.Count > 0))
        {
            Recycle(_chunks[0]);
            _chunks.RemoveAt(0);
            _head = _count == 0 ? 0 : _head - ChunkSize;
        }
    }

    // A chunk waiting for reuse holds no message strings.
    private void Recycle(LogEntry[] chunk)
    {
        Array.Clear(chunk);
        _spare.Push(chunk);
    }

    public bool Contains(string text, LogLevel? level = null)
    {
        lock (_gate)
            for (int i = 0; i < _count; i++)
            {
                var e = At(i);
                if ((level is null || e.Level == level) && e.Message.Contains(text, StringComparison.Ordinal)) return true;
            }
        return false;
    }

    public int Count(string text, LogLevel? level = null)
    {
        int n = 0;
        lock (_gate)
            for (int i = 0; i < _count; i++)
            {
                var e = At(i);
                if ((level is null || e.Level == level) && e.Message.Contains(text, StringComparison.Ordinal)) n++;
            }
        return n;
    }

    public IEnumerable<string> Lines(LogLevel? level = null)
    {
        foreach (var e in Entries) if (level is null || e.Level == level) yield return e.Message;
    }

    public void Clear()
    {
        lock (_gate)
        {
            foreach (var chunk in _chunks) Recycle(chunk);
            _chunks.Clear();
            _head = 0;
            _count = 0;
        }
    }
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
