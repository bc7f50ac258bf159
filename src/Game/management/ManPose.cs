/*
 * Turns the animator's "Blend" into one running phase that swings each leg with the opposite arm,
 * and does nothing while the animator or a limb is unset.
 */
using MakeoverRun.Engine;

namespace MakeoverRun.Game;

/// <summary>The manager's walk: legs and arms swing and the body bobs with the animator's "Blend".</summary>
public sealed class ManPose : MonoBehaviour
{
    public AnimParams? anim;
    public Transform? lLeg, rLeg, lArm, rArm, body;
    private float _phase;

    protected override void LateUpdate()
    {
        if (anim is null || lLeg is null || rLeg is null || lArm is null || rArm is null) return;
        float blend = anim.GetFloat("Blend");
        // Summed per frame, so a new blend changes the pace without a jump: 2 radians a second at
        // 0, 10 at 1.
        _phase += Time.deltaTime * (2f + 8f * blend);
        float swing = MathF.Sin(_phase) * 35f * blend;
        lLeg.localRotation = Mathf.Euler(swing, 0f, 0f);
        rLeg.localRotation = Mathf.Euler(-swing, 0f, 0f);
        lArm.localRotation = Mathf.Euler(-swing, 0f, 6f);
        rArm.localRotation = Mathf.Euler(swing, 0f, -6f);
        if (body is not null)
        {
            var p = body.localPosition;
            // The absolute sine lifts the body twice per swing cycle.
            body.localPosition = new System.Numerics.Vector3(p.X, MathF.Abs(MathF.Sin(_phase)) * 0.15f * blend, p.Z);
        }
    }
}
