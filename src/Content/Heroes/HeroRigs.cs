using System.Numerics;
using Metroguard.Content.Art.Meshes;
using Metroguard.Content.Art.Rigs;
using Metroguard.Engine;
using Modularity;

namespace Metroguard.Content.Heroes;

/// <summary>The three hero templates: a primitive body on a humanoid bone tree, physics, animator and controllers.</summary>
internal static class HeroRigs
{
    private static readonly Mesh Cube = Mesh.Box(Vector3.One, "HeroPart");

    /// <summary>The climber's second look: the same build in a red-and-gold suit.</summary>
    public static readonly HumanoidLook ClimberNova = HumanoidLook.Climber with
    {
        Name = "ClimberNova",
        Top = KitParts.Hex(0x8E1E24),
        Bottom = KitParts.Hex(0x2A1A1C),
        Skin = KitParts.Hex(0x8E1E24),
        Shoes = KitParts.Hex(0xE8B030),
        Accent = KitParts.Hex(0xE8B030),
        Glow = KitParts.Hex(0xFFD060),
    };

    /// <summary>How wide the hero's capsule is, relative to an average build.</summary>
    internal sealed record Build(float Width);

    public static readonly Build Brawler = new(1.25f);
    public static readonly Build Flyer = new(1.05f);
    public static readonly Build Climber = new(0.9f);

    public static SceneObject BrawlerTemplate()
    {
        var root = Root("Brawler", Brawler, HumanoidLook.Brawler);
        AddAnimator(root, HeroControllers.Brawler(HumanClips.For(HumanoidLook.Brawler)));
        var catchCube = Named(root, "CatchCube", new Vector3(0, 1.1f, 0.8f));
        var grabZone = catchCube.AddComponent<BoxCollider>();
        grabZone.IsTrigger = true;
        grabZone.Size = new Vector3(1.4f, 1.8f, 1.2f);
        var hold = catchCube.AddComponent<HoldGameObject>();
        var hands = Named(root, "catchTargetPos", new Vector3(0, 2.3f, 0.3f));
        var move = root.AddComponent<PlayerMoveCtrl>();
        move.playerType = PlayerMoveCtrl.PlayerType.BRAKK;
        move.speedUp = 1.6f;
        HeroWeapons.Arm(root, false, GiftSkillType.黑洞, GiftSkillType.回血, GiftSkillType.无敌加速跑, GiftSkillType.头顶激光, GiftSkillType.捶地板);
        var anim = root.AddComponent<BrakkAnimCtrl>();
        var brakk = root.AddComponent<BrakkEventCtrl>();
        brakk.brakkAnimCtrl = anim;
        brakk.holdGameObject = hold;
        brakk.catchTargetPos = hands.Transform;
        brakk.catchTargetTime = 0.3f;
        brakk.attackIdamage = BrawlerHit;
        return root;
    }

    public static SceneObject FlyerTemplate()
    {
        var root = Root("Flyer", Flyer, HumanoidLook.Flyer);
        AddAnimator(root, HeroControllers.Flyer(HumanClips.For(HumanoidLook.Flyer)));
        foreach (var (name, x) in new[] { ("fireFX", -0.18f), ("lightFX", 0.18f) })
        {
            var thruster = Named(root, name, new Vector3(x, 0.9f, -0.25f));
            var glow = thruster.AddComponent<MeshRenderer>();
            glow.Mesh = Cube;
            glow.SharedMaterial = new Material(Material.Unlit, name) { Color = Color.FromBytes(255, 200, 90), EmissionColor = Color.FromBytes(255, 160, 40) };
            thruster.Transform.LocalScale = new Vector3(0.12f, 0.12f, 0.12f);
        }
        var trail = Named(root, "weiYan", new Vector3(0, 0.8f, -0.35f));
        trail.SetActive(false);
        var move = root.AddComponent<PlayerMoveCtrl>();
        move.playerType = PlayerMoveCtrl.PlayerType.IRON;
        var anim = root.AddComponent<IRONAnimCtrl>();
        var iron = root.AddComponent<IRONEventCtrl>();
        iron.ironAnimCtrl = anim;
        // The two small flames first: they go out while the hands fire.
        iron.weiYan = [root.Transform.Find("fireFX")!.SceneObject, root.Transform.Find("lightFX")!.SceneObject, trail];
        iron.attackTimeDefcut = 1;
        root.AddComponent<FlyStickLink>();
        HeroWeapons.Arm(root, true, GiftSkillType.超级强化, GiftSkillType.元气弹, GiftSkillType.超级激光, GiftSkillType.黑洞, GiftSkillType.回血, GiftSkillType.捶地板);
        return root;
    }

    public static SceneObject ClimberTemplate() => Climbers(HumanoidLook.Climber);

    public static SceneObject ClimberNovaTemplate() => Climbers(ClimberNova);

    private static SceneObject Climbers(HumanoidLook body)
    {
        var root = Root("Climber", Climber, body, rigidBody: false);
        AddAnimator(root, HeroControllers.Climber(HumanClips.For(body), HumanClips.Climber(body)));
        // The line launcher on the right wrist carries the "Wire" with its "Start" and "End".
        var wire = root.Transform.FindDeep("Wire")!.SceneObject;
        var line = wire.AddComponent<Wire>();
        line.offset = -0.9f;
        line.segment = 12;
        line.lineWidth = 0.05f;
        wire.SetActive(false);
        // The probes run through the body's axis: from there a wall within reach is in front of the capsule.
        var up = Named(root, "upPos", new Vector3(0, 1.7f, 0));
        var down = Named(root, "downPos", new Vector3(0, 0.2f, 0));
        // The attack's contact effect: on from each strike's start to its end.
        var fit = Named(root, SPROEEventCtrl.FitEffectName, new Vector3(0, 1f, 0.9f));
        var reach = fit.AddComponent<SphereCollider>();
        reach.IsTrigger = true;
        reach.Radius = 0.9f;
        fit.AddComponent<MagicFit>();
        fit.SetActive(false);
        root.AddComponent<SprieAnimCtrl>();
        var hook = root.AddComponent<FreeClimbAnimHook>();
        hook.wallOffset = 0.06f;
        hook.lerpSpeed = 12;
        hook.Enabled = false;
        var climb = root.AddComponent<FreeClimb>();
        climb.possitionOffset = 0.5f;
        climb.baseIKsnapshot = ClimbHolds;
        climb.anim = root.GetComponent<Animator>();
        climb.a_hook = hook;
        climb.Enabled = false;
        var ctrl = root.AddComponent<SPROEEventCtrl>();
        ctrl.upPos = up.Transform;
        ctrl.downPos = down.Transform;
        ctrl.freeClimb = climb;
        HeroWeapons.Arm(root, false);
        return root;
    }

    /// <summary>Where hands and feet rest round the climb helper (at the feet, facing the wall): hands above the head, feet apart.</summary>
    internal static readonly IKSnapshot ClimbHolds = new()
    {
        rh = new Vector3(0.3f, 1.75f, 0.3f),
        lh = new Vector3(-0.3f, 1.6f, 0.3f),
        lf = new Vector3(-0.2f, 0.25f, 0.3f),
        rf = new Vector3(0.2f, 0.4f, 0.3f),
    };

    private static SceneObject Root(string name, Build look, HumanoidLook body, bool rigidBody = true)
    {
        // The kit's humanoid: bones named like the standard rig, an animator bound to them.
        var root = HumanoidBuilder.Build(body);
        root.Name = name;
        root.Tag = "Player";
        var mover = root.AddComponent<CharacterMover>();
        mover.Height = 1.8f;
        mover.Radius = 0.4f * look.Width;
        mover.Center = new Vector3(0, 0.9f, 0);
        // The climber runs its own gravity and uses no rigid body.
        if (rigidBody)
        {
            var rb = root.AddComponent<RigidBody>();
            rb.UseGravity = false;
            rb.Constraints = RigidBodyConstraints.FreezeRotation | RigidBodyConstraints.FreezePositionX | RigidBodyConstraints.FreezePositionZ;
        }
        foreach (var fx in new[] { "Coin", "PaoDanExpo", "FX_GroundCrack_Blast_01" }) Named(root, fx, Vector3.Zero).SetActive(false);
        var hits = Named(root, "PlayerEvent", Vector3.Zero);
        var hitBox = hits.AddComponent<BoxCollider>();
        hitBox.IsTrigger = true;
        hitBox.Size = new Vector3(0.8f * look.Width, 1.8f, 0.8f * look.Width);
        hitBox.Center = new Vector3(0, 0.9f, 0);
        hits.AddComponent<PlayerEvent>();
        return root;
    }

    /// <summary>Damage of one of the strong man's strikes.</summary>
    public const int BrawlerHit = 35;

    private static PlayerSkillCtrlBase Skills(SceneObject root) => root.GetComponent<PlayerSkillCtrlBase>() ?? root.AddComponent<PlayerSkillCtrlBase>();

    private static void AddAnimator(SceneObject root, AnimatorController controller) =>
        (root.GetComponent<Animator>() ?? root.AddComponent<Animator>()).Controller = controller;

    private static SceneObject Named(SceneObject parent, string name, Vector3 at)
    {
        var o = new SceneObject(name, parent.Transform);
        o.Transform.LocalPosition = at;
        return o;
    }
}
