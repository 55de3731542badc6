/*
 * Flies a missile each frame until its first counted contact: toward a live target through
 * HomingSteer, or straight ahead without one. Collision and trigger contacts both end in Hit,
 * where isPlayer selects the branch and the tag of the struck object selects how damage is
 * delivered. IsCtrl spawns these missiles and sets flloow and isPlayer after the rack flight.
 */
using System.Numerics;
using Metroguard.Engine;

/// <summary>The mech suit's homing missile: steers at <see cref="flloow"/>, hits by tag, gone after 5 s.</summary>
public sealed class ISBullect : Behaviour
{
    public const float Life = 5f;
    public const float ArriveDistance = 5f;
    public const int EnemyShotCost = 50;
    public const int BlastIndex = 2;
    public const string BlastChild = "Fx_怪死亡爆炸";
    public const float BlastLife = 2f;

    public int dimage;
    public int bulletIndex;
    public SceneObject? flloow;
    public bool isPlayer = true;
    public bool look;
    public float force = 1;
    private HomingSteer steer;

    private RigidBody? rig;
    private bool spent;

    protected override void OnStart()
    {
        rig = GetComponent<RigidBody>();
        Destroy(SceneObject, Life);
    }

    protected override void OnUpdate()
    {
        if (spent || rig == null) return;
        if (flloow.Alive())
        {
            var to = flloow.Transform.Position - Transform.Position;
            if (to.Length() <= ArriveDistance)
            {
                // Within 5 units the lock is dropped for good; from the next frame the missile is
                // only pushed along its own heading.
                flloow = null;
                return;
            }
            // Passed by ref, force carries any change made by Step into the next frame.
            steer.Step(Transform, rig, to, ref force, Time.DeltaTime);
            return;
        }
        flloow = null;
        rig.AddForce(Transform.Forward * 500);
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (collision?.SceneObject is { } o) Hit(o, trigger: false);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other != null) Hit(other.SceneObject, trigger: true);
    }

    private void Hit(SceneObject o, bool trigger)
    {
        if (spent) return;
        if (!isPlayer)
        {
            GameManager.Instance.BloodChange(EnemyShotCost);
            Remove();
            return;
        }
        // These tags return without spending the missile, so it flies on.
        if (o.Tag is HitProtocol.TagPlayer or HitProtocol.TagBullects or HitProtocol.TagIS) return;
        if (bulletIndex == BlastIndex && Transform.Find(BlastChild) is { } blast)
        {
            blast.SceneObject.SetActive(true);
            // Detached before Remove, or the blast would vanish together with its parent missile.
            blast.SetParent(null);
            Destroy(blast.SceneObject, BlastLife);
        }
        if (o.Tag is HitProtocol.TagEnemy or HitProtocol.TagCar) HitProtocol.Attack(o, dimage);
        else if (o.Tag == HitProtocol.TagNPC)
        {
            if (trigger) o.SendMessage(HitProtocol.BeBullectAttack, dimage);
            else HitProtocol.Attack(o, dimage);
        }
        else if (o.Tag == HitProtocol.TagBuildingCanDestory) HitProtocol.Attack(o);
        Remove();
    }

    private void Remove()
    {
        // Set at once so that a further contact or update does nothing, however soon the object
        // goes.
        spent = true;
        Destroy(SceneObject);
    }
}
