/*
 * Wires the runner into a host in one call. One services object is registered under two
 * interfaces, so code asking for either shares the same state.
 */
using MakeoverRun.Engine.Core;
using MakeoverRun.Game.Core;
using MakeoverRun.Game.Runner.Effects;
using MakeoverRun.Game.Runner.Levels;
using MakeoverRun.Game.Runner.Movement;
using MakeoverRun.Game.Ui;

namespace MakeoverRun.Game.Runner;

/// <summary>Registers the runner's level templates and effect prefabs with a host.</summary>
public static class RunnerSetup
{
    public static void Register(GameHost host)
    {
        var services = new GameServices();
        host.Services.Set<IRunnerServices>(services);
        host.Services.Set<ILevelFlowServices>(services);
        // The instance is looked up at each call, so the action does nothing while none exists.
        GamePanel.StartLevelAction = () => GameLogic.Instance?.StartLevel();
        GameSceneBuilder.Register("runner", RunnerScene.Build);
        LevelCatalog.Register(host.Resources, ContentPaths.Combine("levels"));
        EffectPrefabs.Register(host.Resources);
        host.Resources.Register(GameLogic.PlayerPath, RunnerGirlPrefab.Create);
    }
}
