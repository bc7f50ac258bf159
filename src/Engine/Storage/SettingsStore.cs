namespace MakeoverRun.Engine;

/// <summary>
/// Stored settings of integers, floats and strings. Reads come from memory; the changes of a frame are handed
/// together to a background writer at the end of the frame, so they land in the file together or not at all.
/// A damaged file is set aside with an error line and the last good copy (or defaults) is used.
/// </summary>
public sealed class SettingsStore : IDisposable
{
    private readonly Dictionary<string, SettingValue> _values = new(StringComparer.Ordinal);
    private readonly string? _path;
    private readonly Log _log;
    private readonly object _gate = new();
    private Dictionary<string, SettingValue>? _pendingSnapshot;
    private Thread? _writer;
    private bool _stopping;
    private int _inFlight;
    private bool _dirty;

    /// <summary>Keeps everything in memory when <paramref name="directory"/> is null (tests that need no file).</summary>
    public SettingsStore(string? directory, Log log)
    {
        _log = log;
        if (directory is not null)
        {
            _path = Path.Combine(directory, SettingsFile.FileName);
            LoadFromDisk();
        }
    }

    public string? FilePath => _path;

    /// <summary>Files actually written since start.</summary>
    public int WritesMade { get; private set; }

    /// <summary>Writes that failed (disk full, no permission); the in-memory values stay and the next flush tries again.</summary>
    public int WriteFailures { get; private set; }

    public IReadOnlyDictionary<string, SettingValue> Values => _values;

    public bool HasKey(string key) => _values.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0) =>
        _values.TryGetValue(key, out var v) && v.Kind == SettingKind.Int ? (int)v.Int : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        _values.TryGetValue(key, out var v) ? v.Kind switch { SettingKind.Float => v.Float, SettingKind.Int => v.Int, _ => defaultValue } : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        _values.TryGetValue(key, out var v) && v.Kind == SettingKind.String ? v.Text ?? "" : defaultValue;

    public void SetInt(string key, int value) => Set(key, SettingValue.Of(value));
    public void SetFloat(string key, float value) => Set(key, SettingValue.Of(value));
    public void SetString(string key, string value) => Set(key, SettingValue.Of(value ?? ""));

    public void DeleteKey(string key) { if (_values.Remove(key)) _dirty = true; }

    public void DeleteAll() { _values.Clear(); _dirty = true; }

    public bool IsDirty => _dirty;

    private void Set(string key, SettingValue v)
    {
        ArgumentNullException.ThrowIfNull(key);
        _values[key] = v;
        _dirty = true;
    }

    /// <summary>End of frame: hands this frame's state to the writer if anything changed. Never blocks on the disk.</summary>
    public void EndFrame()
    {
        if (!_dirty) return;
        _dirty = false;
        if (_path is null) return;
        var snapshot = new Dictionary<string, SettingValue>(_values, StringComparer.Ordinal);
        lock (_gate)
        {
            _pendingSnapshot = snapshot;
            _inFlight++;
            if (_writer is null)
            {
                _writer = new Thread(WriterLoop) { IsBackground = true, Name = "settings-writer" };
                _writer.Start();
            }
            Monitor.PulseAll(_gate);
        }
    }

    /// <summary>Hands over pending changes and waits until the file holds them.</summary>
    public void Flush()
    {
        EndFrame();
        lock (_gate)
            while (_inFlight > 0 && _writer is not null) Monitor.Wait(_gate, 100);
    }

    private void WriterLoop()
    {
        while (true)
        {
            Dictionary<string, SettingValue>? snap;
            lock (_gate)
            {
                while (_pendingSnapshot is null && !_stopping) Monitor.Wait(_gate);
                if (_pendingSnapshot is null && _stopping) return;
                snap = _pendingSnapshot;
                _pendingSnapshot = null;
            }
            try
            {
                SettingsFile.WriteAtomic(_path!, SettingsFile.Serialize(snap!));
                lock (_gate) WritesMade++;
            }
            catch (Exception e)
            {
                lock (_gate) WriteFailures++;
                _log.Write(LogLevel.Error, $"Saving stored settings to {_path} failed: {e.Message}");
            }
            lock (_gate)
            {
                _inFlight = _pendingSnapshot is null ? 0 : 1;
                Monitor.PulseAll(_gate);
            }
        }
    }

    private void LoadFromDisk()
    {
        var path = _path!;
        if (TryLoad(path, out var values, out var problem))
        {
            Replace(values);
            return;
        }
        if (problem is null)
        {
            // No main file: a crash may have left only the backup.
            if (File.Exists(path + ".bak") && TryLoad(path + ".bak", out var bak, out _)) { Replace(bak); _dirty = true; }
            return;
        }
        var aside = path + ".damaged-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss");
        try { File.Move(path, aside, true); }
        catch (Exception e) { aside = "(could not move it: " + e.Message + ")"; }
        if (File.Exists(path + ".bak") && TryLoad(path + ".bak", out var good, out _))
        {
            _log.Write(LogLevel.Error, $"Stored settings file {path} is damaged ({problem}); set aside as {aside}; using the last good copy.");
            Replace(good);
            _dirty = true; // rewrite the main file from the good copy
        }
        else
        {
            _log.Write(LogLevel.Error, $"Stored settings file {path} is damaged ({problem}); set aside as {aside}; no good copy, starting from defaults.");
        }
    }

    private static bool TryLoad(string path, out Dictionary<string, SettingValue> values, out string? problem)
    {
        values = new();
        problem = null;
        if (!File.Exists(path)) return false;
        try
        {
            var bytes = File.ReadAllBytes(path);
            if (bytes.Length == 0) { problem = "the file is empty"; return false; }
            values = SettingsFile.Parse(bytes);
            return true;
        }
        catch (FormatException e) { problem = e.Message; return false; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { problem = "unreadable: " + e.Message; return false; }
    }

    private void Replace(Dictionary<string, SettingValue> values)
    {
        _values.Clear();
        foreach (var kv in values) _values[kv.Key] = kv.Value;
    }

    public void Dispose()
    {
        Flush();
        lock (_gate) { _stopping = true; Monitor.PulseAll(_gate); }
        _writer?.Join();
        _writer = null;
    }
}
