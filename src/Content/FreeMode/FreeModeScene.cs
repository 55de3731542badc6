using System.Numerics;
using Metroguard.Content.City;
using Metroguard.Content.Heroes;
using Metroguard.Content.Hud;
using Metroguard.Content.Traffic;
using Metroguard.Engine;
using Modularity;

namespace Metroguard.Content.FreeMode;

/// <summary>
/// The open-city scene: the city, the HUD with the camera drag area and the sticks, the hero of
/// the chosen skin at the city's hero start, the camera rig that follows it, and a few townsfolk
/// standing on the footpaths. The game canvas (panel registry, loader view, ad overlay) is added
/// by the caller.
/// </summary>
public static class FreeModeScene
{
    /// <summary>The camera looks north (+Z) along the footpath the hero starts on.</summary>
    public const float StartYaw = 0f;
    /// <summary>Base pitch of the orbit: a little from above.</summary>
    public const float OrbitPitch = 10f;
    public const float OrbitHeight = 1.7f;
    public const float GroundDistance = 5.5f;
    public const float FlyDistance = 8f;
    /// <summary>How far the camera pulls out while the climber's line is out.</summary>
    public const float SwingDistance = SPROEEventCtrl.SwingCameraDistance;
    public const int StandingPedestrians = 10;

    public const string HudName = "HUD";
    public const string CameraAreaName = "CameraArea";
    public const string RigGroupName = "CamrigGroup";

    /// <summary>What the scene built, for tests and the state dump.</summary>
    public sealed record Parts(CityLayout City, SceneObject Hero, int Skin, SceneObject Camera, CamrigFloowTarget RigTarget,
        StateDrivenCamera Rig, CameraRotate CameraArea);

    /// <summary>The parts of the last build; null once its hero is gone.</summary>
    public static Parts? Current
    {
        get => Runtime.Current.Services.Get<Parts>();
        private set => Runtime.Current.Services.Set(value);
    }

    public static void Register(Runtime rt)
    {
        ArgumentNullException.ThrowIfNull(rt);
        Townsfolk.Register(rt);
        HeroState.Register(rt);
        HudBuilder.Register(rt);
        ParkedCars.Register(rt);
        TrafficContent.Register(rt);
        Enemies.EnemyContent.Register(rt);
        Missions.RouteChallenges.Register(rt);
        Missions.StoryLevels.Register(rt);
    }

    public static Parts Build(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var rt = Runtime.Current;
        if (!rt.Resources.Exists(Townsfolk.PedestrianTemplate)) Townsfolk.Register(rt);
        var city = CityBuilder.Build(scene);

        var hud = UiHud();
        var area = CameraDragArea(hud);
        var skin = HeroContent.ChosenSkin(rt, rt.Resources.Exists(ManagerVars.ResourcePath) ? ManagerVars.GetManagerVars() : null);
        var (_, upDown) = HeroContent.BuildSticks(hud, withUpDown: HeroContent.Skins[skin].Template == HeroContent.FlyerTemplate);

        var hero = HeroContent.PlaceHero(scene, skin, city.HeroStart);
        // Finding by name sees only loaded scenes, and this one is still being built.
        if (hero.GetComponent<FlyStickLink>() is { } link) link.joystick = upDown;
        hero.Transform.Rotation = MathX.Euler(0, StartYaw, 0);
        Gamemanager.Instance.player = hero;
        GameManager.Instance.player = hero;

        var camera = city.MainCamera!;
        var (target, rig) = CameraRig(camera, hero);
        area.cameraFollow = target;
        ParkedCars.Place(city);

        var mainUi = HudBuilder.Build(skin, hero);
        if (hero.GetComponent<BrakkEventCtrl>() is { } brakk)
        {
            // The HUD holds the get-in button the brawler shows beside a car.
            brakk.mainUITrans = mainUi.Transform;
            brakk.cameraDriveTrans = target.Transform;
        }
        Townsfolk.PlaceOnFootpaths(city, StandingPedestrians);
        TrafficContent.Populate(city);
        Enemies.EnemyContent.Place(city);
        if (city.Places.TryGetValue("MechSuitPos", out var bay)) Mech.MechContent.Place(bay.Position, 0);
        Missions.RouteChallenges.Build(city);
        Missions.StoryLevels.Build(city);
        var parts = new Parts(city, hero, skin, camera, target, rig, area);
        Current = parts;
        return parts;
    }

    private static SceneObject UiHud()
    {
        var o = new SceneObject(HudName, null, rect: true);
        var canvas = o.AddComponent<Canvas>();
        // Fitted by height like the HUD's buttons, so the flyer's skill arc stays around its handle on any screen.
        canvas.Match = HudBuilder.FitHeight;
        // Laid out before it has children: a first layout from inside a child's query recurses.
        canvas.UpdateLayout();
        return o;
    }

    /// <summary>A clear full-screen widget under the sticks: drags on it turn the camera.</summary>
    private static CameraRotate CameraDragArea(SceneObject hud)
    {
        var o = new SceneObject(CameraAreaName, hud.Transform, rect: true);
        ((RectTransform)o.Transform).Stretch();
        o.AddComponent<Image>().Color = Color.FromBytes(255, 255, 255, 0);
        return o.AddComponent<CameraRotate>();
    }

    /// <summary>
    /// The main camera's components and children, and "CamrigGroup": the orbit target that
    /// follows the hero and the state-driven rig whose virtual cameras follow the target (a wider
    /// one while the hero flies or swings).
    /// </summary>
    internal static (CamrigFloowTarget Target, StateDrivenCamera Rig) CameraRig(SceneObject camera, SceneObject hero)
    {
        var orbit = new Vector3(OrbitPitch, StartYaw, 0);
        var rotation = MathX.Euler(orbit);
        var aim = hero.Transform.Position + MathX.Up * OrbitHeight;
        camera.Transform.SetPositionAndRotation(aim + Vector3.Transform(new Vector3(0, 0, -GroundDistance), rotation), rotation);

        // The first child is the orbit centre: the older controller reads its height from it.
        var center = new SceneObject("centerPoint", camera.Transform);
        center.Transform.LocalPosition = new Vector3(0, 0, GroundDistance);
        _ = new SceneObject("BloodFile", camera.Transform);
        var follow = camera.AddComponent<CameraFollow>();
        follow.fllowTarget = hero.Transform;
        follow.fllowTime = 2f;
        follow.distance = GroundDistance;
        follow.height = OrbitHeight;
        follow.slerpRotate = new Vector3(OrbitPitch, 0, 0);
        follow.rotateY = StartYaw;
        follow.blockY = 1;
        // The rig places the camera; the follower stays as the swing's distance holder and the blood-screen aim.
        follow.Enabled = false;
        camera.AddComponent<CameraBrain>();
        camera.AddComponent<CameraShake>();
        var group = new SceneObject(RigGroupName);
        var targetObj = new SceneObject("CamrigFloowTarget", group.Transform);
        targetObj.Transform.SetPositionAndRotation(aim, rotation);
        var target = targetObj.AddComponent<CamrigFloowTarget>();
        target.dis = MathX.Up * OrbitHeight;
        target.slerpRotate = new Vector3(OrbitPitch, 0, 0);
        target.rotateY = StartYaw;
        target.blockY = 1;
        target.hero = hero.Transform;

        var hide = camera.AddComponent<CameraHideOc>();
        hide.target = targetObj.Transform;
        // Buildings, and the props layer for the tree canopies (the other props have no renderer of their own).
        hide.layerMask = CityLayers.BuildingMask | (1 << CityLayers.Props);
        hide.triggers = QueryTriggers.Collide;

        var rigObj = new SceneObject("StateDrivenCamera", group.Transform);
        var ground = VirtualCam(rigObj, "CM_Ground", targetObj.Transform, new Vector3(0, 0, -GroundDistance));
        var wide = VirtualCam(rigObj, "CM_Fly", targetObj.Transform, new Vector3(0, 0.6f, -FlyDistance));
        var rig = rigObj.AddComponent<StateDrivenCamera>();
        rig.AnimatedTarget = hero.GetComponent<Animator>();
        rig.DefaultRig = ground;
        rig.BlendTime = 0.6f;
        var swing = VirtualCam(rigObj, "CM_Swing", targetObj.Transform, new Vector3(0, 1.5f, -SwingDistance));
        rig.Map("Fly", wide).Map("Swing", swing);
        var mech = VirtualCam(rigObj, "CM_Mech", targetObj.Transform, new Vector3(0, 2.6f, -12f));
        foreach (var state in Mech.MechClips.BaseStates) rig.Map(state, mech);
        return (target, rig);
    }

    private static VirtualCamera VirtualCam(SceneObject parent, string name, Transform follow, Vector3 offset)
    {
        var cam = new SceneObject(name, parent.Transform).AddComponent<VirtualCamera>();
        cam.Follow = follow;
        cam.FollowOffset = offset;
        cam.PositionDamping = 0.08f;
        cam.RotationDamping = 0.06f;
        return cam;
    }
}
