/*
 * Plays the level flow on a private copy of the level files, some of them spoiled. Damage rewrites
 * the chosen files and registers the folder with the catalog, so it must come before Boot, which
 * starts the flow at a level. The tests then read the template played, the templates skipped and
 * the log lines. The stored level number has to stay as it was however many templates were passed
 * over.
 */
using MakeoverRun.Engine.Core;
using MakeoverRun.Game.Core;
using MakeoverRun.Game.Runner.Levels;
using Xunit;

namespace MakeoverRun.Game.Tests.Runner;

/// <summary>
/// Level files that are rejected on load: the level flow plays the next good template in the cycle, says so, and
/// keeps the stored level; with every file rejected it stops with one clear line instead of looking for ever.
/// </summary>
public sealed class DamagedLevelCycleTests : LevelFlowTest
{
    /// <summary>
    /// The random part of the name gives each test its own folder, so tests cannot spoil each
    /// other's files.
    /// </summary>
    private readonly string _levels = Path.Combine(Path.GetTempPath(), "mr-levels-" + Guid.NewGuid().ToString("N"));

    public DamagedLevelCycleTests()
    {
        // The content files are copied, and Damage writes only to the copies, so the real levels
        // stay whole for other tests.
        Directory.CreateDirectory(_levels);
        foreach (var file in Directory.GetFiles(ContentPaths.Combine("levels"), "level*.json"))
            File.Copy(file, Path.Combine(_levels, Path.GetFileName(file)));
    }

    public override void Dispose()
    {
        // The base is disposed before the folder goes, so the running game is shut down while its
        // level files still exist.
        base.Dispose();
        Directory.Delete(_levels, true);
    }

    /// <summary>
    /// Half the text or no text at all is not JSON. The other two kinds remain well-formed JSON and
    /// are to be rejected for their content: a field that is not known, or 100 000 items in a
    /// single level.
    /// </summary>
    private static string DamageText(string kind, string good) => kind switch
    {
        "not json" => good[..(good.Length / 2)],
        "empty" => "",
        "unknown field" => good.Replace("\"pieces\"", "\"colour\": 1, \"pieces\""),
        "100000 items" => "{ \"name\": \"big\", \"length\": 600, \"pieces\": [ "
            + string.Join(", ", Enumerable.Repeat("{ \"type\": \"item\", \"kind\": \"addBodySize\", \"z\": 10 }", 100_000)) + " ] }",
        _ => throw new ArgumentException(kind),
    };

    private void Damage(string kind, params int[] templates)
    {
        foreach (int n in templates)
        {
            string path = LevelCatalog.FileOf(_levels, n);
            File.WriteAllText(path, DamageText(kind, File.ReadAllText(path)));
        }
        // Registering comes after the files are rewritten, so the catalog works from the damaged
        // folder.
        LevelCatalog.Register(Host.Resources, _levels);
    }

    /// <summary>
    /// The cycle has 30 templates. Level 30 with its own template damaged goes round to template 1,
    /// and level 31 starts at template 1, so with 1, 2 and 3 damaged it plays 4.
    /// </summary>
    [Theory]
    [InlineData("not json", 1, new[] { 1 }, 2)]
    [InlineData("empty", 7, new[] { 7 }, 8)]
    [InlineData("unknown field", 2, new[] { 2, 3 }, 4)]
    [InlineData("100000 items", 30, new[] { 30 }, 1)]
    [InlineData("not json", 31, new[] { 1, 2, 3 }, 4)]
    public void ARejectedTemplateIsPassedOverForTheNextGoodOne(string kind, int level, int[] damaged, int played)
    {
        Damage(kind, damaged);
        Boot(level);

        Assert.NotNull(_logic.mCurretnLevel);
        Assert.NotNull(_logic.mPlayer);
        Assert.True(_logic.isPlaying);
        Assert.Equal(played, _logic.CurrentTemplate);
        // The skipped templates are listed in the order they were tried, which is also their order
        // in the warning.
        Assert.Equal(damaged, _logic.SkippedTemplates);
        Assert.Equal(level, GameData.Instance!.LevelIndex.Value);
        Assert.True(Host.Log.Contains($"level{damaged[0]}.json: ", LogLevel.Error), string.Join("\n", Host.Log.Lines()));
        Assert.True(Host.Log.Contains($"Level {level}: template {string.Join(", ", damaged)} rejected, so template {played} is played instead", LogLevel.Warning));
        Assert.False(_logic.NoPlayableLevel);
    }

    [Fact]
    public void GoodTemplatesArePlayedAsTheyAreWithNothingSkipped()
    {
        // Template 5 is damaged but level 4 never reaches it, so neither a skip nor a warning may
        // appear.
        Damage("not json", 5);
        Boot(4);
        Assert.Equal(4, _logic.CurrentTemplate);
        Assert.Empty(_logic.SkippedTemplates);
        Assert.False(Host.Log.Contains("rejected", LogLevel.Warning));
    }

    [Fact]
    public void RetryingALevelWhoseTemplateWasRejectedPlaysTheSameStandInAgain()
    {
        Damage("not json", 3);
        Boot(3);
        _logic.FailedLevel();
        _logic.LoadLevel();
        Assert.Equal(4, _logic.CurrentTemplate);
        Assert.NotNull(_logic.mCurretnLevel);
        // The file's problem is told once; the stand-in on every load.
        Assert.Equal(1, Host.Log.Count("level3.json: ", LogLevel.Error));
        Assert.Equal(2, Host.Log.Count("template 3 rejected, so template 4", LogLevel.Warning));
    }

    [Fact]
    public void WithEveryTemplateRejectedTheFlowStopsWithOneClearLine()
    {
        Damage("not json", Enumerable.Range(1, 30).ToArray());
        Boot(12);

        Assert.Null(_logic.mCurretnLevel);
        Assert.Null(_logic.mPlayer);
        Assert.True(_logic.NoPlayableLevel);
        // A count of 30 shows the search went round once, trying each template a single time, and
        // then gave up.
        Assert.Equal(30, _logic.SkippedTemplates.Count);
        Assert.Equal(1, Host.Log.Count("No level can be played: every level template was rejected", LogLevel.Error));
        // A second load must come to an end as well, without a level and with the stored number
        // still 12.
        _logic.LoadLevel();
        Host.Step(5);
        Assert.Null(_logic.mCurretnLevel);
        Assert.Equal(12, GameData.Instance!.LevelIndex.Value);
    }
}
