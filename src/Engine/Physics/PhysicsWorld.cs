using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Metroguard.Engine;

/// <summary>
/// The physics world of one runtime. Colliders and rigid bodies register here while live; each
/// fixed step it syncs moved transforms into bodies, steps the simulation in substeps of at most
/// 1/60 s, writes dynamic poses back and has <see cref="ContactTracker"/> send trigger and
/// collision callbacks. Scene queries are <see cref="Queries"/>; movers move through
/// <see cref="MoverSweeps"/>.
/// </summary>
public sealed class PhysicsWorld : EngineModule, IBroadPhaseFilter, INarrowPhaseFilter
{
    public const float MaxSubstep = 1f / 60f;

    /// <summary>Longest move of a mover's body in one step that is swept rather than placed.</summary>
    internal const float GlideLimit = 1f;

    private readonly World world;
    private readonly List<Collider> colliders = new();
    private readonly List<RigidBody> bodies = new();
    private readonly List<Collider> triggers = new();
    private readonly Dictionary<ulong, ColliderShape> shapeById = new();
    private readonly List<Collider> scratchColliders = new();
    private readonly ContactTracker contacts;
    private readonly MoverSweeps movers;
    private readonly List<JBody> gliding = new();
    private float lastDt = -1;

    public PhysicsWorld()
    {
        world = new World();
        world.Gravity = new JVector(0, -9.81f, 0);
        world.BroadPhaseFilter = this;
        world.NarrowPhaseFilter = this;
        world.SubstepCount = 2;
        // The broad phase keeps its pairs in a set hashed with a per-process seed; the regular solver
        // takes contacts in that order, so the same seed gave different stacks from run to run.
        world.SolveMode = SolveMode.Deterministic;
        var candidates = new TreeCandidates(world.DynamicTree);
        Queries = new PhysicsQueries(world.DynamicTree, candidates);
        contacts = new ContactTracker(candidates);
        movers = new MoverSweeps(world.DynamicTree, candidates);
    }

    public override int Order => -100;

    /// <summary>The simulation itself, for engine-side tools and tests.</summary>
    internal World World => world;

    public Vector3 Gravity
    {
        get => world.Gravity;
        set => world.Gravity = value;
    }

    /// <summary>Ray casts, sweeps and overlaps against this world.</summary>
    public PhysicsQueries Queries { get; }

    public int ColliderCount => colliders.Count;

    public int BodyCount => bodies.Count;

    /// <summary>Trigger pairs currently overlapping.</summary>
    public int TriggerPairCount => contacts.TriggerPairCount;

    /// <summary>Collider pairs currently touching.</summary>
    public int ContactPairCount => contacts.ContactPairCount;

    // ---- registration ----

    internal void Register(Collider c)
    {
        if (c.world is not null) return;
        c.world = this;
        c.index = colliders.Count;
        colliders.Add(c);
        Attach(c);
    }

    internal void Unregister(Collider c)
    {
        if (!ReferenceEquals(c.world, this)) return;
        Detach(c);
        var last = colliders[^1];
        colliders[c.index] = last;
        last.index = c.index;
        colliders.RemoveAt(colliders.Count - 1);
        c.index = -1;
        c.world = null;
        contacts.DropPairs(c);
    }

    /// <summary>Rebuilds a collider's shape after its settings changed, keeping its pairs.</summary>
    internal void Rebuild(Collider c)
    {
        if (!ReferenceEquals(c.world, this)) return;
        Detach(c);
        Attach(c);
    }

    private static RigidBody? FindBody(Collider c, RigidBody? except)
    {
        if (c is CharacterMover) return null;
        for (var t = c.Transform; t is not null; t = t.parent)
        {
            var comps = t.SceneObject.components;
            for (var i = 0; i < comps.Count; i++)
                if (comps[i] is RigidBody rb && rb.IsAlive && rb.body is not null && !ReferenceEquals(rb, except)) return rb;
        }
        return null;
    }

    private void Attach(Collider c, RigidBody? except = null)
    {
        var t = c.Transform;
        var scale = t.LossyScale;
        var abs = Vector3.Abs(scale);
        c.lastScale = scale;
        c.Describe(abs, out var kind, out var half, out var radius, out var halfLength, out var axis);
        var rb = FindBody(c, except);
        ColliderShape shape;
        if (rb is not null)
        {
            ShapeInBody(c, rb, axis, out var offset, out var rot);
            shape = new ColliderShape(c, kind, half, radius, halfLength, offset, rot);
            rb.body!.AddShape(shape, MassInertiaUpdateMode.Preserve);
            rb.colliders.Add(c);
            c.attached = rb;
            UpdateMass(rb);
        }
        else
        {
            var mover = c as CharacterMover;
            shape = new ColliderShape(c, kind, half, radius, halfLength, mover is null ? c.Center * scale : Vector3.Zero, axis);
            var body = world.CreateRigidBody();
            body.Tag = c;
            OwnPose(c, out var p, out var q);
            body.Position = p;
            body.Orientation = q;
            body.AddShape(shape, MassInertiaUpdateMode.Preserve);
            body.MotionType = c is CharacterMover ? MotionType.Kinematic : MotionType.Static;
            c.ownBody = body;
            c.attached = null;
        }
        c.shape = shape;
        shapeById[shape.ShapeId] = shape;
        if (c.IsTrigger) triggers.Add(c);
    }

    private void Detach(Collider c)
    {
        var shape = c.shape;
        if (shape is not null)
        {
            shapeById.Remove(shape.ShapeId);
            if (c.ownBody is not null) world.Remove(c.ownBody);
            else if (c.attached is not null && c.attached.body is not null)
            {
                c.attached.body.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
                c.attached.colliders.Remove(c);
                UpdateMass(c.attached);
            }
        }
        triggers.Remove(c);
        c.shape = null;
        c.ownBody = null;
        c.attached = null;
    }

    /// <summary>Pose of a collider's own body: its transform, or an upright capsule centre for a mover.</summary>
    private static void OwnPose(Collider c, out Vector3 position, out Quaternion rotation)
    {
        if (c is CharacterMover m)
        {
            position = m.WorldCenter;
            rotation = Quaternion.Identity;
            return;
        }
        var t = c.Transform;
        position = t.Position;
        rotation = t.Rotation;
    }

    private static void ShapeInBody(Collider c, RigidBody rb, Quaternion axis, out Vector3 offset, out Quaternion rotation)
    {
        var t = c.Transform;
        var bt = rb.Transform;
        var inv = Quaternion.Conjugate(bt.Rotation);
        offset = Vector3.Transform(t.TransformPoint(c.Center) - bt.Position, inv);
        rotation = inv * t.Rotation * axis;
    }

    internal void AddBody(RigidBody rb)
    {
        if (rb.world is not null) return;
        rb.world = this;
        rb.index = bodies.Count;
        bodies.Add(rb);
        var t = rb.Transform;
        var body = world.CreateRigidBody();
        body.Tag = rb;
        body.Position = t.Position;
        body.Orientation = t.Rotation;
        body.MotionType = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        body.AffectedByGravity = rb.UseGravity;
        body.Damping = (0, 0);
        body.AllowedMotion = RigidBody.AllowedMotion(rb.Constraints);
        rb.body = body;
        UpdateMass(rb);
        if (!rb.IsKinematic)
        {
            body.Velocity = rb.Mask(rb.Velocity == Vector3.Zero ? Vector3.Zero : rb.Velocity, false);
            body.AngularVelocity = rb.Mask(rb.AngularVelocity, true);
        }
        // Colliders below this body that were static (or on an outer body) move over to it.
        ReattachBelow(rb, null);
    }

    internal void RemoveBody(RigidBody rb)
    {
        if (!ReferenceEquals(rb.world, this) || rb.body is null) return;
        var body = rb.body;
        // Keep the last velocities readable after the body leaves the world.
        var v = (Vector3)body.Velocity;
        var w = (Vector3)body.AngularVelocity;
        scratchColliders.Clear();
        scratchColliders.AddRange(rb.colliders);
        foreach (var c in scratchColliders)
        {
            Detach(c);
            Attach(c, rb);
        }
        scratchColliders.Clear();
        world.Remove(body);
        rb.body = null;
        rb.colliders.Clear();
        var last = bodies[^1];
        bodies[rb.index] = last;
        last.index = rb.index;
        bodies.RemoveAt(bodies.Count - 1);
        rb.index = -1;
        rb.world = null;
        rb.Velocity = v;
        rb.AngularVelocity = w;
    }

    private void ReattachBelow(RigidBody rb, RigidBody? except)
    {
        scratchColliders.Clear();
        rb.SceneObject.GetComponentsInChildren(scratchColliders, true);
        foreach (var c in scratchColliders)
        {
            if (!ReferenceEquals(c.world, this)) continue;
            if (!ReferenceEquals(FindBody(c, except), c.attached))
            {
                Detach(c);
                Attach(c, except);
            }
        }
        scratchColliders.Clear();
    }

    internal void UpdateMass(RigidBody rb)
    {
        var body = rb.body;
        if (body is null) return;
        var m = MathF.Max(rb.Mass, 1e-6f);
        if (body.Shapes.Count == 0)
        {
            var inertia = new JSymmetricMatrix(m / 6, 0, 0, m / 6, 0, m / 6);
            body.SetMassInertia(inertia, m);
        }
        else body.SetMassInertia(m);
    }

    // ---- stepping ----

    public override void FixedStep(float dt)
    {
        if (dt <= 0) return;
        if (dt != lastDt)
        {
            world.SubstepCount = Math.Max(1, (int)MathF.Ceiling(dt / MaxSubstep - 1e-4f));
            lastDt = dt;
        }
        SyncIn(dt);
        world.Step(dt, false);
        SyncOut();
        contacts.Track(triggers, world, shapeById);
        contacts.Dispatch();
    }

    /// <summary>Moves a mover's capsule from <paramref name="start"/> by <paramref name="motion"/>; returns where it ends.</summary>
    internal Vector3 MoveMover(CharacterMover m, Vector3 start, Vector3 motion, out CollisionFlags flags)
    {
        if (m.Transform.LossyScale != m.lastScale) Rebuild(m);
        return movers.Move(m, start, motion, out flags);
    }

    private void SyncIn(float dt)
    {
        for (var i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            var body = rb.body!;
            var t = rb.Transform;
            // The flag is cleared after the collider pass: a mover on the same transform needs it too.
            if (t.HasChanged) SetPose(body, t.Position, t.Rotation);
            rb.kinematicMoved = false;
            if (rb.IsKinematic)
            {
                if (rb.pendingPosition is { } p)
                {
                    body.Velocity = (p - (Vector3)body.Position) / dt;
                    rb.kinematicMoved = true;
                }
                if (rb.pendingRotation is { } q)
                {
                    body.AngularVelocity = AngularVelocityTo(body.Orientation, q, dt);
                    rb.kinematicMoved = true;
                }
                if (rb.kinematicMoved) body.SetActivationState(true);
            }
            else
            {
                if (rb.pendingPosition is { } p) body.Position = p;
                if (rb.pendingRotation is { } q) body.Orientation = q;
                rb.pendingPosition = null;
                rb.pendingRotation = null;
                if (rb.Drag > 0 && body.IsActive) body.Velocity = (Vector3)body.Velocity / (1 + rb.Drag * dt);
                if (rb.AngularDrag > 0 && body.IsActive) body.AngularVelocity = (Vector3)body.AngularVelocity / (1 + rb.AngularDrag * dt);
            }
            rb.preStepVelocity = body.Velocity;
        }
        for (var i = 0; i < colliders.Count; i++)
        {
            // Start loading the colliders and transforms a few steps ahead (see Prefetch).
            if (i + 8 < colliders.Count) Prefetch.Lines(colliders[i + 8], 2);
            if (i + 4 < colliders.Count) Prefetch.Lines(colliders[i + 4].AttachedTransform, 4);
            var c = colliders[i];
            var t = c.Transform;
            if (!t.HasChanged) continue;
            t.HasChanged = false;
            if (t.LossyScale != c.lastScale)
            {
                Rebuild(c);
                continue;
            }
            if (c.ownBody is { } own)
            {
                OwnPose(c, out var p, out var q);
                if (c is CharacterMover) MoveMoverBody(own, p, dt);
                else SetPose(own, p, q);
            }
            else if (c.attached is { } rb && !ReferenceEquals(rb.Transform, t) && c.shape is { } s)
            {
                c.Describe(Vector3.Abs(c.lastScale), out var kind, out var half, out var radius, out var halfLength, out var axis);
                ShapeInBody(c, rb, axis, out var offset, out var rot);
                if (!s.SameAs(kind, half, radius, halfLength, offset, rot)) Rebuild(c);
            }
        }
        for (var i = 0; i < bodies.Count; i++) bodies[i].Transform.HasChanged = false;
    }

    /// <summary>
    /// Brings a mover's upright capsule to <paramref name="position"/> over the step: a short move
    /// is given to its kinematic body as a velocity for the step (cleared again after it), which
    /// the broadphase pads for and files in one pass; placing it by hand re-filed every walking
    /// mover on its own, most of a crowd's physics time. A long jump is still placed outright.
    /// </summary>
    private void MoveMoverBody(JBody body, Vector3 position, float dt)
    {
        var move = position - (Vector3)body.Position;
        if (move.LengthSquared() > GlideLimit * GlideLimit)
        {
            SetPose(body, position, Quaternion.Identity);
            return;
        }
        body.Velocity = move / dt;
        if (!body.IsActive) body.SetActivationState(true);
        gliding.Add(body);
    }

    /// <summary>
    /// Puts a body at a pose. Each of the body's setters refits its shapes in the broadphase, so
    /// the half that did not change is left alone; an unchanged pose is still set once, since the
    /// setter also wakes the body and drops its saved contacts.
    /// </summary>
    private static void SetPose(Jitter2.Dynamics.RigidBody body, Vector3 position, Quaternion rotation)
    {
        var samePosition = (Vector3)body.Position == position;
        if (!samePosition || (Quaternion)body.Orientation == rotation) body.Position = position;
        if ((Quaternion)body.Orientation != rotation) body.Orientation = rotation;
    }

    private static Vector3 AngularVelocityTo(Quaternion from, Quaternion to, float dt)
    {
        var d = Quaternion.Normalize(to * Quaternion.Conjugate(from));
        if (d.W < 0) d = -d;
        var sin = MathF.Sqrt(d.X * d.X + d.Y * d.Y + d.Z * d.Z);
        if (sin < 1e-7f) return Vector3.Zero;
        var angle = 2 * MathF.Atan2(sin, d.W);
        return new Vector3(d.X, d.Y, d.Z) / sin * (angle / dt);
    }

    private void SyncOut()
    {
        for (var i = 0; i < gliding.Count; i++) gliding[i].Velocity = JVector.Zero;
        gliding.Clear();
        for (var i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            var body = rb.body!;
            var t = rb.Transform;
            rb.activationRequest = null;
            if (rb.IsKinematic)
            {
                if (!rb.kinematicMoved) continue;
                if (rb.pendingPosition is { } p) body.Position = p;
                if (rb.pendingRotation is { } q) body.Orientation = q;
                body.Velocity = JVector.Zero;
                body.AngularVelocity = JVector.Zero;
                rb.pendingPosition = null;
                rb.pendingRotation = null;
            }
            else
            {
                if (!body.IsActive) continue;
                // Frozen axes stay exactly where they are.
                if (rb.Constraints != RigidBodyConstraints.None)
                {
                    body.Velocity = rb.Mask(body.Velocity, false);
                    body.AngularVelocity = rb.Mask(body.AngularVelocity, true);
                }
            }
            t.SetPositionAndRotation(body.Position, body.Orientation);
            t.HasChanged = false;
            for (var k = 0; k < rb.colliders.Count; k++) rb.colliders[k].Transform.HasChanged = false;
        }
    }

    // ---- filters ----

    bool IBroadPhaseFilter.Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is ColliderShape a && proxyB is ColliderShape b)
            return !a.Owner.IsTrigger && !b.Owner.IsTrigger;
        return true;
    }

    bool INarrowPhaseFilter.Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
    {
        if (shapeA is ColliderShape a && shapeB is ColliderShape b)
            return !a.Owner.IsTrigger && !b.Owner.IsTrigger;
        return true;
    }

    internal static Collider? OwnerOf(IDynamicTreeProxy? proxy) => (proxy as ColliderShape)?.Owner;
}
