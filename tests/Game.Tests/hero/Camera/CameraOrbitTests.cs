/*
 * Checks that dragging turns two different camera carriers by the same rules: yaw with a dead
 * zone, limited pitch, and a lens that eases with the pitch. Make wraps either carrier in an Orbit
 * of delegates, so one theory body runs the same steps on both. The main camera is a separate
 * object that no test hands to a carrier, yet its field of view is what the turn changes. No
 * frames are stepped, because a drag takes full effect within the call.
 */
using System.Numerics;
using Metroguard.Engine;
using Modularity;

namespace Metroguard.Game.Tests.Camera;

public sealed class CameraOrbitTests : GameTest
{
    private Engine.Camera MainCamera(float fov = 30)
    {
        var o = new SceneObject("Main Camera") { Tag = Engine.Camera.MainCameraTag };
        var c = o.AddComponent<Engine.Camera>();
        c.FieldOfView = fov;
        return c;
    }

    /// <summary>Stands in for the hero controller: the camera reads only its flight flag.</summary>
    public sealed class PlayerMoveCtrl : Behaviour
    {
        /// <summary>
        /// The type and field names matter: the rig target is never handed this component, only the
        /// hero object that holds it.
        /// </summary>
        public bool isFly;
    }

    /// <summary>The two orbit carriers, driven the same way.</summary>
    public enum Carrier { Follow, RigTarget }

    private sealed class Orbit
    {
        public required Action<Vector2> Rotate;
        public required Func<float> X, Y;
        public required Action<float> SetX;
        public required Action<bool> Laser;
        public required Action<bool> Fly;
    }

    /// <summary>
    /// The carriers keep their switches in different places: the follow has its own isFly and takes
    /// the laser flag from GameManager, while the rig target goes by the hero's component and
    /// Gamemanager. Swapping them would leave the laser or flying rows without effect.
    /// </summary>
    private static Orbit Make(Carrier kind, int blockY = 1)
    {
        if (kind == Carrier.Follow)
        {
            var f = new SceneObject("Follow").AddComponent<CameraFollow>();
            f.blockY = blockY;
            return new Orbit
            {
                Rotate = f.CameraRotate,
                X = () => f.rotateX,
                Y = () => f.rotateY,
                SetX = v => f.rotateX = v,
                Laser = on => GameManager.Instance.isLayzer = on,
                Fly = on => f.isFly = on,
            };
        }
        var t = new SceneObject("CamrigFloowTarget").AddComponent<CamrigFloowTarget>();
        t.blockY = blockY;
        var hero = new SceneObject("Hero") { Tag = "Player" };
        var flag = hero.AddComponent<PlayerMoveCtrl>();
        Gamemanager.Instance.player = hero;
        return new Orbit
        {
            Rotate = t.CameraRotate,
            X = () => t.rotateX,
            Y = () => t.rotateY,
            SetX = v => t.rotateX = v,
            Laser = on => Gamemanager.Instance.isLayzer = on,
            Fly = on => flag.isFly = on,
        };
    }

    public static TheoryData<Carrier, float, bool, float> Yaws()
    {
        var d = new TheoryData<Carrier, float, bool, float>();
        foreach (var k in new[] { Carrier.Follow, Carrier.RigTarget })
        {
            d.Add(k, 0.1f, false, 0f);     // inside the dead zone
            // Past the dead zone the whole drag counts, at 4.5 degrees a unit: 0.3 × 4.5 = 1.35.
            // Laser aiming uses 0.5 instead: 0.3 × 0.5 = 0.15.
            d.Add(k, 0.3f, false, 1.35f);
            d.Add(k, 0.3f, true, 0.15f);   // laser aiming turns slowly
            d.Add(k, -0.3f, false, -1.35f);
        }
        return d;
    }

    [Theory]
    [MemberData(nameof(Yaws))]
    public void Drag_turns_the_yaw_past_the_dead_zone(Carrier kind, float dx, bool laser, float yaw)
    {
        MainCamera();
        var o = Make(kind);
        o.Laser(laser);
        o.Rotate(new Vector2(dx, 0));
        Assert.Equal(yaw, o.Y(), 4);
        Assert.Equal(0f, o.X(), 4);
    }

    public static TheoryData<Carrier, int, float, float> Pitches()
    {
        var d = new TheoryData<Carrier, int, float, float>();
        foreach (var k in new[] { Carrier.Follow, Carrier.RigTarget })
        {
            // Pitch moves one degree a unit, multiplied by blockY, and is held between -20 and 20.
            d.Add(k, 1, 5f, 5f);
            d.Add(k, 1, 50f, 20f);     // stops at the upper limit
            d.Add(k, 1, -50f, -20f);   // and at the lower one
            d.Add(k, -1, 5f, -5f);     // inverted
            d.Add(k, 0, 5f, 0f);       // locked
            d.Add(k, 1, 0.15f, 0f);    // dead zone
        }
        return d;
    }

    [Theory]
    [MemberData(nameof(Pitches))]
    public void Drag_pitch_follows_blockY_and_stops_at_the_limits(Carrier kind, int blockY, float dy, float pitch)
    {
        MainCamera();
        var o = Make(kind, blockY);
        o.Rotate(new Vector2(0, dy));
        Assert.Equal(pitch, o.X(), 4);
    }

    [Theory]
    [InlineData(Carrier.Follow, -18f, false, 22f)]
    [InlineData(Carrier.Follow, -18f, true, 30f)]
    [InlineData(Carrier.Follow, -10f, false, 30f)]
    [InlineData(Carrier.RigTarget, -18f, false, 22f)]
    [InlineData(Carrier.RigTarget, -18f, true, 30f)]
    [InlineData(Carrier.RigTarget, 10f, false, 30f)]
    public void Lens_eases_a_tenth_of_the_way_to_its_target_per_input(Carrier kind, float pitch, bool flying, float target)
    {
        var cam = MainCamera(fov: 60);
        var o = Make(kind);
        o.Fly(flying);
        o.SetX(pitch);
        // A drag of 0.5 passes the dead zone and leaves the pitch as set. At pitch -18 on foot the
        // target is 22, so 60 goes to 56.2; when flying or at the other pitches it is 30, which
        // gives 57.
        o.Rotate(new Vector2(0.5f, 0));
        Assert.Equal(60 + (target - 60) * 0.1f, cam.FieldOfView, 3);
    }

    [Fact]
    public void Orbit_angles_are_written_to_the_carrier()
    {
        MainCamera();
        var t = new SceneObject("T").AddComponent<CamrigFloowTarget>();
        t.slerpRotate = new Vector3(10, 30, 0);
        // The drag angles add to the slerpRotate base: pitch 10 + 3 = 13, yaw 30 + 2 × 4.5 = 39.
        t.CameraRotate(new Vector2(2, 3));
        var e = t.Transform.EulerAngles;
        Assert.Equal(13f, e.X, 2);
        Assert.Equal(39f, e.Y, 2);
    }
}
