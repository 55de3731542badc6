using System.Numerics;
using Raylib_cs;

namespace Metroguard.Engine.Desktop;

/// <summary>
/// Soft round shadows under objects that cast them: one per root object (a rig of ten parts
/// gets one blob), laid on the highest static surface below the object's lowest point and
/// fainter the higher the object floats. Roots wider than <see cref="MaxFootprint"/> (buildings)
/// get none: their walls hide it anyway.
/// </summary>
internal sealed class BlobShadows
{
    public const float MaxFootprint = 16f;
    private const float Cell = 32f;
    private const float FadeHeight = 10f;

    private readonly Dictionary<Transform, int> slot = new();
    private Bounds[] roots = new Bounds[256];
    private int count;
    private readonly Dictionary<(int, int), List<Bounds>> ground = new();
    private int groundVersion = -1;
    private StaticBatches? statics;

    public int Count => count;

    /// <summary>Gathers casters; the ground grid follows <paramref name="statics"/> when it is next needed.</summary>
    public void Collect(RenderSystem rs, StaticBatches statics, in Frustum frustum, int cullingMask)
    {
        this.statics = statics;
        slot.Clear();
        count = 0;
        var list = rs.Renderers;
        // The parts of one rig are usually listed together: the last root found saves most lookups.
        Transform? lastRoot = null;
        var lastSlot = -1;
        for (var i = 0; i < list.Count; i++)
        {
            var r = list[i];
            if (r is null || !r.IsAlive || !r.CastShadow || r.DrawMesh is null || r is LineRenderer) continue;
            if ((cullingMask & (1 << r.SceneObject.Layer)) == 0) continue;
            var b = r.Bounds;
            var root = r.Transform.Root;
            if (ReferenceEquals(root, lastRoot) || slot.TryGetValue(root, out lastSlot))
            {
                lastRoot = root;
                roots[lastSlot].Encapsulate(b);
                continue;
            }
            if (count == roots.Length) Array.Resize(ref roots, count * 2);
            slot[root] = count;
            lastRoot = root;
            lastSlot = count;
            roots[count++] = b;
        }
        // Drop what is too wide or out of view.
        var n = 0;
        for (var i = 0; i < count; i++)
        {
            var b = roots[i];
            var s = b.Size;
            if (s.X > MaxFootprint || s.Z > MaxFootprint) continue;
            if (!frustum.Intersects(new Bounds(new Vector3(b.Center.X, b.Min.Y, b.Center.Z), new Vector3(b.Extents.X * 1.5f, b.Extents.Y + 2f, b.Extents.Z * 1.5f)))) continue;
            roots[n++] = b;
        }
        count = n;
    }

    /// <summary>Height of the highest static top under (x, z) no higher than <paramref name="below"/>, or <paramref name="below"/>.</summary>
    public float GroundUnder(float x, float z, float below)
    {
        // Colliders know the ground best (merged batches have boxes as tall as their buildings).
        if (Runtime.HasCurrent && Runtime.Current.FindModule<PhysicsWorld>() is not null
            && Physics.Raycast(new Vector3(x, below + 0.3f, z), MathX.Down, out var hit, 60f))
            return hit.Point.Y;
        // The grid serves where colliders do not; it catches up with the static set when read, not on every change.
        if (statics is not null && groundVersion != statics.Version) RebuildGround(statics);
        if (!ground.TryGetValue(((int)MathF.Floor(x / Cell), (int)MathF.Floor(z / Cell)), out var cell)) return below;
        var best = float.NegativeInfinity;
        foreach (var b in cell)
        {
            var top = b.Max.Y;
            if (top > below + 0.25f || top <= best) continue;
            var mn = b.Min;
            var mx = b.Max;
            if (x >= mn.X && x <= mx.X && z >= mn.Z && z <= mx.Z) best = top;
        }
        return float.IsNegativeInfinity(best) ? below : best;
    }

    public void Draw(Raylib_cs.Texture2D blob, float strength, Vector3 camPos, float fogStart, float fogEnd)
    {
        if (count == 0) return;
        Rlgl.SetTexture(blob.Id);
        Rlgl.Begin(DrawMode.Quads);
        for (var i = 0; i < count; i++)
        {
            var b = roots[i];
            var bottom = b.Min.Y;
            var y = GroundUnder(b.Center.X, b.Center.Z, bottom);
            var lift = MathF.Max(0f, bottom - y);
            var a = strength * Math.Clamp(1f - lift / FadeHeight, 0f, 1f);
            var c = new Vector3(b.Center.X, y + 0.04f, b.Center.Z);
            a *= 1f - SceneDrawer.FogFactor(Vector3.Distance(c, camPos), fogStart, fogEnd);
            if (a <= 0.01f) continue;
            var grow = 1.25f + lift * 0.05f;
            var ex = MathF.Max(b.Extents.X * grow, 0.35f);
            var ez = MathF.Max(b.Extents.Z * grow, 0.35f);
            Rlgl.Color4ub(0, 0, 0, (byte)(a * 255));
            Rlgl.TexCoord2f(0, 0); Rlgl.Vertex3f(c.X - ex, c.Y, c.Z - ez);
            Rlgl.TexCoord2f(0, 1); Rlgl.Vertex3f(c.X - ex, c.Y, c.Z + ez);
            Rlgl.TexCoord2f(1, 1); Rlgl.Vertex3f(c.X + ex, c.Y, c.Z + ez);
            Rlgl.TexCoord2f(1, 0); Rlgl.Vertex3f(c.X + ex, c.Y, c.Z - ez);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private void RebuildGround(StaticBatches statics)
    {
        groundVersion = statics.Version;
        foreach (var l in ground.Values) l.Clear();
        foreach (var batch in statics.Live)
        {
            foreach (var r in batch.Members)
            {
                if (!r.IsAlive) continue;
                var b = r.Bounds;
                int x0 = (int)MathF.Floor(b.Min.X / Cell), x1 = (int)MathF.Floor(b.Max.X / Cell);
                int z0 = (int)MathF.Floor(b.Min.Z / Cell), z1 = (int)MathF.Floor(b.Max.Z / Cell);
                if ((long)(x1 - x0 + 1) * (z1 - z0 + 1) > 4096) continue;
                for (var x = x0; x <= x1; x++)
                {
                    for (var z = z0; z <= z1; z++)
                    {
                        if (!ground.TryGetValue((x, z), out var l)) ground[(x, z)] = l = new List<Bounds>();
                        l.Add(b);
                    }
                }
            }
        }
    }
}
