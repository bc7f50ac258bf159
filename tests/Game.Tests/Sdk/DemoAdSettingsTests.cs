using MakeoverRun.Game;
using Xunit;

namespace MakeoverRun.Game.Tests.Sdk;

public class DemoAdSettingsTests
{
    private const string Good = """
        { "NetworkName": "N", "InitSeconds": 0.3, "LoadSecondsMin": 0.5, "LoadSecondsMax": 2, "FillRate": 0.9,
          "DisplayFailureRate": 0.05, "BannerFillRate": 1, "InterstitialSeconds": 5, "InterstitialSkipSeconds": 2,
          "RewardedSeconds": 8, "RevenuePerImpression": 0.002 }
        """;

    [Fact]
    public void The_shipped_settings_load()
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
    public void A_broken_field_is_named(string from, string to, string field, string problem)
    {
        var e = Assert.Throws<JsonLoadException>(() => DemoAdNetworkSettingsLoader.Parse(Good.Replace(from, to), "net.json"));
        Assert.Contains("'net.json' field '" + field + "'", e.Message);
        Assert.Contains(problem, e.Message);
    }
}
