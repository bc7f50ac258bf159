using MakeoverRun.Engine.Storage;
using MakeoverRun.Game.Core;
using MakeoverRun.Game.Management;
using Xunit;

namespace MakeoverRun.Game.Tests.Management;

/// <summary>
/// Placed girls and the followers' looks are read into girls the spots and the roster keep: each placed girl must
/// stay her own, and no girl may carry looks over from the one read into it before.
/// </summary>
public class PlacedGirlTests : AreaTest
{
    private const string Tall = "40/50/0/2/1/3/0";
    private const string Small = "10/0/80/1/0/1/2";
    private const string Round = "70/80/50/3/2/5/1";
    private const string Slim = "25/5/15/1/1/2/0";

    private static PetManager Pets => PetManager.Instance!;

    private void PlaceOn(int spot)
    {
        Spots[spot].ManEnter();
        StepSeconds(2.5);
        Spots[spot].ManExit();
        Assert.True(Spots[spot].isPlaceGirl);
    }

    private float[] FollowerBodies()
    {
        var followers = new[] { Pets.girl1!, Pets.girl2!, Pets.girl3!, Pets.girl4! };
        return followers.Select(f => f.gameObject.activeSelf ? f.bodyBSValue : -1f).ToArray();
    }

    [Fact]
    public void TwoGirlsPlacedOneAfterAnotherKeepTheirOwnLooks()
    {
        Level = 7;
        Build();
        Roster(Tall, Small, Round);
        Unlock(0);
        Unlock(1);
        Open();

        PlaceOn(0);
        PlaceOn(1);

        Assert.NotSame(Spots[0].girlData, Spots[1].girlData);
        Assert.Equal(Tall, Spots[0].girlData!.ToString());
        Assert.Equal(Small, Spots[1].girlData!.ToString());
        Assert.Equal(40f, Spots[0].girl.bodyBSValue);
        Assert.Equal(10f, Spots[1].girl.bodyBSValue);
        Assert.Equal($"True-150-150-True-{Tall}-17", PlayerPrefs.GetString("UNLOCKCTRL0"));
        Assert.StartsWith($"True-300-300-True-{Small}-", PlayerPrefs.GetString("UNLOCKCTRL1"));
        Assert.Equal(new[] { 70f, -1f, -1f, -1f }, FollowerBodies());
        Assert.Equal(Round, PlayerPrefs.GetString(PetManager.GirlCntOne));
    }

    [Fact]
    public void AGirlPlacedWhereAnotherLeftIsHerselfAndAnEarlierRecordKeepsTheFirst()
    {
        Level = 7;
        Build();
        Roster(Tall);
        Unlock(0);
        Open();
        PlaceOn(0);
        var before = Spots[0].ToRecord();

        // Ten levels on she leaves; a girl collected since is placed on the same spot.
        Level = 17;
        Open();
        Assert.False(Spots[0].isPlaceGirl);
        Roster(Small);
        Open();
        PlaceOn(0);

        Assert.Equal(Small, Spots[0].girlData!.ToString());
        Assert.Equal(10f, Spots[0].girl.bodyBSValue);
        Assert.Equal($"True-150-150-True-{Small}-27", PlayerPrefs.GetString("UNLOCKCTRL0"));
        Assert.Equal(Tall, before.girlData!.ToString());
        Assert.NotSame(Spots[0].girlData, before.girlData);
    }

    // Placing moves every roster text one slot on; the followers must show the girls now in their slots, also when
    // a girl arrives between placings or two girls look alike.
    [Theory]
    [InlineData(new[] { Tall, Small, Round, Slim }, new string[0])]
    [InlineData(new[] { Tall, Small, Round }, new[] { Slim, Tall })]
    [InlineData(new[] { Small, Small, Round, Small }, new[] { Round })]
    public void FollowersShowTheGirlsLeftAfterEveryPlacing(string[] roster, string[] arriving)
    {
        Level = 7;
        Build(100, 100, 100, 100);
        Roster(roster);
        for (int i = 0; i < 4; i++) Unlock(i);
        Open();
        var waiting = new List<string>(roster);
        var incoming = new Queue<string>(arriving);
        for (int spot = 0; spot < 4 && waiting.Count > 0; spot++)
        {
            PlaceOn(spot);
            Assert.Equal(waiting[0], Spots[spot].girlData!.ToString());
            waiting.RemoveAt(0);
            if (incoming.Count > 0)
            {
                string girl = incoming.Dequeue();
                Roster(girl);
                waiting.Add(girl);
                Pets.OpenPet(true);
            }
            var expected = new float[4];
            for (int k = 0; k < 4; k++)
                expected[k] = k < waiting.Count && GirlData.TryParse(waiting[k], out var g) ? g.BodySize : -1f;
            Assert.Equal(expected, FollowerBodies());
        }
        for (int spot = 0; spot < 4; spot++)
            if (Spots[spot].isPlaceGirl)
                Assert.Equal(Spots[spot].girlData!.BodySize, Spots[spot].girl.bodyBSValue);
    }

    // What placing asks of the roster: whether a girl waits, the oldest taken into the spot's girl, the followers
    // shown again with every text one slot on.
    [Fact]
    public void TakingTheOldestGirlAndShowingTheFollowersAgainMakesNoGarbage()
    {
        Level = 7;
        Build();
        Roster(Tall, Small, Round, Slim);
        Unlock(0);
        Open();
        PlaceOn(0);
        var into = new GirlData();

        long bytes = GC.GetAllocatedBytesForCurrentThread();
        bool waiting = Pets.IsExistGirl();
        bool taken = Pets.TakeOldest(into);
        Pets.OpenPet(true);
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;

        Assert.True(waiting && taken);
        Assert.Equal(Small, into.ToString());
        Assert.Equal(new[] { 70f, 25f, -1f, -1f }, FollowerBodies());
        Assert.Equal(0, bytes);
    }
}
