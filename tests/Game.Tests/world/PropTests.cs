/*
 * Tests the street props that react to blows, to the hero or to enemies, along with the driver
 * that pins the crime level in endless mode. xUnit builds a new instance of the class for each
 * test, so the constructor gives every test its own GameManager before the body runs. A test
 * builds a small scene, lets time pass with Frames or Seconds, then reads the result from the
 * scene objects, from gm or from the static Vars. The coin balance lives in Vars, so the coin
 * tests compare it with a value read beforehand instead of expecting an absolute sum.
 */
using System.Numerics;
using Metroguard.Engine;
using Modularity;

namespace Metroguard.Game.Tests;

public sealed class PropTests : GameTest
{
    private readonly GameManager gm;

    public PropTests() => gm = new SceneObject("GM").AddComponent<GameManager>();

    /// <summary>
    /// The mover's centre sits at half its 1.8 height, which puts the feet at the object's origin,
    /// so the position passed in is a point on the ground.
    /// </summary>
    private static SceneObject Body(string name, string tag, Vector3 at)
    {
        var o = new SceneObject(name) { Tag = tag };
        o.Transform.Position = at;
        var m = o.AddComponent<CharacterMover>();
        m.Height = 1.8f;
        m.Radius = 0.35f;
        m.Center = new Vector3(0, 0.9f, 0);
        return o;
    }

    /// <summary>
    /// The rubble pieces sit at local (i, 1, 0) under a building at (3, 0, 4), so piece 0 is built
    /// at world (3, 1, 4). The building test relies on that position after the second fall.
    /// </summary>
    private static (SceneObject Building, BuildingCtrl Ctrl, SceneObject Rubble, SceneObject Roof) Building()
    {
        var b = new SceneObject("Shop") { Tag = "BuildingCanDestory" };
        b.Transform.Position = new Vector3(3, 0, 4);
        b.AddComponent<MeshRenderer>().Mesh = Mesh.Box(Vector3.One, "shop");
        b.AddComponent<BoxCollider>().Size = new Vector3(6, 4, 6);
        var ctrl = b.AddComponent<BuildingCtrl>();
        var roof = new SceneObject("Roof", b.Transform);
        var rubble = new SceneObject(BuildingCtrl.RubbleName, b.Transform);
        for (var i = 0; i < 3; i++) new SceneObject($"Piece{i}", rubble.Transform).Transform.LocalPosition = new Vector3(i, 1, 0);
        // Authored inactive: the rubble wakes on the first fall.
        rubble.SetActive(false);
        rubble.AddComponent<BuildingBroken>();
        return (b, ctrl, rubble, roof);
    }

    /// <summary>
    /// Each blow costs 50 blood: eight take it from 450 to 50, and the ninth uses up the rest and
    /// brings the building down. The fall refills blood at once, so the 450 read after the ninth
    /// blow already belongs to the next life.
    /// </summary>
    [Fact]
    public void A_building_takes_eight_blows_falls_on_the_ninth_and_stands_again()
    {
        var (b, ctrl, rubble, roof) = Building();
        Frames(1);
        // Starts from zero so that the 1 checked below can only come from this building's fall.
        gm.cirmeValue = 0;
        for (var i = 0; i < 8; i++) b.SendMessage("Broken");
        Assert.Equal(50, ctrl.blood);
        Assert.False(rubble.ActiveSelf);
        Assert.True(b.GetComponent<BoxCollider>()!.Enabled);
        b.SendMessage("Broken");
        Assert.Equal(450, ctrl.blood);
        Assert.True(rubble.ActiveSelf);
        Assert.False(roof.ActiveSelf);
        Assert.False(b.GetComponent<MeshRenderer>()!.Enabled);
        Assert.False(b.GetComponent<BoxCollider>()!.Enabled);
        Assert.False(ctrl.Enabled);
        Assert.Equal(1, gm.cirmeValue);
        // The rubble is gone just over five seconds after the fall, while the building itself is
        // only checked 70 seconds later, so the two run on separate delays.
        Seconds(5.1f);
        Assert.False(rubble.ActiveSelf);
        Seconds(70);
        Assert.True(roof.ActiveSelf);
        Assert.True(ctrl.Enabled);
        Assert.True(b.GetComponent<MeshRenderer>()!.Enabled);
        Assert.True(b.GetComponent<BoxCollider>()!.Enabled);
        Assert.Equal(new Vector3(3, 0, 4), b.Transform.Position);
        Assert.Equal(Vector3.One, b.Transform.LocalScale);

        // A second fall hides the building's parts again and puts the rubble back where it was built.
        rubble.Transform.GetChild(0).Position = new Vector3(50, 50, 50);
        // Calling this directly fells the building without nine more blows. The piece moved to
        // (50, 50, 50) must come back to its built place, or a later fall would show the rubble
        // where the last one left it.
        ctrl.Brokened();
        Assert.False(roof.ActiveSelf);
        Assert.Equal(new Vector3(3, 1, 4), rubble.Transform.GetChild(0).Position);
    }

    private SceneObject Coin(Vector3 at, float trigger)
    {
        var o = new SceneObject("Coin");
        o.Transform.Position = at;
        var c = o.AddComponent<SphereCollider>();
        c.IsTrigger = true;
        c.Radius = trigger;
        o.AddComponent<Prop_Money>();
        return o;
    }

    /// <summary>
    /// The trigger radius of 7 reaches the hero in both cases, so the trigger alone would collect
    /// the coin at 6 as well. The case at 6 proves there is a second, tighter distance check, with
    /// its limit somewhere between 4 and 6.
    /// </summary>
    [Theory]
    [InlineData(6f, false)]
    [InlineData(4f, true)]
    public void A_dropped_coin_is_collected_only_close_to_the_hero(float distance, bool collected)
    {
        var hero = Body("Hero", "Player", Vector3.Zero);
        Gamemanager.Instance.player = hero;
        var before = Vars.playerInfo.playerCoin;
        var coin = Coin(new Vector3(distance, 0.5f, 0), trigger: 7f);
        Seconds(1);
        var gained = Vars.playerInfo.playerCoin - before;
        if (!collected)
        {
            Assert.Equal(0, gained);
            Assert.True(coin.Alive());
            return;
        }
        // The payout varies, so the test accepts a range instead of one sum.
        Assert.InRange(gained, 60, 120);
        Assert.False(coin.Alive());
    }

    [Fact]
    public void An_uncollected_coin_goes_after_ten_seconds()
    {
        // There is no hero in this scene, so only the coin's own timer can remove it. The checks
        // at 9.9 and 10.1 seconds bracket the ten-second life.
        var coin = Coin(new Vector3(40, 0, 0), trigger: 0.5f);
        Seconds(9.9f);
        Assert.True(coin.Alive());
        Seconds(0.2f);
        Assert.False(coin.Alive());
    }

    [Fact]
    public void A_coin_spot_pays_once_and_goes_two_seconds_later()
    {
        var spot = new SceneObject("Spot");
        spot.Transform.Position = new Vector3(1, 0, 0);
        var c = spot.AddComponent<SphereCollider>();
        c.IsTrigger = true;
        c.Radius = 1.5f;
        spot.AddComponent<ParticleSystem>();
        spot.AddComponent<Prop_PareticalMoney>();
        var before = Vars.playerInfo.playerCoin;
        // The hero is created after the balance is read and stands 1 unit from the spot, inside
        // its 1.5 radius, so the payment falls within the measured half second.
        _ = Body("Hero", "Player", Vector3.Zero);
        Seconds(0.5f);
        Assert.InRange(Vars.playerInfo.playerCoin - before, 60, 120);
        Assert.Null(spot.GetComponent<ParticleSystem>());
        // With the collider off the spot cannot trigger a second payment during the two seconds it
        // still exists.
        Assert.False(c.Enabled);
        Seconds(1.6f);
        Assert.False(spot.Alive());
    }

    [Fact]
    public void The_missile_pick_up_unlocks_the_rocket_button()
    {
        var btn = new SceneObject(PropRotate.RocketButtonName, null, rect: true);
        var button = btn.AddComponent<Button>();
        button.Interactable = false;
        var lockIcon = new SceneObject(PropRotate.LockName, btn.Transform, rect: true);
        var launcher = new SceneObject(PropRotate.LauncherName);
        var shown = new SceneObject("Shown");
        shown.SetActive(false);
        var pick = new SceneObject("Missile");
        pick.Transform.Position = new Vector3(0, 0, 8);
        var c = pick.AddComponent<SphereCollider>();
        c.IsTrigger = true;
        pick.AddComponent<PropRotate>().needShow = shown;
        Seconds(2);
        // Two seconds of turning should bring it about half way round. DeltaAngle compares angles
        // across the 360 wrap, and the 8 degrees allow for frame timing.
        Assert.InRange(MathF.Abs(TrafficCar.DeltaAngle(pick.Transform.EulerAngles.Y, 180)), 0, 8);
        // The hero arrives only after the spin is checked, since collecting the pick-up
        // deactivates it.
        var hero = Body("Hero", "Player", new Vector3(0, 0, 0));
        hero.Transform.Position = new Vector3(0, 0, 8);
        Seconds(0.2f);
        Assert.True(button.Interactable);
        Assert.False(lockIcon.ActiveSelf);
        Assert.False(launcher.ActiveSelf);
        Assert.False(pick.ActiveSelf);
        Assert.True(shown.ActiveSelf);
    }

    /// <summary>
    /// The door ends at -2, so it has lost 102 points from 100, or 34 for each of the three
    /// enemies. It is still standing at that moment: running out of points does not hide it at
    /// once, and it goes within the next half second.
    /// </summary>
    [Fact]
    public void Three_enemies_bring_a_door_of_100_down_in_17_seconds()
    {
        var door = new SceneObject("Door");
        var box = door.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(6, 3, 3);
        var ctrl = door.AddComponent<WoddleDoorCtrl>();
        // The bodies stand at x -1.5, 0 and 1.5, all inside the trigger, which reaches 3 to either
        // side.
        for (var i = 0; i < 3; i++) _ = Body($"E{i}", "Enemy", new Vector3(i * 1.5f - 1.5f, 0, 0));
        Seconds(16.6f);
        Assert.Equal(-2, ctrl.HpDefcult);
        Assert.True(door.ActiveSelf);
        Seconds(0.5f);
        Assert.False(door.ActiveSelf);
    }

    [Fact]
    public void The_endless_mode_holds_the_crime_level_at_five()
    {
        // The game type is set before the driver is added, so the driver already finds it on its
        // first frame.
        Vars.GameType = 3;
        var driver = new SceneObject("BornEnemySystem").AddComponent<ForEverCtrl>();
        Frames(1);
        Assert.Equal(5, gm.cirmeLV);
        // Lowering the level by hand shows that the driver keeps restoring it, within about five
        // seconds, and does not just set it once at the start.
        gm.cirmeLV = 2;
        Seconds(5.1f);
        Assert.Equal(5, gm.cirmeLV);
        Assert.True(gm.cirmeValue > 100);
        Assert.NotNull(driver);
    }
}
