namespace MakeoverRun.Engine.Storage;

/// <summary>
/// A stored string kept as characters the store owns, for a value written again every frame (a payment's record):
/// rewriting it copies into the same buffer instead of making a string. The string is made only when read.
/// </summary>
internal sealed class SettingText
{
    private char[] _chars = new char[64];
    private int _length;
    private string? _text;

    public ReadOnlySpan<char> Span => _chars.AsSpan(0, _length);

    /// <summary>The value as a string, made on the first read after a change.</summary>
    public string Text => _text ??= new string(Span);

    public void Set(ReadOnlySpan<char> value)
    {
        if (value.Length > _chars.Length) _chars = new char[Math.Max(value.Length, _chars.Length * 2)];
        value.CopyTo(_chars);
        _length = value.Length;
        _text = null;
    }
}
