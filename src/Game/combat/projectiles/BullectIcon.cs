using System.Numerics;
using Metroguard.Engine;

/// <summary>A player missile that homes on <see cref="target"/> or <see cref="targetPos"/>; gone 10 s after enabling.</summary>
public class BullectIcon : Behaviour
{
    public const float Life = 10f;

    public Renderer? meshRenderer;
    public RigidBody? rig;
    public SceneObject? target;
    public SceneObject? boomTeXiao;
    public Vector3 targetPos;

    /// <summary>Deactivates, leaves the blast and destroys itself.</summary>
    public void DestroyThis() { }
}

/// <summary>A plain missile that breaks on its first solid contact.</summary>
public sealed class BullectIcon_PuTong : Behaviour
{
}

/// <summary>The line-swinging hero's shot: homes like a player missile and sends nothing.</summary>
public sealed class BullectSpider : Behaviour
{
    public const float Life = 10f;

    public Renderer? meshRenderer;
    public RigidBody? rig;
    public SceneObject? target;
    public Vector3 targetPos;
}
