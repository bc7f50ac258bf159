using System.Diagnostics;
using System.Globalization;

namespace MakeoverRun.Bench;

/// <summary>
/// The whole game headless from a fresh process each time, as a player's or CI's <c>--headless --autoplay 30</c>
/// starts it: JIT, start-up and level loads included. Reads the game's own closing line (game seconds per wall
/// second) and reports the median and spread. The game started is the Release build in <c>src/Game/bin</c> (build it
/// first: <c>dotnet build src/Game -c Release</c>); FRESH_GAME names another one instead, such as a published
/// <c>MakeoverRun</c> executable. FRESH_RUNS sets the number of processes (default 5).
/// </summary>
public sealed class HeadlessFreshBench : IBenchmark
{
    public string Name => "headless-fresh";

    public void Run(BenchReport report)
    {
        string? game = BuiltGame.Find("FRESH_GAME");
        if (game is null || !File.Exists(game))
        {
            report.Add("skipped", $"no built game found ({game ?? "src/Game/bin/Release/net10.0/MakeoverRun.dll"}); build src/Game in Release or set FRESH_GAME");
            return;
        }
        int runs = int.TryParse(Environment.GetEnvironmentVariable("FRESH_RUNS"), out int n) && n > 0 ? n : 5;
        var speed = new List<double>();
        var wall = new List<double>();
        for (int run = 0; run < runs; run++)
        {
            var psi = BuiltGame.StartInfo(game);
            psi.ArgumentList.Add("--headless");
            psi.ArgumentList.Add("--autoplay");
            psi.ArgumentList.Add("30");
            psi.RedirectStandardOutput = true;
            psi.RedirectStandardError = true;
            psi.UseShellExecute = false;
            var started = Stopwatch.StartNew();
            using var p = Process.Start(psi)!;
            var outTask = p.StandardOutput.ReadToEndAsync();
            string err = p.StandardError.ReadToEnd();
            outTask.Wait();
            p.WaitForExit();
            double processSeconds = started.Elapsed.TotalSeconds;
            if (p.ExitCode == 0 && Summary(err) is { } x)
            {
                speed.Add(x);
                wall.Add(processSeconds);
            }
            else report.Add($"run {run}", $"exit {p.ExitCode}: {LastLine(err)}");
        }
        if (speed.Count == 0) return;
        var s = speed.ToArray();
        var w = wall.ToArray();
        Array.Sort(s);
        Array.Sort(w);
        var c = CultureInfo.InvariantCulture;
        report.Add("game", game);
        report.Add($"game seconds per wall second, median of {s.Length} processes (min–max)",
            string.Create(c, $"{BenchReport.Median(s):0} x ({s[0]:0}–{s[^1]:0}), target 1000"));
        report.Add("process start to exit: median (min–max)",
            string.Create(c, $"{BenchReport.Median(w):0.00} s ({w[0]:0.00}–{w[^1]:0.00})"));
    }

    // "Autoplay: 30 of 30 levels won; 2.80 s wall, 1454.2 s of game time (519 x); peak memory 86 MiB"
    private static double? Summary(string stderr)
    {
        var line = LastLine(stderr);
        int close = line.LastIndexOf(" x)", StringComparison.Ordinal);
        int open = close < 0 ? -1 : line.LastIndexOf('(', close);
        if (open < 0) return null;
        return double.TryParse(line.AsSpan(open + 1, close - open - 1), NumberStyles.Float, CultureInfo.InvariantCulture, out double x) ? x : null;
    }

    private static string LastLine(string text)
    {
        var lines = text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        return lines.Length == 0 ? "" : lines[^1];
    }
}
