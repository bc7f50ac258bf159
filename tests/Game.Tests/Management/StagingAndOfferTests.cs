/*
 * Checks which spots are visible as others are unlocked, and how the advert offer picks its spot,
 * asks for the advert and unlocks. Spots are unlocked with the Unlock helper, or entered by
 * calling ManEnter directly, so no walking is involved. Tests of the offer read RewardCanvas for
 * its visibility and RewardIndex for its target, then call UnlockRen or the button's OnTap. The
 * recording services stand between the request and its result: the unlock comes only when a test
 * calls Complete.
 */
using MakeoverRun.Engine.Storage;
using MakeoverRun.Game.Management;
using MakeoverRun.Game.Ui;
using Xunit;

namespace MakeoverRun.Game.Tests.Management;

public class StagingAndOfferTests : AreaTest
{
    private int VisibleSpots()
    {
        int n = 0;
        foreach (var s in Spots) if (s.gameObject.activeSelf) n++;
        return n;
    }

    [Fact]
    public void FreshInstallShowsSpotZeroAndStoresEveryRecord()
    {
        Build();
        Assert.Equal(1, VisibleSpots());
        for (int i = 0; i < Spots.Count; i++)
        {
            // A fresh spot still owes its full price, so the maximum and the remainder are the
            // same number.
            int price = ManagementAreaBuilder.Prices[i];
            Assert.Equal($"False-{price}-{price}-False-Null-0", PlayerPrefs.GetString("UNLOCKCTRL" + i));
        }
    }

    /// <summary>
    /// Spot 0 alone opens four spots, and adding 1 and 2 changes nothing. Spot 3 brings the count
    /// to six, and having 0 to 5 unlocked brings it to eight.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0 }, 4)]
    [InlineData(new[] { 0, 1, 2 }, 4)]
    [InlineData(new[] { 0, 1, 2, 3 }, 6)]
    [InlineData(new[] { 0, 1, 2, 3, 4, 5 }, 8)]
    public void UnlockingOpensTheNextStage(int[] unlocked, int visible)
    {
        Build();
        foreach (var i in unlocked) Unlock(i);
        Assert.Equal(visible, VisibleSpots());
    }

    [Fact]
    public void OfferSkipsSpotsZeroAndOneAndTakesTheFirstVisibleLockedSpot()
    {
        Build();
        Assert.False(Area.RewardCanvas!.activeSelf);
        Unlock(0);
        Assert.True(Area.RewardCanvas.activeSelf);
        Assert.Equal(2, Area.RewardIndex);
        var neck = Spots[2].NeckPosition();
        Assert.Equal(neck.Y + 7.5f, Area.RewardCanvas.transform.position.Y, 3);
        Unlock(2);
        Assert.Equal(3, Area.RewardIndex);
    }

    [Fact]
    public void OfferHidesWhenEveryVisibleSpotFromTwoOnIsUnlockedAndKeepsItsIndex()
    {
        Build();
        Unlock(0);
        Unlock(2);
        Unlock(3);
        // Spot 1 is still locked and yet gives no offer, because the search begins at spot 2.
        Assert.False(Area.RewardCanvas!.activeSelf);
        // The index stays on the last spot offered, so it does not tell by itself whether an offer
        // is showing; the canvas does.
        Assert.Equal(3, Area.RewardIndex);
    }

    [Fact]
    public void RewardedUnlockNeedsAReadyAdvertAndStopsEverySequence()
    {
        Build(500);
        Unlock(0);
        Svc.RewardedReady = false;
        Area.UnlockRen();
        Assert.Equal(new[] { "Ad Not Loaded..." }, Svc.Tips);
        Assert.Empty(Svc.Rewarded);

        Coins = 1000;
        Spots[1].ManEnter();
        StepSeconds(0.7);
        // The amount paid is measured rather than fixed, so the test does not depend on the exact
        // pace of payment.
        int paidSoFar = 1000 - Coins;
        Assert.True(paidSoFar > 0);
        Svc.RewardedReady = true;
        Area.UnlockRen();
        Assert.Equal(new[] { "SceneUnlockEvent" }, Svc.Rewarded);
        StepSeconds(0.5);
        // The offer is for spot 2 while the coins were going into spot 1, so an equal balance half
        // a second later shows that the request stopped that payment too.
        Assert.Equal(1000 - paidSoFar, Coins);
    }

    [Fact]
    public void RewardedUnlockOfAPartPaidSpotKeepsTheRemainderAndCountsAsUnlocked()
    {
        Build(0, 0, 500);
        Unlock(0);
        Coins = 120;
        Spots[2].ManEnter();
        StepSeconds(3);
        Spots[2].ManExit();
        Assert.Equal(0, Coins);
        // All 120 coins went in, which leaves 500 - 120 = 380 to pay.
        Assert.Equal(380, Spots[2].currentValue);
        Svc.RewardedReady = true;
        Area.UnlockRen();
        Svc.Complete("SceneUnlockEvent");
        Host.Step(1);
        Assert.True(Spots[2].isUnlock);
        // The advert unlocks the spot without clearing the 380, so a remainder above zero does not
        // mean locked. The event name counts from one, giving 3 for index 2.
        Assert.Equal("True-500-380-False-Null-0", PlayerPrefs.GetString("UNLOCKCTRL2"));
        Assert.Empty(Svc.Interstitials);
        Assert.Contains("Scene_Unlock_3", Svc.Events);
        Assert.False(Spots[2].unlockGo.activeSelf);
        Assert.True(Spots[2].lockGo.activeSelf);
    }

    [Fact]
    public void TheUnlockButtonsHandShowsUntilTheFirstTapEverAndATapAsksForTheAdvert()
    {
        Build();
        Unlock(0);
        var button = Area.RewardCanvas!.GetComponent<RewardCanvas>()!;
        Assert.True(button.HandGo!.activeSelf);
        Svc.RewardedReady = true;
        button.OnTap();
        Assert.False(button.HandGo.activeSelf);
        Assert.Equal(new[] { "SceneUnlockEvent" }, Svc.Rewarded);
        Host.Step(1);
        Assert.Equal("False", PlayerPrefs.GetString("ISSHOWHAND"));

        Restart();
        Build();
        Unlock(0);
        Assert.True(Area.RewardCanvas!.activeSelf);
        // The canvas is back after the restart but its hand is not, because the stored False is
        // read again.
        Assert.False(Area.RewardCanvas.GetComponent<RewardCanvas>()!.HandGo!.activeSelf);
    }
}
