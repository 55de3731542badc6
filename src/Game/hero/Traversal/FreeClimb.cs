using System.Numerics;
using Metroguard.Engine;
using Metroguard.Game.World;

namespace Modularity
{
    /// <summary>
    /// Moves the climber over a wall in half-steps. An invisible helper sits on the wall at the
    /// next hold; the first half-step covers <see cref="possitionOffset"/> of the way there, the
    /// second lands on it. Probes decide the next hold: the flat wall ahead, the side wall round an
    /// outer corner, or the top of a ledge.
    /// </summary>
    public sealed class FreeClimb : Behaviour
    {
        public const string HelperName = "climb helper";
        /// <summary>Deflection below which, on both axes, the climber holds still.</summary>
        public const float DeadZone = 0.2f;
        /// <summary>Height above the feet of the wall probe that starts a climb.</summary>
        public const float ProbeHeight = 1.4f;
        public const float ProbeLength = 5f;
        /// <summary>Largest angle between a ledge's normal and the wall's outward normal still taken as a hold.</summary>
        public const float LedgeAngle = 40f;

        public Animator? anim;
        public bool isClimbing;
        public bool inPosition;
        public bool isLerping;
        public float t;
        public Vector3 startPos, targetPos;
        public float possitionOffset = 0.5f;
        public float offsetFromaWall = 0.3f;
        public float rayTowardsMoveDir = 0.5f;
        public float climbSpeed = 3;
        public float rotateSpeed = 5;
        public float rayForwardTowardsWall = 1;
        public float horizontal, vertical;
        public Transform? helper;
        public float delta;
        public IKSnapshot baseIKsnapshot = new();
        public FreeClimbAnimHook? a_hook;
        public bool isMid;
        public float ikTime = 1;

        private const int ClimbMask = 1 << GameLayers.Climbable;
        /// <summary>The "default layers" of the hold and limb probes: everything a ray usually sees.</summary>
        public const int WallMask = GameLayers.DefaultRayMask;

        protected override void OnEnable()
        {
            Init();
            anim?.SetBool("Jump", false);
        }

        protected override void OnDisable()
        {
            if (anim is not null && anim.IsAlive) anim.Speed = 1;
            if (GetComponent<CharacterMover>() is { } mover) mover.Enabled = true;
            if (a_hook is not null && a_hook.IsAlive) a_hook.Enabled = false;
        }

        protected override void OnDestroyed()
        {
            if (helper is not null && helper.IsAlive) SceneObject.Destroy(helper.SceneObject);
        }

        protected override void OnUpdate() => delta = Time.DeltaTime;

        public void Init()
        {
            if (helper is not null && helper.IsAlive) SceneObject.Destroy(helper.SceneObject);
            helper = new SceneObject(HelperName).Transform;
            helper.Position = Transform.Position;
            if (a_hook is not null)
            {
                a_hook.anim = anim;
                a_hook.h = helper;
                a_hook.ikBase = baseIKsnapshot;
                a_hook.Enabled = true;
            }
            // A new climb starts a step afresh, whatever the last one left half done.
            isMid = false;
            isLerping = false;
            CheckForClimb();
            startPos = Transform.Position;
        }

        public void CheckForClimb()
        {
            var origin = Transform.Position + MathX.Up * ProbeHeight;
            if (!Physics.Raycast(origin, Transform.Forward, out var hit, ProbeLength, ClimbMask)) return;
            helper!.Position = PosWithOffset(origin, hit.Point);
            InitForClimb(hit);
        }

        public void InitForClimb(RaycastHit hit)
        {
            isClimbing = true;
            helper!.Rotation = MathX.LookRotation(-hit.Normal);
            startPos = Transform.Position;
            t = 0;
            inPosition = false;
            targetPos = hit.Point + hit.Normal * offsetFromaWall;
            anim?.SetFloat("ClimbDir", 0);
            anim?.SetFloat("ClimbUp", 0);
        }

        /// <summary>One frame of climbing with the stick at (x, y).</summary>
        public void Tick(Vector2 move)
        {
            delta = Time.DeltaTime;
            // Off the wall there is nothing to move (the swing's arrival calls in either way).
            if (!Enabled || helper is null || !helper.IsAlive) return;
            if (!inPosition)
            {
                GetInPosition();
                return;
            }
            if (isLerping)
            {
                t += delta * climbSpeed;
                var spare = 0f;
                if (t > ikTime)
                {
                    spare = (t - ikTime) / climbSpeed;
                    t = ikTime;
                    isLerping = false;
                }
                Transform.Position = Vector3.Lerp(startPos, targetPos, MathX.Clamp01(t));
                TurnToHelper();
                // A half-step that ends inside the frame hands the rest of the frame to the next
                // one, so the climb keeps one pace at any frame rate.
                if (isLerping || spare <= 0) return;
                if (StartHalfStep(move)) Advance(spare);
                return;
            }
            StartHalfStep(move);
        }

        /// <summary>Reads the stick and starts the next half-step if it asks for one; false when it does not.</summary>
        private bool StartHalfStep(Vector2 move)
        {
            var helper = this.helper!;
            horizontal = move.X;
            vertical = move.Y;
            var moveDir = MathX.SafeNormalize(helper.Right * move.X + helper.Up * move.Y);
            if (MathF.Abs(move.X) < DeadZone && MathF.Abs(move.Y) < DeadZone)
            {
                if (anim is not null) anim.Speed = 0;
                return false;
            }
            if (anim is not null)
            {
                anim.Speed = 1;
                anim.SetFloat("ClimbUp", move.Y);
                anim.SetFloat("ClimbDir", move.X);
            }
            if (moveDir == Vector3.Zero || (!isMid && !CanMove(moveDir))) return false;
            t = 0;
            isMid = !isMid;
            isLerping = true;
            startPos = Transform.Position;
            targetPos = isMid ? startPos + (helper.Position - startPos) * possitionOffset : helper.Position;
            if (targetPos != Vector3.Zero) a_hook?.CreatPositions(targetPos, moveDir, isMid);
            return true;
        }

        private void Advance(float seconds)
        {
            t = MathF.Min(seconds * climbSpeed, ikTime);
            Transform.Position = Vector3.Lerp(startPos, targetPos, MathX.Clamp01(t));
        }

        public void GetInPosition()
        {
            t += delta;
            if (t > 1)
            {
                t = 1;
                inPosition = true;
                a_hook?.CreatPositions(targetPos, Vector3.Zero, false);
            }
            if (targetPos == Vector3.Zero) return;
            Transform.Position = Vector3.Lerp(startPos, targetPos, MathX.Clamp01(t));
            TurnToHelper();
        }

        /// <summary>Finds the next hold along <paramref name="moveDir"/> and puts the helper there, or refuses.</summary>
        public bool CanMove(Vector3 moveDir)
        {
            var h = helper!;
            var origin = Transform.Position;
            if (Physics.Raycast(origin, moveDir, rayTowardsMoveDir, ClimbMask)) return false;
            var p1 = origin + moveDir * rayTowardsMoveDir;
            if (Physics.Raycast(p1, h.Forward, out var hit, rayForwardTowardsWall, WallMask)) return Hold(p1, hit);
            var p2 = p1 + h.Forward * rayForwardTowardsWall;
            if (Physics.Raycast(p2, -moveDir, out hit, rayForwardTowardsWall, WallMask)) return Hold(p2, hit);
            var p3 = p2 - moveDir * rayForwardTowardsWall;
            if (Physics.Raycast(p3, MathX.Down, out hit, rayForwardTowardsWall, WallMask)
                && MathX.Angle(hit.Normal, -h.Forward) < LedgeAngle)
                return Hold(p3, hit);
            Log.Info("NOT WALL");
            return false;
        }

        private bool Hold(Vector3 origin, RaycastHit hit)
        {
            helper!.Position = PosWithOffset(origin, hit.Point);
            helper.Rotation = MathX.LookRotation(-hit.Normal);
            return true;
        }

        /// <summary>The point <see cref="offsetFromaWall"/> off <paramref name="target"/> back toward <paramref name="orign"/>.</summary>
        public Vector3 PosWithOffset(Vector3 orign, Vector3 target) =>
            target + MathX.SafeNormalize(orign - target) * offsetFromaWall;

        private void TurnToHelper() =>
            Transform.Rotation = Quaternion.Slerp(Transform.Rotation, helper!.Rotation, MathX.Clamp01(delta * rotateSpeed));
    }
}
