using Metroguard.Engine;
using static Metroguard.Content.Art.Shape;

namespace Metroguard.Content.Art;

/// <summary>
/// UI sprites drawn from vector shapes, built once and handed out by name. Glyphs are white on
/// transparent (<see cref="GlyphSize"/>²), so the UI tints them.
/// <list type="bullet">
/// <item>Weapons: gatling, laser, rockets, drones.</item>
/// <item>Gift skills: gift_super_power, gift_energy_ball, gift_super_laser, gift_black_hole, gift_heal,
/// gift_invincible_sprint, gift_overhead_laser, gift_ground_pound.</item>
/// <item>Actions: punch, kick, grab, throw, jump, fly, cruise, up_down, drive, drive_exit, mech_enter,
/// mech_exit, mech_missiles, clear_crime, speed, reload.</item>
/// <item>General: settings, pause, close, coin, lock, check, star, heart, arrow (points up), crosshair,
/// joystick_base, joystick_knob.</item>
/// <item>Backgrounds (grey shading, tintable): panel and button (64², 9-slice border 20 px),
/// bar_fill (64 × 16, stretched in length only, ends 8 px), circle (64², for radial fills);
/// see <see cref="SliceBorder"/>.</item>
/// </list>
/// </summary>
public sealed class IconKit
{
    public const int GlyphSize = 96;

    private static readonly Lazy<IconKit> shared = new(() => new IconKit());

    /// <summary>One kit per process: the icons never change once drawn.</summary>
    public static IconKit Shared => shared.Value;

    /// <summary>Icons by gift-skill number (super power-up 0 … ground pound 7).</summary>
    public static readonly string[] GiftSkills =
    [
        "gift_super_power", "gift_energy_ball", "gift_super_laser", "gift_black_hole",
        "gift_heal", "gift_invincible_sprint", "gift_overhead_laser", "gift_ground_pound",
    ];

    /// <summary>Icons by primary fire mode (gatling 0, laser 1).</summary>
    public static readonly string[] NormalSkills = ["gatling", "laser"];

    /// <summary>Icons by secondary weapon (rockets 0, companion drones 1).</summary>
    public static readonly string[] SpecialSkills = ["rockets", "drones"];

    public static readonly string[] Glyphs = IconGlyphs.All.Select(g => g.Name).ToArray();

    public static readonly string[] Backgrounds = ["panel", "button", "bar_fill", "circle"];

    private readonly Dictionary<string, Texture2D> byName = new(StringComparer.Ordinal);
    private readonly List<Texture2D> ordered = [];

    public IconKit()
    {
        var jobs = IconGlyphs.All.Select(g => (Func<Texture2D>)(() =>
        {
            var c = new VectorCanvas(GlyphSize, GlyphSize);
            g.Draw(c);
            return c.ToTexture(g.Name);
        })).ToList();
        jobs.Add(Panel);
        jobs.Add(Button);
        jobs.Add(BarFill);
        jobs.Add(Circle);
        foreach (var t in KitBuild.Run(jobs)) Add(t);
    }

    public IReadOnlyList<Texture2D> All => ordered;

    public IEnumerable<string> Names => ordered.Select(t => t.Name);

    /// <summary>The icon of that name; throws with the name when there is none.</summary>
    public Texture2D Get(string name) =>
        byName.TryGetValue(name, out var t) ? t : throw new KeyNotFoundException($"no icon named '{name}'");

    public bool TryGet(string name, out Texture2D icon) => byName.TryGetValue(name, out icon!);

    /// <summary>
    /// The 9-slice borders of a background sprite in pixels: X on the left and right, Y at the top
    /// and bottom. A zero means the sprite is not stretched along that axis (the bar only grows
    /// in length); glyphs are (0, 0).
    /// </summary>
    /// <summary>A UI sprite of the named icon, with its slice borders set for backgrounds.</summary>
    public Sprite Sprite(string name)
    {
        var (x, y) = SliceBorder(name);
        var s = Metroguard.Engine.Sprite.FromTexture(Get(name), name);
        s.Border = new System.Numerics.Vector4(x, y, x, y);
        return s;
    }

    public static (int X, int Y) SliceBorder(string name) => name switch
    {
        "panel" or "button" => (20, 20),
        "bar_fill" => (8, 0),
        _ => (0, 0),
    };

    private void Add(Texture2D t)
    {
        byName.Add(t.Name, t);
        ordered.Add(t);
    }

    private const float Px = 1f / 32f; // one pixel in icon units on a 64-px sprite

    private static Texture2D Circle()
    {
        var c = new VectorCanvas(64, 64);
        c.Fill(Shape.Circle(0, 0, 1f - Px));
        return c.ToTexture("circle");
    }

    private static Texture2D Panel()
    {
        var c = new VectorCanvas(64, 64);
        c.Fill(RoundRect(0, 0, 1f - Px, 1f - Px, 0.5f), 0.82f);
        c.Fill(RoundRect(0, 0, 1f - 3 * Px, 1f - 3 * Px, 0.44f));
        return c.ToTexture("panel");
    }

    private static Texture2D Button()
    {
        var c = new VectorCanvas(64, 64);
        c.Fill(RoundRect(0, 0, 1f - Px, 1f - Px, 0.5f), 0.62f);
        // Face above a darker lip; every curve stays inside the 20-px slice border.
        c.Fill(RoundRect(0, 2 * Px, 1f - 2 * Px, 1f - 4 * Px, 13 * Px));
        c.Fill(RoundRect(0, 22 * Px, 1f - 8 * Px, 7 * Px, 6 * Px), 1f);
        return c.ToTexture("button");
    }

    private static Texture2D BarFill()
    {
        var c = new VectorCanvas(64, 16);
        const float px = 1f / 8f;
        c.Fill(RoundRect(0, 0, 4f - px, 1f - px, 1f - px), 0.8f);
        c.Fill(RoundRect(0, 0.3f, 4f - 2 * px, 0.55f, 0.5f), 1f);
        return c.ToTexture("bar_fill");
    }
}
