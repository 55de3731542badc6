/*
 * Drives two older enemy vehicles, an armoured car and a helicopter. Each registers with
 * GameManager in OnStart and starts a Loop that waits 1 s, then calls Step every 0.05 s until HP
 * runs out. Step measures the distance to the hero, moves or holds, and calls Attack when in
 * range; isWait carries the approach state between ticks. Damage that empties HP leads to Die,
 * which leaves the registry and, if a spawner was set, its list.
 */
using System.Collections;
using System.Numerics;
using AudioSpace;
using Metroguard.Engine;

/// <summary>
/// Older armoured car: drives at a point just ahead of the hero, stops inside 30 after entering
/// the 45–50 band, fires in 34-tick bursts within 50 while the hero is on foot, and is despawned
/// beyond 75 while the hero flies.
/// </summary>
public sealed class ArmoredCarEnemyCtrl : Enemy
{
    public const float FarRange = 50f, HoldBand = 45f, StopRange = 30f, FlyDespawnRange = 75f;

    public projectileActor? fitCtrl;
    public BornEnemySystem? enemySystem;
    public NavAgent? nav_Mesh;
    public Vector3 posGo;
    public SceneObject? explotion;
    public bool isFire;
    /// <summary>
    /// True while the car closes in to 30, so that it does not start and stop around a single
    /// distance. From 60 it drives; at 48 this turns true and it halts for one tick, then drives on
    /// to 30. There it turns false, and the car rests until the hero is 45 or more away.
    /// </summary>
    public bool isWait;
    public float fitTime;

    private bool despawned;
    private static readonly WaitSeconds Tick = new(0.05f);
    private static readonly WaitSeconds Second = new(1f);

    protected override void OnStart()
    {
        HP = DefaultHP;
        nav_Mesh = GetComponent<NavAgent>();
        Modularity.EnemyAim.SetDown(nav_Mesh);
        GameManager.Instance.AddGameObjectsEnemy(SceneObject);
        StartRoutine(Loop());
        // Loop waits 1 s before its first Step, so this offset is ready when first used; X puts
        // the goal 0 to 4 units ahead of the hero.
        posGo = new Vector3(Rand.Range(0f, 4f), 0, Rand.Range(-4f, 4f));
    }

    public void SetInfo(BornEnemySystem system) => enemySystem = system;

    private static SceneObject? Hero => GameManager.Instance.player;

    private IEnumerator Loop()
    {
        // isFire stays set, so a second Loop ends at once and the ticks cannot run at double rate.
        if (isFire) yield break;
        isFire = true;
        yield return Second;
        bloodTrans?.SetActive(true);
        while (HP > 0)
        {
            Step();
            yield return Tick;
        }
    }

    /// <summary>One 0.05-s tick of the drive-and-fire loop.</summary>
    public void Step()
    {
        var hero = Hero;
        if (hero == null) return;
        var h = hero.Transform;
        var goal = h.Position + h.Forward * posGo.X + h.Right * posGo.Y;
        var a = Vector3.Distance(Transform.Position, h.Position);
        if (!isWait)
        {
            if (a > FarRange) Drive(goal);
            else if (a >= HoldBand)
            {
                isWait = true;
                Halt(h.Position);
            }
        }
        else
        {
            if (a > StopRange) Drive(goal);
            else
            {
                isWait = false;
                Halt(h.Position);
            }
        }
        if (GameManager.Instance.isFlyStart)
        {
            // Undoes any Drive from earlier in this tick, so the car stands still while the hero
            // flies.
            if (nav_Mesh != null) nav_Mesh.Enabled = false;
            fitCtrl?.SceneObject.SetActive(false);
            if (a > FlyDespawnRange) BeDestory();
        }
        else if (a < FarRange)
        {
            Attack(10);
        }
    }

    private void Drive(Vector3 goal)
    {
        if (nav_Mesh == null) return;
        nav_Mesh.Enabled = true;
        nav_Mesh.SetDestination(goal);
    }

    private void Halt(Vector3 face)
    {
        if (nav_Mesh != null) nav_Mesh.Enabled = false;
        Modularity.EnemyAim.FaceYaw(Transform, face);
    }

    public void Attack(int idamage)
    {
        // Counts calls, not seconds. Calls 1 to 15 are a pause, 16 to 50 aim and fire, and call 51
        // hides the gun and restarts the count, so a round takes about 2.55 s in range.
        fitTime += 1;
        if (fitTime > 15 && Hero is { } hero && fitCtrl != null)
        {
            fitCtrl.Transform.LookAt(hero.Transform.Position + Vector3.UnitY);
            fitCtrl.SceneObject.SetActive(true);
        }
        if (fitTime > 50)
        {
            fitCtrl?.SceneObject.SetActive(false);
            fitTime = 0;
            return;
        }
        if (fitTime > 15 && !isFit) StartRoutine(Fit(0.1f, 1, (int)SoundType.装甲车开炮, 5));
    }

    public void BeAttack(int idamage) => Hit(idamage, crime: true);

    public void BeDestory() => Hit(1000, crime: false);

    private void Hit(int idamage, bool crime)
    {
        // A dead car takes no more hits, so several arriving together cannot run Die twice.
        if (HP <= 0) return;
        HP -= idamage;
        if (HP <= 0)
        {
            HP = 0;
            // Must be set before Die, which reads it to decide whether the census counts a kill.
            despawned = !crime;
            Die();
            if (crime) AddCrime();
        }
        SetBarFill(100f * HP / DefaultHP);
    }

    public void Die()
    {
        if (explotion != null)
        {
            var boom = Instantiate(explotion, Transform.Position, Quaternion.Identity);
            boom.SetActive(true);
            Destroy(boom, 3f);
        }
        GameManager.Instance.RemoveGameObjectsEnemy(SceneObject);
        enemySystem?.enemysInfo.armoredCarList.Remove(SceneObject);
        // A despawn is not a kill.
        if (!despawned) Modularity.EnemyCensus.Instance.Killed(EnemyType.装甲车);
        Destroy(SceneObject);
    }
}

/// <summary>
/// Older helicopter: closes in at 20 units a second from beyond 120 until within 40, holds, and
/// fires whenever the hero is within 120.
/// </summary>
public sealed class ArmoredHelicopterEnemyCtrl : Enemy
{
    public const float FireRange = 120f, HoldRange = 40f;

    public projectileActor? fitCtrl;
    public BornEnemySystem? enemySystem;
    public SceneObject? explotion;
    public bool isFire;
    /// <summary>Moving toward the hero.</summary>
    public bool isWait;

    private static readonly WaitSeconds Tick = new(0.05f);
    private static readonly WaitSeconds Second = new(1f);

    protected override void OnStart()
    {
        HP = DefaultHP;
        GameManager.Instance.AddGameObjectsEnemy(SceneObject);
        StartRoutine(Loop());
    }

    public void SetInfo(BornEnemySystem system) => enemySystem = system;

    private IEnumerator Loop()
    {
        if (isFire) yield break;
        isFire = true;
        yield return Second;
        bloodTrans?.SetActive(true);
        while (HP > 0)
        {
            Step();
            yield return Tick;
        }
    }

    /// <summary>One 0.05-s tick: approach or hold, then fire inside 120.</summary>
    public void Step()
    {
        var hero = GameManager.Instance.player;
        if (hero == null) return;
        var hp = hero.Transform.Position;
        Transform.LookAt(hp);
        // Only horizontal distance counts, and the step below keeps the height unchanged.
        var flat = new Vector2(hp.X - Transform.Position.X, hp.Z - Transform.Position.Z);
        var h = flat.Length();
        // Starts beyond 120 but stops only at 40. From 125 with a still hero, 85 steps of one unit
        // take about 4.25 s to reach 40; it then holds until the hero is more than 120 away.
        var threshold = isWait ? HoldRange : FireRange;
        if (h > threshold)
        {
            // h is above 40 here, so the division is defined and the step is one unit whatever the
            // distance.
            var d = flat / h;
            Transform.Position += new Vector3(d.X, 0, d.Y);
            isWait = true;
        }
        else
        {
            isWait = false;
        }
        if (h < FireRange) Attack(10);
        else fitCtrl?.SceneObject.SetActive(false);
    }

    public void Attack(int idamage)
    {
        if (GameManager.Instance.player is { } hero && fitCtrl != null)
        {
            fitCtrl.Transform.LookAt(hero.Transform.Position + Vector3.UnitY);
            fitCtrl.SceneObject.SetActive(true);
        }
        if (!isFit) StartRoutine(Fit(0.1f, 1, (int)SoundType.飞机开炮, 5));
    }

    public void BeAttack(int idamage)
    {
        if (HP <= 0) return;
        HP -= idamage;
        if (HP <= 0)
        {
            HP = 0;
            Die();
        }
        SetBarFill(100f * HP / DefaultHP);
    }

    /// <summary>
    /// Adds both the kill and the crime, so each call counts as a kill by the hero; the car leaves
    /// the crime to Hit because its despawn shares Die.
    /// </summary>
    public void Die()
    {
        if (explotion != null)
        {
            var boom = Instantiate(explotion, Transform.Position, Quaternion.Identity);
            boom.SetActive(true);
            Destroy(boom, 3f);
        }
        GameManager.Instance.RemoveGameObjectsEnemy(SceneObject);
        enemySystem?.enemysInfo.armoredHelicopterList.Remove(SceneObject);
        Modularity.EnemyCensus.Instance.Killed(EnemyType.武装直升机);
        Destroy(SceneObject);
        AddCrime();
    }
}
