/*
 * Turns the program's argument list into option properties and, when something is wrong, one error
 * text. Parse makes the object and lets Read walk the arguments once from left to right, setting a
 * property for each option it recognises. Once the walk ends, Read checks which options may be
 * combined. The first problem stops the reading and becomes Error, while properties set before it
 * keep their values, so look at Error before relying on the others. Paths are stored as given; no
 * file or folder is opened here.
 */
using System.Globalization;

namespace MakeoverRun.Game;

/// <summary>The game's command-line options, parsed and checked; <see cref="Error"/> says what was wrong.</summary>
public sealed class CommandLine
{
    /// <summary>
    /// The text is kept by hand beside the code: a new option needs a case in Read as well, and the
    /// default of 120 frames is repeated in ScreenshotFrames. The closing quotes set how much
    /// indentation is stripped, so no line of text may start to their left.
    /// </summary>
    public const string Usage = """
        Usage: MakeoverRun [options]
          --data-dir DIR         keep stored progress in DIR (default: $XDG_DATA_HOME/makeover-run)
          --reset-progress       forget stored progress before starting
          --size WxH             window size in points, for example 540x960
          --screenshot FILE      save the last drawn frame as a PNG and quit (with --frames)
          --frames N             frames to draw before the screenshot (default 120)
          --headless             run without a window
          --autoplay N           a bot plays N levels and prints a JSON summary; in the window at the
                                 game's own pace (a demo to watch), with --headless as fast as it can; it
                                 plays in a fresh temporary data folder unless --data-dir is given
          --level K              start at level K (in the window, headless or with --autoplay)
          --record FILE          write what is needed to play this run again into FILE
          --replay FILE          play a recorded run again (in a fresh data folder unless --data-dir is given) and
                                 say where it stops matching
          --watch                reload a level whenever its file in content/levels changes (F5 reloads by hand)
          --balance DIR          with --autoplay: write balance.md and balance.png into DIR
          --jobs [J]             with --headless --autoplay: play the levels on J hosts at once (default: one per
                                 core). Each level is then played by a fresh game from the same start: the stored
                                 progress at the start with that level as the current one, and an ad seed of its
                                 own, followed by its management visit. A level's line then depends only on its
                                 number, so any J prints the same lines (in level order) and the same balance
                                 report; they differ from a run without --jobs, where each level goes on from the
                                 coins and adverts the levels before it left
          --version              print the game's name and version
          --help                 show this text
        """;

    /// <summary>
    /// Inclusive limit for each side, enforced by TryParseSize and quoted in the --size error.
    /// </summary>
    public const int MaxWindowSide = 8192;

    public string? DataDir { get; private set; }
    public bool ResetProgress { get; private set; }
    /// <summary>
    /// Set together with Height from one --size value, so the two are either both null or both
    /// within 1 to MaxWindowSide.
    /// </summary>
    public int? Width { get; private set; }
    public int? Height { get; private set; }
    public string? ScreenshotPath { get; private set; }
    /// <summary>
    /// Stays null when --frames is absent, which lets Read tell an explicit count from the default
    /// when it checks combinations.
    /// </summary>
    public int? Frames { get; private set; }
    public bool Headless { get; private set; }
    public int? Autoplay { get; private set; }
    public int? Level { get; private set; }
    public string? BalanceDir { get; private set; }

    /// <summary>Hosts that play the levels at once; null plays them in one continuous run.</summary>
    public int? Jobs { get; private set; }
    /// <summary>
    /// At most one of RecordPath and ReplayPath is set when Error is null.
    /// </summary>
    public string? RecordPath { get; private set; }
    public string? ReplayPath { get; private set; }
    public bool Watch { get; private set; }
    public bool Help { get; private set; }
    public bool Version { get; private set; }

    /// <summary>Null when the options are good.</summary>
    public string? Error { get; private set; }

    /// <summary>Frames to draw before the screenshot.</summary>
    public int ScreenshotFrames => Frames ?? 120;

    /// <summary>
    /// Bad options do not throw; the caller gets an object back either way and finds the message in
    /// Error.
    /// </summary>
    public static CommandLine Parse(IReadOnlyList<string> args)
    {
        var cl = new CommandLine();
        cl.Error = cl.Read(args);
        return cl;
    }

    /// <summary>
    /// Returns null for good options, otherwise the message for Error. A repeated option overwrites
    /// the earlier one: --level 2 --level 5 gives 5. Help and Version do not end the walk, so an
    /// unknown option after --help still yields an error.
    /// </summary>
    private string? Read(IReadOnlyList<string> args)
    {
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            string? inline = null;
            int eq = arg.IndexOf('=');
            // Splits --name=value at the first equals sign: --size=540x960 has eq 6, giving --size
            // and 540x960, and --data-dir=a=b keeps a=b as the value. Requiring eq above 2 means
            // the name is not empty, so --=x stays whole and ends up as an unknown option.
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2) { inline = arg[(eq + 1)..]; arg = arg[..eq]; }
            // Advances the loop's own i when it takes the next argument, so that argument is not
            // read again as an option. Call it once per option at most, since a second call could
            // swallow another argument.
            string? Value()
            {
                if (inline is not null) return inline;
                // A following argument that starts with two dashes is left for the loop as an
                // option of its own; such a value can only be given in the --name=value form.
                if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) return args[++i];
                return null;
            }
            switch (arg)
            {
                case "--help" or "-h":
                    Help = true;
                    break;
                case "--version":
                    Version = true;
                    break;
                case "--data-dir":
                    {
                        var v = Value();
                        if (string.IsNullOrWhiteSpace(v)) return "--data-dir needs a folder.";
                        DataDir = v;
                        break;
                    }
                case "--reset-progress":
                    ResetProgress = true;
                    break;
                case "--size":
                    {
                        var v = Value();
                        if (v is null) return "--size needs WxH, for example --size 540x960.";
                        // Parsed into locals first, so a rejected size leaves Width and Height
                        // untouched.
                        if (!TryParseSize(v, out int w, out int h))
                            return $"--size '{v}' is not WxH with both sides between 1 and {MaxWindowSide}, for example 540x960.";
                        Width = w; Height = h;
                        break;
                    }
                case "--screenshot":
                    {
                        var v = Value();
                        if (string.IsNullOrWhiteSpace(v)) return "--screenshot needs a file name, for example --screenshot shot.png.";
                        if (!v.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) return $"--screenshot writes a PNG file; '{v}' should end in .png.";
                        ScreenshotPath = v;
                        break;
                    }
                case "--frames":
                    {
                        var v = Value();
                        if (!TryPositive(v, out int n)) return $"--frames needs a whole number of frames above 0, not '{v}'.";
                        Frames = n;
                        break;
                    }
                case "--headless":
                    Headless = true;
                    break;
                case "--autoplay":
                    {
                        var v = Value();
                        if (!TryPositive(v, out int n)) return $"--autoplay needs a number of levels above 0, not '{v}'.";
                        Autoplay = n;
                        break;
                    }
                case "--level":
                    {
                        var v = Value();
                        if (!TryPositive(v, out int n)) return $"--level needs a level number from 1, not '{v}'.";
                        Level = n;
                        break;
                    }
                case "--balance":
                    {
                        var v = Value();
                        if (string.IsNullOrWhiteSpace(v)) return "--balance needs a folder for the report.";
                        BalanceDir = v;
                        break;
                    }
                case "--jobs":
                    {
                        // The count may be left out: one host per core.
                        var v = Value();
                        // In --jobs --headless the next argument is an option, so Value returns
                        // null and the core count is used. With --jobs= the value is empty rather
                        // than null, and that is reported as an error below.
                        if (v is null) { Jobs = Environment.ProcessorCount; break; }
                        if (!TryPositive(v, out int n)) return $"--jobs needs a number of hosts above 0 (or none, for one per core), not '{v}'.";
                        Jobs = n;
                        break;
                    }
                case "--record":
                    {
                        var v = Value();
                        if (string.IsNullOrWhiteSpace(v)) return "--record needs a file to write the recording to.";
                        RecordPath = v;
                        break;
                    }
                case "--replay":
                    {
                        var v = Value();
                        if (string.IsNullOrWhiteSpace(v)) return "--replay needs a recording file.";
                        ReplayPath = v;
                        break;
                    }
                case "--watch":
                    Watch = true;
                    break;
                default:
                    // Value has not been called here, so i still points at the offending argument
                    // and the message shows it whole, including any =value part. Stray words
                    // without dashes end here too.
                    return $"Unknown option '{args[i]}'. Try --help.";
            }
        }
        // Combinations are checked only after the walk, so the order of options on the command
        // line does not matter. If several rules are broken, the first in this list is the one
        // reported.
        if (Headless && ScreenshotPath is not null) return "--screenshot needs a window; it cannot be used with --headless.";
        if (Autoplay is not null && ScreenshotPath is not null) return "--screenshot and --autoplay cannot be used together.";
        if (ReplayPath is not null && RecordPath is not null) return "--replay and --record cannot be used together: a replay plays a recording back.";
        if (ReplayPath is not null && (Autoplay is not null || Level is not null || ResetProgress))
            return "--replay takes the levels, the start level and the stored progress from the recording; drop --autoplay, --level and --reset-progress.";
        if (ReplayPath is not null && ScreenshotPath is not null) return "--screenshot cannot be used with --replay.";
        if (Watch && (ReplayPath is not null || RecordPath is not null)) return "--watch changes levels under a run; it cannot be used with --record or --replay.";
        if (BalanceDir is not null && Autoplay is null) return "--balance is used with --autoplay N.";
        // Both are required: --jobs 4 --autoplay 10 without --headless is refused.
        if (Jobs is not null && (Autoplay is null || !Headless)) return "--jobs is used with --headless --autoplay N.";
        if (Jobs is not null && (RecordPath is not null || ReplayPath is not null))
            return "--jobs plays each level in a game of its own; it cannot be used with --record or --replay.";
        // The --headless exception lets --frames stand without a screenshot, as the two cannot be
        // combined.
        if (Frames is not null && ScreenshotPath is null && !Headless) return "--frames goes with --screenshot FILE (or --headless).";
        return null;
    }

    /// <summary>
    /// NumberStyles.None admits digits only, so -1, +5, 1,000 and padded numbers fail, while 007
    /// gives 7. Null and numbers beyond the int range also return false instead of throwing.
    /// </summary>
    private static bool TryPositive(string? s, out int n) =>
        int.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out n) && n > 0;

    /// <summary>
    /// Use the out values only when the result is true: 540x9000 returns false but still leaves 540
    /// and 9000 in them.
    /// </summary>
    public static bool TryParseSize(string s, out int width, out int height)
    {
        width = height = 0;
        // For 540x960 the separator is at 3, so the width is read from the first three characters
        // and the height from position 4 on. A second separator stays in the height part and makes
        // it fail to parse.
        int x = s.IndexOfAny(new[] { 'x', 'X', '×' });
        // Covers no separator (-1), an empty width (0) and an empty height. Without the first
        // case, slicing with a length of -1 below would throw.
        if (x <= 0 || x == s.Length - 1) return false;
        if (!int.TryParse(s.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out width)) return false;
        if (!int.TryParse(s.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out height)) return false;
        // Zero passes the digit parsing above, so the lower bound is needed here to refuse 0x960.
        return width is >= 1 and <= MaxWindowSide && height is >= 1 and <= MaxWindowSide;
    }
}
