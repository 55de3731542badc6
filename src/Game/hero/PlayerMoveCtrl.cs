/*
 * Steers the hero from joystick values and keeps it on the ground, falling or flying. OnStart
 * subscribes Move to the stick; Move picks the gait, turns the input into a camera-relative vector
 * and hands it to the character mover. FallDown runs on the fixed step and owns fallDown, which
 * Move reads to decide whether to switch the mover off. isFly changes both paths: it cancels
 * falling and replaces the walking vector with a flight one. ChangeAnim also sets speedUp for the
 * IRON type, so it has to run before the move is scaled.
 */
using System.Collections;
using System.Numerics;
using Metroguard.Engine;
using Metroguard.Game.World;

namespace Modularity
{
    /// <summary>
    /// Steers the strong man and the flyer: camera-relative moves through the character mover, the
    /// walk and run gaits, ground snapping and falling, and the flyer's flight and cruise.
    /// </summary>
    public sealed class PlayerMoveCtrl : Behaviour
    {
        public enum PlayerType
        {
            BRAKK = 0,
            IRON = 1,
            SPRITE = 2,
        }

        /// <summary>Everything but layer 8 (climbable walls and line anchors).</summary>
        public const int FallRayMask = ~(1 << GameLayers.Climbable);

        public CharacterMover? controller;
        public float speedUp = 5;
        public Joystick? joystick;
        public float speed = 5;
        public Vector3 m_CamForward;
        public Vector3 m_Move;
        public Transform? m_Cam;
        public Vector3 _cameraForward, _cameraRight;
        public RigidBody? m_rigidbody;
        public bool fallDown;
        public bool isFly;
        public bool isFlyCruises;
        public float isFlyCruisesSpeed = 2;
        public PlayerType playerType;
        public Transform[] setPos = [];
        public bool isClimbing;
        public bool isShiPin = true;
        public int falldownspeed = 15;
        public bool fallDownAnim;
        public SceneObject? hitGo;

        /// <summary>The hero's animator (the model's, found in children on start).</summary>
        public Animator? animator;

        // The fall ray starts this far above the feet, so it never begins on the ground's surface.
        private const float RayLift = 0.1f;
        /// <summary>
        /// GameManager and Gamemanager are two different types. Pause, target lock and the mech's
        /// gait are read from this one; the laser flag, the player slot and the driving test that
        /// stops the mover use the other.
        /// </summary>
        private GameManager? play;
        private Gamemanager? world;
        private Action<Vector2>? onStick;
        private Action? onRewarded;
        private HoldGameObject? hold;

        /// <summary>
        /// The stick is looked up by object name before OnStart subscribes to it; if it is not
        /// found, no listener is added.
        /// </summary>
        protected override void OnCreate() => joystick = SceneObject.Find("JoystickMove")?.GetComponent<Joystick>();

        protected override void OnStart()
        {
            play = GameManager.Instance;
            world = Gamemanager.Instance;
            StartRoutine(LookAudio());
            world.player = SceneObject;
            controller = GetComponent<CharacterMover>();
            m_rigidbody = GetComponent<RigidBody>();
            // An animator that is already assigned is kept; the search in children fills a null
            // one.
            animator ??= GetComponentInChildren<Animator>();
            hold = GetComponentInChildren<HoldGameObject>();
            if (Camera.Main is { } cam) m_Cam = cam.Transform;
            onStick = v => Move(new Vector3(v.X, v.Y, 0));
            joystick?.OnValueChanged.AddListener(onStick);
            if (m_rigidbody is not null)
            {
                m_rigidbody.UseGravity = false;
                // Physics may move the body along Y alone, since horizontal travel belongs to the
                // character mover. Gravity is off because FallDown applies its own downward force.
                m_rigidbody.Constraints = RigidBodyConstraints.FreezeRotation | RigidBodyConstraints.FreezePositionX | RigidBodyConstraints.FreezePositionZ;
            }
        }

        protected override void OnUpdate()
        {
            var p = Transform.Position;
            // Acts as a floor at height zero: a Y of 0.1 or −3 both become 0, with X and Z kept.
            if (p.Y < 0.2f) Transform.Position = new Vector3(p.X, 0, p.Z);
        }

        protected override void OnFixedStep() => FallDown();

        public void Move(Vector3 v)
        {
            // Tests the raw input before pause can zero it. The mover stays disabled until a later
            // call gets past this check and enables it again below.
            if ((fallDown || (world is not null && world.isDriving)) && v == Vector3.Zero)
            {
                if (controller is not null) controller.Enabled = false;
                ChangeAnim(0, 0);
                return;
            }
            // Zeroed input leads to the idle branch below, except in cruise, where f is 1 whatever
            // the stick says.
            if (play is not null && play.isPause) v = Vector3.Zero;
            if (controller is not null) controller.Enabled = true;

            var u = controller is not null && controller.IsGrounded ? v.Z : -1f;
            float dir;
            // Gives the animation direction in degrees: pulling back is −180, pushing nearly
            // straight ahead is 0, and anything else scales X, so X = 0.5 with Y = 0.5 gives 45.
            if (v.Y < -0.2f) dir = -180;
            else if (v.Y > 0.8f && MathF.Abs(v.X) < 0.6f) dir = 0;
            else dir = v.X * 90;
            // Cruise flies forward by itself, which frees the stick's Y to climb and sink in the
            // flight vector below.
            var f = isFly && isFlyCruises ? 1f : v.Y;

            if (v.X == 0 && f == 0)
            {
                if (playerType == PlayerType.BRAKK) SetLayers(0, 1);
                // Idle input refreshes m_Move but returns before the mover is called.
                m_Move = CameraSteering.WorldMove(v.X, f, u);
                if (isFly)
                {
                    var e = Transform.LocalEulerAngles;
                    Transform.LocalEulerAngles = new Vector3(0, e.Y, e.Z);
                }
                ChangeAnim(0, 0);
                if (play is not null && play.isDriving)
                {
                    Log.Info("~~~~~~~~~");
                    MechSpeed(0);
                }
                return;
            }

            // Moving cancels the laser state.
            if (world is not null) world.isLayzer = false;

            var driving = play is not null && play.isDriving;
            // Either axis beyond 0.4 selects gait 2, otherwise gait 1: (0.5, 0) gives 2 and (0.3,
            // 0.2) gives 1. Cruise lands on 2 because f is 1.
            if (MathF.Abs(v.X) > 0.4f || MathF.Abs(f) > 0.4f)
            {
                ChangeAnim(2, dir);
                if (driving)
                {
                    MechSpeed(2);
                    Log.Info("DA1");
                }
            }
            else
            {
                if (driving)
                {
                    MechSpeed(1);
                    Log.Info("DA1DA1");
                }
                ChangeAnim(1, dir);
            }

            if (CameraSteering.TryRead(m_Cam, out var axes))
            {
                _cameraForward = axes.Forward;
                _cameraRight = axes.Right;
                m_CamForward = axes.FlatForward;
                m_Move = axes.Move(v.X, f, u);
                // While climbing or driving the hero's rotation is left alone. A locked target
                // also stops turning toward the move, but cruise faces the camera's forward in
                // either case and runs last, so it wins.
                if (!isClimbing && !driving)
                {
                    if (play is null || !play.isLoackEnemy) CameraSteering.FaceFlat(Transform, m_Move);
                    if (isFlyCruises) CameraSteering.FaceFlat(Transform, _cameraForward);
                }
                if (isFly)
                {
                    // Drops the walking vector with its downward u. At the default cruise speed of
                    // 2, cruise gives 4 forward, up to 4 sideways and up to 2 vertically, before
                    // speed, speedUp and frame time scale it.
                    m_Move = isFlyCruises
                        ? 2 * (m_CamForward * f * isFlyCruisesSpeed + 2 * _cameraRight * v.X + axes.Up * v.Y)
                        : 2 * (m_CamForward * f + _cameraRight * v.X);
                }
            }
            else
            {
                m_Move = CameraSteering.WorldMove(v.X, f, u, forwardScale: 0.4f);
            }

            // Climbing hands the input to the wall-climb component; nothing sets it yet.
            if (!isClimbing) controller?.Move(WithinEdge(m_Move * speed * speedUp * Time.DeltaTime));
            // Moving shows animator layer 1 and hides layer 2; the idle branch above does the
            // reverse.
            if (playerType == PlayerType.BRAKK) SetLayers(1, 0);
        }

        /// <summary>A flight or a walk slows to a stop at the world's edge and drifts back from past it.</summary>
        private Vector3 WithinEdge(Vector3 delta) =>
            WorldEdge.Current is { } edge ? edge.Limit(Transform.Position, delta, Time.DeltaTime) : delta;

        /// <summary>
        /// Takes gait 0, 1 or 2 and translates it into the animator values that each hero type
        /// uses.
        /// </summary>
        public void ChangeAnim(float moveSpedd, float dir)
        {
            switch (playerType)
            {
                case PlayerType.BRAKK:
                    // 2 only while carrying an object.
                    if (moveSpedd > 1) moveSpedd = hold is { HasGrabable: not null } ? 2 : 1;
                    animator?.SetFloat("Speed", moveSpedd);
                    break;
                case PlayerType.IRON:
                    {
                        // Moving back is treated as straight, so it gets the faster speedUp of 3;
                        // any other angle gets 1.5. Move uses the new value in the same call.
                        var d = dir == -180 ? 0 : dir;
                        speedUp = d == 0 ? 3 : 1.5f;
                        // On foot, gait 0 becomes −2, gait 1 becomes −1 and gait 2 becomes 1. In
                        // flight the value is 2 and the direction 0.
                        var s = moveSpedd == 1 ? -1 : moveSpedd;
                        if (s == 2) s = 1;
                        animator?.SetFloat("Speed", isFly ? 2 : s == 0 ? -2 : s);
                        animator?.SetFloat("MoveDir", isFly ? 0 : d);
                        break;
                    }
                case PlayerType.SPRITE:
                    animator?.SetFloat("Speed", moveSpedd);
                    break;
            }
        }

        /// <summary>
        /// Chooses between flying, falling and standing on each physics step. When the ray hits
        /// nothing, the last state stays.
        /// </summary>
        public void FallDown()
        {
            var rb = m_rigidbody;
            if (isFly)
            {
                if (rb is not null)
                {
                    rb.UseGravity = false;
                    rb.Velocity = Vector3.Zero;
                }
                fallDown = false;
                // Arms the landing animation, so touching down after a flight plays it once. A
                // plain fall does not arm it here.
                fallDownAnim = true;
                return;
            }
            var origin = Transform.Position + MathX.Up * RayLift;
            if (!Physics.Raycast(origin, MathX.Down, out var hit, Physics.Infinity, FallRayMask)) return;
            // Falling starts more than 3 above ground: a hit at 3.2 means 3.1 and falls, while
            // 3.05 means 2.95 and snaps down at once.
            if (hit.Distance - RayLift > 3)
            {
                fallDown = true;
                if (rb is not null)
                {
                    rb.AddForce(MathX.Down * falldownspeed);
                    // Caps the fall speed: a Y velocity of −140 is set back to −130, and any
                    // sideways velocity is cleared.
                    if (rb.Velocity.Y < -135) rb.Velocity = new Vector3(0, -130, 0);
                }
                return;
            }
            // Placing the feet on the hit point makes the hero follow slopes and steps without
            // gravity.
            Transform.Position = hit.Point;
            if (rb is not null) rb.Velocity = Vector3.Zero;
            fallDown = false;
            if (!fallDownAnim) return;
            // The ground-pound effect and the attack lock come with the skill controller.
            fallDownAnim = false;
            animator?.SetTrigger("JumpDown");
            // IsFire is called by name two seconds after the landing trigger and moves hitGo to
            // where the hero stands by then.
            Invoke(nameof(IsFire), 2f);
        }

        public void IsFire()
        {
            if (hitGo != null && hitGo.IsAlive) hitGo.Transform.Position = Transform.Position;
        }

        public void OffFire() { }

        /// <summary>
        /// Only sets the flag; the next FallDown stops the body and clears fallDown.
        /// </summary>
        public void OnFitFlyClick() => isFly = true;

        public void OnCloseFlyClick() => isFly = false;

        public void InsPos()
        {
            // An empty list has no entry to pick, so the hero stays where it is.
            if (setPos.Length == 0) return;
            var t = setPos[Rand.Range(0, setPos.Length)];
            if (t is not null && t.IsAlive) Transform.Position = t.Position;
        }

        /// <summary>
        /// Requests an ad every 60 seconds. A rewarded one clears isShiPin, and its callback sets
        /// it again; while the flag is still clear, later rounds show an interstitial instead.
        /// </summary>
        public IEnumerator LookAudio()
        {
            while (true)
            {
                yield return Wait.Seconds(60);
                var ads = Orvyn_ADS_GOOGLE.Instance;
                if (isShiPin)
                {
                    isShiPin = false;
                    onRewarded ??= () => isShiPin = true;
                    ads.InitRewardVideoAds(1, onRewarded, "60s弹广告");
                }
                else
                {
                    ads.InterstitialAds("无");
                }
            }
        }

        private void SetLayers(float layer1, float layer2)
        {
            if (animator is null) return;
            animator.SetLayerWeight(1, layer1);
            animator.SetLayerWeight(2, layer2);
        }

        /// <summary>
        /// Passes the gait from Move, 0 for idle up to 2, to the mech's animator, and does nothing
        /// when there is no live mech.
        /// </summary>
        private void MechSpeed(int value)
        {
            var mech = play?.IS;
            if (mech is null || !mech.IsAlive) return;
            mech.GetComponentInChildren<Animator>()?.SetInteger("Speed", value);
        }
    }
}
