using System.Numerics;
using Metroguard.Engine;

namespace Metroguard.Content.Art.Meshes;

/// <summary>
/// Accumulates geometry into one mesh. Coloured primitives (box, cylinder, sphere...) are convex,
/// placed by a centre and a rotation, and go into one mesh (<see cref="Build"/>). Faces of a
/// material (quads, walls, tops, textured boxes) are gathered per material into a mesh with a
/// submesh per material (<see cref="BuildParts"/>), so a whole block draws in a few calls.
/// Triangles are wound clockwise seen from outside (the engine's front face).
/// </summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> verts = new(256);
    private readonly List<Vector3> norms = new(256);
    private readonly List<Vector2> uvs = new(256);
    private readonly List<Color> cols = new(256);
    private readonly List<int> idx = new(512);
    private readonly Dictionary<Material, List<int>> parts = new(ReferenceEqualityComparer.Instance);
    private readonly List<Material> order = new();

    public int VertexCount => verts.Count;

    public bool IsEmpty => verts.Count == 0;

    /// <summary>One mesh of everything added, faces of materials after the primitives.</summary>
    public Mesh Build(string name)
    {
        var all = idx;
        if (order.Count > 0)
        {
            all = new List<int>(idx);
            foreach (var m in order) all.AddRange(parts[m]);
        }
        return new(name)
        {
            Vertices = [.. verts],
            Normals = [.. norms],
            UV = [.. uvs],
            Colors = [.. cols],
            Indices = [.. all],
        };
    }

    /// <summary>The faces of materials as a mesh and the materials of its submeshes, in the same order.</summary>
    public (Mesh Mesh, Material[] Materials) BuildParts(string name)
    {
        if (idx.Count > 0) throw new InvalidOperationException($"mesh '{name}': primitives without a material cannot go into submeshes");
        var all = new List<int>();
        var subs = new SubMesh[order.Count];
        for (var i = 0; i < order.Count; i++)
        {
            var part = parts[order[i]];
            subs[i] = new SubMesh(all.Count, part.Count);
            all.AddRange(part);
        }
        var mesh = new Mesh(name)
        {
            Vertices = [.. verts],
            Normals = [.. norms],
            UV = [.. uvs],
            Colors = [.. cols],
            Indices = [.. all],
        };
        mesh.SetSubMeshes(subs);
        return (mesh, [.. order]);
    }

    private List<int> PartOf(Material m)
    {
        if (parts.TryGetValue(m, out var p)) return p;
        p = new List<int>();
        parts.Add(m, p);
        order.Add(m);
        return p;
    }

    // ---- faces of a material ----

    /// <summary>A quad from its corners seen from the front: bottom-left, top-left, top-right, bottom-right.</summary>
    public void Quad(Material m, Vector3 bl, Vector3 tl, Vector3 tr, Vector3 br, Vector2 uvMin, Vector2 uvMax, Color tint) =>
        QuadUV(m, bl, tl, tr, br, uvMin, new Vector2(uvMin.X, uvMax.Y), uvMax, new Vector2(uvMax.X, uvMin.Y), tint);

    /// <summary>A quad with a texture coordinate per corner (same corner order as <see cref="Quad"/>).</summary>
    public void QuadUV(Material m, Vector3 bl, Vector3 tl, Vector3 tr, Vector3 br, Vector2 uvBl, Vector2 uvTl, Vector2 uvTr, Vector2 uvBr, Color tint)
    {
        var n = MathX.SafeNormalize(Vector3.Cross(tl - bl, br - bl));
        var b = verts.Count;
        Vertex(bl, n, uvBl, tint);
        Vertex(tl, n, uvTl, tint);
        Vertex(tr, n, uvTr, tint);
        Vertex(br, n, uvBr, tint);
        var part = PartOf(m);
        part.Add(b); part.Add(b + 1); part.Add(b + 2);
        part.Add(b); part.Add(b + 2); part.Add(b + 3);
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

    /// <summary>A solid box of a material (five faces: the bottom is never seen), UVs 0..1 per face.</summary>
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

    // ---- coloured primitives ----

    private int Vertex(Vector3 p, Vector3 n, Vector2 uv, Color c)
    {
        verts.Add(p);
        norms.Add(n);
        uvs.Add(uv);
        cols.Add(c);
        return verts.Count - 1;
    }

    /// <summary>Adds a triangle, flipping it if needed so that it faces <paramref name="outward"/>.</summary>
    private void Tri(int a, int b, int c, Vector3 outward)
    {
        var face = Vector3.Cross(verts[b] - verts[a], verts[c] - verts[a]);
        if (Vector3.Dot(face, outward) < 0) (b, c) = (c, b);
        idx.Add(a); idx.Add(b); idx.Add(c);
    }

    /// <summary>A flat polygon (fan) whose outside is away from <paramref name="centre"/>.</summary>
    private void Flat(ReadOnlySpan<Vector3> pts, Vector3 centre, Color c, bool uvFromBox = true)
    {
        var n = MathX.SafeNormalize(Vector3.Cross(pts[1] - pts[0], pts[2] - pts[0]));
        var mid = Vector3.Zero;
        foreach (var p in pts) mid += p;
        mid /= pts.Length;
        if (Vector3.Dot(n, mid - centre) < 0) n = -n;
        var start = verts.Count;
        for (var i = 0; i < pts.Length; i++)
        {
            var uv = uvFromBox ? new Vector2(i is 1 or 2 ? 1 : 0, i >= 2 ? 1 : 0) : Vector2.Zero;
            Vertex(pts[i], n, uv, c);
        }
        for (var i = 1; i + 1 < pts.Length; i++) Tri(start, start + i, start + i + 1, n);
    }

    /// <summary>A box, its edges chamfered by <paramref name="bevel"/> (0 for sharp).</summary>
    public MeshBuilder Box(Vector3 centre, Vector3 size, Color c, float bevel = 0, Quaternion? rotation = null)
    {
        var q = rotation ?? Quaternion.Identity;
        var h = size * 0.5f;
        var b = MathF.Min(bevel, MathF.Min(h.X, MathF.Min(h.Y, h.Z)) * 0.9f);
        Vector3 P(Vector3 local) => centre + Vector3.Transform(local, q);
        Span<Vector3> quad = stackalloc Vector3[4];
        Span<Vector3> tri = stackalloc Vector3[3];
        // Faces, inset by the bevel.
        for (var axis = 0; axis < 3; axis++)
        {
            for (var s = -1; s <= 1; s += 2)
            {
                int u = (axis + 1) % 3, v = (axis + 2) % 3;
                for (var k = 0; k < 4; k++)
                {
                    var p = Vector3.Zero;
                    Set(ref p, axis, s * Get(h, axis));
                    Set(ref p, u, (k is 0 or 3 ? -1 : 1) * (Get(h, u) - b));
                    Set(ref p, v, (k < 2 ? -1 : 1) * (Get(h, v) - b));
                    quad[k] = P(p);
                }
                Flat(quad, centre, c);
            }
        }
        if (b <= 0) return this;
        // Edge chamfers: one quad per edge between two faces.
        for (var a1 = 0; a1 < 3; a1++)
        {
            var a2 = (a1 + 1) % 3;
            var e = (a1 + 2) % 3;
            for (var s1 = -1; s1 <= 1; s1 += 2)
            {
                for (var s2 = -1; s2 <= 1; s2 += 2)
                {
                    for (var k = 0; k < 4; k++)
                    {
                        var p = Vector3.Zero;
                        var onFirst = k < 2;
                        Set(ref p, a1, s1 * (Get(h, a1) - (onFirst ? 0 : b)));
                        Set(ref p, a2, s2 * (Get(h, a2) - (onFirst ? b : 0)));
                        Set(ref p, e, (k is 0 or 3 ? -1 : 1) * (Get(h, e) - b));
                        quad[k] = P(p);
                    }
                    Flat(quad, centre, c);
                }
            }
        }
        // Corner triangles.
        for (var i = 0; i < 8; i++)
        {
            var sg = new Vector3((i & 1) == 0 ? -1 : 1, (i & 2) == 0 ? -1 : 1, (i & 4) == 0 ? -1 : 1);
            for (var axis = 0; axis < 3; axis++)
            {
                var p = Vector3.Zero;
                for (var j = 0; j < 3; j++) Set(ref p, j, Get(sg, j) * (Get(h, j) - (j == axis ? 0 : b)));
                tri[axis] = P(p);
            }
            Flat(tri, centre, c, false);
        }
        return this;
    }

    /// <summary>
    /// A cylinder along the local Y axis, its radius going from <paramref name="radiusBottom"/> to
    /// <paramref name="radiusTop"/> (0 makes a cone). Sides are smooth, caps flat.
    /// </summary>
    public MeshBuilder Cylinder(Vector3 centre, float radiusBottom, float radiusTop, float height, Color c, int segments = 12, Quaternion? rotation = null, bool smooth = true)
    {
        var q = rotation ?? Quaternion.Identity;
        var hh = height * 0.5f;
        Vector3 P(Vector3 l) => centre + Vector3.Transform(l, q);
        Vector3 N(Vector3 l) => Vector3.Transform(l, q);
        var slope = (radiusBottom - radiusTop) / MathF.Max(height, 1e-5f);
        for (var i = 0; i < segments; i++)
        {
            var a0 = MathF.Tau * i / segments;
            var a1 = MathF.Tau * (i + 1) / segments;
            var (s0, c0) = MathF.SinCos(a0);
            var (s1, c1) = MathF.SinCos(a1);
            var am = (a0 + a1) * 0.5f;
            var (sm, cm) = MathF.SinCos(am);
            var n0 = smooth ? Vector3.Normalize(new Vector3(c0, slope, s0)) : Vector3.Normalize(new Vector3(cm, slope, sm));
            var n1 = smooth ? Vector3.Normalize(new Vector3(c1, slope, s1)) : n0;
            var b0 = Vertex(P(new(c0 * radiusBottom, -hh, s0 * radiusBottom)), N(n0), new((float)i / segments, 0), c);
            var b1 = Vertex(P(new(c1 * radiusBottom, -hh, s1 * radiusBottom)), N(n1), new((float)(i + 1) / segments, 0), c);
            var t0 = Vertex(P(new(c0 * radiusTop, hh, s0 * radiusTop)), N(n0), new((float)i / segments, 1), c);
            var t1 = Vertex(P(new(c1 * radiusTop, hh, s1 * radiusTop)), N(n1), new((float)(i + 1) / segments, 1), c);
            var outward = N(new Vector3(cm, 0, sm));
            if (radiusBottom > 0) Tri(b0, b1, t1, outward);
            if (radiusTop > 0) Tri(b0, t1, t0, outward);
        }
        Cap(P, N, -hh, radiusBottom, segments, -1, c);
        Cap(P, N, hh, radiusTop, segments, 1, c);
        return this;
    }

    private void Cap(Func<Vector3, Vector3> p, Func<Vector3, Vector3> n, float y, float r, int segments, int side, Color c)
    {
        if (r <= 0) return;
        var normal = n(new Vector3(0, side, 0));
        var centre = Vertex(p(new Vector3(0, y, 0)), normal, new(0.5f, 0.5f), c);
        var first = verts.Count;
        for (var i = 0; i < segments; i++)
        {
            var (s, co) = MathF.SinCos(MathF.Tau * i / segments);
            Vertex(p(new Vector3(co * r, y, s * r)), normal, new(0.5f + co * 0.5f, 0.5f + s * 0.5f), c);
        }
        for (var i = 0; i < segments; i++) Tri(centre, first + i, first + (i + 1) % segments, normal);
    }

    public MeshBuilder Cone(Vector3 centre, float radius, float height, Color c, int segments = 12, Quaternion? rotation = null) =>
        Cylinder(centre, radius, 0, height, c, segments, rotation);

    /// <summary>An ellipsoid (a sphere when <paramref name="radii"/> are equal), smooth-shaded.</summary>
    public MeshBuilder Sphere(Vector3 centre, Vector3 radii, Color c, int segments = 12, int rings = 8, Quaternion? rotation = null)
    {
        var q = rotation ?? Quaternion.Identity;
        var start = verts.Count;
        for (var r = 0; r <= rings; r++)
        {
            var phi = MathF.PI * r / rings;
            var (sp, cp) = MathF.SinCos(phi);
            for (var s = 0; s <= segments; s++)
            {
                var (st, ct) = MathF.SinCos(MathF.Tau * s / segments);
                var unit = new Vector3(ct * sp, -cp, st * sp);
                var local = unit * radii;
                var n = MathX.SafeNormalize(unit / radii);
                Vertex(centre + Vector3.Transform(local, q), Vector3.Transform(n, q), new((float)s / segments, (float)r / rings), c);
            }
        }
        var row = segments + 1;
        for (var r = 0; r < rings; r++)
        {
            for (var s = 0; s < segments; s++)
            {
                int a = start + r * row + s, b = a + 1, d = a + row, e = d + 1;
                if (r > 0) Tri(a, b, e, norms[a] + norms[e]);
                if (r < rings - 1) Tri(a, e, d, norms[a] + norms[e]);
            }
        }
        return this;
    }

    public MeshBuilder Sphere(Vector3 centre, float radius, Color c, int segments = 12, int rings = 8) =>
        Sphere(centre, new Vector3(radius), c, segments, rings);

    /// <summary>A capsule along local Y: <paramref name="height"/> is the full length including the caps.</summary>
    public MeshBuilder Capsule(Vector3 centre, float radius, float height, Color c, int segments = 12, Quaternion? rotation = null)
    {
        var q = rotation ?? Quaternion.Identity;
        var half = MathF.Max(0, height * 0.5f - radius);
        var rings = 4;
        var start = verts.Count;
        // Rows from the bottom pole to the top pole; the equator row is doubled to stretch the middle.
        var rows = new List<(float Y, float R, float Ny)>();
        for (var r = 0; r <= rings; r++)
        {
            var phi = MathF.PI * 0.5f * r / rings;
            rows.Add((-half - radius * MathF.Cos(phi), radius * MathF.Sin(phi), -MathF.Cos(phi)));
        }
        for (var r = 0; r <= rings; r++)
        {
            var phi = MathF.PI * 0.5f * r / rings;
            rows.Add((half + radius * MathF.Sin(phi), radius * MathF.Cos(phi), MathF.Sin(phi)));
        }
        var row = segments + 1;
        for (var r = 0; r < rows.Count; r++)
        {
            var (y, rad, ny) = rows[r];
            var nr = MathF.Sqrt(MathF.Max(0, 1 - ny * ny));
            for (var s = 0; s <= segments; s++)
            {
                var (st, ct) = MathF.SinCos(MathF.Tau * s / segments);
                var local = new Vector3(ct * rad, y, st * rad);
                var n = new Vector3(ct * nr, ny, st * nr);
                Vertex(centre + Vector3.Transform(local, q), Vector3.Transform(n, q), new((float)s / segments, (float)r / (rows.Count - 1)), c);
            }
        }
        for (var r = 0; r + 1 < rows.Count; r++)
        {
            for (var s = 0; s < segments; s++)
            {
                int a = start + r * row + s, b = a + 1, d = a + row, e = d + 1;
                var outward = norms[a] + norms[e];
                if (rows[r].R > 1e-6f) Tri(a, b, e, outward);
                if (rows[r + 1].R > 1e-6f) Tri(a, e, d, outward);
            }
        }
        return this;
    }

    /// <summary>
    /// A ramp: a box of <paramref name="size"/> whose top slopes from full height at the back
    /// (-Z) to <paramref name="frontHeight"/> of it at the front (+Z).
    /// </summary>
    public MeshBuilder Wedge(Vector3 centre, Vector3 size, Color c, float frontHeight = 0, Quaternion? rotation = null)
    {
        var q = rotation ?? Quaternion.Identity;
        var h = size * 0.5f;
        var fy = -h.Y + size.Y * Math.Clamp(frontHeight, 0, 1);
        Vector3 P(float x, float y, float z) => centre + Vector3.Transform(new Vector3(x, y, z), q);
        var bl = P(-h.X, -h.Y, -h.Z); var br = P(h.X, -h.Y, -h.Z);
        var tl = P(-h.X, h.Y, -h.Z); var tr = P(h.X, h.Y, -h.Z);
        var fbl = P(-h.X, -h.Y, h.Z); var fbr = P(h.X, -h.Y, h.Z);
        var ftl = P(-h.X, fy, h.Z); var ftr = P(h.X, fy, h.Z);
        // Its centre of mass sits toward the back; faces orient away from a point inside.
        var inside = P(0, -h.Y * 0.5f, -h.Z * 0.5f);
        Flat([bl, br, tr, tl], inside, c);
        Flat([bl, fbl, fbr, br], inside, c);
        Flat([tl, tr, ftr, ftl], inside, c);
        if (frontHeight > 0.01f) Flat([fbl, fbr, ftr, ftl], inside, c);
        if (frontHeight > 0.01f)
        {
            Flat([bl, fbl, ftl, tl], inside, c);
            Flat([br, fbr, ftr, tr], inside, c);
        }
        else
        {
            Flat([bl, fbl, tl], inside, c);
            Flat([br, fbr, tr], inside, c);
        }
        return this;
    }

    /// <summary>A thin flat strip on the XZ plane from <paramref name="a"/> to <paramref name="b"/>, facing up.</summary>
    public MeshBuilder Strip(Vector3 a, Vector3 b, float width, Color c)
    {
        var d = b - a;
        var side = MathX.SafeNormalize(new Vector3(-d.Z, 0, d.X)) * (width * 0.5f);
        var s = verts.Count;
        Vertex(a - side, MathX.Up, new(0, 0), c);
        Vertex(a + side, MathX.Up, new(1, 0), c);
        Vertex(b + side, MathX.Up, new(1, 1), c);
        Vertex(b - side, MathX.Up, new(0, 1), c);
        Tri(s, s + 1, s + 2, MathX.Up);
        Tri(s, s + 2, s + 3, MathX.Up);
        return this;
    }

    private static float Get(Vector3 v, int i) => i == 0 ? v.X : i == 1 ? v.Y : v.Z;

    private static void Set(ref Vector3 v, int i, float value)
    {
        if (i == 0) v.X = value;
        else if (i == 1) v.Y = value;
        else v.Z = value;
    }
}
