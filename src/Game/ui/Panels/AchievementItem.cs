using Metroguard.Engine;

/// <summary>One achievement: its text and, when finished, a reward to take once.</summary>
public sealed class AchievementItem : Behaviour
{
    public const int Reward = 100;
    public static readonly Color Finished = Color.FromBytes(24, 28, 36);
    public static readonly Color Unfinished = Color.White;
    /// <summary>The item's own card behind the dark text of a finished entry, and behind the light text of an open one.</summary>
    public static readonly Color FinishedCard = Color.FromBytes(236, 214, 160);
    public static readonly Color UnfinishedCard = Color.FromBytes(40, 48, 66);

    public int index;
    /// <summary>The list it belongs to (its fourth ancestor as authored).</summary>
    public AchievenmentPanel? panel;

    private bool wired;

    private Transform? Part(string path) => Transform.Find(path);

    public void SetAchievementInfo(int id)
    {
        index = id;
        Wire();
        var infos = GameManager.Instance.manager.achievementInfos;
        if (id < 0 || id >= infos.Length) return;
        var a = infos[id];
        var info = Part("Info")?.SceneObject.GetComponent<Text>();
        if (info is not null) info.Value = a.achievenmentInfo;
        if (GetComponent<Image>() is { } card) card.Color = a.isFinish ? FinishedCard : UnfinishedCard;
        if (a.isFinish)
        {
            if (info is not null) info.Color = Finished;
            PanelHelp.Show(Part("NotGet"), false);
            PanelHelp.Show(Part("IsGet"), a.isGet);
            PanelHelp.Show(Part("CanGet"), !a.isGet);
        }
        else
        {
            PanelHelp.Show(Part("IsGet"), false);
            PanelHelp.Show(Part("CanGet"), false);
            PanelHelp.Show(Part("NotGet"), true);
            if (info is not null) info.Color = Unfinished;
        }
    }

    private void Wire()
    {
        if (wired) return;
        wired = true;
        PanelHelp.Wire(Part("CanGet/Get")?.SceneObject.GetComponent<Button>(), GetGift);
        PanelHelp.Wire(Part("NotGet/Get")?.SceneObject.GetComponent<Button>(), GoFinishAchieve);
    }

    /// <summary>Takes the reward once: a second press (or a stale button) pays nothing.</summary>
    public void GetGift()
    {
        var infos = GameManager.Instance.manager.achievementInfos;
        if (index < 0 || index >= infos.Length) return;
        var a = infos[index];
        if (!a.isFinish || a.isGet) return;
        a.isGet = true;
        GameManager.Instance.CoinChange(Reward);
        SetAchievementInfo(index);
    }

    public void GoFinishAchieve()
    {
        var p = panel ?? Transform.Parent?.Parent?.Parent?.Parent?.SceneObject.GetComponent<AchievenmentPanel>();
        p?.BackClick();
    }
}
