/*
 * Adds a "survival" entry to the state dump, read afresh from SurvivalScene.Current whenever the
 * dump asks for it.
 */
using System.Text.Json.Nodes;
using Metroguard.Engine;
using SurvivalSpace;

namespace Metroguard.Content.Survival;

/// <summary>The state dump's "survival" entry: wave, clock, live enemies, advertisements asked for, hero.</summary>
public static class SurvivalState
{
    public const string Name = "survival";

    public static void Register(Runtime rt)
    {
        ArgumentNullException.ThrowIfNull(rt);
        // Removing the old entry first lets the scene be built again on the same runtime with one
        // provider under this name.
        rt.StateProviders.Unregister(Name);
        rt.StateProviders.Register(Name, Describe);
    }

    private static JsonNode? Describe()
    {
        // With no scene built, or its level object gone, the entry is null and none of the level's
        // fields are read.
        if (SurvivalScene.Current is not { } p || !p.Level.IsAlive) return null;
        var lv = p.Level;
        var ads = new JsonArray();
        foreach (var a in lv.adRequests) ads.Add(a);
        return new JsonObject
        {
            ["wave"] = lv.nowLV.lvID,
            ["waveTime"] = lv.nowLV.lvTime,
            ["preparationTime"] = lv.preparationTime,
            ["chapingLV"] = lv.chapingLV,
            ["alive"] = lv.LiveCount,
            ["playTime"] = lv.playTime,
            ["ads"] = ads,
            ["heroHp"] = p.Hero.hp,
            ["heroShots"] = p.Hero.shots,
            ["sentryVolleys"] = p.Sentry.volleys,
            ["doors"] = lv.doorYinDaoS.Count,
        };
    }
}
