using Metroguard.Content.Sandbox;
using Metroguard.Engine;

namespace Metroguard.Content;

/// <summary>Registers every scene and resource of the game with a runtime.</summary>
public static class GameContent
{
    /// <summary>
    /// Scenes go into the build list in build order: the start-up scene first, then the game's
    /// scenes. The sandbox comes last, so it is the default only while no game scene exists.
    /// </summary>
    public static void Register(Runtime rt)
    {
        ArgumentNullException.ThrowIfNull(rt);
        DataAssets.Register(rt);
        Scenes.GameScenes.Register(rt);
        SandboxScene.Register(rt);
        City.CityPreview.Register(rt);
        Gallery.GalleryScene.Register(rt);
        Range.RangeScene.Register(rt);
    }

    /// <summary>The scene a run opens when none is named: build index 0.</summary>
    public static string DefaultScene(Runtime rt)
    {
        ArgumentNullException.ThrowIfNull(rt);
        var list = rt.Scenes.BuildList;
        return list.Count > 0 ? list[0] : SandboxScene.Name;
    }
}
