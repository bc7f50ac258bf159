using MakeoverRun.Game.Core;
namespace MakeoverRun.Game.Management;

/// <summary>The services the area uses: the host's registered ones (the game's, or a test's recording ones), else offline ones.</summary>
public static class AreaServices
{
    public static IAreaServices Current => Hosted.Get<IAreaServices>() ?? Hosted.GetOrAdd(static _ => new OfflineAreaServices());
}
