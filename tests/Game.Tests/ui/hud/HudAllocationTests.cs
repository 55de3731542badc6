/*
 * Runs the targeting overlay, the main panel and the key handler together and requires that their
 * frames allocate no managed memory. The scene is assembled by hand under an inactive root,
 * switched on as a whole, warmed up for 60 frames and then measured over 30. A last check confirms
 * that an enemy was locked.
 */
using System.Numerics;
using Metroguard.Engine;
using Metroguard.Game.Ui;
using Metroguard.TestKit;
using Modularity;

namespace Metroguard.Game.Tests.Ui;

/// <summary>The HUD's per-frame work allocates nothing once its texts are up to date.</summary>
public sealed class HudAllocationTests : GameTest
{
    [Fact]
    public void Overlay_main_panel_and_keys_step_frames_without_allocating()
    {
        var cam = new SceneObject("Main Camera") { Tag = Metroguard.Engine.Camera.MainCameraTag };
        cam.AddComponent<Metroguard.Engine.Camera>();
        var hero = new SceneObject("Player") { Tag = "Player" };
        Gamemanager.Instance.player = hero;
        var canvas = UiBuild.Canvas("Canvas");
        new SceneObject("UIManager").AddComponent<UIManager>();
        var hudRoot = UiBuild.Rect("Hud", canvas.Transform, Vector2.Zero, UiBuild.PanelSize).SceneObject;
        // Kept inactive while the parts are added, so that kuangTrans, panelInfo, cirmeValueFile
        // and the key bindings are set before the components start running.
        hudRoot.SetActive(false);

        var overlay = new SceneObject("SecoundUi", hudRoot.Transform, rect: true);
        UiBuild.Rect(SecoundUi.CrosshairName, overlay.Transform, Vector2.Zero, new Vector2(64, 64));
        var kuang = UiBuild.Rect("Kuang", overlay.Transform, Vector2.Zero, Vector2.Zero);
        var ui2 = overlay.AddComponent<SecoundUi>();
        ui2.kuangTrans = kuang;
        // Four markers against twenty targets, so there are fewer markers than candidates.
        for (var i = 0; i < 4; i++)
        {
            var m = UiBuild.Rect("Marker" + i, kuang, Vector2.Zero, new Vector2(30, 30));
            UiBuild.Image(m, Color.White);
            UiBuild.Text("Dis", m, Vector2.Zero, new Vector2(80, 20), "", 16, Color.White);
        }
        for (var i = 0; i < 20; i++)
        {
            // Even numbers are enemies and odd ones cars. They spread from x -10 to 9 and from z 8
            // to 27, and the first three also go straight into the overlay's own list.
            var e = new SceneObject("Soldier" + i) { Tag = i % 2 == 0 ? "Enemy" : "Car" };
            e.Transform.Position = new Vector3(i - 10, 0, 8 + i);
            e.AddComponent<ArticalTag>();
            if (i < 3) ui2._enemptyListC.Add(e);
        }

        var panel = UiBuild.Rect("MainUI", hudRoot.Transform, Vector2.Zero, UiBuild.PanelSize);
        var main = panel.SceneObject.AddComponent<MainUI>();
        main.panelInfo = new PanelInfo { scenceType = ScencePanemlType.ScenceType.GAME, panelType = ScencePanemlType.PanelType.MAIN };
        UiBuild.Text("CoinCount", UiBuild.Rect("CoinBack", panel, Vector2.Zero, new Vector2(100, 40)), Vector2.Zero, new Vector2(100, 40), "", 20, Color.White);
        main.cirmeValueFile = UiBuild.Image(UiBuild.Rect("Crime", panel, Vector2.Zero, new Vector2(100, 10)), Color.White);
        var keys = panel.SceneObject.AddComponent<HudKeys>();
        for (var i = 0; i < 5; i++)
        {
            var b = UiBuild.Button("Skill" + i, panel, new Vector2(100 * i, 0), new Vector2(80, 80), "", Color.White);
            keys.Bind(b, "Skill" + (i + 1));
        }
        hudRoot.SetActive(true);
        // With a pad the keys look up pad buttons too.
        Rt.Input.GamepadConnected = true;
        Frames(60);

        var bytes = Allocations.Steady(() => Frames(30));
        Assert.True(bytes == 0, $"30 HUD frames allocated {bytes} bytes");
        // Guards against an empty measurement: zero bytes would prove little if the overlay had
        // found nothing to lock.
        Assert.True(GameManager.Instance.isLoackEnemy);
    }
}
