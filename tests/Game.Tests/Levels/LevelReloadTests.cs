using System.Diagnostics;
using MakeoverRun.Engine.Core;
using MakeoverRun.Engine.UI;
using MakeoverRun.Game.Bot;
using MakeoverRun.Game.Core;
using MakeoverRun.Game.Runner.Levels;
using MakeoverRun.Game.Ui;
using Xunit;

namespace MakeoverRun.Game.Tests.Levels;

/// <summary>
/// A designer edits a level file while the game runs: F5 (or --watch) reads it again and restarts the run; a file
/// that fails its checks is named on screen and the last good level stays in play.
/// </summary>
public sealed class LevelReloadTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "mr-reload-" + Guid.NewGuid().ToString("N"));
    private readonly string _levels;
    private readonly GameHost _host;
    private readonly SteeringBot _bot;
    private readonly LevelReloader _reloader;

    public LevelReloadTests()
    {
        _levels = Path.Combine(_dir, "levels");
        Directory.CreateDirectory(_levels);
        foreach (var file in Directory.GetFiles(ContentPaths.Combine("levels"), "level*.json"))
            File.Copy(file, Path.Combine(_levels, Path.GetFileName(file)));
        _host = new GameHost(new GameHostOptions { DataDirectory = Path.Combine(_dir, "data") });
        GameSetup.Configure(_host);
        LevelCatalog.Register(_host.Resources, _levels);
        _host.Scenes.LoadScene(Program.StartSceneName);
        _reloader = LevelReloader.Install(_host, _levels);
        _bot = new SteeringBot(_host, _levels);
        Assert.True(_bot.WaitFor(() => Logic is { mCurretnLevel: not null, mPlayer: not null } && PlayButton is { } b && b.gameObject.activeInHierarchy, 60f),
            "the level did not come up: " + string.Join(" | ", _host.Log.Lines(LogLevel.Error)));
    }

    public void Dispose()
    {
        _host.Dispose();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    private static GameLogic? Logic => GameLogic.Existing;
    private static Button? PlayButton => SteeringBot.Root()?.mGamePanel?.mPlayBtn;
    private string Level1 => LevelCatalog.FileOf(_levels, 1);

    // Out of the start and a few metres down the track, so a restart shows.
    private void StartRunning()
    {
        _bot.Tap(PlayButton);
        Assert.True(_bot.WaitFor(() => Logic!.mPlayer!.transform.position.Z > 2f, 10f), "she did not start walking");
    }

    private void PressF5()
    {
        _host.Input.KeyPress(KeyCode.F5);
        _bot.Step();
        _bot.Step();
    }

    [Fact]
    public void F5ReadsTheEditedFileAndRestartsTheRunOnIt()
    {
        StartRunning();
        var oldLevel = Logic!.mCurretnLevel;
        File.WriteAllText(Level1, File.ReadAllText(Level1).Replace("\"initBodySize\": 20", "\"initBodySize\": 65"));

        PressF5();

        var logic = Logic!;
        Assert.NotSame(oldLevel, logic.mCurretnLevel);
        Assert.Equal(65f, logic.mCurretnLevel!.InitBodySize);
        Assert.Equal(1, logic.CurrentTemplate);
        Assert.True(logic.isPlaying);
        Assert.False(logic.mPlayer!.isMove);
        Assert.Equal(-5f, logic.mPlayer.transform.position.Z, 0.01f);
        Assert.Null(_reloader.LastError);
        Assert.True(_bot.WaitFor(() => PlayButton is { } b && b.gameObject.activeInHierarchy && b.interactable, 5f), "the play button did not come back");
        // The restarted run plays like any other.
        StartRunning();
    }

    [Theory]
    [InlineData("\"length\": 170", "\"length\": -3", "length")]
    [InlineData("\"pieces\"", "\"colour\": 1, \"pieces\"", "colour")]
    [InlineData("\"name\": \"Sweet Start\",", "\"name\": \"Sweet Start\"", "(whole file)")]
    public void ABrokenFileIsNamedOnScreenAndTheLastGoodLevelStays(string from, string to, string field)
    {
        StartRunning();
        var logic = Logic!;
        var level = logic.mCurretnLevel;
        var girl = logic.mPlayer;
        string good = File.ReadAllText(Level1);
        File.WriteAllText(Level1, good.Replace(from, to));

        PressF5();

        Assert.Same(level, logic.mCurretnLevel);
        Assert.Same(girl, logic.mPlayer);
        Assert.True(logic.isPlaying);
        Assert.True(girl!.isMove, "the run was stopped by a reload that did not happen");
        var banner = EngineObject.FindObjectOfType<LevelErrorBanner>();
        Assert.NotNull(banner);
        Assert.Contains("level1.json", banner!.Shown);
        Assert.Contains("field: " + field, banner.Shown);
        Assert.Contains("level1.json", _reloader.LastError);
        Assert.True(_host.Log.Contains("Level file rejected: level1.json", LogLevel.Error));

        // Fixed, the next F5 takes it and the banner goes.
        File.WriteAllText(Level1, good);
        PressF5();
        Assert.NotSame(level, logic.mCurretnLevel);
        Assert.Null(banner.Shown);
        Assert.Null(_reloader.LastError);
    }

    [Fact]
    public void WithWatchASavedFileIsReloadedOnTheGameThreadOnceItIsQuiet()
    {
        using var watcher = new LevelFileWatcher(_host, _levels, _reloader);
        var level = Logic!.mCurretnLevel;
        string text = File.ReadAllText(Level1);
        // An editor saving in two writes: only one reload comes of it.
        File.WriteAllText(Level1, text.Replace("\"initBodySize\": 20", "\"initBodySize\": 30"));
        File.WriteAllText(Level1, text.Replace("\"initBodySize\": 20", "\"initBodySize\": 40"));
        var wall = Stopwatch.StartNew();
        while (_reloader.Reloads == 0 && wall.Elapsed < TimeSpan.FromSeconds(10))
        {
            _bot.Step();
            Thread.Sleep(10);
        }
        Assert.Equal(1, _reloader.Reloads);
        Assert.NotSame(level, Logic!.mCurretnLevel);
        Assert.Equal(40f, Logic.mCurretnLevel!.InitBodySize);
        Assert.Equal(1, _reloader.Reloads);
    }

    [Theory]
    [InlineData("level1.json", 1)]
    [InlineData("level30.json", 30)]
    [InlineData("level31.json", null)]
    [InlineData("level0.json", null)]
    [InlineData("levelx.json", null)]
    [InlineData("level1.json~", null)]
    [InlineData("README.md", null)]
    public void OnlyTheLevelFilesAreWatched(string name, int? template) =>
        Assert.Equal(template, LevelFileWatcher.TemplateOf(name));
}
