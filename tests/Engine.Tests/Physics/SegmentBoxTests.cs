using System.Numerics;
using MakeoverRun.Engine.Physics;
using Xunit;

namespace MakeoverRun.Engine.Tests.Physics;

public class SegmentBoxTests
{
    private static float Dist(Vector3 p, Vector3 h) => Vector3.Distance(p, Vector3.Clamp(p, -h, h));

    // Exact piecewise solution against a dense walk along the segment.
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void NearestPointMatchesADenseSearch(int seed)
    {
        var rng = new Random(seed);
        float R() => (float)(rng.NextDouble() * 8 - 4);
        for (int n = 0; n < 300; n++)
        {
            var h = new Vector3(MathF.Abs(R()) + 0.05f, MathF.Abs(R()) * 0.3f + 0.05f, MathF.Abs(R()) + 0.05f);
            var a = new Vector3(R(), R(), R());
            var d = new Vector3(R(), R(), R());
            float t = ShapeMath.ClosestOnSegmentToBox(a, d, h);
            float got = Dist(a + d * t, h);
            float best = float.MaxValue;
            for (int i = 0; i <= 4000; i++) best = MathF.Min(best, Dist(a + d * (i / 4000f), h));
            Assert.InRange(t, 0f, 1f);
            Assert.True(got <= best + 1e-4f, $"case {n}: {got} > {best}");
        }
    }

    public static TheoryData<Vector3, Vector3, float> Cases() => new()
    {
        // Standing on a floor: the foot end is nearest.
        { new Vector3(0f, 1.5f, 0f), new Vector3(0f, -1f, 0f), 1f },
        // Lying across a box top: every point above it is as near; the first is taken.
        { new Vector3(-2f, 1f, 0f), new Vector3(4f, 0f, 0f), 0.25f },
        // Running through the box: the entry point.
        { new Vector3(-3f, 0f, 0f), new Vector3(6f, 0f, 0f), 2f / 6f },
        // A point, not a segment.
        { new Vector3(3f, 3f, 3f), Vector3.Zero, 0.5f },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void KnownShapes(Vector3 a, Vector3 d, float expected)
    {
        Assert.Equal(expected, ShapeMath.ClosestOnSegmentToBox(a, d, new Vector3(1f, 0.5f, 1f)), 4);
    }
}
