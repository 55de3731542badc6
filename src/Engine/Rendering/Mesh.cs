using System.Numerics;

namespace Metroguard.Engine;

/// <summary>A range of a mesh's index list drawn with one material.</summary>
public readonly record struct SubMesh(int IndexStart, int IndexCount);

/// <summary>
/// Triangles in local space. Front faces wind clockwise seen from the front (left-handed world).
/// Backends upload it on first use and again whenever <see cref="Version"/> changes.
/// </summary>
public sealed class Mesh
{
    private Vector3[] vertices = [];
    private Vector3[] normals = [];
    private Vector2[] uv = [];
    private Color[] colors = [];
    private int[] indices = [];
    private SubMesh[] subMeshes = [];

    public Mesh(string name = "") => Name = name;

    public string Name { get; set; }

    /// <summary>Bumped on every change; backends re-upload when it moves.</summary>
    public int Version { get; private set; }

    /// <summary>Local bounds, recomputed when the vertices are set.</summary>
    public Bounds Bounds { get; set; }

    public Vector3[] Vertices
    {
        get => vertices;
        set { vertices = value ?? []; RecalculateBounds(); Changed(); }
    }

    /// <summary>One per vertex, or empty (the backend then uses up).</summary>
    public Vector3[] Normals
    {
        get => normals;
        set { normals = value ?? []; Changed(); }
    }

    public Vector2[] UV
    {
        get => uv;
        set { uv = value ?? []; Changed(); }
    }

    /// <summary>One per vertex, or empty for white.</summary>
    public Color[] Colors
    {
        get => colors;
        set { colors = value ?? []; Changed(); }
    }

    /// <summary>Three per triangle.</summary>
    public int[] Indices
    {
        get => indices;
        set { indices = value ?? []; subMeshes = []; Changed(); }
    }

    public int VertexCount => vertices.Length;

    /// <summary>Number of index ranges; a mesh without explicit ranges has one covering all indices.</summary>
    public int SubMeshCount => subMeshes.Length == 0 ? 1 : subMeshes.Length;

    public SubMesh GetSubMesh(int i) => subMeshes.Length == 0 ? new SubMesh(0, indices.Length) : subMeshes[i];

    /// <summary>Splits the index list into ranges, one per material.</summary>
    public void SetSubMeshes(params SubMesh[] ranges)
    {
        foreach (var r in ranges)
            if (r.IndexStart < 0 || r.IndexCount < 0 || r.IndexStart + r.IndexCount > indices.Length)
                throw new ArgumentOutOfRangeException(nameof(ranges), $"submesh {r} lies outside the {indices.Length} indices of '{Name}'");
        subMeshes = (SubMesh[])ranges.Clone();
        Changed();
    }

    /// <summary>Marks the arrays as edited in place.</summary>
    public void MarkChanged()
    {
        RecalculateBounds();
        Changed();
    }

    public void RecalculateBounds()
    {
        if (vertices.Length == 0)
        {
            Bounds = default;
            return;
        }
        var min = vertices[0];
        var max = min;
        for (var i = 1; i < vertices.Length; i++)
        {
            min = Vector3.Min(min, vertices[i]);
            max = Vector3.Max(max, vertices[i]);
        }
        Bounds = Bounds.FromMinMax(min, max);
    }

    /// <summary>Smooth normals from the triangles (area weighted); shared vertices blend.</summary>
    public void RecalculateNormals()
    {
        var n = new Vector3[vertices.Length];
        for (var i = 0; i + 2 < indices.Length; i += 3)
        {
            int a = indices[i], b = indices[i + 1], c = indices[i + 2];
            if ((uint)a >= (uint)n.Length || (uint)b >= (uint)n.Length || (uint)c >= (uint)n.Length) continue;
            var face = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
            n[a] += face; n[b] += face; n[c] += face;
        }
        for (var i = 0; i < n.Length; i++) n[i] = MathX.SafeNormalize(n[i]);
        normals = n;
        Changed();
    }

    /// <summary>Checks that indices point at vertices and per-vertex arrays match; the message names the fault.</summary>
    public bool Validate(out string problem)
    {
        problem = "";
        if (indices.Length % 3 != 0) problem = $"index count {indices.Length} is not a multiple of 3";
        else if (normals.Length != 0 && normals.Length != vertices.Length) problem = $"{normals.Length} normals for {vertices.Length} vertices";
        else if (uv.Length != 0 && uv.Length != vertices.Length) problem = $"{uv.Length} UVs for {vertices.Length} vertices";
        else if (colors.Length != 0 && colors.Length != vertices.Length) problem = $"{colors.Length} colours for {vertices.Length} vertices";
        else
        {
            foreach (var i in indices)
            {
                if ((uint)i >= (uint)vertices.Length)
                {
                    problem = $"index {i} outside {vertices.Length} vertices";
                    break;
                }
            }
        }
        if (problem.Length > 0) problem = $"mesh '{Name}': {problem}";
        return problem.Length == 0;
    }

    private void Changed() => Version++;

    /// <summary>An axis-aligned box centred on the origin, flat-shaded, UVs 0..1 on each face.</summary>
    public static Mesh Box(Vector3 size, string name = "Box")
    {
        var h = size * 0.5f;
        var v = new Vector3[24];
        var nrm = new Vector3[24];
        var uvs = new Vector2[24];
        var idx = new int[36];
        // Each face: normal, and the right / up axes seen from outside.
        Span<(Vector3 n, Vector3 r, Vector3 u)> faces =
        [
            (MathX.Forward, MathX.Left, MathX.Up),
            (MathX.Back, MathX.Right, MathX.Up),
            (MathX.Right, MathX.Forward, MathX.Up),
            (MathX.Left, MathX.Back, MathX.Up),
            (MathX.Up, MathX.Right, MathX.Forward),
            (MathX.Down, MathX.Right, MathX.Back),
        ];
        for (var f = 0; f < 6; f++)
        {
            var (n, r, u) = faces[f];
            var c = n * h;
            var rr = r * h;
            var uu = u * h;
            var b = f * 4;
            v[b] = c - rr - uu; uvs[b] = new Vector2(0, 0);
            v[b + 1] = c - rr + uu; uvs[b + 1] = new Vector2(0, 1);
            v[b + 2] = c + rr + uu; uvs[b + 2] = new Vector2(1, 1);
            v[b + 3] = c + rr - uu; uvs[b + 3] = new Vector2(1, 0);
            for (var k = 0; k < 4; k++) nrm[b + k] = n;
            // bottom-left, top-left, top-right: clockwise seen from outside
            idx[f * 6] = b; idx[f * 6 + 1] = b + 1; idx[f * 6 + 2] = b + 2;
            idx[f * 6 + 3] = b; idx[f * 6 + 4] = b + 2; idx[f * 6 + 5] = b + 3;
        }
        return new Mesh(name) { Vertices = v, Normals = nrm, UV = uvs, Indices = idx };
    }

    /// <summary>A flat square in the XZ plane facing up.</summary>
    public static Mesh Plane(float width, float depth, string name = "Plane")
    {
        float x = width * 0.5f, z = depth * 0.5f;
        return new Mesh(name)
        {
            Vertices = [new(-x, 0, -z), new(-x, 0, z), new(x, 0, z), new(x, 0, -z)],
            Normals = [MathX.Up, MathX.Up, MathX.Up, MathX.Up],
            UV = [new(0, 0), new(0, 1), new(1, 1), new(1, 0)],
            Indices = [0, 1, 2, 0, 2, 3],
        };
    }
}
