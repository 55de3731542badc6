using System.Numerics;
using Metroguard.Engine;

/// <summary>
/// The drag area over the screen that turns the camera. Touch and mouse drags arrive as pointer
/// drag events; a gamepad's right stick is turned into the same drag deltas.
/// </summary>
public sealed class CameraRotate : Behaviour, IDragHandler
{
    /// <summary>Screen pixels a second that a fully tilted right stick stands for.</summary>
    public const float StickPixelsPerSecond = 300f;
    public const float StickDeadZone = 0.15f;
    public const float DragScale = 0.1f;

    public Modularity.CamrigFloowTarget? cameraFollow;
    /// <summary>From the settings: turn speed factor and an upside-down vertical axis.</summary>
    public float sensitivity = 1f;
    public bool invertY;

    public void OnDrag(PointerEventData eventData) => Turn(eventData.Delta);

    protected override void OnUpdate()
    {
        var stick = Input.RightStick;
        if (stick.LengthSquared() < StickDeadZone * StickDeadZone) return;
        Turn(stick * (StickPixelsPerSecond * Time.UnscaledDeltaTime));
    }

    /// <summary>Feeds a drag of <paramref name="pixels"/> to the rig target.</summary>
    public void Turn(Vector2 pixels)
    {
        var target = cameraFollow;
        if (target is null || !target.IsAlive) return;
        var k = DragScale * sensitivity;
        target.CameraRotate(new Vector2(pixels.X * k, pixels.Y * (invertY ? -k : k)));
    }
}
