namespace MakeoverRun.Game.Sdk;

/// <summary>
/// Log lines of advert outcomes that carry an error code or a network's text, made once each: a network that keeps
/// failing to fill reports the same few lines again and again.
/// </summary>
public sealed class AdLogLines
{
    private const int MaxKept = 128;

    private readonly Dictionary<(string Prefix, AdErrorCode Code, string Middle, string Text), string> _byCode = new();
    private readonly Dictionary<(string Prefix, string Text), string> _byText = new();

    /// <summary><paramref name="prefix"/>, the code's name, then <paramref name="middle"/> and <paramref name="text"/>.</summary>
    public string With(string prefix, AdErrorCode code, string middle = "", string? text = "")
    {
        text ??= "";
        if (_byCode.TryGetValue((prefix, code, middle, text), out var line)) return line;
        if (_byCode.Count >= MaxKept) _byCode.Clear();
        line = prefix + code + middle + text;
        _byCode.Add((prefix, code, middle, text), line);
        return line;
    }

    /// <summary>
    /// Makes the lines of <paramref name="prefix"/> for every error code ahead (when the advert service is set up),
    /// so the first failure of a run, in play, makes none.
    /// </summary>
    public void Prepare(string prefix)
    {
        foreach (var code in Enum.GetValues<AdErrorCode>()) With(prefix, code);
    }

    /// <summary><paramref name="prefix"/> followed by <paramref name="text"/>.</summary>
    public string With(string prefix, string? text)
    {
        text ??= "";
        if (_byText.TryGetValue((prefix, text), out var line)) return line;
        if (_byText.Count >= MaxKept) _byText.Clear();
        line = prefix + text;
        _byText.Add((prefix, text), line);
        return line;
    }
}
