/*
 * Runs the registered scenes without a window and checks the way between them: start-up to menu,
 * city to menu, menu to survival. The constructor registers the data assets and scenes on the
 * fixture's runtime; each test then loads a scene and steps frames until its panels, loader,
 * sounds or ads have reacted. Loader checks go through ZubrelLoadScene.Current, which belongs to
 * the scene that is active, so it must be read again after a switch. The ad tests drive the local
 * ad platform and watch its overlay.
 */
using System.Numerics;
using AudioSpace;
using Metroguard.Content.Scenes;
using Metroguard.Engine;
using ScencePanemlType;

namespace Metroguard.Content.Tests.Scenes;

public sealed class GameScenesTests : IDisposable
{
    /// <summary>
    /// The 1.5 scale expected of the loading panel below holds for this screen size, so change the
    /// two together.
    /// </summary>
    private readonly RuntimeFixture harness = new(seed: 3, dataFolder: true, width: 1920, height: 1080);
    private readonly Runtime rt;
    private readonly LogCapture logs;

    public GameScenesTests()
    {
        rt = harness.Runtime;
        DataAssets.Register(rt);
        GameScenes.Register(rt);
        logs = harness.Logs;
    }

    public void Dispose() => harness.Dispose();

    /// <summary>
    /// Joins warnings and errors but drops messages containing ".audioClip '", so those alone may
    /// appear without failing a test.
    /// </summary>
    private IEnumerable<string> UnexpectedWarnings =>
        logs.Warnings.Concat(logs.Errors).Where(w => !w.Contains(".audioClip '", StringComparison.Ordinal));

    [Fact]
    public void The_build_list_holds_the_four_scenes_in_order()
    {
        // Order counts here: other tests open the start-up scene by its index with Load(0).
        Assert.Equal([GameScenes.Startup, "ManueScence", "FreeModeGame", "SurvivalScene3"], rt.Scenes.BuildList);
    }

    [Fact]
    public void A_headless_run_from_the_start_up_scene_reaches_the_menu_through_the_loader()
    {
        rt.Scenes.Load(0);
        var seen = new List<int>();
        var frames = 0;
        // The cap of 400 frames ends the loop if the loader never finishes; the scene name check
        // below then fails instead of the run hanging.
        while (rt.Scenes.Active.Name == GameScenes.Startup && frames < 400)
        {
            rt.Step(1f / 30f);
            frames++;
            // Progress is read only while the start-up scene is active, because after the switch
            // Current is the menu's own loader, which stands at 0.
            if (rt.Scenes.Active.Name == GameScenes.Startup) seen.Add(ZubrelLoadScene.Current!.currentProgress);
        }
        Assert.Equal("ManueScence", rt.Scenes.Active.Name);
        // Progress climbs about one point a frame, so 100 points need at least 100 frames, with up
        // to five to spare for starting and switching.
        Assert.InRange(frames, 100, 105);
        // Zeros and repeats are dropped, so the loader must have shown each whole number from 1 to
        // 100 in order. A jump from 41 to 43 would fail.
        Assert.Equal(Enumerable.Range(1, 100), seen.Where(p => p > 0).Distinct());

        rt.Run(5);
        var game = (System.Text.Json.Nodes.JsonObject)StateDump.Build(rt)["state"]![GameStateProvider.Name]!;
        Assert.Equal("ManueScence", (string?)game["activeScene"]);
        Assert.Equal(0, (int)game["loader"]!["currentProgress"]!);
        Assert.NotNull(game["coins"]);
        Assert.False((bool)game["panels"]!["MANUE/LOADING"]!);
        Assert.Empty(UnexpectedWarnings);
    }

    [Theory]
    [InlineData("ManueScence", ScenceType.MANUE, typeof(LoadingPanel), false)]
    [InlineData("FreeModeGame", ScenceType.GAME, typeof(GameLoadingPanel), true)]
    [InlineData("SurvivalScene3", ScenceType.GAME, typeof(GameLoadingPanel), true)]
    public void Each_scene_holds_its_registry_the_loader_view_a_camera_and_a_light(string scene, ScenceType type, Type panelType, bool shown)
    {
        rt.Scenes.Load(scene);
        rt.Run(2);
        Assert.NotNull(SceneObject.FindWithTag(Camera.MainCameraTag)?.GetComponent<Camera>());
        Assert.NotNull(SceneObject.FindObjectOfType<Light>());
        var view = UIManager.Instance.GetPanel(type, PanelType.LOADING);
        Assert.NotNull(view);
        // The menu keeps its loading panel inactive until a load is wanted, while the two game
        // scenes start with theirs active.
        Assert.Equal(shown, view.SceneObject.ActiveSelf);
        Assert.IsType(panelType, view.SceneObject.GetComponent<BasePanel>());
        var loader = view.SceneObject.GetComponent<ZubrelLoadScene>()!;
        Assert.Same(loader, ZubrelLoadScene.Current);
        Assert.NotNull(loader.slider);
        Assert.NotNull(loader.sliderText);
        // An active panel must still start fully transparent, or it would cover the game scenes
        // from their first frames.
        Assert.Equal(0f, view.SceneObject.GetComponent<CanvasGroup>()!.Alpha);
        Assert.Equal(1.5f, view.LocalScale.X, 4); // fitted to 1920x1080
        if (scene == "ManueScence") Assert.NotNull(SceneObject.Find("CameraTrans"));
        Assert.Empty(UnexpectedWarnings);
    }

    [Fact]
    public void The_settings_way_home_goes_from_the_city_to_the_menu_and_survival_mode_back_out()
    {
        var vars = ManagerVars.GetManagerVars();
        rt.Scenes.Load("FreeModeGame");
        rt.Run(2);
        ZubrelLoadScene.Instance.LoadSync("ManueScence");
        // 110 frames leave room for the 100 progress steps and the switch itself.
        rt.Run(110);
        Assert.Equal("ManueScence", rt.Scenes.Active.Name);

        // GameType is set before the panel is activated: activating the menu's loading panel
        // starts the load, and type 4 must lead to the survival scene.
        vars.GameType = 4;
        UIManager.Instance.GetPanel(ScenceType.MANUE, PanelType.LOADING)!.SceneObject.SetActive(true);
        rt.Run(130);
        Assert.Equal("SurvivalScene3", rt.Scenes.Active.Name);
        Assert.Empty(UnexpectedWarnings);
    }

    [Fact]
    public void Every_sound_of_the_table_plays_a_real_clip()
    {
        rt.Scenes.Load("ManueScence");
        rt.Run(1);
        var am = AudioManager.Instance;
        foreach (var entry in ManagerVars.GetManagerVars().audioInfo)
        {
            // None is looked up as well, before the skip, so GetAudio has to cope with it even
            // though no clip is demanded.
            var clip = am.GetAudio(entry.audioType);
            if (entry.audioType == SoundType.None) continue;
            Assert.True(clip is { Length: > 0 }, $"{entry.audioType} ({entry.audioClip}) has no clip");
        }
        am.PlayBgAudio(SoundType.BG);
        Assert.True(am.bgAduio.IsPlaying);
        Assert.Equal("menu_theme", am.bgAduio.Clip!.Name);
    }

    [Fact]
    public void The_ad_overlay_shows_the_ad_counts_down_and_closes_it_and_outlives_scene_loads()
    {
        rt.Scenes.Load(0);
        rt.Run(2);
        var overlay = AdOverlay.Instance;
        var ads = rt.Module<LocalAdPlatform>();
        var video = ads.CreateRewardedVideo("unit");
        var rewarded = 0;
        video.OnUserEarnedReward += () => rewarded++;
        video.LoadAd();
        rt.Run(1);
        // A loaded ad stays out of sight until Show is called.
        Assert.False(overlay.view!.Panel.ActiveSelf);
        video.Show();
        Time.TimeScale = 0; // play is paused under the ad; the overlay still runs
        rt.Run(2);

        Assert.True(overlay.view.Panel.ActiveInHierarchy);
        Assert.Equal("Rewarded video", overlay.view.Title.Value);
        Assert.Equal("Reward in 5 s", overlay.view.Countdown.Value);
        rt.Run(40);
        // The countdown has dropped by one second although TimeScale is 0, so it can't depend on
        // scaled game time.
        Assert.Equal("Reward in 4 s", overlay.view.Countdown.Value);

        // The close control, pressed through the pointer: skips the video without reward.
        var centre = UIGeometry.ScreenCenter((RectTransform)overlay.view.Close.Transform);
        // Press and release fall in separate frames so that the UI sees both changes; setting both
        // before one step would leave only the release.
        rt.Input.SetPointer(0, true, centre);
        rt.Step(1f / 30f);
        rt.Input.SetPointer(0, false, centre);
        rt.Run(3);
        Assert.False(ads.Showing);
        Assert.False(overlay.view.Panel.ActiveSelf);
        Assert.Equal(0, rewarded);
        // Normal time is restored before the remaining frames, in which the start-up loader must
        // still reach the menu.
        Time.TimeScale = 1;

        rt.Run(110);
        Assert.Equal("ManueScence", rt.Scenes.Active.Name);
        Assert.Same(overlay, AdOverlay.Instance);
        // Inactive objects are counted too, so a hidden second overlay made by the scene load
        // would be caught.
        Assert.Single(rt.Scenes.FindObjectsOfType<AdOverlay>(includeInactive: true));
    }

    [Fact]
    public void An_interstitial_can_be_closed_only_after_its_wait()
    {
        rt.Scenes.Load("FreeModeGame");
        rt.Run(2);
        var ads = rt.Module<LocalAdPlatform>();
        // Auto-close is set to 0 so that the closing seen at the end comes from the button press
        // and not from a timer.
        ads.Settings.InterstitialAutoCloseAfter = 0;
        var ad = ads.CreateInterstitial("inter");
        ad.LoadAd();
        rt.Run(1);
        ad.Show();
        rt.Run(2);
        var view = AdOverlay.Instance.view!;
        Assert.False(view.Close.Interactable);
        Assert.StartsWith("You can close it in", view.Countdown.Value, StringComparison.Ordinal);
        // Pressing the button while it is not interactable must do nothing, so the ad is still
        // showing afterwards.
        view.Close.Press();
        Assert.True(ads.Showing);

        rt.Run(60);
        Assert.True(view.Close.Interactable);
        view.Close.Press();
        rt.Run(1);
        Assert.False(ads.Showing);
        Assert.False(view.Panel.ActiveSelf);
    }
}
