using System.Globalization;
using MakeoverRun.Game.Sdk;
using Xunit;

namespace MakeoverRun.Game.Tests.Sdk;

public class StatisticsLinesTests
{
    private static string Level(int n) => n.ToString("D5", CultureInfo.InvariantCulture);

    // The area makes its events' lines when it opens, on top of the levels before; a table that fills up meanwhile
    // must not throw away the ones just made before they are sent.
    [Theory]
    [InlineData(0)]
    [InlineData(StatisticsLines.MaxKept - 2)]
    [InlineData(StatisticsLines.MaxKept)]
    public void LinesMadeAheadForTheLevelBeingPlayedOutliveAFullTable(int oldLines)
    {
        var lines = new StatisticsLines();
        for (int i = 0; i < oldLines; i++) lines.Get("Level_Start", StatEvent.ValueKey, Level(1000 + i));
        var ahead = new[] { "Scene_Use_6", "Inter_SceneNextLevelEvent_Play", "Inter_Total_Play", "Scene_Unlock_6" }
            .Select(n => lines.Get(n, StatEvent.ValueKey, Level(21))).ToArray();

        // Events of the same level not made ahead arrive while the area is open.
        for (int i = 0; i < 12; i++) lines.Get("Scene_Use_" + (20 + i), StatEvent.ValueKey, Level(21));

        Assert.InRange(lines.Count, ahead.Length, StatisticsLines.MaxKept);
        Assert.Same(ahead[0], lines.Get("Scene_Use_6", StatEvent.ValueKey, Level(21)));
        Assert.Same(ahead[1], lines.Get("Inter_SceneNextLevelEvent_Play", StatEvent.ValueKey, Level(21)));
        Assert.Same(ahead[2], lines.Get("Inter_Total_Play", StatEvent.ValueKey, Level(21)));
        Assert.Same(ahead[3], lines.Get("Scene_Unlock_6", StatEvent.ValueKey, Level(21)));
        Assert.Equal(SDKFacade.StatisticsLogPrefix + "Scene_Use_6:Value:00021", ahead[0].LogText);
        Assert.Equal("00021", ahead[0].Parameters[StatEvent.ValueKey]);
        // An older level's line is made again, with its own texts.
        Assert.Equal("Level_Start:Value:01000", lines.Get("Level_Start", StatEvent.ValueKey, Level(1000)).Id);
    }

    [Fact]
    public void ATableFullOfOneLevelStartsAgain()
    {
        var lines = new StatisticsLines();
        for (int i = 0; i < StatisticsLines.MaxKept; i++) lines.Get("E" + i, StatEvent.ValueKey, Level(3));
        var line = lines.Get("Last", StatEvent.ValueKey, Level(3));
        Assert.Equal(1, lines.Count);
        Assert.Equal("Last:Value:00003", line.Id);
    }
}
