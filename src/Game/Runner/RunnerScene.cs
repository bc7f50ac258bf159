using MakeoverRun.Engine.Core;
using MakeoverRun.Game.Avatar;
using MakeoverRun.Game.Core;

namespace MakeoverRun.Game.Runner;

/// <summary>The runner's part of "GameScene": the level flow with the outfit source rig.</summary>
public static class RunnerScene
{
    public static void Build(Scene scene)
    {
        var source = GirlPrefabBuilder.CreateSourceRig();
        var go = new GameObject("GameLogic");
        go.SetActive(false);
        var logic = go.AddComponent<GameLogic>();
        logic.PlayerSource = source;
        // The management area registers its root under this name; it is moved beyond each level's finish.
        var area = GameObject.Find("SLGRoot");
        if (area is not null) logic.SLGTrans = area.transform;
        go.SetActive(true);
    }
}
