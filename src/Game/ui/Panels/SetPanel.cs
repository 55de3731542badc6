/*
 * Clicks and key presses on the settings widgets become changes to the stored settings, key
 * bindings or toggle flags, and the labels are then redrawn from those records. InitPanelType runs
 * first: it reads the mute state, lets InitBtn find and wire the widgets, then applies the stored
 * settings. After that each handler changes its record and calls Refresh, which reads everything
 * back instead of tracking what changed. The listening field links the click on a key button to
 * OnUpdate, which waits for the press, and PauseMenuKey reads it too before it closes the panel.
 */
using AudioSpace;
using Metroguard.Engine;
using ScencePanemlType;

/// <summary>
/// The settings panel of both scenes: the sound and shake toggles, home and close, and the
/// desktop pages (display, sound, camera, controls). Every change is applied at once and stored.
/// Widgets are found by name under the panel: pages "Page_X" with tabs "Tab_X", option rows named
/// after <see cref="SettingsOptions"/> with "Prev", "Next" and "Value", key buttons "Key_Action",
/// "ResetKeys" and the status line "KeysStatus".
/// </summary>
public sealed class SetPanel : BasePanel
{
    public const float UnmutedVolume = 0.8f;
    public const string MenuScene = "ManueScence";
    public static readonly Color KeyColor = Color.FromBytes(236, 240, 245);
    public static readonly Color ConflictColor = Color.FromBytes(255, 110, 90);

    /// <summary>
    /// Set from outside this class; each may be null, as PanelHelp.Wire and PanelHelp.Show skip
    /// what is missing.
    /// </summary>
    public Button? closeBtn, homeBtn, soundBtn, movingBtn;
    public Transform? cameraTrans;

    /// <summary>The action waiting for a key, or null.</summary>
    public string? listening;

    /// <summary>
    /// These three lists are filled by InitBtn. A text or tab that was not found is kept as null,
    /// so users of the lists check before writing.
    /// </summary>
    private readonly List<(string Row, Text? Value)> rows = new();
    private readonly List<(string Action, Text? Label, Text? Pad)> keys = new();
    private readonly List<(Transform Page, Button? Tab)> pages = new();
    private Text? keysStatus;
    /// <summary>
    /// Frame in which Escape or Start last cancelled a capture; -1 matches no frame, so nothing
    /// counts as taken at the start.
    /// </summary>
    private int escFrame = -1;

    /// <summary>
    /// The mute flag is set before InitBtn because InitBtn ends in Refresh, which draws the sound
    /// check mark from it.
    /// </summary>
    public override void InitPanelType()
    {
        base.InitPanelType();
        // The sound source outlives the scene and so does a mute; the new scene's flag tells it as it is.
        var audio = AudioManager.Instance;
        if (audio.btnAduio is { } click && click.IsAlive) GameManager.Instance.audioMute = click.Volume == 0f;
        InitBtn();
        // Whatever the record holds is in effect from the scene's first frame.
        GameSettings.Current.Apply(Runtime.Current);
    }

    /// <summary>
    /// Must run once per panel: it adds listeners and appends to the lists, so a second call would
    /// make one click on Next step a row twice.
    /// </summary>
    public void InitBtn()
    {
        PanelHelp.Wire(homeBtn, OnHomeBtnClick);
        PanelHelp.Wire(closeBtn, OnCloseBtnClick);
        PanelHelp.Wire(soundBtn, OnSoundBtnClick);
        PanelHelp.Wire(movingBtn, OnMovingBtnClick);
        foreach (var row in SettingsOptions.All)
        {
            // A row with no widget under this panel is skipped, so a layout may leave options out.
            var t = Transform.FindDeep(row);
            if (t is null) continue;
            var r = row;
            PanelHelp.Wire(t.Find("Prev")?.SceneObject.GetComponent<Button>(), () => StepRow(r, -1));
            PanelHelp.Wire(t.Find("Next")?.SceneObject.GetComponent<Button>(), () => StepRow(r, 1));
            rows.Add((row, t.Find("Value")?.SceneObject.GetComponent<Text>()));
        }
        foreach (var action in ControlBindingsStore.Actions)
        {
            var t = Transform.FindDeep("Key_" + action);
            if (t is null) continue;
            var a = action;
            PanelHelp.Wire(t.SceneObject.GetComponent<Button>(), () => Listen(a));
            // The key's text lies inside the button, but the pad's text is looked up beside it,
            // under the button's parent.
            keys.Add((action, t.Find("Text")?.SceneObject.GetComponent<Text>(), t.Parent?.Find("Pad")?.SceneObject.GetComponent<Text>()));
        }
        PanelHelp.Wire(Transform.FindDeep("ResetKeys")?.SceneObject.GetComponent<Button>(), OnResetKeys);
        keysStatus = Transform.FindDeep("KeysStatus")?.SceneObject.GetComponent<Text>();
        foreach (var child in Transform.FindDeep("Pages")?.Children ?? [])
        {
            if (!child.SceneObject.Name.StartsWith("Page_", StringComparison.Ordinal)) continue;
            // Cutting the five characters of "Page_" leaves the shared suffix: "Page_Sound" is
            // paired with "Tab_Sound".
            var tab = Transform.FindDeep("Tab_" + child.SceneObject.Name[5..])?.SceneObject.GetComponent<Button>();
            var page = child;
            PanelHelp.Wire(tab, () => ShowPage(page));
            pages.Add((child, tab));
        }
        if (pages.Count > 0) ShowPage(pages[0].Page);
        Refresh();
    }

    /// <summary>
    /// Drops a capture left from before the panel was hidden, so reopening it does not swallow the
    /// next key. If this runs before InitBtn the lists are empty and Refresh updates just the two
    /// check marks.
    /// </summary>
    protected override void OnEnable()
    {
        listening = null;
        Refresh();
    }

    /// <summary>True when an Escape this frame was taken by the panel (it cancelled a key capture).</summary>
    public bool TookEscapeThisFrame => escFrame == Time.FrameCount;

    /// <summary>
    /// Runs the capture: cancel is tested first, then pad buttons, then keys, and the first match
    /// ends it. A reserved button or key is passed over and the capture goes on waiting.
    /// </summary>
    protected override void OnUpdate()
    {
        if (listening is null) return;
        var input = Runtime.Current.Input;
        if (input.GetKeyDown(Key.Escape) || input.GetButtonDown(GamepadButton.Start))
        {
            BackPress.TryTake();
            // Clearing listening hides the capture from a PauseMenuKey that updates later in this
            // frame; the frame number tells it that this Escape is spent, or it could close the
            // whole panel.
            escFrame = Time.FrameCount;
            listening = null;
            Refresh();
            return;
        }
        for (var b = GamepadButton.South; b <= GamepadButton.DpadRight; b++)
        {
            if (!input.GetButtonDown(b) || PadBindings.IsReserved(b)) continue;
            // The current record is shared, so the change goes into a clone, which Use then makes
            // current, stores and applies.
            var s = GameSettings.Current.Clone();
            s.pad.Set(listening, b);
            GameSettings.Use(s);
            listening = null;
            Refresh();
            return;
        }
        if (!input.AnyKeyDown) return;
        // Relies on the order of the Key enum: keys outside A to F12 cannot be bound here, and of
        // two pressed in one frame the lower value wins.
        for (var k = Key.A; k <= Key.F12; k++)
        {
            if (!input.GetKeyDown(k) || ControlBindingsStore.IsReserved(k)) continue;
            ControlBindingsStore.Rebind(listening, k);
            listening = null;
            Refresh();
            return;
        }
    }

    /// <summary>
    /// Activates the given page and hides the others in the list. A capture is cancelled, since its
    /// key button may now be out of sight.
    /// </summary>
    public void ShowPage(Transform page)
    {
        foreach (var (p, tab) in pages)
        {
            p.SceneObject.SetActive(p == page);
            if (tab?.TargetGraphic is { } g) g.Color = p == page ? UiColors.TabOn : UiColors.TabOff;
        }
        listening = null;
        Refresh();
    }

    /// <summary>
    /// Step returns a changed copy and Use makes it current, so Refresh has to come last to show
    /// the new value.
    /// </summary>
    public void StepRow(string row, int dir)
    {
        GameSettings.Use(SettingsOptions.Step(GameSettings.Current, row, dir));
        AudioManager.Instance.PlayBtnAudio(SoundType.BTN01);
        Refresh();
    }

    public void Listen(string action)
    {
        listening = action;
        Refresh();
    }

    /// <summary>
    /// Keys and pad buttons are kept in separate stores, so both are reset. The pad part is
    /// replaced in a clone, which leaves volumes, display and camera settings as they were.
    /// </summary>
    public void OnResetKeys()
    {
        listening = null;
        ControlBindingsStore.ResetToDefaults();
        var s = GameSettings.Current.Clone();
        s.pad = PadBindings.Defaults();
        GameSettings.Use(s);
        AudioManager.Instance.PlayBtnAudio(SoundType.BTN01);
        Refresh();
    }

    /// <summary>Brings every label in line with the settings, the bindings and the toggles.</summary>
    public void Refresh()
    {
        var s = GameSettings.Current;
        foreach (var (row, value) in rows)
            if (value is not null) value.Value = SettingsOptions.Value(s, row);
        var b = ControlBindings.Current;
        var clash = new List<string>();
        foreach (var (action, label, padLabel) in keys)
        {
            var keyClash = ControlBindingsStore.Conflicts(b, action).Count > 0;
            var padClash = s.pad.Conflicts(action).Count > 0;
            // One entry per action, even when both its key and its pad button clash.
            if (keyClash || padClash) clash.Add(SettingsOptions.ActionTitle(action));
            if (label is not null)
            {
                label.Value = listening == action ? "Press..." : SettingsOptions.KeyName(ControlBindingsStore.Get(b, action));
                // The label being captured reads "Press...", not a key, so it keeps the normal
                // colour even if its old key clashes.
                label.Color = keyClash && listening != action ? ConflictColor : UiColors.Ink;
            }
            if (padLabel is not null)
            {
                padLabel.Value = PadBindings.Name(s.pad.Get(action));
                padLabel.Color = padClash ? ConflictColor : KeyColor;
            }
        }
        if (keysStatus is not null)
        {
            // The capture prompt wins over the clash list, which wins over the plain hint; the
            // colour below follows the same order.
            keysStatus.Value = listening is not null ? "Press a key or pad button for " + SettingsOptions.ActionTitle(listening) + " (Esc cancels)"
                : clash.Count > 0 ? "Shared by: " + string.Join(", ", clash)
                : "Click a key, then press a key or pad button. Esc and Start are fixed.";
            keysStatus.Color = listening is null && clash.Count > 0 ? ConflictColor : KeyColor;
        }
        var gm = GameManager.Instance;
        PanelHelp.Show(soundBtn?.Transform.Find("Check"), !gm.audioMute);
        PanelHelp.Show(movingBtn?.Transform.Find("Check"), !gm.isShake);
    }

    // ---- the authored buttons ----

    public void OnHomeBtnClick()
    {
        AudioManager.Instance.PlayBtnAudio(SoundType.BTN01);
        if (panelInfo.scenceType != ScenceType.MANUE)
        {
            // PauseMenuKey sets the time scale to 0 when it opens this panel, so it is restored
            // before leaving for the menu.
            Time.TimeScale = 1;
            // A live loader object does the change of scene; without one the scene is loaded
            // directly.
            if (ZubrelLoadScene.Current is { } loader && loader.IsAlive) loader.LoadSync(MenuScene);
            else Scenes.Load(MenuScene);
            return;
        }
        // Already in the menu scene, so home just closes the panel.
        SceneObject.SetActive(false);
        OnClose();
    }

    /// <summary>Esc or the pad's back button closes the settings and resumes play, like the close button.</summary>
    public override void OnBack() => OnCloseBtnClick();

    public void OnCloseBtnClick()
    {
        AudioManager.Instance.PlayBtnAudio(SoundType.BTN01);
        SceneObject.SetActive(false);
        OnClose();
        Time.TimeScale = 1;
    }

    /// <summary>
    /// The volume changes before the click sound is requested, so the click follows the new state.
    /// Unmuting sets UnmutedVolume, not the level from before the mute.
    /// </summary>
    public void OnSoundBtnClick()
    {
        var gm = GameManager.Instance;
        gm.audioMute = !gm.audioMute;
        AudioManager.Instance.AudioMute(gm.audioMute ? 0f : UnmutedVolume);
        Refresh();
        AudioManager.Instance.PlayBtnAudio(SoundType.BTN01);
    }

    public void OnMovingBtnClick()
    {
        var gm = GameManager.Instance;
        gm.isShake = !gm.isShake;
        Refresh();
    }

    /// <summary>
    /// Clean-up shared by home and close. It does not hide the panel; callers do that first.
    /// </summary>
    public void OnClose()
    {
        listening = null;
        PanelHelp.Show(cameraTrans, true);
    }
}
