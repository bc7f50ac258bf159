/*
 * Moves the trampoline's bed by code: Bind finds the child and stores its rest position, and
 * Evaluate then writes an offset from that rest for the current state, so Bind has to come first.
 */
using System.Numerics;
using MakeoverRun.Engine.Animation;
using MakeoverRun.Engine.Core;

namespace MakeoverRun.Game.Runner.Mechanisms;

/// <summary>The trampoline's animator poses: the bed rests, or dips and springs back after a launch.</summary>
public sealed class TrampolinePose : IPoseDriver
{
    public const string Idle = "Idle";
    public const string Bounce = "Bounce";
    public const string Trigger = "Trigger";
    public const float BounceSeconds = 0.45f;
    public const float Dip = 0.35f;

    private Transform? _bed;
    private Vector3 _rest;

    public static RuntimeAnimatorController CreateController() =>
        new RuntimeAnimatorController("Trampoline", Idle).AddState(Idle).AddTransition(Trigger, Bounce, 0f);

    public void Bind(Animator animator)
    {
        _bed = animator.transform.Find("Bed");
        if (_bed is not null) _rest = _bed.localPosition;
    }

    public void Evaluate(Animator animator, in AnimatorStateInfo state)
    {
        if (_bed is null) return;
        float k = 0f;
        if (state.IsName(Bounce) && state.time < BounceSeconds)
        {
            float t = state.time / BounceSeconds;
            // One full sine wave that fades out: at t = 0.25 k is 0.75 and the bed is 0.26 down;
            // at 0.75 k is -0.25 and it is 0.09 above rest.
            k = MathF.Sin(t * MathF.PI * 2f) * (1f - t);
        }
        animator.WriteLocalPosition(_bed, _rest - new Vector3(0, Dip * k, 0));
    }
}
