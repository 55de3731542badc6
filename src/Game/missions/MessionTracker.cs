using System.Numerics;
using System.Text;
using Metroguard.Engine;

/// <summary>
/// The objective list in the corner of the HUD: the story level's objectives with those met
/// ticked off, or the mission level's current step. It stays on screen while the board comes
/// and goes, and is rebuilt only when something changes.
/// </summary>
public sealed class MessionTracker : Behaviour
{
    public const string DoneColour = "#7CD992";
    public const string NowColour = "#FFC440";
    public const string LaterColour = "#B9C0CC";
    public const string LevelDone = "Level complete";

    public const float HeadHeight = 44f;
    public const float LineHeight = 28f;

    public Text? text;
    /// <summary>Shown only while there is something to track; its height follows the lines.</summary>
    public SceneObject? panel;
    /// <summary>The HUD's mission board: while it is up it says the same, and the list steps aside.</summary>
    public CanvasGroup? banner;

    private StoryGameCtrl? story;
    private FreeModeLevelMession[] missions = [];
    private int shownMetres = -1;
    private int shownStep = -1;
    private bool shownDone;
    private string? shownBoard;
    private readonly StringBuilder sb = new();

    protected override void OnStart()
    {
        story = SceneObject.FindObjectOfType<StoryGameCtrl>();
        // Which of them runs is known once they have all started: looked for frame by frame.
        missions = SceneObject.FindObjectsOfType<FreeModeLevelMession>(includeInactive: true);
        banner ??= SceneObject.FindObjectOfType<MainUI>()?.messionBord?.SceneObject.GetComponent<CanvasGroup>();
        panel?.SetActive(false);
    }

    private int lines;

    protected override void OnUpdate()
    {
        if (panel is not null)
        {
            var hide = banner is { IsAlive: true } b && b.SceneObject.ActiveInHierarchy && b.Alpha > 0.05f;
            var want = lines > 0 && !hide;
            if (panel.ActiveSelf != want) panel.SetActive(want);
        }
        foreach (var m in missions)
            if (m.IsAlive && m.IsRunning)
            {
                Track(m);
                return;
            }
        if (story is { IsAlive: true, messionStart: true } s) Track(s);
    }

    /// <summary>Whole metres from the hero to <paramref name="target"/> on the ground, or -1.</summary>
    private static int Metres(Vector3? target)
    {
        if (target is not { } t || Modularity.Gamemanager.Instance.player is not { IsAlive: true } hero) return -1;
        var d = hero.Transform.Position - t;
        return (int)MathF.Round(new Vector2(d.X, d.Z).Length());
    }

    /// <summary>The distance shown after the current objective: far enough to need walking.</summary>
    public const int ShowMetresFrom = 8;

    private void Track(FreeModeLevelMession m)
    {
        var metres = m.BoardShown ? -1 : Metres(m.TargetPosition);
        if (m.StepIndex == shownStep && m.BoardShown == shownDone && ReferenceEquals(m.board, shownBoard) && metres == shownMetres) return;
        shownStep = m.StepIndex;
        shownDone = m.BoardShown;
        shownBoard = m.board;
        shownMetres = metres;
        sb.Clear();
        lines = 0;
        if (m.BoardShown) Line(DoneColour, LevelDone);
        else if (m.board.Length > 0) Line(NowColour, m.board, metres);
        Show();
    }

    private void Track(StoryGameCtrl s)
    {
        var metres = s.Done ? -1 : Metres(s.TargetPosition);
        if (s.Objective == shownStep && s.Done == shownDone && metres == shownMetres) return;
        shownStep = s.Objective;
        shownDone = s.Done;
        shownMetres = metres;
        sb.Clear();
        lines = 0;
        var n = s.Level?.messionCode.Length ?? 0;
        for (var i = 0; i < n; i++)
        {
            if (s.ObjectiveAt(i) is not { } code) continue;
            if (i < s.Objective) Line(DoneColour, code.messionInfo);
            else if (i == s.Objective) Line(NowColour, code.messionInfo, metres);
            else Line(LaterColour, code.messionInfo);
        }
        if (s.Done) Line(DoneColour, LevelDone);
        Show();
    }

    private void Line(string colour, string value, int metres = -1)
    {
        lines++;
        if (sb.Length > 0) sb.Append('\n');
        sb.Append("<Color=").Append(colour).Append('>').Append(value);
        if (metres >= ShowMetresFrom) sb.Append("  ").Append(metres).Append(" m");
        sb.Append("</Color>");
    }

    private void Show()
    {
        if (text is not null) text.Value = sb.ToString();
        if (panel?.Transform is RectTransform rt) rt.SizeDelta = rt.SizeDelta with { Y = HeadHeight + LineHeight * lines + 8 };
        if (text?.Transform is RectTransform tr) tr.SizeDelta = tr.SizeDelta with { Y = LineHeight * lines };
    }
}
