/*
 * Registers the traffic car templates and fills a city with traffic. Register stores one factory
 * per body and paint under the names listed in CarTemplates, along with the pedestrian template,
 * the sounds and the "traffic" dump entry. Populate places the world props, reads the density
 * setting, adds street audio unless traffic is off, and hands the counts to the car and pedestrian
 * spawners. PlaceCarSpawners registers the templates itself if they are missing, so it can also be
 * called alone.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Metroguard.Content.Art.Effects;
using Metroguard.Content.Art.Vehicles;
using Metroguard.Content.City;
using Metroguard.Content.FreeMode;
using Metroguard.Engine;
using Modularity;

namespace Metroguard.Content.Traffic;

/// <summary>
/// Traffic templates and spawners: every body of the vehicle kit in two paints, each a kinematic
/// box with a bumper probe "Forward", four damage effects under "Export" (smoke, thick smoke, fire,
/// the wreck's blast), <see cref="CarCtrl"/> and <see cref="TrafficCar"/>; and a
/// <see cref="TrafficSystem_2"/> on every street's car route.
/// </summary>
public static class TrafficContent
{
    public const string CarPrefix = "Traffic/Car_";
    public const int CarHitPoints = 100;
    public const float CarMass = 1200f;
    public const int CarsPerRoute = 5;

    /// <summary>
    /// Sizes are in metres and shape the collider, the bumper probe and the damage effects'
    /// position; the visible model comes from VehicleKit, so the two must be kept in step.
    /// </summary>
    private static readonly (CarBody Body, float Length, float Width, float Height)[] Bodies =
    [
        (CarBody.Sedan, 4.4f, 1.8f, 1.5f),
        (CarBody.Hatchback, 3.7f, 1.7f, 1.5f),
        (CarBody.Van, 4.8f, 1.95f, 2.2f),
        (CarBody.Taxi, 4.4f, 1.8f, 1.6f),
        (CarBody.Pickup, 5.0f, 1.95f, 1.8f),
    ];

    /// <summary>
    /// One row per entry of Bodies, in the same order. The taxi's row repeats paint 0 and Distinct
    /// drops the copy, so the five bodies give nine templates. Static initialisers run in textual
    /// order, so Bodies and Paints must stay above CarTemplates, which reads both.
    /// </summary>
    private static readonly int[][] Paints = [[0, 1], [4, 5], [2, 6], [0, 0], [3, 7]];

    /// <summary>The names of the car templates, one per body and paint.</summary>
    public static IReadOnlyList<string> CarTemplates { get; } =
        [.. Bodies.SelectMany((b, i) => Paints[i].Distinct().Select(p => $"{CarPrefix}{b.Body}_{p}"))];

    public const string StateName = "traffic";

    public static void Register(Runtime rt)
    {
        ArgumentNullException.ThrowIfNull(rt);
        rt.StateProviders.Unregister(StateName);
        // The statistics are looked up when the dump is taken, from the runtime current at that
        // moment.
        rt.StateProviders.Register(StateName, () => Describe(TrafficStats.Of(Runtime.Current)));
        PedestrianContent.Register(rt);
        TrafficSounds.Register(rt);
        for (var i = 0; i < Bodies.Length; i++)
        {
            // Copied into a local of the loop body so that each factory below captures its own
            // car; the resource name must be put together exactly as in CarTemplates.
            var body = Bodies[i];
            foreach (var paint in Paints[i].Distinct())
                rt.Resources.Register($"{CarPrefix}{body.Body}_{paint}", () => rt.Scenes.BuildTemplate(() => Car(body, paint)));
        }
    }

    /// <summary>The "traffic" section of a state dump.</summary>
    public static JsonObject Describe(TrafficStats s)
    {
        ArgumentNullException.ThrowIfNull(s);
        return new JsonObject
        {
            ["liveCars"] = s.liveCars,
            ["livePedestrians"] = s.livePedestrians,
            ["carsSpawned"] = s.carsSpawned,
            ["carsRemoved"] = s.carsRemoved,
            ["pedestriansSpawned"] = s.pedestriansSpawned,
            ["pedestriansRemoved"] = s.pedestriansRemoved,
            ["wrecks"] = s.wrecks,
            ["appearedInView"] = s.appearedInView,
            ["vanishedInView"] = s.vanishedInView,
            ["takenBack"] = s.takenBack,
            ["longestJam"] = MathF.Round(s.longestJam, 2),
            ["nearestCars"] = NearestCars(8),
        };
    }

    /// <summary>The cars nearest the hero: name, hit points, speed and whether they wait.</summary>
    private static JsonArray NearestCars(int n)
    {
        var list = new JsonArray();
        var hero = Gamemanager.Instance.player;
        // Without a hero there is nothing to measure from, so the list stays empty.
        if (hero == null) return list;
        var at = hero.Transform.Position;
        // Objects tagged as cars but lacking CarCtrl are dropped before the n nearest are taken,
        // so they use up no place in the list and the lookup in the loop cannot come back null.
        var cars = SceneObject.FindAllWithTag(HitProtocol.TagCar)
            .Where(o => o.GetComponent<CarCtrl>() is not null)
            .OrderBy(o => Vector3.DistanceSquared(o.Transform.Position, at)).Take(n);
        foreach (var o in cars)
        {
            var ctrl = o.GetComponent<CarCtrl>()!;
            // May be missing: such a car is listed with speed 0 and as not waiting. A car whose
            // driving component is disabled does not count as waiting either.
            var drive = o.GetComponent<TrafficCar>();
            var p = o.Transform.Position;
            list.Add(new JsonObject
            {
                ["path"] = StateDump.PathOf(o),
                ["hp"] = ctrl.HP,
                ["distance"] = MathF.Round(Vector3.Distance(p, at), 2),
                ["speed"] = drive is null ? 0 : MathF.Round(drive.speed, 2),
                ["waiting"] = drive is not null && drive.Enabled && !drive.canmove,
            });
        }
        return list;
    }

    private static SceneObject Car((CarBody Body, float Length, float Width, float Height) body, int paint)
    {
        var root = VehicleKit.Car(body.Body, paint);
        root.Tag = HitProtocol.TagCar;
        var box = root.AddComponent<BoxCollider>();
        box.Size = new Vector3(body.Width, body.Height, body.Length);
        // Lifts the box 5 cm off the ground: a sedan 1.5 m high is covered from 0.05 to 1.55.
        box.Center = new Vector3(0, body.Height / 2 + 0.05f, 0);
        var rb = root.AddComponent<RigidBody>();
        rb.Mass = CarMass;
        rb.IsKinematic = true;
        rb.UseGravity = false;
        var probe = new SceneObject(TrafficCar.ForwardName, root.Transform);
        // Placed ahead of the box by the probe's radius plus 15 cm, so a sphere of that radius
        // around this point does not touch the car's own collider.
        probe.Transform.LocalPosition = new Vector3(0, 0.7f, body.Length / 2 + TrafficCar.ProbeRadius + 0.15f);
        var export = new SceneObject(CarCtrl.ExportName, root.Transform);
        export.Transform.LocalPosition = new Vector3(0, 0.9f, body.Length / 2 - 0.8f);
        // The effects are added from lightest to heaviest damage, which also fixes their child
        // order under the export object. The fire is the same smoke effect, tinted orange and
        // blended additively.
        Damage(export, EffectKit.Smoke(), 0.6f, Color.FromBytes(150, 146, 140));
        Damage(export, EffectKit.Smoke(), 1.0f, Color.FromBytes(48, 44, 42));
        Damage(export, EffectKit.Smoke(), 1.2f, Color.FromBytes(255, 120, 30), additive: true);
        Damage(export, EffectKit.Explosion(), 1f, null);
        var tag = root.AddComponent<ArticalTag>();
        tag.isGrabable = true;
        tag.PosUIOff = new Vector3(0, body.Height + 0.5f, 0);
        var hp = root.AddComponent<CarCtrl>();
        hp.defcultHP = CarHitPoints;
        hp.isShakeBeattack = true;
        // The strong man can take any traffic car: stopped for a driver, the car hands over to its drivable part.
        root.AddComponent<TrafficCar>().phoneCtrl = ParkedCars.MakeDrivable(root, body.Width, body.Length);
        return root;
    }

    /// <summary>
    /// Hangs one effect under the export point and leaves it switched off until something activates
    /// it. A null tint, as for the blast, keeps the effect's own colours and blending.
    /// </summary>
    private static void Damage(SceneObject export, SceneObject fx, float scale, Color? tint, bool additive = false)
    {
        fx.Transform.SetParent(export.Transform, worldPositionStays: false);
        fx.Transform.LocalScale = new Vector3(scale, scale, scale);
        if (tint is { } c && fx.GetComponent<ParticleSystem>() is { } ps)
        {
            ps.StartColor = c.WithAlpha(additive ? 0.9f : 0.75f);
            if (additive) ps.Blend = BlendMode.Additive;
        }
        fx.SetActive(false);
    }

    /// <summary>The world props, then cars on every street and pedestrians on every footpath, as many as the density setting asks.</summary>
    public static void Populate(CityLayout city)
    {
        WorldProps.Place(city);
        var level = TrafficDensity.Read();
        if (level != TrafficDensityLevel.Off)
        {
            // Testing the hum is enough, because Register adds all three sounds together.
            if (!Runtime.Current.Resources.Exists(AudioManager.ClipResource(TrafficSounds.Hum))) TrafficSounds.Register(Runtime.Current);
            var audio = new SceneObject("TrafficAudio").AddComponent<TrafficAudio>();
            audio.hum = TrafficSounds.Load(TrafficSounds.Hum);
            audio.horn = TrafficSounds.Load(TrafficSounds.Horn);
            audio.crash = TrafficSounds.Load(TrafficSounds.Crash);
        }
        // Runs for every density level; a count of 0 makes the spawner methods return without
        // adding anything.
        PlaceCarSpawners(city, TrafficDensity.CarsPerRoute(level));
        PedestrianContent.PlaceSpawners(city, TrafficDensity.PedestriansPerPath(level));
    }

    /// <summary>Puts a car spawner on every car route of the city; <paramref name="perRoute"/> 0 leaves the streets empty.</summary>
    public static List<TrafficSystem_2> PlaceCarSpawners(CityLayout city, int perRoute = CarsPerRoute)
    {
        ArgumentNullException.ThrowIfNull(city);
        var rt = Runtime.Current;
        // One name stands for all of them, since Register adds the whole set.
        if (!rt.Resources.Exists(CarTemplates[0])) Register(rt);
        var templates = CarTemplates.Select(n => (SceneObject?)rt.Resources.Load<SceneObject>(n)).ToArray();
        var list = new List<TrafficSystem_2>();
        if (perRoute <= 0) return list;
        foreach (var route in city.CarRoutes)
        {
            // Adds a spawner without looking for an existing one, so call this once per city; a
            // second call would put two on each route.
            var s = route.Spawner.SceneObject.AddComponent<TrafficSystem_2>();
            s.Car = templates;
            s.count = perRoute;
            list.Add(s);
        }
        return list;
    }
}
