using MakeoverRun.Engine;

namespace MakeoverRun.Game;

/// <summary>Shared handling of the grow and shrink snacks: bite, effect under the item's parent, one second of life.</summary>
internal static class SizeSnack
{
    public static void Eat(MonoBehaviour item, int change, string effectPath)
    {
        var services = RunnerServices.Current;
        services.Impulse(HapticImpulse.MediumImpact);
        services.UpdateBodyMesh(change);
        item.gameObject.SetActive(false);

        var template = Resources.Load<GameObject>(effectPath);
        if (template is null)
        {
            Debug.LogError($"Effect '{effectPath}' is not registered; '{item.name}' plays none");
            return;
        }
        var effect = EngineObject.Instantiate(template, item.transform.parent);
        effect.transform.position = item.transform.position;
        services.After(1f, () => { if (effect != null) EngineObject.Destroy(effect); });
    }
}
