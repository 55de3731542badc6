/*
 * Steers a ground unit towards a waypoint or the hero through its NavAgent and tells the matching
 * controller when to attack. Enabling sets the unit down on the graph; half a second later Init
 * registers it with Gamemanager and starts StepRoutine. A step for a live unit attacks, checks the
 * despawn distance, applies the speed and then lets Chase or Patrol pick the next destination
 * through SendTo. Hits, chases, StopMove and the recovery deadline in OnUpdate write
 * moveSpeedTurns, which a later step turns into agent speed. Disabling stops the routines and
 * unregisters the unit, so enabling it again repeats the start.
 */
using System.Collections;
using System.Numerics;
using Metroguard.Engine;

namespace Modularity
{
    /// <summary>Base of the unit movers: speed and gait, chase distances, the target and the despawn distance.</summary>
    public abstract class BaseMove : Behaviour
    {
        public float moveSpeed = 1f;
        /// <summary>Speed factor and gait: 0 stand, 1 walk, 2 run.</summary>
        public float moveSpeedTurns = 1f;
        /// <summary>x: stand-off kept in front of the hero; y: distance at which the chase stops.</summary>
        public Vector2 trackingDis = new(2f, 3f);
        /// <summary>
        /// Allows a chase by distance alone. For a HUMAN unit it also gates the FitPlayer call in
        /// StepRoutine, even while the soldier chases after a hit.
        /// </summary>
        public bool isActiveTracking;
        public float activeTrackingStartDis = 10f;
        public float activeTrackingDis = 20f;
        /// <summary>
        /// Compared with a counter that grows by StepTime on each Chase call, not with a clock: at
        /// 0.2 a call, a limit of 10 takes about 50 calls.
        /// </summary>
        public float activeTrackingDur = 10f;
        public SceneObject? target;
        /// <summary>
        /// Lets a hit start a chase even when isActiveTracking is off or the hero is beyond
        /// activeTrackingStartDis.
        /// </summary>
        public bool isBeattackTracking = true;
        public float hideDis = 50f;

        public virtual void MoveDirAction() { }

        public virtual void MovePlayer() { }

        public virtual void StopMove() { }

        public virtual void DestoryThis() { }
    }

    /// <summary>
    /// Moves a ground unit (soldier, jeep, tank) over the walkable graph in 0.2-s steps: patrols its
    /// waypoint group or hunts the hero, runs when hit, gives up a chase by time or distance, and
    /// switches the unit off beyond <see cref="BaseMove.hideDis"/>.
    /// </summary>
    public sealed class GroundPosMove : BaseMove
    {
        public enum EnemyType
        {
            HUMAN = 0,
            JIPUCHE = 1,
            TANK = 2,
        }

        public const float StepTime = 0.2f;
        /// <summary>Chase limits that make a hunter never give up.</summary>
        public const float HunterLimit = 10000f;

        /// <summary>
        /// Makes the unit a hunter. Set it before Init runs, half a second after enabling, because
        /// Init widens the chase limits and picks the first destination from it.
        /// </summary>
        public bool isMovePlayer;
        public Transform? moveDirGroup;
        public bool isMoveOrder = true;
        public int _intNextMoveIndex;
        /// <summary>
        /// One-step pulse: the next live step that has a target turns it into a run and clears it.
        /// </summary>
        public bool isBeAttack;
        public float recoverSpeedTime = 3f;
        /// <summary>
        /// Remembers the hit until a chase gives up, so the pursuit outlasts the pulse in
        /// isBeAttack.
        /// </summary>
        public bool _isBeAttack;
        /// <summary>
        /// Set once the hero has come within activeTrackingStartDis; it keeps the chase going when
        /// the hero gets farther away, until Chase gives up.
        /// </summary>
        public bool _isStartTracking;
        public NavAgent? _nav;
        public SoldierEnemyAnimCtrl? soldierEnemyAnimCtrl;
        // The vehicle controllers receive FitPlayer through the shared enemy base.
        public BaseEnemy? jiPuCarEnemyCtrl;
        public BaseEnemy? tankEnemyCtrl;
        public SliodeEnemyCtrl? sliodeEnemyCtrl;
        public EnemyType enemyType;
        public bool isStartRecoverSpeed;

        /// <summary>Where the unit was last sent (also kept when no walkable graph serves the agent).</summary>
        public Vector3 moveDestination;

        private BaseEnemy? unit;
        private static readonly WaitSeconds Step = new(StepTime);
        private static readonly WaitSeconds InitDelay = new(0.5f);

        /// <summary>
        /// Turns a target that compares equal to null into a real null, so callers can rely on
        /// null-conditional access.
        /// </summary>
        public SceneObject? Hero => target != null ? target : null;

        protected override void OnStart()
        {
            target = Gamemanager.Instance.player;
        }

        /// <summary>How far from the walkable graph a unit may appear and still be set down on it.</summary>
        public const float LandingReach = 10f;

        protected override void OnEnable()
        {
            unit = GetComponent<BaseEnemy>();
            Land();
            StartRoutine(DelayedInit());
        }

        /// <summary>
        /// Vehicles appear a few units above the road: an agent off the graph would never move,
        /// so the unit is set down on the nearest walkable point.
        /// </summary>
        private void Land()
        {
            var nav = GetComponent<NavAgent>();
            if (nav == null || Navigation.Graph == null || nav.IsOnGraph) return;
            if (Navigation.SamplePosition(Transform.Position, LandingReach, out var ground)) nav.Warp(ground);
        }

        protected override void OnDisable()
        {
            StopAllRoutines();
            isStartRecoverSpeed = false;
            // An exception while unregistering is logged here, so it does not escape from the
            // disabling of the unit.
            try
            {
                Gamemanager.Instance.RemoveEnemy(SceneObject);
            }
            catch (Exception e)
            {
                Log.Warning("销毁失败" + e.Message);
            }
        }

        public void SetSoldierDefacult(SoldierEnemyAnimCtrl? anim, SliodeEnemyCtrl? ctrl)
        {
            soldierEnemyAnimCtrl = anim;
            sliodeEnemyCtrl = ctrl;
        }

        public void SetJiPuCarDefacult(BaseEnemy ctrl) => jiPuCarEnemyCtrl = ctrl;

        public void SetTankDefacult(BaseEnemy ctrl) => tankEnemyCtrl = ctrl;

        public void SetMoveDirGroup(Transform group) => moveDirGroup = group;

        /// <summary>The unit took damage: it runs at its next step and may give chase.</summary>
        public void BeAttack()
        {
            _isBeAttack = true;
            isBeAttack = true;
        }

        /// <summary>
        /// The agent is not halted directly: the speed factor of 0 reaches it at the next step, and
        /// its destination stays as it was.
        /// </summary>
        public override void StopMove()
        {
            soldierEnemyAnimCtrl?.ChangeAnimator(EnemyStatusType.IDLE, 1);
            moveSpeedTurns = 0;
        }

        /// <summary>
        /// Switching the object off leads to OnDisable, which stops the routines and unregisters
        /// the unit; the object itself is not destroyed.
        /// </summary>
        public override void DestoryThis() => SceneObject.SetActive(false);

        private IEnumerator DelayedInit()
        {
            yield return InitDelay;
            Init();
        }

        private void Init()
        {
            _nav = GetComponent<NavAgent>();
            if (target == null) target = Gamemanager.Instance.player;
            StartRoutine(StepRoutine());
            if (isMovePlayer)
            {
                isActiveTracking = true;
                activeTrackingStartDis = HunterLimit;
                activeTrackingDis = HunterLimit;
                activeTrackingDur = HunterLimit;
                if (target != null) SendTo(target.Transform.Position);
            }
            else if (WaypointCount > 0)
            {
                // Starts one waypoint on: with three waypoints and index 0 the first goal is 1,
                // and the modulo brings index 2 back to 0.
                _intNextMoveIndex = (_intNextMoveIndex + 1) % WaypointCount;
                if (_nav == null || _nav.IsOnGraph) SendTo(Waypoint);
            }
            Gamemanager.Instance.AddEnemy(SceneObject);
        }

        private int WaypointCount => moveDirGroup != null ? moveDirGroup.ChildCount : 0;

        /// <summary>
        /// Check that WaypointCount is above 0 before reading this; without a group there is
        /// nothing to index.
        /// </summary>
        private Vector3 Waypoint => moveDirGroup!.GetChild(_intNextMoveIndex).Position;

        private void SendTo(Vector3 p)
        {
            moveDestination = p;
            _nav?.SetDestination(p);
        }

        /// <summary>
        /// Without a target the distance is infinite, so tests for a near hero fail instead of
        /// throwing.
        /// </summary>
        private float DistanceToHero => target != null ? Vector3.Distance(Transform.Position, target.Transform.Position) : float.PositiveInfinity;

        private IEnumerator StepRoutine()
        {
            var chaseTime = 0f;
            while (true)
            {
                yield return Step;
                // A dead unit is sent to its own position at each step, which holds it there.
                // Skipping the rest also keeps it from attacking and from being switched off by
                // distance.
                if (unit != null && unit.HP <= 0)
                {
                    SendTo(Transform.Position);
                    continue;
                }
                if (target == null) target = Gamemanager.Instance.player;
                if (target == null) continue;

                switch (enemyType)
                {
                    case EnemyType.HUMAN:
                        if (isActiveTracking) sliodeEnemyCtrl?.FitPlayer(moveSpeedTurns);
                        break;
                    case EnemyType.JIPUCHE:
                        jiPuCarEnemyCtrl?.FitPlayer(moveSpeedTurns);
                        break;
                    case EnemyType.TANK:
                        tankEnemyCtrl?.FitPlayer(moveSpeedTurns);
                        break;
                }

                // Hunters are held to this distance as well, since HunterLimit widens only the
                // chase limits.
                if (DistanceToHero > hideDis)
                {
                    DestoryThis();
                    yield break;
                }

                // Uses the gait decided before this point; what a hit or Chase sets further down
                // reaches the agent at the next step, 0.2 s later.
                if (_nav != null) _nav.Speed = moveSpeedTurns * moveSpeed;

                if (moveSpeedTurns > 1)
                {
                    soldierEnemyAnimCtrl?.ChangeAnimator(EnemyStatusType.RUN, 1);
                    StartRecover(recoverSpeedTime);
                }
                else if (moveSpeedTurns == 1 && soldierEnemyAnimCtrl != null && !isMovePlayer)
                {
                    soldierEnemyAnimCtrl.ChangeAnimator(EnemyStatusType.WALK, 1);
                }

                if (isBeAttack) moveSpeedTurns = 2;
                isBeAttack = false;

                if (isActiveTracking || (isBeattackTracking && _isBeAttack))
                {
                    if (DistanceToHero < activeTrackingStartDis)
                    {
                        _isStartTracking = true;
                        Chase(ref chaseTime);
                    }
                    else
                    {
                        // Patrol sends the unit to its waypoint first; a chase already under way
                        // then overrides that destination within the same step.
                        Patrol();
                        if (_isStartTracking) Chase(ref chaseTime);
                    }
                    if (isBeattackTracking && _isBeAttack) Chase(ref chaseTime);
                }
                else
                {
                    Patrol();
                }
            }
        }

        private void Chase(ref float chaseTime)
        {
            // Hunters give up by time alone. Others also give up when they stray too far from
            // their current waypoint; the count is tested first because Waypoint needs a group.
            var giveUp = isMovePlayer
                ? chaseTime > activeTrackingDur
                : (WaypointCount > 0 && Vector3.Distance(Transform.Position, Waypoint) > activeTrackingDis) || chaseTime > activeTrackingDur;
            if (giveUp)
            {
                if (!isMovePlayer) Log.Info("NO CVON");
                moveSpeedTurns = 1;
                chaseTime = 0;
                _isBeAttack = false;
                _isStartTracking = false;
                return;
            }
            chaseTime += StepTime;
            if (DistanceToHero > trackingDis.Y)
            {
                moveSpeedTurns = 2;
                // Aims short of the hero along the unit's own facing: facing +Z, with the hero at
                // Z 20 and trackingDis.X at 2, the goal is Z 18.
                SendTo(target!.Transform.Position - Transform.Forward * trackingDis.X);
            }
            else
            {
                StopMove();
                chaseTime = 0;
            }
        }

        private void Patrol()
        {
            var n = WaypointCount;
            if (n == 0) return;
            // SetMoveDirGroup can swap in a shorter group, which would leave the index past its
            // end.
            if (_intNextMoveIndex >= n) _intNextMoveIndex = 0;
            if (Vector3.Distance(Transform.Position, Waypoint) <= 1f)
            {
                if (_nav != null) _nav.Enabled = true;
                // In order, index 2 of three goes back to 0; a random pick can return the same
                // waypoint again.
                _intNextMoveIndex = isMoveOrder ? (_intNextMoveIndex + 1) % n : Rand.Range(0, n);
            }
            SendTo(Waypoint);
        }

        // Speed recovery runs on a deadline read each frame: starting one costs no routine.
        private double recoverDue;

        private void StartRecover(float seconds)
        {
            // A pending deadline is not pushed back, so a unit that keeps running is still slowed
            // when it falls due, and Chase has to raise the speed again.
            if (isStartRecoverSpeed) return;
            isStartRecoverSpeed = true;
            recoverDue = Time.Now + seconds;
        }

        protected override void OnUpdate()
        {
            if (!isStartRecoverSpeed || Time.Now + 1e-6 < recoverDue) return;
            // A tracking unit already within trackingDis.Y stands still; otherwise it walks. With
            // no target the distance is infinite, which gives 1.
            moveSpeedTurns = DistanceToHero <= trackingDis.Y && isActiveTracking ? 0 : 1;
            isStartRecoverSpeed = false;
        }
    }
}
