/*
 * Lets bodies settle on a long track of floor strips, then checks that they still react and still
 * find floor under them. Strips and Brick build the scene, and a PhysicsProbe on the brick records
 * its contacts. The order matters in the waking test: the brick must rest for four seconds before
 * the chosen event, or nothing would need waking.
 */
using System.Numerics;
using MakeoverRun.Engine.Core;
using MakeoverRun.Engine.Physics;
using Xunit;

namespace MakeoverRun.Engine.Tests.Physics;

/// <summary>
/// Bodies at rest cost no simulation and far statics stay out of it; what wakes a body must still reach it.
/// </summary>
public class RestingWorldTests : HostTest
{
    private static void Strips(float fromZ, float toZ)
    {
        // Abutting floor strips along the track, as the levels are built.
        for (float z = fromZ; z < toZ; z += 4f)
        {
            var g = new GameObject("floor");
            g.transform.position = new Vector3(0f, -0.5f, z + 2f);
            g.AddComponent<BoxCollider>().size = new Vector3(8f, 1f, 4f);
        }
    }

    private static (GameObject go, Rigidbody rb, PhysicsProbe probe) Brick(Vector3 at)
    {
        var go = new GameObject("brick");
        go.transform.position = at;
        go.AddComponent<BoxCollider>().size = new Vector3(1f, 1f, 1f);
        var rb = go.AddComponent<Rigidbody>();
        return (go, rb, go.AddComponent<PhysicsProbe>());
    }

    public static TheoryData<string> Wakers() => new() { "push", "move by code", "velocity", "girl walks in", "unfreeze" };

    [Theory]
    [MemberData(nameof(Wakers))]
    public void ABodyLongAtRestStillAnswersWhatWakesIt(string how)
    {
        Strips(-4f, 200f);
        var (go, rb, probe) = Brick(new Vector3(0f, 0.5f, 100f));
        // Frozen before the wait, so this brick spends the whole rest period held by its
        // constraints rather than by the floor.
        if (how == "unfreeze") rb.constraints = RigidbodyConstraints.FreezeAll;
        Host.StepSeconds(4);
        var rest = go.transform.position;
        Assert.Equal(0.5f, rest.Y, 1);
        CharacterController? cc = null;
        switch (how)
        {
            case "push": rb.AddForce(new Vector3(0f, 0f, 3f), ForceMode.VelocityChange); break;
            // Dropped from y = 3 at a place 40 units from where it rested, so it needs floor
            // strips that were far from it until now.
            case "move by code": go.transform.position = new Vector3(0f, 3f, 60f); break;
            case "velocity": rb.velocity = new Vector3(0f, 0f, -3f); break;
            case "unfreeze": rb.constraints = RigidbodyConstraints.None; rb.AddForce(new Vector3(0f, 0f, 3f), ForceMode.VelocityChange); break;
            case "girl walks in":
                var girl = new GameObject("girl");
                // She starts 10 units short of the brick, and 150 moves of 0.2 would take her 30,
                // so she reaches it early in the loop.
                girl.transform.position = new Vector3(0f, 0.05f, 90f);
                cc = girl.AddComponent<CharacterController>();
                cc.radius = 0.4f; cc.height = 1.8f; cc.center = new Vector3(0f, 0.9f, 0f);
                break;
        }
        for (int i = 0; i < 150; i++)
        {
            // Only the walking case has a controller; the others just let frames pass.
            cc?.Move(new Vector3(0f, -0.01f, 0.2f));
            Host.RunFrame(0.02f);
        }
        var now = go.transform.position;
        // Whatever woke it, it lies on the floor again (the strips it reached were there) and not where it was.
        Assert.InRange(now.Y, 0.3f, 0.75f);
        Assert.True(Vector3.Distance(now, rest) > 0.5f, $"{how}: still at {now}");
        if (how == "girl walks in") Assert.Contains("hit:girl", probe.Calls);
    }

    [Fact]
    public void ABodySlidingDownTheTrackNeverFallsThroughFloorItReachesLate()
    {
        Strips(-4f, 200f);
        var (go, rb, _) = Brick(new Vector3(0f, 0.5f, 0f));
        rb.useGravity = true;
        Host.StepSeconds(0.5);
        rb.velocity = new Vector3(0f, 0f, 25f);
        var low = float.MaxValue;
        // The lowest height over all frames is kept, because a brick that sank and was pushed back
        // up would look fine at the end. Its centre rests at 0.5, so 0.2 allows a dip of 0.3.
        for (int i = 0; i < 300; i++) { Host.RunFrame(0.02f); low = MathF.Min(low, go.transform.position.Y); }
        Assert.True(go.transform.position.Z > 20f);
        Assert.True(low > 0.2f, $"sank to {low}");
    }
}
