/*
 * Describes the running game as one JSON object for state dumps. Register files a callback under
 * the section name, and that callback runs Describe, so the values are read when the dump is asked
 * for, not at registration. Describe gathers the scene and loader first, then the data asset, then
 * the panel registry. A missing loader is written as null, while a missing asset or UIManager
 * leaves its keys out altogether.
 */
using System.Text.Json.Nodes;
using Metroguard.Engine;

/// <summary>The "game" section of a state dump: scene, loader progress, mode, coins and the panel registry.</summary>
public static class GameStateProvider
{
    public const string Name = "game";

    public static void Register(Runtime rt)
    {
        ArgumentNullException.ThrowIfNull(rt);
        rt.StateProviders.Register(Name, () => Describe(rt));
    }

    public static JsonObject Describe(Runtime rt)
    {
        ArgumentNullException.ThrowIfNull(rt);
        var o = new JsonObject { ["activeScene"] = rt.Scenes.Active.Name, ["timeScale"] = rt.Time.TimeScale };
        // Read through Current because Instance would create a loader when none exists, and a dump
        // should not change what it reports.
        var loader = ZubrelLoadScene.Current;
        o["loader"] = loader is null
            ? null
            : new JsonObject { ["currentProgress"] = loader.currentProgress, ["targetProgress"] = loader.targetProgress };
        if (rt.Resources.Exists(ManagerVars.ResourcePath) && rt.Resources.Load<ManagerVars>(ManagerVars.ResourcePath) is { } vars)
        {
            o["GameType"] = vars.GameType;
            o["coins"] = vars.playerInfo.playerCoin;
            o["level"] = vars.playerInfo.leve;
            o["exp"] = vars.playerInfo.exp;
            o["lvMax"] = vars.playerInfo.lvMax;
            o["storyGameLV"] = vars.storyGameLV;
            o["nowUseMarital"] = vars.playerInfo.nowUseMarital;
            var pi = vars.playerInfo;
            // Both arrays keep the order of their source lists, so an entry is matched to its skin
            // or skill by index.
            var skins = new JsonArray();
            foreach (var skin in pi.skinInfos) skins.Add(skin.isLock);
            var skills = new JsonArray();
            foreach (var skill in pi.skillS) skills.Add(skill.islock);
            o["skinsOwned"] = skins;
            o["skillsLocked"] = skills;
            o["signTime"] = vars.signInfo.signTime;
            o["signDay"] = vars.signInfo.signDay;
        }
        var ui = rt.Scenes.FindObjectOfType<UIManager>(includeInactive: true);
        if (ui is not null)
        {
            var panels = new JsonObject();
            var open = new JsonArray();
            foreach (var (scene, inner) in ui.panelDic)
                foreach (var (type, trans) in inner)
                {
                    // An entry can be in the registry without a usable object; the null test comes
                    // first, so it is reported as not shown.
                    var shown = trans != null && trans.SceneObject.ActiveInHierarchy;
                    panels[scene + "/" + type] = shown;
                    if (shown) open.Add(new JsonObject { ["scene"] = scene.ToString(), ["panel"] = type.ToString() });
                }
            o["panels"] = panels;
            // The panels on screen, as (scene type, panel type), and the button the keyboard focus is on.
            o["openPanels"] = open;
            var nav = rt.Scenes.FindObjectOfType<PanelNavigator>(includeInactive: false);
            // Null unless an active navigator shows its focus and the focused object is still
            // alive.
            o["focus"] = nav is { focusVisible: true, focused: { } f } && f.IsAlive ? f.Name : null;
        }
        return o;
    }
}
