/*
 * Plays unlock spots through a whole session: the character is steered by the stick until a pad's
 * isManOn changes, and pads, vibration, camera and stored records are then checked. A test sets
 * the level, calls Build, gives coins or unlocks spots, and calls Open before any walking.
 * WalkOnto and WalkOff are the only ways on and off a pad here. After Restart the level is set and
 * Build is called again, so what a spot then shows comes from its stored record, and the spot must
 * be taken anew from Spots.
 */
using System.Numerics;
using MakeoverRun.Engine.Core;
using MakeoverRun.Engine.Storage;
using MakeoverRun.Game.Core;
using MakeoverRun.Game.Management;
using Xunit;

namespace MakeoverRun.Game.Tests.Management;

/// <summary>Spots played by walking the character on and off their pads, across restarts.</summary>
public class SpotSessionTests : AreaTest
{
    private readonly RecordingHapticDevice _device = new();

    /// <summary>
    /// The device is registered before a test builds its area, so what HapticSys plays later can be
    /// read from it.
    /// </summary>
    public SpotSessionTests() { Host.Services.Set<IHapticDevice>(_device); }

    public override void Dispose()
    {
        base.Dispose();
    }

    /// <summary>Walks the character straight at the pad until its volume notices him, then lets go of the stick.</summary>
    private void WalkOnto(UnlockCtrl spot)
    {
        Assert.True(Host.RunUntil(() =>
        {
            // The direction is worked out afresh at each check, so he keeps heading for the pad as
            // his position changes.
            var d = spot.transform.position - Man.transform.position;
            Walk(new Vector2(d.X, d.Z));
            return spot.isManOn;
        }, 600), "the character never reached the pad");
        // A few more steps so he stands well inside the pad.
        Host.Step(6);
        // Without this the stick would stay pushed and he would walk on across the pad during the
        // steps that follow.
        Walk(Vector2.Zero);
    }

    /// <summary>Walks the character back towards the entry until he is off the pad.</summary>
    private void WalkOff(UnlockCtrl spot)
    {
        Assert.True(Host.RunUntil(() =>
        {
            // The entry point serves only as a direction; the walk ends as soon as the pad reports
            // him gone, not when he arrives there.
            var d = Area.slgPosTrans.position - Man.transform.position;
            Walk(new Vector2(d.X, d.Z));
            return !spot.isManOn;
        }, 600), "the character never left the pad");
        Walk(Vector2.Zero);
    }

    /// <summary>
    /// The three flags stand for unlockGo, lockGo and jiaohuGo in that order, so lockGo is the pad
    /// expected on a spot that is already unlocked. Comparing them as one tuple shows all three
    /// states when a check fails.
    /// </summary>
    private static void AssertPads(UnlockCtrl spot, bool payment, bool placing, bool interaction)
    {
        Assert.Equal((payment, placing, interaction), (spot.unlockGo.activeSelf, spot.lockGo.activeSelf, spot.jiaohuGo.activeSelf));
    }

    [Theory]
    [InlineData("paid")]
    [InlineData("advert")]
    public void AfterARestartAnUnlockedSpotShowsItsPlacingPad(string how)
    {
        Level = 3;
        Build(100);
        Coins = 500;
        Open();
        int index;
        if (how == "paid")
        {
            index = 0;
            WalkOnto(Spots[0]);
            Assert.True(Host.RunUntil(() => Spots[0].isUnlock, 600));
            WalkOff(Spots[0]);
        }
        else
        {
            // The advert offer is for the first locked spot after the two first ones.
            Unlock(0);
            Unlock(1);
            Svc.RewardedReady = true;
            index = Area.RewardIndex;
            Assert.Equal(2, index);
            Area.UnlockRen();
            // UnlockRen only asks for the advert; the spot is unlocked by the follow-up recorded
            // under this placement, which runs here. Calling it before UnlockRen would throw, as
            // the key would be missing.
            Svc.Complete("SceneUnlockEvent");
        }
        Assert.True(Spots[index].isUnlock);
        AssertPads(Spots[index], payment: false, placing: true, interaction: false);
        Host.Step(1);

        Restart();
        Level = 3;
        Build(100);
        // The spot is looked up again because the reference used before the restart belongs to the
        // earlier area.
        var spot = Spots[index];
        Assert.True(spot.isUnlock);
        AssertPads(spot, payment: false, placing: true, interaction: false);
        Assert.True(spot.showGo!.activeSelf);
        Open();
        // The pads are checked both before and after Open, so opening the area must not bring the
        // payment pad back.
        AssertPads(spot, payment: false, placing: true, interaction: false);
        Assert.True(spot.lockGo.activeInHierarchy);
        Assert.False(Host.Log.Contains("UNLOCKCTRL", LogLevel.Error));
    }

    [Fact]
    public void TheDrainVibrationRunsThroughThePaymentAndStopsOnLeavingAndOnUnlocking()
    {
        Build(500);
        Coins = 1000;
        Svc.UseHaptics = true;
        Open();
        var spot = Spots[0];
        WalkOnto(spot);
        StepSeconds(0.6);
        Assert.Equal(HapticSys.DrainPattern, _device.RunningPattern);
        // It keeps going step after step while coins are paid.
        int cancels = _device.CancelCount;
        for (int f = 0; f < 30; f++)
        {
            // The pattern is checked after each single step, so even a gap of one step between two
            // payments would fail.
            Host.Step(1);
            Assert.NotNull(_device.RunningPattern);
        }
        // An unchanged count shows that the pattern was not kept alive by cancelling and starting
        // it over.
        Assert.Equal(cancels, _device.CancelCount);
        // The value counts down from the price of 500, so 480 or less means at least 20 coins went
        // in, and 1 or more means the spot is not yet paid off.
        Assert.InRange(spot.currentValue, 1, 480);

        WalkOff(spot);
        Assert.Null(_device.RunningPattern);
        Assert.False(spot.isUnlock);
        // The second look half a second later catches a payment step that would start the
        // vibration again after he has left.
        StepSeconds(0.5);
        Assert.Null(_device.RunningPattern);

        WalkOnto(spot);
        Assert.True(Host.RunUntil(() => _device.RunningPattern is not null, 120), "no vibration on coming back");
        Assert.True(Host.RunUntil(() => spot.isUnlock, 600));
        // He is still on the pad, so it is the unlocking that ended the vibration and not his
        // leaving.
        Assert.True(spot.isManOn);
        Assert.Null(_device.RunningPattern);
    }

    [Fact]
    public void TheViewComesBackToTheCharacterWhenAnInteractionEnds()
    {
        Level = 3;
        Build();
        Roster("40/50/0/2/1/3/0");
        Unlock(0);
        Unlock(1);
        Open();
        var cam = EngineObject.FindObjectOfType<AreaCamera>()!;
        var spot = Spots[1];
        WalkOnto(spot);
        // Standing on: she is placed, then her interaction fills and plays.
        Assert.True(Host.RunUntil(() => spot.isInteracting, 600), "no interaction");
        // The camera needs time to travel, so its distance is measured two seconds after the
        // interaction starts, and again two seconds after it ends.
        StepSeconds(2);
        var man = Man.transform.position;
        Assert.True(Distance(cam, man) > 5f, $"the view stayed on the character during the interaction ({Distance(cam, man):0.0})");

        Assert.True(Host.RunUntil(() => !spot.isInteracting, 600), "the interaction never ended");
        StepSeconds(2);
        Assert.True(Distance(cam, Man.transform.position) < 0.5f, $"the view stayed on the stage ({Distance(cam, Man.transform.position):0.0} from the character)");
    }

    // How far the point the view centres on lies from a place, across the floor.
    private static float Distance(AreaCamera cam, Vector3 place)
    {
        // Taking the offset off the camera's position gives the point it centres on; only X and Z
        // are compared, so height plays no part.
        var centre = cam.transform.position - cam.offset;
        return Vector2.Distance(new Vector2(centre.X, centre.Z), new Vector2(place.X, place.Z));
    }

    [Fact]
    public void APlacedGirlWhoseFirstWeightIsNegativeIsStoredAndReadBack()
    {
        Level = 3;
        Build();
        Roster("-3/50/20/2/1/3/1");
        Unlock(0);
        Open();
        WalkOnto(Spots[0]);
        Assert.True(Host.RunUntil(() => Spots[0].isPlaceGirl, 600), "she was not placed");
        WalkOff(Spots[0]);
        Host.Step(1);
        // The weight of -3 is stored as 0, since its minus sign would read as a field separator.
        // The 150 still due remains because Unlock opened the spot without payment.
        Assert.Equal("True-150-150-True-0/50/20/2/1/3/1-13", PlayerPrefs.GetString("UNLOCKCTRL0"));

        Restart();
        Level = 3;
        Build();
        var spot = Spots[0];
        Assert.False(Host.Log.Contains("UNLOCKCTRL0", LogLevel.Error));
        Assert.True(spot.isPlaceGirl);
        Assert.Equal("0/50/20/2/1/3/1", spot.girlData!.ToString());
        Assert.Equal(13, spot.ToLevelIndex);
        Assert.True(spot.girl.gameObject.activeSelf);
        // With a girl already placed, only the interaction pad may show after the restart.
        AssertPads(spot, payment: false, placing: false, interaction: true);
    }
}
