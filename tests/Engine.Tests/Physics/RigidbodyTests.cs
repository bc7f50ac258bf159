/*
 * Exercises Rigidbody through whole simulated seconds: gravity, kinematic and frozen bodies,
 * explosions, and a refused mass. Ground and Brick build the scene, Host.StepSeconds advances it,
 * and the transforms are then compared with simple hand calculations. The knock-over test adds the
 * Knocker component, which changes a brick's constraints from inside the collision callback.
 */
using System.Numerics;
using MakeoverRun.Engine.Core;
using MakeoverRun.Engine.Physics;
using Xunit;

namespace MakeoverRun.Engine.Tests.Physics;

public class RigidbodyTests : HostTest
{
    private static GameObject Ground()
    {
        var g = new GameObject("ground");
        g.transform.position = new Vector3(0f, -0.5f, 0f);
        g.AddComponent<BoxCollider>().size = new Vector3(100f, 1f, 100f);
        return g;
    }

    private static (GameObject go, Rigidbody rb) Brick(Vector3 at, Vector3 size)
    {
        var go = new GameObject("Brick");
        // Knocker finds bricks by this tag and expects a Rigidbody on whatever carries it.
        go.tag = "Brick";
        go.transform.position = at;
        go.AddComponent<BoxCollider>().size = size;
        var rb = go.AddComponent<Rigidbody>();
        return (go, rb);
    }

    [Fact]
    public void FallsUnderGravityAndComesToRestOnTheGround()
    {
        Ground();
        var (go, rb) = Brick(new Vector3(0f, 5f, 0f), Vector3.One);
        Host.StepSeconds(0.5);
        // Half a second of free fall covers about 1.2 units, so the brick should be near 3.8 and
        // still moving at close to 5 units a second.
        Assert.InRange(go.transform.position.Y, 0.5f, 4.2f);
        Assert.True(rb.velocity.Y < -1f);
        Host.StepSeconds(3);
        Assert.Equal(0.5f, go.transform.position.Y, 1);
        Assert.True(rb.velocity.Length() < 0.1f);
    }

    [Fact]
    public void WithoutGravityOrWhenKinematicItStays()
    {
        var (a, ra) = Brick(new Vector3(0f, 5f, 0f), Vector3.One);
        ra.useGravity = false;
        var (b, rb) = Brick(new Vector3(3f, 5f, 0f), Vector3.One);
        rb.isKinematic = true;
        // There is no ground in this scene, so only the two flags can keep the bricks at y = 5.
        Host.StepSeconds(1);
        Assert.Equal(5f, a.transform.position.Y, 3);
        Assert.Equal(5f, b.transform.position.Y, 3);
    }

    [Fact]
    public void FrozenBrickHoldsUntilItsConstraintsAreClearedThenTheGirlKnocksItOver()
    {
        Ground();
        var (brick, rb) = Brick(new Vector3(0f, 1f, 3f), new Vector3(1f, 2f, 0.4f));
        rb.constraints = RigidbodyConstraints.FreezeAll;
        var girl = new GameObject("girl");
        var cc = girl.AddComponent<CharacterController>();
        cc.radius = 0.4f; cc.height = 1.8f; cc.center = new Vector3(0f, 0.9f, 0f);
        var knocker = girl.AddComponent<Knocker>();
        // 120 frames at 8 units a second make 16 units, far beyond the brick at z = 3. The check
        // on her position below allows half a unit of loss.
        for (int i = 0; i < 120; i++) { cc.Move(new Vector3(0f, -0.01f, 8f * Time.deltaTime)); Host.RunFrame(); }
        Assert.Contains("hit:Brick", knocker.Calls);
        // Contact is reported once on entry, not again for each frame she pushes against the
        // brick.
        Assert.Single(knocker.Calls, c => c == "hit:Brick");
        // Knocked over: the brick is no longer standing upright and has moved off its spot.
        var up = Vector3.Transform(Vector3.UnitY, brick.transform.rotation);
        // up.Y is the cosine of the tilt, so below 0.7 means more than about 45 degrees.
        Assert.True(up.Y < 0.7f, $"brick up {up}");
        Assert.True(brick.transform.position.Z > 3.3f, $"brick z {brick.transform.position.Z}");
        // Bricks do not stop her: she ran the whole way.
        Assert.True(girl.transform.position.Z > 15.5f, $"girl z {girl.transform.position.Z}");
    }

    [Fact]
    public void ConstraintsFreezeTheirAxes()
    {
        var (go, rb) = Brick(new Vector3(0f, 5f, 0f), Vector3.One);
        rb.constraints = RigidbodyConstraints.FreezePositionY;
        rb.AddForce(new Vector3(2f, 0f, 0f), ForceMode.VelocityChange);
        Host.StepSeconds(1);
        Assert.Equal(5f, go.transform.position.Y, 2);
        // A velocity change of 2 ignores mass and gives about 2 units in one second; gravity is
        // on, but the frozen axis keeps y at 5.
        Assert.InRange(go.transform.position.X, 1.5f, 2.5f);
    }

    [Fact]
    public void AnExplosionPushesAwayAndFadesWithDistance()
    {
        Ground();
        var (near, rn) = Brick(new Vector3(1f, 0.5f, 0f), Vector3.One);
        var (far, rf) = Brick(new Vector3(-20f, 0.5f, 0f), Vector3.One);
        // Both bricks settle first, so any later movement comes from the explosion.
        Host.StepSeconds(0.5);
        rn.AddExplosionForce(10f, new Vector3(0f, 0.5f, 0f), 5f, 0f, ForceMode.Impulse);
        // This brick is 20 units from the centre and the radius is 5, so it must not move at all.
        rf.AddExplosionForce(10f, new Vector3(0f, 0.5f, 0f), 5f, 0f, ForceMode.Impulse);
        Host.StepSeconds(0.3);
        Assert.True(near.transform.position.X > 1.5f, $"near x {near.transform.position.X}");
        Assert.Equal(-20f, far.transform.position.X, 2);
    }

    [Fact]
    public void BadMassIsRefused()
    {
        var (_, rb) = Brick(Vector3.Zero, Vector3.One);
        rb.mass = 2f;
        rb.mass = 0f;
        // The refused value is logged as an error without throwing, and the earlier mass stays in
        // force.
        Assert.Equal(2f, rb.mass);
        Assert.True(Host.Log.Contains("Rigidbody.mass must be above 0", LogLevel.Error));
    }

    // The girl's reaction to bricks: clear their constraints so they can fall.
    private sealed class Knocker : MonoBehaviour
    {
        public readonly List<string> Calls = new();
        protected internal override void OnCollisionEnter(Collision collision)
        {
            // Recorded before the tag check, so hits on untagged objects appear in the list too.
            Calls.Add("hit:" + collision.gameObject.name);
            if (collision.gameObject.CompareTag("Brick")) collision.gameObject.GetComponent<Rigidbody>()!.constraints = RigidbodyConstraints.None;
        }
    }
}
