/*
 * Finds the main camera by tag and hangs one particle system under it, which later calls find
 * again by its object name. The system is only configured here; starting it is left to the caller,
 * who gets null when there is no main camera.
 */
using System.Numerics;
using MakeoverRun.Engine.Core;
using MakeoverRun.Engine.Rendering;

namespace MakeoverRun.Game.Runner.Effects;

/// <summary>The confetti burst that the finish plays on the main camera.</summary>
public static class FinishConfetti
{
    public const string ObjectName = "FinishConfetti";

    /// <summary>Puts the confetti in front of the main camera unless it is there already.</summary>
    public static ParticleSystem? Ensure()
    {
        var cam = GameObject.FindWithTag(Camera.MainCameraTag);
        if (cam is null) return null;
        var existing = cam.transform.Find(ObjectName);
        if (existing is not null) return existing.GetComponent<ParticleSystem>();

        var go = new GameObject(ObjectName, cam.transform);
        // A local position, so the burst keeps its place in the view as the camera moves.
        go.transform.localPosition = new Vector3(0, 3f, 14f);
        var ps = go.AddComponent<ParticleSystem>();
        ps.playOnAwake = false;
        ps.loop = false;
        ps.duration = 2.5f;
        // 90 pieces at once and 60 more after 0.4 seconds make 150, which stays below the limit of
        // 200 set further down.
        ps.bursts = new List<ParticleBurst> { new(0f, 90), new(0.4f, 60) };
        ps.startLifetime = 2.2f;
        ps.startLifetimeRandomness = 0.4f;
        ps.startSpeed = 9f;
        ps.startSpeedRandomness = 0.5f;
        ps.startSize = 0.14f;
        ps.startSizeRandomness = 0.4f;
        ps.startColor = Color.FromHex("#FF6FAE");
        ps.startColorAlt = Color.FromHex("#FFC93C");
        ps.startSpin = 4f;
        ps.maxParticles = 200;
        ps.coneAngle = 70f;
        ps.gravityModifier = 0.6f;
        ps.drag = 0.8f;
        // The end colour has zero alpha, so pieces fade out rather than vanish.
        ps.endColor = Color.FromHex("#8A4FFF").WithAlpha(0f);
        return ps;
    }
}
