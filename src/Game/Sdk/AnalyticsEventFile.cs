using System.Text.Encodings.Web;
using System.Text.Json;
using MakeoverRun.Engine.Core;

namespace MakeoverRun.Game.Sdk;

/// <summary>
/// One JSON object per line in a file of the data folder: what reached one measurement service. Opened on the first
/// line; a file that cannot be written is reported once and the service's lines are dropped from then on.
/// </summary>
public sealed class AnalyticsEventFile : IDisposable
{
    private static readonly JsonWriterOptions WriterOptions = new()
    {
        // Event names may be Chinese; keep them readable in the file.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    private readonly System.Buffers.ArrayBufferWriter<byte> _buffer = new(256);
    // The line is written as the JSON writer made it, bytes straight to the file: an event makes no line string.
    private FileStream? _writer;
    private Utf8JsonWriter? _json;
    private static readonly byte[] NewLine = { (byte)'\n' };
    private long _length;
    private bool _broken;

    /// <summary>A file past this size is moved aside (one older copy is kept): on open, and before a line would take it past.</summary>
    public const long DefaultMaxBytes = 4 * 1024 * 1024;

    public AnalyticsEventFile(string path, long maxBytes = DefaultMaxBytes)
    {
        Path = path;
        MaxBytes = maxBytes;
    }

    public long MaxBytes { get; }

    public string Path { get; }

    /// <summary>Lines written since the file was opened.</summary>
    public int LinesWritten { get; private set; }

    /// <summary>Times the file was moved aside, on open or while writing.</summary>
    public int Rotations { get; private set; }

    /// <summary>The folder for event files: "analytics" in the data folder.</summary>
    public static string DefaultFolder => System.IO.Path.Combine(Application.persistentDataPath, "analytics");

    /// <summary>The file of service <paramref name="service"/> in the default folder.</summary>
    public static AnalyticsEventFile ForService(string service) =>
        new(System.IO.Path.Combine(DefaultFolder, service + ".jsonl"));

    /// <summary>Writes one line: a time stamp, the event kind and the given text fields in order.</summary>
    public void Write(string kind, params ReadOnlySpan<(string Key, string? Value)> fields)
    {
        if (_broken) return;
        var json = StartLine(kind);
        foreach (var (key, value) in fields)
        {
            if (value is null) json.WriteNull(key);
            else json.WriteString(key, value);
        }
        json.WriteEndObject();
        EndLine(json);
    }

    // One JSON writer kept and pointed at the cleared buffer again; the time is formatted in place.
    private Utf8JsonWriter StartLine(string kind)
    {
        _buffer.ResetWrittenCount();
        var json = _json ??= new Utf8JsonWriter(_buffer, WriterOptions);
        json.Reset(_buffer);
        json.WriteStartObject();
        var now = GameHost.Current?.WallClock.UtcNow ?? DateTime.UtcNow;
        Span<char> time = stackalloc char[40];
        if (now.TryFormat(time, out int n, "O", System.Globalization.CultureInfo.InvariantCulture)) json.WriteString("time", time[..n]);
        else json.WriteString("time", now.ToString("O", System.Globalization.CultureInfo.InvariantCulture));
        json.WriteString("event", kind);
        return json;
    }

    private void EndLine(Utf8JsonWriter json)
    {
        json.Flush();
        WriteLine(_buffer.WrittenSpan);
    }

    /// <summary>Writes one line with a nested map of parameters.</summary>
    public void WriteWithParameters(string kind, string nameKey, string name, IReadOnlyDictionary<string, object>? parameters)
    {
        if (_broken) return;
        var json = StartLine(kind);
        json.WriteString(nameKey, name);
        json.WriteStartObject("parameters");
        // A dictionary is walked with its own enumerator: through the interface it would be boxed.
        if (parameters is Dictionary<string, object> dict)
            foreach (var (key, value) in dict) WriteParameter(json, key, value);
        else if (parameters is not null)
            foreach (var (key, value) in parameters) WriteParameter(json, key, value);
        json.WriteEndObject();
        json.WriteEndObject();
        EndLine(json);
    }

    private static void WriteParameter(Utf8JsonWriter json, string key, object? value)
    {
        switch (value)
        {
            case null: json.WriteNull(key); break;
            case string s: json.WriteString(key, s); break;
            case int i: json.WriteNumber(key, i); break;
            case long l: json.WriteNumber(key, l); break;
            case float f: json.WriteNumber(key, f); break;
            case double d: json.WriteNumber(key, d); break;
            case bool b: json.WriteBoolean(key, b); break;
            default: json.WriteString(key, value.ToString()); break;
        }
    }

    private void WriteLine(ReadOnlySpan<byte> line)
    {
        try
        {
            long bytes = line.Length + 1;
            // A long session must not grow the file without end: a line that would take it past the limit starts
            // a new one, so the newest line is always in the file itself.
            if (_writer is not null && _length > 0 && _length + bytes > MaxBytes)
            {
                Close();
                MoveAside();
            }
            if (_writer is null)
            {
                Directory.CreateDirectory(System.IO.Path.GetDirectoryName(Path)!);
                // Nothing uploads these files, so a long-played game keeps only the recent history.
                var existing = new FileInfo(Path);
                if (existing.Exists && existing.Length > MaxBytes) MoveAside();
                var stream = new FileStream(Path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
                _length = stream.Length;
                _writer = stream;
            }
            _writer.Write(line);
            _writer.Write(NewLine);
            _writer.Flush();
            LinesWritten++;
            _length += bytes;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _broken = true;
            Debug.LogError($"Event file '{Path}' could not be written ({e.Message}); its events are dropped from now on.");
            Close();
        }
    }

    private void MoveAside()
    {
        File.Move(Path, Path + ".1", overwrite: true);
        Rotations++;
    }

    private void Close()
    {
        try { _writer?.Dispose(); }
        catch (IOException) { }
        _writer = null;
    }

    public void Dispose() => Close();
}
