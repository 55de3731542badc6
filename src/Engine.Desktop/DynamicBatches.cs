using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using RlMesh = Raylib_cs.Mesh;

namespace Metroguard.Engine.Desktop;

/// <summary>
/// Small moving solid meshes gathered each frame into a few world-space meshes, one run per
/// <see cref="DrawState"/>, with the material colour baked into the vertex colours. Software
/// GL pays per draw and per instance far more than per vertex, so a few hundred rigs of boxes
/// cost a handful of calls. Buffers are pooled and written in place, alternating between two
/// sets so a frame never writes what the previous one may still be reading.
/// </summary>
internal sealed unsafe class DynamicBatches : IDisposable
{
    /// <summary>Meshes with more vertices than this keep their own draw (or instancing).</summary>
    public const int MaxVertices = 256;
    private const int ChunkVertices = ushort.MaxValue;

    private sealed class Chunk
    {
        public Vector3[] Pos = new Vector3[1024];
        public Vector3[] Nrm = new Vector3[1024];
        public Vector2[] Uv = new Vector2[1024];
        public Color32[] Col = new Color32[1024];
        public ushort[] Idx = new ushort[2048];
        public int Verts, Indices;
        public int Next;
        public readonly RlMesh[] Gpu = new RlMesh[2];
        public readonly int[] CapV = new int[2];
        public readonly int[] CapI = new int[2];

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

    /// <summary>One state's parts this frame: a list of chunks from <see cref="First"/> on, linked by <see cref="Next"/>.</summary>
    internal struct Group
    {
        public DrawState State;
        public int First;
        public int Tail;
    }

    private readonly List<Chunk> pool = new();
    private readonly Dictionary<DrawState, int> byState = new();
    private readonly Dictionary<Material, int> byMaterial = new(ReferenceEqualityComparer.Instance);
    private Group[] groups = new Group[16];
    private int used;
    private int parity;

    /// <summary>Groups gathered this frame.</summary>
    public int Count { get; private set; }

    public ref readonly Group this[int i] => ref groups[i];

    public static bool Fits(Mesh mesh) => mesh.Vertices.Length <= MaxVertices;

    public void BeginFrame()
    {
        byState.Clear();
        byMaterial.Clear();
        Count = 0;
        used = 0;
        parity ^= 1;
    }

    /// <summary>Adds submesh <paramref name="part"/> of <paramref name="mesh"/> at <paramref name="world"/> with material <paramref name="m"/>.</summary>
    public void Add(Mesh mesh, int part, Material m, in Matrix4x4 world, in Matrix4x4 normalMatrix, bool mirrored)
    {
        if (!byMaterial.TryGetValue(m, out var g))
        {
            var state = DrawState.Of(m);
            if (!byState.TryGetValue(state, out g))
            {
                g = Count++;
                if (g == groups.Length) Array.Resize(ref groups, g * 2);
                groups[g] = new Group { State = state, First = -1 };
                byState[state] = g;
            }
            byMaterial[m] = g;
        }
        var sub = mesh.GetSubMesh(part);
        var verts = mesh.Vertices;
        ref var grp = ref groups[g];
        var c = grp.First < 0 ? null : pool[grp.Tail];
        if (c is null || c.Verts + verts.Length > ChunkVertices)
        {
            c = Take(out var index);
            if (grp.First < 0) grp.First = index;
            else pool[grp.Tail].Next = index;
            grp.Tail = index;
        }
        c.Reserve(verts.Length, sub.IndexCount);
        var normals = mesh.Normals;
        var uvs = mesh.UV;
        var colors = mesh.Colors;
        var tint = m.Color.ToColor32();
        var bv = c.Verts;
        var pos = c.Pos.AsSpan(bv, verts.Length);
        var nrm = c.Nrm.AsSpan(bv, verts.Length);
        var uv = c.Uv.AsSpan(bv, verts.Length);
        var col = c.Col.AsSpan(bv, verts.Length);
        for (var k = 0; k < verts.Length; k++)
        {
            pos[k] = Vector3.Transform(verts[k], world);
            nrm[k] = MathX.SafeNormalize(Vector3.TransformNormal(normals.Length > 0 ? normals[k] : MathX.Up, normalMatrix));
            uv[k] = uvs.Length > 0 ? uvs[k] : default;
            col[k] = colors.Length > 0 ? DrawState.Bake(colors[k].ToColor32(), tint) : tint;
        }
        c.Verts += verts.Length;
        // Ours wind clockwise from the front and GL culls clockwise: swap two corners, unless a mirror already did.
        var src = mesh.Indices;
        var idx = c.Idx;
        var ni = c.Indices;
        var end = sub.IndexStart + sub.IndexCount / 3 * 3;
        for (var s = sub.IndexStart; s < end; s += 3)
        {
            idx[ni++] = (ushort)(bv + src[s]);
            idx[ni++] = (ushort)(bv + src[mirrored ? s + 1 : s + 2]);
            idx[ni++] = (ushort)(bv + src[mirrored ? s + 2 : s + 1]);
        }
        c.Indices = ni;
    }

    private Chunk Take(out int index)
    {
        if (used == pool.Count) pool.Add(new Chunk());
        index = used++;
        var c = pool[index];
        c.Verts = 0;
        c.Indices = 0;
        c.Next = -1;
        return c;
    }

    internal ReadOnlySpan<Vector3> Positions(int chunk) => pool[chunk].Pos.AsSpan(0, pool[chunk].Verts);

    internal ReadOnlySpan<Vector3> Normals(int chunk) => pool[chunk].Nrm.AsSpan(0, pool[chunk].Verts);

    internal ReadOnlySpan<Color32> Colors(int chunk) => pool[chunk].Col.AsSpan(0, pool[chunk].Verts);

    internal ReadOnlySpan<ushort> Indices(int chunk) => pool[chunk].Idx.AsSpan(0, pool[chunk].Indices);

    /// <summary>The chunk after <paramref name="chunk"/> in its group, or -1.</summary>
    public int Next(int chunk) => pool[chunk].Next;

    /// <summary>Writes a chunk to the GPU and returns the mesh to draw, with only its filled triangles.</summary>
    public RlMesh Upload(int chunk)
    {
        var c = pool[chunk];
        ref var gpu = ref c.Gpu[parity];
        if (c.CapV[parity] < c.Verts || c.CapI[parity] < c.Indices)
        {
            if (gpu.VaoId != 0) Raylib.UnloadMesh(gpu);
            var capV = Math.Min(ChunkVertices, (int)BitOperations.RoundUpToPowerOf2((uint)c.Verts));
            var capI = (int)BitOperations.RoundUpToPowerOf2((uint)c.Indices);
            gpu = Allocate(capV, capI, dynamic: true);
            c.CapV[parity] = capV;
            c.CapI[parity] = capI;
        }
        fixed (Vector3* p = c.Pos) Raylib.UpdateMeshBuffer(gpu, 0, p, c.Verts * sizeof(Vector3), 0);
        fixed (Vector2* t = c.Uv) Raylib.UpdateMeshBuffer(gpu, 1, t, c.Verts * sizeof(Vector2), 0);
        fixed (Vector3* n = c.Nrm) Raylib.UpdateMeshBuffer(gpu, 2, n, c.Verts * sizeof(Vector3), 0);
        fixed (Color32* col = c.Col) Raylib.UpdateMeshBuffer(gpu, 3, col, c.Verts * sizeof(Color32), 0);
        fixed (ushort* i = c.Idx) Raylib.UpdateMeshBuffer(gpu, 6, i, c.Indices * sizeof(ushort), 0);
        var draw = gpu;
        draw.TriangleCount = c.Indices / 3;
        return draw;
    }

    /// <summary>An empty GPU mesh of the given capacity, filled later with <see cref="Raylib.UpdateMeshBuffer"/>.</summary>
    internal static RlMesh Allocate(int verts, int indices, bool dynamic)
    {
        var rl = new RlMesh
        {
            VertexCount = verts,
            TriangleCount = indices / 3,
            Vertices = (float*)NativeMemory.AllocZeroed((nuint)(verts * 3 * sizeof(float))),
            Normals = (float*)NativeMemory.AllocZeroed((nuint)(verts * 3 * sizeof(float))),
            TexCoords = (float*)NativeMemory.AllocZeroed((nuint)(verts * 2 * sizeof(float))),
            Colors = (byte*)NativeMemory.AllocZeroed((nuint)(verts * 4)),
            // Kept for the draw call (raylib picks indexed drawing by this pointer) and freed by raylib on unload.
            Indices = (ushort*)Raylib.MemAlloc((uint)(indices * sizeof(ushort))),
        };
        Raylib.UploadMesh(ref rl, dynamic);
        NativeMemory.Free(rl.Vertices); rl.Vertices = null;
        NativeMemory.Free(rl.Normals); rl.Normals = null;
        NativeMemory.Free(rl.TexCoords); rl.TexCoords = null;
        NativeMemory.Free(rl.Colors); rl.Colors = null;
        return rl;
    }

    public void Dispose()
    {
        foreach (var c in pool)
        {
            for (var i = 0; i < 2; i++)
            {
                if (c.Gpu[i].VaoId != 0) Raylib.UnloadMesh(c.Gpu[i]);
                c.Gpu[i] = default;
            }
        }
        pool.Clear();
    }
}
