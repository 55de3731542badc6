/*
 * Plans whole cities from a seed and inspects the result as plain data, without a runtime, a scene
 * or physics. One test reduces plans to text to compare seeds; the other walks the blocks of three
 * seeds, checking block counts first, then each building against its lot and its own tiers, and
 * last the buildings of a block against one another.
 */
using Metroguard.Content.City;
using Metroguard.Engine;

namespace Metroguard.Content.Tests.City;

public sealed class CityPlanTests
{
    /// <summary>
    /// Joins the traits into one string, so two separately built plans compare by value and in
    /// order; footprints take no part in the comparison.
    /// </summary>
    private static string Describe(CityPlan p) =>
        string.Join(";", p.BlockList.SelectMany(b => b.Buildings).Select(b => $"{b.Name}:{b.Height}:{b.Facade}:{b.Tiers.Length}:{b.Destructible}"));

    [Fact]
    public void The_same_seed_plans_the_same_city_and_another_seed_a_different_one()
    {
        Assert.Equal(Describe(new CityPlan(1)), Describe(new CityPlan(1)));
        Assert.NotEqual(Describe(new CityPlan(1)), Describe(new CityPlan(2)));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(99)]
    public void Buildings_stay_inside_their_lots_clear_of_the_pavement_and_each_other(int seed)
    {
        var plan = new CityPlan(seed);
        Assert.Equal(CityPlan.Blocks * CityPlan.Blocks, plan.BlockList.Count);
        Assert.Contains(plan.BlockList, b => b.Kind == BlockKind.Park);
        Assert.Equal(2, plan.BlockList.Count(b => b.Kind == BlockKind.Plaza));
        foreach (var block in plan.BlockList)
        {
            // Furthest a wall may stand from the block centre on either axis: half the lot less
            // the pavement strip along its edge.
            var inner = CityPlan.Lot / 2 - CityPlan.PavementWidth;
            foreach (var b in block.Buildings)
            {
                Assert.InRange(b.Height, 3, CityPlan.MaxHeight);
                foreach (var t in b.Tiers)
                {
                    Assert.True(t.Min.X >= block.Center.X - inner - 1e-3 && t.Max.X <= block.Center.X + inner + 1e-3, b.Name);
                    Assert.True(t.Min.Y >= block.Center.Y - inner - 1e-3 && t.Max.Y <= block.Center.Y + inner + 1e-3, b.Name);
                    Assert.True(t.Top > t.Bottom + 1, b.Name);
                }
                // Tiers are stored from the bottom up, so the check starts at index 1, the first
                // with a tier beneath it. Each must begin exactly at the height where the one
                // below ends.
                for (var k = 1; k < b.Tiers.Length; k++)
                {
                    Assert.Equal(b.Tiers[k - 1].Top, b.Tiers[k].Bottom);
                    Assert.True(b.Tiers[k].Min.X >= b.Tiers[k - 1].Min.X && b.Tiers[k].Max.Y <= b.Tiers[k - 1].Max.Y, b.Name);
                }
            }
            var foot = block.Buildings.Select(b => (b.Min, b.Max)).ToList();
            // Starting j after i takes each pair once. Footprints overlap only if their ranges
            // cross on both axes, and the strict comparisons let walls touch: 0 to 10 beside 10 to
            // 20 passes.
            for (var i = 0; i < foot.Count; i++)
                for (var j = i + 1; j < foot.Count; j++)
                    Assert.False(foot[i].Min.X < foot[j].Max.X && foot[j].Min.X < foot[i].Max.X && foot[i].Min.Y < foot[j].Max.Y && foot[j].Min.Y < foot[i].Max.Y,
                        $"{block.Buildings[i].Name} overlaps {block.Buildings[j].Name}");
        }
    }
}
