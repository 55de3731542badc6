using System.Numerics;
using System.Text.Json.Nodes;
using Metroguard.Content.Art.Props;
using Metroguard.Content.Art.Vehicles;
using Metroguard.Content.City;
using Metroguard.Engine;
using Modularity;

namespace Metroguard.Content.FreeMode;

/// <summary>
/// Cars parked at the kerb that the strong man can get into and drive, and crates it can pick up
/// and throw, placed near the hero's start.
/// </summary>
public static class ParkedCars
{
    public const string StateName = "cars";
    public const string DoorPointName = "DoorPoint";
    public const string CameraTargetName = "CameraTarget";

    /// <summary>Lane of the parked cars: this far from the street's centre line toward the hero's footpath.</summary>
    public const float KerbLane = 5.1f;

    /// <summary>The "cars" section of a state dump: every drivable car with its position, whether it is driven and how far, and its hit points.</summary>
    public static void Register(Runtime rt)
    {
        ArgumentNullException.ThrowIfNull(rt);
        rt.StateProviders.Register(StateName, Describe);
    }

    public static JsonNode? Describe()
    {
        var cars = SceneObject.FindObjectsOfType<DrivableCar>(includeInactive: true);
        if (cars.Length == 0) return null;
        var list = new JsonArray();
        foreach (var c in cars)
        {
            var p = c.Transform.Position;
            list.Add(new JsonObject
            {
                ["name"] = c.SceneObject.Name,
                ["position"] = new JsonArray(MathF.Round(p.X, 3), MathF.Round(p.Y, 3), MathF.Round(p.Z, 3)),
                ["driven"] = c.Enabled,
                ["odometer"] = MathF.Round(c.Odometer, 3),
                // Traffic cars have hit points; the parked ones have none.
                ["hp"] = c.GetComponent<CarCtrl>() is { } hp ? hp.HP : null,
            });
        }
        return list;
    }

    /// <summary>
    /// A traffic car with a solid body, a door trigger (tag "Car", name "Door") on its left side,
    /// the point a driver steps out at, and a drivable car component, switched off.
    /// </summary>
    public static SceneObject Car(CarBody body, int paint)
    {
        var car = VehicleKit.Car(body, paint);
        car.Tag = HitProtocol.TagCar;
        var (width, length) = body switch
        {
            CarBody.Hatchback => (1.7f, 3.7f),
            CarBody.Van => (1.95f, 4.8f),
            CarBody.Pickup => (1.95f, 5.0f),
            _ => (1.8f, 4.4f),
        };
        var height = body == CarBody.Van ? 2.2f : 1.5f;
        var box = car.AddComponent<BoxCollider>();
        box.Size = new Vector3(width, height - 0.3f, length);
        box.Center = new Vector3(0, 0.3f + (height - 0.3f) / 2, 0);
        car.AddComponent<RigidBody>().IsKinematic = true;
        car.AddComponent<ArticalTag>();

        MakeDrivable(car, width, length);
        return car;
    }

    /// <summary>
    /// Gives a car the door trigger (tag "Car", name "Door") on its left side, the point a driver
    /// steps out at, the chase camera's target and a drivable car component, switched off.
    /// </summary>
    public static DrivableCar MakeDrivable(SceneObject car, float width, float length)
    {
        ArgumentNullException.ThrowIfNull(car);
        var door = car.Transform.Find(BrakkEventCtrl.DoorName)!.SceneObject;
        door.Tag = HitProtocol.TagCar;
        var trigger = door.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        // Reaches out from the door so a hero beside the car stands in it.
        trigger.Size = new Vector3(2.2f, 1.6f, 1.8f);
        trigger.Center = new Vector3(-0.9f, 0, 0);

        var doorPoint = new SceneObject(DoorPointName, car.Transform);
        doorPoint.Transform.LocalPosition = new Vector3(-width * 0.5f - 0.9f, 0, 0.2f);
        var camTarget = new SceneObject(CameraTargetName, car.Transform);
        // Behind the centre and above the roof line: the chase view clears the car.
        camTarget.Transform.LocalPosition = new Vector3(0, 0.9f, -1.2f);

        var drive = car.AddComponent<DrivableCar>();
        drive.HalfExtents = new Vector3(width / 2, 0.7f, length / 2);
        drive.DoorPoint = doorPoint.Transform;
        drive.CameraTarget = camTarget.Transform;
        // Keys only with a driver in (a traffic car stopped for a hero at its door is enabled too).
        drive.ReadKeys = false;
        drive.Enabled = false;
        return drive;
    }

    /// <summary>A crate resting on a frozen body, tagged grabbable.</summary>
    public static SceneObject Crate(int variant)
    {
        var crate = PropKit.Crate(variant);
        var box = crate.AddComponent<BoxCollider>();
        box.Size = Vector3.One;
        box.Center = new Vector3(0, 0.5f, 0);
        var rb = crate.AddComponent<RigidBody>();
        rb.Constraints = RigidBodyConstraints.FreezeAll;
        var tag = crate.AddComponent<ArticalTag>();
        tag.isGrabable = true;
        tag.catchPosOff = new Vector3(0, 0, 0);
        return crate;
    }

    /// <summary>Three cars along the kerb of the hero's street, their doors toward the footpath, and two crates on the footpath just beside the hero's path, one within reach of its grab zone.</summary>
    public static (List<SceneObject> Cars, List<SceneObject> Crates) Place(CityLayout city)
    {
        ArgumentNullException.ThrowIfNull(city);
        var start = city.HeroStart;
        var lane = CityPlan.StreetCenter(CityPlan.CoreOffset + 3) + KerbLane;
        var cars = new List<SceneObject>();
        (CarBody Body, int Paint, float Z)[] spots = [(CarBody.Sedan, 0, 8), (CarBody.Hatchback, 1, 15), (CarBody.Taxi, 2, 22)];
        foreach (var (body, paint, z) in spots)
        {
            var car = Car(body, paint);
            // Facing south: the driver's door is on the footpath side.
            car.Transform.SetPositionAndRotation(new Vector3(lane, 0, start.Z + z), MathX.Euler(0, 180, 0));
            cars.Add(car);
        }
        var crates = new List<SceneObject>();
        foreach (var (variant, x, z) in new[] { (0, -1.05f, 3.2f), (1, 1.3f, 5.4f) })
        {
            var crate = Crate(variant);
            crate.Transform.Position = new Vector3(start.X + x, start.Y, start.Z + z);
            crates.Add(crate);
        }
        return (cars, crates);
    }
}
