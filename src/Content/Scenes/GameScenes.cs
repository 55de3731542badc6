using Metroguard.Content.FreeMode;
using Metroguard.Content.Menu;
using Metroguard.Content.Startup;
using Metroguard.Content.Survival;
using Metroguard.Engine;

namespace Metroguard.Content.Scenes;

/// <summary>
/// The game's scenes in build order: 0 the start-up scene, 1 the menu, 2 the city, 3 the survival
/// arena. Each scene has its own folder and builder; <see cref="SceneKit"/> holds what they share.
/// </summary>
public static class GameScenes
{
    public const string Startup = "Startup";
    public const string Menu = "ManueScence";
    public const string FreeMode = "FreeModeGame";
    public const string Survival = "SurvivalScene3";

    public static void Register(Runtime rt)
    {
        ArgumentNullException.ThrowIfNull(rt);
        SoundResources.Register(rt);
        rt.Scenes.Register(Startup, _ => StartupScene.Build());
        rt.Scenes.Register(Menu, _ => MenuScene.Build());
        FreeModeScene.Register(rt);
        rt.Scenes.Register(FreeMode, scene =>
        {
            // The city brings its own sun and main camera.
            new SceneObject(nameof(GameManager)).AddComponent<GameManager>();
            CityExtras.Build(FreeModeScene.Build(scene).City);
            SceneKit.GameCanvas();
        });
        rt.Scenes.Register(Survival, _ => SurvivalScene.Build());
        GameStateProvider.Register(rt);
        Panels.SettingsState.Register(rt);
    }
}
