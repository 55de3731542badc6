using System.Numerics;
using Metroguard.Content.Art;
using Metroguard.Content.Art.Effects;
using Metroguard.Content.Art.Props;
using Metroguard.Content.Art.Rigs;
using Metroguard.Content.Art.Vehicles;
using Metroguard.Content.FreeMode;
using Metroguard.Content.Heroes;
using Metroguard.Engine;
using Metroguard.Game.World;
using Modularity;
using static Metroguard.Content.Art.Meshes.KitParts;
using Canvas = Metroguard.Engine.Canvas;

namespace Metroguard.Content.Range;

/// <summary>
/// "Range": a training yard where every attack can be tried before the enemies exist. The hero of
/// the chosen skin stands at the south end; ahead stand a soldier dummy, a jeep, a tank, a
/// helicopter on a pole, a traffic car and a crumbling wall, each with its hit points on a label.
/// Hold the Fire key to shoot at the nearest target ahead.
/// </summary>
public static class RangeScene
{
    public const string Name = "Range";
    public const string HudName = "HUD";
    public const string LabelsName = "RangeLabels";

    public const string Soldier = "SoldierDummy";
    public const string Jeep = "JeepDummy";
    public const string Tank = "TankDummy";
    public const string Helicopter = "HelicopterDummy";
    public const string TrafficCar = "TrafficCar";
    public const string Wall = "CrumblingWall";
    public const string Squad = "SquadDummy";
    public const int SquadSize = 5;

    /// <summary>The soldier cluster to the right, for the black hole and the ground pound.</summary>
    public static readonly System.Numerics.Vector3[] SquadAt = [new(5, 0, 3.5f), new(6.5f, 0, 5), new(5.5f, 0, 6.5f), new(8, 0, 4), new(7.5f, 0, 7)];

    /// <summary>What the scene built, for tests and the state dump.</summary>
    public sealed record Parts(SceneObject Hero, int Skin, SceneObject Camera, IReadOnlyList<RangeTarget> Targets, RangeFire Fire)
    {
        public RangeTarget Target(string name) => Targets.First(t => t.SceneObject.Name == name);
    }

    public static Parts? Current
    {
        get => Runtime.Current.Services.Get<Parts>();
        private set => Runtime.Current.Services.Set(value);
    }

    public static void Register(Runtime rt)
    {
        ArgumentNullException.ThrowIfNull(rt);
        RangeState.Register(rt);
        rt.Scenes.Register(Name, scene => Build(scene));
    }

    private static readonly Lazy<Texture2D> YardTexture = new(() => GroundTextures.Plaza("range_yard", 23));

    public static Parts Build(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var rt = Runtime.Current;
        GameLayers.Setup();
        CombatKit.Register(rt);
        new SceneObject(nameof(GameManager)).AddComponent<GameManager>();

        var camera = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        var cam = camera.AddComponent<Camera>();
        cam.FieldOfView = 60;
        cam.ClearColor = Color.FromBytes(168, 196, 226);
        var sun = new SceneObject("Sun");
        sun.Transform.EulerAngles = new Vector3(38, -40, 0);
        var light = sun.AddComponent<Light>();
        light.Color = Color.FromBytes(255, 222, 184);
        light.Intensity = 1.15f;
        Yard();

        var hud = new SceneObject(HudName, null, rect: true);
        hud.AddComponent<Canvas>().UpdateLayout();
        var labels = new SceneObject(LabelsName, null, rect: true);
        var labelCanvas = labels.AddComponent<Canvas>();
        labelCanvas.UpdateLayout();
        var layout = labels.AddComponent<RangeLabelLayout>();

        var skin = HeroContent.ChosenSkin(rt, rt.Resources.Exists(ManagerVars.ResourcePath) ? ManagerVars.GetManagerVars() : null);
        var (_, upDown) = HeroContent.BuildSticks(hud, withUpDown: HeroContent.Skins[skin].Template == HeroContent.FlyerTemplate);
        var hero = HeroContent.PlaceHero(scene, skin, new Vector3(0, 0.05f, 0));
        if (hero.GetComponent<FlyStickLink>() is { } link) link.joystick = upDown;
        Gamemanager.Instance.player = hero;
        GameManager.Instance.player = hero;
        var (target, _) = FreeModeScene.CameraRig(camera, hero);
        _ = target;

        var targets = new List<RangeTarget>
        {
            Place(Soldier, "Soldier", 100, HumanoidBuilder.Build(HumanoidKind.Soldier), HitProtocol.TagEnemy, EnemyType.普通敌人, new Vector3(-2.5f, 0, 9), 200, labelCanvas),
            Place(Jeep, "Jeep", 150, VehicleKit.Jeep(), HitProtocol.TagEnemy, EnemyType.装甲车, new Vector3(-9, 0, 15), 150, labelCanvas),
            Place(Tank, "Tank", 400, VehicleKit.Tank(), HitProtocol.TagEnemy, EnemyType.坦克, new Vector3(7, 0, 24), 215, labelCanvas),
            Place(Helicopter, "Helicopter", 200, VehicleKit.Helicopter(), HitProtocol.TagEnemy, EnemyType.武装直升机, new Vector3(-14, 6, 26), 120, labelCanvas),
            Place(TrafficCar, "Traffic car", 100, VehicleKit.Car(CarBody.Taxi), HitProtocol.TagCar, null, new Vector3(10, 0, 12), 240, labelCanvas),
            Place(Wall, "Wall", 450, CrumblingWall(), HitProtocol.TagBuildingCanBroken, null, new Vector3(0, 0, 32), 0, labelCanvas),
        };
        for (var i = 0; i < SquadSize; i++)
            targets.Add(Place(Squad + i, "Soldier", 100, HumanoidBuilder.Build(HumanoidKind.Soldier), HitProtocol.TagEnemy, EnemyType.普通敌人, SquadAt[i], 240 - i * 12, labelCanvas));
        foreach (var t in targets)
            if (t.hpLabel != null) layout.labels.Add(t.hpLabel);
        var pole = PropKit.UtilityPole();
        pole.Transform.Position = new Vector3(-14, 0, 26.6f);
        pole.Transform.LocalScale = new Vector3(1, 0.75f, 1);

        var fireObj = new SceneObject("RangeFire");
        var fire = fireObj.AddComponent<RangeFire>();
        fire.skills = hero.GetComponent<PlayerSkillCtrlBase>();
        fire.targets = targets;
        fireObj.AddComponent<RangeSkills>().skills = fire.skills;
        Mech.MechContent.Place(new Vector3(5, 0, 0), -90);

        var parts = new Parts(hero, skin, camera, targets, fire);
        Current = parts;
        return parts;
    }

    /// <summary>The yard: a paved ground with a collider, a low fence of barriers and a few crates and lamps.</summary>
    private static void Yard()
    {
        var ground = new SceneObject("Ground") { Tag = HitProtocol.TagGround, Layer = GameLayers.Ground };
        var r = ground.AddComponent<MeshRenderer>();
        r.Mesh = Metroguard.Engine.Mesh.Plane(1, 1, "RangeGround");
        r.SharedMaterial = new Material(Material.Standard, "range_ground") { MainTexture = YardTexture.Value, TextureScale = new Vector2(16, 16), Color = Color.FromBytes(160, 158, 150) };
        ground.Transform.LocalScale = new Vector3(90, 1, 90);
        ground.Transform.Position = new Vector3(0, 0, 15);
        var box = ground.AddComponent<BoxCollider>();
        box.Size = new Vector3(1, 0.02f, 1);
        box.Center = new Vector3(0, -0.01f, 0);

        var props = new SceneObject("Props");
        for (var i = -5; i <= 5; i++)
        {
            Prop(PropKit.Barrier(), props, new Vector3(i * 3.2f, 0, 42), 0);
            if (Math.Abs(i) >= 2) Prop(PropKit.Barrier(), props, new Vector3(i * 3.2f, 0, -6), 0);
        }
        for (var i = 0; i < 5; i++)
        {
            Prop(PropKit.Barrier(), props, new Vector3(-20, 0, i * 9 - 2), 90);
            Prop(PropKit.Barrier(), props, new Vector3(20, 0, i * 9 - 2), 90);
        }
        Grabbable(PropKit.Crate(0), "Crate1", new Vector3(-4, 0, 6), 20, ArticlesType.电线杆);
        Grabbable(PropKit.Crate(1), "Crate2", new Vector3(-5, 0, 7.2f), -10, ArticlesType.电线杆);
        Grabbable(PropKit.Crate(0), "Crate3", new Vector3(5, 0, 5), 35, ArticlesType.电线杆);
        // A pole lying along the west fence.
        Grabbable(PropKit.UtilityPole(), "LoosePole", new Vector3(-16, 0.25f, 3), 0, ArticlesType.电线杆).Transform.Rotation = MathX.Euler(0, 0, -90);
        Prop(PropKit.LampPost(), props, new Vector3(-11, 0, 4), 90);
        Prop(PropKit.LampPost(), props, new Vector3(11, 0, 4), -90);
        Prop(PropKit.Tree(0), props, new Vector3(-18, 0, 40), 0);
        Prop(PropKit.Tree(1), props, new Vector3(18, 0, 40), 0);
    }

    /// <summary>
    /// A prop the brawler can pick up and throw: a body, a solid box, and a slightly larger trigger
    /// box through which a thrown prop deals its contact damage.
    /// </summary>
    private static SceneObject Grabbable(SceneObject o, string name, Vector3 at, float yaw, ArticlesType kind)
    {
        o.Name = name;
        o.Transform.Position = at;
        FitCollider(o);
        var solid = o.GetComponent<BoxCollider>()!;
        var trigger = o.AddComponent<BoxCollider>();
        trigger.Center = solid.Center;
        trigger.Size = solid.Size * 1.15f;
        trigger.IsTrigger = true;
        o.Transform.Rotation = MathX.Euler(0, yaw, 0);
        o.AddComponent<RigidBody>().Mass = 1;
        var tag = o.AddComponent<ArticalTag>();
        tag.isGrabable = true;
        tag.articalType = kind;
        tag.PosUIOff = new Vector3(0, solid.Center.Y, 0);
        return o;
    }

    private static void Prop(SceneObject o, SceneObject parent, Vector3 at, float yaw)
    {
        o.Transform.SetParent(parent.Transform, false);
        o.Transform.Position = at;
        o.Transform.Rotation = MathX.Euler(0, yaw, 0);
    }

    /// <summary>Twelve bricks on a footing: one goes for every twelfth of the wall's hit points.</summary>
    private static SceneObject CrumblingWall()
    {
        var root = new SceneObject("Wall");
        var brick = Mesh("range_brick", b => b.Box(Vector3.Zero, new Vector3(1.46f, 0.96f, 0.7f), Color.FromBytes(176, 96, 70), 0.04f));
        Part("Footing", root.Transform, Mesh("range_footing", b => b.Box(Vector3.Zero, new Vector3(6.4f, 0.3f, 0.9f), Color.FromBytes(120, 120, 118))), new Vector3(0, 0.15f, 0));
        var bricks = new List<SceneObject>();
        // Top row first in the list's tail: the wall crumbles from the top.
        for (var row = 0; row < 3; row++)
            for (var col = 0; col < 4; col++)
                bricks.Add(Part($"Brick{row}{col}", root.Transform, brick, new Vector3(-2.25f + col * 1.5f + (row % 2) * 0.2f, 0.8f + row * 1f, 0)));
        root.AddComponent<RangeTargetPieces>().pieces = bricks.ToArray();
        return root;
    }

    private static RangeTarget Place(string name, string label, int hp, SceneObject model, string tag, EnemyType? kind, Vector3 at, float yaw, Canvas labels)
    {
        model.Name = name;
        model.Tag = tag;
        model.Transform.Position = at;
        FitCollider(model);
        model.Transform.Rotation = MathX.Euler(0, yaw, 0);
        if (kind is not null || tag == HitProtocol.TagCar)
        {
            var tagComp = model.AddComponent<ArticalTag>();
            if (kind is { } k) tagComp.enemyType = k;
            // Cars can be picked up and thrown.
            tagComp.isGrabable = tag == HitProtocol.TagCar;
            tagComp.PosUIOff = new Vector3(0, model.GetComponent<BoxCollider>()!.Center.Y, 0);
        }
        var wasActive = model.ActiveSelf;
        model.SetActive(false);
        var t = model.AddComponent<RangeTarget>();
        t.label = label;
        t.defaultHp = hp;
        if (model.GetComponent<RangeTargetPieces>() is { } pieces) t.pieces = pieces.pieces;
        t.hpLabel = Label(labels, model, name, model.GetComponent<BoxCollider>()!);
        model.SetActive(wasActive);
        return t;
    }

    /// <summary>A box collider around everything the model draws (placed unrotated).</summary>
    private static void FitCollider(SceneObject model)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var r in model.GetComponentsInChildren<Renderer>(true))
        {
            var b = r.Bounds;
            if (b.Extents == Vector3.Zero) continue;
            min = Vector3.Min(min, b.Min);
            max = Vector3.Max(max, b.Max);
        }
        if (min.X > max.X) { min = model.Transform.Position; max = min + new Vector3(1, 2, 1); }
        var box = model.AddComponent<BoxCollider>();
        box.Center = (min + max) * 0.5f - model.Transform.Position;
        box.Size = max - min;
    }

    private static RangeLabel Label(Canvas canvas, SceneObject target, string name, BoxCollider box)
    {
        var holder = new SceneObject("Label_" + name, canvas.Transform, rect: true);
        var label = holder.AddComponent<RangeLabel>();
        var body = new SceneObject("Panel", holder.Transform, rect: true);
        var rect = (RectTransform)body.Transform;
        rect.AnchorMin = rect.AnchorMax = Vector2.Zero;
        rect.Pivot = new Vector2(0.5f, 0);
        rect.SizeDelta = new Vector2(160, 40);
        var bg = body.AddComponent<Image>();
        bg.Sprite = IconKit.Shared.Sprite("button");
        bg.Type = ImageType.Sliced;
        bg.Color = Color.FromBytes(20, 26, 36, 200);
        bg.RaycastTarget = false;

        var textObj = new SceneObject("Text", body.Transform, rect: true);
        var tr = (RectTransform)textObj.Transform;
        tr.AnchorMin = new Vector2(0, 0.45f);
        tr.AnchorMax = Vector2.One;
        tr.SizeDelta = Vector2.Zero;
        var text = textObj.AddComponent<Text>();
        text.FontSize = 16;
        text.Bold = true;
        text.Alignment = TextAlignment.MiddleCenter;
        text.Color = Color.White;
        text.RaycastTarget = false;

        var barBack = new SceneObject("Bar", body.Transform, rect: true);
        var br = (RectTransform)barBack.Transform;
        br.AnchorMin = new Vector2(0.06f, 0.14f);
        br.AnchorMax = new Vector2(0.94f, 0.36f);
        br.SizeDelta = Vector2.Zero;
        var back = barBack.AddComponent<Image>();
        back.Color = Color.FromBytes(0, 0, 0, 160);
        back.RaycastTarget = false;
        var fillObj = new SceneObject("Fill", barBack.Transform, rect: true);
        ((RectTransform)fillObj.Transform).Stretch();
        var fill = fillObj.AddComponent<Image>();
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 1;
        fill.Color = Color.FromBytes(90, 210, 110);
        fill.RaycastTarget = false;

        label.follow = target.Transform;
        label.offset = new Vector3(0, box.Center.Y + box.Size.Y * 0.5f + 0.6f, 0);
        label.canvas = canvas;
        label.text = text;
        label.fill = fill;
        label.body = body;
        return label;
    }
}

/// <summary>Authoring holder: the pieces a crumbling target hides as it loses hit points.</summary>
public sealed class RangeTargetPieces : Behaviour
{
    public SceneObject[] pieces = [];
}
