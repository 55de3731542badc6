/*
 * Checks mesh data without a running engine: normals computed from triangle winding, bounds, index
 * validation and the limits on submeshes.
 */
using System.Numerics;

namespace Metroguard.Engine.Tests.Rendering;

public sealed class MeshTests
{
    [Fact]
    public void Box_faces_wind_so_recalculated_normals_point_outward()
    {
        var m = Mesh.Box(new Vector3(2, 4, 6));
        var authored = m.Normals;
        var v0 = m.Version;
        m.RecalculateNormals();
        Assert.True(m.Version > v0);
        for (var i = 0; i < authored.Length; i++)
        {
            Assert.True(Vector3.Distance(authored[i], m.Normals[i]) < 1e-5f, $"vertex {i}");
            // The box is centred on the origin, so a corner's position points outward and a normal
            // facing out has a positive dot product with it.
            Assert.True(Vector3.Dot(m.Normals[i], m.Vertices[i]) > 0);
        }
        Assert.Equal(new Vector3(1, 2, 3), m.Bounds.Extents);
        Assert.True(m.Validate(out _));
    }

    [Fact]
    public void Validate_names_bad_indices_and_submeshes_must_fit()
    {
        var m = new Mesh("bad") { Vertices = [Vector3.Zero, Vector3.One, MathX.Up], Indices = [0, 1, 5] };
        Assert.False(m.Validate(out var why));
        Assert.Contains("index 5", why);
        // The mesh has three indices, so a range of six starting at 0 runs past the end.
        Assert.Throws<ArgumentOutOfRangeException>(() => m.SetSubMeshes(new SubMesh(0, 6)));
        m.Indices = [0, 1, 2, 2, 1, 0];
        // Six indices now split into two ranges of three that meet at index 3.
        m.SetSubMeshes(new SubMesh(0, 3), new SubMesh(3, 3));
        Assert.Equal(2, m.SubMeshCount);
    }
}
