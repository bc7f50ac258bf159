using MakeoverRun.Game.Core;
namespace MakeoverRun.Game.Runner;

/// <summary>Where the track pieces find their <see cref="IRunnerServices"/>: the host's registered one, else the game's own.</summary>
public static class RunnerServices
{
    public static IRunnerServices Current => Hosted.Get<IRunnerServices>() ?? GameServicesDefault.Instance;
}
