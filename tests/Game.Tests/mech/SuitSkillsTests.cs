/*
 * Adds the same skill controller to a hero and a suit, marks only the hero's as heroController,
 * and checks which object ends up as the registered player.
 */
using Metroguard.Engine;
using Modularity;

namespace Metroguard.Game.Tests.Mech;

/// <summary>The suit's own skill controller beside the hero's: the hero stays the player.</summary>
public sealed class SuitSkillsTests : GameTest
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_suits_controller_leaves_the_player_registration_to_the_hero(bool suitFirst)
    {
        var hero = new SceneObject("Hero");
        var suit = new SceneObject("MechSuit") { Tag = HitProtocol.TagIS };
        // Both orders are run because a rule such as "last one wins" would pass in one of them by
        // luck.
        foreach (var o in suitFirst ? new[] { suit, hero } : new[] { hero, suit })
        {
            var skills = o.AddComponent<PlayerSkillCtrlBase>();
            skills.heroController = o == hero;
        }

        Frames(2);

        Assert.Same(hero, Gamemanager.Instance.player);
    }
}
