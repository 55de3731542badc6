/*
 * Runs the hero's gift skills, most of them as a press method that finds its template through
 * Entry and a coroutine that waits, strikes and cleans up. The energy ball and the super laser
 * hold lockFit while they run; the first rocket salvo and the companion spawns are throttled by
 * isRocket and initPlane. The black hole and the overhead laser gather targets from the enemy tag
 * and carList, then hit them through HitProtocol.Attack. Salvo passes its target on to RocketMoce,
 * and SpawnCompanion fills in a ComPanionPlaneBaseShotting before activating it.
 */
using System.Collections;
using System.Numerics;
using AudioSpace;
using Metroguard.Engine;

namespace Modularity
{
    // The gift skills told step by step, the rocket salvos and the companion spawns.
    public partial class PlayerSkillCtrlBase
    {
        public const float SkillRange = 50f;
        public const float BallForce = 1000f;
        public const float BallLife = 10f;
        public const float HoleGather = 1f;
        public const float HoleHold = 3f;
        public const float HoleShrink = 1f;
        public const int HoleDamage = 1000;
        public const int HealTicks = 50;
        public const float HealTick = 0.1f;
        public const float EffectLife = 10f;
        public const float OverheadHeight = 1.8f;
        public const float OverheadTick = 0.05f;
        public const int OverheadDamage = 10;
        public const float PoundDelay = 0.2f;
        public const float PoundLife = 3f;
        public const float RocketRise = 0.5f;
        public const float CompanionScale = 0.3f;

        private static readonly WaitSeconds WaitHealTick = Wait.Seconds(HealTick);
        private static readonly WaitSeconds WaitOverhead = Wait.Seconds(OverheadTick);
        private static readonly WaitSeconds WaitLaserTick = Wait.Seconds(0.1f);

        // The spawn guard opens a little before the upkeep's next once-a-second tick: the upkeep's
        // waits run back to back while this one starts a frame later, so a full second would
        // always miss the next tick and spawn only every other second.
        public const float SpawnGuard = 0.9f;
        private static readonly WaitSeconds WaitSpawnGuard = Wait.Seconds(SpawnGuard);

        /// <summary>
        /// Working list of LayerZerFit. It is refilled and read without a yield in between, so
        /// several live lasers can share it.
        /// </summary>
        private readonly List<SceneObject> laserTargets = new();

        /// <summary>The overhead laser of the last press, while it lives (for state dumps and tests).</summary>
        public SceneObject? OverheadLaser { get; private set; }

        /// <summary>The black hole of the last press, while it lives.</summary>
        public SceneObject? DarkHole { get; private set; }

        private GiftSkillInfo? Entry(GiftSkillType type)
        {
            // A negative index means the type has no entry; callers then leave out the effect but
            // may still play a sound, hold a lock or wait.
            var i = GetGiftSkill(type);
            return i >= 0 ? giftSkillInfo[i] : null;
        }

        private void SetGiftSkill(int value) => heroAnimator?.SetInteger("GiftSkill", value);

        /// <summary>Turns <paramref name="t"/> to look at <paramref name="at"/> about the vertical axis only.</summary>
        public static void RotationAt(Transform t, Vector3 at)
        {
            ArgumentNullException.ThrowIfNull(t);
            var to = at - t.Position;
            to.Y = 0;
            // When the point lies straight above or below, within 0.0001 units sideways, there is
            // no heading to turn to and t keeps its own.
            if (to.LengthSquared() < 1e-8f) return;
            t.LookAt(t.Position + to);
        }

        // ---- energy ball ----

        /// <summary>Energy ball: grows a ball in the hand (one at a time) and throws it 1 s later.</summary>
        public void OnGiftAirburstBomb()
        {
            // A ball thrown by ThrowYuanQiDanT keeps this reference until it is destroyed, at most
            // 10 s later, so no second one grows before then.
            if (yuanQidan == null)
            {
                var outEnemy = Gamemanager.Instance.outEnemy;
                if (outEnemy != null)
                {
                    // The aim point is fixed here at the press, a second before the throw, so an
                    // enemy that moves on is not followed.
                    yuanQiDanPos = outEnemy.Transform.Position;
                    RotationAt(Transform, yuanQiDanPos);
                }
                else yuanQiDanPos = Transform.Position + 10 * Transform.Forward;
                projectileActor?.FireEnd();
                // Held from the press until 1 s after the throw, 2 s in all here, during which
                // InitSuperLayzerSkill refuses to start.
                lockFit = true;
                var entry = Entry(GiftSkillType.元气弹);
                if (entry?.skillObject is { } template)
                {
                    var ball = Instantiate(template, entry.skillInitTrans ?? Transform);
                    ball.Transform.LocalRotation = Quaternion.Identity;
                    ball.SetActive(true);
                    ball.Transform.TweenScale(nengliangdanIscale, nengliangdanIscaleTime);
                    yuanQidan = ball;
                }
            }
            StartRoutine(ThrowYuanQiDanT(1));
        }

        public IEnumerator ThrowYuanQiDanT(float t)
        {
            yield return Wait.Seconds(t);
            // Scheduled ahead of the null test so that lockFit is released even when no ball was
            // grown.
            StartRoutine(Delay(1, () => lockFit = false));
            var ball = yuanQidan;
            if (ball == null) yield break;
            Launch(ball);
            Destroy(ball, BallLife);
        }

        /// <summary>The unused second throw: as the first, but it clears the ball reference at once.</summary>
        public void ThrowYuanQiDan()
        {
            StartRoutine(Delay(1, () => lockFit = false));
            SetGiftSkill(0);
            var ball = yuanQidan;
            if (ball == null) return;
            Launch(ball);
            Destroy(ball, BallLife);
            // Lets OnGiftAirburstBomb grow a new ball at once, while this one still flies.
            yuanQidan = null;
        }

        private void Launch(SceneObject ball)
        {
            ball.Transform.TweenScale(nengliangdanIIscale, nengliangdanIIscaleTime);
            PlaySound(SoundType.元气弹, 1);
            // The mover and the sphere come on at the throw, so with a template that has them
            // disabled the ball sets off nothing while in the hand.
            if (ball.GetComponent<ProjectileMoverPlayer>() is { } mover) mover.Enabled = true;
            if (ball.GetComponent<SphereCollider>() is { } sphere) sphere.Enabled = true;
            ball.Transform.SetParent(null);
            // Aim comes before the push, because the force below follows the ball's forward.
            // Without gravity the path to yuanQiDanPos stays straight.
            ball.Transform.LookAt(yuanQiDanPos);
            var body = ball.GetOrAddComponent<RigidBody>();
            body.UseGravity = false;
            body.AddForce(ball.Transform.Forward * BallForce);
        }

        // ---- super laser ----

        /// <summary>Super laser: a 0.4-s wind-up, then 10 s of beam that freezes the pose.</summary>
        public void InitSuperLayzerSkill()
        {
            Log.Info($"InitSuperLayzerSkill: lockFit {lockFit}");
            if (lockFit) return;
            Gamemanager.Instance.lockSecoundUI = true;
            projectileActor?.FireEnd();
            lockFit = true;
            // Counted down by ExcitLayzer in steps of 0.1, so about 100 ticks; the beam ends when
            // it reaches zero.
            layzerTime = 10;
            SetGiftSkill(3);
            StartRoutine(ExcitLayzer());
        }

        public IEnumerator ExcitLayzer()
        {
            yield return Wait.Seconds(0.4f);
            // Without an entry or a LayzerBeam the routine still runs its time and releases the
            // locks.
            var beam = Entry(GiftSkillType.超级激光)?.skillObject?.GetComponent<LayzerBeam>();
            beam?.StartLazer();
            var registry = Gamemanager.Instance;
            registry.isLayzer = true;
            var sound = new SceneObject("LayzerSound");
            PlaySound(SoundType.超级激光, -1);
            var marker = new SceneObject("EquireMent_" + Transform.ChildCount);
            while (layzerTime > 0)
            {
                yield return WaitLaserTick;
                // False on the first tick, when the value is still 10, so the pose gets about 0.2
                // s to move before it freezes.
                if (layzerTime <= 9.9f && heroAnimator != null) heroAnimator.Speed = 0;
                layzerTime -= 0.1f;
            }
            // What was taken for the beam is given back from here on. An early exit added above
            // must still come through these lines, or the hero stays frozen with lockFit set.
            SetGiftSkill(0);
            if (heroAnimator != null) heroAnimator.Speed = 1;
            Destroy(sound);
            Destroy(marker);
            registry.isLayzer = false;
            beam?.ExcitLazer();
            registry.lockSecoundUI = false;
            lockFit = false;
        }

        // ---- black hole ----

        /// <summary>Black hole: 1 s after the press pulls what is within 50 units, 3 s later shrinks away with it.</summary>
        public void InitDarkHole()
        {
            PlaySound(SoundType.黑洞, -1);
            var entry = Entry(GiftSkillType.黑洞);
            if (entry?.skillObject is not { } template) return;
            var cam = Camera.Main?.Transform;
            var camPos = cam?.Position ?? Transform.Position;
            var camFwd = cam?.Forward ?? Transform.Forward;
            var up = Transform.Up;
            // Ten units ahead of the camera and six along the hero's up, but the height leaves the
            // camera out: a camera at (0, 9, 0) looking along +Z and an upright hero give (0, 6,
            // 10).
            var at = new Vector3(camPos.X + 10 * camFwd.X + 6 * up.X, 6 * up.Y, camPos.Z + 10 * camFwd.Z + 6 * up.Z);
            var hole = Instantiate(template, at, Quaternion.Identity);
            hole.SetActive(true);
            DarkHole = hole;
            StartRoutine(Hole(hole));
        }

        public IEnumerator Hole(SceneObject hole)
        {
            yield return Wait.Seconds(HoleGather);
            if (hole == null) yield break;
            // Indexed by the numeric value of SkillTargetKind, so a kind of 5 or more needs a
            // longer array.
            var lists = new List<SceneObject>[5];
            for (var i = 0; i < lists.Length; i++) lists[i] = new List<SceneObject>();
            foreach (var o in SceneObject.FindAllWithTag(HitProtocol.TagEnemy))
            {
                // Distance is taken from the hero, not from the hole, and only at the moment of
                // the gather.
                if (!InRange(o)) continue;
                if (SkillTargets.TryKind(o, out var kind)) lists[(int)kind].Add(o);
            }
            foreach (var car in Gamemanager.Instance.carList)
                if (car != null && InRange(car)) lists[(int)SkillTargetKind.Car].Add(car);

            var centre = hole.Transform.Position;
            for (var k = 0; k < lists.Length; k++)
            {
                foreach (var o in lists[k])
                {
                    // The target's own movement is switched off before the tween, or it would work
                    // against the pull to the centre.
                    if (k == (int)SkillTargetKind.Helicopter) SkillTargets.StopFlying(o);
                    else if (o.GetComponent<NavAgent>() is { } agent) agent.Enabled = false;
                    // The pull takes 3 to 5 s while the hold lasts 3 s, so targets can still be on
                    // their way when the shrinking starts.
                    o.Transform.TweenMove(centre, Rand.Range(3f, 5f));
                    if (k == (int)SkillTargetKind.Soldier) o.GetComponentInChildren<Animator>()?.SetFloat("DieType", 4);
                }
            }
            yield return Wait.Seconds(HoleHold);
            if (hole == null) yield break;
            hole.Transform.TweenScale(0f, HoleShrink).OnComplete(() => Destroy(hole));
            foreach (var list in lists)
                foreach (var o in list)
                {
                    if (o == null) continue;
                    // As a child the target shrinks with the hole and, if the hit below hasn't
                    // removed it earlier, is destroyed with it when the tween completes.
                    o.Transform.SetParent(hole.Transform);
                    HitProtocol.Attack(o, HoleDamage);
                }
            Log.Info("Hole: pulled targets hit");
        }

        private bool InRange(SceneObject o) => Vector3.Distance(o.Transform.Position, Transform.Position) <= SkillRange;

        // ---- heal ----

        /// <summary>Heal: a glow for 10 s and the missing blood restored in 50 ticks 0.1 s apart.</summary>
        public void OnGiftRecower()
        {
            if (Entry(GiftSkillType.回血)?.skillObject is { } template)
            {
                var glow = Instantiate(template, Transform);
                glow.SetActive(true);
                Destroy(glow, EffectLife);
            }
            PlaySound(SoundType.恢复, -1);
            StartRoutine(Recover());
        }

        public IEnumerator Recover()
        {
            var gm = GameManager.Instance;
            // Fixed once for all ticks, so blood lost during the heal isn't added. Each tick gives
            // a whole number: 500 missing makes 10, while 120 missing makes 2.4, rounded to 2, for
            // 100 in total.
            var recover = (int)MathF.Round((gm.defcultBlood - gm.blood) / (float)HealTicks, MidpointRounding.ToEven);
            for (var i = 0; i < HealTicks; i++)
            {
                // Negated, because here a negative change gives blood back.
                GameManager.Instance.BloodChange(-recover);
                yield return WaitHealTick;
            }
        }

        // ---- overhead laser ----

        /// <summary>Overhead laser: 10 to the first target within 50 units every 0.05 s for 10 s.</summary>
        public void OnLayZerClick()
        {
            PlaySound(SoundType.小激光, -1);
            if (Entry(GiftSkillType.头顶激光)?.skillObject is not { } template) return;
            var laser = Instantiate(template, Transform);
            // Set in world space above the hero; as the hero's child the laser then moves along.
            laser.Transform.Position = Transform.Position + OverheadHeight * MathX.Up;
            laser.SetActive(true);
            Destroy(laser, EffectLife);
            OverheadLaser = laser;
            StartRoutine(LayerZerFit(laser));
        }

        public IEnumerator LayerZerFit(SceneObject laser)
        {
            // Ends by itself once the timed Destroy from OnLayZerClick has removed the laser.
            while (laser != null)
            {
                laserTargets.Clear();
                // Enemies go in before cars, so a car is hit only when no enemy qualifies, and the
                // first one found counts, not necessarily the nearest.
                foreach (var o in SceneObject.FindAllWithTag(HitProtocol.TagEnemy))
                {
                    if (!InRange(o)) continue;
                    if (SkillTargets.TryKind(o, out _)) laserTargets.Add(o);
                }
                foreach (var car in Gamemanager.Instance.carList)
                    if (car != null && InRange(car)) laserTargets.Add(car);
                if (laserTargets.Count > 0)
                {
                    laser.Transform.LookAt(laserTargets[0].Transform);
                    // 10 every 0.05 s comes to about 200 a second on one target.
                    HitProtocol.Attack(laserTargets[0], OverheadDamage);
                }
                else laser.Transform.LookAt(Transform.Position + 5 * Transform.Forward);
                yield return WaitOverhead;
            }
            laserTargets.Clear();
        }

        // ---- ground pound ----

        /// <summary>Ground pound: the "FitGround" pose, then a shock ring ahead of the hero 0.2 s later.</summary>
        public void OnFitGroundClick()
        {
            heroAnimator?.SetTrigger("FitGround");
            StartRoutine(FitGround());
        }

        public IEnumerator FitGround()
        {
            yield return Wait.Seconds(PoundDelay);
            PlaySound(SoundType.坦克开炮, -1);
            // The sound has played already, so a missing template leaves out only the ring.
            if (Entry(GiftSkillType.捶地板)?.skillObject is not { } template) yield break;
            var ring = Instantiate(template, Transform);
            ring.Transform.Position = Transform.Position + Transform.Forward;
            ring.Transform.Rotation = Transform.Rotation;
            // Let go so that the ring stays where the hero struck.
            ring.Transform.SetParent(null);
            ring.SetActive(true);
            Destroy(ring, PoundLife);
        }

        // ---- rockets ----

        /// <summary>The homing rocket salvo: only at an armoured car, a helicopter or a tank; holds <see cref="isRocket"/> for the fire time.</summary>
        public IEnumerator RocketFly()
        {
            if (isRocket) yield break;
            isRocket = true;
            var e = GameManager.Instance.outPos;
            // A target of another kind launches nothing, yet the wait below still runs and
            // isRocket stays set for its full time.
            if (e != null && e.TryGetComponent<ArticalTag>(out var tag)
                && tag.enemyType is EnemyType.装甲车 or EnemyType.武装直升机 or EnemyType.坦克)
                Salvo(rocletInfo.rocket, e);
            yield return Wait.Seconds(rocletInfo.rocktFireTime);
            isRocket = false;
        }

        /// <summary>The missile salvo: at the hero's enemy or the first listed one, any kind.</summary>
        public IEnumerator RocketFly2()
        {
            var gm = GameManager.Instance;
            // The survival hero's own target first, else the nearest listed enemy.
            var e = gm.player != null && gm.player.GetComponent<SurvivalSpace.PlayerMove>() is { } move ? move.enemy : null;
            if (e == null && gm.gameObjectsE.Count > 0) e = gm.gameObjectsE[0];
            if (e != null) Salvo(feidan, e);
            yield return WaitShot;
        }

        /// <summary>One rocket per launch point: it rises to its point, then homes on <paramref name="e"/>. Returns the number launched.</summary>
        public int Salvo(SceneObject? template, SceneObject e)
        {
            if (template == null) return 0;
            var launched = 0;
            foreach (var p in rocletInfo.rocketMovePosList)
            {
                if (p == null) continue;
                PlaySound(SoundType.飞弹, -1);
                // Starts one unit below the launch point's parent, or below the point itself if it
                // has none.
                var from = (p.Parent ?? p).Position - MathX.Up;
                var rocket = Instantiate(template, from, Quaternion.Identity);
                rocket.Transform.SetParent(null);
                rocket.SetActive(true);
                rocket.Transform.LookAt(p.Position);
                rocket.Transform.TweenMove(p.Position, RocketRise).SetEase(Ease.InQuart).OnComplete(() =>
                {
                    if (rocket == null) return;
                    // RocketMoce stays idle until the body has a RigidBody, so where the template
                    // has none, adding it here starts the flight; with gravity off, only the
                    // thrust shapes the course.
                    rocket.GetOrAddComponent<RigidBody>().UseGravity = false;
                    if (rocket.Transform.ChildCount > 0 && rocket.Transform.GetChild(0).SceneObject.GetComponent<RocketMoce>() is { } homing)
                        homing.flloow = e;
                });
                launched++;
            }
            return launched;
        }

        // ---- companions ----

        /// <summary>Fills one free formation slot, at most once a second.</summary>
        public IEnumerator InnitPlane(int transPI)
        {
            if (initPlane) yield break;
            // Set before the first yield, so overlapping routines leave at the test above until
            // SpawnGuard has passed.
            initPlane = true;
            var slots = rebortClass.liaoJiTrans;
            for (var i = 0; i < slots.Length; i++)
            {
                if (slots[i].isInit) continue;
                Log.Info("sdada");
                // A slot without a companion (no template) stays free.
                slots[i].isInit = SpawnCompanion(transPI, slots[i].liaoJiTran);
                // Stops after the first free slot, whether or not the spawn worked.
                break;
            }
            yield return WaitSpawnGuard;
            initPlane = false;
        }

        /// <summary>Fills every free formation slot at once, in slot order.</summary>
        public void InitAllPlane()
        {
            var slots = rebortClass.liaoJiTrans;
            for (var i = 0; i < slots.Length; i++)
            {
                if (slots[i].isInit) continue;
                // Template 0 serves all slots; without one, each free slot logs a warning and
                // stays free.
                slots[i].isInit = SpawnCompanion(0, slots[i].liaoJiTran);
            }
        }

        private bool SpawnCompanion(int transPI, Transform? slot)
        {
            var templates = rebortClass.rebort;
            if (transPI < 0 || transPI >= templates.Length || templates[transPI] == null)
            {
                Log.Warning($"PlayerSkillCtrlBase: no companion template {transPI} (rebortClass.rebort has {templates.Length})");
                return false;
            }
            var plane = Instantiate(templates[transPI], rebortClass.rebortBornGroup);
            plane.Transform.Rotation = Quaternion.Identity;
            plane.Tag = HitProtocol.TagLiaoJi;
            var ctrl = plane.GetOrAddComponent<ComPanionPlaneBaseShotting>();
            // Filled in before SetActive below, so a template stored inactive wakes with slot,
            // hero and fire list in place.
            ctrl.transClose = slot;
            ctrl.Prefabs = rebortClass.fireList;
            ctrl.player = Transform;
            ctrl.companionPlaneCtrl = rebortClass;
            ctrl.Prefab = Rand.Range(0, 10);
            plane.Transform.SetParent(null);
            plane.SetActive(true);
            Gamemanager.Instance.liaoJiList.Add(plane);
            // Set after leaving rebortBornGroup, so 0.3 is the world scale whatever the scale of
            // that group.
            plane.Transform.LocalScale = new Vector3(CompanionScale);
            return true;
        }
    }
}
