/*
 * Fills a city with cars and walkers spread over the layout's routes, then times single frames of
 * it. Setup must run before Frame, and it reads Cars and People, so those are set first. UnitCosts
 * also drives this class by hand, with up to 800 units of one kind, so the placement has to work
 * for counts beyond the Params.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Metroguard.Content;
using Metroguard.Content.Traffic;
using Metroguard.Engine;
using Modularity;

namespace Metroguard.Bench;

/// <summary>
/// One headless frame of the city with the camera turning, with and without traffic: cars driving
/// their routes (probe, steering, kinematic move, visibility) and pedestrians walking the footpaths.
/// The cost per car and per pedestrian is the difference to the empty city over the count.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class TrafficBenchmarks
{
    [Params(0, 40)]
    public int Cars { get; set; }

    [Params(0, 60)]
    public int People { get; set; }

    private Runtime rt = null!;
    private Transform cam = null!;

    [GlobalSetup]
    public void Setup()
    {
        rt = City.New(out var layout);
        DataAssets.Register(rt);
        TrafficContent.Register(rt);
        var hero = new SceneObject("Hero") { Tag = "Player" };
        hero.Transform.Position = layout.HeroStart;
        Gamemanager.Instance.player = hero;
        var cars = TrafficContent.CarTemplates.Select(n => rt.Resources.Load<SceneObject>(n)!).ToArray();
        for (var i = 0; i < Cars; i++)
        {
            var route = layout.CarRoutes[i % layout.CarRoutes.Count];
            // Cars are dealt out to the routes in turn, and each further round starts 7 markers
            // on. With 4 routes of 10 markers, car 5 gets route 1 and marker (1 * 7 + 5) % 10 = 2.
            var k = (i / layout.CarRoutes.Count * 7 + i) % route.Markers.Count;
            var car = SceneObject.Instantiate(cars[i % cars.Length], route.Markers[k].Transform.Position, Quaternion.Identity,
                route.Spawner.Find(TrafficSystem_2.CarHolderName));
            car.GetComponent<CarCtrl>()!.hideTime = float.MaxValue;
            var drive = car.GetComponent<TrafficCar>()!;
            drive.move = route.Points;
            // Heads for the marker after the one it stands on; from the last marker that wraps to
            // 0.
            drive.moveIndex = (k + 1) % route.Markers.Count;
        }
        var walker = rt.Resources.Load<SceneObject>(PedestrianContent.WalkerTemplate)!;
        for (var i = 0; i < People; i++)
        {
            var route = layout.FootRoutes[i % layout.FootRoutes.Count];
            // One marker further per round over the routes: with 4 routes, walkers 0 to 3 stand at
            // marker 0 and 4 to 7 at marker 1.
            var k = i / layout.FootRoutes.Count % route.Markers.Count;
            var o = SceneObject.Instantiate(walker, route.Markers[k].Transform.Position, Quaternion.Identity, route.Spawner);
            var w = o.GetComponent<FootpathWalker>()!;
            w.route = route.Points;
            w.moveIndex = (k + 1) % route.Markers.Count;
            w.hideTime = float.MaxValue;
            w.farDistance = float.MaxValue;
        }
        cam = layout.MainCamera!.Transform;
        for (var i = 0; i < 30; i++) rt.Step(1f / 30);
    }

    [Benchmark]
    public void Frame()
    {
        // A full turn takes 60 frames, so the timing covers views in all directions.
        cam.Rotate(new Vector3(0, 6, 0), inWorldSpace: true);
        rt.Step(1f / 30);
    }
}
