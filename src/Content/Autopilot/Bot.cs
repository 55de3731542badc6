using System.Numerics;
using Metroguard.Engine;

namespace Metroguard.Content.Autopilot;

/// <summary>
/// A player made of code. Each frame, before the frame runs, it looks at the game through a
/// <see cref="BotView"/> and acts through <see cref="BotHands"/>: keys, sticks and clicks only.
/// Its choices come from its own random source seeded from the run's seed, so a seed repeats.
/// </summary>
public abstract class Bot
{
    /// <summary>Frames between two looks at the game; the hands keep doing what they were told in between.</summary>
    protected const int ThinkEvery = 5;

    protected Bot(Runtime rt, int seed)
    {
        ArgumentNullException.ThrowIfNull(rt);
        View = new BotView(rt);
        Hands = new BotHands(rt);
        // Apart from the game's own source, so the bot's draws never shift the game's.
        Random = new RandomSource(unchecked(seed * 7919 + 104729));
    }

    protected BotView View { get; }
    protected BotHands Hands { get; }
    protected RandomSource Random { get; }

    public abstract string Name { get; }

    /// <summary>Goals reached so far, for the run's closing line ("levels 0,1,2", "wave 6").</summary>
    public abstract string Progress { get; }

    /// <summary>Called before every frame.</summary>
    public void Tick()
    {
        Hands.BeginFrame();
        if (View.Frame % ThinkEvery == 0) Think();
    }

    protected abstract void Think();

    /// <summary>The bot names that <see cref="Create"/> knows.</summary>
    public static IReadOnlyList<string> Names { get; } = ["roam", "siege", "mission", "story", "survival", "menu"];

    /// <summary>The named bot, or null for an unknown name.</summary>
    public static Bot? Create(string name, Runtime rt, int seed) => name switch
    {
        "roam" => new RoamBot(rt, seed, "roam"),
        "siege" => new RoamBot(rt, seed, "siege"),
        "story" => new LevelBot(rt, seed, "story"),
        "mission" => new LevelBot(rt, seed, "mission"),
        "survival" => new SurvivalBot(rt, seed),
        "menu" => new MenuBot(rt, seed),
        _ => null,
    };

    /// <summary>Stick that walks toward <paramref name="to"/> seen from the camera, or zero when there.</summary>
    protected Vector2 StickToward(Vector3 from, Vector3 to, float stopAt = 0.5f)
    {
        var d = to - from;
        d.Y = 0;
        if (d.LengthSquared() <= stopAt * stopAt) return Vector2.Zero;
        d = Vector3.Normalize(d);
        if (View.CameraAxes is not { } axes) return Vector2.Zero;
        return new Vector2(Vector3.Dot(d, axes.Right), Vector3.Dot(d, axes.Forward));
    }

    /// <summary>Right-stick push that turns the camera toward <paramref name="to"/>.</summary>
    protected Vector2 LookToward(Vector3 from, Vector3 to)
    {
        if (View.CameraAxes is not { } axes) return Vector2.Zero;
        var d = to - from;
        d.Y = 0;
        if (d.LengthSquared() < 1e-4f) return Vector2.Zero;
        d = Vector3.Normalize(d);
        var side = Vector3.Dot(d, axes.Right);
        var ahead = Vector3.Dot(d, axes.Forward);
        var angle = MathF.Atan2(side, ahead);
        if (MathF.Abs(angle) < 0.1f) return Vector2.Zero;
        return new Vector2(Math.Clamp(angle * 1.5f, -1f, 1f), 0);
    }

    private readonly List<string> buttons = new();
    private readonly List<string> panels = new();

    /// <summary>
    /// Answers a screen opened over play: presses the first of <paramref name="preferred"/> that is
    /// on show, else backs out with Esc. True while such a screen is up (the bot then waits).
    /// <paramref name="overPlayOnly"/> false also looks at the screen's main buttons (the menus).
    /// </summary>
    protected bool HandlePanels(IReadOnlyList<string> preferred, bool overPlayOnly = true)
    {
        View.OpenPanels(panels);
        var blocking = false;
        foreach (var p in panels)
        {
            var name = p[(p.IndexOf('/') + 1)..];
            if (name is "MAIN" or "LOADING") continue;
            blocking = true;
        }
        // In play every answer sits on a screen opened over it.
        if (!blocking && overPlayOnly) return false;
        View.Buttons(buttons);
        foreach (var want in preferred)
        {
            if (!buttons.Contains(want) || View.WidgetCenter(want) is not { } at) continue;
            Hands.ReleaseAll();
            Hands.Click(at);
            OnPressed(want);
            return true;
        }
        if (!blocking) return false;
        Hands.ReleaseAll();
        if (View.Frame % 60 == 0) Hands.Tap(Key.Escape);
        return true;
    }

    /// <summary>A preferred button was pressed.</summary>
    protected virtual void OnPressed(string button) { }
}
