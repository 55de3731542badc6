/*
 * Maps engine meshes and textures to raylib handles, keyed by object and checked against the
 * object's version number on each request. Mesh and Texture upload on a first request or a version
 * change, and otherwise return the stored handle and mark it as used in the current frame.
 * BeginFrame advances the frame counter that this ageing relies on, so it has to run once per
 * frame. Handles belong to the cache: a later version, an eviction, Release or Dispose frees them,
 * so callers should ask again each frame and not keep them.
 */
using System.Runtime.InteropServices;
using Raylib_cs;
using RlImage = Raylib_cs.Image;
using RlMesh = Raylib_cs.Mesh;
using RlTexture = Raylib_cs.Texture2D;

namespace Metroguard.Engine.Desktop;

/// <summary>
/// GPU copies of engine meshes and textures, made once per version and reused. Entries unused
/// for a while are released.
/// </summary>
internal sealed unsafe class GpuCache : IDisposable
{
    private const int EvictAfterFrames = 600;

    private sealed class GpuMesh
    {
        /// <summary>
        /// Starts at a value that an ordinary version does not have, so the first request uploads.
        /// </summary>
        public int Version = int.MinValue;
        public RlMesh[] Parts = [];
        public int LastUsed;
    }

    private sealed class GpuTexture
    {
        public int Version = int.MinValue;
        public RlTexture Texture;
        public int LastUsed;
    }

    private readonly Dictionary<Mesh, GpuMesh> meshes = new();
    private readonly Dictionary<Texture2D, GpuTexture> textures = new();
    private readonly List<Mesh> evictMeshes = new();
    private readonly List<Texture2D> evictTextures = new();
    /// <summary>
    /// Scratch table from source vertex to packed vertex, kept between uploads to avoid allocating
    /// it each time.
    /// </summary>
    private int[] remap = [];
    private int frame;

    public GpuCache()
    {
        // Wraps rlgl's own default texture; the cache does not own it, so Dispose leaves it alone.
        White = new RlTexture { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
    }

    public RlTexture White { get; }

    public void BeginFrame()
    {
        frame++;
        // The sweep runs every 120 frames, so an entry goes 601 to 720 frames after its last use.
        // One last used in frame 120 survives frame 720 (600 is not over the limit) and goes in
        // frame 840.
        if (frame % 120 != 0) return;
        foreach (var (m, g) in meshes)
            if (frame - g.LastUsed > EvictAfterFrames) evictMeshes.Add(m);
        // Keys are gathered first and removed afterwards, so the dictionary is not changed while
        // it is being walked.
        foreach (var m in evictMeshes)
        {
            Unload(meshes[m]);
            meshes.Remove(m);
        }
        evictMeshes.Clear();
        foreach (var (t, g) in textures)
            if (frame - g.LastUsed > EvictAfterFrames) evictTextures.Add(t);
        foreach (var t in evictTextures)
        {
            Raylib.UnloadTexture(textures[t].Texture);
            textures.Remove(t);
        }
        evictTextures.Clear();
    }

    /// <summary>The uploaded parts (one per submesh) of a mesh; empty when it has nothing to draw.</summary>
    public RlMesh[] Mesh(Mesh mesh)
    {
        if (!meshes.TryGetValue(mesh, out var g))
        {
            g = new GpuMesh();
            meshes[mesh] = g;
        }
        g.LastUsed = frame;
        if (g.Version == mesh.Version) return g.Parts;
        Unload(g);
        // Stored before validation, so a broken mesh logs its warning once per version and then
        // returns the empty array without being checked again.
        g.Version = mesh.Version;
        if (!mesh.Validate(out var problem))
        {
            Log.Warning($"not drawn: {problem}");
            g.Parts = [];
            return g.Parts;
        }
        var parts = new RlMesh[mesh.SubMeshCount];
        // An empty submesh still takes its slot as a default RlMesh, so part numbers match submesh
        // numbers; drawing code must skip parts whose VaoId is 0.
        for (var i = 0; i < parts.Length; i++) parts[i] = Upload(mesh, mesh.GetSubMesh(i));
        g.Parts = parts;
        return parts;
    }

    /// <summary>Frees the GPU copy of a mesh that will not be drawn again.</summary>
    public void Release(Mesh mesh)
    {
        if (!meshes.Remove(mesh, out var g)) return;
        Unload(g);
    }

    public RlTexture Texture(Texture2D tex)
    {
        if (!textures.TryGetValue(tex, out var g))
        {
            g = new GpuTexture();
            textures[tex] = g;
        }
        g.LastUsed = frame;
        if (g.Version == tex.Version) return g.Texture;
        if (g.Texture.Id != 0) Raylib.UnloadTexture(g.Texture);
        g.Version = tex.Version;
        // The pixels need pinning only during the upload, because the GPU then holds its own copy.
        fixed (Color32* px = tex.Pixels)
        {
            var img = new RlImage { Data = px, Width = tex.Width, Height = tex.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            g.Texture = Raylib.LoadTextureFromImage(img);
        }
        var t = g.Texture;
        if (tex.MipMaps) Raylib.GenTextureMipmaps(ref t);
        Raylib.SetTextureFilter(t, tex.Filter == TextureFilter.Point ? Raylib_cs.TextureFilter.Point : tex.MipMaps ? Raylib_cs.TextureFilter.Trilinear : Raylib_cs.TextureFilter.Bilinear);
        Raylib.SetTextureWrap(t, tex.Wrap == TextureWrap.Clamp ? Raylib_cs.TextureWrap.Clamp : Raylib_cs.TextureWrap.Repeat);
        // Written back because GenTextureMipmaps changes the mipmap count in the local struct.
        g.Texture = t;
        return t;
    }

    /// <summary>
    /// One submesh as its own GPU mesh. Triangles are re-wound: ours are clockwise from the front,
    /// GL culls clockwise. Over 65535 distinct vertices the part is drawn unindexed.
    /// </summary>
    private RlMesh Upload(Mesh mesh, SubMesh sub)
    {
        var src = mesh.Indices;
        var tris = sub.IndexCount / 3;
        if (tris == 0) return default;
        var verts = mesh.Vertices;
        if (remap.Length < verts.Length) remap = new int[Math.Max(verts.Length, remap.Length * 2)];
        // Only the range this mesh can index is reset; -1 marks a vertex not met yet.
        Array.Fill(remap, -1, 0, verts.Length);
        var order = new int[tris * 3];
        var unique = 0;
        for (var t = 0; t < tris; t++)
        {
            var b = sub.IndexStart + t * 3;
            // Swapping the last two corners reverses the winding: source corners 5, 9, 7 become 5,
            // 7, 9.
            order[t * 3] = src[b];
            order[t * 3 + 1] = src[b + 2];
            order[t * 3 + 2] = src[b + 1];
        }
        var used = new List<int>(Math.Min(order.Length, verts.Length));
        foreach (var i in order)
        {
            if (remap[i] >= 0) continue;
            // Numbers vertices in order of first use, while used holds the way back. For 5, 7, 9
            // the table gives 0, 1, 2, and a vertex shared by a later triangle keeps its number.
            // Vertices that belong only to other submeshes are thus not uploaded with this part.
            remap[i] = unique++;
            used.Add(i);
        }
        var indexed = unique <= ushort.MaxValue;
        // Unindexed parts get one vertex per corner, so 30000 triangles need 90000 vertices.
        var count = indexed ? unique : order.Length;
        var rl = new RlMesh
        {
            VertexCount = count,
            TriangleCount = tris,
            Vertices = (float*)NativeMemory.Alloc((nuint)(count * 3 * sizeof(float))),
            Normals = (float*)NativeMemory.Alloc((nuint)(count * 3 * sizeof(float))),
            TexCoords = (float*)NativeMemory.Alloc((nuint)(count * 2 * sizeof(float))),
            Colors = (byte*)NativeMemory.Alloc((nuint)(count * 4)),
        };
        var normals = mesh.Normals;
        var uv = mesh.UV;
        var colors = mesh.Colors;
        for (var k = 0; k < count; k++)
        {
            var s = indexed ? used[k] : order[k];
            var p = verts[s];
            rl.Vertices[k * 3] = p.X; rl.Vertices[k * 3 + 1] = p.Y; rl.Vertices[k * 3 + 2] = p.Z;
            // Missing normals point up, missing UVs are zero and missing colours are white, so
            // each part has the same vertex layout.
            var n = normals.Length > 0 ? normals[s] : MathX.Up;
            rl.Normals[k * 3] = n.X; rl.Normals[k * 3 + 1] = n.Y; rl.Normals[k * 3 + 2] = n.Z;
            var t = uv.Length > 0 ? uv[s] : default;
            rl.TexCoords[k * 2] = t.X; rl.TexCoords[k * 2 + 1] = t.Y;
            var c = colors.Length > 0 ? colors[s].ToColor32() : new Color32(255, 255, 255, 255);
            rl.Colors[k * 4] = c.R; rl.Colors[k * 4 + 1] = c.G; rl.Colors[k * 4 + 2] = c.B; rl.Colors[k * 4 + 3] = c.A;
        }
        if (indexed)
        {
            // Kept for the draw call (raylib picks indexed drawing by this pointer) and freed by raylib on unload.
            rl.Indices = (ushort*)Raylib.MemAlloc((uint)(order.Length * sizeof(ushort)));
            for (var k = 0; k < order.Length; k++) rl.Indices[k] = (ushort)remap[order[k]];
        }
        Raylib.UploadMesh(ref rl, false);
        // The GPU has the vertex data; drop our CPU copies so unloading frees only what raylib owns.
        NativeMemory.Free(rl.Vertices); rl.Vertices = null;
        NativeMemory.Free(rl.Normals); rl.Normals = null;
        NativeMemory.Free(rl.TexCoords); rl.TexCoords = null;
        NativeMemory.Free(rl.Colors); rl.Colors = null;
        return rl;
    }

    private static void Unload(GpuMesh g)
    {
        foreach (var p in g.Parts)
            if (p.VaoId != 0) Raylib.UnloadMesh(p);
        g.Parts = [];
    }

    public void Dispose()
    {
        foreach (var g in meshes.Values) Unload(g);
        meshes.Clear();
        foreach (var g in textures.Values)
            if (g.Texture.Id != 0) Raylib.UnloadTexture(g.Texture);
        textures.Clear();
    }
}
