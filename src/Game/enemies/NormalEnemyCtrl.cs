/*
 * Runs two older foot enemies, a soldier and a rocket trooper. OnStart registers the unit with
 * GameManager and starts Loop, which waits a second and then, once a second while HP is above 0,
 * faces the hero and chooses between moving and standing to attack. The animator receives that
 * choice as the floats Speed and Attack; its events call Attack, which hurts the hero through Fit
 * or launches a rocket. BeAttack lowers HP and calls Die when none is left; Die takes the unit off
 * the lists, and the loop ends at its next check.
 */
using System.Collections;
using System.Numerics;
using AudioSpace;
using Metroguard.Engine;

/// <summary>
/// Older foot soldier: once a second it chases the hero, stands and fires inside 22 units (give or
/// take its random extra), holds still while the hero flies beyond 30 and despawns beyond 75.
/// </summary>
public sealed class NormalEnemyCtrl : Enemy
{
    /// <summary>
    /// The values matter: Stance adds 1 to them, so the animator's Attack float gets 1 or 2 and 0
    /// stays free for holding fire. The random roll in OnStart covers 0 and 1 as well.
    /// </summary>
    public enum EnemyFitType
    {
        蹲下 = 0,
        站立 = 1,
    }

    public const float FireRange = 22f;
    public const float FlyHoldRange = 30f;
    public const float FlyDespawnRange = 75f;

    public NavAgent? navMeshAgent;
    public Animator? anima;
    public bool isFindPlayer;
    public SceneObject? moveGun;
    public SceneObject? attackGun;
    public projectileActor? fitCtrl;
    public EnemyFitType enemyFitType;
    public BornEnemySystem? enemySystem;
    public int randomFitDis;
    public bool isFire;

    /// <summary>Set before the first frame to keep a chosen stance and extra range (tests, authored units).</summary>
    public bool keepRolls;

    private static readonly WaitSeconds Second = new(1f);
    /// <summary>
    /// Tells Die that the unit was removed for distance, so that the census leaves it out.
    /// </summary>
    private bool despawned;

    protected override void OnStart()
    {
        // Overwrites an HP set before the start; to give a unit other health, set DefaultHP.
        HP = DefaultHP;
        anima = GetComponentInChildren<Animator>(true);
        navMeshAgent = GetComponent<NavAgent>();
        Modularity.EnemyAim.SetDown(navMeshAgent);
        if (!keepRolls) enemyFitType = (EnemyFitType)Rand.Range(0, 2);
        // Paired with RemoveGameObjectsEnemy in Die.
        GameManager.Instance.AddGameObjectsEnemy(SceneObject);
        if (Hero is { } hero) navMeshAgent?.SetDestination(hero.Transform.Position);
        StartRoutine(Loop());
        if (enemyFitType == EnemyFitType.蹲下 && GetComponent<Modularity.ArticalTag>() is { } tag) tag.PosUIOff *= 0.5f;
        // Rolled after Loop is started, which works because Loop waits a second before its first
        // Tick reads it.
        if (!keepRolls) randomFitDis = Rand.Range(-5, 5);
    }

    private static SceneObject? Hero => GameManager.Instance.player ?? Modularity.Gamemanager.Instance.player;

    /// <summary>
    /// Without this call Die has no spawner list to take the unit from and skips that step.
    /// </summary>
    public void SetInfo(BornEnemySystem system) => enemySystem = system;

    private float Stance => (float)enemyFitType + 1;

    public IEnumerator Loop()
    {
        // isFire stays true after the loop ends, so a second call does nothing and two loops
        // cannot run side by side.
        if (isFire) yield break;
        isFire = true;
        yield return Second;
        if (bloodTrans != null) bloodTrans.SetActive(true);
        while (HP > 0)
        {
            Tick();
            yield return Second;
        }
    }

    /// <summary>One pass of the once-a-second loop.</summary>
    public void Tick()
    {
        var hero = Hero;
        if (hero == null) return;
        moveGun?.SetActive(false);
        attackGun?.SetActive(true);
        Modularity.EnemyAim.FaceYaw(Transform, hero.Transform.Position);
        var d = Vector3.Distance(Transform.Position, hero.Transform.Position);
        // The roll shifts the range: -5 gives 17 units and 4 gives 26. Flight is looked at only
        // beyond this range, so a flying hero close enough is still fired at.
        if (d <= randomFitDis + FireRange)
        {
            anima?.SetFloat("Attack", Stance);
            SetAgent(false);
            // Die reads this 0 as standing still when it picks the death animation.
            anima?.SetFloat("Speed", 0);
        }
        else if (GameManager.Instance.isFlyStart)
        {
            if (d > FlyDespawnRange)
            {
                // Sets HP to 0 through Die for a unit with normal health, which also ends Loop.
                BeDestory();
            }
            else if (d > FlyHoldRange)
            {
                anima?.SetFloat("Attack", 0);
                fitCtrl?.SceneObject.SetActive(false);
                SetAgent(false);
                anima?.SetFloat("Speed", -1);
            }
            else
            {
                // Between the fire range and 30 units from a flying hero, the agent and the Speed
                // float keep what an earlier tick left.
                anima?.SetFloat("Attack", Stance);
                fitCtrl?.SceneObject.SetActive(true);
            }
        }
        else
        {
            navMeshAgent?.SetDestination(hero.Transform.Position);
            if (anima != null)
            {
                // The while loop runs to its end within one tick, closing a tenth of the gap to 1
                // each round: from 0 it takes 16 rounds and stops near 0.81. The next chasing tick
                // then sets 1.
                var s = anima.GetFloat("Speed");
                if (s >= 0.8f) s = 1;
                else
                    while (s < 0.8f) s += (1 - s) * 0.1f;
                anima.SetFloat("Speed", s);
            }
            anima?.SetFloat("Attack", Stance);
            SetAgent(true);
            fitCtrl?.SceneObject.SetActive(false);
        }
    }

    private void SetAgent(bool on)
    {
        if (navMeshAgent != null) navMeshAgent.Enabled = on;
    }

    /// <summary>Attack animation event: one point of damage at most once a second.</summary>
    public void Attack(int idamage)
    {
        // Aims one unit above the hero's position and shows the effect on each event, even when
        // Fit then refuses the hit because its cool-down is running.
        if (Hero is { } hero && fitCtrl != null)
        {
            fitCtrl.Transform.LookAt(hero.Transform.Position + Vector3.UnitY);
            fitCtrl.SceneObject.SetActive(true);
        }
        StartRoutine(Fit(1f, 1, (int)SoundType.普通敌人攻击, 2));
    }

    public void AttackEnd() { }

    public void BeAttack(int idamage)
    {
        // Keeps later hits from running Die a second time while the body is still in the scene.
        if (HP <= 0) return;
        HP -= idamage;
        isFindPlayer = true;
        if (HP <= 0)
        {
            HP = 0;
            Die();
            AddCrime();
        }
        // The 100f makes this a float division: 50 HP of 200 gives 25. The bar can still be set
        // after Die because the object is destroyed only four seconds later.
        SetBarFill(100f * HP / DefaultHP);
    }

    /// <summary>Despawns a soldier left far behind a flying hero.</summary>
    public void BeDestory()
    {
        if (HP <= 0) return;
        // Must be set before Die is called, since Die reads it.
        despawned = true;
        HP -= 1000;
        isFindPlayer = true;
        if (HP <= 0)
        {
            HP = 0;
            Die();
        }
        SetBarFill(100f * HP / DefaultHP);
    }

    public void Die()
    {
        GameManager.Instance.RemoveGameObjectsEnemy(SceneObject);
        enemySystem?.enemysInfo.normalEnemyList.Remove(SceneObject);
        // Only a crouching soldier whose last tick left Speed at exactly 0 gets type 3; one
        // holding at -1 or chasing gets 1.
        var crouchStill = anima != null && anima.GetFloat("Speed") == 0 && enemyFitType == EnemyFitType.蹲下;
        anima?.SetFloat("DieType", crouchStill ? 3 : 1);
        SetAgent(false);
        // The body stays for four more seconds, so its layer and box collider are changed now
        // rather than on destruction.
        SceneObject.Layer = 0;
        if (GetComponent<BoxCollider>() is { } box) box.Enabled = false;
        // A despawn is not a kill.
        if (!despawned) Modularity.EnemyCensus.Instance.Killed(EnemyType.普通敌人);
        Destroy(SceneObject, 4f);
    }
}

/// <summary>Older rocket trooper: closes to 30 units, then stands and launches rockets from its animation events.</summary>
public sealed class RPGEnemyCtrl : Enemy
{
    public const float HoldRange = 30f;

    public NavAgent? navMeshAgent;
    public Animator? anima;
    public bool isFindPlayer;
    public SceneObject? moveGun;
    public SceneObject? attackGun;
    public NormalEnemyCtrl.EnemyFitType enemyFitType;
    public BornEnemySystem? enemySystem;
    public SceneObject? rPGBullect;
    public Transform? rPGBullectTrans;
    public bool isFire;

    private static readonly WaitSeconds Second = new(1f);

    protected override void OnStart()
    {
        HP = DefaultHP;
        anima = GetComponentInChildren<Animator>(true);
        navMeshAgent = GetComponent<NavAgent>();
        Modularity.EnemyAim.SetDown(navMeshAgent);
        enemyFitType = (NormalEnemyCtrl.EnemyFitType)Rand.Range(0, 2);
        GameManager.Instance.AddGameObjectsEnemy(SceneObject);
        if (Hero is { } hero) navMeshAgent?.SetDestination(hero.Transform.Position);
        StartRoutine(Loop());
        if (enemyFitType == NormalEnemyCtrl.EnemyFitType.蹲下 && GetComponent<Modularity.ArticalTag>() is { } tag) tag.PosUIOff *= 0.5f;
    }

    private static SceneObject? Hero => GameManager.Instance.player ?? Modularity.Gamemanager.Instance.player;

    public void SetInfo(BornEnemySystem system) => enemySystem = system;

    public IEnumerator Loop()
    {
        // Guards against a second loop, as in NormalEnemyCtrl.
        if (isFire) yield break;
        isFire = true;
        yield return Second;
        if (bloodTrans != null) bloodTrans.SetActive(true);
        while (HP > 0)
        {
            var hero = Hero;
            if (hero != null)
            {
                moveGun?.SetActive(false);
                attackGun?.SetActive(true);
                Modularity.EnemyAim.FaceYaw(Transform, hero.Transform.Position);
                var stance = (float)enemyFitType + 1;
                // At exactly 30 units the trooper already stands.
                if (Vector3.Distance(Transform.Position, hero.Transform.Position) > HoldRange)
                {
                    navMeshAgent?.SetDestination(hero.Transform.Position);
                    anima?.SetFloat("Speed", 1);
                    anima?.SetFloat("Attack", stance);
                    if (navMeshAgent != null) navMeshAgent.Enabled = true;
                }
                else
                {
                    // Replaces the hero's position as the goal before the agent is switched off.
                    navMeshAgent?.SetDestination(Transform.Position);
                    if (navMeshAgent != null) navMeshAgent.Enabled = false;
                    if (anima != null)
                    {
                        var s = anima.GetFloat("Speed");
                        // The formula comes down to s - 0.1, so Speed falls from 1 to 0 in about
                        // ten ticks. The test for small values also keeps a zero out of the
                        // division.
                        anima.SetFloat("Speed", s < 0.1f ? 0 : s + (0 - s) * (0.1f / s));
                    }
                    anima?.SetFloat("Attack", stance);
                }
            }
            yield return Second;
        }
    }

    /// <summary>Attack animation event: launches a rocket from the launch point.</summary>
    public void Attack(int idamage)
    {
        // The rocket is created as a child of the launch point and nothing happens unless both
        // fields are set. An EnemyRocket on it detaches itself and takes aim in its OnStart.
        if (rPGBullect != null && rPGBullectTrans != null) Instantiate(rPGBullect, rPGBullectTrans);
    }

    public void BeAttack(int idamage)
    {
        if (HP <= 0) return;
        HP -= idamage;
        isFindPlayer = true;
        if (HP <= 0)
        {
            // Loop tests HP, so the 0 set here is what ends it at the next pass.
            HP = 0;
            Die();
        }
        SetBarFill(HP);
    }

    public void Die()
    {
        GameManager.Instance.RemoveGameObjectsEnemy(SceneObject);
        enemySystem?.enemysInfo.normalEnemyList.Remove(SceneObject);
        Modularity.EnemyCensus.Instance.Killed(EnemyType.RPG敌人);
        AddCrime();
    }
}
