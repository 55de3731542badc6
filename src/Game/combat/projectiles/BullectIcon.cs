/*
 * Holds three kinds of player shot. BullectIcon and BullectSpider steer themselves: enabling them
 * starts a removal timer and a routine that waits, turns towards the aim and then pushes the rigid
 * body, while OnFixedStep watches for arrival. BullectIcon sends its hits from OnTriggerEnter, and
 * BullectSpider ends in Finish without sending any. BullectIcon_PuTong has no steering and reacts
 * purely to contacts. The steering kinds also switch their collider between trigger and solid
 * around the hero, so that they do not collide with him.
 */
using System.Collections;
using System.Numerics;
using Metroguard.Engine;

/// <summary>A player missile that homes on <see cref="target"/> or <see cref="targetPos"/>; gone 10 s after enabling.</summary>
public class BullectIcon : Behaviour
{
    public const float Life = 10f;
    public const float ArriveDistance = 0.5f;
    public const int BossDamage = 3;

    public Renderer? meshRenderer;
    public RigidBody? rig;
    public SceneObject? target;
    /// <summary>
    /// Optional effect spawned by DestroyThis; arrival uses the missile's own child 0 instead.
    /// </summary>
    public SceneObject? boomTeXiao;
    /// <summary>
    /// Aim point while target is null.
    /// </summary>
    public Vector3 targetPos;

    /// <summary>
    /// Makes the arrival steps run once, though the missile stays in range during the 0.75 s before
    /// its removal.
    /// </summary>
    private bool arrived;

    protected override void OnCreate()
    {
        // Children are used by position: 0 is the blast, 1 carries the mesh, 2 is hidden at the
        // blast. Reordering them in the prefab breaks this.
        if (Transform.ChildCount > 1) meshRenderer = Transform.GetChild(1).SceneObject.GetComponent<Renderer>();
        rig = GetComponent<RigidBody>();
        if (GetComponent<Collider>() is { } c)
        {
            // Starts as a trigger, so contacts come to OnTriggerEnter, where the hits are sent;
            // leaving the hero makes it solid.
            c.IsTrigger = true;
            c.Enabled = true;
        }
    }

    protected override void OnEnable()
    {
        if (meshRenderer != null) meshRenderer.Enabled = true;
        Destroy(SceneObject, Life);
        StartRoutine(Steer(0.55f, withTargetTurnGap: 0f, pushAlongForward: false, 0.01f));
    }

    /// <summary>Turns five times towards the aim, then pushes ten times.</summary>
    protected IEnumerator Steer(float firstWait, float withTargetTurnGap, bool pushAlongForward, float pushGap)
    {
        yield return Wait.Seconds(firstWait);
        for (var i = 0; i < 5; i++)
        {
            var aim = Aim();
            Transform.TweenRotateQuaternion(MathX.LookRotation(MathX.SafeNormalize(aim - Transform.Position)), 0.2f);
            // The passed gap counts only with a target. OnEnable passes 0, so with a target the
            // five turns start in one frame and pushing begins after about 0.55 s; without one,
            // five gaps of 0.1 s delay it to about 1.05 s.
            var gap = target != null ? withTargetTurnGap : 0.1f;
            if (gap > 0) yield return Wait.Seconds(gap);
        }
        var push = Wait.Seconds(pushGap);
        for (var i = 0; i < 10; i++)
        {
            // Read again at each push, so a moving target is followed.
            var aim = Aim();
            Transform.LookAt(aim);
            if (rig != null)
            {
                if (target != null && !pushAlongForward) rig.AddForce(Transform.Position + aim);
                else rig.AddForce(Transform.Forward * 100);
            }
            yield return push;
        }
    }

    private Vector3 Aim() => target != null ? target.Transform.Position : targetPos;

    /// <summary>
    /// Arrival radius that a derived missile can override without replacing OnFixedStep.
    /// </summary>
    protected virtual float ArriveAt => ArriveDistance;

    protected override void OnFixedStep()
    {
        if (arrived) return;
        // Arrival shows the blast but sends no damage; that comes from the contact handlers.
        if (Vector3.Distance(Transform.Position, Aim()) > ArriveAt) return;
        arrived = true;
        ShowBlast();
        Destroy(SceneObject, 0.75f);
    }

    /// <summary>Shows the blast (child 0), hides child 2 and the mesh, drops the rigid body.</summary>
    protected void ShowBlast()
    {
        if (Transform.ChildCount > 0) Transform.GetChild(0).SceneObject.SetActive(true);
        if (Transform.ChildCount > 2) Transform.GetChild(2).SceneObject.SetActive(false);
        if (rig != null)
        {
            rig.Velocity = Vector3.Zero;
            Destroy(rig);
            // Steer may still be running; the null makes its remaining pushes skip the removed
            // body.
            rig = null;
        }
        if (meshRenderer != null) meshRenderer.Enabled = false;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other == null) return;
        var o = other.SceneObject;
        switch (o.Tag)
        {
            // The damage goes to the object found under the name "Boos", not to the collider that
            // was touched, which may be another object with that tag.
            case HitProtocol.TagBoos: HitProtocol.Attack(SceneObject.Find(HitProtocol.TagBoos), BossDamage); break;
            case HitProtocol.TagNPC or HitProtocol.TagBuildingCanDestory or HitProtocol.TagEnemptyPaoKou: HitProtocol.Attack(o, BossDamage); break;
            case HitProtocol.TagEnemy: HitProtocol.Send(o, HitProtocol.RigBeAttack); break;
            case HitProtocol.TagEnempty or HitProtocol.TagGround: break;
            // Other tags, the hero's included, let the missile pass through.
            default: return;
        }
        DestroyThis();
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        var o = collision.SceneObject;
        if (o == null) return;
        // Touching the hero or his shots turns the collider back into a trigger and the missile
        // flies on. Another solid contact ends it without sending a hit.
        if (o.Tag is HitProtocol.TagPlayer or HitProtocol.TagPlayerBullect)
        {
            if (GetComponent<Collider>() is { } c) c.IsTrigger = true;
            return;
        }
        DestroyThis();
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other == null) return;
        if (other.SceneObject.Tag is HitProtocol.TagPlayer or HitProtocol.TagPlayerBullect && GetComponent<Collider>() is { } c) c.IsTrigger = false;
    }

    /// <summary>Deactivates, leaves the blast and destroys itself.</summary>
    public void DestroyThis()
    {
        // Several contacts can call this for one missile; the check keeps a second call from
        // spawning another blast.
        if (!SceneObject.IsLive) return;
        if (meshRenderer != null) meshRenderer.Enabled = false;
        if (GetComponent<Collider>() is { } c) c.Enabled = false;
        SceneObject.SetActive(false);
        if (boomTeXiao != null) Instantiate(boomTeXiao, Transform.Position, Quaternion.Identity);
        Destroy(SceneObject);
    }
}

/// <summary>A plain missile that breaks on its first solid contact.</summary>
public sealed class BullectIcon_PuTong : Behaviour
{
    public const int BossDamage = 2;

    protected override void OnCollisionEnter(Collision collision)
    {
        var o = collision.SceneObject;
        if (o == null) return;
        // Stays true for the listed tags, including those that get no message, and turns false for
        // the rest, which are then judged by object name.
        var hits = true;
        switch (o.Tag)
        {
            case HitProtocol.TagBoos: HitProtocol.Attack(SceneObject.Find(HitProtocol.TagBoos), BossDamage); break;
            case HitProtocol.TagNPC or HitProtocol.TagBuildingCanDestory: HitProtocol.Attack(o); break;
            case HitProtocol.TagEnemy: HitProtocol.Send(o, HitProtocol.RigBeAttack); break;
            case HitProtocol.TagEnemptyPaoKou: HitProtocol.Attack(o, 1); break;
            case HitProtocol.TagEnempty or HitProtocol.TagGround: break;
            default: hits = false; break;
        }
        if (hits)
        {
            if (Transform.ChildCount > 0) Transform.GetChild(0).SceneObject.SetActive(true);
            if (Transform.ChildCount > 2) Transform.GetChild(2).SceneObject.SetActive(false);
            Destroy(SceneObject);
            return;
        }
        // An untagged obstacle still breaks the missile, without the blast; the two names let it
        // leave the hero's own body.
        if (o.Name != "Player" && o.Name != "Bip001") Destroy(SceneObject);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        // Trigger contacts matter only for enemies; other triggers are flown through.
        if (other == null || other.SceneObject.Tag != HitProtocol.TagEnemy) return;
        HitProtocol.Send(other.SceneObject, HitProtocol.RigBeAttack);
        Destroy(SceneObject);
    }
}

/// <summary>The line-swinging hero's shot: homes like a player missile and sends nothing.</summary>
public sealed class BullectSpider : Behaviour
{
    public const float Life = 10f;
    /// <summary>
    /// Wider than the 0.5 of BullectIcon, so this shot finishes well short of the aim point.
    /// </summary>
    public const float ArriveDistance = 3f;

    public Renderer? meshRenderer;
    public RigidBody? rig;
    public SceneObject? target;
    public Vector3 targetPos;

    /// <summary>
    /// Shared by the arrival check and the contact handlers through Finish, so whichever comes
    /// first wins.
    /// </summary>
    private bool done;

    protected override void OnCreate()
    {
        if (Transform.ChildCount > 1) meshRenderer = Transform.GetChild(1).SceneObject.GetComponent<Renderer>();
        rig = GetComponent<RigidBody>();
    }

    protected override void OnEnable()
    {
        if (meshRenderer != null) meshRenderer.Enabled = true;
        Destroy(SceneObject, Life);
        StartRoutine(Steer());
    }

    private Vector3 Aim() => target != null ? target.Transform.Position : targetPos;

    private IEnumerator Steer()
    {
        // The wait and five gaps of 0.1 s put the first push about 0.7 s after enabling.
        yield return Wait.Seconds(0.2f);
        var turnGap = Wait.Seconds(0.1f);
        for (var i = 0; i < 5; i++)
        {
            Transform.TweenRotateQuaternion(MathX.LookRotation(MathX.SafeNormalize(Aim() - Transform.Position)), 0.2f);
            yield return turnGap;
        }
        var push = Wait.Seconds(0.01f);
        for (var i = 0; i < 10; i++)
        {
            Transform.LookAt(Aim());
            // Finish sets rig to null, so pushes left over after it do nothing.
            rig?.AddForce(Transform.Forward * 100);
            yield return push;
        }
    }

    protected override void OnFixedStep()
    {
        if (!done && Vector3.Distance(Transform.Position, Aim()) <= ArriveDistance) Finish();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other != null && other.SceneObject.Tag is HitProtocol.TagEnempty or HitProtocol.TagGround) Finish();
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (collision.SceneObject?.Tag == HitProtocol.TagPlayer && GetComponent<Collider>() is { } c)
        {
            c.IsTrigger = true;
            return;
        }
        Finish();
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other?.SceneObject.Tag == HitProtocol.TagPlayer && GetComponent<Collider>() is { } c) c.IsTrigger = false;
    }

    /// <summary>Shows the blast, hides the mesh, drops the rigid body and deactivates 1.75 s later.</summary>
    private void Finish()
    {
        if (done) return;
        done = true;
        if (Transform.ChildCount > 0) Transform.GetChild(0).SceneObject.SetActive(true);
        if (meshRenderer != null) meshRenderer.Enabled = false;
        if (rig != null)
        {
            Destroy(rig);
            rig = null;
        }
        // Leaves the blast visible for a while; the actual removal is the Destroy scheduled in
        // OnEnable.
        Invoke(nameof(Deactivate), 1.75f);
    }

    public void Deactivate() => SceneObject.SetActive(false);
}
