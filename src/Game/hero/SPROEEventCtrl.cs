/*
 * Drives the climber from stick and key input, with a vertical motion computed here. OnStart hooks
 * Move to the joystick; OnUpdate applies the vertical motion, the floor clamp, the keys and then
 * the wall probes, in that order. isClimb decides how the stick acts: off the wall Move drives the
 * CharacterMover, on it the stick goes to FreeClimb and IsOnGround does nothing. A jump spans
 * three calls: OnJump sets the flags, OnJumpStart launches the arc through m_gravity, and
 * OnJumpEnd permits the next jump.
 */
using System.Numerics;
using Metroguard.Engine;
using Metroguard.Game.World;

namespace Modularity
{
    /// <summary>
    /// The climber's controller. This part is its locomotion: stick moves, its own gravity and
    /// jump arc, and the keyboard shortcuts for attack, jump and line swing.
    /// </summary>
    public sealed partial class SPROEEventCtrl : Behaviour
    {
        /// <summary>Every layer but "ignore ray casts" (2), the ray casts' usual default.</summary>
        public const int DefaultRayMask = GameLayers.DefaultRayMask;

        public Joystick? joystick;
        public float speed = 5, speedUp = 1;
        public Animator? m_animator;
        public CharacterMover? controller;
        public Vector3 m_CamForward, m_Move;
        public Transform? m_Cam;
        public Vector3 _cameraForward, _cameraRight;
        /// <summary>
        /// Also selects the phase of the vertical motion: below 8 IsOnGround integrates an arc,
        /// from 8 up it falls steadily.
        /// </summary>
        public float m_gravity = 2;
        public float vS;
        public bool isFit;
        public int fitIndex;
        public bool isJump;
        /// <summary>
        /// Vertical speed of the arc, positive upwards.
        /// </summary>
        public float ym;
        public Transform? upPos, downPos;
        public bool isClimb;
        public Tween? tw1, move, tw2;
        public SceneObject? go;
        /// <summary>
        /// False during the cooldown after a line press, which blocks another press.
        /// </summary>
        public bool isCountinue = true;
        /// <summary>
        /// Vector3.Zero stands for no target.
        /// </summary>
        public Vector3 outPos;

        /// <summary>
        /// Ground probes start this far above the position, so it is subtracted from the hit
        /// distance.
        /// </summary>
        private const float RayLift = 0.1f;
        private GameManager? play;
        private Action<Vector2>? onStick;

        protected override void OnStart()
        {
            play = GameManager.Instance;
            joystick ??= SceneObject.Find("JoystickMove")?.GetComponent<Joystick>();
            onStick = v => Move(new Vector3(v.X, v.Y, 0));
            joystick?.OnValueChanged.AddListener(onStick);
            controller = GetComponent<CharacterMover>();
            m_animator ??= GetComponentInChildren<Animator>();
            if (Camera.Main is { } cam) m_Cam = cam.Transform;
            m_animator?.SetFloat("IdleType", 2);
            Gamemanager.Instance.player = SceneObject;
        }

        protected override void OnUpdate()
        {
            IsOnGround();
            var p = Transform.Position;
            if (p.Y < 0) Transform.Position = new Vector3(p.X, 0, p.Z);
            var keys = ControlBindings.Current;
            var input = Runtime.Current.Input;
            // Attack and line swing answer once those moves are part of the hero.
            if (input.GetKeyDown(keys.Attack)) SendMessage("OnFitClick");
            if (input.GetKeyDown(keys.Jump)) OnJump();
            // The pad's jump and line buttons press the HUD's buttons (the HUD's key table).
            if (input.GetKeyDown(keys.Swing)) SendMessage("IsFlyOnclick");
            ChooseForwardHasObj();
        }

        public void Move(Vector3 v)
        {
            var anim = m_animator;
            // An attack blocks the stick entirely; OnUpdate still applies the vertical motion.
            if (anim is not null && anim.GetBool("Fit")) return;
            // Idle only with the stick centred: a stick pushed straight along one axis moves the hero.
            if (v.X == 0 && v.Y == 0)
            {
                if (isClimb)
                {
                    // A zero stick still has to tick, so that a half-step under way can finish.
                    freeClimb?.Tick(Vector2.Zero);
                    return;
                }
                anim?.SetFloat("Speed", 0);
                IsOnGround();
                return;
            }
            if (isClimb)
            {
                // IsOnTop returns false after putting the climber on the roof, and the climb must
                // not tick then.
                if (IsOnTop()) freeClimb?.Tick(new Vector2(v.X, v.Y));
                anim?.SetFloat("Speed", 1);
                IsOnGround();
                return;
            }
            if (anim is not null)
            {
                var state = anim.GetCurrentStateInfo(0);
                // Outside the idle and jumping states, moving needs Speed already at 1, which an
                // earlier move sets and an attack resets to 0.
                if (!state.IsName("Base Layer.IdleBlend") && anim.GetFloat("Speed") < 1 && !state.IsName("Base Layer.Jumping 0")) return;
            }
            vS = Transform.Position.Y;
            if (CameraSteering.TryRead(m_Cam, out var axes))
            {
                _cameraForward = axes.Forward;
                _cameraRight = axes.Right;
                m_CamForward = axes.FlatForward;
                m_Move = axes.Move(v.X, v.Y);
                CameraSteering.FaceFlat(Transform, m_Move);
            }
            else
            {
                m_Move = CameraSteering.WorldMove(v.X, v.Y);
            }
            var delta = m_Move * speed * speedUp * Time.DeltaTime;
            if (WorldEdge.Current is { } edge) delta = edge.Limit(Transform.Position, delta, Time.DeltaTime);
            controller?.Move(delta);
            var p = Transform.Position;
            // Undoes a climb of more than 0.3 in one step but keeps the horizontal move: from
            // height 1.0, 1.4 goes back to 1.0 while 1.2 stays.
            if (p.Y - vS > 0.3f) Transform.Position = new Vector3(p.X, vS, p.Z);
            anim?.SetFloat("Speed", 1);
            IsOnGround();
        }

        public void IsOnGround()
        {
            if (isClimb) return;
            var dt = Time.DeltaTime;
            if (m_gravity < 8)
            {
                // From -6 with ym at 0, ym peaks near 6 after 0.5 s and returns to 0 at 1 s, about
                // 4 units up; the arc ends after about 1.17 s. Each call adds a full frame's time,
                // so a Move in the same frame advances it again.
                m_gravity += dt * 12;
                ym += m_gravity * dt * -4;
                Transform.Translate(new Vector3(0, ym * dt, 0));
                return;
            }
            var origin = Transform.Position + Transform.Up * RayLift;
            // If the ray finds no ground at all, the climber stays at its height.
            if (Physics.Raycast(origin, -Transform.Up, out var hit, Physics.Infinity, DefaultRayMask) && hit.Distance - RayLift > 0.2f)
                Transform.Translate(new Vector3(0, -9 * dt, 0));
            ym = 0;
        }

        public void OnJump()
        {
            if ((play is not null && play.isFlyStart) || isJump) return;
            isJump = true;
            // LeaveWall's push of 3 units exceeds WallReach, so the probe later in this frame does
            // not catch the same wall again.
            if (isClimb) LeaveWall();
            var anim = m_animator;
            if (anim is null) return;
            anim.SetBool("Jump", true);
            anim.SetBool("Fit", false);
            anim.SetBool("IsFlying", false);
            anim.SetInteger("FitIndex", 0);
            anim.SetBool("IsClimbing", false);
        }

        /// <summary>Animation event: the feet leave the ground.</summary>
        public void OnJumpStart() => m_gravity = -6;

        /// <summary>Animation event: the jump clip is over.</summary>
        public void OnJumpEnd()
        {
            m_animator?.SetBool("Jump", false);
            isJump = false;
        }

        public void FootAudioPlay() { }
    }
}
