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
}
