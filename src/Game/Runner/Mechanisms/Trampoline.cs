using MakeoverRun.Engine.Animation;
using MakeoverRun.Engine.Core;

namespace MakeoverRun.Game.Runner.Mechanisms;

/// <summary>Launches the girl (she sets her own upward speed); its bed springs and its burst shows on every launch.</summary>
public sealed class Trampoline : MonoBehaviour
{
    public Animator? m_Anim;
    public GameObject? m_EffectGo;

    protected override void Awake()
    {
        // Each pad gets its own animator so copies of a level share no parameters.
        if (m_Anim is null)
        {
            m_Anim = gameObject.GetComponent<Animator>() ?? gameObject.AddComponent<Animator>();
            m_Anim.runtimeAnimatorController = TrampolinePose.CreateController();
            m_Anim.poseDriver = new TrampolinePose();
        }
        // After the animator is added: the girl's call by name goes to every script on the pad, the animator too.
        gameObject.PrepareMessage(nameof(StartTrampoline));
    }

    public void StartTrampoline()
    {
        m_Anim?.SetTrigger(TrampolinePose.Trigger);
        m_EffectGo?.SetActive(true);
        RunnerServices.Current.Impulse(HapticImpulse.MediumImpact);
    }
}
