using System.Numerics;
using Raylib_cs;
using RlMaterial = Raylib_cs.Material;

namespace Metroguard.Engine.Desktop;

/// <summary>
/// Draws what the render system holds from one camera: meshes by render queue (blended ones back
/// to front) under a small lit shader, then lines and particles as camera-facing strips and quads.
/// Uses the camera's own left-handed view and projection, so the picture matches the headless
/// screen mapping exactly.
/// </summary>
internal sealed unsafe class SceneDrawer : IDisposable
{
    private const string VertexShader = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 texST;
        out vec2 fragUV;
        out vec3 fragNormal;
        out vec4 fragColor;
        out vec3 fragPos;
        void main()
        {
            fragUV = vertexTexCoord * texST.xy + texST.zw;
            fragNormal = normalize((matNormal * vec4(vertexNormal, 0.0)).xyz);
            fragColor = vertexColor;
            fragPos = (matModel * vec4(vertexPosition, 1.0)).xyz;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentShader = """
        #version 330
        in vec2 fragUV;
        in vec3 fragNormal;
        in vec4 fragColor;
        in vec3 fragPos;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform vec3 emission;
        uniform int blendMode;   // 0 opaque, 1 cutout, 2 alpha, 3 premultiplied, 4 additive
        uniform int lit;
        uniform float cutoff;
        out vec4 finalColor;
        void main()
        {
            vec4 c = texture(texture0, fragUV) * colDiffuse * fragColor;
            if (blendMode == 1 && c.a < cutoff) discard;
            vec3 light = vec3(1.0);
            if (lit == 1)
            {
                vec3 n = normalize(fragNormal);
                light = ambient + lightColor * max(dot(n, -lightDir), 0.0);
            }
            vec3 rgb = c.rgb * light + emission;
            if (blendMode <= 1) finalColor = vec4(rgb, 1.0);
            else if (blendMode == 3) finalColor = vec4(rgb * c.a, c.a);
            else finalColor = vec4(rgb, c.a);
        }
        """;

    private struct DrawItem
    {
        public Renderer Renderer;
        public Material Material;
        public int Part;
        public int Queue;
        public float Distance;
    }

    private static readonly Comparison<DrawItem> ByQueue = static (a, b) =>
    {
        if (a.Queue != b.Queue) return a.Queue.CompareTo(b.Queue);
        // Blended queues back to front, solid ones front to back.
        return a.Queue > 2500 ? b.Distance.CompareTo(a.Distance) : a.Distance.CompareTo(b.Distance);
    };

    private readonly GpuCache cache;
    private readonly Shader shader;
    private RlMaterial rlMaterial;
    private readonly int locLightDir, locLightColor, locAmbient, locEmission, locBlend, locLit, locCutoff, locTexST;
    private readonly Material fallback = new(Material.Standard, "Default");
    private readonly Texture2D particleDot;
    private DrawItem[] items = new DrawItem[256];

    public SceneDrawer(GpuCache cache)
    {
        this.cache = cache;
        shader = Raylib.LoadShaderFromMemory(VertexShader, FragmentShader);
        Ok = Raylib.IsShaderValid(shader);
        rlMaterial = Raylib.LoadMaterialDefault();
        rlMaterial.Shader = shader;
        locLightDir = Raylib.GetShaderLocation(shader, "lightDir");
        locLightColor = Raylib.GetShaderLocation(shader, "lightColor");
        locAmbient = Raylib.GetShaderLocation(shader, "ambient");
        locEmission = Raylib.GetShaderLocation(shader, "emission");
        locBlend = Raylib.GetShaderLocation(shader, "blendMode");
        locLit = Raylib.GetShaderLocation(shader, "lit");
        locCutoff = Raylib.GetShaderLocation(shader, "cutoff");
        locTexST = Raylib.GetShaderLocation(shader, "texST");
        particleDot = MakeDot(32);
    }

    /// <summary>False when the shader did not compile (nothing 3D can be drawn).</summary>
    public bool Ok { get; }

    /// <summary>Light shared by every lit surface: ambient plus one directional light.</summary>
    public Vector3 Ambient { get; set; } = new(0.36f, 0.39f, 0.46f);

    public void Draw(RenderSystem rs, Camera cam)
    {
        if (!Ok) return;
        var view = cam.View;
        var proj = cam.Projection;
        var frustum = cam.Frustum;
        var camPos = cam.Transform.Position;
        var camFwd = cam.Transform.Forward;

        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        // Row-vector matrices in memory are the column-major form GL wants.
        Rlgl.MultMatrixf((float*)&proj);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf((float*)&view);
        Rlgl.EnableDepthTest();

        SetLight(rs);
        var count = Collect(rs, cam, frustum, camPos, camFwd);
        items.AsSpan(0, count).Sort(ByQueue);
        DrawMeshes(count);
        Array.Clear(items, 0, count);

        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        DrawLines(rs, cam, camPos);
        DrawParticles(rs, cam, frustum);
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetBlendMode(Raylib_cs.BlendMode.Alpha);
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Raylib.EndMode3D();
    }

    private void SetLight(RenderSystem rs)
    {
        var sun = rs.Sun;
        var dir = sun is null ? Vector3.Normalize(new Vector3(0.35f, -1f, 0.45f)) : sun.Transform.Forward;
        var c = sun is null ? new Vector3(1f, 0.93f, 0.82f) : new Vector3(sun.Color.R, sun.Color.G, sun.Color.B) * sun.Intensity;
        var amb = Ambient;
        Raylib.SetShaderValue(shader, locLightDir, &dir, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, locLightColor, &c, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, locAmbient, &amb, ShaderUniformDataType.Vec3);
    }

    private int Collect(RenderSystem rs, Camera cam, in Frustum frustum, Vector3 camPos, Vector3 camFwd)
    {
        var n = 0;
        var list = rs.Renderers;
        for (var i = 0; i < list.Count; i++)
        {
            var r = list[i];
            if (r is null || !r.IsAlive) continue;
            var mesh = r.DrawMesh;
            if (mesh is null || (cam.CullingMask & (1 << r.SceneObject.Layer)) == 0) continue;
            var b = r.Bounds;
            if (!frustum.Intersects(b)) continue;
            var dist = Vector3.Dot(b.Center - camPos, camFwd);
            var parts = mesh.SubMeshCount;
            for (var p = 0; p < parts; p++)
            {
                var m = r.GetDrawMaterial(p) ?? fallback;
                if (n == items.Length) Array.Resize(ref items, n * 2);
                items[n++] = new DrawItem { Renderer = r, Material = m, Part = p, Queue = m.EffectiveRenderQueue, Distance = dist };
            }
        }
        return n;
    }

    private void DrawMeshes(int count)
    {
        var currentBlend = -1;
        var depthWrite = true;
        for (var i = 0; i < count; i++)
        {
            ref var it = ref items[i];
            var parts = cache.Mesh(it.Renderer.DrawMesh!);
            if (it.Part >= parts.Length || parts[it.Part].VaoId == 0) continue;
            var m = it.Material;
            var blend = m.Blend;
            var mode = blend switch
            {
                Engine.BlendMode.Alpha => 2,
                Engine.BlendMode.Premultiplied => 3,
                Engine.BlendMode.Additive => 4,
                _ => m.EffectiveMode == RenderMode.Cutout ? 1 : 0,
            };
            if (mode != currentBlend)
            {
                Rlgl.SetBlendMode(mode switch
                {
                    3 => Raylib_cs.BlendMode.AlphaPremultiply,
                    4 => Raylib_cs.BlendMode.Additive,
                    _ => Raylib_cs.BlendMode.Alpha,
                });
                currentBlend = mode;
            }
            var zw = m.ZWrite;
            if (zw != depthWrite)
            {
                if (zw) Rlgl.EnableDepthMask();
                else Rlgl.DisableDepthMask();
                depthWrite = zw;
            }
            var lit = m.IsUnlit ? 0 : 1;
            var e = m.EmissionColor;
            var emission = new Vector3(e.R, e.G, e.B);
            var cutoff = m.Cutoff;
            var st = new Vector4(m.TextureScale, m.TextureOffset.X, m.TextureOffset.Y);
            Raylib.SetShaderValue(shader, locBlend, &mode, ShaderUniformDataType.Int);
            Raylib.SetShaderValue(shader, locLit, &lit, ShaderUniformDataType.Int);
            Raylib.SetShaderValue(shader, locEmission, &emission, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(shader, locCutoff, &cutoff, ShaderUniformDataType.Float);
            Raylib.SetShaderValue(shader, locTexST, &st, ShaderUniformDataType.Vec4);
            rlMaterial.Maps[(int)MaterialMapIndex.Albedo].Texture = m.MainTexture is null ? cache.White : cache.Texture(m.MainTexture);
            rlMaterial.Maps[(int)MaterialMapIndex.Albedo].Color = ToRl(m.Color);
            // raylib multiplies column-vector matrices: hand it the transpose of ours.
            Raylib.DrawMesh(parts[it.Part], rlMaterial, Matrix4x4.Transpose(it.Renderer.Transform.LocalToWorld));
        }
        if (!depthWrite) Rlgl.EnableDepthMask();
        Rlgl.SetBlendMode(Raylib_cs.BlendMode.Alpha);
    }

    private void DrawLines(RenderSystem rs, Camera cam, Vector3 camPos)
    {
        var lines = rs.Lines;
        for (var i = 0; i < lines.Count; i++)
        {
            var l = lines[i];
            if (l is null || !l.IsAlive || l.PositionCount < 2 || (cam.CullingMask & (1 << l.SceneObject.Layer)) == 0) continue;
            var m = l.SharedMaterial;
            SetBatchBlend(m?.Blend ?? Engine.BlendMode.Alpha);
            var tint = m?.Color ?? Color.White;
            Rlgl.SetTexture(m?.MainTexture is null ? cache.White.Id : cache.Texture(m.MainTexture).Id);
            Rlgl.Begin(DrawMode.Quads);
            var last = l.PositionCount - 1;
            var a = l.GetWorldPosition(0);
            for (var k = 0; k < last; k++)
            {
                var b = l.GetWorldPosition(k + 1);
                var dir = b - a;
                var side = MathX.SafeNormalize(Vector3.Cross(dir, camPos - (a + b) * 0.5f));
                float t0 = (float)k / last, t1 = (float)(k + 1) / last;
                var wa = side * (l.WidthAt(t0) * 0.5f);
                var wb = side * (l.WidthAt(t1) * 0.5f);
                var ca = l.ColorAt(t0) * tint;
                var cb = l.ColorAt(t1) * tint;
                Vertex(a - wa, ca, t0, 0);
                Vertex(b - wb, cb, t1, 0);
                Vertex(b + wb, cb, t1, 1);
                Vertex(a + wa, ca, t0, 1);
                a = b;
            }
            Rlgl.End();
            Rlgl.SetTexture(0);
        }
    }

    private void DrawParticles(RenderSystem rs, Camera cam, in Frustum frustum)
    {
        var right = cam.Transform.Right;
        var up = cam.Transform.Up;
        var systems = rs.ParticleSystems;
        for (var i = 0; i < systems.Count; i++)
        {
            var ps = systems[i];
            if (ps is null || !ps.IsAlive || ps.ParticleCount == 0 || (cam.CullingMask & (1 << ps.SceneObject.Layer)) == 0) continue;
            var m = ps.Material;
            var blend = m is not null && m.Blend == Engine.BlendMode.Additive ? Engine.BlendMode.Additive : ps.Blend;
            SetBatchBlend(blend);
            var tint = m?.Color ?? Color.White;
            var tex = m?.MainTexture is null ? cache.Texture(particleDot) : cache.Texture(m.MainTexture);
            Rlgl.SetTexture(tex.Id);
            Rlgl.Begin(DrawMode.Quads);
            var local = ps.SimulationSpace == ParticleSpace.Local;
            var toWorld = local ? ps.Transform.LocalToWorld : Matrix4x4.Identity;
            foreach (ref readonly var p in ps.Particles)
            {
                var c = local ? Vector3.Transform(p.Position, toWorld) : p.Position;
                var h = p.Size * 0.5f;
                if (!frustum.Intersects(new Bounds(c, new Vector3(h)))) continue;
                var col = p.Color * tint;
                var r = right * h;
                var u = up * h;
                Vertex(c - r - u, col, 0, 0);
                Vertex(c + r - u, col, 1, 0);
                Vertex(c + r + u, col, 1, 1);
                Vertex(c - r + u, col, 0, 1);
            }
            Rlgl.End();
            Rlgl.SetTexture(0);
        }
    }

    private static void SetBatchBlend(Engine.BlendMode b)
    {
        Rlgl.SetBlendMode(b switch
        {
            Engine.BlendMode.Additive => Raylib_cs.BlendMode.Additive,
            Engine.BlendMode.Premultiplied => Raylib_cs.BlendMode.AlphaPremultiply,
            _ => Raylib_cs.BlendMode.Alpha,
        });
    }

    private static void Vertex(Vector3 p, Color c, float u, float v)
    {
        var c32 = c.ToColor32();
        Rlgl.Color4ub(c32.R, c32.G, c32.B, c32.A);
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    internal static Raylib_cs.Color ToRl(Color c)
    {
        var b = c.ToColor32();
        return new Raylib_cs.Color(b.R, b.G, b.B, b.A);
    }

    /// <summary>A soft round spot, the default look of a particle.</summary>
    private static Texture2D MakeDot(int size)
    {
        var t = new Texture2D(size, size, "particle-dot") { MipMaps = false };
        var r = size * 0.5f;
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var d = new Vector2(x + 0.5f - r, y + 0.5f - r).Length() / r;
                var a = Math.Clamp(1f - d, 0f, 1f);
                t.SetPixel(x, y, new Color32(255, 255, 255, (byte)(a * a * 255)));
            }
        }
        t.Apply();
        return t;
    }

    public void Dispose()
    {
        // Detach our shader and the cached textures so each is unloaded once, by its owner.
        rlMaterial.Maps[(int)MaterialMapIndex.Albedo].Texture = cache.White;
        rlMaterial.Shader = new Shader { Id = Rlgl.GetShaderIdDefault(), Locs = Rlgl.GetShaderLocsDefault() };
        Raylib.UnloadMaterial(rlMaterial);
        Raylib.UnloadShader(shader);
    }
}
