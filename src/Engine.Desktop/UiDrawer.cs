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
    /// <summary>A text's code points by line, with the colour run of each; buffers only grow, so edits do not allocate.</summary>
    internal sealed class TextEntry
    {
        public string? Source;
        public int Version = int.MinValue;
        public int[] Codes = new int[32];
        public int[] RunOf = new int[32];
        public int[] LineStart = new int[4];
        public int LineCount;
        public float[] Widths = new float[4];
        public Color[] RunColors = new Color[4];
        public bool Cjk;
        public int LastUsed;

        public ReadOnlySpan<int> Line(int i) => Codes.AsSpan(LineStart[i], LineStart[i + 1] - LineStart[i]);

        /// <summary>Splits <paramref name="s"/> into lines of code points; a run without a colour of its own is -1.</summary>
        public void Build(string s, IReadOnlyList<TextRun>? runs)
        {
            if (Codes.Length < s.Length)
            {
                Codes = new int[Math.Max(s.Length, Codes.Length * 2)];
                RunOf = new int[Codes.Length];
            }
            var runCount = runs?.Count ?? 0;
            if (RunColors.Length < runCount) RunColors = new Color[Math.Max(runCount, RunColors.Length * 2)];
            var run = 0;
            var n = 0;
            LineCount = 0;
            LineStart[0] = 0;
            for (var i = 0; i < s.Length; i++)
            {
                while (run < runCount && i >= runs![run].Start + runs[run].Length) run++;
                if (s[i] == '\n')
                {
                    EndLine(n);
                    continue;
                }
                if (s[i] == '\r') continue;
                var tint = -1;
                if (run < runCount && runs![run].HasColor && i >= runs[run].Start)
                {
                    tint = run;
                    RunColors[run] = runs[run].Color;
                }
                RunOf[n] = tint;
                if (char.IsHighSurrogate(s[i]) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1]))
                {
                    Codes[n++] = char.ConvertToUtf32(s[i], s[i + 1]);
                    i++;
                }
                else Codes[n++] = s[i];
            }
            EndLine(n);
            for (var i = 0; i < LineCount; i++) Widths[i] = -1f;
        }

        private void EndLine(int n)
        {
            LineCount++;
            if (LineStart.Length <= LineCount + 1)
            {
                Array.Resize(ref LineStart, LineStart.Length * 2);
                Array.Resize(ref Widths, LineStart.Length);
            }
            LineStart[LineCount] = n;
        }
    }

    private readonly List<UIDrawItem> items = new();
    private readonly Dictionary<Graphic, TextEntry> texts = new();
    private readonly List<Graphic> stale = new();
    private Fonts? fonts;
    private int frame;

    /// <summary>Textures drawn for sprites made with <see cref="Sprite.Icon"/> whose icon name is listed here.</summary>
    public Dictionary<string, Texture2D> Icons { get; } = new(StringComparer.Ordinal);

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
        var cam = RenderSystem.Of(context.Runtime).MainCamera;
        Canvas? mapped = null;
        var visible = false;
        Vector2 anchor = default;
        var scale = 1f;
        Rlgl.DisableBackfaceCulling();
        for (var i = 0; i < items.Count; i++)
        {
            var it = items[i];
            if (it.Canvas is { WorldSpace: true } wc)
            {
                if (!ReferenceEquals(wc, mapped))
                {
                    mapped = wc;
                    visible = WorldAnchor(wc, cam, context, out anchor, out scale);
                }
                if (!visible) continue;
                MapToWorld(ref it, new Vector2(context.Width, h), anchor, scale);
            }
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
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        fonts.Refresh();
        if (frame % 600 == 0) Sweep();
    }

    /// <summary>Screen point and scale of a world-space canvas; false when the camera does not see its centre.</summary>
    private static bool WorldAnchor(Canvas c, Camera? cam, OverlayContext ctx, out Vector2 anchor, out float scale)
    {
        anchor = default;
        scale = 0f;
        if (cam is null) return false;
        var p = cam.WorldToScreenPoint(c.WorldPosition);
        if (p.Z <= cam.NearClip || p.Z >= cam.FarClip) return false;
        anchor = new Vector2(p.X, p.Y);
        // Screen pixels per world unit at that depth, times world units per layout pixel.
        var ppm = ctx.Height / (2f * p.Z * MathF.Tan(cam.FieldOfView * 0.5f * MathF.PI / 180f));
        scale = ppm * c.WorldScale / MathF.Max(c.ScaleFactor, 1e-6f);
        return scale > 0.01f && p.X > -ctx.Width && p.X < 2 * ctx.Width && p.Y > -ctx.Height && p.Y < 2 * ctx.Height;
    }

    private static void MapToWorld(ref UIDrawItem it, Vector2 screen, Vector2 anchor, float scale)
    {
        it.Rect = UiShapes.WorldCanvasRect(it.Rect, screen, anchor, scale);
        it.Pivot = anchor + (it.Pivot - screen * 0.5f) * scale;
        if (it.HasClip) it.Clip = UiShapes.WorldCanvasRect(it.Clip, screen, anchor, scale);
        it.FontSize *= scale;
        it.PixelScale *= scale;
    }

    private static Rectangle Flip(UIRect r, int h) => new(r.X, h - r.YMax, r.Width, r.Height);

    private void DrawImage(in UIDrawItem it, OverlayContext ctx, int h)
    {
        var col = SceneDrawer.ToRl(it.Color);
        var rect = it.Rect;
        var sprite = it.Sprite;
        var tex = sprite?.Texture;
        var src = sprite is null ? default : sprite.Rect;
        if (tex is null && sprite?.IconName is { } icon && Icons.TryGetValue(icon, out var named))
        {
            tex = named;
            src = new UIRect(0, 0, named.Width, named.Height);
        }
        if (tex is not null && it.PreserveAspect && src.Height > 0) rect = UiShapes.Fit(rect, src.Width / src.Height);
        var filled = it.ImageType == ImageType.Filled;
        if (filled && it.FillAmount <= 0f) return;
        if (tex is not null && it.ImageType == ImageType.Sliced && sprite!.Border != Vector4.Zero)
        {
            DrawSliced(ctx.GetTexture(tex), rect, src, sprite.Border, it.PixelScale, col, h);
            return;
        }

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
        if (sprite?.IconName == "circle")
        {
            var c = rect.Center;
            Raylib.DrawCircleV(new Vector2(c.X, h - c.Y), MathF.Min(rect.Width, rect.Height) * 0.5f, col);
            return;
        }
        if (it.Rotation != 0f)
        {
            DrawRotated(ctx.WhiteTexture, new Rectangle(0, 0, 1, 1), rect, it, col, h);
            return;
        }
        var radius = UiShapes.PanelRadius(rect, it.PixelScale);
        var r = Flip(rect, h);
        if (radius < 1f || r.Width < 1f || r.Height < 1f) Raylib.DrawRectangleRec(r, col);
        else Raylib.DrawRectangleRounded(r, radius * 2f / MathF.Min(r.Width, r.Height), 6, col);
    }

    private static void DrawSliced(Raylib_cs.Texture2D t, UIRect rect, UIRect src, Vector4 border, float pixelScale, RlColor col, int h)
    {
        Span<UIRect> dest = stackalloc UIRect[9];
        Span<UIRect> from = stackalloc UIRect[9];
        var n = UiShapes.NineSlice(rect, src, border, pixelScale, dest, from);
        for (var k = 0; k < n; k++)
        {
            var s = from[k];
            Raylib.DrawTexturePro(t, new Rectangle(s.X, s.Y, s.Width, -s.Height), Flip(dest[k], h), Vector2.Zero, 0f, col);
        }
    }

    private static void DrawRotated(Raylib_cs.Texture2D t, Rectangle src, UIRect rect, in UIDrawItem it, RlColor col, int h)
    {
        var pivot = it.Pivot;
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
        var font = e.Cjk && f.HasCjk ? f.Cjk : it.Bold ? f.Bold : f.Regular;
        var size = it.FontSize;
        var spacing = f.IsBuiltIn ? size / 10f : 0f;
        var scale = size / MathF.Max(font.BaseSize, 1);
        var lineH = size * 1.2f;
        var maxW = 0f;
        for (var i = 0; i < e.LineCount; i++)
        {
            if (e.Widths[i] < 0) e.Widths[i] = Measure(font, e.Line(i), scale, spacing);
            maxW = MathF.Max(maxW, e.Widths[i] * size);
        }
        var block = new Vector2(maxW, lineH * e.LineCount);
        var top = UiShapes.AlignBlock(it.Rect, block, it.Alignment);
        var col3 = (int)it.Alignment % 3;
        for (var i = 0; i < e.LineCount; i++)
        {
            var from = e.LineStart[i];
            var to = e.LineStart[i + 1];
            if (to == from) continue;
            var w = e.Widths[i] * size;
            var x = col3 switch { 0 => top.X, 1 => top.X + (maxW - w) * 0.5f, _ => top.X + maxW - w };
            var y = MathF.Round(h - top.Y + i * lineH + (lineH - size) * 0.5f);
            // One call per stretch of one colour, each starting where the last one ended.
            for (var a = from; a < to;)
            {
                var run = e.RunOf[a];
                var b = a + 1;
                while (b < to && e.RunOf[b] == run) b++;
                var c = run >= 0 ? e.RunColors[run] * new Color(1, 1, 1, it.Color.A) : it.Color;
                fixed (int* cp = &e.Codes[a]) Raylib.DrawTextCodepoints(font, cp, b - a, new Vector2(MathF.Round(x), y), size, spacing, SceneDrawer.ToRl(c));
                if (b < to) x += (Measure(font, e.Codes.AsSpan(a, b - a), scale, spacing) * size) + spacing;
                a = b;
            }
        }
    }

    /// <summary>Width of a line per pixel of font size, as raylib advances glyphs.</summary>
    private static float Measure(Font font, ReadOnlySpan<int> line, float scale, float spacing)
    {
        if (line.Length == 0) return 0f;
        var w = 0f;
        for (var i = 0; i < line.Length; i++)
        {
            var g = Raylib.GetGlyphIndex(font, line[i]);
            var adv = font.Glyphs[g].AdvanceX;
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
        if (e.Version == it.TextVersion && ReferenceEquals(e.Source, it.Text)) return e;
        e.Version = it.TextVersion;
        e.Source = it.Text;
        e.Build(it.Text!, (it.Graphic as Text)?.Runs);
        e.Cjk = fonts!.NoteText(e.Codes.AsSpan(0, e.LineStart[e.LineCount]));
        TextRebuilds++;
        return e;
    }

    private void Sweep()
    {
        foreach (var (g, e) in texts)
            if (!g.IsAlive || frame - e.LastUsed > 600) stale.Add(g);
        foreach (var g in stale) texts.Remove(g);
        stale.Clear();
    }

    public void Dispose()
    {
        fonts?.Dispose();
        fonts = null;
    }
}
