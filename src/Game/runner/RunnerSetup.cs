using MakeoverRun.Engine;

namespace MakeoverRun.Game;

/// <summary>Registers the runner's level templates and effect prefabs with a host.</summary>
public static class RunnerSetup
{
    public static void Register(GameHost host)
    {
        LevelCatalog.Register(host.Resources, ContentPaths.Combine("levels"));
        EffectPrefabs.Register(host.Resources);
    }
}
