using System.Collections;
using Metroguard.Engine;

/// <summary>
/// The menu's loading panel: each time it is shown it hides the menu's "CameraTrans" and loads the
/// scene of the chosen mode through the loader on the same object.
/// </summary>
public sealed class LoadingPanel : BasePanel
{
    public const string GameScene = "FreeModeGame";
    public const string SurvivalScene = "SurvivalScene3";

    private static readonly WaitSeconds ShowWait = new(0.05f);
    private static readonly WaitSeconds HoldWait = new(0.5f);

    protected override void OnEnable() => StartRoutine(TurnScence());

    /// <summary>The scene a game type loads: 1 to 3 the city, 4 the survival arena, anything else none.</summary>
    public static string? TargetFor(int gameType) => gameType switch
    {
        1 or 2 or 3 => GameScene,
        4 => SurvivalScene,
        _ => null,
    };

    public IEnumerator TurnScence()
    {
        var group = SceneObject.GetComponent<CanvasGroup>();
        if (group != null) group.Alpha = 0f;
        yield return ShowWait;
        if (group != null) group.Alpha = 1f;
        var cameraTrans = SceneObject.Find("CameraTrans");
        if (cameraTrans != null) cameraTrans.SetActive(false);
        yield return HoldWait;
        var target = TargetFor(GameManager.Instance.manager.GameType);
        if (target is null) yield break;
        var loader = SceneObject.GetComponent<ZubrelLoadScene>();
        if (loader == null)
        {
            Log.Warning($"LoadingPanel '{Name}' has no ZubrelLoadScene beside it; '{target}' is not loaded");
            yield break;
        }
        loader.LoadSync(target);
    }
}
