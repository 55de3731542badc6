using System.Numerics;
using Metroguard.Engine;

namespace Metroguard.Content.Sandbox;

/// <summary>Marks its crate as knocked over once it tips past <see cref="tiltDegrees"/> or is shoved <see cref="shoveDistance"/> away.</summary>
public sealed class PushCrate : Behaviour
{
    public float tiltDegrees = 30f;
    public float shoveDistance = 0.75f;
    private Vector3 start;

    public bool KnockedOver { get; private set; }

    protected override void OnStart() => start = Transform.Position;

    protected override void OnFixedStep()
    {
        if (KnockedOver) return;
        var up = Vector3.Transform(MathX.Up, Transform.Rotation);
        var shoved = new Vector2(Transform.Position.X - start.X, Transform.Position.Z - start.Z).Length();
        KnockedOver = up.Y < MathF.Cos(tiltDegrees * MathX.Deg2Rad) || shoved > shoveDistance;
    }
}
