using System.Numerics;

namespace Metroguard.Engine;

/// <summary>
/// Base of box, sphere and capsule colliders. A collider takes part in physics while it is
/// enabled and its object is live; without a <see cref="RigidBody"/> on itself or an ancestor it
/// is static (moved only by its transform).
/// </summary>
public abstract class Collider : ToggleComponent
{
    [KeepOnCopy] private bool isTrigger;
    [KeepOnCopy] private Vector3 center;

    // Physics-side state, never copied.
    internal PhysicsWorld? world;
    internal ColliderShape? shape;
    internal Jitter2.Dynamics.RigidBody? ownBody;
    internal RigidBody? attached;
    internal Vector3 lastScale;
    internal int index = -1;

    /// <summary>Triggers report overlaps and never block.</summary>
    public bool IsTrigger
    {
        get => isTrigger;
        set => Set(ref isTrigger, value);
    }

    /// <summary>Offset of the shape from the object's origin, in local space.</summary>
    public Vector3 Center
    {
        get => center;
        set => Set(ref center, value);
    }

    public int Layer => SceneObject.Layer;

    /// <summary>The rigid body this collider moves with, or null for a static collider.</summary>
    public RigidBody? AttachedRigidBody => attached.Alive() ? attached : null;

    /// <summary>True while the collider is in the physics world.</summary>
    public bool IsRegistered => world is not null;

    /// <summary>World-space box around the shape (empty at the object's position when not registered).</summary>
    public Bounds Bounds
    {
        get
        {
            if (shape is null) return new Bounds(Transform.Position, Vector3.Zero);
            var b = shape.WorldBoundingBox;
            return Bounds.FromMinMax(b.Min, b.Max);
        }
    }

    /// <summary>The shape's kind and scaled size, in the collider's own frame.</summary>
    internal abstract void Describe(Vector3 absScale, out ShapeKind kind, out Vector3 halfExtents, out float radius, out float halfLength, out Quaternion axis);

    /// <summary>A shape setting changed: rebuild the physics shape if registered.</summary>
    protected void Changed() => world?.Rebuild(this);

    /// <summary>Stores a shape setting and rebuilds the shape when it really changed.</summary>
    protected void Set<T>(ref T field, T value) where T : IEquatable<T>
    {
        if (field.Equals(value)) return;
        field = value;
        Changed();
    }

    protected internal override void OnLiveChanged(bool live) => Refresh();

    protected override void OnEnabledChanged() => Refresh();

    protected internal override void OnRemoved() => world?.Unregister(this);

    private void Refresh()
    {
        var want = IsActiveAndEnabled;
        if (want && world is null) Runtime.Current.Module<PhysicsWorld>().Register(this);
        else if (!want) world?.Unregister(this);
    }
}

/// <summary>An axis-aligned box in the object's local space.</summary>
public sealed class BoxCollider : Collider
{
    [KeepOnCopy] private Vector3 size = Vector3.One;

    public Vector3 Size
    {
        get => size;
        set => Set(ref size, value);
    }

    internal override void Describe(Vector3 absScale, out ShapeKind kind, out Vector3 halfExtents, out float radius, out float halfLength, out Quaternion axis)
    {
        kind = ShapeKind.Box;
        halfExtents = Vector3.Abs(size) * absScale * 0.5f;
        radius = 0;
        halfLength = 0;
        axis = Quaternion.Identity;
    }
}

public sealed class SphereCollider : Collider
{
    [KeepOnCopy] private float radius = 0.5f;

    public float Radius
    {
        get => radius;
        set => Set(ref radius, value);
    }

    internal override void Describe(Vector3 absScale, out ShapeKind kind, out Vector3 halfExtents, out float radius, out float halfLength, out Quaternion axis)
    {
        kind = ShapeKind.Sphere;
        halfExtents = Vector3.Zero;
        radius = MathF.Abs(this.radius) * MathF.Max(absScale.X, MathF.Max(absScale.Y, absScale.Z));
        halfLength = 0;
        axis = Quaternion.Identity;
    }
}

/// <summary>A capsule along a local axis (0 = X, 1 = Y, 2 = Z); height includes both caps.</summary>
public sealed class CapsuleCollider : Collider
{
    [KeepOnCopy] private float radius = 0.5f;
    [KeepOnCopy] private float height = 2f;
    [KeepOnCopy] private int direction = 1;

    public float Radius
    {
        get => radius;
        set => Set(ref radius, value);
    }

    public float Height
    {
        get => height;
        set => Set(ref height, value);
    }

    public int Direction
    {
        get => direction;
        set
        {
            value = Math.Clamp(value, 0, 2);
            if (direction == value) return;
            direction = value;
            Changed();
        }
    }

    internal override void Describe(Vector3 absScale, out ShapeKind kind, out Vector3 halfExtents, out float radius, out float halfLength, out Quaternion axis) =>
        DescribeCapsule(this.radius, height, direction, absScale, out kind, out halfExtents, out radius, out halfLength, out axis);

    internal static void DescribeCapsule(float r, float h, int dir, Vector3 absScale, out ShapeKind kind, out Vector3 halfExtents, out float radius, out float halfLength, out Quaternion axis)
    {
        kind = ShapeKind.Capsule;
        halfExtents = Vector3.Zero;
        var along = dir == 0 ? absScale.X : dir == 2 ? absScale.Z : absScale.Y;
        var across = dir == 0 ? MathF.Max(absScale.Y, absScale.Z) : dir == 2 ? MathF.Max(absScale.X, absScale.Y) : MathF.Max(absScale.X, absScale.Z);
        radius = MathF.Abs(r) * across;
        halfLength = MathF.Max(0, MathF.Abs(h) * along * 0.5f - radius);
        // The physics capsule runs along Y; turn it onto the chosen axis.
        axis = dir switch
        {
            0 => Quaternion.CreateFromAxisAngle(MathX.Forward, -MathF.PI / 2),
            2 => Quaternion.CreateFromAxisAngle(MathX.Right, MathF.PI / 2),
            _ => Quaternion.Identity,
        };
    }
}

/// <summary>One point where two colliders touch.</summary>
public readonly record struct ContactPoint(Vector3 Point, Vector3 Normal, Collider? ThisCollider, Collider? OtherCollider, float Separation);

/// <summary>What a collision callback receives about the other side.</summary>
public sealed class Collision
{
    public Collider? Collider { get; internal set; }
    public SceneObject? SceneObject => Collider?.SceneObject;
    public Transform? Transform => Collider?.Transform;
    public RigidBody? RigidBody => Collider?.AttachedRigidBody;
    /// <summary>Velocity of the other side relative to this one.</summary>
    public Vector3 RelativeVelocity { get; internal set; }
    internal readonly List<ContactPoint> contacts = new(4);
    public IReadOnlyList<ContactPoint> Contacts => contacts;
    public int ContactCount => contacts.Count;
    public ContactPoint GetContact(int i) => contacts[i];
}
