using System.Numerics;
using Metroguard.Engine;

namespace Metroguard.Content.City;

/// <summary>
/// Scratch scenes for looking at the city on its own: "CityPreview" from behind a stand-in hero on
/// the pavement, "CityPreviewTop" from high above the south-west of the centre, looking out over the
/// city's south-west corner to the skyline past it, "CityPreviewWall" and "CityPreviewQuay" at eye
/// height by the highway's embankment and on the harbour quay.
/// </summary>
public static class CityPreview
{
    public const string Name = "CityPreview";
    public const string TopName = "CityPreviewTop";
    public const string WallName = "CityPreviewWall";
    public const string QuayName = "CityPreviewQuay";

    public static void Register(Runtime rt)
    {
        ArgumentNullException.ThrowIfNull(rt);
        rt.Scenes.Register(Name, s => Street(CityBuilder.Build(s)));
        rt.Scenes.Register(TopName, s => Top(CityBuilder.Build(s)));
        rt.Scenes.Register(WallName, s => Look(CityBuilder.Build(s), new Vector3(-CityPlan.HalfSize + 4, 2.2f, -60), new Vector3(-CityPlan.HalfSize - 10, 4, -20)));
        rt.Scenes.Register(QuayName, s => Look(CityBuilder.Build(s), new Vector3(CityPlan.HalfSize + 3, 2.2f, -80), new Vector3(CityPlan.HalfSize + 16, 3, -10)));
    }

    private static void Street(CityLayout city)
    {
        var at = city.HeroStart;
        var hero = new SceneObject("HeroStandIn");
        hero.Transform.Position = at + new Vector3(0, 0.9f, 0);
        var r = hero.AddComponent<MeshRenderer>();
        r.Mesh = Mesh.Box(new Vector3(0.6f, 1.8f, 0.4f), "HeroStandIn");
        r.SharedMaterial = new Material(Material.Standard, "hero") { Color = Color.FromBytes(200, 60, 50) };
        var cam = city.MainCamera!.Transform;
        cam.Position = at + new Vector3(-2.5f, 3f, -5.5f);
        cam.LookAt(at + new Vector3(3, 2.5f, 14));
    }

    private static void Look(CityLayout city, Vector3 from, Vector3 at)
    {
        var cam = city.MainCamera!.Transform;
        cam.Position = from;
        cam.LookAt(at);
    }

    private static void Top(CityLayout city)
    {
        var cam = city.MainCamera!.Transform;
        cam.Position = new Vector3(-CityPlan.HalfSize / 3, 140, -CityPlan.HalfSize / 3);
        cam.LookAt(new Vector3(-CityPlan.HalfSize - 200, 0, -CityPlan.HalfSize - 200));
    }
}
