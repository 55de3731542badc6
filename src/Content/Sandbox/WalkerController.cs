using System.Numerics;
using Metroguard.Engine;

namespace Metroguard.Content.Sandbox;

/// <summary>
/// Steers a character mover from the keyboard: W/A/S/D relative to the view, Space jumps,
/// gravity pulls. Crates in the way get a push at chest height, so they topple rather than slide.
/// </summary>
public sealed class WalkerController : Behaviour
{
    public float speed = 4.5f;
    public float jumpSpeed = 5.5f;
    public float turnSpeed = 720f;
    /// <summary>Velocity change given to a crate per push, up to the walker's own speed.</summary>
    public float pushStrength = 1.5f;
    public int pushMask = LayerMask.Nothing;
    public Transform? view;
    public Animator? animator;

    private CharacterMover? mover;
    private float verticalSpeed;

    public const string WalkingParameter = "Walking";

    /// <summary>Crates pushed so far (one count per frame of contact).</summary>
    public int Pushes { get; private set; }

    protected override void OnStart() => mover = GetComponent<CharacterMover>();

    protected override void OnUpdate()
    {
        var dt = Time.DeltaTime;
        if (dt <= 0 || !mover.Alive()) return;
        var dir = Heading();
        var walk = dir * speed;

        if (mover.IsGrounded)
        {
            verticalSpeed = MathF.Max(verticalSpeed, -1f);
            if (Input.GetKeyDown(Key.Space)) verticalSpeed = jumpSpeed;
        }
        verticalSpeed += Physics.Gravity.Y * dt;

        if (dir != Vector3.Zero) Push(dir, speed * dt);
        var flags = mover.Move(new Vector3(walk.X * dt, verticalSpeed * dt, walk.Z * dt));
        if ((flags & CollisionFlags.Above) != 0 && verticalSpeed > 0) verticalSpeed = 0;
        if (mover.IsGrounded && verticalSpeed < 0) verticalSpeed = -1f;

        if (dir != Vector3.Zero)
        {
            var want = MathX.LookRotation(dir, MathX.Up);
            Transform.Rotation = MathX.RotateTowards(Transform.Rotation, want, turnSpeed * dt);
        }
        if (animator.Alive()) animator.SetBool(WalkingParameter, dir != Vector3.Zero);
    }

    /// <summary>The wanted walking direction on the ground plane (unit length or zero).</summary>
    private Vector3 Heading()
    {
        var x = (Input.GetKey(Key.D) ? 1f : 0f) - (Input.GetKey(Key.A) ? 1f : 0f);
        var z = (Input.GetKey(Key.W) ? 1f : 0f) - (Input.GetKey(Key.S) ? 1f : 0f);
        if (x == 0 && z == 0) return Vector3.Zero;
        var basis = view.Alive() ? view : Transform;
        var forward = Flat(basis.Forward);
        var right = Flat(basis.Right);
        if (forward == Vector3.Zero || right == Vector3.Zero)
        {
            forward = MathX.Forward;
            right = MathX.Right;
        }
        return MathX.SafeNormalize(forward * z + right * x);
    }

    private static Vector3 Flat(Vector3 v) => MathX.SafeNormalize(new Vector3(v.X, 0, v.Z));

    private void Push(Vector3 dir, float distance)
    {
        if (pushMask == LayerMask.Nothing) return;
        var m = mover!;
        var center = m.WorldCenter;
        var half = MathF.Max(0, m.Height * 0.5f - m.Radius);
        var p1 = center - new Vector3(0, half, 0);
        var p2 = center + new Vector3(0, half, 0);
        if (!Physics.CapsuleCast(p1, p2, m.Radius, dir, out var hit, distance + m.SkinWidth + 0.1f, pushMask)) return;
        if (hit.RigidBody is not { IsKinematic: false } body) return;
        var along = Vector3.Dot(body.Velocity, dir);
        if (along >= speed) return;
        // Above the crate's middle: it tips away from the walker.
        var at = new Vector3(hit.Point.X, body.Position.Y + 0.25f, hit.Point.Z);
        body.AddForceAtPosition(dir * MathF.Min(pushStrength, speed - along) * body.Mass, at, ForceMode.Impulse);
        Pushes++;
    }
}
