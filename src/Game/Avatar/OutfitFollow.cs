using MakeoverRun.Engine.Rendering;

namespace MakeoverRun.Game.Avatar;

/// <summary>
/// A worn part keeps the shape weights it was put on with, while gates and treadmills go on changing the body under
/// it: a slim girl who put on the office look and then grew showed her hips through it. Each part therefore has
/// extra shapes after its own, set every frame to how far the body has moved on since: the part's own weights stay
/// as they were given, and the cloth still sits on the body.
/// </summary>
public static class OutfitFollow
{
    // Body "ren" shapes.
    private const int BodyHips = 0, BodyChest = 1, BodySize = 2;

    // Jacket and pants start from a looser cut, so their own size shape covers only the rest of the way.
    private static readonly float SizeReach = 1f - AvatarMeshes.LooseCut.Size;

    public static void Apply(SkinnedMeshRenderer? body, Dictionary<string, SkinnedMeshRenderer> parts)
    {
        if (body == null) return;
        float hips = body.GetBlendShapeWeight(BodyHips), chest = body.GetBlendShapeWeight(BodyChest), size = body.GetBlendShapeWeight(BodySize);
        if (parts.TryGetValue(nameof(YifuType.Suit), out var suit) && Worn(suit))
        {
            suit.SetBlendShapeWeight(3, hips - suit.GetBlendShapeWeight(0));
            suit.SetBlendShapeWeight(4, chest - suit.GetBlendShapeWeight(1));
        }
        if (parts.TryGetValue(nameof(YifuType.Pants), out var pants) && Worn(pants))
        {
            pants.SetBlendShapeWeight(2, hips - pants.GetBlendShapeWeight(0));
            pants.SetBlendShapeWeight(3, (size - pants.GetBlendShapeWeight(1)) / SizeReach);
        }
        if (parts.TryGetValue(nameof(YifuType.Jacket), out var jacket) && Worn(jacket))
        {
            jacket.SetBlendShapeWeight(2, chest - jacket.GetBlendShapeWeight(0));
            jacket.SetBlendShapeWeight(3, (size - jacket.GetBlendShapeWeight(1)) / SizeReach);
            jacket.SetBlendShapeWeight(4, hips);
        }
    }

    private static bool Worn(SkinnedMeshRenderer? part) => part != null && part.gameObject.activeSelf && part.sharedMesh is { blendShapeCount: > 2 };
}
