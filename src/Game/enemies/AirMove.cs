/*
 * Steers one flying enemy from two loops that share the target and the transform. The frame update
 * finds the hero, turns toward it and runs the firing countdown, while the fixed step plans a
 * position in targetMovePos and writes it back. The plan relies on the facing set by the frame
 * update, because the obstacle probe looks along the forward axis. Probes for roofs below can move
 * the transform themselves, so they update the plan as well. A killing hit pays the rewards and
 * destroys the unit directly.
 */
using System.Numerics;
using AudioSpace;
using Metroguard.Engine;

namespace Modularity
{
    /// <summary>
    /// The armoured helicopter: flies toward the hero inside a height band above it, climbs over
    /// buildings and circles when one is below, faces the hero and fires at it inside
    /// <see cref="attackArea"/>.y every <see cref="attackFrequencyDefacult"/> seconds.
    /// </summary>
    public sealed class AirMove : BaseEnemy
    {
        public const string LayerWarning = "请先确定建筑或者地面层级";
        /// <summary>Degrees per second of the circling over a roof.</summary>
        public const float CircleSpeed = 30f;

        public SceneObject? moveTargetr;
        public float disPlayer = 18f;
        public float height = 5f;
        /// <summary>x: minimum and y: maximum height above the hero.</summary>
        public Vector2 plyerHeight = new(6f, 12f);
        public float disBuildingHeight = 18f;
        public int groundLayer;
        public int buildingLayer;
        /// <summary>
        /// Working position of the current fixed step. MoveUP and CircleAround keep it equal to the
        /// transform, so the write-back ending PlaneMove does not undo their moves.
        /// </summary>
        public Vector3 targetMovePos;
        public Vector2 attackArea = new(0f, 30f);
        public Vector2 attackDamage = new(1f, 3f);
        public float attackFrequencyDefacult = 0.2f;
        public SceneObject? fitCtrl;
        /// <summary>
        /// Seconds left before the next shot. It starts at 0, so the first frame in range fires,
        /// and it stands still while the hero is out of range.
        /// </summary>
        public float attackFrequency;
        /// <summary>Blast left where the helicopter goes down (a template; none leaves nothing).</summary>
        public SceneObject? explosionPrefab;
        public const float BlastLife = 3f;

        /// <summary>Shots fired since enabled (for the dump and tests).</summary>
        public int shots;

        public AirMove() : base(10) { }

        public AirMove(int HP, float parameter) : base(HP)
        {
            cirValue = 1;
            expValue = 1;
        }

        public void SetInfo(BornEnemySystem system) => bornEnemySystem = system;

        protected override void OnEnable() => HideBarOnEnable();

        protected override void OnStart()
        {
            // FillScale divides by this; while it is 0 the health bar's fill stays empty.
            defaultHp = HP;
            moveTargetr = Gamemanager.Instance.player;
        }

        protected override void OnUpdate()
        {
            if (moveTargetr == null) moveTargetr = Gamemanager.Instance.player;
            if (moveTargetr == null) return;
            Transform.LookAt(moveTargetr.Transform.Position);
            AttackPlayer();
        }

        protected override void OnFixedStep() => PlaneMove();

        public override void BeAttack(int idamager)
        {
            // Hits after the killing one are ignored, so the kill is counted and rewarded once:
            // with HP 3, a hit of 5 leaves -2 and the next returns here.
            if (HP <= 0) return;
            HP -= idamager;
            MirrorHealth();
            if (HP > 0)
            {
                BloodShow();
                return;
            }
            EnemyCensus.Instance.Killed(global::EnemyType.武装直升机);
            var gm = GameManager.Instance;
            gm.AddExp(expValue);
            gm.CirmeValueChange(cirValue);
            var au = AudioManager.Instance;
            if (au.effectAduio != null) au.AudioPlay(au.effectAduio, SoundType.DIE);
            if (explosionPrefab != null)
            {
                var blast = Instantiate(explosionPrefab, Transform.Position, Quaternion.Identity);
                blast.SetActive(true);
                Destroy(blast, BlastLife);
            }
            // Removed at once, without the CorpseLife delay of the base Die, which this path does
            // not call.
            Destroy(SceneObject);
        }

        private int ProbeMask
        {
            get
            {
                if (groundLayer == 0 || buildingLayer == 0) Log.Warning(LayerWarning);
                // One bit per layer: layers 8 and 9 give 256 | 512 = 768. A layer of 0 only logs
                // the warning and still sets bit 0.
                return (1 << groundLayer) | (1 << buildingLayer);
            }
        }

        public void PlaneMove()
        {
            var hero = moveTargetr;
            if (hero == null) return;
            targetMovePos = Transform.Position;
            var heroPos = hero.Transform.Position;
            var flat = new Vector2(heroPos.X - targetMovePos.X, heroPos.Z - targetMovePos.Z);
            if (flat.Length() > disPlayer)
            {
                // A wall or ground within 2 units ahead turns this step into a climb with no
                // horizontal advance.
                if (ForwardBuilding())
                {
                    targetMovePos.Y += 10f * Time.DeltaTime;
                }
                else
                {
                    // Length is per fixed step, not scaled by time: 0.1 units unless the remaining
                    // distance is shorter.
                    var step = Vector3.Normalize(new Vector3(flat.X, 0, flat.Y)) * MathF.Min(0.1f, flat.Length());
                    targetMovePos.X += step.X;
                    targetMovePos.Z += step.Z;
                }
            }
            var above = targetMovePos.Y - heroPos.Y;
            // Between the two limits the height is left alone. With the hero at Y 2 and the
            // default 6 to 12, it sinks above Y 14 and climbs below Y 8.
            if (above > plyerHeight.Y)
            {
                switch (DownHasBuilding())
                {
                    case 1:
                        // RayCast has already moved the transform, so there is nothing left to
                        // write back.
                        return;
                    case 2:
                        targetMovePos.Y -= 4f * Time.DeltaTime;
                        break;
                }
            }
            if (above < plyerHeight.X) targetMovePos.Y += 4f * Time.DeltaTime;
            Transform.Position = targetMovePos;
        }

        public void MoveUP()
        {
            targetMovePos.Y += 10f * Time.DeltaTime;
            Transform.Position = targetMovePos;
        }

        public bool ForwardBuilding() =>
            Physics.Raycast(Transform.Position, Transform.Forward, out var hit, Physics.Infinity, ProbeMask) && hit.Distance < 2f;

        public int DownHasBuilding()
        {
            var mask = ProbeMask;
            var result = 3;
            // Read before probing, because RayCast can move and turn the transform between the
            // three rays.
            var p = Transform.Position;
            var f = Transform.Forward * 2f;
            if (Physics.Raycast(p, -Vector3.UnitY, out var a, Physics.Infinity, mask)) result = RayCast(a);
            if (Physics.Raycast(p - f, -Vector3.UnitY, out var b, Physics.Infinity, mask)) result = RayCast(b);
            // The last ray that hits decides the result, in the order centre, back, front; with no
            // hit it stays 3, which holds the height.
            if (Physics.Raycast(p + f, -Vector3.UnitY, out var c, Physics.Infinity, mask)) result = RayCast(c);
            return result;
        }

        /// <summary>
        /// Returns 1 over a building, after circling and, if the roof is too close, climbing; 2
        /// when other ground is farther than height, so there is room to sink; otherwise 3.
        /// </summary>
        public int RayCast(RaycastHit hit)
        {
            if (hit.SceneObject != null && hit.SceneObject.Layer == buildingLayer)
            {
                if (hit.Distance < disBuildingHeight) MoveUP();
                if (moveTargetr != null) CircleAround(moveTargetr.Transform.Position, CircleSpeed * Time.DeltaTime);
                return 1;
            }
            return hit.Distance > height ? 2 : 3;
        }

        /// <summary>
        /// Rotates the offset from the centre about the vertical axis, keeping distance and height:
        /// an offset of (10, 5, 0) turned 90 degrees becomes (0, 5, -10). The rotation turns
        /// equally, preserving the bearing to the centre.
        /// </summary>
        private void CircleAround(Vector3 centre, float degrees)
        {
            var q = Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * MathF.PI / 180f);
            Transform.Position = centre + Vector3.Transform(Transform.Position - centre, q);
            Transform.Rotation = q * Transform.Rotation;
            targetMovePos = Transform.Position;
        }

        /// <summary>
        /// Needs a non-null moveTargetr, which OnUpdate checks before calling.
        /// </summary>
        public void AttackPlayer()
        {
            var hero = moveTargetr!;
            if (!(Vector3.Distance(Transform.Position, hero.Transform.Position) < attackArea.Y))
            {
                fitCtrl?.SetActive(false);
                return;
            }
            fitCtrl?.SetActive(true);
            if (attackFrequency > 0)
            {
                // The frame that uses up the countdown does not fire. With 0.2 and frames of 0.1
                // seconds, two frames count down and the third shoots.
                attackFrequency -= Time.DeltaTime;
                return;
            }
            AudioManager.Instance.AudioPlayerEffect(SoundType.飞机开炮, 2);
            attackFrequency = attackFrequencyDefacult;
            shots++;
            if (NearestAhead(out var hit) && hit.Distance < attackArea.Y)
            {
                fitCtrl?.Transform.LookAt(hero.Transform.Position + Vector3.UnitY);
                GameManager.Instance.BloodChange(1);
            }
        }

        private readonly RaycastHit[] hits = new RaycastHit[8];

        /// <summary>The nearest hit along the forward axis that is not the helicopter itself.</summary>
        private bool NearestAhead(out RaycastHit nearest)
        {
            nearest = default;
            var n = Physics.RaycastNonAlloc(Transform.Position, Transform.Forward, hits);
            var found = false;
            for (var i = 0; i < n; i++)
            {
                var h = hits[i];
                if (h.Transform == null || h.Transform.IsChildOf(Transform)) continue;
                // The found flag is needed because the default nearest has distance 0, which no
                // real hit could undercut.
                if (!found || h.Distance < nearest.Distance)
                {
                    nearest = h;
                    found = true;
                }
            }
            return found;
        }

        protected override void OnDisable()
        {
            // Leaves the spawner's live list first, which frees a place in its quota before the
            // delayed destruction.
            base.OnDisable();
            Destroy(SceneObject, OffLife);
        }
    }
}
