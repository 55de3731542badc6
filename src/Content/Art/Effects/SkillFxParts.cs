using System.Numerics;
using Metroguard.Engine;

namespace Metroguard.Content.Art.Effects;

/// <summary>Sends a shot along its forward at <see cref="speed"/> once it is placed.</summary>
public sealed class LaunchForward : Behaviour
{
    public float speed = 60;

    protected override void OnStart()
    {
        if (GetComponent<RigidBody>() is { } rb) rb.Velocity = Transform.Forward * speed;
    }
}

/// <summary>Scales from its start size to <see cref="to"/> over <see cref="time"/> when the effect appears.</summary>
public sealed class GrowOnStart : Behaviour
{
    public Vector3 to = Vector3.One;
    public float time = 0.5f;

    protected override void OnStart() => Transform.TweenScale(to, time).SetEase(Ease.OutQuad);
}
