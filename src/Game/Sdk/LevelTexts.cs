using System.Globalization;

namespace MakeoverRun.Game.Sdk;

/// <summary>
/// The five-digit level texts of one host, kept for the few levels in use: the track and the area ask for the
/// same one many times per level.
/// </summary>
public sealed class LevelTexts
{
    private const int Kept = 4;
    private readonly long[] _numbers = new long[Kept];
    private readonly string?[] _texts = new string?[Kept];
    private int _next;

    public string Get(long n)
    {
        for (int i = 0; i < Kept; i++)
            if (_texts[i] is { } text && _numbers[i] == n) return text;
        string made = Format(n);
        _numbers[_next] = n;
        _texts[_next] = made;
        _next = (_next + 1) % Kept;
        return made;
    }

    public static string Format(long n) => n.ToString("D5", CultureInfo.InvariantCulture);
}
