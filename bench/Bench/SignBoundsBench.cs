using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using MakeoverRun.Engine.Core;
using MakeoverRun.Engine.Rendering;
using MakeoverRun.Engine.UI;

namespace MakeoverRun.Bench;

/// <summary>
/// A world sign's screen bounds as the edge fade reads them every frame: a dozen signs in front of a camera that
/// moves between reads (as the area camera follows the player), through two projections a corner
/// (<see cref="RectTransform.GetScreenRect()"/>) and through the camera's folded view-projection
/// (<see cref="RectTransform.GetScreenBounds"/>), alternated in blocks. Nanoseconds per sign, median of the blocks.
/// </summary>
public sealed class SignBoundsBench : IBenchmark
{
    public string Name => "sign-bounds";

    private const int Signs = 12, Frames = 2000, Blocks = 15;

    public void Run(BenchReport report)
    {
        using var host = new GameHost();
        host.MakeCurrent();
        var cam = new GameObject("Camera") { tag = Camera.MainCameraTag };
        cam.AddComponent<Camera>();
        var signs = new RectTransform[Signs];
        for (int i = 0; i < Signs; i++)
        {
            var go = new GameObject("Sign" + i);
            var rt = go.AddComponent<RectTransform>();
            rt.sizeDelta = new Vector2(200, 80);
            go.transform.localScale = new Vector3(0.01f);
            go.transform.localPosition = new Vector3((i % 4 - 1.5f) * 3f, (i / 4 - 1f) * 2f, 12f + i);
            go.AddComponent<Canvas>().renderMode = RenderMode.WorldSpace;
            signs[i] = rt;
        }
        host.RunFrame();
        var two = new List<double>();
        var folded = new List<double>();
        float sink = 0f;
        for (int b = 0; b < Blocks; b++)
        {
            two.Add(Block(cam.transform, signs, false, ref sink));
            folded.Add(Block(cam.transform, signs, true, ref sink));
        }
        double a = Median(two), f = Median(folded);
        var c = CultureInfo.InvariantCulture;
        report.Add("ns per sign, two projections: median (min–max)", string.Create(c, $"{a:0.0} ({two.Min():0.0}–{two.Max():0.0})"));
        report.Add("ns per sign, folded view-projection: median (min–max)", string.Create(c, $"{f:0.0} ({folded.Min():0.0}–{folded.Max():0.0})"));
        report.Add("folded / two", string.Create(c, $"{f / a:0.00} (checksum {sink:0})"));
    }

    private static double Block(Transform cam, RectTransform[] signs, bool foldedPath, ref float sink)
    {
        var sw = Stopwatch.StartNew();
        for (int frame = 0; frame < Frames; frame++)
        {
            cam.position = new Vector3(MathF.Sin(frame * 0.01f), 0.5f, -frame * 0.001f);
            for (int i = 0; i < signs.Length; i++)
                sink += (foldedPath ? signs[i].GetScreenBounds() : signs[i].GetScreenRect()).width;
        }
        return sw.Elapsed.TotalMilliseconds * 1e6 / (Frames * (double)signs.Length);
    }

    private static double Median(List<double> v)
    {
        var s = v.Order().ToList();
        return s[s.Count / 2];
    }
}
