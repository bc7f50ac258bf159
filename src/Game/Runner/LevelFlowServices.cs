using MakeoverRun.Game.Core;
namespace MakeoverRun.Game.Runner;

/// <summary>Where the level flow finds its <see cref="ILevelFlowServices"/>: the host's registered one, else the game's own.</summary>
public static class LevelFlowServices
{
    public static ILevelFlowServices Current => Hosted.Get<ILevelFlowServices>() ?? GameServicesDefault.Instance;
}
