namespace MakeoverRun.Game.Sdk;

/// <summary>
/// What one statistics event sends, made once per name, key and value: the parameter set of the custom layer, the
/// design id and the log line. The same event at the same level sends these again instead of building them anew.
/// </summary>
public sealed class StatisticsLines
{
    /// <summary>
    /// Past this many different events the lines of other values (other levels) are dropped, so a long session does not
    /// keep every level; the lines made ahead for the level being played stay until they are sent.
    /// </summary>
    public const int MaxKept = 256;

    // Sized for the whole table when the facade is made, so a new event never grows it during play.
    private readonly Dictionary<(string Name, string Key, string Value), Line> _lines = new(MaxKept);

    /// <summary>One event's texts. The parameter set is never changed after it is made.</summary>
    public sealed class Line
    {
        internal Line(string name, string key, string value)
        {
            Parameters = new Dictionary<string, object> { [key] = value };
            Id = name + ":" + key + ":" + value;
            LogText = SDKFacade.StatisticsLogPrefix + Id;
        }

        public Dictionary<string, object> Parameters { get; }
        public string Id { get; }
        public string LogText { get; }
    }

    public int Count => _lines.Count;

    public Line Get(string name, string key, string value)
    {
        if (_lines.TryGetValue((name, key, value), out var line)) return line;
        if (_lines.Count >= MaxKept) MakeRoom(value);
        line = new Line(name, key, value);
        _lines.Add((name, key, value), line);
        return line;
    }

    private void MakeRoom(string value)
    {
        // Taking entries out while walking the keys is allowed and makes nothing.
        foreach (var k in _lines.Keys)
            if (!string.Equals(k.Value, value, StringComparison.Ordinal)) _lines.Remove(k);
        if (_lines.Count >= MaxKept) _lines.Clear();
    }
}
