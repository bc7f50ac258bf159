using System.Numerics;
using MakeoverRun.Engine.Core;
using MakeoverRun.Game.Core;
using MakeoverRun.Game.Management;
using MakeoverRun.Game.Ui;

namespace MakeoverRun.Bench;

/// <summary>
/// A headless minute in the management area: the character walks a loop, four followers trail it and the guidance
/// arrow is open. Reports managed bytes per frame in steady state and the cost of a frame.
/// </summary>
public sealed class ManagementMinute : IBenchmark
{
    public string Name => "ManagementMinute";

    public void Run(BenchReport report)
    {
        string dir = Path.Combine(Path.GetTempPath(), "mr-bench-area-" + Guid.NewGuid().ToString("N"));
        using var host = new GameHost(new GameHostOptions { DataDirectory = dir });
        host.Resources.Register(HpCanvas.ResourcePath, static () => UiSetup.BuildHpCanvas());
        host.Scenes.Register("Area", _ => ManagementSetup.BuildInScene());
        host.Scenes.LoadScene("Area");
        host.Step(2);
        var data = GameData.Instance!;
        data.LevelIndex.Value = 2;
        data.CoinCount.Value = 0;
        var pets = PetManager.Instance!;
        for (int i = 0; i < 4; i++) pets.SetGirlData($"{20 + 15 * i}/50/30/{1 + i}/1/{1 + i}/0");
        ManagementFlow.OpenArea();
        var area = SLGManager.Existing!;
        int frame = 0;
        // Walks up and down the aisle, weaving a little, away from the pads.
        void Frame()
        {
            float a = frame * (MathF.PI * 2f / 600f);
            area.SetMoveDir(new Vector2(0.25f * MathF.Cos(3f * a), MathF.Sin(a)));
            if (frame % 900 == 450) area.SetMoveDir(Vector2.Zero);
            host.Step(1);
            frame++;
        }
        for (int i = 0; i < 300; i++) Frame();
        report.Add("arrow open", ArrorManager.Existing!.isShow ? "yes" : "no");
        int shown = 0;
        foreach (var g in new[] { pets.girl1, pets.girl2, pets.girl3, pets.girl4 }) if (g is not null && g.gameObject.activeSelf) shown++;
        report.Add("followers shown", shown.ToString());

        const int minute = 3600;
        // AREA_ALLOC_TRACE=1 shows where in the minute the bytes go.
        if (Environment.GetEnvironmentVariable("AREA_ALLOC_TRACE") == "1")
        {
            for (int c = 0; c < 12; c++) report.Add("bytes in 300 frames #" + c, BenchReport.AllocatedPerCall(300, Frame) * 300, "B");
        }
        double bytes = BenchReport.AllocatedPerCall(minute, Frame);
        var times = BenchReport.Time(0, minute, Frame);
        report.Add("managed bytes per frame", bytes, "B");
        report.Add("frame median", BenchReport.Median(times), "ms");
        report.Add("frame p95", BenchReport.Percentile(times, 0.95), "ms");
        report.Add("frame p99", BenchReport.Percentile(times, 0.99), "ms");
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }
}
