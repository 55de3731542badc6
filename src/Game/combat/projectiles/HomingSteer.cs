using System.Numerics;
using Metroguard.Engine;

/// <summary>
/// The homing missiles' steering: the thrust ramps up, the aim at the target is taken afresh on
/// every other whole unit of thrust, the body turns toward the aim over about 0.7 s and is pushed
/// along its new forward with its speed reset.
/// </summary>
public struct HomingSteer
{
    private Quaternion aim;
    private bool hasAim;

    /// <summary>One frame's steering toward <paramref name="to"/> (target minus body position).</summary>
    public void Step(Transform body, RigidBody rig, Vector3 to, ref float force, float dt)
    {
        force += 2 * dt;
        if (MathX.RoundToInt(force) % 2 == 0 || !hasAim)
        {
            aim = MathX.LookRotation(to);
            hasAim = true;
        }
        body.Rotation = Quaternion.Slerp(body.Rotation, aim, Math.Clamp(dt / 0.7f * 3, 0, 1));
        rig.Velocity = Vector3.Zero;
        rig.AddForce(body.Forward * (force * 200));
    }
}
