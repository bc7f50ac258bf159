using MakeoverRun.Engine.Rendering;
using MakeoverRun.Game.Avatar;
using Xunit;

namespace MakeoverRun.Game.Tests.Avatar;

/// <summary>
/// Clothes put on a slim girl still cover her after she grows: at the hips (and the chest) the worn cloth stays
/// outside the body, as wide as it is, while the parts' own shape weights stay as they were put on.
/// </summary>
public class OutfitFollowTests : AvatarTest
{
    // How far a renderer's posed points reach forwards (or backwards) within a band of heights above her feet:
    // away from the arms, which hang at her sides at these heights.
    private float Reach(SkinnedMeshRenderer r, float y0, float y1, bool front)
    {
        r.UpdateDeformation();
        var feet = Girl.transform.position;
        float best = 0f;
        foreach (var p in r.DeformedVertices)
        {
            var q = p - feet;
            if (q.Y < y0 || q.Y > y1) continue;
            best = MathF.Max(best, front ? q.Z : -q.Z);
        }
        return best;
    }

    [Theory]
    [InlineData("office look, hips", 4, "Jacket1,Pants1", "Pants", "hips")]
    [InlineData("office shorts, hips", 3, "Jacket1,Pants2", "Pants", "hips")]
    [InlineData("office look, size", 4, "Jacket1,Pants1", "Jacket", "size")]
    [InlineData("tracksuit, hips", 2, "Suit2", "Suit", "hips")]
    [InlineData("gown, chest", 6, "Suit4", "Suit", "chest")]
    public void ClothesPutOnASlimGirlStillCoverHerWhenSheGrows(string what, int code, string parts, string measured, string growth)
    {
        Avatar.ClothIndex = code;
        foreach (var p in parts.Split(',')) Avatar.ChangeYifu(p[..^1], p[^1..]);
        Run(0.5f);
        var own = Enumerable.Range(0, 2).Select(i => Part(measured).GetBlendShapeWeight(i)).ToArray();

        if (growth == "hips") Avatar.ToBig(XingbianType.pigu, 100f);
        else if (growth == "chest") Avatar.ToBig(XingbianType.xiong, 100f);
        else Avatar.UpdateBodyMesh(80f);
        Run(2.5f);

        // Hips grow out at the back, the chest and a bigger body out at the front.
        var (y0, y1, front) = growth switch
        {
            "hips" => (0.92f, 1.06f, false),
            "chest" => (1.3f, 1.44f, true),
            _ => (1.08f, 1.2f, true),
        };
        float body = Reach(Ren, y0, y1, front), cloth = Reach(Part(measured), y0, y1, front);
        Assert.True(cloth >= body + 0.004f, $"{what}: the body reaches {body:0.000} m, the {measured} only {cloth:0.000} m");
        // The weights the outfit rules gave the part are untouched.
        Assert.Equal(own, Enumerable.Range(0, 2).Select(i => Part(measured).GetBlendShapeWeight(i)).ToArray());
    }
}
