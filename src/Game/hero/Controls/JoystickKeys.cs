using System.Numerics;
using Metroguard.Engine;

/// <summary>
/// Drives a <see cref="Joystick"/> from the keyboard (and, for the movement stick, a gamepad's
/// left stick) by pressing, dragging and releasing it as a finger would, with its own pointer id.
/// A finger that already holds the stick wins; the keys wait until it lets go.
/// </summary>
public sealed class JoystickKeys : Behaviour
{
    public enum Kind
    {
        /// <summary>Move keys and the left stick on both axes.</summary>
        Move,
        /// <summary>The flyer's up/down handle: up/down keys, a tap key and the glide key.</summary>
        FlyHandle,
    }

    /// <summary>Pointer id of the keyboard "finger": above every real pointer.</summary>
    public const int KeyPointerId = 64;

    public Joystick? joystick;
    public Kind kind;

    private bool holding;
    private Vector2 pressAt;

    protected override void OnCreate() => joystick ??= GetComponent<Joystick>();

    protected override void OnDisable()
    {
        if (holding && joystick is not null && joystick.IsAlive) joystick.Release(KeyPointerId, pressAt);
        holding = false;
    }

    protected override void OnUpdate()
    {
        var stick = joystick;
        if (stick is null || !stick.IsAlive || !stick.IsActiveAndEnabled) return;
        var keys = ControlBindings.Current;
        var input = Runtime.Current.Input;
        var dir = kind == Kind.Move ? MoveDirection(keys, input) : HandleDirection(keys, input);

        if (holding && stick.fingerId != KeyPointerId) holding = false;
        if (dir != Vector2.Zero)
        {
            if (!holding)
            {
                pressAt = RingScreenPosition(stick);
                holding = stick.Press(KeyPointerId, pressAt);
            }
            if (holding) stick.DragTo(KeyPointerId, pressAt + dir * stick.maxRadius);
        }
        else if (holding)
        {
            stick.Release(KeyPointerId, pressAt);
            holding = false;
        }

        if (kind != Kind.FlyHandle) return;
        if (input.GetKeyDown(keys.Fly) && !stick.IsDraging)
        {
            // A tap: down and up at once, before the 0.5-s tap window closes.
            var at = RingScreenPosition(stick);
            if (stick.Press(KeyPointerId, at)) stick.Release(KeyPointerId, at);
        }
        if (input.GetKeyDown(keys.Cruise)) stick.GlidingBtnDown();
    }

    internal static Vector2 MoveDirection(ControlBindings keys, InputState input)
    {
        var d = new Vector2(Axis(input, keys.MoveLeft, keys.MoveRight), Axis(input, keys.MoveDown, keys.MoveUp));
        if (d != Vector2.Zero) return d.LengthSquared() > 1 ? Vector2.Normalize(d) : d;
        if (!input.GamepadConnected) return Vector2.Zero;
        var s = input.LeftStick;
        var len = s.Length();
        if (len <= keys.StickDeadZone) return Vector2.Zero;
        return len > 1 ? s / len : s;
    }

    private static Vector2 HandleDirection(ControlBindings keys, InputState input) =>
        new(0, Axis(input, keys.FlyDown, keys.FlyUp));

    private static float Axis(InputState input, Key negative, Key positive) =>
        (input.GetKey(positive) ? 1f : 0f) - (input.GetKey(negative) ? 1f : 0f);

    private static Vector2 RingScreenPosition(Joystick stick)
    {
        var t = stick.backGround ?? stick.Transform;
        var p = t.Position;
        return new Vector2(p.X, p.Y);
    }
}
