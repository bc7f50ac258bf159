/*
 * Checks what the analytics services write when events go through the facade, and how
 * AnalyticsEventFile keeps its files within a size limit. The first read of Facade starts the
 * services, so whatever start-up depends on is prepared before it. The tests read JSON lines back
 * by service name with EventLines, or the joined name, key and value text with Statistics. The
 * size tests mostly write to an AnalyticsEventFile directly and compare the file with its ".1"
 * neighbour.
 */
using MakeoverRun.Engine.Core;
using MakeoverRun.Game.Sdk;
using Xunit;

namespace MakeoverRun.Game.Tests.Sdk;

public class AnalyticsServiceTests : SdkTest
{
    [Fact]
    public void ARecorderAlreadyInTheSceneIsAdopted()
    {
        // The recorder must be in the scene before Facade is first read, because start-up decides
        // whether to adopt one or make its own.
        var placed = new GameObject("PlacedAnalytics").AddComponent<GameAnalyticsRecorder>();
        _ = Facade;
        Assert.Same(placed, Facade.m_GameAnalyticsSvc!.Recorder);
        Assert.Null(GameObject.Find(GameAnalyticsSvc.ObjectName));
    }

    [Fact]
    public void WithoutARecorderOneIsMadeOnAGameAnalyticsObject()
    {
        _ = Facade;
        var go = GameObject.Find(GameAnalyticsSvc.ObjectName);
        Assert.NotNull(go);
        Assert.Same(go!.GetComponent<GameAnalyticsRecorder>(), Facade.m_GameAnalyticsSvc!.Recorder);
    }

    /// <summary>
    /// Outcomes and kinds without a mapping become "Undefined": Close has no action of its own
    /// here, and Banner has no type.
    /// </summary>
    [Theory]
    [InlineData(AdPlayType.Display, AdType.Interstitial, "Show", "Interstitial")]
    [InlineData(AdPlayType.DisplayFailed, AdType.RewardedVideo, "FailedShow", "RewardedVideo")]
    [InlineData(AdPlayType.RewardReceived, AdType.RewardedVideo, "RewardReceived", "RewardedVideo")]
    [InlineData(AdPlayType.Close, AdType.Interstitial, "Undefined", "Interstitial")]
    [InlineData(AdPlayType.Display, AdType.Banner, "Show", "Undefined")]
    public void AdvertEventsMapOutcomeAndKind(AdPlayType play, AdType kind, string action, string type)
    {
        Facade.SendAdEvent(play, kind, "NetX", "unit-7");
        // The filter is needed because start-up also writes a line to this service's file.
        var line = Assert.Single(EventLines("GameAnalyticsSvc"), l => l.Contains("\"event\":\"ad\""));
        Assert.Contains($"\"action\":\"{action}\"", line);
        Assert.Contains($"\"type\":\"{type}\"", line);
        Assert.Contains("\"sdk\":\"NetX\"", line);
        Assert.Contains("\"placement\":\"unit-7\"", line);
    }

    [Fact]
    public void ProgressionEventsCarryTheirStatusAndLevel()
    {
        Facade.NewLevelStatEvent("00003");
        Facade.NewLevelCompleteEvent("00003");
        Facade.NewLevelFailedEvent("00004");
        var lines = EventLines("GameAnalyticsSvc").Where(l => l.Contains("\"event\":\"progression\"")).ToArray();
        Assert.Equal(3, lines.Length);
        Assert.Contains("\"status\":\"Start\",\"level\":\"00003\"", lines[0]);
        Assert.Contains("\"status\":\"Complete\",\"level\":\"00003\"", lines[1]);
        Assert.Contains("\"status\":\"Fail\",\"level\":\"00004\"", lines[2]);
    }

    [Fact]
    public void ServicesStartInOrderWithTheVersionAsChannel()
    {
        // The version is static and is read at start-up, so it is set before Facade and restored
        // in the finally block. Otherwise later tests would run with 2.3.4.
        Application.version = "2.3.4";
        try
        {
            _ = Facade;
            var custom = Assert.Single(EventLines("TalkingDataSvc"));
            Assert.Contains("\"appId\":\"app-id\",\"channelId\":\"2.3.4\",\"custom\":\"\"", custom);
            Assert.Single(EventLines("FacebookSvc"));
            Assert.Single(EventLines("GameAnalyticsSvc"));
        }
        finally { Application.version = "1.0.0"; }
    }

    [Fact]
    public void AnUnwritableEventFolderIsReportedOnceAndTheGameGoesOn()
    {
        // A file where the folder should be.
        File.WriteAllText(Path.Combine(DataDir, "analytics"), "x");
        // The blocking file has to exist before the services start, so that they meet the failure
        // from the beginning.
        _ = Facade;
        Facade.StatisticsEvent(StatEvent.Level_Start, StatEvent.ValueKey, "00001");
        Facade.StatisticsEvent(StatEvent.Level_Start, StatEvent.ValueKey, "00002");

        // Statistics() still holds the second event, so it does not depend on the event files
        // being writable.
        Assert.Contains("Level_Start:Value:00002", Statistics());
        var errors = Host.Log.Lines(LogLevel.Error).ToList();
        // One line per event file, none per event.
        Assert.Equal(3, errors.Count);
        Assert.All(errors, e => Assert.Contains("could not be written", e));
    }

    [Fact]
    public void AnOversizedEventFileIsMovedAsideWhenOpened()
    {
        var path = Path.Combine(DataDir, "analytics", "Big.jsonl");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // 2000 characters and a newline make 2001 bytes, above the limit of 1000, so opening the
        // file moves the old text to ".1".
        File.WriteAllText(path, new string('x', 2000) + "\n");
        using (var file = new AnalyticsEventFile(path, maxBytes: 1000)) file.Write("one");
        Assert.Single(File.ReadAllLines(path));
        Assert.StartsWith("xxx", File.ReadAllText(path + ".1"));

        // Under the limit: appended.
        using (var file = new AnalyticsEventFile(path, maxBytes: 1000)) file.Write("two");
        // The file held only the short line "one" when it was reopened, so it stays in place and
        // "two" becomes its second line.
        Assert.Equal(2, File.ReadAllLines(path).Length);
    }

    [Theory]
    [InlineData(1000, 40)]
    [InlineData(1000, 400)]
    [InlineData(4096, 1000)]
    public void AFileThatPassesItsLimitWhileOpenIsMovedAsideAndANewOneStarted(int maxBytes, int lines)
    {
        var path = Path.Combine(DataDir, "analytics", "Long.jsonl");
        using var file = new AnalyticsEventFile(path, maxBytes);
        // Each id is 23 characters long, so 400 lines carry at least 9200 bytes. At a limit of
        // 1000 the file is moved aside several times, and ".1" has to be replaced each time.
        for (int i = 0; i < lines; i++) file.Write("design", ("id", "Level_Start:Value:" + i.ToString("D5")));

        // The file is still open here, so its length and lines can be checked only if written
        // lines reach the disk without waiting for Dispose.
        Assert.True(new FileInfo(path).Length <= maxBytes);
        Assert.True(new FileInfo(path + ".1").Length <= maxBytes);
        Assert.True(file.Rotations >= 1);
        // Whole lines on both sides, the newest in the file itself, the one before it where it left off.
        var current = File.ReadAllLines(path);
        var older = File.ReadAllLines(path + ".1");
        Assert.All(current.Concat(older), l => Assert.EndsWith("}", l));
        Assert.Contains("Level_Start:Value:" + (lines - 1).ToString("D5"), current[^1]);
        // Takes the five digits after "Value:". If the current file starts at 00031, the older one
        // must end at 00030, which proves that no line was lost or repeated at the switch.
        int firstNow = int.Parse(current[0].Split("Value:")[1][..5]);
        Assert.Contains("Level_Start:Value:" + (firstNow - 1).ToString("D5"), older[^1]);
    }

    [Fact]
    public void ALongSessionKeepsTheStatisticsFilesUnderTheirLimit()
    {
        _ = Facade;
        // About 5 MiB of design events at the default limit of 4 MiB.
        for (int i = 0; i < 52_000; i++) Facade.StatisticsEvent("Level_Start", "Value", i.ToString("D5"));

        foreach (var service in new[] { GameAnalyticsRecorder.FileName, CustomEventRecorder.FileName })
        {
            var path = Path.Combine(DataDir, "analytics", service + ".jsonl");
            // The service name is passed as the assertion message, so a failure tells which of the
            // two files grew too large.
            Assert.True(new FileInfo(path).Length <= AnalyticsEventFile.DefaultMaxBytes, service);
            Assert.True(File.Exists(path + ".1"), service);
            Assert.Contains("Level_Start", File.ReadLines(path).Last());
        }
    }

    [Fact]
    public void StatisticsTextWithChineseStaysReadable()
    {
        Facade.StatisticsEvent("关卡_Start", "Value", "00001");
        Assert.Contains(EventLines("GameAnalyticsSvc"), l => l.Contains("关卡_Start:Value:00001"));
    }
}
