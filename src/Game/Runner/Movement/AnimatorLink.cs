/*
 * Forwards each call to one engine animator and holds no state beyond that reference, so enabled
 * reads the animator's live value; Player makes one link for her body and another for her mesh.
 */
using MakeoverRun.Engine.Animation;

namespace MakeoverRun.Game.Runner.Movement;

/// <summary>The girl's animator seam over an engine animator.</summary>
public sealed class AnimatorLink : IGirlAnimator
{
    private readonly Animator _animator;

    public AnimatorLink(Animator animator) { _animator = animator; }

    public bool enabled { get => _animator.enabled; set => _animator.enabled = value; }
    public void SetTrigger(string name) => _animator.SetTrigger(name);
    public void SetFloat(string name, float value) => _animator.SetFloat(name, value);
    public void SetInteger(string name, int value) => _animator.SetInteger(name, value);
}
