using System.Text.Json.Nodes;
using Metroguard.Content.City;
using Metroguard.Engine;

namespace Metroguard.Content.Missions;

/// <summary>
/// Wakes the level controller on the city's "StoryGameCtrl" place when the city is played as
/// story (or the siege, where the controller turns itself off), or builds the mission levels'
/// chain when it is played as mission levels. A city opened
/// straight from the command line without <c>--game-type</c> is free play: the place and its
/// move marker sleep.
/// </summary>
public static class StoryLevels
{
    public const string PlaceName = "StoryGameCtrl";
    public const string StateName = "story";

    public static void Register(Runtime rt)
    {
        ArgumentNullException.ThrowIfNull(rt);
        rt.StateProviders.Register(StateName, Describe);
        MissionChain.Register(rt);
    }

    public static StoryGameCtrl? Build(CityLayout city)
    {
        ArgumentNullException.ThrowIfNull(city);
        var rt = Runtime.Current;
        if (!city.Places.TryGetValue(PlaceName, out var place)) return null;
        var vars = rt.Resources.Exists(ManagerVars.ResourcePath) ? ManagerVars.GetManagerVars() : null;
        var fromCommandLine = Scenes.SceneKit.ApplyCommandLineMode();
        // Reached from another scene (the menu, a reloaded level) or asked for on the command line.
        var chosen = fromCommandLine > 0 || rt.Scenes.Active.BuildIndex >= 0;
        if (vars is null || !chosen || vars.GameType is not (1 or 2 or 3))
        {
            place.SceneObject.SetActive(false);
            return null;
        }
        // The story levels' objects exist only in story mode; the mission levels run their own chain.
        place.SceneObject.AddComponent<FreeModeConfig>();
        if (vars.GameType == FreeModeGameMession.MissionMode)
        {
            MissionChain.Build(city, vars);
            place.SceneObject.SetActive(false);
            return null;
        }
        var ctrl = place.SceneObject.AddComponent<StoryGameCtrl>();
        if (vars.GameType == 2) MissionChain.BuildTracker();
        return ctrl;
    }

    /// <summary>The "story" section of a state dump: the level, its objectives met and the board text.</summary>
    public static JsonObject? Describe()
    {
        var ctrl = SceneObject.Find(PlaceName)?.GetComponent<StoryGameCtrl>();
        if (ctrl is null || !ctrl.IsAlive) return null;
        var vars = GameManager.Instance.manager;
        var lv = vars is null ? -1 : vars.storyGameLV;
        var level = vars is not null && lv >= 0 && lv < vars.messionSysetm.Count ? vars.messionSysetm[lv] : null;
        return new JsonObject
        {
            ["level"] = lv,
            ["started"] = ctrl.messionStart,
            ["objectives"] = level?.messionCode.Length ?? 0,
            ["complete"] = level?.messionComplete ?? 0,
            ["board"] = ctrl.msg,
        };
    }
}
