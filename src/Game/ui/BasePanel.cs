using System.Collections;
using AudioSpace;
using Metroguard.Engine;
using ScencePanemlType;

/// <summary>
/// Base of every screen: registers the panel before its first frame (which hides it), opens other
/// panels of its scene, delays a navigation by 0.5 s with a guard against double presses, plays
/// the press effect with the click sound and runs button cool-downs.
/// </summary>
public class BasePanel : Behaviour
{
    public const float TurnDelay = 0.5f;
    private static readonly WaitSeconds TurnWait = new(TurnDelay);

    public bool isTurning;
    public PanelInfo panelInfo = new();
    public List<Button> btnList = new();

    protected override void OnStart() => InitPanelType();

    /// <summary>A pending navigation dies with the panel's routines; its guard must not outlive it.</summary>
    protected override void OnDisable() => isTurning = false;

    /// <summary>Registers this panel; panels override it, call the base first, then set themselves up.</summary>
    public virtual void InitPanelType() => UIManager.Instance.AddPanel(panelInfo.scenceType, panelInfo.panelType, Transform);

    /// <summary>Backs out of the panel (Esc, the gamepad's B): hides it unless the panel does more.</summary>
    public virtual void OnBack() => SceneObject.SetActive(false);

    /// <summary>Where keyboard and gamepad focus may go: the panel, or a prompt open inside it.</summary>
    public virtual Transform NavigationRoot => Transform;

    /// <summary>Keeps this panel open beneath (<paramref name="gameFalse"/> true) or closes it, then opens <paramref name="panelType"/> of its scene.</summary>
    public void TurnP(PanelType panelType, bool gameFalse, TweenEffectTypeButton panelShowEffectType)
    {
        SceneObject.SetActive(gameFalse);
        var target = UIManager.Instance.GetPanel(panelInfo.scenceType, panelType);
        if (target != null) target.SceneObject.SetActive(true);
    }

    /// <summary>Keeps or closes this panel and returns <paramref name="panelType"/> of its scene without opening it.</summary>
    public Transform? GetPanel(PanelType panelType, bool gameFalse, TweenEffectTypeButton panelShowEffectType)
    {
        SceneObject.SetActive(gameFalse);
        return UIManager.Instance.GetPanel(panelInfo.scenceType, panelType);
    }

    /// <summary>Timed routine: <see cref="TurnP"/> after 0.5 s; a second press while one is pending is dropped.</summary>
    public IEnumerator TurnPanel(PanelType panelType, bool gameFalse)
    {
        if (isTurning)
        {
            yield return null;
            yield break;
        }
        isTurning = true;
        yield return TurnWait;
        isTurning = false;
        Log.Info("跳转至" + panelType);
        TurnP(panelType, gameFalse, TweenEffectTypeButton.BIG);
    }

    public void PanelShowEffect(Transform trans, TweenEffectTypeButton panelShowEffectType) { }

    /// <summary>The press effect on <paramref name="trans"/> and the click sound.</summary>
    public void TwingAndSound(Transform trans, TweenEffectTypeButton tweenEffectTypeButton)
    {
        UIManager.Instance.ButtonDownTwirling(trans, tweenEffectTypeButton);
        AudioManager.Instance.PlayBtnAudio(SoundType.BTN01);
    }

    /// <summary>
    /// Timed routine: the button is unusable for <paramref name="time"/> scaled seconds while the
    /// image on <paramref name="btnTrans"/> drains from full in 100 steps.
    /// </summary>
    public IEnumerator BtnIce(Transform btnTrans, Button btn, float time)
    {
        var image = btnTrans != null ? btnTrans.SceneObject.GetComponent<Image>() : null;
        if (btn != null) btn.Interactable = false;
        if (image != null) image.FillAmount = 1f;
        Log.Info("1");
        var step = new WaitSeconds(time / 100f);
        for (var i = 0; i < 100; i++)
        {
            if (image != null) image.FillAmount -= 0.01f;
            yield return step;
        }
        if (btn != null) btn.Interactable = true;
        Log.Info("2");
    }
}
