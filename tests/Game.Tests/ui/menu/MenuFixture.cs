using Metroguard.Content.Menu;
using Metroguard.Engine;
using ScencePanemlType;

namespace Metroguard.Game.Tests.Ui.Menu;

/// <summary>The menu scene as the game builds it, on the test's data asset with ten levels; driven by presses and keys.</summary>
public abstract class MenuTest : GameTest
{
    public const string Scene = "ManueScence";

    protected MenuTest()
    {
        Vars.playerInfo.skinInfos[1].coinPay = 500;
        for (var i = 0; i < 10; i++)
        {
            // Level i has 1 + i % 3 steps.
            var codes = Enumerable.Range(0, 1 + i % 3).Select(s => i * 10 + s).ToArray();
            Vars.messionSysetm.Add(new MessionSysetm { id = i + 1, messionCode = codes });
            foreach (var c in codes) Vars.messionCode.Add(new MessionCode { messionCodeId = c, messionInfo = $"Step {c}" });
        }
    }

    /// <summary>Loads the menu and runs its first frames (registration, sign-in check).</summary>
    protected void Open()
    {
        if (!Rt.Scenes.Exists(Scene)) Rt.Scenes.Register(Scene, _ => MenuScene.Build());
        Rt.Scenes.Load(Scene);
        Frames(2);
    }

    /// <summary>A restart: a new runtime on the same data folder, with the asset as authored again.</summary>
    protected void Restart(Action<ManagerVars>? author = null)
    {
        Rt.Quit();
        SingletonResets.ResetAll();
        var fresh = TestData.Vars();
        fresh.playerInfo.skinInfos[1].coinPay = 500;
        fresh.messionSysetm.AddRange(Vars.messionSysetm);
        fresh.messionCode.AddRange(Vars.messionCode);
        author?.Invoke(fresh);
        Vars = fresh;
        Rt = NewRuntime();
        Open();
    }

    protected UIModule Ui => Rt.Module<UIModule>();

    /// <summary>Clicks the active, interactable button at that name or path.</summary>
    protected void Press(string path)
    {
        var o = Ui.FindWidget(path);
        Assert.True(o is not null, $"no pressable '{path}'");
        o!.GetComponent<Button>()!.Press();
        Frames(1);
    }

    protected void Key(Key k)
    {
        Rt.Input.SetKey(k, true);
        Frames(1);
        Rt.Input.SetKey(k, false);
        Frames(1);
    }

    protected void Pad(GamepadButton b)
    {
        Rt.Input.SetButton(b, true);
        Frames(1);
        Rt.Input.SetButton(b, false);
        Frames(1);
    }

    protected bool IsOpen(PanelType type) => MenuKit.IsOpen(ScenceType.MANUE, type);

    protected T Panel<T>(PanelType type) where T : BasePanel =>
        UIManager.Instance.GetPanel(ScenceType.MANUE, type)!.SceneObject.GetComponent<T>()!;

    protected static bool Shown(Transform t, string path) => t.Find(path)!.SceneObject.ActiveSelf;

    protected SaveRecord Saved()
    {
        Assert.True(SaveRecord.TryParse(Rt.Prefs.GetString(SaveRecord.Key), out var r, out var error), error);
        return r;
    }

    /// <summary>Interstitial requests seen by the advertisement manager's analytics.</summary>
    protected int Interstitials() =>
        Orvyn_ADS_GOOGLE.Instance.analyticsPlatform is LocalAnalytics a
            ? a.Records.Count(r => r.Name == Orvyn_ADS_GOOGLE.InterstitialStats && r.Values.ContainsKey("插屏事件触发"))
            : 0;

    /// <summary>Closes an advertisement on screen as soon as it may be closed.</summary>
    protected void DismissAd()
    {
        var ads = Rt.FindModule<LocalAdPlatform>();
        if (ads is null || !ads.Showing) return;
        while (!ads.CanClose) Frames(1);
        Press("AdOverlay/Panel/Close");
    }

    /// <summary>Presses a way into play, closes the interstitial it brings and waits for the next panel.</summary>
    protected void Choose(string button)
    {
        Press(button);
        DismissAd();
        Seconds(0.6f);
    }

    /// <summary>Closes the sign-in calendar that opens on a new day.</summary>
    protected void CloseSignIn()
    {
        if (IsOpen(PanelType.SIGN)) Press("closeBtn");
    }
}
