/*
 * Turns the UI module's draw list into raylib calls, in list order, sending each item to DrawText
 * or DrawImage. Rectangles stay y up through fitting, filling and aligning, and are flipped
 * against the window height only when handed to raylib. Decoded text is cached per Graphic and
 * stamped with the frame counter, which lets Sweep drop entries no longer in use. The fonts are
 * created by the first Draw that finds a UI module, and Dispose releases them.
 */
using System.Numerics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Metroguard.Engine.Desktop;

/// <summary>
/// Draws every canvas's draw list: rounded panels, sprites with colour, horizontal, vertical and
/// radial fills, and texts in the system font. Canvases already scale with the window from
/// their reference resolution, so items arrive in screen pixels (y up) and are flipped here.
/// Texts keep their code points between frames and rebuild them only when the text changes.
/// </summary>
public sealed unsafe class UiDrawer : IOverlayDrawer, IDisposable
{
    private sealed class TextEntry
    {
        public string? Source;
        public int Version = int.MinValue;
        public int[][] Lines = [];
        /// <summary>
        /// Widths for a font size of 1, so a text that only changes size is not measured again; -1
        /// marks a line not measured yet.
        /// </summary>
        public float[] Widths = [];
        public bool Cjk;
        public int LastUsed;
    }

    private readonly List<UIDrawItem> items = new();
    private readonly Dictionary<Graphic, TextEntry> texts = new();
    private readonly List<Graphic> stale = new();
    private readonly List<int> scratch = new();
    private Fonts? fonts;
    /// <summary>
    /// Counts draws that found a UI module, not window frames, so text entries do not age while
    /// there is none.
    /// </summary>
    private int frame;

    /// <summary>Texts whose code points were rebuilt since start-up (a text that does not change is built once).</summary>
    public int TextRebuilds { get; private set; }

    public void Draw(OverlayContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        var ui = context.Runtime.FindModule<UIModule>();
        if (ui is null) return;
        fonts ??= new Fonts();
        frame++;
        ui.BuildDrawList(items);
        var h = context.Height;
        var clipped = false;
        // Flipping y reverses a triangle's winding, so with culling on, parts of a radial fill
        // could vanish.
        Rlgl.DisableBackfaceCulling();
        for (var i = 0; i < items.Count; i++)
        {
            var it = items[i];
            // Runs of unclipped items leave the scissor alone. A clipped item ends the previous
            // scissor and begins its own, since its rectangle may differ from the last one.
            if (it.HasClip != clipped || it.HasClip)
            {
                if (clipped) Raylib.EndScissorMode();
                if (it.HasClip)
                {
                    var c = it.Clip;
                    Raylib.BeginScissorMode((int)c.X, (int)(h - c.YMax), (int)MathF.Ceiling(c.Width), (int)MathF.Ceiling(c.Height));
                }
                clipped = it.HasClip;
            }
            if (it.Kind == UIDrawKind.Text) DrawText(it, h);
            else DrawImage(it, context, h);
        }
        if (clipped) Raylib.EndScissorMode();
        // Raylib queues what was drawn above. It must be flushed while culling is still off, or
        // the queued triangles would be drawn with it on.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        fonts.Refresh();
        if (frame % 600 == 0) Sweep();
    }

    /// <summary>
    /// Raylib wants the top-left corner with y down: at window height 1080, a rectangle with y 100
    /// and height 50 lands at y 930.
    /// </summary>
    private static Rectangle Flip(UIRect r, int h) => new(r.X, h - r.YMax, r.Width, r.Height);

    private void DrawImage(in UIDrawItem it, OverlayContext ctx, int h)
    {
        var col = SceneDrawer.ToRl(it.Color);
        var rect = it.Rect;
        var sprite = it.Sprite;
        var tex = sprite?.Texture;
        if (tex is not null && it.PreserveAspect && sprite!.Rect.Height > 0) rect = UiShapes.Fit(rect, sprite.Rect.Width / sprite.Rect.Height);
        var filled = it.ImageType == ImageType.Filled;
        if (filled && it.FillAmount <= 0f) return;
        var src = sprite is null ? default : sprite.Rect;

        // Only partial fills take the two fill branches. At 1 or more the item falls through and
        // is drawn like a plain image.
        if (filled && it.FillMethod == FillMethod.Radial360 && it.FillAmount < 1f)
        {
            DrawRadial(it, rect, src, tex is null ? ctx.WhiteTexture : ctx.GetTexture(tex), tex is not null, col, h);
            return;
        }
        if (filled && it.FillAmount < 1f)
        {
            var part = UiShapes.LinearFill(rect, it.FillMethod, it.FillOrigin, it.FillAmount);
            if (tex is not null)
            {
                // Keep the texture still under the fill: crop the source by the same fraction.
                var fx = rect.Width > 0 ? (part.X - rect.X) / rect.Width : 0;
                var fy = rect.Height > 0 ? (part.Y - rect.Y) / rect.Height : 0;
                // A 200 wide rectangle filled over its right half gives fx 0.5, so a 64 wide
                // source starting at 0 becomes 32 wide starting at 32. The small floor avoids
                // dividing by zero on an empty rectangle.
                src = new UIRect(src.X + fx * src.Width, src.Y + fy * src.Height, src.Width * part.Width / MathF.Max(rect.Width, 1e-6f), src.Height * part.Height / MathF.Max(rect.Height, 1e-6f));
            }
            rect = part;
        }

        if (tex is not null)
        {
            var t = ctx.GetTexture(tex);
            // Engine rows run bottom-up: a negative source height flips them upright.
            var s = new Rectangle(src.X, src.Y, it.FlipX ? -src.Width : src.Width, -src.Height);
            DrawRotated(t, s, rect, it, col, h);
            return;
        }
        // Reached only without a texture. The circle takes the shorter side as its diameter and
        // stays centred.
        if (sprite?.IconName == "circle")
        {
            var c = rect.Center;
            Raylib.DrawCircleV(new Vector2(c.X, h - c.Y), MathF.Min(rect.Width, rect.Height) * 0.5f, col);
            return;
        }
        if (it.Rotation != 0f)
        {
            // Raylib's rounded rectangle takes no rotation, so a turned panel is one stretched
            // white pixel, with square corners.
            DrawRotated(ctx.WhiteTexture, new Rectangle(0, 0, 1, 1), rect, it, col, h);
            return;
        }
        var radius = UiShapes.PanelRadius(rect, it.PixelScale);
        var r = Flip(rect, h);
        // Raylib takes roundness as the radius over half the shorter side: radius 8 on a 100 by 40
        // panel gives 0.4. The size checks also keep that division away from zero.
        if (radius < 1f || r.Width < 1f || r.Height < 1f) Raylib.DrawRectangleRec(r, col);
        else Raylib.DrawRectangleRounded(r, radius * 2f / MathF.Min(r.Width, r.Height), 6, col);
    }

    private static void DrawRotated(Raylib_cs.Texture2D t, Rectangle src, UIRect rect, in UIDrawItem it, RlColor col, int h)
    {
        var pivot = it.Pivot;
        // Raylib puts the origin point of the rectangle at dest's position, so dest carries the
        // pivot and origin its offset from the top-left corner. For a 40 by 20 rectangle at (100,
        // 50) with pivot (120, 60), origin is (20, 10).
        var origin = new Vector2(pivot.X - rect.X, rect.YMax - pivot.Y);
        var dest = new Rectangle(pivot.X, h - pivot.Y, rect.Width, rect.Height);
        // Our rotation is counter-clockwise with y up; raylib's is clockwise with y down — the same turn on screen, negated.
        Raylib.DrawTexturePro(t, src, dest, origin, -it.Rotation, col);
    }

    private static void DrawRadial(in UIDrawItem it, UIRect rect, UIRect src, Raylib_cs.Texture2D t, bool textured, RlColor col, int h)
    {
        Span<Vector2> pts = stackalloc Vector2[UiShapes.MaxRadialPoints];
        var n = UiShapes.RadialFill(rect, it.FillOrigin, it.FillClockwise, it.FillAmount, pts);
        if (n < 3) return;
        Rlgl.SetTexture(t.Id);
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.Color4ub(col.R, col.G, col.B, col.A);
        // A fan around the first point: n points make n - 2 triangles, so 5 points give 3.
        for (var k = 1; k + 1 < n; k++)
        {
            RadialVertex(pts[0], rect, src, t, textured, h);
            RadialVertex(pts[k], rect, src, t, textured, h);
            RadialVertex(pts[k + 1], rect, src, t, textured, h);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void RadialVertex(Vector2 p, UIRect rect, UIRect src, Raylib_cs.Texture2D t, bool textured, int h)
    {
        // Without a texture of its own the fan samples one corner of the white texture, so only
        // the tint shows.
        if (textured && t.Width > 0 && t.Height > 0)
        {
            var u = (src.X + (p.X - rect.X) / MathF.Max(rect.Width, 1e-6f) * src.Width) / t.Width;
            // Uploaded row 0 is the engine's bottom row: v grows upward with y.
            var v = (src.Y + (p.Y - rect.Y) / MathF.Max(rect.Height, 1e-6f) * src.Height) / t.Height;
            Rlgl.TexCoord2f(u, v);
        }
        else Rlgl.TexCoord2f(0, 0);
        Rlgl.Vertex2f(p.X, h - p.Y);
    }

    private void DrawText(in UIDrawItem it, int h)
    {
        if (string.IsNullOrEmpty(it.Text) || it.FontSize <= 0f) return;
        var e = Entry(it);
        var f = fonts!;
        // The font is chosen for the whole text: one that needs the CJK font uses it for its Latin
        // letters too, and bold then has no effect.
        var font = e.Cjk && f.HasCjk ? f.Cjk : it.Bold ? f.Bold : f.Regular;
        var size = it.FontSize;
        var spacing = f.IsBuiltIn ? size / 10f : 0f;
        var scale = size / MathF.Max(font.BaseSize, 1);
        var lineH = size * 1.2f;
        var maxW = 0f;
        for (var i = 0; i < e.Lines.Length; i++)
        {
            // Measured here and not in Entry, because the font is only known now.
            if (e.Widths[i] < 0) e.Widths[i] = Measure(font, e.Lines[i], scale, spacing);
            maxW = MathF.Max(maxW, e.Widths[i] * size);
        }
        var block = new Vector2(maxW, lineH * e.Lines.Length);
        var top = UiShapes.AlignBlock(it.Rect, block, it.Alignment);
        var col = SceneDrawer.ToRl(it.Color);
        // The remainder is the column: 0 left, 1 centre, 2 right. This relies on ImageType's
        // neighbour enum for alignment listing three columns per row.
        var col3 = (int)it.Alignment % 3;
        for (var i = 0; i < e.Lines.Length; i++)
        {
            var line = e.Lines[i];
            if (line.Length == 0) continue;
            var w = e.Widths[i] * size;
            var x = col3 switch { 0 => top.X, 1 => top.X + (maxW - w) * 0.5f, _ => top.X + maxW - w };
            // The block's top is y up and lines run downwards from it. At size 20 a line is 24
            // high, so the text sits 2 pixels below the line's top.
            var y = h - top.Y + i * lineH + (lineH - size) * 0.5f;
            fixed (int* cp = line) Raylib.DrawTextCodepoints(font, cp, line.Length, new Vector2(MathF.Round(x), MathF.Round(y)), size, spacing, col);
        }
    }

    /// <summary>Width of a line per pixel of font size, as raylib advances glyphs.</summary>
    private static float Measure(Font font, int[] line, float scale, float spacing)
    {
        if (line.Length == 0) return 0f;
        var w = 0f;
        for (var i = 0; i < line.Length; i++)
        {
            var g = Raylib.GetGlyphIndex(font, line[i]);
            var adv = font.Glyphs[g].AdvanceX;
            // A glyph without an advance counts with its rectangle's width. Spacing goes between
            // glyphs only, not after the last.
            w += (adv == 0 ? font.Recs[g].Width : adv) * scale + (i + 1 < line.Length ? spacing : 0f);
        }
        var size = scale * font.BaseSize;
        return size > 0 ? w / size : 0f;
    }

    private TextEntry Entry(in UIDrawItem it)
    {
        if (!texts.TryGetValue(it.Graphic, out var e))
        {
            e = new TextEntry();
            texts[it.Graphic] = e;
        }
        e.LastUsed = frame;
        // The string is compared by reference, which is cheap, so an equal text in a new string
        // object is decoded again.
        if (e.Version == it.TextVersion && ReferenceEquals(e.Source, it.Text)) return e;
        e.Version = it.TextVersion;
        e.Source = it.Text;
        var s = it.Text!;
        var lineCount = 1;
        foreach (var ch in s)
            if (ch == '\n') lineCount++;
        var lines = new int[lineCount][];
        var li = 0;
        scratch.Clear();
        var cjk = false;
        // Runs one step past the end so that the last line is closed by the same branch as the
        // others. "a\n" gives two lines, the second empty, matching lineCount.
        for (var i = 0; i <= s.Length; i++)
        {
            if (i == s.Length || s[i] == '\n')
            {
                var arr = scratch.ToArray();
                // The |= operator does not short-circuit, so NoteText sees every line even after
                // one has reported CJK.
                cjk |= fonts!.NoteText(arr);
                lines[li++] = arr;
                scratch.Clear();
                continue;
            }
            if (s[i] == '\r') continue;
            // A surrogate pair becomes one code point; an unpaired half is kept as it is.
            if (char.IsHighSurrogate(s[i]) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1]))
            {
                scratch.Add(char.ConvertToUtf32(s[i], s[i + 1]));
                i++;
            }
            else scratch.Add(s[i]);
        }
        e.Lines = lines;
        e.Widths = new float[lineCount];
        Array.Fill(e.Widths, -1f);
        e.Cjk = cjk;
        TextRebuilds++;
        return e;
    }

    private void Sweep()
    {
        // Sweeps come every 600 draws, so an entry last used at draw 600 is exactly 600 old at
        // 1200, survives, and goes at 1800. Entries of dead graphics go at the next sweep.
        foreach (var (g, e) in texts)
            if (!g.IsAlive || frame - e.LastUsed > 600) stale.Add(g);
        foreach (var g in stale) texts.Remove(g);
        stale.Clear();
    }

    public void Dispose()
    {
        fonts?.Dispose();
        // Cleared so that a second Dispose does nothing, while a later Draw would create the fonts
        // again.
        fonts = null;
    }
}
