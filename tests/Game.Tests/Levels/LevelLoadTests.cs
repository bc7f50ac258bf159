using MakeoverRun.Engine.Core;
using MakeoverRun.Engine.Physics;
using MakeoverRun.Engine.Storage;
using MakeoverRun.Game.Avatar;
using MakeoverRun.Game.Core;
using MakeoverRun.Game.Runner;
using MakeoverRun.Game.Runner.Effects;
using MakeoverRun.Game.Runner.Levels;
using MakeoverRun.Game.Runner.Movement;
using MakeoverRun.Game.Tests.Runner;
using Xunit;

namespace MakeoverRun.Game.Tests.Levels;

/// <summary>
/// The level flow over a folder of level files made for the test: a short set of templates, or a broken one,
/// as the game meets them at run time.
/// </summary>
public sealed class LevelLoadTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "levels-" + Guid.NewGuid().ToString("N"));
    private readonly GameHost _host;
    private GameLogic _logic = null!;

    public LevelLoadTests()
    {
        Directory.CreateDirectory(_folder);
        _host = new GameHost(new GameHostOptions());
        _host.MakeCurrent();
        var services = new FakeRunnerServices(_host);
        _host.Services.Set<IRunnerServices>(services);
        _host.Services.Set<ILevelFlowServices>(new FakeLevelFlow(_host, services));
        EffectPrefabs.Register(_host.Resources);
        _host.Services.Set(new GirlMotorSource(p => new FakeMotor(p.transform)));
        var anim = new FakeAnimator();
        _host.Resources.Register(GameLogic.PlayerPath, () =>
        {
            var girl = GameObject.CreateTemplate("Player");
            girl.tag = TagDefine.Player;
            new GameObject("Body", girl.transform);
            girl.AddComponent<Player>().mAnim = anim;
            girl.AddComponent<BoxCollider>();
            return girl;
        });
    }

    public void Dispose()
    {
        _host.Dispose();
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    private void Ship(int n) => File.Copy(LevelCatalog.FileOf(ContentPaths.Combine("levels"), n), LevelCatalog.FileOf(_folder, n));

    private void Boot(int levelIndex)
    {
        LevelCatalog.Register(_host.Resources, _folder);
        PlayerPrefs.SetInt("LevelIndex", levelIndex);
        // The level flow asks for the camera manager when it wakes; the scene has one.
        AvatarSceneParts.BuildCameras();
        _logic = new GameObject("GameLogic").AddComponent<GameLogic>();
        _host.Step(1);
    }

    private string LevelName => _logic.mCurretnLevel!.gameObject.name.Replace("(Clone)", "");

    [Theory]
    [InlineData(1, 1)]
    [InlineData(5, 5)]
    [InlineData(6, 1)]
    [InlineData(30, 5)]
    [InlineData(31, 1)]
    [InlineData(60, 5)]
    [InlineData(61, 1)]
    public void WithFiveTemplatesTheCycleRunsThroughThoseAndSaysSoOnce(int level, int template)
    {
        for (int n = 1; n <= 5; n++) Ship(n);
        Boot(level);
        Assert.Equal("level" + template, LevelName);
        _logic.LoadLevel();
        bool standardExists = (level - 1) % 30 + 1 <= 5;
        Assert.Equal(standardExists ? 0 : 1, _host.Log.Count("Only 5 of 30 level templates exist; the levels cycle through those"));
    }

    [Theory]
    [InlineData("{ \"name\": \"Broken\", \"initBodySize\": 20, \"length\": 100, \"pieces\": [ { \"type\": \"item\", \"kind\": \"addBodySize\", \"z\": 10, \"x\": 40 } ] }",
        "pieces[0].x", "must lie between -11 and 11")]
    [InlineData("{ \"name\": \"Broken\", \"initBodySize\": 20, \"length\": 100, \"pieces\": [ { \"type\": \"rocket\", \"z\": 10 } ] }",
        "pieces[0].type", "must be one of")]
    [InlineData("{ \"name\": \"Broken\", \"initBodySize\": 20, \"length\": 100, \"pieces\": [ ",
        "(file)", "is not valid JSON")]
    public void ABrokenTemplateGivesOneErrorLineNamingFileAndProblemAndTheGameGoesOn(string json, string field, string problem)
    {
        Ship(1);
        Ship(3);
        File.WriteAllText(LevelCatalog.FileOf(_folder, 2), json);
        Boot(2);

        var errors = _host.Log.Lines(LogLevel.Error).ToList();
        Assert.Single(errors);
        Assert.Contains("level2.json", errors[0]);
        Assert.Contains(field, errors[0]);
        Assert.Contains(problem, errors[0]);
        // The level is not left without a track: it plays the next good template, and says so.
        Assert.Equal("level3", LevelName);
        Assert.Equal(new[] { 2 }, _logic.SkippedTemplates);
        Assert.True(_host.Log.Contains("Level 2: template 2 rejected, so template 3 is played instead", LogLevel.Warning));

        // Frames and input still run, and the next level builds as usual.
        _host.Input.FingerDown(new System.Numerics.Vector2(360, 640));
        _host.Step(30);
        _host.Input.FingerUp(new System.Numerics.Vector2(360, 640));
        _host.Step(30);
        GameData.Instance!.LevelIndex.Value = 3;
        _logic.LoadLevel();
        Assert.Equal("level3", LevelName);
        Assert.NotNull(_logic.mPlayer);
        Assert.Single(_host.Log.Lines(LogLevel.Error));
    }

    // The area is open: the level is put away and the stored number is the next one, as after a finished level.
    private void PutLevelAway(int nextLevel)
    {
        EngineObject.Destroy(_logic.mCurretnLevel!.gameObject);
        _logic.mCurretnLevel = null;
        EngineObject.Destroy(_logic.mPlayer!.gameObject);
        _logic.mPlayer = null;
        GameData.Instance!.LevelIndex.Value = nextLevel;
    }

    [Theory]
    [InlineData(2, 2)]
    [InlineData(7, 2)]
    public void TheNextLevelsTemplateIsBuiltWhileTheAreaIsOpenAndItsLoadOnlyPlacesIt(int nextLevel, int template)
    {
        for (int n = 1; n <= 5; n++) Ship(n);
        Boot(1);
        PutLevelAway(nextLevel);
        int builds = _host.Resources.LoadCount;
        _host.Step(GameLogic.PrepareAfterAreaFrames - 2);
        Assert.Equal(builds, _host.Resources.LoadCount);
        _host.Step(2);
        Assert.Equal(builds + 1, _host.Resources.LoadCount);
        // Once per level: the area staying open builds nothing more.
        _host.Step(3 * GameLogic.PrepareAfterAreaFrames);
        Assert.Equal(builds + 1, _host.Resources.LoadCount);

        _logic.LoadLevel();
        Assert.Equal(builds + 1, _host.Resources.LoadCount);
        Assert.Equal("level" + template, LevelName);
        Assert.Equal(template, _logic.CurrentTemplate);
    }

    [Fact]
    public void ABrokenNextTemplateIsReportedWhileTheAreaIsOpenAndItsLoadStillFallsBack()
    {
        Ship(1);
        Ship(3);
        File.WriteAllText(LevelCatalog.FileOf(_folder, 2), "{ \"name\": \"Broken\", \"initBodySize\": 20, \"length\": 100, \"pieces\": [ ");
        Boot(1);
        PutLevelAway(2);
        _host.Step(GameLogic.PrepareAfterAreaFrames);
        var errors = _host.Log.Lines(LogLevel.Error).ToList();
        Assert.Single(errors);
        Assert.Contains("level2.json", errors[0]);

        _logic.LoadLevel();
        Assert.Equal("level3", LevelName);
        Assert.Equal(new[] { 2 }, _logic.SkippedTemplates);
        Assert.Single(_host.Log.Lines(LogLevel.Error));
    }
}
