using System.Numerics;

namespace Metroguard.Engine;

public enum UIDrawKind { Image, Text }

/// <summary>
/// One widget to draw, in screen pixels (origin bottom-left, y up). The renderer draws
/// <see cref="Rect"/> turned by <see cref="Rotation"/> degrees counter-clockwise about
/// <see cref="Pivot"/>, mirrored left-right when <see cref="FlipX"/> is set.
/// </summary>
public struct UIDrawItem
{
    public UIDrawKind Kind;
    public Graphic Graphic;
    public Canvas Canvas;
    public UIRect Rect;
    public Vector2 Pivot;
    public float Rotation;
    public bool FlipX;
    /// <summary>Screen pixels per UI unit along the widget's height (scales borders and font size).</summary>
    public float PixelScale;
    /// <summary>The graphic's colour × its button tint × the alpha of enclosing groups.</summary>
    public Color Color;
    public bool HasClip;
    public UIRect Clip;

    public Sprite? Sprite;
    public ImageType ImageType;
    public FillMethod FillMethod;
    public int FillOrigin;
    public bool FillClockwise;
    public float FillAmount;
    public bool PreserveAspect;

    /// <summary>Text without tags; colour runs are on the <see cref="Engine.Text"/> graphic.</summary>
    public string? Text;
    public int TextVersion;
    /// <summary>Font size in screen pixels.</summary>
    public float FontSize;
    public TextAlignment Alignment;
    public bool Bold;
}
