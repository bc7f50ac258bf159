/*
 * Checks the log's bounded history against a plain list that applies the same dropping rule. The
 * theory writes numbered lines with rotating levels, then asks the log for its entries, its lines,
 * and its filtered searches and counts, and compares the answers with the model. The second test
 * overfills a log, clears it and fills it again, so state left from the first filling would show
 * in the second.
 */
using MakeoverRun.Engine.Core;
using Xunit;

namespace MakeoverRun.Engine.Tests;

public class LogTests
{
    // The rule the log keeps: once full, the oldest quarter goes before the next line is added.
    private static List<LogEntry> Expected(int capacity, int lines, int frame)
    {
        var kept = new List<LogEntry>();
        for (int i = 0; i < lines; i++)
        {
            if (kept.Count >= capacity) kept.RemoveRange(0, capacity / 4);
            kept.Add(new LogEntry((LogLevel)(i % 3), "line " + i, frame));
        }
        return kept;
    }

    [Theory]
    [InlineData(20000, 19999)]
    [InlineData(20000, 20001)]
    [InlineData(20000, 61234)]
    [InlineData(1000, 3333)]
    [InlineData(Log.ChunkSize, Log.ChunkSize * 5 + 1)]
    [InlineData(Log.ChunkSize + 1, Log.ChunkSize * 7)]
    [InlineData(4, 1031)]
    [InlineData(3, 1100)]
    public void KeepsTheNewestLinesInOrderAcrossManyDrops(int capacity, int lines)
    {
        var log = new Log { Capacity = capacity };
        for (int i = 0; i < lines; i++) log.Write((LogLevel)(i % 3), "line " + i);

        var expected = Expected(capacity, lines, 0);
        Assert.Equal(expected, log.Entries);
        Assert.Equal(expected.Select(e => e.Message), log.Lines());
        Assert.Equal(expected.Where(e => e.Level == LogLevel.Error).Select(e => e.Message), log.Lines(LogLevel.Error));
        string last = "line " + (lines - 1);
        Assert.True(log.Contains(last));
        Assert.Equal(expected.Count(e => e.Message.Contains("line 1", StringComparison.Ordinal)), log.Count("line 1"));
        Assert.Equal(expected.Count(e => e.Level == LogLevel.Warning && e.Message.Contains('7')), log.Count("7", LogLevel.Warning));
        Assert.Equal(expected[0].Message == "line 0", log.Contains("line 0", LogLevel.Info));
    }

    [Fact]
    public void AClearedLogStartsAgainAndForgetsEveryOldLine()
    {
        var log = new Log { Capacity = 2000 };
        for (int i = 0; i < 5000; i++) log.Write(LogLevel.Info, "old " + i);
        log.Clear();
        Assert.Empty(log.Entries);
        Assert.False(log.Contains("old"));

        for (int i = 0; i < 2500; i++) log.Write(LogLevel.Warning, "line " + i);
        var expected = Expected(2000, 2500, 0).Select(e => e.Message);
        Assert.Equal(expected, log.Lines());
        Assert.Equal(0, log.Count("old"));
    }
}
