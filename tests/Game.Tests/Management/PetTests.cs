/*
 * Checks the girls that trail behind the character: which of the four followers show, whose looks
 * they carry, and how they walk, stop and turn. The roster is kept in PlayerPrefs as one text per
 * slot. Pets.OpenPet(true) brings the followers in line with it and puts them behind the
 * character, so a test that changes the roster calls it before looking. Movement tests set a
 * direction with Walk and then let time pass for the follower to react.
 */
using System.Numerics;
using MakeoverRun.Engine.Animation;
using MakeoverRun.Engine.Core;
using MakeoverRun.Engine.Storage;
using MakeoverRun.Game.Management;
using Xunit;

namespace MakeoverRun.Game.Tests.Management;

public class PetTests : AreaTest
{
    private static PetManager Pets => PetManager.Instance!;

    /// <summary>
    /// Covers an empty roster, a partly filled one and a full one.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    [InlineData(4)]
    public void OpeningShowsOneFollowerPerRosterGirlOneUnitBehindTheCharacter(int girls)
    {
        Build();
        // The first field of the text is the body size, so the girls get 10, 20, 30 and 40 and a
        // mix-up of slots would show.
        for (int i = 0; i < girls; i++) Roster($"{10 * (i + 1)}/0/0/1/0/1/0");
        Open();
        var followers = new[] { Pets.girl1!, Pets.girl2!, Pets.girl3!, Pets.girl4! };
        for (int i = 0; i < 4; i++)
        {
            Assert.Equal(i < girls, followers[i].gameObject.activeSelf);
            if (i >= girls) continue;
            Assert.Equal(10f * (i + 1), followers[i].bodyBSValue);
        }
        if (girls > 0)
        {
            // Placing the followers again right before the comparison allows an exact position
            // check, with no frame in between.
            Pets.OpenPet(true);
            Assert.Equal(Man.transform.position - new Vector3(0f, 0f, 1f), Pets.girl1!.transform.position);
        }
    }

    [Fact]
    public void FollowersFollowTheRosterAsGirlsAreCollectedPlacedOrDamaged()
    {
        Build();
        Roster("10/0/0/1/0/1/0");
        Open();
        var followers = new[] { Pets.girl1!, Pets.girl2!, Pets.girl3!, Pets.girl4! };
        // -1 marks a hidden follower, so one array checks both visibility and order.
        float[] Shown() => followers.Select(f => f.gameObject.activeSelf ? f.bodyBSValue : -1f).ToArray();
        Assert.Equal(new[] { 10f, -1f, -1f, -1f }, Shown());

        // A girl just collected shows at once.
        Roster("20/0/0/1/0/1/0");
        Pets.OpenPet(true);
        Assert.Equal(new[] { 10f, 20f, -1f, -1f }, Shown());

        // Placing takes the oldest: everyone moves up a slot.
        Assert.Equal(10f, Pets.GetGirlData()!.BodySize);
        // The read above also took the girl out of the roster; this call makes the followers
        // match.
        Pets.OpenPet(true);
        Assert.Equal(new[] { 20f, -1f, -1f, -1f }, Shown());

        // The same text stored again under a slot, then a text that no longer parses: reported every time, never shown.
        PlayerPrefs.SetString(PetManager.GirlCntOne, "30/0/0/1/0/1/0");
        PlayerPrefs.SetString(PetManager.GirlCntTwo, "not a girl");
        Pets.OpenPet(true);
        // The second call proves that the bad text is reported again: two calls, two error lines.
        Pets.OpenPet(true);
        Assert.Equal(new[] { 30f, -1f, -1f, -1f }, Shown());
        Assert.Equal(2, Host.Log.Lines(LogLevel.Error).Count(l => l.Contains("\"not a girl\" is not a girl record", StringComparison.Ordinal)));
    }

    [Fact]
    public void AFollowerNearAStandingCharacterIdlesAndOnlyTurns()
    {
        Build();
        Roster("10/0/0/1/0/1/0");
        Open();
        var pet = Pets.girl1!;
        var start = pet.transform.position;
        // One unit behind is already close enough, so she must neither step back nor come nearer.
        StepSeconds(1);
        Assert.Equal(start, pet.transform.position);
        Assert.Equal("Idle", pet.GetComponent<Animator>()!.currentState);
    }

    [Fact]
    public void AFollowerWalksAfterTheCharacterAndSettlesNearItsStopDistance()
    {
        Build();
        Roster("10/0/0/1/0/1/0");
        Open();
        var pet = Pets.girl1!;
        Walk(new Vector2(0f, 1f));
        StepSeconds(2);
        Assert.Equal("Walk", pet.GetComponent<Animator>()!.currentState);
        Walk(Vector2.Zero);
        StepSeconds(4);
        float d = Vector3.Distance(pet.transform.position, Man.transform.position);
        Assert.InRange(d, 2.5f, 5.5f);
        Assert.Equal("Idle", pet.GetComponent<Animator>()!.currentState);
        // Facing the character.
        var to = Man.transform.position - pet.transform.position;
        // Height is dropped from both vectors so that only the turn counts; a dot product above
        // 0.95 means within about 18 degrees.
        to.Y = 0f;
        var f = pet.transform.forward;
        f.Y = 0f;
        Assert.True(Vector3.Dot(Vector3.Normalize(to), Vector3.Normalize(f)) > 0.95f);
        // Every parameter the area sets exists on its controller.
        Assert.False(Host.Log.Contains("Animator."));
    }

    [Fact]
    public void AFollowerShownAgainAfterWalkingStandsBehindTheCharacterWithNothingLeftOfItsWalk()
    {
        Build();
        Roster("10/0/0/1/0/1/0");
        Open();
        var pet = Pets.girl1!;
        Walk(new Vector2(0f, 1f));
        StepSeconds(1.5);
        Assert.Equal("Walk", pet.GetComponent<Animator>()!.currentState);
        Walk(Vector2.Zero);
        Pets.OpenPet(true);
        var behind = Man.transform.position - new Vector3(0f, 0f, 1f);
        Assert.Equal(behind, pet.transform.position);
        // A smoother still carrying the walk would drift her on.
        StepSeconds(1);
        Assert.Equal(behind, pet.transform.position);
    }

    [Fact]
    public void SmootherResetsToTheTargetAndThenLagsBehindIt()
    {
        Build();
        var s = new SmoothFollowerObj(0.5f, 0.5f);
        // The true flag resets the smoother, which then returns the target itself even with zero
        // elapsed time.
        Assert.Equal(new Vector3(1, 2, 3), s.Update(new Vector3(1, 2, 3), 0f, true));
        Host.Step(1);
        var p = s.Update(new Vector3(2, 2, 3), 1f / 60f);
        // One frame moves X from 1 towards 2 without reaching it.
        Assert.InRange(p.X, 1.0001f, 1.9999f);
        // With no time passed, even a far target leaves the position where it was.
        Assert.Equal(p, s.Update(new Vector3(5, 5, 5), 0f));
    }
}
