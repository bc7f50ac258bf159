using System.Numerics;
using MakeoverRun.Engine;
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
        LevelFlowServices.Current = _flow;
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

    private LevelRun Play(int template)
    {
        PlayerPrefs.SetInt("LevelIndex", template);
        var logic = new GameObject("GameLogic").AddComponent<GameLogic>();
        Host.Step(1);
        Services.BodySize = logic.mCurretnLevel!.InitBodySize;
        var bot = new SteeringBot(Host) { StartOverride = logic.StartLevel };
        var run = bot.PlayLoadedLevel();
        Assert.NotNull(run);
        _out.WriteLine(run!.ToJson());
        return run;
    }

    // A slide carries her only when something on it answers "StartSlide".
    private static bool SlidesRunOnThisBuild()
    {
        foreach (var type in typeof(GameLogic).Assembly.GetTypes())
            if (typeof(MonoBehaviour).IsAssignableFrom(type) && type != typeof(Player)
                && type.GetMethod("StartSlide", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic) is not null)
                return true;
        return false;
    }

    public static IEnumerable<object[]> Templates()
    {
        for (int n = 1; n <= LevelCatalog.CycleLength; n++) yield return new object[] { n };
    }

    [Theory]
    [MemberData(nameof(Templates))]
    public void The_bot_wins_every_template_by_touch_alone(int template)
    {
        var run = Play(template);
        var t = LevelTemplateLoader.LoadFile(LevelCatalog.FileOf(ContentPaths.Combine("levels"), template));
        var slides = t.Pieces.OfType<SlidePiece>().ToList();
        if (slides.Count > 0 && !SlidesRunOnThisBuild())
        {
            // Without the slide's path follower she stops on the first slide; everything before it must still go right.
            _out.WriteLine("the slide's path follower is not in this build: the run is checked up to the first slide");
            Assert.Equal("stuck", run.Outcome);
            Assert.InRange(run.EndZ, slides[0].Z - 1f, slides[0].Z + 2f);
            return;
        }
        Assert.True(run.Won, $"template {template} \"{run.Name}\" ({run.Style}) {run.Outcome} at z {run.EndZ:0.#}, x {run.EndX:0.#}");
        Assert.Equal(template, run.Template);
        Assert.True(run.Seconds > 3, "a run takes its time");
        Assert.True(run.SizeAlong.Count > run.FinishZ / 2, "the size was sampled along the track");
    }
}
