using System.Numerics;
using Metroguard.Engine;

/// <summary>
/// Desktop controls for the HUD's buttons, beside the touch buttons: each bound key or pad button
/// presses the first shown, usable button of its action; a mouse click on the open screen attacks;
/// the right mouse button (or the pad's aim button) widens the flyer's lock box while held. Every
/// button's "Key" badge shows its key, or its pad button once a pad was used last.
/// </summary>
public sealed class HudKeys : Behaviour
{
    /// <summary>Lock box while aiming: the central 70 % of the screen.</summary>
    public static readonly Vector2 AimArea = new(0.3f, 0.3f);
    public const string CameraAreaName = "CameraArea";
    public const string BadgeName = "Key";
    public const string BadgeBackName = "KeyBack";
    public const string AttackAction = "Attack";

    private sealed class Entry
    {
        public Button Button = null!;
        public string Action = "";
        public Text? Badge;
        /// <summary>The hero reads this key itself; the HUD only answers its pad button.</summary>
        public bool HeroReadsKey;
    }

    private readonly List<Entry> entries = new();
    /// <summary>Each action once, in binding order: one key press is one press however many buttons share it.</summary>
    private readonly List<(string Action, bool HeroReadsKey)> actions = new();
    private static readonly GamepadButton[] PadButtons = Enum.GetValues<GamepadButton>();

    /// <summary>The overlay whose lock box the aim widens (the flyer's HUD sets it).</summary>
    public SecoundUi? aimOverlay;
    /// <summary>A pad was used last: the badges show pad buttons.</summary>
    public bool padLast;

    private bool aiming;
    private Vector2 normalArea;
    private bool pressOnOpenScreen;
    private Vector2 pressAt;
    private bool labelsShown;

    /// <summary>Adds <paramref name="button"/> under <paramref name="action"/> of the bindings table.</summary>
    public void Bind(Button button, string action, bool heroReadsKey = false)
    {
        ArgumentNullException.ThrowIfNull(button);
        var badge = button.Transform.Find(BadgeName)?.SceneObject.GetComponent<Text>();
        entries.Add(new Entry { Button = button, Action = action, Badge = badge, HeroReadsKey = heroReadsKey });
        if (!actions.Exists(a => a.Action == action)) actions.Add((action, heroReadsKey));
        labelsShown = false;
    }

    /// <summary>
    /// Leaves the keys of these actions to the hero's own controller, which reads them itself
    /// (the badges still show them): pressing the button as well would act twice.
    /// </summary>
    public void LeaveKeysToHero(params string[] names)
    {
        ArgumentNullException.ThrowIfNull(names);
        for (var i = 0; i < actions.Count; i++)
            if (Array.IndexOf(names, actions[i].Action) >= 0) actions[i] = (actions[i].Action, true);
    }

    /// <summary>The badge text of <paramref name="action"/> for the keyboard or the pad.</summary>
    public static string Label(ControlBindings keys, string action, bool pad)
    {
        if (pad) return keys.TryPadButton(action, out var b) ? KeyLabels.Of(b) : "";
        return KeyLabels.Of(keys.HudKey(action));
    }

    protected override void OnUpdate()
    {
        var keys = ControlBindings.Current;
        var input = Runtime.Current.Input;
        var wasPad = padLast;
        if (input.AnyKeyDown || input.GetMouseButtonDown(0)) padLast = false;
        if (input.GamepadConnected && AnyPadPressed(input)) padLast = true;
        if (!labelsShown || wasPad != padLast) ShowLabels(keys);
        // While a panel pauses play its own buttons take the input, not the HUD's beneath it.
        if (Time.TimeScale == 0) return;

        for (var i = 0; i < actions.Count; i++)
        {
            var (action, heroReadsKey) = actions[i];
            // Esc and the pad's Start belong to the pause handler, which opens and closes the
            // settings over paused play; the button's badge still names them.
            if (action == nameof(ControlBindings.Settings)) continue;
            var key = keys.HudKey(action);
            var byKey = !heroReadsKey && key != Key.None && input.GetKeyDown(key);
            var byPad = input.GamepadConnected && keys.TryPadButton(action, out var b) && input.GetButtonDown(b);
            if (byKey || byPad) PressFirst(action);
        }
        MouseAttack(input);
        Aim(input.MouseRight || (input.GamepadConnected && input.GetButton(keys.PadAim)));
    }

    /// <summary>Presses the first shown, usable button of <paramref name="action"/>; one press per call.</summary>
    public bool PressFirst(string action)
    {
        for (var i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            if (e.Action != action) continue;
            var b = e.Button;
            if (b == null || !b.IsActiveAndEnabled || !b.IsInteractable()) continue;
            b.Press();
            return true;
        }
        return false;
    }

    private static bool AnyPadPressed(InputState input)
    {
        foreach (var b in PadButtons)
            if (input.GetButtonDown(b)) return true;
        return input.LeftStick != Vector2.Zero || input.RightStick != Vector2.Zero;
    }

    /// <summary>A click (no drag) that began on the open screen is the attack button.</summary>
    private void MouseAttack(InputState input)
    {
        ref readonly var p = ref input.GetPointer(0);
        if (p.Phase == PointerPhase.Began)
        {
            var ui = Runtime.Current.FindModule<UIModule>();
            var under = ui?.Pointer(0).RawPointerPress;
            pressOnOpenScreen = under != null && under.Name == CameraAreaName;
            pressAt = p.Position;
        }
        else if (p.Phase == PointerPhase.Ended)
        {
            var threshold = Runtime.Current.FindModule<UIModule>()?.DragThreshold ?? 10f;
            if (pressOnOpenScreen && Vector2.Distance(p.Position, pressAt) < threshold) PressFirst(AttackAction);
            pressOnOpenScreen = false;
        }
    }

    private void Aim(bool held)
    {
        var overlay = aimOverlay;
        if (overlay == null || held == aiming) return;
        aiming = held;
        if (held)
        {
            normalArea = overlay.Arear;
            overlay.SetArea(AimArea);
        }
        else overlay.SetArea(normalArea);
    }

    private void ShowLabels(ControlBindings keys)
    {
        labelsShown = true;
        foreach (var e in entries)
        {
            if (e.Badge is null) continue;
            var text = Label(keys, e.Action, padLast);
            e.Badge.Value = text;
            // The badge grows with its caption ("Space", "D-Up"); an unbound action shows none.
            var width = 16f + 11f * text.Length;
            if (e.Badge.Transform is RectTransform t) t.SizeDelta = t.SizeDelta with { X = width };
            if (e.Button.Transform.Find(BadgeBackName) is { } back)
            {
                if (back is RectTransform b) b.SizeDelta = b.SizeDelta with { X = width };
                back.SceneObject.SetActive(text.Length > 0);
            }
        }
    }

    /// <summary>What each shown button is bound to now, for the state dump: (button name, action, badge).</summary>
    public IEnumerable<(string Button, string Action, string Badge)> Shown()
    {
        foreach (var e in entries)
            if (e.Button != null && e.Button.SceneObject.ActiveInHierarchy)
                yield return (e.Button.SceneObject.Name, e.Action, e.Badge?.Value ?? "");
    }
}
