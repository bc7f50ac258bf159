using System.Globalization;
using MakeoverRun.Game.Core;

namespace MakeoverRun.Game.Management;

/// <summary>
/// The stored form of one spot: six fields joined by "-", for example False-500-120-False-Null-0.
/// The fifth field is "Null" or the seven-field girl text.
/// </summary>
public sealed class SpotRecord
{
    public const string KeyPrefix = "UNLOCKCTRL";
    public const string NullGirl = "Null";
    private const int FieldCount = 6;
    private const int GirlFieldCount = 7;

    public bool isUnlock;
    public int MaxValue;
    public int currentValue;
    public bool isPlaceGirl;
    /// <summary>The placed girl, or null for none.</summary>
    public GirlData? girlData;
    public int ToLevelIndex;

    // A spot's key is asked for on every payment step: made once per index.
    private static readonly string[] Keys = new string[64];

    public static string KeyOf(int index)
    {
        if ((uint)index >= (uint)Keys.Length) return KeyPrefix + index.ToString(CultureInfo.InvariantCulture);
        return Keys[index] ??= KeyPrefix + index.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The stored text.</summary>
    public string Format()
    {
        Span<char> buffer = stackalloc char[MaxLength];
        return TryFormat(buffer, out int n) ? new string(buffer[..n]) : FormatSlow();
    }

    /// <summary>Longest text <see cref="TryFormat"/> writes in place; a payment step saves the record every time it pays.</summary>
    public const int MaxLength = 256;

    /// <summary>
    /// The stored text written into <paramref name="dest"/> without making a string, the same as <see cref="Format"/>
    /// makes; false when it does not fit or the girl text needs rewriting (a value printed with an exponent).
    /// </summary>
    public bool TryFormat(Span<char> dest, out int written)
    {
        var c = CultureInfo.InvariantCulture;
        written = 0;
        if (!dest.TryWrite(c, $"{(isUnlock ? "True" : "False")}-{MaxValue}-{currentValue}-{(isPlaceGirl ? "True" : "False")}-", out int head))
            return false;
        int at = head;
        if (girlData is null)
        {
            if (!NullGirl.AsSpan().TryCopyTo(dest[at..])) return false;
            at += NullGirl.Length;
        }
        else
        {
            if (!girlData.TryFormat(dest[at..], out int girl) || dest.Slice(at, girl).IndexOf('-') >= 0) return false;
            at += girl;
        }
        if (!dest[at..].TryWrite(c, $"-{ToLevelIndex}", out int tail)) return false;
        written = at + tail;
        return true;
    }

    private string FormatSlow() =>
        string.Create(CultureInfo.InvariantCulture,
            $"{(isUnlock ? "True" : "False")}-{MaxValue}-{currentValue}-{(isPlaceGirl ? "True" : "False")}-{(girlData is null ? NullGirl : SafeGirlText(girlData.ToString()))}-{ToLevelIndex}");

    /// <summary>
    /// Reads a stored record. False, with the reason in <paramref name="problem"/>, for anything that is not a
    /// record this game writes: wrong field count, bad numbers, a payment beyond the price, a girl on a locked spot.
    /// </summary>
    public static bool TryParse(string? text, out SpotRecord record, out string problem)
    {
        record = new SpotRecord();
        if (string.IsNullOrEmpty(text)) { problem = "the record is empty"; return false; }
        var f = text.Split('-');
        if (f.Length != FieldCount) { problem = $"expected {FieldCount} fields joined by '-', found {f.Length}"; return false; }
        if (!TryBool(f[0], out record.isUnlock)) { problem = $"field 1 (unlocked) is \"{f[0]}\", not True or False"; return false; }
        if (!TryCount(f[1], out record.MaxValue) || record.MaxValue <= 0) { problem = $"field 2 (price) is \"{f[1]}\", not a positive integer"; return false; }
        if (!TryCount(f[2], out record.currentValue) || record.currentValue > record.MaxValue)
        {
            problem = $"field 3 (still to pay) is \"{f[2]}\", not an integer from 0 to the price {record.MaxValue}";
            return false;
        }
        if (!TryBool(f[3], out record.isPlaceGirl)) { problem = $"field 4 (girl placed) is \"{f[3]}\", not True or False"; return false; }
        if (f[4] != NullGirl)
        {
            if (!IsGirlText(f[4]) || !GirlData.TryParse(f[4], out var girl))
            {
                problem = $"field 5 (girl) is \"{f[4]}\", neither Null nor a girl text";
                return false;
            }
            record.girlData = girl;
        }
        if (!TryCount(f[5], out record.ToLevelIndex)) { problem = $"field 6 (leaves at level) is \"{f[5]}\", not an integer"; return false; }
        if (record.isPlaceGirl && record.girlData is null) { problem = "a girl is placed but field 5 is Null"; return false; }
        if (record.isPlaceGirl && !record.isUnlock) { problem = "a girl is placed on a locked spot"; return false; }
        problem = "";
        return true;
    }

    /// <summary>Seven "/"-separated fields: three non-negative floats, four non-negative integers.</summary>
    public static bool IsGirlText(string text)
    {
        var g = text.Split('/');
        if (g.Length != GirlFieldCount) return false;
        for (int i = 0; i < 3; i++)
            if (!float.TryParse(g[i], NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || !float.IsFinite(v) || v < 0f) return false;
        for (int i = 3; i < GirlFieldCount; i++)
            if (!TryCount(g[i], out _)) return false;
        return true;
    }

    // A tiny weight prints as "1E-08" in the general form, and its "-" would split the record; write such
    // values (and anything negative) as plain decimals so the record always reads back.
    private static string SafeGirlText(string text)
    {
        if (text.IndexOf('-') < 0) return text;
        var g = text.Split('/');
        for (int i = 0; i < g.Length; i++)
        {
            if (g[i].IndexOf('-') < 0) continue;
            if (float.TryParse(g[i], NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && v > 0f && float.IsFinite(v))
                g[i] = ((decimal)v).ToString("0.############################", CultureInfo.InvariantCulture);
            else
                g[i] = "0";
        }
        return string.Join('/', g);
    }

    private static bool TryBool(string s, out bool value)
    {
        value = s == "True";
        return value || s == "False";
    }

    private static bool TryCount(string s, out int value) =>
        int.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out value);
}
