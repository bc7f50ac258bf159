/*
 * Swings four limb pivots and bobs the body from one running phase, which Evaluate advances and
 * turns into rotations written through the animator. Awake registers this object as the pose
 * driver when the Animator is already there.
 */
using MakeoverRun.Engine.Animation;
using MakeoverRun.Engine.Core;

namespace MakeoverRun.Game.Management;

/// <summary>The manager's walk: legs and arms swing and the body bobs with the animator's "Blend".</summary>
public sealed class ManPose : MonoBehaviour, IPoseDriver
{
    public Transform? lLeg, rLeg, lArm, rArm, body;
    private float _phase;

    protected override void Awake()
    {
        var anim = GetComponent<Animator>();
        if (anim is not null) anim.poseDriver = this;
    }

    public void Bind(Animator animator) { }

    public void Evaluate(Animator animator, in AnimatorStateInfo state)
    {
        if (lLeg is null || rLeg is null || lArm is null || rArm is null) return;
        float blend = animator.GetFloat("Blend");
        // Adding to a stored phase keeps the swing continuous when the speed changes. The rate is
        // 2 radians per second at blend 0 and 10 at blend 1; a state at weight 0.5 adds half a
        // step.
        _phase += Time.deltaTime * (2f + 8f * blend) * state.weight;
        float swing = MathF.Sin(_phase) * 35f * blend;
        animator.WriteLocalRotation(lLeg, Mathf.Euler(swing, 0f, 0f));
        animator.WriteLocalRotation(rLeg, Mathf.Euler(-swing, 0f, 0f));
        animator.WriteLocalRotation(lArm, Mathf.Euler(-swing, 0f, 6f));
        animator.WriteLocalRotation(rArm, Mathf.Euler(swing, 0f, -6f));
        if (body is not null)
            animator.WriteLocalPosition(body, new System.Numerics.Vector3(0f, MathF.Abs(MathF.Sin(_phase)) * 0.15f * blend, 0f));
    }
}
