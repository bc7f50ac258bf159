using System.Numerics;
using MakeoverRun.Engine.Core;
using MakeoverRun.Engine.Physics;
using MakeoverRun.Engine.Storage;
using MakeoverRun.Game.Bot;
using MakeoverRun.Game.Core;
using MakeoverRun.Game.Runner;
using MakeoverRun.Game.Runner.Levels;
using MakeoverRun.Game.Runner.Movement;
using MakeoverRun.Game.Tests.Runner;
using Xunit;
using Xunit.Abstractions;

namespace MakeoverRun.Game.Tests.Levels;

/// <summary>
/// The steering bot on every shipped template: the real level, the girl on her character controller, touches as
/// the only steering. A template the bot cannot win is a template a player may not win either.
/// </summary>
public class BotTrackTests : RunnerTest
{
    private readonly ITestOutputHelper _out;
    private readonly FakeLevelFlow _flow;

    public BotTrackTests(ITestOutputHelper output)
    {
        _out = output;
        _flow = new FakeLevelFlow(Host, Services);
        Host.Services.Set<ILevelFlowServices>(_flow);
        Host.Resources.Register(GameLogic.PlayerPath, () =>
        {
            var girl = GameObject.CreateTemplate("Player");
            girl.tag = TagDefine.Player;
            new GameObject("Body", girl.transform);
            var cc = girl.AddComponent<CharacterController>();
            cc.radius = 0.5f;
            cc.height = 2f;
            cc.center = new Vector3(0, 1f, 0);
            girl.AddComponent<Player>();
            return girl;
        });
    }

    private LevelRun Play(int template, string? folder = null)
    {
        if (folder is not null) LevelCatalog.Register(Host.Resources, folder);
        PlayerPrefs.SetInt("LevelIndex", template);
        var logic = new GameObject("GameLogic").AddComponent<GameLogic>();
        Host.Step(1);
        Services.BodySize = logic.mCurretnLevel!.InitBodySize;
        var bot = new SteeringBot(Host, folder) { StartOverride = logic.StartLevel };
        var run = bot.PlayLoadedLevel();
        Assert.NotNull(run);
        _out.WriteLine(run!.ToJson());
        return run;
    }

    public static IEnumerable<object[]> Templates()
    {
        for (int n = 1; n <= LevelCatalog.CycleLength; n++) yield return new object[] { n };
    }

    [Theory]
    [MemberData(nameof(Templates))]
    public void TheBotWinsEveryTemplateByTouchAlone(int template)
    {
        var run = Play(template);
        Assert.True(run.Won, $"template {template} \"{run.Name}\" ({run.Style}) {run.Outcome} at z {run.EndZ:0.#}, x {run.EndX:0.#}");
        Assert.Equal(template, run.Template);
        Assert.True(run.Seconds > 3, "a run takes its time");
        Assert.True(run.SizeAlong.Count > run.FinishZ / 2, "the size was sampled along the track");
    }

    [Fact]
    public void ATemplateWithNoWayThroughIsReportedAsFailedWhereSheMeetsTheHazard()
    {
        var folder = Directory.CreateTempSubdirectory("levels");
        try
        {
            File.WriteAllText(LevelCatalog.FileOf(folder.FullName, 4), """
                { "name": "Wall of Spikes", "initBodySize": 30, "length": 90, "pieces": [
                  { "type": "item", "kind": "addBodySize", "z": 10, "x": 0 },
                  { "type": "failed", "z": 40, "x": -5.5, "width": 13, "length": 2 },
                  { "type": "failed", "z": 40, "x": 6, "width": 12, "length": 2 } ] }
                """);
            var run = Play(4, folder.FullName);
            Assert.Equal("failed", run.Outcome);
            Assert.InRange(run.EndZ, 38f, 41f);
            Assert.True(Host.Log.Contains("The bot finds no way through: level4.json"));
        }
        finally { folder.Delete(true); }
    }
}
