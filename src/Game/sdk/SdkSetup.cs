using MakeoverRun.Engine;

namespace MakeoverRun.Game;

/// <summary>Registers the advert and measurement data files with a host.</summary>
public static class SdkSetup
{
    /// <summary>Resource path of the ad network the ad service talks to.</summary>
    public const string AdNetworkPath = "SDKBundle/AdNetwork";

    public static void Register(GameHost host)
    {
        host.Resources.Register(SDKFacade.ConfigPath, static () => SDKBundleConfigLoader.LoadOrReport(SDKBundleConfigLoader.DefaultFile));
        host.Resources.Register(TenjinSvc.KeyPath, static () => AttributionKeyLoader.LoadOrReport(AttributionKeyLoader.DefaultFile));
    }
}
