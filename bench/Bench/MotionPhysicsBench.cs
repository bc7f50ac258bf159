/*
 * Measures frame time, allocation and single physics calls on a straight track of box colliders
 * about 600 units long. Run plays the scene without and then with rigid-body bricks, and finally
 * times a lone raycast. Each pass creates and disposes its own GameHost, which has to exist before
 * Build because Build makes its objects without naming a host. In the scene passes Walker moves
 * the character controller from its Update, so running frames is enough to carry the girl through
 * the gates.
 */
using System.Numerics;
using MakeoverRun.Engine.Core;
using MakeoverRun.Engine.Physics;

namespace MakeoverRun.Bench;

/// <summary>
/// A track-like scene: 200 floor strips and walls, 150 trigger volumes, 30 bricks on rigid bodies and a girl on a
/// character controller walking through it; frame cost and allocations with and without the bricks' simulation.
/// </summary>
public sealed class MotionPhysicsBench : IBenchmark
{
    public string Name => "motion-physics";

    private sealed class Walker : MonoBehaviour
    {
        public CharacterController? Cc;
        public int Enters;
        private float _vy;
        protected override void Update()
        {
            // Fall speed grows only in the air and keeps its last value on the ground, so the move
            // below still presses the girl down onto the floor.
            if (!Cc!.isGrounded) _vy -= 9.81f * Time.deltaTime;
            Cc.Move(new Vector3(0f, _vy, 12f) * Time.deltaTime);
            // The last strip ends at Z 598.5 (centre 597 plus half of 3), so the walk restarts
            // before the floor runs out. Fall speed is cleared so that it does not carry over into
            // the new lap.
            if (Cc.transform.position.Z > 590f || Cc.transform.position.Y < -20f) { Cc.transform.position = new Vector3(0f, 0.1f, 0f); _vy = 0f; }
        }
        protected override void OnTriggerEnter(Collider other) => Enters++;
    }

    public void Run(BenchReport report)
    {
        Scene(report, bricks: false);
        Scene(report, bricks: true);
        Rays(report);
    }

    private static void Build(bool bricks)
    {
        for (int i = 0; i < 200; i++)
        {
            var strip = new GameObject("strip" + i);
            // Strips are 3 long and 3 apart, so they meet without gaps, and their top lies at Y 0
            // (-0.5 plus half of 1).
            strip.transform.position = new Vector3(0f, -0.5f, i * 3f);
            strip.AddComponent<BoxCollider>().size = new Vector3(20f, 1f, 3f);
        }
        for (int i = 0; i < 150; i++)
        {
            var gate = new GameObject("gate" + i);
            // Gates stand in five columns from X -6 to 6. Only the column with i % 5 == 2 covers X
            // 0, the line the girl walks along.
            gate.transform.position = new Vector3((i % 5) * 3f - 6f, 1f, 4f + i * 4f);
            var b = gate.AddComponent<BoxCollider>();
            b.size = new Vector3(2f, 2f, 0.5f);
            b.isTrigger = true;
        }
        if (!bricks) return;
        for (int i = 0; i < 30; i++)
        {
            var brick = new GameObject("brick" + i);
            // Five rows of six bricks rest on the floor between Z 30 and 36. Neighbours leave gaps
            // of 0.2, too narrow for the girl's width of 0.8.
            brick.transform.position = new Vector3((i % 6) * 1.2f - 3f, 0.5f, 30f + (i / 6) * 1.5f);
            brick.AddComponent<BoxCollider>().size = new Vector3(1f, 1f, 0.4f);
            brick.AddComponent<Rigidbody>();
        }
    }

    private static void Scene(BenchReport report, bool bricks)
    {
        using var host = new GameHost(new GameHostOptions());
        Build(bricks);
        var girl = new GameObject("girl");
        girl.transform.position = new Vector3(0f, 0.1f, 0f);
        var cc = girl.AddComponent<CharacterController>();
        // The centre is half the height, which puts the bottom of the capsule at the object's own
        // position.
        cc.radius = 0.4f; cc.height = 1.8f; cc.center = new Vector3(0f, 0.9f, 0f);
        var w = girl.AddComponent<Walker>();
        w.Cc = cc;
        host.Step(120);
        var times = BenchReport.Time(200, 3000, () => host.RunFrame());
        string label = bricks ? "with 30 bricks" : "no bricks";
        report.Add("colliders, " + label, host.Physics.ColliderCount.ToString());
        report.Add("frame median, " + label, BenchReport.Median(times) * 1000, "µs");
        report.Add("frame p95, " + label, BenchReport.Percentile(times, 0.95) * 1000, "µs");
        report.Add("allocated per frame, " + label, BenchReport.AllocatedPerCall(2000, () => host.RunFrame()), "B");
        report.Add("gates entered, " + label, w.Enters.ToString());
        // These moves push the girl along outside the frame loop, so they come after the frame
        // figures and the gate count have been taken.
        var move = BenchReport.Time(200, 3000, () => cc.Move(new Vector3(0f, -0.01f, 0.2f)));
        report.Add("controller move median, " + label, BenchReport.Median(move) * 1000, "µs");
    }

    private static void Rays(BenchReport report)
    {
        using var host = new GameHost(new GameHostOptions());
        Build(false);
        host.Step(2);
        // The ray drops at X 0, Z 100 and meets strip 33, which covers Z 97.5 to 100.5, after 5
        // units. The gate at that Z stands at X 6, out of its way.
        var times = BenchReport.Time(200, 3000, () => Physics.Raycast(new Vector3(0f, 5f, 100f), -Vector3.UnitY, out _, 50f));
        report.Add("raycast median, 350 volumes", BenchReport.Median(times) * 1000, "µs");
        report.Add("allocated per raycast", BenchReport.AllocatedPerCall(2000, () => Physics.Raycast(new Vector3(0f, 5f, 100f), -Vector3.UnitY, out _, 50f)), "B");
    }
}
