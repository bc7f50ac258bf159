using MakeoverRun.Game.Core;
namespace MakeoverRun.Game.Runner;

/// <summary>The one <see cref="GameServices"/> of a host that both seams fall back to when nothing else was registered.</summary>
internal static class GameServicesDefault
{
    public static GameServices Instance => Hosted.GetOrAdd(static _ => new GameServices());
}
