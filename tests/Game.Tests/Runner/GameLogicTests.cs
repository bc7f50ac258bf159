/*
 * Drives GameLogic through a level's life: loading, start, failure, finish, slide and loading
 * again. LevelFlowTest puts the fakes and a girl template into the host first; Boot then stores
 * the level, creates GameLogic and steps one frame. Tests call its methods or send trigger
 * messages, advance game time with the host and compare what the fakes recorded. Since delays run
 * on game time, nothing delayed happens until the host is stepped.
 */
using System.Globalization;
using System.Numerics;
using MakeoverRun.Engine.Core;
using MakeoverRun.Engine.Physics;
using MakeoverRun.Engine.Rendering;
using MakeoverRun.Engine.Storage;
using MakeoverRun.Game.Core;
using MakeoverRun.Game.Management;
using MakeoverRun.Game.Runner;
using MakeoverRun.Game.Runner.Effects;
using MakeoverRun.Game.Runner.Finish;
using MakeoverRun.Game.Runner.Levels;
using MakeoverRun.Game.Runner.Mechanisms;
using MakeoverRun.Game.Runner.Movement;
using Xunit;

namespace MakeoverRun.Game.Tests.Runner;

/// <summary>A host with the level flow's fakes, a girl template and a way to boot GameLogic at a level.</summary>
public abstract class LevelFlowTest : RunnerTest
{
    protected readonly FakeLevelFlow _flow;
    protected readonly FakeAnimator _anim = new();
    /// <summary>
    /// Null until Boot, or the test itself, creates the component.
    /// </summary>
    protected GameLogic _logic = null!;

    protected LevelFlowTest()
    {
        _flow = new FakeLevelFlow(Host, Services);
        // Set in the constructor so that the fakes are in place before any test creates GameLogic.
        Host.Services.Set<ILevelFlowServices>(_flow);
        Host.Services.Set(new GirlMotorSource(p => new FakeMotor(p.transform)));
        Host.Resources.Register(GameLogic.PlayerPath, () =>
        {
            var girl = GameObject.CreateTemplate("Player");
            girl.tag = TagDefine.Player;
            new GameObject("Body", girl.transform);
            // Gives her the test's own animator, so the triggers and floats she sets can be read
            // from _anim.
            girl.AddComponent<Player>().mAnim = _anim;
            girl.AddComponent<BoxCollider>();
            return girl;
        });
    }

    public override void Dispose()
    {
        base.Dispose();
    }

    /// <summary>
    /// The stored values must be written before the component is added, because the level to load
    /// comes from them. The single step lets the component start and load it.
    /// </summary>
    protected void Boot(int levelIndex, int levelTag = 0)
    {
        PlayerPrefs.SetInt("LevelIndex", levelIndex);
        PlayerPrefs.SetInt("LevelTag", levelTag);
        _logic = new GameObject("GameLogic").AddComponent<GameLogic>();
        Host.Step(1);
    }
}

public class GameLogicTests : LevelFlowTest
{
    /// <summary>
    /// Joins the statistics in order, so one comparison checks names, count and order together.
    /// </summary>
    private string Stats => string.Join(",", _flow.Calls.Where(c => c.StartsWith("Stat:")));

    [Theory]
    [InlineData(1, 1)]
    [InlineData(30, 30)]
    [InlineData(31, 1)]
    [InlineData(45, 15)]
    [InlineData(60, 30)]
    [InlineData(61, 1)]
    public void WithThirtyTemplatesALevelUsesTemplateLevelMinusOneMod30PlusOne(int level, int template)
    {
        // Each template carries its number in its name, which tells the test which one was loaded.
        // Level 45 gives (45 - 1) % 30 + 1 = 15, and level 60 gives 59 % 30 + 1 = 30 rather than
        // 0.
        for (int n = 1; n <= 30; n++)
        {
            // The factory needs its own copy: a for loop has one shared variable, so factories run
            // after the loop would all see 31.
            int k = n;
            Host.Resources.Register(LevelCatalog.ResourcePath(k), () => Marker(k));
        }
        Boot(level);
        Assert.Equal("Marker" + template, _logic.mCurretnLevel!.gameObject.name.Replace("(Clone)", ""));
        Assert.False(Host.Log.Contains("level templates exist"));
    }

    /// <summary>
    /// A bare level: LevelData and a CompleteSign child, at z 101 for n = 1.
    /// </summary>
    private static GameObject Marker(int n)
    {
        var go = GameObject.CreateTemplate("Marker" + n);
        go.AddComponent<LevelData>();
        new GameObject("CompleteSign", go.transform).transform.localPosition = new Vector3(0, 0, 100 + n);
        return go;
    }

    [Fact]
    public void LoadingPlacesTheGirlSetsHerSizeAndMovesTheAreaPastTheFinish()
    {
        var area = new GameObject("SLG");
        PlayerPrefs.SetInt("LevelIndex", 2);
        // Boot is not used here because SLGTrans must be set after the component is added and
        // before the first step.
        _logic = new GameObject("GameLogic").AddComponent<GameLogic>();
        _logic.SLGTrans = area.transform;
        Host.Step(1);
        Assert.Equal(new Vector3(0, 0, -5), _logic.mPlayer!.transform.position);
        Assert.Equal(30f, Services.BodySize); // level 2 starts at 30
        // The blend is the body size over 100: 30 gives 0.3.
        Assert.Equal(0.3f, _anim.Floats["IdleBlend"], 4);
        // The finish of level 2 lies at z 200, and the area is put 92.1 beyond it.
        Assert.Equal(new Vector3(0, 0, 200 + 92.1f), area.transform.position);
        Assert.True(_logic.isPlaying);
        Assert.Equal(new[] { "GamePanel", "AvatarInit", "InitCamera" }, _flow.Calls.Where(c => c is "GamePanel" or "AvatarInit" or "InitCamera"));
        Assert.Equal(-5f / 205f, _flow.Progress, 4); // below zero: the bar image shows it empty
    }

    [Fact]
    public void FirstEntrySendsOnceEnterAndARetryDoesNot()
    {
        // The stored tag 3 differs from level 4, so this counts as a first entry. Loading stores 4
        // as the tag, and the second load then sends Level_Start alone.
        Boot(4, levelTag: 3);
        Assert.Equal("Stat:Once_Enter,Stat:Level_Start", Stats);
        Assert.Contains("LevelStart:00004", _flow.Calls);
        Assert.Equal(4, GameData.Instance!.LevelTag.Value);
        Assert.Equal(4, PlayerPrefs.GetInt("LevelTag"));
        _flow.Calls.Clear();
        _logic.LoadLevel();
        Assert.Equal("Stat:Level_Start", Stats);
    }

    /// <summary>
    /// Level 33 shows that being divisible by 3 is not enough for the prompt.
    /// </summary>
    [Theory]
    [InlineData(3, true)]
    [InlineData(6, true)]
    [InlineData(15, true)]
    [InlineData(4, false)]
    [InlineData(33, false)]
    public void TheReviewPromptComesHalfASecondAfterLoadingLevels36And15AlsoOnRetry(int level, bool review)
    {
        Boot(level);
        // Checks at 0.4 and 0.6 seconds enclose the half-second delay. The second load starts a
        // new delay, which brings the count to 2.
        Host.StepSeconds(0.4);
        Assert.DoesNotContain(_flow.Calls, c => c.StartsWith("Review"));
        Host.StepSeconds(0.2);
        Assert.Equal(review ? 1 : 0, _flow.Calls.Count(c => c.StartsWith("Review")));
        _logic.LoadLevel();
        Host.StepSeconds(0.6);
        Assert.Equal(review ? 2 : 0, _flow.Calls.Count(c => c.StartsWith("Review")));
    }

    [Fact]
    public void TheBannerShowsTwoSecondsAfterTheSceneStartsAndTheAdActionIsRegistered()
    {
        Boot(1);
        Assert.True(_flow.Actions.ContainsKey("CompleteInserEvent"));
        // Checks at about 1.9 and 2.1 seconds enclose the two-second delay.
        Host.StepSeconds(1.9);
        Assert.DoesNotContain(_flow.Calls, c => c.StartsWith("Banner"));
        Host.StepSeconds(0.2);
        Assert.Single(_flow.Calls, c => c.StartsWith("Banner:True"));
    }

    [Fact]
    public void StartSetsHerWalking()
    {
        Boot(1);
        _logic.StartLevel();
        Assert.True(_logic.mPlayer!.isMove);
        Assert.Equal("Walk", _anim.Triggers[^1]);
        Assert.EndsWith("Stat:Level_GameStart", Stats);
    }

    [Fact]
    public void BuildingALevelMakesItsStartAndCompleteEventsReadyForTheLevelPlayed()
    {
        Boot(3);
        // The prefix leaves out other prepared events, so the list must hold these two, in this
        // order, with the level's number.
        Assert.Equal(new[] { "Level_GameStart@00003", "Level_Complete@00003" }, _flow.Prepared.Where(p => p.StartsWith("Level_")));
        _logic.StartLevel();
        _logic.CompleteLevel();
        // Runs past the half-second step of the finish, by which time Level_Complete has been
        // sent. The prefixes below leave out Level_Start.
        Host.StepSeconds(0.6);
        Assert.Equal(new[] { "Level_GameStart@00003", "Level_Complete@00003" }, _flow.StatsWithLevel.Where(p => p.StartsWith("Level_G") || p.StartsWith("Level_C")));
    }

    [Fact]
    public void FailureIsOneShotAndExcludesCompletion()
    {
        Boot(1);
        _logic.StartLevel();
        _logic.FailedLevel();
        // The first failure ends play, so this repeat and the completion after it must add
        // nothing.
        _logic.FailedLevel();
        _logic.CompleteLevel();
        Assert.Single(_flow.Calls, c => c.StartsWith("FailedPanel"));
        Assert.Equal(1, _flow.Count("CameraUnfollow"));
        Assert.Equal("Fail", _anim.Triggers[^1]);
        // The complete panel takes three seconds from the finish, so four are enough to show one
        // that was wrongly set going.
        Host.StepSeconds(4);
        Assert.DoesNotContain(_flow.Calls, c => c.StartsWith("CompletePanel"));
        Assert.False(PetManager.Instance!.IsExistGirl());
    }

    [Fact]
    public void FailureIsIgnoredInTheManagementArea()
    {
        Boot(1);
        // Set after loading, so play is already running and the test can see that the failure
        // leaves it running.
        _flow.IsInBusinessScene = true;
        _logic.FailedLevel();
        Assert.True(_logic.isPlaying);
        Assert.DoesNotContain(_flow.Calls, c => c.StartsWith("FailedPanel"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AfterTheFinishSheDancesAtHalfASecondAndThePanelFollowsTwoAndAHalfLater(bool interstitial)
    {
        Boot(2);
        _logic.StartLevel();
        Host.Step(1);
        _flow.InterstitialAllowed = interstitial;
        // Taken just before the finish, so the recorded times can be compared with the moment of
        // contact.
        double t0 = Host.Time.timeAsDouble;
        _logic.CompleteLevel();
        // Neither this repeat nor the failure after it may count: the test ends with a single
        // complete panel and no failed one.
        _logic.CompleteLevel();
        _logic.FailedLevel();
        // She still walks at 0.45 seconds and dances by 0.55, which encloses the half second.
        Host.StepSeconds(0.45);
        Assert.True(_logic.mPlayer!.isMove);
        Host.StepSeconds(0.1);
        Assert.False(_logic.mPlayer.isMove);
        Assert.Equal("Dance", _anim.Triggers[^1]);
        Assert.Equal(135f, _logic.mPlayer.transform.eulerAngles.Y, 2);
        Assert.EndsWith("Stat:Level_Complete", Stats);
        Assert.Contains("LevelComplete:00002", _flow.Calls);
        // Time since the finish is now 0.45 + 0.1 + 2.4 = 2.95 seconds, just short of 0.5 + 2.5.
        // The next 0.1 crosses it, hence the range 2.95 to 3.05 below.
        Host.StepSeconds(2.4);
        Assert.DoesNotContain(_flow.Calls, c => c.StartsWith("CompletePanel") || c.StartsWith("Inter:"));
        Host.StepSeconds(0.1);
        if (interstitial)
        {
            var inter = Assert.Single(_flow.Calls, c => c.StartsWith("Inter:CompleteInserEvent@"));
            Assert.InRange(double.Parse(inter.Split('@')[1], CultureInfo.InvariantCulture) - t0, 2.95, 3.05);
            Assert.DoesNotContain(_flow.Calls, c => c.StartsWith("CompletePanel"));
            // With an advert the panel waits for its closing. No game time passes here, so the
            // panel's stamp falls in the same range as without one.
            _flow.CloseAdvert();
            Assert.Equal(0f, _flow.SLGTimer);
        }
        else Assert.Equal(7f, _flow.SLGTimer);
        var panel = Assert.Single(_flow.Calls, c => c.StartsWith("CompletePanel@"));
        Assert.InRange(double.Parse(panel.Split('@')[1], CultureInfo.InvariantCulture) - t0, 2.95, 3.05);
        Assert.DoesNotContain(_flow.Calls, c => c.StartsWith("FailedPanel"));
    }

    [Fact]
    public void TheGirlTextIsTakenAtContactBeforeTheFinishPose()
    {
        Boot(1);
        _logic.StartLevel();
        Services.BodySize = 42.5f;
        Services.ClothIndex = 3;
        _logic.CompleteLevel();
        // Changed after contact but before the pose: the text must still begin with 42.5, not 10.
        // The cloth index 3 is its sixth value, and the 50 comes from the level flow fake.
        Services.BodySize = 10f;
        Host.StepSeconds(1);
        Assert.True(Host.Log.Contains("42.5/50/0/0/0/3/0", LogLevel.Info));
        Assert.Equal("42.5/50/0/0/0/3/0", PlayerPrefs.GetString("GirlCntOne"));
    }

    [Fact]
    public void TheFinishPlaysTheConfettiOnTheMainCamera()
    {
        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        var confetti = new GameObject("Confetti", cam.transform).AddComponent<ParticleSystem>();
        // With this off, the particles can be started just by the finish.
        confetti.playOnAwake = false;
        Boot(1);
        _logic.StartLevel();
        Assert.False(confetti.isPlaying);
        _logic.CompleteLevel();
        Assert.True(confetti.isPlaying);
    }

    [Fact]
    public void TheBarFillsWithHerDistanceToTheFinish()
    {
        Boot(1); // finish at 170
        _logic.mPlayer!.transform.position = new Vector3(0, 0, 170);
        Host.Step(1);
        // The fill is her z over the distance from her start at -5 to the finish, 170 + 5 = 175,
        // so at the finish it is about 0.971 and not 1.
        Assert.Equal(170f / 175f, _flow.Progress, 3);
    }

    [Fact]
    public void LoadingAgainReplacesTheGirlAndTheLevel()
    {
        Boot(1);
        var girl = _logic.mPlayer!.gameObject;
        var level = _logic.mCurretnLevel!.gameObject;
        _logic.LoadLevel();
        Host.Step(1);
        // The local still holds a reference, so this is true through the engine's comparison for
        // destroyed objects; Assert.Null would fail here.
        Assert.True(girl == null);
        Assert.True(level == null);
        Assert.NotNull(_logic.mPlayer);
        Assert.Single(EngineObject.FindObjectsOfType<Player>());
    }

    [Fact]
    public void TheConfettiIsPutOnTheMainCameraOnceAndPlaysAtTheFinish()
    {
        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        cam.AddComponent<Camera>();
        Boot(1);
        // The second load is there to show that no second confetti object is added: the camera
        // must still have one child.
        _logic.LoadLevel();
        var confetti = cam.transform.Find(FinishConfetti.ObjectName);
        Assert.NotNull(confetti);
        Assert.Equal(1, cam.transform.childCount);
        _logic.StartLevel();
        _logic.CompleteLevel();
        Assert.True(confetti!.GetComponent<ParticleSystem>()!.isPlaying);
    }

    [Fact]
    public void TheScenePartBuildsTheLevelFlowWithTheOutfitRig()
    {
        RunnerScene.Build(Host.Scenes.ActiveScene);
        var logic = EngineObject.FindObjectOfType<GameLogic>();
        Assert.NotNull(logic);
        Assert.NotNull(logic!.PlayerSource);
        Assert.NotNull(logic.PlayerSource!.transform.Find("Bip001"));
    }

    [Fact]
    public void TheFinishVolumeCompletesOnTheGirlOnlyAndArrivalCountsEveryEntry()
    {
        Boot(1);
        _logic.StartLevel();
        var girl = _logic.mPlayer!.gameObject;
        // Has a collider but not the girl's tag, so neither volume may react to it.
        var ball = new GameObject("Ball");
        ball.AddComponent<BoxCollider>();
        var arrive = _logic.mCurretnLevel!.GetComponentInChildren<LevelArrive>()!.gameObject;
        Enter(arrive, girl);
        Enter(arrive, girl);
        Enter(arrive, ball);
        // Her two entries count and the ball's does not, so arrival is not limited to one per
        // level.
        Assert.Equal(2, Services.Count("Stat:Level1Arrive"));
        var finish = _logic.mCurretnLevel.finishTrans!.gameObject;
        Enter(finish, ball);
        Assert.True(_logic.isPlaying);
        Enter(finish, girl);
        Assert.False(_logic.isPlaying);
    }

    [Fact]
    public void ASlideCarriesHerAndHandsHerBackOnceAtItsEnd()
    {
        Boot(4);
        _logic.StartLevel();
        var girl = _logic.mPlayer!;
        var slide = _logic.mCurretnLevel!.GetComponentInChildren<GroundSlide>()!;
        var start = slide.transform.Find("SlideStart")!.gameObject;
        // She is placed and the trigger message sent by hand, so the test does not depend on her
        // walking to the slide.
        girl.transform.position = new Vector3(0, 0, 30);
        girl.gameObject.SendMessage("OnTriggerEnter", start.GetComponent<BoxCollider>());
        Assert.Same(slide.splineController!.transform, girl.transform.parent);
        Assert.Equal(25f, slide.splineController.followSpeed);
        Assert.True(Host.RunUntil(() => slide.isExit, 60 * 5));
        Assert.Equal(0f, slide.splineController.followSpeed);
        Assert.True(girl.isMove);
        Assert.False(girl.isOnSlide);
        // The extra second would reveal a second hand-back, which the count of one rules out.
        Host.StepSeconds(1);
        Assert.Equal(1, Services.Count("SlideCam:False"));
        Assert.Equal(1, _anim.Triggers.Count(t => t == "Slide"));
    }
}
