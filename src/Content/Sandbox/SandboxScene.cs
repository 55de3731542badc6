/*
 * Assembles the sandbox scene in code and exposes its figures to the state dump. Register only
 * stores two factories, one for the crate template and one for the scene; Build does the work when
 * the scene is made. Order matters inside Build: floor and boxes must be in place before
 * SandboxCity.Build bakes navigation, and the spawner must exist before the button that calls it.
 * The state provider registered last holds on to the objects of that build and reads them at each
 * dump.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Metroguard.Engine;
using Metroguard.Game.Ui;

namespace Metroguard.Content.Sandbox;

/// <summary>
/// A test bench for the engine, not a game scene: a floor, a few boxes, a spinner driven by a
/// timed routine, a spawner that copies a template, a frame-rate readout, and the physics
/// playground of <see cref="SandboxCity"/> (walker, crates, chasing agents, block city).
/// </summary>
public static class SandboxScene
{
    public const string Name = "Sandbox";
    public const string CrateTemplate = "Sandbox/Crate";

    public static void Register(Runtime rt)
    {
        // Build loads this key for the spawner, so the template has to be registered before the
        // scene is built.
        rt.Resources.Register(CrateTemplate, () => rt.Scenes.BuildTemplate(BuildCrate));
        rt.Scenes.Register(Name, _ => Build(rt));
    }

    private static readonly Mesh Cube = Mesh.Box(Vector3.One, "Cube");
    /// <summary>
    /// One unit square, because SandboxCity.Ground stretches the floor by its scale to the full
    /// ground size.
    /// </summary>
    private static readonly Mesh Ground = Mesh.Plane(1, 1, "Ground");

    private static MeshRenderer Draw(SceneObject o, Mesh mesh, Color color)
    {
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = new Material(Material.Standard, o.Name) { Color = color };
        return r;
    }

    private static SceneObject BuildCrate()
    {
        var crate = new SceneObject("Crate");
        crate.Transform.LocalScale = new Vector3(0.6f);
        Draw(crate, Cube, Color.FromBytes(196, 132, 62));
        var lid = new SceneObject("Lid", crate.Transform);
        // Child values are multiplied by the crate's 0.6 scale. The lid's underside is at 0.55 -
        // 0.05 = 0.5, exactly the top face of the unit cube, so it rests on the crate.
        lid.Transform.LocalPosition = new Vector3(0, 0.55f, 0);
        lid.Transform.LocalScale = new Vector3(1.1f, 0.1f, 1.1f);
        Draw(lid, Cube, Color.FromBytes(120, 72, 30));
        crate.AddComponent<Spinner>().degreesPerSecond = 45;
        return crate;
    }

    private static void Build(Runtime rt)
    {
        var camera = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        // Only a starting view: SandboxCity.Build adds a FollowCamera to this object, which then
        // moves it after the walker.
        camera.Transform.LocalPosition = new Vector3(0, 6, -12);
        camera.Transform.LookAt(new Vector3(0, 1, 2));
        camera.AddComponent<Camera>().ClearColor = Color.FromBytes(118, 160, 214);

        var sun = new SceneObject("Sun");
        sun.Transform.EulerAngles = new Vector3(50, -30, 0);
        var light = sun.AddComponent<Light>();
        light.Color = Color.FromBytes(255, 236, 210);

        var floor = new SceneObject("Floor") { Tag = "Ground" };
        Draw(floor, Ground, Color.FromBytes(92, 110, 88));
        SandboxCity.Ground(floor);

        var boxes = new SceneObject("Boxes");
        for (var i = 0; i < 4; i++)
        {
            var box = new SceneObject($"Box {i + 1}", boxes.Transform);
            // The height grows by half of what the size grows, so each box stands on the floor:
            // the first is 1 wide with its centre at 0.5, the last 2.5 wide with its centre at
            // 1.25.
            box.Transform.LocalPosition = new Vector3(-6 + i * 4, 0.5f + i * 0.25f, 6);
            box.Transform.LocalScale = new Vector3(1 + i * 0.5f);
            Draw(box, Cube, Color.FromBytes(70 + i * 45, 90, 200 - i * 40));
            // Puts the box on the building layer, so the later bake treats it as an obstacle and
            // the follow camera stays in front of it.
            SandboxCity.Solid(box);
        }

        var spinner = new SceneObject("Spinner");
        spinner.Transform.LocalPosition = new Vector3(6, 1.5f, -5);
        spinner.Transform.LocalScale = new Vector3(1.5f, 0.4f, 0.4f);
        spinner.AddComponent<Spinner>();
        Draw(spinner, Cube, Color.FromBytes(230, 70, 60));
        // Bobs on a looping tween while the routine turns it.
        spinner.Transform.TweenMoveY(2.5f, 1.5f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);

        var spawnerObj = new SceneObject("Spawner");
        spawnerObj.Transform.LocalPosition = new Vector3(-6, 0.3f, -2);
        var spawner = spawnerObj.AddComponent<TemplateSpawner>();
        // If the load yields nothing, Spawn returns null and neither the key nor the button makes
        // a crate.
        spawner.template = rt.Resources.Load<SceneObject>(CrateTemplate);

        // Bakes navigation, so static obstacles for the agents belong above this line.
        var city = SandboxCity.Build(camera.Transform);

        var canvasObj = new SceneObject("Canvas", null, rect: true);
        // Laid out before it has children: a first layout with children recurses (reported).
        canvasObj.AddComponent<Canvas>().UpdateLayout();

        var button = UiBuild.Anchored("SpawnButton", canvasObj.Transform, new Vector2(0, 0), new Vector2(24, 24), new Vector2(240, 64)).SceneObject;
        button.AddComponent<Image>().Color = Color.FromBytes(40, 44, 60, 230);
        button.AddComponent<Button>().OnClick.AddListener(() => spawner.Spawn());
        var label = UiBuild.Anchored("Label", button.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(240, 64)).SceneObject.AddComponent<Text>();
        // The letter is plain text and doesn't follow the spawner's key field; change both
        // together.
        label.Value = "Spawn crate (B)";
        label.FontSize = 26;
        label.Alignment = TextAlignment.MiddleCenter;
        label.Color = Color.White;
        // The label covers the whole button, so it must not catch the pointer in the button's
        // place.
        label.RaycastTarget = false;

        var fpsText = UiBuild.Anchored("FpsText", canvasObj.Transform, new Vector2(0, 1), new Vector2(16, -16), new Vector2(220, 40)).SceneObject.AddComponent<Text>();
        fpsText.FontSize = 24;
        fpsText.Color = Color.White;
        fpsText.RaycastTarget = false;
        var fps = fpsText.SceneObject.AddComponent<FrameRateCounter>();
        fps.label = fpsText;

        // The spawner stands for the whole scene: once it is gone the section is null. The other
        // objects are checked one by one, so losing one blanks only its own values. Agent
        // distances keep a null entry for a dead agent, so positions in the array still match the
        // agent order.
        rt.StateProviders.Register("sandbox", () => spawner.Alive()
            ? new JsonObject
            {
                ["spawned"] = spawner.SpawnedCount,
                ["spinnerYaw"] = spinner.Alive() ? MathF.Round(spinner.Transform.EulerAngles.Y, 2) : null,
                ["fps"] = fps.Alive() ? MathF.Round(fps.Fps, 1) : null,
                ["walker"] = city.Walker.Alive() ? Round(city.Walker.Transform.Position) : null,
                ["walkerGrounded"] = city.Walker.Alive() && city.Walker.IsGrounded,
                ["walkerState"] = city.Body.Alive() ? city.Body.GetCurrentStateInfo(0).FullName : null,
                ["agentDistances"] = new JsonArray([.. city.Agents.Select(a => (JsonNode?)(a.Alive() && city.Walker.Alive()
                    ? MathF.Round(Vector3.Distance(a.Transform.Position, city.Walker.Transform.Position), 2)
                    : null))]),
                ["cratesKnockedOver"] = city.Crates.Count(c => c.Alive() && c.KnockedOver),
            }
            : null);
    }

    private static JsonArray Round(Vector3 v) => [MathF.Round(v.X, 2), MathF.Round(v.Y, 2), MathF.Round(v.Z, 2)];

}
