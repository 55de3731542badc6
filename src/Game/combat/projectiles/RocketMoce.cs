/*
 * Drives a rocket from a script on its child: motion, rigid body and removal go through Body, the
 * parent, while contacts arrive at this object. OnUpdate does nothing until the body has a
 * RigidBody, then steers with HomingSteer while a target is set and pushes straight ahead
 * otherwise. PlayerSkillCtrlBase.Salvo sets the target when the rocket has finished its rise. The
 * first detonating contact calls Blast, which sets blasted and so ends steering and contact
 * handling.
 */
using System.Numerics;
using Metroguard.Engine;

/// <summary>
/// The salvo rocket's homing, on the rocket's first child: steers the parent at <see cref="flloow"/>
/// and blasts on contact. The parent is removed 10 s after creation.
/// </summary>
public sealed class RocketMoce : Behaviour
{
    public const float Life = 10f;
    public const float ArriveDistance = 5f;
    public const int CarDamage = 10;

    public SceneObject? flloow;
    public bool isPlayer = true;
    public bool look;
    public float force = 1;
    private HomingSteer steer;
    public SceneObject? expor;

    private bool blasted;

    private Transform Body => Transform.Parent ?? Transform;

    protected override void OnStart() => Invoke(nameof(DesThis), Life);

    /// <summary>
    /// Looks Body up when the time is out; destroying the parent takes this child with it.
    /// </summary>
    public void DesThis() => Destroy(Body.SceneObject);

    protected override void OnUpdate()
    {
        if (blasted || Body.SceneObject.GetComponent<RigidBody>() is not { } rig) return;
        var body = Body;
        if (flloow != null)
        {
            var to = flloow.Transform.Position - body.Position;
            if (to.Length() <= ArriveDistance)
            {
                // A null target moves the next frames to the straight push below, whose speed
                // builds up because only Step resets the velocity.
                flloow = null;
                return;
            }
            steer.Step(body, rig, to, ref force, Time.DeltaTime);
            return;
        }
        rig.AddForce(body.Forward * 500);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (blasted || other == null) return;
        var o = other.SceneObject;
        // Contacts outside the two branches, such as the player while isPlayer is true, make no
        // sound and set off no blast.
        if (o.Tag is HitProtocol.TagEnemy or HitProtocol.TagCar)
        {
            AudioManager.Instance?.AudioPlayerEffect(AudioSpace.SoundType.飞弹爆炸);
            Blast(true);
            if (o.Tag == HitProtocol.TagCar) HitProtocol.Attack(o, CarDamage);
        }
        else if (o.Tag is HitProtocol.TagGround or HitProtocol.TagBuilding || (o.Tag == HitProtocol.TagPlayer && !isPlayer))
        {
            AudioManager.Instance?.AudioPlayerEffect(AudioSpace.SoundType.飞弹爆炸);
            Blast(false);
        }
    }

    private void Blast(bool withExplosion)
    {
        blasted = true;
        flloow = null;
        var t = Body;
        if (Body.SceneObject.GetComponent<RigidBody>() is { } rig)
        {
            rig.Velocity = Vector3.Zero;
            rig.IsKinematic = true;
        }
        if (t.ChildCount > 1)
        {
            var blast = t.GetChild(1);
            // Detached so that the blast plays out its 3 s even if the parent's removal falls due
            // meanwhile.
            blast.SetParent(null);
            blast.SceneObject.SetActive(true);
            Destroy(blast.SceneObject, 3f);
        }
        if (t.ChildCount > 0) t.GetChild(0).SceneObject.SetActive(false);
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
