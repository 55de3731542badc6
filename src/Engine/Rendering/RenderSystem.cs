using System.Numerics;

namespace Metroguard.Engine;

/// <summary>
/// What there is to draw: live, enabled renderers, particle systems, lines, lights and cameras,
/// in lists a backend walks each frame. Each frame it also steps the particle systems and works
/// out which renderers the cameras see, calling became-visible / became-invisible on the
/// behaviours of their objects when that changes.
/// </summary>
public sealed class RenderSystem : EngineModule
{
    private Frustum[] frustums = new Frustum[4];
    private int[] masks = new int[4];
    private RandomSource? random;
    // What culling reads of each renderer, by its slot in Renderers: the pass walks this array and
    // the transforms it names, and reaches the renderer itself only when its visibility changes.
    private CullEntry[] cull = new CullEntry[64];

    private struct CullEntry
    {
        // Set for mesh renderers, whose box the pass works out from these two; null for other
        // renderers (asked for their bounds) and for holes.
        public Transform? Transform;
        public Mesh? Mesh;
        public bool Visible;
    }

    public static RenderSystem Of(Runtime rt) => rt.Module<RenderSystem>();

    /// <summary>Every enabled renderer on a live object, lines included.</summary>
    public LiveList<Renderer> Renderers { get; } = new();
    public LiveList<LineRenderer> Lines { get; } = new(list: 1);
    public LiveList<ParticleSystem> ParticleSystems { get; } = new();
    public LiveList<Light> Lights { get; } = new();
    public LiveList<Camera> Cameras { get; } = new();

    /// <summary>Randomness of effects, apart from the game's own so that effects never change outcomes.</summary>
    public RandomSource Random => random ??= new RandomSource(Runtime.Options.Seed ^ 0x5EED);

    /// <summary>The enabled camera on an object tagged "MainCamera", else the first enabled camera.</summary>
    public Camera? MainCamera
    {
        get
        {
            Camera? first = null;
            foreach (var c in Cameras.Items)
            {
                if (c is null || !c.IsAlive) continue;
                if (c.SceneObject.Tag == Camera.MainCameraTag) return c;
                first ??= c;
            }
            return first;
        }
    }

    /// <summary>The first enabled directional light, the sun of the scene.</summary>
    public Light? Sun
    {
        get
        {
            foreach (var l in Lights.Items)
                if (l is not null && l.Type == LightType.Directional) return l;
            return null;
        }
    }

    public override int Order => 100;

    internal void Register(Renderer r)
    {
        Renderers.Add(r);
        if (r is LineRenderer l) Lines.Add(l);
        var s = r.RenderSlot;
        if (!Holds(r, s)) return;
        if (s >= cull.Length) Array.Resize(ref cull, Math.Max(s + 1, cull.Length * 2));
        r.system = this;
        cull[s] = new CullEntry
        {
            Transform = r.BoundsFromMesh ? r.Transform : null,
            Mesh = r.BoundsFromMesh ? r.DrawMesh : null,
            Visible = r.IsVisible,
        };
    }

    internal void MeshChanged(Renderer r)
    {
        var s = r.RenderSlot;
        if (Holds(r, s) && cull[s].Transform is not null) cull[s].Mesh = r.DrawMesh;
    }

    /// <summary>Whether slot <paramref name="s"/> of this system's list is <paramref name="r"/> (not a slot in another runtime's).</summary>
    private bool Holds(Renderer r, int s) => s >= 0 && s < Renderers.Count && ReferenceEquals(Renderers[s], r);

    /// <summary>Takes a renderer out; one that was visible becomes invisible (with callbacks if its object still runs).</summary>
    internal void Unregister(Renderer r, bool notify)
    {
        var s = r.RenderSlot;
        if (Holds(r, s)) cull[s] = default;
        if (ReferenceEquals(r.system, this)) r.system = null;
        Renderers.Remove(r);
        if (r is LineRenderer l) Lines.Remove(l);
        if (!r.IsVisible) return;
        r.IsVisible = false;
        if (notify) Notify(r, false);
    }

    public override void Visibility()
    {
        var time = Runtime.Time;
        var rng = Random;
        var systems = ParticleSystems;
        for (var i = 0; i < systems.Count; i++)
        {
            var ps = systems[i];
            if (ps is null || !ps.IsAlive) continue;
            try { ps.Simulate(time.Delta, time.UnscaledDelta, rng); }
            catch (Exception e) { Log.Exception(e, ps); }
        }
        systems.Compact();

        var cams = Cameras;
        cams.Compact();
        if (frustums.Length < cams.Count)
        {
            Array.Resize(ref frustums, cams.Count * 2);
            Array.Resize(ref masks, cams.Count * 2);
        }
        var n = 0;
        var everyLayer = true;
        for (var i = 0; i < cams.Count; i++)
        {
            var c = cams[i];
            if (c is null || !c.IsAlive) continue;
            c.NotePose();
            frustums[n] = c.Frustum;
            masks[n] = c.CullingMask;
            everyLayer &= masks[n] == LayerMask.Everything;
            n++;
        }

        var list = Renderers;
        for (var i = 0; i < list.Count; i++)
        {
            // Callbacks may add renderers, which can grow the array: read it afresh each time.
            var e = cull[i];
            // Start loading the transforms a few entries ahead, and their parents, which a moved
            // transform's matrix is worked out from (see Prefetch).
            if (i + 8 < list.Count) Prefetch.Lines(cull[i + 8].Transform, 4);
            if (i + 4 < list.Count) Prefetch.Lines(cull[i + 4].Transform?.parent, 4);
            Renderer? r = null;
            if (e.Transform is null)
            {
                // A hole, or a renderer that knows its own bounds.
                r = list[i];
                if (r is null || !r.IsAlive) continue;
            }
            var seen = false;
            if (n > 0)
            {
                var b = e.Transform is not { } t ? r!.Bounds
                    : e.Mesh is null ? new Bounds(t.Position, Vector3.Zero)
                    : e.Mesh.Bounds.Transformed(t.LocalToWorld);
                // Cameras that see every layer need not look the renderer's layer up.
                var layerBit = everyLayer ? -1 : 1 << (r ?? list[i]!).SceneObject.Layer;
                for (var k = 0; k < n && !seen; k++)
                    seen = (masks[k] & layerBit) != 0 && frustums[k].Intersects(b);
            }
            if (seen == e.Visible) continue;
            r ??= list[i]!;
            cull[i].Visible = seen;
            r.IsVisible = seen;
            Notify(r, seen);
        }
        list.Compact(cull);
        Lines.Compact();
    }

    public override void FrameEnd()
    {
        Renderers.Compact(cull);
        Lines.Compact();
        ParticleSystems.Compact();
        Lights.Compact();
        Cameras.Compact();
    }

    private static void Notify(Renderer r, bool visible)
    {
        var o = r.SceneObject;
        var comps = o.components;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b || !b.IsActiveAndEnabled || !b.created || !b.TypeInfo.Visibility) continue;
            if (visible) Lifecycle.Call(b, static x => x.OnBecameVisible());
            else Lifecycle.Call(b, static x => x.OnBecameInvisible());
            if (!o.IsLive) return;
        }
    }
}
