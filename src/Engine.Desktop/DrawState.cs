using System.Numerics;

namespace Metroguard.Engine.Desktop;

/// <summary>
/// Everything of a solid material that the shader takes as uniforms, except its colour: parts
/// whose materials share a state can be drawn in one call once the colour is baked into their
/// vertex colours.
/// </summary>
internal readonly record struct DrawState(Texture2D? Texture, bool Cutout, bool Lit, Color Emission, float Cutoff, Vector4 TexST, int Queue)
{
    public static DrawState Of(Material m)
    {
        var cutout = m.EffectiveMode == RenderMode.Cutout;
        return new DrawState(m.MainTexture, cutout, !m.IsUnlit, m.EmissionColor, cutout ? m.Cutoff : 0f,
            new Vector4(m.TextureScale, m.TextureOffset.X, m.TextureOffset.Y), m.EffectiveRenderQueue);
    }

    /// <summary>A vertex colour times a material colour, rounded as the shader's byte inputs would multiply.</summary>
    public static Color32 Bake(Color32 vertex, Color32 material) =>
        new(Mul(vertex.R, material.R), Mul(vertex.G, material.G), Mul(vertex.B, material.B), Mul(vertex.A, material.A));

    private static byte Mul(byte a, byte b) => (byte)((a * b + 127) / 255);
}
