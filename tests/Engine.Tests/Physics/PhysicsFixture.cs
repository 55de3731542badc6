/*
 * Builds small physics scenes for tests and records the contact callbacks they produce. The static
 * builders make a scene object, place it, then add a collider, a rigid body or a character mover,
 * and return the component so a test can adjust it further. World and Walk go through the runtime
 * Rt of the base class, so the scene only advances when a test steps it. ContactLog is attached to
 * an object in the scene and turns its callbacks into strings whose order and number a test can
 * check.
 */
using System.Numerics;

namespace Metroguard.Engine.Tests;

/// <summary>Builders for small physics scenes.</summary>
public abstract class PhysicsTest : EngineTest
{
    protected PhysicsWorld World => Rt.Module<PhysicsWorld>();

    protected static BoxCollider Box(string name, Vector3 position, Vector3 size, int layer = 0, bool trigger = false)
    {
        var o = new SceneObject(name) { Layer = layer };
        o.Transform.Position = position;
        var c = o.AddComponent<BoxCollider>();
        c.Size = size;
        c.IsTrigger = trigger;
        return c;
    }

    protected static SphereCollider Sphere(string name, Vector3 position, float radius, int layer = 0, bool trigger = false)
    {
        var o = new SceneObject(name) { Layer = layer };
        o.Transform.Position = position;
        var c = o.AddComponent<SphereCollider>();
        c.Radius = radius;
        c.IsTrigger = trigger;
        return c;
    }

    protected static CapsuleCollider Capsule(string name, Vector3 position, float radius, float height, int direction = 1, int layer = 0)
    {
        var o = new SceneObject(name) { Layer = layer };
        o.Transform.Position = position;
        var c = o.AddComponent<CapsuleCollider>();
        c.Radius = radius;
        c.Height = height;
        c.Direction = direction;
        return c;
    }

    /// <summary>A 100 × 1 × 100 slab whose top is at y = 0.</summary>
    protected static BoxCollider Floor(int layer = 9) => Box("Floor", new Vector3(0, -0.5f, 0), new Vector3(100, 1, 100), layer);

    /// <summary>
    /// Adds the body to the object that already holds the collider, so the two share one transform.
    /// Call it once per object.
    /// </summary>
    protected static RigidBody Dynamic(Collider c, float mass = 1)
    {
        var rb = c.SceneObject.AddComponent<RigidBody>();
        rb.Mass = mass;
        return rb;
    }

    protected static CharacterMover Mover(Vector3 feet, float radius = 0.5f, float height = 2f)
    {
        var o = new SceneObject("Hero");
        o.Transform.Position = feet;
        var m = o.AddComponent<CharacterMover>();
        m.Radius = radius;
        m.Height = height;
        // Raising the centre by half the height puts the capsule's bottom at the transform, so the
        // position passed in is where the feet stand: height 2 gives a centre 1 above them.
        m.Center = new Vector3(0, height / 2, 0);
        return m;
    }

    /// <summary>Moves a mover every frame of <paramref name="seconds"/> at <paramref name="velocity"/> with gravity, as game code does.</summary>
    protected void Walk(CharacterMover m, Vector3 velocity, float seconds, float dt = 1f / 30f)
    {
        // Rounding keeps a quotient just under a whole number from losing a frame: 1 second at
        // 1/30 gives 30 frames.
        var frames = (int)MathF.Round(seconds / dt);
        for (var i = 0; i < frames; i++)
        {
            Rt.Step(dt);
            // Gravity acts here as a steady downward speed and does not build up. At 1/30 it asks
            // for 0.327 down per frame, enough to hold the mover against the ground.
            m.Move((velocity + new Vector3(0, -9.81f, 0)) * dt);
        }
    }
}

/// <summary>Records trigger and collision callbacks as "kind:other".</summary>
public sealed class ContactLog : Behaviour
{
    public readonly List<string> Calls = new();
    public readonly List<Collision> Collisions = new();
    public Vector3 FirstPoint, FirstNormal, FirstRelativeVelocity;

    /// <summary>
    /// Matches by prefix, so "tenter:" counts entries from all colliders and "tenter:Wall" narrows
    /// it to names that begin with Wall.
    /// </summary>
    public int Count(string prefix) => Calls.Count(c => c.StartsWith(prefix, StringComparison.Ordinal));

    protected internal override void OnTriggerEnter(Collider other) => Calls.Add("tenter:" + other.Name);
    protected internal override void OnTriggerStay(Collider other) => Calls.Add("tstay:" + other.Name);
    protected internal override void OnTriggerExit(Collider other) => Calls.Add("texit:" + other.Name);

    protected internal override void OnCollisionEnter(Collision collision)
    {
        Calls.Add("center:" + collision.Collider!.Name);
        // The count is tested before the collision is added below, so the First fields come from
        // the first enter alone. If that one has no contacts they stay zero, even when later ones
        // have some.
        if (collision.ContactCount > 0 && Collisions.Count == 0)
        {
            FirstPoint = collision.GetContact(0).Point;
            FirstNormal = collision.GetContact(0).Normal;
            FirstRelativeVelocity = collision.RelativeVelocity;
        }
        Collisions.Add(collision);
    }

    protected internal override void OnCollisionStay(Collision collision) => Calls.Add("cstay:" + collision.Collider!.Name);
    protected internal override void OnCollisionExit(Collision collision) => Calls.Add("cexit:" + collision.Collider!.Name);
}
