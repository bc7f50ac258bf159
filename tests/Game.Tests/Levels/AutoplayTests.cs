/*
 * Runs the program in-process with command-line arguments and judges the bot by its output, exit
 * code and report files. RunWith hands Program.Run two string writers and turns the per-level
 * output lines into JSON elements, which the tests then compare. Stored progress goes into
 * temporary folders, so a run begins at level 1 unless an earlier run seeded the folder or --level
 * says otherwise. The last test reads the closing summary line instead of the per-level ones.
 */
using System.Text.Json;
using MakeoverRun.Game.Bot;
using Xunit;

namespace MakeoverRun.Game.Tests.Levels;

/// <summary>The bot on the whole game, from the command line: start-up, thirty levels, the area between them.</summary>
public sealed class AutoplayTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "mr-autoplay-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// A test that never used the folder ends here too: the exception for a missing directory is a
    /// kind of IOException and is swallowed.
    /// </summary>
    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    private (int Code, List<JsonElement> Lines, string Err) Run(params string[] args) => RunWith(HeadlessHooks.Autoplay, args);

    /// <summary>
    /// The runner is a parameter so that a different one can be put through the same capture and
    /// parsing; Run passes the real autoplay.
    /// </summary>
    internal static (int Code, List<JsonElement> Lines, string Err) RunWith(HeadlessHooks.AutoplayRunner runner, params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        int code = Program.Run(args, stdout, stderr, runner);
        var lines = new List<JsonElement>();
        // The prefix includes the closing quote, so an object whose first property is "levels" or
        // "levelIndex" is not taken for a level line. Clone detaches the element from its
        // JsonDocument, so the list does not depend on the document's lifetime.
        foreach (var l in stdout.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries))
            if (l.StartsWith("{\"level\"")) lines.Add(JsonDocument.Parse(l).RootElement.Clone());
        return (code, lines, stderr.ToString());
    }

    [Fact]
    public void TheBotWinsAllThirtyTemplatesInTheRealGameAndWritesTheBalanceReport()
    {
        string report = Path.Combine(_dir, "report");
        var (code, lines, err) = Run("--headless", "--autoplay", "30", "--data-dir", Path.Combine(_dir, "data"), "--balance", report);
        // Gathered before the exit code is checked, so a failure names the levels that were not
        // won instead of only showing a number.
        var lost = lines.Where(l => l.GetProperty("outcome").GetString() != "won").Select(l => l.ToString()).ToList();
        Assert.True(lost.Count == 0, "not won:\n" + string.Join("\n", lost) + "\n" + err);
        Assert.Equal(0, code);
        // Comparing whole sequences checks the count, the order and that no template is skipped or
        // repeated.
        Assert.Equal(Enumerable.Range(1, 30), lines.Select(l => l.GetProperty("template").GetInt32()));
        foreach (var l in lines)
        {
            Assert.InRange(l.GetProperty("bodySize").GetDouble(), 0, 100);
            Assert.InRange(l.GetProperty("seconds").GetDouble(), 5, 120);
            // The looks are one string of seven parts joined by slashes.
            Assert.Equal(7, l.GetProperty("looks").GetString()!.Split('/').Length);
        }
        // The complete panel pays every level; the area takes coins for its spots on the way.
        Assert.All(lines, l => Assert.True(l.GetProperty("coinsEarned").GetInt32() > 0));
        Assert.Contains(lines, l => l.GetProperty("coinsPaid").GetInt32() > 0);
        Assert.Contains("| 30 | 30 |", File.ReadAllText(Path.Combine(report, BalanceReport.TableFile)));
        Assert.True(new FileInfo(Path.Combine(report, BalanceReport.ChartFile)).Length > 1000);
    }

    [Fact]
    public void WithJobsEachLevelComesOutTheSameOnOneHostOrOnFourAndSoDoesTheBalanceReport()
    {
        // From a stored progress with coins, so the area after each level has something to spend.
        string start = Path.Combine(_dir, "start");
        // Three levels won from nothing leave the progress at level 4, so the six levels played
        // below are 4 to 9.
        var (seeded, _, seedErr) = Run("--headless", "--autoplay", "3", "--data-dir", start);
        Assert.True(seeded == 0, seedErr);
        string one = Path.Combine(_dir, "one"), four = Path.Combine(_dir, "four");
        var (code1, lines1, err1) = Run("--headless", "--autoplay", "6", "--jobs", "1", "--data-dir", start, "--balance", one);
        // Starts from the same folder as the run before it and must still begin at level 4, so a
        // run with --jobs may not move the stored progress on.
        var (code4, lines4, err4) = Run("--headless", "--autoplay", "6", "--jobs", "4", "--data-dir", start, "--balance", four);
        Assert.True(code1 == 0, err1);
        Assert.True(code4 == 0, err4);
        Assert.Equal(new[] { 4, 5, 6, 7, 8, 9 }, lines1.Select(l => l.GetProperty("level").GetInt32()));
        // Compared in order: with four hosts the lines must still come out by level, not by which
        // host finished first.
        Assert.Equal(lines1.Select(l => l.ToString()), lines4.Select(l => l.ToString()));
        Assert.Contains(lines1, l => l.GetProperty("coinsPaid").GetInt32() > 0);
        foreach (var file in new[] { BalanceReport.TableFile, BalanceReport.ChartFile })
            Assert.Equal(File.ReadAllBytes(Path.Combine(one, file)), File.ReadAllBytes(Path.Combine(four, file)));
    }

    [Fact]
    public void StartingAtLevel29RunsOnPastTheThirtiethTemplateBackToTheFirst()
    {
        var (code, lines, err) = Run("--headless", "--autoplay", "3", "--level", "29", "--data-dir", Path.Combine(_dir, "data"));
        Assert.True(code == 0, err);
        Assert.Equal(new[] { 29, 30, 31 }, lines.Select(l => l.GetProperty("level").GetInt32()));
        // Templates repeat after thirty: level 31 gives (31 - 1) mod 30 + 1 = 1.
        Assert.Equal(new[] { 29, 30, 1 }, lines.Select(l => l.GetProperty("template").GetInt32()));
    }

    [Fact]
    public void TheBotPlaysLevelsHeadlessAndReportsThemAsJson()
    {
        var dir = Directory.CreateTempSubdirectory("autoplay");
        try
        {
            var stdout = new StringWriter();
            var stderr = new StringWriter();
            // No runner is passed here, so this also covers the one Program.Run uses by default.
            int code = Program.Run(new[] { "--headless", "--autoplay", "2", "--data-dir", dir.FullName }, stdout, stderr);
            Assert.Equal(0, code);
            // The summary is the last line. Without Trim the final line break would leave an empty
            // last element.
            var line = stdout.ToString().Trim().Split('\n')[^1];
            using var doc = JsonDocument.Parse(line);
            var root = doc.RootElement;
            Assert.Equal(2, root.GetProperty("won").GetInt32());
            // The index is that of the next level to play: after winning 1 and 2 it is 3.
            Assert.Equal(3, root.GetProperty("levelIndex").GetInt32());
            Assert.True(root.GetProperty("coins").GetInt32() >= 2 * 110);
            var levels = root.GetProperty("levels");
            Assert.Equal(2, levels.GetArrayLength());
            Assert.Equal("won", levels[0].GetProperty("result").GetString());
        }
        finally
        {
            dir.Delete(true);
        }
    }
}
