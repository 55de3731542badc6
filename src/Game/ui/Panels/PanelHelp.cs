using Metroguard.Engine;

/// <summary>Small helpers the panels share: wiring a button, showing an object, an icon by name.</summary>
public static class PanelHelp
{
    /// <summary>Resource path of a UI sprite named in the data asset ("icon_laser").</summary>
    public static string IconResource(string name) => "UiIcons/" + name;

    public static void Wire(Button? button, Action action)
    {
        if (button is null) return;
        button.OnClick.AddListener(action);
    }

    public static void Show(Transform? t, bool on)
    {
        if (t is not null && t.IsAlive) t.SceneObject.SetActive(on);
    }

    public static void Show(Component? c, bool on)
    {
        if (c is not null && c.IsAlive) c.SceneObject.SetActive(on);
    }

    /// <summary>Puts the sprite named <paramref name="icon"/> on the image of <paramref name="t"/>, when both exist.</summary>
    public static void SetIcon(Transform? t, string icon)
    {
        if (t is null || string.IsNullOrEmpty(icon) || t.SceneObject.GetComponent<Image>() is not { } img) return;
        var res = Runtime.Current.Resources;
        var path = IconResource(icon);
        if (res.Exists(path) && res.Load<Sprite>(path) is { } s) img.Sprite = s;
    }

    /// <summary>The video manager, or null in a run that has none (it is made on first use otherwise).</summary>
    public static void Video(string label, Action reward) => Orvyn_ADS_GOOGLE.Instance.InitRewardVideoAds(1, reward, label);
}
