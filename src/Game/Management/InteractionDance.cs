/*
 * Animates the object's local position and rotation from a clock that restarts at each enable, and
 * puts the recorded rest pose back on disable.
 */
using System.Numerics;
using MakeoverRun.Engine.Core;

namespace MakeoverRun.Game.Management;

/// <summary>The girl of an ordinary spot's interaction: she twirls and hops on her stage while it plays.</summary>
public sealed class InteractionDance : MonoBehaviour
{
    private Vector3 _rest;
    private Quaternion _restRotation;
    private float _t;
    private bool _hasRest;

    protected override void OnEnable()
    {
        if (!_hasRest)
        {
            _rest = transform.localPosition;
            _restRotation = transform.localRotation;
            _hasRest = true;
        }
        _t = 0f;
    }

    protected override void OnDisable()
    {
        if (!_hasRest) return;
        transform.localPosition = _rest;
        transform.localRotation = _restRotation;
    }

    protected override void Update()
    {
        _t += Time.deltaTime;
        // The absolute sine peaks at 0.8 units and touches down every pi/4, about 0.79 seconds;
        // the turn below takes 3 seconds a round.
        float hop = MathF.Abs(MathF.Sin(_t * 4f)) * 0.8f;
        transform.localPosition = _rest + new Vector3(0f, hop, 0f);
        transform.localRotation = _restRotation * Mathf.Euler(0f, _t * 120f, 0f);
    }
}
