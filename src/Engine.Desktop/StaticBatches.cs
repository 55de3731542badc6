using System.Numerics;
using Raylib_cs;
using RlMesh = Raylib_cs.Mesh;

namespace Metroguard.Engine.Desktop;

/// <summary>
/// Renderers whose world matrix, mesh and materials have not changed for
/// <see cref="StillFrames"/> frames count as static: their opaque parts are merged, in world
/// space, into one mesh per draw state, layer and ground cell, with each material's colour
/// baked into the vertices. A member that moves, changes a material or goes away leaves its
/// batch, which is rebuilt from the remaining members that frame. A member that moved is a
/// mover (a car at a light, a rig between clips): it stays out for good, so stop-and-go never
/// rebuilds anything. One that changed a material waits twice as long before each rejoin.
/// A rebuild touches only its own cell and writes into the batch's own buffers, CPU and GPU,
/// which grow but are never dropped: churn costs time, never garbage.
/// </summary>
internal sealed unsafe class StaticBatches : IDisposable
{
    public const int StillFrames = 30;
    /// <summary>Longest wait, in frames, before a renderer whose materials keep changing rejoins.</summary>
    public const int MaxStillFrames = StillFrames << 6;
    private const float CellSize = 96f;
    /// <summary>Vertices a chunk holds at most: its indices are 16-bit.</summary>
    public const int ChunkVertices = ushort.MaxValue;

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
        /// <summary>The mesh version last checked for broken data, and what the check said.</summary>
        public int CheckedVersion = int.MinValue;
        public bool MeshOk;
        public readonly List<Batch> Batches = new(1);
    }

    /// <summary>Up to <see cref="ChunkVertices"/> vertices of a batch, in world space, and their GPU copy.</summary>
    internal sealed class Chunk
    {
        public Vector3[] Pos = new Vector3[256];
        public Vector3[] Nrm = new Vector3[256];
        public Vector2[] Uv = new Vector2[256];
        public Color32[] Col = new Color32[256];
        public ushort[] Idx = new ushort[512];
        public int Verts, Indices;
        public RlMesh Gpu;
        public int CapV, CapI;
        /// <summary>The batch version the GPU copy holds.</summary>
        public int Uploaded = -1;

        public void Reserve(int verts, int indices)
        {
            if (Verts + verts > Pos.Length)
            {
                var n = Math.Max(Verts + verts, Pos.Length * 2);
                Array.Resize(ref Pos, n);
                Array.Resize(ref Nrm, n);
                Array.Resize(ref Uv, n);
                Array.Resize(ref Col, n);
            }
            if (Indices + indices > Idx.Length) Array.Resize(ref Idx, Math.Max(Indices + indices, Idx.Length * 2));
        }
    }

    internal sealed class Batch
    {
        public required DrawState State;
        public required int Layer;
        public readonly List<Renderer> Members = new();
        /// <summary>Filled chunks are the first <see cref="Used"/>; the rest wait for a bigger rebuild.</summary>
        public readonly List<Chunk> Chunks = new(1);
        public int Used;
        public Bounds Bounds;
        public bool Dirty = true;
        /// <summary>Bumped by every rebuild, so the GPU copies know they are stale.</summary>
        public int Version;

        public bool IsEmpty => Used == 0;

        internal ReadOnlySpan<Vector3> Positions(int chunk) => Chunks[chunk].Pos.AsSpan(0, Chunks[chunk].Verts);

        internal ReadOnlySpan<Color32> Colors(int chunk) => Chunks[chunk].Col.AsSpan(0, Chunks[chunk].Verts);

        internal ReadOnlySpan<ushort> Indices(int chunk) => Chunks[chunk].Idx.AsSpan(0, Chunks[chunk].Indices);
    }

    private readonly record struct Key(DrawState State, int Layer, int X, int Z);

    private readonly Dictionary<Renderer, Track> tracks = new();
    private readonly Dictionary<Key, Batch> batches = new();
    private readonly List<Renderer> gone = new();
    private int[] remap = new int[256];
    private int frame;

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
                if (!t.IsStatic && !t.Mover && ++t.Still >= t.Needed && Eligible(r, mesh, t)) Join(r, t, mesh);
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
            if (!ReferenceEquals(t.Mesh, mesh)) t.CheckedVersion = int.MinValue;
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
            if (!b.IsEmpty) Live.Add(b);
    }

    private static bool Eligible(Renderer r, Mesh mesh, Track t)
    {
        for (var p = 0; p < mesh.SubMeshCount; p++)
        {
            var mat = r.GetDrawMaterial(p);
            if (mat is null || mat.EffectiveRenderQueue >= 3000 || mat.EffectiveMode is not (RenderMode.Opaque or RenderMode.Cutout)) return false;
        }
        // Too big for one chunk, or broken (its own draw says why): such a mesh keeps its own draw.
        // The check runs once per mesh and version.
        if (t.CheckedVersion != mesh.Version)
        {
            t.CheckedVersion = mesh.Version;
            t.MeshOk = mesh.Vertices.Length <= ChunkVertices && mesh.Validate(out _);
        }
        return t.MeshOk;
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
        b.Version++;
        b.Used = 0;
        Chunk? c = null;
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
                var sub = mesh.GetSubMesh(p);
                var end = sub.IndexStart + sub.IndexCount / 3 * 3;
                var count = end - sub.IndexStart;
                if (count == 0) continue;
                // Only the vertices this part uses, each once.
                var need = Math.Min(verts.Length, count);
                if (c is null || c.Verts + need > ChunkVertices) c = Next(b);
                c.Reserve(need, count);
                if (remap.Length < verts.Length) remap = new int[Math.Max(verts.Length, remap.Length * 2)];
                Array.Fill(remap, -1, 0, verts.Length);
                var tint = mat.Color.ToColor32();
                for (var s = sub.IndexStart; s < end; s++)
                {
                    var v = src[s];
                    if (remap[v] >= 0) continue;
                    var k = c.Verts++;
                    remap[v] = k;
                    var w = Vector3.Transform(verts[v], m);
                    c.Pos[k] = w;
                    min = Vector3.Min(min, w);
                    max = Vector3.Max(max, w);
                    c.Nrm[k] = MathX.SafeNormalize(Vector3.TransformNormal(normals.Length > 0 ? normals[v] : MathX.Up, nm));
                    c.Uv[k] = uvs.Length > 0 ? uvs[v] : default;
                    c.Col[k] = colors.Length > 0 ? DrawState.Bake(colors[v].ToColor32(), tint) : tint;
                }
                // Ours wind clockwise from the front and GL culls clockwise: swap two corners, unless a mirror already did.
                var idx = c.Idx;
                var ni = c.Indices;
                for (var s = sub.IndexStart; s < end; s += 3)
                {
                    idx[ni++] = (ushort)remap[src[s]];
                    idx[ni++] = (ushort)remap[src[mirrored ? s + 1 : s + 2]];
                    idx[ni++] = (ushort)remap[src[mirrored ? s + 2 : s + 1]];
                }
                c.Indices = ni;
            }
        }
        // A chunk left with no triangles draws nothing.
        if (b.Used > 0 && b.Chunks[b.Used - 1].Indices == 0) b.Used--;
        b.Bounds = b.Used == 0 ? default : Bounds.FromMinMax(min, max);
    }

    private static Chunk Next(Batch b)
    {
        if (b.Used == b.Chunks.Count) b.Chunks.Add(new Chunk());
        var c = b.Chunks[b.Used++];
        c.Verts = 0;
        c.Indices = 0;
        return c;
    }

    /// <summary>Chunk <paramref name="chunk"/> of <paramref name="b"/> on the GPU, written again only after a rebuild.</summary>
    public static RlMesh Upload(Batch b, int chunk)
    {
        var c = b.Chunks[chunk];
        if (c.Uploaded == b.Version) return Drawn(c);
        c.Uploaded = b.Version;
        if (c.CapV < c.Verts || c.CapI < c.Indices)
        {
            if (c.Gpu.VaoId != 0) Raylib.UnloadMesh(c.Gpu);
            c.CapV = Math.Min(ChunkVertices, (int)BitOperations.RoundUpToPowerOf2((uint)c.Verts));
            c.CapI = (int)BitOperations.RoundUpToPowerOf2((uint)c.Indices);
            c.Gpu = DynamicBatches.Allocate(c.CapV, c.CapI, dynamic: false);
        }
        fixed (Vector3* p = c.Pos) Raylib.UpdateMeshBuffer(c.Gpu, 0, p, c.Verts * sizeof(Vector3), 0);
        fixed (Vector2* t = c.Uv) Raylib.UpdateMeshBuffer(c.Gpu, 1, t, c.Verts * sizeof(Vector2), 0);
        fixed (Vector3* n = c.Nrm) Raylib.UpdateMeshBuffer(c.Gpu, 2, n, c.Verts * sizeof(Vector3), 0);
        fixed (Color32* col = c.Col) Raylib.UpdateMeshBuffer(c.Gpu, 3, col, c.Verts * sizeof(Color32), 0);
        fixed (ushort* i = c.Idx) Raylib.UpdateMeshBuffer(c.Gpu, 6, i, c.Indices * sizeof(ushort), 0);
        return Drawn(c);
    }

    private static RlMesh Drawn(Chunk c)
    {
        var draw = c.Gpu;
        draw.TriangleCount = c.Indices / 3;
        return draw;
    }

    public void Dispose()
    {
        foreach (var b in batches.Values)
        {
            foreach (var c in b.Chunks)
            {
                if (c.Gpu.VaoId != 0) Raylib.UnloadMesh(c.Gpu);
                c.Gpu = default;
                c.Uploaded = -1;
            }
        }
        batches.Clear();
        tracks.Clear();
        Live.Clear();
    }
}
