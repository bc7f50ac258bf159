/*
 * Checks that Instantiate gives a copied Rigidbody the constraints of its original, and that the
 * two are independent afterwards. Brick makes an original that cannot fall or turn, either live or
 * as a template. Each test moves the copy to the middle of the ground, away from the original,
 * before stepping the world.
 */
using System.Numerics;
using MakeoverRun.Engine.Core;
using MakeoverRun.Engine.Physics;
using Xunit;

namespace MakeoverRun.Engine.Tests.Physics;

public class RigidbodyCopyTests : HostTest
{
    private static GameObject Ground()
    {
        var g = new GameObject("ground");
        g.transform.position = new Vector3(0f, -0.5f, 0f);
        g.AddComponent<BoxCollider>().size = new Vector3(100f, 1f, 100f);
        return g;
    }

    private static GameObject Brick(bool template)
    {
        var go = template ? GameObject.CreateTemplate("Brick") : new GameObject("Brick");
        go.transform.position = new Vector3(50f, 5f, 0f);
        go.AddComponent<BoxCollider>().size = Vector3.One;
        var rb = go.AddComponent<Rigidbody>();
        rb.constraints = RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezeRotation;
        return go;
    }

    // A copy's body is built by the copy: it must carry the original's constraints, not start free.
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, false)]
    [InlineData(false, true)]
    public void ACopyKeepsTheConstraintsOfItsOriginal(bool fromTemplate, bool originalSimulatedFirst)
    {
        Ground();
        var original = Brick(fromTemplate);
        // Copying is tried both before the original has been through any step and after, since its
        // body may be in a different state by then.
        if (originalSimulatedFirst) Host.StepSeconds(0.2);
        var copy = EngineObject.Instantiate(original);
        copy.transform.position = new Vector3(0f, 3f, 0f);
        var rb = copy.GetComponent<Rigidbody>()!;
        Assert.Equal(RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezeRotation, rb.constraints);
        // The push lands half a unit above the centre, so it would tip the copy over as well as
        // move it if rotation were free.
        rb.AddForceAtPosition(new Vector3(5f, 0f, 0f), new Vector3(0f, 3.5f, 0f), ForceMode.Impulse);
        Host.StepSeconds(1);
        // Held in the air and upright, but free to slide sideways.
        Assert.Equal(3f, copy.transform.position.Y, 2);
        Assert.True(copy.transform.position.X > 1f);
        // q and -q are the same rotation, hence the absolute value. A dot above 0.9999 allows a
        // tilt of about 1.6 degrees.
        Assert.True(MathF.Abs(Quaternion.Dot(copy.transform.rotation, Quaternion.Identity)) > 0.9999f);
        if (!fromTemplate) Assert.Equal(5f, original.transform.position.Y, 2);
    }

    [Fact]
    public void ConstraintsChangedOnTheCopyDoNotReachTheOriginal()
    {
        Ground();
        var original = Brick(false);
        Host.StepSeconds(0.1);
        var copy = EngineObject.Instantiate(original);
        copy.transform.position = new Vector3(0f, 3f, 0f);
        copy.GetComponent<Rigidbody>()!.constraints = RigidbodyConstraints.None;
        // Falling 2.5 units takes about 0.7 s, so the freed copy has landed by now, while an
        // original sharing its constraints would have dropped too.
        Host.StepSeconds(1.5);
        Assert.Equal(0.5f, copy.transform.position.Y, 1);
        Assert.Equal(5f, original.transform.position.Y, 2);
    }
}
