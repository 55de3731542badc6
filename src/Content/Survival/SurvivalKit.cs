/*
 * Builds the survival mode's actors from code: zombie, hero, bullets, sentry gun and barricade.
 * Register stores builders for the zombie and the two bullets under resource keys, while Hero,
 * Sentry and Barricade make their objects directly at a given place. Hero and Sentry load the
 * bullet templates by key, so Register has to run before either of them. The two controller
 * methods tie state names to the humanoid clips made for one look.
 */
using System.Numerics;
using Metroguard.Content.Art;
using Metroguard.Content.Art.Effects;
using Metroguard.Content.Art.Rigs;
using Metroguard.Engine;
using Metroguard.Game.World;
using SurvivalSpace;
using static Metroguard.Content.Art.Meshes.KitParts;

namespace Metroguard.Content.Survival;

/// <summary>The survival templates: the zombie, the hero, their bullets, the sentry gun and the barricades.</summary>
public static class SurvivalKit
{
    public const string EnemyTemplate = "Survival/Zombie";
    public const string BulletTemplate = "Survival/HeroBullet";
    public const string SentryBulletTemplate = "Survival/SentryBullet";
    /// <summary>
    /// Hero sets both the current and the default health from this one value.
    /// </summary>
    public const int HeroHp = 100;
    public const int BulletDamage = 34;
    public const int SentryDamage = 20;

    /// <summary>
    /// The texture is generated on the first read of GroundTexture and shared by later reads, so
    /// code that never asks for it does not pay for it.
    /// </summary>
    private static readonly Lazy<Texture2D> Ground = new(() => GroundTextures.Plaza("survival_yard", 41));
    public static Texture2D GroundTexture => Ground.Value;

    /// <summary>Zombie looks of our own: grey-green skin, torn faded clothes.</summary>
    public static readonly HumanoidLook[] ZombieLooks =
    [
        HumanoidLook.Pedestrians[0] with { Name = "ZombieOffice", Skin = Hex(0x8FA67A), Top = Hex(0x9C9484), Bottom = Hex(0x3A3A40), Carry = Carry.None },
        HumanoidLook.Pedestrians[2] with { Name = "ZombieHeavy", Skin = Hex(0x7E9A70), Top = Hex(0x5A6A4A), Bottom = Hex(0x4A3A2E) },
    ];

    public static void Register(Runtime rt)
    {
        ArgumentNullException.ThrowIfNull(rt);
        // The zombie key is registered last, so its presence means both bullet keys are there as
        // well. This makes repeated calls on the same runtime harmless; a new registration added
        // after it would break that rule.
        if (rt.Resources.Exists(EnemyTemplate)) return;
        rt.Resources.Register(BulletTemplate, () => rt.Scenes.BuildTemplate(() => Bullet("HeroBullet", Hex(0xFFE080), BulletDamage)));
        rt.Resources.Register(SentryBulletTemplate, () => rt.Scenes.BuildTemplate(() => Bullet("SentryBullet", Hex(0xFF8040), SentryDamage)));
        rt.Resources.Register(EnemyTemplate, () => rt.Scenes.BuildTemplate(Zombie));
    }

    /// <summary>
    /// Shared builder for hero and sentry shots, which differ only in name, colour and damage. The
    /// name also goes into the mesh key, so each kind has its own slug mesh.
    /// </summary>
    private static SceneObject Bullet(string name, Color color, int damage)
    {
        var root = new SceneObject(name) { Tag = HitProtocol.TagPlayerBullect, Layer = GameLayers.ShotPass };
        // The slug is 0.9 long and centred 0.45 behind the root, so it spans z from -0.9 to 0 and
        // the root sits at its front tip.
        var slug = Part("Slug", root.Transform, Mesh($"survival_{name}", b => b.Box(Vector3.Zero, new Vector3(0.12f, 0.12f, 0.9f), Color.White)),
            new Vector3(0, 0, -0.45f), Glow(color));
        // The layer is set on the child as well as on the root, so that the visible part and the
        // body are in the same one.
        slug.Layer = GameLayers.ShotPass;
        slug.GetComponent<MeshRenderer>()!.CastShadow = false;
        var rb = root.AddComponent<RigidBody>();
        rb.UseGravity = false;
        rb.Mass = 1;
        var shot = root.AddComponent<ImpactProjectileScript>();
        shot.atk = damage;
        shot.colliderRadius = 0.25f;
        // Looked up while the bullet is being built, so the impact effect must be available under
        // its key by then.
        shot.impactParticle = rt().Resources.Load<SceneObject>(CombatKit.Impact);
        root.AddComponent<RemoveAfter>().life = 2f;
        return root;
    }

    /// <summary>
    /// Asks for the current runtime at each call instead of keeping one. Inside Register the
    /// parameter of the same name hides this method.
    /// </summary>
    private static Runtime rt() => Runtime.Current;

    /// <summary>State names the enemy plays; each on the kit's clips.</summary>
    private static AnimatorController ZombieController(HumanoidLook look) =>
        ControllerKit.Create("Zombie_" + look.Name, HumanClips.For(look), [],
        [
            new LayerSpec("Base Layer",
            [
                new StateSpec(SurvivalSpace.EnemyCtrl.WalkState, HumanClips.Walk, 0.6f),
                new StateSpec(SurvivalSpace.EnemyCtrl.RunState, HumanClips.Run, 0.8f),
                new StateSpec(SurvivalSpace.EnemyCtrl.AttackState, HumanClips.Punch, 0.8f),
                new StateSpec(SurvivalSpace.EnemyCtrl.HitState, HumanClips.Hit, 1.3f),
                new StateSpec(SurvivalSpace.EnemyCtrl.DieState + "0", HumanClips.Die),
                new StateSpec(SurvivalSpace.EnemyCtrl.DieState + "1", HumanClips.Die, 1.4f),
            ], [], Default: SurvivalSpace.EnemyCtrl.WalkState),
        ]);

    /// <summary>
    /// Every look is built as a child body of one root, so a single template carries the full
    /// choice of skins and the controller receives them as an array in ZombieLooks order.
    /// </summary>
    private static SceneObject Zombie()
    {
        var root = new SceneObject("Zombie") { Tag = HitProtocol.TagEnemy };
        var mover = root.AddComponent<CharacterMover>();
        mover.Height = 1.8f;
        mover.Radius = 0.35f;
        // The centre is half of the 1.8 height, so the capsule runs from 0 to 1.8 and the root
        // lies at the feet. Change the height and the centre together.
        mover.Center = new Vector3(0, 0.9f, 0);
        var skins = new SceneObject[ZombieLooks.Length];
        for (var i = 0; i < ZombieLooks.Length; i++)
        {
            var look = ZombieLooks[i];
            var body = HumanoidBuilder.Build(look);
            body.Name = "Skin" + i;
            body.Transform.SetParent(root.Transform, false);
            // Reuses the animator if the body already has one, so that no second one is added.
            var a = body.GetComponent<Animator>() ?? body.AddComponent<Animator>();
            // Each skin needs its own controller, because the clips are made for that particular
            // look.
            a.Controller = ZombieController(look);
            skins[i] = body;
        }
        // The coin is part of the template from the start but switched off, so it stays unseen and
        // cannot be picked up until other code activates it. Its 1.5 trigger radius is larger than
        // the zombie's 0.35 capsule, which lets it be collected without an exact step onto it.
        var coin = EffectKit.Coin();
        coin.Name = "Coin";
        coin.Transform.SetParent(root.Transform, false);
        coin.Transform.LocalPosition = new Vector3(0, 0.5f, 0);
        var trigger = coin.AddComponent<SphereCollider>();
        trigger.IsTrigger = true;
        trigger.Radius = 1.5f;
        coin.AddComponent<Prop_Money>();
        coin.SetActive(false);
        var e = root.AddComponent<SurvivalSpace.EnemyCtrl>();
        e.skin = skins;
        return root;
    }

    /// <summary>The survival hero: the kit's survivor rig as "Player_2017", a capsule mover and the side markers.</summary>
    public static PlayerMove Hero(Vector3 at)
    {
        var root = new SceneObject("Player") { Tag = HitProtocol.TagPlayer };
        root.Transform.Position = at;
        var mover = root.AddComponent<CharacterMover>();
        mover.Height = 1.8f;
        mover.Radius = 0.4f;
        // Unlike the zombie's, this root is not at the feet: with height 1.8 and centre -0.25 the
        // capsule spans y from -1.15 to 0.65.
        mover.Center = new Vector3(0, -0.25f, 0);
        var look = HumanoidLook.SurvivalHero;
        var model = HumanoidBuilder.Build(look);
        model.Name = PlayerMove.ModelName;
        model.Transform.SetParent(root.Transform, false);
        // The model is lowered by PlayerMove.Height because the root is held above the ground; the
        // markers below use the same offset, so the three must change together.
        model.Transform.LocalPosition = new Vector3(0, -PlayerMove.Height, 0);
        var anim = model.GetComponent<Animator>() ?? model.AddComponent<Animator>();
        anim.Controller = HeroController(look);
        // The model stands at these markers as the hero steps sideways.
        foreach (var (name, x) in new[] { ("PosLeft", 0f), ("PosRight", 0f) })
        {
            var m = new SceneObject(name, root.Transform);
            // Both x offsets are 0, so the two markers coincide with the model's own resting
            // position.
            m.Transform.LocalPosition = new Vector3(x, -PlayerMove.Height, 0);
        }
        var move = root.AddComponent<PlayerMove>();
        move.anim = anim;
        move.controller = mover;
        // Both fields start from the same number, so the hero begins at full health.
        move.defcultHP = move.hp = HeroHp;
        move.bullect = Runtime.Current.Resources.Load<SceneObject>(BulletTemplate);
        move.disAttack = 9f;
        move.attacktimer = 0.3f;
        move.bullectSpeed = 1.5f;
        return move;
    }

    /// <summary>
    /// Death can be entered from every state and is left for Idle once the Die flag clears. Speed
    /// decides between Run and standing, and IsFit between Idle and Shoot: slowing from 2 to 0.05
    /// leaves Run for Shoot if IsFit is set, otherwise for Idle. At exactly 0.1 neither speed test
    /// holds, so the state does not change on speed.
    /// </summary>
    private static AnimatorController HeroController(HumanoidLook look) =>
        ControllerKit.Create("SurvivalHero", HumanClips.For(look),
        [
            new ParameterSpec("Speed", AnimatorParameterType.Float),
            new ParameterSpec("MoveDir", AnimatorParameterType.Float),
            new ParameterSpec("IsFit", AnimatorParameterType.Bool),
            new ParameterSpec("Die", AnimatorParameterType.Bool),
        ],
        [
            new LayerSpec("Base Layer",
            [
                new StateSpec("Idle", HumanClips.Aim),
                new StateSpec("Run", HumanClips.Run),
                new StateSpec("Shoot", HumanClips.Shoot),
                new StateSpec("Die", HumanClips.Die),
            ],
            [
                new TransitionSpec("*", "Die", [("Die", AnimatorConditionMode.If, 0)]),
                new TransitionSpec("Die", "Idle", [("Die", AnimatorConditionMode.IfNot, 0)]),
                new TransitionSpec("Idle", "Run", [("Speed", AnimatorConditionMode.Greater, 0.1f)]),
                new TransitionSpec("Shoot", "Run", [("Speed", AnimatorConditionMode.Greater, 0.1f)]),
                new TransitionSpec("Run", "Idle", [("Speed", AnimatorConditionMode.Less, 0.1f), ("IsFit", AnimatorConditionMode.IfNot, 0)]),
                new TransitionSpec("Run", "Shoot", [("Speed", AnimatorConditionMode.Less, 0.1f), ("IsFit", AnimatorConditionMode.If, 0)]),
                new TransitionSpec("Idle", "Shoot", [("IsFit", AnimatorConditionMode.If, 0)]),
                new TransitionSpec("Shoot", "Idle", [("IsFit", AnimatorConditionMode.IfNot, 0)]),
            ], Default: "Idle"),
        ]);

    /// <summary>A sentry gun on a tripod: a turning head with two barrels and a muzzle bullet template at each.</summary>
    public static ShaoPaoFire Sentry(Vector3 at)
    {
        var root = new SceneObject("ShaoPao");
        root.Transform.Position = at;
        var metal = new Material(Material.Standard, "sentry_metal") { Color = Hex(0x4A5058) };
        Part("Base", root.Transform, Mesh("sentry_base", b => b.Cylinder(new Vector3(0, 0.35f, 0), 0.45f, 0.25f, 0.7f, Color.White, 14)), Vector3.Zero, metal);
        var head = new SceneObject("FireFit", root.Transform);
        // The head is 0.35 high and centred at 0.85, so its underside at 0.675 sinks slightly into
        // the 0.7 high base and no gap shows as it turns.
        head.Transform.LocalPosition = new Vector3(0, 0.85f, 0);
        Part("Head", head.Transform, Mesh("sentry_head", b => b.Box(Vector3.Zero, new Vector3(0.6f, 0.35f, 0.7f), Color.White, 0.05f)), Vector3.Zero, metal);
        var muzzles = new SceneObject[2];
        for (var i = 0; i < 2; i++)
        {
            // One barrel goes on each side of the middle. Barrel and bullet share this x, which
            // keeps each shot in line with its barrel.
            var x = i == 0 ? -0.15f : 0.15f;
            Part("Barrel" + i, head.Transform, Mesh("sentry_barrel", b => b.Box(Vector3.Zero, new Vector3(0.09f, 0.09f, 0.8f), Color.White)),
                new Vector3(x, 0.02f, 0.7f), new Material(Material.Standard, "sentry_barrel") { Color = Hex(0x2A2E34) });
            // Parented to the head, so the muzzle bullets turn with it and keep the aim. The load
            // is taken as non-null, which relies on Register having run.
            var tpl = SceneObject.Instantiate(Runtime.Current.Resources.Load<SceneObject>(SentryBulletTemplate)!, head.Transform);
            tpl.Name = "Bullect" + (i + 1);
            // The barrel is 0.8 long and centred at z 0.7, so it ends at 1.1; the bullet sits 0.15
            // beyond that tip.
            tpl.Transform.LocalPosition = new Vector3(x, 0.02f, 1.25f);
            tpl.Transform.LocalRotation = Quaternion.Identity;
            // These copies only mark the muzzles and serve as templates, so they stay inactive and
            // do not act as live shots.
            tpl.SetActive(false);
            muzzles[i] = tpl;
        }
        Part("Lamp", head.Transform, Mesh("sentry_lamp", b => b.Box(Vector3.Zero, new Vector3(0.12f, 0.06f, 0.06f), Color.White)), new Vector3(0, 0.2f, 0.3f), Glow(Hex(0xFF3030)));
        var col = root.AddComponent<SphereCollider>();
        col.IsTrigger = true;
        col.Radius = 1f;
        // The trigger is added switched off; other code has to enable it before it can report
        // anything.
        col.Enabled = false;
        var gun = root.AddComponent<ShaoPaoFire>();
        gun.fireFit = head.Transform;
        gun.bullect1 = muzzles[0];
        gun.bullect2 = muzzles[1];
        gun.ATTACTKARE = 6f;
        // Init comes after the head, both muzzles and ATTACTKARE are assigned, so they are in
        // place when it runs.
        gun.Init();
        return gun;
    }

    /// <summary>A wooden barricade that closes a wall gap: a solid body and a trigger reaching 3 m each side.</summary>
    public static SceneObject Barricade(string name, Transform parent, Vector3 at)
    {
        var root = new SceneObject(name, parent);
        // Set as a world position after parenting, so the parent's own offset does not shift the
        // barricade.
        root.Transform.Position = at;
        var wood = new Material(Material.Standard, "survival_wood") { Color = Hex(0x8A5A32) };
        // Planks stand at x -1.6, -0.8, 0, 0.8 and 1.6. Each is 0.75 wide, which leaves gaps of
        // 0.05 and a span of 3.95, just inside the 4 m solid body.
        for (var i = 0; i < 5; i++)
            Part("Plank" + i, root.Transform, Mesh("survival_plank", b => b.Box(Vector3.Zero, new Vector3(0.75f, 2.6f, 0.25f), Color.White, 0.03f)),
                new Vector3(-1.6f + i * 0.8f, 1.3f, 0), wood);
        // The brace fills z from -0.3 to -0.1 and so overlaps the planks' back face at -0.125,
        // which joins them without a visible gap.
        Part("Brace", root.Transform, Mesh("survival_brace", b => b.Box(Vector3.Zero, new Vector3(4.2f, 0.3f, 0.2f), Color.White, 0.03f)),
            new Vector3(0, 1.6f, -0.2f), new Material(Material.Standard, "survival_brace") { Color = Hex(0x5E3C22) });
        // The counter sits on the trigger; the solid body that stops the crowd is a child.
        var trigger = root.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        // The trigger is 6 deep against 0.5 for the solid body, so a character stopped by the
        // planks is already well inside it. Enlarging the body past the trigger would make it
        // unreachable.
        trigger.Size = new Vector3(5, 3, 6);
        trigger.Center = new Vector3(0, 1.5f, 0);
        var body = new SceneObject("Body", root.Transform);
        var solid = body.AddComponent<BoxCollider>();
        solid.Size = new Vector3(4, 3, 0.5f);
        solid.Center = new Vector3(0, 1.5f, 0);
        root.AddComponent<WoddleDoorCtrl>();
        root.AddComponent<AreaDoorCtrl>();
        return root;
    }
}
