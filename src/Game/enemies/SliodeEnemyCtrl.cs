using System.Collections;
using System.Numerics;
using AudioSpace;
using Metroguard.Engine;

namespace Modularity
{
    /// <summary>
    /// Newer foot soldier: shoots the hero inside its attack band (the shot lands
    /// <see cref="fitFrequency"/> after aiming), drops two coins and pays its rewards on death,
    /// also when a car runs it over.
    /// </summary>
    public sealed class SliodeEnemyCtrl : BaseEnemy
    {
        /// <summary>Damage of being run over by a car.</summary>
        public const int CarDamage = 100000;

        public GroundPosMove? _groundPosMove;
        public SoldierEnemyAnimCtrl? _soldierEnemyAnimCtrl;
        public Vector2 fitArea = new(3f, 5f);
        public Vector2 fitDamageArea = new(5f, 10f);
        public float fitFrequency = 1f;
        public bool fitWithAnim;
        public projectileActor? fitCtrl;
        public int fitType = 1;
        public bool isFitPlayer;
        public BornEnemyGroup? bornEnemyGroup;

        private WaitSeconds? fitWait;

        public SliodeEnemyCtrl() : base(10) { }

        public SliodeEnemyCtrl(int hp) : base(hp) { }

        protected override void OnEnable()
        {
            defaultHp = HP;
            isFitPlayer = false;
            timedShot = false;
            _groundPosMove = GetComponent<GroundPosMove>();
            _soldierEnemyAnimCtrl = GetComponent<SoldierEnemyAnimCtrl>();
            _groundPosMove?.SetSoldierDefacult(_soldierEnemyAnimCtrl, this);
            HideBarOnEnable();
            _soldierEnemyAnimCtrl?.ChangeAnimator(EnemyStatusType.IDLE, 1);
        }

        public void SetInfo(BornEnemyGroup group) => bornEnemyGroup = group;

        public void SetInfo(BornEnemySystem system) => bornEnemySystem = system;

        public override void BeAttack(int idamager)
        {
            if (HP <= 0) return;
            base.BeAttack(idamager);
            if (HP > 0)
            {
                _groundPosMove?.BeAttack();
                BloodShow();
                MirrorHealth();
                return;
            }
            HP = 0;
            MirrorHealth();
            BloodShow();
            Die();
        }

        /// <summary>Run over by a traffic car.</summary>
        public void BeAttackCar()
        {
            if (HP <= 0) return;
            base.BeAttack(CarDamage);
            MirrorHealth();
            if (HP > 0)
            {
                _groundPosMove?.BeAttack();
                BloodShow();
                return;
            }
            Die();
            hpCube?.SetActive(false);
        }

        private SceneObject? Target => _groundPosMove != null ? _groundPosMove.target : Gamemanager.Instance.player;

        public override void FitPlayer(float speed)
        {
            var t = Target;
            if (t == null) return;
            var d = Vector3.Distance(Transform.Position, t.Transform.Position);
            if (d >= fitArea.X && d <= fitArea.Y)
            {
                _soldierEnemyAnimCtrl?.ChangeAnimator(EnemyStatusType.ATTACK, speed != 0 ? 3 : fitType);
                if (!fitWithAnim && !isFitPlayer) Aim();
            }
            else
            {
                _soldierEnemyAnimCtrl?.ChangeAnimator(EnemyStatusType.ATTACK, 0);
            }
        }

        /// <summary>The timed shot as a routine: aim, wait <see cref="fitFrequency"/>, fire.</summary>
        public IEnumerator FitPlayerK()
        {
            if (isFitPlayer) yield break;
            Aim();
            timedShot = false;
            if (fitWait == null || fitWait.Seconds != fitFrequency) fitWait = new WaitSeconds(fitFrequency);
            yield return fitWait;
            Land();
        }

        // The mover's calls start the shot on a timer read each frame, so a shot costs no routine.
        private double shotDue;
        private bool timedShot;

        private void Aim()
        {
            isFitPlayer = true;
            var t = Target;
            if (fitCtrl != null && t != null)
            {
                fitCtrl.Transform.LookAt(t.Transform.Position + Vector3.UnitY);
                fitCtrl.SceneObject.SetActive(true);
            }
            shotDue = Time.Now + fitFrequency;
            timedShot = true;
        }

        private void Land()
        {
            timedShot = false;
            Shoot();
            isFitPlayer = false;
            if (fitCtrl != null) fitCtrl.SceneObject.SetActive(false);
        }

        protected override void OnUpdate()
        {
            if (timedShot && Time.Now + 1e-6 >= shotDue) Land();
        }

        /// <summary>Attack animation event on templates that shoot with the animation.</summary>
        public void FitCallBack()
        {
            if (fitWithAnim) Shoot();
        }

        private void Shoot()
        {
            var t = Target;
            if (t != null) EnemyAim.FaceYaw(Transform, t.Transform.Position);
            var damage = (int)Math.Round(Rand.Range(fitDamageArea.X, fitDamageArea.Y), MidpointRounding.AwayFromZero);
            GameManager.Instance.BloodChange(damage);
            AudioManager.Instance.AudioPlayerEffect(SoundType.普通敌人攻击, 1);
        }

        public override void Die()
        {
            var coin = GameManager.Instance.manager?.res.GetMoney();
            if (coin != null)
                for (var i = 0; i < 2; i++)
                {
                    var p = Transform.Position + Vector3.UnitY * 2 + Transform.Forward * Rand.Range(-1f, 1f) + Transform.Right * Rand.Range(-1f, 1f);
                    Instantiate(coin, p, Quaternion.Identity);
                }
            _soldierEnemyAnimCtrl?.SetAnimtorParametar(SoldierEnemyAnimCtrl.DieType, 1);
            base.Die();
        }

        protected override void OnDisable()
        {
            base.OnDisable();
            bornEnemyGroup?.enemyList.Remove(SceneObject);
            Destroy(SceneObject, OffLife);
        }
    }

    /// <summary>Turning helpers of the enemies.</summary>
    public static class EnemyAim
    {
        /// <summary>Turns about the vertical axis only, to face a point.</summary>
        public static void FaceYaw(Transform t, Vector3 point)
        {
            var d = point - t.Position;
            d.Y = 0;
            if (d.LengthSquared() < 1e-8f) return;
            t.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(d.X, d.Z));
        }

        /// <summary>
        /// Sets a unit that appeared off the walkable graph (a few units above the road) down on its
        /// nearest point within <see cref="GroundPosMove.LandingReach"/>: an agent off the graph never moves.
        /// </summary>
        public static void SetDown(NavAgent? nav)
        {
            if (nav == null || Navigation.Graph == null || nav.IsOnGraph) return;
            if (Navigation.SamplePosition(nav.Transform.Position, GroundPosMove.LandingReach, out var ground)) nav.Warp(ground);
        }
    }
}
