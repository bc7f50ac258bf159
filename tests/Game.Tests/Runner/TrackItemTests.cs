/*
 * Checks what touching a snack, a size item or a relay does to the body size, the item and its
 * effect. A test builds pieces under a shared level object, sends the girl's collider to them as a
 * trigger message instead of simulating physics, and reads the outcome from the recording
 * services. Effects need host time to pass: they are taken from the pool on contact and given back
 * one second later, so those tests step the clock to either side of that moment.
 */
using System.Numerics;
using MakeoverRun.Engine.Core;
using MakeoverRun.Engine.Physics;
using MakeoverRun.Game.Runner.Effects;
using MakeoverRun.Game.Runner.Items;
using Xunit;

namespace MakeoverRun.Game.Tests.Runner;

public class TrackItemTests : RunnerTest
{
    private readonly GameObject _girl;
    private readonly GameObject _level;

    /// <summary>
    /// The base constructor has already made the host current and registered the services when
    /// these objects are created.
    /// </summary>
    public TrackItemTests()
    {
        _girl = MakeGirl(new Vector3(0, 0, 10));
        _level = new GameObject("Level");
    }

    /// <summary>
    /// Parent and position are set before the component is added, and the settings after it, so a
    /// component sees its settings only from then on. The contact must be sent after this returns.
    /// </summary>
    private GameObject Piece<T>(Vector3 at, Action<T>? set = null) where T : MonoBehaviour
    {
        var go = new GameObject(typeof(T).Name, _level.transform);
        go.transform.position = at;
        var c = go.AddComponent<T>();
        set?.Invoke(c);
        return go;
    }

    /// <summary>
    /// The fraction is cut towards zero, not rounded down: 7.9 adds 7, and -7.9 takes 7, giving 13
    /// rather than 12. With 0.9 nothing is added, yet the item is still used up. 80 + 50 stops at
    /// 100.
    /// </summary>
    [Theory]
    [InlineData(7.9f, 20f, 27f)]
    [InlineData(-7.9f, 20f, 13f)]
    [InlineData(0.9f, 20f, 20f)]
    [InlineData(50f, 80f, 100f)]
    public void ASizeItemChangesTheSizeByItsWholePart(float add, float before, float after)
    {
        Services.BodySize = before;
        var item = Piece<ChangeBodySize>(new Vector3(2, 0, 10), c => c.AddSize = add);
        Enter(item, _girl);
        Assert.Equal(after, Services.BodySize);
        // Single also fails on a second tween. The number is the item's whole part, not the change
        // that fitted: going from 80 to 100 still reports 50.
        Assert.Equal("Tween:" + (int)add, Services.Calls.Single(c => c.StartsWith("Tween:")));
        Assert.Contains("Haptic:LightImpact", Services.Calls);
        Assert.False(item.activeSelf);
    }

    /// <summary>
    /// 95 + 10 is held at 100, 4 - 10 is held at 0, and 30 + 15 = 45 stays clear of both limits.
    /// </summary>
    [Theory]
    [InlineData(true, 95f, 10, 100f)]
    [InlineData(false, 4f, 10, 0f)]
    [InlineData(true, 30f, 15, 45f)]
    public void SnacksGrowOrShrinkWithin0To100(bool grow, float before, int add, float after)
    {
        Services.BodySize = before;
        // AddSize is positive for both kinds; SubMoney is the one that subtracts it.
        var item = grow ? Piece<AddBodySize>(new Vector3(0, 0, 12), c => c.AddSize = add) : Piece<SubMoney>(new Vector3(0, 0, 12), c => c.AddSize = add);
        Enter(item, _girl);
        Assert.Equal(after, Services.BodySize);
        Assert.Contains("Haptic:MediumImpact", Services.Calls);
        Assert.False(item.activeSelf);
    }

    [Fact]
    public void ASnackEffectSitsUnderTheItemsParentAtTheItemAndGoesBackToThePoolAfterOneSecond()
    {
        var item = Piece<AddBodySize>(new Vector3(3, 0, 12));
        Enter(item, _girl);
        Assert.Contains("Take:Effects/FX_chihanbao", Services.Calls);
        // The effect hangs under the level, not under the item, because the item is switched off
        // on contact and would hide a child with it.
        var fx = _level.transform.Find("FX_chihanbao(Clone)");
        Assert.NotNull(fx);
        Assert.Equal(new Vector3(3, 0, 12), fx!.position);
        // 0.9 s is just short of the second and the next step reaches 1.1 s, so both an early and
        // a late return fail.
        Host.StepSeconds(0.9);
        Assert.True(fx.gameObject.activeSelf);
        Assert.Equal(0, Services.Returned);
        Host.StepSeconds(0.2);
        Assert.Contains("Return:Effects/FX_chihanbao", Services.Calls);
        Assert.False(fx.gameObject.activeSelf);
    }

    [Fact]
    public void SnackEffectsEatenInTurnEachGoBackAfterTheirOwnSecond()
    {
        var seen = new List<Transform>();
        // Finds the effect of this bite as the clone not met before. If a bite reused an earlier
        // object, nothing would be added and the previous effect would be returned instead.
        Transform EatAt(float z)
        {
            Enter(Piece<AddBodySize>(new Vector3(0, 0, z)), _girl);
            for (int i = 0; i < _level.transform.childCount; i++)
            {
                var c = _level.transform.GetChild(i);
                if (c.name == "FX_chihanbao(Clone)" && !seen.Contains(c)) seen.Add(c);
            }
            return seen[^1];
        }

        var first = EatAt(12);
        Host.StepSeconds(0.5);
        var second = EatAt(14);
        Host.StepSeconds(0.6);
        // At 1.1 s the first effect is 1.1 s old and the second only 0.6 s, so just one is back.
        Assert.Equal(1, Services.Returned);
        Assert.False(first.gameObject.activeSelf);
        Assert.True(second.gameObject.activeSelf);

        // Eaten once the first one is back: it must still be this effect that goes back a second later.
        var third = EatAt(16);
        // Now at 1.6 s: the second effect is 1.1 s old, the third 0.5 s. The last step, to 2.2 s,
        // brings the third to 1.1 s.
        Host.StepSeconds(0.5);
        Assert.Equal(2, Services.Returned);
        Assert.False(second.gameObject.activeSelf);
        Assert.True(third.gameObject.activeSelf);
        Host.StepSeconds(0.6);
        Assert.Equal(3, Services.Returned);
        Assert.False(third.gameObject.activeSelf);
        Assert.Equal(3, seen.Distinct().Count());
    }

    // The returns are made while the level loads; more bites inside one second than were made need new ones.
    [Theory]
    [InlineData(3)]
    [InlineData(9)]
    public void ManyBitesInsideASecondEachGiveTheirOwnEffectBackOnceAlsoInTheNextLevel(int bites)
    {
        // The second round runs on the same host and services with a new level, so state left over
        // from the first round would show up here.
        for (int round = 1; round <= 2; round++)
        {
            var level = new GameObject("Level" + round);
            var items = new List<GameObject>();
            for (int i = 0; i < bites; i++)
            {
                var go = new GameObject("Snack", level.transform);
                go.transform.position = new Vector3(0, 0, 12 + i);
                go.AddComponent<AddBodySize>();
                items.Add(go);
            }
            // Returned keeps counting across rounds, so the checks compare against its value at
            // the start of the round.
            int before = Services.Returned;
            var taken = new List<GameObject>();
            foreach (var item in items)
            {
                Enter(item, _girl);
                for (int i = 0; i < level.transform.childCount; i++)
                {
                    var c = level.transform.GetChild(i).gameObject;
                    // Only active clones count as taken, which leaves out effects that lie
                    // switched off under the level.
                    if (c.name == "FX_chihanbao(Clone)" && c.activeSelf && !taken.Contains(c)) taken.Add(c);
                }
                // Nine bites take 0.45 s in all, so the first effect is still playing when the
                // count of returns is checked below.
                Host.StepSeconds(0.05);
            }
            Assert.Equal(bites, taken.Count);
            Assert.Equal(before, Services.Returned);
            // The last bite was 0.05 s ago, so 1.2 s more carries every effect past its second.
            Host.StepSeconds(1.2);
            Assert.Equal(before + bites, Services.Returned);
            Assert.All(taken, fx => Assert.False(fx.activeSelf));
            // Nothing is given back twice later.
            Host.StepSeconds(1.2);
            Assert.Equal(before + bites, Services.Returned);
            EngineObject.Destroy(level);
            Host.Step(1);
        }
    }

    [Fact]
    public void ContactsFromAnythingButTheGirlAreIgnored()
    {
        Services.BodySize = 20;
        var other = new GameObject("Ball") { tag = "Untagged" };
        other.AddComponent<BoxCollider>();
        var a = Piece<AddBodySize>(new Vector3(0, 0, 12));
        var b = Piece<ChangeBodySize>(new Vector3(0, 0, 14), c => c.AddSize = 5);
        Enter(a, other);
        Enter(b, other);
        Assert.Equal(20f, Services.BodySize);
        // The active check matters for the snack, whose AddSize is left at its default: it shows
        // the contact was ignored whatever that amount is.
        Assert.True(a.activeSelf && b.activeSelf);
    }

    [Fact]
    public void APooledEffectPlaysAtTheItemAndReturnsAfterOneSecond()
    {
        // A size item plays an effect only when given a pool path; the snacks above bring their
        // own.
        var item = Piece<ChangeBodySize>(new Vector3(-4, 0, 30), c => { c.AddSize = 3; c.EffectGoPath = TrackEffects.PoolPathOf("FX_glow_up"); });
        Enter(item, _girl);
        Assert.Contains("Take:Effects/FX_glow_up", Services.Calls);
        Host.StepSeconds(0.95);
        Assert.Equal(0, Services.Returned);
        Host.StepSeconds(0.1);
        Assert.Equal(1, Services.Returned);
    }

    [Fact]
    public void AnItemWithoutAnEffectStillActs()
    {
        Services.BodySize = 10;
        var item = Piece<ChangeBodySize>(new Vector3(0, 0, 30), c => c.AddSize = 5);
        Enter(item, _girl);
        Assert.Equal(15f, Services.BodySize);
        Assert.DoesNotContain(Services.Calls, c => c.StartsWith("Take:"));
    }

    [Fact]
    public void ARelayPassesTheGirlToItsParentItemAndAParentWithoutOneIgnoresIt()
    {
        Services.BodySize = 10;
        var item = Piece<ChangeBodySize>(new Vector3(0, 0, 30), c => c.AddSize = 6);
        var hit = new GameObject("Hit", item.transform);
        hit.AddComponent<ObjectCollision>();
        // The contact goes to the child, which has only the relay; the 10 + 6 = 16 can come only
        // from the parent item.
        Enter(hit, _girl);
        Assert.Equal(16f, Services.BodySize);

        // With no item on the parent, the contact must end quietly: the size stays at 16 and no
        // error is logged.
        var bare = new GameObject("Bare", _level.transform);
        var hit2 = new GameObject("Hit", bare.transform);
        hit2.AddComponent<ObjectCollision>();
        Enter(hit2, _girl);
        Assert.Equal(16f, Services.BodySize);
        Assert.False(Host.Log.Contains("", LogLevel.Error));
    }
}
