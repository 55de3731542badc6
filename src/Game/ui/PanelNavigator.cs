using System.Numerics;
using Metroguard.Engine;
using ScencePanemlType;

/// <summary>
/// Keyboard and gamepad on top of the pointer: arrows, Tab, the d-pad or the left stick move a
/// visible focus between the buttons of the panel on top; Enter, Space or A press the focused
/// button; Esc or B back out of that panel (<see cref="BasePanel.OnBack"/>). An advertisement on
/// screen takes the keys first. The in-game HUD and the loading views are never navigated, so with
/// only those open the keys do nothing here.
/// </summary>
public sealed class PanelNavigator : Behaviour
{
    public const float StickThreshold = 0.6f;
    public const float RepeatDelay = 0.4f, RepeatRate = 0.15f;

    /// <summary>The registry to read; found in the scene when not set.</summary>
    public UIManager? ui;
    public Button? focused;
    /// <summary>The focus is drawn once a navigation key was used, until the pointer is used again.</summary>
    public bool focusVisible;

    private SceneObject? frame;
    private readonly List<Button> buttons = new();
    private readonly List<Button> found = new();
    private Vector2 heldDir;
    private float nextRepeat;

    private static readonly Comparison<Button> ReadingOrder = static (a, b) =>
    {
        var pa = Centre(a);
        var pb = Centre(b);
        // Rows first (top to bottom, screen y up), then left to right.
        if (MathF.Abs(pa.Y - pb.Y) > 12f) return pb.Y.CompareTo(pa.Y);
        return pa.X.CompareTo(pb.X);
    };

    protected override void OnUpdate()
    {
        var input = Runtime.Current.Input;
        for (var i = 0; i < input.PointerCapacity; i++)
            if (input.GetPointer(i).Phase == PointerPhase.Began)
            {
                focusVisible = false;
                break;
            }

        Transform? root;
        BasePanel? panel = null;
        Button? adClose = null;
        if (AdShowing(out var adPanel, out adClose)) root = adPanel;
        else
        {
            panel = TopPanel();
            root = panel?.NavigationRoot;
        }
        if (root == null)
        {
            focused = null;
            UpdateFrame();
            return;
        }

        Collect(root);
        if (focused != null && !buttons.Contains(focused)) focused = null;
        // The focused button went away (its panel closed, another opened on top): keep keyboard
        // players going from the first button of what is now on top.
        if (focused == null && focusVisible && buttons.Count > 0) focused = First();

        var move = ReadMove(input, out var tab, out var back);
        var submit = input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.Space) || input.GetButtonDown(GamepadButton.South);
        back |= input.GetKeyDown(Key.Escape) || input.GetButtonDown(GamepadButton.East);

        if (back)
        {
            // A settings page waiting for a key takes every key, Esc included.
            if (panel is SetPanel { listening: not null }) return;
            if (BackPress.TryTake())
            {
                if (adClose != null) adClose.Press();
                else panel?.OnBack();
            }
            UpdateFrame();
            return;
        }
        if (move != Vector2.Zero || tab != 0)
        {
            if (buttons.Count > 0)
            {
                if (focused == null || !focusVisible) focused ??= First();
                else if (tab != 0) focused = Step(tab);
                else focused = Nearest(focused, move) ?? focused;
            }
            focusVisible = true;
        }
        else if (submit && buttons.Count > 0)
        {
            if (focused != null && focusVisible) focused.Press();
            else
            {
                focused ??= First();
                focusVisible = true;
            }
        }
        UpdateFrame();
    }

    /// <summary>The direction of a navigation key, d-pad or stick push this frame; Tab gives +1, Shift+Tab -1.</summary>
    private Vector2 ReadMove(InputState input, out int tab, out bool back)
    {
        back = false;
        tab = 0;
        if (input.GetKeyDown(Key.Tab)) tab = input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift) ? -1 : 1;
        if (input.GetKeyDown(Key.Up) || input.GetButtonDown(GamepadButton.DpadUp)) return new Vector2(0, 1);
        if (input.GetKeyDown(Key.Down) || input.GetButtonDown(GamepadButton.DpadDown)) return new Vector2(0, -1);
        if (input.GetKeyDown(Key.Left) || input.GetButtonDown(GamepadButton.DpadLeft)) return new Vector2(-1, 0);
        if (input.GetKeyDown(Key.Right) || input.GetButtonDown(GamepadButton.DpadRight)) return new Vector2(1, 0);
        return StickMove(input.LeftStick);
    }

    /// <summary>A stick push moves once, then repeats while held.</summary>
    private Vector2 StickMove(Vector2 stick)
    {
        Vector2 dir = default;
        if (stick.Length() >= StickThreshold)
            dir = MathF.Abs(stick.X) > MathF.Abs(stick.Y) ? new Vector2(MathF.Sign(stick.X), 0) : new Vector2(0, MathF.Sign(stick.Y));
        var now = Time.UnscaledNow;
        if (dir == Vector2.Zero)
        {
            heldDir = default;
            return default;
        }
        if (dir != heldDir)
        {
            heldDir = dir;
            nextRepeat = now + RepeatDelay;
            return dir;
        }
        if (now < nextRepeat) return default;
        nextRepeat = now + RepeatRate;
        return dir;
    }

    private bool AdShowing(out Transform? panel, out Button? close)
    {
        panel = null;
        close = null;
        var ads = Runtime.Current.FindModule<LocalAdPlatform>();
        if (ads is null || !ads.Showing) return false;
        var overlay = SceneObject.FindObjectOfType<AdOverlay>();
        if (overlay?.view is null) return false;
        panel = overlay.view.Panel.Transform;
        close = overlay.view.Close;
        return true;
    }

    /// <summary>The open panel drawn last, leaving out the HUD and the loading views (which stop navigation).</summary>
    public BasePanel? TopPanel()
    {
        if (ui == null) ui = SceneObject.FindObjectOfType<UIManager>();
        if (ui == null) return null;
        Transform? top = null;
        foreach (var (scene, inner) in ui.panelDic)
            foreach (var (type, t) in inner)
            {
                if (t == null || !t.SceneObject.ActiveInHierarchy) continue;
                if (scene == ScenceType.GAME && type == PanelType.MAIN) continue;
                if (top == null || DrawsAfter(t, top)) top = t;
            }
        if (top == null) return null;
        var panel = top.SceneObject.GetComponent<BasePanel>();
        return panel != null && panel.panelInfo.panelType == PanelType.LOADING ? null : panel;
    }

    /// <summary>Whether <paramref name="a"/> is drawn after <paramref name="b"/>: a higher canvas, or later in the same tree.</summary>
    public static bool DrawsAfter(Transform a, Transform b)
    {
        var ra = a.Root;
        var rb = b.Root;
        if (!ReferenceEquals(ra, rb))
        {
            var ca = ra.SceneObject.GetComponent<Canvas>();
            var cb = rb.SceneObject.GetComponent<Canvas>();
            return (ca?.SortOrder ?? 0) > (cb?.SortOrder ?? 0);
        }
        if (a.IsChildOf(b)) return !ReferenceEquals(a, b);
        if (b.IsChildOf(a)) return false;
        int da = Depth(a), db = Depth(b);
        while (da > db) { a = a.Parent!; da--; }
        while (db > da) { b = b.Parent!; db--; }
        while (!ReferenceEquals(a.Parent, b.Parent))
        {
            a = a.Parent!;
            b = b.Parent!;
        }
        return a.SiblingIndex > b.SiblingIndex;
    }

    private static int Depth(Transform t)
    {
        var d = 0;
        for (var p = t.Parent; p != null; p = p.Parent) d++;
        return d;
    }

    private void Collect(Transform root)
    {
        buttons.Clear();
        root.SceneObject.GetComponentsInChildren(found, includeInactive: false);
        foreach (var b in found)
            if (b.IsInteractable() && b.IsActiveAndEnabled) buttons.Add(b);
        found.Clear();
    }

    private static Vector2 Centre(Button b) => b.Transform is RectTransform rt ? UIGeometry.ScreenCenter(rt) : Vector2.Zero;

    private Button First()
    {
        buttons.Sort(ReadingOrder);
        return buttons[0];
    }

    private Button Step(int by)
    {
        buttons.Sort(ReadingOrder);
        var i = focused != null ? buttons.IndexOf(focused) : -1;
        var n = buttons.Count;
        return buttons[((i + by) % n + n) % n];
    }

    /// <summary>The closest button in <paramref name="dir"/>, sideways distance counting double.</summary>
    private Button? Nearest(Button from, Vector2 dir)
    {
        var origin = Centre(from);
        Button? best = null;
        var bestScore = float.MaxValue;
        foreach (var b in buttons)
        {
            if (ReferenceEquals(b, from)) continue;
            var d = Centre(b) - origin;
            var along = Vector2.Dot(d, dir);
            if (along <= 1f) continue;
            var side = MathF.Abs(d.X * dir.Y - d.Y * dir.X);
            var score = along + 2f * side;
            if (score < bestScore)
            {
                bestScore = score;
                best = b;
            }
        }
        return best;
    }

    /// <summary>Keeps the focus frame on the focused button, or parks it.</summary>
    private void UpdateFrame()
    {
        var show = focusVisible && focused != null && focused.IsAlive;
        if (!show)
        {
            if (frame != null && frame.IsAlive && frame.ActiveSelf)
            {
                frame.SetActive(false);
                frame.Transform.SetParent(Transform, false);
            }
            return;
        }
        if (frame == null || !frame.IsAlive) frame = BuildFrame();
        if (!ReferenceEquals(frame.Transform.Parent, focused!.Transform))
        {
            frame.Transform.SetParent(focused.Transform, false);
            ((RectTransform)frame.Transform).Stretch(-6f);
        }
        frame.Transform.SetAsLastSibling();
        if (!frame.ActiveSelf) frame.SetActive(true);
    }

    private SceneObject BuildFrame()
    {
        var o = new SceneObject("FocusFrame", Transform, rect: true);
        var colour = Color.FromBytes(255, 214, 90);
        Edge(o, "Top", new Vector2(0, 1), new Vector2(1, 1), colour);
        Edge(o, "Bottom", new Vector2(0, 0), new Vector2(1, 0), colour);
        Edge(o, "Left", new Vector2(0, 0), new Vector2(0, 1), colour);
        Edge(o, "Right", new Vector2(1, 0), new Vector2(1, 1), colour);
        o.SetActive(false);
        return o;
    }

    private static void Edge(SceneObject frame, string name, Vector2 min, Vector2 max, Color colour)
    {
        const float thick = 4f;
        var e = new SceneObject(name, frame.Transform, rect: true);
        var rt = (RectTransform)e.Transform;
        rt.SetAnchors(min, max);
        rt.SizeDelta = new Vector2(min.X == max.X ? thick : 0, min.Y == max.Y ? thick : 0);
        rt.AnchoredPosition = Vector2.Zero;
        var img = e.AddComponent<Image>();
        img.Color = colour;
        img.RaycastTarget = false;
    }
}
