using System.Numerics;
using BenchmarkDotNet.Attributes;
using Metroguard.Engine;

namespace Metroguard.Bench;

/// <summary>
/// Physics frames of a street with 100 parked cars: all standing (their driving component off)
/// against 20 of them driven, each step sweeping ahead and probing the ground.
/// </summary>
[MemoryDiagnoser]
public class VehicleBenchmarks
{
    private const int Cars = 100;

    /// <summary>Cars being driven; the rest stand.</summary>
    [Params(0, 20)]
    public int Driven { get; set; }

    private Runtime rt = null!;
    private DrivableCar[] cars = null!;

    [GlobalSetup]
    public void Setup()
    {
        Log.ToConsole = false;
        rt = new Runtime();
        var floor = new SceneObject("Ground") { Layer = 9 };
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider>().Size = new Vector3(2000, 1, 2000);
        cars = new DrivableCar[Cars];
        for (var i = 0; i < Cars; i++)
        {
            var o = new SceneObject("Car" + i);
            o.Transform.Position = new Vector3((i % 10 - 5) * 8f, 0, (i / 10 - 5) * 60f);
            var box = o.AddComponent<BoxCollider>();
            box.Size = new Vector3(1.8f, 1.2f, 4.4f);
            box.Center = new Vector3(0, 0.9f, 0);
            o.AddComponent<RigidBody>().IsKinematic = true;
            var car = o.AddComponent<DrivableCar>();
            car.ReadKeys = false;
            car.Enabled = i < Driven;
            // A slow circle: the cars stay on the floor for any number of frames.
            car.Steer = new Vector2(1, 0.3f);
            cars[i] = car;
        }
        for (var k = 0; k < 30; k++) rt.Step(1f / 30);
    }

    [Benchmark]
    public void Frame() => rt.Step(1f / 30);
}
