using System.Numerics;
using MakeoverRun.Engine.Core;

namespace MakeoverRun.Engine.Rendering;

public enum ParticleSimulationSpace { World, Local }

/// <summary>A number of particles emitted at once, <see cref="time"/> seconds into each cycle.</summary>
public readonly record struct ParticleBurst(float time, int count);

/// <summary>One live particle. Position is in world space, or in the system's local space for <see cref="ParticleSimulationSpace.Local"/>.</summary>
public struct Particle
{
    public Vector3 position;
    public Vector3 velocity;
    public float age;
    public float lifetime;
    public float startSize;
    public Color startColor;
    public float rotation;
    public float angularVelocity;

    /// <summary>0 at birth, 1 at death.</summary>
    public readonly float NormalizedAge => lifetime > 0f ? Math.Clamp(age / lifetime, 0f, 1f) : 1f;
}

/// <summary>
/// Simple effect particles: bursts and a steady rate over a cycle (once or looping), a cone of start directions
/// around the object's up axis, lifetime, size and colour over life, gravity and drag. Simulated in the engine
/// on the game clock, so it behaves the same with or without a window; the window draws the particles as billboards.
/// Playing starts when the object becomes active (unless <see cref="playOnAwake"/> is off) and again each time
/// it is re-activated, as pooled effects expect.
/// </summary>
public sealed class ParticleSystem : MonoBehaviour
{
    public const float Gravity = 9.81f;

    private Particle[] _particles = new Particle[16];
    private int _count;
    private float _time;
    private float _cycleTime;
    private float _rateCarry;
    private bool _emitting;
    private bool _playing;
    private bool _autoPlayPending;
    private Random _rng;

    public ParticleSystem() { _rng = new Random(NextSeed()); }

    // Seeds come from the game that makes the system, so its effects repeat whatever other games run beside it.
    [ThreadStatic] private static int _orphanSeeds;

    private static int NextSeed() => GameHost.Current?.NextParticleSeed() ?? ++_orphanSeeds + 1;

    // Cycle
    /// <summary>Length of one emission cycle in seconds.</summary>
    public float duration { get; set; } = 1f;
    public bool loop { get; set; }
    public bool playOnAwake { get; set; } = true;

    // Emission
    /// <summary>Particles per second over the cycle.</summary>
    public float rateOverTime { get; set; }
    public List<ParticleBurst> bursts { get; set; } = new();
    /// <summary>Live particles beyond this are not emitted.</summary>
    public int maxParticles { get; set; } = 200;

    // Start values (each with a random spread of ± the given fraction)
    public float startLifetime { get; set; } = 1f;
    public float startLifetimeRandomness { get; set; }
    public float startSpeed { get; set; } = 3f;
    public float startSpeedRandomness { get; set; }
    public float startSize { get; set; } = 0.25f;
    public float startSizeRandomness { get; set; }
    /// <summary>Each particle starts with a colour between these two.</summary>
    public Color startColor { get; set; } = Color.white;
    public Color startColorAlt { get; set; } = Color.white;
    /// <summary>Degrees a second, random in ±this.</summary>
    public float startSpin { get; set; }

    // Shape
    /// <summary>Half-angle in degrees of the cone of start directions around the object's up axis; 180 is every way.</summary>
    public float coneAngle { get; set; } = 25f;
    /// <summary>Particles start anywhere within this distance of the object.</summary>
    public float shapeRadius { get; set; }

    // Over life
    /// <summary>Size at the end of life as a multiple of the start size.</summary>
    public float endSizeScale { get; set; } = 1f;
    /// <summary>Multiplied into each particle's start colour by the end of its life (fades out by default).</summary>
    public Color endColor { get; set; } = new(1f, 1f, 1f, 0f);
    /// <summary>Multiple of <see cref="Gravity"/> pulling down.</summary>
    public float gravityModifier { get; set; }
    /// <summary>Share of the velocity lost per second.</summary>
    public float drag { get; set; }

    public ParticleSimulationSpace simulationSpace { get; set; } = ParticleSimulationSpace.World;
    /// <summary>Draw adding light (sparks, glows) rather than blending over.</summary>
    public bool additive { get; set; }
    /// <summary>Texture of each particle; null draws a soft round dot.</summary>
    public Texture2D? texture { get; set; }

    /// <summary>True from <see cref="Play"/> until emission is over and the last particle died.</summary>
    public bool isPlaying => _playing;
    public bool isEmitting => _emitting;
    public int particleCount => _count;
    /// <summary>Seconds since the system started playing.</summary>
    public float time => _time;

    /// <summary>The live particles, valid until the next simulation step.</summary>
    public ReadOnlySpan<Particle> Particles => new(_particles, 0, _count);

    /// <summary>Makes the random spread repeatable.</summary>
    public void SetRandomSeed(int seed) => _rng = new Random(seed);

    /// <summary>Particle <paramref name="index"/>'s position in world space.</summary>
    public Vector3 GetWorldPosition(int index)
    {
        var p = _particles[index].position;
        return simulationSpace == ParticleSimulationSpace.Local ? transform.TransformPoint(p) : p;
    }

    /// <summary>Size of particle <paramref name="index"/> now.</summary>
    public float GetSize(int index)
    {
        ref var p = ref _particles[index];
        return p.startSize * (1f + (endSizeScale - 1f) * p.NormalizedAge);
    }

    /// <summary>Colour of particle <paramref name="index"/> now.</summary>
    public Color GetColor(int index)
    {
        ref var p = ref _particles[index];
        var over = Color.Lerp(Color.white, endColor, p.NormalizedAge);
        return p.startColor * over;
    }

    /// <summary>Starts (or restarts) a cycle; live particles stay.</summary>
    public void Play()
    {
        _autoPlayPending = false;
        _playing = true;
        _emitting = true;
        _time = 0f;
        _cycleTime = 0f;
        _rateCarry = 0f;
    }

    /// <summary>Stops emitting; with <paramref name="clear"/> the live particles go too.</summary>
    public void Stop(bool clear = false)
    {
        _autoPlayPending = false;
        _emitting = false;
        if (clear) _count = 0;
        if (_count == 0) _playing = false;
    }

    public void Clear() => _count = 0;

    /// <summary>Emits <paramref name="count"/> particles now, playing or not.</summary>
    public void Emit(int count)
    {
        for (int i = 0; i < count; i++) EmitOne();
    }

    protected override void OnEnable() => _autoPlayPending = true;

    protected override void OnDisable()
    {
        // A pooled effect comes back clean.
        _count = 0;
        _playing = false;
        _emitting = false;
    }

    protected override void Update() => Simulate(host.Time.stepDeltaTime);

    /// <summary>Advances the system by <paramref name="dt"/> seconds of game time.</summary>
    public void Simulate(float dt)
    {
        if (_autoPlayPending)
        {
            _autoPlayPending = false;
            if (playOnAwake) Play();
        }
        if (dt < 0f || float.IsNaN(dt)) dt = 0f;
        AgeParticles(dt);
        if (_emitting) Emission(dt);
        if (!_emitting && _count == 0) _playing = false;
    }

    private void Emission(float dt)
    {
        _time += dt;
        float cycle = duration;
        if (cycle <= 0f)
        {
            // No cycle length: the bursts go out once and that is all.
            FireBursts(0f, 0f, true);
            _emitting = false;
            return;
        }
        float from = _cycleTime;
        float to = _cycleTime + dt;
        while (true)
        {
            bool ends = to >= cycle;
            float end = ends ? cycle : to;
            FireBursts(from, end, ends);
            EmitRate(end - from);
            if (!ends) { _cycleTime = to; break; }
            if (!loop) { _cycleTime = cycle; _emitting = false; break; }
            to -= cycle;
            from = 0f;
            // A step longer than a whole cycle still runs each cycle's bursts once, not a flood.
            if (to >= cycle) to = cycle * 0.999f;
        }
    }

    // Bursts in [from, to), and those at the very end when the cycle ends in this span.
    private void FireBursts(float from, float to, bool cycleEnds)
    {
        var list = bursts;
        float cycle = MathF.Max(0f, duration);
        for (int i = 0; i < list.Count; i++)
        {
            var b = list[i];
            float t = Math.Clamp(b.time, 0f, cycle);
            if (t >= from && (t < to || (cycleEnds && t <= to))) Emit(b.count);
        }
    }

    private void EmitRate(float span)
    {
        if (rateOverTime <= 0f || span <= 0f) return;
        _rateCarry += rateOverTime * span;
        int n = (int)_rateCarry;
        _rateCarry -= n;
        Emit(n);
    }

    private void AgeParticles(float dt)
    {
        if (dt == 0f) return;
        var pull = new Vector3(0f, -Gravity * gravityModifier * dt, 0f);
        float keep = drag > 0f ? MathF.Max(0f, 1f - drag * dt) : 1f;
        int i = 0;
        while (i < _count)
        {
            ref var p = ref _particles[i];
            p.age += dt;
            if (p.age >= p.lifetime)
            {
                _particles[i] = _particles[--_count];
                continue;
            }
            p.velocity = (p.velocity + pull) * keep;
            p.position += p.velocity * dt;
            p.rotation += p.angularVelocity * dt;
            i++;
        }
    }

    private void EmitOne()
    {
        int cap = Math.Max(0, maxParticles);
        if (_count >= cap) return;
        if (_count == _particles.Length) Array.Resize(ref _particles, Math.Min(cap, _particles.Length * 2));
        var dirLocal = RandomConeDirection(coneAngle);
        var offset = shapeRadius > 0f ? RandomInSphere() * shapeRadius : Vector3.Zero;
        Vector3 pos, dir;
        if (simulationSpace == ParticleSimulationSpace.Local)
        {
            pos = offset;
            dir = dirLocal;
        }
        else
        {
            var rot = transform.rotation;
            pos = transform.position + Vector3.Transform(offset, rot);
            dir = Vector3.Transform(dirLocal, rot);
        }
        float life = Spread(startLifetime, startLifetimeRandomness);
        if (life <= 0f) return;
        _particles[_count++] = new Particle
        {
            position = pos,
            velocity = dir * Spread(startSpeed, startSpeedRandomness),
            age = 0f,
            lifetime = life,
            startSize = MathF.Max(0f, Spread(startSize, startSizeRandomness)),
            startColor = Color.Lerp(startColor, startColorAlt, (float)_rng.NextDouble()),
            rotation = (float)_rng.NextDouble() * 360f,
            angularVelocity = ((float)_rng.NextDouble() * 2f - 1f) * startSpin,
        };
        _playing = true;
    }

    private float Spread(float value, float randomness) =>
        randomness <= 0f ? value : value * (1f + ((float)_rng.NextDouble() * 2f - 1f) * randomness);

    /// <summary>A unit vector within <paramref name="halfAngleDegrees"/> of +Y, spread evenly over the cap.</summary>
    private Vector3 RandomConeDirection(float halfAngleDegrees)
    {
        float half = Math.Clamp(halfAngleDegrees, 0f, 180f) * Mathf.Deg2Rad;
        float cosMin = MathF.Cos(half);
        float y = 1f - (float)_rng.NextDouble() * (1f - cosMin);
        float r = MathF.Sqrt(MathF.Max(0f, 1f - y * y));
        float phi = (float)_rng.NextDouble() * MathF.Tau;
        return new Vector3(r * MathF.Cos(phi), y, r * MathF.Sin(phi));
    }

    private Vector3 RandomInSphere()
    {
        while (true)
        {
            var v = new Vector3((float)_rng.NextDouble() * 2f - 1f, (float)_rng.NextDouble() * 2f - 1f, (float)_rng.NextDouble() * 2f - 1f);
            if (v.LengthSquared() <= 1f) return v;
        }
    }

    protected internal override void OnCloned(Component original)
    {
        var o = (ParticleSystem)original;
        bursts = new List<ParticleBurst>(o.bursts);
        _particles = new Particle[Math.Max(16, o._particles.Length)];
        _count = 0;
        _rng = new Random(NextSeed());
    }
}
