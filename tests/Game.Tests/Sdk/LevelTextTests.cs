using MakeoverRun.Game.Sdk;
using Xunit;

namespace MakeoverRun.Game.Tests.Sdk;

public class LevelTextTests : SdkTest
{
    [Theory]
    [InlineData(7, false, "00007")]
    [InlineData(8, true, "00007")]
    [InlineData(1, false, "00001")]
    [InlineData(99999, false, "99999")]
    [InlineData(123456, false, "123456")]
    [InlineData(123457, true, "123456")]
    public void LevelTextIsPaddedAndShiftedInTheArea(int level, bool inArea, string expected)
    {
        State.IsInBusinessScene = inArea;
        Assert.Equal(expected, SDKFacade.LevelIDConvertToNum(level));
    }

    [Fact]
    public void StatisticsGoToBothAnalyticsLayersAndTheLog()
    {
        Facade.StatisticsEvent("Level_Start", "Value", "00003");

        Assert.Contains("Statistics``  Level_Start:Value:00003", Host.Log.Lines());
        var design = Assert.Single(EventLines("GameAnalyticsSvc"), l => l.Contains("\"event\":\"design\""));
        Assert.Contains("\"id\":\"Level_Start:Value:00003\"", design);
        var custom = Assert.Single(EventLines("TalkingDataSvc"), l => l.Contains("\"event\":\"custom\""));
        Assert.Contains("\"id\":\"Level_Start\"", custom);
        Assert.Contains("\"parameters\":{\"Value\":\"00003\"}", custom);
    }

    [Fact]
    public void OutcomeStatisticsCarryTheLevelFromBeforeTheActionRan()
    {
        State.LevelIndex = 8;
        State.IsInBusinessScene = true;
        // The follow-up leaves the area and moves on a level, as the next-level exit does.
        Facade.AddADAction(AdPlacement.SceneNextLevelEvent, () => { State.IsInBusinessScene = false; State.LevelIndex = 9; });
        Network.InterstitialReady = true;
        Facade.OnPlayInserAD(AdPlacement.SceneNextLevelEvent);
        Network.Interstitial.RaiseHidden(InterUnit, ScriptedAdNetwork.Info(InterUnit));

        Assert.Equal(new[]
        {
            "Inter_SceneNextLevelEvent_Close:Value:00007",
            "Inter_Total_Close:Value:00007",
        }, Statistics());
    }
}
