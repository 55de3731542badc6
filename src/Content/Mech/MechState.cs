/*
 * Reports the suit to the state dump as a JSON section, read afresh from the scene and the game
 * managers at each call. Register hands over Describe itself, not a finished object.
 */
using System.Text.Json.Nodes;
using Metroguard.Engine;

namespace Metroguard.Content.Mech;

/// <summary>The "mech" section of a state dump: the suit's hit points, where it stands, whether it is boarded or offered, its salvos.</summary>
public static class MechState
{
    public const string Name = "mech";

    public static void Register(Runtime rt)
    {
        ArgumentNullException.ThrowIfNull(rt);
        rt.StateProviders.Register(Name, Describe);
    }

    public static JsonObject? Describe()
    {
        // Inactive objects count, so a suit that is switched off is still reported; with no suit
        // at all the section is null.
        var suit = SceneObject.FindObjectOfType<IsCtrl>(includeInactive: true);
        if (suit == null) return null;
        var gm = GameManager.Instance;
        var p = suit.Transform.Position;
        var hero = Modularity.Gamemanager.Instance.player;
        // "boarded" needs both the driving flag and this very suit as the driven one.
        // "heroPosition" is null when no living hero exists.
        return new JsonObject
        {
            ["hp"] = suit.HP,
            ["full"] = suit.defcultBlood,
            ["position"] = new JsonArray(Round(p.X), Round(p.Y), Round(p.Z)),
            ["boarded"] = gm.isDriving && gm.IS == suit.SceneObject,
            ["offered"] = IsBoarding.Current.offered,
            ["heroHidden"] = suit.hiddenBody.Count > 0,
            ["heroPosition"] = hero.Alive() ? new JsonArray(Round(hero.Transform.Position.X), Round(hero.Transform.Position.Y), Round(hero.Transform.Position.Z)) : null,
            ["salvos"] = suit.SalvoCount,
            ["shooting"] = suit.isShootTrue,
        };
    }

    /// <summary>
    /// Two decimals, with exact halves going to the even digit: 2.125 gives 2.12.
    /// </summary>
    private static double Round(float v) => Math.Round(v, 2);
}
