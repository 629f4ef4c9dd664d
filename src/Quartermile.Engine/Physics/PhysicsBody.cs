/*
 * Ties one Jitter body to the engine object it stands for, either a Rigidbody or a lone static
 * collider. Jitter positions a body by its centre of mass while a transform sits at the object's
 * origin, so ComBody links the two: poses going in add the rotated ComBody, poses coming out
 * subtract it. PhysicsSystem fills Colliders and Wheels, calls RebuildShapes, and for a rigid body
 * calls ApplyMass afterwards, because rebuilding leaves mass and inertia untouched. The Last*
 * fields hold the pose and scale seen last, which the system compares with the transform to notice
 * changes made outside the physics.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Quartermile.Engine.Core;

namespace Quartermile.Engine.Physics;

/// <summary>
/// One body of the physics world: a rigid body with its compound colliders and wheels, or one
/// static collider. Owns the Jitter body; translates between object poses and centre-of-mass poses.
/// </summary>
internal sealed class PhysicsBody
{
    private readonly PhysicsSystem _system;
    private readonly List<RigidBodyShape> _shapeScratch = new();
    /// <summary>
    /// Ids of the shapes now registered with the system for this body; they are forgotten there
    /// before the shapes go, so contact lookups find no stale owner.
    /// </summary>
    private readonly List<ulong> _shapeIds = new();

    public readonly RigidBody Body;
    public readonly Rigidbody? Rigidbody;
    public readonly Collider? StaticCollider;
    public readonly List<Collider> Colliders = new();
    public readonly List<WheelCollider> Wheels = new();
    public readonly Transform Transform;

    /// <summary>
    /// Starts true, so MarkShapesDirty queues nothing for a new body; whoever creates the body must
    /// call RebuildShapes itself.
    /// </summary>
    public bool ShapesDirty = true;
    public bool MassDirty = true;
    public Vector3 ComBody;            // centre of mass from the origin, body axes, world units
    public Vector3 LastPosition;       // transform pose as the physics last saw or wrote it
    public Quaternion LastRotation = Quaternion.Identity;
    public Vector3 LastScale = Vector3.One;
    public int Depth;
    /// <summary>
    /// Kinematic goal as an object-origin pose: stored before the world steps and applied exactly
    /// after it, so integration error does not build up.
    /// </summary>
    public Vector3 KinematicTarget;
    public Quaternion KinematicTargetRotation = Quaternion.Identity;

    public PhysicsBody(PhysicsSystem system, Rigidbody? rigidbody, Collider? staticCollider)
    {
        _system = system;
        Rigidbody = rigidbody;
        StaticCollider = staticCollider;
        // Needs at least one of the two arguments; the rigid body's transform wins.
        Transform = rigidbody?.transform ?? staticCollider!.transform;
        Body = system.World.CreateRigidBody();
        Body.Damping = (0f, 0f);
        Body.Tag = this;
        if (rigidbody is null)
            Body.MotionType = MotionType.Static;
        // Contacts between two of these bodies are raised on both, and the system drops the second
        // report by its key pair. Destroy removes this handler.
        Body.BeginCollide += system.OnBeginCollide;
    }

    public bool IsDynamic => Rigidbody is not null && !Rigidbody.isKinematic;

    public void MarkShapesDirty()
    {
        // The flag doubles as a queued marker, so several collider changes before a rebuild add
        // the body to the queue once.
        if (ShapesDirty) return;
        ShapesDirty = true;
        _system.QueueRebuild(this);
    }

    /// <summary>Whether the body is still in the world.</summary>
    public bool IsLive => Body.IsValid;

    public void MarkMassDirty() => MassDirty = true;

    public Vector3 Velocity
    {
        get => Body.Velocity;
        set => Body.Velocity = value;
    }

    public Vector3 AngularVelocity
    {
        get => Body.AngularVelocity;
        set => Body.AngularVelocity = value;
    }

    public Vector3 WorldCenterOfMass => Body.Position;

    /// <summary>
    /// Divides out the world scale that ComBody includes: 1 m along an axis scaled by 2 reads as
    /// 0.5.
    /// </summary>
    public Vector3 LocalCenterOfMass
    {
        get
        {
            var s = Transform.lossyScale;
            return new Vector3(Div(ComBody.X, s.X), Div(ComBody.Y, s.Y), Div(ComBody.Z, s.Z));
        }
    }

    /// <summary>
    /// A zero scale axis returns the value undivided, avoiding infinity or NaN.
    /// </summary>
    private static float Div(float a, float b) => b == 0f ? a : a / b;

    /// <summary>Applies kinematic, gravity and axis settings of the rigid body.</summary>
    public void ApplySettings()
    {
        var rb = Rigidbody;
        // Static bodies have no such settings and keep the motion type given by the constructor.
        if (rb is null) return;
        var motion = rb.isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        if (Body.MotionType != motion)
        {
            Body.MotionType = motion;
            // Drops leftover speed on the switch to kinematic; from then on the system derives the
            // velocity from how far the transform moved.
            if (motion == MotionType.Kinematic) { Body.Velocity = JVector.Zero; Body.AngularVelocity = JVector.Zero; }
        }
        Body.AffectedByGravity = rb.useGravity;
        Body.AllowedMotion = ToAxes(rb.constraints);
    }

    private static MotionAxes ToAxes(RigidbodyConstraints c)
    {
        // Starts with all six axes free and clears one per frozen flag, so no constraints means
        // full motion.
        var axes = MotionAxes.All;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0) axes &= ~MotionAxes.LinearX;
        if ((c & RigidbodyConstraints.FreezePositionY) != 0) axes &= ~MotionAxes.LinearY;
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0) axes &= ~MotionAxes.LinearZ;
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0) axes &= ~MotionAxes.AngularX;
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0) axes &= ~MotionAxes.AngularY;
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) axes &= ~MotionAxes.AngularZ;
        return axes;
    }

    /// <summary>Moves the Jitter body to the transform's current pose.</summary>
    public void TeleportToTransform()
    {
        var pos = Transform.position;
        var rot = Transform.rotation;
        Body.Orientation = rot;
        Body.Position = pos + Vector3.Transform(ComBody, rot);
        LastPosition = pos;
        LastRotation = rot;
    }

    /// <summary>Writes the Jitter body's pose to the transform.</summary>
    public void WriteTransform()
    {
        Quaternion rot = Body.Orientation;
        Vector3 com = Body.Position;
        var t = Transform;
        t.SetPositionAndRotation(com - Vector3.Transform(ComBody, rot), rot);
        // Read back from the transform rather than reusing the computed pose: the next step
        // compares exactly, and rounding through a parent would otherwise look like an outside
        // move and cause a teleport.
        LastPosition = t.position;
        LastRotation = t.rotation;
    }

    /// <summary>Rebuilds every shape from the colliders (after a collider, scale or centre-of-mass change).</summary>
    public void RebuildShapes()
    {
        var profiler = _system.Runtime?.Profiler;
        long t0 = profiler?.Begin() ?? 0;
        BuildShapes();
        profiler?.Add(typeof(PhysicsBody), "RebuildShapes", t0);
    }

    private void BuildShapes()
    {
        ShapesDirty = false;
        // New shapes need a new inertia, so ApplyMass has to follow for a rigid body.
        MassDirty = true;
        for (int i = 0; i < _shapeIds.Count; i++) _system.ForgetShape(_shapeIds[i]);
        _shapeIds.Clear();
        // Preserve skips Jitter's own mass update here and at each AddShape below; ApplyMass does
        // it once at the end.
        Body.ClearShapes(MassInertiaUpdateMode.Preserve);

        var t = Transform;
        var origin = t.position;
        // A static body sits at its collider's centre, so its shape needs no offset.
        var bodyPos = StaticCollider is not null ? t.TransformPoint(StaticCollider.LocalCenter) : origin;
        var bodyRot = t.rotation;
        var invRot = Quaternion.Conjugate(bodyRot);
        LastScale = t.lossyScale;

        // First pass: the primitives and their poses in the body frame (origin = object origin).
        _shapeScratch.Clear();
        Vector3 comSum = Vector3.Zero;
        float massSum = 0f;
        PhysicMaterial? surface = null;
        // This list is shared by all bodies of the system to avoid allocation, so builds must not
        // nest; it is cleared before and after use.
        var poses = _system.PoseScratch;
        poses.Clear();
        for (int i = 0; i < Colliders.Count; i++)
        {
            var c = Colliders[i];
            c.Shape = null;
            if (!c.HasShape) continue;
            var ct = c.transform;
            var scale = ct.lossyScale;
            if (c is MeshCollider mesh)
            {
                if (Rigidbody is not null)
                {
                    if (_system.FirstReport(c, 2)) Debug.LogWarning($"MeshCollider on '{c.name}' is under a rigid body; mesh colliders are static only, it is ignored");
                    continue;
                }
                BuildMesh(mesh, scale);
                continue;
            }
            var prim = c.CreatePrimitive(scale);
            if (prim is null) continue;
            // World offset turned into body axes. Scale is already included, so the result is in
            // world units.
            var relPos = Vector3.Transform(ct.TransformPoint(c.LocalCenter) - bodyPos, invRot);
            var relRot = Quaternion.Normalize(invRot * ct.rotation);
            poses.Add((c, prim, relPos, relRot));
            // Triggers get a shape but affect neither the centre of mass nor the surface.
            if (!c.isTrigger)
            {
                // A body has one friction and bounciness, taken from the first non-trigger
                // primitive that has a material.
                surface ??= c.material;
                var probe = new TransformedShape(prim, relPos, JMatrix.CreateFromQuaternion(relRot));
                probe.CalculateMassInertia(out _, out JVector com, out float m);
                // Mass-weighted average: masses 1 and 3 at x = 0 and x = 4 sum to 12 over 4,
                // giving x = 3. Shapes with zero or non-finite mass are left out.
                if (m > 0f && float.IsFinite(m)) { comSum += (Vector3)com * m; massSum += m; }
            }
        }

        if (Rigidbody is not null)
        {
            // The override is in local units, so it is scaled to match ComBody; LocalCenterOfMass
            // undoes this.
            if (Rigidbody.CenterOfMassOverridden) ComBody = Rigidbody.CenterOfMassOverride * LastScale;
            else ComBody = massSum > 0f ? comSum / massSum : Vector3.Zero;
        }
        else ComBody = Vector3.Zero;

        // The second pass has to wait for the final ComBody, since each shape is placed relative
        // to it.
        for (int i = 0; i < poses.Count; i++)
        {
            var (c, prim, relPos, relRot) = poses[i];
            var offset = relPos - ComBody;
            // A shape at the centre of mass is added as it is: rays and contacts take the engine's direct paths.
            var shape = offset.LengthSquared() < 1e-12f && Quaternion.Dot(relRot, Quaternion.Identity) > 0.9999999f
                ? prim
                : new ColliderShape(c, prim, offset, JMatrix.CreateFromQuaternion(relRot));
            c.Shape = shape;
            Body.AddShape(shape, MassInertiaUpdateMode.Preserve);
            Remember(shape, c);
        }
        poses.Clear();

        // Mesh colliders and triggers never set surface, so a static one falls back to its own
        // material here.
        var mat = surface ?? StaticCollider?.material;
        Body.Friction = mat is null ? 0.6f : MathF.Max(0f, mat.dynamicFriction);
        Body.Restitution = mat is null ? 0f : Math.Clamp(mat.bounciness, 0f, 1f);

        Body.Orientation = bodyRot;
        Body.Position = bodyPos + Vector3.Transform(ComBody, bodyRot);
        // Stores the object's origin, not the body position, because it is compared with the
        // transform's position.
        LastPosition = origin;
        LastRotation = bodyRot;
    }

    /// <summary>
    /// Adds one shape per triangle, with no offset: the vertices arrive scaled, and a mesh's local
    /// centre is zero, so the body sits at the transform's origin.
    /// </summary>
    private void BuildMesh(MeshCollider mesh, Vector3 scale)
    {
        var tm = mesh.BuildMesh(scale);
        if (tm is null) return;
        for (int i = 0; i < tm.Indices.Length; i++)
        {
            var tri = new MeshTriangleShape(mesh, tm, i);
            Body.AddShape(tri, MassInertiaUpdateMode.Preserve);
            Remember(tri, mesh);
        }
        // A mesh is spread over many shapes, so no single one can stand for it.
        mesh.Shape = null;
        if (mesh.isTrigger && _system.FirstReport(mesh, 3))
            Debug.LogWarning($"MeshCollider on '{mesh.name}' is a trigger; mesh triggers only see bodies that touch its triangles");
    }

    /// <summary>
    /// Records the id on both sides: the system maps contact keys to colliders, and this body knows
    /// what to forget later.
    /// </summary>
    private void Remember(RigidBodyShape shape, Collider c)
    {
        _shapeIds.Add(shape.ShapeId);
        _system.RememberShape(shape.ShapeId, c);
    }

    /// <summary>Sets mass and inertia of a moving body from its mass and shapes.</summary>
    public void ApplyMass()
    {
        MassDirty = false;
        if (Rigidbody is null) return;
        float mass = Rigidbody.mass;
        // Scales the inertia derived from the shapes to the requested mass, so collider sizes set
        // its distribution but not the total.
        if (Body.Shapes.Count > 0)
            Body.SetMassInertia(mass);
        else
        {
            // No shapes: a 1 m sphere's inertia.
            float i = 0.4f * mass * 0.25f;
            // Solid sphere, 2/5·m·r² with r = 0.5: 10 kg gives 1 on each diagonal entry.
            Body.SetMassInertia(new JSymmetricMatrix(i, 0, 0, i, 0, i), mass);
        }
    }

    /// <summary>Removes the body from the world.</summary>
    public void Destroy()
    {
        for (int i = 0; i < _shapeIds.Count; i++) _system.ForgetShape(_shapeIds[i]);
        _shapeIds.Clear();
        Body.BeginCollide -= _system.OnBeginCollide;
        // A rebuild may still be queued for this body; the system skips it because IsLive is then
        // false.
        if (Body.IsValid) _system.World.Remove(Body);
    }
}
