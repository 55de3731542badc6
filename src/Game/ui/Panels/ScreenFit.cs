using System.Numerics;
using Metroguard.Engine;

/// <summary>
/// Refits the registered panels (authored at scale 1) and any <see cref="extra"/> widgets when the
/// window changes size: a resolution or window mode chosen in the settings, or a dragged edge.
/// </summary>
public sealed class ScreenFit : Behaviour
{
    public Transform[] extra = [];
    private int width, height;

    protected override void OnStart()
    {
        width = Screen.Width;
        height = Screen.Height;
    }

    protected override void OnLateUpdate()
    {
        if (Screen.Width == width && Screen.Height == height) return;
        width = Screen.Width;
        height = Screen.Height;
        var ui = UIManager.Instance;
        ui.InitPanel();
        var scale = new Vector3(ui.scaledo.X, ui.scaledo.Y, 1);
        foreach (var inner in ui.panelDic.Values)
            foreach (var t in inner.Values)
                if (t != null) t.LocalScale = scale;
        foreach (var t in extra)
            if (t != null) t.LocalScale = scale;
    }
}
