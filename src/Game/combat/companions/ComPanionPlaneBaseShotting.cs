/*
 * Runs a companion aircraft as two loops that share targetGameObject. OnUpdate counts down the
 * shot timer, then either fires at the target or calls Pick to choose one; OnLateUpdate moves the
 * aircraft towards the target, or back to its formation point when there is none. StartFire and
 * EndFire set the animation and isFire but do not gate the shots, which follow the timer. Damage
 * arrives through BeAttack, and the killing hit sets dead, which stops both loops before Hide
 * releases the formation slot and schedules removal.
 */
using System.Numerics;
using AudioSpace;
using Metroguard.Engine;

namespace Modularity
{
    /// <summary>
    /// A companion aircraft: holds its formation slot, picks a random nearby enemy, flies within 5
    /// units and shoots it every 0.5 s, drops it beyond 20 units, and takes the hero's diverted hits.
    /// </summary>
    public sealed class ComPanionPlaneBaseShotting : Behaviour
    {
        public const float FireInterval = 0.5f;
        /// <summary>
        /// Tested after a shot, so a target beyond this range is still fired at once before it is
        /// let go.
        /// </summary>
        public const float DropDistance = 20f;
        public const float PickDistance = 15f;
        public const float ShootDistance = 5f;
        /// <summary>
        /// Units moved per OnLateUpdate call, not per second: from 6 units away one call leaves
        /// 5.8.
        /// </summary>
        public const float PursueStep = 0.2f;
        public const int ShotLayer = 10;

        /// <summary>The enemies a companion picks from, in order; null uses the world registry's enemy list.</summary>
        public static Func<IReadOnlyList<SceneObject>>? EnemySource;

        public SceneObject[] Prefabs = [];
        /// <summary>
        /// Index into Prefabs; a value outside the array, or a null entry, skips the spawn, yet the
        /// shot is counted and the timer restarts.
        /// </summary>
        public int Prefab;
        public bool isFire;
        public float fireTime = FireInterval;
        public Vector3 offSet;
        public float floowTime = 0.1f;
        public float floowDis = 1;
        /// <summary>
        /// Formation point to return to, and also the key by which Hide finds this aircraft's slot.
        /// </summary>
        public Transform? transClose;
        public PlayerSkillCtrlBase.RebortClass? companionPlaneCtrl;
        public SceneObject? gameShow;
        public int blood = 30;
        public Vector3 oldPos;
        public Vector3 offasPos;
        public Transform? firePoint;
        public Transform? player;
        public SceneObject? targetGameObject;
        public bool beAttack;
        public bool moveAround;
        public float changeEnemyTime = 9;

        /// <summary>Shots fired so far (for tests and dumps).</summary>
        public int Shots { get; private set; }

        private readonly List<SceneObject> candidates = new();
        private Animator? animator;
        /// <summary>
        /// Set by the killing hit and not cleared again; later hits then return early, so the death
        /// steps run a single time.
        /// </summary>
        private bool dead;

        protected override void OnStart()
        {
            animator = GetComponentInChildren<Animator>();
            var hero = player != null ? player.Position : Transform.Position;
            // Taken before the move below, so it is the offset from the spawn place to the hero;
            // without a player it is zero.
            offSet = hero - Transform.Position;
            oldPos = Transform.Position;
            offasPos = new Vector3(Rand.Range(-1.2f, 2f), Rand.Range(-0.5f, 2f), Rand.Range(-1.2f, 2f));
            Transform.Position = hero + 0.5f * MathX.Up;
            fireTime = FireInterval;
            firePoint = Transform.Find("Player_2017FeiDan") ?? Transform;
            // Flight works by writing the position, so gravity stays off until BeAttack turns it
            // on for the fall.
            if (GetComponent<RigidBody>() is { } rb) rb.UseGravity = false;
            EndFire();
        }

        protected override void OnUpdate()
        {
            if (dead) return;
            // The frame that takes the timer to zero or below still returns, so the shot comes one
            // frame later. Only a shot restarts the timer: without a target it stays expired, Pick
            // is retried each frame, and a new target is fired at on the next update.
            if (fireTime > 0)
            {
                fireTime -= Time.DeltaTime;
                return;
            }
            AudioManager.Instance?.AudioPlayerEffect(SoundType.机器人攻击, 2);
            var target = targetGameObject;
            if (target != null)
            {
                var aim = target.Transform.Position + MathX.Up;
                Transform.LookAt(aim);
                if (Prefab >= 0 && Prefab < Prefabs.Length && Prefabs[Prefab] != null)
                {
                    var shot = Instantiate(Prefabs[Prefab], (firePoint ?? Transform).Position, Transform.Rotation);
                    PlayerSkillCtrlBase.ChangeLayer(shot.Transform, ShotLayer);
                    // The fire point can sit away from the aircraft's origin, so the copied
                    // rotation alone could miss the aim point.
                    shot.Transform.LookAt(aim);
                }
                Shots++;
                fireTime = FireInterval;
                if (Vector3.Distance(target.Transform.Position, Transform.Position) > DropDistance) targetGameObject = null;
                return;
            }
            Pick();
        }

        /// <summary>A random enemy; one within 15 units is swapped for a second, independent pick.</summary>
        private void Pick()
        {
            candidates.Clear();
            if (EnemySource != null) candidates.AddRange(EnemySource());
            else candidates.AddRange(Gamemanager.Instance.enemyList);
            candidates.RemoveAll(c => c == null);
            if (candidates.Count == 0)
            {
                if (player != null) Transform.LookAt(player.Forward * 100);
                return;
            }
            var first = candidates[Rand.Range(0, candidates.Count)];
            // Only the first draw is range-tested. A first draw at 12 units can lead to a second
            // at 25, which becomes the target, gets one shot and is dropped; a first draw at 18
            // sets nothing.
            if (Vector3.Distance(first.Transform.Position, Transform.Position) <= PickDistance)
                targetGameObject = candidates[Rand.Range(0, candidates.Count)];
        }

        protected override void OnLateUpdate()
        {
            if (dead) return;
            var target = targetGameObject;
            if (target != null)
            {
                var to = target.Transform.Position - Transform.Position;
                if (to.Length() > ShootDistance)
                {
                    Transform.Position += Vector3.Normalize(to) * PursueStep;
                    EndFire();
                }
                else StartFire();
                return;
            }
            // Covers a share of the remaining gap per call: with 0.1, 10 units become 9, then 8.1.
            // The clamp prevents overshooting.
            if (transClose != null)
                Transform.Position = Vector3.Lerp(Transform.Position, transClose.Position, Math.Clamp(floowTime, 0f, 1f));
            EndFire();
        }

        public void StartFire()
        {
            animator?.SetBool("Fit", true);
            isFire = true;
        }

        public void EndFire()
        {
            isFire = false;
            animator?.SetBool("Fit", false);
            if (!moveAround && Gamemanager.Instance.player is { } hero) PlayerSkillCtrlBase.RotationAt(Transform, hero.Transform.Position);
        }

        /// <summary>
        /// Reached by name through the BeAttack message, so a rename breaks it without a compile
        /// error. With 30 blood, the third hit of 10 leaves exactly 0, which already kills.
        /// </summary>
        public void BeAttack(int damage)
        {
            if (dead) return;
            blood -= damage;
            if (blood > 0) return;
            dead = true;
            if (GetComponent<BoxCollider>() is { } box) box.Enabled = true;
            if (GetComponent<RigidBody>() is { } rb) rb.UseGravity = true;
            EndFire();
            if (Transform.Find("Explosion") is { } boom)
            {
                boom.SceneObject.SetActive(true);
                Destroy(boom.SceneObject, 1f);
            }
            Gamemanager.Instance.liaoJiList.Remove(SceneObject);
            if (gameShow != null) Destroy(gameShow);
            Hide();
        }

        public void Hide()
        {
            moveAround = true;
            if (companionPlaneCtrl != null)
            {
                var slots = companionPlaneCtrl.liaoJiTrans;
                for (var i = 0; i < slots.Length; i++)
                    if (slots[i].liaoJiTran == transClose) slots[i].isInit = false;
            }
            Destroy(SceneObject, 1f);
        }
    }
}
