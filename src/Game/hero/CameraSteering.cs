using System.Numerics;
using Metroguard.Engine;

/// <summary>
/// The camera-relative move every hero controller makes: the camera's axes of this frame, its
/// forward flattened onto the ground, and stick input turned into a move along them.
/// </summary>
public readonly struct CameraSteering
{
    private CameraSteering(Transform camera)
    {
        Forward = camera.Forward;
        Right = camera.Right;
        Up = camera.Up;
        FlatForward = MathX.SafeNormalize(new Vector3(Forward.X, 0, Forward.Z));
    }

    public Vector3 Forward { get; }
    public Vector3 Right { get; }
    public Vector3 Up { get; }
    /// <summary>The camera's forward on the ground plane, unit length (zero when it looks straight down).</summary>
    public Vector3 FlatForward { get; }

    /// <summary>The axes of <paramref name="camera"/>; false when there is no live camera.</summary>
    public static bool TryRead(Transform? camera, out CameraSteering axes)
    {
        if (camera is null || !camera.IsAlive)
        {
            axes = default;
            return false;
        }
        axes = new CameraSteering(camera);
        return true;
    }

    /// <summary>Forward input <paramref name="f"/> along the flattened forward, <paramref name="x"/> along the camera's right, <paramref name="u"/> straight up.</summary>
    public Vector3 Move(float x, float f, float u = 0) => FlatForward * f + Right * x + MathX.Up * u;

    /// <summary>The same move along the world axes, for a hero without a camera.</summary>
    public static Vector3 WorldMove(float x, float f, float u = 0, float forwardScale = 1) =>
        MathX.Right * x + MathX.Forward * (f * forwardScale) + MathX.Up * u;

    /// <summary>Turns <paramref name="t"/> about the vertical to face <paramref name="direction"/>; a direction with no ground part leaves it.</summary>
    public static void FaceFlat(Transform t, Vector3 direction)
    {
        var flat = new Vector3(direction.X, 0, direction.Z);
        if (flat.LengthSquared() < 1e-8f) return;
        t.Rotation = MathX.LookRotation(Vector3.Normalize(flat));
    }
}
