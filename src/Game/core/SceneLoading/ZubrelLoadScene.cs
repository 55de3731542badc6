using System.Collections;
using System.Globalization;
using Metroguard.Engine;

/// <summary>
/// The scene loader: loads a scene asynchronously with activation held back and switches only once
/// its bar has counted up to 100, at most one percent per frame. Sits on the loading view, whose
/// group alpha it raises when a load starts. Every scene that loads carries its own loader and
/// view, so the loader belongs to its scene like the view it drives.
/// </summary>
public sealed class ZubrelLoadScene : BaseMonoManger<ZubrelLoadScene>
{
    public Slider? slider;
    public Text? sliderText;
    public int currentProgress;
    public int targetProgress;

    private int lastStepFrame = -1;

    /// <summary>The registered loader, or null; unlike <see cref="BaseMonoManger{T}.Instance"/> it never creates one.</summary>
    public static ZubrelLoadScene? Current => _instance != null ? _instance : null;

    protected override void OnCreate()
    {
        // Own creation step: not kept across loads (the view sits under its scene's canvas). The
        // loader of a scene being built takes over from the one of the scene on its way out.
        _instance = this;
    }

    /// <summary>Starts loading <paramref name="targetScence"/>; an empty name reloads the active scene.</summary>
    public void LoadSync(string targetScence)
    {
        currentProgress = 0;
        targetProgress = 0;
        var group = SceneObject.GetComponent<CanvasGroup>();
        if (group != null) group.Alpha = 1f;
        StartRoutine(LoadingScene(targetScence));
    }

    public IEnumerator LoadingScene(string targetScence)
    {
        var name = string.IsNullOrEmpty(targetScence) ? Scenes.Active.Name : targetScence;
        if (!Runtime.Current.Scenes.Exists(name))
        {
            Log.Warning($"ZubrelLoadScene: scene '{name}' is not in the build list; nothing is loaded");
            yield break;
        }
        var op = Scenes.LoadAsync(name);
        op.AllowActivation = false;
        while (true)
        {
            var p = op.Progress;
            targetProgress = p < 0.9f ? (int)(p * 100) : 100;
            yield return StartRoutine(LoadProgress());
            if (targetProgress == 100)
            {
                op.AllowActivation = true;
                yield break;
            }
        }
    }

    /// <summary>Counts the bar toward <see cref="targetProgress"/>, one percent per frame.</summary>
    public IEnumerator LoadProgress()
    {
        while (currentProgress < targetProgress)
        {
            // A step taken during the frame's updates would be followed by a second one at the
            // end of the same frame: wait for the next frame's end instead.
            if (Time.FrameCount == lastStepFrame)
            {
                yield return Wait.EndOfFrame;
                continue;
            }
            lastStepFrame = Time.FrameCount;
            currentProgress++;
            if (slider != null) slider.Value = currentProgress / 100f;
            if (sliderText != null) sliderText.Value = currentProgress.ToString(CultureInfo.InvariantCulture) + "%";
            yield return Wait.EndOfFrame;
        }
    }
}
