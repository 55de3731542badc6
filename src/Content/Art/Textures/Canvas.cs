using Metroguard.Engine;

namespace Metroguard.Content.Art;

/// <summary>
/// A float RGBA drawing surface for texture generation. Coordinates are pixels with y up (row 0
/// at the bottom, like <see cref="Texture2D"/>); rectangles are half-open and wrap around the
/// edges so that repeating patterns stay seamless.
/// </summary>
internal sealed class Canvas
{
    private readonly Color[] px;

    public Canvas(int width, int height)
    {
        Width = width;
        Height = height;
        px = new Color[width * height];
    }

    public int Width { get; }
    public int Height { get; }

    public Color this[int x, int y]
    {
        get => px[TexNoise.Mod(y, Height) * Width + TexNoise.Mod(x, Width)];
        set => px[TexNoise.Mod(y, Height) * Width + TexNoise.Mod(x, Width)] = value;
    }

    public void Fill(Color c) => Array.Fill(px, c);

    /// <summary>Paints <paramref name="c"/> over [x0, x1) × [y0, y1) with its alpha, wrapping.</summary>
    public void Rect(int x0, int y0, int x1, int y1, Color c)
    {
        for (var y = y0; y < y1; y++)
            for (var x = x0; x < x1; x++)
                Blend(x, y, c);
    }

    /// <summary>A one-pixel outline of [x0, x1) × [y0, y1).</summary>
    public void Frame(int x0, int y0, int x1, int y1, Color c, int thickness = 1)
    {
        Rect(x0, y0, x1, y0 + thickness, c);
        Rect(x0, y1 - thickness, x1, y1, c);
        Rect(x0, y0 + thickness, x0 + thickness, y1 - thickness, c);
        Rect(x1 - thickness, y0 + thickness, x1, y1 - thickness, c);
    }

    public void Blend(int x, int y, Color c)
    {
        var i = TexNoise.Mod(y, Height) * Width + TexNoise.Mod(x, Width);
        var d = px[i];
        var a = c.A;
        px[i] = new Color(d.R + (c.R - d.R) * a, d.G + (c.G - d.G) * a, d.B + (c.B - d.B) * a, d.A + (1f - d.A) * a);
    }

    /// <summary>Multiplies RGB inside a rectangle by <paramref name="k"/>.</summary>
    public void Shade(int x0, int y0, int x1, int y1, float k)
    {
        for (var y = y0; y < y1; y++)
            for (var x = x0; x < x1; x++)
            {
                var c = this[x, y];
                this[x, y] = new Color(c.R * k, c.G * k, c.B * k, c.A);
            }
    }

    /// <summary>Multiplies every pixel's RGB by 1 + amount·(noise − 0.5), tileable.</summary>
    public void Grain(float amount, int period, int seed, int octaves = 4)
    {
        for (var y = 0; y < Height; y++)
            for (var x = 0; x < Width; x++)
            {
                var n = TexNoise.Fractal((float)x / Width, (float)y / Height, period, seed, octaves);
                var k = 1f + amount * (n - 0.5f) * 2f;
                var i = y * Width + x;
                var c = px[i];
                px[i] = new Color(c.R * k, c.G * k, c.B * k, c.A);
            }
    }

    /// <summary>Per-pixel speckle from the hash, tileable because it has no neighbours.</summary>
    public void Speckle(float amount, int seed)
    {
        for (var y = 0; y < Height; y++)
            for (var x = 0; x < Width; x++)
            {
                var k = 1f + amount * (TexNoise.Hash(x, y, seed) - 0.5f) * 2f;
                var i = y * Width + x;
                var c = px[i];
                px[i] = new Color(c.R * k, c.G * k, c.B * k, c.A);
            }
    }

    public Texture2D ToTexture(string name, TextureWrap wrap = TextureWrap.Repeat, TextureFilter filter = TextureFilter.Bilinear)
    {
        var t = new Texture2D(Width, Height, name) { Wrap = wrap, Filter = filter };
        for (var i = 0; i < px.Length; i++)
            t.Pixels[i] = px[i].ToColor32();
        t.Apply();
        return t;
    }

    public static Color Rgb(int hex, float a = 1f) =>
        new(((hex >> 16) & 0xFF) / 255f, ((hex >> 8) & 0xFF) / 255f, (hex & 0xFF) / 255f, a);

    public static Color Scale(Color c, float k) => new(c.R * k, c.G * k, c.B * k, c.A);
}
