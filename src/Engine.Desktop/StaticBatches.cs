using System.Numerics;

namespace Metroguard.Engine.Desktop;

/// <summary>
/// Renderers whose world matrix, mesh and materials have not changed for
/// <see cref="StillFrames"/> frames count as static: their opaque parts are merged, in world
/// space, into one mesh per draw state, layer and ground cell, with each material's colour
/// baked into the vertices. A member that moves, changes a material or goes away leaves its
/// batch, which is rebuilt from the remaining members that frame. A member that moved is a
/// mover (a car at a light, a rig between clips): it stays out for good, so stop-and-go never
/// rebuilds anything. One that changed a material waits twice as long before each rejoin.
/// </summary>
internal sealed class StaticBatches
{
    public const int StillFrames = 30;
    /// <summary>Longest wait, in frames, before a renderer whose materials keep changing rejoins.</summary>
    public const int MaxStillFrames = StillFrames << 6;
    private const float CellSize = 96f;

    private sealed class Track
    {
        public Matrix4x4 Matrix;
        public Mesh? Mesh;
        public int MeshVersion;
        public Material?[] Materials = [];
        public DrawState[] States = [];
        public Color[] Colors = [];
        public int Still;
        public int Needed = StillFrames;
        public int SeenFrame;
        public bool IsStatic;
        public bool Mover;
        public readonly List<Batch> Batches = new(1);
    }

    internal sealed class Batch
    {
        public required DrawState State;
        public required int Layer;
        public readonly List<Renderer> Members = new();
        public Mesh? Merged;
        public Bounds Bounds;
        public bool Dirty = true;
    }

    private readonly record struct Key(DrawState State, int Layer, int X, int Z);

    private readonly Dictionary<Renderer, Track> tracks = new();
    private readonly Dictionary<Key, Batch> batches = new();
    private readonly List<Renderer> gone = new();
    private readonly GpuCache cache;
    private int frame;
    private Vector3[] pos = new Vector3[1024];
    private Vector3[] nrm = new Vector3[1024];
    private Vector2[] uv = new Vector2[1024];
    private Color32[] col = new Color32[1024];
    private int[] idx = new int[2048];

    public StaticBatches(GpuCache cache) => this.cache = cache;

    /// <summary>Every batch with something to draw; rebuilt lazily by <see cref="Update"/>.</summary>
    public List<Batch> Live { get; } = new();

    /// <summary>Bumped whenever the set of static renderers changes.</summary>
    public int Version { get; private set; }

    public int StaticCount { get; private set; }

    public bool IsStatic(Renderer r) => tracks.TryGetValue(r, out var t) && t.IsStatic;

    /// <summary>True once <paramref name="r"/> moved after being merged: it is never merged again.</summary>
    public bool IsMover(Renderer r) => tracks.TryGetValue(r, out var t) && t.Mover;

    /// <summary>Follows every renderer once per frame and rebuilds batches whose members changed.</summary>
    public void Update(RenderSystem rs)
    {
        frame++;
        var list = rs.Renderers;
        for (var i = 0; i < list.Count; i++)
        {
            var r = list[i];
            if (r is null || !r.IsAlive || r is LineRenderer) continue;
            var mesh = r.DrawMesh;
            if (mesh is null) continue;
            if (!tracks.TryGetValue(r, out var t))
            {
                t = new Track();
                tracks[r] = t;
            }
            t.SeenFrame = frame;
            var m = r.Transform.LocalToWorld;
            var same = t.Mesh == mesh && t.MeshVersion == mesh.Version && t.Matrix == m && SameMaterials(r, mesh, t);
            if (same)
            {
                if (!t.IsStatic && !t.Mover && ++t.Still >= t.Needed && Eligible(r, mesh)) Join(r, t, mesh);
                continue;
            }
            if (t.IsStatic)
            {
                Leave(t);
                if (t.Matrix != m) t.Mover = true;
                else t.Needed = Math.Min(t.Needed * 2, MaxStillFrames);
            }
            t.Still = 0;
            t.Matrix = m;
            t.Mesh = mesh;
            t.MeshVersion = mesh.Version;
            SnapshotMaterials(r, mesh, t);
        }

        foreach (var (r, t) in tracks)
            if (t.SeenFrame != frame) gone.Add(r);
        foreach (var r in gone)
        {
            var t = tracks[r];
            if (t.IsStatic) Leave(t);
            tracks.Remove(r);
        }
        gone.Clear();

        var changed = false;
        foreach (var b in batches.Values)
        {
            if (!b.Dirty) continue;
            Rebuild(b);
            changed = true;
        }
        if (!changed) return;
        Live.Clear();
        foreach (var b in batches.Values)
            if (b.Merged is not null) Live.Add(b);
    }

    private static bool Eligible(Renderer r, Mesh mesh)
    {
        for (var p = 0; p < mesh.SubMeshCount; p++)
        {
            var mat = r.GetDrawMaterial(p);
            if (mat is null || mat.EffectiveRenderQueue >= 3000 || mat.EffectiveMode is not (RenderMode.Opaque or RenderMode.Cutout)) return false;
        }
        return true;
    }

    /// <summary>Same materials with the same colours and states: a colour set in place is baked, so it counts as a change.</summary>
    private static bool SameMaterials(Renderer r, Mesh mesh, Track t)
    {
        if (t.Materials.Length != mesh.SubMeshCount) return false;
        for (var p = 0; p < t.Materials.Length; p++)
        {
            var m = r.GetDrawMaterial(p);
            if (!ReferenceEquals(t.Materials[p], m)) return false;
            if (m is null) continue;
            if (m.Color != t.Colors[p] || DrawState.Of(m) != t.States[p]) return false;
        }
        return true;
    }

    private static void SnapshotMaterials(Renderer r, Mesh mesh, Track t)
    {
        var n = mesh.SubMeshCount;
        if (t.Materials.Length != n)
        {
            t.Materials = new Material?[n];
            t.States = new DrawState[n];
            t.Colors = new Color[n];
        }
        for (var p = 0; p < n; p++)
        {
            var m = r.GetDrawMaterial(p);
            t.Materials[p] = m;
            t.States[p] = m is null ? default : DrawState.Of(m);
            t.Colors[p] = m?.Color ?? default;
        }
    }

    private void Join(Renderer r, Track t, Mesh mesh)
    {
        t.IsStatic = true;
        StaticCount++;
        Version++;
        var c = r.Bounds.Center;
        var x = (int)MathF.Floor(c.X / CellSize);
        var z = (int)MathF.Floor(c.Z / CellSize);
        for (var p = 0; p < mesh.SubMeshCount; p++)
        {
            var state = t.States[p];
            var key = new Key(state, r.SceneObject.Layer, x, z);
            if (!batches.TryGetValue(key, out var b))
            {
                b = new Batch { State = state, Layer = r.SceneObject.Layer };
                batches[key] = b;
            }
            if (t.Batches.Contains(b)) continue;
            b.Members.Add(r);
            b.Dirty = true;
            t.Batches.Add(b);
        }
    }

    private void Leave(Track t)
    {
        t.IsStatic = false;
        StaticCount--;
        Version++;
        foreach (var b in t.Batches)
        {
            for (var i = 0; i < b.Members.Count; i++)
            {
                if (!ReferenceEquals(tracks.GetValueOrDefault(b.Members[i]), t)) continue;
                b.Members.RemoveAt(i);
                break;
            }
            b.Dirty = true;
        }
        t.Batches.Clear();
    }

    private void Rebuild(Batch b)
    {
        b.Dirty = false;
        if (b.Merged is not null) cache.Release(b.Merged);
        b.Merged = null;
        int nv = 0, ni = 0;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var r in b.Members)
        {
            if (!r.IsAlive || r.DrawMesh is not { } mesh) continue;
            var m = r.Transform.LocalToWorld;
            Matrix4x4.Invert(m, out var inv);
            var nm = Matrix4x4.Transpose(inv);
            var mirrored = m.GetDeterminant() < 0;
            var verts = mesh.Vertices;
            var normals = mesh.Normals;
            var uvs = mesh.UV;
            var colors = mesh.Colors;
            var src = mesh.Indices;
            for (var p = 0; p < mesh.SubMeshCount; p++)
            {
                if (r.GetDrawMaterial(p) is not { } mat || DrawState.Of(mat) != b.State) continue;
                var tint = mat.Color.ToColor32();
                var sub = mesh.GetSubMesh(p);
                Grow(nv + verts.Length, ni + sub.IndexCount);
                var bv = nv;
                for (var k = 0; k < verts.Length; k++)
                {
                    var w = Vector3.Transform(verts[k], m);
                    pos[nv + k] = w;
                    min = Vector3.Min(min, w);
                    max = Vector3.Max(max, w);
                    nrm[nv + k] = MathX.SafeNormalize(Vector3.TransformNormal(normals.Length > 0 ? normals[k] : MathX.Up, nm));
                    uv[nv + k] = uvs.Length > 0 ? uvs[k] : default;
                    col[nv + k] = colors.Length > 0 ? DrawState.Bake(colors[k].ToColor32(), tint) : tint;
                }
                nv += verts.Length;
                for (var k = 0; k + 2 < sub.IndexCount; k += 3)
                {
                    var s = sub.IndexStart + k;
                    idx[ni++] = bv + src[s];
                    idx[ni++] = bv + src[mirrored ? s + 2 : s + 1];
                    idx[ni++] = bv + src[mirrored ? s + 1 : s + 2];
                }
            }
        }
        if (ni == 0) return;
        var colors32 = new Color[nv];
        for (var k = 0; k < nv; k++) colors32[k] = Color.FromBytes(col[k].R, col[k].G, col[k].B, col[k].A);
        b.Merged = new Mesh("static batch")
        {
            Vertices = pos.AsSpan(0, nv).ToArray(),
            Normals = nrm.AsSpan(0, nv).ToArray(),
            UV = uv.AsSpan(0, nv).ToArray(),
            Colors = colors32,
            Indices = idx.AsSpan(0, ni).ToArray(),
        };
        b.Bounds = Bounds.FromMinMax(min, max);
    }

    private void Grow(int verts, int indices)
    {
        if (verts > pos.Length)
        {
            var n = Math.Max(verts, pos.Length * 2);
            Array.Resize(ref pos, n);
            Array.Resize(ref nrm, n);
            Array.Resize(ref uv, n);
            Array.Resize(ref col, n);
        }
        if (indices > idx.Length) Array.Resize(ref idx, Math.Max(indices, idx.Length * 2));
    }
}
