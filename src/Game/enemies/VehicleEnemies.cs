/*
 * Runs two armed vehicles, a jeep and a tank, from first shot to wreck. FitPlayer checks the
 * distance band and starts a shot by setting isFitPlayer and a deadline; OnUpdate completes it
 * when Time.Now reaches that deadline and clears the flag, so shots never overlap. BeAttack takes
 * the other path: it lowers HP, lets EffectBroken switch on the matching damage stages and, at
 * zero, blows the vehicle up before Die is called. Full health is whatever HP holds when the
 * vehicle is enabled.
 */
using System.Numerics;
using AudioSpace;
using Metroguard.Engine;

namespace Modularity
{
    /// <summary>Shared damage stages of the newer vehicles: child "Expore" holds light damage, heavy damage and the explosion.</summary>
    public abstract class VehicleEnemy : BaseEnemy
    {
        public GroundPosMove? _groundPosMove;
        /// <summary>
        /// Nearest (X) and farthest (Y) distance at which a shot may start, both ends included.
        /// </summary>
        public Vector2 fitArea = new(3f, 5f);
        public Vector2 fitDamageArea = new(5f, 10f);
        /// <summary>
        /// Seconds between starting to aim and the next step, not shots per second: a larger value
        /// slows the vehicle's fire.
        /// </summary>
        public float fitFrequency = 1f;
        public bool isFitPlayer;
        /// <summary>Paint the hull takes when it explodes; none keeps its colours.</summary>
        public Material? wreckMaterial;

        protected VehicleEnemy(int hp) : base(hp) { }

        /// <summary>
        /// Looked up afresh on each read: the mover's own target wins, otherwise the hero. It can
        /// be null, so callers test it.
        /// </summary>
        protected SceneObject? Target => _groundPosMove != null && _groundPosMove.target != null ? _groundPosMove.target : Gamemanager.Instance.player;

        protected bool InBand(out float d)
        {
            // With no target the distance stays infinite and the answer is false.
            d = float.PositiveInfinity;
            var t = Target;
            if (t == null) return false;
            d = Vector3.Distance(Transform.Position, t.Transform.Position);
            return d >= fitArea.X && d <= fitArea.Y;
        }

        private SceneObject? Stage(int i)
        {
            var e = Transform.Find("Expore");
            // A missing "Expore" or too few children gives null, which callers skip with ?., so a
            // vehicle may have fewer than three stages.
            return e != null && e.ChildCount > i ? e.GetChild(i).SceneObject : null;
        }

        /// <summary>Damage effects for the current hit points: at 70 % and 40 % of full health, the explosion at 0.</summary>
        public void EffectBroken()
        {
            if (HP <= 0)
            {
                Stage(2)?.SetActive(true);
                AudioManager.Instance.AudioPlayerEffect(SoundType.飞弹爆炸, 1);
                // Must come before OnExploded: the tank's override unparents its loose parts, and
                // Wreck would no longer find their meshes among the children.
                Wreck();
                OnExploded();
            }
            // The cast avoids integer division, which would give 0 for any damaged vehicle. With
            // 150 full health, light damage shows from 105 HP down and heavy damage from 60 down;
            // one big hit can switch on both.
            var ratio = defaultHp > 0 ? (float)HP / defaultHp : 0f;
            if (ratio <= 0.7f) Stage(0)?.SetActive(true);
            if (ratio <= 0.4f) Stage(1)?.SetActive(true);
        }

        protected virtual void OnExploded() { }

        /// <summary>Chars the hull: every mesh but the health bar and the effects takes <see cref="wreckMaterial"/>.</summary>
        public void Wreck()
        {
            if (wreckMaterial == null) return;
            var expore = Transform.Find("Expore");
            foreach (var r in GetComponentsInChildren<MeshRenderer>(true))
            {
                var t = r.Transform;
                if (r.SceneObject.Tag == "FX" || (hpCube != null && t.IsChildOf(hpCube.Transform)) || (expore != null && t.IsChildOf(expore))) continue;
                r.SharedMaterial = wreckMaterial;
            }
        }

        public void SetInfo(BornEnemySystem system) => bornEnemySystem = system;

        protected override void OnDisable()
        {
            base.OnDisable();
            // Switching the vehicle off also schedules its object for destruction, so don't
            // disable one merely to hide it.
            Destroy(SceneObject, OffLife);
        }
    }

    /// <summary>Newer jeep: turns to the hero and fires bursts from its gun inside its band.</summary>
    public sealed class JiPuCarEnemyCtrl : VehicleEnemy
    {
        public SceneObject? fitCtrl;

        private double shotDue;
        private bool timedShot;

        public JiPuCarEnemyCtrl() : base(150) { }

        protected override void OnEnable()
        {
            HideBarOnEnable();
            _groundPosMove = GetComponent<GroundPosMove>();
            _groundPosMove?.SetJiPuCarDefacult(this);
            isFitPlayer = false;
            // Drops a shot left pending when the jeep was disabled; its old deadline could
            // otherwise fire on the first update.
            timedShot = false;
            defaultHp = HP;
        }

        public override void BeAttack(int idamager)
        {
            // A dead jeep ignores further hits, so the explosion and Die are not repeated.
            if (HP <= 0) return;
            base.BeAttack(idamager);
            MirrorHealth();
            EffectBroken();
            if (HP > 0)
            {
                if (_groundPosMove != null)
                {
                    _groundPosMove.BeAttack();
                }
                BloodShow();
                return;
            }
            // Overkill must not leave a negative HP for BloodShow and Die.
            HP = 0;
            BloodShow();
            Die();
        }

        public override void FitPlayer(float speed)
        {
            var t = Target;
            if (t != null) EnemyAim.FaceYaw(Transform, t.Transform.Position);
            if (InBand(out _))
            {
                if (!isFitPlayer) Aim();
                AudioManager.Instance.AudioPlayerEffect(SoundType.装甲车开炮, 2);
            }
            else
            {
                fitCtrl?.SetActive(false);
            }
        }

        private void Aim()
        {
            isFitPlayer = true;
            if (fitCtrl != null && Target is { } t)
            {
                fitCtrl.Transform.LookAt(t.Transform.Position + Vector3.UnitY);
                fitCtrl.SetActive(true);
            }
            // The gun shows at once, but the damage waits for this deadline.
            shotDue = Time.Now + fitFrequency;
            timedShot = true;
        }

        protected override void OnUpdate()
        {
            // The small tolerance lets a frame that lands on the deadline count despite rounding
            // error, instead of slipping to the next one.
            if (!timedShot || Time.Now + 1e-6 < shotDue) return;
            timedShot = false;
            // Halves round up here: 6.5 becomes 7, where the default rounding to even would give
            // 6.
            var damage = (int)Math.Round(Rand.Range(fitDamageArea.X, fitDamageArea.Y), MidpointRounding.AwayFromZero);
            GameManager.Instance.BloodChange(damage);
            isFitPlayer = false;
            fitCtrl?.SetActive(false);
        }
    }

    /// <summary>Newer tank: turns its turret to the hero and fires a shell every 2 s inside its band; wrecks into loose parts.</summary>
    public sealed class TankEnemyCtrl : VehicleEnemy
    {
        /// <summary>Experience a wreck adds to the base reward.</summary>
        public const int BoomExp = 2;
        public const float PartsLife = 5f;

        public Transform? horPaoKou;
        public float horzontalRotateTime = 1f;
        public SceneObject[] ex = [];
        public bool isTerminates;
        /// <summary>The cannon flash; a tank without one does not fire.</summary>
        public SceneObject? cannonFlash;

        /// <summary>Shells fired (for the dump and tests).</summary>
        public int shots;

        public TankEnemyCtrl() : base(300) { }

        protected override void OnEnable()
        {
            defaultHp = HP;
            HideBarOnEnable();
            _groundPosMove = GetComponent<GroundPosMove>();
            _groundPosMove?.SetTankDefacult(this);
            isFitPlayer = false;
            stage = ShotStage.None;
            turn.Stop();
        }

        public override void BeAttack(int idamager)
        {
            if (HP <= 0) return;
            base.BeAttack(idamager);
            MirrorHealth();
            EffectBroken();
            if (HP > 0)
            {
                _groundPosMove?.BeAttack();
                BloodShow();
                return;
            }
            Die();
            BloodShow();
        }

        /// <summary>Finished off by the strong man pulling its barrel: the parts he can grab stay.</summary>
        public void BeAttackTerminates()
        {
            // Set before the hit, because BeAttack reaches Boom within the same call and Boom
            // reads this flag to decide which parts stay.
            isTerminates = true;
            BeAttack(10000);
        }

        public override void FitPlayer(float speed)
        {
            // The band only gates the start; a shot under way keeps to its deadlines.
            if (InBand(out _) && !isFitPlayer) FitPlayerK();
        }

        // The shot runs on deadlines read each frame: aim for fitFrequency, turn the turret for
        // horzontalRotateTime, then fire. No routine or tween per shot.
        private enum ShotStage { None, Aiming, Turning }

        private ShotStage stage;
        private double stageDue;
        /// <summary>
        /// Must not become readonly: TurretTurn is a mutable struct, and Step would then change a
        /// copy.
        /// </summary>
        private TurretTurn turn;

        /// <summary>Starts a shot: aims, turns the turret to the target, then fires one shell.</summary>
        public void FitPlayerK()
        {
            if (isFitPlayer) return;
            isFitPlayer = true;
            stage = ShotStage.Aiming;
            stageDue = Time.Now + fitFrequency;
        }

        protected override void OnUpdate()
        {
            // Stepped before the deadline check, so the turret reaches its final yaw in the frame
            // that fires.
            if (horPaoKou != null) turn.Step(horPaoKou, Time.Now);
            if (stage == ShotStage.None || Time.Now + 1e-6 < stageDue) return;
            if (stage == ShotStage.Aiming)
            {
                var t = Target;
                // The bearing is taken once, when aiming ends, so the turret does not track a
                // target that moves during the turn.
                if (horPaoKou != null && t != null)
                    turn.Begin(horPaoKou, TurretTurn.Bearing(horPaoKou.Position, t.Transform.Position), horzontalRotateTime, Time.Now);
                stage = ShotStage.Turning;
                // With both times at 1 s, a shot started at 10 s turns from 11 s and fires at 12
                // s. Each deadline counts from the current frame, so late frames add up.
                stageDue = Time.Now + horzontalRotateTime;
                return;
            }
            stage = ShotStage.None;
            if (cannonFlash != null && HP > 0)
            {
                AudioManager.Instance.AudioPlayerEffect(SoundType.坦克开炮, 2);
                // Off, then on, so that a flash still active from the last shot is activated anew.
                cannonFlash.SetActive(false);
                cannonFlash.SetActive(true);
                shots++;
                GameManager.Instance.BloodChange(1);
                if (Gamemanager.Instance.player?.Transform.FindDeep("FX_GroundCrack_Blast_01") is { } crack)
                {
                    crack.SceneObject.SetActive(false);
                    crack.SceneObject.SetActive(true);
                }
            }
            // Cleared even if no shell was fired; otherwise FitPlayer could never start another
            // shot.
            isFitPlayer = false;
        }

        protected override void OnExploded() => Boom();

        public void Boom()
        {
            if (GetComponent<RigidBody>() == null) SceneObject.AddComponent<RigidBody>();
            foreach (var part in ex)
            {
                if (part == null) continue;
                part.AddComponent<BoxCollider>();
                part.AddComponent<RigidBody>();
                // Once unparented, a part no longer goes away with the hull, hence its own timed
                // Destroy below.
                part.Transform.SetParent(null, true);
                // After a barrel kill, parts with an ArticalTag get no removal timer and remain to
                // be picked up.
                if (isTerminates && part.GetComponent<ArticalTag>() != null) continue;
                Destroy(part, PartsLife);
            }
            var e = Transform.Find("Expore");
            if (e != null)
                for (var i = 0; i < 2 && i < e.ChildCount; i++) e.GetChild(i).SceneObject.SetActive(false);
            GameManager.Instance.AddExp(BoomExp);
        }
    }
}
