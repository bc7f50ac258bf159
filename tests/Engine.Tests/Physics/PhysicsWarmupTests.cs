/*
 * Checks that PhysicsWarmup leaves no trace, whether it runs on the calling thread or on a worker.
 * KnockBricks plays a fixed scene on a given host and returns the final brick positions, which
 * serve as a fingerprint of the simulation.
 */
using System.Numerics;
using MakeoverRun.Engine.Core;
using MakeoverRun.Engine.Physics;
using Xunit;

namespace MakeoverRun.Engine.Tests.Physics;

public class PhysicsWarmupTests : HostTest
{
    // Bricks knocked by a walker: where they come to rest depends on every step of the world they fall in.
    private static List<Vector3> KnockBricks(GameHost host)
    {
        // The objects below are created without naming a host, so the right one must be current
        // first.
        host.MakeCurrent();
        var ground = new GameObject("ground");
        ground.transform.position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().size = new Vector3(40f, 1f, 40f);
        var bricks = new List<Transform>();
        for (int i = 0; i < 4; i++)
        {
            var b = new GameObject("brick" + i);
            b.transform.position = new Vector3(0.3f * i, 0.5f + 1.05f * i, 3f);
            b.AddComponent<BoxCollider>().size = Vector3.One;
            b.AddComponent<Rigidbody>();
            bricks.Add(b.transform);
        }
        var walker = new GameObject("walker");
        walker.transform.position = new Vector3(0f, 1f, 0f);
        var cc = walker.AddComponent<CharacterController>();
        // 90 moves of 0.08 carry the walker 7.2 units, through the stack at z = 3.
        for (int f = 0; f < 90; f++)
        {
            cc.Move(new Vector3(0f, -0.05f, 0.08f));
            host.RunFrame(1f / 60f);
        }
        return bricks.ConvertAll(t => t.position);
    }

    [Fact]
    public void AHostAfterTheWarmUpPlaysExactlyAsOneWithout()
    {
        var before = KnockBricks(Host);
        PhysicsWarmup.Run();
        // The thread's host is given back.
        Assert.Same(Host, GameHost.Current);
        Restart(new GameHostOptions());
        // Compared without tolerance: the slightest drift in any brick fails.
        Assert.Equal(before, KnockBricks(Host));
    }

    [Fact]
    public async Task TheWarmUpOnAWorkerLeavesTheCallersHostAlone()
    {
        var frame = Host.Time.frameCount;
        await PhysicsWarmup.Start().WaitAsync(TimeSpan.FromSeconds(30));
        // The code after an await may resume on another thread, so the host is made current again
        // before the object search.
        Host.MakeCurrent();
        Assert.Equal(frame, Host.Time.frameCount);
        Assert.Empty(EngineObject.FindObjectsOfType<Collider>(true));
    }
}
