using System.Numerics;
using Metroguard.Engine;

namespace Metroguard.Content.City;

/// <summary>
/// Gathers faces per material and turns them into one mesh with a submesh per material used, so a
/// whole block draws in a few calls. Faces wind clockwise seen from the front.
/// </summary>
internal sealed class MeshBuilder
{
    private sealed class Part
    {
        public readonly List<int> Indices = new();
    }

    private readonly List<Vector3> vertices = new();
    private readonly List<Vector3> normals = new();
    private readonly List<Vector2> uvs = new();
    private readonly List<Color> colors = new();
    private readonly Dictionary<Material, Part> parts = new(ReferenceEqualityComparer.Instance);
    private readonly List<Material> order = new();

    public int VertexCount => vertices.Count;

    public bool IsEmpty => vertices.Count == 0;

    /// <summary>A quad from its corners seen from the front: bottom-left, top-left, top-right, bottom-right.</summary>
    public void Quad(Material m, Vector3 bl, Vector3 tl, Vector3 tr, Vector3 br, Vector2 uvMin, Vector2 uvMax, Color tint) =>
        QuadUV(m, bl, tl, tr, br, uvMin, new Vector2(uvMin.X, uvMax.Y), uvMax, new Vector2(uvMax.X, uvMin.Y), tint);

    /// <summary>A quad with a texture coordinate per corner (same corner order as <see cref="Quad"/>).</summary>
    public void QuadUV(Material m, Vector3 bl, Vector3 tl, Vector3 tr, Vector3 br, Vector2 uvBl, Vector2 uvTl, Vector2 uvTr, Vector2 uvBr, Color tint)
    {
        var n = MathX.SafeNormalize(Vector3.Cross(tl - bl, br - bl));
        var b = vertices.Count;
        vertices.Add(bl); vertices.Add(tl); vertices.Add(tr); vertices.Add(br);
        for (var i = 0; i < 4; i++) { normals.Add(n); colors.Add(tint); }
        uvs.Add(uvBl); uvs.Add(uvTl); uvs.Add(uvTr); uvs.Add(uvBr);
        var idx = PartOf(m).Indices;
        idx.Add(b); idx.Add(b + 1); idx.Add(b + 2);
        idx.Add(b); idx.Add(b + 2); idx.Add(b + 3);
    }

    /// <summary>
    /// The four walls of an axis-aligned box between two heights, textured in world units: one
    /// texture tile spans <paramref name="tile"/> along the wall and up it, v starting at
    /// <paramref name="vStart"/>.
    /// </summary>
    public void Walls(Material m, Vector2 min, Vector2 max, float y0, float y1, Vector2 tile, float vStart, Color tint)
    {
        float v0 = vStart, v1 = vStart + (y1 - y0) / tile.Y;
        float w = max.X - min.X, d = max.Y - min.Y;
        // -Z face runs +X seen from outside, +X face runs +Z, +Z face runs -X, -X face runs -Z.
        Wall(m, new(min.X, min.Y), new(max.X, min.Y), y0, y1, w / tile.X, v0, v1, tint);
        Wall(m, new(max.X, min.Y), new(max.X, max.Y), y0, y1, d / tile.X, v0, v1, tint);
        Wall(m, new(max.X, max.Y), new(min.X, max.Y), y0, y1, w / tile.X, v0, v1, tint);
        Wall(m, new(min.X, max.Y), new(min.X, min.Y), y0, y1, d / tile.X, v0, v1, tint);
    }

    private void Wall(Material m, Vector2 a, Vector2 b, float y0, float y1, float uLen, float v0, float v1, Color tint)
    {
        // Snap the tiling to whole bays (a quarter tile) so corners meet on a window edge.
        var u = MathF.Max(0.25f, MathF.Round(uLen * 4) / 4);
        Quad(m, new(a.X, y0, a.Y), new(a.X, y1, a.Y), new(b.X, y1, b.Y), new(b.X, y0, b.Y), new(0, v0), new(u, v1), tint);
    }

    /// <summary>An upward face over a rectangle; one tile spans <paramref name="tile"/> world units.</summary>
    public void Top(Material m, Vector2 min, Vector2 max, float y, float tile, Color tint)
    {
        var uvMin = min / tile;
        var uvMax = max / tile;
        Quad(m, new(min.X, y, min.Y), new(min.X, y, max.Y), new(max.X, y, max.Y), new(max.X, y, min.Y), uvMin, uvMax, tint);
    }

    /// <summary>A solid box (five faces: the bottom is never seen), UVs 0..1 per face.</summary>
    public void Box(Material m, Vector3 center, Vector3 size, Color tint, bool bottom = false)
    {
        var h = size * 0.5f;
        var min = new Vector2(center.X - h.X, center.Z - h.Z);
        var max = new Vector2(center.X + h.X, center.Z + h.Z);
        Walls(m, min, max, center.Y - h.Y, center.Y + h.Y, new Vector2(MathF.Max(size.X, size.Z), size.Y), 0, tint);
        Quad(m, new(min.X, center.Y + h.Y, min.Y), new(min.X, center.Y + h.Y, max.Y), new(max.X, center.Y + h.Y, max.Y),
            new(max.X, center.Y + h.Y, min.Y), Vector2.Zero, Vector2.One, tint);
        if (bottom)
            Quad(m, new(min.X, center.Y - h.Y, max.Y), new(min.X, center.Y - h.Y, min.Y), new(max.X, center.Y - h.Y, min.Y),
                new(max.X, center.Y - h.Y, max.Y), Vector2.Zero, Vector2.One, tint);
    }

    /// <summary>The mesh and the materials of its submeshes, in the same order.</summary>
    public (Mesh Mesh, Material[] Materials) Build(string name)
    {
        var all = new List<int>();
        var subs = new SubMesh[order.Count];
        for (var i = 0; i < order.Count; i++)
        {
            var idx = parts[order[i]].Indices;
            subs[i] = new SubMesh(all.Count, idx.Count);
            all.AddRange(idx);
        }
        var mesh = new Mesh(name)
        {
            Vertices = vertices.ToArray(),
            Normals = normals.ToArray(),
            UV = uvs.ToArray(),
            Colors = colors.ToArray(),
            Indices = all.ToArray(),
        };
        mesh.SetSubMeshes(subs);
        return (mesh, order.ToArray());
    }

    private Part PartOf(Material m)
    {
        if (parts.TryGetValue(m, out var p)) return p;
        p = new Part();
        parts.Add(m, p);
        order.Add(m);
        return p;
    }
}
