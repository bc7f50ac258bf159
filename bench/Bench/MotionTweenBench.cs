/*
 * Compares an empty host frame with one that carries 300 endless tweens, then measures the bytes
 * allocated per frame and per newly made tween. The order in Run matters: the baseline is timed
 * before any tween exists, and the short tweens of the last figure are made only after the running
 * ones have been counted and timed.
 */
using System.Numerics;
using MakeoverRun.Engine.Core;
using MakeoverRun.Engine.Tweening;

namespace MakeoverRun.Bench;

/// <summary>Frames with 300 running tweens: floats, scales, and endless swinging rotation sequences.</summary>
public sealed class MotionTweenBench : IBenchmark
{
    public string Name => "motion-tweens";

    private static float _sink;

    public void Run(BenchReport report)
    {
        using var host = new GameHost(new GameHostOptions());
        var empty = BenchReport.Time(100, 2000, () => host.RunFrame());
        var setter = new Action<float>(v => _sink = v);
        var getter = new Func<float>(() => _sink);
        // Durations spread from 1 to 1.99 s, so the loops do not all restart on the same frame.
        for (int i = 0; i < 100; i++) Tween.To(getter, setter, 100f, 1f + i * 0.01f).SetEase(Ease.OutElastic).SetLoops(-1);
        for (int i = 0; i < 100; i++) new GameObject("s" + i).transform.TweenScale(1.5f, 0.5f).SetLoops(-1, LoopType.Yoyo);
        for (int i = 0; i < 100; i++)
        {
            var p = new GameObject("p" + i).transform;
            var s = Tween.Sequence();
            // The two turns cancel out, so each loop ends at the rotation it began with.
            s.Append(p.TweenRotateBy(new Vector3(0f, 0f, 100f), 1f).SetEase(Ease.Linear));
            s.Append(p.TweenRotateBy(new Vector3(0f, 0f, -100f), 1f).SetEase(Ease.Linear));
            s.SetAutoKill(false).SetLoops(-1);
        }
        host.Step(120);
        var times = BenchReport.Time(200, 3000, () => host.RunFrame());
        report.Add("running tweens", host.Tweens.Count.ToString());
        report.Add("frame median, no tweens", BenchReport.Median(empty) * 1000, "µs");
        report.Add("frame median, 300 tweens", BenchReport.Median(times) * 1000, "µs");
        report.Add("frame p95, 300 tweens", BenchReport.Percentile(times, 0.95) * 1000, "µs");
        report.Add("allocated per frame", BenchReport.AllocatedPerCall(2000, () => host.RunFrame()), "B");

        // Making a tween: what a body-size change pays once.
        float v = 0f;
        // Both inner lambdas capture v, so the figure includes the two delegates made on each
        // call.
        report.Add("allocated per new 0.2 s float tween", BenchReport.AllocatedPerCall(1000, () => Tween.To(() => v, x => v = x, 1f, 0.2f)), "B");
    }
}
