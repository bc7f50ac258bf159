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

    protected override void Awake()
    {
        var anim = GetComponent<Animator>();
        if (anim is not null) anim.poseDriver = this;
    }

    // Walked bone by bone rather than gathered into an array: a girl binds when she is first placed, in play.
    public void Bind(Animator animator) => FindBones(transform);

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
            animator.WriteLocalRotation(_lLeg, Mathf.Euler(Poses[p, 4], 0f, 0f));
            animator.WriteLocalRotation(_rLeg, Mathf.Euler(Poses[p, 5], 0f, 0f));
            if (_spine is not null) animator.WriteLocalRotation(_spine, Mathf.Euler(0f, MathF.Sin(t * 1.3f) * 6f, 0f));
            return;
        }
        bool walking = state.IsName("Walk");
        float swing = walking ? MathF.Sin(t * 9f) * 30f : 0f;
        float sway = walking ? 0f : MathF.Sin(t * 2f) * 3f;
        animator.WriteLocalRotation(_lArm, Mathf.Euler(swing, 0f, 8f + sway));
        animator.WriteLocalRotation(_rArm, Mathf.Euler(-swing, 0f, -8f - sway));
        animator.WriteLocalRotation(_lLeg, Mathf.Euler(-swing, 0f, 0f));
        animator.WriteLocalRotation(_rLeg, Mathf.Euler(swing, 0f, 0f));
    }
}
