using System.Globalization;
using System.Numerics;
using Metroguard.Engine;

namespace Metroguard.Content.Range;

/// <summary>A screen label that follows a point above its target: name, hit points and a fill bar.</summary>
public sealed class RangeLabel : Behaviour
{
    public Transform? follow;
    public Vector3 offset = new(0, 2.5f, 0);
    public Canvas? canvas;
    public Text? text;
    public Image? fill;
    public SceneObject? body;

    private int shownHp = int.MinValue;

    public void Show(string name, int hp, int full)
    {
        if (fill != null)
        {
            fill.FillAmount = RangeTarget.Fill(hp, full);
            fill.Color = hp <= 0 ? Color.FromBytes(120, 120, 120) : fill.FillAmount > 0.5f ? Color.FromBytes(90, 210, 110) : fill.FillAmount > 0.25f ? Color.FromBytes(240, 190, 60) : Color.FromBytes(230, 70, 60);
        }
        if (text != null && hp != shownHp)
        {
            shownHp = hp;
            text.Value = hp <= 0
                ? string.Create(CultureInfo.InvariantCulture, $"{name}  DOWN")
                : string.Create(CultureInfo.InvariantCulture, $"{name}  {hp}/{full}");
        }
    }

    /// <summary>Where the label wants to sit on the canvas, or null when its point is behind the camera.</summary>
    internal Vector2? Wanted(Camera cam)
    {
        if (follow == null || canvas == null || body == null || !follow.IsAlive) return null;
        var p = cam.WorldToScreenPoint(follow.Position + offset);
        if (p.Z <= 0.5f) return null;
        Depth = p.Z;
        return canvas.ScreenToCanvas(new Vector2(p.X, p.Y));
    }

    internal float Depth { get; private set; }

    internal Vector2 Size => body == null ? Vector2.Zero : ((RectTransform)body.Transform).SizeDelta;

    internal void Place(Vector2? at)
    {
        if (body == null) return;
        if (body.ActiveSelf != at.HasValue) body.SetActive(at.HasValue);
        if (at is { } a) ((RectTransform)body.Transform).AnchoredPosition = a;
    }
}

/// <summary>Places the yard's labels after every frame: nearest first, each pushed up until it overlaps none placed before it.</summary>
public sealed class RangeLabelLayout : Behaviour
{
    public List<RangeLabel> labels = new();

    private readonly List<(RangeLabel Label, Vector2 At)> wanted = new();
    private readonly List<(Vector2 Min, Vector2 Max)> placed = new();

    protected override void OnLateUpdate()
    {
        var cam = Camera.Main;
        if (cam == null) return;
        wanted.Clear();
        placed.Clear();
        foreach (var l in labels)
        {
            if (l == null) continue;
            if (l.Wanted(cam) is { } at) wanted.Add((l, at));
            else l.Place(null);
        }
        wanted.Sort(static (a, b) => a.Label.Depth.CompareTo(b.Label.Depth));
        foreach (var (label, want) in wanted)
        {
            var size = label.Size;
            var at = want;
            // Pivot at the bottom centre.
            for (var guard = 0; guard < 16; guard++)
            {
                var min = new Vector2(at.X - size.X * 0.5f, at.Y);
                var max = new Vector2(at.X + size.X * 0.5f, at.Y + size.Y);
                var hit = -1f;
                foreach (var (pMin, pMax) in placed)
                    if (min.X < pMax.X && max.X > pMin.X && min.Y < pMax.Y && max.Y > pMin.Y) hit = MathF.Max(hit, pMax.Y);
                if (hit < 0) break;
                at.Y = hit + 4;
            }
            placed.Add((new Vector2(at.X - size.X * 0.5f, at.Y), new Vector2(at.X + size.X * 0.5f, at.Y + size.Y)));
            label.Place(at);
        }
    }
}
