/*
 * Checks how standing on a spot turns coins into progress, from the first step to the unlock, the
 * stored record and the start of placing. The tests build the area with chosen prices, set Coins,
 * and call ManEnter and ManExit directly instead of walking the character on and off. Host.Step or
 * StepSeconds then advances the game, because a payment runs over many frames after a half-second
 * pause. Restart followed by Build acts as a new session that reads back what was stored.
 */
using MakeoverRun.Engine.Core;
using MakeoverRun.Engine.Storage;
using MakeoverRun.Game.Core;
using MakeoverRun.Game.Management;
using Xunit;

namespace MakeoverRun.Game.Tests.Management;

public class PaymentTests : AreaTest
{
    [Fact]
    public void Price250TakesTwoCoinsAStepAndFliesACoinEveryFourthStep()
    {
        Build(250);
        Coins = 1000;
        var spot = Spots[0];
        int lastStep = 0;
        spot.ManEnter();
        // The 600-frame cap ends the loop when the spot never unlocks, and the assertion after it
        // then reports that.
        for (int f = 0; f < 600 && !spot.isUnlock; f++)
        {
            Host.Step(1);
            if (spot.payStep != lastStep)
            {
                // Checked whenever payStep changes, so a step that takes anything but two coins
                // fails right there.
                Assert.Equal(250 - 2 * spot.payStep, spot.currentValue);
                lastStep = spot.payStep;
            }
        }
        Assert.True(spot.isUnlock);
        Assert.Equal(125, spot.payStep);
        Assert.Equal(750, Coins);
        // 250 coins at 2 a step make 125 steps, and 125 / 4 gives 31 whole groups of four.
        Assert.Equal(31, Area.coinsFlown);
        StepSeconds(1);
        // 31 flights with at most ten coin objects shows that landed coins are used again.
        Assert.InRange(PooledCoins(), 1, 10);
        Assert.All(FactoryManager.Instance!.gameObject.GetComponentsInChildren<CoinFly>(true), c => Assert.False(c.gameObject.activeSelf));
        Assert.Equal("0", spot.prgTxt.text);
        Assert.Equal(1f, spot.prgImg.fillAmount);
        Assert.True(Svc.VibrationsStarted >= 1);
    }

    [Fact]
    public void TheAreaMakesItsCoinsAheadAndTwoPaymentsFlyOnlyThoseEachFromWhereTheCharacterStandsThen()
    {
        Build(250, 250);
        Coins = 1000;
        Open();
        Assert.Equal(SLGManager.CoinsMadeAhead, PooledCoins());
        var made = FactoryManager.Instance!.gameObject.GetComponentsInChildren<CoinFly>(true).ToHashSet();
        Assert.All(made, c => Assert.False(c.gameObject.activeSelf));

        foreach (int s in new[] { 0, 1 })
        {
            var spot = Spots[s];
            // Away from every pad, so only this payment runs, and somewhere else for each.
            Man.transform.position = new System.Numerics.Vector3(100f * (s + 1), 0f, 100f);
            // Coins start 12 above the character. The two standing places are 100 apart, so a coin
            // starting from the previous one misses the 3-unit tolerance below by far.
            var launchedFrom = Man.transform.position + new System.Numerics.Vector3(0f, 12f, 0f);
            var flying = new HashSet<CoinFly>();
            spot.ManEnter();
            for (int f = 0; f < 600 && !spot.isUnlock; f++)
            {
                Host.Step(1);
                foreach (var c in FactoryManager.Instance!.gameObject.GetComponentsInChildren<CoinFly>(true))
                {
                    // Dropping a landed coin from the set makes its next flight count as a new
                    // launch, so its start is checked again.
                    if (!c.gameObject.activeSelf) { flying.Remove(c); continue; }
                    // A coin handed out again starts over from the character, not where it last landed.
                    if (flying.Add(c)) Assert.True(System.Numerics.Vector3.Distance(c.transform.position, launchedFrom) < 3f, $"coin launched at {c.transform.position}");
                }
            }
            Assert.True(spot.isUnlock);
            spot.ManExit();
            // Gives the last coins time to land before the next payment begins.
            StepSeconds(1);
        }
        // Two payments of 125 steps fly 31 coins each.
        Assert.Equal(62, Area.coinsFlown);
        var after = FactoryManager.Instance!.gameObject.GetComponentsInChildren<CoinFly>(true).ToHashSet();
        // The same count and nothing outside the first set means that neither payment created a
        // coin.
        Assert.Equal((made.Count, 0), (after.Count, after.Except(made).Count()));
    }

    [Fact]
    public void EachVisitMakesReadyTheEventsItsSpotsSendWhenPaidAndPlaced()
    {
        Build(100, 100, 100);
        Coins = 1000;
        Roster("30/0/0/1/0/1/0");
        Open();
        // The order counts too: spot by spot from 1, unlock before use, giving Scene_Unlock_1,
        // Scene_Use_1, Scene_Unlock_2 and so on.
        var names = Enumerable.Range(1, Spots.Count).SelectMany(i => new[] { "Scene_Unlock_" + i, "Scene_Use_" + i }).ToArray();
        Assert.Equal(names, Svc.Prepared);
        var spot = Spots[0];
        spot.ManEnter();
        // Six seconds cover both paying the 100 and placing the girl, whose events come out in
        // that order.
        StepSeconds(6);
        Assert.True(spot.isPlaceGirl);
        var spotEvents = Svc.Events.Where(e => e.StartsWith("Scene_Unlock_", StringComparison.Ordinal) || e.StartsWith("Scene_Use_", StringComparison.Ordinal));
        Assert.Equal(new[] { "Scene_Unlock_1", "Scene_Use_1" }, spotEvents);

        // The next visit (a new level) makes them ready again for its own level text.
        Restart();
        Build(100, 100, 100);
        Open();
        // The list must hold one set of names, not two, so nothing from the visit before may
        // remain in it.
        Assert.Equal(names, Svc.Prepared);
    }

    // Flown coins go back to the pool, which hands them out again.
    private static int PooledCoins() => FactoryManager.Instance!.gameObject.GetComponentsInChildren<CoinFly>(true).Length;

    // Each spot's routines and handles are made with it: a second visit pays on the same handle, and one spot's
    // visit never moves another's payment.
    [Fact]
    public void EachSpotPaysOnItsOwnHandleAndASecondVisitOnTheSameOne()
    {
        Build(250, 250);
        Coins = 1000;
        Open();
        var (a, b) = (Spots[0], Spots[1]);
        a.ManEnter();
        var first = a.SubCoro;
        StepSeconds(1);
        a.ManExit();
        int aLeft = a.currentValue;
        Assert.True(aLeft < 250);
        b.ManEnter();
        Assert.NotSame(first, b.SubCoro);
        StepSeconds(1);
        b.ManExit();
        Assert.Equal(aLeft, a.currentValue);
        a.ManEnter();
        Assert.Same(first, a.SubCoro);
        StepSeconds(1);
        a.ManExit();
        Assert.True(a.currentValue < aLeft);
    }

    [Fact]
    public void PriceBelowAHundredIsNeverPaid()
    {
        // A price of 250 is paid at 2 a step, which fits price / 100 in whole numbers; 80 would
        // then give 0 a step, so the amount owed never falls.
        Build(80);
        Coins = 1000;
        Spots[0].ManEnter();
        StepSeconds(5);
        Assert.Equal(1000, Coins);
        Assert.Equal(80, Spots[0].currentValue);
        Assert.False(Spots[0].isUnlock);
        Assert.NotNull(Spots[0].SubCoro);
    }

    [Fact]
    public void NoCoinsPaysNothingAndRetargetsTheArrowEveryStep()
    {
        Build(500);
        Level = 2;
        Coins = 0;
        Open();
        // With nothing to spend, the arrow points at the exit.
        Assert.Equal(Area.endPos.position, Area.ArrowTarget!.position);
        Spots[0].ManEnter();
        // Stepping on hides the arrow, which is what lets the test notice its return after the
        // steps below.
        Assert.False(ArrorManager.Instance!.isShow);
        StepSeconds(1.5);
        Assert.Equal(500, Spots[0].currentValue);
        // Every step re-asks for a target and so re-opens the arrow at the exit.
        Assert.True(ArrorManager.Instance.isShow);
        Assert.Equal(Area.endPos.position, Area.ArrowTarget.position);
        Assert.True(Svc.VibrationsCancelled >= 10);
    }

    [Fact]
    public void RunningOutMidWayKeepsThePartialPaymentStoredOnLeaving()
    {
        Build(500);
        Coins = 130;
        Spots[0].ManEnter();
        StepSeconds(3);
        Assert.Equal(0, Coins);
        // 130 of 500 paid leaves 370, and the progress image shows 130 / 500 = 0.26.
        Assert.Equal(370, Spots[0].currentValue);
        Spots[0].ManExit();
        Host.Step(1);
        // Fields in order: unlocked, price, coins still owed, girl placed, her looks or Null, and
        // the level at which she leaves or 0.
        Assert.Equal("False-500-370-False-Null-0", PlayerPrefs.GetString("UNLOCKCTRL0"));
        Assert.Equal(0.26f, Spots[0].prgImg.fillAmount, 3);
    }

    [Fact]
    public void LeavingAndComingBackContinuesFromTheStoredRemainderAfterARestart()
    {
        Build(500);
        Coins = 1000;
        Spots[0].ManEnter();
        // The pause takes half of this second, so the payment has begun but is not finished, as
        // the range check below requires.
        StepSeconds(1.0);
        Spots[0].ManExit();
        int left = Spots[0].currentValue;
        int coins = Coins;
        Assert.InRange(left, 1, 499);
        // Nothing may be paid while the character is off the spot.
        StepSeconds(1);
        Assert.Equal(left, Spots[0].currentValue);
        Restart();
        Build(500);
        Assert.Equal(left, Spots[0].currentValue);
        Assert.Equal(coins, Coins);
        Assert.Equal(left.ToString(), Spots[0].prgTxt.text);
        Spots[0].ManEnter();
        StepSeconds(4);
        Assert.True(Spots[0].isUnlock);
        // The new session charges the remainder, not the full price.
        Assert.Equal(coins - left, Coins);
    }

    /// <summary>
    /// 0.55 falls just after the half-second pause and the others further into the payment, so the
    /// stop comes at different points in the run of steps.
    /// </summary>
    [Theory]
    [InlineData(0.55)]
    [InlineData(0.9)]
    [InlineData(1.43)]
    [InlineData(2.2)]
    public void AKillMidPaymentNeitherLosesNorMakesCoins(double seconds)
    {
        Build(500);
        Coins = 1000;
        Host.Step(1);
        Spots[0].ManEnter();
        StepSeconds(seconds);
        // The process dies: whatever reached the store is all there is.
        Host.Settings.Flush();
        // A second store on the same directory reads what was written out, not the values the
        // running game holds in memory.
        var stored = new SettingsStore(DataDir, new Log());
        int storedCoins = stored.GetInt("CoinCount");
        Assert.True(SpotRecord.TryParse(stored.GetString("UNLOCKCTRL0"), out var rec, out _));
        stored.Dispose();
        int paid = rec.MaxValue - rec.currentValue;
        // The stored coins and the stored spot must agree: if 400 had been paid, 600 must be left.
        // Storing one without the other would break the sum.
        Assert.Equal(1000, storedCoins + paid);
        Restart();
        Build(500);
        Assert.Equal(1000, Coins + (500 - Spots[0].currentValue));
    }

    [Fact]
    public void UnlockingSpotZeroNeverAsksForAnInterstitialAndStartsPlacing()
    {
        Build(100);
        Roster("10/0/0/1/0/1/0");
        // An ad is ready, so its absence below comes from the spot being the first one and not
        // from a lack of ads.
        Svc.InterstitialReady = true;
        Coins = 1000;
        Spots[0].ManEnter();
        StepSeconds(4.5);
        Assert.True(Spots[0].isUnlock);
        Assert.Empty(Svc.Interstitials);
        Assert.Equal(Man.PointToPos2, Man.CurrentPointTo);
        Assert.Contains("Scene_Unlock_1", Svc.Events);
        Assert.NotNull(Spots[0].PlaceCoro);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void UnlockingALaterSpotAsksForTheInterstitialWhenAllowed(bool allowed)
    {
        Build(100, 100);
        Unlock(0);
        Svc.InterstitialReady = allowed;
        Roster("10/0/0/1/0/1/0");
        Coins = 1000;
        Spots[1].ManEnter();
        StepSeconds(4.5);
        Assert.True(Spots[1].isUnlock);
        if (allowed)
        {
            Assert.Equal(new[] { "SLGSceneEvent" }, Svc.Interstitials);
            // Placing waits for the ad here; its completion starts the placing and sets the timer
            // back to 0.
            Assert.Null(Spots[1].PlaceCoro);
            // A value other than 0 makes the reset visible.
            Area.timer = 50f;
            Svc.Complete("SLGSceneEvent");
            Assert.Equal(0f, Area.timer);
        }
        else Assert.Empty(Svc.Interstitials);
        Assert.NotNull(Spots[1].PlaceCoro);
        Assert.Equal("True-100-0-False-Null-0", PlayerPrefs.GetString("UNLOCKCTRL1"));
    }

    [Fact]
    public void InterstitialFollowUpWithNoSpotRunningOnlyResetsTheTimer()
    {
        Build();
        // With -1 no spot is selected, so the completion has no placing to start.
        Area.unlockIndex = -1;
        Area.timer = 99f;
        Svc.Complete("SLGSceneEvent");
        Assert.Equal(0f, Area.timer);
        foreach (var s in Spots) Assert.Null(s.PlaceCoro);
    }

    /// <summary>
    /// Zero frames re-enters before the game has stepped at all, which would expose an old payment
    /// still running beside the new one.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(40)]
    public void SteppingOffAndOnAgainInTheSameAreaPaysTheRestAndUnlocksOnce(int framesOff)
    {
        Build(500, 100);
        Roster("10/0/0/1/0/1/0");
        Coins = 1000;
        var spot = Spots[0];
        spot.ManEnter();
        StepSeconds(1.0);
        spot.ManExit();
        int left = spot.currentValue;
        Assert.InRange(left, 1, 499);
        Host.Step(framesOff);
        Assert.Equal(left, spot.currentValue);
        spot.ManEnter();
        StepSeconds(0.45);
        // The half-second pause comes again before the rest is paid.
        Assert.Equal(left, spot.currentValue);
        StepSeconds(4);
        Assert.True(spot.isUnlock);
        // The total over both visits equals the price, so what was paid before leaving is not
        // charged again.
        Assert.Equal(500, 1000 - Coins);
        Assert.Equal(1, Svc.Events.Count(e => e == "Scene_Unlock_1"));
        Assert.NotNull(spot.PlaceCoro);
        // Off and on again once unlocked: the placing starts over and places the girl.
        spot.ManExit();
        Assert.Null(spot.PlaceCoro);
        spot.ManEnter();
        StepSeconds(3);
        Assert.True(spot.isPlaceGirl);
        Assert.Equal(1, Svc.Events.Count(e => e == "Scene_Use_1"));
        Assert.NotNull(spot.JiaohuCoro);
    }
}
