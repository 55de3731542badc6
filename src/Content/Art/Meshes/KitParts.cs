using System.Collections.Concurrent;
using System.Numerics;
using Metroguard.Engine;

namespace Metroguard.Content.Art.Meshes;

/// <summary>
/// Meshes and materials shared by every copy of every model: a mesh is built once per key, and
/// parts coloured per vertex all draw with one white material.
/// </summary>
public static class KitParts
{
    private static readonly ConcurrentDictionary<string, Mesh> Meshes = new(StringComparer.Ordinal);
    private static readonly ConcurrentDictionary<Color, Material> Glows = new();

    /// <summary>Lit, white: the colour comes from the mesh's vertex colours.</summary>
    public static readonly Material Painted = new(Material.Standard, "kit_painted");

    /// <summary>The mesh built for <paramref name="key"/>, building it on first use.</summary>
    public static Mesh Mesh(string key, Action<MeshBuilder> build) =>
        Meshes.GetOrAdd(key, static (k, b) =>
        {
            var mb = new MeshBuilder();
            b(mb);
            return mb.Build(k);
        }, build);

    /// <summary>Every mesh built so far (for checks).</summary>
    public static IEnumerable<Mesh> Built => Meshes.Values;

    /// <summary>A lit material that glows in <paramref name="c"/>.</summary>
    public static Material Glow(Color c) =>
        Glows.GetOrAdd(c, static col => new Material(Material.Standard, "kit_glow") { Color = col, EmissionColor = col });

    /// <summary>A child object drawing <paramref name="mesh"/> with <paramref name="material"/> (default: painted).</summary>
    public static SceneObject Part(string name, Transform parent, Mesh mesh, Vector3 localPosition = default, Material? material = null)
    {
        var o = new SceneObject(name, parent);
        o.Transform.LocalPosition = localPosition;
        Draw(o, mesh, material);
        return o;
    }

    public static MeshRenderer Draw(SceneObject o, Mesh mesh, Material? material = null)
    {
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = material ?? Painted;
        return r;
    }

    /// <summary>A colour from 0xRRGGBB.</summary>
    public static Color Hex(int rgb) => Color.FromBytes((rgb >> 16) & 0xFF, (rgb >> 8) & 0xFF, rgb & 0xFF);

    public static Color Shade(Color c, float k) => new(MathF.Min(1, c.R * k), MathF.Min(1, c.G * k), MathF.Min(1, c.B * k), c.A);

    public static Quaternion Rot(float x, float y, float z) => MathX.Euler(x, y, z);
}
