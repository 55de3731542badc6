using System.Numerics;
using Metroguard.Engine;
using Metroguard.Game.Ui;
using Modularity;

namespace Metroguard.Content.Heroes;

/// <summary>
/// The heroes of the game scene: one template per hero, the skin table (skin → template and body
/// texture) and the HUD sticks they steer by. Build the sticks before placing the hero: its
/// controller takes the object named "JoystickMove" when it is created.
/// </summary>
public static class HeroContent
{
    public const string BrawlerTemplate = "Heroes/Brawler";
    public const string FlyerTemplate = "Heroes/Flyer";
    public const string ClimberTemplate = "Heroes/Climber";
    public const string ClimberNovaTemplate = "Heroes/ClimberNova";
    public const string MoveStickName = "JoystickMove";
    public const string UpDownStickName = "JoystickUpDown";

    /// <summary>One playable look.</summary>
    public sealed record Skin(string Template, string Texture, Color Tint);

    /// <summary>Skins by index: 0 brawler, 1 flyer, 2 climber, 3 the climber's second look (red and gold).</summary>
    public static readonly IReadOnlyList<Skin> Skins =
    [
        new(BrawlerTemplate, "skin_ironwall", Color.FromBytes(255, 255, 255)),
        new(FlyerTemplate, "skin_skyforge", Color.FromBytes(255, 255, 255)),
        new(ClimberTemplate, "skin_threadrunner", Color.FromBytes(255, 255, 255)),
        new(ClimberNovaTemplate, "skin_nova", Color.FromBytes(255, 255, 255)),
    ];

    public static void Register(Runtime rt)
    {
        ArgumentNullException.ThrowIfNull(rt);
        rt.Resources.Register(BrawlerTemplate, () => rt.Scenes.BuildTemplate(HeroRigs.BrawlerTemplate));
        rt.Resources.Register(FlyerTemplate, () => rt.Scenes.BuildTemplate(HeroRigs.FlyerTemplate));
        rt.Resources.Register(ClimberTemplate, () => rt.Scenes.BuildTemplate(HeroRigs.ClimberTemplate));
        rt.Resources.Register(ClimberNovaTemplate, () => rt.Scenes.BuildTemplate(HeroRigs.ClimberNovaTemplate));
        rt.Resources.Register(SPROEEventCtrl.AnchorTemplate, () => rt.Scenes.BuildTemplate(LineAnchor.Template));
        for (var i = 0; i < Skins.Count; i++)
        {
            var skin = Skins[i];
            rt.Resources.Register(skin.Texture, () => BodyTexture(skin));
        }
    }

    /// <summary>
    /// The skin to play: the "hero" setting of the command line, else the skin whose texture the
    /// menu stored in <c>playerInfo.nowUseMarital</c>, else 0.
    /// </summary>
    public static int ChosenSkin(Runtime rt, ManagerVars? vars)
    {
        ArgumentNullException.ThrowIfNull(rt);
        var fromCommandLine = rt.Options.GetSetting("hero", -1);
        if (fromCommandLine >= 0 && fromCommandLine < Skins.Count) return fromCommandLine;
        var texture = vars?.playerInfo.nowUseMarital;
        if (!string.IsNullOrEmpty(texture))
        {
            var infos = vars!.playerInfo.skinInfos;
            for (var i = 0; i < infos.Length && i < Skins.Count; i++)
                if (infos[i].spriteMaritalTexture == texture) return i;
            for (var i = 0; i < Skins.Count; i++)
                if (Skins[i].Texture == texture) return i;
        }
        return 0;
    }

    /// <summary>
    /// Copies the hero of <paramref name="skin"/> (out-of-range skins play 0) to
    /// <paramref name="position"/> in the scene being built (or the active one) and dresses it.
    /// </summary>
    public static SceneObject PlaceHero(Scene scene, int skin, Vector3 position)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var rt = Runtime.Current;
        if (!rt.Resources.Exists(BrawlerTemplate)) Register(rt);
        if (skin < 0 || skin >= Skins.Count) skin = 0;
        var look = Skins[skin];
        var template = rt.Resources.Load<SceneObject>(look.Template)!;
        var hero = SceneObject.Instantiate(template, position, Quaternion.Identity);
        hero.Name = "Player";
        var texture = rt.Resources.Load<Texture2D>(look.Texture);
        foreach (var r in hero.GetComponentsInChildren<MeshRenderer>(true))
        {
            var m = r.SharedMaterial;
            if (m is null || m.IsUnlit) continue;
            r.SharedMaterial = new Material(m) { MainTexture = texture, Color = m.Color * look.Tint };
        }
        if (hero.GetComponent<FlyStickLink>() is { } link)
        {
            link.joystick = SceneObject.Find(UpDownStickName)?.GetComponent<Joystick>();
            link.iron = hero.GetComponent<IRONEventCtrl>();
        }
        return hero;
    }

    /// <summary>A light body texture with a woven pattern, tinted by the parts' colours.</summary>
    private static Texture2D BodyTexture(Skin skin)
    {
        const int n = 16;
        var t = new Texture2D(n, n, skin.Texture);
        for (var y = 0; y < n; y++)
        {
            for (var x = 0; x < n; x++)
            {
                var v = (byte)(((x + y) & 3) == 0 ? 215 : 245);
                t.SetPixel(x, y, new Color32(v, v, v, 255));
            }
        }
        t.Apply();
        return t;
    }

    /// <summary>
    /// Puts the movement stick (bottom left) and the flyer's up/down handle (bottom right, with its
    /// "GlidingBtn") on a HUD canvas, with their desktop keys. Returns (movement, up/down).
    /// </summary>
    public static (Joystick Move, Joystick UpDown) BuildSticks(SceneObject hudCanvas, bool withUpDown = true)
    {
        ArgumentNullException.ThrowIfNull(hudCanvas);
        var move = Stick(hudCanvas, MoveStickName, new Vector2(0, 0), new Vector2(40, 40), dynamic: true);
        move.SceneObject.AddComponent<JoystickKeys>().kind = JoystickKeys.Kind.Move;

        var upDown = Stick(hudCanvas, UpDownStickName, new Vector2(1, 0), new Vector2(-40, 40), dynamic: false);
        upDown.isFlyJoy = true;
        upDown.activatedAxis = Joystick.Direction.Vertical | Joystick.Direction.Horizontal;
        var glide = UiBuild.Anchored("GlidingBtn", upDown.SceneObject.Transform, new Vector2(0.5f, 1), new Vector2(0, 20), new Vector2(90, 60)).SceneObject;
        var glideImage = glide.AddComponent<Image>();
        glideImage.Sprite = Metroguard.Content.Art.IconKit.Shared.Sprite("button");
        glideImage.Type = ImageType.Sliced;
        glideImage.Color = Color.FromBytes(70, 160, 220, 220);
        glide.AddComponent<Button>().OnClick.AddListener(upDown.GlidingBtnDown);
        var caption = UiBuild.Text("Text", glide.Transform, Vector2.Zero, new Vector2(90, 60),
            $"CRUISE\n{KeyLabels.Of(ControlBindings.Current.Cruise)}", 18, UiBuild.Light);
        caption.Bold = true;
        glide.SetActive(false);
        upDown.SceneObject.AddComponent<JoystickKeys>().kind = JoystickKeys.Kind.FlyHandle;
        upDown.SceneObject.SetActive(withUpDown);
        return (move, upDown);
    }

    private static Joystick Stick(SceneObject canvas, string name, Vector2 corner, Vector2 offset, bool dynamic)
    {
        var area = UiBuild.Anchored(name, canvas.Transform, corner, offset, new Vector2(320, 320)).SceneObject;
        area.AddComponent<Image>().Color = Color.FromBytes(255, 255, 255, 0);
        var icons = Metroguard.Content.Art.IconKit.Shared;
        var ring = UiBuild.Anchored("BackGround", area.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(220, 220)).SceneObject;
        var ringImage = ring.AddComponent<Image>();
        ringImage.Sprite = icons.Sprite("joystick_base");
        ringImage.Color = Color.FromBytes(235, 240, 250, 150);
        ringImage.RaycastTarget = false;
        var knob = UiBuild.Anchored("Handle", ring.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100, 100)).SceneObject;
        var knobImage = knob.AddComponent<Image>();
        knobImage.Sprite = icons.Sprite("joystick_knob");
        knobImage.Color = Color.FromBytes(245, 248, 255, 230);
        // Filled in before the component is added: its creation step remembers the ring's rest.
        var stick = AddStick(area, ring, knob, dynamic);
        if (dynamic) ring.SetActive(false);
        return stick;
    }

    private static Joystick AddStick(SceneObject area, SceneObject ring, SceneObject knob, bool dynamic)
    {
        var wasActive = area.ActiveSelf;
        area.SetActive(false);
        var stick = area.AddComponent<Joystick>();
        stick.backGround = ring.Transform;
        stick.handle = knob.Transform;
        stick.dynamic = dynamic;
        stick.maxRadius = 100;
        area.SetActive(wasActive);
        return stick;
    }
}
