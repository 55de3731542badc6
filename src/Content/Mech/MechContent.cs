/*
 * Builds the suit and its missile as resource templates and places copies of the suit in the
 * scene. Place calls Register, which stores the two builders, then instantiates the suit template
 * and makes sure the state provider and the key handler exist. Build dresses the bare rig and
 * hands the guns, racks, bar and foot effects to IsCtrl. Parts that should appear only later are
 * built switched off, so the code that drives them has to activate them. Child names and paths are
 * part of the contract, because lookups go by name.
 */
using System.Numerics;
using Metroguard.Content.Art.Effects;
using Metroguard.Content.Art.Rigs;
using Metroguard.Content.Art.Vehicles;
using Metroguard.Engine;
using Metroguard.Game.World;
using Modularity;
using static Metroguard.Content.Art.Meshes.KitParts;

namespace Metroguard.Content.Mech;

/// <summary>
/// The mech suit ready to park: the kit's two-legged rig with its controller (idle, walk, fire,
/// hit, die), guns on both arms, missile racks on its back, a hit-point bar, smoke / fire / blast
/// effects, stomp effects under the feet, a boarding trigger and its own skill controller.
/// </summary>
public static class MechContent
{
    public const string Template = "Mech/Suit";
    public const string Missile = "Mech/Missile";
    public const string Stomp = "Mech/Stomp";
    public const int MissileDamage = 100;
    public const string HpBarName = "HpBar";

    public static void Register(Runtime rt)
    {
        ArgumentNullException.ThrowIfNull(rt);
        // The suit template stands for the whole set: once it exists, CombatKit and the missile
        // are taken as registered too. That makes repeated calls harmless, and Place relies on it.
        if (rt.Resources.Exists(Template)) return;
        CombatKit.Register(rt);
        // Build loads the missile, so this entry has to be there before the suit template is
        // built.
        rt.Resources.Register(Missile, () => rt.Scenes.BuildTemplate(BuildMissile));
        rt.Resources.Register(Template, () => rt.Scenes.BuildTemplate(Build));
    }

    /// <summary>A parked copy of the suit at <paramref name="at"/>, facing <paramref name="yaw"/> degrees.</summary>
    public static SceneObject Place(Vector3 at, float yaw)
    {
        var rt = Runtime.Current;
        Register(rt);
        var suit = SceneObject.Instantiate(rt.Resources.Load<SceneObject>(Template)!, at, MathX.Euler(0, yaw, 0));
        suit.Name = "MechSuit";
        MechState.Register(rt);
        // One key handler serves the scene: a second Place finds the first one and adds no other.
        if (SceneObject.FindObjectOfType<IsKeys>() == null) new SceneObject("MechKeys").AddComponent<IsKeys>();
        return suit;
    }

    private static SceneObject Build()
    {
        var suit = MechBuilder.Build();
        suit.Tag = HitProtocol.TagIS;
        suit.Layer = GameLayers.ShotPass;
        var animator = suit.GetComponent<Animator>()!;
        animator.Controller = MechClips.Controller();
        // The object at ModelPath starts hidden. The lookup is not checked, so a rig without that
        // child fails here with a null reference.
        suit.Transform.Find(IsCtrl.ModelPath)!.SceneObject.SetActive(false);

        var trigger = suit.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Center = new Vector3(0, 2.2f, 0);
        // With its centre at 2.2 and a height of 4.4 the box runs from the ground to 4.4, reaching
        // 1.8 out to each side. Change centre and height together to keep it on the ground.
        trigger.Size = new Vector3(3.6f, 4.4f, 3.6f);
        // Kinematic, so forces and gravity do not move the suit; its position comes from code.
        suit.AddComponent<RigidBody>().IsKinematic = true;

        var spine = suit.Transform.Find($"{MechBuilder.Root}/{MechBuilder.Hips}/{MechBuilder.Spine}")!;
        var ctrl = suit.AddComponent<IsCtrl>();
        ctrl.leftShootTrans = GunMount(spine, "L");
        ctrl.rightShootTrans = GunMount(spine, "R");
        // The last argument mirrors the rack: -1 puts it and its waypoints on the left, 1 on the
        // right.
        ctrl.leftFeiDanTrans = Rack(spine, "LeftRack", -1);
        ctrl.rightFeiDanTrans = Rack(spine, "RightRack", 1);
        var missile = Runtime.Current.Resources.Load<SceneObject>(Missile)!;
        // The missile sits at index 1 and index 0 is left empty, so code that reads the list must
        // allow for the null.
        ctrl.BullectData = [null, missile];
        ctrl.hpCube = HpBar(suit.Transform);
        Expore(suit.Transform);
        // The legs hang from the hips, not from the spine, so the feet are looked up from one
        // level higher.
        var hips = spine.Parent!;
        ctrl.leftFootFx = FootFx(hips.Find("Mech_Walker_L_Thigh/Mech_Walker_L_Calf/Mech_Walker_L_Foot")!, "LeftStomp");
        ctrl.rightFootFx = FootFx(hips.Find("Mech_Walker_R_Thigh/Mech_Walker_R_Calf/Mech_Walker_R_Foot")!, "RightStomp");
        suit.AddComponent<IsMotion>();

        // The suit's own skill controller, behind the HUD's mech skill buttons.
        var skillGun = new SceneObject("SkillGun", spine);
        // Relative to the spine, so skill shots start in front of the torso and follow its motion.
        skillGun.Transform.LocalPosition = new Vector3(0, 0.8f, 1.6f);
        var actor = skillGun.AddComponent<projectileActor>();
        actor.bombList = CombatKit.GunKinds();
        actor.isPlayer = true;
        var skills = suit.AddComponent<PlayerSkillCtrlBase>();
        skills.projectileActor = actor;
        skills.fitDefault = IsCtrl.GunPower;
        // The hero stays the registered player while the suit's controller serves the mech buttons.
        skills.heroController = false;
        return suit;
    }

    /// <summary>The arm's muzzle holds the gun: a glowing barrel, shown while it fires.</summary>
    private static Transform GunMount(Transform spine, string side)
    {
        // The rig's muzzle is returned rather than the gun, so the caller reaches the gun as its
        // child. The side letter completes the arm's name: "L" gives Mech_Walker_L_Arm/Muzzle.
        var muzzle = spine.Find($"Mech_Walker_{side}_Arm/Muzzle")!;
        var gun = Part("Gun", muzzle, Mesh("mech_gun", b =>
        {
            b.Cylinder(new Vector3(0, 0, 0.2f), 0.11f, 0.09f, 0.45f, Hex(0x2E3238), 8, Rot(90, 0, 0));
            b.Box(new Vector3(0, 0, 0.45f), new Vector3(0.16f, 0.16f, 0.06f), Hex(0xFFC060));
        }), Vector3.Zero, Glow(Hex(0xFFB050)));
        gun.GetComponent<MeshRenderer>()!.CastShadow = false;
        var spawn = new SceneObject("SpawnPoint", gun.Transform);
        // Lies beyond the front block at z 0.45, so shots and flares start outside the barrel.
        spawn.Transform.LocalPosition = new Vector3(0, 0, 0.55f);
        var actor = gun.AddComponent<projectileActor>();
        actor.spawnLocator = spawn.Transform;
        actor.spawnLocatorMuzzleFlare = spawn.Transform;
        actor.bombList = CombatKit.GunKinds();
        actor.bombType = 2;
        actor.isPlayer = true;
        // Switched off last, with its actor already set up; whoever fires the gun has to activate
        // it.
        gun.SetActive(false);
        return muzzle;
    }

    /// <summary>A missile pod on the back; its waypoints lift a missile up and over the cockpit.</summary>
    private static Transform Rack(Transform spine, string name, int side)
    {
        var rack = Part(name, spine, Mesh("mech_rack", b =>
        {
            b.Box(Vector3.Zero, new Vector3(0.6f, 0.6f, 0.9f), Hex(0x3C4046), 0.06f);
            // Four tubes in a two by two grid: the remainder picks the column and the whole
            // division the row. For i = 2 that is column 0, row 1, so x is -0.15 and y is 0.15.
            for (var i = 0; i < 4; i++) b.Cylinder(new Vector3(-0.15f + (i % 2) * 0.3f, -0.15f + (i / 2) * 0.3f, 0.46f), 0.1f, 0.1f, 0.04f, Hex(0xD8582A), 8, Rot(90, 0, 0));
        }), new Vector3(side * 0.7f, 1.8f, -0.9f));
        rack.Transform.LocalRotation = Rot(-35, 0, 0);
        (string N, Vector3 At)[] points = [("Up", new(side * 0.6f, 2.5f, -0.5f)), ("Over", new(side * 1.2f, 4.5f, 1.5f)), ("Out", new(side * 0.8f, 5f, 5f))];
        // Waypoints are children of the rack and so share its 35 degree tilt and move with the
        // suit. Changing the rack's rotation bends the missile's path as well.
        foreach (var (n, at) in points) new SceneObject(n, rack.Transform).Transform.LocalPosition = at;
        return rack.Transform;
    }

    /// <summary>The bar over the cockpit: a dark plate and a green fill through it (seen from both sides) whose x scale is 100 at full hit points.</summary>
    private static SceneObject HpBar(Transform suit)
    {
        var bar = new SceneObject(HpBarName, suit);
        bar.Transform.LocalPosition = new Vector3(0, 5.3f, 0);
        // The fill is 0.028 wide before scaling, so at scale 100 it measures 2.8 against the
        // plate's 2.95. Its depth of 0.1 exceeds the plate's 0.04, which lets it show on both
        // faces. Change the width and BarFull together.
        var fill = Part("Fill", bar.Transform, Mesh("mech_hp_fill", b => b.Box(Vector3.Zero, new Vector3(0.028f, 0.16f, 0.1f), Color.White)), Vector3.Zero, Glow(Hex(0x50E070)));
        fill.Transform.LocalScale = new Vector3(IsCtrl.BarFull, 1, 1);
        Part("Back", bar.Transform, Mesh("mech_hp_back", b => b.Box(Vector3.Zero, new Vector3(2.95f, 0.24f, 0.04f), Hex(0x181C22))));
        foreach (var r in bar.GetComponentsInChildren<MeshRenderer>(true)) r.CastShadow = false;
        return bar;
    }

    /// <summary>"Expore": smoke, fire and the last blast, all off until the damage shows them.</summary>
    private static void Expore(Transform suit)
    {
        var expore = new SceneObject(IsCtrl.ExporeChild, suit);
        expore.Transform.LocalPosition = new Vector3(0, 3.6f, 0);
        var smoke = EffectKit.Smoke();
        smoke.Transform.SetParent(expore.Transform, false);
        foreach (var ps in smoke.GetComponentsInChildren<ParticleSystem>(true))
        {
            // Looping keeps the smoke going for as long as its object is active.
            ps.Loop = true;
            ps.StartColor = Hex(0x2A2826).WithAlpha(0.8f);
            ps.StartSize = new FloatRange(0.8f, 1.3f);
        }
        // Fire starts from the same smoke effect, then gets its own colour, rate, lifetime and
        // speed.
        var fire = EffectKit.Smoke();
        fire.Name = "Fire";
        fire.Transform.SetParent(expore.Transform, false);
        fire.Transform.LocalPosition = new Vector3(0.4f, -0.3f, 0.5f);
        foreach (var ps in fire.GetComponentsInChildren<ParticleSystem>(true))
        {
            ps.Loop = true;
            ps.EmissionRate = 24;
            ps.StartColor = Hex(0xFF7A20);
            ps.StartLifetime = new FloatRange(0.5f, 0.9f);
            ps.StartSpeed = new FloatRange(1.5f, 2.5f);
        }
        var blast = EffectKit.Explosion();
        blast.Transform.SetParent(expore.Transform, false);
        blast.Transform.LocalScale = new Vector3(2.2f);
        // Only the children are switched off. The parent stays active, so smoke, fire and blast
        // can each be shown by activating that one child.
        for (var i = 0; i < expore.Transform.ChildCount; i++) expore.Transform.GetChild(i).SceneObject.SetActive(false);
    }

    /// <summary>A stomp left on the ground: dust and a short-lived damaging box, kept off under the foot.</summary>
    private static SceneObject FootFx(Transform foot, string name)
    {
        var fx = EffectKit.Sparks();
        fx.Name = name;
        foreach (var ps in fx.GetComponentsInChildren<ParticleSystem>(true))
        {
            ps.StartColor = Hex(0xB8A890);
            ps.GravityModifier = 0.4f;
        }
        // Parented to the foot without keeping the world position, so the offset set next is
        // measured from the foot.
        fx.Transform.SetParent(foot, false);
        fx.Transform.LocalPosition = new Vector3(0, -0.2f, 0.3f);
        var box = fx.AddComponent<BoxCollider>();
        // A trigger reports contact without pushing anything, so the stomp does not shove what it
        // touches.
        box.IsTrigger = true;
        box.Size = new Vector3(1.4f, 0.8f, 1.8f);
        fx.AddComponent<ISFootFit>();
        fx.SetActive(false);
        return fx;
    }

    /// <summary>The suit's missile: a body, a smoke trail and the blast it leaves.</summary>
    private static SceneObject BuildMissile()
    {
        // Assembled along z, with the nose at positive z and the flame and trail at negative z.
        // Whatever launches the missile must point its z axis along the flight.
        var root = new SceneObject("ISBullect") { Tag = HitProtocol.TagBullects, Layer = GameLayers.ShotPass };
        Part("Body", root.Transform, Mesh("mech_missile", b =>
        {
            b.Cylinder(Vector3.Zero, 0.12f, 0.12f, 0.9f, Hex(0xE8E4DC), 8, Rot(90, 0, 0));
            b.Cylinder(new Vector3(0, 0, 0.5f), 0.12f, 0.02f, 0.2f, Hex(0xD8582A), 8, Rot(90, 0, 0));
        }));
        var flame = Part("Flame", root.Transform, Mesh("mech_missile_flame", b => b.Box(new Vector3(0, 0, -0.55f), new Vector3(0.14f, 0.14f, 0.3f), Color.White)), Vector3.Zero, Glow(Hex(0xFFB040)));
        flame.GetComponent<MeshRenderer>()!.CastShadow = false;
        var trail = EffectKit.Smoke();
        trail.Name = "Trail";
        trail.Transform.SetParent(root.Transform, false);
        trail.Transform.LocalPosition = new Vector3(0, 0, -0.6f);
        foreach (var ps in trail.GetComponentsInChildren<ParticleSystem>(true))
        {
            ps.Loop = true;
            ps.EmissionRate = 40;
            ps.StartLifetime = new FloatRange(0.5f, 0.9f);
            ps.StartSize = new FloatRange(0.25f, 0.45f);
            ps.StartColor = Hex(0xDDD8D0).WithAlpha(0.7f);
        }
        var blast = EffectKit.Explosion();
        blast.Name = ISBullect.BlastChild;
        blast.Transform.SetParent(root.Transform, false);
        blast.Transform.LocalScale = new Vector3(1.4f);
        // The blast is carried along inactive as a child, ready under the name BlastChild.
        blast.SetActive(false);
        var rb = root.AddComponent<RigidBody>();
        // Without gravity the missile does not sag away from its course.
        rb.UseGravity = false;
        rb.Mass = 1;
        var col = root.AddComponent<BoxCollider>();
        col.IsTrigger = true;
        col.Size = new Vector3(0.4f, 0.4f, 1f);
        // The collider starts disabled, so the missile touches nothing until code enables it.
        col.Enabled = false;
        var m = root.AddComponent<ISBullect>();
        m.dimage = MissileDamage;
        m.bulletIndex = ISBullect.BlastIndex;
        return root;
    }
}
