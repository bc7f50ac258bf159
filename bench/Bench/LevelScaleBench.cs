using System.Diagnostics;
using System.Globalization;
using System.Text;
using MakeoverRun.Engine.Core;
using MakeoverRun.Game.Runner.Levels;

namespace MakeoverRun.Bench;

/// <summary>
/// Reading, building and placing a level as its piece count grows: each step should take time in step with the
/// pieces (doubling the pieces doubles the time), so a big level never stalls the load. Files are capped far below
/// the largest counts here, so building is timed on templates made in code.
/// </summary>
public sealed class LevelScaleBench : IBenchmark
{
    private static readonly int[] ReadCounts = { 60, 120, 240, 480 };
    private static readonly int[] BuildCounts = { 1000, 2000, 4000, 8000, 16000 };

    public string Name => "LevelScale";

    public void Run(BenchReport report)
    {
        var host = new GameHost(new GameHostOptions());
        host.MakeCurrent();
        TimeRead(100);
        TimeBuild(500);
        double? last = null;
        foreach (int n in ReadCounts)
        {
            double ms = TimeRead(n);
            report.Add($"read {n} pieces", Line(ms, n, ref last));
        }
        last = null;
        foreach (int n in BuildCounts)
        {
            var (build, place) = TimeBuildAndPlace(n);
            report.Add($"build {n} pieces", Line(build, n, ref last) + string.Create(CultureInfo.InvariantCulture, $"; placed in the scene in {place:0.0} ms"));
        }
        host.Dispose();
    }

    private static string Line(double ms, int n, ref double? lastPer)
    {
        double per = ms / n * 1000.0;
        string growth = lastPer is double p ? $", {per / p:0.00} x the time a piece at half the count" : "";
        lastPer = per;
        return string.Create(CultureInfo.InvariantCulture, $"{ms:0.00} ms median, {per:0.0} µs a piece{growth}");
    }

    private static double TimeRead(int pieces)
    {
        string json = LevelJson(pieces);
        return BenchReport.Median(BenchReport.Time(1, 5, () => LevelTemplateLoader.Parse(json, "big.json")));
    }

    private static void TimeBuild(int pieces) => TimeBuildAndPlace(pieces);

    private static (double build, double place) TimeBuildAndPlace(int pieces)
    {
        var t = Template(pieces);
        var b = new double[3];
        var s = new double[3];
        for (int i = 0; i < b.Length; i++)
        {
            // Collections left over from the last size would land on this one's clock.
            GC.Collect();
            GC.WaitForPendingFinalizers();
            var sw = Stopwatch.StartNew();
            var go = LevelBuilder.Build(t, "big");
            b[i] = sw.Elapsed.TotalMilliseconds;
            sw.Restart();
            var placed = EngineObject.Instantiate(go);
            s[i] = sw.Elapsed.TotalMilliseconds;
            EngineObject.DestroyImmediate(placed);
            EngineObject.DestroyImmediate(go);
        }
        return (BenchReport.Median(b), BenchReport.Median(s));
    }

    // A 600 m track with pickups, walls and spikes spread along it, a pit every 30 m.
    private static LevelTemplate Template(int pieces)
    {
        var list = new List<LevelPiece> { new ArrivePiece("pieces[0]", 3) };
        for (int i = 1; i < pieces; i++)
        {
            string field = "pieces[" + i.ToString(CultureInfo.InvariantCulture) + "]";
            float z = 5 + i % 590;
            list.Add((i % 50) switch
            {
                0 => new LaunchPiece(field, 30f * (1 + i / 50 % 19), false, 3f),
                7 => new WallHPiece(field, z, 0, 24),
                9 => new FailedPiece(field, z, 4, 4, 2),
                _ => new ItemPiece(field, z, i % 21 - 10, ItemKind.AddBodySize, 10, "", false),
            });
        }
        return new LevelTemplate { FileName = "big.json", Name = "big", InitBodySize = 0, FinishZ = 600, Pieces = list };
    }

    private static string LevelJson(int pieces)
    {
        var sb = new StringBuilder("{\"name\":\"big\",\"length\":600,\"pieces\":[{\"type\":\"arrive\",\"z\":3}");
        for (int i = 1; i < pieces; i++)
            sb.Append(CultureInfo.InvariantCulture, $",{{\"type\":\"item\",\"kind\":\"addBodySize\",\"z\":{5 + i % 590},\"x\":{i % 21 - 10}}}");
        return sb.Append("]}").ToString();
    }
}
