namespace MakeoverRun.Game.Sdk;

/// <summary>
/// The attribution layer's API key: 32 upper-case letters and digits, supplied with the build. It prints as a mask
/// so that it cannot reach a log line by accident.
/// </summary>
public sealed class AttributionKey
{
    public const int Length = 32;

    private AttributionKey(string value) { Value = value; }

    /// <summary>The key itself; hand it only to the attribution client.</summary>
    public string Value { get; }

    public static bool IsWellFormed(string? text)
    {
        if (text is null || text.Length != Length) return false;
        foreach (char c in text)
            if (!(c is >= 'A' and <= 'Z' || c is >= '0' and <= '9')) return false;
        return true;
    }

    /// <summary>The key, or an exception whose message never contains the text.</summary>
    public static AttributionKey Parse(string? text) =>
        IsWellFormed(text) ? new AttributionKey(text!) : throw new FormatException($"must be {Length} characters, each A-Z or 0-9");

    public override string ToString() => "(attribution key)";
}
