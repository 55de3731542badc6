using System.Numerics;
using Metroguard.Engine;

/// <summary>The drag-to-orbit rule shared by the main camera follower and the rig target.</summary>
internal static class CameraOrbit
{
    /// <summary>Scaled drag components smaller than this are ignored.</summary>
    public const float DeadZone = 0.2f;
    public const float YawSpeed = 4.5f;
    public const float AimingYawSpeed = 0.5f;
    public const float BaseFov = 30f;

    /// <summary>Applies one drag step to the orbit angles and eases the main camera's lens.</summary>
    public static void Turn(Vector2 delax, bool aiming, bool flying, int blockY, Vector2 rotateXmin, ref float rotateX, ref float rotateY)
    {
        var dx = MathF.Abs(delax.X) < DeadZone ? 0f : delax.X;
        var dy = MathF.Abs(delax.Y) < DeadZone ? 0f : delax.Y;
        rotateY += dx * (aiming ? AimingYawSpeed : YawSpeed);
        // Not Math.Clamp: reversed limits from the editor must not throw.
        rotateX = MathF.Max(rotateXmin.X, MathF.Min(rotateXmin.Y, rotateX + dy * blockY));
        var fov = (!flying && rotateX < rotateXmin.X + 5f ? rotateX + 40f : BaseFov) * GameSettings.Current.FovFactor;
        if (Camera.Main is { } cam) cam.FieldOfView = MathX.LerpUnclamped(cam.FieldOfView, fov, 0.1f);
    }

    public static Vector3 Angles(Vector3 slerpRotate, float rotateX, float rotateY) => slerpRotate + new Vector3(rotateX, rotateY, 0);

    /// <summary>The world registry's live hero, or null.</summary>
    public static SceneObject? RegistryHero()
    {
        var p = Modularity.Gamemanager.Instance.player;
        return p is not null && p.IsAlive ? p : null;
    }

    /// <summary>Turns <paramref name="t"/> about the vertical toward <paramref name="point"/>; pitch and roll become 0.</summary>
    public static void YawAt(Transform t, Vector3 point)
    {
        var d = point - t.Position;
        d.Y = 0;
        if (d.LengthSquared() < 1e-10f) return;
        t.Rotation = MathX.Euler(0, MathF.Atan2(d.X, d.Z) * MathX.Rad2Deg, 0);
    }
}
