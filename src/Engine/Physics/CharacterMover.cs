using System.Numerics;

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
