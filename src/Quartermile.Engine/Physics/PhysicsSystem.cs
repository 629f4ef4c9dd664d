using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Quartermile.Engine.Core;

namespace Quartermile.Engine.Physics;

/// <summary>
/// The physics world of one engine: rigid bodies, colliders, triggers, wheels and joints. Steps
/// single-threaded (so runs are reproducible), never lets bodies sleep, and sends trigger and
/// collision reports after each step.
/// </summary>
public sealed class PhysicsSystem : EngineSystem, IDisposable
{
    internal readonly World World;
    private readonly TriggerFilter _triggers;
    private readonly LayerFilter _layers = new();
    private readonly List<Collider> _colliders = new();
    private readonly List<PhysicsBody> _moving = new();
    private readonly List<ConfigurableJoint> _joints = new();
    private readonly Dictionary<ulong, Collider> _shapeOwners = new();
    private readonly List<PendingContact> _contacts = new(16);
    private readonly HashSet<(Collider, int)> _warned = new();
    private readonly List<Collider> _resolveScratch = new();
    private WheelDebugInfo[] _debugWheels = new WheelDebugInfo[8];
    private int _debugWheelCount;
    private int _sequence;
    private int _bodyVersion;
    private int _movedProxyRoom;
    private bool _narrowPhaseReady;
    private bool _disposed;

    // Ray query state (the delegates are made once; the query fills these before each cast).
    private readonly DynamicTree.RayCastFilterPre _rayPre;
    private readonly DynamicTree.RayCastFilterPost _rayPost;
    private int _rayMask;
    private bool _rayTriggers;
    private RigidBody? _rayIgnore;

    internal readonly List<(Collider, RigidBodyShape, Vector3, Quaternion)> PoseScratch = new();
    private readonly List<PhysicsBody> _rebuild = new();

    /// <summary>Creates an empty world with gravity (0, −9.81, 0).</summary>
    public PhysicsSystem()
    {
        World = new World
        {
            Gravity = new JVector(0f, -9.81f, 0f),
            AllowDeactivation = false,
        };
        if (!ShrinkPairTable(World))
            Debug.LogWarning("physics: the overlap-pair table could not be made smaller; every step scans its full size (about 20 µs)");
        _triggers = new TriggerFilter(World.NarrowPhaseFilter);
        World.NarrowPhaseFilter = _triggers;
        World.BroadPhaseFilter = _layers;
        _rayPre = RayPre;
        _rayPost = RayPost;
    }

    /// <summary>
    /// The engine's table of overlapping pairs starts with 16,384 slots and its narrow phase scans every
    /// slot each step: about 20 µs per step for a handful of bodies, most of a race's physics time. The
    /// table grows by itself (straight back to the full size once pairs fill a quarter of it; a 216-box
    /// pile gives bit-identical results either way), so it starts small here: 256 slots hold a race's
    /// dozen pairs, and their scan costs about 0.3 µs a step (1,024 cost 1.5 µs more). Without the field (another
    /// engine version) nothing changes, and false says so. The trimmer of the standalone build keeps the fields read
    /// here: without them kept, it removed them and every step of that build scanned the full table.
    /// </summary>
    [DynamicDependency("potentialPairs", typeof(DynamicTree))]
    [DynamicDependency(DynamicallyAccessedMemberTypes.PublicFields | DynamicallyAccessedMemberTypes.PublicProperties, "Jitter2.Collision.PairHashSet", "Jitter2")]
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "The members are kept by the dependencies above; another engine version's missing member leaves the table as it is.")]
    [UnconditionalSuppressMessage("AOT", "IL3050", Justification = "The slot array's type is the one the table already holds.")]
    private static bool ShrinkPairTable(World world)
    {
        const int initialSlots = 256;
        var pairsField = typeof(DynamicTree).GetField("potentialPairs", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance);
        var pairs = pairsField?.GetValue(world.DynamicTree);
        var slots = pairs?.GetType().GetField("Slots");
        var count = pairs?.GetType().GetProperty("Count");
        if (pairs is null || slots is null || count is null || !slots.FieldType.IsArray) return false;
        if (count.GetValue(pairs) is not int n || n != 0) return false;
        slots.SetValue(pairs, Array.CreateInstance(slots.FieldType.GetElementType()!, initialSlots));
        return true;
    }

    /// <summary>
    /// The engine's deep-contact solver makes its working buffers (about 35 KB) per thread the first time two shapes
    /// overlap deeply: in a race that was a car meeting something hard, mid-race. Two overlapping boxes solved once on
    /// the stepping thread, before its first step, make them there.
    /// </summary>
    private void WarmNarrowPhase()
    {
        _narrowPhaseReady = true;
        var box = new BoxShape(1f);
        NarrowPhase.MprEpa(box, box, JQuaternion.Identity, JQuaternion.Identity, JVector.Zero, new JVector(0.3f, 0f, 0f), out _, out _, out _, out _);
    }

    /// <summary>
    /// Each step the engine lists the shapes that left their margin boxes in a list that starts with room for
    /// four and doubles when full: mid-race, the first step in which more shapes than ever before moved at once
    /// made that list grow (88 bytes in a racing frame). The list is given room for every shape in the world
    /// whenever the world gains shapes, so it never grows during a step. Returns the room it now has; without the
    /// field (another engine version) it stops trying. The standalone build's trimmer keeps the fields read here.
    /// </summary>
    [DynamicDependency("movedProxies", typeof(DynamicTree))]
    [DynamicDependency("array", "Jitter2.DataStructures.SlimBag`1", "Jitter2")]
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "The members are kept by the dependencies above; another engine version's missing member leaves the list as it is.")]
    [UnconditionalSuppressMessage("AOT", "IL3050", Justification = "The array's type is the one the list already holds.")]
    private static int MakeRoomForMovedShapes(World world, int shapes)
    {
        const System.Reflection.BindingFlags flags = System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance;
        var bag = typeof(DynamicTree).GetField("movedProxies", flags)?.GetValue(world.DynamicTree);
        var field = bag?.GetType().GetField("array", flags);
        if (field?.GetValue(bag) is not Array items) return int.MaxValue;
        if (items.Length >= shapes) return items.Length;
        int room = (int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)shapes);
        var larger = Array.CreateInstance(items.GetType().GetElementType()!, room);
        Array.Copy(items, larger, items.Length);
        field.SetValue(bag, larger);
        return room;
    }

    /// <inheritdoc />
    public override int Order => -100;

    /// <summary>Gravity, m/s².</summary>
    public Vector3 Gravity
    {
        get => World.Gravity;
        set => World.Gravity = value;
    }

    /// <summary>Whether raycasts report triggers when the query does not say.</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    /// <summary>Stopwatch ticks spent inside the physics engine's own step (for benchmarks).</summary>
    internal long WorldStepTicks;

    /// <summary>Number of physics steps run.</summary>
    public long StepCount { get; private set; }

    /// <summary>
    /// Every wheel of the last step, for a debug view: where it touches, the suspension force
    /// and the two slips.
    /// </summary>
    public ReadOnlySpan<WheelDebugInfo> DebugWheels => new(_debugWheels, 0, _debugWheelCount);

    /// <summary>Makes two layers pass through each other (or collide again).</summary>
    public void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true) => _layers.Set(layer1, layer2, ignore);

    /// <summary>Whether two layers pass through each other.</summary>
    public bool GetIgnoreLayerCollision(int layer1, int layer2) => _layers.Ignored(layer1, layer2);

    // ---------------------------------------------------------------- registration

    internal void Register(Collider c)
    {
        if (c.Registered) return;
        c.Registered = true;
        c.Sequence = ++_sequence;
        c.CachedLayer = c.gameObject.layer;
        _colliders.Add(c);
        Resolve(c);
    }

    internal void Unregister(Collider c)
    {
        if (!c.Registered) return;
        c.Registered = false;
        _colliders.Remove(c);
        Detach(c);
        _triggers.Forget(c);
    }

    internal void Register(Rigidbody rb)
    {
        if (rb.Body is not null) return;
        var b = new PhysicsBody(this, rb, null);
        rb.Body = b;
        _bodyVersion++;
        b.ApplySettings();
        _moving.Add(b);
        // Colliders that now belong to this body move over.
        ResolveAll();
        b.RebuildShapes();
        b.ApplyMass();
        b.Body.Velocity = rb.StoredVelocity;
        b.Body.AngularVelocity = rb.StoredAngularVelocity;
    }

    internal void Unregister(Rigidbody rb)
    {
        var b = rb.Body;
        if (b is null) return;
        rb.StoredVelocity = b.Velocity;
        rb.StoredAngularVelocity = b.AngularVelocity;
        rb.Body = null;
        _bodyVersion++;
        _moving.Remove(b);
        _resolveScratch.Clear();
        _resolveScratch.AddRange(b.Colliders);
        for (int i = 0; i < b.Wheels.Count; i++) _resolveScratch.Add(b.Wheels[i]);
        b.Colliders.Clear();
        b.Wheels.Clear();
        for (int i = 0; i < _resolveScratch.Count; i++) _resolveScratch[i].Owner = null;
        b.Destroy();
        for (int i = 0; i < _resolveScratch.Count; i++)
            if (_resolveScratch[i].Registered) Resolve(_resolveScratch[i]);
        _resolveScratch.Clear();
    }

    internal void Register(ConfigurableJoint j)
    {
        if (!_joints.Contains(j)) _joints.Add(j);
    }

    internal void Unregister(ConfigurableJoint j) => _joints.Remove(j);

    private void ResolveAll()
    {
        for (int i = 0; i < _colliders.Count; i++) Resolve(_colliders[i]);
    }

    /// <summary>Puts a collider on the body it belongs to now (the nearest rigid body above it, or its own static body).</summary>
    private void Resolve(Collider c)
    {
        var rb = Collider.FindRigidbody(c.transform);
        var target = rb?.Body;
        if (target is null && rb is not null) return; // its rigid body registers next and gathers it
        if (c is WheelCollider wheel)
        {
            if (ReferenceEquals(c.Owner, target)) return;
            Detach(c);
            if (target is null)
            {
                if (FirstReport(c, 1)) Debug.LogWarning($"WheelCollider on '{c.name}' has no rigid body above it; it does nothing");
                return;
            }
            c.Owner = target;
            target.Wheels.Add(wheel);
            return;
        }
        if (target is null)
        {
            if (c.Owner is not null && c.Owner.Rigidbody is null) return; // already its own static body
            Detach(c);
            var body = new PhysicsBody(this, null, c);
            body.Colliders.Add(c);
            c.Owner = body;
            body.RebuildShapes();
            return;
        }
        if (ReferenceEquals(c.Owner, target)) return;
        Detach(c);
        c.Owner = target;
        target.Colliders.Add(c);
        target.MarkShapesDirty();
    }

    private void Detach(Collider c)
    {
        var owner = c.Owner;
        if (owner is null) return;
        c.Owner = null;
        c.Shape = null;
        if (c is WheelCollider w) { owner.Wheels.Remove(w); return; }
        owner.Colliders.Remove(c);
        if (owner.Rigidbody is null) owner.Destroy();
        else owner.MarkShapesDirty();
    }

    internal void RememberShape(ulong id, Collider c) => _shapeOwners[id] = c;

    internal void ForgetShape(ulong id) => _shapeOwners.Remove(id);

    /// <summary>True the first time a collider has a given kind of problem (so each is logged once).</summary>
    internal bool FirstReport(Collider c, int kind) => _warned.Add((c, kind));

    internal void QueueRebuild(PhysicsBody body) => _rebuild.Add(body);

    /// <summary>Builds the shapes of bodies whose colliders changed, so queries see the change at once.</summary>
    private void RebuildQueued()
    {
        for (int i = 0; i < _rebuild.Count; i++)
        {
            var b = _rebuild[i];
            if (!b.ShapesDirty || !b.IsLive) continue;
            b.RebuildShapes();
            if (b.Rigidbody is not null) b.ApplyMass();
        }
        _rebuild.Clear();
    }

    // ---------------------------------------------------------------- the step

    /// <inheritdoc />
    protected internal override void PhysicsStep(float dt)
    {
        if (_disposed || !(dt > 0f)) return;
        var profiler = Runtime?.Profiler;
        long t = profiler?.Begin() ?? 0;
        SyncColliders();
        RebuildQueued();
        SortByDepth();
        t = Lap(profiler, "step: colliders", t);
        PrepareBodies(dt);
        t = Lap(profiler, "step: bodies", t);
        StepWheels(dt);
        t = Lap(profiler, "step: wheels", t);
        for (int i = 0; i < _joints.Count; i++) _joints[i].Step(dt);
        t = Lap(profiler, "step: joints", t);

        if (!_narrowPhaseReady) WarmNarrowPhase();
        _contacts.Clear();
        _triggers.BeginStep();
        int shapes = World.DynamicTree.Proxies.Count;
        if (shapes > _movedProxyRoom) _movedProxyRoom = MakeRoomForMovedShapes(World, shapes);
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        World.Step(dt, multiThread: false);
        WorldStepTicks += System.Diagnostics.Stopwatch.GetTimestamp() - t0;
        StepCount++;
        t = Lap(profiler, "step: world", t);

        for (int i = 0; i < _moving.Count; i++) FinishBody(_moving[i]);
        t = Lap(profiler, "step: poses", t);
        _triggers.EndStep();
        SendTriggerReports();
        SendCollisionReports();
        profiler?.Add(typeof(PhysicsSystem), "step: reports", t);
    }

    private static long Lap(FrameProfiler? profiler, string stage, long start)
    {
        if (profiler is null) return 0;
        profiler.Add(typeof(PhysicsSystem), stage, start);
        return profiler.Begin();
    }

    /// <summary>Follows colliders that moved between bodies, changed layer, or whose transforms moved relative to their body.</summary>
    private void SyncColliders()
    {
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (HierarchyChanged(c)) Resolve(c);
            int layer = c.gameObject.layer;
            if (layer != c.CachedLayer) c.CachedLayer = layer;
            var owner = c.Owner;
            if (owner is null || c is WheelCollider) continue;
            if (owner.Rigidbody is null)
            {
                // Static scenery: follow its transform.
                var t = owner.Transform;
                var pos = t.position;
                var rot = t.rotation;
                if (t.lossyScale != owner.LastScale || (c is MeshCollider mesh && mesh.MeshChanged)) owner.MarkShapesDirty();
                else if (pos != owner.LastPosition || rot != owner.LastRotation)
                {
                    owner.Body.Position = t.TransformPoint(c.LocalCenter);
                    owner.Body.Orientation = rot;
                    owner.LastPosition = pos;
                    owner.LastRotation = rot;
                }
                if (owner.ShapesDirty) owner.RebuildShapes();
            }
            else if (!ReferenceEquals(c.transform, owner.Transform) && ChildPoseChanged(c, owner.Transform))
                owner.MarkShapesDirty();
        }
    }

    /// <summary>
    /// Whether the collider may now belong to another body: its parent or root changed, or a rigid body
    /// joined or left the world since it was last resolved.
    /// </summary>
    private bool HierarchyChanged(Collider c)
    {
        var t = c.transform;
        var parent = t.parent;
        var root = t;
        while (root.parent is not null) root = root.parent;
        if (ReferenceEquals(parent, c.ResolvedParent) && ReferenceEquals(root, c.ResolvedRoot) && c.ResolvedVersion == _bodyVersion)
            return false;
        c.ResolvedParent = parent;
        c.ResolvedRoot = root;
        c.ResolvedVersion = _bodyVersion;
        return true;
    }

    /// <summary>
    /// Whether a child collider moved relative to its body. The pose is composed from the local values
    /// between the collider and the body, so the body's own motion never shows up as a change.
    /// </summary>
    private static bool ChildPoseChanged(Collider c, Transform body)
    {
        Vector3 pos = Vector3.Zero, scale = Vector3.One;
        Quaternion rot = Quaternion.Identity;
        for (var x = c.transform; x is not null && !ReferenceEquals(x, body); x = x.parent)
        {
            var ls = x.localScale;
            var lr = x.localRotation;
            pos = x.localPosition + Vector3.Transform(ls * pos, lr);
            rot = lr * rot;
            scale = ls * scale;
        }
        ref var snap = ref c.PoseSnapshot;
        if (pos == snap.Position && rot == snap.Rotation && scale == snap.Scale) return false;
        snap.Position = pos;
        snap.Rotation = rot;
        snap.Scale = scale;
        return true;
    }

    private void SortByDepth()
    {
        for (int i = 0; i < _moving.Count; i++)
        {
            int d = 0;
            for (var p = _moving[i].Transform.parent; p is not null; p = p.parent) d++;
            _moving[i].Depth = d;
        }
        // Insertion sort: stable, in place, and the list is almost always sorted already.
        for (int i = 1; i < _moving.Count; i++)
        {
            var b = _moving[i];
            int j = i - 1;
            while (j >= 0 && _moving[j].Depth > b.Depth) { _moving[j + 1] = _moving[j]; j--; }
            _moving[j + 1] = b;
        }
    }

    /// <summary>Before the world steps: shapes, mass, moved transforms, forces and drag.</summary>
    private void PrepareBodies(float dt)
    {
        for (int i = 0; i < _moving.Count; i++)
        {
            var b = _moving[i];
            var rb = b.Rigidbody!;
            if (b.ShapesDirty) b.RebuildShapes();
            if (b.MassDirty) b.ApplyMass();

            if (rb.HasMoveTarget)
            {
                rb.HasMoveTarget = false;
                b.Transform.SetPositionAndRotation(rb.MoveTargetPosition, rb.MoveTargetRotation);
            }

            var t = b.Transform;
            if (t.lossyScale != b.LastScale) { b.RebuildShapes(); b.ApplyMass(); }

            if (rb.isKinematic)
            {
                var target = t.position;
                var targetRot = t.rotation;
                Vector3 oldCom = b.Body.Position;
                b.TeleportToTransform();
                // The velocity lets contacts see the motion; the pose itself is exact.
                b.Body.Velocity = ((Vector3)b.Body.Position - oldCom) / dt;
                b.Body.Position = oldCom;
                b.KinematicTarget = target;
                b.KinematicTargetRotation = targetRot;
                ClearPending(rb);
                continue;
            }

            if (t.position != b.LastPosition || t.rotation != b.LastRotation)
                b.TeleportToTransform();

            ApplyPending(b, rb, dt);

            float drag = rb.drag, angularDrag = rb.angularDrag;
            if (drag > 0f) b.Body.Velocity = (Vector3)b.Body.Velocity * MathF.Max(0f, 1f - drag * dt);
            if (angularDrag > 0f) b.Body.AngularVelocity = (Vector3)b.Body.AngularVelocity * MathF.Max(0f, 1f - angularDrag * dt);
        }
    }

    private static void ApplyPending(PhysicsBody b, Rigidbody rb, float dt)
    {
        var linear = rb.PendingForce * dt + rb.PendingImpulse;
        var angular = rb.PendingTorque * dt + rb.PendingAngularImpulse;
        ClearPending(rb);
        if (linear != Vector3.Zero) b.Body.ApplyImpulse(linear);
        if (angular != Vector3.Zero)
        {
            JVector l = angular;
            var inv = b.Body.Data.InverseInertiaWorld;
            b.Body.AngularVelocity = b.Body.AngularVelocity + JVector.Transform(l, inv);
        }
    }

    private static void ClearPending(Rigidbody rb)
    {
        rb.PendingForce = rb.PendingTorque = rb.PendingImpulse = rb.PendingAngularImpulse = Vector3.Zero;
    }

    /// <summary>After the world stepped: limits, kinematic poses, and transforms.</summary>
    private static void FinishBody(PhysicsBody b)
    {
        var rb = b.Rigidbody!;
        if (rb.isKinematic)
        {
            b.Body.Orientation = b.KinematicTargetRotation;
            b.Body.Position = b.KinematicTarget + Vector3.Transform(b.ComBody, b.KinematicTargetRotation);
            b.LastPosition = b.Transform.position;
            b.LastRotation = b.Transform.rotation;
            return;
        }
        float maxW = rb.maxAngularVelocity;
        Vector3 w = b.Body.AngularVelocity;
        float w2 = w.LengthSquared();
        if (w2 > maxW * maxW)
            b.Body.AngularVelocity = w * (maxW / MathF.Sqrt(w2));
        b.WriteTransform();
    }

    // ---------------------------------------------------------------- wheels

    private Vector2[] _wheelPositions = new Vector2[8];
    private float[] _wheelShares = new float[8];

    private void StepWheels(float dt)
    {
        _debugWheelCount = 0;
        for (int i = 0; i < _moving.Count; i++)
        {
            var b = _moving[i];
            int n = b.Wheels.Count;
            if (n == 0) continue;
            if (_wheelPositions.Length < n) { _wheelPositions = new Vector2[n * 2]; _wheelShares = new float[n * 2]; }

            var rb = b.Rigidbody!;
            var state = new WheelBodyState(b, rb, Gravity);
            var invRot = Quaternion.Conjugate(state.Rotation);
            int active = 0;
            for (int k = 0; k < n; k++)
            {
                var w = b.Wheels[k];
                if (!w.isActiveAndEnabled) continue;
                var local = Vector3.Transform(w.transform.TransformPoint(w.center) - state.CenterOfMass, invRot);
                _wheelPositions[active++] = new Vector2(local.X, local.Z);
            }
            SprungMassSolver.Solve(new ReadOnlySpan<Vector2>(_wheelPositions, 0, active), rb.mass, new Span<float>(_wheelShares, 0, active));

            int index = 0;
            for (int k = 0; k < n; k++)
            {
                var w = b.Wheels[k];
                if (!w.isActiveAndEnabled) continue;
                w.SprungMassValue = _wheelShares[index++];
                w.Simulate(this, in state, dt);
                AddDebug(w);
            }
            // All wheels read the same state; only now do their impulses land.
            for (int k = 0; k < n; k++)
            {
                var w = b.Wheels[k];
                if (w.isActiveAndEnabled) w.ApplyImpulse(b);
            }
        }
    }

    private void AddDebug(WheelCollider w)
    {
        if (w.DebugInfo.Wheel is null) return;
        if (_debugWheelCount == _debugWheels.Length) Array.Resize(ref _debugWheels, _debugWheels.Length * 2);
        _debugWheels[_debugWheelCount++] = w.DebugInfo;
    }

    // ---------------------------------------------------------------- queries

    /// <summary>Casts a ray and reports the nearest collider it meets.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = -1, QueryTriggerInteraction queryTriggers = QueryTriggerInteraction.UseGlobal) =>
        Raycast(origin, direction, out hit, maxDistance, layerMask, queryTriggers, null);

    internal bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask,
        QueryTriggerInteraction queryTriggers, RigidBody? ignore)
    {
        hit = default;
        float len = direction.Length();
        if (!(len > 1e-12f) || !float.IsFinite(len) || !(maxDistance > 0f) || !Finite(origin)) return false;
        var dir = direction / len;
        if (_rebuild.Count > 0) RebuildQueued();
        _rayMask = layerMask;
        _rayTriggers = queryTriggers == QueryTriggerInteraction.Collide ||
                       (queryTriggers == QueryTriggerInteraction.UseGlobal && QueriesHitTriggers);
        _rayIgnore = ignore;
        bool found;
        IDynamicTreeProxy? proxy;
        JVector normal;
        float lambda;
        if (float.IsFinite(maxDistance))
            found = World.DynamicTree.RayCast(origin, dir, maxDistance, _rayPre, _rayPost, out proxy, out normal, out lambda);
        else
            found = World.DynamicTree.RayCast(origin, dir, _rayPre, _rayPost, out proxy, out normal, out lambda);
        _rayIgnore = null;
        if (!found || proxy is null) return false;
        var c = OwnerOf(proxy);
        if (c is null) return false;
        hit.point = origin + dir * lambda;
        hit.normal = Vec.Normalized(normal);
        hit.distance = lambda;
        hit.collider = c;
        return true;
    }

    private bool RayPre(IDynamicTreeProxy proxy)
    {
        var c = OwnerOf(proxy);
        if (c is null) return false;
        if (_rayIgnore is not null && proxy is RigidBodyShape s && ReferenceEquals(s.RigidBody, _rayIgnore)) return false;
        if ((_rayMask & (1 << c.gameObject.layer)) == 0) return false;
        return _rayTriggers || !c.isTrigger;
    }

    // A ray starting inside a shape reports it at distance 0 with no normal: skip such shapes.
    private static bool RayPost(DynamicTree.RayCastResult result) =>
        result.Lambda > 0f || ((Vector3)result.Normal).LengthSquared() > 0f;

    internal static Collider? OwnerOf(object? proxy) => (proxy as IColliderShape)?.Collider;

    private static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    // ---------------------------------------------------------------- reports

    private void SendTriggerReports()
    {
        var entered = _triggers.Entered;
        for (int i = 0; i < entered.Count; i++)
        {
            var (trigger, other) = entered[i];
            SendTrigger(trigger, other, enter: true);
            SendTrigger(other, trigger, enter: true);
        }
        var exited = _triggers.Exited;
        for (int i = 0; i < exited.Count; i++)
        {
            var (trigger, other) = exited[i];
            SendTrigger(trigger, other, enter: false);
            SendTrigger(other, trigger, enter: false);
        }
    }

    private static void SendTrigger(Collider receiver, Collider other, bool enter)
    {
        if (receiver.IsDestroyedOrGone) return;
        var go = receiver.gameObject;
        SendTriggerTo(go, other, enter);
        var rb = receiver.Owner?.Rigidbody;
        if (rb is not null && !ReferenceEquals(rb.gameObject, go)) SendTriggerTo(rb.gameObject, other, enter);
    }

    private static void SendTriggerTo(GameObject go, Collider other, bool enter)
    {
        var components = go.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not Script s) continue;
            if (enter) s.SendTriggerEnter(other); else s.SendTriggerExit(other);
        }
    }

    internal void OnBeginCollide(Arbiter arbiter)
    {
        ref var data = ref arbiter.Handle.Data;
        var key = data.Key;
        for (int i = 0; i < _contacts.Count; i++)
            if (_contacts[i].Key1 == key.Key1 && _contacts[i].Key2 == key.Key2) return; // raised on both bodies
        if (!_shapeOwners.TryGetValue(key.Key1, out var c1) || !_shapeOwners.TryGetValue(key.Key2, out var c2)) return;

        var b1 = arbiter.Body1;
        var b2 = arbiter.Body2;
        // Collider 1 is the one on body 1 (the contact data is written from body 1's side).
        if (!ReferenceEquals(c1.Owner?.Body, b1)) (c1, c2) = (c2, c1);
        var pending = new PendingContact { Key1 = key.Key1, Key2 = key.Key2, Collider1 = c1, Collider2 = c2 };
        uint mask = data.UsageMask;
        int count = 0;
        for (int k = 0; k < 4; k++)
        {
            if ((mask & (1u << k)) == 0) continue;
            ref var cp = ref k == 0 ? ref data.Contact0 : ref k == 1 ? ref data.Contact1 : ref k == 2 ? ref data.Contact2 : ref data.Contact3;
            Vector3 r1 = cp.RelativePosition1, r2 = cp.RelativePosition2;
            Vector3 p = (Vector3)b1.Position + r1;
            Vector3 n = cp.Normal;
            if (count == 0)
            {
                Vector3 v1 = (Vector3)b1.Velocity + Vector3.Cross(b1.AngularVelocity, r1);
                Vector3 v2 = (Vector3)b2.Velocity + Vector3.Cross(b2.AngularVelocity, r2);
                pending.RelativeVelocity = v2 - v1;
            }
            float separation = Vector3.Dot((Vector3)b2.Position + r2 - p, n);
            pending.SetPoint(count++, p, n, separation);
        }
        if (count == 0) return;
        pending.Count = count;
        _contacts.Add(pending);
    }

    private void SendCollisionReports()
    {
        for (int i = 0; i < _contacts.Count; i++)
        {
            var pc = _contacts[i];
            if (pc.Collider1.isTrigger || pc.Collider2.isTrigger) continue;
            SendCollision(pc.Collider1, pc.Collider2, pc.RelativeVelocity, pc, flip: true);
            SendCollision(pc.Collider2, pc.Collider1, -pc.RelativeVelocity, pc, flip: false);
        }
        _contacts.Clear();
    }

    private static void SendCollision(Collider receiver, Collider other, Vector3 relativeVelocity, in PendingContact pc, bool flip)
    {
        if (receiver.IsDestroyedOrGone) return;
        // The engine's normal pushes body 2 away from body 1; the receiver's normal points away from the other collider.
        var points = new ContactPoint[pc.Count];
        for (int k = 0; k < pc.Count; k++)
        {
            pc.GetPoint(k, out var p, out var n, out float sep);
            points[k] = new ContactPoint { point = p, normal = flip ? -n : n, thisCollider = receiver, otherCollider = other, separation = sep };
        }
        var collision = new Collision(other, receiver, relativeVelocity, points);
        var go = receiver.gameObject;
        SendCollisionTo(go, collision);
        var rb = receiver.Owner?.Rigidbody;
        if (rb is not null && !ReferenceEquals(rb.gameObject, go)) SendCollisionTo(rb.gameObject, collision);
    }

    private static void SendCollisionTo(GameObject go, Collision collision)
    {
        var components = go.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is Script s) s.SendCollisionEnter(collision);
    }

    // ---------------------------------------------------------------- lifetime

    /// <inheritdoc />
    protected internal override void Shutdown() => Dispose();

    /// <inheritdoc />
    protected internal override void Attached()
    {
        // Pointer picking is a physics raycast, so it comes with the physics.
        if (Runtime.MouseDownScripts > 0) Runtime.GetSystem<MouseDownSystem>();
        else Runtime.MouseDownWanted += AttachMouseDown;
    }

    private void AttachMouseDown()
    {
        Runtime.MouseDownWanted -= AttachMouseDown;
        Runtime.GetSystem<MouseDownSystem>();
    }

    /// <summary>Frees the world.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        World.Dispose();
    }
}
