using System.Diagnostics;
using System.Globalization;
using MakeoverRun.Engine.Core;
using MakeoverRun.Game.Core;

namespace MakeoverRun.Game.Bot;

/// <summary>
/// <c>--headless --autoplay N --jobs J</c>: every level is played by a fresh host of its own, made from the same start
/// (see <see cref="CommandLine.Usage"/>), on J threads at once. A level's line then depends only on its number, so the
/// lines, printed in level order, and the balance report are the same for any J.
/// </summary>
public static class LevelJobs
{
    /// <summary>A started host for one level: its stored progress set, the game configured and its first scene loaded.</summary>
    public delegate GameHost HostForLevel(int level);

    private sealed class Outcome
    {
        public string Lines = "";
        public LevelRun? Run;
        public (int LevelIndex, int Coins)? Progress;
    }

    /// <param name="summary">Gets the closing line and the errors; written to from several threads, so it must be synchronized.</param>
    public static int Run(int jobs, int levels, int firstLevel, HostForLevel hostFor, Action<GameHost> release, string? balanceFolder,
        TextWriter output, TextWriter summary)
    {
        var wall = Stopwatch.StartNew();
        var outcomes = new Outcome?[levels];
        int next = -1, printed = 0;
        var gate = new object();
        int threads = Math.Min(jobs, levels);
        var workers = new Thread[threads];
        for (int t = 0; t < threads; t++)
        {
            workers[t] = new Thread(() =>
            {
                for (int i = Interlocked.Increment(ref next); i < levels; i = Interlocked.Increment(ref next))
                {
                    var done = PlayOne(firstLevel + i, hostFor, release, summary);
                    lock (gate)
                    {
                        outcomes[i] = done;
                        // Lines go out in level order, as soon as every level before them is done.
                        while (printed < levels && outcomes[printed] is { } o)
                        {
                            output.Write(o.Lines);
                            printed++;
                        }
                        output.Flush();
                    }
                }
            })
            { Name = $"level-job-{t + 1}", IsBackground = true };
            workers[t].Start();
        }
        foreach (var w in workers) w.Join();

        var runs = new List<LevelRun>(levels);
        foreach (var o in outcomes)
            if (o?.Run is { } r) runs.Add(r);
        int won = runs.FindAll(r => r.Won).Count;
        output.WriteLine(AutoplayRunner.Summary(runs, won, outcomes[^1]?.Progress));
        double seconds = wall.Elapsed.TotalSeconds, game = 0;
        foreach (var r in runs) game += r.Seconds;
        summary.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"Autoplay: {won} of {levels} levels won on {threads} hosts at once, each level from the same start; {seconds:0.00} s wall, {game:0.0} s of play"));
        if (balanceFolder is not null)
        {
            try { BalanceReport.Write(balanceFolder, runs); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                summary.WriteLine($"[Error] The balance report could not be written to '{balanceFolder}': {e.Message}");
                return 1;
            }
        }
        return runs.Count == levels && runs.TrueForAll(r => r.Won) ? 0 : 1;
    }

    private static Outcome PlayOne(int level, HostForLevel hostFor, Action<GameHost> release, TextWriter errors)
    {
        var outcome = new Outcome();
        GameHost? host = null;
        try
        {
            host = hostFor(level);
            var lines = new StringWriter(CultureInfo.InvariantCulture);
            var runs = AutoplayRunner.Play(host, 1, level, lines, visitAfterLast: true);
            outcome.Lines = lines.ToString();
            outcome.Run = runs is [var run] ? run : null;
            if (GameData.Instance is { } data) outcome.Progress = (data.LevelIndex.Value, data.CoinCount.Value);
            if (outcome.Run is null) errors.WriteLine($"[Error] Autoplay: level {level} was not played (see the errors above).");
        }
        catch (Exception e)
        {
            // One level's fault must not take the other hosts down; it is reported with its level.
            errors.WriteLine($"[Error] Autoplay: level {level} stopped with {e.GetType().Name}: {e.Message}");
        }
        finally
        {
            if (host is not null) release(host);
        }
        return outcome;
    }
}
