/*
 * Drives one survival enemy from its enabling to its removal. OnEnable registers it with LvCtrl
 * and picks its look, gait and speed; OnUpdate then either attacks a hero within forwardDis or
 * chases one beyond it. Movement needs both chasing, which attacking clears, and a navSpeed above
 * 0, which Stagger suspends for a moment. BeAttack takes blood and, at the end, sets dead, which
 * stops updates, further damage and new staggers.
 */
using System.Collections;
using System.Numerics;
using Metroguard.Engine;

namespace SurvivalSpace;

/// <summary>
/// A survival enemy: walks or runs to the hero, hits every 3 s while close, staggers when shot,
/// dies once and drops its coin.
/// </summary>
public sealed class EnemyCtrl : Behaviour
{
    public const float HitInterval = 3f;
    public const float ResumeAfter = 0.5f;
    public const float RemoveAfter = 2f;
    public const string RunState = "zombieRun", WalkState = "zombieWalk", AttackState = "ZombieAttack",
        HitState = "ZombieHit", DieState = "ZombieDie";

    public int blood = 100;
    public float forwardDis = 2f;
    public float walkDefcultSpeed = 2f, runDefcultSpeed = 4f;
    public float defcultSpeed = 4f;
    public bool isBoos;
    public SceneObject[] skin = [];
    public bool attackPlayer;
    /// <summary>
    /// Seconds spent out of reach, restarted when an attack position is taken up; the chase resumes
    /// once it passes ResumeAfter.
    /// </summary>
    public float moveTime;
    /// <summary>
    /// Runs only while the hero is in reach and keeps its value when the hero leaves, so time from
    /// separate approaches adds up towards the next hit.
    /// </summary>
    public float attackTimer;
    public bool isJiangzhi;

    /// <summary>The chase speed now (0 while staggered or attacking).</summary>
    public float navSpeed;
    /// <summary>Whether the enemy chases (false while in attack position).</summary>
    public bool chasing = true;

    private Animator? anim;
    private CharacterMover? mover;
    /// <summary>
    /// The gait's animation state, kept so that the walk or run can be played again after an attack
    /// or a stagger.
    /// </summary>
    private string moveState = WalkState;
    private float chosenSpeed;
    private bool dead;

    public bool IsDead => dead;

    protected override void OnEnable()
    {
        // A dead enemy that is enabled again must not rejoin the LvCtrl list it was removed from.
        if (dead) return;
        LvCtrl.Instance.AddEnemy(SceneObject);
        mover = GetComponent<CharacterMover>();
        if (isBoos)
        {
            defcultSpeed = runDefcultSpeed;
            moveState = RunState;
        }
        else
        {
            if (skin.Length > 0)
            {
                var pick = Rand.Range(0, skin.Length);
                for (var i = 0; i < skin.Length; i++)
                    if (skin[i] != null) skin[i].SetActive(i == pick);
            }
            var run = Rand.Value < 0.5f;
            defcultSpeed = run ? runDefcultSpeed : walkDefcultSpeed;
            moveState = run ? RunState : WalkState;
        }
        // After the look is chosen: the shown skin's animator.
        anim = SceneObject.GetComponentInChildren<Animator>();
        anim?.Play(moveState);
        // Spreads speeds so that a group does not move in step: a walker at 2 gets about 1.6 to
        // 2.4, a runner at 4 about 3.2 to 4.8.
        chosenSpeed = defcultSpeed * Rand.Range(0.8f, 1.2f);
        navSpeed = chosenSpeed;
    }

    protected override void OnUpdate()
    {
        if (dead) return;
        var hero = GameManager.Instance.player;
        if (hero == null || !hero.IsAlive) return;
        var to = hero.Transform.Position - Transform.Position;
        // Height is dropped, so reach is measured on the ground and the enemy neither tilts nor
        // climbs towards the hero.
        to.Y = 0;
        var dist = to.Length();
        if (dist < forwardDis)
        {
            if (!attackPlayer)
            {
                chasing = false;
                attackPlayer = true;
                moveTime = 0;
                // A boss starts its attack animation on taking position, the others at each hit
                // below.
                if (isBoos) anim?.Play(AttackState);
            }
            Face(to);
            attackTimer += Time.DeltaTime;
            if (attackTimer > HitInterval)
            {
                attackTimer = 0;
                if (!isBoos) anim?.Play(AttackState);
                HitProtocol.Attack(hero, 1);
            }
            return;
        }
        // Covers the pause before the chase resumes, while attackPlayer is still set; the name
        // check keeps the gait from restarting each frame.
        if (!isBoos && attackPlayer && anim is not null && !anim.GetCurrentStateInfo(0).IsName(moveState)) anim.Play(moveState);
        moveTime += Time.DeltaTime;
        if (moveTime > ResumeAfter)
        {
            chasing = true;
            attackPlayer = false;
        }
        // The distance check also protects the division below when forwardDis is close to 0.
        if (!chasing || dist < 1e-4f) return;
        var dir = to / dist;
        Face(dir);
        var step = dir * navSpeed * Time.DeltaTime;
        if (mover is not null && mover.Enabled) mover.Move(step);
        else Transform.Position += step;
    }

    private void Face(Vector3 dir)
    {
        if (dir.LengthSquared() > 1e-6f) Transform.Rotation = MathX.LookRotation(dir);
    }

    public void BeAttack(int damage)
    {
        if (dead) return;
        blood -= damage;
        // Zero is already fatal: with 1 blood left, a hit for 1 or for 5 kills.
        if (blood > 0) return;
        dead = true;
        navSpeed = 0;
        if (Transform.Find("Coin") is { } coin)
        {
            // Detached with its world position kept; as a child it would be destroyed along with
            // the body.
            coin.SetParent(null, true);
            coin.SceneObject.SetActive(true);
        }
        LvCtrl.Instance.RemoveEnemy(SceneObject);
        GameManager.Instance.RemoveGameObjectsEnemy(SceneObject);
        if (mover is not null) mover.Enabled = false;
        // A boss plays its death on the first child's animator, the others on the one found in
        // OnEnable.
        var a = isBoos && Transform.ChildCount > 0 ? Transform.GetChild(0).SceneObject.GetComponent<Animator>() : anim;
        a?.Play(DieState + Rand.Range(0, 2));
        Destroy(SceneObject, RemoveAfter);
    }

    /// <summary>A particle hit counts as a hit for 1.</summary>
    public void BeAttack() => BeAttack(1);

    public void BeJiangZhi()
    {
        // A second stagger during the first would save a speed of 0 as the one to restore, and the
        // enemy would stay put.
        if (dead || isBoos || isJiangzhi) return;
        StartRoutine(Stagger());
    }

    private IEnumerator Stagger()
    {
        isJiangzhi = true;
        var before = navSpeed;
        navSpeed = 0;
        anim?.Play(HitState);
        yield return Wait.Seconds(Rand.Range(0.1f, 0.4f));
        // If the enemy died during the wait this restores a speed too, but OnUpdate returns early
        // on dead, so the body stays still.
        navSpeed = before;
        isJiangzhi = false;
        if (!dead && !attackPlayer) anim?.Play(moveState);
    }
}
