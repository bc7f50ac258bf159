using System.Numerics;
using MakeoverRun.Engine;

namespace MakeoverRun.Game;

/// <summary>A coin on its way from the character to the spot being paid.</summary>
public sealed class CoinFly : MonoBehaviour
{
    public const float Duration = 0.8f;
    private const float Height = 8f;

    private Transform? _from;
    private Transform? _to;
    private float _t;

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
        _t += Time.deltaTime;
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
    }
}
