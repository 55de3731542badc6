using System.Numerics;
using Metroguard.Engine;
using Modularity;

namespace Metroguard.Content.Heroes;

/// <summary>The three hero templates: a primitive body on a humanoid bone tree, physics, animator and controllers.</summary>
internal static class HeroRigs
{
    private static readonly Mesh Cube = Mesh.Box(Vector3.One, "HeroPart");

    /// <summary>Proportions and palette of one hero's body.</summary>
    internal sealed record Build(float Width, float Bulk, Color Suit, Color Trim, Color Skin);

    public static readonly Build Brawler = new(1.25f, 1.3f, Color.FromBytes(70, 96, 60), Color.FromBytes(200, 150, 60), Color.FromBytes(214, 170, 130));
    public static readonly Build Flyer = new(1.05f, 1.1f, Color.FromBytes(168, 40, 36), Color.FromBytes(236, 196, 70), Color.FromBytes(236, 196, 70));
    public static readonly Build Climber = new(0.9f, 0.85f, Color.FromBytes(40, 70, 170), Color.FromBytes(210, 40, 50), Color.FromBytes(210, 40, 50));

    public static SceneObject BrawlerTemplate()
    {
        var root = Root("Brawler", Brawler);
        var c = HeroControllers.Brawler();
        AddAnimator(root, c);
        Named(root, "CatchCube", new Vector3(0, 1.1f, 0.8f)).AddComponent<BoxCollider>().IsTrigger = true;
        Named(root, "catchTargetPos", new Vector3(0, 2.3f, 0.3f));
        Named(root, "default040", Vector3.Zero);
        var move = root.AddComponent<PlayerMoveCtrl>();
        move.playerType = PlayerMoveCtrl.PlayerType.BRAKK;
        move.speedUp = 1.6f;
        return root;
    }

    public static SceneObject FlyerTemplate()
    {
        var root = Root("Flyer", Flyer);
        AddAnimator(root, HeroControllers.Flyer());
        Named(root, "default042", Vector3.Zero);
        foreach (var (name, x) in new[] { ("fireFX", -0.18f), ("lightFX", 0.18f) })
        {
            var thruster = Named(root, name, new Vector3(x, 0.9f, -0.25f));
            var glow = thruster.AddComponent<MeshRenderer>();
            glow.Mesh = Cube;
            glow.SharedMaterial = new Material(Material.Unlit, name) { Color = Color.FromBytes(255, 200, 90), EmissionColor = Color.FromBytes(255, 160, 40) };
            thruster.Transform.LocalScale = new Vector3(0.12f, 0.12f, 0.12f);
        }
        Named(root, "weiYan", new Vector3(0, 0.8f, -0.35f)).SetActive(false);
        var move = root.AddComponent<PlayerMoveCtrl>();
        move.playerType = PlayerMoveCtrl.PlayerType.IRON;
        root.AddComponent<IRONEventCtrl>();
        root.AddComponent<FlyStickLink>();
        return root;
    }

    public static SceneObject ClimberTemplate()
    {
        var root = Root("Climber", Climber, body: false);
        AddAnimator(root, HeroControllers.Climber());
        var wire = Named(root, "Wire", Vector3.Zero);
        wire.AddComponent<LineRenderer>().Enabled = false;
        Named(wire, "Start", new Vector3(0.3f, 1.3f, 0.2f));
        Named(wire, "End", new Vector3(0.3f, 1.3f, 0.2f));
        var up = Named(root, "upPos", new Vector3(0, 1.7f, 0.3f));
        var down = Named(root, "downPos", new Vector3(0, 0.2f, 0.3f));
        var ctrl = root.AddComponent<SPROEEventCtrl>();
        ctrl.upPos = up.Transform;
        ctrl.downPos = down.Transform;
        return root;
    }

    private static SceneObject Root(string name, Build look, bool body = true)
    {
        var root = new SceneObject(name) { Tag = "Player" };
        var mover = root.AddComponent<CharacterMover>();
        mover.Height = 1.8f;
        mover.Radius = 0.4f * look.Width;
        mover.Center = new Vector3(0, 0.9f, 0);
        // The climber runs its own gravity and uses no rigid body.
        if (body)
        {
            var rb = root.AddComponent<RigidBody>();
            rb.UseGravity = false;
            rb.Constraints = RigidBodyConstraints.FreezeRotation | RigidBodyConstraints.FreezePositionX | RigidBodyConstraints.FreezePositionZ;
        }
        Body(root, look);
        foreach (var fx in new[] { "Coin", "PaoDanExpo", "FX_GroundCrack_Blast_01" }) Named(root, fx, Vector3.Zero).SetActive(false);
        Named(root, "PlayerEvent", Vector3.Zero);
        return root;
    }

    private static void AddAnimator(SceneObject root, AnimatorController controller) =>
        root.AddComponent<Animator>().Controller = controller;

    /// <summary>Bones named like the standard humanoid, each drawn as a box.</summary>
    private static void Body(SceneObject root, Build b)
    {
        var w = b.Width;
        var hips = Bone(root, "Hips", new Vector3(0, 0.95f, 0), new Vector3(0.36f * w, 0.2f, 0.22f * b.Bulk), b.Suit);
        var spine = Bone(hips, "Spine", new Vector3(0, 0.15f, 0), new Vector3(0.34f * w, 0.22f, 0.22f * b.Bulk), b.Suit);
        var chest = Bone(spine, "Chest", new Vector3(0, 0.22f, 0), new Vector3(0.46f * w, 0.3f, 0.26f * b.Bulk), b.Suit);
        Bone(chest, "Emblem", new Vector3(0, 0.02f, 0.13f * b.Bulk), new Vector3(0.14f, 0.12f, 0.02f), b.Trim);
        var head = Bone(chest, "Head", new Vector3(0, 0.32f, 0), new Vector3(0.24f, 0.28f, 0.26f), b.Skin);
        Bone(head, "Visor", new Vector3(0, 0.03f, 0.13f), new Vector3(0.18f, 0.07f, 0.02f), Color.FromBytes(30, 34, 44));
        foreach (var (side, x) in new[] { ("Left", -1f), ("Right", 1f) })
        {
            var ua = Bone(chest, side + "UpperArm", new Vector3(x * 0.3f * w, 0.1f, 0), new Vector3(0.13f * b.Bulk, 0.3f, 0.13f * b.Bulk), b.Suit, -0.15f);
            var la = Bone(ua, side + "LowerArm", new Vector3(0, -0.3f, 0), new Vector3(0.12f * b.Bulk, 0.28f, 0.12f * b.Bulk), b.Trim, -0.14f);
            Bone(la, side + "Hand", new Vector3(0, -0.28f, 0), new Vector3(0.11f * b.Bulk, 0.1f, 0.11f * b.Bulk), b.Skin, -0.05f);
            var ul = Bone(hips, side + "UpperLeg", new Vector3(x * 0.11f * w, -0.08f, 0), new Vector3(0.16f * b.Bulk, 0.42f, 0.16f * b.Bulk), b.Suit, -0.21f);
            var ll = Bone(ul, side + "LowerLeg", new Vector3(0, -0.42f, 0), new Vector3(0.14f * b.Bulk, 0.4f, 0.14f * b.Bulk), b.Suit, -0.2f);
            Bone(ll, side + "Foot", new Vector3(0, -0.4f, 0), new Vector3(0.14f * b.Bulk, 0.08f, 0.26f), b.Trim, -0.02f, 0.05f);
        }
    }

    /// <summary>A bone at <paramref name="at"/> with a drawn box child hanging <paramref name="drop"/> below it.</summary>
    private static Transform Bone(SceneObject parent, string name, Vector3 at, Vector3 size, Color color, float drop = 0, float forward = 0) =>
        Bone(parent.Transform, name, at, size, color, drop, forward);

    private static Transform Bone(Transform parent, string name, Vector3 at, Vector3 size, Color color, float drop = 0, float forward = 0)
    {
        var bone = new SceneObject(name, parent);
        bone.Transform.LocalPosition = at;
        var shape = new SceneObject(name + "_Mesh", bone.Transform);
        shape.Transform.LocalPosition = new Vector3(0, drop, forward);
        shape.Transform.LocalScale = size;
        var r = shape.AddComponent<MeshRenderer>();
        r.Mesh = Cube;
        r.SharedMaterial = new Material(Material.Standard, name) { Color = color };
        return bone.Transform;
    }

    private static SceneObject Named(SceneObject parent, string name, Vector3 at)
    {
        var o = new SceneObject(name, parent.Transform);
        o.Transform.LocalPosition = at;
        return o;
    }
}
