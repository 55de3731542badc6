using Metroguard.Content.Scenes;
using Metroguard.Engine;

namespace Metroguard.Content.Survival;

/// <summary>The survival arena.</summary>
public static class SurvivalScene
{
    public static void Build()
    {
        SceneKit.Stage(Color.FromBytes(150, 120, 100));
        SceneKit.GameCanvas();
    }
}
