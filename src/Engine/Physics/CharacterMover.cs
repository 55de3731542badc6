using System.Numerics;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Metroguard.Engine;

/// <summary>Which sides of a character mover touched something during one move.</summary>
[Flags]
public enum CollisionFlags
{
    None = 0,
    Sides = 1,
    Above = 2,
    Below = 4,
}

/// <summary>
/// An upright capsule moved by <see cref="Move"/> with collide-and-slide: it slides along walls,
/// steps up obstacles lower than <see cref="StepOffset"/>, will not walk up slopes steeper than
/// <see cref="SlopeLimit"/> and never passes through a collider. It is also a kinematic capsule
/// that triggers and queries see. Switched off, it moves freely.
/// </summary>
public sealed class CharacterMover : Collider
{
    [KeepOnCopy] private float height = 2f;
    [KeepOnCopy] private float radius = 0.5f;
    [KeepOnCopy] private float stepOffset = 0.3f;
    [KeepOnCopy] private float slopeLimit = 45f;
    [KeepOnCopy] private float skinWidth = 0.02f;

    public float Height
    {
        get => height;
        set => Set(ref height, value);
    }

    public float Radius
    {
        get => radius;
        set => Set(ref radius, value);
    }

    public float StepOffset
    {
        get => stepOffset;
        set => stepOffset = MathF.Max(0, value);
    }

    /// <summary>Steepest walkable slope, in degrees.</summary>
    public float SlopeLimit
    {
        get => slopeLimit;
        set => slopeLimit = Math.Clamp(value, 0, 90);
    }

    /// <summary>Gap kept between the capsule and what it touches.</summary>
    public float SkinWidth
    {
        get => skinWidth;
        set => skinWidth = MathF.Max(0.0001f, value);
    }

    /// <summary>Touching ground after the last move.</summary>
    public bool IsGrounded { get; internal set; }

    /// <summary>Velocity of the last move (distance moved over the frame time).</summary>
    public Vector3 Velocity { get; internal set; }

    /// <summary>Flags of the last move.</summary>
    public CollisionFlags CollisionFlags { get; internal set; }

    internal override void Describe(Vector3 absScale, out ShapeKind kind, out Vector3 halfExtents, out float radius, out float halfLength, out Quaternion axis) =>
        CapsuleCollider.DescribeCapsule(this.radius, height, 1, absScale, out kind, out halfExtents, out radius, out halfLength, out axis);

    /// <summary>World position of the capsule's centre.</summary>
    public Vector3 WorldCenter
    {
        get
        {
            var t = Transform;
            return t.Position + Vector3.Transform(Center * t.LossyScale, t.Rotation);
        }
    }

    /// <summary>Moves by <paramref name="motion"/>, stopped and deflected by non-trigger colliders.</summary>
    public CollisionFlags Move(Vector3 motion)
    {
        var dt = Runtime.Current.Time.Delta;
        // A mover on a switched-off object does not move it.
        if (!SceneObject.ActiveInHierarchy) return CollisionFlags.None;
        if (world is null || ownBody is null || shape is null)
        {
            Transform.Position += motion;
            Velocity = dt > 0 ? motion / dt : Vector3.Zero;
            IsGrounded = false;
            CollisionFlags = CollisionFlags.None;
            return CollisionFlags.None;
        }
        var start = WorldCenter;
        var end = world.MoveMover(this, start, motion, out var flags);
        Transform.Position += end - start;
        ownBody.Position = end;
        Velocity = dt > 0 ? (end - start) / dt : Vector3.Zero;
        IsGrounded = (flags & CollisionFlags.Below) != 0;
        CollisionFlags = flags;
        return flags;
    }

    /// <summary>Moves at <paramref name="speed"/> units per second for this frame, with gravity applied by the caller.</summary>
    public bool SimpleMove(Vector3 speed)
    {
        var dt = Runtime.Current.Time.Delta;
        Move(new Vector3(speed.X, 0, speed.Z) * dt + Physics.Gravity * dt * dt);
        return IsGrounded;
    }
}

// Collide-and-slide for character movers.
public sealed partial class PhysicsWorld
{
    private ColliderShape? moverSelf;
    private readonly DynamicTree.RayCastFilterPre moverRayPre;
    private Transform? moverRoot;

    private bool MoverPre(IDynamicTreeProxy p)
    {
        if (p is not ColliderShape s || ReferenceEquals(s, moverSelf) || s.Owner.IsTrigger) return false;
        // Colliders carried by the character itself never block it.
        for (var t = s.Owner.Transform; t is not null; t = t.parent)
            if (ReferenceEquals(t, moverRoot)) return false;
        return true;
    }

    internal Vector3 MoveMover(CharacterMover m, Vector3 start, Vector3 motion, out CollisionFlags flags)
    {
        if (m.Transform.LossyScale != m.lastScale) Rebuild(m);
        var shape = m.shape!;
        moverSelf = shape;
        moverRoot = m.Transform;
        try
        {
            var pos = start;
            Depenetrate(shape, ref pos);
            var horizontal = new Vector3(motion.X, 0, motion.Z);
            var hasHorizontal = horizontal.LengthSquared() > 1e-12f;
            var step = hasHorizontal && m.IsGrounded && motion.Y <= 0 ? MathF.Min(m.StepOffset, m.Height) : 0;
            var minWalkY = MathF.Cos(m.SlopeLimit * MathX.Deg2Rad);
            var end = TryMove(shape, pos, motion, horizontal, step, m.SkinWidth, minWalkY, out flags, out var ground, out var groundPoint);
            if (step > 0)
            {
                // A step onto something higher than the step offset, or onto a too-steep surface, is taken back.
                var climbed = end.Y - pos.Y;
                var foot = pos.Y - shape.HalfLength - shape.Radius;
                var landed = (flags & CollisionFlags.Below) != 0;
                var steep = landed && ground.Y < minWalkY - 1e-4f;
                var tooHigh = climbed > step + 1e-3f || (landed && groundPoint.Y - foot > step + 1e-3f);
                if (tooHigh || (steep && climbed > 1e-3f))
                    end = TryMove(shape, pos, motion, horizontal, 0, m.SkinWidth, minWalkY, out flags, out _, out _);
            }
            return end;
        }
        finally
        {
            moverSelf = null;
            moverRoot = null;
        }
    }

    private Vector3 TryMove(ColliderShape shape, Vector3 pos, Vector3 motion, Vector3 horizontal, float step, float skin, float minWalkY, out CollisionFlags flags, out Vector3 ground, out Vector3 groundPoint)
    {
        flags = CollisionFlags.None;
        ground = Vector3.Zero;
        groundPoint = Vector3.Zero;
        var up = MathF.Max(motion.Y, 0) + step;
        var lifted = 0f;
        if (up > 0)
        {
            lifted = SweepMove(shape, ref pos, MathX.Up, up, skin, out _, out var hitUp);
            if (hitUp) flags |= CollisionFlags.Above;
        }
        Slide(shape, ref pos, horizontal, skin, minWalkY, ref flags);
        var down = MathF.Max(-motion.Y, 0) + MathF.Min(lifted, step);
        if (down > 0)
        {
            SweepMove(shape, ref pos, MathX.Down, down, skin, out var n, out var hitDown);
            if (hitDown)
            {
                flags |= CollisionFlags.Below;
                ground = n.Y < minWalkY ? SurfaceNormal(pos, n) : n;
                groundPoint = pos - new Vector3(0, shape.HalfLength, 0) - n * shape.Radius;
            }
        }
        return pos;
    }

    private void Slide(ColliderShape shape, ref Vector3 pos, Vector3 move, float skin, float minWalkY, ref CollisionFlags flags)
    {
        var intent = MathX.SafeNormalize(move);
        var remaining = move;
        for (var i = 0; i < 4; i++)
        {
            var len = remaining.Length();
            if (len < 1e-6f) break;
            var dir = remaining / len;
            var travel = SweepMove(shape, ref pos, dir, len, skin, out var n, out var hit);
            if (!hit) break;
            flags |= n.Y > 0.7f ? CollisionFlags.Below : n.Y < -0.7f ? CollisionFlags.Above : CollisionFlags.Sides;
            remaining -= dir * travel;
            if (n.Y < minWalkY)
            {
                // Too steep to walk up: treat it as a wall.
                n.Y = 0;
                n = MathX.SafeNormalize(n);
                if (n == Vector3.Zero) break;
            }
            remaining -= n * Vector3.Dot(remaining, n);
            if (Vector3.Dot(remaining, intent) <= 1e-6f) break;
        }
    }

    /// <summary>
    /// A capsule resting on an edge gets a tilted contact normal; the face under the contact
    /// tells a real slope from the rim of a step.
    /// </summary>
    private Vector3 SurfaceNormal(Vector3 center, Vector3 contactNormal)
    {
        if (moverSelf is null) return contactNormal;
        var r = moverSelf.Radius;
        var bottom = center - new Vector3(0, moverSelf.HalfLength, 0);
        var contact = bottom - contactNormal * r;
        var away = MathX.SafeNormalize(new Vector3(-contactNormal.X, 0, -contactNormal.Z));
        JVector origin = contact + away * 0.02f + MathX.Up * 0.05f;
        JVector down = MathX.Down;
        if (world.DynamicTree.RayCast(origin, down, 0.1f, moverRayPre, null, out _, out var n, out _))
        {
            var nv = MathX.SafeNormalize(n);
            if (nv.Y > contactNormal.Y) return nv;
        }
        return contactNormal;
    }

    /// <summary>Sweeps the capsule along <paramref name="dir"/> up to <paramref name="distance"/>, stopping a skin short of a hit; returns the distance moved.</summary>
    private float SweepMove(ColliderShape shape, ref Vector3 pos, Vector3 dir, float distance, float skin, out Vector3 normal, out bool hit)
    {
        JQuaternion q = JQuaternion.Identity;
        JVector p = pos;
        JVector d = dir;
        hit = world.DynamicTree.SweepCastCapsule(shape.Radius, shape.HalfLength, in q, in p, in d, distance + skin, moverPre, SweepPostCached, out _, out _, out _, out var n, out var lambda);
        if (!hit)
        {
            pos += dir * distance;
            normal = Vector3.Zero;
            return distance;
        }
        normal = MathX.SafeNormalize(FaceAgainst(n, dir));
        var travel = Math.Clamp(lambda - skin, 0, distance);
        pos += dir * travel;
        return travel;
    }

    /// <summary>Pushes the capsule out of anything it overlaps (a wall moved into it, a teleport into a box).</summary>
    private void Depenetrate(ColliderShape shape, ref Vector3 pos)
    {
        var support = new SupportPrimitives.Capsule(shape.Radius, shape.HalfLength);
        for (var pass = 0; pass < 3; pass++)
        {
            var e = new Vector3(shape.Radius, shape.Radius + shape.HalfLength, shape.Radius);
            GatherCandidates(new JBoundingBox(pos - e, pos + e));
            var moved = false;
            for (var i = 0; i < candidateCount; i++)
            {
                if (!MoverPre(candidates[i]) || candidates[i] is not ColliderShape s) continue;
                var body = s.RigidBody;
                var qa = JQuaternion.Identity;
                var qb = body.Orientation;
                JVector pa = pos;
                var pb = body.Position;
                if (!NarrowPhase.Collision(in support, in s, in qa, in qb, in pa, in pb, out _, out _, out var n, out var depth) || depth <= 0) continue;
                // The normal points from the capsule into the other shape.
                pos -= (Vector3)n * (depth + 1e-4f);
                moved = true;
            }
            ClearCandidates();
            if (!moved) break;
        }
    }
}
