using System.Diagnostics;
using System.Globalization;
using MakeoverRun.Engine.Raylib;

namespace MakeoverRun.Bench;

/// <summary>
/// Cold start of the built game: new processes, each timed from process start to the end of its first drawn frame
/// (the loading panel), as the game itself reports it. The screenshot is taken on the second frame so that writing
/// the PNG is not counted in the first. Run under a virtual screen:
/// <c>xvfb-run -a -s "-screen 0 800x1400x24" dotnet run -c Release --project bench/Bench -- StartupCold</c>.
/// STARTUP_RUNS sets the number of processes (default 9); the machine is shared, so read the median. The game started
/// is the Release build in <c>src/Game/bin</c> when there is one (else the copy beside the benchmark); STARTUP_GAME
/// names another, such as a published <c>MakeoverRun</c> executable.
/// </summary>
public sealed class StartupColdBench : IBenchmark
{
    public string Name => "StartupCold";

    public void Run(BenchReport report)
    {
        if (!DisplayCheck.HasDisplay()) { report.Add("skipped", DisplayCheck.NoDisplayMessage); return; }
        var game = BuiltGame.Find("STARTUP_GAME");
        if (game is null) { report.Add("skipped", "no built game: build src/Game in Release or set STARTUP_GAME"); return; }
        int runs = int.TryParse(Environment.GetEnvironmentVariable("STARTUP_RUNS"), out int n) && n > 0 ? n : 9;
        var data = Path.Combine(Path.GetTempPath(), "mr-startup-data");
        var firsts = new List<double>();
        for (int run = 0; run < runs; run++)
        {
            var shot = Path.Combine(Path.GetTempPath(), $"mr-startup-{run}.png");
            var psi = BuiltGame.StartInfo(game);
            foreach (var a in new[] { "--size", "720x1280", "--screenshot", shot, "--frames", "2", "--data-dir", data }) psi.ArgumentList.Add(a);
            psi.RedirectStandardOutput = true;
            psi.RedirectStandardError = true;
            psi.UseShellExecute = false;
            using var p = Process.Start(psi)!;
            var errTask = p.StandardError.ReadToEndAsync();
            string output = p.StandardOutput.ReadToEnd();
            errTask.Wait();
            p.WaitForExit();
            const string marker = "first frame drawn ";
            int at = output.IndexOf(marker, StringComparison.Ordinal);
            if (p.ExitCode == 0 && at >= 0 &&
                double.TryParse(output[(at + marker.Length)..].Split(' ')[0], NumberStyles.Float, CultureInfo.InvariantCulture, out double s))
                firsts.Add(s);
            else report.Add($"run {run}", $"exit {p.ExitCode}: {output.Trim()}");
        }
        if (firsts.Count == 0) return;
        var all = firsts.ToArray();
        report.Add("game", game);
        report.Add($"first loading frame, median of {all.Length}", BenchReport.Median(all), "s (target 0.4)");
        report.Add("fastest / slowest", $"{all.Min():0.000} / {all.Max():0.000} s");
    }
}
