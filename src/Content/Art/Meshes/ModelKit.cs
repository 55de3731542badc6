/*
 * Lists what the kit can build and hands each item to the runtime as a resource. BuildEntries runs
 * once, when the static Entries field is initialised, and stores only delegates, so no model is
 * built at that point. Register then gives the runtime one loader per entry, and that loader
 * passes the entry's Build to BuildTemplate when it is called. Entry names follow Prefix in the
 * resource key, so two entries with one name would claim the same key.
 */
using Metroguard.Content.Art.Effects;
using Metroguard.Content.Art.Props;
using Metroguard.Content.Art.Rigs;
using Metroguard.Content.Art.Vehicles;
using Metroguard.Engine;

namespace Metroguard.Content.Art.Meshes;

public enum KitCategory { Character, Vehicle, Prop, Effect }

/// <summary>One model of the kit: its template name, what it is and how to build it.</summary>
public sealed record KitEntry(string Name, KitCategory Category, Func<SceneObject> Build, HumanoidLook? Look = null);

/// <summary>
/// The catalogue of every 3-D model and effect, and their registration as templates: resource
/// "Kit/&lt;Name&gt;" (for example "Kit/Brawler", "Kit/Tank", "Kit/Explosion").
/// </summary>
public static class ModelKit
{
    public const string Prefix = "Kit/";

    public static readonly IReadOnlyList<KitEntry> Entries = BuildEntries();

    private static List<KitEntry> BuildEntries()
    {
        var list = new List<KitEntry>();
        // The look serves twice: the closure builds from it, and Look keeps it for readers of the
        // entry. Entries added without this helper leave Look null.
        void Character(HumanoidLook look) => list.Add(new KitEntry(look.Name, KitCategory.Character, () => HumanoidBuilder.Build(look), look));
        Character(HumanoidLook.Brawler);
        Character(HumanoidLook.Flyer);
        Character(HumanoidLook.Climber);
        Character(HumanoidLook.SurvivalHero);
        foreach (var l in HumanoidLook.Soldiers) Character(l);
        foreach (var l in HumanoidLook.RocketTroopers) Character(l);
        foreach (var l in HumanoidLook.Pedestrians) Character(l);
        // Walking the enum gives a new CarBody value its entry without a change here. The value's
        // number is also Car's second argument, so renumbering the enum changes what existing
        // entries pass.
        foreach (var body in Enum.GetValues<CarBody>())
        {
            var b = body;
            list.Add(new KitEntry($"Car_{b}", KitCategory.Vehicle, () => VehicleKit.Car(b, (int)b)));
        }
        // Car is not told the entry's name, so Renamed puts it on the finished object.
        list.Add(new KitEntry("Car_Sedan_Blue", KitCategory.Vehicle, () => Renamed(VehicleKit.Car(CarBody.Sedan, 1), "Car_Sedan_Blue")));
        list.Add(new KitEntry("Car_Hatchback_Green", KitCategory.Vehicle, () => Renamed(VehicleKit.Car(CarBody.Hatchback, 4), "Car_Hatchback_Green")));
        list.Add(new KitEntry("Jeep", KitCategory.Vehicle, VehicleKit.Jeep));
        list.Add(new KitEntry("ArmouredCar", KitCategory.Vehicle, VehicleKit.ArmouredCar));
        list.Add(new KitEntry("Tank", KitCategory.Vehicle, VehicleKit.Tank));
        list.Add(new KitEntry("Helicopter", KitCategory.Vehicle, VehicleKit.Helicopter));
        list.Add(new KitEntry("MechSuit", KitCategory.Vehicle, MechBuilder.Build));
        list.Add(new KitEntry("Drone", KitCategory.Vehicle, () => VehicleKit.Drone(0)));
        list.Add(new KitEntry("DroneDark", KitCategory.Vehicle, () => VehicleKit.Drone(1)));
        list.Add(new KitEntry("LampPost", KitCategory.Prop, PropKit.LampPost));
        list.Add(new KitEntry("UtilityPole", KitCategory.Prop, PropKit.UtilityPole));
        list.Add(new KitEntry("Crate", KitCategory.Prop, () => PropKit.Crate(0)));
        list.Add(new KitEntry("CrateMetal", KitCategory.Prop, () => PropKit.Crate(1)));
        list.Add(new KitEntry("Barrier", KitCategory.Prop, PropKit.Barrier));
        for (var i = 0; i < 3; i++)
        {
            // The for loop has a single i shared by its closures, and it is 3 by the time a Build
            // runs. Without this copy each entry would call Tree(3) and get a root named Tree_3.
            var v = i;
            list.Add(new KitEntry($"Tree_{v}", KitCategory.Prop, () => PropKit.Tree(v)));
        }
        list.Add(new KitEntry("Bench", KitCategory.Prop, PropKit.Bench));
        list.Add(new KitEntry("Hydrant", KitCategory.Prop, PropKit.Hydrant));
        foreach (var (name, build) in EffectKit.All) list.Add(new KitEntry(name, KitCategory.Effect, build));
        return list;
    }

    /// <summary>
    /// Changes the object in place and returns the same one, so the call fits in an expression
    /// lambda.
    /// </summary>
    private static SceneObject Renamed(SceneObject o, string name)
    {
        o.Name = name;
        return o;
    }

    /// <summary>Registers every entry as a template resource, built on first load.</summary>
    public static void Register(Runtime rt)
    {
        ArgumentNullException.ThrowIfNull(rt);
        foreach (var e in Entries)
        {
            var entry = e;
            rt.Resources.Register(Prefix + entry.Name, () => rt.Scenes.BuildTemplate(entry.Build));
        }
    }
}
