using System.Numerics;
using MakeoverRun.Engine.Core;
using MakeoverRun.Engine.Physics;
using MakeoverRun.Game.Core;
using MakeoverRun.Game.Runner;
using MakeoverRun.Game.Runner.Levels;
using MakeoverRun.Game.Runner.Mechanisms;
using MakeoverRun.Game.Runner.Movement;
using Xunit;

namespace MakeoverRun.Game.Tests.Runner;

/// <summary>The girl with a real character controller on a real level: volumes reach her through the physics.</summary>
public class TrackPhysicsTests : RunnerTest
{

    private Player Girl(Vector3 at)
    {
        var go = new GameObject("Girl") { tag = TagDefine.Player };
        go.SetActive(false);
        new GameObject("Body", go.transform);
        var cc = go.AddComponent<CharacterController>();
        cc.radius = 0.5f;
        cc.height = 2f;
        cc.center = new Vector3(0, 1f, 0);
        var p = go.AddComponent<Player>();
        go.transform.position = at;
        go.SetActive(true);
        return p;
    }

    private GameObject Level(int n) => EngineObject.Instantiate(Resources.Load<GameObject>(LevelCatalog.ResourcePath(n))!);

    [Fact]
    public void WalkingThroughASnackOnTheFloorEatsItOnce()
    {
        Level(1);
        Services.BodySize = 20;
        var p = Girl(new Vector3(-4, 0, -5));
        Host.Step(2);
        p.isMove = true;
        Assert.True(Host.RunUntil(() => p.transform.position.Z > 20f, 400));
        // Two burgers at x -4 (z 12 and 18); she stays on the floor.
        Assert.Equal(40f, Services.BodySize);
        Assert.InRange(p.transform.position.Y, -0.05f, 0.1f);
    }

    [Fact]
    public void RunningIntoBricksFreesThem()
    {
        Level(2);
        Assert.Empty(EngineObject.FindObjectsOfType<Rigidbody>()); // far away they are plain blocks
        var p = Girl(new Vector3(-5, 0, 140));
        foreach (var stack in EngineObject.FindObjectsOfType<BrickStack>()) stack.Wake();
        var bricks = EngineObject.FindObjectsOfType<Rigidbody>();
        Assert.Equal(24, bricks.Count);
        Assert.All(bricks, b => Assert.Equal(RigidbodyConstraints.FreezeAll, b.constraints));
        Host.Step(2);
        p.isMove = true;
        Host.StepSeconds(1.5);
        Assert.True(bricks.Exists(b => b.constraints == RigidbodyConstraints.None), "girl at " + p.transform.position);
    }

    [Fact]
    public void BrickBodiesComeWhenSheNearsAndGoOnceSheIsWellPast()
    {
        var level = Level(2);
        var stack = level.GetComponentInChildren<BrickStack>()!;
        var logic = new GameObject("GameLogic").AddComponent<GameLogic>();
        logic.enabled = false; // no level load: this test places its own girl
        logic.mPlayer = Girl(new Vector3(-5, 0, 100));
        Host.Step(1);
        Assert.False(stack.isAwake);
        logic.mPlayer.transform.position = new Vector3(-5, 0, 130);
        Host.Step(1);
        Assert.True(stack.isAwake);
        Assert.NotEmpty(stack.gameObject.GetComponentsInChildren<Rigidbody>());
        logic.mPlayer.transform.position = new Vector3(-5, 0, 180);
        Host.Step(2);
        Assert.True(stack.isSettled);
        Assert.Empty(stack.gameObject.GetComponentsInChildren<Rigidbody>());
        Assert.All(stack.gameObject.GetComponentsInChildren<BoxCollider>(), c => Assert.False(c.isTrigger));
    }

    [Fact]
    public void WalkingSidewaysSheStaysOnTheTrack()
    {
        Level(1);
        var p = Girl(new Vector3(9, 0, 100));
        Host.Step(2);
        p.isMove = true;
        p.mActiveInput = true;
        p.xMove = 0.5f; // a hard, held drag to the right
        Host.StepSeconds(1);
        Assert.InRange(p.transform.position.X, 9f, 12f);
        Assert.InRange(p.transform.position.Y, -0.1f, 0.1f);
    }

    // The bricks' bodies are made while the level loads and handed out when the stacks wake. Each case leaves the
    // reserve in a different state before the level that is checked: a first level, a level left mid-collapse, one
    // left before its bricks woke, and the same stacks woken twice.
    public enum BeforeCheck { Nothing, LeftMidCollapse, LeftUnwoken, WokenTwice }

    [Theory]
    [InlineData(BeforeCheck.Nothing)]
    [InlineData(BeforeCheck.LeftMidCollapse)]
    [InlineData(BeforeCheck.LeftUnwoken)]
    [InlineData(BeforeCheck.WokenTwice)]
    public void WakingBricksMakesNothingAndEveryBodyStartsFresh(BeforeCheck before)
    {
        if (before is BeforeCheck.LeftMidCollapse or BeforeCheck.LeftUnwoken)
        {
            var first = Level(2);
            var g = Girl(new Vector3(-5, 0, 140));
            if (before == BeforeCheck.LeftMidCollapse)
            {
                foreach (var stack in EngineObject.FindObjectsOfType<BrickStack>()) stack.Wake();
                Host.Step(2);
                g.isMove = true;
                Host.StepSeconds(1.5);
                Assert.Contains(EngineObject.FindObjectsOfType<Rigidbody>(), b => b.constraints == RigidbodyConstraints.None && b.velocity != Vector3.Zero);
            }
            EngineObject.Destroy(first);
            EngineObject.Destroy(g.gameObject);
            Host.Step(1);
        }
        var level = Level(2);
        Host.Step(1);
        Assert.Empty(EngineObject.FindObjectsOfType<Rigidbody>());
        var stacks = EngineObject.FindObjectsOfType<BrickStack>();
        var built = new Dictionary<Transform, Vector3>();
        foreach (var t in level.GetComponentsInChildren<Transform>()) if (t.CompareTag(TagDefine.Brick)) built[t] = t.position;
        Assert.Equal(24, built.Count);

        long bytes = GC.GetAllocatedBytesForCurrentThread();
        foreach (var stack in stacks) stack.Wake();
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        Assert.Equal(0, bytes);
        if (before == BeforeCheck.WokenTwice)
        {
            foreach (var stack in stacks) { stack.isAwake = false; stack.Wake(); }
        }
        var bodies = EngineObject.FindObjectsOfType<Rigidbody>();
        Assert.Equal(24, bodies.Count);
        Assert.Equal(24, bodies.Distinct().Count());
        foreach (var b in bodies)
        {
            Assert.Same(b.gameObject, b.transform.gameObject);
            Assert.Single(b.gameObject.GetComponents<Rigidbody>());
            Assert.Equal(BrickStack.BrickMass, b.mass);
            Assert.Equal(RigidbodyConstraints.FreezeAll, b.constraints);
            Assert.True(b.useGravity);
            Assert.False(b.isKinematic);
            Assert.Equal(Vector3.Zero, b.velocity);
            Assert.Equal(Vector3.Zero, b.angularVelocity);
        }
        // Nothing near them: they stand where they were built.
        Host.StepSeconds(0.5);
        foreach (var (t, at) in built) Assert.True(Vector3.Distance(t.position, at) < 1e-3f, $"{t.name} moved from {at} to {t.position}");
        // And she still knocks them over.
        var p = Girl(new Vector3(-5, 0, 140));
        Host.Step(2);
        p.isMove = true;
        Host.StepSeconds(1.5);
        Assert.Contains(bodies, b => b.constraints == RigidbodyConstraints.None);
        // Once she is well past, the bodies go, also without growing anything.
        bytes = GC.GetAllocatedBytesForCurrentThread();
        foreach (var stack in stacks) stack.Settle();
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        Assert.Equal(0, bytes);
        Host.Step(1);
        Assert.Empty(EngineObject.FindObjectsOfType<Rigidbody>());
    }

    // The host keeps its rigid-body world from one level to the next: whatever a level leaves in it (bricks mid-fall,
    // the girl's capsule, the floors near them, their contacts, her triggers) must be gone once the next one plays.
    public enum LeftHow { MidCollapse, GirlGoneFirst, BricksSettled }

    [Theory]
    [InlineData(LeftHow.MidCollapse)]
    [InlineData(LeftHow.GirlGoneFirst)]
    [InlineData(LeftHow.BricksSettled)]
    public void ALevelLeavesNoBodyContactOrTriggerInTheWorldForTheNext(LeftHow how)
    {
        var first = Level(2);
        var g = Girl(new Vector3(-5, 0, 140));
        foreach (var stack in EngineObject.FindObjectsOfType<BrickStack>()) stack.Wake();
        Host.Step(2);
        g.isMove = true;
        Host.StepSeconds(1.5);
        Assert.True(Host.Physics.SimulatedBodyCount > 24, "bricks, girl and floors in the world");
        Assert.True(Host.Physics.SimulatedContactCount > 0, "bricks touching");
        if (how == LeftHow.BricksSettled)
        {
            foreach (var stack in EngineObject.FindObjectsOfType<BrickStack>()) stack.Settle();
            Host.Step(1);
        }
        if (how == LeftHow.GirlGoneFirst)
        {
            EngineObject.Destroy(g.gameObject);
            Host.Step(1);
        }
        EngineObject.Destroy(first);
        if (how != LeftHow.GirlGoneFirst) EngineObject.Destroy(g.gameObject);
        Host.Step(1);

        Level(1);
        var next = Girl(new Vector3(-4, 0, -5));
        Host.Step(2);
        Assert.Equal(0, Host.Physics.SimulatedBodyCount);
        Assert.Equal(0, Host.Physics.SimulatedContactCount);
        Assert.Equal(0, Host.Physics.TriggerContactCount);
        // And the next level plays on it: she eats the two burgers at x -4 and stays on the floor.
        Services.BodySize = 20;
        next.isMove = true;
        Assert.True(Host.RunUntil(() => next.transform.position.Z > 20f, 400));
        Assert.Equal(40f, Services.BodySize);
        Assert.InRange(next.transform.position.Y, -0.05f, 0.1f);
    }

    [Fact]
    public void LevelsLeftBeforeTheirBricksWakeKeepNoMoreThanTheCapOfBodiesAhead()
    {
        for (int i = 0; i < 8; i++)
        {
            var level = Level(2);
            Host.Step(1);
            EngineObject.Destroy(level);
            Host.Step(1);
        }
        Assert.Equal(PhysicsWorld.MaxBodiesAhead, Host.Physics.BodiesAhead);
    }
}
