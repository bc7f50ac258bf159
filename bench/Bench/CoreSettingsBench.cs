/*
 * Measures how much frame time a burst of setting writes costs and how many file writes it turns
 * into. Measure plays 100 frames in a host of its own, first as warm-up, then back to back, then
 * paced, and MeasureFileWrite times the serialize-and-replace step alone. They all work in one
 * temporary directory, so later hosts open on what earlier ones stored, and Run deletes it at the
 * end.
 */
using System.Diagnostics;
using MakeoverRun.Engine.Core;
using MakeoverRun.Engine.Storage;
using MakeoverRun.Game.Core;

namespace MakeoverRun.Bench;

/// <summary>10,000 stored-setting writes spread over 100 frames, as the game makes them.</summary>
public sealed class CoreSettingsBench : IBenchmark
{
    public string Name => "core-settings";

    public void Run(BenchReport report)
    {
        var dir = Path.Combine(Path.GetTempPath(), "mr-bench-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Several warm-up runs: tiered JIT otherwise stalls one frame of the measured run.
            for (int i = 0; i < 5; i++) Measure(dir, report, warmup: true, paced: false);
            Measure(dir, report, warmup: false, paced: false);
            Measure(dir, report, warmup: false, paced: true);
            MeasureFileWrite(dir, report);
        }
        finally
        {
            // A directory that is still in use or was never created must not cost the results;
            // other exception types still get out.
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    /// <summary>One whole replace of a game-sized file (main and backup), as the writer thread does it.</summary>
    private static void MeasureFileWrite(string dir, BenchReport report)
    {
        // 3 single keys, 4 girl keys and 8 unlock keys make the 15 named in the report labels.
        var values = new Dictionary<string, SettingValue>(StringComparer.Ordinal);
        values["CoinCount"] = SettingValue.Of(326);
        values["LevelIndex"] = SettingValue.Of(4);
        values["LevelTag"] = SettingValue.Of(3);
        for (int i = 0; i < 4; i++) values["GirlCnt" + i] = SettingValue.Of("89/0/100/0/0/4/0");
        for (int i = 0; i < 8; i++) values["UNLOCKCTRL" + i] = SettingValue.Of("False-1200-1200-False-Null-0");
        var path = Path.Combine(dir, "write-bench.json");
        var times = new double[60];
        var sw = new Stopwatch();
        // Indexes -10 to -1 are unrecorded warm-up rounds; 0 to 59 fill the array.
        for (int i = -10; i < times.Length; i++)
        {
            // Changes the content each round, from 990 up to 1059.
            values["CoinCount"] = SettingValue.Of(i + 1000);
            sw.Restart();
            SettingsFile.WriteAtomic(path, SettingsFile.Serialize(values));
            sw.Stop();
            if (i >= 0) times[i] = sw.Elapsed.TotalMilliseconds;
        }
        report.Add("one file replace (15 keys), median of 60", BenchReport.Median(times), "ms");
        report.Add("one file replace (15 keys), 90th percentile", BenchReport.Percentile(times, 0.9), "ms");
    }

    /// <param name="paced">Frames 1/60 s apart, as in play, instead of back to back.</param>
    private static void Measure(string dir, BenchReport report, bool warmup, bool paced)
    {
        // Runs until the host is disposed, so start-up and quit count, as do the sleeps when
        // paced.
        var sw = Stopwatch.StartNew();
        int writesMade;
        var frameTimes = new double[100];
        using (var host = new GameHost(new GameHostOptions { DataDirectory = dir }))
        {
            var data = GameData.Instance!;
            var frame = new Stopwatch();
            for (int f = 0; f < 100; f++)
            {
                frame.Restart();
                // 100 writes a frame: coins through GameData, spot-like string keys, the level.
                for (int i = 0; i < 60; i++) data.CoinCount.Value = data.CoinCount.Value + 1;
                // 39 writes over 12 keys: keys 0 to 2 are set four times a frame, the others three
                // times, with the same value within a frame.
                for (int i = 0; i < 39; i++) PlayerPrefs.SetString("UNLOCKCTRL" + (i % 12), f + "/37.5/50/0/2/1/3/0");
                data.LevelIndex.Value = f + 1;
                host.RunFrame();
                // Stopped before the pacing sleep, which therefore stays out of the frame times.
                frame.Stop();
                frameTimes[f] = frame.Elapsed.TotalMilliseconds;
                if (paced) Thread.Sleep(TimeSpan.FromSeconds(1.0 / 60) - frame.Elapsed);
            }
            // Flushed before the count is read, so that changes still waiting are included.
            host.Settings.Flush();
            writesMade = host.Settings.WritesMade;
        }
        sw.Stop();
        if (warmup) return;
        string how = paced ? "paced 60 fps: " : "back to back: ";
        // Fixed text for 100 frames of 60 + 39 + 1 writes; change it together with the loops
        // above.
        report.Add(how + "writes requested", "10,000 over 100 frames");
        report.Add(how + "wall time incl. quit", sw.Elapsed.TotalMilliseconds, "ms");
        report.Add(how + "frame median", BenchReport.Median(frameTimes), "ms");
        report.Add(how + "first frame (starts the writer)", frameTimes[0], "ms");
        // Skips frame 0, reported by itself above, and takes percentile 1, the largest of the
        // other 99.
        report.Add(how + "frame max after the first", BenchReport.Percentile(frameTimes[1..], 1), "ms");
        report.Add(how + "files written", writesMade.ToString());
    }
}
