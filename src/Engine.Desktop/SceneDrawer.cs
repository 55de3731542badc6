/*
 * Renders one camera's view by turning scene objects into a flat list of DrawItems, sorting it and
 * issuing raylib and rlgl calls in that order. Draw runs the sequence: frame uniforms, static
 * batches, Collect, sort, solids, sky, shadows, blended items, then restoring the GL state. Items,
 * matrices and fog values are kept in fields that each Draw refills, so calls must not overlap.
 * Mesh and texture handles come from the shared GpuCache. A Pass bundles one shader with a
 * reusable raylib material, so its per-material values have to be set just before each draw.
 */
using System.Diagnostics;
using System.Numerics;
using System.Runtime.CompilerServices;
using Raylib_cs;
using RlMaterial = Raylib_cs.Material;
using RlMesh = Raylib_cs.Mesh;
using RlTexture = Raylib_cs.Texture2D;

namespace Metroguard.Engine.Desktop;

/// <summary>CPU milliseconds per phase of a scene draw.</summary>
internal struct DrawPhases
{
    /// <summary>
    /// Filled in by Draw with consecutive timings, so Total covers the span from the static update
    /// to the end of the pass.
    /// </summary>
    public double Statics, Collect, Sort, Solid, Sky, Shadows, Blended;

    public readonly double Total => Statics + Collect + Sort + Solid + Sky + Shadows + Blended;
}

/// <summary>
/// Draws what the render system holds from one camera: a gradient sky, then solid meshes by
/// render queue (still ones merged, repeated ones instanced), blob shadows, then everything
/// blended — meshes, lines and particle systems together — back to front. Uses the camera's
/// own left-handed view and projection, so the picture matches the headless screen mapping.
/// </summary>
internal sealed unsafe class SceneDrawer : IDisposable
{
    /// <summary>
    /// The numeric order matters: the sort compares these values, so Static comes before Dynamic
    /// and Dynamic before Mesh among solids of one queue.
    /// </summary>
    private enum Kind : byte { Static, Dynamic, Mesh, Line, Particles }

    /// <summary>
    /// One sortable entry; Kind decides which fields are filled. Static uses Batch and State,
    /// Dynamic uses Group and State, Mesh and Line use Renderer and Material, and Particles uses
    /// Particles and Material.
    /// </summary>
    private struct DrawItem
    {
        public Kind Kind;
        public bool Blended;
        public int Queue;
        public int Part;
        /// <summary>
        /// Depth along the camera's forward axis, not straight-line distance; Dynamic items leave
        /// it at 0.
        /// </summary>
        public float Distance;
        public int MaterialKey;
        public int MeshKey;
        public int Group;
        public DrawState State;
        public Material Material;
        public Renderer? Renderer;
        public StaticBatches.Batch? Batch;
        public ParticleSystem? Particles;
    }

    private static readonly Comparison<DrawItem> Order = static (a, b) =>
    {
        if (a.Queue != b.Queue) return a.Queue.CompareTo(b.Queue);
        // Within one queue solids come before blended items, which are then ordered far to near so
        // that nearer ones blend over farther ones.
        if (a.Blended != b.Blended) return a.Blended ? 1 : -1;
        if (a.Blended) return b.Distance.CompareTo(a.Distance);
        // Solid: merged still geometry first, near to far, so it hides what follows from the
        // depth test; then the gathered small movers; then other moving meshes grouped by
        // material and mesh so repeats become one instanced call.
        if (a.Kind != b.Kind) return ((int)a.Kind).CompareTo((int)b.Kind);
        if (a.Kind == Kind.Static) return a.Distance.CompareTo(b.Distance);
        if (a.MaterialKey != b.MaterialKey) return a.MaterialKey.CompareTo(b.MaterialKey);
        if (a.MeshKey != b.MeshKey) return a.MeshKey.CompareTo(b.MeshKey);
        return a.Part.CompareTo(b.Part);
    };

    /// <summary>A compiled scene shader with the locations we set per draw.</summary>
    private sealed class Pass
    {
        public Shader Shader;
        public RlMaterial Material;
        public int LightDir, LightColor, SkyAmbient, GroundAmbient, Emission, CamPos, FogColor, FogRange, Blend, Lit, Cutoff, TexST;

        public Pass(Shader shader)
        {
            Shader = shader;
            // Each pass has its own material because raylib's DrawMesh takes the shader and the
            // albedo map from it.
            Material = Raylib.LoadMaterialDefault();
            Material.Shader = shader;
            // A name the shader lacks gives -1, and raylib skips setting such a location, so one
            // Pass class serves shaders with different uniforms, including the built-in one.
            LightDir = Raylib.GetShaderLocation(shader, "lightDir");
            LightColor = Raylib.GetShaderLocation(shader, "lightColor");
            SkyAmbient = Raylib.GetShaderLocation(shader, "skyAmbient");
            GroundAmbient = Raylib.GetShaderLocation(shader, "groundAmbient");
            Emission = Raylib.GetShaderLocation(shader, "emission");
            CamPos = Raylib.GetShaderLocation(shader, "camPos");
            FogColor = Raylib.GetShaderLocation(shader, "fogColor");
            FogRange = Raylib.GetShaderLocation(shader, "fogRange");
            Blend = Raylib.GetShaderLocation(shader, "blendMode");
            Lit = Raylib.GetShaderLocation(shader, "lit");
            Cutoff = Raylib.GetShaderLocation(shader, "cutoff");
            TexST = Raylib.GetShaderLocation(shader, "texST");
        }

        public void Set(int loc, Vector3 v) => Raylib.SetShaderValue(Shader, loc, &v, ShaderUniformDataType.Vec3);

        public void Unload(RlTexture white)
        {
            // Detach shader and texture so each is unloaded once, by its owner.
            Material.Maps[(int)MaterialMapIndex.Albedo].Texture = white;
            // UnloadMaterial leaves raylib's default shader and texture alone, so with both in
            // place it frees only the map array.
            Material.Shader = new Shader { Id = Rlgl.GetShaderIdDefault(), Locs = Rlgl.GetShaderLocsDefault() };
            Raylib.UnloadMaterial(Material);
            if (Shader.Id != Rlgl.GetShaderIdDefault()) Raylib.UnloadShader(Shader);
        }
    }

    private readonly GpuCache cache;
    private readonly Pass lit;
    private readonly Pass cutout;
    /// <summary>
    /// Null when batching is off or the instancing shader failed; DrawSolid then draws repeats
    /// singly.
    /// </summary>
    private readonly Pass? instanced;
    private readonly Shader sky;
    private readonly bool skyOk;
    private readonly int locInvVP, locZenith, locHorizon, locGround, locSunDir, locSunColor;
    private readonly Material fallback = new(Material.Standard, "Default");
    private readonly Texture2D particleDot;
    private readonly Texture2D blobTexture;
    private readonly StaticBatches statics;
    private readonly BlobShadows shadows = new();
    private readonly DynamicBatches dynamic = new();
    private DrawItem[] items = new DrawItem[256];
    private Matrix4x4[] instanceMatrices = new Matrix4x4[256];
    private DrawPhases phases;
    private DrawPhases last;
    private Vector3 fogColor;
    private float fogStart, fogEnd;

    public SceneDrawer(GpuCache cache, SceneLook look, RenderPath path)
    {
        this.cache = cache;
        Look = look;
        statics = new StaticBatches();
        var shader = Raylib.LoadShaderFromMemory(Shaders.SceneVertex, Shaders.SceneFragment);
        Ok = Raylib.IsShaderValid(shader);
        if (!Ok)
        {
            Log.Warning("the scene shader did not compile: drawing unlit with the plain path");
            // With raylib's built-in shader the rest of the class runs unchanged, and Ok being
            // false also turns batching off below.
            shader = new Shader { Id = Rlgl.GetShaderIdDefault(), Locs = Rlgl.GetShaderLocsDefault() };
        }
        lit = new Pass(shader);
        var cut = Ok ? Raylib.LoadShaderFromMemory(Shaders.SceneVertex, Shaders.CutoutFragment) : shader;
        // If the cutout shader fails, both fields hold the same Pass, which is why other methods
        // compare them before setting uniforms or unloading.
        cutout = Raylib.IsShaderValid(cut) ? new Pass(cut) : lit;
        Batched = path == RenderPath.Batched && Ok;
        if (Batched)
        {
            var inst = Raylib.LoadShaderFromMemory(Shaders.InstancedVertex, Shaders.SceneFragment);
            if (Raylib.IsShaderValid(inst))
            {
                // DrawMeshInstanced reads the location of the per-instance matrix attribute from
                // this slot, which normally holds the model matrix uniform.
                inst.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(inst, "instanceTransform");
                instanced = new Pass(inst);
            }
            else Log.Warning("the instancing shader did not compile: repeated meshes are drawn one by one");
        }
        sky = Raylib.LoadShaderFromMemory(Shaders.SkyVertex, Shaders.SkyFragment);
        skyOk = Raylib.IsShaderValid(sky);
        if (!skyOk) Log.Warning("the sky shader did not compile: the sky is a flat colour");
        locInvVP = Raylib.GetShaderLocation(sky, "invViewProj");
        locZenith = Raylib.GetShaderLocation(sky, "zenith");
        locHorizon = Raylib.GetShaderLocation(sky, "horizon");
        locGround = Raylib.GetShaderLocation(sky, "ground");
        locSunDir = Raylib.GetShaderLocation(sky, "sunDir");
        locSunColor = Raylib.GetShaderLocation(sky, "sunColor");
        particleDot = MakeDot(32, 2f, "particle-dot");
        blobTexture = MakeDot(64, 1.6f, "blob-shadow");
    }

    /// <summary>False when the lit shader did not compile (scenes are then drawn unlit, one by one).</summary>
    public bool Ok { get; }

    /// <summary>Still geometry merged and repeats instanced.</summary>
    public bool Batched { get; }

    public SceneLook Look { get; set; }

    /// <summary>GPU draw calls issued by the last <see cref="Draw"/>.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Renderers (and static batches) drawn by the last <see cref="Draw"/>.</summary>
    public int Drawn { get; private set; }

    /// <summary>Renderers skipped by the last <see cref="Draw"/> because the camera does not see them.</summary>
    public int Culled { get; private set; }

    /// <summary>CPU time of each phase of <see cref="Draw"/> in milliseconds, smoothed over frames.</summary>
    public DrawPhases Phases => phases;

    /// <summary>CPU time of each phase of the last <see cref="Draw"/> in milliseconds, unsmoothed.</summary>
    public DrawPhases LastPhases => last;

    /// <summary>Renderers merged into static batches.</summary>
    public int StaticRenderers => statics.StaticCount;

    /// <summary>Fog amount at distance <paramref name="d"/>, as the shader computes it.</summary>
    internal static float FogFactor(float d, float start, float end)
    {
        // The fog range is at least 1, so equal start and end cannot divide by zero. With start 50
        // and end 150, distance 100 gives f = 1 and a fog amount of about 0.63, and distance 150
        // gives f = 2 and about 0.98; anything nearer than start gives 0.
        var f = MathF.Max(d - start, 0f) / MathF.Max(end - start, 1f) * 2f;
        return 1f - MathF.Exp(-f * f);
    }

    public void Draw(RenderSystem rs, Camera cam)
    {
        DrawCalls = 0;
        var look = Look;
        // Fog takes the horizon colour, so distant geometry fades into the sky behind it. These
        // fields must be set before SetFrameUniforms and Fogged read them.
        fogColor = look.SkyHorizon;
        fogStart = look.FogStart;
        fogEnd = look.FogEnd;
        var view = cam.View;
        var proj = cam.Projection;
        var frustum = cam.Frustum;
        var camPos = cam.Transform.Position;
        var camFwd = cam.Transform.Forward;
        var sun = rs.Sun;
        // A sun in the scene overrides the direction and colour of the look.
        var sunDir = sun is null ? look.SunDirection : sun.Transform.Forward;
        var sunColor = sun is null ? look.SunColor : new Vector3(sun.Color.R, sun.Color.G, sun.Color.B) * sun.Intensity;

        // Sends out 2D geometry still queued in rlgl before the matrices change under it.
        Rlgl.DrawRenderBatchActive();
        if (!skyOk) Raylib.ClearBackground(ToRl(new Color(fogColor.X, fogColor.Y, fogColor.Z)));

        Rlgl.MatrixMode(MatrixMode.Projection);
        // Popped by EndMode3D at the end of this method, which restores the 2D projection; the two
        // calls must stay paired.
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        // Row-vector matrices in memory are the column-major form GL wants.
        Rlgl.MultMatrixf((float*)&proj);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf((float*)&view);
        Rlgl.EnableDepthTest();

        // These values hold for the whole frame, so each distinct pass gets them once;
        // per-material values follow at each draw.
        SetFrameUniforms(lit, sunDir, sunColor, camPos);
        if (cutout != lit) SetFrameUniforms(cutout, sunDir, sunColor, camPos);
        if (instanced is not null) SetFrameUniforms(instanced, sunDir, sunColor, camPos);
        var t = Stopwatch.GetTimestamp();
        // Must run before Collect, which lists the live batches and skips renderers already merged
        // into them.
        if (Batched) statics.Update(rs);
        last.Statics = Lap(ref t);
        var count = Collect(rs, cam, frustum, camPos, camFwd);
        last.Collect = Lap(ref t);
        // Only the filled part is sorted; slots past count are unused.
        items.AsSpan(0, count).Sort(Order);
        last.Sort = Lap(ref t);

        var i = 0;
        // DrawSolid returns the last index it covered and the loop adds one. A run of three
        // starting at item 4 returns 6, and drawing goes on at 7. The loop stops at the first
        // blended item, where the later loop picks up the same i.
        for (; i < count && !items[i].Blended; i++) i = DrawSolid(i, count);
        last.Solid = Lap(ref t);
        DrawSky(view * proj, sunDir, sunColor);
        last.Sky = Lap(ref t);
        // Shadows come after the solids, whose depth they are tested against, and before the
        // blended items, which can then cover them.
        if (Batched) shadows.Collect(rs, statics, frustum, cam.CullingMask);
        DrawShadows(camPos);
        last.Shadows = Lap(ref t);
        for (; i < count; i++) DrawBlended(ref items[i], cam, frustum, camPos);
        // Drops references to renderers, materials and batches, so the array does not keep
        // destroyed scene objects alive.
        Array.Clear(items, 0, count);

        // Flushes what is queued, then returns blending, depth writes and culling to the defaults
        // that later 2D drawing expects.
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetBlendMode(Raylib_cs.BlendMode.Alpha);
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Raylib.EndMode3D();
        last.Blended = Lap(ref t);
        phases.Statics = Smooth(phases.Statics, last.Statics);
        phases.Collect = Smooth(phases.Collect, last.Collect);
        phases.Sort = Smooth(phases.Sort, last.Sort);
        phases.Solid = Smooth(phases.Solid, last.Solid);
        phases.Sky = Smooth(phases.Sky, last.Sky);
        phases.Shadows = Smooth(phases.Shadows, last.Shadows);
        phases.Blended = Smooth(phases.Blended, last.Blended);
    }

    private static double Lap(ref long since)
    {
        var now = Stopwatch.GetTimestamp();
        var ms = (now - since) * 1000.0 / Stopwatch.Frequency;
        // Moving the start forward makes each lap begin where the previous one ended, so no time
        // falls between phases.
        since = now;
        return ms;
    }

    /// <summary>
    /// Moves 5 percent of the way to the new value: an average of 2 ms and a sample of 4 ms give
    /// 2.1. An average of 0 counts as no history and takes the sample directly.
    /// </summary>
    private static double Smooth(double avg, double ms) => avg == 0 ? ms : avg + (ms - avg) * 0.05;

    /// <summary>The sky on the far plane, after the solids: the depth test leaves only the open pixels to shade.</summary>
    private void DrawSky(Matrix4x4 viewProj, Vector3 sunDir, Vector3 sunColor)
    {
        // Draw has already cleared the background to the horizon colour in this case.
        if (!skyOk) return;
        Rlgl.DrawRenderBatchActive();
        Matrix4x4.Invert(viewProj, out var inv);
        var look = Look;
        // Transposed because raylib takes column-vector matrices while System.Numerics uses row
        // vectors.
        Raylib.SetShaderValueMatrix(sky, locInvVP, Matrix4x4.Transpose(inv));
        SetVec3(sky, locZenith, look.SkyZenith);
        SetVec3(sky, locHorizon, look.SkyHorizon);
        SetVec3(sky, locGround, look.SkyGround);
        SetVec3(sky, locSunDir, sunDir);
        SetVec3(sky, locSunColor, sunColor);
        Rlgl.EnableDepthTest();
        // The sky is tested against depth but must not write it, or it would affect the depth
        // tests of the shadows and blended items that follow.
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Raylib.BeginShaderMode(sky);
        // One quad covering -1 to 1 in x and y. It waits in rlgl's batch until EndShaderMode
        // flushes it, so the states set above have to stay in force until then.
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Vertex3f(-1, -1, 0);
        Rlgl.Vertex3f(1, -1, 0);
        Rlgl.Vertex3f(1, 1, 0);
        Rlgl.Vertex3f(-1, 1, 0);
        Rlgl.End();
        Raylib.EndShaderMode();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        DrawCalls++;
    }

    private static void SetVec3(Shader s, int loc, Vector3 v) => Raylib.SetShaderValue(s, loc, &v, ShaderUniformDataType.Vec3);

    private void SetFrameUniforms(Pass p, Vector3 sunDir, Vector3 sunColor, Vector3 camPos)
    {
        var look = Look;
        p.Set(p.LightDir, sunDir);
        p.Set(p.LightColor, sunColor);
        p.Set(p.SkyAmbient, look.SkyAmbient);
        p.Set(p.GroundAmbient, look.GroundAmbient);
        p.Set(p.CamPos, camPos);
        p.Set(p.FogColor, fogColor);
        var range = new Vector2(fogStart, fogEnd);
        Raylib.SetShaderValue(p.Shader, p.FogRange, &range, ShaderUniformDataType.Vec2);
    }

    /// <summary>
    /// Fills items from index 0 and returns how many there are. Objects drop out by layer mask
    /// first and frustum second, and only a frustum miss counts as culled. Lines and particle
    /// systems are neither frustum tested here nor included in Drawn.
    /// </summary>
    private int Collect(RenderSystem rs, Camera cam, in Frustum frustum, Vector3 camPos, Vector3 camFwd)
    {
        var n = 0;
        var mask = cam.CullingMask;
        var drawn = 0;
        var culled = 0;
        if (Batched)
        {
            foreach (var b in statics.Live)
            {
                if ((mask & (1 << b.Layer)) == 0) continue;
                if (!frustum.Intersects(b.Bounds))
                {
                    culled++;
                    continue;
                }
                drawn++;
                ref var it = ref Add(ref n);
                // Clamping the camera position to the box gives the box's nearest point, measured
                // along the view direction. For a box from z = 10 to 30 with the camera at the
                // origin looking along z this is 10; with the camera inside the box it is 0.
                var near = Vector3.Dot(Vector3.Clamp(camPos, b.Bounds.Min, b.Bounds.Max) - camPos, camFwd);
                // A batch has no single source material, so the fallback fills the field and State
                // supplies the values for drawing.
                it = new DrawItem { Kind = Kind.Static, Batch = b, State = b.State, Material = fallback, Queue = b.State.Queue, Distance = near };
            }
        }
        dynamic.BeginFrame();
        var list = rs.Renderers;
        for (var i = 0; i < list.Count; i++)
        {
            var r = list[i];
            // Line renderers come from rs.Lines further down.
            if (r is null || !r.IsAlive || r is LineRenderer) continue;
            var mesh = r.DrawMesh;
            if (mesh is null || (mask & (1 << r.SceneObject.Layer)) == 0) continue;
            // These are already part of a static batch and would otherwise be drawn twice.
            if (Batched && statics.IsStatic(r)) continue;
            var b = r.Bounds;
            if (!frustum.Intersects(b))
            {
                culled++;
                continue;
            }
            drawn++;
            var dist = Vector3.Dot(b.Center - camPos, camFwd);
            var parts = mesh.SubMeshCount;
            // Small meshes are gathered into shared buffers; one that the cache rejected as
            // invalid has no parts and is left out.
            var gather = Batched && DynamicBatches.Fits(mesh) && cache.Mesh(mesh).Length > 0;
            Matrix4x4 world = default, normal = default;
            var mirrored = false;
            if (gather)
            {
                world = r.Transform.LocalToWorld;
                Matrix4x4.Invert(world, out var inv);
                // The inverse transpose keeps normals perpendicular to their surface under uneven
                // scaling. A negative determinant, such as -1 for scale (-1, 1, 1), means a
                // mirrored transform that reverses triangle winding.
                normal = Matrix4x4.Transpose(inv);
                mirrored = world.GetDeterminant() < 0;
            }
            for (var p = 0; p < parts; p++)
            {
                var m = r.GetDrawMaterial(p) ?? fallback;
                // Decided per submesh, so one mesh can have its solid parts gathered while its
                // blended parts become sorted items of their own.
                if (gather && m.Blend == Engine.BlendMode.None)
                {
                    dynamic.Add(mesh, p, m, world, normal, mirrored);
                    continue;
                }
                ref var it = ref Add(ref n);
                it = new DrawItem
                {
                    Kind = Kind.Mesh,
                    Renderer = r,
                    Material = m,
                    Part = p,
                    Queue = m.EffectiveRenderQueue,
                    Distance = dist,
                    Blended = m.Blend != Engine.BlendMode.None,
                    MaterialKey = Key(m),
                    MeshKey = Key(mesh),
                };
            }
        }
        // Groups exist only once all renderers have been gathered, so their items are added after
        // that loop.
        for (var g = 0; g < dynamic.Count; g++)
        {
            ref var it = ref Add(ref n);
            var state = dynamic[g].State;
            it = new DrawItem { Kind = Kind.Dynamic, Group = g, State = state, Material = fallback, Queue = state.Queue };
        }
        var lines = rs.Lines;
        for (var i = 0; i < lines.Count; i++)
        {
            var l = lines[i];
            // A line needs two points to have a segment; DrawLine relies on this when it divides
            // by the segment count.
            if (l is null || !l.IsAlive || l.PositionCount < 2 || (mask & (1 << l.SceneObject.Layer)) == 0) continue;
            var m = l.SharedMaterial ?? fallback;
            // The midpoint between first and last point stands for the whole line when sorting.
            var mid = (l.GetWorldPosition(0) + l.GetWorldPosition(l.PositionCount - 1)) * 0.5f;
            ref var it = ref Add(ref n);
            // Queue 2501 is the lowest allowed, so lines sort after everything at 2500 or below
            // even when their material asks for an earlier queue.
            it = new DrawItem { Kind = Kind.Line, Renderer = l, Material = m, Queue = Math.Max(m.EffectiveRenderQueue, 2501), Blended = true, Distance = Vector3.Dot(mid - camPos, camFwd) };
        }
        var systems = rs.ParticleSystems;
        for (var i = 0; i < systems.Count; i++)
        {
            var ps = systems[i];
            if (ps is null || !ps.IsAlive || ps.ParticleCount == 0 || (mask & (1 << ps.SceneObject.Layer)) == 0) continue;
            var m = ps.Material ?? fallback;
            ref var it = ref Add(ref n);
            it = new DrawItem
            {
                Kind = Kind.Particles,
                Particles = ps,
                Material = m,
                Queue = Math.Max(ps.Material?.EffectiveRenderQueue ?? 3000, 2501),
                Blended = true,
                Distance = Vector3.Dot(ps.Transform.Position - camPos, camFwd),
            };
        }
        Drawn = drawn;
        Culled = culled;
        return n;
    }

    private ref DrawItem Add(ref int n)
    {
        // Growing replaces the array, so a reference from an earlier call must not be used after
        // this one. The returned slot is meant to be overwritten whole.
        if (n == items.Length) Array.Resize(ref items, n * 2);
        return ref items[n++];
    }

    /// <summary>
    /// An identity hash that only brings equal objects together in the sort. Two objects can share
    /// a hash, so DrawSolid compares references before it joins items into a run.
    /// </summary>
    private static int Key(object o) => RuntimeHelpers.GetHashCode(o);

    /// <summary>Draws solid item <paramref name="i"/> and any run of repeats after it; returns the last index drawn.</summary>
    private int DrawSolid(int i, int count)
    {
        ref var it = ref items[i];
        var m = it.Material;
        if (it.Kind == Kind.Static)
        {
            var batch = it.Batch!;
            var sPass = it.State.Cutout ? cutout : lit;
            SetState(sPass, it.State);
            for (var c = 0; c < batch.Used; c++)
            {
                // Batch vertices are already in world space, so the model matrix is the identity.
                Raylib.DrawMesh(StaticBatches.Upload(batch, c), sPass.Material, Matrix4x4.Identity);
                DrawCalls++;
            }
            return i;
        }
        if (it.Kind == Kind.Dynamic)
        {
            var dPass = it.State.Cutout ? cutout : lit;
            SetState(dPass, it.State);
            // A group's chunks form a linked list that ends at a negative index.
            for (var c = dynamic[it.Group].First; c >= 0; c = dynamic.Next(c))
            {
                Raylib.DrawMesh(dynamic.Upload(c), dPass.Material, Matrix4x4.Identity);
                DrawCalls++;
            }
            return i;
        }
        var mesh = it.Renderer!.DrawMesh!;
        var parts = cache.Mesh(mesh);
        // Skips parts that are missing because the mesh is invalid, and submeshes without
        // triangles.
        if (it.Part >= parts.Length || parts[it.Part].VaoId == 0) return i;
        var end = i + 1;
        var pass = PassFor(m);
        // The instancing shader is built on the plain scene fragment shader, so cutout materials
        // are drawn one by one.
        if (instanced is not null && pass == lit)
        {
            // The sort has placed repeats side by side, so a forward scan finds the whole run.
            // Five items with the same mesh, part, material and queue become one instanced call,
            // and the method returns i + 4.
            while (end < count && items[end].Kind == Kind.Mesh && !items[end].Blended && items[end].Part == it.Part
                && ReferenceEquals(items[end].Material, m) && ReferenceEquals(items[end].Renderer!.DrawMesh, mesh) && items[end].Queue == it.Queue)
                end++;
        }
        var run = end - i;
        if (run < 2)
        {
            DrawOne(pass, parts[it.Part], m, Matrix4x4.Transpose(it.Renderer.Transform.LocalToWorld));
            return i;
        }
        if (instanceMatrices.Length < run) Array.Resize(ref instanceMatrices, Math.Max(run, instanceMatrices.Length * 2));
        // Matrices are packed from index 0 whatever i is, so only the first run entries are valid
        // for this call.
        for (var k = 0; k < run; k++) instanceMatrices[k] = Matrix4x4.Transpose(items[i + k].Renderer!.Transform.LocalToWorld);
        SetMaterial(instanced!, m);
        fixed (Matrix4x4* mp = instanceMatrices) Raylib.DrawMeshInstanced(parts[it.Part], instanced!.Material, mp, run);
        DrawCalls++;
        return end - 1;
    }

    /// <summary>Alpha-tested solids go through the one shader that may discard.</summary>
    private Pass PassFor(Material m) => m.Blend == Engine.BlendMode.None && m.EffectiveMode == RenderMode.Cutout ? cutout : lit;

    private void DrawOne(Pass p, RlMesh mesh, Material m, Matrix4x4 transposedModel)
    {
        SetMaterial(p, m);
        // raylib multiplies column-vector matrices: it gets the transpose of ours.
        Raylib.DrawMesh(mesh, p.Material, transposedModel);
        DrawCalls++;
    }

    private void SetMaterial(Pass p, Material m)
    {
        var blend = m.Blend;
        // Codes for the shader's blendMode uniform: 0 opaque, 1 cutout, 2 alpha, 3 premultiplied,
        // 4 additive. They have to agree with the fragment shaders; SetState uses the same 0 and
        // 1.
        var mode = blend switch
        {
            Engine.BlendMode.Alpha => 2,
            Engine.BlendMode.Premultiplied => 3,
            Engine.BlendMode.Additive => 4,
            _ => m.EffectiveMode == RenderMode.Cutout ? 1 : 0,
        };
        var litFlag = m.IsUnlit ? 0 : 1;
        var e = m.EmissionColor;
        var emission = new Vector3(e.R, e.G, e.B);
        var cutoff = m.Cutoff;
        var st = new Vector4(m.TextureScale, m.TextureOffset.X, m.TextureOffset.Y);
        Raylib.SetShaderValue(p.Shader, p.Blend, &mode, ShaderUniformDataType.Int);
        Raylib.SetShaderValue(p.Shader, p.Lit, &litFlag, ShaderUniformDataType.Int);
        Raylib.SetShaderValue(p.Shader, p.Emission, &emission, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(p.Shader, p.Cutoff, &cutoff, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(p.Shader, p.TexST, &st, ShaderUniformDataType.Vec4);
        // Without a texture, white leaves the material colour unchanged. The map must be set on
        // each call, since the pass material still holds the previous draw's texture.
        p.Material.Maps[(int)MaterialMapIndex.Albedo].Texture = m.MainTexture is null ? cache.White : cache.Texture(m.MainTexture);
        p.Material.Maps[(int)MaterialMapIndex.Albedo].Color = ToRl(m.Color);
    }

    /// <summary>Uniforms of a baked batch: its colour is in the vertices.</summary>
    private void SetState(Pass p, in DrawState s)
    {
        var mode = s.Cutout ? 1 : 0;
        var litFlag = s.Lit ? 1 : 0;
        var e = s.Emission;
        var emission = new Vector3(e.R, e.G, e.B);
        var cutoff = s.Cutoff;
        var st = s.TexST;
        Raylib.SetShaderValue(p.Shader, p.Blend, &mode, ShaderUniformDataType.Int);
        Raylib.SetShaderValue(p.Shader, p.Lit, &litFlag, ShaderUniformDataType.Int);
        Raylib.SetShaderValue(p.Shader, p.Emission, &emission, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(p.Shader, p.Cutoff, &cutoff, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(p.Shader, p.TexST, &st, ShaderUniformDataType.Vec4);
        p.Material.Maps[(int)MaterialMapIndex.Albedo].Texture = s.Texture is null ? cache.White : cache.Texture(s.Texture);
        // White keeps the tint from being applied a second time on top of the vertex colours.
        p.Material.Maps[(int)MaterialMapIndex.Albedo].Color = Raylib_cs.Color.White;
    }

    private void DrawShadows(Vector3 camPos)
    {
        if (!Batched || shadows.Count == 0) return;
        // rlgl applies state when a batch is flushed, not when vertices are queued, so flushes are
        // needed on both sides of the state changes.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetBlendMode(Raylib_cs.BlendMode.Alpha);
        shadows.Draw(cache.Texture(blobTexture), Look.ShadowStrength, camPos, fogStart, fogEnd);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        DrawCalls++;
    }

    private void DrawBlended(ref DrawItem it, Camera cam, in Frustum frustum, Vector3 camPos)
    {
        switch (it.Kind)
        {
            case Kind.Mesh:
                {
                    var parts = cache.Mesh(it.Renderer!.DrawMesh!);
                    if (it.Part >= parts.Length || parts[it.Part].VaoId == 0) return;
                    var zw = it.Material.ZWrite;
                    // DrawMesh draws at once, without queueing, so blend mode and depth writes can
                    // be reset right after it.
                    SetBatchBlend(it.Material.Blend);
                    if (zw) Rlgl.EnableDepthMask();
                    else Rlgl.DisableDepthMask();
                    DrawOne(lit, parts[it.Part], it.Material, Matrix4x4.Transpose(it.Renderer.Transform.LocalToWorld));
                    Rlgl.EnableDepthMask();
                    Rlgl.SetBlendMode(Raylib_cs.BlendMode.Alpha);
                    return;
                }
            case Kind.Line:
                // Lines are sorted as blended whatever their material says, so a material without
                // blending is drawn with alpha.
                BeginImmediate(it.Material.Blend == Engine.BlendMode.None ? Engine.BlendMode.Alpha : it.Material.Blend);
                DrawLine((LineRenderer)it.Renderer!, it.Material, camPos);
                EndImmediate();
                return;
            case Kind.Particles:
                {
                    var ps = it.Particles!;
                    // An additive material wins over the system's own blend setting; in other
                    // cases the system decides.
                    var blend = ps.Material is { Blend: Engine.BlendMode.Additive } ? Engine.BlendMode.Additive : ps.Blend;
                    BeginImmediate(blend);
                    DrawParticles(ps, cam, frustum, camPos, blend == Engine.BlendMode.Additive);
                    EndImmediate();
                    return;
                }
        }
    }

    private static void BeginImmediate(Engine.BlendMode blend)
    {
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        SetBatchBlend(blend);
    }

    private void EndImmediate()
    {
        // The quads must reach the GPU while the states from BeginImmediate still apply; restoring
        // first would draw them with depth writes and culling on.
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetBlendMode(Raylib_cs.BlendMode.Alpha);
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        DrawCalls++;
    }

    private void DrawLine(LineRenderer l, Material m, Vector3 camPos)
    {
        var tint = m.Color;
        var additive = m.Blend == Engine.BlendMode.Additive;
        Rlgl.SetTexture(m.MainTexture is null ? cache.White.Id : cache.Texture(m.MainTexture).Id);
        Rlgl.Begin(DrawMode.Quads);
        var last = l.PositionCount - 1;
        var a = l.GetWorldPosition(0);
        for (var k = 0; k < last; k++)
        {
            var b = l.GetWorldPosition(k + 1);
            var dir = b - a;
            // Perpendicular to both the segment and the direction to the camera, so each segment
            // becomes a flat strip turned towards the viewer.
            var side = MathX.SafeNormalize(Vector3.Cross(dir, camPos - (a + b) * 0.5f));
            // Position along the line goes by point index, not length: with 5 points the second
            // segment runs from 0.25 to 0.5. Width, colour and the texture's u all follow it.
            float t0 = (float)k / last, t1 = (float)(k + 1) / last;
            var wa = side * (l.WidthAt(t0) * 0.5f);
            var wb = side * (l.WidthAt(t1) * 0.5f);
            var ca = Fogged(l.ColorAt(t0) * tint, a, camPos, additive);
            var cb = Fogged(l.ColorAt(t1) * tint, b, camPos, additive);
            Vertex(a - wa, ca, t0, 0);
            Vertex(b - wb, cb, t1, 0);
            Vertex(b + wb, cb, t1, 1);
            Vertex(a + wa, ca, t0, 1);
            a = b;
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private void DrawParticles(ParticleSystem ps, Camera cam, in Frustum frustum, Vector3 camPos, bool additive)
    {
        // The camera's right and up axes span each quad, so particles face the screen whatever the
        // system's rotation.
        var right = cam.Transform.Right;
        var up = cam.Transform.Up;
        var m = ps.Material;
        var tint = m?.Color ?? Color.White;
        var tex = m?.MainTexture is null ? cache.Texture(particleDot) : cache.Texture(m.MainTexture);
        Rlgl.SetTexture(tex.Id);
        Rlgl.Begin(DrawMode.Quads);
        var local = ps.SimulationSpace == ParticleSpace.Local;
        var toWorld = local ? ps.Transform.LocalToWorld : Matrix4x4.Identity;
        foreach (ref readonly var p in ps.Particles)
        {
            // Local particles follow the system's transform in position only; the size is used as
            // stored.
            var c = local ? Vector3.Transform(p.Position, toWorld) : p.Position;
            var h = p.Size * 0.5f;
            // Particles are culled one at a time here, since Collect adds the system without a
            // frustum test.
            if (!frustum.Intersects(new Bounds(c, new Vector3(h)))) continue;
            var col = Fogged(p.Color * tint, c, camPos, additive);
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

    /// <summary>Blended immediate geometry fades into the fog like lit surfaces do.</summary>
    private Color Fogged(Color c, Vector3 p, Vector3 camPos, bool additive)
    {
        var f = FogFactor(Vector3.Distance(p, camPos), fogStart, fogEnd);
        if (f <= 0f) return c;
        // Additive light fades to black, which adds nothing to the fogged background; mixing in
        // the fog colour would brighten it. At f = 0.5 a red of 1 becomes 0.5 here, but 0.8 in the
        // line below with a fog red of 0.6. Alpha stays as it was in both.
        if (additive) return new Color(c.R * (1 - f), c.G * (1 - f), c.B * (1 - f), c.A);
        return new Color(c.R + (fogColor.X - c.R) * f, c.G + (fogColor.Y - c.G) * f, c.B + (fogColor.Z - c.B) * f, c.A);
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
        // rlgl attaches the current colour and texture coordinate to a vertex when Vertex3f is
        // called, so that call has to come last.
        Rlgl.Color4ub(c32.R, c32.G, c32.B, c32.A);
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    internal static Raylib_cs.Color ToRl(Color c)
    {
        var b = c.ToColor32();
        return new Raylib_cs.Color(b.R, b.G, b.B, b.A);
    }

    /// <summary>A soft round spot: alpha falls from the centre as (1 - d)^falloff.</summary>
    private static Texture2D MakeDot(int size, float falloff, string name)
    {
        var t = new Texture2D(size, size, name) { MipMaps = false, Wrap = TextureWrap.Clamp };
        var r = size * 0.5f;
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                // Distance from the pixel centre to the image centre, as a share of the radius.
                // With falloff 2, d = 0.5 gives alpha 0.25, stored as 63; the corners lie beyond 1
                // and clamp to fully transparent. The colour stays white so vertex colours can
                // tint the spot.
                var d = new Vector2(x + 0.5f - r, y + 0.5f - r).Length() / r;
                var a = MathF.Pow(Math.Clamp(1f - d, 0f, 1f), falloff);
                t.SetPixel(x, y, new Color32(255, 255, 255, (byte)(a * 255)));
            }
        }
        t.Apply();
        return t;
    }

    public void Dispose()
    {
        lit.Unload(cache.White);
        // When cutout shares lit's Pass, a second unload would free the same material and shader
        // again.
        if (cutout != lit) cutout.Unload(cache.White);
        instanced?.Unload(cache.White);
        dynamic.Dispose();
        statics.Dispose();
        // The uploaded dot and blob textures are left to the GpuCache, which owns them.
        if (skyOk) Raylib.UnloadShader(sky);
    }
}
