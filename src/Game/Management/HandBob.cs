using System.Numerics;
using MakeoverRun.Engine.Core;

namespace MakeoverRun.Game.Management;

/// <summary>A pointing hand that taps up and down to draw the eye.</summary>
public sealed class HandBob : MonoBehaviour
{
    private Vector3 _rest;
    private bool _hasRest;

    protected override void OnEnable()
    {
        if (!_hasRest) { _rest = transform.localPosition; _hasRest = true; }
    }

    protected override void Update()
    {
        float k = MathF.Abs(MathF.Sin(host.Time.stepTime * 5f));
        transform.localPosition = _rest + new Vector3(0f, 0.5f * k, -0.2f * k);
    }
}
