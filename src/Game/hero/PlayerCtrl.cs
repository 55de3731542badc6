using System.Numerics;
using Metroguard.Engine;

/// <summary>
/// The older hero controller: camera-relative moves like <see cref="Modularity.PlayerMoveCtrl"/>,
/// a per-frame fall check with the rigid body's gravity, and the older free flight.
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

    private const float RayLift = 0.1f;
    private GameManager? play;
    private Action<Vector2>? onStick;

    protected override void OnEnable()
    {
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
        onStick = v => Move(new Vector3(v.X, v.Y, 0));
        joystick?.OnValueChanged.AddListener(onStick);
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
        if (!Physics.Raycast(origin, MathX.Down, out var hit, Physics.Infinity, Modularity.SPROEEventCtrl.DefaultRayMask)) return;
        SetFalling(rb, hit.Distance - RayLift > 0.5f);
    }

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
            m_Move = MathX.Right * v.X + MathX.Forward * v.Y + MathX.Up * u;
            if (flyStart)
            {
                var e = Transform.LocalEulerAngles;
                Transform.LocalEulerAngles = new Vector3(0, e.Y, e.Z);
            }
            return;
        }
        vS = Transform.Position.Y;
        var cam = m_Cam is not null && m_Cam.IsAlive ? m_Cam : null;
        if (cam is not null)
        {
            _cameraForward = cam.Forward;
            _cameraRight = cam.Right;
            m_CamForward = MathX.SafeNormalize(new Vector3(_cameraForward.X, 0, _cameraForward.Z));
            m_Move = m_CamForward * v.Y + _cameraRight * v.X + MathX.Up * u;
            var flat = new Vector3(m_Move.X, 0, m_Move.Z);
            if ((play is null || !play.isLoackEnemy) && flat.LengthSquared() > 1e-8f) Transform.Rotation = MathX.LookRotation(Vector3.Normalize(flat));
            if (flyStart)
            {
                // The camera rig's height cue is part of the camera work; without it the input stays u.
                var vertical = freeY && MathF.Abs(v.X) > 0.6f ? 0 : u;
                var e = Transform.LocalEulerAngles;
                Transform.LocalEulerAngles = new Vector3(35, e.Y, e.Z);
                m_Move = 2 * (m_CamForward * v.Y + _cameraRight * v.X + cam.Up * vertical);
            }
        }
        else
        {
            m_Move = MathX.Right * v.X + MathX.Forward * v.Y * 0.4f + MathX.Up * u;
        }
        controller?.Move(m_Move * speed * speedUp * Time.DeltaTime);
        var p = Transform.Position;
        if (p.Y - vS > 0.4f) Transform.Position = new Vector3(p.X, vS, p.Z);
    }

    public void IsFire()
    {
        var target = play?.outPos;
        if (target is null || !target.IsAlive) return;
        var d = target.Transform.Position - Transform.Position;
        d.Y = 0;
        if (d.LengthSquared() > 1e-8f) Transform.Rotation = MathX.LookRotation(Vector3.Normalize(d));
    }

    public void OnFitFlyClick()
    {
        var gm = GameManager.Instance;
        gm.isFlyStart = !gm.isFlyStart;
        if (gm.isFlyStart) Transform.TweenMoveY(Transform.Position.Y + 1, 0.2f);
    }

    /// <summary>The older HUD's speed switch: 4 and 8.</summary>
    public void ChangeSpeed() => speed = speed == 4 ? 8 : 4;
}
