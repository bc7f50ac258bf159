using System.Globalization;
using System.Text;
using System.Text.Json;

namespace MakeoverRun.Engine.Storage;

/// <summary>
/// The on-disk form of the stored settings: one JSON file, replaced atomically (temporary file, flush to disk,
/// rename), with the previous good copy kept beside it as ".bak".
/// </summary>
public static class SettingsFile
{
    public const string FileName = "settings.json";

    /// <summary>The file layout this build writes and the newest it reads.</summary>
    public const int FormatVersion = 1;

    public static byte[] Serialize(IReadOnlyDictionary<string, SettingValue> values) => Serialize(values, null);

    // A string value without text takes its characters from texts (strings the store keeps as characters).
    internal static byte[] Serialize(IReadOnlyDictionary<string, SettingValue> values, IReadOnlyDictionary<string, SettingText>? texts)
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("format", FormatVersion);
            w.WriteStartObject("values");
            foreach (var key in values.Keys.OrderBy(k => k, StringComparer.Ordinal))
            {
                var v = values[key];
                w.WriteStartObject(key);
                switch (v.Kind)
                {
                    case SettingKind.Int: w.WriteNumber("int", v.Int); break;
                    case SettingKind.Float: w.WriteString("float", v.Float.ToString("R", CultureInfo.InvariantCulture)); break;
                    default:
                        w.WriteString("string", v.Text is null && texts is not null && texts.TryGetValue(key, out var t) ? t.Span : (v.Text ?? "").AsSpan());
                        break;
                }
                w.WriteEndObject();
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return ms.ToArray();
    }

    /// <summary>
    /// Parses a settings file. Throws <see cref="FormatException"/> naming the problem (and the key) when it is
    /// damaged, and <see cref="SettingsFormatTooNewException"/> when a newer build wrote it. Nothing else escapes.
    /// </summary>
    public static Dictionary<string, SettingValue> Parse(byte[] bytes)
    {
        try { return ParseValues(bytes); }
        catch (Exception e) when (e is not FormatException and not SettingsFormatTooNewException)
        {
            throw new FormatException($"unreadable ({e.GetType().Name}: {e.Message})", e);
        }
    }

    private static Dictionary<string, SettingValue> ParseValues(byte[] bytes)
    {
        var result = new Dictionary<string, SettingValue>(StringComparer.Ordinal);
        JsonDocument doc;
        try { doc = JsonDocument.Parse(bytes); }
        catch (JsonException e) { throw new FormatException("not valid JSON: " + e.Message, e); }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new FormatException("the top level is not an object");
            if (root.TryGetProperty("format", out var format))
            {
                if (format.ValueKind != JsonValueKind.Number || !format.TryGetInt64(out var n) || n < 1)
                    throw new FormatException($"\"format\" is {format.GetRawText()}, not a format number");
                if (n > FormatVersion) throw new SettingsFormatTooNewException(n, FormatVersion);
            }
            if (!root.TryGetProperty("values", out var values) || values.ValueKind != JsonValueKind.Object)
                throw new FormatException("missing the \"values\" object");
            foreach (var p in values.EnumerateObject())
            {
                if (result.ContainsKey(p.Name)) throw new FormatException($"\"{p.Name}\" appears twice");
                result[p.Name] = ParseValue(p.Name, p.Value);
            }
        }
        return result;
    }

    // One value is an object with exactly one tag, and the tag's JSON holds what the tag says.
    private static SettingValue ParseValue(string key, JsonElement value)
    {
        if (value.ValueKind != JsonValueKind.Object) throw new FormatException($"value of \"{key}\" is {Kind(value)}, not an object");
        JsonProperty? only = null;
        foreach (var tag in value.EnumerateObject())
        {
            if (only is not null) throw new FormatException($"value of \"{key}\" has more than one tag");
            only = tag;
        }
        if (only is not { } t) throw new FormatException($"value of \"{key}\" has no int, float or string");
        var v = t.Value;
        switch (t.Name)
        {
            case "int":
                if (v.ValueKind != JsonValueKind.Number) throw new FormatException($"\"{key}\" holds {Kind(v)} under \"int\", not a number");
                if (!v.TryGetInt64(out var wide)) throw new FormatException($"\"{key}\" holds {v.GetRawText()} under \"int\", not a whole number");
                if (wide is < int.MinValue or > int.MaxValue)
                    throw new FormatException($"\"{key}\" holds {wide} under \"int\", outside the 32-bit range");
                return SettingValue.Of((int)wide);
            case "float":
                if (v.ValueKind != JsonValueKind.String) throw new FormatException($"\"{key}\" holds {Kind(v)} under \"float\", not a number text");
                if (!float.TryParse(v.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out var f))
                    throw new FormatException($"\"{key}\" holds {v.GetRawText()} under \"float\", not a number");
                return SettingValue.Of(f);
            case "string":
                if (v.ValueKind != JsonValueKind.String) throw new FormatException($"\"{key}\" holds {Kind(v)} under \"string\", not a string");
                return SettingValue.Of(v.GetString()!);
            default:
                throw new FormatException($"value of \"{key}\" has the unknown tag \"{t.Name}\"");
        }
    }

    private static string Kind(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        JsonValueKind.String => "a string",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "a boolean",
        _ => "null",
    };

    /// <summary>True when <paramref name="bytes"/> is a sound file of this build's format.</summary>
    public static bool IsSound(byte[] bytes)
    {
        if (bytes.Length == 0) return false;
        try { Parse(bytes); return true; }
        catch (Exception e) when (e is FormatException or SettingsFormatTooNewException) { return false; }
    }

    /// <summary>
    /// Writes atomically: the file at <paramref name="path"/> is either the old or the new content. The old
    /// content, when sound, becomes the ".bak" the same way (temporary file, flush, rename), so the backup is
    /// never a half-made copy either.
    /// </summary>
    /// <returns>Null, or why the folder could not be flushed after a rename (the write itself stands).</returns>
    /// <param name="faultPoint">Test hook: called at named points of the write ("temp-written", "backup-temp-written",
    /// "backup-made"); throwing there simulates a crash.</param>
    public static string? WriteAtomic(string path, byte[] content, Action<string>? faultPoint = null)
    {
        string? syncProblem = null;
        var dir = Path.GetDirectoryName(path)!;
        Directory.CreateDirectory(dir);
        var temp = path + ".tmp";
        WriteDurable(temp, content);
        faultPoint?.Invoke("temp-written");
        if (File.Exists(path))
        {
            // The current file was good when it was loaded or written, so it becomes the fallback; a file someone
            // else broke since is not allowed to replace a good backup.
            var old = File.ReadAllBytes(path);
            if (IsSound(old))
            {
                var backup = path + ".bak";
                WriteDurable(backup + ".tmp", old);
                faultPoint?.Invoke("backup-temp-written");
                File.Move(backup + ".tmp", backup, true);
                syncProblem = FolderSync.Flush(dir);
            }
        }
        faultPoint?.Invoke("backup-made");
        File.Move(temp, path, true);
        return FolderSync.Flush(dir) ?? syncProblem;
    }

    private static void WriteDurable(string path, byte[] content)
    {
        using var fs = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None, 4096, FileOptions.WriteThrough);
        fs.Write(content);
        fs.Flush(true);
    }

    public static string Describe(byte[] bytes) => Encoding.UTF8.GetString(bytes, 0, Math.Min(bytes.Length, 40));
}
