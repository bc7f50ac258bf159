using MakeoverRun.Engine.Core;
using MakeoverRun.Game.Replay;

namespace MakeoverRun.Game.Sdk;

/// <summary>Registers the advert and measurement data files, the demo ad network and its overlay with a host.</summary>
public static class SdkSetup
{
    /// <summary>Resource path of the ad network the ad service talks to.</summary>
    public const string AdNetworkPath = "SDKBundle/AdNetwork";

    public static void Register(GameHost host)
    {
        host.Resources.Register(SDKFacade.ConfigPath, static () => SDKBundleConfigLoader.LoadOrReport(SDKBundleConfigLoader.DefaultFile));
        host.Resources.Register(TenjinSvc.KeyPath, static () => AttributionKeyLoader.LoadOrReport(AttributionKeyLoader.DefaultFile));

        DemoAdNetwork? network = null;
        host.Resources.Register(AdNetworkPath, () =>
        {
            var settings = DemoAdNetworkSettingsLoader.LoadOrReport(DemoAdNetworkSettingsLoader.DefaultFile);
            if (settings is null) return null;
            // A recorded run, or its replay, fixes the network's draws.
            if (host.Services.Get<RunSeeds>() is { } seeds) settings = settings with { RandomSeed = seeds.AdNetwork };
            // Only a player's window may draw unseeded fills.
            else if (settings.RandomSeed == 0 && host.Backend is null) settings = settings with { RandomSeed = RunSeeds.HeadlessAdNetwork };
            // Without a window nobody can close an advert, so it ends by itself once it has run.
            network = new DemoAdNetwork(settings) { AutoClose = host.Backend is null || host.Services.Get<RunSeeds>() is { AdvertsEndThemselves: true } };
            return network;
        });
        host.Overlays.Add(new DemoAdOverlayDrawer(() => network));
    }
}
