using System.Numerics;

namespace Metroguard.Engine.Desktop;

/// <summary>How the scene drawer paints sky, ambient light and fog. Colours are 0..1 RGB.</summary>
public sealed class SceneLook
{
    /// <summary>Late afternoon over the city.</summary>
    public static SceneLook LateAfternoon => new();

    public Vector3 SkyZenith { get; set; } = new(0.27f, 0.45f, 0.72f);
    /// <summary>Horizon band of the sky; fog fades toward it so the far city melts into the sky.</summary>
    public Vector3 SkyHorizon { get; set; } = new(0.93f, 0.79f, 0.64f);
    /// <summary>
    /// Sky below the horizon (seen past the edge of the world): a shade of the horizon's haze, so
    /// that far ground swallowed by the fog meets it without a seam.
    /// </summary>
    public Vector3 SkyGround { get; set; } = new(0.86f, 0.74f, 0.61f);
    /// <summary>Ambient from above (cool) and from below (warm), in linear light.</summary>
    public Vector3 SkyAmbient { get; set; } = new(0.20f, 0.25f, 0.36f);
    public Vector3 GroundAmbient { get; set; } = new(0.17f, 0.13f, 0.10f);
    /// <summary>Key light colour when the scene has no directional light.</summary>
    public Vector3 SunColor { get; set; } = new(1f, 0.88f, 0.72f);
    public Vector3 SunDirection { get; set; } = Vector3.Normalize(new Vector3(0.45f, -0.55f, 0.7f));
    /// <summary>Fog begins at this distance and has all but swallowed surfaces at <see cref="FogEnd"/>.</summary>
    public float FogStart { get; set; } = 40f;
    public float FogEnd { get; set; } = 420f;
    /// <summary>Darkness of blob shadows under objects that cast them (0..1).</summary>
    public float ShadowStrength { get; set; } = 0.5f;
}
