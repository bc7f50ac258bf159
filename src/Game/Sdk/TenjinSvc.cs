using MakeoverRun.Engine.Core;

namespace MakeoverRun.Game.Sdk;

/// <summary>
/// Starts the attribution layer when the start scene starts, connects it again each time the application comes
/// back from the background, and sends attribution events. Placed in the start scene and held by the game root.
/// </summary>
public class TenjinSvc : MonoBehaviour
{
    /// <summary>Resource path of the key supplied with the build.</summary>
    public const string KeyPath = "SDKBundle/AttributionKey";

    /// <summary>Resource path of the ad network whose impression revenue is reported.</summary>
    public const string AdNetworkPath = SdkSetup.AdNetworkPath;

    public AttributionClient? tenjinInstance;

    private bool _inBackground;

    /// <summary>The attribution API key of this build, or null when its settings file is missing or malformed.</summary>
    public static AttributionKey? API_KEY => Resources.Load<AttributionKey>(KeyPath);

    protected override void Start()
    {
        if (!EnsureClient()) return;
        tenjinInstance!.Connect();
        tenjinInstance.SubscribeImpressionRevenue(Resources.Load<IAdNetwork>(AdNetworkPath));
        Debug.Log("TenjinSdk init.");
    }

    public void SendEvent(string name)
    {
        if (!EnsureClient()) return;
        tenjinInstance!.SendEvent(name);
    }

    // A window that loses focus counts as the background on the desktop; a pause and a focus loss together are
    // one trip there, so the resume connects once.
    protected override void OnApplicationPause(bool paused)
    {
        if (paused) _inBackground = true;
        else Resume();
    }

    protected override void OnApplicationFocus(bool focused)
    {
        if (!focused) _inBackground = true;
        else Resume();
    }

    private void Resume()
    {
        if (!_inBackground) return;
        var host = GameHost.Current;
        // Still paused or still without focus: not back yet.
        if (host is not null && (host.IsPaused || !host.IsFocused)) return;
        _inBackground = false;
        if (!EnsureClient()) return;
        tenjinInstance!.Connect();
        tenjinInstance.SubscribeImpressionRevenue(Resources.Load<IAdNetwork>(AdNetworkPath));
    }

    private bool EnsureClient()
    {
        if (tenjinInstance is not null) return true;
        var key = API_KEY;
        if (key is null) return false;
        tenjinInstance = AttributionClient.GetInstance(key);
        return true;
    }

    protected override void OnDestroy()
    {
        tenjinInstance?.Dispose();
        tenjinInstance = null;
    }
}
