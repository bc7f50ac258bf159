/*
 * Measures the advert facade on a game host whose data lives in a fresh temporary folder. One
 * host, facade and network serve the whole run, so the order of stages matters: the idle tick and
 * the interstitial gate are timed first, then a rewarded advert is requested and the same tick is
 * timed again. Statistics events come last. Timing and allocation are measured in separate passes
 * over the same call.
 */
using MakeoverRun.Engine.Core;
using MakeoverRun.Game.Sdk;

namespace MakeoverRun.Bench;

/// <summary>The advert facade over the demo network: per-frame network work, the interstitial gate and statistics.</summary>
public sealed class SdkBench : IBenchmark
{
    public string Name => "sdk";

    public void Run(BenchReport report)
    {
        var dir = Path.Combine(Path.GetTempPath(), "mr-bench-sdk-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var host = new GameHost(new GameHostOptions { DataDirectory = dir });
            SdkSetup.Register(host);
            var facade = SDKFacade.Instance!;
            host.StepSeconds(3);
            // The cast throws if SdkSetup registered another network type, since the later stages
            // read Current from the demo network.
            var network = (DemoAdNetwork)facade.m_MaxSDKSvc!.Network;
            facade.AddADAction(AdPlacement.CompletePanelEvent, static () => { });
            report.Add("adverts loaded", facade.IsCanPlayRewardAD(1) ? "yes" : "no");

            var idle = BenchReport.Time(2000, 20000, network.Tick);
            // Samples are multiplied by 1000 to give microseconds, so a median of 0.002 is
            // reported as 2 us.
            report.Add("network tick, nothing on screen: median", BenchReport.Median(idle) * 1000, "us");
            report.Add("network tick, nothing on screen: allocated", BenchReport.AllocatedPerCall(20000, network.Tick), "B/call");

            var gate = BenchReport.Time(2000, 20000, () => facade.IsCanPlayInserAD(5));
            report.Add("interstitial gate: median", BenchReport.Median(gate) * 1000, "us");
            report.Add("interstitial gate: allocated", BenchReport.AllocatedPerCall(20000, () => facade.IsCanPlayInserAD(5)), "B/call");

            facade.OnPlayRewardAD(AdPlacement.CompletePanelEvent);
            // Step the host once before reading Current; the row below shows whether the next
            // timings really had an advert on screen.
            host.Step();
            report.Add("rewarded advert on screen", network.Current is not null ? "yes" : "no");
            var showing = BenchReport.Time(2000, 20000, network.Tick);
            report.Add("network tick, advert on screen: median", BenchReport.Median(showing) * 1000, "us");
            report.Add("network tick, advert on screen: allocated", BenchReport.AllocatedPerCall(20000, network.Tick), "B/call");

            void Stat() => facade.StatisticsEvent(StatEvent.Level_Start, StatEvent.ValueKey, "00003");
            var stats = BenchReport.Time(200, 2000, Stat);
            report.Add("statistics event (2 event files + log): median", BenchReport.Median(stats) * 1000, "us");
            report.Add("statistics event: p99", BenchReport.Percentile(stats, 0.99) * 1000, "us");
            report.Add("statistics event: allocated", BenchReport.AllocatedPerCall(2000, Stat), "B/call");
        }
        finally
        {
            // The host is declared inside the try, so it is disposed before this delete. Only an
            // IOException is ignored, leaving the folder behind.
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
