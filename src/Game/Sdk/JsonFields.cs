/*
 * Turns one JSON object into typed, checked values, failing on the first problem with a
 * JsonLoadException. Parse fills a table of fields; the typed readers then look each one up
 * through Get, which also notes the name as asked for. RejectUnknown compares the table with those
 * notes, so it belongs after the last read. The stored elements are views into the parsed
 * document, so Dispose must wait until reading is done.
 */
using System.Globalization;
using System.Text.Json;

namespace MakeoverRun.Game.Sdk;

/// <summary>
/// Reads the fields of one JSON object for a validating loader. Every problem becomes one message that names the
/// file and the field; values are never echoed, since some fields hold keys.
/// </summary>
internal sealed class JsonFields : IDisposable
{
    private JsonDocument? _doc;
    /// <summary>
    /// Ordinal comparison makes names case-sensitive: "Id" and "id" are two different fields.
    /// </summary>
    private readonly Dictionary<string, JsonElement> _fields = new(StringComparer.Ordinal);
    private readonly HashSet<string> _read = new(StringComparer.Ordinal);
    private readonly string _file;

    private JsonFields(string file) { _file = file; }

    public static readonly JsonDocumentOptions Options = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>The object's fields, or a problem with the document as a whole.</summary>
    public static JsonFields Parse(string json, string file)
    {
        var f = new JsonFields(file);
        try { f._doc = JsonDocument.Parse(json, Options); }
        catch (JsonException e)
        {
            throw f.Fail(null, $"is not valid JSON (line {(e.LineNumber ?? 0) + 1})");
        }
        var root = f._doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object)
        {
            // The caller gets no instance to dispose when Parse throws, so the document is
            // released here. Fail needs only the file name and still works afterwards.
            f.Dispose();
            throw f.Fail(null, "must hold one JSON object");
        }
        foreach (var p in root.EnumerateObject())
        {
            if (f._fields.TryAdd(p.Name, p.Value)) continue;
            f.Dispose();
            throw f.Fail(p.Name, "appears twice");
        }
        return f;
    }

    public void Dispose()
    {
        _doc?.Dispose();
        _doc = null;
    }

    /// <summary>
    /// Builds the exception without throwing it; callers write throw themselves, which also lets it
    /// stand in expressions such as the switch in Bool.
    /// </summary>
    public JsonLoadException Fail(string? field, string problem) =>
        new(field is null ? $"'{_file}' {problem}" : $"'{_file}' field '{field}' {problem}");

    /// <summary>
    /// Does not count as a read: a field only tested here is still refused by RejectUnknown.
    /// </summary>
    public bool Has(string field) => _fields.ContainsKey(field);

    private JsonElement Get(string field, bool required, out bool present)
    {
        // Noted before the lookup and for optional fields too, so a field counts as known once a
        // reader has asked for it.
        _read.Add(field);
        // An explicit null counts as present, so it fails the reader's type check instead of
        // yielding the fallback.
        present = _fields.TryGetValue(field, out var e);
        if (!present && required) throw Fail(field, "is missing");
        return e;
    }

    /// <summary>Texts these files hold are names and keys; a long one is damage (and would be drawn every frame).</summary>
    public const int DefaultMaxTextLength = 256;

    public string Text(string field, bool required = true, bool allowBlank = false, string fallback = "", int maxLength = DefaultMaxTextLength)
    {
        var e = Get(field, required, out bool present);
        if (!present) return fallback;
        if (e.ValueKind != JsonValueKind.String) throw Fail(field, "must be a text in quotes, found " + Describe(e));
        var s = e.GetString() ?? "";
        // With the default limit 256 characters pass and 257 fail; the message gives only the
        // length.
        if (s.Length > maxLength)
            throw Fail(field, $"must be at most {maxLength.ToString(CultureInfo.InvariantCulture)} characters, found {s.Length.ToString(CultureInfo.InvariantCulture)}");
        if (!allowBlank && string.IsNullOrWhiteSpace(s)) throw Fail(field, "must not be blank");
        return s;
    }

    public int Int(string field, int min = int.MinValue, int max = int.MaxValue, bool required = true, int fallback = 0)
    {
        var e = Get(field, required, out bool present);
        if (!present) return fallback;
        // Read as 64 bits so that a value too big for an int still reaches the range check: with
        // limits 1 to 100, 3000000000 is reported as out of range, while 2.5 fails here. The later
        // cast cannot overflow, as both limits are ints.
        if (e.ValueKind != JsonValueKind.Number || !e.TryGetInt64(out long v))
            throw Fail(field, "must be a whole number, found " + Describe(e));
        if (v < min || v > max) throw Fail(field, $"must be {Range(min, max)}, found {v.ToString(CultureInfo.InvariantCulture)}");
        return (int)v;
    }

    public double Number(string field, double min, double max, bool required = true, double fallback = 0)
    {
        var e = Get(field, required, out bool present);
        if (!present) return fallback;
        // A literal such as 1e999 can parse to infinity, which the finite check turns away.
        if (e.ValueKind != JsonValueKind.Number || !e.TryGetDouble(out double v) || !double.IsFinite(v))
            throw Fail(field, "must be a number, found " + Describe(e));
        if (v < min || v > max)
            throw Fail(field, $"must be {RangeD(min, max)}, found {v.ToString(CultureInfo.InvariantCulture)}");
        return v;
    }

    public bool Bool(string field, bool required = true, bool fallback = false)
    {
        var e = Get(field, required, out bool present);
        if (!present) return fallback;
        return e.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw Fail(field, "must be true or false, found " + Describe(e)),
        };
    }

    /// <summary>A field nobody asked for is most likely a misspelt one.</summary>
    public void RejectUnknown()
    {
        foreach (var name in _fields.Keys)
            if (!_read.Contains(name)) throw Fail(name, "is not a known field");
    }

    private static string Describe(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.String => "a text",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "true/false",
        JsonValueKind.Null => "null",
        JsonValueKind.Array => "a list",
        JsonValueKind.Object => "an object",
        _ => "nothing",
    };

    /// <summary>
    /// An int limit left at its extreme is dropped from the wording: 1 and int.MaxValue give "at
    /// least 1", 1 and 5 give "from 1 to 5".
    /// </summary>
    private static string Range(long min, long max) =>
        max == int.MaxValue ? $"at least {min}" : min == int.MinValue ? $"at most {max}" : $"from {min} to {max}";

    private static string RangeD(double min, double max) =>
        double.IsPositiveInfinity(max) || max == double.MaxValue
            ? $"at least {min.ToString(CultureInfo.InvariantCulture)}"
            : $"from {min.ToString(CultureInfo.InvariantCulture)} to {max.ToString(CultureInfo.InvariantCulture)}";
}
