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

/// <summary>
/// Ends a beam at the first solid thing ahead: its lines stop there and its "Impact" child (the
/// sparks) and "HitGlow" sit on the hit point.
/// </summary>
public sealed class BeamReach : Behaviour
{
    public float length = 40f;
    public float startOffset = 0.6f;

    private const int Mask = ~((1 << Metroguard.Game.World.GameLayers.IgnoreRaycast) | (1 << Metroguard.Game.World.GameLayers.ShotPass));

    private readonly List<LineRenderer> lines = new();
    private Transform? impact;
    private Transform? hitGlow;

    protected override void OnStart()
    {
        SceneObject.GetComponentsInChildren(lines, true);
        impact = Transform.Find("Impact");
        foreach (var t in SceneObject.GetComponentsInChildren<Transform>(true))
            if (t.SceneObject.Name == "HitGlow") hitGlow = t;
    }

    protected override void OnLateUpdate()
    {
        var from = Transform.Position + Transform.Forward * startOffset;
        var d = Physics.Raycast(from, Transform.Forward, out var hit, length, Mask) ? hit.Distance + startOffset : length;
        var end = new Vector3(0, 0, d);
        foreach (var l in lines)
        {
            // Lines sit on a scaled child: its own z scale is 1, so the length carries over.
            l.SetPosition(1, end);
        }
        if (impact != null) impact.LocalPosition = end;
        if (hitGlow != null) hitGlow.LocalPosition = end;
    }
}
