/*
 * Drives the whole program through Program.Run, first to record a bot run and then to replay the
 * file, and judges it by exit code, level lines and error text. Run captures the output of one
 * launch, and RecordBotRun builds the recording that several tests start from. The mismatch tests
 * edit that recording as text, one JSON object per line with the header first, before replaying
 * it. The messages and JSON keys matched here must therefore change together with the program's
 * own.
 */
using System.Text.Json;
using System.Text.RegularExpressions;
using MakeoverRun.Engine.Storage;
using Xunit;

namespace MakeoverRun.Game.Tests.Levels;

/// <summary>
/// A bot run recorded with --record and played back with --replay: the same lines, level by level, and a clear word
/// with level and frame when the recording no longer matches the game.
/// </summary>
public sealed class ReplayTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so the random part of the name gives every
    /// case a folder of its own, even when cases run at the same time.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "mr-replay-" + Guid.NewGuid().ToString("N"));

    public ReplayTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        // A folder that is still in use must not turn a passed test into a failed one, so an
        // IOException here just leaves it behind.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    private static (int Code, List<string> Lines, string Err) Run(params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        int code = Program.Run(args, stdout, stderr);
        // Standard output can carry other lines too; those starting with a level field are the
        // ones compared between runs.
        var lines = stdout.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Where(l => l.StartsWith("{\"level\"")).ToList();
        return (code, lines, stderr.ToString());
    }

    private string Path_(string name) => Path.Combine(_dir, name);

    // Three levels from stored progress at level 5: the area is visited between them and coins go into its spots.
    private (string File, List<string> Lines) RecordBotRun()
    {
        string data = Path_("data");
        // Playing level 4 first leaves level 5 as the stored progress. The recorded run below
        // passes no --level, so it has to pick its start up from the data folder, which the
        // expected 5, 6, 7 confirm.
        var (code0, _, err0) = Run("--headless", "--autoplay", "1", "--level", "4", "--data-dir", data);
        Assert.True(code0 == 0, err0);
        string file = Path_("bot.rec");
        var (code, lines, err) = Run("--headless", "--autoplay", "3", "--data-dir", data, "--record", file);
        Assert.True(code == 0, err);
        Assert.Equal(new[] { 5, 6, 7 }, lines.Select(l => JsonDocument.Parse(l).RootElement.GetProperty("level").GetInt32()));
        // Without a payment in the recording, the replays would say nothing about coins spent in
        // the area.
        Assert.Contains(lines, l => JsonDocument.Parse(l).RootElement.GetProperty("coinsPaid").GetInt32() > 0);
        Assert.Contains("3 level ends written", err);
        return (file, lines);
    }

    [Fact]
    public void ARecordedBotRunReplaysToTheSameLinesFromTheStoredProgressItStartedWith()
    {
        var (file, recorded) = RecordBotRun();

        // No data folder is passed here, so the starting progress must come out of the recording
        // itself. Equal lines show that it did.
        var (code, replayed, err) = Run("--headless", "--replay", file);
        Assert.True(code == 0, err);
        Assert.Equal(recorded, replayed);
        Assert.Contains("matched the recording (recorded by this build): 3 level ends", err);
        Assert.Contains("fresh temporary data folder", err);

        // Into a folder of one's own, which then holds where the run ended.
        string mine = Path_("mine");
        var (code2, again, err2) = Run("--headless", "--replay", file, "--data-dir", mine);
        Assert.True(code2 == 0, err2);
        Assert.Equal(recorded, again);
        var stored = SettingsFile.Parse(File.ReadAllBytes(Path.Combine(mine, SettingsFile.FileName)));
        // The recorded levels were 5, 6 and 7, so the next one stored is 8.
        Assert.Equal(8, stored["LevelIndex"].Int);
    }

    [Fact]
    public void TheRecordedInputAloneFedBackAsAPersonsRunComesToTheSameLevelEnds()
    {
        // The bot plays through the player's own input, so its recording read as a person's needs no bot to replay;
        // the advert it closed after level 5 is in the recording too, or the last taps would land on the advert.
        string file = Path_("bot.rec");
        var (code, recorded, err) = Run("--headless", "--autoplay", "2", "--level", "4", "--data-dir", Path_("data"), "--record", file);
        Assert.True(code == 0, err);
        var lines = File.ReadAllLines(file);
        // Guards the premise of the test: if no advert was closed during the run, the replay below
        // would pass without covering that case.
        Assert.Contains(lines, l => l.Contains("\"act\":\"closeAdvert\""));
        // The header is the first line, and its driver field decides who plays. Changing it makes
        // the replay feed the recorded input without a bot.
        lines[0] = lines[0].Replace("\"driver\":\"bot\"", "\"driver\":\"player\"");
        File.WriteAllLines(file, lines);

        var (rcode, replayed, rerr) = Run("--headless", "--replay", file);
        Assert.True(rcode == 0, rerr);
        Assert.Contains("matched the recording (recorded by this build): 2 level ends", rerr);
        Assert.Equal(2, replayed.Count);
        for (int i = 0; i < 2; i++)
        {
            var want = JsonDocument.Parse(recorded[i]).RootElement;
            var got = JsonDocument.Parse(replayed[i]).RootElement;
            // These four fields are compared instead of whole lines, so the other fields may
            // differ between the two kinds of replay.
            foreach (var key in new[] { "level", "template", "outcome", "looks" })
                Assert.Equal(want.GetProperty(key).ToString(), got.GetProperty(key).ToString());
        }
    }

    /// <summary>
    /// Each row names one edit to a good recording, then the place and the kind of difference the
    /// verdict must report. The build row expects the foreign build to be named as well, since that
    /// may explain the mismatch.
    /// </summary>
    [Theory]
    [InlineData("input", "level 5, frame", "input differs: recorded")]
    [InlineData("hash", "level 5, frame", "level end differs")]
    [InlineData("older build", "recorded by build 0.9.0/oldbuild; this is", "level end differs")]
    [InlineData("cut after the first level", "level 5, frame", "action differs: recorded none, now {\"f\":")]
    public void AReplayThatNoLongerMatchesNamesTheFirstDifference(string change, string where, string what)
    {
        var (file, _) = RecordBotRun();
        var lines = File.ReadAllLines(file).ToList();
        switch (change)
        {
            case "input":
                // The first recorded move is changed, so the difference shows up while level 5 is
                // still being played.
                int move = lines.FindIndex(l => l.Contains("\"in\":\"move\""));
                lines[move] = Regex.Replace(lines[move], "\"x\":[-0-9.E]+", "\"x\":1");
                break;
            case "hash":
                int first = lines.FindIndex(l => l.Contains("levelEnd"));
                lines[first] = Regex.Replace(lines[first], "\"hash\":\"[0-9a-f]+\"", "\"hash\":\"0000000000000000\"");
                break;
            case "older build":
                lines[0] = Regex.Replace(lines[0], "\"build\":\"[^\"]+\"", "\"build\":\"0.9.0/oldbuild\"");
                // The search starts one line past the first level end, so this finds the second.
                // Level 5 still matches, and the difference comes later than in the hash case.
                int second = lines.FindIndex(lines.FindIndex(l => l.Contains("levelEnd")) + 1, l => l.Contains("levelEnd"));
                lines[second] = Regex.Replace(lines[second], "\"hash\":\"[0-9a-f]+\"", "\"hash\":\"0000000000000000\"");
                break;
            case "cut after the first level":
                // Keeps everything up to and including the first level end. The bot goes on acting
                // after that, so its next action has no recorded partner, which is the "recorded
                // none" in the expected text.
                int cut = lines.FindIndex(l => l.Contains("levelEnd")) + 1;
                lines = lines.Take(cut).ToList();
                break;
        }
        File.WriteAllLines(file, lines);

        var (code, _, err) = Run("--headless", "--replay", file);
        Assert.Equal(1, code);
        // Single also fails when two verdict lines are printed: the replay has to report the first
        // difference and no further ones.
        var verdict = err.Split('\n').Single(l => l.StartsWith("Replay: ") && l.Contains("no longer matches"));
        Assert.Contains(where, verdict);
        Assert.Contains(what, verdict);
        Assert.Contains("first difference at level ", verdict);
    }

    [Fact]
    public void ADifferentBuildThatStillPlaysTheSameSaysWhoseRecordingItWasAndMatches()
    {
        var (file, recorded) = RecordBotRun();
        var lines = File.ReadAllLines(file);
        // The build name is the one thing changed here. A foreign build is mentioned in the
        // message but does not make the replay fail while the play still matches.
        lines[0] = Regex.Replace(lines[0], "\"build\":\"[^\"]+\"", "\"build\":\"0.9.0/oldbuild\"");
        File.WriteAllLines(file, lines);
        var (code, replayed, err) = Run("--headless", "--replay", file);
        Assert.True(code == 0, err);
        Assert.Equal(recorded, replayed);
        Assert.Contains("matched the recording (recorded by build 0.9.0/oldbuild; this is ", err);
    }

    [Theory]
    [InlineData("", "empty, not a recording")]
    [InlineData("hello\n", "line 1: cut short or damaged")]
    [InlineData("{\"format\":\"something-else\"}\n", "not a recording of this game")]
    [InlineData("{\"format\":\"makeover-run-recording\",\"version\":99}\n", "made in recording format 99; this build reads format 1 and older")]
    [InlineData("HEADER\n{\"f\":3,\"in\":\"padAxis\",\"x\":1}\n", "line 2: input \"padAxis\" is not known to this build")]
    [InlineData("HEADER\n{\"f\":3,\"in\":\"keyDown\",\"key\":\"F13\"}\n", "line 2: key \"F13\" is not known to this build")]
    [InlineData("HEADER\n{\"f\":3,\"in\":\"down\",\"x\":", "line 2: cut short or damaged")]
    public void AFileThatIsNotAUsableRecordingIsNamedWithItsLineAndProblem(string text, string problem)
    {
        const string header = "{\"format\":\"makeover-run-recording\",\"version\":1,\"build\":\"b\",\"driver\":\"player\",\"levels\":0,"
            + "\"randomSeed\":1,\"adSeed\":1,\"wallClock\":\"2026-01-01T00:00:00Z\",\"fixedFrameTime\":0.016666668,\"progress\":{}}";
        string file = Path_("bad.rec");
        File.WriteAllText(file, text.Replace("HEADER", header));
        var (code, _, err) = Run("--headless", "--replay", file);
        Assert.Equal(1, code);
        // The message gives the file name without its folder, which is why the name can be matched
        // directly after the colon.
        Assert.Contains("Replay: the recording cannot be used: bad.rec", err);
        Assert.Contains(problem, err);
    }

    [Fact]
    public void ARecordingThatCannotBeWrittenIsNamedAndNothingIsPlayed()
    {
        // The folders in this path do not exist, so the file cannot be created. The empty level
        // lines show that the program found this out before playing.
        var (code, lines, err) = Run("--headless", "--autoplay", "1", "--data-dir", Path_("d"), "--record", Path.Combine(_dir, "no", "such", "folder", "x.rec"));
        Assert.Equal(1, code);
        Assert.Empty(lines);
        Assert.Contains("Record: the recording '", err);
        Assert.Contains("cannot be written", err);
    }
}
