using System.Collections;
using MakeoverRun.Engine.Core;

namespace MakeoverRun.Game.Runner.Mechanisms;

/// <summary>A wall across the track: breaking through costs a fifth of the body size, once per level.</summary>
public sealed class Wall : MonoBehaviour
{
    public const float ShrinkDelay = 0.1f;
    public const float ShrinkShare = 0.2f;

    public bool isTrigger;

    public void OnTriggerWall()
    {
        if (isTrigger) return;
        isTrigger = true;
        StartCoroutine(Shrink());
        RunnerServices.Current.Impulse(HapticImpulse.MediumImpact);
    }

    private IEnumerator Shrink()
    {
        yield return new WaitForSeconds(ShrinkDelay);
        // Read the size when the shrink lands, not at contact.
        var services = RunnerServices.Current;
        services.UpdateBodyMesh(services.BodySize * -ShrinkShare);
    }
}
