using System.Numerics;
using Metroguard.Engine;

/// <summary>The energy ball in flight: on its first hit it leaves a lightning storm and breaks.</summary>
public sealed class ProjectileMoverPlayer : Behaviour
{
    public float hitOffset;
    public bool UseFirePointRotation;
    public Vector3 rotationOffset = Vector3.Zero;
    public SceneObject? hit;
    public SceneObject? flash;
    public SceneObject? leightStorm;
    public RigidBody? rb;
    public SceneObject[] Detached = [];
    public bool isLisght = true;

    /// <summary>0.2 s later the collider turns solid.</summary>
    public void ColisClose() { }
}
