using System.Numerics;
using MakeoverRun.Engine.Core;

namespace MakeoverRun.Engine.Physics;

/// <summary>
/// The physics of one host, stepped at the fixed rate after FixedUpdate: volumes brought up to date with their
/// transforms, rigid bodies simulated, then trigger enter/exit and collision callbacks. Trigger contacts are kept
/// per pair between steps, so a volume reports one enter while inside and one exit when left, disabled or destroyed.
/// </summary>
public sealed class PhysicsWorld
{
    private readonly List<Collider> _colliders = new();
    private readonly List<Collider> _movers = new();
    private readonly List<Rigidbody> _bodies = new();
    // Sized for a busy track from the start, so the first crowded steps of a game do not grow them.
    private const int PairRoom = 64;
    private Dictionary<long, (Collider a, Collider b)> _pairs = new(PairRoom);
    private Dictionary<long, (Collider a, Collider b)> _nextPairs = new(PairRoom);
    private readonly List<(Collider a, Collider b)> _passedThrough = new(PairRoom);
    private readonly List<(Collider a, Collider b)> _enters = new(PairRoom);
    private readonly List<(Collider a, Collider b)> _exits = new(PairRoom);
    private readonly List<MonoBehaviour> _receivers = new(16);
    // Receiver lists of deliveries made from inside a callback (a trigger that wakes bricks), kept for the next ones.
    private readonly Stack<List<MonoBehaviour>> _nestedReceivers = new();
    // What each side of a contact is told; handed out again for every contact.
    private readonly Collision _hitA = new(null!), _hitB = new(null!);
    private readonly JitterBridge _jitter;
    private int _nextId = 1;
    private const float MaxSweep = 5f;
    private bool _dispatching;
    private bool _rescan = true;
    private readonly ZIndex _index = new();
    private readonly List<int> _near = new(256);
    // A controller's move looks at the same stretch of track in each of its substeps and push-outs: one query a
    // little wider than the capsule serves them all while the index is unchanged, narrowed to each one's range.
    private const float ControllerQuerySlack = 0.5f;
    private readonly List<int> _controllerWide = new(256);
    private float _controllerLo, _controllerHi;
    private int _controllerGeneration = -1;
    private int _structureSeen;

    internal PhysicsWorld(GameHost host)
    {
        Host = host;
        _jitter = new JitterBridge(this);
    }

    internal GameHost Host { get; }

    public bool AutoSyncTransforms { get; set; } = true;

    /// <summary>When set, the time of each part of the physics work is added to it (for benchmarks).</summary>
    public PhysicsPhaseTimes? PhaseTimes { get; set; }

    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    /// <summary>Colliders taking part now (for tests and benchmarks).</summary>
    public int ColliderCount => _colliders.Count;

    /// <summary>Trigger pairs touching now.</summary>
    public int TriggerContactCount => _pairs.Count;

    /// <summary>Bodies the rigid-body simulation holds that take part now (for tests).</summary>
    public int SimulatedBodyCount => _jitter.SimulatedBodyCount;

    /// <summary>Contacts the rigid-body simulation keeps now (for tests).</summary>
    public int SimulatedContactCount => _jitter.ContactCount;

    /// <summary>Frees the rigid-body simulation (its memory is not all managed).</summary>
    internal void Dispose()
    {
        _jitter.Dispose();
        for (int i = 0; i < _colliders.Count; i++) { _colliders[i].InWorld = false; _colliders[i].MirrorBody = null; }
        for (int i = 0; i < _bodies.Count; i++) { _bodies[i].InWorld = false; _bodies[i].Body = null; }
        _colliders.Clear();
        _bodies.Clear();
        _pairs.Clear();
        _index.ListChanged = true;
    }

    internal void Register(Collider c)
    {
        if (c.InWorld || c.IsDestroyed) return;
        if (c.PhysicsId == 0) c.PhysicsId = _nextId++;
        c.InWorld = true;
        c.ShapeValid = false;
        _colliders.Add(c);
        _rescan = true;
        _index.ListChanged = true;
    }

    // Fresh bodies made ahead (while a level loads) for AddComponent<Rigidbody> to hand out later in play. They are
    // never attached before, so nothing carries over from one use to the next; the count is capped.
    public const int MaxBodiesAhead = 128;
    private readonly Stack<Rigidbody> _bodiesAhead = new(MaxBodiesAhead);

    /// <summary>Bodies made ahead and not yet handed out.</summary>
    public int BodiesAhead => _bodiesAhead.Count;

    /// <summary>
    /// Makes a body ahead for the next <c>AddComponent&lt;Rigidbody&gt;</c> of this game, and room for one more
    /// component on <paramref name="willCarry"/>, the object expected to get it: adding it later in play then makes
    /// nothing. A body added then is the same as one made then.
    /// </summary>
    public void MakeBodyAhead(GameObject willCarry)
    {
        willCarry.ReserveComponent();
        if (_bodiesAhead.Count < MaxBodiesAhead)
        {
            var rb = new Rigidbody();
            rb.Colliders.Capacity = 1;
            _bodiesAhead.Push(rb);
        }
        _jitter.MakeBodiesAhead(_bodiesAhead.Count + JitterBridge.ExtraBodiesAhead);
        // Room in the list of bodies taking part, which they join when handed out.
        _bodies.EnsureCapacity(_bodies.Count + _bodiesAhead.Count);
    }

    internal Rigidbody? TakeBodyAhead() => _bodiesAhead.Count > 0 ? _bodiesAhead.Pop() : null;

    internal void Register(Rigidbody rb)
    {
        if (rb.InWorld || rb.IsDestroyed) return;
        rb.InWorld = true;
        _bodies.Add(rb);
        _rescan = true;
    }

    private static bool IsLive(Collider c) => !c.IsDestroyed && c.isActiveAndEnabled && c.gameObject.IsInLiveScene;

    private static bool IsLive(Rigidbody rb) => !rb.IsDestroyed && rb.IsAttached && rb.gameObject.activeInHierarchy && rb.gameObject.IsInLiveScene;

    internal static bool IsMover(Collider c) => c.CachedBody is not null || c is CharacterController;

    /// <summary>Brings every volume up to date with its transform.</summary>
    internal void SyncTransforms()
    {
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (!c.IsDestroyed && c.IsAttached && c.SyncShape()) _index.Dirty = true;
        }
    }

    internal void QuerySync()
    {
        var times = PhaseTimes;
        long at = times is null ? 0 : PhysicsPhaseTimes.Now();
        QuerySyncUntimed();
        times?.Add(PhysicsPhase.TransformSync, at);
    }

    private void QuerySyncUntimed()
    {
        if (AutoSyncTransforms) SyncTransforms();
        else for (int i = 0; i < _colliders.Count; i++) if (!_colliders[i].ShapeValid && IsLive(_colliders[i]) && _colliders[i].SyncShape()) _index.Dirty = true;
    }

    /// <summary>One fixed step: integration, then trigger and collision callbacks.</summary>
    internal void Step(float dt)
    {
        // Who takes part, and which body each collider moves with, only changes with the world's structure.
        if (_rescan || _structureSeen != Host.StructureVersion)
        {
            _rescan = false;
            _structureSeen = Host.StructureVersion;
            Compact();
            Scan();
        }
        var times = PhaseTimes;
        long at = times is null ? 0 : PhysicsPhaseTimes.Now();
        SyncTransforms();
        if (times is not null) { times.Add(PhysicsPhase.TransformSync, at); at = PhysicsPhaseTimes.Now(); }
        _jitter.Step(dt, _colliders, _bodies, _movers);
        if (times is not null) { times.Add(PhysicsPhase.Simulation, at); at = PhysicsPhaseTimes.Now(); }
        // Rigid bodies moved: their volumes follow before the trigger pass.
        for (int i = 0; i < _movers.Count; i++) if (_movers[i].SyncShape()) _index.Dirty = true;
        if (times is not null) { times.Add(PhysicsPhase.MoverSync, at); at = PhysicsPhaseTimes.Now(); }
        FindTriggerPairs();
        if (times is not null) { times.Add(PhysicsPhase.TriggerPairs, at); at = PhysicsPhaseTimes.Now(); }
        Dispatch();
        times?.Add(PhysicsPhase.Dispatch, at);
        for (int i = 0; i < _movers.Count; i++) { _movers[i].PrevCenter = _movers[i].Shape.Center; _movers[i].HasPrev = true; }
    }

    private void Scan()
    {
        _movers.Clear();
        for (int i = 0; i < _bodies.Count; i++) _bodies[i].Colliders.Clear();
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            var rb = c.gameObject.GetComponentInParent<Rigidbody>();
            if (rb is not null && rb.IsDestroyed) rb = null;
            c.CachedBody = rb;
            if (rb is not null)
            {
                Register(rb);
                rb.Colliders.Add(c);
            }
            if (IsMover(c)) _movers.Add(c);
        }
        CompactBodies();
        // Registering bodies above is part of this scan, not a new change.
        _rescan = false;
    }

    private void Compact()
    {
        int w = 0;
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (IsLive(c)) { _colliders[w++] = c; continue; }
            c.InWorld = false;
            c.HasPrev = false;
            _jitter.Forget(c);
        }
        if (w != _colliders.Count) _index.ListChanged = true;
        _colliders.RemoveRange(w, _colliders.Count - w);
    }

    private void CompactBodies()
    {
        int w = 0;
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            if (IsLive(rb)) { _bodies[w++] = rb; continue; }
            rb.InWorld = false;
            _jitter.Forget(rb);
        }
        _bodies.RemoveRange(w, _bodies.Count - w);
    }

    private static long Key(Collider a, Collider b)
    {
        int x = a.PhysicsId, y = b.PhysicsId;
        return x < y ? ((long)x << 32) | (uint)y : ((long)y << 32) | (uint)x;
    }

    private void FindTriggerPairs()
    {
        _nextPairs.Clear();
        _passedThrough.Clear();
        for (int i = 0; i < _movers.Count; i++)
        {
            var m = _movers[i];
            var mb = m.CachedBounds;
            float moved = m.HasPrev ? Vector3.DistanceSquared(m.PrevCenter, m.Shape.Center) : 0f;
            // Fast movers are swept between steps; a jump further than a step could carry is a teleport and is not.
            bool swept = !m.Shape.IsBox && moved > m.Shape.Radius * m.Shape.Radius && moved < MaxSweep * MaxSweep;
            Bounds sweptBounds = default;
            if (swept)
            {
                var lo = Vector3.Min(m.PrevCenter, m.Shape.Center) - new Vector3(m.Shape.Radius);
                var hi = Vector3.Max(m.PrevCenter, m.Shape.Center) + new Vector3(m.Shape.Radius);
                sweptBounds = Bounds.FromMinMax(lo, hi);
            }
            float zlo = swept ? MathF.Min(mb.min.Z, sweptBounds.min.Z) : mb.min.Z;
            float zhi = swept ? MathF.Max(mb.max.Z, sweptBounds.max.Z) : mb.max.Z;
            _index.Query(_colliders, zlo, zhi, _near);
            for (int q = 0; q < _near.Count; q++)
            {
                var c = _colliders[_near[q]];
                if (ReferenceEquals(c, m)) continue;
                if (!m.isTrigger && !c.isTrigger) continue;
                if (c.CachedBody is not null && ReferenceEquals(c.CachedBody, m.CachedBody)) continue;
                // A pair of movers is seen from both sides: take it once.
                if (IsMover(c) && c.PhysicsId < m.PhysicsId) continue;
                long key = Key(m, c);
                if (mb.Intersects(c.CachedBounds) && ShapeMath.Overlaps(m.Shape, c.Shape))
                {
                    _nextPairs[key] = c.isTrigger ? (c, m) : (m, c);
                    continue;
                }
                if (swept && !_pairs.ContainsKey(key) && sweptBounds.Intersects(c.CachedBounds)
                    && ShapeMath.Overlaps(WorldShape.Capsule(m.PrevCenter, m.Shape.Center, m.Shape.Radius), c.Shape))
                    _passedThrough.Add(c.isTrigger ? (c, m) : (m, c));
            }
        }
        _exits.Clear();
        _enters.Clear();
        foreach (var kv in _pairs) if (!_nextPairs.ContainsKey(kv.Key)) _exits.Add(kv.Value);
        foreach (var kv in _nextPairs) if (!_pairs.ContainsKey(kv.Key)) _enters.Add(kv.Value);
        (_pairs, _nextPairs) = (_nextPairs, _pairs);
    }

    private void Dispatch()
    {
        for (int i = 0; i < _exits.Count; i++) SendTrigger(_exits[i].a, _exits[i].b, enter: false);
        for (int i = 0; i < _enters.Count; i++) SendTrigger(_enters[i].a, _enters[i].b, enter: true);
        // Crossed within one step: it still counts as one visit.
        for (int i = 0; i < _passedThrough.Count; i++)
        {
            SendTrigger(_passedThrough[i].a, _passedThrough[i].b, enter: true);
            SendTrigger(_passedThrough[i].a, _passedThrough[i].b, enter: false);
        }
        var hits = _jitter.Collisions;
        for (int i = 0; i < hits.Count; i++)
        {
            var (a, b, rel) = hits[i];
            if (a.IsDestroyed || b.IsDestroyed) continue;
            _hitA.Set(b, rel, b.Shape.Center);
            SendCollision(a, _hitA);
            _hitB.Set(a, -rel, a.Shape.Center);
            SendCollision(b, _hitB);
        }
        hits.Clear();
    }

    private void SendTrigger(Collider a, Collider b, bool enter)
    {
        Send(a, b, enter);
        Send(b, a, enter);
    }

    private void Send(Collider self, Collider other, bool enter)
    {
        if (self.IsDestroyed || !self.IsAttached) return;
        var go = self.gameObject;
        if (go.IsDestroyed || !go.activeInHierarchy) return;
        Deliver(go, other, enter, null);
        var rb = self.CachedBody;
        if (rb is not null && !rb.IsDestroyed && !ReferenceEquals(rb.gameObject, go)) Deliver(rb.gameObject, other, enter, null);
    }

    private void SendCollision(Collider self, Collision collision)
    {
        if (!self.IsAttached) return;
        var go = self.gameObject;
        if (go.IsDestroyed || !go.activeInHierarchy) return;
        Deliver(go, null, false, collision);
        var rb = self.CachedBody;
        if (rb is not null && !rb.IsDestroyed && !ReferenceEquals(rb.gameObject, go)) Deliver(rb.gameObject, null, false, collision);
    }

    private void Deliver(GameObject go, Collider? other, bool enter, Collision? collision)
    {
        // A callback may move or destroy things; deliver from a copy of the receiver list.
        var list = !_dispatching ? _receivers : _nestedReceivers.Count > 0 ? _nestedReceivers.Pop() : new List<MonoBehaviour>();
        bool outer = !_dispatching;
        _dispatching = true;
        try
        {
            list.Clear();
            go.GetComponents(list);
            for (int i = 0; i < list.Count; i++)
            {
                var mb = list[i];
                if (!mb.isActiveAndEnabled) continue;
                var probe = Host.AllocationProbe;
                long bytes = probe is null ? 0 : GC.GetAllocatedBytesForCurrentThread();
                try
                {
                    if (collision is not null) mb.OnCollisionEnter(collision);
                    else if (enter) mb.OnTriggerEnter(other!);
                    else mb.OnTriggerExit(other!);
                }
                catch (Exception e)
                {
                    string what = collision is not null ? "OnCollisionEnter" : enter ? "OnTriggerEnter" : "OnTriggerExit";
                    Debug.LogError($"{mb.GetType().Name}.{what} on \"{go.name}\" failed: {e}");
                }
                probe?.Charge(collision is not null ? "OnCollisionEnter" : enter ? "OnTriggerEnter" : "OnTriggerExit", mb, GC.GetAllocatedBytesForCurrentThread() - bytes);
            }
        }
        finally
        {
            list.Clear();
            if (outer) _dispatching = false;
            else _nestedReceivers.Push(list);
        }
    }

    /// <summary>Pushes a controller capsule at <paramref name="pos"/> out of the solid colliders it overlaps.</summary>
    internal Vector3 ResolveController(CharacterController cc, Vector3 pos, Vector3 step, ref CollisionFlags flags)
    {
        var times = PhaseTimes;
        long at = times is null ? 0 : PhysicsPhaseTimes.Now();
        var result = ResolveControllerUntimed(cc, pos, step, ref flags);
        times?.Add(PhysicsPhase.ControllerContacts, at);
        return result;
    }

    private Vector3 ResolveControllerUntimed(CharacterController cc, Vector3 pos, Vector3 step, ref CollisionFlags flags)
    {
        var offset = pos - cc.transform.position;
        var baseShape = cc.ComputeShape();
        float cosSlope = MathF.Cos(Math.Clamp(cc.slopeLimit, 0f, 90f) * MathF.PI / 180f);
        float skin = MathF.Max(0f, cc.skinWidth);
        for (int iter = 0; iter < 4; iter++)
        {
            var shape = WorldShape.Capsule(baseShape.P0 + offset, baseShape.P1 + offset, baseShape.Radius);
            var sb = shape.GetBounds();
            sb.Expand(skin * 2f);
            bool moved = false;
            NearController(sb.min.Z, sb.max.Z);
            for (int q = 0; q < _near.Count; q++)
            {
                var c = _colliders[_near[q]];
                if (ReferenceEquals(c, cc) || c.isTrigger || !c.ShapeValid) continue;
                if (c.CachedBody is { isKinematic: false }) continue;
                if (!sb.Intersects(c.CachedBounds) || !IsLive(c)) continue;
                if (!ShapeMath.CapsulePenetration(shape, c.Shape, skin, out var n, out float depth, out _)) continue;
                CollisionFlags side = n.Y >= cosSlope ? CollisionFlags.Below : n.Y <= -0.7f ? CollisionFlags.Above : CollisionFlags.Sides;
                if (depth <= 0f) { flags |= side; continue; }
                if (side == CollisionFlags.Sides && cc.stepOffset > 0f && step.Y <= 1e-4f)
                {
                    float foot = MathF.Min(shape.P0.Y, shape.P1.Y) - shape.Radius;
                    float top = c.CachedBounds.max.Y;
                    if (top > foot && top - foot <= cc.stepOffset)
                    {
                        // A low ledge: step up onto it instead of stopping.
                        offset.Y += top - foot + 1e-3f;
                        flags |= CollisionFlags.Below;
                        moved = true;
                        break;
                    }
                }
                flags |= side;
                if (side == CollisionFlags.Below && n.Y > 1e-3f) offset.Y += MathF.Min(depth / n.Y, depth * 4f); // no sliding down slopes
                else offset += n * depth;
                moved = true;
                break;
            }
            if (!moved) break;
        }
        return cc.transform.position + offset;
    }

    private void NearController(float zlo, float zhi)
    {
        bool reuse = _index.Fresh && _index.Generation == _controllerGeneration && zlo >= _controllerLo && zhi <= _controllerHi;
        if (!reuse)
        {
            if (!(zlo <= zhi))
            {
                // NaN or an empty range: the plain query's own answer.
                _index.Query(_colliders, zlo, zhi, _near);
                _controllerGeneration = -1;
                return;
            }
            _controllerLo = zlo - ControllerQuerySlack;
            _controllerHi = zhi + ControllerQuerySlack;
            _index.Query(_colliders, _controllerLo, _controllerHi, _controllerWide);
            _controllerGeneration = _index.Generation;
        }
        _index.Narrow(_colliders, _controllerWide, zlo, zhi, _near);
    }

    internal bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, bool hitTriggers)
    {
        var times = PhaseTimes;
        if (direction.LengthSquared() >= 1e-12f && maxDistance > 0f) QuerySync();
        if (times is null) return RaycastUntimed(origin, direction, out hit, maxDistance, hitTriggers);
        long at = PhysicsPhaseTimes.Now();
        bool any = RaycastUntimed(origin, direction, out hit, maxDistance, hitTriggers);
        times.Add(PhysicsPhase.Queries, at);
        return any;
    }

    private bool RaycastUntimed(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, bool hitTriggers)
    {
        hit = default;
        if (direction.LengthSquared() < 1e-12f || !(maxDistance > 0f)) return false;
        var dir = Vector3.Normalize(direction);
        float best = maxDistance;
        bool any = false;
        var inv = new Vector3(1f / dir.X, 1f / dir.Y, 1f / dir.Z);
        // A ray of bounded length only meets volumes along its stretch of track.
        bool bounded = float.IsFinite(maxDistance);
        float z1 = origin.Z + dir.Z * (bounded ? maxDistance : 0f);
        if (bounded) _index.Query(_colliders, MathF.Min(origin.Z, z1), MathF.Max(origin.Z, z1), _near);
        int count = bounded ? _near.Count : _colliders.Count;
        for (int k = 0; k < count; k++)
        {
            var c = _colliders[bounded ? _near[k] : k];
            if (!c.ShapeValid || (!hitTriggers && c.isTrigger)) continue;
            if (!RayHitsBox(origin, inv, best, c.CachedBounds) || !IsLive(c)) continue;
            if (ShapeMath.Ray(c.Shape, origin, dir, best, out float d, out var n) && d <= best)
            {
                best = d; any = true;
                hit = new RaycastHit(c, origin + dir * d, n, d);
            }
        }
        return any;
    }

    // Slab test against a world box, so most volumes are passed over without the exact test.
    private static bool RayHitsBox(Vector3 o, Vector3 inv, float maxDistance, Bounds b)
    {
        var t1 = (b.min - o) * inv;
        var t2 = (b.max - o) * inv;
        var lo = Vector3.Min(t1, t2);
        var hi = Vector3.Max(t1, t2);
        float enter = MathF.Max(MathF.Max(lo.X, lo.Y), MathF.Max(lo.Z, 0f));
        float exit = MathF.Min(MathF.Min(hi.X, hi.Y), MathF.Min(hi.Z, maxDistance));
        // NaN from 0 × infinity (a ray along a face) falls through to the exact test.
        return !(enter > exit);
    }

    internal int OverlapSphere(Vector3 position, float radius, List<Collider> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        QuerySync();
        var times = PhaseTimes;
        long at = times is null ? 0 : PhysicsPhaseTimes.Now();
        int n = OverlapSphereUntimed(position, radius, results);
        times?.Add(PhysicsPhase.Queries, at);
        return n;
    }

    private int OverlapSphereUntimed(Vector3 position, float radius, List<Collider> results)
    {
        var ball = WorldShape.Capsule(position, position, radius);
        var bb = ball.GetBounds();
        int n = 0;
        _index.Query(_colliders, bb.min.Z, bb.max.Z, _near);
        for (int k = 0; k < _near.Count; k++)
        {
            var c = _colliders[_near[k]];
            if (!c.ShapeValid || !IsLive(c) || !bb.Intersects(c.CachedBounds)) continue;
            if (ShapeMath.Overlaps(ball, c.Shape)) { results.Add(c); n++; }
        }
        return n;
    }
}
