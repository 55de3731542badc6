using System.Globalization;
using System.Numerics;
using System.Text;
using Metroguard.Engine;
using ScencePanemlType;

/// <summary>
/// The level map: one item per level joined by lines — passed levels, the newest open level
/// (selected at start) and locked ones. Selecting a level fills the information board and sets
/// <see cref="ManagerVars.storyGameLV"/>; the start button goes on to role choice.
/// </summary>
public sealed class ChoseLevelPanel : BasePanel
{
    /// <summary>Width of the item container per level.</summary>
    public const float ItemWidth = 216f;

    /// <summary>Item template: children "LvOld", "LvNew", "Lock", "Text" and "Line"; a button.</summary>
    public SceneObject? levelItem;
    public RectTransform? levelTrans;
    public Button? backBtn;
    public Button? startBtn;
    public SceneObject? cameraPos;
    public List<Vector3> levelPos = new();
    /// <summary>Board with the texts "LevelShow", "RewardGift" and "InfoBord".</summary>
    public Transform? levelInfoBord;
    public Vector2 posY = new(-20, -240);
    public SceneObject? lvTrans;

    private static ManagerVars Vars => GameManager.Instance.manager;

    public override void InitPanelType()
    {
        base.InitPanelType();
        MenuKit.Wire(backBtn, OnBackBtnClick);
        MenuKit.Wire(startBtn, StartGame);
        InitLevel();
        if (levelTrans != null) levelTrans.SetSizeWithCurrentAnchors(RectAxis.Horizontal, ItemWidth * Vars.messionSysetm.Count);
    }

    /// <summary>Called by the main menu's mission button; the map is laid out once, so there is nothing to do.</summary>
    public void SwichPosVerTical() { }

    /// <summary>
    /// Builds the items: passed levels, the open one, then locked ones. A stored <c>lvMax</c> at or past
    /// the level count is capped at the count, and the last level stays the open one: every level is
    /// then passed and can be played again, and no item refers to a level that does not exist.
    /// </summary>
    public void InitLevel()
    {
        if (levelItem == null || levelTrans == null) return;
        var n = Vars.messionSysetm.Count;
        if (n == 0)
        {
            if (startBtn != null) startBtn.Interactable = false;
            return;
        }
        var pi = Vars.playerInfo;
        if (pi.lvMax >= n) pi.lvMax = n;
        var m = Math.Clamp(pi.lvMax, 0, n - 1);
        var items = new List<RectTransform>();
        for (var i = 0; i < m; i++) items.Add(Item(i, LookOld, selectable: true, "Level"));
        items.Add(Item(m, LookNew, selectable: true, "Level"));
        NextLevelInit(m);
        for (var j = m; j <= n; j++) items.Add(Item(j, LookLocked, selectable: false, "Locked"));

        for (var k = 0; k < items.Count; k++)
        {
            var at = k < levelPos.Count ? levelPos[k] : (levelPos.Count > 0 ? levelPos[^1] : Vector3.Zero);
            items[k].LocalPosition = at;
            if (k == 0) continue;
            var line = items[k].Find("Line");
            var prevLine = items[k - 1].Find("Line");
            if (line == null) continue;
            line.SceneObject.SetActive(true);
            var target = prevLine != null ? prevLine.Position : items[k - 1].Position;
            LookUI(line, target);
            var d = Vector3.Distance(line.Position, target) / MathF.Max(1e-6f, items[k].LossyScale.X);
            line.LocalScale = new Vector3(0.25f * d, 1, 1);
        }
    }

    private const int LookOld = 0, LookNew = 1, LookLocked = 2;

    private RectTransform Item(int level, int look, bool selectable, string prefix)
    {
        var o = SceneObject.Instantiate(levelItem!, levelTrans!);
        o.Name = prefix + (level + 1).ToString(CultureInfo.InvariantCulture);
        o.SetActive(true);
        SetLook(o.Transform, look);
        MenuKit.SetText(o.Transform, "Text", (level + 1).ToString(CultureInfo.InvariantCulture));
        MenuKit.Show(o.Transform, "Line", false);
        var button = o.GetComponent<Button>();
        if (button != null)
        {
            if (selectable) button.OnClick.AddListener(() => NextLevelInit(level));
            else button.Interactable = false;
        }
        return (RectTransform)o.Transform;
    }

    private static void SetLook(Transform item, int look)
    {
        MenuKit.Show(item, "LvOld", look == LookOld);
        MenuKit.Show(item, "LvNew", look == LookNew);
        MenuKit.Show(item, "Lock", look == LookLocked);
    }

    /// <summary>Selects level <paramref name="Level"/> (from 0): its item turns open, the board shows it, and it becomes the level to play.</summary>
    public void NextLevelInit(int Level)
    {
        if (levelTrans == null || Level < 0 || Level >= levelTrans.ChildCount) return;
        if (lvTrans != null) SetLook(lvTrans.Transform, LookOld);
        lvTrans = levelTrans.GetChild(Level).SceneObject;
        SetLook(lvTrans.Transform, LookNew);
        MenuKit.SetText(levelInfoBord, "LevelShow", "LEVEL " + (Level + 1).ToString(CultureInfo.InvariantCulture));
        MenuKit.SetText(levelInfoBord, "RewardGift", "+" + (Level * 100 + 100).ToString(CultureInfo.InvariantCulture));
        var text = new StringBuilder();
        if (Level < Vars.messionSysetm.Count)
            foreach (var id in Vars.messionSysetm[Level].messionCode)
            {
                var code = Vars.messionCode.Find(c => c.messionCodeId == id);
                if (code != null) text.Append(code.messionInfo).Append('\n');
            }
        MenuKit.SetText(levelInfoBord, "InfoBord", text.ToString());
        foreach (var lv in Vars.messionSysetm) lv.messionComplete = 0;
        Vars.storyGameLV = Level;
    }

    public void StartGame()
    {
        TurnP(PanelType.CHOSEROLE, false, TweenEffectTypeButton.BIG);
        MenuKit.Interstitial();
        if (cameraPos != null) cameraPos.SetActive(true);
    }

    public void OnBackBtnClick()
    {
        if (cameraPos != null) cameraPos.SetActive(true);
        SceneObject.SetActive(false);
    }

    public override void OnBack() => OnBackBtnClick();

    /// <summary>Turns <paramref name="tar"/> about the screen normal so that its right-hand axis points at <paramref name="look"/>.</summary>
    public static void LookUI(Transform tar, Vector3 look)
    {
        var d = look - tar.Position;
        var angle = MathF.Atan2(d.Y, d.X) * MathX.Rad2Deg;
        var parentRot = tar.Parent != null ? tar.Parent.Rotation : Quaternion.Identity;
        tar.Rotation = parentRot * MathX.Euler(0, 0, angle - ParentRoll(parentRot));
    }

    private static float ParentRoll(Quaternion q)
    {
        var right = Vector3.Transform(Vector3.UnitX, q);
        return MathF.Atan2(right.Y, right.X) * MathX.Rad2Deg;
    }
}
