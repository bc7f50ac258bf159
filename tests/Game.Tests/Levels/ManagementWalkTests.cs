/*
 * Plays several levels in a row with AutoplayRunner.Play and checks what the bot does in the
 * management area between them. The constructor configures the host and loads the start scene, so
 * a test can add its frame hooks before it calls Play. Results are read from three places: the
 * returned runs, the host's log, and the state left in SLGManager and GameData. The log phrases
 * asserted here are a contract with the bot, so rewording one there breaks these tests.
 */
using MakeoverRun.Game.Bot;
using MakeoverRun.Game.Core;
using MakeoverRun.Game.Management;
using MakeoverRun.Game.Ui;
using Xunit;

namespace MakeoverRun.Game.Tests.Levels;

/// <summary>The bot's visits to the management area, on a host of the test's own.</summary>
public sealed class ManagementWalkTests : GameScenario
{
    private readonly MakeoverRun.Engine.Core.GameHost _host;

    public ManagementWalkTests() : base("mr-walk")
    {
        _host = Configure();
        _host.Scenes.LoadScene(StartSceneBuilder.SceneName);
    }

    [Fact]
    public void BetweenLevelsTheBotPaysForASpotPlacesAGirlPlaysWithHerAndLeavesByTheExit()
    {
        var runs = AutoplayRunner.Play(_host, 6, 1, TextWriter.Null);
        Assert.NotNull(runs);
        Assert.All(runs!, r => Assert.True(r.Won, r.ToJson()));
        var area = SLGManager.Existing!;
        var first = area.UnlockCtrls[0];
        Assert.True(first.isUnlock, "the first spot was never paid for");
        Assert.True(first.isPlaceGirl, "no girl was placed on the first spot");
        Assert.True(runs.Sum(r => r.CoinsPaid) >= first.MaxValue, "the coins paid do not cover the first spot");
        Assert.True(_host.Log.Contains("paid spot 0"));
        Assert.True(_host.Log.Contains("placed a girl on spot"));
        Assert.True(_host.Log.Contains("interaction on spot"));
        // Visits fall between levels, so six levels give five exits and none follows the sixth.
        Assert.Equal(5, _host.Log.Count("left by the exit"));
        // Six levels played means the stored level moved on six times.
        Assert.Equal(7, GameData.Instance!.LevelIndex.Value);
    }

    [Fact]
    public void AVisitThatMissesTheExitSaysWhereItStuckAndStillClosesTheAreaSoTheNextLevelsPlay()
    {
        // An exit that never notices the character: the bot stands on it until the visit gives up.
        _host.AddHook(MakeoverRun.Engine.Core.HostPhase.EndOfFrame, () =>
        {
            // The exit is looked up again at the end of each frame because the hook can run while
            // there is no exit yet, and a volume that has been enabled again must be switched off
            // too.
            var exit = MakeoverRun.Engine.Core.EngineObject.FindObjectOfType<NextLevel>(true);
            var volume = exit?.GetComponent<MakeoverRun.Engine.Physics.Collider>();
            if (volume is not null && volume.enabled) volume.enabled = false;
        });
        var runs = AutoplayRunner.Play(_host, 3, 1, TextWriter.Null);
        Assert.NotNull(runs);
        Assert.All(runs!, r => Assert.True(r.Won, r.ToJson()));
        Assert.True(_host.Log.Contains("the bot did not reach the management area's exit (after level 1, standing on the exit, character at"),
            string.Join("\n", _host.Log.Lines(MakeoverRun.Engine.Core.LogLevel.Error)));
        // Three levels leave two visits, and both must end by this fallback. The stored level
        // still goes from 1 to 4, as it would after ordinary exits.
        Assert.Equal(2, _host.Log.Count("the area is closed as its exit would"));
        Assert.Equal(4, GameData.Instance!.LevelIndex.Value);
    }

    [Fact]
    public void TheWalkOutKeepsItsOwnTimeWhenTheSpotsUseUpTheVisit()
    {
        // A second for the spots: a long visit (a dear spot paid coin by coin, adverts, an interaction) looks like this.
        var runs = AutoplayRunner.Play(_host, 3, 1, TextWriter.Null, visitSeconds: 1f);
        Assert.NotNull(runs);
        Assert.All(runs!, r => Assert.True(r.Won, r.ToJson()));
        Assert.Equal(2, _host.Log.Count("left by the exit"));
        Assert.False(_host.Log.Contains("did not reach the management area's exit"),
            string.Join("\n", _host.Log.Lines(MakeoverRun.Engine.Core.LogLevel.Error)));
    }

    [Fact]
    public void AFullScreenBlockInTheMiddleOfAWalkDoesNotLeaveTheStickDead()
    {
        // What an advert does to the input: the game sees no touches for a while, once in each visit, mid-walk.
        int blockedFor = -1, visits = 0;
        // blockedFor holds three kinds of state: -1 before the first block, 0 to 29 while a block
        // counts frames, and -2 - visits once this visit has had its block. After visit 1 it is
        // -3, which stops another block in that visit; visit 2 compares against -4, so one more
        // block is allowed.
        bool wasOpen = false;
        _host.AddHook(MakeoverRun.Engine.Core.HostPhase.EndOfFrame, () =>
        {
            var area = SLGManager.Existing;
            bool open = area is not null && area.IsInBusinessScene;
            if (open && !wasOpen) visits++;
            wasOpen = open;
            if (blockedFor >= 0 && ++blockedFor == 30)
            {
                // The pop must pair with the push below, or the input would stay blocked for the
                // rest of the run.
                _host.Input.PopBlock();
                blockedFor = -2 - visits;
            }
            else if (open && blockedFor != -2 - visits && blockedFor < 0 && area!.playerCtrl.isMove)
            {
                _host.Input.PushBlock();
                blockedFor = 0;
            }
        });
        var runs = AutoplayRunner.Play(_host, 3, 1, TextWriter.Null);
        Assert.NotNull(runs);
        Assert.All(runs!, r => Assert.True(r.Won, r.ToJson()));
        Assert.Equal(2, _host.Log.Count("left by the exit"));
        Assert.False(_host.Log.Contains("did not reach the management area's exit"),
            string.Join("\n", _host.Log.Lines(MakeoverRun.Engine.Core.LogLevel.Error)));
    }
}
