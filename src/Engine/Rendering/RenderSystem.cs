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
    }

    /// <summary>Takes a renderer out; one that was visible becomes invisible (with callbacks if its object still runs).</summary>
    internal void Unregister(Renderer r, bool notify)
    {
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
            frustums[n] = c.Frustum;
            masks[n] = c.CullingMask;
            everyLayer &= masks[n] == LayerMask.Everything;
            n++;
        }

        var list = Renderers;
        for (var i = 0; i < list.Count; i++)
        {
            var r = list[i];
            if (r is null || !r.IsAlive) continue;
            var seen = false;
            if (n > 0)
            {
                var b = r.Bounds;
                // Cameras that see every layer need not look the renderer's layer up.
                var layerBit = everyLayer ? -1 : 1 << r.SceneObject.Layer;
                for (var k = 0; k < n && !seen; k++)
                    seen = (masks[k] & layerBit) != 0 && frustums[k].Intersects(b);
            }
            if (seen == r.IsVisible) continue;
            r.IsVisible = seen;
            Notify(r, seen);
        }
        list.Compact();
        Lines.Compact();
    }

    public override void FrameEnd()
    {
        Renderers.Compact();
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
