using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace MakeoverRun.Engine.Physics;

/// <summary>
/// Runs our rigid bodies in a Jitter world: each <see cref="Rigidbody"/> is a body made of its solid colliders,
/// solid colliders without one are static bodies, character controllers are kinematic capsules that push.
/// The world is only made once a rigid body needs it.
/// </summary>
internal sealed class JitterBridge
{
    // Moves longer than this in one step are teleports, not motion that pushes.
    private const float TeleportDistance = 5f;

    private readonly PhysicsWorld _owner;
    private readonly HashSet<long> _seen = new(64);
    private readonly List<RigidBodyShape> _shapes = new(8);
    private readonly Action<Arbiter> _onBegin;
    private World? _world;
    // The world made while a level loads (with bodies made ahead in it), until a step first needs it.
    private World? _ready;
    // Bodies made in the world while a level loads, handed out to the bodies that join it, so that joining in
    // play makes nothing (a body and its collections are about 450 bytes). They wait shapeless and static: they
    // touch nothing and are never integrated. Only bodies made since the world last stepped are handed out: a step
    // starts putting a waiting body to sleep, and one that joins asleep takes another way through the library than a
    // new one does.
    private readonly Stack<JBody> _bodiesAhead = new(MaxBodiesAhead);
    private int _worldSteps, _aheadMadeAt;
    private bool _staticsChanged;

    public JitterBridge(PhysicsWorld owner)
    {
        _owner = owner;
        _onBegin = OnBeginCollide;
    }

    /// <summary>Solid contacts that began during the last step: the two sides and their relative velocity.</summary>
    public readonly List<(Collider a, Collider b, Vector3 relativeVelocity)> Collisions = new(64);

    public void Dispose()
    {
        if ((_world ?? _ready) is { } used)
        {
            // A used world keeps traces of its game (the order of its buffers), so it goes with its host.
            used.Dispose();
            LeaveSpare();
        }
        _world = null;
        _ready = null;
        _bodiesAhead.Clear();
        Collisions.Clear();
    }

    public void Forget(Collider c)
    {
        if (c.MirrorBody is not null) _staticsChanged = true;
        if (c.MirrorBody is { } body && _world is not null) _world.Remove(body);
        c.MirrorBody = null;
        c.MirrorSignature = 0;
    }

    public void Forget(Rigidbody rb)
    {
        if (rb.Body is { } body && _world is not null)
        {
            rb.StoredVelocity = body.Velocity;
            rb.StoredAngularVelocity = body.AngularVelocity;
            _world.Remove(body);
        }
        rb.Body = null;
        rb.BuiltSignature = int.MinValue;
        rb.SettingsDirty = true;
    }

    public void Step(float dt, List<Collider> colliders, List<Rigidbody> bodies, List<Collider> movers)
    {
        _seen.Clear();
        bool needed = _world is not null;
        for (int i = 0; i < bodies.Count && !needed; i++)
            if (!bodies[i].isKinematic && HasSolid(bodies[i])) needed = true;
        if (!needed)
        {
            for (int i = 0; i < bodies.Count; i++) Integrate(bodies[i], dt);
            return;
        }
        if (_world is null)
        {
            _world = _ready ?? CreateWorld();
            _ready = null;
        }
        var world = _world;
        world.Gravity = _owner.Gravity;

        // Only bodies that can move cost a step: with every dynamic body at rest and nothing near enough to push
        // one, the world is left as it is and the controllers just take their new places.
        bool haveRegion = BodyRegion(bodies, out var region);
        bool step = haveRegion && (_staticsChanged || NeedsStep(bodies, movers, colliders, region));
        _staticsChanged = false;
        if (!step)
        {
            for (int i = 0; i < movers.Count; i++)
                if (movers[i] is CharacterController cc && cc.MirrorBody is { } cb) Place(cb, cc.Shape.Center);
            for (int i = 0; i < bodies.Count; i++)
            {
                var rb = bodies[i];
                if (!HasSolid(rb)) { if (rb.Body is not null) Forget(rb); Integrate(rb, dt); }
                else if (rb.isKinematic && rb.Body is { } kb) { Place(kb, rb.transform.position); kb.Orientation = rb.transform.rotation; rb.Pending.Clear(); }
            }
            return;
        }

        // Statics far from every dynamic body cannot touch one this step; they leave the world (with some slack so
        // a body moving along the track does not add and drop the same floor every step).
        var near = region;
        near.Expand(NearMargin * 2f);
        var keep = region;
        keep.Expand(KeepMargin * 2f);
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (c is CharacterController cc) { Controller(cc, dt); continue; }
            if (c.isTrigger || c.CachedBody is not null) { if (c.MirrorBody is not null) Forget(c); continue; }
            if (c.MirrorBody is null ? !near.Intersects(c.CachedBounds) : !keep.Intersects(c.CachedBounds))
            {
                if (c.MirrorBody is not null) Forget(c);
                continue;
            }
            Static(c);
        }
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            if (!HasSolid(rb)) { if (rb.Body is not null) Forget(rb); Integrate(rb, dt); continue; }
            Body(rb, dt);
        }

        world.Step(dt, false);
        _worldSteps++;

        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            if (rb.Body is not { } b || rb.isKinematic) continue;
            var t = rb.transform;
            Vector3 p = b.Position;
            Quaternion q = b.Orientation;
            t.position = p;
            t.rotation = q;
            rb.WrittenPosition = t.position;
            rb.WrittenRotation = t.rotation;
            bool still = ((Vector3)b.Velocity).LengthSquared() < 4e-4f && ((Vector3)b.AngularVelocity).LengthSquared() < 2.5e-3f;
            rb.StillSteps = still ? Math.Min(rb.StillSteps + 1, RestSteps) : 0;
        }
    }

    // Statics join the world this close to a dynamic body, and leave it once this far.
    private const float NearMargin = 3f;
    private const float KeepMargin = 8f;

    /// <summary>The box around every dynamic body's solid colliders; false when there is none.</summary>
    private static bool BodyRegion(List<Rigidbody> bodies, out Bounds region)
    {
        region = default;
        bool any = false;
        Vector3 lo = default, hi = default;
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            if (rb.isKinematic) continue;
            for (int j = 0; j < rb.Colliders.Count; j++)
            {
                var c = rb.Colliders[j];
                if (c.isTrigger || c is CharacterController) continue;
                var b = c.CachedBounds;
                if (!any) { lo = b.min; hi = b.max; any = true; }
                else { lo = Vector3.Min(lo, b.min); hi = Vector3.Max(hi, b.max); }
            }
        }
        if (any) region = Bounds.FromMinMax(lo, hi);
        return any;
    }

    private static bool NeedsStep(List<Rigidbody> bodies, List<Collider> movers, List<Collider> colliders, Bounds region)
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            if (rb.isKinematic || !HasSolid(rb)) continue;
            if (rb.Body is not { } b || rb.SettingsDirty || rb.Pending.Count > 0 || !AtRest(rb, b)) return true;
            if (Vector3.DistanceSquared(rb.transform.position, rb.WrittenPosition) > 1e-10f) return true;
            if (MathF.Abs(Quaternion.Dot(rb.transform.rotation, rb.WrittenRotation)) < 0.999999f) return true;
        }
        // A floor moved under a resting body: it may have to fall.
        for (int i = 0; i < colliders.Count; i++)
            if (colliders[i].MirrorBody is not null && colliders[i] is not CharacterController && colliders[i].MirrorStamp != colliders[i].ShapeStamp) return true;
        // Something that pushes (a controller or a kinematic body) near a resting body wakes it.
        for (int i = 0; i < movers.Count; i++)
        {
            var m = movers[i];
            bool pusher = m is CharacterController || (m.CachedBody is { isKinematic: true } && !m.isTrigger);
            if (!pusher) continue;
            var mb = m.CachedBounds;
            float reach = 0.5f;
            if (m.MirrorBody is { } mirror) reach += Vector3.Distance(mirror.Position, m.Shape.Center);
            else if (m.HasPrev) reach += Vector3.Distance(m.PrevCenter, m.Shape.Center);
            mb.Expand(reach * 2f);
            if (!mb.Intersects(region)) continue;
            for (int j = 0; j < bodies.Count; j++)
            {
                var rb = bodies[j];
                if (rb.isKinematic) continue;
                for (int k = 0; k < rb.Colliders.Count; k++)
                {
                    var c = rb.Colliders[k];
                    if (!c.isTrigger && c is not CharacterController && mb.Intersects(c.CachedBounds)) return true;
                }
            }
        }
        return false;
    }

    // A body counts as at rest once it has been still for this many steps in a row.
    private const int RestSteps = 30;

    private static bool AtRest(Rigidbody rb, JBody b) =>
        rb.StillSteps >= RestSteps && ((Vector3)b.Velocity).LengthSquared() < 4e-4f && ((Vector3)b.AngularVelocity).LengthSquared() < 2.5e-3f;

    private static void Place(JBody b, Vector3 at)
    {
        if (Vector3.DistanceSquared(b.Position, at) > 1e-12f) b.Position = at;
        b.Velocity = Vector3.Zero;
    }

    // Making a world costs about a millisecond and 2 MB. A host that had one leaves a brand-new spare for the next
    // host, so that cost falls between games rather than in a frame. A spare has never been stepped, so a game
    // plays the same on it as on a world made for it; each host owns its world alone.
    private const int MaxSpares = 4;
    private static readonly Stack<World> Spares = new();

    private static World NewWorld() => new() { SubstepCount = 2 };

    private static World CreateWorld()
    {
        lock (Spares)
            if (Spares.Count > 0) return Spares.Pop();
        return NewWorld();
    }

    private static void LeaveSpare()
    {
        lock (Spares)
            if (Spares.Count >= MaxSpares) return;
        var spare = NewWorld();
        lock (Spares)
        {
            if (Spares.Count < MaxSpares)
            {
                Spares.Push(spare);
                return;
            }
        }
        spare.Dispose();
    }

    /// <summary>Bodies made ahead that the next joining ones will take (for tests).</summary>
    public int BodiesAhead => _aheadMadeAt == _worldSteps ? _bodiesAhead.Count : 0;

    /// <summary>Bodies in the world that take part (made ahead ones left out); none before a world is needed.</summary>
    public int SimulatedBodyCount
    {
        get
        {
            if (_world is null) return 0;
            int n = 0;
            foreach (var body in _world.RigidBodies) if (body.Shapes.Count > 0) n++;
            return n;
        }
    }

    /// <summary>Contacts the world keeps between its bodies now.</summary>
    public int ContactCount => _world?.RawData.Contacts.Length ?? 0;

    /// <summary>
    /// While a level loads: makes the world if there is none yet (the first world of a process costs a few hundred
    /// KB), and a body in it for a rigid body to come.
    /// </summary>
    public void MakeBodiesAhead(int count)
    {
        var world = _world ?? (_ready ??= CreateWorld());
        WarmDeepContacts();
        if (_aheadMadeAt != _worldSteps)
        {
            // Stepped since they were made: no longer as new ones are, so they make way for fresh ones.
            while (_bodiesAhead.Count > 0) world.Remove(_bodiesAhead.Pop());
            _aheadMadeAt = _worldSteps;
        }
        count = Math.Min(count, MaxBodiesAhead);
        while (_bodiesAhead.Count < count)
        {
            var body = world.CreateRigidBody();
            body.MotionType = MotionType.Static;
            _bodiesAhead.Push(body);
        }
    }

    // Floors and the girl's capsule join the world with the bricks: bodies for them are made ahead as well.
    public const int ExtraBodiesAhead = 4;
    public const int MaxBodiesAhead = PhysicsWorld.MaxBodiesAhead + ExtraBodiesAhead;

    // The library sizes its solver for deep contacts (about 36 KB, once per thread) the first time two shapes
    // overlap deeply: that is done here, on the thread that steps the world, with two boxes that overlap.
    [ThreadStatic]
    private static bool _deepContactsWarm;

    private static void WarmDeepContacts()
    {
        if (_deepContactsWarm) return;
        _deepContactsWarm = true;
        var cube = new UnitCubeSupport();
        JQuaternion turn = JQuaternion.Identity;
        JVector at = JVector.Zero, near = new(0.1f, 0.2f, 0.3f);
        NarrowPhase.MprEpa(cube, cube, turn, turn, at, near, out _, out _, out _, out _, 0f);
    }

    private JBody NewBody()
    {
        if (_bodiesAhead.Count == 0 || _aheadMadeAt != _worldSteps) return _world!.CreateRigidBody();
        var body = _bodiesAhead.Pop();
        // As a new one is: dynamic until its settings are applied.
        body.MotionType = MotionType.Dynamic;
        return body;
    }

    private static bool HasSolid(Rigidbody rb)
    {
        for (int i = 0; i < rb.Colliders.Count; i++)
            if (!rb.Colliders[i].isTrigger && rb.Colliders[i] is not CharacterController) return true;
        return false;
    }

    // A body with only triggers (or none) still falls and carries its velocity.
    private void Integrate(Rigidbody rb, float dt)
    {
        if (rb.isKinematic) { rb.Pending.Clear(); return; }
        var v = rb.StoredVelocity;
        for (int i = 0; i < rb.Pending.Count; i++)
        {
            var f = rb.Pending[i];
            v += f.impulse ? f.value / rb.mass : f.value / rb.mass * dt;
        }
        rb.Pending.Clear();
        if (rb.useGravity) v += _owner.Gravity * dt;
        v = Freeze(v, rb.constraints);
        rb.StoredVelocity = v;
        if (v != Vector3.Zero) rb.transform.position += v * dt;
    }

    private static Vector3 Freeze(Vector3 v, RigidbodyConstraints c) => new(
        (c & RigidbodyConstraints.FreezePositionX) != 0 ? 0f : v.X,
        (c & RigidbodyConstraints.FreezePositionY) != 0 ? 0f : v.Y,
        (c & RigidbodyConstraints.FreezePositionZ) != 0 ? 0f : v.Z);

    private static MotionAxes Axes(RigidbodyConstraints c)
    {
        var m = MotionAxes.All;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0) m &= ~MotionAxes.LinearX;
        if ((c & RigidbodyConstraints.FreezePositionY) != 0) m &= ~MotionAxes.LinearY;
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0) m &= ~MotionAxes.LinearZ;
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0) m &= ~MotionAxes.AngularX;
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0) m &= ~MotionAxes.AngularY;
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) m &= ~MotionAxes.AngularZ;
        return m;
    }

    private static int SizeSignature(in WorldShape s)
    {
        if (s.IsBox) return HashCode.Combine(1, s.HalfExtents);
        return HashCode.Combine(2, s.Radius, MathF.Round(Vector3.Distance(s.P0, s.P1), 4));
    }

    /// <summary>A shape in its own frame (box axes, or a capsule along Y), and the rotation that places it.</summary>
    private static RigidBodyShape MakeShape(in WorldShape s, out Quaternion frame)
    {
        if (s.IsBox)
        {
            frame = s.Rotation;
            return new BoxShape(Vector3.Max(s.HalfExtents * 2f, new Vector3(1e-3f)));
        }
        float r = MathF.Max(s.Radius, 1e-3f);
        var axis = s.P1 - s.P0;
        float len = axis.Length();
        if (len < 1e-4f) { frame = Quaternion.Identity; return new SphereShape(r); }
        frame = FromTo(Vector3.UnitY, axis / len);
        return new CapsuleShape(r, len);
    }

    private static Quaternion FromTo(Vector3 a, Vector3 b)
    {
        float d = Vector3.Dot(a, b);
        if (d > 0.99999f) return Quaternion.Identity;
        if (d < -0.99999f) return Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        var axis = Vector3.Normalize(Vector3.Cross(a, b));
        return Quaternion.CreateFromAxisAngle(axis, MathF.Acos(d));
    }

    private void Static(Collider c)
    {
        var s = c.Shape;
        int sig = HashCode.Combine(SizeSignature(s), c.Version);
        if (c.MirrorBody is null || c.MirrorSignature != sig)
        {
            Forget(c);
            var body = NewBody();
            body.AddShape(MakeShape(s, out var frame));
            body.Position = s.Center;
            body.Orientation = frame;
            body.MotionType = MotionType.Static;
            body.Tag = c;
            c.MirrorBody = body;
            c.MirrorSignature = sig;
            c.MirrorStamp = c.ShapeStamp;
            return;
        }
        if (c.MirrorStamp == c.ShapeStamp) return;
        c.MirrorStamp = c.ShapeStamp;
        var b = c.MirrorBody;
        MakeFrame(s, out var q);
        if (Vector3.DistanceSquared(b.Position, s.Center) > 1e-10f) b.Position = s.Center;
        if (MathF.Abs(Quaternion.Dot(b.Orientation, q)) < 0.999999f) b.Orientation = q;
    }

    private static void MakeFrame(in WorldShape s, out Quaternion frame)
    {
        if (s.IsBox) { frame = s.Rotation; return; }
        var axis = s.P1 - s.P0;
        float len = axis.Length();
        frame = len < 1e-4f ? Quaternion.Identity : FromTo(Vector3.UnitY, axis / len);
    }

    private void Controller(CharacterController cc, float dt)
    {
        var s = cc.Shape;
        int sig = HashCode.Combine(SizeSignature(s), cc.Version);
        if (cc.MirrorBody is null || cc.MirrorSignature != sig)
        {
            Forget(cc);
            var body = NewBody();
            body.AddShape(MakeShape(s, out var frame));
            body.Position = s.Center;
            body.Orientation = frame;
            body.MotionType = MotionType.Kinematic;
            body.AffectedByGravity = false;
            body.Tag = cc;
            body.BeginCollide += _onBegin;
            cc.MirrorBody = body;
            cc.MirrorSignature = sig;
            return;
        }
        DriveKinematic(cc.MirrorBody, s.Center, dt);
    }

    // Kinematic bodies reach their new place by velocity, so what they hit is pushed, not overlapped.
    private static void DriveKinematic(JBody b, Vector3 target, float dt)
    {
        Vector3 at = b.Position;
        var d = target - at;
        if (d.LengthSquared() > TeleportDistance * TeleportDistance) { b.Position = target; b.Velocity = Vector3.Zero; return; }
        b.Velocity = dt > 0f ? d / dt : Vector3.Zero;
        if (d.LengthSquared() > 1e-12f) b.SetActivationState(true);
    }

    private void Body(Rigidbody rb, float dt)
    {
        var t = rb.transform;
        int sig = rb.Colliders.Count;
        for (int i = 0; i < rb.Colliders.Count; i++)
        {
            var c = rb.Colliders[i];
            if (c.isTrigger || c is CharacterController) continue;
            sig = HashCode.Combine(sig, c.PhysicsId, c.Version, SizeSignature(c.Shape));
        }
        if (rb.Body is null || rb.BuiltSignature != sig)
        {
            var keepV = rb.Body is { } old ? (Vector3)old.Velocity : rb.StoredVelocity;
            var keepW = rb.Body is { } old2 ? (Vector3)old2.AngularVelocity : rb.StoredAngularVelocity;
            Forget(rb);
            var body = NewBody();
            var inv = Quaternion.Inverse(t.rotation);
            _shapes.Clear();
            for (int i = 0; i < rb.Colliders.Count; i++)
            {
                var c = rb.Colliders[i];
                if (c.isTrigger || c is CharacterController) continue;
                var shape = MakeShape(c.Shape, out var frame);
                var rel = Vector3.Transform(c.Shape.Center - t.position, inv);
                var relRot = Quaternion.Normalize(inv * frame);
                bool placed = rel.LengthSquared() > 1e-10f || MathF.Abs(relRot.W) < 0.999999f;
                _shapes.Add(placed ? new TransformedShape(shape, rel, JMatrix.CreateFromQuaternion(relRot)) : shape);
            }
            // One shape goes in alone: the list's boxed enumerator would be garbage, and the result is the same.
            if (_shapes.Count == 1) body.AddShape(_shapes[0]);
            else body.AddShapes(_shapes);
            _shapes.Clear();
            body.Position = t.position;
            body.Orientation = t.rotation;
            body.Tag = rb;
            body.BeginCollide += _onBegin;
            body.Velocity = keepV;
            body.AngularVelocity = keepW;
            rb.Body = body;
            rb.StillSteps = 0;
            rb.BuiltSignature = sig;
            rb.SettingsDirty = true;
            rb.WrittenPosition = t.position;
            rb.WrittenRotation = t.rotation;
        }
        var b = rb.Body;
        if (rb.SettingsDirty)
        {
            rb.SettingsDirty = false;
            b.SetMassInertia(rb.mass);
            b.MotionType = rb.isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
            b.AffectedByGravity = rb.useGravity;
            b.AllowedMotion = Axes(rb.constraints);
            b.SetActivationState(true);
        }
        if (rb.isKinematic)
        {
            DriveKinematic(b, t.position, dt);
            if (MathF.Abs(Quaternion.Dot(b.Orientation, t.rotation)) < 0.999999f) b.Orientation = t.rotation;
            rb.Pending.Clear();
            rb.WrittenPosition = t.position;
            return;
        }
        // Moved by code since the last step: take the new place.
        if (Vector3.DistanceSquared(t.position, rb.WrittenPosition) > 1e-10f) { b.Position = t.position; b.SetActivationState(true); }
        if (MathF.Abs(Quaternion.Dot(t.rotation, rb.WrittenRotation)) < 0.999999f) { b.Orientation = t.rotation; b.SetActivationState(true); }
        for (int i = 0; i < rb.Pending.Count; i++)
        {
            var f = rb.Pending[i];
            JVector v = f.value;
            JVector at = f.at;
            if (f.impulse)
            {
                if (f.atPoint) b.ApplyImpulse(v, at, true); else b.ApplyImpulse(v, true);
            }
            else if (f.atPoint) b.AddForce(v, at, true);
            else b.AddForce(v, true);
        }
        rb.Pending.Clear();
    }

    private static Collider? Resolve(JBody body)
    {
        switch (body.Tag)
        {
            case Collider c: return c;
            case Rigidbody rb:
                for (int i = 0; i < rb.Colliders.Count; i++)
                    if (!rb.Colliders[i].isTrigger) return rb.Colliders[i];
                return null;
            default: return null;
        }
    }

    private void OnBeginCollide(Arbiter arbiter)
    {
        var a = Resolve(arbiter.Body1);
        var b = Resolve(arbiter.Body2);
        if (a is null || b is null) return;
        int x = a.PhysicsId, y = b.PhysicsId;
        long key = x < y ? ((long)x << 32) | (uint)y : ((long)y << 32) | (uint)x;
        if (!_seen.Add(key)) return;
        Vector3 va = arbiter.Body1.Velocity, vb = arbiter.Body2.Velocity;
        Collisions.Add((a, b, va - vb));
    }
}

