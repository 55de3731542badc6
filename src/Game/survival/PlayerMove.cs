/*
 * Moves the survival hero every frame and fires from a separate coroutine. OnUpdate passes the
 * stick to Move, while Fire repeatedly picks a target from the level's enemy list, turns towards
 * it and calls Shoot. The two sides meet in lockLook, which stops Move from turning the hero while
 * Fire is aiming, and in hp, which stops both at zero. BeAttack lowers hp and schedules Restart,
 * which fills it again.
 */
using System.Collections;
using System.Numerics;
using Metroguard.Engine;

namespace SurvivalSpace;

/// <summary>
/// The survival hero: moves with the joystick relative to the camera, fires by itself at the
/// nearest enemy in range and revives 2 s after dying.
/// </summary>
public sealed class PlayerMove : Behaviour
{
    public const float ReviveAfter = 2f;
    public const float Height = 1.15f;
    public const string ModelName = "Player_2017";

    public Joystick? joystick;
    public float speed = 5f, speedDefcult = 1f;
    public Vector3 m_Move;
    public Transform? m_Camera;
    public Vector3 _cameraForward, _cameraRight;
    public CharacterMover? controller;
    public Animator? anim;
    public float disAttack = 5f;
    public int defcultHP = 100, hp = 100;
    public SceneObject? bullect;
    public SceneObject? enemy;
    public bool lockLook;
    /// <summary>
    /// Not a clock but a tally of 0.3 per pass without a target, reset by each shot. It starts
    /// above 1, so a hero with no enemy drops the firing pose on the first pass.
    /// </summary>
    public float attackTime = 3f;
    /// <summary>
    /// Wait in seconds at the end of every pass of Fire, so it sets both the firing rate and how
    /// often a target is looked for.
    /// </summary>
    public float attacktimer = 0.3f;
    public float bullectSpeed = 1f;

    /// <summary>Bullets fired so far.</summary>
    public int shots;

    private Transform? model, posLeft, posRight;

    protected override void OnCreate()
    {
        GameManager.Instance.player = SceneObject;
        Modularity.Gamemanager.Instance.player = SceneObject;
    }

    protected override void OnStart()
    {
        // References that are already set are kept; the lookup only fills empty ones.
        controller ??= GetComponent<CharacterMover>();
        m_Camera ??= Camera.Main?.Transform;
        model = Transform.Find(ModelName);
        posLeft = SceneObject.Find("PosLeft")?.Transform;
        posRight = SceneObject.Find("PosRight")?.Transform;
        StartRoutine(Fire());
    }

    // The stick reports every frame; reading it here keeps the hero moving while it is held.
    protected override void OnUpdate()
    {
        var v = joystick != null ? joystick.Value : Vector2.Zero;
        Move(new Vector3(v.X, v.Y, 0));
    }

    public void Move(Vector3 v)
    {
        // A dead hero is treated as one with a released stick, so the idle branch still runs and
        // the height is still held.
        if (hp < 1) v = Vector3.Zero;
        if (v != Vector3.Zero)
        {
            if (m_Camera != null)
            {
                _cameraForward = m_Camera.Forward;
                _cameraRight = m_Camera.Right;
            }
            else
            {
                _cameraForward = MathX.Forward;
                _cameraRight = MathX.Right;
            }
            // Dropping the camera's tilt and normalizing keeps forward speed independent of how
            // steeply it looks down. A camera looking straight down leaves almost no flat part, so
            // the world's forward is used.
            var fwd = _cameraForward with { Y = 0 };
            fwd = fwd.LengthSquared() > 1e-8f ? Vector3.Normalize(fwd) : MathX.Forward;
            m_Move = fwd * v.Y + _cameraRight * v.X + MathX.Up * v.Z;
            var flat = m_Move with { Y = 0 };
            // Skipped while lockLook is set; otherwise this would undo the turn towards the enemy
            // each frame and the hero would face its walking direction.
            if (!lockLook && flat.LengthSquared() > 1e-8f) Transform.Rotation = MathX.LookRotation(flat);
            // With speed 5, speedDefcult 1 and a frame of 0.02 s, a full forward push moves the
            // hero 0.1 units.
            var step = m_Move * speed * speedDefcult * Time.DeltaTime;
            if (controller is not null && controller.Enabled) controller.Move(step);
            else Transform.Position += step;
            anim?.SetFloat("Speed", 1);
            var dir = 0f;
            if (v.X >= 0.4f)
            {
                dir = 90;
                PlaceModel(posRight);
            }
            else if (v.X <= -0.4f)
            {
                dir = -90;
                PlaceModel(posLeft);
            }
            // Checked last, so moving back wins over sideways: a stick at (0.5, -0.2) ends with
            // -180, though the model has already been placed at posRight.
            if (v.Y < 0) dir = -180;
            anim?.SetFloat("MoveDir", dir);
        }
        else
        {
            anim?.SetFloat("Speed", -2);
            anim?.SetFloat("MoveDir", 0);
            PlaceModel(posLeft);
        }
        var p = Transform.Position;
        // The height is fixed after either branch, which cancels vertical movement from the
        // controller, the camera's right vector or v.Z.
        if (p.Y != Height) Transform.Position = p with { Y = Height };
    }

    private void PlaceModel(Transform? at)
    {
        if (model != null && at != null) model.Position = at.Position;
    }

    /// <summary>The nearest live enemy of the level, or none.</summary>
    private SceneObject? Nearest()
    {
        SceneObject? best = null;
        var bestD = float.MaxValue;
        var list = LvCtrl.Instance._enemyList;
        var me = Transform.Position;
        for (var i = 0; i < list.Count; i++)
        {
            var e = list[i];
            if (e == null || !e.IsAlive || !e.ActiveInHierarchy) continue;
            // Squared distances sort the same way as real ones and need no square root. The strict
            // comparison below keeps the earlier entry on a tie.
            var d = Vector3.DistanceSquared(e.Transform.Position, me);
            if (d < bestD)
            {
                bestD = d;
                best = e;
            }
        }
        return best;
    }

    private IEnumerator Fire()
    {
        // Each path through this loop must yield before it repeats; one without a wait would spin
        // forever inside a single frame.
        while (true)
        {
            enemy = Nearest();
            var alive = hp > 0;
            if (enemy != null && alive)
            {
                var to = enemy.Transform.Position - Transform.Position;
                // Done before the range test, so the model already faces the nearest enemy while
                // it is still too far away to shoot.
                if (model != null && to with { Y = 0 } is var flat && flat.LengthSquared() > 1e-6f) model.Rotation = MathX.LookRotation(flat);
                // The range uses the full distance, height included, although the turns use only
                // the flat direction.
                if (to.Length() > disAttack)
                {
                    enemy = null;
                    Pose(false);
                    yield return Wait.Seconds(attacktimer);
                    continue;
                }
                var flatTo = to with { Y = 0 };
                if (flatTo.LengthSquared() > 1e-6f) Transform.TweenRotateQuaternion(MathX.LookRotation(flatTo), 0.2f);
                anim?.SetBool("IsFit", true);
                Shoot(enemy);
                // Only the first shot of an engagement waits this extra 0.3 s. With attacktimer
                // 0.3 the second shot follows after 0.6 s and later ones every 0.3 s.
                if (!lockLook)
                {
                    yield return Wait.Seconds(0.3f);
                }
                attackTime = 0;
                lockLook = true;
                yield return Wait.Seconds(attacktimer);
                continue;
            }
            if (alive)
            {
                attackTime += 0.3f;
                // Keeps the firing pose through short gaps between targets: after a shot the tally
                // goes 0.3, 0.6, 0.9, 1.2, so the fourth empty pass ends it.
                if (attackTime > 1f) Pose(false);
                yield return Wait.Seconds(attacktimer);
                continue;
            }
            Pose(false);
            yield return Wait.Seconds(attacktimer);
        }
    }

    private void Pose(bool on)
    {
        // Ending the pose also stops the child projectileActor, if there is one, and frees
        // lockLook so that Move turns the hero again.
        if (!on) GetComponentInChildren<projectileActor>()?.FireEnd();
        anim?.SetBool("IsFit", on);
        lockLook = on;
    }

    private void Shoot(SceneObject target)
    {
        if (bullect == null) return;
        var from = (model ?? Transform).Position;
        // Aims 0.9 above the target's position, measured from the model, or from the hero itself
        // when there is no model.
        var aim = target.Transform.Position + MathX.Up * 0.9f - from;
        var rot = aim.LengthSquared() > 1e-6f ? MathX.LookRotation(aim) : Transform.Rotation;
        // Leave from just ahead of the body so the shot does not meet the hero's own capsule.
        var b = Instantiate(bullect, from + Vector3.Transform(MathX.Forward, rot) * 0.8f, rot);
        b.SetActive(true);
        shots++;
        b.GetComponent<RigidBody>()?.AddForce(Vector3.Transform(MathX.Forward, rot) * 1000 * bullectSpeed);
    }

    public void BeAttack(int beattack)
    {
        // Hits on a dead hero are ignored; otherwise each would schedule another Restart.
        if (hp <= 0) return;
        hp -= beattack;
        if (hp > 0) return;
        // Overkill is cut to zero: 10 hp minus 25 would be -15, and the health bar divides this
        // value by defcultHP.
        hp = 0;
        anim?.SetBool("Die", true);
        Invoke(nameof(Restart), ReviveAfter);
    }

    public void Restart()
    {
        hp = defcultHP;
        anim?.SetBool("Die", false);
    }
}
