/*
 * Checks the level text used in statistics and the statistics events themselves.
 * SDKFacade.LevelIDConvertToNum pads the level to five digits, taking one off in the management
 * area, and StatisticsEvent writes a log line and an event for each of the two analytics services.
 * The tests read these back through Statistics and EventLines. Some repeat names and levels past
 * the number of texts kept, so that a reused entry can't pass on the wrong name or level.
 */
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
        // Five digits is a minimum width: 7 becomes 00007, while 123457 in the area becomes 123456
        // with nothing cut off.
        Assert.Equal(expected, SDKFacade.LevelIDConvertToNum(level));
    }

    [Fact]
    public void StatisticsGoToBothAnalyticsLayersAndTheLog()
    {
        Facade.StatisticsEvent("Level_Start", "Value", "00003");

        Assert.Contains("Statistics``  Level_Start:Value:00003", Host.Log.Lines());
        // The design event folds key and value into its id; the custom event below keeps the bare
        // name as id and sends the value as a parameter.
        var design = Assert.Single(EventLines("GameAnalyticsSvc"), l => l.Contains("\"event\":\"design\""));
        Assert.Contains("\"id\":\"Level_Start:Value:00003\"", design);
        var custom = Assert.Single(EventLines("TalkingDataSvc"), l => l.Contains("\"event\":\"custom\""));
        Assert.Contains("\"id\":\"Level_Start\"", custom);
        Assert.Contains("\"parameters\":{\"Value\":\"00003\"}", custom);
    }

    [Fact]
    public void AnEventMadeReadyAheadSendsTheSameLinesAndALaterLevelStillSendsItsOwn()
    {
        Facade.PrepareStatisticsEvent("Level1Arrive", "Value", "00003");
        // Preparing must stay silent: a line here would count an arrival that hasn't happened yet.
        Assert.Empty(Statistics());
        Assert.DoesNotContain("Statistics``  Level1Arrive:Value:00003", Host.Log.Lines());

        Facade.StatisticsEvent("Level1Arrive", "Value", "00003");
        // Made ready for one level, arrived at the next: the next one's text.
        Facade.PrepareStatisticsEvent("Level1Arrive", "Value", "00004");
        // 00004 was prepared but not sent, so it must not appear; the value passed at the send
        // decides, giving 00005.
        Facade.StatisticsEvent("Level1Arrive", "Value", "00005");

        Assert.Equal(new[] { "Level1Arrive:Value:00003", "Level1Arrive:Value:00005" }, Statistics());
        Assert.Contains("Statistics``  Level1Arrive:Value:00003", Host.Log.Lines());
        Assert.Contains("Statistics``  Level1Arrive:Value:00005", Host.Log.Lines());
        var custom = EventLines("TalkingDataSvc").Where(l => l.Contains("\"event\":\"custom\"")).ToList();
        Assert.Equal(2, custom.Count);
        Assert.Contains("\"parameters\":{\"Value\":\"00005\"}", custom[1]);
    }

    [Fact]
    public void OutcomeStatisticsCarryTheLevelFromBeforeTheActionRan()
    {
        // Level 8 in the area reads 00007. Read after the follow-up has run, it would be level 9
        // on the track, 00009.
        State.LevelIndex = 8;
        State.IsInBusinessScene = true;
        // The follow-up leaves the area and moves on a level, as the next-level exit does.
        Facade.AddADAction(AdPlacement.SceneNextLevelEvent, () => { State.IsInBusinessScene = false; State.LevelIndex = 9; });
        Network.InterstitialReady = true;
        Facade.OnPlayInserAD(AdPlacement.SceneNextLevelEvent);
        // Only the hidden event is raised, with no display before it, so the expected list holds
        // close lines alone.
        Network.Interstitial.RaiseHidden(InterUnit, ScriptedAdNetwork.Info(InterUnit));

        Assert.Equal(new[]
        {
            "Inter_SceneNextLevelEvent_Close:Value:00007",
            "Inter_Total_Close:Value:00007",
        }, Statistics());
    }

    [Fact]
    public void OneHostKeepsGivingEachLevelItsOwnText()
    {
        // More levels than the host keeps texts for, in and out of the area, and back to the first ones.
        var asked = new List<(int Level, bool InArea, string Expected)>();
        for (int round = 0; round < 2; round++)
            for (int level = 1; level <= 9; level++)
            {
                // Neighbouring levels share a text: 3 on the track and 4 in the area both give
                // 00003, while 4 on the track gives 00004. A text kept by level alone, without the
                // area, would fail here.
                asked.Add((level, false, level.ToString("D5", System.Globalization.CultureInfo.InvariantCulture)));
                asked.Add((level + 1, true, level.ToString("D5", System.Globalization.CultureInfo.InvariantCulture)));
            }
        foreach (var (level, inArea, expected) in asked)
        {
            State.IsInBusinessScene = inArea;
            Assert.Equal(expected, SDKFacade.LevelIDConvertToNum(level));
        }
    }

    [Fact]
    public void RepeatedStatisticsCarryTheValuesOfEachSend()
    {
        var sent = new List<(string Name, string Value)>
        {
            ("Level_Start", "00003"), ("Level_Complete", "00003"), ("Level_Start", "00004"), ("Level_Start", "00003"),
        };
        // Past the number of events the facade keeps, then the first ones again.
        for (int i = 0; i < StatisticsLines.MaxKept + 20; i++) sent.Add(("Level_Start", (10 + i).ToString("D5", System.Globalization.CultureInfo.InvariantCulture)));
        // The loop's values start at 00010, so this pair returns only after more than MaxKept
        // other events.
        sent.Add(("Level_Start", "00003"));
        sent.Add(("Level_Complete", "00004"));

        foreach (var (name, value) in sent) Facade.StatisticsEvent(name, StatEvent.ValueKey, value);

        Assert.Equal(sent.Select(s => s.Name + ":Value:" + s.Value), Statistics());
        var design = EventLines("GameAnalyticsSvc").Where(l => l.Contains("\"event\":\"design\"")).ToList();
        // The slice from the id to the end, less the closing brace, must match whole, so an extra
        // field after the id would fail too.
        Assert.Equal(sent.Select(s => "\"id\":\"" + s.Name + ":Value:" + s.Value + "\""),
            design.Select(l => l.Substring(l.IndexOf("\"id\"", StringComparison.Ordinal))[..^1]));
        var custom = EventLines("TalkingDataSvc").Where(l => l.Contains("\"event\":\"custom\"")).ToList();
        Assert.Equal(sent.Select(s => "\"id\":\"" + s.Name + "\",\"parameters\":{\"Value\":\"" + s.Value + "\"}"),
            custom.Select(l => l.Substring(l.IndexOf("\"id\"", StringComparison.Ordinal))[..^1]));
    }

    [Fact]
    public void AdvertOutcomesOfTwoPlacementsKeepTheirOwnNames()
    {
        State.LevelIndex = 5;
        Facade.AddADAction(AdPlacement.CompletePanelEvent, () => { });
        Facade.AddADAction(AdPlacement.FailedPanelEvent, () => { });
        // The first placement comes back after the second, which shows that its names weren't
        // mixed up with the other's; the total line is shared by both.
        foreach (var placement in new[] { AdPlacement.CompletePanelEvent, AdPlacement.FailedPanelEvent, AdPlacement.CompletePanelEvent })
        {
            Network.RewardedReady = true;
            Facade.OnPlayRewardAD(placement);
            Network.Rewarded.RaiseHidden(RewardUnit, ScriptedAdNetwork.Info(RewardUnit));
        }

        Assert.Equal(new[]
        {
            "Reward_CompletePanelEvent_Close:Value:00005", "Reward_Total_Close:Value:00005",
            "Reward_FailedPanelEvent_Close:Value:00005", "Reward_Total_Close:Value:00005",
            "Reward_CompletePanelEvent_Close:Value:00005", "Reward_Total_Close:Value:00005",
        }, Statistics());
    }
}
