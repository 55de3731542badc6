using Metroguard.Content.City;
using Metroguard.Content.FreeMode;
using Metroguard.Engine;
using Modularity;

namespace Metroguard.Content.Traffic;

/// <summary>
/// The walking pedestrian: a copy of the townsfolk template (every look, picked at start) marked
/// as an NPC that cars run over, with a <see cref="FootpathWalker"/>; and a
/// <see cref="TrafficSystem_3"/> on every footpath loop.
/// </summary>
public static class PedestrianContent
{
    public const string WalkerTemplate = "Traffic/Pedestrian";
    public const int PerFootpath = 2;

    public static void Register(Runtime rt)
    {
        ArgumentNullException.ThrowIfNull(rt);
        rt.Resources.Register(WalkerTemplate, () => rt.Scenes.BuildTemplate(() =>
        {
            if (!rt.Resources.Exists(Townsfolk.PedestrianTemplate)) Townsfolk.Register(rt);
            var o = SceneObject.Instantiate(rt.Resources.Load<SceneObject>(Townsfolk.PedestrianTemplate)!);
            o.Name = "Walker";
            var tag = o.GetComponent<ArticalTag>() ?? o.AddComponent<ArticalTag>();
            tag.isNPC = true;
            o.AddComponent<FootpathWalker>();
            return o;
        }));
    }

    /// <summary>Puts a pedestrian spawner on every footpath of the city; <paramref name="perPath"/> 0 leaves them empty.</summary>
    public static List<TrafficSystem_3> PlaceSpawners(CityLayout city, int perPath = PerFootpath)
    {
        ArgumentNullException.ThrowIfNull(city);
        var rt = Runtime.Current;
        if (!rt.Resources.Exists(WalkerTemplate)) Register(rt);
        var list = new List<TrafficSystem_3>();
        if (perPath <= 0) return list;
        var template = rt.Resources.Load<SceneObject>(WalkerTemplate);
        foreach (var route in city.FootRoutes)
        {
            var s = route.Spawner.SceneObject.AddComponent<TrafficSystem_3>();
            s.npc = [template];
            s.count = perPath;
            list.Add(s);
        }
        return list;
    }
}
