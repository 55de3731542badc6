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
    private FreeModeLevelMession? mission;
    private int shownStep = -1;
    private bool shownDone;
    private string? shownBoard;
    private readonly StringBuilder sb = new();

    protected override void OnStart()
    {
        story = SceneObject.FindObjectOfType<StoryGameCtrl>();
        foreach (var m in SceneObject.FindObjectsOfType<FreeModeLevelMession>(includeInactive: true))
            if (m.Enabled) mission ??= m;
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
        if (mission is { IsAlive: true } m && m.IsRunning) Track(m);
        else if (story is { IsAlive: true, messionStart: true } s) Track(s);
    }

    private void Track(FreeModeLevelMession m)
    {
        if (m.StepIndex == shownStep && m.BoardShown == shownDone && ReferenceEquals(m.board, shownBoard)) return;
        shownStep = m.StepIndex;
        shownDone = m.BoardShown;
        shownBoard = m.board;
        sb.Clear();
        lines = 0;
        if (m.BoardShown) Line(DoneColour, LevelDone);
        else if (m.board.Length > 0) Line(NowColour, m.board);
        Show();
    }

    private void Track(StoryGameCtrl s)
    {
        if (s.Objective == shownStep && s.Done == shownDone) return;
        shownStep = s.Objective;
        shownDone = s.Done;
        sb.Clear();
        lines = 0;
        var n = s.Level?.messionCode.Length ?? 0;
        for (var i = 0; i < n; i++)
        {
            if (s.ObjectiveAt(i) is not { } code) continue;
            if (i < s.Objective) Line(DoneColour, code.messionInfo);
            else Line(i == s.Objective ? NowColour : LaterColour, code.messionInfo);
        }
        if (s.Done) Line(DoneColour, LevelDone);
        Show();
    }

    private void Line(string colour, string value)
    {
        lines++;
        if (sb.Length > 0) sb.Append('\n');
        sb.Append("<Color=").Append(colour).Append('>').Append(value).Append("</Color>");
    }

    private void Show()
    {
        if (text is not null) text.Value = sb.ToString();
        if (panel?.Transform is RectTransform rt) rt.SizeDelta = rt.SizeDelta with { Y = HeadHeight + LineHeight * lines + 8 };
        if (text?.Transform is RectTransform tr) tr.SizeDelta = tr.SizeDelta with { Y = LineHeight * lines };
    }
}
