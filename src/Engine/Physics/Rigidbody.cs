using System.Numerics;
using MakeoverRun.Engine.Core;

namespace MakeoverRun.Engine.Physics;

/// <summary>
/// Makes an object move under physics: gravity, pushes and contacts with the solid colliders on it (and its children).
/// A kinematic body is moved by code and pushes others; constraints freeze world axes. Contacts report
/// <c>OnCollisionEnter</c> to the scripts of both objects.
/// </summary>
public sealed class Rigidbody : Component
{
    private float _mass = 1f;
    private bool _useGravity = true;
    private bool _isKinematic;
    private RigidbodyConstraints _constraints;
    private Vector3 _velocity;
    private Vector3 _angularVelocity;

    internal Jitter2.Dynamics.RigidBody? Body;
    internal bool InWorld;
    internal int BuiltSignature = int.MinValue;
    internal Vector3 WrittenPosition;
    internal Quaternion WrittenRotation;
    internal bool SettingsDirty = true;
    // Physics steps in a row it has been still; a body still long enough is not simulated until something wakes it.
    internal int StillSteps;
    internal readonly List<Collider> Colliders = new();
    internal readonly List<(Vector3 value, Vector3 at, bool atPoint, bool impulse)> Pending = new();

    public float mass
    {
        get => _mass;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value)) { Debug.LogError($"Rigidbody.mass must be above 0, not {value}; kept {_mass}."); return; }
            _mass = value; SettingsDirty = true;
        }
    }

    public bool useGravity { get => _useGravity; set { _useGravity = value; SettingsDirty = true; } }

    /// <summary>Moved by code only; still pushes dynamic bodies it meets.</summary>
    public bool isKinematic { get => _isKinematic; set { _isKinematic = value; SettingsDirty = true; Touch(); } }

    public RigidbodyConstraints constraints
    {
        get => _constraints;
        set { _constraints = value; SettingsDirty = true; Touch(); }
    }

    /// <summary>Linear velocity in world space (units per second).</summary>
    public Vector3 velocity
    {
        get => Body is { } b ? (Vector3)b.Velocity : _velocity;
        set { _velocity = value; if (Body is { } b) { b.Velocity = value; b.SetActivationState(true); } Touch(); }
    }

    /// <summary>Angular velocity in world space (radians per second).</summary>
    public Vector3 angularVelocity
    {
        get => Body is { } b ? (Vector3)b.AngularVelocity : _angularVelocity;
        set { _angularVelocity = value; if (Body is { } b) { b.AngularVelocity = value; b.SetActivationState(true); } Touch(); }
    }

    public Vector3 position => transform.position;
    public Quaternion rotation => transform.rotation;

    public bool IsSleeping() => Body is { } b && !b.IsActive;
    public void WakeUp() { Body?.SetActivationState(true); Touch(); }
    public void Sleep() { if (Body is { } b) { b.Velocity = Vector3.Zero; b.AngularVelocity = Vector3.Zero; } }

    /// <summary>Pushes through the centre of mass; applied at the next physics step.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force) => Queue(force, default, false, mode);

    /// <summary>Pushes at a world point, so the body also turns.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force) => Queue(force, position, true, mode);

    /// <summary>
    /// A blast at <paramref name="explosionPosition"/>: the push falls off linearly to nothing at <paramref name="radius"/>
    /// and acts on the point of the body nearest the blast (so it tips); <paramref name="upwardsModifier"/> lowers the
    /// blast's centre to lift the body more.
    /// </summary>
    public void AddExplosionForce(float explosionForce, Vector3 explosionPosition, float radius, float upwardsModifier = 0f, ForceMode mode = ForceMode.Force)
    {
        if (!(radius > 0f)) { Debug.LogError($"Rigidbody.AddExplosionForce: radius must be above 0, not {radius}."); return; }
        var centre = explosionPosition - new Vector3(0f, upwardsModifier, 0f);
        var at = ClosestPoint(centre);
        var d = at - centre;
        float dist = d.Length();
        if (dist > radius) return;
        var dir = dist > 1e-5f ? d / dist : Vector3.UnitY;
        Queue(dir * explosionForce * (1f - dist / radius), at, true, mode);
    }

    private Vector3 ClosestPoint(Vector3 p)
    {
        Vector3 best = transform.position;
        float bestD = float.MaxValue;
        for (int i = 0; i < Colliders.Count; i++)
        {
            var b = Colliders[i].bounds;
            var q = Vector3.Clamp(p, b.min, b.max);
            float d = Vector3.DistanceSquared(p, q);
            if (d < bestD) { bestD = d; best = q; }
        }
        return best;
    }

    private void Queue(Vector3 v, Vector3 at, bool atPoint, ForceMode mode)
    {
        if (!float.IsFinite(v.X) || !float.IsFinite(v.Y) || !float.IsFinite(v.Z)) { Debug.LogError($"Rigidbody: ignored a force that is not a number ({v})."); return; }
        switch (mode)
        {
            case ForceMode.Acceleration: v *= _mass; break;
            case ForceMode.VelocityChange: v *= _mass; break;
        }
        Pending.Add((v, at, atPoint, mode is ForceMode.Impulse or ForceMode.VelocityChange));
        Touch();
    }

    private void Touch()
    {
        if (!InWorld && IsAttached) OwnerGame?.Physics.Register(this);
    }

    /// <summary>A copy gets its own simulated body when it first takes part.</summary>
    protected internal override void OnCloned(Component original)
    {
        if (original is Rigidbody o && o.Body is { } b) { _velocity = b.Velocity; _angularVelocity = b.AngularVelocity; }
        Body = null;
        InWorld = false;
        BuiltSignature = int.MinValue;
        SettingsDirty = true;
        StillSteps = 0;
        Colliders.Clear();
        Pending.Clear();
    }

    internal Vector3 StoredVelocity { get => _velocity; set => _velocity = value; }
    internal Vector3 StoredAngularVelocity { get => _angularVelocity; set => _angularVelocity = value; }
}
