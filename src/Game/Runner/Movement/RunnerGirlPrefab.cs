using System.Numerics;
using MakeoverRun.Engine.Core;
using MakeoverRun.Engine.Physics;
using MakeoverRun.Game.Avatar;

namespace MakeoverRun.Game.Runner.Movement;

/// <summary>"ResPrefab/Player" for the track: the avatar's girl with her controller and the runner's component.</summary>
public static class RunnerGirlPrefab
{
    /// <summary>She is drawn a little larger than life so she reads well on the wide track.</summary>
    public const float Scale = 1.6f;

    public static GameObject Create()
    {
        var girl = GirlPrefabBuilder.CreatePlayerTemplate();
        girl.transform.localScale = new Vector3(Scale, Scale, Scale);
        var cc = girl.AddComponent<CharacterController>();
        cc.radius = 0.3f;
        cc.height = 1.75f;
        cc.center = new Vector3(0, 0.875f, 0);
        cc.stepOffset = 0.3f;
        girl.AddComponent<Player>();
        return girl;
    }
}
