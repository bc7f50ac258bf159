/*
 * Plays the interaction of a spot that already holds a girl, from the filling pad to the stage
 * being put back. Placed brings a spot to that state with the character off the pad; the tests
 * then call ManEnter and ManExit and step time around the fill and the spot's endTime. While an
 * interaction runs, the character, the follower and the joystick are out of action, and its end
 * must restore them.
 */
using System.Numerics;
using MakeoverRun.Game.Avatar;
using MakeoverRun.Game.Management;
using Xunit;

namespace MakeoverRun.Game.Tests.Management;

public class InteractionTests : AreaTest
{
    private const string Girl = "40/50/0/2/1/3/0";

    /// <summary>A girl placed on spot <paramref name="index"/> and the character off the pad again.</summary>
    private UnlockCtrl Placed(int index, int level = 3)
    {
        // The level is set before the area is built and opened, because the guide arrow depends on
        // it.
        Level = level;
        Build();
        Roster(Girl, "10/0/0/1/0/1/0");
        for (int i = 0; i <= index; i++) Unlock(i);
        Open();
        var spot = Spots[index];
        spot.ManEnter();
        StepSeconds(2.2);
        Assert.True(spot.isPlaceGirl);
        // Leaving the pad ends the placing visit, so the next ManEnter starts a new fill for the
        // interaction.
        spot.ManExit();
        Host.Step(1);
        return spot;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void FullInteractionPadPlaysTheInteractionWithOrWithoutAnInterstitial(bool interstitial)
    {
        var spot = Placed(1);
        Svc.InterstitialReady = interstitial;
        spot.ManEnter();
        StepSeconds(2.2);
        // The full pad moves the character 10 units back from the spot, against its forward
        // direction.
        Assert.Equal(spot.transform.position - 10f * spot.transform.forward, Man.transform.position);
        Assert.Equal(0f, spot.prgImg_3.fillAmount);
        if (interstitial)
        {
            Assert.Equal(new[] { "SceneJiaohuEvent" }, Svc.Interstitials);
            // The area remembers which spot is waiting, here 1, and that spot starts only when the
            // advert completes.
            Assert.Equal(1, Area.JiaoHuIndex);
            Assert.False(spot.isInteracting);
            Svc.Complete("SceneJiaohuEvent");
        }
        Assert.True(spot.isInteracting);
        Assert.False(spot.jiaohuGo.activeSelf);
        Assert.False(spot.interactionInit!.activeSelf);
        Assert.True(spot.interactionShow!.activeSelf);
        var showGirl = spot.interactionShow.GetComponentInChildren<GirlSetting>()!;
        // The girl on stage is dressed from the placed record, whose first number is 40.
        Assert.Equal(40f, showGirl.bodyBSValue);
        Assert.False(Area.isMove);
        Assert.False(Man.gameObject.activeSelf);
        Assert.False(PetManager.Instance!.girl1!.gameObject.activeSelf);
        Assert.False(Area.RewardCanvas!.activeSelf);

        // The joystick has no effect while she plays.
        Walk(new Vector2(1f, 0f));
        Assert.False(Man.isMove);

        // The extra 0.2 seconds carries the clock just past the end of the timeline.
        StepSeconds(spot.endTime[0] + 0.2);
        Assert.False(spot.isInteracting);
        Assert.True(spot.jiaohuGo.activeSelf);
        Assert.True(spot.interactionInit.activeSelf);
        Assert.False(spot.interactionShow.activeSelf);
        Assert.True(Area.isMove);
        Assert.True(Man.gameObject.activeSelf);
        Assert.True(PetManager.Instance.girl1.gameObject.activeSelf);
        Walk(new Vector2(1f, 0f));
        Assert.True(Man.isMove);
    }

    [Fact]
    public void LeavingMidFillStopsTheInteractionSequence()
    {
        var spot = Placed(1);
        spot.ManEnter();
        StepSeconds(0.9);
        // At 0.9 seconds the pad is partly filled, so leaving really does interrupt it. Three more
        // seconds would have been enough for a fill left running to finish.
        Assert.InRange(spot.prgImg_3.fillAmount, 0.05f, 0.95f);
        spot.ManExit();
        Assert.Equal(0f, spot.prgImg_3.fillAmount);
        StepSeconds(3);
        Assert.False(spot.isInteracting);
    }

    [Fact]
    public void TheArrowComesBackAtTheEndAndIsRetargetedOnTheGuidedLevel()
    {
        // Level 3 guides to spot 1; after spot 1's interaction (index + 2 == 3) the area asks for a new target.
        var spot = Placed(1, level: 3);
        spot.ManEnter();
        StepSeconds(2.2);
        Assert.False(ArrorManager.Instance!.isShow);
        StepSeconds(spot.endTime[0] + 0.2);
        Assert.True(ArrorManager.Instance.isShow);
        Assert.Equal(Area.endPos.position, Area.ArrowTarget!.position);
    }

    // The spot keeps one end-of-interaction callback and what it needs: each interaction in turn must end on its own
    // time, with the stage put back, however many came before.
    [Fact]
    public void InteractionsOneAfterAnotherEachEndOnTheirOwnTime()
    {
        var spot = Placed(1);
        for (int round = 0; round < 3; round++)
        {
            spot.ManEnter();
            StepSeconds(2.2);
            Assert.True(spot.isInteracting);
            // Half a second before the end it must still be running; the 0.7 seconds below then
            // lands 0.2 past it. A callback left over from an earlier round would end this one too
            // soon.
            StepSeconds(spot.endTime[0] - 0.5);
            Assert.True(spot.isInteracting);
            Assert.True(spot.interactionShow!.activeSelf);
            StepSeconds(0.7);
            Assert.False(spot.isInteracting);
            Assert.False(spot.interactionShow.activeSelf);
            Assert.True(spot.jiaohuGo.activeSelf);
            // The camera's focus must be released as well, or it would stay on the spot after the
            // interaction.
            Assert.Null(AreaCamera.focusOverride);
            // Stepping off makes the next round begin with a new visit and an empty pad.
            spot.ManExit();
            Host.Step(1);
        }
    }
}
