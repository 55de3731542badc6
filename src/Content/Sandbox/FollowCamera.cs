using System.Numerics;
using Metroguard.Engine;

namespace Metroguard.Content.Sandbox;

/// <summary>Trails a target from behind and above, easing after it; Q/E (or the arrow keys) turn the view round it.</summary>
public sealed class FollowCamera : Behaviour
{
    public Transform? target;
    public float distance = 6.5f;
    public float height = 3.8f;
    public float lookHeight = 1.2f;
    /// <summary>Heading of the view in degrees; 0 looks along +Z.</summary>
    public float yaw;
    public float orbitSpeed = 90f;
    /// <summary>How quickly the camera catches up (per second).</summary>
    public float sharpness = 6f;
    /// <summary>Layers the camera will not look through: it moves in front of them.</summary>
    public int blockMask = LayerMask.Nothing;
    public float clearance = 0.3f;

    protected override void OnStart() => Snap();

    protected override void OnLateUpdate()
    {
        if (!target.Alive()) return;
        var dt = Time.DeltaTime;
        var turn = (Input.GetKey(Key.E) || Input.GetKey(Key.Right) ? 1f : 0f) - (Input.GetKey(Key.Q) || Input.GetKey(Key.Left) ? 1f : 0f);
        yaw = MathX.WrapAngle(yaw + turn * orbitSpeed * dt);
        var k = 1f - MathF.Exp(-sharpness * dt);
        var eased = Vector3.Lerp(Transform.Position, Wanted(), k);
        Transform.Position = Unblocked(eased);
        Transform.LookAt(LookPoint);
    }

    /// <summary>Jumps straight to the resting spot behind the target.</summary>
    public void Snap()
    {
        if (!target.Alive()) return;
        Transform.Position = Unblocked(Wanted());
        Transform.LookAt(LookPoint);
    }

    private Vector3 LookPoint => target!.Position + new Vector3(0, lookHeight, 0);

    /// <summary>The spot on the way from the look point to <paramref name="wanted"/> just short of the first wall.</summary>
    private Vector3 Unblocked(Vector3 wanted)
    {
        if (blockMask == LayerMask.Nothing) return wanted;
        var from = LookPoint;
        var to = wanted - from;
        var length = to.Length();
        if (length < 1e-4f) return wanted;
        var dir = to / length;
        return Physics.SphereCast(from, clearance, dir, out var hit, length, blockMask)
            ? from + dir * MathF.Max(0.5f, hit.Distance - 0.05f)
            : wanted;
    }

    private Vector3 Wanted()
    {
        var back = Vector3.Transform(new Vector3(0, 0, -distance), Quaternion.CreateFromAxisAngle(MathX.Up, yaw * MathX.Deg2Rad));
        return target!.Position + back + new Vector3(0, height, 0);
    }
}
