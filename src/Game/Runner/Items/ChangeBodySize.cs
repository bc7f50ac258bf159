using MakeoverRun.Engine.Core;

namespace MakeoverRun.Game.Runner.Items;

/// <summary>A pickup that changes the body size by a designer-set amount, truncated toward zero.</summary>
public sealed class ChangeBodySize : Item
{
    public float AddSize;

    public override void HitPlayer(Transform player)
    {
        base.HitPlayer(player);
        var services = RunnerServices.Current;
        services.Impulse(HapticImpulse.LightImpact);
        services.UpdateBodyMesh((int)AddSize);
        gameObject.SetActive(false);
    }
}
