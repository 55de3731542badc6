/*
 * Checks that the panels of the city, survival and menu scenes can be fetched from UIManager while
 * hidden, and that their buttons are found by name. The constructor resets the singletons, builds
 * a runtime and registers assets and scenes; each test loads the scene it needs and runs two
 * frames before looking anything up. A second test checks the gift box and the sale sign in the
 * city.
 */
using Metroguard.Content.Scenes;
using Metroguard.Engine;
using ScencePanemlType;

namespace Metroguard.Content.Tests.Scenes;

/// <summary>Each scene registers the panels other code looks up, with their buttons as named objects.</summary>
public sealed class ScenePanelsTests : IDisposable
{
    private readonly Runtime rt;
    private readonly LogCapture logs;
    /// <summary>
    /// xUnit makes a new instance for each case, so the GUID gives every case its own data folder
    /// and no saved state is shared.
    /// </summary>
    private readonly string dataDir = Path.Combine(Path.GetTempPath(), "metroguard-panels", Guid.NewGuid().ToString("N"));

    public ScenePanelsTests()
    {
        Log.ToConsole = false;
        SingletonResets.ResetAll();
        rt = new Runtime(new RuntimeOptions { Seed = 3, DataDir = dataDir });
        DataAssets.Register(rt);
        GameScenes.Register(rt);
        logs = Log.Capture();
    }

    public void Dispose()
    {
        logs.Dispose();
        SingletonResets.ResetAll();
        // Only IOException is ignored; an UnauthorizedAccessException is not one and would still
        // surface.
        try { Directory.Delete(dataDir, true); }
        catch (IOException) { }
    }

    /// <summary>
    /// Each row gives a scene, the panel's group, the panel and the object names to find. Both game
    /// scenes use the GAME group, so only the loaded scene decides whose SET panel is returned. The
    /// spellings, such as "againgBtn", are the objects' real names and must match exactly.
    /// </summary>
    public static TheoryData<string, ScenceType, PanelType, string[]> Panels => new()
    {
        { GameScenes.FreeMode, ScenceType.GAME, PanelType.RANKUP, ["closeBtn", "getMoneyBtn", "getDoubleMoneyBtn", "getNewSkillBtn", "getLevelUpOneBtn",
            "getLevelUpTwoBtn", "getLevelPuTongUpOneBtn", "getLevelPuTongUpTwoBtn", "GetSkillBtn", "GetSkillLevelUp", "GetFitLevelUp"] },
        { GameScenes.FreeMode, ScenceType.GAME, PanelType.GAMEOVER, ["againgBtn", "homeBTn"] },
        { GameScenes.FreeMode, ScenceType.GAME, PanelType.MESSION, ["doubleGiftBtn", "nextLVBtn", "homeLVBtn", "gameGift", "gameGiftTrouble"] },
        { GameScenes.FreeMode, ScenceType.GAME, PanelType.GIFT, ["closeBtn", "getBtn", "doubleBtn"] },
        { GameScenes.FreeMode, ScenceType.GAME, PanelType.SET, ["closeBtn", "homeBtn", "soundBtn", "movingBtn"] },
        { GameScenes.Survival, ScenceType.GAME, PanelType.SET, ["closeBtn", "homeBtn", "soundBtn", "movingBtn"] },
        { GameScenes.Menu, ScenceType.MANUE, PanelType.GIFT, ["closeBtn", "getBtn"] },
        { GameScenes.Menu, ScenceType.MANUE, PanelType.ACHIEVEMENT, ["backBtn"] },
        { GameScenes.Menu, ScenceType.MANUE, PanelType.SET, ["closeBtn", "homeBtn", "soundBtn", "movingBtn"] },
    };

    [Theory]
    [MemberData(nameof(Panels))]
    public void Each_panel_registers_hidden_with_its_named_buttons(string scene, ScenceType type, PanelType panel, string[] names)
    {
        rt.Scenes.Load(scene);
        rt.Run(2);
        var t = UIManager.Instance.GetPanel(type, panel);
        Assert.NotNull(t);
        // The panel is registered though inactive, so the name search below has to reach children
        // of a hidden object.
        Assert.False(t.SceneObject.ActiveSelf);
        foreach (var name in names) Assert.True(t.FindDeep(name) is not null, $"{panel} has no '{name}'");
    }

    [Fact]
    public void The_city_has_a_gift_box_and_a_sign_that_sells_the_walled_garden()
    {
        rt.Scenes.Load(GameScenes.FreeMode);
        rt.Run(2);
        Assert.NotNull(SceneObject.Find(global::Metroguard.Content.FreeMode.CityExtras.GiftBoxName));
        var sign = SceneObject.Find(global::Metroguard.Content.FreeMode.CityExtras.SignName)!.GetComponent<PayBuyIsLandUI>()!;
        // defcultNeedCoin is the full price and needCoin what is still owed, so their being equal
        // at the end means no coin has been taken.
        Assert.Equal(global::Metroguard.Content.FreeMode.CityExtras.YardPrice, sign.defcultNeedCoin);
        Assert.NotEmpty(sign.OpenDoor);
        Assert.NotNull(sign.text);
        Assert.NotNull(sign.file);
        // The hero starts far from the sign: nothing is paid on arrival.
        Assert.Equal(sign.defcultNeedCoin, sign.needCoin);
    }
}
