using MakeoverRun.Engine.Core;
using MakeoverRun.Engine.Physics;

namespace MakeoverRun.Game.Runner.Items;

/// <summary>A pickup on the track; the base plays its pooled effect and nothing else.</summary>
public class Item : MonoBehaviour
{
    /// <summary>Pool path of the effect, below "ResPrefab/" ("Effects/…"); empty plays none.</summary>
    public string EffectGoPath = "";

    public virtual void PlayEffect()
    {
        if (string.IsNullOrEmpty(EffectGoPath)) return;
        var services = RunnerServices.Current;
        var effect = services.TakeEffect(EffectGoPath);
        if (effect is null) return;
        effect.transform.position = transform.position;
        services.After(1f, PickupEffects.Current.ReturnLater(EffectGoPath, effect));
    }

    protected override void Awake()
    {
        if (string.IsNullOrEmpty(EffectGoPath)) return;
        RunnerServices.Current.MakeEffectsReady(EffectGoPath, SizeSnack.EffectsReady);
        PickupEffects.Current.MakeReturnsReady();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.gameObject.CompareTag(TagDefine.Player)) HitPlayer(other.transform);
    }

    /// <summary>The item's reaction to the girl; also reached by name from an <see cref="ObjectCollision"/>.</summary>
    public virtual void HitPlayer(Transform player) => PlayEffect();
}
