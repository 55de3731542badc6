using System.Numerics;
using Metroguard.Engine;

/// <summary>Keeps its start offset from the hero, closing 10 % of the gap each frame.</summary>
public sealed class CameraFloow : Behaviour
{
    public Vector3 offset;

    protected override void OnStart()
    {
        if (Hero() is { } h) offset = Transform.Position - h.Position;
    }

    protected override void OnLateUpdate()
    {
        if (Hero() is { } h) Transform.Position = Vector3.Lerp(Transform.Position, h.Position + offset, 0.1f);
    }

    private static Transform? Hero()
    {
        var p = GameManager.Instance.player;
        return p is not null && p.IsAlive ? p.Transform : null;
    }
}
