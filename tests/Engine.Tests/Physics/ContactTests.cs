/*
 * Checks which objects receive trigger and collision callbacks from the physics world. Small
 * helpers build a character, a box or a whole meeting, each with a probe that records its
 * callbacks as strings such as "enter:gate" or "hit:floor". The tests then move things by
 * controller, transform or velocity, step the host, and compare the recorded calls on both sides.
 * Steps run before a move matter, because enter and exit are changes between one step and the
 * next.
 */
using System.Numerics;
using MakeoverRun.Engine.Core;
using MakeoverRun.Engine.Physics;
using Xunit;

namespace MakeoverRun.Engine.Tests.Physics;

/// <summary>Who hears a trigger or a collision, and when nobody should.</summary>
public class ContactTests : HostTest
{
    /// <summary>
    /// The capsule's centre sits at half its height, so the given position is at her feet and she
    /// fills 0 to 1.8 above it.
    /// </summary>
    private static (GameObject go, CharacterController cc, PhysicsProbe probe) Girl(string name, Vector3 at)
    {
        var go = new GameObject(name);
        go.transform.position = at;
        var cc = go.AddComponent<CharacterController>();
        cc.radius = 0.4f; cc.height = 1.8f; cc.center = new Vector3(0f, 0.9f, 0f);
        return (go, cc, go.AddComponent<PhysicsProbe>());
    }

    /// <summary>
    /// Makes a box centred on the given position, a trigger unless told otherwise. With trigger
    /// false the same helper serves as floor, crate or block.
    /// </summary>
    private static (GameObject go, BoxCollider box, PhysicsProbe probe) Gate(string name, Vector3 at, Vector3 size, bool trigger = true)
    {
        var go = new GameObject(name);
        go.transform.position = at;
        var box = go.AddComponent<BoxCollider>();
        box.size = size;
        box.isTrigger = trigger;
        return (go, box, go.AddComponent<PhysicsProbe>());
    }

    /// <summary>
    /// Leaves out the solid hits, which the probe records in the same list, so enter and exit calls
    /// can be checked alone.
    /// </summary>
    private static string[] TriggerCalls(PhysicsProbe p) => p.Calls.Where(c => !c.StartsWith("hit:", StringComparison.Ordinal)).ToArray();

    [Theory]
    [InlineData(0f)]
    [InlineData(100f)]
    [InlineData(1000f)]
    public void AFastGirlCrossingAThinGateInOneStepEntersAndLeavesWhereverItStands(float z)
    {
        // She starts 2 before a gate only 0.1 deep and ends 2 behind it. With a radius of 0.4 she
        // is clear of it at both ends, so testing overlap only where steps end would miss the
        // crossing.
        var (_, cc, girl) = Girl("girl", new Vector3(0f, 0f, z - 2f));
        var (_, _, gate) = Gate("thin", new Vector3(0f, 1f, z), new Vector3(4f, 2f, 0.1f));
        Host.RunFrame(0.02f);
        // One step carries her from 2 before the gate to 2 past it.
        cc.Move(new Vector3(0f, 0f, 4f));
        Host.RunFrame(0.02f);
        // The extra time shows that the pair of calls comes once and is not repeated while she
        // stands still.
        Host.StepSeconds(0.2);
        // The full distance was covered: a trigger must not stop her as a solid box would.
        Assert.Equal(z + 2f, cc.transform.position.Z, 3);
        Assert.Equal(new[] { "enter:thin", "exit:thin" }, girl.Calls);
        Assert.Equal(new[] { "enter:girl", "exit:girl" }, gate.Calls);
        Assert.Equal(0, Host.Physics.TriggerContactCount);
    }

    // Which side was made first decides the order the world walks them in; what is heard must not depend on it.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AGirlInTwoGatesAtOnceHearsBothAndBothHearHer(bool gatesFirst)
    {
        PhysicsProbe a = null!, b = null!, probe = null!;
        GameObject go = null!;
        void Gates()
        {
            // The gates overlap each other as well as her later position. Their probes must still
            // list only her, so two resting triggers do not report one another.
            a = Gate("a", new Vector3(0f, 1f, 0f), new Vector3(4f, 2f, 2f)).probe;
            b = Gate("b", new Vector3(0.5f, 1f, 0.5f), new Vector3(4f, 2f, 2f)).probe;
        }
        if (gatesFirst) Gates();
        (go, _, probe) = Girl("girl", new Vector3(0f, 0f, -5f));
        if (!gatesFirst) Gates();
        // Lets the world see her outside both gates first, so that the move below is a real entry.
        Host.StepSeconds(0.1);
        go.transform.position = new Vector3(0.2f, 0f, 0.2f);
        Host.StepSeconds(0.1);
        // Both entries fall in the same step and their order depends on creation order, so the
        // calls are sorted before comparing.
        Assert.Equal(new[] { "enter:a", "enter:b" }, probe.Calls.Order(StringComparer.Ordinal));
        Assert.Equal(new[] { "enter:girl" }, a.Calls);
        Assert.Equal(new[] { "enter:girl" }, b.Calls);
        go.transform.position = new Vector3(0f, 0f, 10f);
        Host.StepSeconds(0.1);
        Assert.Equal(new[] { "enter:girl", "exit:girl" }, a.Calls);
        Assert.Equal(new[] { "enter:girl", "exit:girl" }, b.Calls);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TwoGirlsInOneGateEachEnterAndTheGateHearsBoth(bool gateFirst)
    {
        PhysicsProbe gate = null!;
        void Pad() => gate = Gate("pad", new Vector3(0f, 1f, 0f), new Vector3(6f, 2f, 6f)).probe;
        if (gateFirst) Pad();
        // The two end up 3 apart inside a pad 6 wide, too far to touch each other, so only the pad
        // can appear in their calls.
        var (goA, _, girlA) = Girl("anna", new Vector3(-1.5f, 0f, -10f));
        var (goB, _, girlB) = Girl("bea", new Vector3(1.5f, 0f, -10f));
        if (!gateFirst) Pad();
        Host.StepSeconds(0.1);
        goA.transform.position = new Vector3(-1.5f, 0f, 0f);
        goB.transform.position = new Vector3(1.5f, 0f, 0f);
        Host.StepSeconds(0.1);
        Assert.Equal(new[] { "enter:pad" }, girlA.Calls);
        Assert.Equal(new[] { "enter:pad" }, girlB.Calls);
        Assert.Equal(new[] { "enter:anna", "enter:bea" }, gate.Calls.Order(StringComparer.Ordinal));
        // One leaves, the other stays: only hers ends.
        goA.transform.position = new Vector3(-1.5f, 0f, -10f);
        Host.StepSeconds(0.1);
        Assert.Equal(new[] { "enter:pad", "exit:pad" }, girlA.Calls);
        Assert.Equal(new[] { "enter:pad" }, girlB.Calls);
        // Only the second girl's pair is left, so ending one contact must not remove the other
        // that shares the same gate.
        Assert.Equal(1, Host.Physics.TriggerContactCount);
    }

    public static TheoryData<string> SolidMeetings() => new() { "girl pushes a crate", "kinematic crate slides through a block", "crate falls on the floor" };

    [Theory]
    [MemberData(nameof(SolidMeetings))]
    public void TwoSolidCollidersNeverRaiseTriggerCallbacks(string meeting)
    {
        // Each helper plays its meeting to the end and returns the two probes, so the checks below
        // read finished histories.
        var (mover, other) = meeting switch
        {
            "girl pushes a crate" => GirlPushesACrate(),
            "kinematic crate slides through a block" => KinematicCrateSlidesThroughABlock(),
            _ => CrateFallsOnTheFloor(),
        };
        Assert.Empty(TriggerCalls(mover));
        Assert.Empty(TriggerCalls(other));
        Assert.Equal(0, Host.Physics.TriggerContactCount);
    }

    private (PhysicsProbe mover, PhysicsProbe other) GirlPushesACrate()
    {
        // Centred half a unit down with a height of 1, the floor has its top at y = 0, where her
        // feet start.
        Gate("floor", new Vector3(0f, -0.5f, 0f), new Vector3(20f, 1f, 40f), trigger: false);
        var (_, cc, girl) = Girl("girl", new Vector3(0f, 0f, -3f));
        var (crate, _, probe) = Gate("crate", new Vector3(0f, 0.5f, 0f), Vector3.One, trigger: false);
        crate.AddComponent<Rigidbody>();
        // Ninety moves of 0.1 could carry her 9 units from z = -3, well past the crate at 0. The
        // small downward part keeps her pressed to the floor.
        for (int i = 0; i < 90; i++) { cc.Move(new Vector3(0f, -0.01f, 0.1f)); Host.RunFrame(0.02f); }
        // Without this check the test would also pass if she never reached the crate, since no
        // meeting means no callbacks.
        Assert.True(crate.transform.position.Z > 1f, "she did not push the crate");
        return (girl, probe);
    }

    private (PhysicsProbe mover, PhysicsProbe other) KinematicCrateSlidesThroughABlock()
    {
        var (crate, _, probe) = Gate("crate", new Vector3(0f, 1f, -3f), Vector3.One, trigger: false);
        crate.AddComponent<Rigidbody>().isKinematic = true;
        var block = Gate("block", new Vector3(0f, 1f, 0f), new Vector3(2f, 2f, 2f), trigger: false).probe;
        // A kinematic body is not stopped by solids, so moving its transform 60 times by 0.1 takes
        // it from z = -3 to 3, right through a block that fills -1 to 1. The deep overlap must
        // still not count as a trigger.
        for (int i = 0; i < 60; i++) { crate.transform.position += new Vector3(0f, 0f, 0.1f); Host.RunFrame(0.02f); }
        return (probe, block);
    }

    private (PhysicsProbe mover, PhysicsProbe other) CrateFallsOnTheFloor()
    {
        var (crate, _, probe) = Gate("crate", new Vector3(0f, 3f, 0f), Vector3.One, trigger: false);
        crate.AddComponent<Rigidbody>();
        var floor = Gate("floor", new Vector3(0f, -0.5f, 0f), new Vector3(20f, 1f, 20f), trigger: false).probe;
        Host.StepSeconds(2);
        // Rest height is half the crate's side. Reaching it proves the crate landed and did not
        // miss or pass through the floor.
        Assert.Equal(0.5f, crate.transform.position.Y, 1);
        return (probe, floor);
    }

    public static TheoryData<string> NearMisses() => new() { "beside a turned bar", "beside a ball" };

    [Theory]
    [MemberData(nameof(NearMisses))]
    public void BoxesThatOverlapWhileTheShapesDoNotRaiseNothing(string layout)
    {
        // She waits far from the origin while the shape is built and turned, and no step runs
        // until she has been moved to the near miss.
        var (go, _, girl) = Girl("girl", new Vector3(0f, 0f, -20f));
        Vector3 miss, hit;
        if (layout == "beside a turned bar")
        {
            // A 1 × 2 × 10 bar turned 45° about y: its box reaches x = ±3.9, z = ±3.9, the bar itself only its diagonal.
            var (bar, _, _) = Gate("bar", new Vector3(0f, 1f, 0f), new Vector3(1f, 2f, 10f));
            bar.transform.rotation = Mathf.Euler(new Vector3(0f, 45f, 0f));
            // The bar lies along the x = z diagonal. This point is about 4.2 from that line, while
            // the bar's half width and her radius reach only 0.9, yet her box lies inside the
            // bar's. The hit point is on the line, 3.5 from the middle of a bar that reaches 5.
            miss = new Vector3(3f, 0f, -3f);
            hit = new Vector3(2.5f, 0f, 2.5f);
        }
        else
        {
            var ball = new GameObject("ball");
            ball.transform.position = new Vector3(0f, 0.9f, 0f);
            var s = ball.AddComponent<SphereCollider>();
            s.radius = 1f;
            s.isTrigger = true;
            // The corner of the ball's box: 1.7 from its centre, the two radii only 1.4.
            miss = new Vector3(1.2f, 0f, 1.2f);
            // This is 1.13 from the ball's centre, inside the combined radii of 1.4.
            hit = new Vector3(0.8f, 0f, 0.8f);
        }
        go.transform.position = miss;
        Host.StepSeconds(0.3);
        Assert.Empty(girl.Calls);
        Assert.Equal(0, Host.Physics.TriggerContactCount);
        // A little nearer, the shapes do meet.
        go.transform.position = hit;
        Host.StepSeconds(0.1);
        // Exactly one call: she has entered and not left, and the earlier near miss added nothing.
        Assert.Single(girl.Calls);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AGateMetByAChildColliderReachesTheObjectHoldingTheBody(bool childIsTrigger)
    {
        var cart = new GameObject("cart");
        cart.transform.position = new Vector3(0f, 1f, -5f);
        // The cart has the body but no collider of its own, so whatever its probe hears must have
        // come up from the child.
        cart.AddComponent<Rigidbody>().isKinematic = true;
        var holder = cart.AddComponent<PhysicsProbe>();
        var hand = new GameObject("hand", cart.transform);
        hand.transform.localPosition = new Vector3(0f, 0f, 1f);
        var s = hand.AddComponent<SphereCollider>();
        s.radius = 0.3f;
        // The gate below takes the opposite setting, so in both cases exactly one side of the
        // meeting is a trigger.
        s.isTrigger = childIsTrigger;
        var own = hand.AddComponent<PhysicsProbe>();
        // A trigger child meets solid things; a solid child meets triggers.
        var (_, _, gate) = Gate("gate", new Vector3(0f, 1f, 0f), new Vector3(3f, 2f, 1f), trigger: !childIsTrigger);
        Host.StepSeconds(0.1);
        // Fifty steps of 0.2 carry the hand from z = -4 to 6, through and clear of a gate that
        // ends at 0.5, so both the enter and the exit occur.
        for (int i = 0; i < 50; i++) { cart.transform.position += new Vector3(0f, 0f, 0.2f); Host.RunFrame(0.02f); }
        // The callback reaches the body's object and the collider's own object, once each. The
        // gate is told of the hand, the object with the collider, and not of the cart.
        Assert.Equal(new[] { "enter:gate", "exit:gate" }, TriggerCalls(holder));
        Assert.Equal(new[] { "enter:gate", "exit:gate" }, TriggerCalls(own));
        Assert.Equal(new[] { "enter:hand", "exit:hand" }, TriggerCalls(gate));
    }

    [Fact]
    public void BothSidesOfACollisionHearIt()
    {
        // The floor has no rigid body, yet it must hear the crate land just as the crate hears the
        // floor.
        var (_, _, floor) = Gate("floor", new Vector3(0f, -0.5f, 0f), new Vector3(20f, 1f, 20f), trigger: false);
        var (crate, _, fall) = Gate("crate", new Vector3(0f, 3f, 0f), Vector3.One, trigger: false);
        crate.AddComponent<Rigidbody>();
        // Despite its name this is a unit box, since the helper makes nothing else. It rests on
        // the floor, 4 to the side of where the crate lands.
        var (ball, _, roll) = Gate("ball", new Vector3(4f, 0.5f, 0f), Vector3.One, trigger: false);
        var push = ball.AddComponent<Rigidbody>();
        Host.StepSeconds(1.5);
        Assert.Contains("hit:floor", fall.Calls);
        Assert.Contains("hit:crate", floor.Calls);
        // Two bodies: the landed crate is knocked by the other.
        push.velocity = new Vector3(-8f, 0f, 0f);
        // The faces are 3 apart and the push is 8 per second, so this leaves ample time to reach
        // the crate despite friction.
        Host.StepSeconds(1.5);
        Assert.Contains("hit:crate", roll.Calls);
        Assert.Contains("hit:ball", fall.Calls);
    }

    // What a contact tells each side, read while its callback runs: the same report object serves every contact.
    private sealed class HitLog : MonoBehaviour
    {
        /// <summary>
        /// Holds copied values and not the Collision itself; stored reports would all show whatever
        /// the last contact wrote into the shared object.
        /// </summary>
        public readonly List<(string other, Vector3 relativeVelocity, Vector3 point)> Hits = new();
        protected internal override void OnCollisionEnter(Collision collision) =>
            Hits.Add((collision.gameObject.name, collision.relativeVelocity, collision.point));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void EachSideOfEachContactInAStepHearsItsOwnOtherSideAndVelocity(int crates)
    {
        // Built by hand instead of through the box helper, because the object needs this log and
        // not the string probe.
        var floorGo = new GameObject("floor");
        floorGo.transform.position = new Vector3(0f, -0.5f, 0f);
        floorGo.AddComponent<BoxCollider>().size = new Vector3(30f, 1f, 30f);
        var floor = floorGo.AddComponent<HitLog>();
        var logs = new List<HitLog>();
        // Unit crates stand 3 apart, so they land in the same step without touching, and each log
        // should hold nothing but the floor.
        for (int i = 0; i < crates; i++)
        {
            var crate = new GameObject("crate" + i);
            crate.transform.position = new Vector3(i * 3f, 2f, 0f);
            crate.AddComponent<BoxCollider>();
            crate.AddComponent<Rigidbody>();
            logs.Add(crate.AddComponent<HitLog>());
        }
        // Two falls: contacts of the first landing, then of the second, come from the same physics world.
        for (int fall = 0; fall < 2; fall++)
        {
            floor.Hits.Clear();
            // Lifts each crate back to its starting height and stops it. Lifting also ends the old
            // contact, so the second landing counts as a new collision and not as one that
            // continues.
            foreach (var l in logs) { l.Hits.Clear(); l.transform.position = new Vector3(l.transform.position.X, 2f, 0f); l.GetComponent<Rigidbody>()!.velocity = Vector3.Zero; }
            Host.StepSeconds(1.5);
            // Comparing the full sorted lists catches a missing crate, a doubled one and a wrong
            // name, whatever order the contacts were reported in.
            Assert.Equal(Enumerable.Range(0, crates).Select(i => "crate" + i).Order(), floor.Hits.Select(h => h.other).Order());
            for (int i = 0; i < crates; i++)
            {
                // Requires exactly one hit per fall, so settling on the floor must not be reported
                // as further collisions.
                var (other, rel, point) = Assert.Single(logs[i].Hits);
                Assert.Equal("floor", other);
                // Seen from the crate, the velocity points down, as its own motion relative to the
                // floor. A value near zero would mean it was read after the landing had stopped
                // it.
                Assert.True(rel.Y < -1f, $"crate {i} fell at {rel}");
                Assert.Equal(-0.5f, point.Y, 3);
                var seen = floor.Hits.Single(h => h.other == "crate" + i);
                // The floor sees the same motion reversed. Changing sign is exact for floats, so
                // no tolerance is needed.
                Assert.Equal(-rel, seen.relativeVelocity);
                // Crates land at x = 0, 3 and 6, so a report filled in for the wrong crate would
                // be off by at least 3.
                Assert.Equal(i * 3f, seen.point.X, 1);
            }
        }
    }
}
