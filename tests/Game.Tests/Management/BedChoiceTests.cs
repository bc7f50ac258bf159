/*
 * Covers the bed spot, whose full pad opens a panel of choices where other spots start playing
 * directly. Bed brings the area to the open panel, Panel gives access to its buttons, and the
 * flags and Complete of the recording services decide how adverts turn out. Stored choices are
 * checked by calling Restart and then Bed again on the same data folder.
 */
using MakeoverRun.Engine.Rendering;
using MakeoverRun.Engine.Storage;
using MakeoverRun.Engine.Timeline;
using MakeoverRun.Game.Avatar;
using MakeoverRun.Game.Management;
using Xunit;

namespace MakeoverRun.Game.Tests.Management;

public class BedChoiceTests : AreaTest
{
    /// <summary>
    /// The character stays on the pad throughout: the first 2.2 seconds place the girl, and the
    /// next 2 fill the pad again, which opens the panel. Spots 0 to 2 are unlocked in order, and
    /// the bed is spot 2.
    /// </summary>
    private UnlockCtrl Bed()
    {
        Level = 6;
        Build();
        Roster("40/50/0/2/1/3/0");
        for (int i = 0; i <= 2; i++) Unlock(i);
        Open();
        var bed = Spots[2];
        bed.ManEnter();
        StepSeconds(2.2);
        Assert.True(bed.isPlaceGirl);
        StepSeconds(2.0);
        return bed;
    }

    /// <summary>
    /// Looked up on each use, since Bed builds a new area after a restart.
    /// </summary>
    private ChuangSelect Panel => Area.chuangSelect!.GetComponent<ChuangSelect>()!;

    [Fact]
    public void AFullBedPadOpensTheChoicesInsteadOfPlayingAndLeavingClosesThem()
    {
        var bed = Bed();
        Assert.True(Area.chuangSelect!.activeSelf);
        Assert.False(bed.isInteracting);
        Assert.True(Panel.img1.activeSelf);
        Assert.True(Panel.img2.activeSelf);
        Assert.True(Panel.hand.activeSelf);
        bed.ManExit();
        Assert.False(Area.chuangSelect.activeSelf);
    }

    [Fact]
    public void ChoiceZeroPlaysItsTimelineOnTheBed()
    {
        var bed = Bed();
        Panel.ClickBtn(0);
        Assert.True(bed.isInteracting);
        var director = bed.interactionShow!.GetComponent<PlayableDirector>()!;
        Assert.Same(bed.PlayableAssets[0], director.playableAsset);
        Assert.Equal(PlayState.Playing, director.state);
        Assert.False(Area.chuangSelect!.activeSelf);
        var mattress = bed.interactionShow.transform.Find("woshi_chuang")!.GetComponent<SkinnedMeshRenderer>()!;
        StepSeconds(1.0);
        Assert.True(mattress.GetBlendShapeWeight(0) > 0f);
        // One second has already played, so stepping the full end time goes safely past the end.
        StepSeconds(bed.endTime[0]);
        Assert.False(bed.isInteracting);
        var holder = bed.interactionShow.GetComponentInChildren<GirlSetting>(true)!.transform.parent!;
        Assert.Equal(new System.Numerics.Vector3(9.9f, 4.45f, 8.54f), holder.localPosition);
    }

    [Fact]
    public void ALockedChoiceAsksForItsAdvertThenStaysFreeAfterARestart()
    {
        Bed();
        Svc.RewardedReady = true;
        Panel.ClickBtn(1);
        Assert.Equal(new[] { "SceneUnlockAction" }, Svc.Rewarded);
        Svc.Complete("SceneUnlockAction");
        Assert.False(Panel.img1.activeSelf);
        Assert.True(Spots[2].isInteracting);
        Host.Step(1);
        // The stored text is "False" once the choice is free, and only the clicked choice gets a
        // key.
        Assert.Equal("False", PlayerPrefs.GetString("UnlockAction1"));
        Assert.False(PlayerPrefs.HasKey("UnlockAction2"));

        StepSeconds(8);
        Restart();
        Bed();
        Assert.False(Panel.img1.activeSelf);
        Assert.True(Panel.img2.activeSelf);
        // Restart replaced the services, so the flag is set again. With an advert available, the
        // empty list below shows that none was asked for.
        Svc.RewardedReady = true;
        Panel.ClickBtn(1);
        Assert.Empty(Svc.Rewarded);
        Assert.True(Spots[2].isInteracting);
    }

    [Fact]
    public void NoRewardedAdvertLeavesTheChoiceLockedAndTheFirstClickHidesTheHandForGood()
    {
        Bed();
        Svc.RewardedReady = false;
        Panel.ClickBtn(2);
        Assert.Equal(new[] { "Ad Not Loaded..." }, Svc.Tips);
        Assert.True(Panel.img2.activeSelf);
        // The hand goes on the first click even though that click unlocked nothing, and the stored
        // value keeps it hidden after the restart.
        Assert.False(Panel.hand.activeSelf);
        Host.Step(1);
        Assert.Equal("False", PlayerPrefs.GetString("UnlockAction_Hand"));
        Restart();
        Bed();
        Assert.False(Panel.hand.activeSelf);
    }

    [Fact]
    public void AFreeChoiceWaitsForAnAllowedInterstitial()
    {
        var bed = Bed();
        Svc.InterstitialReady = true;
        Panel.ClickBtn(0);
        Assert.Equal(new[] { "SceneJiaohuChuangEvent" }, Svc.Interstitials);
        // The click only requests the interstitial; the timeline starts when the advert reports
        // that it is complete.
        Assert.False(bed.isInteracting);
        Svc.Complete("SceneJiaohuChuangEvent");
        Assert.True(bed.isInteracting);
    }
}
