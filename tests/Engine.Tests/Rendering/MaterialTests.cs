/*
 * Checks that a material's render mode and its low-level controls agree whichever of them is
 * written. One test sets blend factors, depth writing, keywords and queue by name and reads the
 * resulting mode. Another sets the mode and reads the controls, and the last covers shader names
 * and copying. The materials are used on their own, so no engine runtime is set up.
 */
namespace Metroguard.Engine.Tests.Rendering;

public sealed class MaterialTests
{
    // Mode numbers as the game writes them to "_Mode": 0 opaque, 1 cutout, 2 fade, 3 transparent.
    [Theory]
    [InlineData(1, 0, 1, "_ALPHATEST_ON", -1, RenderMode.Cutout, 2450)]
    [InlineData(5, 10, 0, "_ALPHABLEND_ON", 3000, RenderMode.Fade, 3000)]
    [InlineData(1, 10, 0, "_ALPHAPREMULTIPLY_ON", 3000, RenderMode.Transparent, 3000)]
    [InlineData(1, 0, 1, "", -1, RenderMode.Opaque, 2000)]
    [InlineData(5, 10, 0, "", -1, RenderMode.Fade, 3000)]
    public void Blend_controls_set_by_game_code_pick_the_render_mode(int src, int dst, int zwrite, string keyword, int queue, RenderMode expected, int expectedQueue)
    {
        var m = new Material();
        // Start from another mode, then switch the way game code does.
        m.Mode = expected == RenderMode.Opaque ? RenderMode.Transparent : RenderMode.Opaque;
        m.SetInt("_SrcBlend", src);
        m.SetInt("_DstBlend", dst);
        m.SetInt("_ZWrite", zwrite);
        // The mode set at the start may have left its own keyword on, so all three are cleared
        // before the wanted one is enabled.
        foreach (var k in new[] { "_ALPHATEST_ON", "_ALPHABLEND_ON", "_ALPHAPREMULTIPLY_ON" }) m.DisableKeyword(k);
        if (keyword.Length > 0) m.EnableKeyword(keyword);
        m.RenderQueue = queue;

        // The last row enables no keyword and still gives Fade, so the mode must also follow from
        // the blend factors and depth writing.
        Assert.Equal(expected, m.EffectiveMode);
        // A queue of -1 leaves the choice to the mode, so Cutout gives 2450 and Opaque 2000. Rows
        // that set 3000 expect it back.
        Assert.Equal(expectedQueue, m.EffectiveRenderQueue);
        Assert.Equal(zwrite == 1, m.ZWrite);
    }

    [Theory]
    [InlineData(RenderMode.Opaque, BlendMode.None, 2000)]
    [InlineData(RenderMode.Cutout, BlendMode.None, 2450)]
    [InlineData(RenderMode.Fade, BlendMode.Alpha, 3000)]
    [InlineData(RenderMode.Transparent, BlendMode.Premultiplied, 3000)]
    public void Setting_the_mode_writes_matching_controls(RenderMode mode, BlendMode blend, int queue)
    {
        var m = new Material { Mode = mode };
        Assert.Equal(mode, m.EffectiveMode);
        Assert.Equal(blend, m.Blend);
        Assert.Equal(queue, m.EffectiveRenderQueue);
        Assert.Equal(mode == RenderMode.Cutout, m.IsKeywordEnabled("_ALPHATEST_ON"));
    }

    [Fact]
    public void Shader_names_imply_blending_and_the_copy_is_independent()
    {
        Assert.Equal(RenderMode.Fade, new Material(Material.TransparentDiffuse).EffectiveMode);
        Assert.Equal(BlendMode.Additive, new Material(Material.ParticlesAdditive).Blend);
        Assert.True(new Material(Material.Unlit).IsUnlit);

        var a = new Material { Color = Color.Red, Mode = RenderMode.Fade };
        a.SetFloat("_Glossiness", 0.3f);
        var b = new Material(a);
        b.SetFloat("_Glossiness", 0.9f);
        // Takes the copy from Fade to Opaque by removing the keyword and, on the next line, the
        // destination factor. The source must stay Fade, so neither keywords nor numbers may be
        // shared between the two.
        b.DisableKeyword("_ALPHABLEND_ON");
        b.SetInt("_DstBlend", 0);
        Assert.Equal(0.3f, a.GetFloat("_Glossiness"));
        Assert.Equal(RenderMode.Fade, a.EffectiveMode);
        Assert.Equal(RenderMode.Opaque, b.EffectiveMode);
        Assert.Equal(Color.Red, b.Color);
    }
}
