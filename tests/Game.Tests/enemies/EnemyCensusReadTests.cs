using Modularity;

namespace Metroguard.Game.Tests.Enemies;

public sealed class EnemyCensusReadTests : EnemyTest
{
    [Fact]
    public void Reading_the_enemy_counts_adds_nothing_to_the_scene()
    {
        // Found by the soak: a report taken mid-run created the census and changed the game, so a
        // soaked run and its replay parted ways.
        Frames(1);
        var before = Rt.Scenes.AllObjects(includeInactive: true).Count();
        var state = EnemyCensus.Describe();
        Assert.Equal(0, (int)state["spawnedInView"]!);
        Assert.Equal(0, (int)state["kills"]!);
        Assert.Equal(before, Rt.Scenes.AllObjects(includeInactive: true).Count());
        Assert.Null(Rt.Scenes.FindObjectOfType<EnemyCensus>(includeInactive: true));
    }
}
