/*
 * Checks the loading and validation of the demo advert network's settings. The shipped file goes
 * through Load; the other tests edit one valid JSON text and hand it to Parse with the source name
 * net.json. A refused text has to raise a JsonLoadException whose message holds the source name,
 * the offending field and the reason.
 */
using MakeoverRun.Game.Sdk;
using Xunit;

namespace MakeoverRun.Game.Tests.Sdk;

public class DemoAdSettingsTests
{
    /// <summary>
    /// The tests edit this by exact text replacement, so its spacing and number spelling must match
    /// the InlineData fragments. A fragment that isn't found leaves the text valid, and
    /// Assert.Throws then fails.
    /// </summary>
    private const string Good = """
        { "NetworkName": "N", "InitSeconds": 0.3, "LoadSecondsMin": 0.5, "LoadSecondsMax": 2, "FillRate": 0.9,
          "DisplayFailureRate": 0.05, "BannerFillRate": 1, "InterstitialSeconds": 5, "InterstitialSkipSeconds": 2,
          "RewardedSeconds": 8, "RevenuePerImpression": 0.002 }
        """;

    [Fact]
    public void TheShippedSettingsLoad()
    {
        var s = DemoAdNetworkSettingsLoader.Load(DemoAdNetworkSettingsLoader.DefaultFile);
        Assert.InRange(s.FillRate, 0, 1);
    }

    [Theory]
    [InlineData("\"FillRate\": 0.9", "\"FillRate\": 1.5", "FillRate", "from 0 to 1")]
    [InlineData("\"DisplayFailureRate\": 0.05", "\"DisplayFailureRate\": -0.1", "DisplayFailureRate", "from 0 to 1")]
    [InlineData("\"LoadSecondsMax\": 2", "\"LoadSecondsMax\": 0.1", "LoadSecondsMax", "below LoadSecondsMin")]
    [InlineData("\"InterstitialSkipSeconds\": 2", "\"InterstitialSkipSeconds\": 9", "InterstitialSkipSeconds", "above InterstitialSeconds")]
    [InlineData("\"RewardedSeconds\": 8", "\"RewardedSeconds\": 0", "RewardedSeconds", "from 0.5")]
    [InlineData("\"NetworkName\": \"N\",", "", "NetworkName", "is missing")]
    [InlineData("\"FillRate\": 0.9", "\"FillRate\": 0.9, \"Fillrate\": 1", "Fillrate", "not a known field")]
    public void ABrokenFieldIsNamed(string from, string to, string field, string problem)
    {
        var e = Assert.Throws<JsonLoadException>(() => DemoAdNetworkSettingsLoader.Parse(Good.Replace(from, to), "net.json"));
        // The field is matched with its quotes, so a message naming another field fails even when
        // the reason fits.
        Assert.Contains("'net.json' field '" + field + "'", e.Message);
        Assert.Contains(problem, e.Message);
    }

    // The name is drawn on every advert and banner, every frame.
    [Theory]
    [InlineData(10_000_000, "at most 32 characters, found 10000000")]
    [InlineData(33, "at most 32 characters, found 33")]
    public void ANetworkNameTooLongToShowIsRefused(int length, string problem)
    {
        string json = Good.Replace("\"NetworkName\": \"N\"", "\"NetworkName\": \"" + new string('N', length) + "\"");
        var e = Assert.Throws<JsonLoadException>(() => DemoAdNetworkSettingsLoader.Parse(json, "net.json"));
        Assert.Contains("'net.json' field 'NetworkName'", e.Message);
        Assert.Contains(problem, e.Message);
    }

    [Fact]
    public void ANetworkNameOfTheLongestLengthAllowedLoads()
    {
        // Built from the constant, this name sits exactly on the limit; 33 characters are refused
        // above, so together they pin the edge at 32.
        string name = new('N', DemoAdNetworkSettings.MaxNameLength);
        Assert.Equal(name, DemoAdNetworkSettingsLoader.Parse(Good.Replace("\"N\"", "\"" + name + "\""), "net.json").NetworkName);
    }
}
