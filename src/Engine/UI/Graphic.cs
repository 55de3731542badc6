using System.Numerics;

namespace Metroguard.Engine;

/// <summary>A drawn widget: an image or a text. Needs a <see cref="RectTransform"/>.</summary>
public abstract class Graphic : ToggleComponent
{
    [KeepOnCopy] private Color color = Color.White;
    [KeepOnCopy] private bool raycastTarget = true;

    public Color Color
    {
        get => color;
        set
        {
            if (color == value) return;
            color = value;
            OnColorChanged();
        }
    }

    public float Alpha
    {
        get => color.A;
        set => Color = color with { A = value };
    }

    /// <summary>Catches pointers: a hit on it stops the pointer and goes to its handlers.</summary>
    public bool RaycastTarget
    {
        get => raycastTarget;
        set => raycastTarget = value;
    }

    /// <summary>The widget whose state tints this graphic (a button's target graphic).</summary>
    internal Selectable? tintSource;

    /// <summary>The colour multiplier from a button's state (pressed, disabled...).</summary>
    public Color Tint => tintSource is { } s && s.IsAlive ? s.CurrentTint : Color.White;

    public RectTransform? RectTransform => Transform as RectTransform;

    private protected virtual void OnColorChanged() { }

    /// <summary>True when <paramref name="screenPoint"/> lies inside the rect (local scale and roll honoured).</summary>
    public virtual bool Contains(Vector2 screenPoint) =>
        RectTransform is { } rt && UIGeometry.RectangleContainsScreenPoint(rt, screenPoint);
}

public enum ImageType { Simple, Sliced, Filled }

public enum FillMethod { Horizontal, Vertical, Radial360 }

/// <summary>Where a fill starts. Horizontal: 0 left, 1 right. Vertical: 0 bottom, 1 top. Radial: 0 bottom, 1 right, 2 top, 3 left.</summary>
public static class FillOrigin
{
    public const int Left = 0, Right = 1;
    public const int Bottom = 0, Top = 1;
    public const int RadialBottom = 0, RadialRight = 1, RadialTop = 2, RadialLeft = 3;
}

/// <summary>A sprite drawn in the rect, optionally filled part-way.</summary>
public sealed class Image : Graphic
{
    [KeepOnCopy] private Sprite? sprite;
    [KeepOnCopy] private ImageType type;
    [KeepOnCopy] private FillMethod fillMethod = FillMethod.Radial360;
    [KeepOnCopy] private int fillOrigin;
    [KeepOnCopy] private bool fillClockwise = true;
    [KeepOnCopy] private float fillAmount = 1f;
    [KeepOnCopy] private bool preserveAspect;

    public Sprite? Sprite
    {
        get => sprite;
        set => sprite = value;
    }

    public ImageType Type
    {
        get => type;
        set => type = value;
    }

    public FillMethod FillMethod
    {
        get => fillMethod;
        set => fillMethod = value;
    }

    public int FillOrigin
    {
        get => fillOrigin;
        set => fillOrigin = Math.Clamp(value, 0, 3);
    }

    public bool FillClockwise
    {
        get => fillClockwise;
        set => fillClockwise = value;
    }

    /// <summary>0..1; larger values show the whole image, smaller ones nothing.</summary>
    public float FillAmount
    {
        get => fillAmount;
        set => fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    public bool PreserveAspect
    {
        get => preserveAspect;
        set => preserveAspect = value;
    }

    /// <summary>Sizes the rect to the sprite's pixel size.</summary>
    public void SetNativeSize()
    {
        if (sprite is null || RectTransform is not { } rt) return;
        var s = sprite.Rect.Size;
        rt.SetSizeWithCurrentAnchors(RectAxis.Horizontal, s.X);
        rt.SetSizeWithCurrentAnchors(RectAxis.Vertical, s.Y);
    }
}

/// <summary>Part of a texture (or a drawn glyph named by <see cref="IconName"/>) used by images.</summary>
public sealed class Sprite
{
    public Sprite(Texture2D? texture, UIRect rect, string name = "", string? iconName = null)
    {
        Texture = texture;
        Rect = rect;
        Name = name;
        IconName = iconName;
    }

    /// <summary>A sprite of the whole texture.</summary>
    public static Sprite FromTexture(Texture2D texture, string? name = null) =>
        new(texture, new UIRect(0, 0, texture.Width, texture.Height), name ?? texture.Name);

    /// <summary>A vector glyph the renderer draws by name ("arrow", "circle"...), with a nominal size.</summary>
    public static Sprite Icon(string iconName, float width = 64, float height = 64) =>
        new(null, new UIRect(0, 0, width, height), iconName, iconName);

    public Texture2D? Texture { get; }
    /// <summary>Pixel rect in the texture, origin bottom-left.</summary>
    public UIRect Rect { get; }
    public string Name { get; set; }
    public string? IconName { get; }
    /// <summary>Slice borders in pixels: left, bottom, right, top.</summary>
    public Vector4 Border { get; set; }

    public override string ToString() => Name;
}

/// <summary>Multiplies the alpha of everything below it, and can switch off their interaction.</summary>
public sealed class CanvasGroup : ToggleComponent
{
    [KeepOnCopy] private float alpha = 1f;
    [KeepOnCopy] private bool interactable = true;
    [KeepOnCopy] private bool blocksRaycasts = true;

    public float Alpha
    {
        get => alpha;
        set => alpha = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>When false, buttons and sliders below it ignore pointers.</summary>
    public bool Interactable
    {
        get => interactable;
        set => interactable = value;
    }

    /// <summary>When false, nothing below it catches pointers: they go through to what lies beneath.</summary>
    public bool BlocksRaycasts
    {
        get => blocksRaycasts;
        set => blocksRaycasts = value;
    }
}

/// <summary>Clips what is drawn below it to its rect, and ignores pointers outside it.</summary>
public sealed class RectMask : ToggleComponent;
