using System.Numerics;
using MakeoverRun.Engine.Core;
using MakeoverRun.Game.Core;

namespace MakeoverRun.Game.Management;

/// <summary>A coin on its way from the character to the spot being paid.</summary>
public sealed class CoinFly : MonoBehaviour
{
    public const float Duration = 0.8f;
    private const float Height = 8f;
    private const float SpinDegrees = 540f;
    private const float ShrinkFrom = 0.45f;

    private Transform? _from;
    private Transform? _to;
    private float _t;
    private Action? _returnToPool;

    /// <summary>Hides the coin and gives it back to the pool it came from (skipped once it is destroyed).</summary>
    public Action ReturnToPool
    {
        get
        {
            // Made again for a copy: a copied field would still hand back the original coin.
            if (!ReferenceEquals(_returnToPool?.Target, this)) _returnToPool = ReturnSelf;
            return _returnToPool;
        }
    }

    private void ReturnSelf()
    {
        if (this == null) return;
        gameObject.SetActive(false);
        FactoryManager.Instance?.PushGameObjectToFactory(SLGManager.CoinFx, gameObject);
    }

    public void Launch(Transform from, Transform to)
    {
        _from = from;
        _to = to;
        _t = 0f;
        Place(0f);
    }

    protected override void Update()
    {
        if (_from is null || _to is null) return;
        _t += host.Time.stepDeltaTime;
        Place(Mathf.Clamp01(_t / Duration));
        // The pool takes the coin back on its own timer; past the end it just rests on the spot.
        if (_t >= Duration) _from = _to = null;
    }

    private void Place(float t)
    {
        var s = _from!.position + new Vector3(0f, 12f, 0f);
        var e = _to!.position;
        var p = Vector3.Lerp(s, e, t);
        p.Y = 4f * Height * t * (1f - t) + s.Y + (e.Y - s.Y) * t;
        transform.position = p;
        // Standing on edge and turning as it flies; it shrinks into the pad on the way down, so the spot's price
        // sign stays readable behind the stream of coins.
        transform.rotation = Mathf.Euler(0f, t * SpinDegrees, 0f) * Mathf.Euler(90f, 0f, 0f);
        float size = t < ShrinkFrom ? 1f : 1f - (t - ShrinkFrom) / (1f - ShrinkFrom);
        transform.localScale = new Vector3(size, size, size);
    }
}
