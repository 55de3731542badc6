using System.Numerics;

namespace Metroguard.Engine;

public enum CanvasScaling
{
    /// <summary>UI units are reference pixels, scaled to the screen by matching its width or height.</summary>
    ScaleWithScreen,
    /// <summary>UI units are screen pixels; local positions are measured from the screen centre.</summary>
    PixelPerfect,
}

/// <summary>
/// The root of a screen-overlay widget tree. Sits on a root object with a <see cref="RectTransform"/>;
/// it places that object at the screen centre with the scale factor, so world positions under
/// it are screen pixels (origin bottom-left).
/// </summary>
public sealed class Canvas : ToggleComponent
{
    [KeepOnCopy] private CanvasScaling scaling = CanvasScaling.ScaleWithScreen;
    [KeepOnCopy] private Vector2 referenceResolution = new(1280, 720);
    [KeepOnCopy] private float match = 0.5f;
    [KeepOnCopy] private int sortOrder;
    private Vector2 size;
    private Vector2 laidScreen;
    private float scaleFactor = 1f;
    private bool laidOut;
    internal int order;

    public CanvasScaling Scaling
    {
        get => scaling;
        set { scaling = value; Invalidate(); }
    }

    public Vector2 ReferenceResolution
    {
        get => referenceResolution;
        set { referenceResolution = new Vector2(MathF.Max(1, value.X), MathF.Max(1, value.Y)); Invalidate(); }
    }

    /// <summary>0 matches the screen width, 1 its height, between blends them (in log space).</summary>
    public float Match
    {
        get => match;
        set { match = Math.Clamp(value, 0f, 1f); Invalidate(); }
    }

    /// <summary>Canvases draw (and catch pointers) in ascending order; higher is on top.</summary>
    public int SortOrder
    {
        get => sortOrder;
        set
        {
            if (sortOrder == value) return;
            sortOrder = value;
            Runtime.Current.FindModule<UIModule>()?.SortCanvases();
        }
    }

    /// <summary>Screen pixels per UI unit.</summary>
    public float ScaleFactor
    {
        get
        {
            EnsureLaidOut();
            return scaleFactor;
        }
    }

    /// <summary>The canvas rect size in UI units.</summary>
    public Vector2 Size
    {
        get
        {
            EnsureLaidOut();
            return size;
        }
    }

    public RectTransform? RectTransform => Transform as RectTransform;

    /// <summary>Screen pixels per UI unit for a screen of the given size.</summary>
    public float ScaleFor(int screenWidth, int screenHeight)
    {
        if (scaling == CanvasScaling.PixelPerfect) return 1f;
        var w = Math.Max(1, screenWidth);
        var h = Math.Max(1, screenHeight);
        var lw = MathF.Log2(w / referenceResolution.X);
        var lh = MathF.Log2(h / referenceResolution.Y);
        return MathF.Pow(2f, lw + (lh - lw) * match);
    }

    /// <summary>Screen pixel to a point in the canvas's own space (origin at the screen centre).</summary>
    public Vector2 ScreenToCanvas(Vector2 screen)
    {
        var s = Runtime.Current.Screen;
        return (screen - new Vector2(s.Width, s.Height) * 0.5f) / ScaleFactor;
    }

    public Vector2 CanvasToScreen(Vector2 canvas)
    {
        var s = Runtime.Current.Screen;
        return canvas * ScaleFactor + new Vector2(s.Width, s.Height) * 0.5f;
    }

    private void EnsureLaidOut()
    {
        if (!laidOut) UpdateLayout();
    }

    private void Invalidate()
    {
        if (laidOut) UpdateLayout(force: true);
    }

    /// <summary>Fits the canvas to the screen and moves the widgets when its size changed.</summary>
    public void UpdateLayout(bool force = false)
    {
        var screen = Runtime.Current.Screen;
        var scr = new Vector2(Math.Max(1, screen.Width), Math.Max(1, screen.Height));
        if (laidOut && !force && scr == laidScreen) return;
        var rt = SceneObject.Transform as Metroguard.Engine.RectTransform;
        rt?.SyncSubtree();
        laidScreen = scr;
        scaleFactor = ScaleFor((int)scr.X, (int)scr.Y);
        size = scr / scaleFactor;
        laidOut = true;
        if (rt is null) return;
        if (rt.Parent is null)
        {
            rt.LocalPosition = new Vector3(scr.X * 0.5f, scr.Y * 0.5f, 0);
            rt.LocalRotation = Quaternion.Identity;
            rt.LocalScale = new Vector3(scaleFactor, scaleFactor, 1);
        }
        rt.RelayoutChildren();
    }

    /// <summary>True for a canvas on a root object; nested canvases are plain parts of their parent's tree.</summary>
    internal bool IsRoot => SceneObject.Transform.Parent is null && SceneObject.Transform is Metroguard.Engine.RectTransform;

    protected internal override void OnLiveChanged(bool live) => Refresh();

    protected override void OnEnabledChanged() => Refresh();

    protected internal override void OnRemoved() => Runtime.Current.FindModule<UIModule>()?.RemoveCanvas(this);

    private void Refresh()
    {
        var ui = Runtime.Current.Module<UIModule>();
        if (IsActiveAndEnabled)
        {
            if (SceneObject.Transform is not Metroguard.Engine.RectTransform)
                Log.Warning($"Canvas on '{SceneObject.Name}' needs an object made with a rect transform; it is ignored");
            UpdateLayout(force: true);
            ui.AddCanvas(this);
        }
        else
        {
            ui.RemoveCanvas(this);
        }
    }
}
