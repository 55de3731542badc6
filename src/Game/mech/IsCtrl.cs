/*
 * Runs a mech suit in two roles that share the same guns and missile racks. Walking into its
 * trigger makes it GameManager.IS, and only that suit obeys ShootStart, ShootEnd and
 * OnFeiDanBtnClick. A hit it survives arrives through BeAttack, turns it toward the hero and
 * starts ShootStartPP, which fires bursts and then a salvo. Both salvo routines call Launch, guide
 * the missiles past the rack's child points with Steer, and then leave homing to ISBullect. The
 * flag isShootTrue lets just one role use the guns at a time.
 */
using System.Collections;
using System.Numerics;
using AudioSpace;
using Metroguard.Engine;
using Metroguard.Game.World;
using Modularity;

/// <summary>
/// The mech suit parked in the city (tag "IS"): two guns, two missile racks, a hit-point bar and
/// damage effects. Boarded, it rides on the hero and answers the HUD's fire and missile buttons;
/// hit, it turns on the hero and shoots until its hit points run out.
/// </summary>
public sealed class IsCtrl : Behaviour
{
    public const string ExporeChild = "Expore";
    public const string ModelPath = "Mech_Walker_ROOT/Mech_Walker_Hips/Mech_Walker_Spine_1/model";
    public const string DieParameter = "Die";
    public const string HitParameter = "Hit";
    public const float GunStep = 0.15f;
    public const float RackStep = 0.07f;
    public const float HostileStep = 0.3f;
    public const int HostileBursts = 30;
    public const int HostileBurstCost = 5;
    public const int GunPower = 10;
    public const float RackForce = 200f;
    public const float LaunchForce = 2000f;
    public const float BarFull = 100f;
    public const float SmokeAt = 0.7f;
    public const float FireAt = 0.4f;
    /// <summary>The layer the salvo's screen-centre ray looks for when nothing is locked.</summary>
    public const int SalvoRayMask = 1 << GameLayers.Climbable;

    public Transform? leftShootTrans;
    public Transform? rightShootTrans;
    public Transform? leftFeiDanTrans;
    public Transform? rightFeiDanTrans;
    public SceneObject?[] BullectData = [];
    /// <summary>
    /// The full amount that HP is measured against for the bar and the damage effects; HP itself is
    /// never clamped to it.
    /// </summary>
    public int defcultBlood = 1000;
    public int HP = 1000;
    /// <summary>
    /// Raised by a hit the suit survives and lowered on death; while it is up, OnUpdate keeps the
    /// suit facing the hero.
    /// </summary>
    public bool canFit;
    /// <summary>
    /// Held by whichever routine has the guns. ShootStart and ShootPlayer refuse while it is set,
    /// and clearing it ends the loop in ShootStartP.
    /// </summary>
    public bool isShootTrue;
    public SceneObject? hpCube;
    /// <summary>
    /// Blocks a second player salvo while the first is still passing its rack points; the hostile
    /// salvo does not use it.
    /// </summary>
    public bool isShooting;
    public SceneObject? leftFootFx;
    public SceneObject? rightFootFx;

    private static readonly WaitSeconds WaitGun = Wait.Seconds(GunStep);
    private static readonly WaitSeconds WaitRack = Wait.Seconds(RackStep);
    private static readonly WaitSeconds WaitHostile = Wait.Seconds(HostileStep);
    private static readonly WaitSeconds WaitSecond = Wait.Seconds(1f);

    /// <summary>The hero's renderers hidden while aboard, shown again on leaving.</summary>
    public readonly List<Renderer> hiddenBody = new();

    private Animator? animator;
    private Routine? hostile;

    /// <summary>The missiles of the last salvo (player or hostile), for the state dump and tests.</summary>
    public (ISBullect? Left, ISBullect? Right) LastSalvo { get; private set; }

    /// <summary>Salvos launched since creation.</summary>
    public int SalvoCount { get; private set; }

    private bool IsCurrent => GameManager.Instance.IS == SceneObject;

    protected override void OnStart() => animator = GetComponent<Animator>();

    protected override void OnUpdate()
    {
        if (!canFit || HP <= 0) return;
        var player = Modularity.Gamemanager.Instance.player;
        if (!player.Alive()) return;
        var to = player!.Transform.Position + MathX.Up - Transform.Position;
        // Dropping the height leaves a pure turn about the vertical axis.
        to.Y = 0;
        // No direction remains when the hero is straight above or below. This also covers a
        // boarded suit, which sits at the hero's own position and so keeps the rotation it was
        // given.
        if (to.LengthSquared() < 1e-6f) return;
        Transform.Rotation = MathX.LookRotation(to);
    }

    // ---- HUD-facing operations ----

    /// <summary>Fire button pressed.</summary>
    public void ShootStart()
    {
        if (!IsCurrent || isShootTrue) return;
        Log.Info("IS SHOOT Start");
        // Must be set before the routine starts, because the loop tests it before the first shot.
        isShootTrue = true;
        StartRoutine(ShootStartP());
        ShowGuns(true);
    }

    /// <summary>Fire button released, and on death.</summary>
    public void ShootEnd()
    {
        if (!IsCurrent) return;
        StopGuns();
        Log.Info("IS SHOOT End");
    }

    /// <summary>Missile button.</summary>
    public void OnFeiDanBtnClick()
    {
        if (!IsCurrent) return;
        StartRoutine(AShootStart());
    }

    /// <summary>Receiver of the "BeAttack" message.</summary>
    public void BeAttack(int damage)
    {
        // A suit already at 0 or below loses no more points, but passes through the shutdown steps
        // again.
        if (HP > 0)
        {
            HP -= damage;
            BloodShow();
            EffectBroken();
            if (HP > 0)
            {
                if (animator != null && animator.HasParameter(HitParameter)) animator.SetTrigger(HitParameter);
                canFit = true;
                // Repeated hits do not stack bursts: ShootPlayer returns while the guns are in
                // use.
                ShootPlayer();
                return;
            }
        }
        canFit = false;
        // Returns early for a suit that is not GameManager.IS, which is why the guns are checked
        // again below.
        ShootEnd();
        // A wrecked suit stops shooting back, whoever it belongs to.
        StopRoutine(hostile);
        hostile = null;
        // Stopping the routine does not silence guns it had already started, so a suit that
        // ShootEnd skipped is handled here.
        if (isShootTrue && !IsCurrent) StopGuns();
        if (animator != null && animator.HasParameter(DieParameter)) animator.SetBool(DieParameter, true);
    }

    public void ShootPlayer()
    {
        if (isShootTrue) return;
        isShootTrue = true;
        hostile = StartRoutine(ShootStartPP());
        ShowGuns(true);
    }

    /// <summary>Scales the bar's child 0 on x to the share of hit points left, out of 100.</summary>
    public void BloodShow()
    {
        if (hpCube == null || hpCube.Transform.ChildCount == 0) return;
        var bar = hpCube.Transform.GetChild(0);
        var s = bar.LocalScale;
        // The cast comes before the division, which would otherwise truncate to 0. With 250 of
        // 1000 points left, x becomes 25.
        s.X = HP <= 0 || defcultBlood <= 0 ? 0 : (float)HP / defcultBlood * BarFull;
        bar.LocalScale = s;
    }

    /// <summary>Smoke at 70 % and below, fire at 40 % and below, the blast at 0.</summary>
    public void EffectBroken()
    {
        var expore = Transform.Find(ExporeChild);
        if (expore == null) return;
        // No return follows the blast: the share is then 0 or less, so a single killing blow also
        // lights smoke and fire.
        if (HP <= 0)
        {
            Activate(expore, 2);
            AudioManager.Instance?.AudioPlayerEffect(SoundType.飞弹爆炸, 1);
        }
        var share = defcultBlood > 0 ? (float)HP / defcultBlood : 0;
        // With 1000 full points, 701 shows nothing, 700 adds smoke and 400 adds fire. Effects are
        // only switched on here, so earlier ones stay.
        if (share <= SmokeAt) Activate(expore, 0);
        if (share <= FireAt) Activate(expore, 1);
    }

    public void OnMoveAudioEffect()
    {
        Log.Info("IS move sound");
        AudioManager.Instance?.AudioPlayerEffect(SoundType.机甲移动);
    }

    /// <summary>A stomp under one foot; <paramref name="isLeft"/> true takes the right foot's effect.</summary>
    public void OnMoveEffect(bool isLeft)
    {
        var fx = isLeft ? rightFootFx : leftFootFx;
        if (fx == null) return;
        Instantiate(fx, fx.Transform.Position, Quaternion.Identity).SetActive(true);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var gm = GameManager.Instance;
        // Ignored while driving, so walking a boarded suit past another one does not replace
        // GameManager.IS.
        if (other == null || gm.isDriving || SceneObject.Tag != HitProtocol.TagIS || other.SceneObject.Tag != HitProtocol.TagPlayer) return;
        gm.IS = SceneObject;
        IsBoarding.OfferBoard(true);
    }

    protected override void OnTriggerExit(Collider other)
    {
        var gm = GameManager.Instance;
        // The same guard keeps GameManager.IS set for the whole ride; clearing it would cut the
        // suit off from its buttons.
        if (other == null || gm.isDriving || other.SceneObject.Tag != HitProtocol.TagPlayer) return;
        IsBoarding.OfferBoard(false);
        gm.IS = null;
    }

    // ---- routines ----

    private IEnumerator ShootStartP()
    {
        // One cycle lasts 0.6 s. Each gun fires for 0.3 s, the right one 0.15 s behind the left,
        // and aim is refreshed only at the start of a cycle.
        while (isShootTrue)
        {
            var (left, right) = (Gun(leftShootTrans), Gun(rightShootTrans));
            AimPlayerGuns(left, right);
            SetPower(left, right);
            left?.FireStart();
            yield return WaitGun;
            right?.FireStart();
            yield return WaitGun;
            left?.FireEnd();
            yield return WaitGun;
            right?.FireEnd();
            yield return WaitGun;
        }
    }

    private void AimPlayerGuns(projectileActor? left, projectileActor? right)
    {
        var gm = GameManager.Instance;
        // A locked target is aimed at through its ArticalTag offset; if it has no such tag, the
        // guns keep their present direction. Without a lock, outPoint is used.
        if (gm.outPos.Alive())
        {
            if (gm.outPos!.GetComponent<ArticalTag>() is { } tag)
            {
                var at = gm.outPos.Transform.Position + tag.PosUIOff;
                Aim(left, at);
                Aim(right, at);
            }
            return;
        }
        Aim(left, gm.outPoint);
        Aim(right, gm.outPoint);
    }

    private IEnumerator AShootStart()
    {
        if (isShooting) yield break;
        AudioManager.Instance?.AudioPlayerEffect(SoundType.飞弹);
        isShooting = true;
        var (l, r) = Launch();
        // The left rack sets the number of steps for both missiles. Five points would take 0.35 s.
        for (var i = 0; i < RackWaypoints; i++)
        {
            Steer(l, leftFeiDanTrans, i);
            Steer(r, rightFeiDanTrans, i);
            yield return WaitRack;
        }
        // Clears the speed left from the last rack step, so that the launch push alone decides the
        // final speed.
        Stop(l);
        Stop(r);
        isShooting = false;
        // Left until the rack path is done, so box colliders that are off in the template cannot
        // strike the suit on the way out.
        EnableColliders(l);
        EnableColliders(r);
        var gm = GameManager.Instance;
        if (gm.outPos.Alive())
        {
            var target = gm.outPos!;
            Home(l, target);
            Home(r, target);
            Log.Info("侦测到目标:" + target.Name);
        }
        else if (Camera.Main is { } cam)
        {
            // Without a lock the missiles are only turned toward the point at the screen centre,
            // with no homing; if the ray finds nothing, they keep their last heading.
            var ray = cam.ScreenPointToRay(new Vector2(cam.PixelWidth * 0.5f, cam.PixelHeight * 0.5f));
            if (Physics.Raycast(ray, out var hit, Physics.Infinity, SalvoRayMask))
            {
                Log.Info("被激光攻击:" + hit.SceneObject?.Name);
                LookAt(l, hit.Point);
                LookAt(r, hit.Point);
            }
        }
        Push(l, LaunchForce);
        Push(r, LaunchForce);
    }

    private IEnumerator ShootStartPP()
    {
        isShootTrue = true;
        var gm = GameManager.Instance;
        for (var n = 0; n < HostileBursts; n++)
        {
            var (left, right) = (Gun(leftShootTrans), Gun(rightShootTrans));
            var player = Modularity.Gamemanager.Instance.player;
            if (player.Alive())
            {
                var at = player!.Transform.Position + MathX.Up;
                Aim(left, at);
                Aim(right, at);
            }
            SetPower(left, right);
            left?.FireStart();
            right?.FireStart();
            // Counted per burst, whether or not a player was found to aim at: 30 bursts of 5 make
            // 150 over 9 s.
            gm.BloodChange(HostileBurstCost);
            yield return WaitHostile;
        }
        yield return WaitSecond;
        StopGuns();
        var (l, r) = Launch();
        for (var i = 0; i < RackWaypoints; i++)
        {
            Steer(l, leftFeiDanTrans, i);
            Steer(r, rightFeiDanTrans, i);
            yield return WaitRack;
        }
        // No stop or launch push here: the missiles keep the speed of their last rack step until
        // ISBullect steers them.
        EnableColliders(l);
        EnableColliders(r);
        var target = Modularity.Gamemanager.Instance.player;
        if (target.Alive())
        {
            Home(l, target!);
            Home(r, target!);
            Log.Info("侦测到目标:" + target!.Name);
        }
        // Sends their contacts down the BloodChange branch of ISBullect.Hit instead of the tag
        // checks.
        if (l != null) l.isPlayer = false;
        if (r != null) r.isPlayer = false;
        yield return WaitSecond;
    }

    // ---- helpers ----

    private int RackWaypoints => leftFeiDanTrans?.ChildCount ?? 0;

    /// <summary>
    /// The gun is the first child of its mount; callers accept null for an empty mount.
    /// </summary>
    private static projectileActor? Gun(Transform? mount) =>
        mount != null && mount.ChildCount > 0 ? mount.GetChild(0).SceneObject.GetComponent<projectileActor>() : null;

    private void ShowGuns(bool show)
    {
        if (leftShootTrans != null && leftShootTrans.ChildCount > 0) leftShootTrans.GetChild(0).SceneObject.SetActive(show);
        if (rightShootTrans != null && rightShootTrans.ChildCount > 0) rightShootTrans.GetChild(0).SceneObject.SetActive(show);
    }

    private void StopGuns()
    {
        isShootTrue = false;
        ShowGuns(false);
        Gun(leftShootTrans)?.FireEnd();
        Gun(rightShootTrans)?.FireEnd();
    }

    private static void SetPower(projectileActor? left, projectileActor? right)
    {
        if (left != null) left.fitPower = GunPower;
        if (right != null) right.fitPower = GunPower;
    }

    private static void Aim(projectileActor? gun, Vector3 at)
    {
        // A point closer than 0.001 units gives no usable direction, so the gun keeps its
        // rotation.
        if (gun == null || Vector3.DistanceSquared(gun.Transform.Position, at) < 1e-6f) return;
        gun.Transform.LookAt(at);
    }

    private (ISBullect? Left, ISBullect? Right) Launch()
    {
        // Entry 1 is the missile, so the array needs at least two entries. On null the salvo
        // routines still run, since their helpers skip null missiles.
        var template = BullectData.Length > 1 ? BullectData[1] : null;
        if (template == null)
        {
            Log.Warning($"{SceneObject.Name}: IsCtrl.BullectData has no missile at entry 1; the racks stay empty");
            return (null, null);
        }
        SalvoCount++;
        var l = Spawn(template, leftFeiDanTrans);
        var r = Spawn(template, rightFeiDanTrans);
        LastSalvo = (l, r);
        return (l, r);
    }

    private ISBullect? Spawn(SceneObject template, Transform? rack)
    {
        // Without a rack the missile starts from the suit's own position and rotation.
        var at = rack ?? Transform;
        var o = Instantiate(template, at.Position, at.Rotation);
        o.SetActive(true);
        return o.GetComponent<ISBullect>();
    }

    private static void Steer(ISBullect? m, Transform? rack, int i)
    {
        if (m == null) return;
        // Each leg starts from rest, so pushes do not add up: the force is 0 at the first point,
        // then 200, then 400.
        Stop(m);
        // A rack with fewer points than the left one leaves its missile on its last heading.
        if (rack != null && i < rack.ChildCount) LookAt(m, rack.GetChild(i).Position);
        Push(m, RackForce * i);
    }

    private static void Stop(ISBullect? m)
    {
        if (m?.GetComponent<RigidBody>() is { } rb) rb.Velocity = Vector3.Zero;
    }

    private static void EnableColliders(ISBullect? m)
    {
        if (m == null) return;
        foreach (var c in m.SceneObject.GetComponents<BoxCollider>()) c.Enabled = true;
    }

    private static void Home(ISBullect? m, SceneObject target)
    {
        if (m == null) return;
        LookAt(m, target.Transform.Position);
        // From here ISBullect.OnUpdate steers the missile; the turn above only gives it a starting
        // heading.
        m.flloow = target;
    }

    private static void LookAt(ISBullect? m, Vector3 at)
    {
        if (m == null || Vector3.DistanceSquared(m.Transform.Position, at) < 1e-6f) return;
        m.Transform.LookAt(at);
    }

    private static void Push(ISBullect? m, float force)
    {
        if (m?.GetComponent<RigidBody>() is { } rb) rb.AddForce(m.Transform.Forward * force);
    }

    private static void Activate(Transform expore, int child)
    {
        // An effect missing from the end of the child list is skipped.
        if (child < expore.ChildCount) expore.GetChild(child).SceneObject.SetActive(true);
    }
}
