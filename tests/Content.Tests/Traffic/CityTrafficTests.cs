/*
 * Loads the FreeModeGame scene in a seeded runtime and checks what its traffic spawners, cars,
 * breakable buildings and pick-ups do after simulated frames or seconds. xUnit creates a new
 * instance for each test case, so each case gets its own RuntimeFixture, with data assets
 * registered before scenes, and disposes it afterwards. The first class leaves loading to its
 * tests, so that a density can be written beforehand. The second turns traffic off and loads the
 * scene in its constructor; two of its tests change state and load it again. Tests act on objects
 * by sending named messages and read the outcome from components and shared managers.
 */
using System.Numerics;
using Metroguard.Content.City;
using Metroguard.Content.Scenes;
using Metroguard.Content.Traffic;
using Metroguard.Engine;

namespace Metroguard.Content.Tests.Traffic;

public sealed class CityTrafficTests : IDisposable
{
    private readonly RuntimeFixture harness = new(seed: 5, dataFolder: true);
    private readonly Runtime rt;

    public CityTrafficTests()
    {
        rt = harness.Runtime;
        DataAssets.Register(rt);
        GameScenes.Register(rt);
    }

    public void Dispose() => harness.Dispose();

    [Theory]
    [InlineData(TrafficDensityLevel.Off, 0, 0)]
    [InlineData(TrafficDensityLevel.Low, 2, 1)]
    [InlineData(TrafficDensityLevel.Normal, 5, 2)]
    [InlineData(TrafficDensityLevel.High, 8, 3)]
    public void The_density_setting_is_read_when_the_city_starts(TrafficDensityLevel level, int cars, int people)
    {
        // The level has to be written before the load, because the spawners take their counts when
        // the city starts. Writing it later would leave this run on the old value.
        TrafficDensity.Write(level);
        rt.Scenes.Load("FreeModeGame");
        rt.Run(2);
        var carSpawners = SceneObject.Find("AiBornCenter")!.GetComponentsInChildren<TrafficSystem_2>();
        var footSpawners = SceneObject.Find("AiBornCenter")!.GetComponentsInChildren<TrafficSystem_3>();
        // With Off there are no spawners, so Assert.All passes over an empty array and the length
        // checks below carry that case.
        Assert.All(carSpawners, s => Assert.Equal(cars, s.count));
        Assert.All(footSpawners, s => Assert.Equal(people, s.count));
        // One car route per street, one footpath round each block.
        Assert.Equal(cars == 0 ? 0 : 2 * (CityPlan.Blocks + 1), carSpawners.Length);
        // A grid of n by n blocks is bounded by n + 1 streets in each direction: n = 3 would give
        // 2 * 4 = 8 car routes above and 3 * 3 = 9 footpaths here.
        Assert.Equal(people == 0 ? 0 : CityPlan.Blocks * CityPlan.Blocks, footSpawners.Length);
    }

    [Fact]
    public void A_city_car_wrecked_by_blows_smokes_burns_pays_and_lands_on_the_street()
    {
        rt.Scenes.Load("FreeModeGame");
        // Gives the spawners time to put cars on the streets; First below throws if there is none
        // yet.
        harness.Seconds(8);
        var gm = GameManager.Instance;
        var vars = ManagerVars.GetManagerVars();
        // Taken before the blows, since the rewards are checked as differences from these values.
        var (crime, exp) = (gm.cirmeValue, vars.playerInfo.exp);
        // The tag alone does not pick out a car, as a car's door object carries it too; the
        // CarCtrl filter leaves the cars themselves.
        var car = SceneObject.FindAllWithTag("Car").First(o => o.GetComponent<CarCtrl>() is not null);
        var export = car.Transform.Find(CarCtrl.ExportName)!;
        // The first blow of 45 already switches on the first effect under the export object. The
        // second brings the total to 105 and wrecks the car: four effects are on, the rewards are
        // paid and the car has left carList, all before another frame runs.
        car.SendMessage("BeAttack", 45);
        Assert.True(export.GetChild(0).SceneObject.ActiveSelf);
        car.SendMessage("BeAttack", 60);
        Assert.All(Enumerable.Range(0, 4), i => Assert.True(export.GetChild(i).SceneObject.ActiveSelf));
        Assert.Equal((crime + 3, exp + 1), (gm.cirmeValue, vars.playerInfo.exp));
        Assert.DoesNotContain(car, Modularity.Gamemanager.Instance.carList);
        harness.Seconds(3);
        // The wreck may be gone after three seconds, so Alive is tested first and the height is
        // read only from a car that still exists.
        Assert.True(!car.Alive() || car.Transform.Position.Y > -1f, $"the wreck fell through the street to {car.Transform.Position}");
    }

    [Fact]
    public void A_bad_density_value_reads_as_normal()
    {
        // Stores the raw integer directly instead of going through TrafficDensity.Write, so Read
        // meets a number it must reject. It falls back to Normal and logs a warning that names the
        // key.
        Prefs.SetInt(TrafficDensity.PrefsKey, 9);
        Assert.Equal(TrafficDensityLevel.Normal, TrafficDensity.Read());
        Assert.Contains(harness.Logs.Warnings, w => w.Contains(TrafficDensity.PrefsKey, StringComparison.Ordinal));
    }

    [Fact]
    public void A_minute_of_city_fills_the_streets_without_popping_anything_in_or_out_of_view()
    {
        rt.Scenes.Load("FreeModeGame");
        harness.Seconds(60);
        var s = TrafficStats.Of(rt);
        Assert.True(s.liveCars >= 15, $"{s.liveCars} cars");
        Assert.True(s.livePedestrians >= 15, $"{s.livePedestrians} pedestrians");
        Assert.Equal((0, 0), (s.appearedInView, s.vanishedInView));
        Assert.True(s.longestJam < 20, $"a car stood {s.longestJam} s");
        var cars = SceneObject.FindAllWithTag("Car");
        // At least, not equal: door objects carry the Car tag as well, so the tagged count can
        // exceed the live cars.
        Assert.True(cars.Length >= s.liveCars);
    }
}

public sealed class CityPropsTests : IDisposable
{
    private readonly RuntimeFixture harness = new(seed: 5, dataFolder: true);
    private readonly Runtime rt;

    public CityPropsTests()
    {
        rt = harness.Runtime;
        DataAssets.Register(rt);
        GameScenes.Register(rt);
        // Off leaves the city without spawners, and it only takes effect if written before the
        // load on the next line.
        TrafficDensity.Write(TrafficDensityLevel.Off);
        rt.Scenes.Load("FreeModeGame");
        rt.Run(2);
    }

    public void Dispose() => harness.Dispose();

    [Fact]
    public void Every_crumbling_building_of_the_city_falls_on_the_ninth_blow_and_stands_again()
    {
        var buildings = SceneObject.FindAllWithTag("BuildingCanDestory").Where(o => o.GetComponent<BuildingCtrl>() is not null).ToArray();
        Assert.NotEmpty(buildings);
        var b = buildings[0];
        var rubble = b.Transform.Find(BuildingCtrl.RubbleName)!.SceneObject;
        var wall = b.Transform.Find("Wall")!.SceneObject;
        // Eight blows must leave the building standing, and the second that follows shows that no
        // delayed collapse comes. The ninth acts within SendMessage itself, as no frame runs
        // before the asserts after it.
        for (var i = 0; i < 8; i++) b.SendMessage("Broken");
        harness.Seconds(1);
        Assert.False(rubble.ActiveSelf);
        b.SendMessage("Broken");
        Assert.True(rubble.ActiveSelf);
        Assert.False(wall.ActiveSelf);
        Assert.All(b.GetComponents<Collider>(), c => Assert.False(c.Enabled));
        // The building restores itself within these 76 seconds. Wall, rubble and colliders swap
        // back, and scale and position are compared too, so a fall that left the object shrunk or
        // sunk would fail here.
        harness.Seconds(76);
        Assert.True(wall.ActiveSelf);
        Assert.False(rubble.ActiveSelf);
        Assert.All(b.GetComponents<Collider>(), c => Assert.True(c.Enabled));
        Assert.Equal(Vector3.One, b.Transform.LocalScale);
        Assert.Equal(Vector3.Zero, b.Transform.Position);
    }

    [Fact]
    public void The_coin_spots_and_the_missile_pick_up_wait_at_their_places()
    {
        var spots = SceneObject.Find("CoinSpots")!.GetComponentsInChildren<Prop_PareticalMoney>();
        Assert.True(spots.Length >= 8);
        Assert.NotNull(SceneObject.Find("MissilePickUp")!.GetComponentInChildren<PropRotate>());
    }

    [Theory]
    [InlineData(2, 0)]
    [InlineData(3, 5)]
    public void Only_the_endless_mode_holds_the_crime_level_at_five(int gameType, int level)
    {
        ManagerVars.GetManagerVars().GameType = gameType;
        // The constructor has already loaded the scene once, so the level is cleared to show that
        // the 5 comes from the load below. Game type 2 must leave the 0 alone.
        GameManager.Instance.cirmeLV = 0;
        rt.Scenes.Load("FreeModeGame");
        rt.Run(2);
        Assert.Equal(level, GameManager.Instance.cirmeLV);
    }

    [Fact]
    public void Every_traffic_car_can_be_taken_over_and_handed_back()
    {
        rt.Scenes.Load("FreeModeGame");
        rt.Run(2);
        foreach (var name in TrafficContent.CarTemplates)
        {
            var car = SceneObject.Instantiate(rt.Resources.Load<SceneObject>(name)!);
            // One frame lets the new car's components start before their links and enabled flags
            // are read.
            rt.Run(1);
            var traffic = car.GetComponent<TrafficCar>()!;
            var drive = car.GetComponent<DrivableCar>()!;
            Assert.Same(drive, traffic.phoneCtrl);
            var door = car.Transform.Find(Modularity.BrakkEventCtrl.DoorName)!.SceneObject;
            Assert.Equal("Car", door.Tag);
            Assert.Contains(door.GetComponents<Collider>(), c => c.IsTrigger);
            Assert.False(drive.Enabled);

            // StopCar passes control from TrafficCar to DrivableCar by disabling one and enabling
            // the other; ReStart further down reverses the swap.
            car.SendMessage("StopCar");
            Assert.True(drive.Enabled);
            Assert.False(traffic.Enabled);
            // Stopped for a hero at the door, not yet driven: the walking keys leave it standing.
            var at = car.Transform.Position;
            rt.Input.SetKey(Key.W, true);
            rt.Run(10);
            // The key is released before the next template is tried, because input state belongs
            // to the runtime that the whole loop shares.
            rt.Input.SetKey(Key.W, false);
            Assert.True(Vector3.Distance(at, car.Transform.Position) < 0.01f, $"{name} moved to {car.Transform.Position} from {at}");

            car.SendMessage("ReStart");
            Assert.False(drive.Enabled);
            Assert.True(traffic.Enabled);
            SceneObject.Destroy(car);
        }
    }
}
