using System.Collections;
using AudioSpace;
using Metroguard.Engine;

/// <summary>
/// Base of the older enemy family: hit points, the health bar object and the hero attack with its
/// cool-down. Each subclass has its own "BeAttack" and death.
/// </summary>
public abstract class Enemy : Behaviour
{
    public int HP = 100;
    public int DefaultHP = 100;
    /// <summary>Floating health bar; its first child is the fill.</summary>
    public SceneObject? bloodTrans;
    /// <summary>An attack on the hero is cooling down.</summary>
    public bool isFit;

    /// <summary>Position Y, Z and rotation frozen: only X movement stays free.</summary>
    public const RigidBodyConstraints PushedByEnemy = (RigidBodyConstraints)124;

    private readonly Dictionary<float, WaitSeconds> fitWaits = new();

    /// <summary>Hurts the hero once, then blocks further attacks for <paramref name="fitTime"/> seconds. Companions take the hit first.</summary>
    public IEnumerator Fit(float fitTime, int idamage, int soundType, int audioTTT)
    {
        if (isFit) yield break;
        isFit = true;
        var gm = GameManager.Instance;
        gm.liaoJiList.RemoveAll(static o => o == null);
        if (gm.liaoJiList.Count > 0)
            gm.liaoJiList[Rand.Range(0, gm.liaoJiList.Count)].SendMessage("BeAttack", 1);
        else
            gm.GetBloodChange(idamage);
        AudioManager.Instance.AudioPlayerEffect((SoundType)soundType, audioTTT);
        if (!fitWaits.TryGetValue(fitTime, out var wait)) fitWaits[fitTime] = wait = new WaitSeconds(fitTime);
        yield return wait;
        isFit = false;
    }

    /// <summary>Older kills give no experience and no crime.</summary>
    public void AddCrime() { }

    /// <summary>Fill scale after a hit: a percentage of full health.</summary>
    protected void SetBarFill(float x)
    {
        if (bloodTrans == null || bloodTrans.Transform.ChildCount == 0) return;
        var fill = bloodTrans.Transform.GetChild(0);
        var s = fill.LocalScale;
        fill.LocalScale = new System.Numerics.Vector3(x, s.Y, s.Z);
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (collision.SceneObject?.Tag != "Enemy") return;
        var body = GetComponent<RigidBody>();
        if (body != null) body.Constraints = PushedByEnemy;
    }

    protected override void OnCollisionExit(Collision collision)
    {
        if (collision.SceneObject?.Tag != "Enemy") return;
        var body = GetComponent<RigidBody>();
        if (body != null) body.Constraints = RigidBodyConstraints.FreezeAll;
    }
}

/// <summary>Ragdoll switch for enemy templates that wire it: child bodies and colliders held off until needed.</summary>
public class BaseEnemy : Behaviour
{
    public int bloodDefault;
    public float moveSpeedDefault;
    public NavAgent? e_navMesh;
    public Animator? e_Anim;
    public List<RigidBody> RagdollRigidbodys = new();
    public List<Collider> RagdollColliders = new();

    protected override void OnCreate()
    {
        e_navMesh = GetComponent<NavAgent>();
        e_Anim = GetComponent<Animator>();
    }

    public void InitRagdoll()
    {
        var own = GetComponent<RigidBody>();
        foreach (var body in GetComponentsInChildren<RigidBody>(true))
        {
            if (ReferenceEquals(body, own)) continue;
            RagdollRigidbodys.Add(body);
            var col = body.SceneObject.GetComponent<Collider>();
            if (col == null) continue;
            col.Enabled = false;
            RagdollColliders.Add(col);
        }
    }

    public void EnableRagdoll() => StartRoutine(SetAnimatorEnable(false));

    public void DisableRagdoll()
    {
        var n = Math.Min(RagdollRigidbodys.Count, RagdollColliders.Count);
        for (var i = 0; i < n; i++)
        {
            RagdollRigidbodys[i].IsKinematic = true;
            RagdollColliders[i].IsTrigger = true;
        }
        var own = GetComponent<Collider>();
        if (own != null) own.Enabled = true;
        StartRoutine(SetAnimatorEnable(true));
    }

    public IEnumerator SetAnimatorEnable(bool Enable)
    {
        yield return Wait.EndOfFrame;
        if (e_Anim != null) e_Anim.Enabled = Enable;
        var own = GetComponent<Collider>();
        if (own != null) own.Enabled = false;
    }
}
