/*
 * Builds the character templates for pedestrians and soldiers and scatters copies of the
 * pedestrian one over the city's footpaths. Registration hands over a factory per template, and
 * both factories share one builder that hangs a body for each look under a single root. Placement
 * works later from the registered pedestrian template, so registration with the current runtime
 * has to come first. The tint materials are one static array shared by all the chests that use
 * them.
 */
using System.Numerics;
using Metroguard.Content.Art.Meshes;
using Metroguard.Content.Art.Rigs;
using Metroguard.Content.City;
using Metroguard.Engine;
using Modularity;

namespace Metroguard.Content.FreeMode;

/// <summary>
/// The pedestrian and soldier templates: one body per kit look under a root whose
/// <see cref="ChangeSkin"/> shows one of them, a <see cref="ChangeMaterial"/> on each chest that
/// tints the shirt, and a <see cref="PlayerMeshCtrl"/> with the body's animator on each body.
/// </summary>
public static class Townsfolk
{
    public const string PedestrianTemplate = "FreeMode/Pedestrian";
    public const string SoldierTemplate = "FreeMode/Soldier";

    /// <summary>Shirt tints multiplied over the painted colours; white keeps the kit's own.</summary>
    private static readonly Material[] Tints =
    [
        KitParts.Painted,
        new(KitParts.Painted) { Color = Color.FromBytes(255, 214, 190) },
        new(KitParts.Painted) { Color = Color.FromBytes(190, 214, 255) },
        new(KitParts.Painted) { Color = Color.FromBytes(214, 240, 200) },
    ];

    /// <summary>
    /// Nothing is built here: each lambda runs only when its template is asked for. Soldier looks
    /// come first and rocket troopers after them, so a trooper's index is offset by the number of
    /// soldier looks.
    /// </summary>
    public static void Register(Runtime rt)
    {
        ArgumentNullException.ThrowIfNull(rt);
        rt.Resources.Register(PedestrianTemplate, () => rt.Scenes.BuildTemplate(() =>
            Variants("Pedestrian", "NPC", ChangeSkin.ModelType.NPC, HumanoidLook.Pedestrians)));
        rt.Resources.Register(SoldierTemplate, () => rt.Scenes.BuildTemplate(() =>
            Variants("Soldier", "Enemy", ChangeSkin.ModelType.SOLDIER, [.. HumanoidLook.Soldiers, .. HumanoidLook.RocketTroopers])));
    }

    private static SceneObject Variants(string name, string tag, ChangeSkin.ModelType type, IReadOnlyList<HumanoidLook> looks)
    {
        var root = new SceneObject(name) { Tag = tag };
        var mover = root.AddComponent<CharacterMover>();
        mover.Height = 1.8f;
        mover.Radius = 0.35f;
        // Half of Height, so the shape spans y 0 to 1.8 and the root's origin lies at the feet.
        mover.Center = new Vector3(0, 0.9f, 0);
        var change = new ChangeSkin.SkinModelChange?[looks.Count];
        for (var i = 0; i < looks.Count; i++)
        {
            var look = looks[i];
            var body = HumanoidBuilder.Build(look);
            body.Transform.SetParent(root.Transform, worldPositionStays: false);
            var animator = body.GetComponent<Animator>()!;
            animator.Controller = IdleWalk(look);
            body.AddComponent<PlayerMeshCtrl>().mesh_Animator = animator;
            // The chest is found by its exact bone path. A body without that path or without a
            // mesh there is left untinted and raises no error.
            if (body.Transform.Find("Hips/Spine/Chest") is { } chest && chest.SceneObject.GetComponent<MeshRenderer>() is not null)
                chest.SceneObject.AddComponent<ChangeMaterial>().materialsChange = Tints;
            // Entries keep the order of the looks, and each holds just its own body.
            change[i] = new ChangeSkin.SkinModelChange { name = look.Name, modelType = type, _model = [body] };
        }
        root.AddComponent<ChangeSkin>().skinModelChange = change;
        return root;
    }

    /// <summary>Idle, and a walk above 0.1 of "Speed".</summary>
    private static AnimatorController IdleWalk(HumanoidLook look) =>
        ControllerKit.Create("Townsfolk_" + look.Name, HumanClips.For(look), [new ParameterSpec("Speed", AnimatorParameterType.Float)],
        [
            new LayerSpec("Base Layer", [new StateSpec("Idle", HumanClips.Idle), new StateSpec("Walk", HumanClips.Walk)],
            [
                new TransitionSpec("Idle", "Walk", [("Speed", AnimatorConditionMode.Greater, 0.1f)]),
                new TransitionSpec("Walk", "Idle", [("Speed", AnimatorConditionMode.Less, 0.1f)]),
            ], Default: "Idle"),
        ]);

    /// <summary>
    /// Copies <paramref name="count"/> pedestrians onto the footpaths nearest the hero start, half
    /// way between route points, facing along the path; the hero's own footpath ahead stays clear.
    /// </summary>
    public static List<SceneObject> PlaceOnFootpaths(CityLayout city, int count)
    {
        ArgumentNullException.ThrowIfNull(city);
        var template = Runtime.Current.Resources.Load<SceneObject>(PedestrianTemplate)!;
        var start = city.HeroStart;
        var spots = new List<(Vector3 At, Vector3 Along)>();
        foreach (var route in city.FootRoutes)
        {
            var p = route.Positions;
            for (var i = 0; i < p.Count; i++)
            {
                var a = p[i];
                // The index wraps, so a route is a closed loop: with 4 points the last segment
                // runs from point 3 back to point 0. Neighbouring points must differ, because
                // normalizing a zero vector gives NaN.
                var b = p[(i + 1) % p.Count];
                // Two spots per segment, clear of its corners: a 10-unit segment gets them at 3
                // and 7.
                foreach (var f in new[] { 0.3f, 0.7f })
                    spots.Add((Vector3.Lerp(a, b, f), Vector3.Normalize(b - a)));
            }
        }
        var placed = new List<SceneObject>();
        var holder = new SceneObject("Townsfolk");
        foreach (var (at, along) in spots.OrderBy(s => Vector3.DistanceSquared(s.At, start)))
        {
            // Fewer than count come back when the spots run out, and a count of zero or less gives
            // an empty list.
            if (placed.Count >= count) break;
            var d = at - start;
            // Skips spots within 4 units of the start and a lane 5 wide reaching 40 along +Z. An
            // offset of (2, 0, 30) is skipped, while (3, 0, 30) is kept.
            if (Vector3.Distance(at, start) < 4 || (MathF.Abs(d.X) < 2.5f && d.Z > 0 && d.Z < 40)) continue;
            // A path along +Z gives yaw 0 and one along +X gives 90. Every second copy is turned
            // round; the count covers placed copies only, so skipped spots don't upset the
            // alternation.
            var yaw = MathF.Atan2(along.X, along.Z) * MathX.Rad2Deg + (placed.Count % 2 == 0 ? 0 : 180);
            var o = SceneObject.Instantiate(template, at, MathX.Euler(0, yaw, 0));
            o.Transform.SetParent(holder.Transform);
            placed.Add(o);
        }
        return placed;
    }
}
