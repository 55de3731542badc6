/*
 * Shows and turns this object to match the pushes of a joystick above it: OnStart subscribes to
 * the stick's value and release events and hides the object, a non-zero value shows and rotates
 * it, and a release hides it again.
 */
using System.Numerics;
using Metroguard.Engine;

/// <summary>An arrow on a child of a <see cref="Joystick"/> that points where the stick is pushed.</summary>
public sealed class DirectionArrow : Behaviour
{
    public Joystick? joystick;

    private Action<Vector2>? onValue, onUp;

    protected override void OnStart()
    {
        joystick = GetComponentInParent<Joystick>();
        if (joystick is null)
            throw new InvalidOperationException("The directional arrow is an optional part of the joystick and it relies on the instance of the joystick!");
        onValue ??= UpdateDirectionArrow;
        onUp ??= OnPointerUp;
        joystick.OnValueChanged.AddListener(onValue);
        joystick.OnPointerUp.AddListener(onUp);
        SceneObject.SetActive(false);
    }

    protected override void OnDestroyed()
    {
        if (joystick is null || !joystick.IsAlive) return;
        if (onValue is not null) joystick.OnValueChanged.RemoveListener(onValue);
        if (onUp is not null) joystick.OnPointerUp.RemoveListener(onUp);
    }

    public void UpdateDirectionArrow(Vector2 position)
    {
        // A centred stick still reports zero every frame; that has no direction, and dividing by
        // its length would give NaN.
        if (position.LengthSquared() == 0) return;
        SceneObject.SetActive(true);
        // Acos alone covers 0 to 180 degrees, so the sign of Y picks the half: (0, 1) gives 90 and
        // (0, -1) gives -90.
        var a = MathF.Acos(Math.Clamp(position.X / position.Length(), -1f, 1f)) * (180f / MathF.PI);
        if (position.Y <= 0) a = -a;
        Transform.LocalEulerAngles = new Vector3(0, 0, a);
    }

    public void OnPointerUp(Vector2 pos) => SceneObject.SetActive(false);
}
