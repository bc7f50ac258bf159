using System.Numerics;
using MakeoverRun.Engine.Core;

namespace MakeoverRun.Game.Avatar;

/// <summary>
/// The girl's skeleton: bone names, parents and rest positions (in the rig's space, feet at the origin, facing +z).
/// Every avatar mesh is skinned against this list in this order, so the body and every outfit share bind poses and
/// can be rebound to any girl's bones by name.
/// </summary>
public static class GirlBones
{
    public const string Root = "Bip001";
    public const string Pelvis = "Bip001 Pelvis";
    public const string Spine = "Bip001 Spine";
    public const string Spine1 = "Bip001 Spine1";
    public const string Spine2 = "Bip001 Spine2";
    public const string Neck = "Bip001 Neck";
    public const string Head = "Bip001 Head";
    public const string LClavicle = "Bip001 L Clavicle";
    public const string LUpperArm = "Bip001 L UpperArm";
    public const string LForearm = "Bip001 L Forearm";
    public const string LHand = "Bip001 L Hand";
    public const string RClavicle = "Bip001 R Clavicle";
    public const string RUpperArm = "Bip001 R UpperArm";
    public const string RForearm = "Bip001 R Forearm";
    public const string RHand = "Bip001 R Hand";
    public const string LThigh = "Bip001 L Thigh";
    public const string LCalf = "Bip001 L Calf";
    public const string LFoot = "Bip001 L Foot";
    public const string RThigh = "Bip001 R Thigh";
    public const string RCalf = "Bip001 R Calf";
    public const string RFoot = "Bip001 R Foot";

    /// <summary>Path from the girl's root to her neck, used to seat props on a placed girl.</summary>
    public const string NeckPath = "Bip001/Bip001 Pelvis/Bip001 Spine/Bip001 Spine1/Bip001 Spine2/Bip001 Neck";

    // Indices into Names; the mesh generators weight vertices by these.
    public const int IRoot = 0, IPelvis = 1, ISpine = 2, ISpine1 = 3, ISpine2 = 4, INeck = 5, IHead = 6;
    public const int ILClavicle = 7, ILUpperArm = 8, ILForearm = 9, ILHand = 10;
    public const int IRClavicle = 11, IRUpperArm = 12, IRForearm = 13, IRHand = 14;
    public const int ILThigh = 15, ILCalf = 16, ILFoot = 17, IRThigh = 18, IRCalf = 19, IRFoot = 20;

    public static readonly string[] Names =
    {
        Root, Pelvis, Spine, Spine1, Spine2, Neck, Head,
        LClavicle, LUpperArm, LForearm, LHand,
        RClavicle, RUpperArm, RForearm, RHand,
        LThigh, LCalf, LFoot, RThigh, RCalf, RFoot,
    };

    public static readonly int[] Parents =
    {
        -1, IRoot, IPelvis, ISpine, ISpine1, ISpine2, INeck,
        ISpine2, ILClavicle, ILUpperArm, ILForearm,
        ISpine2, IRClavicle, IRUpperArm, IRForearm,
        IPelvis, ILThigh, ILCalf, IPelvis, IRThigh, IRCalf,
    };

    // Arms hang a little away from the body so the sides of the torso stay visible.
    private static readonly Vector3 LArmDir = Vector3.Normalize(new Vector3(-0.24f, -1f, 0.02f));
    private static readonly Vector3 RArmDir = new(-LArmDir.X, LArmDir.Y, LArmDir.Z);

    public const float UpperArmLength = 0.30f;
    public const float ForearmLength = 0.26f;

    public static readonly Vector3 LShoulder = new(-0.18f, 1.49f, -0.01f);
    public static readonly Vector3 RShoulder = new(0.18f, 1.49f, -0.01f);
    public static readonly Vector3 LHip = new(-0.088f, 0.99f, 0f);
    public static readonly Vector3 RHip = new(0.088f, 0.99f, 0f);
    public const float KneeY = 0.56f;
    public const float AnkleY = 0.11f;

    public static Vector3 ArmDir(bool left) => left ? LArmDir : RArmDir;
    public static Vector3 Shoulder(bool left) => left ? LShoulder : RShoulder;
    public static Vector3 Elbow(bool left) => Shoulder(left) + ArmDir(left) * UpperArmLength;
    public static Vector3 Wrist(bool left) => Elbow(left) + ArmDir(left) * ForearmLength;
    public static Vector3 Hip(bool left) => left ? LHip : RHip;
    public static Vector3 Knee(bool left) => new(left ? -0.088f : 0.088f, KneeY, 0.012f);
    public static Vector3 Ankle(bool left) => new(left ? -0.085f : 0.085f, AnkleY, -0.012f);

    /// <summary>Rest position of every bone in the rig's space.</summary>
    public static Vector3[] RestPositions()
    {
        var p = new Vector3[Names.Length];
        p[IRoot] = new Vector3(0f, 1.0f, 0f);
        p[IPelvis] = new Vector3(0f, 1.0f, 0f);
        p[ISpine] = new Vector3(0f, 1.09f, 0f);
        p[ISpine1] = new Vector3(0f, 1.23f, 0f);
        p[ISpine2] = new Vector3(0f, 1.37f, 0f);
        p[INeck] = new Vector3(0f, 1.56f, -0.01f);
        p[IHead] = new Vector3(0f, 1.66f, -0.005f);
        p[ILClavicle] = new Vector3(-0.04f, 1.50f, -0.01f);
        p[IRClavicle] = new Vector3(0.04f, 1.50f, -0.01f);
        for (int s = 0; s < 2; s++)
        {
            bool left = s == 0;
            p[left ? ILUpperArm : IRUpperArm] = Shoulder(left);
            p[left ? ILForearm : IRForearm] = Elbow(left);
            p[left ? ILHand : IRHand] = Wrist(left);
            p[left ? ILThigh : IRThigh] = Hip(left);
            p[left ? ILCalf : IRCalf] = Knee(left);
            p[left ? ILFoot : IRFoot] = Ankle(left);
        }
        return p;
    }

    /// <summary>Inverse bind matrices for meshes modelled in the rig's space.</summary>
    public static Matrix4x4[] Bindposes()
    {
        var rest = RestPositions();
        var m = new Matrix4x4[rest.Length];
        for (int i = 0; i < rest.Length; i++) m[i] = Matrix4x4.CreateTranslation(-rest[i]);
        return m;
    }

    /// <summary>
    /// Creates the bone hierarchy under <paramref name="rigRoot"/> (which stands at the rig's origin) and returns the
    /// bones in <see cref="Names"/> order.
    /// </summary>
    public static Transform[] Build(Transform rigRoot)
    {
        var rest = RestPositions();
        var bones = new Transform[Names.Length];
        for (int i = 0; i < Names.Length; i++)
        {
            var parent = Parents[i] < 0 ? rigRoot : bones[Parents[i]];
            var parentRest = Parents[i] < 0 ? Vector3.Zero : rest[Parents[i]];
            var go = new GameObject(Names[i], parent);
            go.transform.localPosition = rest[i] - parentRest;
            bones[i] = go.transform;
        }
        return bones;
    }

    /// <summary>Looks the bones up by name under a rig root, in <see cref="Names"/> order; null where missing.</summary>
    public static Transform?[] Find(Transform rigRoot)
    {
        var result = new Transform?[Names.Length];
        FindInto(rigRoot, result);
        return result;
    }

    /// <summary>
    /// As <see cref="Find"/>, into <paramref name="result"/> (one slot per name): each bone is the first transform of
    /// that name from the root down, children in order. A girl binds her pose on every level.
    /// </summary>
    public static void FindInto(Transform rigRoot, Transform?[] result)
    {
        Array.Clear(result);
        Visit(rigRoot, result);
    }

    private static void Visit(Transform t, Transform?[] result)
    {
        string name = t.name;
        for (int i = 0; i < Names.Length && i < result.Length; i++)
            if (result[i] is null && name == Names[i]) { result[i] = t; break; }
        for (int c = 0; c < t.childCount; c++) Visit(t.GetChild(c), result);
    }
}
