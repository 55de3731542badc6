using Metroguard.Engine;

namespace Metroguard.Content.Art;

/// <summary>Lays textures out in a grid on one image, for looking at them side by side.</summary>
public static class ContactSheet
{
    /// <summary>
    /// Each texture is scaled to fit a <paramref name="cell"/>-px square (aspect kept) and
    /// composited over <paramref name="background"/>, tinted by <paramref name="tint"/>.
    /// </summary>
    public static Texture2D Compose(IReadOnlyList<Texture2D> items, int columns, int cell, Color background, Color tint, string name = "contact_sheet")
    {
        const int pad = 6;
        var rows = (items.Count + columns - 1) / columns;
        var w = columns * (cell + pad) + pad;
        var h = Math.Max(1, rows) * (cell + pad) + pad;
        var sheet = new Texture2D(w, h, name);
        sheet.Fill(Canvas.Scale(background, 0.6f).ToColor32() with { A = 255 });
        for (var i = 0; i < items.Count; i++)
        {
            var t = items[i];
            var col = i % columns;
            var row = i / columns;
            var scale = Math.Min((float)cell / t.Width, (float)cell / t.Height);
            var tw = Math.Max(1, (int)(t.Width * scale));
            var th = Math.Max(1, (int)(t.Height * scale));
            var ox = pad + col * (cell + pad);
            var oy = h - (pad + row * (cell + pad)) - cell;
            for (var y = 0; y < cell; y++)
                for (var x = 0; x < cell; x++)
                    sheet.SetPixel(ox + x, oy + y, background.ToColor32());
            for (var y = 0; y < th; y++)
                for (var x = 0; x < tw; x++)
                {
                    var src = t.GetPixel(Math.Min(t.Width - 1, (int)(x / scale)), Math.Min(t.Height - 1, (int)(y / scale))).ToColor() * tint;
                    var dst = background;
                    var a = src.A;
                    var c = new Color(dst.R + (src.R - dst.R) * a, dst.G + (src.G - dst.G) * a, dst.B + (src.B - dst.B) * a);
                    sheet.SetPixel(ox + x, oy + (cell - th) + y, c.ToColor32());
                }
        }
        sheet.Apply();
        return sheet;
    }
}
