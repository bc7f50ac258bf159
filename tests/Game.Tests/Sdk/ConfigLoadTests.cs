/*
 * Checks how SDK configuration and ad network settings are read, refused and reported. The parse
 * tests change one fragment of Good and expect a JsonLoadException that names the file, the field
 * and the problem. The start-up tests write a broken file and register its LoadOrReport loader
 * before SDKFacade.Instance is read. They expect one error line and adverts switched off, with no
 * exception reaching the caller.
 */
using MakeoverRun.Engine.Core;
using MakeoverRun.Game.Sdk;
using Xunit;

namespace MakeoverRun.Game.Tests.Sdk;

public class ConfigLoadTests : SdkTest
{
    /// <summary>
    /// The tests cut and replace exact fragments of this text. If its spacing or values change,
    /// Replace finds nothing, the text stays valid and the expected exception does not come.
    /// </summary>
    private const string Good = """
        {
          "TalkingDataAppId": "a", "MaxSdkKey": "k", "InterstitialAdUnitId": "i", "BannerAdUnitId": "b",
          "RewardedAdUnitId": "r", "InserStartLevelNum": 3, "InserIntervalLevelNum": 2, "Inser_cd_time": 30,
          "IsShowMediationDebugger": false, "TenjinAppId": "t"
        }
        """;

    [Fact]
    public void TheShippedConfigurationLoads()
    {
        var c = SDKBundleConfigLoader.Load(SDKBundleConfigLoader.DefaultFile);
        // Stricter than the parser, which also accepts 0 for this field.
        Assert.True(c.InserIntervalLevelNum >= 1);
        Assert.False(string.IsNullOrWhiteSpace(c.InterstitialAdUnitId));
    }

    /// <summary>
    /// Each case breaks one rule: a required field removed, a number in quotes, values below zero,
    /// a number for a boolean, a text of only spaces, and an unknown name. The last one makes a
    /// misspelled field an error instead of being silently ignored.
    /// </summary>
    [Theory]
    [InlineData("\"MaxSdkKey\": \"k\",", "", "MaxSdkKey", "is missing")]
    [InlineData("\"InserStartLevelNum\": 3", "\"InserStartLevelNum\": \"3\"", "InserStartLevelNum", "whole number")]
    [InlineData("\"InserIntervalLevelNum\": 2", "\"InserIntervalLevelNum\": -1", "InserIntervalLevelNum", "at least 0")]
    [InlineData("\"Inser_cd_time\": 30", "\"Inser_cd_time\": -5", "Inser_cd_time", "from 0")]
    [InlineData("\"IsShowMediationDebugger\": false", "\"IsShowMediationDebugger\": 1", "IsShowMediationDebugger", "true or false")]
    [InlineData("\"RewardedAdUnitId\": \"r\"", "\"RewardedAdUnitId\": \"  \"", "RewardedAdUnitId", "blank")]
    [InlineData("\"TenjinAppId\": \"t\"", "\"TenjinAppId\": \"t\", \"InserStartLevel\": 3", "InserStartLevel", "not a known field")]
    public void ABrokenFieldIsNamedWithTheFile(string from, string to, string field, string problem)
    {
        // Parse works on the text it is given; "cfg.json" only supplies the file name expected in
        // the message.
        var e = Assert.Throws<JsonLoadException>(() => SDKBundleConfigLoader.Parse(Good.Replace(from, to), "cfg.json"));
        Assert.Contains("'cfg.json'", e.Message);
        Assert.Contains($"field '{field}'", e.Message);
        Assert.Contains(problem, e.Message);
    }

    // Ad-unit ids name the placements the demo adverts show.
    [Theory]
    [InlineData("InterstitialAdUnitId", "\"i\"", 10_000_000)]
    [InlineData("BannerAdUnitId", "\"b\"", 65)]
    [InlineData("RewardedAdUnitId", "\"r\"", 1_000_000)]
    [InlineData("MaxSdkKey", "\"k\"", 257)]
    public void ATextLongerThanItsFieldAllowsIsRefused(string field, string value, int length)
    {
        // Swaps the one-letter value for a run of x characters. The error must state the length,
        // as in "found 65" for the banner id.
        string json = Good.Replace($"\"{field}\": {value}", $"\"{field}\": \"{new string('x', length)}\"");
        var e = Assert.Throws<JsonLoadException>(() => SDKBundleConfigLoader.Parse(json, "cfg.json"));
        Assert.Contains($"field '{field}'", e.Message);
        Assert.Contains($"found {length}", e.Message);
    }

    [Fact]
    public void NotJsonOrNoFileIsNamed()
    {
        // The text stops after the colon, so it fails as JSON before a field can be checked.
        Assert.Contains("not valid JSON", Assert.Throws<JsonLoadException>(() => SDKBundleConfigLoader.Parse("{ \"MaxSdkKey\": ", "cfg.json")).Message);
        var missing = Path.Combine(DataDir, "none.json");
        Assert.Contains("no such file", Assert.Throws<JsonLoadException>(() => SDKBundleConfigLoader.Load(missing)).Message);
    }

    [Fact]
    public void ABrokenFileGivesOneErrorLineAndAdvertsOffWhileCallersGoOn()
    {
        var file = Path.Combine(DataDir, "SDKBundleConfig.json");
        // The trailing comma is removed with the field, which leaves valid JSON whose only problem
        // is the missing entry.
        File.WriteAllText(file, Good.Replace("\"InserIntervalLevelNum\": 2,", ""));
        Host.Resources.Register(SDKFacade.ConfigPath, () => SDKBundleConfigLoader.LoadOrReport(file));
        // Both formats are ready on the network, so the refusals below come from the configuration
        // and not from a lack of adverts.
        Network.InterstitialReady = true;
        Network.RewardedReady = true;

        Host.MakeCurrent();
        var facade = SDKFacade.Instance!;
        Host.Step(2);

        var errors = Host.Log.Lines(LogLevel.Error).ToList();
        var line = Assert.Single(errors);
        Assert.Contains("SDKBundleConfig.json", line);
        Assert.Contains("InserIntervalLevelNum", line);
        Assert.False(facade.AdvertsEnabled);
        // With no usable configuration the network must not be called at all, not even to
        // initialise.
        Assert.Empty(Network.Calls);

        // The caller pattern: no interstitial allowed, so the follow-up runs at once.
        bool followedUp = false;
        facade.AddADAction(AdPlacement.CompleteInserEvent, () => followedUp = true);
        if (facade.IsCanPlayInserAD(5)) facade.OnPlayInserAD(AdPlacement.CompleteInserEvent);
        else followedUp = true;
        Assert.True(followedUp);
        Assert.False(facade.IsCanPlayRewardAD(5));

        // Statistics still flow.
        facade.StatisticsEvent(StatEvent.Level_Start, StatEvent.ValueKey, "00005");
        Assert.Contains("Level_Start:Value:00005", Statistics());
    }

    [Fact]
    public void BrokenAdNetworkSettingsGiveOneErrorLineAndAdvertsOff()
    {
        var file = Path.Combine(DataDir, "DemoAdNetwork.json");
        File.WriteAllText(file, "{ \"NetworkName\": \"N\", \"FillRate\": 2 }");
        // A null from the loader becomes a null network, which the facade must accept by leaving
        // adverts off.
        Host.Resources.Register(SdkSetup.AdNetworkPath, () =>
            DemoAdNetworkSettingsLoader.LoadOrReport(file) is { } s ? new DemoAdNetwork(s) : null);
        Host.MakeCurrent();
        var facade = SDKFacade.Instance!;
        Host.Step(2);

        var line = Assert.Single(Host.Log.Lines(LogLevel.Error));
        Assert.Contains("DemoAdNetwork.json", line);
        // The file leaves InitSeconds out, and the single error line has to name that field.
        Assert.Contains("'InitSeconds'", line);
        Assert.False(facade.AdvertsEnabled);
        Assert.False(facade.IsCanPlayInserAD(5));
    }
}
