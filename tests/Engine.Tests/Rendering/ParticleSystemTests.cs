/*
 * Checks a particle system's emission, ageing, motion, play state and copying by counting and
 * reading its particles after simulated time. Make builds a system with a fixed seed and a long
 * lifetime, then lets the test's setup override the settings before any frame runs. Time moves
 * through Host, or through Simulate where a test needs one very long step. Several tests run a
 * single frame first, because a burst at time zero goes out on that frame and not when the system
 * is made.
 */
using System.Numerics;
using MakeoverRun.Engine.Core;
using MakeoverRun.Engine.Rendering;
using Xunit;

namespace MakeoverRun.Engine.Tests.Rendering;

public class ParticleSystemTests : HostTest
{
    private const float Frame = 1f / 60f;

    /// <summary>
    /// The fixed seed makes random directions repeat from run to run. Ten seconds of life outlasts
    /// the tests that keep it, so their particle count equals the number emitted. The setup runs
    /// last and may replace both.
    /// </summary>
    private ParticleSystem Make(Action<ParticleSystem> setup, bool active = true)
    {
        var go = new GameObject("fx");
        if (!active) go.SetActive(false);
        var ps = go.AddComponent<ParticleSystem>();
        ps.SetRandomSeed(7);
        ps.startLifetime = 10f;
        setup(ps);
        return ps;
    }

    [Fact]
    public void BurstAtZeroGoesOutOnTheFirstFrameAndOnlyOnce()
    {
        var ps = Make(p => { p.duration = 1f; p.bursts.Add(new ParticleBurst(0f, 12)); });
        Host.RunFrame(Frame);
        Assert.Equal(12, ps.particleCount);
        // Two seconds go past the one-second duration but not past the particles' lives: emission
        // ends and the count holds.
        Host.StepSeconds(2);
        Assert.Equal(12, ps.particleCount);
        Assert.False(ps.isEmitting);
    }

    [Theory]
    [InlineData(0f, 3.5f, 4)]    // cycles start at 0, 1, 2, 3
    [InlineData(0.5f, 3.4f, 3)]  // bursts at 0.5, 1.5, 2.5
    [InlineData(0.999f, 3.0f, 3)]
    public void LoopingBurstsFireOncePerCycle(float burstTime, float seconds, int cycles)
    {
        // A burst at 0.999 falls just before the cycle wraps, so a frame that ends in the next
        // cycle must still fire it: 0.999, 1.999 and 2.999 make three.
        var ps = Make(p => { p.loop = true; p.duration = 1f; p.bursts.Add(new ParticleBurst(burstTime, 5)); });
        Host.StepSeconds(seconds);
        Assert.Equal(cycles * 5, ps.particleCount);
    }

    [Fact]
    public void RateOverTimeEmitsThatManyASecondWithoutLosingFractions()
    {
        // At sixty frames a second, 33 a second is about 0.55 of a particle per frame, so the
        // remainder must carry over from frame to frame and across the 0.7 second wrap. Two
        // seconds should give 66, with one either way allowed.
        var ps = Make(p => { p.loop = true; p.duration = 0.7f; p.rateOverTime = 33f; });
        Host.StepSeconds(2);
        Assert.InRange(ps.particleCount, 65, 67);
    }

    [Fact]
    public void ParticlesDieAtTheEndOfTheirLifeAndTheSystemStops()
    {
        var ps = Make(p => { p.duration = 0.1f; p.startLifetime = 0.5f; p.bursts.Add(new ParticleBurst(0f, 4)); });
        Host.StepSeconds(0.4);
        Assert.Equal(4, ps.particleCount);
        // Emission ended at 0.1 but the particles live to 0.5, and the system counts as playing
        // while they last.
        Assert.True(ps.isPlaying);
        Host.StepSeconds(0.2);
        Assert.Equal(0, ps.particleCount);
        Assert.False(ps.isPlaying);
    }

    [Fact]
    public void MaxParticlesCapsEmission()
    {
        // Both sources push against the cap: the burst alone asks for 50, and the rate would add
        // about 50 more in half a second.
        var ps = Make(p => { p.maxParticles = 20; p.bursts.Add(new ParticleBurst(0f, 50)); p.rateOverTime = 100f; });
        Host.StepSeconds(0.5);
        Assert.Equal(20, ps.particleCount);
    }

    [Fact]
    public void GravityDragAndStartDirectionShapeTheMotion()
    {
        // No spread: every particle leaves straight along the object's up axis, which is turned to face +X.
        var ps = Make(p => { p.coneAngle = 0f; p.startSpeed = 4f; p.gravityModifier = 0f; p.bursts.Add(new ParticleBurst(0f, 3)); });
        // Turning by -90° about z takes the up axis (0, 1, 0) to (1, 0, 0). It is done before the
        // first frame, when the burst takes its direction.
        ps.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f);
        Host.RunFrame(Frame);
        foreach (var p in ps.Particles) Assert.True(Vector3.Distance(p.velocity, new Vector3(4f, 0f, 0f)) < 1e-3f, p.velocity.ToString());

        var falling = Make(p => { p.startSpeed = 0f; p.gravityModifier = 1f; p.bursts.Add(new ParticleBurst(0f, 1)); });
        Host.RunFrame(Frame);
        Host.StepSeconds(0.5);
        // Starting from rest, half a second of fall gives a speed of Gravity × 0.5 downwards.
        Assert.Equal(-ParticleSystem.Gravity * 0.5f, falling.Particles[0].velocity.Y, 1);

        var dragged = Make(p => { p.startSpeed = 10f; p.coneAngle = 0f; p.drag = 1f; p.bursts.Add(new ParticleBurst(0f, 1)); });
        Host.RunFrame(Frame);
        Host.StepSeconds(1);
        // Exponential decay with drag 1 leaves 10 / e, about 3.7, after one second; the range
        // allows for stepwise integration.
        Assert.InRange(dragged.Particles[0].velocity.Length(), 3f, 4.5f);
    }

    [Fact]
    public void ConeKeepsDirectionsWithinItsAngle()
    {
        var ps = Make(p => { p.coneAngle = 30f; p.startSpeed = 1f; p.bursts.Add(new ParticleBurst(0f, 200)); });
        Host.RunFrame(Frame);
        // The Y of a unit direction is the cosine of its angle to the up axis, so staying within
        // 30° means Y of at least about 0.866, less a little for rounding.
        float minCos = MathF.Cos(30f * Mathf.Deg2Rad) - 1e-4f;
        bool anyWide = false;
        foreach (var p in ps.Particles)
        {
            var d = Vector3.Normalize(p.velocity);
            Assert.True(d.Y >= minCos, $"direction {d} outside the cone");
            anyWide |= d.Y < MathF.Cos(20f * Mathf.Deg2Rad);
        }
        Assert.True(anyWide, "directions should fill the cone, not cluster on the axis");
    }

    [Fact]
    public void SizeAndColourFollowTheParticleAge()
    {
        var ps = Make(p =>
        {
            p.startLifetime = 1f; p.startSize = 2f; p.endSizeScale = 0f;
            // Both start colours are set alike, so the colour at birth is known.
            p.startColor = new Color(1f, 0.5f, 0f); p.startColorAlt = p.startColor;
            p.endColor = new Color(1f, 1f, 1f, 0f);
            p.bursts.Add(new ParticleBurst(0f, 1));
        });
        Host.RunFrame(Frame);
        Host.StepSeconds(0.5 - Frame);
        Assert.Equal(1f, ps.GetSize(0), 1);
        var c = ps.GetColor(0);
        Assert.Equal(0.5f, c.a, 1);
        // The end colour multiplies the start colour: green stays 0.5 × 1. A plain blend from 0.5
        // to 1 would read 0.75 at half life.
        Assert.Equal(0.5f, c.g, 3);
    }

    [Fact]
    public void PlayOnAwakeOffWaitsForPlayAndReactivationReplays()
    {
        var quiet = Make(p => { p.playOnAwake = false; p.bursts.Add(new ParticleBurst(0f, 3)); });
        Host.Step(10);
        Assert.Equal(0, quiet.particleCount);
        quiet.Play();
        Host.RunFrame(Frame);
        Assert.Equal(3, quiet.particleCount);

        var pooled = Make(p => p.bursts.Add(new ParticleBurst(0f, 3)));
        Host.Step(5);
        pooled.gameObject.SetActive(false);
        // Hiding the object drops its particles at once, with no frame in between; showing it
        // again plays the burst afresh.
        Assert.Equal(0, pooled.particleCount);
        pooled.gameObject.SetActive(true);
        Host.RunFrame(Frame);
        Assert.Equal(3, pooled.particleCount);
    }

    [Fact]
    public void StopEndsEmissionAndClearRemovesParticles()
    {
        var ps = Make(p => { p.loop = true; p.rateOverTime = 60f; });
        Host.StepSeconds(0.5);
        int n = ps.particleCount;
        ps.Stop();
        Host.StepSeconds(0.5);
        Assert.Equal(n, ps.particleCount);
        // A plain Stop leaves the living particles alone, and the system plays on until they are
        // gone. Stopping with clear ends both at once.
        Assert.True(ps.isPlaying);
        ps.Stop(clear: true);
        Assert.Equal(0, ps.particleCount);
        Assert.False(ps.isPlaying);
    }

    [Fact]
    public void ALongFrameDoesNotReplayEveryMissedCycle()
    {
        var ps = Make(p => { p.loop = true; p.duration = 0.05f; p.bursts.Add(new ParticleBurst(0f, 1)); });
        ps.Simulate(0f);
        // Five seconds span a hundred cycles of 0.05, yet at most three particles may exist
        // afterwards.
        ps.Simulate(5f);
        Assert.InRange(ps.particleCount, 1, 3);
    }

    [Fact]
    public void LocalSpaceParticlesFollowTheObject()
    {
        var ps = Make(p => { p.simulationSpace = ParticleSimulationSpace.Local; p.startSpeed = 0f; p.bursts.Add(new ParticleBurst(0f, 1)); });
        Host.RunFrame(Frame);
        ps.transform.position = new Vector3(3f, 0f, 0f);
        // No frame runs after the move, so the position must be worked out from the object's
        // present transform.
        Assert.Equal(new Vector3(3f, 0f, 0f), ps.GetWorldPosition(0));
    }

    [Fact]
    public void ACopyHasItsOwnBurstsAndNoParticles()
    {
        var ps = Make(p => p.bursts.Add(new ParticleBurst(0f, 4)));
        Host.RunFrame(Frame);
        var copy = EngineObject.Instantiate(ps.gameObject).GetComponent<ParticleSystem>()!;
        // The copy is made while the original has four live particles. It must share neither them
        // nor the burst list, and its new burst at 0.5 is not yet due in the frame below.
        copy.bursts.Add(new ParticleBurst(0.5f, 9));
        Assert.Single(ps.bursts);
        Assert.Equal(0, copy.particleCount);
        Host.RunFrame(Frame);
        Assert.Equal(4, copy.particleCount);
    }
}
