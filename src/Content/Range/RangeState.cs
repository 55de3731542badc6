/*
 * Reports the firing range to the state dump as one JSON section. Register hands Describe to the
 * runtime's state providers, and each call to Describe reads the live scene afresh through
 * RangeScene.Current, so nothing is cached here. Target figures come from the RangeTarget
 * components, and the hero's from its skill controller and the two manager singletons.
 */
using System.Text.Json.Nodes;
using Metroguard.Engine;
using Modularity;

namespace Metroguard.Content.Range;

/// <summary>The "range" section of a state dump: every target's hit points, the hero's blood, the lock and the fire mode.</summary>
public static class RangeState
{
    public const string Name = "range";

    public static void Register(Runtime rt)
    {
        ArgumentNullException.ThrowIfNull(rt);
        rt.StateProviders.Register(Name, Describe);
    }

    public static JsonObject? Describe()
    {
        var parts = RangeScene.Current;
        // Without a built range or a living hero the section is null, so the code below can use
        // parts.Hero freely.
        if (parts is null || !parts.Hero.Alive()) return null;
        var targets = new JsonObject();
        foreach (var t in parts.Targets)
        {
            if (!t.Alive()) continue;
            var p = t.Transform.Position;
            // Keyed by object name, so of two targets sharing a name only the later one shows. A
            // fallen enemy is still listed, with hp 0 and the tag "Untagged".
            targets[t.SceneObject.Name] = new JsonObject
            {
                ["hp"] = t.HP,
                ["full"] = t.defaultHp,
                ["deaths"] = t.deaths,
                ["tag"] = t.SceneObject.Tag,
                ["pos"] = new JsonArray(Math.Round(p.X, 3), Math.Round(p.Y, 3), Math.Round(p.Z, 3)),
            };
        }
        var gm = GameManager.Instance;
        var skills = parts.Hero.GetComponent<PlayerSkillCtrlBase>();
        var gun = skills?.projectileActor;
        return new JsonObject
        {
            ["targets"] = targets,
            ["blood"] = gm.blood,
            ["hp"] = Gamemanager.Instance.playerData.HP,
            ["locked"] = gm.outPos.Alive() ? gm.outPos!.Name : null,
            ["mode"] = skills?.Mode,
            ["normalSkill"] = skills?.normalSkillType.ToString(),
            ["shots"] = gun?.ShotCount ?? 0,
            ["special"] = skills?.specialSkillType.ToString(),
            ["companions"] = Gamemanager.Instance.liaoJiList.Count(c => c.Alive()),
            ["layzer"] = Gamemanager.Instance.isLayzer,
            ["lockFit"] = skills?.lockFit ?? false,
            ["skillKey"] = parts.Fire.GetComponent<RangeSkills>()?.last,
        };
    }
}
