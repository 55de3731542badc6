using System.Globalization;
using Metroguard.Content.Range;
using Metroguard.Content.Sandbox;
using Metroguard.Content.Scenes;
using Metroguard.Engine;

namespace Metroguard.Bench.Report;

/// <summary>
/// A way of playing the game as the report runs it: a scene opened with the command line's game
/// options, what is done once it is open, and what is done before each frame.
/// </summary>
internal sealed class Mode(string name, string scene, int? gameType = null, int? hero = null)
{
    public string Name { get; } = name;
    public string Scene { get; } = scene;

    /// <summary>The mode's label in the table: name and what it opens.</summary>
    public string Label => GameType is { } t ? $"{Name} ({Scene} {t})" : $"{Name} ({Scene})";

    public int? GameType { get; } = gameType;
    public int? Hero { get; } = hero;

    /// <summary>Runs once after the scene's first frames (closing the sign-in calendar...).</summary>
    public Action<Runtime>? Opened { get; init; }

    /// <summary>Builds a per-run action run before every frame (keeping the hero alive...).</summary>
    public Func<Runtime, Action>? EachFrame { get; init; }

    /// <summary>A fresh runtime with this mode's scene open and its first frames stepped; the action to run before each frame.</summary>
    public (Runtime Runtime, Action BeforeFrame) Open()
    {
        var settings = new Dictionary<string, string>(StringComparer.Ordinal);
        if (GameType is { } t) settings["game-type"] = t.ToString(CultureInfo.InvariantCulture);
        if (Hero is { } h) settings["hero"] = h.ToString(CultureInfo.InvariantCulture);
        var rt = GameRun.New(Name, settings);
        rt.Scenes.Load(Scene);
        rt.Run(3, FrameTime.Dt);
        Opened?.Invoke(rt);
        return (rt, EachFrame?.Invoke(rt) ?? (() => { }));
    }

    /// <summary>The modes of the report: the three city modes, the survival arena, the menu, the training yard and the sandbox.</summary>
    public static IReadOnlyList<Mode> All { get; } =
    [
        City("roam", 2),
        City("siege", 3),
        City("mission", 1),
        new("survival", GameScenes.Survival),
        new("menu", GameScenes.Menu)
        {
            // The first visit of the day opens the sign-in calendar over the menu.
            Opened = rt => rt.Module<UIModule>().FindWidget("closeBtn")?.GetComponent<Button>()?.Press(),
        },
        new("range", RangeScene.Name, hero: 1),
        new("sandbox", SandboxScene.Name),
    ];

    /// <summary>
    /// The city in a game mode with the flyer. The hero stands in the fire for the whole run, so a
    /// long siege measures play rather than the defeat panel over paused play.
    /// </summary>
    private static Mode City(string name, int gameType) => new(name, GameScenes.FreeMode, gameType, hero: 1)
    {
        EachFrame = rt =>
        {
            var gm = rt.Scenes.FindObjectOfType<GameManager>(false);
            return () =>
            {
                if (gm is not null && gm.IsAlive) gm.blood = gm.defcultBlood;
            };
        },
    };
}

/// <summary>The frame time every measured run steps with: the game's 30 frames a second.</summary>
internal static class FrameTime
{
    public const float Dt = 1f / 30f;
}
