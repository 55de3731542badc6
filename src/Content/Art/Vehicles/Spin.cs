using System.Numerics;
using Metroguard.Engine;

namespace Metroguard.Content.Art.Vehicles;

/// <summary>Turns its object about a local axis at a steady rate: rotors, wheels, coins.</summary>
public sealed class Spin : Behaviour
{
    public Vector3 axis = Vector3.UnitY;
    public float degreesPerSecond = 720;

    protected override void OnUpdate() => Transform.Rotate(axis, degreesPerSecond * Time.DeltaTime);
}

/// <summary>Bobs its object up and down about where it started, for hovering drones and pick-ups.</summary>
public sealed class Bob : Behaviour
{
    public float height = 0.12f;
    public float period = 1.6f;
    public float phase;
    private Vector3 start;
    private float t;

    protected override void OnStart() => start = Transform.LocalPosition;

    protected override void OnUpdate()
    {
        t += Time.DeltaTime;
        Transform.LocalPosition = start + new Vector3(0, height * MathF.Sin((t / period + phase) * MathF.Tau), 0);
    }
}

/// <summary>Sweeps a turret left and right and nods its barrel: shows the two pivots turning.</summary>
public sealed class TurretSweep : Behaviour
{
    public Transform? turret;
    public Transform? barrel;
    public float yawRange = 50;
    public float pitchRange = 10;
    public float period = 5;
    private float t;

    protected override void OnUpdate()
    {
        t += Time.DeltaTime;
        var w = t / period * MathF.Tau;
        if (turret is not null) turret.LocalRotation = MathX.Euler(0, yawRange * MathF.Sin(w), 0);
        if (barrel is not null) barrel.LocalRotation = MathX.Euler(-pitchRange * (0.5f + 0.5f * MathF.Sin(w * 2)), 0, 0);
    }
}
