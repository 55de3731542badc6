/*
 * Runs a hand-placed soldier that revives after death, and a timed clear-out of a transform's
 * children. The soldier polls in DisPlayer until the hero comes near, then hands over to
 * MovePlayer, which aims, fires and moves once a second; a hit through BeAttack starts the chase
 * without that check. Die only schedules Born, so the same object is used again. LjLjManager
 * counts desTime down in one routine and then destroys its children.
 */
using System.Collections;
using System.Numerics;
using Metroguard.Engine;

/// <summary>
/// A stand-alone soldier placed by hand: watches for the hero within 10 units, then chases and
/// fires once a second; killed, it comes back in place with 100 hit points 10 s later.
/// </summary>
public sealed class EnemyCtrl : Behaviour
{
    public const float NoticeRange = 10f;
    public const float HoldRange = 6f;
    public const float ReviveDelay = 10f;
    public const int RevivedHP = 100;

    public NavAgent? navMeshAgent;
    public Animator? anima;
    public bool isFindPlayer;
    public SceneObject? moveGun;
    public SceneObject? attackGun;
    public projectileActor? fitCtrl;
    public NormalEnemyCtrl.EnemyFitType enemyFitType;
    public SceneObject? bloodTrans;
    public int HP = 100;
    public bool isFire;

    private static readonly WaitSeconds Second = new(1f);

    protected override void OnStart()
    {
        anima = GetComponentInChildren<Animator>(true);
        navMeshAgent = GetComponent<NavAgent>();
        Modularity.EnemyAim.SetDown(navMeshAgent);
        StartRoutine(DisPlayer());
        enemyFitType = (NormalEnemyCtrl.EnemyFitType)Rand.Range(0, 2);
    }

    private static SceneObject? Hero => GameManager.Instance.player;

    public IEnumerator DisPlayer()
    {
        while (!isFindPlayer)
        {
            yield return Second;
            if (Hero is { } hero && Vector3.Distance(hero.Transform.Position, Transform.Position) < NoticeRange)
            {
                isFindPlayer = true;
                StartRoutine(MovePlayer());
            }
        }
    }

    public IEnumerator MovePlayer()
    {
        // Nothing in this class clears isFire, so one chase loop serves the soldier for life, and
        // the calls from DisPlayer and from each hit cannot stack a second.
        if (isFire) yield break;
        isFire = true;
        yield return Second;
        bloodTrans?.SetActive(true);
        while (isFindPlayer)
        {
            if (Hero is { } hero)
            {
                moveGun?.SetActive(false);
                attackGun?.SetActive(true);
                Modularity.EnemyAim.FaceYaw(Transform, hero.Transform.Position);
                if (fitCtrl != null)
                {
                    fitCtrl.Transform.LookAt(hero.Transform.Position + Vector3.UnitY);
                    fitCtrl.Fire();
                }
                if (Vector3.Distance(hero.Transform.Position, Transform.Position) > HoldRange)
                {
                    navMeshAgent?.SetDestination(hero.Transform.Position);
                    anima?.SetFloat("Speed", 1);
                    if (navMeshAgent != null) navMeshAgent.Enabled = true;
                }
                else
                {
                    navMeshAgent?.SetDestination(Transform.Position);
                    if (anima != null)
                    {
                        var s = anima.GetFloat("Speed");
                        // Works out to s - 0.1 per pass, so a speed of 1 fades out in about ten
                        // seconds; the test for small s avoids a division by zero.
                        anima.SetFloat("Speed", s < 0.1f ? 0 : s + (0 - s) * (0.1f / s));
                    }
                    if (navMeshAgent != null) navMeshAgent.Enabled = false;
                }
                // Shifted by one so that fit type 0 stays distinct from the 0 that Born writes.
                anima?.SetFloat("Attack", (float)enemyFitType + 1);
            }
            yield return Second;
        }
    }

    public void BeAttack(int idamage)
    {
        // HP stays 0 from Die to Born, so hits in those 10 s do nothing and cannot schedule a
        // second revival.
        if (HP <= 0) return;
        HP -= idamage;
        isFindPlayer = true;
        StartRoutine(MovePlayer());
        if (HP <= 0)
        {
            HP = 0;
            Die();
        }
        if (bloodTrans != null && bloodTrans.Transform.ChildCount > 0)
        {
            var fill = bloodTrans.Transform.GetChild(0);
            var sc = fill.LocalScale;
            // HP is used directly as the X scale: a hit of 30 from 100 leaves 70.
            fill.LocalScale = new Vector3(HP, sc.Y, sc.Z);
        }
    }

    public void Die()
    {
        GameManager.Instance.RemoveGameObjectsEnemy(SceneObject);
        Invoke(nameof(Born), ReviveDelay);
    }

    public void Born()
    {
        HP = RevivedHP;
        moveGun?.SetActive(false);
        attackGun?.SetActive(true);
        anima?.SetFloat("Speed", 1);
        anima?.SetFloat("Attack", 0);
        if (navMeshAgent != null) navMeshAgent.Enabled = false;
    }
}

/// <summary>Holds the hero's companion aircraft; can clear them all after a countdown.</summary>
public sealed class LjLjManager : Behaviour
{
    public int desTime;
    public bool isStartDes;

    private static readonly WaitSeconds Second = new(1f);

    public void StartDesLj(int time)
    {
        // A call during a countdown resets the time of the running routine; the new routine ends
        // at its isStartDes test.
        desTime = time;
        StartRoutine(Countdown());
    }

    private IEnumerator Countdown()
    {
        if (isStartDes) yield break;
        isStartDes = true;
        while (true)
        {
            // A start of 3 runs through 2, 1, 0 and -1 and clears after 4 s; a negative start
            // clears at once.
            if (desTime < 0)
            {
                DestroyChild();
                isStartDes = false;
                yield break;
            }
            desTime -= 1;
            yield return Second;
        }
    }

    public void DestroyChild()
    {
        // Runs from the last child down, so the indexes still to visit stay valid if a destroyed
        // child leaves the list at once.
        for (var i = Transform.ChildCount - 1; i >= 0; i--) Destroy(Transform.GetChild(i).SceneObject);
    }
}
