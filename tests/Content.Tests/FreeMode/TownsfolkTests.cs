/*
 * Checks that copies of a townsfolk template each show one look, and that hidden looks cost no
 * animation or drawing. It compares the active children of eight copies with the engine's own
 * animator and renderer totals.
 */
using Metroguard.Content.FreeMode;
using Metroguard.Content.Tests.Kit;
using Metroguard.Engine;
using Modularity;

namespace Metroguard.Content.Tests.FreeMode;

public sealed class TownsfolkTests : KitTestBase
{
    [Theory]
    [InlineData(Townsfolk.PedestrianTemplate)]
    [InlineData(Townsfolk.SoldierTemplate)]
    public void Each_copy_wears_one_look_and_only_that_look_animates_and_draws(string template)
    {
        Townsfolk.Register(Rt);
        var source = Rt.Resources.Load<SceneObject>(template)!;
        var copies = Enumerable.Range(0, 8).Select(_ => SceneObject.Instantiate(source)).ToList();
        Frames(2);

        var drawn = 0;
        foreach (var copy in copies)
        {
            var worn = copy.Transform.Children.Where(c => c.SceneObject.ActiveSelf).ToList();
            Assert.Single(worn);
            var skin = copy.GetComponent<ChangeSkin>()!;
            // Parts must be direct children of the copy, because the active-child filter above
            // looks only one level down.
            Assert.All(skin.skinModelChange.SelectMany(v => v!._model), part => Assert.Same(copy.Transform, part!.Transform.Parent));
            drawn += worn[0].SceneObject.GetComponentsInChildren<Renderer>().Length;
        }
        // Eight copies must give eight animators; a hidden look still animating would raise the
        // total.
        Assert.Equal(copies.Count, Rt.Module<AnimationModule>().Count);
        Assert.Equal(drawn, RenderSystem.Of(Rt).Renderers.Count);
        AssertNoWarnings();
    }
}
