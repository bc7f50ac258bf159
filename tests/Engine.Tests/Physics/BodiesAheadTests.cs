using System.Numerics;
using MakeoverRun.Engine.Core;
using MakeoverRun.Engine.Physics;
using Xunit;

namespace MakeoverRun.Engine.Tests.Physics;

/// <summary>
/// A rigid body that takes a body made ahead while its level loaded moves, lands and reports its contacts exactly as
/// one made when it joined, whatever the world did in between.
/// </summary>
public class BodiesAheadTests
{
    public enum Before
    {
        // Joins before the world has ever stepped.
        Nothing,
        // Joins after another body has been falling and bouncing for half a second.
        OthersFalling,
        // Joins after another body fell and has lain still long enough to sleep.
        OthersAsleep,
    }

    private sealed record Run(List<(Vector3 position, Quaternion rotation)> Poses, List<string> Hits);

    private static Run Play(Before before, bool ahead)
    {
        var previous = GameHost.Current;
        using var host = new GameHost(new GameHostOptions());
        host.MakeCurrent();
        try
        {
            var ground = new GameObject("ground");
            ground.transform.position = new Vector3(0f, -0.5f, 0f);
            ground.AddComponent<BoxCollider>().size = new Vector3(100f, 1f, 100f);
            var other = new GameObject("other");
            other.transform.position = new Vector3(6f, 3f, 0f);
            other.AddComponent<BoxCollider>();
            var late = new GameObject("late");
            // Joins lying on the ground (a little into it), so its first step already has contacts.
            late.transform.position = new Vector3(0f, 0.24f, 0f);
            late.transform.rotation = Quaternion.CreateFromYawPitchRoll(0.3f, 0f, 0f);
            late.AddComponent<BoxCollider>().size = new Vector3(1f, 0.5f, 2f);
            var probe = late.AddComponent<PhysicsProbe>();
            if (ahead) host.Physics.MakeBodyAhead(late);
            other.AddComponent<Rigidbody>();
            host.Step(1);
            if (before == Before.OthersFalling) host.StepSeconds(0.5);
            if (before == Before.OthersAsleep) host.StepSeconds(4);
            var rb = late.AddComponent<Rigidbody>();
            rb.AddForce(new Vector3(1f, 0f, 0.5f), ForceMode.Impulse);
            var poses = new List<(Vector3, Quaternion)>();
            for (int i = 0; i < 150; i++)
            {
                host.Step(1);
                poses.Add((late.transform.position, late.transform.rotation));
            }
            return new Run(poses, probe.Calls);
        }
        finally
        {
            previous?.MakeCurrent();
        }
    }

    [Theory]
    [InlineData(Before.Nothing)]
    [InlineData(Before.OthersFalling)]
    [InlineData(Before.OthersAsleep)]
    public void ABodyMadeAheadPlaysBitForBitAsOneMadeWhenItJoins(Before before)
    {
        var fresh = Play(before, ahead: false);
        var madeAhead = Play(before, ahead: true);
        Assert.Contains("hit:ground", fresh.Hits);
        Assert.Equal(fresh.Hits, madeAhead.Hits);
        for (int i = 0; i < fresh.Poses.Count; i++)
        {
            Assert.True(fresh.Poses[i] == madeAhead.Poses[i], $"frame {i}: {fresh.Poses[i]} against {madeAhead.Poses[i]}");
        }
    }
}
