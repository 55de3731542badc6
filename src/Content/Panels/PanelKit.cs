/*
 * Supplies the shared look and the building blocks of the game's panels. A builder calls Frame
 * first, then Register on the returned root, and then places labels, glyphs and buttons in the
 * returned box. Sliced and Glyph do the image work for the larger pieces, so a change to either
 * reaches the buttons, toggles, option rows and frames built on it. The class keeps no state
 * beyond its colours, and child names such as "Text", "Check" and "Value" are what callers can
 * find the parts by.
 */
using System.Numerics;
using Metroguard.Content.Art;
using Metroguard.Engine;
using Metroguard.Game.Ui;
using ScencePanemlType;

namespace Metroguard.Content.Panels;

/// <summary>
/// Builders for the game's panels, authored at 1280x720: a dimmed backdrop with a rounded box,
/// titles, buttons with the icon kit's sprites, toggles with a "Check" child and option rows.
/// </summary>
public static class PanelKit
{
    public static readonly Color Backdrop = new(0.02f, 0.03f, 0.05f, 0.62f);
    public static readonly Color Box = Color.FromBytes(28, 34, 48, 246);
    public static readonly Color Inset = Color.FromBytes(40, 48, 66, 255);
    public static readonly Color Gold = Color.FromBytes(255, 176, 64);
    public static readonly Color Green = Color.FromBytes(96, 200, 120);
    public static readonly Color Blue = Color.FromBytes(86, 150, 236);
    public static readonly Color Grey = Color.FromBytes(96, 108, 128);
    public static readonly Color Red = Color.FromBytes(226, 92, 80);
    public static readonly Color Ink = UiColors.Ink;
    public static readonly Color Muted = Color.FromBytes(160, 170, 186);
    public static readonly Color DarkInk = Color.FromBytes(24, 24, 30);

    /// <summary>Registers the UI sprites the data asset names ("icon_laser"...) once per runtime.</summary>
    public static void RegisterIcons(Runtime rt)
    {
        ArgumentNullException.ThrowIfNull(rt);
        (string Name, string Glyph)[] map =
        [
            ("icon_energy_ball", "gift_energy_ball"), ("icon_power_up", "gift_super_power"), ("icon_recovery", "gift_heal"),
            ("icon_black_hole", "gift_black_hole"), ("icon_laser", "gift_super_laser"), ("icon_gatling", "gatling"), ("icon_beam", "laser"),
        ];
        foreach (var (name, glyph) in map)
        {
            var path = PanelHelp.IconResource(name);
            // The Exists test makes a repeated call harmless and leaves alone a resource already
            // held under that path. The sprite is made only when the factory runs, and each lambda
            // captures its own name and glyph because foreach variables are fresh on each turn.
            if (!rt.Resources.Exists(path)) rt.Resources.Register(path, () => Sprite.FromTexture(IconKit.Shared.Get(glyph), name));
        }
    }

    /// <summary>A full-screen panel: a backdrop that takes every click and a centred box of <paramref name="size"/>.</summary>
    public static (RectTransform Root, RectTransform Box) Frame(Transform canvas, string name, Vector2 size, string title)
    {
        var root = UiBuild.Rect(name, canvas, Vector2.Zero, UiBuild.PanelSize);
        UiBuild.Image(root, Backdrop);
        var box = UiBuild.Rect("Box", root, Vector2.Zero, size);
        Sliced(box, "panel", Box, catches: true);
        // The band's centre lies 44 below the box's top edge. In a box 580 high that is y 246, so
        // the 64-high band covers 214 to 278 and leaves a margin of 12, the same as at its sides.
        var band = UiBuild.Rect("TitleBand", box, new Vector2(0, size.Y / 2 - 44), new Vector2(size.X - 24, 64));
        Sliced(band, "panel", Inset, catches: false);
        UiBuild.Text("Title", band, Vector2.Zero, new Vector2(size.X - 140, 64), title, 34, Gold);
        return (root, box);
    }

    /// <summary>
    /// The panel's name is taken from the root object, so the name given to Frame also becomes the
    /// one in panelInfo. That record is set after AddComponent returns, so code the component runs
    /// while being added cannot see it yet.
    /// </summary>
    public static T Register<T>(RectTransform root, ScenceType scene, PanelType type) where T : BasePanel, new()
    {
        var p = root.SceneObject.AddComponent<T>();
        p.panelInfo = new PanelInfo { name = root.SceneObject.Name, scenceType = scene, panelType = type };
        return p;
    }

    /// <summary>
    /// Slicing keeps the sprite's corners unstretched, which lets one small sprite serve boxes of
    /// different sizes. The image is returned so that a button can use it as its target graphic.
    /// </summary>
    public static Image Sliced(RectTransform rt, string sprite, Color color, bool catches)
    {
        var img = UiBuild.Image(rt, color, catches);
        img.Sprite = IconKit.Shared.Sprite(sprite);
        img.Type = ImageType.Sliced;
        return img;
    }

    public static Button Button(string name, Transform parent, Vector2 pos, Vector2 size, string label, Color color, int fontSize = 26)
    {
        var rt = UiBuild.Rect(name, parent, pos, size);
        var img = Sliced(rt, "button", color, catches: true);
        var b = rt.SceneObject.AddComponent<Button>();
        b.TargetGraphic = img;
        // The caption child must stay named "Text", since GamePanelBuilders.Result looks it up to
        // change the wording. Its area is 16 narrower and 8 lower than the button, and it is
        // raised by 2.
        UiBuild.Text("Text", rt, new Vector2(0, 2), size - new Vector2(16, 8), label, fontSize, DarkInk);
        return b;
    }

    /// <summary>A square close button with the kit's cross, at the box's top-right corner.</summary>
    public static Button Close(string name, RectTransform box)
    {
        var s = box.SizeDelta;
        // Uses the same 44 from the top as Frame's title band, so the cross lines up with the
        // title. In a box of 1080 by 580 the centre is (488, 246), which leaves 24 between the
        // button and the right edge.
        var rt = UiBuild.Rect(name, box, new Vector2(s.X / 2 - 52, s.Y / 2 - 44), new Vector2(56, 56));
        var img = Sliced(rt, "button", Red, catches: true);
        var b = rt.SceneObject.AddComponent<Button>();
        b.TargetGraphic = img;
        Glyph("Icon", rt, Vector2.Zero, 34, "close", Ink);
        return b;
    }

    public static Image Glyph(string name, Transform parent, Vector2 pos, float size, string glyph, Color color)
    {
        var rt = UiBuild.Rect(name, parent, pos, new Vector2(size, size));
        // The glyph ignores the pointer, so a click on an icon reaches the button beneath it.
        var img = UiBuild.Image(rt, color, catchesPointer: false);
        img.Sprite = Sprite.FromTexture(IconKit.Shared.Get(glyph), glyph);
        img.PreserveAspect = true;
        return img;
    }

    public static Text Label(string name, Transform parent, Vector2 pos, Vector2 size, string text, int fontSize, Color color,
        TextAlignment align = TextAlignment.MiddleCenter) => UiBuild.Text(name, parent, pos, size, text, fontSize, color, align);

    /// <summary>A toggle: a labelled button whose child "Check" shows the tick.</summary>
    public static Button Toggle(string name, Transform parent, Vector2 pos, float width, string label)
    {
        // The result is a plain button that stores no on or off value; the caller has to show or
        // hide "Check" to match its setting.
        var rt = UiBuild.Rect(name, parent, pos, new Vector2(width, 56));
        var img = Sliced(rt, "button", Inset, catches: true);
        var b = rt.SceneObject.AddComponent<Button>();
        b.TargetGraphic = img;
        // The text stops short of the tick: at a width of 400 it covers -165 to 125, and the
        // tick's box starts at 140.
        Label("Text", rt, new Vector2(-20, 0), new Vector2(width - 110, 48), label, 26, Ink, TextAlignment.MiddleLeft);
        var boxRt = UiBuild.Rect("Tick", rt, new Vector2(width / 2 - 40, 0), new Vector2(40, 40));
        Sliced(boxRt, "button", DarkInk with { A = 0.9f }, catches: false);
        // "Check" is a direct child of the toggle and not of "Tick", so it can be found by name
        // from the toggle, and hiding it leaves the empty box in view.
        var check = Glyph("Check", rt, new Vector2(width / 2 - 40, 2), 34, "check", Green);
        check.RaycastTarget = false;
        return b;
    }

    /// <summary>An option row named <paramref name="row"/>: its title, "Prev", "Value" and "Next".</summary>
    public static RectTransform OptionRow(string row, Transform parent, Vector2 pos, float width)
    {
        // The row string does two jobs: it names the object and is the key from which
        // SettingsOptions.Title gets the visible title, so it must be one that method knows.
        var rt = UiBuild.Rect(row, parent, pos, new Vector2(width, 56));
        Sliced(rt, "panel", Inset, catches: false);
        Label("Title", rt, new Vector2(-width / 4 + 10, 0), new Vector2(width / 2 - 40, 48), SettingsOptions.Title(row), 24, Ink, TextAlignment.MiddleLeft);
        // The controls are placed from the right edge. The title's area ends at -10 whatever the
        // width, while "Prev" begins at width / 2 - 326, so a row needs at least 632 units to keep
        // them apart. At 700, "Prev" starts at 24.
        var right = width / 2;
        Button("Prev", rt, new Vector2(right - 300, 0), new Vector2(52, 44), "<", Blue, 28);
        // Built empty, so the row shows no choice until its caller writes one here.
        Label("Value", rt, new Vector2(right - 170, 0), new Vector2(196, 44), "", 24, Gold);
        Button("Next", rt, new Vector2(right - 40, 0), new Vector2(52, 44), ">", Blue, 28);
        return rt;
    }
}
