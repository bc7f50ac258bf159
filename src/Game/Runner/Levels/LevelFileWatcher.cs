using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using MakeoverRun.Engine.Core;

namespace MakeoverRun.Game.Runner.Levels;

/// <summary>
/// <c>--watch</c>: reloads a level whenever its file in the levels folder changes. The watcher's events come on a
/// worker thread; they are queued and handled on the game's thread once the file has been quiet for a moment, since
/// editors write a file in several steps.
/// </summary>
public sealed class LevelFileWatcher : IDisposable
{
    /// <summary>Quiet time after the last change before the file is read.</summary>
    public static readonly TimeSpan Debounce = TimeSpan.FromMilliseconds(300);

    private readonly FileSystemWatcher _watcher;
    private readonly ConcurrentQueue<string> _changed = new();
    private readonly HashSet<int> _pending = new();
    private readonly Stopwatch _sinceLast = new();
    private readonly LevelReloader _reloader;

    public LevelFileWatcher(GameHost host, string levelsFolder, LevelReloader reloader)
    {
        _reloader = reloader;
        _watcher = new FileSystemWatcher(levelsFolder, "level*.json")
        {
            NotifyFilter = NotifyFilters.LastWrite | NotifyFilters.FileName | NotifyFilters.Size,
        };
        _watcher.Changed += (_, e) => _changed.Enqueue(e.Name ?? "");
        _watcher.Created += (_, e) => _changed.Enqueue(e.Name ?? "");
        _watcher.Renamed += (_, e) => _changed.Enqueue(e.Name ?? "");
        _watcher.Error += (_, e) => _changed.Enqueue("");
        _watcher.EnableRaisingEvents = true;
        host.AddHook(HostPhase.AfterInput, Poll);
    }

    private void Poll()
    {
        while (_changed.TryDequeue(out var name))
        {
            if (TemplateOf(name) is int n) _pending.Add(n);
            _sinceLast.Restart();
        }
        if (_pending.Count == 0 || _sinceLast.Elapsed < Debounce) return;
        foreach (int n in _pending.Order()) _reloader.Reload(n);
        _pending.Clear();
    }

    /// <summary>The template number of "levelN.json", or null for another name.</summary>
    public static int? TemplateOf(string name)
    {
        if (!name.StartsWith("level", StringComparison.Ordinal) || !name.EndsWith(".json", StringComparison.Ordinal)) return null;
        return int.TryParse(name.AsSpan(5, name.Length - 10), NumberStyles.None, CultureInfo.InvariantCulture, out int n)
               && n is >= 1 and <= LevelCatalog.CycleLength ? n : null;
    }

    public void Dispose() => _watcher.Dispose();
}
