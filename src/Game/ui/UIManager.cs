using System.Numerics;
using Metroguard.Engine;
using ScencePanemlType;

/// <summary>
/// The panel registry of the loaded scene, keyed by scene type and panel type; fits panels
/// authored for 1280x720 to the screen and plays the button press effects. Belongs to its scene.
/// </summary>
public sealed class UIManager : BaseMonoManger<UIManager>
{
    public Dictionary<ScenceType, Dictionary<PanelType, Transform>> panelDic = new();
    public Vector2 scenceSizeOld = new(1280, 720);
    public Vector2 scenceSizeNew;
    public Vector2 scaledo;

    // Own creation step: scene-bound, no persistence and no duplicate check.
    protected override void OnCreate() => InitPanel();

    /// <summary>Scale factors for the screen: fit the height on wider screens, the width on narrower ones.</summary>
    public void InitPanel()
    {
        float w = Screen.Width, h = Screen.Height;
        scenceSizeNew = new Vector2(w, h);
        var a = w / h;
        var b = scenceSizeOld.X / scenceSizeOld.Y;
        if (a > b) scaledo = new Vector2(h / scenceSizeOld.Y, h / scenceSizeOld.Y);
        else if (a < b) scaledo = new Vector2(w / scenceSizeOld.X, w / scenceSizeOld.X);
        else scaledo = new Vector2(w / scenceSizeOld.X, h / scenceSizeOld.Y);
    }

    /// <summary>Registers, scales and hides a panel; a second claim on the same pair is refused.</summary>
    public void AddPanel(ScenceType scenceType, PanelType panelType, Transform trans)
    {
        if (panelDic.TryGetValue(scenceType, out var inner) && inner.ContainsKey(panelType))
        {
            Log.Warning("All Panel IS FINISH LOAD");
            return;
        }
        var s = trans.LocalScale;
        // Depth stays 1: flat widgets have none, and a zero would collapse the rect for pointer hits.
        trans.LocalScale = new Vector3(s.X * scaledo.X, s.Y * scaledo.Y, 1f);
        if (inner is null)
        {
            inner = new Dictionary<PanelType, Transform>();
            panelDic.Add(scenceType, inner);
        }
        inner.Add(panelType, trans);
        trans.SceneObject.SetActive(false);
    }

    public Transform? GetPanel(ScenceType scenceType, PanelType panelType)
    {
        if (!panelDic.TryGetValue(scenceType, out var inner))
        {
            Log.Warning("This scence is not BeReading");
            return null;
        }
        if (!inner.TryGetValue(panelType, out var trans))
        {
            Log.Warning(string.Format(System.Globalization.CultureInfo.InvariantCulture, "In[{0}] Scence [{1}]Not Be Load", scenceType, panelType));
            return null;
        }
        return trans;
    }

    /// <summary>The short tween that marks a press; <see cref="TweenEffectTypeButton.SMALL"/> and the plain moves do nothing.</summary>
    public void ButtonDownTwirling(Transform trans, TweenEffectTypeButton tweenEffectType)
    {
        if (trans == null) return;
        var start = trans.LocalPosition;
        switch (tweenEffectType)
        {
            case TweenEffectTypeButton.BIG:
                Tweens.Sequence().Append(trans.TweenScale(1.1f, 0.1f)).Append(trans.TweenScale(1f, 0.15f)).SetTarget(trans);
                break;
            case TweenEffectTypeButton.SHAKE:
                Tweens.Sequence()
                    .Append(trans.TweenLocalMoveX(-10f, 0.1f).SetRelative())
                    .Append(trans.TweenLocalMoveX(20f, 0.2f).SetRelative())
                    .Append(trans.TweenLocalMoveX(-10f, 0.1f).SetRelative())
                    .SetTarget(trans);
                break;
            case TweenEffectTypeButton.LEFTMOVE:
                Tweens.Sequence()
                    .Append(trans.TweenLocalMoveX(-10f, 0.2f).SetRelative())
                    .Append(trans.TweenLocalMove(start, 0.1f))
                    .SetTarget(trans);
                break;
            case TweenEffectTypeButton.ROTATEBIG:
                Tweens.Sequence().Append(Roll(trans, 60f, 0.3f)).Append(Roll(trans, 0f, 0.15f)).SetTarget(trans);
                break;
            case TweenEffectTypeButton.ROTATESMALL:
                Tweens.Sequence()
                    .Append(Roll(trans, 7.5f, 0.1f))
                    .Append(Roll(trans, -7.5f, 0.2f))
                    .Append(Roll(trans, 0f, 0.1f))
                    .SetTarget(trans);
                break;
            case TweenEffectTypeButton.ROTATEAROUNDONCE:
                Tweens.Sequence().Append(Roll(trans, 180f, 0.2f)).Append(Roll(trans, 360f, 0.2f)).SetTarget(trans);
                Tweens.Sequence().Append(trans.TweenScale(1.1f, 0.3f)).Append(trans.TweenScale(1f, 0.1f)).SetTarget(trans);
                break;
            default:
                break;
        }
    }

    private static RotationTween Roll(Transform t, float degrees, float duration) => t.TweenRotate(new Vector3(0, 0, degrees), duration);
}
