/*
 * Puts a ball without a body inside a trigger gate, makes one structural change, and checks that
 * the gate's probe hears just the calls that change should cause. The theory data pairs a label
 * with the gate's expected calls, and the switch in the test turns the label into actions. Cases
 * that undo a change step the host between the two halves, so both states are seen by the physics.
 */
using System.Numerics;
using MakeoverRun.Engine.Core;
using MakeoverRun.Engine.Physics;
using Xunit;

namespace MakeoverRun.Engine.Tests.Physics;

/// <summary>
/// The physics step only looks again at who takes part when the world's structure changes; every such change
/// between two steps must still reach the trigger pass.
/// </summary>
public class WorldChangeTests : HostTest
{
    private static (GameObject go, BoxCollider box, PhysicsProbe probe) Gate(string name, Vector3 at)
    {
        var go = new GameObject(name);
        go.transform.position = at;
        var box = go.AddComponent<BoxCollider>();
        box.size = new Vector3(3f, 2f, 3f);
        box.isTrigger = true;
        return (go, box, go.AddComponent<PhysicsProbe>());
    }

    /// <summary>
    /// The ball gets a collider but no Rigidbody; whether and when it gains one is up to the case.
    /// </summary>
    private static (GameObject go, SphereCollider ball, PhysicsProbe probe) Ball(string name, Vector3 at)
    {
        var go = new GameObject(name);
        go.transform.position = at;
        var ball = go.AddComponent<SphereCollider>();
        ball.radius = 0.3f;
        return (go, ball, go.AddComponent<PhysicsProbe>());
    }

    /// <summary>
    /// A label must match a switch case exactly, since an unknown one would change nothing. The
    /// array is what the gate hears, not the ball.
    /// </summary>
    public static TheoryData<string, string[]> Changes() => new()
    {
        // A plain ball inside a gate only takes part once it moves with a body.
        { "add a body to the ball", new[] { "enter:ball" } },
        { "parent the ball under a body", new[] { "enter:ball" } },
        { "body added then removed", new[] { "enter:ball", "exit:ball" } },
        { "ball hidden then shown", new[] { "enter:ball", "exit:ball", "enter:ball" } },
        { "gate disabled then enabled", new[] { "enter:ball", "exit:ball", "enter:ball" } },
        // The hidden gate hears nothing more; the ball that still runs is told it left.
        { "gate parent hidden", new[] { "enter:ball" } },
        { "gate made later", new[] { "enter:ball" } },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void StructureChangesReachTheTriggerPass(string how, string[] expected)
    {
        var holder = new GameObject("holder");
        // In the late case the tuple is default, so gateGo, box and gate are null until the switch
        // fills them.
        var (gateGo, box, gate) = how == "gate made later" ? default : Gate("gate", new Vector3(0f, 1f, 0f));
        // The holder gives the gate a parent to be hidden through; true keeps the gate's world
        // position.
        if (gateGo is not null) gateGo.transform.SetParent(holder.transform, true);
        var (ballGo, _, ballProbe) = Ball("ball", new Vector3(0f, 1f, 0f));
        Host.StepSeconds(0.1);
        Assert.True(gate is null || gate.Calls.Count == 0, "a ball without a body does not trigger");

        // Without gravity the ball stays in the gate, so an exit can only come from the case's own
        // change.
        void Body(GameObject g) { var rb = g.AddComponent<Rigidbody>(); rb.useGravity = false; }
        switch (how)
        {
            case "add a body to the ball": Body(ballGo); break;
            case "parent the ball under a body":
                var carrier = new GameObject("carrier");
                carrier.transform.position = new Vector3(0f, 1f, 0f);
                Body(carrier);
                // The ball still has no body of its own; the one on its new parent must be enough
                // to make it take part.
                ballGo.transform.SetParent(carrier.transform, true);
                break;
            case "body added then removed":
                Body(ballGo); Host.StepSeconds(0.1);
                // Only the body goes. The ball and its collider stay inside the gate, so the exit
                // comes from losing the body alone.
                EngineObject.Destroy(ballGo.GetComponent<Rigidbody>()!);
                break;
            case "ball hidden then shown":
                Body(ballGo); Host.StepSeconds(0.1);
                ballGo.SetActive(false); Host.StepSeconds(0.1);
                ballGo.SetActive(true);
                break;
            case "gate disabled then enabled":
                Body(ballGo); Host.StepSeconds(0.1);
                box.enabled = false; Host.StepSeconds(0.1);
                box.enabled = true;
                break;
            case "gate parent hidden":
                Body(ballGo); Host.StepSeconds(0.1);
                // The gate's own active flag is untouched; it is hidden through its parent.
                holder.SetActive(false);
                break;
            case "gate made later":
                // The world is stepped with the moving ball alone, so the gate joins a world that
                // has already settled who takes part.
                Body(ballGo); Host.StepSeconds(0.1);
                (gateGo, box, gate) = Gate("gate", new Vector3(0f, 1f, 0f));
                break;
        }
        Host.StepSeconds(0.2);
        Assert.Equal(expected, gate!.Calls);
        // The theory data covers only the gate, which stops at its enter, so the ball's exit is
        // checked here.
        if (how == "gate parent hidden") Assert.Equal(new[] { "enter:gate", "exit:gate" }, ballProbe.Calls);
    }
}
