/*
 * Moves the hero relative to the camera from joystick values and switches its rigid body between
 * resting and falling. OnStart caches the components and subscribes Move to the stick, so Move
 * runs from that event and not from OnUpdate. OnUpdate measures the height above ground and sets
 * fallDown, which makes Move return at once. Two flags concern flight: GameManager's isFlyStart
 * selects free flight inside Move, while isFly here stops the fall check.
 */
using System.Numerics;
using AudioSpace;
using Metroguard.Engine;

/// <summary>
/// The older hero controller: camera-relative moves like <see cref="Modularity.PlayerMoveCtrl"/>,
/// a per-frame fall check with the rigid body's gravity, and the older free flight, whose climb
/// and sink follow the camera rig's tilt.
/// </summary>
public sealed class PlayerCtrl : Behaviour
{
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
    public Transform? targetPos;
    public SceneObject? playerEvent;
    public bool freeY;
    public float vS;

    /// <summary>In free flight: the rig's first child above this height (relative to the rig) climbs, below <see cref="SinkBelow"/> sinks.</summary>
    public const float ClimbAbove = -1.3f, SinkBelow = -2.6f;

    private const float RayLift = 0.1f;
    private GameManager? play;
    private Modularity.CameraFollow? rig;
    private Action<Vector2>? onStick;

    protected override void OnEnable()
    {
        // Takes the player slot back on a later enable; until OnStart has run, registration is
        // left to it.
        if (started) GameManager.Instance.player = SceneObject;
    }

    private bool started;

    protected override void OnStart()
    {
        started = true;
        play = GameManager.Instance;
        play.player = SceneObject;
        controller = GetComponent<CharacterMover>();
        m_rigidbody = GetComponent<RigidBody>();
        if (Camera.Main is { } cam) m_Cam = cam.Transform;
        // A CameraFollow on the main camera's own object is preferred; the scene search runs when
        // that gives null.
        rig = m_Cam?.SceneObject.GetComponent<Modularity.CameraFollow>() ?? SceneObject.FindObjectOfType<Modularity.CameraFollow>();
        // Z is 0 for stick input, so Move's u becomes 0 on the ground and −1 off it.
        onStick = v => Move(new Vector3(v.X, v.Y, 0));
        joystick?.OnValueChanged.AddListener(onStick);
        AudioManager.Instance.PlayBgAudio(SoundType.BG);
    }

    protected override void OnUpdate()
    {
        var rb = m_rigidbody;
        if (isFly)
        {
            SetFalling(rb, false);
            return;
        }
        var origin = Transform.Position + MathX.Up * RayLift;
        // With nothing below, the previous falling state and gravity setting stay in force.
        if (!Physics.Raycast(origin, MathX.Down, out var hit, Physics.Infinity, Modularity.SPROEEventCtrl.DefaultRayMask)) return;
        // Taking the lift off gives the height of the feet: a hit at 0.7 means 0.6 above ground,
        // which counts as falling.
        SetFalling(rb, hit.Distance - RayLift > 0.5f);
    }

    /// <summary>
    /// Gravity is on just while falling. Zeroing the velocity otherwise keeps speed gained in a
    /// fall from carrying on after landing.
    /// </summary>
    private void SetFalling(RigidBody? rb, bool falling)
    {
        fallDown = falling;
        if (rb is null) return;
        rb.UseGravity = falling;
        if (!falling) rb.Velocity = Vector3.Zero;
    }

    public void Move(Vector3 v)
    {
        if (fallDown) return;
        var flyStart = play is not null && play.isFlyStart;
        var u = controller is not null && controller.IsGrounded ? v.Z : -1f;
        if (v.X == 0 || v.Y == 0)
        {
            m_Move = CameraSteering.WorldMove(v.X, v.Y, u);
            if (flyStart)
            {
                // Levels the 35-degree forward pitch that a flight move sets below, keeping yaw
                // and roll.
                var e = Transform.LocalEulerAngles;
                Transform.LocalEulerAngles = new Vector3(0, e.Y, e.Z);
            }
            return;
        }
        vS = Transform.Position.Y;
        if (CameraSteering.TryRead(m_Cam, out var axes))
        {
            _cameraForward = axes.Forward;
            _cameraRight = axes.Right;
            m_CamForward = axes.FlatForward;
            m_Move = axes.Move(v.X, v.Y, u);
            if (play is null || !play.isLoackEnemy) CameraSteering.FaceFlat(Transform, m_Move);
            if (flyStart)
            {
                // With freeY set, a strong sideways push, such as X = 0.7, holds the height;
                // otherwise the rig's tilt decides.
                var vertical = freeY && MathF.Abs(v.X) > 0.6f ? 0 : RigVertical(u);
                var e = Transform.LocalEulerAngles;
                Transform.LocalEulerAngles = new Vector3(35, e.Y, e.Z);
                // Replaces the walking move after FaceFlat has used it, so the hero's facing still
                // comes from the flat direction.
                m_Move = 2 * (m_CamForward * v.Y + _cameraRight * v.X + axes.Up * vertical);
            }
        }
        else
        {
            m_Move = CameraSteering.WorldMove(v.X, v.Y, u, forwardScale: 0.4f);
        }
        controller?.Move(m_Move * speed * speedUp * Time.DeltaTime);
        // No step-ups above 0.4 on foot; in free flight a climb is the point of the move.
        var p = Transform.Position;
        // Compares with the height saved before the move: going from 1.0 to 1.5 puts Y back to 1.0
        // but keeps the new X and Z.
        if (!flyStart && p.Y - vS > 0.4f) Transform.Position = new Vector3(p.X, vS, p.Z);
    }

    /// <summary>Free flight's vertical input from the rig's tilt: +1 high, −1 low, otherwise <paramref name="u"/>.</summary>
    private float RigVertical(float u)
    {
        if (rig is null || !rig.IsAlive) return u;
        var h = rig.GetHorizontalAngle();
        // A reading of −1.0 climbs, −3.0 sinks, and −2.0 lies between the limits and returns u.
        return h > ClimbAbove ? 1 : h < SinkBelow ? -1 : u;
    }

    public void IsFire()
    {
        var target = play?.outPos;
        if (target is null || !target.IsAlive) return;
        var d = target.Transform.Position - Transform.Position;
        d.Y = 0;
        // The length check keeps the current rotation when the target is straight above or below,
        // where there is no direction to normalize.
        if (d.LengthSquared() > 1e-8f) Transform.Rotation = MathX.LookRotation(Vector3.Normalize(d));
    }

    public void OnFitFlyClick()
    {
        var gm = GameManager.Instance;
        gm.isFlyStart = !gm.isFlyStart;
        // Switching flight on lifts the hero by 1 over 0.2 s; switching it off starts no tween.
        if (gm.isFlyStart) Transform.TweenMoveY(Transform.Position.Y + 1, 0.2f);
    }

    /// <summary>The older HUD's speed switch: 4 and 8.</summary>
    public void ChangeSpeed() => speed = speed == 4 ? 8 : 4;
}
