using System.Numerics;
using MakeoverRun.Engine.Animation;
using MakeoverRun.Engine.Core;

namespace MakeoverRun.Game.Management;

/// <summary>
/// Poses of an area girl from her animator: a placed girl ("ren_SLG") holds the pose her integer "Trigger"
/// selects; a walking girl ("ren") swings arms and legs in her "Walk" state and sways in "Idle".
/// </summary>
public sealed class GirlPose : MonoBehaviour, IPoseDriver
{
    /// <summary>Bones the poses write: arms, thighs and spine.</summary>
    public const int PosedBones = 5;

    private Transform? _lArm, _rArm, _lLeg, _rLeg, _spine;

    // Arm and leg angles (degrees about x, then z) per placed pose: wave, hands on hips, cheer, shy, pose.
    private static readonly float[,] Poses =
    {
        { -10f, 15f, -160f, -20f, 0f, 0f },
        { -20f, 40f, -20f, -40f, 0f, 0f },
        { -170f, 20f, -170f, -20f, 0f, 0f },
        { -40f, -10f, -40f, 10f, 10f, -10f },
        { 0f, 10f, -90f, -80f, -15f, 0f },
    };

    // A placed pose's legs do not move: their rotations, and the same as the bones keep them, are worked out once.
    private static readonly Quaternion[] LeftLegs = LegRotations(4), RightLegs = LegRotations(5);
    private static readonly Quaternion[] LeftLegsHeld = Held(LeftLegs), RightLegsHeld = Held(RightLegs);

    private static Quaternion[] LegRotations(int column)
    {
        var legs = new Quaternion[Poses.GetLength(0)];
        for (int p = 0; p < legs.Length; p++) legs[p] = Mathf.Euler(Poses[p, column], 0f, 0f);
        return legs;
    }

    // A walking girl standing still: no swing, the left leg's angle being the swing's negative zero.
    private static readonly float NoSwing = 0f;
    private static readonly Quaternion StandingLeft = Mathf.Euler(-NoSwing, 0f, 0f), StandingRight = Mathf.Euler(NoSwing, 0f, 0f);
    private static readonly Quaternion StandingLeftHeld = Quaternion.Normalize(StandingLeft), StandingRightHeld = Quaternion.Normalize(StandingRight);

    // A transform keeps its rotation normalized.
    private static Quaternion[] Held(Quaternion[] rotations) => Array.ConvertAll(rotations, Quaternion.Normalize);

    // Writing what the bone already holds changes nothing, outside a fade (where every write counts towards the blend).
    private static void WriteUnlessHeld(Animator animator, Transform bone, Quaternion rotation, Quaternion held)
    {
        if (!animator.isBlendingPoses && Mathf.SameBits(bone.localRotation, held)) return;
        animator.WriteLocalRotation(bone, rotation);
    }

    protected override void Awake()
    {
        var anim = GetComponent<Animator>();
        if (anim is null) return;
        anim.poseDriver = this;
        // Both arms, both legs and the spine.
        anim.ReserveBlendTables(PosedBones, 0, 0);
    }

    public void Bind(Animator animator) => FindBones(transform);

    // Parents before children, in the order of GetComponentsInChildren, the last of a name winning; walked in place,
    // as a list of the whole rig would be garbage on every girl's first pose.
    private void FindBones(Transform t)
    {
        switch (t.name)
        {
            case "Bip001 L UpperArm": _lArm = t; break;
            case "Bip001 R UpperArm": _rArm = t; break;
            case "Bip001 L Thigh": _lLeg = t; break;
            case "Bip001 R Thigh": _rLeg = t; break;
            case "Bip001 Spine": _spine = t; break;
        }
        for (int i = 0; i < t.childCount; i++) FindBones(t.GetChild(i));
    }

    public void Evaluate(Animator animator, in AnimatorStateInfo state)
    {
        if (_lArm is null || _rArm is null || _lLeg is null || _rLeg is null) return;
        float t = state.time;
        if (animator.runtimeAnimatorController?.name == AreaAnimators.RenSLG)
        {
            int p = Mathf.Clamp(animator.GetInteger("Trigger"), 0, Poses.GetLength(0) - 1);
            float breathe = MathF.Sin(t * 2.4f) * 4f;
            animator.WriteLocalRotation(_lArm, Mathf.Euler(Poses[p, 0], 0f, Poses[p, 1] + breathe));
            animator.WriteLocalRotation(_rArm, Mathf.Euler(Poses[p, 2] + (p == 0 ? MathF.Sin(t * 6f) * 18f : 0f), 0f, Poses[p, 3] - breathe));
            WriteUnlessHeld(animator, _lLeg, LeftLegs[p], LeftLegsHeld[p]);
            WriteUnlessHeld(animator, _rLeg, RightLegs[p], RightLegsHeld[p]);
            if (_spine is not null) animator.WriteLocalRotation(_spine, Mathf.Euler(0f, MathF.Sin(t * 1.3f) * 6f, 0f));
            return;
        }
        bool walking = state.IsName("Walk");
        float swing = walking ? MathF.Sin(t * 9f) * 30f : 0f;
        float sway = walking ? 0f : MathF.Sin(t * 2f) * 3f;
        animator.WriteLocalRotation(_lArm, Mathf.Euler(swing, 0f, 8f + sway));
        animator.WriteLocalRotation(_rArm, Mathf.Euler(-swing, 0f, -8f - sway));
        if (walking)
        {
            animator.WriteLocalRotation(_lLeg, Mathf.Euler(-swing, 0f, 0f));
            animator.WriteLocalRotation(_rLeg, Mathf.Euler(swing, 0f, 0f));
            return;
        }
        WriteUnlessHeld(animator, _lLeg, StandingLeft, StandingLeftHeld);
        WriteUnlessHeld(animator, _rLeg, StandingRight, StandingRightHeld);
    }
}
