using System.Numerics;

namespace Metroguard.Engine;

/// <summary>Six inward-facing planes (normal, distance) of a view volume.</summary>
public struct Frustum
{
    private Vector4 p0, p1, p2, p3, p4, p5;

    /// <summary>Planes of a world-to-clip matrix (row vectors, clip z in -w..w).</summary>
    public static Frustum FromViewProjection(in Matrix4x4 m)
    {
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        return new Frustum
        {
            p0 = Norm(c4 + c1),
            p1 = Norm(c4 - c1),
            p2 = Norm(c4 + c2),
            p3 = Norm(c4 - c2),
            p4 = Norm(c4 + c3),
            p5 = Norm(c4 - c3),
        };
    }

    private static Vector4 Norm(Vector4 p)
    {
        var l = new Vector3(p.X, p.Y, p.Z).Length();
        return l > 1e-12f ? p / l : p;
    }

    /// <summary>False only when the box lies wholly outside one plane.</summary>
    public readonly bool Intersects(in Bounds b) =>
        Inside(p0, b) && Inside(p1, b) && Inside(p2, b) && Inside(p3, b) && Inside(p4, b) && Inside(p5, b);

    public readonly bool Contains(Vector3 p) => Intersects(new Bounds(p, Vector3.Zero));

    private static bool Inside(Vector4 p, in Bounds b)
    {
        var n = new Vector3(p.X, p.Y, p.Z);
        var r = Vector3.Dot(Vector3.Abs(n), b.Extents);
        return Vector3.Dot(n, b.Center) + p.W + r >= 0;
    }
}

/// <summary>
/// A perspective camera. Screen points are pixels with the origin at the bottom left; viewport
/// points run 0..1; the z of both is the distance along the camera's forward (negative behind).
/// </summary>
public sealed class Camera : ToggleComponent, ILiveListed
{
    public const string MainCameraTag = "MainCamera";

    private int listSlot = -1;

    ref int ILiveListed.Slot(int list) => ref listSlot;

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;
    public float NearClip { get; set; } = 0.3f;
    public float FarClip { get; set; } = 1000f;
    /// <summary>Cameras draw in rising depth order.</summary>
    public float Depth { get; set; }
    public Color ClearColor { get; set; } = new(0.19f, 0.3f, 0.47f);
    /// <summary>Layers it draws.</summary>
    public int CullingMask { get; set; } = LayerMask.Everything;

    /// <summary>Width over height of the screen.</summary>
    public float Aspect
    {
        get
        {
            var s = Runtime.Current.Screen;
            return s.Height > 0 ? (float)s.Width / s.Height : 1f;
        }
    }

    public int PixelWidth => Runtime.Current.Screen.Width;
    public int PixelHeight => Runtime.Current.Screen.Height;

    /// <summary>The enabled camera on an object tagged "MainCamera", else the first enabled camera.</summary>
    public static Camera? Main => RenderSystem.Of(Runtime.Current).MainCamera;

    /// <summary>Every enabled camera on a live object.</summary>
    public static LiveList<Camera> All => RenderSystem.Of(Runtime.Current).Cameras;

    /// <summary>World to camera space (+X right, +Y up, +Z forward), ignoring scale.</summary>
    public Matrix4x4 View
    {
        get
        {
            var t = Transform;
            var world = Matrix4x4.CreateFromQuaternion(t.Rotation) * Matrix4x4.CreateTranslation(t.Position);
            Matrix4x4.Invert(world, out var view);
            return view;
        }
    }

    /// <summary>Camera space to clip space: x right, y up, z from -w at the near plane to w at the far one.</summary>
    public Matrix4x4 Projection => Perspective(FieldOfView, Aspect, NearClip, FarClip);

    public Matrix4x4 ViewProjection => View * Projection;

    public Frustum Frustum => Frustum.FromViewProjection(ViewProjection);

    private Vector3 culledPosition, lastPosition;
    private Quaternion culledRotation = Quaternion.Identity, lastRotation = Quaternion.Identity;
    private bool posed;

    /// <summary>Notes the pose this frame is culled with, keeping the last frame's.</summary>
    internal void NotePose()
    {
        var t = Transform;
        if (!posed)
        {
            culledPosition = t.Position;
            culledRotation = t.Rotation;
            posed = true;
        }
        lastPosition = culledPosition;
        lastRotation = culledRotation;
        culledPosition = t.Position;
        culledRotation = t.Rotation;
    }

    /// <summary>
    /// The pose <paramref name="frames"/> frames on if the camera keeps the move and turn it made
    /// between the last two culled frames (its present pose until it has been culled twice).
    /// </summary>
    public void PredictPose(int frames, out Vector3 position, out Quaternion rotation)
    {
        var t = Transform;
        position = t.Position + (culledPosition - lastPosition) * frames;
        var turn = Quaternion.Normalize(culledRotation * Quaternion.Inverse(lastRotation));
        rotation = t.Rotation;
        for (var i = 0; i < frames; i++) rotation = turn * rotation;
        rotation = Quaternion.Normalize(rotation);
    }

    /// <summary>The view volume this camera would have at a given pose.</summary>
    public Frustum FrustumAt(Vector3 position, Quaternion rotation)
    {
        var world = Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);
        Matrix4x4.Invert(world, out var view);
        return Frustum.FromViewProjection(view * Projection);
    }

    /// <summary>A left-handed perspective matrix (row vectors).</summary>
    public static Matrix4x4 Perspective(float fovDegrees, float aspect, float near, float far)
    {
        near = MathF.Max(near, 1e-4f);
        if (far <= near) far = near + 1f;
        var f = 1f / MathF.Tan(Math.Clamp(fovDegrees, 0.01f, 179f) * MathX.Deg2Rad * 0.5f);
        var a = aspect > 0 ? aspect : 1f;
        return new Matrix4x4(
            f / a, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (far - near), 1,
            0, 0, -2f * far * near / (far - near), 0);
    }

    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var c = Vector3.Transform(world, View);
        var depth = c.Z;
        var w = MathF.Abs(depth) < 1e-6f ? 1e-6f : depth;
        var tan = MathF.Tan(FieldOfView * MathX.Deg2Rad * 0.5f);
        var nx = c.X / (w * tan * Aspect);
        var ny = c.Y / (w * tan);
        return new Vector3(nx * 0.5f + 0.5f, ny * 0.5f + 0.5f, depth);
    }

    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = WorldToViewportPoint(world);
        return new Vector3(v.X * PixelWidth, v.Y * PixelHeight, v.Z);
    }

    /// <summary>The world point at viewport (x, y) and distance z along the forward.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        var tan = MathF.Tan(FieldOfView * MathX.Deg2Rad * 0.5f);
        var z = viewport.Z;
        var local = new Vector3((viewport.X * 2f - 1f) * tan * Aspect * z, (viewport.Y * 2f - 1f) * tan * z, z);
        var t = Transform;
        return t.Position + Vector3.Transform(local, t.Rotation);
    }

    public Vector3 ScreenToWorldPoint(Vector3 screen) => ViewportToWorldPoint(ScreenToViewport(screen));

    public Vector3 ScreenToViewportPoint(Vector3 screen) => ScreenToViewport(screen);

    public Vector3 ViewportToScreenPoint(Vector3 v) => new(v.X * PixelWidth, v.Y * PixelHeight, v.Z);

    /// <summary>A ray from the near plane through a viewport point.</summary>
    public Ray ViewportPointToRay(Vector3 viewport)
    {
        var near = ViewportToWorldPoint(viewport with { Z = NearClip });
        var far = ViewportToWorldPoint(viewport with { Z = NearClip + 1f });
        return new Ray(near, far - near);
    }

    public Ray ScreenPointToRay(Vector3 screen) => ViewportPointToRay(ScreenToViewport(screen));

    public Ray ScreenPointToRay(Vector2 screen) => ScreenPointToRay(new Vector3(screen, 0));

    private Vector3 ScreenToViewport(Vector3 s)
    {
        var w = PixelWidth > 0 ? PixelWidth : 1;
        var h = PixelHeight > 0 ? PixelHeight : 1;
        return new Vector3(s.X / w, s.Y / h, s.Z);
    }

    protected internal override void OnLiveChanged(bool live) => Sync();

    protected override void OnEnabledChanged() => Sync();

    protected internal override void OnRemoved() => RenderSystem.Of(Runtime.Current).Cameras.Remove(this);

    private void Sync()
    {
        var list = RenderSystem.Of(Runtime.Current).Cameras;
        if (IsActiveAndEnabled) list.Add(this);
        else list.Remove(this);
    }
}
