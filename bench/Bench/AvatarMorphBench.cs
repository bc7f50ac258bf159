using MakeoverRun.Engine.Core;
using MakeoverRun.Game.Avatar;

namespace MakeoverRun.Bench;

/// <summary>
/// Body-size changes on the girl wearing a suit, as a treadmill makes them (50 a second, one per physics step): the
/// direct update alone, the direct update with the skinning and morphing it causes, the tweened update, and whole
/// headless frames at 60 fps with the treadmill running.
/// <c>dotnet run -c Release --project bench/Bench -- AvatarMorph</c>
/// </summary>
public sealed class AvatarMorphBench : IBenchmark
{
    public string Name => "AvatarMorph";

    /// <summary>Slims the girl every physics step, like a running treadmill.</summary>
    private sealed class Treadmill : MonoBehaviour
    {
        public AvatarSys? avatar;
        public float step = -0.1f;
        protected override void FixedUpdate()
        {
            var a = avatar!;
            // Back and forth so the size never sticks at a clamp.
            if (a.bodyBSValue <= 1f) step = 0.1f;
            else if (a.bodyBSValue >= 99f) step = -0.1f;
            a.UpdateBodyMesh(step);
        }
    }

    public void Run(BenchReport report)
    {
        var host = new GameHost(new GameHostOptions());
        var source = GirlPrefabBuilder.CreateSourceRig();
        var girl = EngineObject.Instantiate(GirlPrefabBuilder.CreatePlayerTemplate());
        var avatar = new GameObject("AvatarSys").AddComponent<AvatarSys>();
        avatar.girlSourceTrans = source.transform;
        avatar.Init(girl);
        avatar.ChangeYifu("Suit", "2");
        avatar.UpdateBodyMesh(50f);
        var ren = avatar.renSmr!;
        var suit = avatar.girlSmr["Suit"];
        report.Add("meshes", $"ren {ren.sharedMesh!.vertexCount} vertices, suit {suit.sharedMesh!.vertexCount} vertices");

        float s = 0.01f;
        void Direct()
        {
            s = -s;
            avatar.UpdateBodyMesh(s);
        }
        // Batches of 1000: one call is below the clock's resolution.
        var direct = BenchReport.Time(20, 200, () => { for (int i = 0; i < 1000; i++) Direct(); });
        report.Add("direct update (median)", BenchReport.Median(direct) * 1000.0, "ns");
        report.Add("direct update managed bytes per call", BenchReport.AllocatedPerCall(20000, Direct), "B (target 0)");

        void DirectAndDeform()
        {
            Direct();
            ren.UpdateDeformation();
            suit.UpdateDeformation();
        }
        var deform = BenchReport.Time(50, 500, DirectAndDeform);
        report.Add("direct update + morph and skin of ren and suit (median)", BenchReport.Median(deform), "ms");
        report.Add("direct update + morph and skin (p99)", BenchReport.Percentile(deform, 0.99), "ms");
        report.Add("direct update + morph and skin managed bytes per call", BenchReport.AllocatedPerCall(500, DirectAndDeform), "B");

        int k = 0;
        void Tweened() => avatar.UpdateBodyMesh((k++ & 1) == 0 ? 1 : -1);
        var tween = BenchReport.Time(5, 50, () => { for (int i = 0; i < 100; i++) Tweened(); });
        report.Add("tweened update, start only (median)", BenchReport.Median(tween) * 10.0, "us");
        host.StepSeconds(0.5);
        report.Add("tweened update managed bytes per call", BenchReport.AllocatedPerCall(2000, Tweened), "B (one tween)");
        host.StepSeconds(0.5);

        var tm = new GameObject("Treadmill").AddComponent<Treadmill>();
        tm.avatar = avatar;
        host.Step(120);
        void Frame()
        {
            host.RunFrame(1f / 60f);
            ren.UpdateDeformation();
            suit.UpdateDeformation();
        }
        var frames = BenchReport.Time(60, 600, Frame);
        report.Add("60 fps frame with the treadmill, incl. morph and skin (median)", BenchReport.Median(frames), "ms");
        report.Add("60 fps frame with the treadmill (p99)", BenchReport.Percentile(frames, 0.99), "ms");
        report.Add("changes per simulated second", 1f / host.Time.fixedDeltaTime, "/s");
        report.Add("managed bytes per frame with the treadmill", BenchReport.AllocatedPerCall(600, Frame), "B");
        host.Dispose();
    }
}
