/*
 * Builds the survival mode's level in code and publishes its main pieces as one record. Build
 * registers the shared kits, sets up camera, light and arena, then creates the HUD, hero and
 * sentry and wires them into the level controller. Order matters: Arena supplies the spawn points
 * and barricade group that WaveTable.Build needs, and the HUD must exist before the hero takes its
 * stick. Once running, SurvivalCamera follows the hero's transform every late update, while the
 * state dump reaches the level through Current.
 */
using System.Numerics;
using Metroguard.Content.Art.Effects;
using Metroguard.Content.Art.Props;
using Metroguard.Content.Heroes;
using Metroguard.Content.Scenes;
using Metroguard.Engine;
using Metroguard.Game.World;
using SurvivalSpace;
using static Metroguard.Content.Art.Meshes.KitParts;
using Canvas = Metroguard.Engine.Canvas;

namespace Metroguard.Content.Survival;

/// <summary>
/// "SurvivalScene3": a strip of four walled yards at dusk. The hero holds the south yard; each
/// yard beyond lies behind a barricade ("AreaWall (8)", "(11)", "(16)") that the crowds batter
/// down, with its spawn point "Sphere (1)" … "Sphere (4)"; a sentry gun covers the start.
/// </summary>
public static class SurvivalScene
{
    public const string Name = "SurvivalScene3";
    public const string LevelName = "LvCtrl";
    /// <summary>
    /// Both yard sizes also fix where things stand: the strip starts at z = -YardHalf = -14, and
    /// four yards of 20 m end at z = 66. Dressing places its crates, trees and bench at literal
    /// coordinates, so they do not move when these values change.
    /// </summary>
    public const float YardHalf = 14f, YardDepth = 20f;
    public const float HeroZ = -6f;
    public const float LaneWidth = 6f;
    public const string GateName = "WoddleDoor (1)";

    /// <summary>What the scene built, for tests and the state dump.</summary>
    public sealed record Parts(LvCtrl Level, PlayerMove Hero, ShaoPaoFire Sentry, MainPanel Hud, RockGetPanel RockGet, PlayEndPanl End, SceneObject Camera);

    public static Parts? Current
    {
        // Held in the runtime's services and not in a static field, so the answer belongs to
        // whichever runtime is current. Only Build sets it.
        get => Runtime.Current.Services.Get<Parts>();
        private set => Runtime.Current.Services.Set(value);
    }

    public static void Build()
    {
        var rt = Runtime.Current;
        GameLayers.Setup();
        CombatKit.Register(rt);
        SurvivalKit.Register(rt);
        new SceneObject(nameof(GameManager)).AddComponent<GameManager>();

        var camera = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        var cam = camera.AddComponent<Camera>();
        cam.FieldOfView = 55;
        cam.ClearColor = Color.FromBytes(196, 150, 120);
        var sun = new SceneObject("Sun");
        sun.Transform.EulerAngles = new Vector3(32, -35, 0);
        var light = sun.AddComponent<Light>();
        light.Color = Color.FromBytes(255, 210, 160);
        light.Intensity = 1.1f;

        var level = new SceneObject(LevelName);
        var walls = new SceneObject(LvCtrl.WallGroupName);
        // The spawn points hang under the level object and the breakable barricades under the wall
        // group; the two are looked up in different ways by the wave table, by number and by name.
        var spheres = Arena(level, walls);

        var hud = SurvivalHud.Build();
        var hero = SurvivalKit.Hero(new Vector3(0, PlayerMove.Height, HeroZ));
        hero.joystick = hud.Stick;
        hero.m_Camera = camera.Transform;
        camera.AddComponent<SurvivalCamera>().target = hero.Transform;
        hud.Main.hero = hero;
        // The rocket button fires the hero's missile salvo at the survival enemies.
        hud.Main.playerSkillCtrlBase = hero.GetComponent<Modularity.PlayerSkillCtrlBase>() ?? Heroes.HeroWeapons.Arm(hero.SceneObject, false);

        var sentry = SurvivalKit.Sentry(new Vector3(4, 0, HeroZ - 2));
        RocketCrate.Place(new Vector3(-6, 0, HeroZ + 5), hud.Main, hud.RockGet);

        var lv = level.AddComponent<LvCtrl>();
        lv.enemy = rt.Resources.Load<SceneObject>(SurvivalKit.EnemyTemplate);
        lv.timerShow = hud.Timer;
        lv.enemyShow = hud.Count;
        lv.doorYinDaoUI = hud.DoorPointer;
        lv.enemyDaoUI = hud.EnemyPointer;
        // Needs the finished arena: the waves index the spawn points by number and find their
        // barricades by name under the wall group.
        lv.enemyConfig = WaveTable.Build(spheres, walls);

        SceneKit.GameCanvas();
        Current = new Parts(lv, hero, sentry, hud.Main, hud.RockGet, hud.End, camera);
        // The dump entry reads Current each time it is asked, so it holds no reference to this
        // particular build.
        SurvivalState.Register(rt);
    }

    /// <summary>Ground, walls, barricades and spawn points; returns the spawn points by number (1–4).</summary>
    private static Transform[] Arena(SceneObject level, SceneObject walls)
    {
        var stone = new Material(Material.Standard, "survival_stone") { Color = Hex(0x8E8378) };
        var ground = new SceneObject("Ground") { Tag = HitProtocol.TagGround, Layer = GameLayers.Ground };
        // Four yards plus 4 m of margin at each end: 4 * 20 + 8 = 88 m long, centred on -14 + 44 -
        // 4 = 26, so the ground runs from z = -18 to z = 70.
        var length = YardDepth * 4 + 8;
        var centreZ = -YardHalf + length / 2 - 4;
        var r = ground.AddComponent<MeshRenderer>();
        r.Mesh = Metroguard.Engine.Mesh.Plane(1, 1, "SurvivalGround");
        r.SharedMaterial = new Material(Material.Standard, "survival_ground") { MainTexture = SurvivalKit.GroundTexture, TextureScale = new Vector2(8, 24), Color = Hex(0xB0A090) };
        // The extra 16 m make the ground 44 m wide, x = -22 to 22, enough to lie under the spawn
        // lane, whose outer wall stands at x = -20.
        ground.Transform.LocalScale = new Vector3(YardHalf * 2 + 16, 1, length);
        ground.Transform.Position = new Vector3(0, 0, centreZ);
        var box = ground.AddComponent<BoxCollider>();
        // The box is one unit wide and deep because the transform's scale stretches it along with
        // the mesh. Its centre lies half its thickness down, which puts the top face exactly at y
        // = 0.
        box.Size = new Vector3(1, 0.02f, 1);
        box.Center = new Vector3(0, -0.01f, 0);

        var outer = new SceneObject("Walls");
        var south = -YardHalf;
        var north = south + YardDepth * 4;
        Wall(outer, "WallSouth", new Vector3(0, 0, south), new Vector3(YardHalf * 2 + 1, 3, 1), stone);
        Wall(outer, "WallNorth", new Vector3(0, 0, north), new Vector3(YardHalf * 2 + 1, 3, 1), stone);
        // The west wall has a gate at the start yard: the crowds arrive in a walled lane behind it
        // ("Sphere (1)") and batter the gate down before they can reach the hero.
        var gateZ = HeroZ;
        // The west wall is built in two pieces around the gate at z = -6: the south one covers z =
        // -14 to -8, the north one -4 to 66, leaving a 4 m opening for the gate.
        var westNorth = gateZ + 2;
        Wall(outer, "WallWestSouth", new Vector3(-YardHalf, 0, (south + gateZ - 2) / 2), new Vector3(1, 3, gateZ - 2 - south), stone);
        Wall(outer, "WallWestNorth", new Vector3(-YardHalf, 0, (westNorth + north) / 2), new Vector3(1, 3, north - westNorth), stone);
        Wall(outer, "LaneWest", new Vector3(-YardHalf - LaneWidth, 0, gateZ), new Vector3(1, 3, 12), stone);
        Wall(outer, "LaneSouth", new Vector3(-YardHalf - LaneWidth / 2, 0, gateZ - 6), new Vector3(LaneWidth, 3, 1), stone);
        Wall(outer, "LaneNorth", new Vector3(-YardHalf - LaneWidth / 2, 0, gateZ + 6), new Vector3(LaneWidth, 3, 1), stone);
        // Parented to the outer walls and not to the wall group, so a wave's door lookup, which
        // searches that group, does not find the gate. The quarter turn lines it up with the west
        // wall, which runs along z.
        var gate = SurvivalKit.Barricade(GateName, outer.Transform, new Vector3(-YardHalf, 0, gateZ));
        gate.Transform.Rotation = MathX.Euler(0, 90, 0);
        Wall(outer, "WallEast", new Vector3(YardHalf, 0, (south + north) / 2), new Vector3(1, 3, north - south), stone);

        string[] barricades = ["AreaWall (8)", "AreaWall (11)", "AreaWall (16)"];
        // Slot 0 stays empty so that the wave table's point numbers, 1 to 4, can be used directly
        // as indexes.
        var points = new Transform[5];
        for (var i = 0; i < 4; i++)
        {
            var z0 = south + YardDepth * i;
            var p = new SceneObject($"Sphere ({i + 1})", level.Transform);
            // Point 1 sits in the lane outside the west gate, at x = -17. The others stand on the
            // centre line, 60% into their yard: z = 18, 38 and 58.
            p.Transform.Position = i == 0 ? new Vector3(-YardHalf - LaneWidth / 2, 0, HeroZ) : new Vector3(0, 0, z0 + YardDepth * 0.6f);
            points[i + 1] = p.Transform;
            // The last yard is closed by the solid north wall, so it gets neither a dividing wall
            // nor a barricade; there are only three barricade names.
            if (i == 3) continue;
            var zw = z0 + YardDepth;
            // A stone wall with a 4-m gap closed by a barricade.
            Wall(outer, $"YardWall{i + 1}W", new Vector3(-(YardHalf + 2) / 2, 0, zw), new Vector3(YardHalf - 2, 3, 1), stone);
            Wall(outer, $"YardWall{i + 1}E", new Vector3((YardHalf + 2) / 2, 0, zw), new Vector3(YardHalf - 2, 3, 1), stone);
            // These names must match the Door names in WaveTable.Waves; the object must also be a
            // child of the wall group to be found there.
            SurvivalKit.Barricade(barricades[i], walls.Transform, new Vector3(0, 0, zw));
        }
        Dressing(south, north);
        return points;
    }

    /// <summary>
    /// Takes the centre of the wall's foot, not of its body: mesh and collider are both raised by
    /// half the height, so a foot at y = 0 stands on the ground.
    /// </summary>
    private static void Wall(SceneObject parent, string name, Vector3 foot, Vector3 size, Material m)
    {
        var w = Part(name, parent.Transform, Mesh($"survival_wall_{size.X:0.#}x{size.Y:0.#}x{size.Z:0.#}", b => b.Box(new Vector3(0, size.Y / 2, 0), size, Color.White, 0.05f)), foot, m);
        w.Tag = HitProtocol.TagBuilding;
        var c = w.AddComponent<BoxCollider>();
        c.Size = size;
        c.Center = new Vector3(0, size.Y / 2, 0);
    }

    private static void Dressing(float south, float north)
    {
        var props = new SceneObject("Props");
        // Lamps come every 10 m from z = -10 to 60 on the west side; the east side is shifted by 5
        // m, so the two rows alternate.
        for (var z = south + 4; z < north - 2; z += 10)
        {
            Place(PropKit.LampPost(), props, new Vector3(-YardHalf + 1.2f, 0, z), 90);
            Place(PropKit.LampPost(), props, new Vector3(YardHalf - 1.2f, 0, z + 5), -90);
        }
        Place(PropKit.Crate(0), props, new Vector3(-9, 0, -10), 20);
        Place(PropKit.Crate(1), props, new Vector3(-10, 0, -8.6f), -15);
        Place(PropKit.Barrier(), props, new Vector3(9, 0, -11), 30);
        Place(PropKit.Crate(0), props, new Vector3(8, 0, 18), 5);
        Place(PropKit.Tree(0), props, new Vector3(-10, 0, 30), 0);
        Place(PropKit.Tree(1), props, new Vector3(10, 0, 46), 0);
        Place(PropKit.Bench(), props, new Vector3(-11, 0, 0), 90);
    }

    private static void Place(SceneObject o, SceneObject parent, Vector3 at, float yaw)
    {
        o.Transform.SetParent(parent.Transform, false);
        o.Transform.LocalPosition = at;
        o.Transform.LocalRotation = MathX.Euler(0, yaw, 0);
    }
}

/// <summary>A high follow camera behind the survival hero, smoothing toward its place.</summary>
public sealed class SurvivalCamera : Behaviour
{
    /// <summary>
    /// Added in world axes and not turned with the hero, so the camera stays on the hero's south
    /// side whichever way the hero faces.
    /// </summary>
    public static readonly Vector3 Offset = new(0, 11, -8.5f);
    public Transform? target;

    protected override void OnStart() => Snap(1);

    /// <summary>
    /// The share of the remaining distance covered this frame: about 0.08 at 60 frames per second.
    /// The cap at 1 keeps a frame longer than 0.2 s from overshooting.
    /// </summary>
    protected override void OnLateUpdate() => Snap(MathF.Min(1, Time.DeltaTime * 5));

    private void Snap(float k)
    {
        if (target == null) return;
        var want = target.Position + Offset;
        Transform.Position = Vector3.Lerp(Transform.Position, want, k);
        // Only the position is smoothed; the aim is set outright to a point 2 m north of the
        // target and half a metre up.
        Transform.LookAt(target.Position + new Vector3(0, 0.5f, 2));
    }
}
