/*
 * Keeps the settings, velocities and move requests of one simulated object and passes them to a
 * Jitter2 body while one exists. Going live has PhysicsWorld.AddBody build that body from the
 * stored fields; leaving calls RemoveBody, which stores the last velocities back. While body is
 * null, property setters only keep their values and force calls do nothing. MovePosition and
 * MoveRotation leave requests that the world's FixedStep takes up, and Mask strips frozen axes
 * from velocities, forces and torques on the way in.
 */
using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Metroguard.Engine;

public enum ForceMode { Force, Acceleration, Impulse, VelocityChange }

/// <summary>Axes a rigid body may not move along or turn about.</summary>
[Flags]
public enum RigidBodyConstraints
{
    /// <summary>
    /// The bit positions matter: Mask shifts them down, so each X, Y, Z triple must stay
    /// consecutive, with position in bits 1 to 3 and rotation in bits 4 to 6.
    /// </summary>
    None = 0,
    FreezePositionX = 2,
    FreezePositionY = 4,
    FreezePositionZ = 8,
    FreezeRotationX = 16,
    FreezeRotationY = 32,
    FreezeRotationZ = 64,
    FreezePosition = 14,
    FreezeRotation = 112,
    FreezeAll = 126,
}

/// <summary>
/// Puts its object under simulation: colliders on it and on its children move with one body.
/// Dynamic bodies write their pose back to the transform after each fixed step; kinematic ones
/// follow their transform and <see cref="MovePosition"/>.
/// </summary>
public sealed class RigidBody : Component
{
    [KeepOnCopy] private float mass = 1f;
    [KeepOnCopy] private float drag;
    [KeepOnCopy] private float angularDrag = 0.05f;
    [KeepOnCopy] private bool useGravity = true;
    [KeepOnCopy] private bool isKinematic;
    [KeepOnCopy] private RigidBodyConstraints constraints;
    /// <summary>
    /// Answers only while there is no body; AddBody starts a dynamic body with it, and the getter
    /// then reads the body instead.
    /// </summary>
    [KeepOnCopy] private Vector3 velocity;
    [KeepOnCopy] private Vector3 angularVelocity;

    internal PhysicsWorld? world;
    internal JBody? body;
    internal readonly List<Collider> colliders = new(2);
    /// <summary>
    /// Slot in the world's body list, -1 when unregistered. Removal moves the last body into the
    /// freed slot and rewrites that body's index.
    /// </summary>
    internal int index = -1;
    /// <summary>
    /// Null means no request. A dynamic body takes it before the step; a kinematic one keeps it
    /// through the step, so SyncOut can land on the exact target.
    /// </summary>
    internal Vector3? pendingPosition;
    internal Quaternion? pendingRotation;
    /// <summary>
    /// Set in SyncIn when a request gave a kinematic body velocity; SyncOut skips kinematic bodies
    /// without it.
    /// </summary>
    internal bool kinematicMoved;
    /// <summary>
    /// Velocity after drag and requests are applied, just before the simulation steps.
    /// </summary>
    internal Vector3 preStepVelocity;

    public float Mass
    {
        get => mass;
        set
        {
            // Zero or negative mass becomes 1e-6, so the impulse case of AddForce never divides by
            // zero.
            mass = MathF.Max(value, 1e-6f);
            world?.UpdateMass(this);
        }
    }

    /// <summary>Linear drag: velocity shrinks by 1 / (1 + drag · dt) each step.</summary>
    public float Drag
    {
        get => drag;
        // Clamping at zero keeps the divisor at 1 or more: drag 2 with a step of 0.02 s divides
        // velocity by 1.04.
        set => drag = MathF.Max(0, value);
    }

    public float AngularDrag
    {
        get => angularDrag;
        set => angularDrag = MathF.Max(0, value);
    }

    public bool UseGravity
    {
        get => useGravity;
        set
        {
            useGravity = value;
            if (body is not null) body.AffectedByGravity = value;
        }
    }

    public bool IsKinematic
    {
        get => isKinematic;
        set
        {
            if (isKinematic == value) return;
            isKinematic = value;
            if (body is null) return;
            body.MotionType = value ? MotionType.Kinematic : MotionType.Dynamic;
            // A kinematic body moves only by requests, so leftover velocity is dropped; going
            // dynamic sets mass and inertia again.
            if (value)
            {
                body.Velocity = JVector.Zero;
                body.AngularVelocity = JVector.Zero;
            }
            else world?.UpdateMass(this);
            WakeUpQuiet();
        }
    }

    public RigidBodyConstraints Constraints
    {
        get => constraints;
        set
        {
            // Bits outside the six axes are dropped. Existing velocity on newly frozen axes is
            // cleared below at once, not at the next step.
            constraints = value & RigidBodyConstraints.FreezeAll;
            if (body is null) return;
            body.AllowedMotion = AllowedMotion(constraints);
            body.Velocity = Mask(body.Velocity, false);
            body.AngularVelocity = Mask(body.AngularVelocity, true);
        }
    }

    public Vector3 Velocity
    {
        get => body is null ? velocity : (Vector3)body.Velocity;
        set
        {
            velocity = Mask(value, false);
            // A kinematic body's velocity belongs to the step, so here the value reaches only the
            // field.
            if (body is null || isKinematic) return;
            body.Velocity = velocity;
            if (velocity != Vector3.Zero) WakeUpQuiet();
        }
    }

    /// <summary>Angular velocity in radians per second, world axes.</summary>
    public Vector3 AngularVelocity
    {
        get => body is null ? angularVelocity : (Vector3)body.AngularVelocity;
        set
        {
            angularVelocity = Mask(value, true);
            if (body is null || isKinematic) return;
            body.AngularVelocity = angularVelocity;
            if (angularVelocity != Vector3.Zero) WakeUpQuiet();
        }
    }

    /// <summary>World position of the body (the transform's position between steps).</summary>
    public Vector3 Position => Transform.Position;

    public Quaternion Rotation => Transform.Rotation;

    // The simulation applies activation changes at its next step; until then the request answers.
    internal bool? activationRequest;

    /// <summary>
    /// A kinematic body never counts as sleeping. A pending request outranks the body's own state
    /// until SyncOut clears it.
    /// </summary>
    public bool IsSleeping => body is not null && !isKinematic && !(activationRequest ?? body.IsActive);

    public void Sleep()
    {
        if (body is null) return;
        body.SetActivationState(false);
        activationRequest = false;
    }

    public void WakeUp()
    {
        if (body is null) return;
        body.SetActivationState(true);
        activationRequest = true;
    }

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (body is null || isKinematic) return;
        force = Mask(force, false);
        switch (mode)
        {
            case ForceMode.Force:
                {
                    JVector f = force;
                    body.AddForce(f);
                    break;
                }
            case ForceMode.Acceleration:
                {
                    // Multiplied by mass so that the simulation's division by mass cancels out and
                    // heavy and light bodies gain the same speed.
                    JVector f = force * mass;
                    body.AddForce(f);
                    break;
                }
            case ForceMode.Impulse:
                // Changes velocity at once, without the time step: an impulse of 10 on mass 2 adds
                // 5 to the speed.
                body.Velocity = (Vector3)body.Velocity + force / mass;
                WakeUpQuiet();
                break;
            case ForceMode.VelocityChange:
                body.Velocity = (Vector3)body.Velocity + force;
                WakeUpQuiet();
                break;
        }
    }

    public void AddForce(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddForce(new Vector3(x, y, z), mode);

    /// <summary>A force applied at a world point: it also turns the body.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        if (body is null || isKinematic) return;
        // The lever arm starts at the simulated body's position. Torque comes from the unmasked
        // force, so a body with frozen position can still turn: arm (1, 0, 0) and force (0, 0, 10)
        // give torque (0, -10, 0).
        var arm = position - (Vector3)body.Position;
        AddForce(force, mode);
        AddTorque(Vector3.Cross(arm, force), mode);
    }

    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (body is null || isKinematic) return;
        torque = Mask(torque, true);
        switch (mode)
        {
            case ForceMode.Force:
                body.Torque = (Vector3)body.Torque + torque;
                WakeUpQuiet();
                break;
            case ForceMode.Acceleration:
                body.Torque = (Vector3)body.Torque + torque * mass;
                WakeUpQuiet();
                break;
            case ForceMode.Impulse:
                {
                    // Inverse inertia turns the angular impulse into a change of spin, smaller
                    // about axes with more inertia.
                    var inv = body.InverseInertia;
                    JVector t = torque;
                    body.AngularVelocity = (Vector3)body.AngularVelocity + (Vector3)JVector.Transform(t, inv);
                    WakeUpQuiet();
                    break;
                }
            case ForceMode.VelocityChange:
                body.AngularVelocity = (Vector3)body.AngularVelocity + torque;
                WakeUpQuiet();
                break;
        }
    }

    /// <summary>Moves the body to <paramref name="position"/> at the next fixed step (pushing others when kinematic).</summary>
    public void MovePosition(Vector3 position)
    {
        if (body is null)
        {
            Transform.Position = position;
            return;
        }
        // A later call before the step replaces this one. A kinematic body gets the distance
        // divided by dt as velocity, while a dynamic one is placed outright.
        pendingPosition = position;
    }

    public void MoveRotation(Quaternion rotation)
    {
        if (body is null)
        {
            Transform.Rotation = rotation;
            return;
        }
        pendingRotation = rotation;
    }

    private void WakeUpQuiet()
    {
        // Callers must have checked that body is not null. The recorded request makes IsSleeping
        // false right away.
        body!.SetActivationState(true);
        activationRequest = true;
    }

    protected internal override void OnLiveChanged(bool live)
    {
        // AddBody sets world, so a repeated live call adds nothing. RemoveBody clears it, which
        // makes a later OnRemoved harmless.
        if (live && world is null) Runtime.Current.Module<PhysicsWorld>().AddBody(this);
        else if (!live) world?.RemoveBody(this);
    }

    protected internal override void OnRemoved() => world?.RemoveBody(this);

    internal Vector3 Mask(Vector3 v, bool angular)
    {
        // Either shift brings the wanted triple to bits 0 to 2: FreezeRotationY is 32, and 32 >> 4
        // = 2, which zeroes Y.
        var c = (int)constraints >> (angular ? 4 : 1);
        if ((c & 1) != 0) v.X = 0;
        if ((c & 2) != 0) v.Y = 0;
        if ((c & 4) != 0) v.Z = 0;
        return v;
    }

    internal static MotionAxes AllowedMotion(RigidBodyConstraints c)
    {
        // Starts from free motion and takes away each frozen axis, so combined flags such as
        // FreezePosition clear all three of theirs.
        var m = MotionAxes.All;
        if ((c & RigidBodyConstraints.FreezePositionX) != 0) m &= ~MotionAxes.LinearX;
        if ((c & RigidBodyConstraints.FreezePositionY) != 0) m &= ~MotionAxes.LinearY;
        if ((c & RigidBodyConstraints.FreezePositionZ) != 0) m &= ~MotionAxes.LinearZ;
        if ((c & RigidBodyConstraints.FreezeRotationX) != 0) m &= ~MotionAxes.AngularX;
        if ((c & RigidBodyConstraints.FreezeRotationY) != 0) m &= ~MotionAxes.AngularY;
        if ((c & RigidBodyConstraints.FreezeRotationZ) != 0) m &= ~MotionAxes.AngularZ;
        return m;
    }
}
