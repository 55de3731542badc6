/*
 * Takes a missile from homing to blast. OnStart caches the rigid body and schedules removal;
 * OnUpdate hands each frame to HomingSteer while a target is set and otherwise just pushes
 * straight ahead. OnTriggerEnter chooses between a blast with the explosion object and one
 * without. Blast sets blasted, after which both OnUpdate and OnTriggerEnter return at once.
 */
using System.Numerics;
using Metroguard.Engine;

/// <summary>A homing missile: steers at <see cref="flloow"/>, blasts on contact, gone after 5 s.</summary>
public class FeiDan : Behaviour
{
    public const float Life = 5f;
    public const float ArriveDistance = 5f;
    public const int CarDamage = 10;

    public SceneObject? flloow;
    public bool isPlayer = true;
    public bool look;
    /// <summary>
    /// Grows by 2 a second through the ref argument of Step, which pushes with 200 times its value:
    /// from 1, one second gives 3 and a push of 600.
    /// </summary>
    public float force = 1;
    /// <summary>
    /// Must stay a non-readonly field: Step changes the struct to remember its aim, and on a
    /// readonly field it would change a copy.
    /// </summary>
    private HomingSteer steer;
    public SceneObject? expor;

    private RigidBody? rig;
    private bool blasted;

    protected override void OnStart()
    {
        rig = GetComponent<RigidBody>();
        Destroy(SceneObject, Life);
    }

    protected override void OnUpdate()
    {
        if (blasted || rig == null) return;
        if (flloow != null)
        {
            var to = flloow.Transform.Position - Transform.Position;
            if (to.Length() <= ArriveDistance)
            {
                // Inside 5 units the target is dropped, so the missile stops turning and the next
                // frames push it along its last heading.
                flloow = null;
                return;
            }
            steer.Step(Transform, rig, to, ref force, Time.DeltaTime);
            return;
        }
        rig.AddForce(Transform.Forward * 500);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (blasted || other == null) return;
        var o = other.SceneObject;
        AudioManager.Instance?.AudioPlayerEffect(AudioSpace.SoundType.飞弹爆炸);
        if (HitProtocol.IsEnemyOrCar(o))
        {
            Blast(withExplosion: true);
            if (o.Tag == HitProtocol.TagCar) HitProtocol.Attack(o, CarDamage);
        }
        else if (o.Tag is HitProtocol.TagGround or HitProtocol.TagBuilding || (o.Tag == HitProtocol.TagPlayer && !isPlayer))
        {
            Blast(withExplosion: false);
        }
    }

    /// <summary>Stops, shows the blast (child 1), hides the body (child 0) and, with an explosion, leaves <see cref="expor"/>.</summary>
    protected void Blast(bool withExplosion)
    {
        blasted = true;
        flloow = null;
        if (rig != null)
        {
            rig.Velocity = Vector3.Zero;
            rig.IsKinematic = true;
        }
        if (Transform.ChildCount > 1)
        {
            var blast = Transform.GetChild(1);
            blast.SceneObject.SetActive(true);
            blast.LookAt(blast.Position + MathX.Up);
            blast.SetParent(null);
            Destroy(blast.SceneObject, 3f);
        }
        if (Transform.ChildCount > 0) Transform.GetChild(0).SceneObject.SetActive(false);
        foreach (var c in SceneObject.GetComponents<Collider>()) c.Enabled = false;
        foreach (var r in SceneObject.GetComponents<Renderer>()) r.Enabled = false;
        if (withExplosion && expor != null)
        {
            var e = Instantiate(expor, Transform.Position, Quaternion.Identity);
            e.Transform.TweenScale(3f, 0.1f);
            Destroy(e, 0.15f);
        }
    }
}
