/*
 * Checks placing a girl from the roster on an unlocked spot, from the fill that runs while the
 * character stands there to her leaving ten levels later. PlaceOnSpotZero does the common set-up,
 * and the tests then read the spot, the followers, the levels-left widget and the stored record.
 * Her leaving is decided when the area opens, so a test moves on by setting Level and calling
 * Open. Restart and Build show what comes back from the stored text.
 */
using MakeoverRun.Engine.Core;
using MakeoverRun.Engine.Storage;
using MakeoverRun.Game.Core;
using MakeoverRun.Game.Management;
using Xunit;

namespace MakeoverRun.Game.Tests.Management;

public class PlacingTests : AreaTest
{
    /// <summary>
    /// The three texts start with different body sizes, 40, 10 and 70, so a check on size alone
    /// tells which girl is shown.
    /// </summary>
    private const string Oldest = "40/50/0/2/1/3/0";
    private const string Second = "10/0/80/1/0/1/2";
    private const string Third = "70/80/50/3/2/5/1";

    /// <summary>
    /// Level, roster and unlock are set before Open, because opening shows the followers and the
    /// spot from them. It returns with the character still on spot 0, so a test that needs him off
    /// it calls ManExit itself.
    /// </summary>
    private void PlaceOnSpotZero(int level, params string[] girls)
    {
        Level = level;
        Build();
        Roster(girls);
        Unlock(0);
        Open();
        Spots[0].ManEnter();
        // Long enough for the placing fill to complete.
        StepSeconds(2.5);
    }

    [Fact]
    public void PlacingTakesTheOldestGirlAndTheFollowersShowTheRest()
    {
        PlaceOnSpotZero(7, Oldest, Second, Third);
        var spot = Spots[0];
        Assert.True(spot.isPlaceGirl);
        Assert.Equal(Oldest, spot.girlData!.ToString());
        Assert.Equal(2, RosterCount());
        // The second girl has moved up into the first slot.
        Assert.Equal(Second, PlayerPrefs.GetString("GirlCntOne"));
        Assert.True(spot.girl.gameObject.activeSelf);
        Assert.Equal(40f, spot.girl.bodyBSValue);
        Assert.Equal(spot.AnimIndex, spot.girl.anim!.GetInteger("Trigger"));
        Assert.True(spot.jiaohuGo.activeSelf);
        Assert.False(spot.lockGo.activeSelf);
        Assert.False(spot.showGo!.activeSelf);
        Assert.True(Host.Log.Contains("放置"));
        Assert.Contains("Scene_Use_1", Svc.Events);
        var pets = PetManager.Instance!;
        Assert.True(pets.girl1!.gameObject.activeSelf);
        Assert.True(pets.girl2!.gameObject.activeSelf);
        Assert.False(pets.girl3!.gameObject.activeSelf);
        Assert.Equal(10f, pets.girl1.bodyBSValue);
        // Placed at level 7, she leaves at 7 + 10 = 17; the widget below shows the difference, 10.
        Assert.Equal($"True-150-150-True-{Oldest}-17", PlayerPrefs.GetString("UNLOCKCTRL0"));
        Assert.Equal("10", spot.hpCanvas!.hpTxt!.text);
        Assert.True(spot.hpCanvas.gameObject.activeInHierarchy);
        Assert.NotNull(spot.JiaohuCoro);
    }

    [Fact]
    public void SteppingOffAndOnASpotWithAGirlStoresHerRecordAndMakesNoGarbage()
    {
        PlaceOnSpotZero(7, Oldest, Second);
        var spot = Spots[0];
        // One round before measuring keeps first-use allocations out of the count.
        spot.ManExit();
        spot.ManEnter();
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        spot.ManExit();
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        Assert.Equal(0, bytes);
        Assert.Equal($"True-150-150-True-{Oldest}-17", PlayerPrefs.GetString("UNLOCKCTRL0"));
    }

    // The widget comes from the prefab pool by its short name; a pooled one comes back at the same size.
    [Fact]
    public void TheLevelsLeftWidgetIsTakenFromThePrefabPool()
    {
        PlaceOnSpotZero(7, Oldest);
        var factory = FactoryManager.Instance!;
        var hp = Spots[0].hpCanvas!;
        // The widget is in use on the spot, so the pool holds none.
        Assert.Equal(0, factory.PrefabsFactory.PooledCount("HpCanvas"));
        Assert.Equal(0.03f, hp.transform.lossyScale.X, 4);

        factory.PushGameObjectToFactory("HpCanvas", hp.gameObject);
        Assert.Equal(1, factory.PrefabsFactory.PooledCount("HpCanvas"));
        // Asking again must empty the pool and hand back the widget just pushed, not a new one.
        var again = Area.MakeHpCanvas()!;
        Assert.Same(hp, again);
        Assert.Equal(0, factory.PrefabsFactory.PooledCount("HpCanvas"));
        Assert.Equal(0.03f, again.transform.lossyScale.X, 4);
        Assert.True(again.gameObject.activeSelf);
    }

    [Fact]
    public void AGirlPlacedOnASpotThatWasLockedWhenTheAreaOpenedShowsHerWidget()
    {
        Level = 4;
        Build(100);
        Roster(Oldest);
        Open();
        // The widget is hidden while the spot is locked, so placing has to turn it on.
        Assert.False(Spots[0].hpCanvas!.gameObject.activeSelf);
        Coins = 1000;
        Spots[0].ManEnter();
        // Covers the payment of 100 as well as the placing that follows it.
        StepSeconds(6.5);
        Assert.True(Spots[0].isPlaceGirl);
        Assert.True(Spots[0].hpCanvas!.gameObject.activeInHierarchy);
        Assert.Equal("10", Spots[0].hpCanvas!.hpTxt!.text);
    }

    [Fact]
    public void EmptyRosterNeverFillsThePlacingProgress()
    {
        // No girls are passed, so the roster is empty and there is nothing to place.
        PlaceOnSpotZero(3);
        Assert.False(Spots[0].isPlaceGirl);
        Assert.Equal(0f, Spots[0].prgImg_2.fillAmount);
        Assert.Null(Spots[0].PlaceCoro);
    }

    [Fact]
    public void LeavingMidPlacingStopsAndResetsTheFill()
    {
        Level = 3;
        Build();
        Roster(Oldest);
        Unlock(0);
        Open();
        Spots[0].ManEnter();
        // Stops part of the way: the fill has started but not completed, as the range below
        // checks.
        StepSeconds(0.8);
        Assert.InRange(Spots[0].prgImg_2.fillAmount, 0.1f, 0.9f);
        Spots[0].ManExit();
        Assert.Equal(0f, Spots[0].prgImg_2.fillAmount);
        StepSeconds(2);
        Assert.False(Spots[0].isPlaceGirl);
        // An interrupted placing must leave the girl in the roster.
        Assert.Equal(1, RosterCount());
    }

    [Fact]
    public void TheGirlStaysTenLevelsCountingDownAndLeavesWithoutASave()
    {
        PlaceOnSpotZero(7, Oldest);
        Spots[0].ManExit();
        Assert.Equal("10", Spots[0].hpCanvas!.hpTxt!.text);

        Level = 8;
        Open();
        // She leaves at 17, so at level 8 there are 17 - 8 = 9 levels left.
        Assert.Equal("9", Spots[0].hpCanvas!.hpTxt!.text);
        Assert.True(Spots[0].isPlaceGirl);

        // 17 - 17 leaves nothing, so opening at this level sends her away.
        Level = 17;
        Open();
        Assert.False(Spots[0].isPlaceGirl);
        Assert.Null(Spots[0].girlData);
        Assert.False(Spots[0].girl.gameObject.activeSelf);
        Assert.True(Spots[0].lockGo.activeSelf);
        Assert.False(Spots[0].jiaohuGo.activeSelf);
        Assert.True(Spots[0].showGo!.activeSelf);
        // Not saved when she leaves: a restart brings her back until the spot next saves.
        Host.Step(1);
        Assert.Contains("-True-", PlayerPrefs.GetString("UNLOCKCTRL0"));
        Restart();
        Level = 17;
        Build();
        // Build restores the stored girl although her level has been reached; it is Open that
        // removes her.
        Assert.True(Spots[0].isPlaceGirl);
        Open();
        Assert.False(Spots[0].isPlaceGirl);
        // Stepping on and off saves the spot, which replaces her looks with Null and her level
        // with 0.
        Spots[0].ManEnter();
        Spots[0].ManExit();
        Host.Step(1);
        Assert.Equal("True-150-150-False-Null-0", PlayerPrefs.GetString("UNLOCKCTRL0"));
    }

    [Fact]
    public void PlacedGirlAndPaymentsSurviveARestart()
    {
        PlaceOnSpotZero(7, Oldest, Second);
        Spots[0].ManExit();
        Host.Step(1);
        Restart();
        Level = 7;
        Build();
        var spot = Spots[0];
        Assert.True(spot.isUnlock);
        Assert.True(spot.isPlaceGirl);
        Assert.Equal(Oldest, spot.girlData!.ToString());
        Assert.Equal(17, spot.ToLevelIndex);
        Assert.True(spot.girl.gameObject.activeSelf);
        Assert.Equal(40f, spot.girl.bodyBSValue);
        Assert.False(spot.unlockGo.activeSelf);
        Assert.False(spot.lockGo.activeSelf);
        Assert.True(spot.jiaohuGo.activeSelf);
        Assert.Equal(4, Spots.Count(s => s.gameObject.activeSelf));
    }

    /// <summary>
    /// In turn: text with no fields, a placed girl without her looks, more owed than the price, and
    /// a record cut short.
    /// </summary>
    [Theory]
    [InlineData("garbage")]
    [InlineData("True-150-0-True-Null-17")]
    [InlineData("False-150-999-False-Null-0")]
    [InlineData("True-150-0")]
    public void ADamagedRecordIsNamedStartsFromTheSceneAndIsRewrittenAtTheNextSave(string damaged)
    {
        Build();
        Host.Step(1);
        // A sound record beside the damaged one shows that the damage stays with its own spot.
        PlayerPrefs.SetString("UNLOCKCTRL1", "True-300-0-False-Null-0");
        PlayerPrefs.SetString("UNLOCKCTRL0", damaged);
        Host.Step(1);
        Restart();
        Build();
        Assert.True(Host.Log.Contains("UNLOCKCTRL0", LogLevel.Error));
        Assert.False(Spots[0].isUnlock);
        Assert.Equal(150, Spots[0].currentValue);
        Assert.True(Spots[1].isUnlock);
        // Loading leaves the damaged text as it was; the save on leaving the spot replaces it.
        Assert.Equal(damaged, PlayerPrefs.GetString("UNLOCKCTRL0"));
        Spots[0].ManEnter();
        Spots[0].ManExit();
        Host.Step(1);
        Assert.Equal("False-150-150-False-Null-0", PlayerPrefs.GetString("UNLOCKCTRL0"));
    }
}
