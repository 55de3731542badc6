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

    protected override void OnLateUpdate()
    {
        var cam = Camera.Main;
        if (cam == null || follow == null || canvas == null || body == null) return;
        var p = cam.WorldToScreenPoint(follow.Position + offset);
        var visible = p.Z > 0.5f;
        if (body.ActiveSelf != visible) body.SetActive(visible);
        if (!visible) return;
        ((RectTransform)body.Transform).AnchoredPosition = canvas.ScreenToCanvas(new Vector2(p.X, p.Y));
    }
}
