using System.Globalization;
using System.Text;
using System.Text.Json;

namespace MakeoverRun.Engine;

/// <summary>
/// The on-disk form of the stored settings: one JSON file, replaced atomically (temporary file, flush to disk,
/// rename), with the previous good copy kept beside it as ".bak".
/// </summary>
public static class SettingsFile
{
    public const string FileName = "settings.json";

    /// <summary>Test hook: called at named points of a write ("temp-written", "backup-made"); throwing there simulates a crash.</summary>
    internal static Action<string>? FaultPoint;

    public static byte[] Serialize(IReadOnlyDictionary<string, SettingValue> values)
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("format", 1);
            w.WriteStartObject("values");
            foreach (var key in values.Keys.OrderBy(k => k, StringComparer.Ordinal))
            {
                var v = values[key];
                w.WriteStartObject(key);
                switch (v.Kind)
                {
                    case SettingKind.Int: w.WriteNumber("int", v.Int); break;
                    case SettingKind.Float: w.WriteString("float", v.Float.ToString("R", CultureInfo.InvariantCulture)); break;
                    default: w.WriteString("string", v.Text ?? ""); break;
                }
                w.WriteEndObject();
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return ms.ToArray();
    }

    /// <summary>Parses a settings file; throws <see cref="FormatException"/> naming the problem when it is damaged.</summary>
    public static Dictionary<string, SettingValue> Parse(byte[] bytes)
    {
        var result = new Dictionary<string, SettingValue>(StringComparer.Ordinal);
        JsonDocument doc;
        try { doc = JsonDocument.Parse(bytes); }
        catch (JsonException e) { throw new FormatException("not valid JSON: " + e.Message, e); }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("values", out var values) || values.ValueKind != JsonValueKind.Object)
                throw new FormatException("missing the \"values\" object");
            foreach (var p in values.EnumerateObject())
            {
                if (p.Value.ValueKind != JsonValueKind.Object) throw new FormatException($"value of \"{p.Name}\" is not an object");
                if (p.Value.TryGetProperty("int", out var i) && i.TryGetInt64(out var iv)) result[p.Name] = new SettingValue(SettingKind.Int, iv, 0f, null);
                else if (p.Value.TryGetProperty("float", out var f) && f.ValueKind == JsonValueKind.String &&
                         float.TryParse(f.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out var fv)) result[p.Name] = SettingValue.Of(fv);
                else if (p.Value.TryGetProperty("string", out var s) && s.ValueKind == JsonValueKind.String) result[p.Name] = SettingValue.Of(s.GetString()!);
                else throw new FormatException($"value of \"{p.Name}\" has no int, float or string");
            }
        }
        return result;
    }

    /// <summary>Writes atomically: the file at <paramref name="path"/> is either the old or the new content.</summary>
    public static void WriteAtomic(string path, byte[] content)
    {
        var dir = Path.GetDirectoryName(path)!;
        Directory.CreateDirectory(dir);
        var temp = path + ".tmp";
        using (var fs = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None, 4096, FileOptions.WriteThrough))
        {
            fs.Write(content);
            fs.Flush(true);
        }
        FaultPoint?.Invoke("temp-written");
        if (File.Exists(path))
        {
            // The current file was good when it was loaded or written, so it becomes the fallback.
            File.Copy(path, path + ".bak", true);
        }
        FaultPoint?.Invoke("backup-made");
        File.Move(temp, path, true);
    }

    public static string Describe(byte[] bytes) => Encoding.UTF8.GetString(bytes, 0, Math.Min(bytes.Length, 40));
}
