using System.Numerics;
using MakeoverRun.Engine;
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
    public void Walking_through_a_snack_on_the_floor_eats_it_once()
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
    public void Running_into_bricks_frees_them()
    {
        Level(2);
        var bricks = EngineObject.FindObjectsOfType<Rigidbody>();
        Assert.All(bricks, b => Assert.Equal(RigidbodyConstraints.FreezeAll, b.constraints));
        var p = Girl(new Vector3(-5, 0, 140));
        Host.Step(2);
        p.isMove = true;
        Host.StepSeconds(1.5);
        Assert.True(bricks.Exists(b => b.constraints == RigidbodyConstraints.None), "girl at " + p.transform.position);
    }
}
