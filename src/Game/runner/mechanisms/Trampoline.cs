/*
 * The player's trigger sends StartTrampoline, which restarts a timer that Update turns into the
 * bed's fading dip and rebound.
 */
using System.Numerics;
using MakeoverRun.Engine;

namespace MakeoverRun.Game;

/// <summary>Launches the girl (she sets her own upward speed); the bed dips and springs back, the burst shows.</summary>
public sealed class Trampoline : MonoBehaviour
{
    public const float BounceSeconds = 0.45f;

    public GameObject? m_EffectGo;
    public Transform? m_Bed;

    /// <summary>
    /// Seconds since the launch; negative means idle.
    /// </summary>
    private float _bounce = -1f;
    private Vector3 _bedScale;

    protected override void Start()
    {
        if (m_Bed is not null) _bedScale = m_Bed.localScale;
    }

    public void StartTrampoline()
    {
        _bounce = 0f;
        m_EffectGo?.SetActive(true);
        RunnerServices.Current.Impulse(HapticImpulse.MediumImpact);
    }

    protected override void Update()
    {
        if (_bounce < 0f || m_Bed is null) return;
        _bounce += Time.deltaTime;
        // A quarter through, k is 0.75 and the height 0.55 of normal; at three quarters, -0.25
        // gives 1.15. The final 0 restores the starting scale exactly.
        float k = _bounce >= BounceSeconds ? 0f : MathF.Sin(_bounce / BounceSeconds * MathF.PI * 2f) * (1f - _bounce / BounceSeconds);
        m_Bed.localScale = new Vector3(_bedScale.X, _bedScale.Y * (1f - 0.6f * k), _bedScale.Z);
        if (_bounce >= BounceSeconds) _bounce = -1f;
    }
}
