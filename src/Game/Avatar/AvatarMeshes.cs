using MakeoverRun.Engine.Rendering;

namespace MakeoverRun.Game.Avatar;

/// <summary>
/// The avatar meshes, generated once per run: they are read-only data shared by every girl, and generating the body
/// with its blend shapes takes a noticeable moment.
/// </summary>
public static class AvatarMeshes
{
    public const string HipsShape = "pigu";
    public const string ChestShape = "xiong";
    public const string SizeShape = "body";
    public const int BodySlotCount = 9;

    private static readonly Lazy<Mesh> BodyMesh = new(() => MorphMeshFactory.Build("ren", BodySlotCount, GirlGeometry.Body,
        (HipsShape, BodyShape.FullHips), (ChestShape, BodyShape.FullChest), (SizeShape, BodyShape.FullSize)));

    /// <summary>Names of the extra shapes that follow the body's changes after a part is put on (<see cref="OutfitFollow"/>).</summary>
    public const string FollowHips = "pigu follow";
    public const string FollowChest = "xiong follow";
    public const string FollowSize = "body follow";

    private static readonly Lazy<Mesh>[] SuitMeshes = Variants(OutfitGeometry.SuitCount, n => MorphMeshFactory.Build("Suit_" + n, 2,
        (b, s) => OutfitGeometry.Suit(b, n, s), (HipsShape, BodyShape.FullHips), (ChestShape, BodyShape.FullChest), (SizeShape, BodyShape.FullSize),
        (FollowHips, BodyShape.FullHips), (FollowChest, BodyShape.FullChest)));

    // Jacket and pants are cut for a body a size bigger than their weights say.
    public static readonly BodyShape LooseCut = new(0f, 0f, 0.3f);

    private static readonly Lazy<Mesh>[] PantsMeshes = Variants(OutfitGeometry.PantsCount, n => MorphMeshFactory.Build("Pants_" + n, 2,
        (b, s) => OutfitGeometry.Pants(b, n, s), LooseCut, (HipsShape, BodyShape.FullHips), (SizeShape, BodyShape.FullSize),
        (FollowHips, BodyShape.FullHips), (FollowSize, BodyShape.FullSize)));

    private static readonly Lazy<Mesh>[] JacketMeshes = Variants(OutfitGeometry.JacketCount, n => MorphMeshFactory.Build("Jacket_" + n, 2,
        (b, s) => OutfitGeometry.Jacket(b, n, s), LooseCut, (ChestShape, BodyShape.FullChest), (SizeShape, BodyShape.FullSize),
        (FollowChest, BodyShape.FullChest), (FollowSize, BodyShape.FullSize), (FollowHips, BodyShape.FullHips)));

    private static readonly Lazy<Mesh>[] HairMeshes = Variants(OutfitGeometry.HairCount, n => MorphMeshFactory.Build("Hair_" + n, 2,
        (b, s) => OutfitGeometry.Hair(b, n, s)));

    private static Lazy<Mesh>[] Variants(int count, Func<int, Mesh> build)
    {
        var result = new Lazy<Mesh>[count];
        for (int i = 0; i < count; i++)
        {
            int n = i + 1;
            result[i] = new Lazy<Mesh>(() => build(n));
        }
        return result;
    }

    /// <summary>The body "ren": blend shapes 0 hips, 1 chest, 2 body size.</summary>
    public static Mesh Body => BodyMesh.Value;

    /// <summary>
    /// Makes every mesh of the girl and her outfits now, each once whichever thread asks first: a worker calls it
    /// ahead of the first game scene, which would otherwise make them all in one frame.
    /// </summary>
    public static void BuildAll()
    {
        _ = BodyMesh.Value;
        foreach (var set in new[] { SuitMeshes, HairMeshes, JacketMeshes, PantsMeshes })
            foreach (var mesh in set) _ = mesh.Value;
    }

    /// <summary>Blend shapes 0 hips, 1 chest, 2 body size; then 3 and 4 follow the hips and chest.</summary>
    public static Mesh Suit(int number) => SuitMeshes[number - 1].Value;

    /// <summary>Blend shapes 0 hips, 1 body size; then 2 and 3 follow the hips and size.</summary>
    public static Mesh Pants(int number) => PantsMeshes[number - 1].Value;

    /// <summary>Blend shapes 0 chest, 1 body size; then 2, 3 and 4 follow the chest, size and hips.</summary>
    public static Mesh Jacket(int number) => JacketMeshes[number - 1].Value;

    /// <summary>No blend shapes.</summary>
    public static Mesh Hair(int number) => HairMeshes[number - 1].Value;
}
