namespace MakeoverRun.Engine.Animation;

/// <summary>
/// Game code that poses a rig: each frame, for each state being played, it reads the animator's parameters and
/// writes bone rotations, positions and blend-shape weights through <see cref="Animator.WriteLocalRotation"/>,
/// <see cref="Animator.WriteLocalPosition"/> and <see cref="Animator.WriteBlendShape"/>, which blend the states of a
/// cross-fade by their weights.
/// </summary>
public interface IPoseDriver
{
    /// <summary>Called once before the first pose (and after <see cref="Animator.Rebind"/>): look up bones here.</summary>
    void Bind(Animator animator);

    /// <summary>Writes the pose of <paramref name="state"/>.</summary>
    void Evaluate(Animator animator, in AnimatorStateInfo state);
}
