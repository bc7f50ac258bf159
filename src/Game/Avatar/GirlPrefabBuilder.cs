using System.Numerics;
using MakeoverRun.Engine.Core;
using MakeoverRun.Engine.Rendering;

namespace MakeoverRun.Game.Avatar;

/// <summary>
/// Builds the girl's template ("ResPrefab/Player") and the outfit source rig: the same "Bip001" skeleton in both, the
/// body "ren" with its nine slots, and one skinned mesh per outfit variant named part_number in the source rig.
/// </summary>
public static class GirlPrefabBuilder
{
    public const string PlayerPath = "ResPrefab/Player";
    public const string SourcePath = "ResPrefab/PlayerSource";
    public const string BodyName = "ren";

    private static readonly Lazy<Mesh> HipsRing = new(() => GlowRing("PgShowRing", 0.27f, 10, 0.026f));
    private static readonly Lazy<Mesh> ChestRing = new(() => GlowRing("XiongShowRing", 0.25f, 10, 0.024f));
    private static readonly Lazy<Mesh> ChestRingBig = new(() => GlowRing("XiongShowRingBig", 0.3f, 14, 0.03f));

    /// <summary>
    /// The girl: tag "Player", the skeleton, "ren", the three display objects (hidden) and her two animators. The runner
    /// adds its movement components on top.
    /// </summary>
    public static GameObject CreatePlayerTemplate()
    {
        var palette = AvatarPalette.Shared;
        var root = GameObject.CreateTemplate("Player");
        root.tag = "Player";
        var bones = GirlBones.Build(root.transform);

        var ren = new GameObject(BodyName, root.transform);
        var smr = ren.AddComponent<SkinnedMeshRenderer>();
        smr.sharedMesh = AvatarMeshes.Body;
        smr.bones = bones;
        smr.rootBone = bones[GirlBones.IPelvis];
        smr.sharedMaterials = (Material[])palette.BodySlots.Clone();

        var rig = root.AddComponent<GirlRig>();
        rig.bones = bones;
        rig.body = smr;
        rig.pgShow = Display("PgShow", bones[GirlBones.IPelvis], new Vector3(0f, -0.02f, 0f), HipsRing.Value, palette.Glow);
        rig.xiongShow = new[]
        {
            Display("XiongShow_0", bones[GirlBones.ISpine2], new Vector3(0f, 0.005f, 0.02f), ChestRing.Value, palette.Glow),
            Display("XiongShow_1", bones[GirlBones.ISpine2], new Vector3(0f, 0.005f, 0.02f), ChestRingBig.Value, palette.GlowGold),
        };

        // Animators come before the runner's component, which takes them when it wakes.
        root.AddComponent<GirlAnimation>();
        return root;
    }

    /// <summary>
    /// The outfit source rig in the active scene. Its renderers are switched off: it is only read from, never drawn.
    /// </summary>
    public static GameObject CreateSourceRig(string name = "PlayerSource")
    {
        var root = new GameObject(name);
        FillSourceRig(root);
        return root;
    }

    /// <summary>The source rig as a template, for scenes that instantiate it.</summary>
    public static GameObject CreateSourceTemplate()
    {
        var root = GameObject.CreateTemplate("PlayerSource");
        FillSourceRig(root);
        return root;
    }

    private static void FillSourceRig(GameObject root)
    {
        var palette = AvatarPalette.Shared;
        var bones = GirlBones.Build(root.transform);
        Part(root, bones, BodyName, AvatarMeshes.Body, palette.BodySlots);
        for (int n = 1; n <= OutfitGeometry.SuitCount; n++) Part(root, bones, "Suit_" + n, AvatarMeshes.Suit(n), palette.Suits[n - 1]);
        for (int n = 1; n <= OutfitGeometry.HairCount; n++) Part(root, bones, "Hair_" + n, AvatarMeshes.Hair(n), palette.Hairs[n - 1]);
        for (int n = 1; n <= OutfitGeometry.JacketCount; n++) Part(root, bones, "Jacket_" + n, AvatarMeshes.Jacket(n), palette.Jackets[n - 1]);
        for (int n = 1; n <= OutfitGeometry.PantsCount; n++) Part(root, bones, "Pants_" + n, AvatarMeshes.Pants(n), palette.Pants[n - 1]);
    }

    private static void Part(GameObject root, Transform[] bones, string name, Mesh mesh, Material[] materials)
    {
        var go = new GameObject(name, root.transform);
        var smr = go.AddComponent<SkinnedMeshRenderer>();
        smr.sharedMesh = mesh;
        smr.bones = bones;
        smr.rootBone = bones[GirlBones.IPelvis];
        smr.sharedMaterials = (Material[])materials.Clone();
        smr.enabled = false;
    }

    private static GameObject Display(string name, Transform parent, Vector3 localPosition, Mesh mesh, Material material)
    {
        var go = new GameObject(name, parent);
        go.transform.localPosition = localPosition;
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        go.AddComponent<MeshRenderer>().sharedMaterial = material;
        go.AddComponent<GlowSpin>();
        go.SetActive(false);
        return go;
    }

    /// <summary>A halo of small beads with a thin band, flat around the body.</summary>
    private static Mesh GlowRing(string name, float radius, int beads, float beadRadius)
    {
        var b = new MeshBuilder();
        for (int i = 0; i < beads; i++)
        {
            float a = 2f * MathF.PI * i / beads;
            var p = new Vector3(radius * MathF.Sin(a), 0.02f * MathF.Sin(a * 3f), radius * MathF.Cos(a));
            b.Place(p).AddSphere(beadRadius * (i % 2 == 0 ? 1f : 0.7f), default, 10, 6);
        }
        b.Place(Vector3.Zero, Quaternion.Identity, new Vector3(1f, 0.05f, 1f)).AddCylinder(radius * 0.98f, 0.3f, default, 32, false);
        return b.ToMesh(name);
    }
}
