using System.Numerics;
using MakeoverRun.Engine.Core;

namespace MakeoverRun.Game.Runner.Effects;

/// <summary>
/// A one-second puff: its children fly out from the centre, rise and shrink away. Restarts when re-enabled. When the
/// puff is over the object is destroyed, unless it was taken from a pool, whose taker puts it back.
/// </summary>
public sealed class EffectBurst : MonoBehaviour
{
    public const float Lifetime = 1f;

    public float Spread = 1.6f;
    public float Rise = 1.2f;

    /// <summary>Set by whoever takes the effect from a pool: the pool gets it back, so the burst leaves it alive.</summary>
    public bool ReturnsToPool;

    private Vector3[] _dirs = Array.Empty<Vector3>();
    private Vector3[] _scales = Array.Empty<Vector3>();
    private float _age;

    protected override void Awake()
    {
        int n = transform.childCount;
        _dirs = new Vector3[n];
        _scales = new Vector3[n];
        for (int i = 0; i < n; i++)
        {
            var c = transform.GetChild(i);
            var p = c.localPosition;
            _dirs[i] = p.LengthSquared() > 1e-6f ? Vector3.Normalize(p) : Vector3.UnitY;
            _scales[i] = c.localScale;
        }
    }

    protected override void OnEnable()
    {
        _age = 0f;
        Apply();
    }

    protected override void Update()
    {
        if (_age >= Lifetime) return;
        _age = MathF.Min(Lifetime, _age + Time.deltaTime);
        Apply();
        // A spent effect nobody takes back would stay in the scene for good, one per gate passed.
        if (_age >= Lifetime && !ReturnsToPool) Destroy(gameObject);
    }

    private void Apply()
    {
        float t = _age / Lifetime;
        float out1 = 1f - (1f - t) * (1f - t);
        float size = t < 0.2f ? t / 0.2f : 1f - (t - 0.2f) / 0.8f;
        for (int i = 0; i < _dirs.Length && i < transform.childCount; i++)
        {
            var c = transform.GetChild(i);
            c.localPosition = _dirs[i] * (0.2f + Spread * out1) + new Vector3(0, Rise * t, 0);
            c.localScale = _scales[i] * MathF.Max(0.01f, size);
        }
    }
}
