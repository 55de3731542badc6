using System.Numerics;
using AudioSpace;
using Metroguard.Engine;
using ScencePanemlType;

/// <summary>What the menu panels share: the click sound, the interstitial request and the hero-display cameras.</summary>
public static class MenuKit
{
    /// <summary>Label of the interstitials requested at screen changes ("none").</summary>
    public const string NoLabel = "无";

    public static void Click() => AudioManager.Instance.PlayBtnAudio(SoundType.BTN01);

    public static void Interstitial() => Orvyn_ADS_GOOGLE.Instance.InterstitialAds(NoLabel);

    /// <summary>Whether the scene's registry holds the panel (panels of other features may not be built into the scene).</summary>
    public static bool IsRegistered(ScenceType scene, PanelType type) =>
        UIManager.Instance.panelDic.TryGetValue(scene, out var inner) && inner.ContainsKey(type);

    public static bool IsOpen(ScenceType scene, PanelType type) =>
        UIManager.Instance.panelDic.TryGetValue(scene, out var inner) && inner.TryGetValue(type, out var t) &&
        t != null && t.SceneObject.ActiveInHierarchy;

    /// <summary>The display cameras' parent "CameraTrans" of the loaded scene, active or not.</summary>
    public static Transform? FindCameraTrans() => SceneObject.Find("CameraTrans")?.Transform;

    /// <summary>Hides every display camera under <paramref name="cameras"/> and shows camera <paramref name="index"/>.</summary>
    public static void ShowOnly(Transform? cameras, int index)
    {
        if (cameras == null) return;
        for (var i = 0; i < cameras.ChildCount; i++) cameras.GetChild(i).SceneObject.SetActive(i == index);
    }

    /// <summary>Puts the "CameraBody" of display camera <paramref name="index"/> at a local position.</summary>
    public static void PlaceBody(Transform? cameras, int index, Vector3 local)
    {
        if (cameras == null || index < 0 || index >= cameras.ChildCount) return;
        var body = cameras.GetChild(index).Find("CameraBody");
        if (body != null) body.LocalPosition = local;
    }

    /// <summary>Sets a child's active flag by path, when the child exists.</summary>
    public static void Show(Transform? parent, string path, bool on)
    {
        var t = parent?.Find(path);
        if (t != null) t.SceneObject.SetActive(on);
    }

    public static void SetText(Transform? parent, string path, string value)
    {
        var t = parent?.Find(path)?.SceneObject.GetComponent<Text>();
        if (t != null) t.Value = value;
    }

    public static void Wire(Button? button, Action action)
    {
        if (button != null) button.OnClick.AddListener(action);
    }
}
