using System.Numerics;
using Metroguard.Content.Art;
using Metroguard.Engine;
using Metroguard.Game.Ui;

namespace Metroguard.Content.Menu;

/// <summary>The menu's look: rounded panels, big buttons with a label (and an icon), pills and bars.</summary>
internal static class MenuWidgets
{
    public static readonly Color PanelColor = Color.FromBytes(18, 24, 38, 225);
    public static readonly Color PanelEdge = Color.FromBytes(70, 96, 140, 255);
    public static readonly Color Primary = Color.FromBytes(255, 172, 56);
    public static readonly Color Secondary = Color.FromBytes(64, 150, 230);
    public static readonly Color Quiet = Color.FromBytes(56, 66, 88);
    public static readonly Color Good = Color.FromBytes(84, 200, 120);
    public static readonly Color Ink = Color.FromBytes(24, 20, 18);
    public static readonly Color Paper = Color.FromBytes(238, 242, 248);
    public static readonly Color Muted = Color.FromBytes(160, 172, 196);
    public static readonly Color Gold = Color.FromBytes(255, 206, 84);

    private static IconKit Icons => IconKit.Shared;

    /// <summary>Menu buttons rest a shade dark and light up under the mouse, so a hover reads at a glance.</summary>
    public static readonly ColorBlock Tints = new(
        new Color(0.88f, 0.88f, 0.88f),
        Color.White,
        new Color(0.72f, 0.72f, 0.72f),
        new Color(0.6f, 0.6f, 0.6f, 0.55f));

    public static RectTransform Rect(string name, Transform parent, Vector2 pos, Vector2 size) => UiBuild.Rect(name, parent, pos, size);

    /// <summary>A full-panel shade that also keeps pointers off what lies beneath.</summary>
    public static RectTransform Shade(string name, Transform parent, float alpha)
    {
        var rt = UiBuild.Fill(name, parent);
        UiBuild.Image(rt, new Color(0.02f, 0.03f, 0.06f, alpha));
        return rt;
    }

    /// <summary>A rounded panel with a thin light edge.</summary>
    public static RectTransform Panel(string name, Transform parent, Vector2 pos, Vector2 size, Color? color = null, bool catchesPointer = true)
    {
        var rt = Rect(name, parent, pos, size);
        Sliced(rt, "panel", PanelEdge, catchesPointer);
        var inner = UiBuild.Fill("Inner", rt);
        inner.Stretch(2);
        Sliced(inner, "panel", color ?? PanelColor, false);
        return rt;
    }

    public static Image Sliced(RectTransform rt, string sprite, Color color, bool catchesPointer)
    {
        var img = rt.SceneObject.AddComponent<Image>();
        img.Sprite = Icons.Sprite(sprite);
        img.Type = ImageType.Sliced;
        img.Color = color;
        img.RaycastTarget = catchesPointer;
        return img;
    }

    public static Image Icon(string name, Transform parent, string glyph, Vector2 pos, float size, Color color)
    {
        var rt = Rect(name, parent, pos, new Vector2(size, size));
        var img = rt.SceneObject.AddComponent<Image>();
        img.Sprite = Sprite.FromTexture(Icons.Get(glyph));
        img.Color = color;
        img.PreserveAspect = true;
        img.RaycastTarget = false;
        return img;
    }

    public static Image Circle(string name, Transform parent, Vector2 pos, float size, Color color, bool catchesPointer = false)
    {
        var rt = Rect(name, parent, pos, new Vector2(size, size));
        var img = rt.SceneObject.AddComponent<Image>();
        img.Sprite = Sprite.FromTexture(Icons.Get("circle"));
        img.Color = color;
        img.RaycastTarget = catchesPointer;
        return img;
    }

    public static Text Label(string name, Transform parent, Vector2 pos, Vector2 size, string value, int fontSize, Color color,
        TextAlignment alignment = TextAlignment.MiddleCenter, bool bold = false)
    {
        var t = UiBuild.Text(name, parent, pos, size, value, fontSize, color, alignment);
        t.Bold = bold;
        return t;
    }

    /// <summary>
    /// A button named <paramref name="name"/> with a label "Text" (and a glyph "Icon" on its left when
    /// given); dark ink on light colours, light ink on dark ones.
    /// </summary>
    public static Button Button(string name, Transform parent, Vector2 pos, Vector2 size, string label, Color color,
        string? glyph = null, int fontSize = 30)
    {
        var rt = Rect(name, parent, pos, size);
        Sliced(rt, "button", color, true);
        var b = rt.SceneObject.AddComponent<Button>();
        b.Colors = Tints;
        var ink = Luma(color) > 0.55f ? Ink : Paper;
        var labelPos = Vector2.Zero;
        var labelSize = size - new Vector2(16, 0);
        if (glyph is not null)
        {
            var icon = MathF.Min(size.Y - 24, 48);
            var total = icon + 10 + label.Length * fontSize * 0.62f;
            var left = -MathF.Min(total, size.X - 24) / 2;
            var img = Icon("Icon", rt, glyph, new Vector2(left + icon / 2, 0), icon, ink);
            // The arrow glyph points up; on a button it means "back".
            if (glyph == "arrow") img.Transform.LocalRotation = MathX.Euler(0, 0, 90);
            labelPos = new Vector2(icon / 2 + 5, 0);
            labelSize = new Vector2(size.X - icon - 34, size.Y);
        }
        Label("Text", rt, labelPos, labelSize, label, fontSize, ink, bold: true);
        return b;
    }

    /// <summary>A round button with a glyph and a small caption under it.</summary>
    public static Button IconButton(string name, Transform parent, Vector2 pos, string glyph, string caption, Color color)
    {
        const float size = 72;
        var rt = Rect(name, parent, pos, new Vector2(size, size));
        var bg = rt.SceneObject.AddComponent<Image>();
        bg.Sprite = Sprite.FromTexture(Icons.Get("circle"));
        bg.Color = color;
        var b = rt.SceneObject.AddComponent<Button>();
        b.Colors = Tints;
        Icon("Icon", rt, glyph, Vector2.Zero, 44, Luma(color) > 0.55f ? Ink : Paper);
        Label("Caption", rt, new Vector2(0, -size / 2 - 16), new Vector2(120, 26), caption, 18, Paper, bold: true);
        return b;
    }

    /// <summary>A coin counter: a pill with the coin glyph and a number kept up to date.</summary>
    public static Text CoinPill(string name, Transform parent, Vector2 pos, bool live)
    {
        var rt = Rect(name, parent, pos, new Vector2(230, 56));
        Sliced(rt, "panel", Color.FromBytes(14, 18, 30, 245), false);
        Icon("Coin", rt, "coin", new Vector2(-85, 0), 40, Gold);
        var t = Label("Text", rt, new Vector2(20, 0), new Vector2(160, 50), "0", 30, Gold, TextAlignment.MiddleLeft, bold: true);
        if (live) t.SceneObject.AddComponent<CoinLabel>();
        return t;
    }

    /// <summary>A rating bar: a dark track "{name}" and, beside it on the same parent, the horizontal fill image <paramref name="fillName"/>.</summary>
    public static Image Bar(string name, string fillName, Transform parent, Vector2 pos, Vector2 size, Color color)
    {
        var track = Rect(name, parent, pos, size);
        Sliced(track, "bar_fill", Color.FromBytes(40, 46, 62), false);
        var fill = Rect(fillName, parent, pos, size);
        var img = fill.SceneObject.AddComponent<Image>();
        img.Sprite = Icons.Sprite("bar_fill");
        img.Type = ImageType.Filled;
        img.FillMethod = FillMethod.Horizontal;
        img.Color = color;
        img.FillAmount = 0.5f;
        img.RaycastTarget = false;
        return img;
    }

    private static float Luma(Color c) => 0.3f * c.R + 0.59f * c.G + 0.11f * c.B;
}
