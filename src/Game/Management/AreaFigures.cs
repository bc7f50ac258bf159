/*
 * Builds skinned character templates in code: a girl's body, and a rig carrying the clothes and
 * hair made to fit her. Both start from the same bone builder, so bone names, rest positions and
 * array order agree between them. Shapes are then modelled directly in the root's space around
 * those resting bones, tied to a bone by its index, and turned into a mesh whose bind poses come
 * from the same bones. The body's blend shapes are worked out afterwards from the vertex ranges
 * noted while its pieces were added.
 */
using System.Numerics;
using MakeoverRun.Engine.Animation;
using MakeoverRun.Engine.Core;
using MakeoverRun.Engine.Rendering;

namespace MakeoverRun.Game.Management;

/// <summary>
/// The area's figures built from simple shapes: a girl rig (bones "Bip001" … "Bip001 Neck", body mesh "ren"
/// with nine material slots and blend shapes hips, chest, size), an outfit source rig skinned to the same
/// bone names, and the walking manager.
/// </summary>
public static class AreaFigures
{
    /// <summary>
    /// Parent to child, each bone hanging from the one before it. The position in this array is
    /// also the skin index, so a reorder must be matched in ChainY and in the index constants.
    /// </summary>
    private static readonly string[] Chain = { "Bip001", "Bip001 Pelvis", "Bip001 Spine", "Bip001 Spine1", "Bip001 Spine2", "Bip001 Neck" };
    /// <summary>
    /// Heights above the root, not above the parent; BuildBones turns them into local offsets.
    /// </summary>
    private static readonly float[] ChainY = { 0f, 2.5f, 2.9f, 3.3f, 3.7f, 4.3f };
    /// <summary>
    /// Indices into the array BuildBones returns. The first three must match positions in Chain;
    /// those from Head on follow the chain's six entries. Bone weights use these numbers, so a
    /// wrong one ties vertices to another bone.
    /// </summary>
    private const int Pelvis = 1, Spine1 = 3, Neck = 5, Head = 6, LArm = 7, RArm = 8, LLeg = 9, RLeg = 10;

    public static readonly Color SkinColor = Color.FromHex("#F6D2BE");
    public static readonly Color UnderwearColor = Color.FromHex("#F48FB1");

    private static Material Mat(string name, string hex) => new(name, Color.FromHex(hex));

    /// <summary>Builds the bones under <paramref name="root"/>; returns them in skin order.</summary>
    private static Transform[] BuildBones(GameObject root)
    {
        var bones = new Transform[11];
        var parent = root.transform;
        for (int i = 0; i < Chain.Length; i++)
        {
            // Local height is the difference from the parent's: "Bip001 Spine" gets 2.9 - 2.5 =
            // 0.4.
            float y = ChainY[i] - (i == 0 ? 0f : ChainY[i - 1]);
            var b = new GameObject(Chain[i], parent);
            b.transform.localPosition = new Vector3(0f, y, 0f);
            bones[i] = b.transform;
            parent = b.transform;
        }
        // These bones branch off the chain, so their offsets are relative to the named parent: the
        // arms sit at 3.3 + 0.7 = 4.0 above the root, the thighs at 2.5 - 0.1 = 2.4.
        bones[Head] = Child(bones[Neck], "Bip001 Head", new Vector3(0f, 0.3f, 0f));
        bones[LArm] = Child(bones[Spine1], "Bip001 L UpperArm", new Vector3(-0.75f, 0.7f, 0f));
        bones[RArm] = Child(bones[Spine1], "Bip001 R UpperArm", new Vector3(0.75f, 0.7f, 0f));
        bones[LLeg] = Child(bones[Pelvis], "Bip001 L Thigh", new Vector3(-0.35f, -0.1f, 0f));
        bones[RLeg] = Child(bones[Pelvis], "Bip001 R Thigh", new Vector3(0.35f, -0.1f, 0f));
        return bones;
    }

    private static Transform Child(Transform parent, string name, Vector3 local)
    {
        var go = new GameObject(name, parent);
        go.transform.localPosition = local;
        return go.transform;
    }

    /// <summary>
    /// The inverse of each bone's resting matrix takes a vertex from model space into that bone's
    /// space. It must be read before anything poses or moves the rig, or the mesh would be bound to
    /// the wrong rest position.
    /// </summary>
    private static Matrix4x4[] BindPoses(Transform[] bones)
    {
        var bp = new Matrix4x4[bones.Length];
        for (int i = 0; i < bones.Length; i++) Matrix4x4.Invert(bones[i].localToWorldMatrix, out bp[i]);
        return bp;
    }

    /// <summary>A girl figure template at the origin. <paramref name="controller"/> names her animator ("ren", "ren_SLG").</summary>
    public static GameObject BuildGirl(string name, string controller)
    {
        var root = GameObject.CreateTemplate(name);
        var bones = BuildBones(root);
        var b = new MeshBuilder();
        var ranges = new List<(int from, int to, int region)>();
        // Sets the slot and bone before the shape is added, then notes the half-open vertex range
        // it filled. The region decides which blend shapes move it: 0 none (head, neck and face),
        // 1 size only, 2 chest and size, 3 hips and size.
        void Piece(int sub, int bone, int region, Action<MeshBuilder> add)
        {
            b.SubMesh = sub;
            b.Bone = BoneWeight.Single(bone);
            int from = b.VertexCount;
            add(b);
            ranges.Add((from, b.VertexCount, region));
        }
        // Slots follow the body's material order: 0 upper skin, 1 upper underwear, 2 lower skin, 3 lower underwear,
        // 4 eyebrows, 5 eyes, 6 mouth, 7 unused, 8 suit.
        Piece(0, Spine1, 1, m => m.AddCapsule(0.55f, 1.7f, new Vector3(0f, 3.35f, 0f), 16, 4));
        Piece(0, Head, 0, m => m.AddSphere(0.62f, new Vector3(0f, 5.1f, 0f), 18, 12));
        Piece(0, Neck, 0, m => m.AddCylinder(0.2f, 0.5f, new Vector3(0f, 4.45f, 0f), 10));
        Piece(0, LArm, 1, m => m.AddCapsule(0.17f, 1.7f, new Vector3(-0.78f, 3.2f, 0f), 10, 3));
        Piece(0, RArm, 1, m => m.AddCapsule(0.17f, 1.7f, new Vector3(0.78f, 3.2f, 0f), 10, 3));
        Piece(1, Spine1, 2, m => m.AddSphere(0.3f, new Vector3(-0.25f, 3.75f, 0.38f), 12, 8));
        Piece(1, Spine1, 2, m => m.AddSphere(0.3f, new Vector3(0.25f, 3.75f, 0.38f), 12, 8));
        Piece(2, LLeg, 1, m => m.AddCapsule(0.24f, 2.5f, new Vector3(-0.3f, 1.2f, 0f), 12, 3));
        Piece(2, RLeg, 1, m => m.AddCapsule(0.24f, 2.5f, new Vector3(0.3f, 1.2f, 0f), 12, 3));
        Piece(3, Pelvis, 3, m => m.AddSphere(0.62f, new Vector3(0f, 2.45f, 0f), 16, 10));
        Piece(4, Head, 0, m => m.AddBox(new Vector3(0.22f, 0.05f, 0.05f), new Vector3(-0.22f, 5.35f, 0.58f)));
        Piece(4, Head, 0, m => m.AddBox(new Vector3(0.22f, 0.05f, 0.05f), new Vector3(0.22f, 5.35f, 0.58f)));
        Piece(5, Head, 0, m => m.AddSphere(0.09f, new Vector3(-0.22f, 5.18f, 0.56f), 8, 6));
        Piece(5, Head, 0, m => m.AddSphere(0.09f, new Vector3(0.22f, 5.18f, 0.56f), 8, 6));
        Piece(6, Head, 0, m => m.AddBox(new Vector3(0.2f, 0.06f, 0.04f), new Vector3(0f, 4.85f, 0.6f)));
        var mesh = b.ToMesh("ren");
        // Slots 7 and 8 exist for the material order but draw nothing.
        mesh.SetTriangles(Array.Empty<int>(), 7);
        mesh.SetTriangles(Array.Empty<int>(), 8);
        // The ranges count vertices in the order the builder received them, so this relies on the
        // finished mesh keeping that order.
        AddBodyShapes(mesh, ranges);
        mesh.bindposes = BindPoses(bones);

        var ren = new GameObject("ren", root.transform);
        var smr = ren.AddComponent<SkinnedMeshRenderer>();
        smr.sharedMesh = mesh;
        smr.bones = bones;
        smr.rootBone = bones[0];
        // One material per slot, in slot order; the array must stay nine long to match slots 0 to
        // 8.
        smr.sharedMaterials = new[]
        {
            new Material("skin", SkinColor), new Material("neiyi", UnderwearColor), new Material("skin", SkinColor),
            new Material("neiyi", UnderwearColor), Mat("eyebrow", "#5D4037"), Mat("eyes", "#3E2723"),
            Mat("mouth", "#E57373"), Mat("none", "#000000"), Mat("suit", "#FFFFFF"),
        };
        var anim = root.AddComponent<Animator>();
        // A name that AreaAnimators.Create does not list still gives a controller, but one without
        // parameters.
        anim.runtimeAnimatorController = AreaAnimators.Create(controller);
        anim.poseDriver = root.AddComponent<GirlPose>();
        return root;
    }

    /// <summary>
    /// Fills one offset per vertex for each shape; vertices outside a shape's regions keep a zero
    /// offset and stay put.
    /// </summary>
    private static void AddBodyShapes(Mesh mesh, List<(int from, int to, int region)> ranges)
    {
        var v = mesh.vertices;
        var hips = new Vector3[v.Length];
        var chest = new Vector3[v.Length];
        var size = new Vector3[v.Length];
        foreach (var (from, to, region) in ranges)
        {
            var c = Centre(v, from, to);
            for (int i = from; i < to; i++)
            {
                var d = v[i] - c;
                var flat = new Vector3(d.X, 0f, d.Z);
                // The back grows more than the front: at d.Z = -0.4 the offset is -0.22 - 0.12 =
                // -0.34, at 0.4 it is only 0.22.
                if (region == 3) hips[i] = flat * 0.55f + new Vector3(0f, 0f, d.Z > 0 ? 0f : d.Z * 0.3f);
                // Grows in all three directions, and 0.15 forward: at full offset a radius of 0.3
                // becomes 0.57.
                if (region == 2) chest[i] = d * 0.9f + new Vector3(0f, 0f, 0.15f);
                // Size widens limbs and body around their own axes and pushes limbs outward with the body.
                if (region >= 1) size[i] = flat * 0.7f + new Vector3(c.X * 0.45f, 0f, region == 2 ? 0.25f : 0f);
            }
        }
        // The shape names differ from the region words used here, and their order gives indices 0,
        // 1 and 2.
        mesh.AddBlendShape(new BlendShape("pigu", hips));
        mesh.AddBlendShape(new BlendShape("xiong", chest));
        mesh.AddBlendShape(new BlendShape("size", size));
    }

    /// <summary>
    /// The average of the vertices in the range; an empty range gives zero instead of dividing by
    /// zero.
    /// </summary>
    private static Vector3 Centre(Vector3[] v, int from, int to)
    {
        var c = Vector3.Zero;
        for (int i = from; i < to; i++) c += v[i];
        return to > from ? c / (to - from) : c;
    }

    /// <summary>
    /// The outfit source: a rig like the girl's whose children are the variants Suit_1..4, Hair_1..4,
    /// Jacket_1 and Pants_1..2, each skinned to the girl's bone names and carrying its own blend shapes.
    /// </summary>
    public static GameObject BuildSourceRig()
    {
        // Garments are cut slightly larger than the body part beneath, such as sleeves of 0.21
        // over arms of 0.17 and legs of 0.28 over 0.24; a smaller radius would let skin show
        // through.
        var root = GameObject.CreateTemplate("GirlSource");
        var bones = BuildBones(root);
        var bp = BindPoses(bones);
        string[] suitColours = { "#EC407A", "#7E57C2", "#26A69A", "#FFA726" };
        for (int i = 0; i < 4; i++)
        {
            // A for loop shares one variable across its passes, so the lambda captures a copy that
            // stays fixed.
            int k = i;
            Variant(root, bones, bp, "Suit_" + (k + 1), suitColours[k], 3, m =>
            {
                m.Bone = BoneWeight.Single(Spine1);
                m.AddFrustum(0.62f, 0.58f, 1.5f, new Vector3(0f, 3.45f, 0f), 16);
                m.Bone = BoneWeight.Single(Pelvis);
                // From the first suit to the fourth the skirt's first radius grows from 0.7 to
                // 1.15, while its height shrinks from 1.1 to 0.65 and its centre rises from 2.3 to
                // 2.45.
                m.AddFrustum(0.7f + 0.15f * k, 0.62f, 1.1f - 0.15f * k, new Vector3(0f, 2.3f + 0.05f * k, 0f), 18);
            });
        }
        string[] hairColours = { "#6D4C41", "#212121", "#FFD54F", "#8D6E63" };
        for (int i = 0; i < 4; i++)
        {
            int k = i;
            Variant(root, bones, bp, "Hair_" + (k + 1), hairColours[k], 0, m =>
            {
                m.Bone = BoneWeight.Single(Head);
                m.AddSphere(0.68f, new Vector3(0f, 5.25f, -0.08f), 16, 10);
                // The centre drops by half of what the length gains, so the top stays at 5.5: 4.6
                // + 0.9 for the first style, 4.2 + 1.3 for the third.
                if (k == 0 || k == 2) m.AddCapsule(0.3f, 1.8f + 0.4f * k, new Vector3(0f, 4.6f - 0.2f * k, -0.45f), 10, 3);
                if (k == 1) { m.AddSphere(0.3f, new Vector3(-0.62f, 5.5f, -0.1f), 8, 6); m.AddSphere(0.3f, new Vector3(0.62f, 5.5f, -0.1f), 8, 6); }
                if (k == 3) m.AddSphere(0.38f, new Vector3(0f, 5.9f, -0.3f), 10, 8);
            });
        }
        Variant(root, bones, bp, "Jacket_1", "#42A5F5", 2, m =>
        {
            m.Bone = BoneWeight.Single(Spine1);
            m.AddFrustum(0.64f, 0.6f, 1.55f, new Vector3(0f, 3.45f, 0f), 16);
            m.Bone = BoneWeight.Single(LArm);
            m.AddCapsule(0.21f, 1.1f, new Vector3(-0.78f, 3.55f, 0f), 10, 3);
            m.Bone = BoneWeight.Single(RArm);
            m.AddCapsule(0.21f, 1.1f, new Vector3(0.78f, 3.55f, 0f), 10, 3);
        });
        string[] pantsColours = { "#37474F", "#5C6BC0" };
        for (int i = 0; i < 2; i++)
        {
            int k = i;
            Variant(root, bones, bp, "Pants_" + (k + 1), pantsColours[k], 2, m =>
            {
                m.Bone = BoneWeight.Single(Pelvis);
                m.AddSphere(0.66f, new Vector3(0f, 2.45f, 0f), 14, 8);
                float len = k == 0 ? 2.3f : 1.1f;
                m.Bone = BoneWeight.Single(LLeg);
                // Hangs the leg from height 2.3 whatever its length: 2.3 long centres it at 1.15
                // and reaches the ground, 1.1 centres it at 1.75 and ends at 1.2.
                m.AddCapsule(0.28f, len, new Vector3(-0.3f, 2.3f - len * 0.5f, 0f), 10, 3);
                m.Bone = BoneWeight.Single(RLeg);
                m.AddCapsule(0.28f, len, new Vector3(0.3f, 2.3f - len * 0.5f, 0f), 10, 3);
            });
        }
        return root;
    }

    /// <summary>
    /// Runs the callback at once and hangs the resulting mesh under the root as a child with the
    /// given name. The callback must set the bone before each shape that needs a different one.
    /// </summary>
    private static void Variant(GameObject root, Transform[] bones, Matrix4x4[] bp, string name, string hex, int shapes, Action<MeshBuilder> add)
    {
        var b = new MeshBuilder();
        add(b);
        var mesh = b.ToMesh(name);
        mesh.bindposes = bp;
        var v = mesh.vertices;
        for (int s = 0; s < shapes; s++)
        {
            var d = new Vector3[v.Length];
            // Widens from the body's vertical axis, not from the piece's own centre, so a sleeve
            // vertex at x = -0.78 moves out to -1.17. Shapes are named by number, as in Suit_1_0
            // to Suit_1_2; hair asks for none and skips the loop.
            for (int i = 0; i < v.Length; i++) d[i] = new Vector3(v[i].X * 0.5f, 0f, v[i].Z * 0.5f);
            mesh.AddBlendShape(new BlendShape(name + "_" + s, d));
        }
        var go = new GameObject(name, root.transform);
        var smr = go.AddComponent<SkinnedMeshRenderer>();
        smr.sharedMesh = mesh;
        smr.bones = bones;
        smr.sharedMaterials = new[] { new Material(name, Color.FromHex(hex)) };
    }
}
