using System.Numerics;
using Metroguard.Engine;

namespace Metroguard.Game.Ui;

/// <summary>Small builders for widget trees made in code (scenes, overlays, test fixtures).</summary>
public static class UiBuild
{
    /// <summary>The reference size panels are authored for.</summary>
    public static readonly Vector2 PanelSize = new(1280, 720);

    public static readonly Color Dark = new(0.06f, 0.07f, 0.10f, 0.92f);
    public static readonly Color Accent = Color.FromBytes(255, 176, 64);
    public static readonly Color Light = Color.FromBytes(236, 240, 245);

    /// <summary>A root canvas whose units are screen pixels from the centre, so panels are fitted by their own scale.</summary>
    public static Canvas Canvas(string name, int sortOrder = 0)
    {
        var o = new SceneObject(name, null, rect: true);
        var c = o.AddComponent<Canvas>();
        c.Scaling = CanvasScaling.PixelPerfect;
        c.SortOrder = sortOrder;
        // Lay it out now, before it has children: a canvas built into a scene that is still loading
        // would otherwise first lay out from inside a child's size query.
        c.UpdateLayout(force: true);
        return c;
    }

    /// <summary>An empty widget centred at <paramref name="pos"/> with the given size.</summary>
    public static RectTransform Rect(string name, Transform parent, Vector2 pos, Vector2 size)
    {
        var o = new SceneObject(name, parent, rect: true);
        var rt = (RectTransform)o.Transform;
        rt.SizeDelta = size;
        rt.AnchoredPosition = pos;
        return rt;
    }

    /// <summary>A widget anchored, and pivoted, at <paramref name="anchor"/> of its parent, offset by <paramref name="pos"/>.</summary>
    public static RectTransform Anchored(string name, Transform parent, Vector2 anchor, Vector2 pos, Vector2 size)
    {
        var o = new SceneObject(name, parent, rect: true);
        var rt = (RectTransform)o.Transform;
        rt.AnchorMin = anchor;
        rt.AnchorMax = anchor;
        rt.Pivot = anchor;
        rt.AnchoredPosition = pos;
        rt.SizeDelta = size;
        return rt;
    }

    /// <summary>A widget that fills its parent.</summary>
    public static RectTransform Fill(string name, Transform parent)
    {
        var o = new SceneObject(name, parent, rect: true);
        var rt = (RectTransform)o.Transform;
        rt.Stretch();
        return rt;
    }

    public static Image Image(RectTransform rt, Color color, bool catchesPointer = true)
    {
        var img = rt.SceneObject.AddComponent<Image>();
        img.Color = color;
        img.RaycastTarget = catchesPointer;
        return img;
    }

    public static Text Text(string name, Transform parent, Vector2 pos, Vector2 size, string value, int fontSize, Color color,
        TextAlignment alignment = TextAlignment.MiddleCenter)
    {
        var rt = Rect(name, parent, pos, size);
        var t = rt.SceneObject.AddComponent<Text>();
        t.Value = value;
        t.FontSize = fontSize;
        t.Color = color;
        t.Alignment = alignment;
        t.RaycastTarget = false;
        return t;
    }

    public static Button Button(string name, Transform parent, Vector2 pos, Vector2 size, string label, Color color)
    {
        var rt = Rect(name, parent, pos, size);
        Image(rt, color);
        var b = rt.SceneObject.AddComponent<Button>();
        Text("Text", rt, Vector2.Zero, size, label, 28, Dark with { A = 1f });
        return b;
    }

    /// <summary>A horizontal bar 0..1 with a background and a fill.</summary>
    public static Slider Bar(string name, Transform parent, Vector2 pos, Vector2 size)
    {
        var rt = Rect(name, parent, pos, size);
        Image(rt, Color.FromBytes(40, 44, 56), catchesPointer: false);
        var area = Fill("Fill Area", rt);
        var fill = Fill("Fill", area);
        Image(fill, Accent, catchesPointer: false);
        var s = rt.SceneObject.AddComponent<Slider>();
        s.Interactable = false;
        s.FillRect = fill;
        s.Value = 0;
        return s;
    }

    /// <summary>
    /// A loading view: a full panel with a group alpha (not catching pointers), a bar "Slider" and
    /// its label "SliderText". The caller adds the loader and the panel component.
    /// </summary>
    public static (RectTransform View, CanvasGroup Group, Slider Bar, Text Label) LoaderView(Transform canvas, string name, float alpha)
    {
        var view = Rect(name, canvas, Vector2.Zero, PanelSize);
        var group = view.SceneObject.AddComponent<CanvasGroup>();
        group.Alpha = alpha;
        group.BlocksRaycasts = false;
        Image(view, Dark with { A = 1f }, catchesPointer: false);
        var label = Text("Loading", view, new Vector2(0, 40), new Vector2(600, 60), "Loading", 36, Light);
        label.RaycastTarget = false;
        var bar = Bar("Slider", view, new Vector2(0, -40), new Vector2(800, 28));
        var text = Text("SliderText", view, new Vector2(0, -90), new Vector2(200, 40), "0%", 28, Light);
        return (view, group, bar, text);
    }
}
