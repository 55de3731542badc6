/*
 * Builds the older family of enemies as templates and puts their spawners and guards into a city.
 * Register ties each template path to a builder; Place, and the builders that need a rocket or a
 * blast, get templates back through Template, so Register has to come before Place. The foot units
 * are put together from Body, Guns and Bar, the two ground vehicles from VehicleBody and Bar, and
 * GunFire supplies the looping fire of the rifleman, car and helicopter. Each builder then fills
 * in the fields of the control component that drives its unit. Place also writes the play state's
 * guiltyLv.
 */
using System.Numerics;
using Metroguard.Content.Art.Effects;
using Metroguard.Content.Art.Meshes;
using Metroguard.Content.Art.Rigs;
using Metroguard.Content.Art.Vehicles;
using Metroguard.Content.City;
using Metroguard.Engine;
using Metroguard.Game.World;
using Modularity;
using static Metroguard.Content.Art.Meshes.KitParts;

namespace Metroguard.Content.Enemies;

/// <summary>
/// The older enemy family on the art kit: foot soldier, rocket trooper, armoured car, helicopter
/// and tank, the hand-placed watcher soldier, and the older spawners of "FreeModeGame" (the global
/// crime spawner near the camera, the tank spawner and the guards placed by hand).
/// </summary>
public static class OlderEnemyContent
{
    /// <summary>
    /// These paths are the keys shared by Register and Template, so a builder and its users stay in
    /// step as long as both go through the constants.
    /// </summary>
    public const string SoldierTemplate = "Enemies/OlderSoldier";
    public const string RocketTrooperTemplate = "Enemies/OlderRocketTrooper";
    public const string ArmouredCarTemplate = "Enemies/ArmouredCar";
    public const string HelicopterTemplate = "Enemies/OlderHelicopter";
    public const string TankTemplate = "Enemies/OlderTank";
    public const string WatcherTemplate = "Enemies/Watcher";
    public const string RocketTemplate = "Enemies/Rocket";
    public const string BlastTemplate = "Enemies/Blast";

    /// <summary>Every parameter the older soldiers and the watcher set.</summary>
    public static readonly ParameterSpec[] SoldierParameters =
    [
        new("Speed", AnimatorParameterType.Float),
        new("Attack", AnimatorParameterType.Float),
        new("DieType", AnimatorParameterType.Float),
    ];

    private static readonly Color RifleFire = Hex(0xFFD27A);

    /// <summary>
    /// Builders are passed as delegates. The trooper's builder loads the rocket path, and the car's
    /// and helicopter's load the blast path, so both must be registered by the time those builders
    /// run.
    /// </summary>
    public static void Register(Runtime rt)
    {
        ArgumentNullException.ThrowIfNull(rt);
        rt.Resources.Register(BlastTemplate, () => rt.Scenes.BuildTemplate(Blast));
        rt.Resources.Register(RocketTemplate, () => rt.Scenes.BuildTemplate(Rocket));
        rt.Resources.Register(SoldierTemplate, () => rt.Scenes.BuildTemplate(() => Soldier("OlderSoldier", HumanoidLook.Soldiers, rocket: false)));
        rt.Resources.Register(RocketTrooperTemplate, () => rt.Scenes.BuildTemplate(() => Soldier("OlderRocketTrooper", HumanoidLook.RocketTroopers, rocket: true)));
        rt.Resources.Register(WatcherTemplate, () => rt.Scenes.BuildTemplate(Watcher));
        rt.Resources.Register(ArmouredCarTemplate, () => rt.Scenes.BuildTemplate(ArmouredCar));
        rt.Resources.Register(HelicopterTemplate, () => rt.Scenes.BuildTemplate(Helicopter));
        rt.Resources.Register(TankTemplate, () => rt.Scenes.BuildTemplate(Tank));
    }

    /// <summary>
    /// Turns a missing template into an exception that names the path, so a null never reaches a
    /// spawner or a control component. It reads Runtime.Current, which therefore has to be the
    /// runtime that was given to Register.
    /// </summary>
    private static SceneObject Template(string path) =>
        Runtime.Current.Resources.Load<SceneObject>(path) ?? throw new InvalidOperationException($"no enemy template '{path}'");

    /// <summary>
    /// The blast that the armoured car and the helicopter hold as explotion. The root is left
    /// inactive so that the template itself shows nothing. The rocket uses the gun kit's explosion
    /// instead, and the tank carries its own as a child.
    /// </summary>
    private static SceneObject Blast()
    {
        var root = EffectKit.Explosion();
        root.Name = "Blast";
        root.SetActive(false);
        return root;
    }

    /// <summary>The trooper's rocket: it leaves the launcher, flies at the hero and bursts on what it meets.</summary>
    private static SceneObject Rocket()
    {
        var root = new SceneObject("Rocket") { Tag = HitProtocol.TagBullects, Layer = GameLayers.ShotPass };
        Part("Body", root.Transform, Mesh("enemy_rocket", b =>
        {
            b.Cylinder(Vector3.Zero, 0.07f, 0.07f, 0.7f, Hex(0x4A4E44), 8, Rot(90, 0, 0));
            b.Cylinder(new Vector3(0, 0, 0.42f), 0.07f, 0.01f, 0.16f, Hex(0xB03020), 8, Rot(90, 0, 0));
        })).Layer = GameLayers.ShotPass;
        var exhaust = EnemyEffects.Exhaust();
        // Exhaust turns its own root by 180 degrees to blow backwards. Parenting with false keeps
        // that local rotation, so the flame leaves along the rocket's -Z; the offset of -0.4 then
        // sets it at the tail.
        exhaust.Transform.SetParent(root.Transform, false);
        exhaust.Transform.LocalPosition = new Vector3(0, 0, -0.4f);
        var rb = root.AddComponent<RigidBody>();
        // Without gravity the rocket keeps a straight line instead of dropping on its way.
        rb.UseGravity = false;
        rb.Mass = 1;
        root.AddComponent<SphereCollider>().Radius = 0.1f;
        var p = root.AddComponent<ExplodingProjectile>();
        // The gun kit's timed blast: it plays where it is made and clears itself.
        CombatKit.Register(Runtime.Current);
        // Template throws on an unknown path, so the kit's registration has to stay ahead of this
        // load.
        p.impactPrefab = Template(CombatKit.Explosion);
        p.LookRotation = true;
        root.AddComponent<EnemyRocket>();
        return root;
    }

    /// <summary>
    /// Makes one controller for each look and weapon. The rifle and rocket variants share states
    /// and transitions and differ in playback speed and in the "_rpg" suffix, which keeps their
    /// names apart for the same look.
    /// </summary>
    private static AnimatorController Controller(HumanoidLook look, bool rocket)
    {
        // A clip set of its own: the attack events go on these clips only.
        var clips = HumanClips.Create(look);
        clips[HumanClips.Shoot].AddEvent(0.5f, "Attack", 1);
        clips[HumanClips.Crouch].AddEvent(0.5f, "Attack", 1);
        // A trooper's launch cycle is slow: one rocket every 2.4 s.
        var shootSpeed = rocket ? 0.125f : 1f;
        // Cycle time is clip length divided by speed: a 2.4 s cycle at 0.125 needs a 0.3 s clip,
        // and at 0.5 a 1.2 s clip. If the clips change length, these speeds have to follow.
        var crouchSpeed = rocket ? 0.5f : 1f;
        // Firing is entered only from Idle, so a runner must first drop below Speed 0.5. Attack 2
        // passes the 1.5 test and leads to Shoot; 1 falls between 0.5 and 1.5 and leads to
        // CrouchShoot. Going from 2 straight to 1 does not change stance, because Shoot is left
        // only when Attack falls below 0.5 or Speed rises above 0.5. Die is reachable from any
        // state and has no way out, so resetting DieType does not bring a unit back to Idle.
        return ControllerKit.Create("OlderSoldier_" + look.Name + (rocket ? "_rpg" : ""), clips, SoldierParameters,
        [
            new LayerSpec("Base Layer",
            [
                new StateSpec("Idle", HumanClips.Idle), new StateSpec("Run", HumanClips.Run),
                new StateSpec("Shoot", HumanClips.Shoot, shootSpeed), new StateSpec("CrouchShoot", HumanClips.Crouch, crouchSpeed),
                new StateSpec("Die", HumanClips.Die),
            ],
            [
                new TransitionSpec("*", "Die", [("DieType", AnimatorConditionMode.Greater, 0.5f)]),
                new TransitionSpec("Idle", "Run", [("Speed", AnimatorConditionMode.Greater, 0.5f)]),
                new TransitionSpec("Shoot", "Run", [("Speed", AnimatorConditionMode.Greater, 0.5f)]),
                new TransitionSpec("CrouchShoot", "Run", [("Speed", AnimatorConditionMode.Greater, 0.5f)]),
                new TransitionSpec("Run", "Idle", [("Speed", AnimatorConditionMode.Less, 0.5f)]),
                // The stance: "Attack" 2 stands and fires, 1 crouches and fires.
                new TransitionSpec("Idle", "Shoot", [("Attack", AnimatorConditionMode.Greater, 1.5f), ("Speed", AnimatorConditionMode.Less, 0.5f)]),
                new TransitionSpec("Idle", "CrouchShoot", [("Attack", AnimatorConditionMode.Greater, 0.5f), ("Attack", AnimatorConditionMode.Less, 1.5f), ("Speed", AnimatorConditionMode.Less, 0.5f)]),
                new TransitionSpec("Shoot", "Idle", [("Attack", AnimatorConditionMode.Less, 0.5f)]),
                new TransitionSpec("CrouchShoot", "Idle", [("Attack", AnimatorConditionMode.Less, 0.5f)]),
            ], Default: "Idle"),
        ]);
    }

    /// <summary>A body on the humanoid rig: box collider, kinematic body, agent, tag, the kit's looks through <see cref="ChangeSkin"/>.</summary>
    private static SceneObject Body(string name, IReadOnlyList<HumanoidLook> looks, EnemyType kind, bool rocket)
    {
        var root = new SceneObject(name) { Tag = "Enemy" };
        var col = root.AddComponent<BoxCollider>();
        col.Size = new Vector3(0.8f, 1.8f, 0.8f);
        // Half the height of 1.8, so the box stands on the root's origin at the feet.
        col.Center = new Vector3(0, 0.9f, 0);
        var body = root.AddComponent<RigidBody>();
        // Physics must not push the body about; with it kinematic and frozen, walking is left to
        // the NavAgent below.
        body.IsKinematic = true;
        body.Constraints = RigidBodyConstraints.FreezeAll;
        var nav = root.AddComponent<NavAgent>();
        nav.Radius = 0.4f;
        nav.StoppingDistance = 0.5f;
        nav.Speed = 4f;
        var tag = root.AddComponent<ArticalTag>();
        tag.enemyType = kind;
        tag.PosUIOff = new Vector3(0, 1.3f, 0);
        // A model is built for each look and all of them hang under the same root, one ChangeSkin
        // entry apiece in the order of the list. An empty list would give a body without a model.
        var change = new ChangeSkin.SkinModelChange?[looks.Count];
        for (var i = 0; i < looks.Count; i++)
        {
            var look = looks[i];
            var model = HumanoidBuilder.Build(look);
            model.Transform.SetParent(root.Transform, worldPositionStays: false);
            model.GetComponent<Animator>()!.Controller = Controller(look, rocket);
            // The relay sits on the model beside the Animator that plays the clips with "Attack"
            // events, while the control components are added to the root.
            model.AddComponent<AnimEventRelay>();
            change[i] = new ChangeSkin.SkinModelChange { name = look.Name, modelType = ChangeSkin.ModelType.SOLDIER, _model = [model] };
        }
        root.AddComponent<ChangeSkin>().skinModelChange = change;
        return root;
    }

    /// <summary>The weapon carried while moving and the one shouldered to fire.</summary>
    private static (SceneObject Move, SceneObject Attack) Guns(Transform root, bool tube)
    {
        var mesh = tube
            ? Mesh("older_launcher", b => b.Cylinder(Vector3.Zero, 0.09f, 0.09f, 1.1f, Hex(0x3C4236), 10, Rot(90, 0, 0)))
            : Mesh("older_rifle", b =>
            {
                b.Box(Vector3.Zero, new Vector3(0.07f, 0.1f, 0.8f), Hex(0x26282A), 0.01f);
                b.Box(new Vector3(0, -0.1f, 0.05f), new Vector3(0.05f, 0.14f, 0.06f), Hex(0x26282A), 0.01f);
            });
        // Both parts use the same mesh and stand for one weapon in two poses. The carried one
        // starts visible and the shouldered one hidden, so a new soldier starts out not firing;
        // the control component gets both to swap.
        var move = Part("MoveGun", root, mesh, new Vector3(0.28f, 1.0f, 0.15f));
        move.Transform.LocalRotation = Rot(-40, 0, 0);
        var attack = Part("AttackGun", root, mesh, new Vector3(0.22f, 1.38f, 0.35f));
        attack.SetActive(false);
        return (move, attack);
    }

    /// <summary>Gun fire: a projectile actor aimed at the hero, with its flash and a stream of tracers, shown while it fires.</summary>
    internal static projectileActor GunFire(Transform parent, Vector3 at, float flashScale, Color tracer, float rate, float reach, float size)
    {
        var fire = new SceneObject("FitCtrl", parent);
        fire.Transform.LocalPosition = at;
        var actor = fire.AddComponent<projectileActor>();
        var flash = EffectKit.MuzzleFlash();
        flash.Transform.SetParent(fire.Transform, false);
        flash.Transform.LocalScale = new Vector3(flashScale);
        // A looping flash: it flickers for as long as the gun is out.
        foreach (var ps in flash.GetComponentsInChildren<ParticleSystem>(true))
        {
            ps.Loop = true;
            ps.EmissionRate = 40;
        }
        EnemyEffects.Tracer(tracer, rate, reach, size).Transform.SetParent(fire.Transform, false);
        // Flash and tracers are children of this object, so switching it on or off starts or stops
        // the whole effect. It starts off so that a fresh unit is not already firing.
        fire.SetActive(false);
        return actor;
    }

    /// <summary>
    /// Callers pass a larger scale for larger units, from 1 for soldiers to 3 for the tank, and
    /// store the result as bloodTrans.
    /// </summary>
    private static SceneObject Bar(Transform root, float height, float scale)
    {
        var bar = EnemyContent.HealthBar(root, height);
        bar.Transform.LocalScale = new Vector3(scale);
        // Older units show their bar from their own loop.
        bar.SetActive(false);
        return bar;
    }

    /// <summary>
    /// The rocket flag has to agree in four places: enemy kind, clip speeds, weapon mesh and
    /// control component. Passing the one flag through keeps them consistent.
    /// </summary>
    private static SceneObject Soldier(string name, IReadOnlyList<HumanoidLook> looks, bool rocket)
    {
        var root = Body(name, looks, rocket ? EnemyType.RPG敌人 : EnemyType.普通敌人, rocket);
        var (move, attack) = Guns(root.Transform, rocket);
        if (rocket)
        {
            var launch = new SceneObject("RocketTrans", root.Transform);
            // The mouth of the shouldered tube: the launcher is 1.1 long and centred at z 0.35, so
            // it ends at 0.35 + 0.55 = 0.9.
            launch.Transform.LocalPosition = new Vector3(0.22f, 1.45f, 0.9f);
            var c = root.AddComponent<RPGEnemyCtrl>();
            // Current and default health are set together, so the unit starts with a full bar.
            c.DefaultHP = c.HP = 80;
            c.moveGun = move;
            c.attackGun = attack;
            c.rPGBullect = Template(RocketTemplate);
            c.rPGBullectTrans = launch.Transform;
            c.bloodTrans = Bar(root.Transform, 2.3f, 1f);
            return root;
        }
        var ctrl = root.AddComponent<NormalEnemyCtrl>();
        ctrl.DefaultHP = ctrl.HP = 60;
        ctrl.moveGun = move;
        ctrl.attackGun = attack;
        // Placed just beyond the rifle, whose 0.8 length centred at z 0.35 ends at 0.75. With 12
        // rounds a second and a reach of 26, Tracer allows ceil(12 * 26 / 80) + 4 = 8 particles.
        ctrl.fitCtrl = GunFire(root.Transform, new Vector3(0.22f, 1.4f, 0.8f), 1f, RifleFire, 12, 26, 0.1f);
        ctrl.bloodTrans = Bar(root.Transform, 2.3f, 1f);
        return root;
    }

    /// <summary>The hand-placed guard: waits for the hero, then chases and fires once a second.</summary>
    private static SceneObject Watcher()
    {
        var root = Body("Watcher", HumanoidLook.Soldiers, EnemyType.普通敌人, rocket: false);
        var (move, attack) = Guns(root.Transform, tube: false);
        var ctrl = root.AddComponent<EnemyCtrl>();
        ctrl.moveGun = move;
        ctrl.attackGun = attack;
        // Its gun fires real rounds, one a second, each with the gun kit's flash and tracer.
        var gun = new SceneObject("FitCtrl", root.Transform);
        gun.Transform.LocalPosition = new Vector3(0.22f, 1.4f, 0.8f);
        var actor = gun.AddComponent<projectileActor>();
        CombatKit.Register(Runtime.Current);
        // Unlike the object from GunFire, this one stays active and gets a bomb list and a spawn
        // point, because its rounds are spawned and not just drawn.
        actor.bombList = CombatKit.GunKinds();
        actor.spawnLocator = gun.Transform;
        ctrl.fitCtrl = actor;
        ctrl.bloodTrans = Bar(root.Transform, 2.3f, 1f);
        return root;
    }

    /// <summary>
    /// Shared by the car and the tank, and derived from the box size. The centre at half height
    /// rests the box on the ground, and half the width becomes the agent's radius: 2.3 gives 1.15
    /// for the car, 3.4 gives 1.7 for the tank.
    /// </summary>
    private static void VehicleBody(SceneObject root, EnemyType kind, Vector3 size, float speed)
    {
        var col = root.AddComponent<BoxCollider>();
        col.Size = size;
        col.Center = new Vector3(0, size.Y / 2, 0);
        var body = root.AddComponent<RigidBody>();
        body.IsKinematic = true;
        body.Constraints = RigidBodyConstraints.FreezeAll;
        var nav = root.AddComponent<NavAgent>();
        nav.Radius = size.X / 2;
        nav.StoppingDistance = 1f;
        nav.Speed = speed;
        var tag = root.AddComponent<ArticalTag>();
        tag.enemyType = kind;
        tag.PosUIOff = new Vector3(0, size.Y, 0);
    }

    private static SceneObject ArmouredCar()
    {
        var root = VehicleKit.ArmouredCar();
        VehicleBody(root, EnemyType.装甲车, new Vector3(2.3f, 2.2f, 5.2f), 7f);
        // The path must match the object names inside VehicleKit's model. The "!" only quiets the
        // compiler, so a renamed part would come back as null at run time.
        var muzzle = root.Transform.Find("Turret/Barrel/Muzzle")!;
        var ctrl = root.AddComponent<ArmoredCarEnemyCtrl>();
        ctrl.DefaultHP = ctrl.HP = 150;
        // No offset, since the parent is the muzzle itself and the fire follows turret and barrel.
        ctrl.fitCtrl = GunFire(muzzle, Vector3.Zero, 1.6f, Hex(0xFFB050), 16, 40, 0.14f);
        ctrl.explotion = Template(BlastTemplate);
        ctrl.bloodTrans = Bar(root.Transform, 3f, 2f);
        return root;
    }

    /// <summary>
    /// Does not use VehicleBody, because a flying unit gets no NavAgent and its box hangs above the
    /// origin: height 2 centred at 1.6 spans 0.6 to 2.6.
    /// </summary>
    private static SceneObject Helicopter()
    {
        var root = VehicleKit.Helicopter();
        root.Name = "OlderHelicopter";
        var col = root.AddComponent<BoxCollider>();
        col.Size = new Vector3(2.4f, 2f, 5f);
        col.Center = new Vector3(0, 1.6f, 0.2f);
        var body = root.AddComponent<RigidBody>();
        body.IsKinematic = true;
        var tag = root.AddComponent<ArticalTag>();
        tag.enemyType = EnemyType.武装直升机;
        tag.PosUIOff = new Vector3(0, 1.5f, 0);
        var ctrl = root.AddComponent<ArmoredHelicopterEnemyCtrl>();
        ctrl.DefaultHP = ctrl.HP = 120;
        ctrl.fitCtrl = GunFire(root.Transform, new Vector3(0, 0.9f, 2.4f), 1.8f, Hex(0xFFB050), 18, 60, 0.15f);
        ctrl.explotion = Template(BlastTemplate);
        ctrl.bloodTrans = Bar(root.Transform, 3.8f, 2.5f);
        return root;
    }

    private static SceneObject Tank()
    {
        var root = VehicleKit.Tank();
        root.Name = "OlderTank";
        VehicleBody(root, EnemyType.坦克, new Vector3(3.4f, 2.4f, 6.5f), 2.5f);
        var turret = root.Transform.Find("Turret")!;
        var muzzle = turret.Find("Barrel/Muzzle")!;
        // Hung under the muzzle, which is under the turret, so the shell effect turns with the
        // object given to muzzleHorGameobject.
        var paoKou = new SceneObject("PaoKou", muzzle);
        // The shell: a flash at the muzzle and a heavy tracer, on for the shot.
        var shell = new SceneObject("Bullect", paoKou.Transform);
        var flash = EffectKit.MuzzleFlash();
        flash.Transform.SetParent(shell.Transform, false);
        flash.Transform.LocalScale = new Vector3(3);
        EnemyEffects.Tracer(Hex(0xFF8A30), 6, 40, 0.35f).Transform.SetParent(shell.Transform, false);
        shell.SetActive(false);
        var expore = new SceneObject("Expore", root.Transform);
        // Level with the top of the 2.4 high box. Burning raises its smoke by a further 0.4 * 1.3
        // = 0.52, so the column starts about 2.9 above the ground.
        expore.Transform.LocalPosition = new Vector3(0, 2.4f, 0);
        var light = EffectKit.Smoke();
        light.Transform.SetParent(expore.Transform, false);
        var heavy = EnemyEffects.Burning(1.3f);
        heavy.Transform.SetParent(expore.Transform, false);
        var explo = EffectKit.Explosion();
        explo.Name = "Explo";
        explo.Transform.SetParent(expore.Transform, false);
        // All three stages start off, so a new tank is undamaged to look at. None is assigned to a
        // field of TankVehicle here, so code that shows them has to go through the hierarchy; keep
        // their names and order.
        foreach (var stage in new[] { light, heavy, explo }) stage.SetActive(false);
        var ctrl = root.AddComponent<TankVehicle>();
        ctrl.DefaultHP = ctrl.HP = 100;
        ctrl.muzzleHorGameobject = turret.SceneObject;
        ctrl.bullect = shell;
        ctrl.bloodTrans = Bar(root.Transform, 3.6f, 3f);
        return root;
    }

    /// <summary>
    /// The older spawners: the global crime spawner at the level the table gives for the mode and the
    /// tank spawner at "TanksBorn"; in the siege also the guards by the mech bay and the rocket post
    /// at a group's junction (free play and the levels keep their streets as they were).
    /// </summary>
    public static void Place(CityLayout city, int gameType)
    {
        ArgumentNullException.ThrowIfNull(city);
        // The older spawner's level is authored on the play state; no code changes it.
        GameManager.Instance.guiltyLv = EnemyRosters.OlderLevel(gameType);
        // "global::" picks the spawner type in the global namespace, whatever the imported
        // namespaces contain.
        var system = new SceneObject("OlderBornEnemySystem").AddComponent<global::BornEnemySystem>();
        // Mode 3 gives level 2, whose row asks for three soldiers and one armoured car; other
        // modes give level 0, which has no row. All four templates must still be registered, since
        // Template throws even where the quota is 0.
        system.enemysInfo.bornEnemyInfo = EnemyRosters.OlderLevels(Template(SoldierTemplate), Template(ArmouredCarTemplate),
            Template(HelicopterTemplate), Template(TankTemplate));

        // Applies in every mode; a city without this place simply gets no tank spawner.
        if (city.Places.TryGetValue("TanksBorn", out var tanks))
        {
            var born = tanks.SceneObject.AddComponent<TanksBorn>();
            born.tanks = Template(TankTemplate);
            born.tanksTrans = tanks.Find("Tanks");
        }
        // Offsets are added along world axes, so the rotation of the place has no effect: a bay at
        // (10, 0, 20) gets watchers at (4, 0.1, 14) and (16, 0.1, 14). The rocket post below works
        // the same way, with both troopers 7 to the side and 3 either way along z.
        if (gameType == 3 && city.Places.TryGetValue("MechSuitBay", out var bay))
            foreach (var dx in new[] { -6f, 6f })
                SceneObject.Instantiate(Template(WatcherTemplate), bay.Position + new Vector3(dx, 0.1f, -6f), Quaternion.Identity);
        // The rocket post hunts the hero from anywhere.
        if (gameType == 3 && city.Places.TryGetValue("EnemyGroup_3", out var post))
            foreach (var dz in new[] { -3f, 3f })
                SceneObject.Instantiate(Template(RocketTrooperTemplate), post.Position + new Vector3(7f, 0.1f, dz), Quaternion.Identity);
    }
}
