/*
 * Turns a run into lines of JSON text and back. The static line builders and HeaderLine each
 * produce one line without writing it anywhere, so the caller owns the file and the order of
 * lines. Load parses a file line by line: the first line goes to ReadHeader, and each later one is
 * told apart by which property it carries ("end", "in", "act", "dt", "screen" or "levelEnd"). A
 * writer and its matching branch in Load therefore have to change together. Numbers go through one
 * invariant culture, and floats are printed so that they read back to the same value.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;
using MakeoverRun.Engine.Core;
using MakeoverRun.Engine.Storage;

namespace MakeoverRun.Game.Replay;

/// <summary>
/// Everything needed to play a run again: who drove it (a person or the bot), the seeds, the start level, the stored
/// progress at the start, the wall clock's start, each frame's input and any frame time that was not the fixed one,
/// and a checkpoint per level end. Kept as JSON lines: a header, then one line per event.
/// </summary>
public sealed class RunRecording
{
    public const string FormatName = "makeover-run-recording";
    /// <summary>
    /// Load accepts this number and lower ones and refuses higher ones, so raise it when older
    /// readers could no longer understand the lines.
    /// </summary>
    public const int FormatVersion = 1;
    public const string DriverBot = "bot";
    public const string DriverPlayer = "player";

    public string Build { get; set; } = "";
    /// <summary>
    /// Must hold one of the two driver constants: HeaderLine writes it without escaping, and
    /// ReadHeader rejects other values.
    /// </summary>
    public string Driver { get; set; } = DriverPlayer;
    /// <summary>Levels the bot was asked to play (bot runs only).</summary>
    public int Levels { get; set; }
    public int? StartLevel { get; set; }
    public int RandomSeed { get; set; }
    public int AdSeed { get; set; }
    public DateTime WallClockStart { get; set; }
    public float FixedFrameTime { get; set; }
    /// <summary>
    /// Keys compare ordinally, so names that differ only in case stay separate settings.
    /// </summary>
    public Dictionary<string, SettingValue> Progress { get; } = new(StringComparer.Ordinal);
    /// <summary>
    /// Load appends in file order and does not sort by frame.
    /// </summary>
    public List<RecordedInput> Inputs { get; } = new();
    public List<RecordedAction> Actions { get; } = new();
    /// <summary>Frame times that differ from <see cref="FixedFrameTime"/>, by frame.</summary>
    public Dictionary<long, float> FrameTimes { get; } = new();
    /// <summary>The screen's size, dots per inch, focus and pause, each time one of them changed.</summary>
    public List<RecordedScreen> Screens { get; } = new();
    public List<LevelCheckpoint> Checkpoints { get; } = new();
    /// <summary>Frames the recorded run lasted; -1 when it was cut off before it could say.</summary>
    public long Frames { get; set; } = -1;
    /// <summary>State hash when the recorded run stopped.</summary>
    public string EndHash { get; set; } = "";

    /// <summary>This build: the game's version and the identity of the compiled game, which changes with any rebuild of changed code.</summary>
    public static string CurrentBuild =>
        Program.GameVersion + "/" + typeof(RunRecording).Assembly.ManifestModule.ModuleVersionId.ToString("N")[..12];

    /// <summary>
    /// Under a culture with decimal commas, 0.5 would print as 0,5 and break the JSON, so number
    /// formatting and parsing pass this one.
    /// </summary>
    private static readonly CultureInfo C = CultureInfo.InvariantCulture;

    public string HeaderLine()
    {
        var sb = new StringBuilder();
        sb.Append("{\"format\":\"").Append(FormatName).Append("\",\"version\":").Append(FormatVersion.ToString(C));
        sb.Append(",\"build\":").Append(JsonSerializer.Serialize(Build));
        sb.Append(",\"driver\":\"").Append(Driver).Append('"');
        sb.Append(",\"levels\":").Append(Levels.ToString(C));
        // Left out when null; ReadHeader turns the missing property back into null.
        if (StartLevel is int k) sb.Append(",\"startLevel\":").Append(k.ToString(C));
        sb.Append(",\"randomSeed\":").Append(RandomSeed.ToString(C));
        sb.Append(",\"adSeed\":").Append(AdSeed.ToString(C));
        // Converted to UTC and written in the round-trip format, which keeps every tick, so the
        // start does not depend on the time zone of the machine that replays it.
        sb.Append(",\"wallClock\":\"").Append(WallClockStart.ToUniversalTime().ToString("O", C)).Append('"');
        // Needs a finite value: it is printed bare here and read with GetSingle, without the text
        // form that Num and ReadNum share.
        sb.Append(",\"fixedFrameTime\":").Append(FixedFrameTime.ToString("R", C));
        sb.Append(",\"progress\":{");
        bool first = true;
        // Sorted so that equal progress gives the same header text whatever order the settings
        // were added in.
        foreach (var (key, v) in Progress.OrderBy(p => p.Key, StringComparer.Ordinal))
        {
            if (!first) sb.Append(',');
            first = false;
            sb.Append(JsonSerializer.Serialize(key)).Append(':');
            // The wrapping object keeps the kind. An int 3 and a float 3 both print as 3, and only
            // {"int":3} against {"float":3} tells them apart on reading.
            sb.Append(v.Kind switch
            {
                SettingKind.Int => "{\"int\":" + v.Int.ToString(C) + "}",
                SettingKind.Float => "{\"float\":" + v.Float.ToString("R", C) + "}",
                _ => "{\"text\":" + JsonSerializer.Serialize(v.Text ?? "") + "}",
            });
        }
        // The first brace closes "progress", the second the header itself.
        return sb.Append("}}").ToString();
    }

    /// <summary>
    /// Key events carry a key, finger events a position, and a cancel neither. Pressing J in frame
    /// 12 gives {"f":12,"in":"keyDown","key":"J"}.
    /// </summary>
    public static string InputLine(RecordedInput r)
    {
        var e = r.Event;
        string f = "{\"f\":" + r.Frame.ToString(C) + ",\"in\":\"" + KindName(e.Kind) + "\"";
        // The key is stored by its enum name, so renumbering KeyCode leaves recordings readable
        // while renaming a member does not.
        if (e.Kind is InputEventKind.KeyDown or InputEventKind.KeyUp or InputEventKind.KeyPress)
            return f + ",\"key\":\"" + e.Key + "\"}";
        if (e.Kind == InputEventKind.FingerCancel) return f + "}";
        return f + ",\"x\":" + Num(e.Position.X) + ",\"y\":" + Num(e.Position.Y) + "}";
    }

    /// <summary>
    /// The name goes in unescaped, so it has to be free of quotes and backslashes.
    /// </summary>
    public static string ActionLine(RecordedAction a) => "{\"f\":" + a.Frame.ToString(C) + ",\"act\":\"" + a.Name + "\"}";

    public static string FrameTimeLine(long frame, float dt) => "{\"f\":" + frame.ToString(C) + ",\"dt\":" + Num(dt) + "}";

    public static string ScreenLine(RecordedScreen s) =>
        "{\"f\":" + s.Frame.ToString(C) + ",\"screen\":[" + s.Width.ToString(C) + "," + s.Height.ToString(C) + "],\"dpi\":" + Num(s.Dpi)
        + ",\"focused\":" + (s.Focused ? "true" : "false") + ",\"paused\":" + (s.Paused ? "true" : "false") + "}";

    public static string CheckpointLine(LevelCheckpoint c) =>
        "{\"f\":" + c.Frame.ToString(C) + ",\"levelEnd\":" + c.Level.ToString(C) + ",\"template\":" + c.Template.ToString(C) + ",\"hash\":\"" + c.Hash + "\"}";

    /// <summary>
    /// Has no "f" property, unlike the other event lines, which is why Load looks for "end" before
    /// it reads a frame.
    /// </summary>
    public static string EndLine(long frames, string hash) => "{\"end\":" + frames.ToString(C) + ",\"hash\":\"" + hash + "\"}";

    // Non-finite positions are part of what a platform can send; JSON has no word for them, so they go as text.
    private static string Num(float v) => float.IsFinite(v) ? v.ToString("R", C) : "\"" + v.ToString(C) + "\"";

    /// <summary>
    /// The last arm takes whatever is not listed, so a new kind needs its own arm here and in
    /// KindOf, or it would be read back as a key press.
    /// </summary>
    private static string KindName(InputEventKind k) => k switch
    {
        InputEventKind.FingerDown => "down",
        InputEventKind.FingerMove => "move",
        InputEventKind.FingerUp => "up",
        InputEventKind.FingerCancel => "cancel",
        InputEventKind.KeyDown => "keyDown",
        InputEventKind.KeyUp => "keyUp",
        _ => "keyPress",
    };

    /// <summary>
    /// Inverse of KindName. An unknown name gives null rather than a default, and Load turns that
    /// into an error naming the line.
    /// </summary>
    private static InputEventKind? KindOf(string? name) => name switch
    {
        "down" => InputEventKind.FingerDown,
        "move" => InputEventKind.FingerMove,
        "up" => InputEventKind.FingerUp,
        "cancel" => InputEventKind.FingerCancel,
        "keyDown" => InputEventKind.KeyDown,
        "keyUp" => InputEventKind.KeyUp,
        "keyPress" => InputEventKind.KeyPress,
        _ => null,
    };

    /// <summary>Reads a recording; a file that is not one, or one made in a newer format, throws with the line and the problem.</summary>
    public static RunRecording Load(string path)
    {
        string name = Path.GetFileName(path);
        string[] lines;
        try { lines = File.ReadAllLines(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new RecordingFormatException($"{name}: cannot be read: {e.Message}");
        }
        var rec = new RunRecording();
        for (int i = 0; i < lines.Length; i++)
        {
            // Blank lines are skipped but still counted, so the number in a message matches what
            // an editor shows.
            if (lines[i].Length == 0) continue;
            string where = $"{name} line {i + 1}";
            try
            {
                // The document is disposed at the end of each pass, so values are copied out of it
                // as numbers and strings and no JsonElement is kept.
                using var doc = JsonDocument.Parse(lines[i]);
                var o = doc.RootElement;
                // Only the very first line can be the header; the event branches below rely on it
                // never reaching them.
                if (i == 0) { rec.ReadHeader(o, where); continue; }
                if (o.TryGetProperty("end", out var end))
                {
                    // Without an end line Frames stays at -1 and EndHash stays empty, and the
                    // recording still loads.
                    rec.Frames = end.GetInt64();
                    rec.EndHash = o.TryGetProperty("hash", out var eh) ? eh.GetString() ?? "" : "";
                    continue;
                }
                long frame = o.GetProperty("f").GetInt64();
                if (o.TryGetProperty("in", out var kind))
                {
                    // An unknown input stops the load instead of being skipped, since a replay
                    // missing one input would no longer be the same run.
                    var k = KindOf(kind.GetString()) ?? throw new RecordingFormatException($"{where}: input \"{kind.GetString()}\" is not known to this build");
                    InputEvent e = k switch
                    {
                        InputEventKind.KeyDown or InputEventKind.KeyUp or InputEventKind.KeyPress =>
                            InputEvent.OfKey(k, Enum.TryParse<KeyCode>(o.GetProperty("key").GetString(), out var key) ? key
                                : throw new RecordingFormatException($"{where}: key \"{o.GetProperty("key").GetString()}\" is not known to this build")),
                        InputEventKind.FingerCancel => InputEvent.Finger(k, default),
                        _ => InputEvent.Finger(k, new Vector2(ReadNum(o.GetProperty("x")), ReadNum(o.GetProperty("y")))),
                    };
                    rec.Inputs.Add(new RecordedInput(frame, e));
                }
                else if (o.TryGetProperty("act", out var act))
                {
                    string action = act.GetString() ?? "";
                    // Only this one action is accepted, so a new one has to be allowed here before
                    // recordings that contain it can load.
                    if (action != RecordedAction.CloseAdvert) throw new RecordingFormatException($"{where}: action \"{action}\" is not known to this build");
                    rec.Actions.Add(new RecordedAction(frame, action));
                }
                else if (o.TryGetProperty("dt", out var dt)) rec.FrameTimes[frame] = ReadNum(dt);
                else if (o.TryGetProperty("screen", out var screen))
                    rec.Screens.Add(new RecordedScreen(frame, screen[0].GetInt32(), screen[1].GetInt32(), ReadNum(o.GetProperty("dpi")),
                        o.GetProperty("focused").GetBoolean(), o.GetProperty("paused").GetBoolean()));
                else if (o.TryGetProperty("levelEnd", out var level))
                    rec.Checkpoints.Add(new LevelCheckpoint(frame, level.GetInt32(), o.GetProperty("template").GetInt32(), o.GetProperty("hash").GetString() ?? ""));
                else throw new RecordingFormatException($"{where}: a line of a kind this build does not know");
            }
            catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or FormatException)
            {
                throw new RecordingFormatException($"{where}: {(i == lines.Length - 1 ? "cut short or damaged" : "damaged")} ({e.Message})");
            }
        }
        // Catches a file with no lines and one whose first line is blank; in the second case the
        // loop skipped the header without an error.
        if (lines.Length == 0 || lines[0].Length == 0) throw new RecordingFormatException($"{name}: empty, not a recording");
        return rec;
    }

    /// <summary>
    /// Counterpart of Num: text holds NaN or an infinity, which the invariant culture parses by
    /// name, and anything else is read as a plain number.
    /// </summary>
    private static float ReadNum(JsonElement e) =>
        e.ValueKind == JsonValueKind.String ? float.Parse(e.GetString()!, C) : e.GetSingle();

    private void ReadHeader(JsonElement o, string where)
    {
        // Format and version are checked before other fields, so a foreign or newer file gets a
        // clear message instead of a complaint about a missing property.
        if (!o.TryGetProperty("format", out var f) || f.GetString() != FormatName)
            throw new RecordingFormatException($"{where}: not a recording of this game");
        int version = o.GetProperty("version").GetInt32();
        if (version > FormatVersion)
            throw new RecordingFormatException($"{where}: made in recording format {version}; this build reads format {FormatVersion} and older");
        Build = o.GetProperty("build").GetString() ?? "";
        Driver = o.GetProperty("driver").GetString() switch
        {
            DriverBot => DriverBot,
            DriverPlayer => DriverPlayer,
            var d => throw new RecordingFormatException($"{where}: driver \"{d}\" is not known to this build"),
        };
        Levels = o.GetProperty("levels").GetInt32();
        StartLevel = o.TryGetProperty("startLevel", out var s) ? s.GetInt32() : null;
        RandomSeed = o.GetProperty("randomSeed").GetInt32();
        AdSeed = o.GetProperty("adSeed").GetInt32();
        // Both flags together give a UTC time, also for text that carries no zone.
        WallClockStart = DateTime.Parse(o.GetProperty("wallClock").GetString()!, C, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal);
        FixedFrameTime = o.GetProperty("fixedFrameTime").GetSingle();
        foreach (var p in o.GetProperty("progress").EnumerateObject())
        {
            var v = p.Value;
            // Tries "int", then "float", and demands "text" last, so a value with none of the
            // three is reported as damaged. A repeated name keeps its last value.
            Progress[p.Name] = v.TryGetProperty("int", out var iv) ? new SettingValue(SettingKind.Int, iv.GetInt64(), 0f, null)
                : v.TryGetProperty("float", out var fv) ? SettingValue.Of(fv.GetSingle())
                : SettingValue.Of(v.GetProperty("text").GetString() ?? "");
        }
    }
}
