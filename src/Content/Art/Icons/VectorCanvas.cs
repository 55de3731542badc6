using System.Numerics;
using Metroguard.Engine;

namespace Metroguard.Content.Art;

/// <summary>
/// Rasterises <see cref="Shape"/>s into an alpha mask, anti-aliased from the signed distance
/// (one pixel of ramp across each edge). Filling takes the maximum coverage, cutting removes it.
/// </summary>
internal sealed class VectorCanvas
{
    private readonly float[] alpha;
    private readonly float[] shade;
    private readonly float unitsPerPixel;

    public VectorCanvas(int width, int height)
    {
        Width = width;
        Height = height;
        alpha = new float[width * height];
        shade = new float[width * height];
        Array.Fill(shade, 1f);
        // The square −1..1 spans the shorter side; the longer side extends beyond it.
        unitsPerPixel = 2f / Math.Min(width, height);
    }

    public int Width { get; }
    public int Height { get; }

    public float AlphaAt(int x, int y) => alpha[y * Width + x];

    public void Fill(Shape s, float grey = 1f) => Paint(s, grey, cut: false);

    public void Cut(Shape s) => Paint(s, 1f, cut: true);

    private void Paint(Shape s, float grey, bool cut)
    {
        var (x0, y0, x1, y1) = PixelBounds(s);
        var pxPerUnit = 1f / unitsPerPixel;
        for (var y = y0; y < y1; y++)
            for (var x = x0; x < x1; x++)
            {
                var p = ToUnits(x, y);
                var cov = Math.Clamp(0.5f - s.Distance(p) * pxPerUnit, 0f, 1f);
                if (cov <= 0f) continue;
                var i = y * Width + x;
                if (cut)
                {
                    alpha[i] = MathF.Min(alpha[i], 1f - cov);
                }
                else
                {
                    // Grey levels blend by coverage, so a darker band drawn over white keeps smooth edges.
                    shade[i] = alpha[i] <= 0f ? grey : shade[i] + (grey - shade[i]) * cov;
                    alpha[i] = MathF.Max(alpha[i], cov);
                }
            }
    }

    private Vector2 ToUnits(int x, int y) =>
        new((x + 0.5f - Width / 2f) * unitsPerPixel, (y + 0.5f - Height / 2f) * unitsPerPixel);

    private (int X0, int Y0, int X1, int Y1) PixelBounds(Shape s)
    {
        var pad = 2;
        var x0 = (int)MathF.Floor(s.Min.X / unitsPerPixel + Width / 2f) - pad;
        var y0 = (int)MathF.Floor(s.Min.Y / unitsPerPixel + Height / 2f) - pad;
        var x1 = (int)MathF.Ceiling(s.Max.X / unitsPerPixel + Width / 2f) + pad;
        var y1 = (int)MathF.Ceiling(s.Max.Y / unitsPerPixel + Height / 2f) + pad;
        return (Math.Max(0, x0), Math.Max(0, y0), Math.Min(Width, x1), Math.Min(Height, y1));
    }

    /// <summary>White (or the painted grey) with the mask as alpha: the UI tints it.</summary>
    public Texture2D ToTexture(string name)
    {
        var t = new Texture2D(Width, Height, name) { Wrap = TextureWrap.Clamp };
        for (var i = 0; i < alpha.Length; i++)
        {
            var g = (byte)Math.Clamp((int)MathF.Round(shade[i] * 255f), 0, 255);
            t.Pixels[i] = new Color32(g, g, g, (byte)Math.Clamp((int)MathF.Round(alpha[i] * 255f), 0, 255));
        }
        t.Apply();
        return t;
    }
}
