/*
 * Passes animator calls through to the wrapped Animator, testing it on every call because the
 * engine may destroy it while this wrapper is still held; after that, setters do nothing.
 */
using MakeoverRun.Engine;

namespace MakeoverRun.Game;

/// <summary>The girl's code talks to her animators through this.</summary>
public sealed class AnimatorGirlAnimator : IGirlAnimator
{
    private readonly Animator _animator;

    public AnimatorGirlAnimator(Animator animator) { _animator = animator; }

    public Animator Animator => _animator;

    public bool enabled
    {
        // A missing animator reads as disabled, so callers need no null check of their own.
        get => _animator != null && _animator.enabled;
        set { if (_animator != null) _animator.enabled = value; }
    }

    public void SetTrigger(string name) { if (_animator != null) _animator.SetTrigger(name); }
    public void SetFloat(string name, float value) { if (_animator != null) _animator.SetFloat(name, value); }
    public void SetInteger(string name, int value) { if (_animator != null) _animator.SetInteger(name, value); }
}
