using System.Globalization;

namespace MakeoverRun.Game.Core;

/// <summary>
/// The looks of one collected girl. Its text form (the girl text) is the seven fields joined by "/",
/// written and read in the invariant culture, for example 37.5/50/0/2/1/3/0.
/// </summary>
public sealed class GirlData
{
    public float BodySize;
    public float XiongSize;
    public float PiguSize;
    public int HairIndex;
    public int HairMatIndex;
    public int ClothIndex;
    public int SkinColorIndex;

    private const int FieldCount = 7;

    /// <summary>The girl text.</summary>
    public override string ToString() =>
        string.Join('/',
            FormatFloat(BodySize), FormatFloat(XiongSize), FormatFloat(PiguSize),
            FormatInt(HairIndex), FormatInt(HairMatIndex), FormatInt(ClothIndex), FormatInt(SkinColorIndex));

    /// <summary>The girl text written into <paramref name="dest"/>, as <see cref="ToString"/> makes it; false when it does not fit.</summary>
    public bool TryFormat(Span<char> dest, out int written)
    {
        // Field by field: an interpolated write boxes each float, and a spot saves its record on every step off it.
        int at = 0;
        bool fits = Float(dest, ref at, BodySize) && Slash(dest, ref at) && Float(dest, ref at, XiongSize) && Slash(dest, ref at)
            && Float(dest, ref at, PiguSize) && Slash(dest, ref at) && Int(dest, ref at, HairIndex) && Slash(dest, ref at)
            && Int(dest, ref at, HairMatIndex) && Slash(dest, ref at) && Int(dest, ref at, ClothIndex) && Slash(dest, ref at)
            && Int(dest, ref at, SkinColorIndex);
        written = fits ? at : 0;
        return fits;
    }

    private static bool Float(Span<char> dest, ref int at, float value)
    {
        if (!value.TryFormat(dest[at..], out int n, "G7", CultureInfo.InvariantCulture)) return false;
        at += n;
        return true;
    }

    private static bool Int(Span<char> dest, ref int at, int value)
    {
        if (!value.TryFormat(dest[at..], out int n, default, CultureInfo.InvariantCulture)) return false;
        at += n;
        return true;
    }

    private static bool Slash(Span<char> dest, ref int at)
    {
        if (at >= dest.Length) return false;
        dest[at++] = '/';
        return true;
    }

    /// <summary>At most seven significant digits, no trailing zeros: 37.5, 50, 0.1.</summary>
    public static string FormatFloat(float value) => value.ToString("G7", CultureInfo.InvariantCulture);

    private static string FormatInt(int value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>Parses a girl text; false for anything but seven fields of finite floats and integers.</summary>
    public static bool TryParse(string? text, out GirlData data)
    {
        data = new GirlData();
        return !string.IsNullOrEmpty(text) && data.TryRead(text);
    }

    /// <summary>True when <paramref name="text"/> is a girl text; nothing is made to find out.</summary>
    public static bool IsGirlText(ReadOnlySpan<char> text) => TryReadFields(text, out _);

    /// <summary>
    /// Takes the looks of a girl text into this girl; false, with this girl left as she was, when it is not one.
    /// A spot or the roster keeps its own girl and reads each new text into her, instead of a new girl per text.
    /// </summary>
    public bool TryRead(ReadOnlySpan<char> text)
    {
        if (!TryReadFields(text, out var f)) return false;
        (BodySize, XiongSize, PiguSize) = (f.BodySize, f.XiongSize, f.PiguSize);
        (HairIndex, HairMatIndex, ClothIndex, SkinColorIndex) = (f.HairIndex, f.HairMatIndex, f.ClothIndex, f.SkinColorIndex);
        return true;
    }

    /// <summary>Takes the looks of <paramref name="other"/>; the two share nothing afterwards.</summary>
    public void CopyFrom(GirlData other)
    {
        ArgumentNullException.ThrowIfNull(other);
        (BodySize, XiongSize, PiguSize) = (other.BodySize, other.XiongSize, other.PiguSize);
        (HairIndex, HairMatIndex, ClothIndex, SkinColorIndex) = (other.HairIndex, other.HairMatIndex, other.ClothIndex, other.SkinColorIndex);
    }

    private struct Fields
    {
        public float BodySize, XiongSize, PiguSize;
        public int HairIndex, HairMatIndex, ClothIndex, SkinColorIndex;
    }

    private static bool TryReadFields(ReadOnlySpan<char> span, out Fields f)
    {
        f = default;
        if (span.IsEmpty) return false;
        // Read field by field over the text: placing a girl reads the whole roster.
        Span<Range> parts = stackalloc Range[FieldCount + 1];
        if (span.Split(parts, '/') != FieldCount) return false;
        if (!TryFloat(span[parts[0]], out f.BodySize) || !TryFloat(span[parts[1]], out f.XiongSize) || !TryFloat(span[parts[2]], out f.PiguSize))
            return false;
        return TryInt(span[parts[3]], out f.HairIndex) && TryInt(span[parts[4]], out f.HairMatIndex)
            && TryInt(span[parts[5]], out f.ClothIndex) && TryInt(span[parts[6]], out f.SkinColorIndex);
    }

    private static bool TryFloat(ReadOnlySpan<char> s, out float value) =>
        float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && float.IsFinite(value);

    private static bool TryInt(ReadOnlySpan<char> s, out int value) =>
        int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out value);
}
