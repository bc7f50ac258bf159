/*
 * Builds the management area through the AreaTest base and checks what happens from entering it to
 * leaving it: the guiding arrow, walking, the timed interstitial, paying for a spot and the exit.
 * A test sets its level and coins, calls Build and then Open, and moves the character with Walk
 * while the host steps frames. Services are replaced by Svc, which records adverts and events and
 * lets a test decide when an advert is ready or finished.
 */
using System.Numerics;
using MakeoverRun.Game.Management;
using Xunit;

namespace MakeoverRun.Game.Tests.Management;

public class AreaFlowTests : AreaTest
{
    /// <summary>
    /// A target of -1 stands for the exit. The rows show that both level and coins count: at level
    /// 2 a hundred coins lead to spot 0 and no coins to the exit, while at level 3 even a hundred
    /// coins lead to the exit.
    /// </summary>
    [Theory]
    [InlineData(2, 100, 0)]
    [InlineData(2, 0, -1)]
    [InlineData(3, 100, -1)]
    public void EnteringAfterLevelOneLeadsToSpotZeroWhenThereAreCoins(int level, int coins, int target)
    {
        Level = level;
        Coins = coins;
        Build();
        Open();
        Assert.True(ArrorManager.Instance!.isShow);
        var want = target < 0 ? Area.endPos.position : Spots[target].transform.position;
        Assert.Equal(want, Area.ArrowTarget!.position);
        Assert.False(Man.signGo.activeSelf);
        Assert.Equal(Area.slgPosTrans.position, Man.transform.position);
        Assert.True(Man.quanGo.activeSelf);
    }

    [Fact]
    public void FromLevelFiveThereIsNoArrowAndTheSignStaysPointingAtTheSecondTarget()
    {
        Level = 5;
        Coins = 100;
        Build();
        Open();
        Assert.False(ArrorManager.Instance!.isShow);
        Assert.True(Man.signGo.activeSelf);
        Assert.Same(Man.PointToPos2, Man.CurrentPointTo);
        // Asking for the arrow directly must not get round the level rule either.
        ArrorManager.Instance.OpenArrow();
        Assert.False(ArrorManager.Instance.isShow);
    }

    [Fact]
    public void ArrowStripStretchesAndItsTextureRepeatGrowsWithTheDistance()
    {
        Level = 2;
        Coins = 0;
        Build();
        Open();
        // A frame has to run before the strip is read, so that its length and texture match the
        // current position.
        Host.Step(1);
        var nav = ArrorManager.Instance!.mNavPathArrow;
        Assert.Single(nav.lines);
        float len1 = nav.lines[0].transform.localScale.Y;
        float rep1 = nav.lines[0].material!.mainTextureScale.Y;
        Walk(new Vector2(0f, -1f));
        StepSeconds(0.5);
        Host.Step(1);
        float len2 = nav.lines[0].transform.localScale.Y;
        float rep2 = nav.lines[0].material!.mainTextureScale.Y;
        // Half a second at 8 units a second is about 4 units, so the strip must grow by more than
        // 2.
        Assert.True(len2 > len1 + 2f);
        // Repeat divided by length has to stay constant and equal yscale, otherwise the arrows on
        // the strip would stretch as it gets longer.
        Assert.Equal(rep1 / len1, rep2 / len2, 3);
        Assert.Equal(nav.yscale, rep2 / len2, 3);
        Assert.Single(nav.lines);
        ArrorManager.Instance.CloseArrow();
        Assert.False(nav.lines[0].gameObject.activeSelf);
        Assert.False(nav.enabled);
    }

    /// <summary>
    /// The last row pushes the stick to length 3: the facing is still a unit vector and the
    /// distance is the same, so the stick gives direction and not speed.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 0f, 1f)]
    [InlineData(0f, -1f, 0f, -1f)]
    [InlineData(3f, 0f, 1f, 0f)]
    public void TheCharacterFacesTheJoystickAndWalksAtOneSpeed(float x, float y, float fx, float fz)
    {
        Build();
        Open();
        var start = Man.transform.position;
        Walk(new Vector2(x, y));
        StepSeconds(0.5);
        var f = Man.transform.forward;
        Assert.Equal(fx, f.X, 3);
        Assert.Equal(fz, f.Z, 3);
        // Precision 0 compares in whole units, which leaves room for a frame more or less: 8 units
        // a second for half a second is 4.
        Assert.Equal(8f * 0.5f, Vector3.Distance(start, Man.transform.position), 0);
        Walk(Vector2.Zero);
        Assert.False(Man.isMove);
        Assert.Equal(0f, Man.targetBlend);
    }

    [Fact]
    public void JoystickIsIgnoredOutsideTheArea()
    {
        Build();
        Walk(new Vector2(1f, 0f));
        Assert.False(Man.isMove);
    }

    /// <summary>
    /// The open time adds up to 170 + 11 = 181 seconds. The 60 seconds in between pass during an
    /// interaction and must not count, or the advert would already have come at the check in the
    /// middle.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void StayInterstitialComesAfter180SecondsOfOpenAreaTime(bool allowed)
    {
        Build();
        Open();
        Svc.InterstitialReady = allowed;
        StepSeconds(170);
        Area.ChangewInteraction(true);
        StepSeconds(60);
        Assert.Empty(Svc.Interstitials);
        Area.ChangewInteraction(false);
        StepSeconds(11);
        Assert.Equal(allowed ? new[] { "SLGSceneStayEvent" } : Array.Empty<string>(), Svc.Interstitials.ToArray());
        // The timer starts over whether or not an advert could be shown, so a refused one is not
        // retried on the next frame.
        Assert.InRange(Area.timer, 0f, 2f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void LeavingThroughTheExitClosesTheAreaAndLoadsTheNextLevel(bool interstitial)
    {
        int loads = 0;
        // The loader is set on the type and outlives this test, so it is put back to null in the
        // finally block. Here it counts loads instead of loading a level.
        ManagementFlow.LevelLoader = () => loads++;
        try
        {
            Level = 3;
            Build();
            Roster("10/0/0/1/0/1/0");
            Open();
            Svc.InterstitialReady = interstitial;
            var exit = Area.transform.parent!.GetComponentInChildren<NextLevel>()!;
            exit.ManEnter();
            // With an interstitial ready, leaving waits for it: the area stays open until Complete
            // reports its end. Without one, ManEnter has finished everything by the time it
            // returns.
            if (interstitial)
            {
                Assert.Equal(new[] { "SceneNextLevelEvent" }, Svc.Interstitials);
                Assert.True(Area.IsInBusinessScene);
                Svc.Complete("SceneNextLevelEvent");
            }
            Assert.Equal(1, loads);
            Assert.False(Area.IsInBusinessScene);
            Assert.False(Area.isMove);
            Assert.False(Man.isMove);
            Assert.Equal(Area.startPosTrans.position, Man.transform.position);
            Assert.False(Man.signGo.activeSelf);
            Assert.False(PetManager.Instance!.girl1!.gameObject.activeSelf);
            Assert.False(ArrorManager.Instance!.isShow);
            Assert.False(Area.RewardCanvas!.activeSelf);
            Assert.Contains("Scene_NextLevel", Svc.Events);
            // Touching the exit again after the area has closed must not load a second level.
            exit.ManEnter();
            Assert.Equal(1, loads);
        }
        finally { ManagementFlow.LevelLoader = null; }
    }

    [Fact]
    public void WalkingIntoTheExitLeavesTheAreaAndTheWallsKeepTheCharacterIn()
    {
        int loads = 0;
        ManagementFlow.LevelLoader = () => loads++;
        try
        {
            Level = 6;
            Build();
            Open();
            Walk(new Vector2(-1f, 0f));
            StepSeconds(6);
            // Six seconds of walking would cover about 48 units, so stopping near -30 shows the
            // wall at work. The walk below tests the near side in the same way.
            Assert.InRange(Man.transform.localPosition.X, -31f, -29f);
            Walk(new Vector2(0f, -1f));
            StepSeconds(3);
            Assert.True(Man.transform.localPosition.Z > 1f);
            var exit = Area.endPos.position;
            // The stick is aimed again at each check because the direction to the exit changes as
            // the character moves. The load count ends the loop, which shows that the exit's
            // volume noticed the character without a direct ManEnter call.
            Assert.True(Host.RunUntil(() =>
            {
                var d = exit - Man.transform.position;
                Walk(new Vector2(d.X, d.Z));
                return loads > 0;
            }, 900));
            Assert.False(Area.IsInBusinessScene);
        }
        finally { ManagementFlow.LevelLoader = null; }
    }

    [Fact]
    public void WalkingOntoAPadIsNoticedByItsVolume()
    {
        Build(100);
        Coins = 500;
        Open();
        var spot = Spots[0];
        // Spot 0 stands left of the entry; walk there.
        var to = spot.transform.position - Man.transform.position;
        Walk(new Vector2(to.X, to.Z));
        Assert.True(Host.RunUntil(() => spot.isManOn, 300));
        // The stick is released once the pad has noticed the character, so it stays there while
        // the price is paid: 500 coins become 400.
        Walk(Vector2.Zero);
        Assert.True(Host.RunUntil(() => spot.isUnlock, 300));
        Assert.Equal(400, Coins);
    }
}
