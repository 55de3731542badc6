using System.Numerics;
using Metroguard.Content.Art.Meshes;
using Metroguard.Content.Art.Props;
using Metroguard.Content.Art.Rigs;
using Metroguard.Content.Heroes;
using Metroguard.Engine;
using static Metroguard.Content.Art.Meshes.KitParts;

namespace Metroguard.Content.Menu;

/// <summary>
/// The hero display: a rooftop plaza at late afternoon with four lit plinths, each hero idling on
/// its own, a skyline behind them, and "CameraTrans" with one display camera per display position
/// (the climber's two looks share the last one). Each display camera faces the audience (-z) from
/// its plinth and holds a "CameraBody"; a body at local (x, y, z) looks back at the plinth from z
/// metres in front.
/// </summary>
internal static class MenuStage
{
    /// <summary>Plinth centres by hero index.</summary>
    public static readonly Vector3[] Plinths = [new(0, 0, 0), new(12, 0, 0), new(23.2f, 0, 0), new(24.8f, 0, 0)];
    /// <summary>Display camera pivots: the plinth, and between the two climbers for the last one.</summary>
    public static readonly Vector3[] Pivots = [new(0, 0, 0), new(12, 0, 0), new(24, 0, 0)];
    /// <summary>Where a shown hero's display camera body sits: the hero left of centre, room for the board on the right.</summary>
    public static readonly Vector3 RolePos = new(-1.7f, 1.35f, 5.6f);

    public const float DisplayScale = 1.6f;

    private static readonly Color[] Rims = [Hex(0xFF9A3C), Hex(0x5CC8FF), Hex(0x7CF29A), Hex(0xFFD060)];
    private static readonly HumanoidLook[] Looks = [HumanoidLook.Brawler, HumanoidLook.Flyer, HumanoidLook.Climber, HeroRigs.ClimberNova];
    private static readonly float[] Heights = [1.05f, 1.0f, 0.97f, 0.97f];

    /// <summary>Builds the set and returns "CameraTrans".</summary>
    public static Transform Build()
    {
        var camera = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        var cam = camera.AddComponent<Camera>();
        cam.FieldOfView = 40;
        cam.ClearColor = Color.FromBytes(222, 176, 138);
        camera.Transform.LocalPosition = new Vector3(1.7f, 1.35f, -5.6f);

        var sun = new SceneObject("Directional Light");
        sun.Transform.EulerAngles = new Vector3(32, -40, 0);
        var light = sun.AddComponent<Light>();
        light.Color = Color.FromBytes(255, 214, 170);
        light.Intensity = 1.15f;

        var set = new SceneObject("HeroStage");
        Floor(set.Transform);
        Skyline(set.Transform);
        for (var i = 0; i < Plinths.Length; i++) Plinth(set.Transform, i);
        Scenery(set.Transform);

        var rig = new SceneObject("CameraTrans");
        for (var k = 0; k < Pivots.Length; k++)
        {
            var pos = new SceneObject("CameraPos" + k, rig.Transform);
            pos.Transform.LocalPosition = Pivots[k];
            pos.Transform.LocalRotation = MathX.Euler(0, 180, 0);
            // The bodies' authored offsets are in display units: scaled up, they frame a whole hero.
            pos.Transform.LocalScale = Vector3.One * DisplayScale;
            var body = new SceneObject("CameraBody", pos.Transform);
            body.Transform.LocalPosition = RolePos;
            // Looks back at the plinth, tipped down a little.
            body.Transform.LocalRotation = MathX.Euler(6, 180, 0);
        }
        var follow = camera.AddComponent<MenuCameraFollow>();
        follow.cameraTrans = rig.Transform;
        return rig.Transform;
    }

    private static void Floor(Transform parent)
    {
        var floor = new SceneObject("Floor", parent) { Tag = "Ground" };
        Draw(floor, Mesh("menu_floor", b =>
        {
            b.Box(new Vector3(12f, -0.1f, 3), new Vector3(80, 0.2f, 30), Hex(0x8C8378));
            // Paving bands leading to each plinth.
            foreach (var p in Pivots) b.Box(new Vector3(p.X, 0.005f, -4f), new Vector3(3.2f, 0.01f, 9f), Hex(0xA39684));
            b.Box(new Vector3(12f, 0.006f, -1.6f), new Vector3(44, 0.01f, 0.25f), Hex(0xD9C7A8));
        }), Painted);
        // A low parapet along the back of the roof.
        var wall = new SceneObject("Parapet", parent);
        Draw(wall, Mesh("menu_parapet", b =>
        {
            b.Box(new Vector3(12f, 0.45f, 6.5f), new Vector3(64, 0.9f, 0.5f), Hex(0x6F6A66), 0.04f);
            b.Box(new Vector3(12f, 0.93f, 6.5f), new Vector3(64, 0.08f, 0.7f), Hex(0xB9AE9E));
        }), Painted);
    }

    private static void Skyline(Transform parent)
    {
        var city = new SceneObject("Skyline", parent);
        var rand = new RandomSource(11);
        var towers = Mesh("menu_skyline", b =>
        {
            for (var i = 0; i < 34; i++)
            {
                var x = -22 + i * 2.4f + rand.NextFloat();
                var z = 26 + rand.NextFloat() * 16;
                var h = 6 + rand.NextFloat() * 22;
                var w = 2.4f + rand.NextFloat() * 2.6f;
                var tone = 0.55f + 0.35f * rand.NextFloat();
                var body = new Color(0.42f * tone + 0.2f, 0.46f * tone + 0.18f, 0.58f * tone + 0.2f);
                b.Box(new Vector3(x, h / 2 - 8, z), new Vector3(w, h, w), body);
                b.Box(new Vector3(x, h - 8 + 0.2f, z), new Vector3(w * 0.6f, 0.4f, w * 0.6f), Shade(body, 0.8f));
                // Lit window strips facing the stage.
                for (var f = 2; f < h - 1; f += 3)
                    if (rand.NextFloat() < 0.5f) b.Box(new Vector3(x, f - 8, z - w / 2 - 0.01f), new Vector3(w * 0.7f, 0.3f, 0.02f), Hex(0xFFD99A));
            }
        });
        Draw(city, towers, Painted);
    }

    private static void Plinth(Transform parent, int hero)
    {
        var at = Plinths[hero];
        var root = new SceneObject("Plinth" + hero, parent);
        root.Transform.LocalPosition = at;
        Draw(root, Mesh("menu_plinth", b =>
        {
            b.Cylinder(new Vector3(0, 0.12f, 0), 0.95f, 0.95f, 0.24f, Hex(0x3C4150), 28);
            b.Cylinder(new Vector3(0, 0.36f, 0), 0.8f, 0.74f, 0.24f, Hex(0x505666), 28);
        }), Painted);
        Part("Rim", root.Transform, Mesh("menu_plinth_rim", b => b.Cylinder(Vector3.Zero, 0.97f, 0.97f, 0.05f, Color.White, 28)),
            new Vector3(0, 0.26f, 0), Glow(Rims[hero]));
        Part("Top", root.Transform, Mesh("menu_plinth_top", b => b.Cylinder(Vector3.Zero, 0.76f, 0.76f, 0.03f, Color.White, 28)),
            new Vector3(0, 0.49f, 0), Glow(Shade(Rims[hero], 0.55f)));

        var look = Looks[hero];
        var body = HumanoidBuilder.Build(look);
        body.Name = "Hero" + hero;
        body.Transform.SetParent(root.Transform, false);
        body.Transform.LocalPosition = new Vector3(0, 0.5f, 0);
        body.Transform.LocalRotation = MathX.Euler(0, 180 + (hero == 3 ? 14 : hero == 2 ? -14 : 8), 0);
        body.Transform.LocalScale = Vector3.One * Heights[hero];
        var animator = body.GetComponent<Animator>() ?? body.AddComponent<Animator>();
        animator.Controller = ControllerKit.Create("MenuIdle_" + look.Name, HumanClips.For(look), [],
            [new LayerSpec("Base Layer", [new StateSpec("Idle", HumanClips.Idle, 0.9f + 0.07f * hero)], [], Default: "Idle")]);
    }

    private static void Scenery(Transform parent)
    {
        float[] lamps = [-5.5f, 6f, 17.6f, 30f];
        foreach (var x in lamps)
        {
            var lamp = PropKit.LampPost();
            lamp.Transform.SetParent(parent, false);
            lamp.Transform.LocalPosition = new Vector3(x, 0, 3.2f);
            lamp.Transform.LocalRotation = MathX.Euler(0, 180, 0);
        }
        float[] trees = [-8f, 3.5f, 8.5f, 15.5f, 20f, 28f, 32f];
        for (var i = 0; i < trees.Length; i++)
        {
            var tree = PropKit.Tree(i % 2);
            tree.Transform.SetParent(parent, false);
            tree.Transform.LocalPosition = new Vector3(trees[i], 0, 5f + (i % 3) * 0.4f);
        }
        var bench = PropKit.Bench();
        bench.Transform.SetParent(parent, false);
        bench.Transform.LocalPosition = new Vector3(-3.2f, 0, 2.2f);
        bench.Transform.LocalRotation = MathX.Euler(0, 200, 0);
    }
}
