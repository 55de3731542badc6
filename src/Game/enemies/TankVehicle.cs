/*
 * Runs the older tank, plus a separate pitch helper that works only when RotateY is called. Each
 * frame OnUpdate settles movement, turns the turret and starts AttackRoutine when the hero is in
 * range and cone. The routine casts from the muzzle and acts on what the ray meets, holding
 * isAttack until it ends so that shots do not overlap. BeAttack, Executions and BeDestory all
 * finish in Boom but differ in what they count; OnDestroyed then does the unregistering for each
 * of them.
 */
using System.Collections;
using System.Numerics;
using AudioSpace;
using Metroguard.Engine;

/// <summary>
/// Older tank: halts within <see cref="moveDis"/> of the hero, chases after 2 s far away, turns its
/// turret to the hero and shells it when the hero is inside its range and firing cone.
/// </summary>
public sealed class TankVehicle : Enemy
{
    public const float DespawnRange = 75f;
    /// <summary>Every layer but the climbable walls.</summary>
    public const int ShotMask = -257;

    public TankType tankType;
    public float moveDis = 30f;
    public float attackRangMax = 10f;
    public float muzzleHorSpeed = 0.1f;
    public SceneObject? muzzleHorGameobject;
    public float attackAngle = 15f;
    public Behaviour? playerEvents;
    public SceneObject? bullect;
    public NavAgent? nav;
    public BornEnemySystem? enemySystem;
    /// <summary>
    /// Seconds the hero has been beyond moveDis; the chase begins at 2. Coming within moveDis, or
    /// Stop, sets it back to 0.
    /// </summary>
    public float _moveTime;
    /// <summary>The running turret turn (stepped here each frame; no tween object per turn).</summary>
    public TurretTurn tw;
    public bool isAttack;
    /// <summary>
    /// Counts updates since the last hit on the hero. Below 250 the tank may break a building in
    /// its way; starting at 10 leaves about 240 updates for that before any hit.
    /// </summary>
    public int lostPlayerCount = 10;
    public bool Stop;

    /// <summary>Shells that reached the hero (for the dump and tests).</summary>
    public int hits;

    private static readonly WaitSeconds Half = new(0.5f);
    private static readonly WaitSeconds Four = new(4f);

    private GameManager? gm;

    protected override void OnStart()
    {
        nav = GetComponent<NavAgent>();
        Modularity.EnemyAim.SetDown(nav);
        gm = GameManager.Instance;
        gm.AddGameObjectsEnemy(SceneObject);
        HP = DefaultHP;
    }

    public void SetInfo(BornEnemySystem system) => enemySystem = system;

    private static SceneObject? Hero => GameManager.Instance.player;

    protected override void OnUpdate()
    {
        SetBarFill(DefaultHP > 0 ? 100f * HP / DefaultHP : 0);
        if (HP <= 0)
        {
            HP = 0;
            tw.Stop();
            return;
        }
        var hero = Hero;
        if (hero == null) return;
        var hp = hero.Transform.Position;
        var d = Vector3.Distance(Transform.Position, hp);
        if (d < moveDis || Stop)
        {
            nav?.SetDestination(Transform.Position);
            _moveTime = 0;
        }
        if (d > moveDis)
        {
            if (_moveTime >= 2f && !GameManager.Instance.isFlyStart) nav?.SetDestination(hp);
            else
            {
                _moveTime += Time.DeltaTime;
                // Reached only while the tank is not chasing: a fresh tank beyond 75 goes on its
                // first frame, while one that has waited out its 2 s follows at any distance
                // unless the hero flies.
                if (d > DespawnRange)
                {
                    BeDestory();
                    return;
                }
            }
        }
        if (muzzleHorGameobject != null)
        {
            var turret = muzzleHorGameobject.Transform;
            tw.Step(turret, Time.Now);
            var yaw = TurretTurn.Bearing(turret.Position, hp);
            // Re-aimed each frame: only a turn of more than a degree starts a new one.
            if (!tw.IsTurning && MathF.Abs(TurretTurn.DeltaAngle(turret.EulerAngles.Y, yaw)) > 1f)
                tw.Begin(turret, yaw, muzzleHorSpeed, Time.Now);
        }
        lostPlayerCount++;
        if (InCone(hp, d) && !isAttack) StartRoutine(AttackRoutine());
    }

    private bool InCone(Vector3 heroPos, float d)
    {
        if (d >= attackRangMax) return false;
        var fwd = muzzleHorGameobject != null ? muzzleHorGameobject.Transform.Forward : Transform.Forward;
        var to = heroPos - Transform.Position;
        // Too close for a direction: normalising a zero vector would give NaN, so the hero counts
        // as in the cone.
        if (to.LengthSquared() < 1e-6f) return true;
        var cos = Vector3.Dot(Vector3.Normalize(fwd), Vector3.Normalize(to));
        // attackAngle is the full cone: 15 allows 7.5 degrees to either side. The clamp keeps
        // rounding just past 1 from making Acos return NaN.
        return MathF.Acos(Math.Clamp(cos, -1f, 1f)) * MathX.Rad2Deg <= attackAngle / 2f;
    }

    private Transform? Muzzle => muzzleHorGameobject?.Transform.FindDeep("PaoKou");

    private IEnumerator AttackRoutine()
    {
        if (isAttack) yield break;
        isAttack = true;
        var hero = Hero;
        var muzzle = Muzzle;
        if (hero == null || muzzle == null)
        {
            isAttack = false;
            yield break;
        }
        muzzle.LookAt(hero.Transform.Position + Vector3.UnitY);
        // ShotMask is -257, every bit set but bit 8, so the ray ignores layer 8. A miss frees
        // isAttack with no cooldown, and the tank may try again on the next frame.
        if (!Physics.Raycast(muzzle.Position, muzzle.Forward, out var hit, Physics.Infinity, ShotMask))
        {
            isAttack = false;
            yield break;
        }
        var blast = hero.Transform.FindDeep("PaoDanExpo");
        if (hit.SceneObject?.Tag == "Wall")
        {
            Blast(blast, hit.Point);
            yield return Four;
            isAttack = false;
            yield break;
        }
        if (hit.SceneObject?.Tag == "BuildingCanBroken")
        {
            if (lostPlayerCount < 250) hit.SceneObject.SendMessage("Broken");
            // Looks again after Broken may have been sent. If this ray reaches the hero, the
            // routine goes on to the shell below after its 4 s wait; otherwise it ends at the tag
            // test.
            if (Physics.Raycast(muzzle.Position, muzzle.Forward, out var again))
            {
                hit = again;
                if (again.SceneObject?.Tag == "Player") lostPlayerCount = 0;
            }
            Blast(blast, hit.Point);
            yield return Four;
        }
        if (hit.SceneObject?.Tag != "Player")
        {
            isAttack = false;
            yield break;
        }
        // The ray has already decided the hit; the half second only delays it. With the 4 s that
        // follow, one shell takes 4.5 s.
        bullect?.SetActive(true);
        yield return Half;
        blast?.SceneObject.SetActive(true);
        hero.SendMessage("BeAttack");
        hits++;
        lostPlayerCount = 0;
        AudioManager.Instance.AudioPlayerEffect(SoundType.坦克开炮, 2);
        yield return Four;
        blast?.SceneObject.SetActive(false);
        bullect?.SetActive(false);
        lostPlayerCount = 0;
        isAttack = false;
    }

    private static void Blast(Transform? template, Vector3 at)
    {
        if (template == null) return;
        // Places a copy, because the template sits under the hero and is itself shown on a direct
        // hit.
        var copy = Instantiate(template.SceneObject, at, Quaternion.Identity);
        copy.SetActive(true);
        Destroy(copy, 0.75f);
    }

    /// <summary>
    /// Call before Boom: the explosion is a child of the tank and would be destroyed with it. A
    /// life of 0 sets no removal time.
    /// </summary>
    private void DetachExplosion(float life)
    {
        if (Transform.Find("Expore/Explo") is not { } explo) return;
        explo.SetParent(null, true);
        explo.SceneObject.SetActive(true);
        if (life > 0) Destroy(explo.SceneObject, life);
    }

    public void BeAttack(int idamage)
    {
        if (HP <= 0) return;
        HP -= idamage;
        if (HP <= 0)
        {
            DetachExplosion(0);
            AddCrime();
            Modularity.EnemyCensus.Instance.Killed(EnemyType.坦克);
            Boom();
        }
        if (!IsAlive) return;
        var e = Transform.Find("Expore");
        if (e == null) return;
        // The stages add up: 70 or less shows the first, 40 or less the second too, so a drop from
        // 80 to 35 lights both.
        if (HP <= 70 && e.ChildCount > 0) e.GetChild(0).SceneObject.SetActive(true);
        if (HP <= 40 && e.ChildCount > 1) e.GetChild(1).SceneObject.SetActive(true);
    }

    /// <summary>A hit of 10000 that also clears the explosion after 3 s (despawn and executions).</summary>
    public void BeDestory()
    {
        HP -= 10000;
        if (HP > 0) return;
        DetachExplosion(3f);
        Boom();
    }

    /// <summary>
    /// Counts as a kill in the census but adds no crime; BeAttack adds both and BeDestory neither.
    /// </summary>
    public void Executions(int idamage)
    {
        if (HP <= 0) return;
        HP -= idamage;
        if (HP > 0) return;
        DetachExplosion(3f);
        Modularity.EnemyCensus.Instance.Killed(EnemyType.坦克);
        Boom();
    }

    public void DestoryThis() => SceneObject.SetActive(false);

    public void Boom()
    {
        var e = Transform.Find("Expore");
        if (e != null)
            for (var i = 0; i < 2 && i < e.ChildCount; i++) e.GetChild(i).SceneObject.SetActive(false);
        Destroy(SceneObject);
    }

    protected override void OnDestroyed()
    {
        enemySystem?.enemysInfo.tankeList.Remove(SceneObject);
        // gm is still null if the tank goes before OnStart has run, and then it was never
        // registered.
        if (gm != null) gm.RemoveGameObjectsEnemy(SceneObject);
    }

    protected override void OnCollisionStay(Collision collision)
    {
        Stop = false;
        var other = collision.SceneObject;
        var hero = Hero;
        if (other == null || hero == null || other.Tag != "Vehicle") return;
        var hp = hero.Transform.Position;
        // Holds the tank behind a touching vehicle that is nearer to the hero; when the tank is
        // the nearer one, this contact leaves Stop false.
        Stop = Vector3.DistanceSquared(other.Transform.Position, hp) < Vector3.DistanceSquared(Transform.Position, hp);
    }
}

/// <summary>Turret pitch helper: looks at the hero, keeping only a clamped pitch.</summary>
public sealed class TankVer : Behaviour
{
    public float rotateMin;
    /// <summary>
    /// X is the lowest and Y the highest pitch in degrees; X must not exceed Y, or Math.Clamp
    /// throws.
    /// </summary>
    public Vector2 rotateCircumscribes = new(-10f, 20f);

    public void RotateY(float rotateSpeed)
    {
        if (GameManager.Instance.player is not { } hero) return;
        Transform.LookAt(hero.Transform.Position);
        var pitch = Transform.LocalEulerAngles.X;
        // Turns angles above 180 into negative ones: 340 becomes -20 and is clamped to -10. Left
        // at 340 it would be clamped to 20, the opposite limit.
        if (pitch > 180f) pitch -= 360f;
        Transform.LocalEulerAngles = new Vector3(Math.Clamp(pitch, rotateCircumscribes.X, rotateCircumscribes.Y), 0, 0);
    }
}

/// <summary>Tank settings holder; carries nothing.</summary>
public sealed class TankConfig { }
