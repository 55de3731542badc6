using System.Numerics;
using Metroguard.Engine;
using Metroguard.Game.Ui;
using ScencePanemlType;

namespace Metroguard.Game.Tests.Ui;

/// <summary>A panel that counts how often it is shown.</summary>
public sealed class ProbePanel : BasePanel
{
    public int shown;

    protected override void OnEnable() => shown++;
}

/// <summary>Panels authored at 1280x720 under a pixel canvas, registered on the first frame.</summary>
public abstract class PanelTest : GameTest
{
    protected Canvas Canvas = null!;

    protected void UseScreen(int width, int height)
    {
        Rt = Harness.Restart(width, height);
        Rt.Resources.Register(ManagerVars.ResourcePath, () => Vars);
    }

    protected void BuildCanvas() => Canvas = UiBuild.Canvas("Canvas");

    protected ProbePanel Panel(string name, ScenceType scene, PanelType type, Vector2? size = null)
    {
        var rt = UiBuild.Rect(name, Canvas.Transform, Vector2.Zero, size ?? UiBuild.PanelSize);
        UiBuild.Image(rt, UiBuild.Dark);
        var p = rt.SceneObject.AddComponent<ProbePanel>();
        p.panelInfo = new PanelInfo { name = name, scenceType = scene, panelType = type };
        return p;
    }
}
