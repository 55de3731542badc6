using System.Numerics;
using System.Text.Json.Nodes;
using Metroguard.Engine;

namespace Metroguard.Content.Sandbox;

/// <summary>
/// A test bench for the engine, not a game scene: a floor, a few boxes, a spinner driven by a
/// timed routine, a spawner that copies a template, and a frame-rate readout.
/// </summary>
public static class SandboxScene
{
    public const string Name = "Sandbox";
    public const string CrateTemplate = "Sandbox/Crate";

    public static void Register(Runtime rt)
    {
        rt.Resources.Register(CrateTemplate, () => rt.Scenes.BuildTemplate(BuildCrate));
        rt.Scenes.Register(Name, _ => Build(rt));
    }

    private static SceneObject BuildCrate()
    {
        var crate = new SceneObject("Crate");
        crate.Transform.LocalScale = new Vector3(0.6f);
        var lid = new SceneObject("Lid", crate.Transform);
        lid.Transform.LocalPosition = new Vector3(0, 0.55f, 0);
        lid.Transform.LocalScale = new Vector3(1f, 0.1f, 1f);
        crate.AddComponent<Spinner>().degreesPerSecond = 45;
        return crate;
    }

    private static void Build(Runtime rt)
    {
        var floor = new SceneObject("Floor") { Tag = "Ground", Layer = 9 };
        floor.Transform.LocalScale = new Vector3(40, 0.2f, 40);
        floor.Transform.LocalPosition = new Vector3(0, -0.1f, 0);

        var boxes = new SceneObject("Boxes");
        for (var i = 0; i < 4; i++)
        {
            var box = new SceneObject($"Box {i + 1}", boxes.Transform);
            box.Transform.LocalPosition = new Vector3(-6 + i * 4, 0.5f + i * 0.25f, 6);
            box.Transform.LocalScale = new Vector3(1 + i * 0.5f);
        }

        var spinner = new SceneObject("Spinner");
        spinner.Transform.LocalPosition = new Vector3(0, 1.5f, 0);
        spinner.AddComponent<Spinner>();

        var spawnerObj = new SceneObject("Spawner");
        spawnerObj.Transform.LocalPosition = new Vector3(0, 0.3f, -3);
        var spawner = spawnerObj.AddComponent<TemplateSpawner>();
        spawner.template = rt.Resources.Load<SceneObject>(CrateTemplate);

        var fps = new SceneObject("FpsText").AddComponent<FrameRateCounter>();

        rt.StateProviders.Register("sandbox", () => spawner.Alive()
            ? new JsonObject
            {
                ["spawned"] = spawner.SpawnedCount,
                ["spinnerYaw"] = spinner.Alive() ? MathF.Round(spinner.Transform.EulerAngles.Y, 2) : null,
                ["fps"] = fps.Alive() ? MathF.Round(fps.Fps, 1) : null,
            }
            : null);
    }
}
