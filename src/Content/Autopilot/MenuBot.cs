using Metroguard.Engine;

namespace Metroguard.Content.Autopilot;

/// <summary>
/// Walks the menus from the first scene: presses a button on show, new ones first, so that over a
/// run it visits every screen, signs in, buys, takes gifts and changes settings. It never starts
/// play for long: in a game scene it opens the settings and goes back to the main menu.
/// </summary>
public sealed class MenuBot : Bot
{
    private readonly List<string> buttons = new();
    private readonly List<string> panels = new();
    private readonly HashSet<string> pressed = new(StringComparer.Ordinal);
    private readonly HashSet<string> screens = new(StringComparer.Ordinal);
    private int presses, inGameSince = -1;

    public MenuBot(Runtime rt, int seed) : base(rt, seed) { }

    public override string Name => "menu";

    public override string Progress => $"screens {screens.Count} [{string.Join(",", screens.Order(StringComparer.Ordinal))}], buttons {pressed.Count}, presses {presses}";

    protected override void Think()
    {
        View.OpenPanels(panels);
        foreach (var p in panels) screens.Add(p);
        // Let loading screens and grow-in animations settle between presses.
        if (View.Frame % 15 != 0) return;
        View.Buttons(buttons);

        if (View.Node("game/activeScene")?.ToString() is "FreeModeGame" or "SurvivalScene3")
        {
            if (inGameSince < 0) inGameSince = View.Frame;
            if (View.Frame - inGameSince < 150) return;
            // Out again through the settings' main-menu button (Esc opens them over play).
            if (buttons.Contains("homeBtn")) Press("homeBtn");
            else if (buttons.Contains("HomeBtn")) Press("HomeBtn");
            else Hands.Tap(Key.Escape, 2);
            return;
        }
        inGameSince = -1;
        if (buttons.Count == 0) return;

        // Unpressed buttons first; else any, with the way back (close, back) likelier.
        string? pick = null;
        var fresh = buttons.Where(b => !pressed.Contains(b)).ToList();
        if (fresh.Count > 0) pick = fresh[Random.Range(0, fresh.Count)];
        else
        {
            var back = buttons.Where(b => b is "closeBtn" or "backBtn" or "cancelBtn" or "homeBtn").ToList();
            pick = back.Count > 0 && Random.NextFloat() < 0.4f ? back[Random.Range(0, back.Count)] : buttons[Random.Range(0, buttons.Count)];
        }
        Press(pick);
    }

    private void Press(string name)
    {
        if (View.WidgetCenter(name) is not { } at) return;
        Hands.Click(at);
        pressed.Add(name);
        presses++;
    }
}
