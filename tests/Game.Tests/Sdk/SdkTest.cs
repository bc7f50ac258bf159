using MakeoverRun.Engine.Core;
using MakeoverRun.Game.Sdk;

namespace MakeoverRun.Game.Tests.Sdk;

/// <summary>
/// A headless host with its own data folder, a scripted ad network and a hand-set game state. The facade is made
/// on demand so that a test can change the configuration first.
/// </summary>
public abstract class SdkTest : IDisposable
{
    public const string InterUnit = "inter-unit";
    public const string RewardUnit = "reward-unit";
    public const string BannerUnit = "banner-unit";

    protected SdkTest()
    {
        DataDir = Path.Combine(Path.GetTempPath(), "mr-sdk-tests-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDir);
        _host = new GameHost(new GameHostOptions { DataDirectory = DataDir });
        _host.Services.Set<ISdkGameState>(State);
        Host.Resources.Register(SDKFacade.ConfigPath, () => Config);
        Host.Resources.Register(SdkSetup.AdNetworkPath, () => Network);
    }

    private readonly GameHost _host;

    // The runner may call the test on another thread than the constructor; the host is per thread.
    protected GameHost Host
    {
        get
        {
            _host.MakeCurrent();
            return _host;
        }
    }
    protected string DataDir { get; }
    protected FakeGameState State { get; } = new();
    protected ScriptedAdNetwork Network { get; } = new();

    protected SDKBundleConfig? Config { get; set; } = MakeConfig(3, 2, 30f);

    public static SDKBundleConfig MakeConfig(int start, int interval, float cooldown, bool debugger = false) => new()
    {
        TalkingDataAppId = "app-id",
        MaxSdkKey = "sdk-key",
        InterstitialAdUnitId = InterUnit,
        BannerAdUnitId = BannerUnit,
        RewardedAdUnitId = RewardUnit,
        InserStartLevelNum = start,
        InserIntervalLevelNum = interval,
        Inser_cd_time = cooldown,
        IsShowMediationDebugger = debugger,
    };

    private SDKFacade? _facade;

    /// <summary>The facade, created and with the network initialised on first use.</summary>
    protected SDKFacade Facade
    {
        get
        {
            if (_facade is not null) return _facade;
            Host.MakeCurrent();
            _facade = SDKFacade.Instance!;
            Network.FinishInit();
            return _facade;
        }
    }

    protected MaxSDKSvc Ads => Facade.m_MaxSDKSvc!;

    /// <summary>Registers a counter under <paramref name="placement"/>; the returned list grows by one per run.</summary>
    protected List<string> Register(string placement)
    {
        var runs = new List<string>();
        Facade.AddADAction(placement, () => runs.Add(placement));
        return runs;
    }

    protected string[] EventLines(string service)
    {
        var path = Path.Combine(DataDir, "analytics", service + ".jsonl");
        if (!File.Exists(path)) return Array.Empty<string>();
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries);
    }

    /// <summary>Statistics sent through the facade, in order, as "name:key:value".</summary>
    protected List<string> Statistics() =>
        Host.Log.Lines().Where(l => l.StartsWith(SDKFacade.StatisticsLogPrefix, StringComparison.Ordinal))
            .Select(l => l.Substring(SDKFacade.StatisticsLogPrefix.Length)).ToList();

    public virtual void Dispose()
    {
        Host.Dispose();
        try { Directory.Delete(DataDir, true); }
        catch (IOException) { }
    }
}
