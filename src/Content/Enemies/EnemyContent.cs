/*
 * Builds enemy units in code and puts their spawners into the city. Register ties each resource
 * path to a builder that runs when the path is loaded; Place later loads those templates and hands
 * them to the spawners, so Register has to come first. The soldier builder serves both foot units,
 * and the jeep and tank share GroundVehicle for their common parts, while the helicopter is
 * assembled separately. Each builder starts from an art kit model, adds collider, body, tag, gun
 * effect and health bar, then sets the numbers on the unit's controller.
 */
using System.Numerics;
using Metroguard.Content.Art.Effects;
using Metroguard.Content.Art.Meshes;
using Metroguard.Content.Art.Rigs;
using Metroguard.Content.Art.Vehicles;
using Metroguard.Content.City;
using Metroguard.Content.Traffic;
using Metroguard.Engine;
using Modularity;

namespace Metroguard.Content.Enemies;

/// <summary>
/// The enemy templates (soldier, rocket trooper, helicopter) on the art kit's rigs and vehicles,
/// and the spawners of "FreeModeGame": the crime-level spawner over the city's road points, the
/// local groups at the reserved crossroads, and the siege-mode traffic switch.
/// </summary>
public static class EnemyContent
{
    /// <summary>
    /// Register binds these paths to builders and Template loads by them; a path without a builder
    /// shows up as an exception in Template.
    /// </summary>
    public const string SoldierTemplate = "Enemies/Soldier";
    public const string RocketTrooperTemplate = "Enemies/RocketTrooper";
    public const string HelicopterTemplate = "Enemies/Helicopter";
    public const string JeepTemplate = "Enemies/Jeep";
    public const string TankTemplate = "Enemies/Tank";

    /// <summary>Every parameter the soldier's mover and controller set.</summary>
    public static readonly ParameterSpec[] SoldierParameters =
    [
        new(SoldierEnemyAnimCtrl.MoveSpeed, AnimatorParameterType.Float),
        new(SoldierEnemyAnimCtrl.AttackType, AnimatorParameterType.Int),
        new(SoldierEnemyAnimCtrl.DieType, AnimatorParameterType.Int),
    ];

    /// <summary>
    /// The back is 0.06 wider than a full fill, which leaves a dark edge of 0.03 at each end.
    /// </summary>
    private static readonly Mesh BarBack = Mesh.Box(new Vector3(BarWidth + 0.06f, 0.12f, 0.06f), "enemy_bar_back");
    // The fill is scaled to 100 at full health: one hundredth of the bar's width per unit of scale.
    private static readonly Mesh BarFill = Mesh.Box(new Vector3(BarWidth / 100, 0.08f, 0.08f), "enemy_bar_fill");
    /// <summary>
    /// Has to stay a const: the meshes above use it in their initialisers, which run in textual
    /// order, and a static readonly field declared here would still be zero at that point.
    /// </summary>
    private const float BarWidth = 0.8f;
    private static readonly Material BarBackMaterial = new(Material.Unlit, "enemy_bar_back") { Color = Color.FromBytes(30, 30, 30) };
    private static readonly Material BarFillMaterial = new(Material.Unlit, "enemy_bar_fill") { Color = Color.FromBytes(230, 50, 40) };

    /// <summary>
    /// Nothing is built here, since each lambda runs only on loading. That is why OlderEnemyContent
    /// can register last even though the helicopter's builder loads its blast template. Loading
    /// goes through Runtime.Current, so that must be the runtime passed in here. Both foot units
    /// come from the same method, told apart by their looks and kind.
    /// </summary>
    public static void Register(Runtime rt)
    {
        ArgumentNullException.ThrowIfNull(rt);
        EnemyCensus.Register(rt);
        rt.Resources.Register(SoldierTemplate, () => rt.Scenes.BuildTemplate(() => Soldier("Soldier", HumanoidLook.Soldiers, EnemyType.普通敌人)));
        rt.Resources.Register(RocketTrooperTemplate, () => rt.Scenes.BuildTemplate(() => Soldier("RocketTrooper", HumanoidLook.RocketTroopers, EnemyType.RPG敌人)));
        rt.Resources.Register(HelicopterTemplate, () => rt.Scenes.BuildTemplate(Helicopter));
        rt.Resources.Register(JeepTemplate, () => rt.Scenes.BuildTemplate(Jeep));
        rt.Resources.Register(TankTemplate, () => rt.Scenes.BuildTemplate(Tank));
        OlderEnemyContent.Register(rt);
    }

    /// <summary>
    /// Turns a missing template into an exception that names the path, so a spawner is never handed
    /// null.
    /// </summary>
    private static SceneObject Template(string path) =>
        Runtime.Current.Resources.Load<SceneObject>(path) ?? throw new InvalidOperationException($"no enemy template '{path}'");

    /// <summary>A bar above the unit: a dark back and a red fill as its first child.</summary>
    internal static SceneObject HealthBar(Transform parent, float height)
    {
        var bar = new SceneObject("HpCube", parent);
        bar.Transform.LocalPosition = new Vector3(0, height, 0);
        bar.AddComponent<Billboard>();
        // Deeper than the back, the fill shows on either face.
        var fill = new SceneObject("Fill", bar.Transform);
        // The mesh is 0.008 wide, so a scale of 100 gives the full 0.8 and the X scale can be read
        // as a percentage of health.
        fill.Transform.LocalScale = new Vector3(100, 1, 1);
        KitParts.Draw(fill, BarFill, BarFillMaterial).CastShadow = false;
        // Added after the fill so that the fill remains child 0.
        var back = new SceneObject("Back", bar.Transform);
        KitParts.Draw(back, BarBack, BarBackMaterial).CastShadow = false;
        return bar;
    }

    /// <summary>
    /// Builds a controller for one look, because the clips depend on the look. The parameters hold
    /// whole steps and the thresholds lie halfway between them: MoveSpeed 0 stands, 1 walks, 2
    /// runs, and any AttackType from 1 up attacks. A standing soldier goes to Shoot, a moving one
    /// to Aim, and both hold until AttackType drops to 0, even if the speed changes meanwhile. With
    /// attack 0 and speed 2 both exits from Aim match, and the one to Run is listed first. Die can
    /// be entered from any state and has no way out.
    /// </summary>
    private static AnimatorController SoldierController(HumanoidLook look) =>
        ControllerKit.Create("Soldier_" + look.Name, HumanClips.For(look), SoldierParameters,
        [
            new LayerSpec("Base Layer",
            [
                new StateSpec("Idle", HumanClips.Idle), new StateSpec("Walk", HumanClips.Walk), new StateSpec("Run", HumanClips.Run),
                new StateSpec("Aim", HumanClips.Aim), new StateSpec("Shoot", HumanClips.Shoot), new StateSpec("Die", HumanClips.Die),
            ],
            [
                new TransitionSpec("*", "Die", [(SoldierEnemyAnimCtrl.DieType, AnimatorConditionMode.Greater, 0.5f)]),
                new TransitionSpec("Idle", "Walk", [(SoldierEnemyAnimCtrl.MoveSpeed, AnimatorConditionMode.Greater, 0.5f), (SoldierEnemyAnimCtrl.AttackType, AnimatorConditionMode.Less, 0.5f)]),
                new TransitionSpec("Walk", "Run", [(SoldierEnemyAnimCtrl.MoveSpeed, AnimatorConditionMode.Greater, 1.5f)]),
                new TransitionSpec("Run", "Walk", [(SoldierEnemyAnimCtrl.MoveSpeed, AnimatorConditionMode.Less, 1.5f)]),
                new TransitionSpec("Walk", "Idle", [(SoldierEnemyAnimCtrl.MoveSpeed, AnimatorConditionMode.Less, 0.5f)]),
                new TransitionSpec("Run", "Idle", [(SoldierEnemyAnimCtrl.MoveSpeed, AnimatorConditionMode.Less, 0.5f)]),
                // Attack variants: 3 shoots on the move, the rest stand and shoot.
                new TransitionSpec("Idle", "Shoot", [(SoldierEnemyAnimCtrl.AttackType, AnimatorConditionMode.Greater, 0.5f)]),
                new TransitionSpec("Walk", "Aim", [(SoldierEnemyAnimCtrl.AttackType, AnimatorConditionMode.Greater, 0.5f)]),
                new TransitionSpec("Run", "Aim", [(SoldierEnemyAnimCtrl.AttackType, AnimatorConditionMode.Greater, 0.5f)]),
                new TransitionSpec("Shoot", "Idle", [(SoldierEnemyAnimCtrl.AttackType, AnimatorConditionMode.Less, 0.5f)]),
                new TransitionSpec("Aim", "Run", [(SoldierEnemyAnimCtrl.AttackType, AnimatorConditionMode.Less, 0.5f), (SoldierEnemyAnimCtrl.MoveSpeed, AnimatorConditionMode.Greater, 1.5f)]),
                new TransitionSpec("Aim", "Idle", [(SoldierEnemyAnimCtrl.AttackType, AnimatorConditionMode.Less, 0.5f)]),
            ], Default: "Idle"),
        ]);

    /// <summary>A hunting foot soldier in the kit's variants, shown one at a time through <see cref="ChangeSkin"/>.</summary>
    private static SceneObject Soldier(string name, IReadOnlyList<HumanoidLook> looks, EnemyType kind)
    {
        // The root carries collider, body, agent and scripts, while the visible models hang below
        // it, so changing the skin leaves the behaviour untouched.
        var root = new SceneObject(name) { Tag = "Enemy" };
        var col = root.AddComponent<CapsuleCollider>();
        col.Radius = 0.4f;
        col.Height = 1.8f;
        // Half the height of 1.8, which puts the capsule's foot at the root's origin on the
        // ground.
        col.Center = new Vector3(0, 0.9f, 0);
        var body = root.AddComponent<RigidBody>();
        // Kinematic, because the agent and the mover drive the unit; forces and gravity don't.
        body.IsKinematic = true;
        var nav = root.AddComponent<NavAgent>();
        nav.Radius = 0.4f;
        nav.StoppingDistance = 0.5f;
        var tag = root.AddComponent<ArticalTag>();
        tag.enemyType = kind;
        tag.PosUIOff = new Vector3(0, 1.3f, 0);

        // One entry per look, in the same order. Every model is built up front, each with its own
        // animator and controller, and ChangeSkin picks among them by this table.
        var change = new ChangeSkin.SkinModelChange?[looks.Count];
        for (var i = 0; i < looks.Count; i++)
        {
            var look = looks[i];
            var model = HumanoidBuilder.Build(look);
            // Keeps the model's local placement, so it sits at the root's origin wherever the root
            // is.
            model.Transform.SetParent(root.Transform, worldPositionStays: false);
            model.GetComponent<Animator>()!.Controller = SoldierController(look);
            change[i] = new ChangeSkin.SkinModelChange { name = look.Name, modelType = ChangeSkin.ModelType.SOLDIER, _model = [model] };
        }
        root.AddComponent<ChangeSkin>().skinModelChange = change;

        // The gun fire: flash and tracers while a shot is on its way.
        var actor = kind == EnemyType.RPG敌人
            ? OlderEnemyContent.GunFire(root.Transform, new Vector3(0.2f, 1.45f, 0.7f), 1.6f, KitParts.Hex(0xFF9A40), 3, 30, 0.3f)
            : OlderEnemyContent.GunFire(root.Transform, new Vector3(0.2f, 1.35f, 0.6f), 1f, KitParts.Hex(0xFFD27A), 10, 22, 0.1f);

        root.AddComponent<SoldierEnemyAnimCtrl>();
        var move = root.AddComponent<GroundPosMove>();
        move.enemyType = GroundPosMove.EnemyType.HUMAN;
        move.moveSpeed = 2.2f;
        var ctrl = root.AddComponent<SliodeEnemyCtrl>();
        ctrl.hpCube = HealthBar(root.Transform, 2.3f);
        ctrl.fitCtrl = actor;
        // The trooper is tougher and hits harder from further away, but fires less often. In both
        // cases the mover's trackingDis lies inside the controller's fitArea (10 to 16 within 6 to
        // 22, and 6 to 10 within 3 to 16); the jeep and tank keep to the same pattern, so change
        // the two together.
        if (kind == EnemyType.RPG敌人)
        {
            ctrl.HP = 60;
            ctrl.cirValue = 2;
            ctrl.expValue = 2;
            ctrl.fitArea = new Vector2(6, 22);
            ctrl.fitDamageArea = new Vector2(4, 8);
            ctrl.fitFrequency = 3f;
            ctrl.fitType = 2;
            move.trackingDis = new Vector2(10, 16);
        }
        else
        {
            // Only HP and the attack values are set in this case; cirValue and expValue stay at
            // the controller's defaults.
            ctrl.HP = 40;
            ctrl.fitArea = new Vector2(3, 16);
            // A squad wears the hero down over minutes, not seconds.
            ctrl.fitDamageArea = new Vector2(1, 2);
            ctrl.fitFrequency = 2.5f;
            ctrl.fitType = 1;
            move.trackingDis = new Vector2(6, 10);
        }
        return root;
    }

    private static SceneObject Helicopter()
    {
        var root = VehicleKit.Helicopter();
        var col = root.AddComponent<BoxCollider>();
        col.Size = new Vector3(2.4f, 2f, 5f);
        col.Center = new Vector3(0, 1.6f, 0.2f);
        var body = root.AddComponent<RigidBody>();
        body.IsKinematic = true;
        var tag = root.AddComponent<ArticalTag>();
        tag.enemyType = EnemyType.武装直升机;
        tag.PosUIOff = new Vector3(0, 1.5f, 0);
        var gun = OlderEnemyContent.GunFire(root.Transform, new Vector3(0, 0.9f, 2.4f), 1.8f, KitParts.Hex(0xFFB050), 16, 40, 0.15f).SceneObject;
        var air = root.AddComponent<AirMove>();
        // Loads another template while this one is being built, so the blast's path must be
        // registered before the helicopter is first loaded.
        air.explosionPrefab = Template(OlderEnemyContent.BlastTemplate);
        air.HP = 120;
        air.cirValue = 3;
        air.expValue = 3;
        air.hpCube = HealthBar(root.Transform, 3.8f);
        // Scaling the bar's parent object makes the bar 2 wide (0.8 times 2.5) and leaves the
        // fill's own scale of 100 as the measure of health.
        air.hpCube.Transform.LocalScale = new Vector3(2.5f, 2.5f, 2.5f);
        air.plyerHeight = new Vector2(8, 14);
        air.groundLayer = CityLayers.Ground;
        air.buildingLayer = CityLayers.Climbable;
        air.fitCtrl = gun;
        air.attackFrequencyDefacult = 1f;
        return root;
    }

    /// <summary>Shared parts of the ground vehicles: body, agent, tag, mover, the "Expore" damage stages and the bar.</summary>
    private static GroundPosMove GroundVehicle(SceneObject root, EnemyType kind, Vector3 size, GroundPosMove.EnemyType moverKind)
    {
        // The caller supplies the model and later adds the controller. The size drives the rest:
        // the box stands on the origin, the agent's radius is half the width (1 for the jeep, 1.7
        // for the tank), and the tag's offset and the damage effects sit at roof height.
        var col = root.AddComponent<BoxCollider>();
        col.Size = size;
        col.Center = new Vector3(0, size.Y / 2, 0);
        var body = root.AddComponent<RigidBody>();
        body.IsKinematic = true;
        var nav = root.AddComponent<NavAgent>();
        nav.Radius = size.X / 2;
        nav.StoppingDistance = 1f;
        var tag = root.AddComponent<ArticalTag>();
        tag.enemyType = kind;
        tag.PosUIOff = new Vector3(0, size.Y, 0);
        var expore = new SceneObject("Expore", root.Transform);
        expore.Transform.LocalPosition = new Vector3(0, size.Y, 0);
        var light = EffectKit.Smoke();
        light.Transform.SetParent(expore.Transform, false);
        // The fire grows with the vehicle's width: about 0.83 for the jeep and 1.42 for the tank.
        var heavy = EnemyEffects.Burning(size.X / 2.4f);
        heavy.Transform.SetParent(expore.Transform, false);
        var boom = EffectKit.Explosion();
        boom.Transform.SetParent(expore.Transform, false);
        // The stages hang under "Expore" in the order smoke, fire, explosion, and are all off, so
        // a fresh vehicle shows no damage until one is switched on.
        foreach (var stage in new[] { light, heavy, boom }) stage.SetActive(false);
        var move = root.AddComponent<GroundPosMove>();
        move.enemyType = moverKind;
        // The mover is returned so that the caller can set speed and tracking distance, which
        // differ per vehicle.
        return move;
    }

    private static SceneObject Jeep()
    {
        var root = VehicleKit.Jeep();
        // Adds the shared parts first; what follows is the jeep's own gun, controller and numbers.
        var move = GroundVehicle(root, EnemyType.装甲车, new Vector3(2f, 1.8f, 4.2f), GroundPosMove.EnemyType.JIPUCHE);
        move.moveSpeed = 3.5f;
        move.trackingDis = new Vector2(10, 14);
        var gun = OlderEnemyContent.GunFire(root.Transform, new Vector3(0, 2f, 0.5f), 1.4f, KitParts.Hex(0xFFB050), 14, 30, 0.13f).SceneObject;
        var ctrl = root.AddComponent<JiPuCarEnemyCtrl>();
        ctrl.wreckMaterial = EnemyEffects.Charred;
        ctrl.HP = 150;
        ctrl.cirValue = 2;
        ctrl.expValue = 2;
        ctrl.fitArea = new Vector2(4, 24);
        ctrl.fitDamageArea = new Vector2(1, 2);
        ctrl.fitFrequency = 2f;
        ctrl.fitCtrl = gun;
        ctrl.hpCube = HealthBar(root.Transform, 2.8f);
        ctrl.hpCube.Transform.LocalScale = new Vector3(2, 2, 2);
        return root;
    }

    private static SceneObject Tank()
    {
        var root = VehicleKit.Tank();
        var move = GroundVehicle(root, EnemyType.坦克, new Vector3(3.4f, 2.4f, 6.5f), GroundPosMove.EnemyType.TANK);
        move.moveSpeed = 1.6f;
        move.trackingDis = new Vector2(14, 18);
        // These parts are looked up by name in the kit's model, with no check for null. Renaming
        // "Turret", "Barrel" or "Muzzle" there breaks this builder when the tank is first loaded.
        var turret = root.Transform.Find("Turret")!;
        var muzzle = turret.Find("Barrel/Muzzle")!;
        var flash = EffectKit.MuzzleFlash();
        flash.Transform.SetParent(muzzle, false);
        flash.Transform.LocalScale = new Vector3(3, 3, 3);
        // The shell itself: one heavy tracer per shot, flying off with the flash.
        var shell = EnemyEffects.Tracer(KitParts.Hex(0xFF8A30), 0, 36, 0.4f);
        foreach (var ps in shell.GetComponentsInChildren<ParticleSystem>(true))
        {
            // Without looping, the burst of one particle at time 0 happens once each time the
            // effect plays.
            ps.Loop = false;
            ps.Bursts.Add(new ParticleBurst(0, 1));
        }
        shell.Transform.SetParent(flash.Transform, false);
        // Cancels the flash's scale of 3, so the shell is drawn at its own size. As a child of the
        // flash it also appears and disappears with it.
        shell.Transform.LocalScale = new Vector3(1f / 3);
        // Turned off last, once the shell is attached; the template then starts with neither
        // visible.
        flash.SetActive(false);
        // The barrel is what the strong man tears off.
        var barrel = turret.Find("Barrel")!.SceneObject;
        // This tag is separate from the one on the root: the root's marks the tank as an enemy,
        // this one marks the barrel as something to grab.
        var grip = barrel.AddComponent<ArticalTag>();
        grip.isGrabable = true;
        grip.articalType = ArticlesType.坦克炮口;
        var ctrl = root.AddComponent<TankEnemyCtrl>();
        ctrl.wreckMaterial = EnemyEffects.Charred;
        ctrl.HP = 300;
        ctrl.cirValue = 4;
        ctrl.expValue = 3;
        ctrl.fitArea = new Vector2(6, 30);
        ctrl.horPaoKou = turret;
        // The tank gets its muzzle effect through this field, where the other units have theirs in
        // fitCtrl. The flash hangs under the barrel's muzzle and so follows the turret's aim.
        ctrl.cannonFlash = flash;
        ctrl.ex = [turret.SceneObject, barrel];
        ctrl.hpCube = HealthBar(root.Transform, 3.6f);
        ctrl.hpCube.Transform.LocalScale = new Vector3(3, 3, 3);
        return root;
    }

    /// <summary>Puts the spawners on the city's reserved places.</summary>
    public static void Place(CityLayout city)
    {
        ArgumentNullException.ThrowIfNull(city);
        // The mode asked for on the command line (siege is 3) decides the spawner's level.
        Scenes.SceneKit.ApplyCommandLineMode();
        // Read only after the mode has been applied, so the command line's choice is seen. Without
        // the data asset the type falls back to 0.
        var gameType = Runtime.Current.Resources.Exists(ManagerVars.ResourcePath) ? ManagerVars.GetManagerVars().GameType : 0;
        var system = city.Place("BornEnemySystem").SceneObject;
        // The finder sits on the same object as the spawner and is handed to it below as the
        // source of its spawn places.
        var finder = system.AddComponent<TrafficSystem_4>();
        finder.bornTraffic = city.Place("BornTraffic");
        var born = system.AddComponent<Modularity.BornEnemySystem>();
        born.bornEnemyTrans = finder;
        // Loads all five templates at once, so a missing one stops Place here and not in the
        // middle of play.
        born.enemysInfo.bornEnemyInfo = EnemyRosters.CrimeLevels(Template(SoldierTemplate), Template(RocketTrooperTemplate),
            Template(JeepTemplate), Template(HelicopterTemplate), Template(TankTemplate));

        var groups = city.Place("EnemyGroups");
        for (var i = 0; i < groups.ChildCount; i++)
        {
            // Every child of "EnemyGroups" becomes a group of its own with a separate roster of
            // the two foot units.
            var g = groups.GetChild(i);
            var group = g.SceneObject.AddComponent<BornEnemyGroup>();
            group.bornEnemyConfig = EnemyRosters.Group(Template(SoldierTemplate), Template(RocketTrooperTemplate));
            // The task route is optional. Its points are added in child order, and children
            // without a RoadPoint are passed over, so reordering them in the layout reorders the
            // list.
            if (g.Find("RoadTask") is { } task)
                for (var k = 0; k < task.ChildCount; k++)
                    if (task.GetChild(k).SceneObject.GetComponent<RoadPoint>() is { } p) group.roadTaskList.Add(p);
        }
        city.Place("AiBornCenter").SceneObject.AddComponent<AiBornCenter>();
        PlaceMissionGroup(city);
        OlderEnemyContent.Place(city, gameType);
    }

    /// <summary>
    /// The story levels' group on "StoryGameCtrl/Mession_02Enemy/Road": rows of soldiers, jeeps,
    /// tanks and a traffic car to wreck, all spawned once at "CarBornTrans" when the level wakes it.
    /// </summary>
    private static void PlaceMissionGroup(CityLayout city)
    {
        // A city without the story object, or without its road, is accepted: the method leaves
        // quietly and no mission group exists.
        if (!city.Places.TryGetValue("StoryGameCtrl", out var story)) return;
        var road = story.Find("Mession_02Enemy/Road");
        if (road == null) return;
        var group = road.SceneObject.AddComponent<BornEnemyGroup>();
        group.isMession = true;
        group.carBornTrans = road.Find("CarBornTrans");
        // Loaded directly and not through Template, so a missing traffic car leaves row 3 empty
        // instead of throwing. The three enemy rows must exist.
        var car = Runtime.Current.Resources.Load<SceneObject>(TrafficContent.CarTemplates[0]);
        group.bornEnemyConfig =
        [
            new BornEnemyConfig { lv = 0, enemy = [Template(SoldierTemplate)] },
            new BornEnemyConfig { lv = 1, enemy = [Template(JeepTemplate)] },
            new BornEnemyConfig { lv = 2, enemy = [Template(TankTemplate)] },
            new BornEnemyConfig { lv = 3, enemy = car != null ? [car] : [] },
        ];
    }
}
