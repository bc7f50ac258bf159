using MakeoverRun.Engine.Core;

namespace MakeoverRun.Game.Runner.Items;

/// <summary>Shared handling of the grow and shrink snacks: bite, effect under the item's parent, one second of life.</summary>
internal static class SizeSnack
{
    /// <summary>Effects of one kind the pool holds once a level with such a pickup is loaded: bites a second apart.</summary>
    public const int EffectsReady = 4;

    /// <summary>
    /// For a pickup's set-up: its effect's pool filled, the effects' returns made and room for them under the
    /// pickup's parent, while the level loads rather than on the first bites.
    /// </summary>
    public static void MakeReady(MonoBehaviour item, string effectPath)
    {
        var effects = PickupEffects.Current;
        RunnerServices.Current.MakeEffectsReady(effects.PoolPath(effectPath), EffectsReady);
        effects.MakeReturnsReady();
        if (item.transform.parent is { } parent) parent.ReserveChildren(parent.childCount + EffectsReady);
    }

    public static void Eat(MonoBehaviour item, int change, string effectPath)
    {
        var services = RunnerServices.Current;
        services.Impulse(HapticImpulse.MediumImpact);
        services.UpdateBodyMesh(change);
        item.gameObject.SetActive(false);

        // From the effect pool rather than a fresh copy per bite: a copy of the effect is tens of kilobytes of garbage.
        var effects = PickupEffects.Current;
        string poolPath = effects.PoolPath(effectPath);
        var effect = services.TakeEffect(poolPath);
        if (effect is null)
        {
            Debug.LogError($"Effect '{effectPath}' is not registered; '{item.name}' plays none");
            return;
        }
        effect.transform.SetParent(item.transform.parent, false);
        effect.transform.position = item.transform.position;
        services.After(1f, effects.ReturnLater(poolPath, effect));
    }
}
