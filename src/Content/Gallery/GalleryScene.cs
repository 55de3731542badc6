/*
 * Builds a review scene that lays the art kit out in rows going away from the camera, with a UI
 * strip on top. Characters, effects and props come from filtering the kit's entries, so new ones
 * appear by themselves, while vehicles are listed by name. Each model goes through one helper that
 * loads its template, parents it to a row and sets its local pose. The caller then adds whatever
 * drives its motion, such as a cycling controller or a looping component.
 */
using System.Numerics;
using Metroguard.Content.Art;
using Metroguard.Content.Art.Effects;
using Metroguard.Content.Art.Meshes;
using Metroguard.Content.Art.Rigs;
using Metroguard.Content.Art.Vehicles;
using Metroguard.Engine;
using Metroguard.Game.Ui;

namespace Metroguard.Content.Gallery;

/// <summary>
/// One screen that reviews the whole art kit: characters cycling through every clip, vehicles
/// with their moving parts, props, every effect looping, and a strip of UI icons, bars and a button.
/// </summary>
public static class GalleryScene
{
    public const string Name = "Gallery";

    /// <summary>
    /// The kit is registered along with the scene because building the scene loads templates by the
    /// kit's prefix.
    /// </summary>
    public static void Register(Runtime rt)
    {
        ArgumentNullException.ThrowIfNull(rt);
        ModelKit.Register(rt);
        rt.Scenes.Register(Name, _ => Build(rt));
    }

    /// <summary>
    /// Made on the first build and reused when the scene is built again.
    /// </summary>
    private static readonly Lazy<Texture2D> PlazaTexture = new(() => GroundTextures.Plaza("gallery_plaza", 17));

    private static void Build(Runtime rt)
    {
        var camera = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        camera.Transform.LocalPosition = new Vector3(0, 9.5f, -11.5f);
        camera.Transform.LookAt(new Vector3(0, 1.2f, 7.5f));
        var cam = camera.AddComponent<Camera>();
        cam.FieldOfView = 56;
        cam.ClearColor = Color.FromBytes(150, 180, 214);

        var sun = new SceneObject("Sun");
        sun.Transform.EulerAngles = new Vector3(42, -35, 0);
        var light = sun.AddComponent<Light>();
        light.Color = Color.FromBytes(255, 226, 190);
        light.Intensity = 1.1f;

        var ground = new SceneObject("Ground") { Tag = "Ground", Layer = 9 };
        ground.Transform.LocalScale = new Vector3(80, 1, 60);
        ground.Transform.LocalPosition = new Vector3(0, 0, 8);
        var gr = ground.AddComponent<MeshRenderer>();
        gr.Mesh = Mesh.Plane(1, 1, "GalleryGround");
        // Repeating 12 by 9 over a ground of 80 by 60 keeps the tiles square, about 6.67 units
        // each way.
        gr.SharedMaterial = new Material(Material.Standard, "gallery_ground") { MainTexture = PlazaTexture.Value, TextureScale = new Vector2(12, 9), Color = Color.FromBytes(150, 152, 146) };

        var clipsOrder = HumanClips.Names;
        var characters = ModelKit.Entries.Where(e => e.Category == KitCategory.Character).ToList();
        var row = new SceneObject("Characters");
        for (var i = 0; i < characters.Count; i++)
        {
            var e = characters[i];
            // The camera stands at negative Z, so 180 turns a character towards it and the extra
            // 12 shows a little of its side.
            var o = Place(rt, e.Name, row.Transform, new Vector3(Spread(i, characters.Count, 1.45f), 0, 0), 180 + 12);
            var animator = o.GetComponent<Animator>()!;
            var clips = HumanClips.For(e.Look!);
            // The controller must be set before Play, which names one of its clips.
            animator.Controller = ControllerKit.Cycle($"Gallery_{e.Name}", clips, clipsOrder);
            // Each rig starts on a different clip, so one frame shows many of them.
            animator.Play(clipsOrder[i % clipsOrder.Length]);
        }

        var effects = ModelKit.Entries.Where(e => e.Category == KitCategory.Effect).ToList();
        var fxRow = new SceneObject("Effects");
        for (var i = 0; i < effects.Count; i++)
        {
            var name = effects[i].Name;
            // The four named effects sit on the ground; the others float at 1.2.
            var o = Place(rt, name, fxRow.Transform, new Vector3(Spread(i, effects.Count, 2.1f), name is "HealAura" or "GroundCrack" or "Coin" or "LevelUpBurst" ? 0 : 1.2f, 3.6f), 0);
            if (name == "LaserBeam")
            {
                // Turning by -90 points the beam's +Z along -X. With its origin moved 0.9 to the
                // right and a length of 1.8, it runs from +0.9 to -0.9 about its slot and stays
                // inside the 2.1 spacing.
                o.Transform.LocalRotation = MathX.Euler(0, -90, 0);
                o.Transform.LocalPosition += new Vector3(0.9f, 0, 0);
                o.Transform.LocalScale = new Vector3(1, 1, 1);
                var line = o.GetComponent<LineRenderer>()!;
                line.SetPosition(1, new Vector3(0, 0, 1.8f));
                // The inner line and the hit glow have to end at the same 1.8 as the outer line,
                // so change all three together.
                o.Transform.Find("Core")!.SceneObject.GetComponent<LineRenderer>()!.SetPosition(1, new Vector3(0, 0, 1.8f));
                o.Transform.Find("HitGlow")!.LocalPosition = new Vector3(0, 0, 1.8f);
            }
            var loop = o.AddComponent<EffectLoop>();
            loop.interval = 1.6f;
            // Offsets grow by 0.11 per effect, so neighbours don't share a start: effect 5 gets
            // 0.55.
            loop.offset = i * 0.11f;
        }

        var vehicles = new SceneObject("Vehicles");
        string[] cars = ["Car_Sedan", "Car_Hatchback", "Car_Van", "Car_Taxi", "Car_Pickup", "Car_Sedan_Blue", "Car_Hatchback_Green"];
        for (var i = 0; i < cars.Length; i++)
            Place(rt, cars[i], vehicles.Transform, new Vector3(Spread(i, cars.Length, 3.3f), 0, 8.5f), 205);
        string[] military = ["Jeep", "ArmouredCar", "Tank", "MechSuit"];
        // Pairs with the names above by index, so a vehicle added there needs an X here or the
        // loop runs past the end.
        float[] militaryX = [-11.5f, -5.5f, 1.5f, 8.5f];
        for (var i = 0; i < military.Length; i++)
        {
            var o = Place(rt, military[i], vehicles.Transform, new Vector3(militaryX[i], 0, 14f), 205);
            // Moving parts are found by what the model contains, not by its name: a "Turret" child
            // gets the sweep, and an animator gets the mech's clip cycle. The barrel may be null.
            if (o.Transform.Find("Turret") is { } turret)
            {
                var sweep = o.AddComponent<TurretSweep>();
                sweep.turret = turret;
                sweep.barrel = turret.Find("Barrel");
            }
            if (o.GetComponent<Animator>() is { } mech)
                mech.Controller = ControllerKit.Cycle("Gallery_Mech", MechBuilder.Clips, MechBuilder.ClipNames, 3f);
        }
        var heli = Place(rt, "Helicopter", vehicles.Transform, new Vector3(15.5f, 3.5f, 16f), 215);
        heli.AddComponent<Bob>().height = 0.3f;
        Place(rt, "Drone", vehicles.Transform, new Vector3(13.5f, 0.8f, 9f), 190);
        Place(rt, "DroneDark", vehicles.Transform, new Vector3(15f, 1.3f, 9.5f), 170);

        var props = ModelKit.Entries.Where(e => e.Category == KitCategory.Prop).ToList();
        var propRow = new SceneObject("Props");
        for (var i = 0; i < props.Count; i++)
            Place(rt, props[i].Name, propRow.Transform, new Vector3(Spread(i, props.Count, 2.6f), 0, 20f), 200);

        UiSheet();
    }

    /// <summary>
    /// Centres a row on X = 0: 7 cars at step 3.3 run from -9.9 to 9.9, and a single item lands on
    /// 0.
    /// </summary>
    private static float Spread(int i, int count, float step) => (i - (count - 1) * 0.5f) * step;

    /// <summary>
    /// Throws when the kit has no such template, so a misspelt name stops the build instead of
    /// leaving a gap. The pose is set after parenting and is therefore relative to the row.
    /// </summary>
    private static SceneObject Place(Runtime rt, string name, Transform parent, Vector3 position, float yaw)
    {
        var template = rt.Resources.Load<SceneObject>(ModelKit.Prefix + name)
            ?? throw new InvalidOperationException($"gallery: no template '{name}'");
        var o = SceneObject.Instantiate(template, parent);
        o.Transform.LocalPosition = position;
        o.Transform.LocalRotation = MathX.Euler(0, yaw, 0);
        return o;
    }



    /// <summary>A strip along the top: skill icons, a health bar, a radial cooldown and a button.</summary>
    private static void UiSheet()
    {
        var canvasObj = new SceneObject("Canvas", null, rect: true);
        var canvas = canvasObj.AddComponent<Engine.Canvas>();
        canvas.ReferenceResolution = new Vector2(1280, 720);
        canvas.UpdateLayout();
        var icons = IconKit.Shared;
        // Hangs 6 below the top edge; at 1240 wide it leaves 20 on each side of the 1280 reference
        // width.
        var panel = UiBuild.Anchored("Panel", canvasObj.Transform, new Vector2(0.5f, 1), new Vector2(0, -6), new Vector2(1240, 84)).SceneObject;
        var panelImage = panel.AddComponent<Image>();
        panelImage.Sprite = icons.Sprite("panel");
        panelImage.Type = ImageType.Sliced;
        panelImage.Color = Color.FromBytes(24, 30, 44, 200);
        var glyphs = IconKit.GiftSkills.Concat(IconKit.NormalSkills).Concat(IconKit.SpecialSkills).ToArray();
        for (var i = 0; i < glyphs.Length; i++)
        {
            // Slots are 66 wide at a pitch of 74, which leaves gaps of 8; slot 2 sits at 14 + 148
            // = 162.
            var slot = UiBuild.Anchored($"Icon_{glyphs[i]}", panel.Transform, new Vector2(0, 0.5f), new Vector2(14 + i * 74, 0), new Vector2(66, 66)).SceneObject;
            var bg = slot.AddComponent<Image>();
            bg.Sprite = Sprite.FromTexture(icons.Get("circle"));
            bg.Color = Color.FromBytes(60, 90, 140);
            var glyph = UiBuild.Anchored("Glyph", slot.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(54, 54)).SceneObject.AddComponent<Image>();
            glyph.Sprite = Sprite.FromTexture(icons.Get(glyphs[i]));
            glyph.RaycastTarget = false;
            // Slots 1, 4, 7 and so on get the overlay, so both plain and cooling icons are on
            // show.
            if (i % 3 == 1)
            {
                // Radial cooldown overlay.
                var cd = UiBuild.Anchored("Cooldown", slot.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(66, 66)).SceneObject.AddComponent<Image>();
                cd.Sprite = Sprite.FromTexture(icons.Get("circle"));
                cd.Color = Color.FromBytes(0, 0, 0, 150);
                cd.Type = ImageType.Filled;
                cd.FillMethod = FillMethod.Radial360;
                // Grows along the strip from 0.35 towards 0.55: with 10 glyphs, slot 1 gets 0.37
                // and slot 7 gets 0.49. The float factor comes first, which keeps the division
                // from being an integer one.
                cd.FillAmount = 0.35f + 0.2f * i / glyphs.Length;
                cd.RaycastTarget = false;
            }
        }
        // The bar and button start 10 past the last icon's pitch, at 764 for 10 glyphs. They are
        // 220 wide, so 13 glyphs still fit in the 1240 panel and 14 do not.
        var x = 14 + glyphs.Length * 74 + 10;
        var barBack = UiBuild.Anchored("HPBar", panel.Transform, new Vector2(0, 0.5f), new Vector2(x, 14), new Vector2(220, 22)).SceneObject;
        barBack.AddComponent<Image>().Color = Color.FromBytes(40, 20, 20, 230);
        // Same size and left edge as the bar behind it, so the part not filled shows the dark
        // back: 0.72 of 220 is about 158.
        var fill = UiBuild.Anchored("Fill", barBack.Transform, new Vector2(0, 0.5f), Vector2.Zero, new Vector2(220, 22)).SceneObject.AddComponent<Image>();
        fill.Sprite = Sprite.FromTexture(icons.Get("bar_fill"));
        fill.Color = Color.FromBytes(90, 220, 110);
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0.72f;
        // Centred at -16 and 30 high, it reaches up to -1, while the bar above reaches down to 3,
        // so the two stay 4 apart.
        var button = UiBuild.Anchored("Button", panel.Transform, new Vector2(0, 0.5f), new Vector2(x, -16), new Vector2(220, 30)).SceneObject;
        var bi = button.AddComponent<Image>();
        bi.Sprite = icons.Sprite("button");
        bi.Type = ImageType.Sliced;
        bi.Color = Color.FromBytes(240, 170, 40);
        button.AddComponent<Button>();
        var label = UiBuild.Anchored("Text", button.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(220, 30)).SceneObject.AddComponent<Text>();
        label.Value = "ART KIT";
        label.FontSize = 20;
        label.Alignment = TextAlignment.MiddleCenter;
        label.Color = Color.FromBytes(30, 24, 20);
        // Keeps the label from taking pointer hits meant for the button beneath it.
        label.RaycastTarget = false;
    }
}
