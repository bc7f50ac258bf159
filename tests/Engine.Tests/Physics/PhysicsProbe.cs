/*
 * Turns physics callbacks on its own object into strings kept in arrival order, naming the other
 * object involved, so a test can compare both what was met and in which sequence.
 */
using MakeoverRun.Engine.Core;
using MakeoverRun.Engine.Physics;
namespace MakeoverRun.Engine.Tests.Physics;

/// <summary>Records trigger and collision callbacks as "enter:name", "exit:name", "hit:name".</summary>
public class PhysicsProbe : MonoBehaviour
{
    public readonly List<string> Calls = new();
    protected internal override void OnTriggerEnter(Collider other) => Calls.Add("enter:" + other.name);
    protected internal override void OnTriggerExit(Collider other) => Calls.Add("exit:" + other.name);
    protected internal override void OnCollisionEnter(Collision collision) => Calls.Add("hit:" + collision.gameObject.name);
}
