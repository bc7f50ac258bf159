using System.Diagnostics;
using System.Globalization;
using MakeoverRun.Engine.Core;

namespace MakeoverRun.Engine.Storage;

/// <summary>
/// Stored settings of integers, floats and strings. Reads come from memory; the changes of a frame are handed
/// together to a background writer at the end of the frame, so they land in the file together or not at all.
/// A damaged file is set aside with an error line and the last good copy (or defaults) is used; a value read as
/// another kind than it was stored is taken from the last good copy too. A failed write is tried again until
/// it lands; quitting tries a few more times and says so when it could not.
/// </summary>
public sealed class SettingsStore : IDisposable
{
    /// <summary>Tries made at quit, after the first, when the file cannot be written.</summary>
    public const int QuitRetries = 3;

    private readonly Dictionary<string, SettingValue> _values = new(StringComparer.Ordinal);
    private readonly string? _path;
    private readonly Log _log;
    private readonly object _gate = new();
    private readonly HashSet<string> _misreadReported = new(StringComparer.Ordinal);
    // Strings set from characters (see SetString with a span); their entry in _values holds no text until read.
    private readonly Dictionary<string, SettingText> _texts = new(StringComparer.Ordinal);
    private Snapshot? _pendingSnapshot;
    // Copies not in use: at most three exist (one waiting, one being written, one spare), all made with the store
    // so that a save handed over while the writer still holds the others makes nothing.
    private readonly Stack<Snapshot> _spareSnapshots = new(SnapshotCount);
    private const int SnapshotCount = 3;
    // Room in each copy for a played-through save (a few dozen keys, a string per area spot) before it grows.
    private const int SnapshotValues = 64;
    private const int SnapshotTexts = 16;
    private Dictionary<string, SettingValue>? _lastGoodCopy;
    private byte[]? _loadedBytes;
    private bool _loadedBytesKept;
    private Thread? _writer;
    private Thread? _writerThread;
    private bool _stopping;
    private int _inFlight;
    private bool _dirty;
    private bool _failed;
    private string _lastFailure = "";
    private int _failuresInRow;
    private long _retryDue;
    private bool _folderSyncReported;
    private SettingsFallback _notice;

    /// <summary>Keeps everything in memory when <paramref name="directory"/> is null (tests that need no file).</summary>
    public SettingsStore(string? directory, Log log)
    {
        _log = log;
        if (directory is not null)
        {
            _path = Path.Combine(directory, SettingsFile.FileName);
            try { LoadFromDisk(); }
            catch (Exception e)
            {
                // Nothing that is on disk may stop the game from starting.
                _log.Write(LogLevel.Error, $"Stored settings file {_path} could not be loaded ({e.GetType().Name}: {e.Message}); starting from defaults.");
                _values.Clear();
                Report(SettingsFallback.Defaults);
            }
            if (NotSavingReason is null)
            {
                for (int i = 0; i < SnapshotCount; i++) _spareSnapshots.Push(new Snapshot(Math.Max(_values.Count, SnapshotValues), SnapshotTexts));
                // Made here, started by the first save: a store that never saves runs no thread.
                _writerThread = new Thread(WriterLoop) { IsBackground = true, Name = "settings-writer" };
            }
        }
    }

    public string? FilePath => _path;

    /// <summary>
    /// Test hook: called at named points of this store's writes (see <see cref="SettingsFile.WriteAtomic"/>); throwing
    /// there simulates a crash. Kept per store: a process-wide one broke the writes of other hosts running at the same time.
    /// </summary>
    internal Action<string>? FaultPoint { get => Volatile.Read(ref _faultPoint); set => Volatile.Write(ref _faultPoint, value); }
    private Action<string>? _faultPoint;

    /// <summary>Files actually written since start.</summary>
    public int WritesMade { get; private set; }

    /// <summary>Writes that failed (disk full, no permission); the in-memory values stay and are written again.</summary>
    public int WriteFailures { get; private set; }

    /// <summary>How long the writer waits after a failed write before it tries again on its own.</summary>
    public TimeSpan RetryInterval { get; set; } = TimeSpan.FromSeconds(1);

    /// <summary>Why nothing is written this run (a newer build's file, a folder in the file's place), or null.</summary>
    public string? NotSavingReason { get; private set; }

    /// <summary>The worst fallback since start (kept after <see cref="TakeNotice"/>).</summary>
    public SettingsFallback Fallback { get; private set; }

    /// <summary>True while the last write failed and its values are not yet in the file.</summary>
    public bool SaveFailing { get { lock (_gate) return _failed; } }

    /// <summary>Every stored value (strings set from characters are made into strings here).</summary>
    public IReadOnlyDictionary<string, SettingValue> Values
    {
        get
        {
            foreach (var (key, text) in _texts)
                if (_values.TryGetValue(key, out var v) && v.Kind == SettingKind.String && v.Text is null)
                    _values[key] = SettingValue.Of(text.Text);
            return _values;
        }
    }

    public bool HasKey(string key) => _values.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0)
    {
        if (!_values.TryGetValue(key, out var v)) return defaultValue;
        if (v.Kind == SettingKind.Int) return (int)v.Int;
        return Misread(key, SettingKind.Int, v, defaultValue.ToString(CultureInfo.InvariantCulture)) is { } good ? (int)good.Int : defaultValue;
    }

    public float GetFloat(string key, float defaultValue = 0f)
    {
        if (!_values.TryGetValue(key, out var v)) return defaultValue;
        if (v.Kind == SettingKind.Float) return v.Float;
        if (v.Kind == SettingKind.Int) return v.Int;
        return Misread(key, SettingKind.Float, v, defaultValue.ToString(CultureInfo.InvariantCulture)) is { } good
            ? (good.Kind == SettingKind.Float ? good.Float : good.Int)
            : defaultValue;
    }

    public string GetString(string key, string defaultValue = "")
    {
        if (!_values.TryGetValue(key, out var v)) return defaultValue;
        if (v.Kind == SettingKind.String) return v.Text ?? (_texts.TryGetValue(key, out var t) ? t.Text : "");
        return Misread(key, SettingKind.String, v, "\"" + defaultValue + "\"") is { } good ? good.Text ?? "" : defaultValue;
    }

    public void SetInt(string key, int value) => Set(key, SettingValue.Of(value));
    public void SetFloat(string key, float value) => Set(key, SettingValue.Of(value));
    public void SetString(string key, string value) => Set(key, SettingValue.Of(value ?? ""));

    /// <summary>
    /// Stores <paramref name="value"/> as the string of <paramref name="key"/> without making a string: for a value
    /// rewritten every frame. It reads back, and lands in the file, exactly as the same text set as a string.
    /// </summary>
    public void SetString(string key, ReadOnlySpan<char> value)
    {
        ArgumentNullException.ThrowIfNull(key);
        _texts.TryGetValue(key, out var text);
        if (_values.TryGetValue(key, out var old) && old.Kind == SettingKind.String &&
            (old.Text is { } same ? same.AsSpan() : text is not null ? text.Span : default).SequenceEqual(value) &&
            (old.Text is not null || text is not null))
            return;
        if (text is null) _texts[key] = text = new SettingText();
        text.Set(value);
        _values[key] = new SettingValue(SettingKind.String, 0, 0f, null);
        _dirty = true;
    }

    public void DeleteKey(string key)
    {
        _texts.Remove(key);
        if (_values.Remove(key)) _dirty = true;
    }

    public void DeleteAll() { _values.Clear(); _texts.Clear(); _dirty = true; }

    public bool IsDirty => _dirty;

    /// <summary>The fallback the player has not been told about yet, once; None afterwards.</summary>
    public SettingsFallback TakeNotice()
    {
        var n = _notice;
        _notice = SettingsFallback.None;
        return n;
    }

    private void Set(string key, SettingValue v)
    {
        ArgumentNullException.ThrowIfNull(key);
        _texts.Remove(key);
        _values[key] = v;
        _dirty = true;
    }

    // A value stored as another kind than the game reads it as: a hand edit or an old build. Reading it as the
    // default would write the loss back at the next change, so the last good copy is asked first, and either
    // way the player and the log hear of it.
    private SettingValue? Misread(string key, SettingKind wanted, SettingValue found, string defaultText)
    {
        if (found.Kind == SettingKind.String && found.Text is null && _texts.TryGetValue(key, out var held)) found = SettingValue.Of(held.Text);
        bool first = _misreadReported.Add(key);
        SettingValue? good = null;
        if (_lastGoodCopy is not null && _lastGoodCopy.TryGetValue(key, out var g) &&
            (g.Kind == wanted || (wanted == SettingKind.Float && g.Kind == SettingKind.Int)))
            good = g;
        if (!first) return good;
        KeepLoadedFile();
        string stored = $"Stored setting \"{key}\" in {_path ?? "memory"} holds {Describe(found)} where {Article(wanted)} is read";
        if (good is { } gv)
        {
            _log.Write(LogLevel.Error, $"{stored}; using {Describe(gv)} from the last good copy.");
            _values[key] = gv;
            _dirty = true;
            Report(SettingsFallback.LastGoodCopy);
        }
        else
        {
            _log.Write(LogLevel.Error, $"{stored}; no good copy holds it, so it reads as the default {defaultText}.");
            Report(SettingsFallback.Defaults);
        }
        return good;
    }

    private static string Article(SettingKind k) => k switch { SettingKind.Int => "an integer", SettingKind.Float => "a float", _ => "a string" };

    private static string Describe(SettingValue v) => v.Kind switch
    {
        SettingKind.Int => "the integer " + v.Int.ToString(CultureInfo.InvariantCulture),
        SettingKind.Float => "the float " + v.Float.ToString("R", CultureInfo.InvariantCulture),
        _ => "the string \"" + v.Text + "\"",
    };

    // The file as it was loaded is copied aside once before a misread value is written over, so nothing the
    // player had is gone for good.
    private void KeepLoadedFile()
    {
        if (_loadedBytesKept || _loadedBytes is null || _path is null) return;
        _loadedBytesKept = true;
        var aside = AsideName(_path);
        try
        {
            File.WriteAllBytes(aside, _loadedBytes);
            _log.Write(LogLevel.Warning, $"The stored settings file as loaded is kept as {aside}.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Write(LogLevel.Error, $"The stored settings file as loaded could not be kept as {aside}: {e.Message}");
        }
    }

    private void Report(SettingsFallback kind)
    {
        if (kind > Fallback) Fallback = kind;
        if (kind > _notice) _notice = kind;
    }

    /// <summary>End of frame: hands this frame's state to the writer if anything changed. Never blocks on the disk.</summary>
    public void EndFrame() => HandOver(false);

    private void HandOver(bool retryNow)
    {
        if (_path is null || NotSavingReason is not null) { _dirty = false; return; }
        bool retry;
        lock (_gate) retry = _failed && _inFlight == 0 && (retryNow || Stopwatch.GetTimestamp() >= _retryDue);
        if (!_dirty && !retry) return;
        _dirty = false;
        lock (_gate)
        {
            // Copies are reused (the one still waiting, or one already written) so that saving makes no garbage.
            var snapshot = _pendingSnapshot ?? (_spareSnapshots.Count > 0 ? _spareSnapshots.Pop() : new Snapshot(_values.Count, SnapshotTexts));
            snapshot.Values.Clear();
            foreach (var kv in _values)
            {
                snapshot.Values[kv.Key] = kv.Value;
                // The writer runs beside the next frames: it gets its own copy of the characters.
                if (kv.Value.Kind == SettingKind.String && kv.Value.Text is null && _texts.TryGetValue(kv.Key, out var text))
                    snapshot.TextFor(kv.Key).Set(text.Span);
            }
            _pendingSnapshot = snapshot;
            _inFlight++;
            if (_writer is null)
            {
                _writer = _writerThread ?? new Thread(WriterLoop) { IsBackground = true, Name = "settings-writer" };
                _writerThread = null;
                _writer.Start();
            }
            Monitor.PulseAll(_gate);
        }
    }

    /// <summary>Hands over pending changes (and a failed write again) and waits; true when the file holds the values.</summary>
    public bool Flush()
    {
        HandOver(true);
        lock (_gate)
        {
            while (_inFlight > 0 && _writer is not null) Monitor.Wait(_gate, 100);
            return _path is not null && NotSavingReason is null && !_failed && !_dirty;
        }
    }

    private void WriterLoop()
    {
        while (true)
        {
            Snapshot? snap;
            lock (_gate)
            {
                while (_pendingSnapshot is null && !_stopping) Monitor.Wait(_gate);
                if (_pendingSnapshot is null && _stopping) return;
                snap = _pendingSnapshot;
                _pendingSnapshot = null;
            }
            string? logLine = null;
            var level = LogLevel.Error;
            try
            {
                var syncProblem = SettingsFile.WriteAtomic(_path!, SettingsFile.Serialize(snap!.Values, snap.Texts), FaultPoint);
                lock (_gate)
                {
                    WritesMade++;
                    if (_failed) { level = LogLevel.Warning; logLine = $"Stored settings saved to {_path} again after {_failuresInRow} failed tries."; }
                    _failed = false;
                    _failuresInRow = 0;
                    if (syncProblem is not null && !_folderSyncReported && logLine is null)
                    {
                        _folderSyncReported = true;
                        level = LogLevel.Warning;
                        logLine = $"Stored settings saved to {_path}, but the folder could not be flushed to disk: {syncProblem}";
                    }
                }
            }
            catch (Exception e)
            {
                lock (_gate)
                {
                    WriteFailures++;
                    _failuresInRow++;
                    // One line when saving starts failing (or fails differently), not one per retry.
                    if (!_failed || e.Message != _lastFailure)
                        logLine = $"Saving stored settings to {_path} failed: {e.Message}; trying again every {RetryInterval.TotalSeconds:0.#} s.";
                    _failed = true;
                    _lastFailure = e.Message;
                    _retryDue = Stopwatch.GetTimestamp() + (long)(RetryInterval.TotalSeconds * Stopwatch.Frequency);
                }
            }
            if (logLine is not null) _log.Write(level, logLine);
            lock (_gate)
            {
                _spareSnapshots.Push(snap!);
                _inFlight = _pendingSnapshot is null ? 0 : 1;
                Monitor.PulseAll(_gate);
            }
        }
    }

    // One frame's values as handed to the writer; the characters of strings set from spans are copied with them,
    // into holders the copy keeps per key from one save to the next (made ahead, for the first saves of a game).
    private sealed class Snapshot
    {
        private readonly Stack<SettingText> _spareTexts;

        public Snapshot(int capacity, int texts)
        {
            Values = new(capacity, StringComparer.Ordinal);
            Texts = new(texts, StringComparer.Ordinal);
            _spareTexts = new(texts);
            for (int i = 0; i < texts; i++) _spareTexts.Push(new SettingText());
        }

        public Dictionary<string, SettingValue> Values { get; }
        public Dictionary<string, SettingText> Texts { get; }

        public SettingText TextFor(string key)
        {
            if (!Texts.TryGetValue(key, out var text))
                Texts[key] = text = _spareTexts.Count > 0 ? _spareTexts.Pop() : new SettingText();
            return text;
        }
    }

    private enum FileState { Missing, Sound, Damaged, TooNew, Folder }

    private void LoadFromDisk()
    {
        var path = _path!;
        var bakPath = path + ".bak";
        var (state, values, bytes, problem) = Read(path);
        var (bakState, bak, _, bakProblem) = Read(bakPath);
        bool bakSound = bakState == FileState.Sound;
        switch (state)
        {
            case FileState.Sound:
                Replace(values);
                _loadedBytes = bytes;
                if (bakSound) _lastGoodCopy = bak;
                return;

            case FileState.TooNew:
            case FileState.Folder:
                NotSavingReason = state == FileState.TooNew
                    ? $"{path} was written by a newer version of the game ({problem}); it is left untouched"
                    : $"{path} is a folder, not a file";
                if (bakSound) Replace(bak);
                _log.Write(LogLevel.Error, $"Stored settings: {NotSavingReason}. This run plays without saving, " +
                    (bakSound ? "starting from the last good copy." : "starting from defaults."));
                Report(SettingsFallback.NotSaving);
                return;

            case FileState.Missing:
                if (bakSound)
                {
                    // A crash between the two renames of a write can leave only the backup.
                    _log.Write(LogLevel.Warning, $"Stored settings file {path} is missing; recovered from the last good copy {bakPath}.");
                    Replace(bak);
                    _dirty = true;
                    Report(SettingsFallback.LastGoodCopy);
                }
                else if (bakState == FileState.Damaged)
                {
                    var bakAside = SetAside(bakPath);
                    _log.Write(LogLevel.Error, $"Stored settings file {path} is missing and its backup is damaged ({bakProblem}); backup set aside as {bakAside}; starting from defaults.");
                    Report(SettingsFallback.Defaults);
                }
                return;

            default:
                var aside = SetAside(path);
                if (bakSound)
                {
                    _log.Write(LogLevel.Error, $"Stored settings file {path} is damaged ({problem}); set aside as {aside}; using the last good copy.");
                    Replace(bak);
                    _dirty = true; // rewrite the main file from the good copy
                    Report(SettingsFallback.LastGoodCopy);
                }
                else
                {
                    string why = bakState == FileState.Missing ? "no good copy" : $"the backup is no good either ({bakProblem})";
                    _log.Write(LogLevel.Error, $"Stored settings file {path} is damaged ({problem}); set aside as {aside}; {why}, starting from defaults.");
                    Report(SettingsFallback.Defaults);
                }
                return;
        }
    }

    private static (FileState, Dictionary<string, SettingValue>, byte[]?, string?) Read(string path)
    {
        var empty = new Dictionary<string, SettingValue>();
        if (Directory.Exists(path)) return (FileState.Folder, empty, null, null);
        if (!File.Exists(path)) return (FileState.Missing, empty, null, null);
        byte[] bytes;
        try { bytes = File.ReadAllBytes(path); }
        catch (Exception e) { return (FileState.Damaged, empty, null, "unreadable: " + e.Message); }
        if (bytes.Length == 0) return (FileState.Damaged, empty, bytes, "the file is empty");
        try { return (FileState.Sound, SettingsFile.Parse(bytes), bytes, null); }
        catch (SettingsFormatTooNewException e) { return (FileState.TooNew, empty, bytes, e.Message); }
        catch (Exception e) { return (FileState.Damaged, empty, bytes, e.Message); }
    }

    private static string SetAside(string path)
    {
        var aside = AsideName(path);
        try { File.Move(path, aside, false); return aside; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return "(could not move it: " + e.Message + ")"; }
    }

    // settings.json.damaged-20260101120000, with -2, -3 ... when that name is taken.
    private static string AsideName(string path)
    {
        var stem = path + ".damaged-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
        var name = stem;
        for (int i = 2; File.Exists(name) || Directory.Exists(name); i++) name = stem + "-" + i.ToString(CultureInfo.InvariantCulture);
        return name;
    }

    private void Replace(Dictionary<string, SettingValue> values)
    {
        _texts.Clear();
        _values.Clear();
        foreach (var kv in values) _values[kv.Key] = kv.Value;
    }

    /// <summary>Test hook: forgets what is not yet written, as a killed process would.</summary>
    internal void DropUnsaved()
    {
        _dirty = false;
        lock (_gate) _failed = false;
    }

    /// <summary>Quits: writes what is left, trying again a few times when the disk says no.</summary>
    public void Dispose()
    {
        bool saved = Flush();
        for (int i = 0; !saved && _path is not null && NotSavingReason is null && i < QuitRetries; i++)
        {
            Thread.Sleep(100 * (i + 1));
            saved = Flush();
        }
        if (!saved && _path is not null && NotSavingReason is null)
            _log.Write(LogLevel.Error, $"Quitting without saving: stored settings could not be written to {_path} ({_lastFailure}); progress since the last save is lost.");
        lock (_gate) { _stopping = true; Monitor.PulseAll(_gate); }
        _writer?.Join();
        _writer = null;
    }
}
