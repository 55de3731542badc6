/*
 * Tests the mesh builder's geometry: winding, normals, bounds, index counts and the grouping of
 * faces by material. Primitives are built from a table of named recipes and checked triangle by
 * triangle against a point inside the shape. The remaining tests build small known meshes and
 * compare them with counts or sizes worked out by hand, or with the engine's own box. Build yields
 * a single mesh, while BuildParts also returns the materials behind its submeshes.
 */
using System.Numerics;
using Metroguard.Content.Art.Meshes;
using Metroguard.Engine;

namespace Metroguard.Content.Tests.Kit;

public class MeshBuilderTests
{
    /// <summary>
    /// Turns about all three axes, so a mistake in rotating positions or normals is not hidden by
    /// an axis-aligned shape.
    /// </summary>
    private static readonly Quaternion Tilt = MathX.Euler(30, 45, 10);

    /// <summary>
    /// The test cases carry only the names; the test looks the recipe up again, so a new entry in
    /// Shapes is covered without further changes.
    /// </summary>
    public static TheoryData<string> Primitives() => [.. Shapes.Keys];

    /// <summary>Each primitive centred on (1, 2, 3), some rotated: all are convex, so every face must look away from the centre.</summary>
    private static readonly Dictionary<string, Action<MeshBuilder>> Shapes = new()
    {
        ["box"] = b => b.Box(new Vector3(1, 2, 3), new Vector3(1, 2, 3), Color.Red),
        ["bevel box"] = b => b.Box(new Vector3(1, 2, 3), new Vector3(1, 0.5f, 2), Color.Red, 0.1f, Tilt),
        ["cylinder"] = b => b.Cylinder(new Vector3(1, 2, 3), 0.5f, 0.5f, 2, Color.Red, 10, Tilt),
        ["tapered cylinder"] = b => b.Cylinder(new Vector3(1, 2, 3), 0.8f, 0.3f, 1, Color.Red),
        ["faceted cylinder"] = b => b.Cylinder(new Vector3(1, 2, 3), 0.5f, 0.5f, 1, Color.Red, 6, null, false),
        ["cone"] = b => b.Cone(new Vector3(1, 2, 3), 0.5f, 1.5f, Color.Red, 9, Tilt),
        ["sphere"] = b => b.Sphere(new Vector3(1, 2, 3), 0.7f, Color.Red),
        ["ellipsoid"] = b => b.Sphere(new Vector3(1, 2, 3), new Vector3(0.3f, 1, 0.6f), Color.Red, 10, 6, Tilt),
        ["capsule"] = b => b.Capsule(new Vector3(1, 2, 3), 0.3f, 2, Color.Red, 10, Tilt),
        ["wedge"] = b => b.Wedge(new Vector3(1, 2, 3), new Vector3(1, 1, 2), Color.Red),
        ["wedge with a front"] = b => b.Wedge(new Vector3(1, 2, 3), new Vector3(1, 1, 2), Color.Red, 0.4f, Tilt),
    };

    [Theory, MemberData(nameof(Primitives))]
    public void Primitive_is_valid_closed_and_faces_outward(string shape)
    {
        var b = new MeshBuilder();
        Shapes[shape](b);
        var m = b.Build(shape);
        Assert.True(m.Validate(out var problem), problem);
        Assert.Equal(m.VertexCount, m.Normals.Length);
        Assert.Equal(m.VertexCount, m.UV.Length);
        Assert.Equal(m.VertexCount, m.Colors.Length);
        // Twelve indices are four triangles, the fewest that can close a solid.
        Assert.True(m.Indices.Length >= 12);
        var centre = new Vector3(1, 2, 3);
        Assert.True(Vector3.Distance(m.Bounds.Center, centre) < 0.6f, $"bounds centre {m.Bounds.Center}");
        // The mean of the distinct corners lies strictly inside a convex shape.
        var distinct = m.Vertices.Distinct().ToArray();
        var inside = distinct.Aggregate(Vector3.Zero, (acc, v) => acc + v) / distinct.Length;
        var area = 0f;
        for (var i = 0; i < m.Indices.Length; i += 3)
        {
            Vector3 a = m.Vertices[m.Indices[i]], b2 = m.Vertices[m.Indices[i + 1]], c = m.Vertices[m.Indices[i + 2]];
            // The cross product gives the facing implied by the vertex order, and its length is
            // twice the triangle's area.
            var face = Vector3.Cross(b2 - a, c - a);
            area += face.Length() * 0.5f;
            // A triangle this thin has no dependable direction, so the facing checks are skipped,
            // though its area has already been added.
            if (face.LengthSquared() < 1e-12f) continue;
            var mid = (a + b2 + c) / 3;
            Assert.True(Vector3.Dot(face, mid - inside) > 0, $"{shape}: triangle {i / 3} faces inward");
            // The three normals are summed because on smooth shapes each one leans away from the
            // flat face; only their combined direction has to agree with the winding.
            var n = m.Normals[m.Indices[i]] + m.Normals[m.Indices[i + 1]] + m.Normals[m.Indices[i + 2]];
            Assert.True(Vector3.Dot(face, n) > 0, $"{shape}: triangle {i / 3} winds against its normals");
        }
        // Also keeps the test from passing on a mesh of nothing but collapsed triangles, for which
        // the loop would check no facing at all.
        Assert.True(area > 0.5f, $"{shape}: surface area {area}");
    }

    [Fact]
    public void Box_matches_the_engine_box_winding_and_bevels_keep_its_size()
    {
        var sharp = new MeshBuilder().Box(Vector3.Zero, new Vector3(2, 1, 3), Color.White).Build("sharp");
        var reference = Mesh.Box(new Vector3(2, 1, 3));
        Assert.Equal(reference.Bounds, sharp.Bounds);
        Assert.Equal(reference.Indices.Length, sharp.Indices.Length);
        var bevelled = new MeshBuilder().Box(Vector3.Zero, new Vector3(2, 1, 3), Color.White, 0.2f).Build("bevel");
        // Equal bounds mean the bevel cuts into the box and does not grow it.
        Assert.Equal(reference.Bounds, bevelled.Bounds);
        // 6 faces + 12 edge quads (2 triangles each) + 8 corner triangles.
        Assert.Equal((6 * 2 + 12 * 2 + 8) * 3, bevelled.Indices.Length);
    }

    [Fact]
    public void Parts_merge_into_one_mesh_with_their_own_colours()
    {
        var m = new MeshBuilder()
            .Box(Vector3.Zero, Vector3.One, Color.Red)
            .Sphere(new Vector3(0, 1, 0), 0.4f, Color.Blue)
            .Build("merged");
        Assert.Contains(Color.Red, m.Colors);
        Assert.Contains(Color.Blue, m.Colors);
        // The box reaches down to -0.5 and the sphere, centred at 1 with radius 0.4, up to 1.4;
        // the last argument is the number of decimals compared.
        Assert.Equal(-0.5f, m.Bounds.Min.Y, 3);
        Assert.Equal(1.4f, m.Bounds.Max.Y, 3);
    }

    [Fact]
    public void Faces_of_materials_become_submeshes_in_first_use_order()
    {
        var brick = new Material(Material.Standard, "brick");
        var glass = new Material(Material.Standard, "glass");
        var b = new MeshBuilder();
        b.Walls(brick, Vector2.Zero, new Vector2(4, 2), 0, 3, new Vector2(2, 3), 0, Color.White);
        b.Top(glass, Vector2.Zero, new Vector2(4, 2), 3, 2, Color.White);
        // Brick is used again after glass on purpose: its faces must join the first brick submesh
        // and not open a third.
        b.Box(brick, new Vector3(2, 4, 1), Vector3.One, Color.White);
        var (mesh, materials) = b.BuildParts("block");
        Assert.Equal([brick, glass], materials);
        Assert.Equal(2, mesh.SubMeshCount);
        // Four walls, then the box's four walls and its top, all brick; one top of glass.
        Assert.Equal(new SubMesh(0, 9 * 6), mesh.GetSubMesh(0));
        // Each quad takes 6 indices, so brick fills 0 to 53 and glass starts at 54.
        Assert.Equal(new SubMesh(9 * 6, 6), mesh.GetSubMesh(1));
        Assert.True(mesh.Validate(out var problem), problem);
    }

    [Fact]
    public void Primitives_without_a_material_are_refused_as_submeshes_but_join_a_single_mesh()
    {
        var b = new MeshBuilder().Box(Vector3.Zero, Vector3.One, Color.Red);
        b.Top(new Material(Material.Standard, "roof"), Vector2.Zero, Vector2.One, 1, 1, Color.White);
        // The red box was added without a material, so BuildParts has no submesh to put it in and
        // must throw. The same builder is used again below, so the failed call has to leave its
        // faces intact.
        Assert.Throws<InvalidOperationException>(() => b.BuildParts("mixed"));
        var single = b.Build("mixed");
        // 36 indices for the box's six faces plus 6 for the roof quad make 42.
        Assert.Equal(12 * 3 + 6, single.Indices.Length);
        Assert.Equal(1, single.SubMeshCount);
    }
}
