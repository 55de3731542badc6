/*
 * Handles scenery entering and leaving the trigger by finding its mesh renderer and tweening the
 * alpha of that renderer's materials. Entering switches a material to blending before the fade
 * starts, and leaving restores opaque drawing only when the fade back completes. The component
 * stores no fade state: the current alpha lives in the material, which is also the tween's target,
 * so either handler can cancel the other's fade.
 */
using Metroguard.Engine;

/// <summary>
/// A trigger volume over the line of sight from the camera to the hero: scenery that enters it
/// fades out, and fades back in and turns opaque again when it leaves.
/// </summary>
public sealed class CameraHide : Behaviour
{
    public enum RenderingMode
    {
        Opaque = 0,
        Cutout = 1,
        Fade = 2,
        Transparent = 3,
    }

    public const float FadeTime = 0.4f;

    protected override void OnTriggerEnter(Collider other)
    {
        if (Scenery(other) is not { } mr) return;
        foreach (var m in mr.Materials)
        {
            if (m is null) continue;
            // A fade still running the other way would finish over this one.
            Tweens.Kill(m);
            SetMaterialRenderingMode(m, RenderingMode.Transparent);
            var c = m.Color;
            Tweens.To(() => m.Color, v => m.Color = v, c with { A = 0 }, FadeTime).SetTarget(m);
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (Scenery(other) is not { } mr) return;
        foreach (var m in mr.Materials)
        {
            if (m is null) continue;
            Tweens.Kill(m);
            // Starts from the current alpha, so leaving when the fade-out has reached 0.5 runs
            // from 0.5 to 1, still over the full 0.4 seconds.
            var c = m.Color;
            // Opaque blending ignores alpha, so switching before completion would make the surface
            // pop to solid.
            Tweens.To(() => m.Color, v => m.Color = v, c with { A = 1 }, FadeTime)
                .SetTarget(m)
                .OnComplete(() => SetMaterialRenderingMode(m, RenderingMode.Opaque));
        }
    }

    /// <summary>
    /// Null makes both handlers skip the collider: it is gone, tagged as the player, or has no mesh
    /// renderer.
    /// </summary>
    private static MeshRenderer? Scenery(Collider other)
    {
        if (other is null || !other.IsAlive || other.SceneObject.CompareTag("Player")) return null;
        return other.SceneObject.GetComponent<MeshRenderer>();
    }

    /// <summary>Switches a standard material between opaque, cutout, fade and transparent blending.</summary>
    public static void SetMaterialRenderingMode(Material material, RenderingMode renderingMode)
    {
        ArgumentNullException.ThrowIfNull(material);
        // Every case sets all three keywords, so none lingers from the previous mode; a value
        // outside the enum changes nothing.
        switch (renderingMode)
        {
            case RenderingMode.Opaque:
                Blend(material, Material.BlendOne, Material.BlendZero, 1);
                material.DisableKeyword("_ALPHATEST_ON");
                material.DisableKeyword("_ALPHABLEND_ON");
                material.DisableKeyword("_ALPHAPREMULTIPLY_ON");
                material.RenderQueue = -1;
                break;
            case RenderingMode.Cutout:
                Blend(material, Material.BlendOne, Material.BlendZero, 1);
                material.EnableKeyword("_ALPHATEST_ON");
                material.DisableKeyword("_ALPHABLEND_ON");
                material.DisableKeyword("_ALPHAPREMULTIPLY_ON");
                material.RenderQueue = 2450;
                break;
            case RenderingMode.Fade:
                Blend(material, Material.BlendSrcAlpha, Material.BlendOneMinusSrcAlpha, 0);
                material.DisableKeyword("_ALPHATEST_ON");
                material.EnableKeyword("_ALPHABLEND_ON");
                material.DisableKeyword("_ALPHAPREMULTIPLY_ON");
                material.RenderQueue = 3000;
                break;
            case RenderingMode.Transparent:
                // The source factor is one because the premultiply keyword has the shader scale
                // colour by alpha itself; at alpha 0.25 the background keeps 0.75 of its weight.
                Blend(material, Material.BlendOne, Material.BlendOneMinusSrcAlpha, 0);
                material.DisableKeyword("_ALPHATEST_ON");
                material.DisableKeyword("_ALPHABLEND_ON");
                material.EnableKeyword("_ALPHAPREMULTIPLY_ON");
                material.RenderQueue = 3000;
                break;
        }
    }

    /// <summary>
    /// With zwrite 0 the surface leaves no depth, so it does not hide what is drawn later behind
    /// it.
    /// </summary>
    private static void Blend(Material m, int src, int dst, int zwrite)
    {
        m.SetInt("_SrcBlend", src);
        m.SetInt("_DstBlend", dst);
        m.SetInt("_ZWrite", zwrite);
    }
}
