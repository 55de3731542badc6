/*
 * Drives the loading screens through a small set of scenes and checks the progress bar, the
 * switch, a reload and refused names. The constructor registers builders that run on every load,
 * so each visit to a scene gets new objects and its own ZubrelLoadScene. Tests enter a scene with
 * Rt.Scenes.Load, step frames, and reach the current loader through the Loader property, whose
 * answer changes with the scene.
 */
using System.Numerics;
using Metroguard.Engine;
using Metroguard.Game.Ui;
using ScencePanemlType;

namespace Metroguard.Game.Tests.Scenes;

/// <summary>Marks a scene instance, so a reload can be told from staying.</summary>
public sealed class SceneMark : Behaviour;

/// <summary>Four small scenes in build order, each with the loader view the real ones carry.</summary>
public sealed class LoaderTests : GameTest
{
    private const string Boot = "Boot";
    /// <summary>
    /// Scene names in the order they were entered, repeats included, so a reload shows up as the
    /// same name twice.
    /// </summary>
    private readonly List<string> loaded = new();

    public LoaderTests()
    {
        Rt.Scenes.Register(Boot, _ =>
        {
            View("LoadingView", alpha: 1f);
            // This component starts the move to ManueScence: the bar test loads Boot and then only
            // steps frames.
            new SceneObject("LoadingScence").AddComponent<LoadingScence>();
        });
        Rt.Scenes.Register("ManueScence", _ =>
        {
            new SceneObject("CameraTrans");
            new SceneObject("UIManager").AddComponent<UIManager>();
            var view = View("LoadingPanel", alpha: 0f);
            // The pair in panelInfo is the key for UIManager.GetPanel. It is assigned after the
            // component is added, so tests step at least one frame before asking for the panel.
            view.AddComponent<LoadingPanel>().panelInfo = new PanelInfo { scenceType = ScenceType.MANUE, panelType = PanelType.LOADING };
        });
        foreach (var name in new[] { "FreeModeGame", "SurvivalScene3" })
            Rt.Scenes.Register(name, _ =>
            {
                new SceneObject("UIManager").AddComponent<UIManager>();
                var view = View("GameLoadingPanel", alpha: 0f);
                view.AddComponent<GameLoadingPanel>().panelInfo = new PanelInfo { scenceType = ScenceType.GAME, panelType = PanelType.LOADING };
                // The mark lets a test hold on to one instance of the scene and see it die on a
                // reload, when the scene name alone would not change.
                new SceneObject("Mark").AddComponent<SceneMark>();
            });
        Rt.Scenes.Loaded += s => loaded.Add(s.Name);
    }

    /// <summary>
    /// Builds a canvas with a loader view and wires its bar and label into a ZubrelLoadScene on the
    /// view's own object. Callers add their panel to that same object, so Loader.SceneObject also
    /// leads to the panel's CanvasGroup.
    /// </summary>
    private static SceneObject View(string name, float alpha)
    {
        var canvas = UiBuild.Canvas("Canvas");
        var (view, _, bar, text) = UiBuild.LoaderView(canvas.Transform, name, alpha);
        var loader = view.SceneObject.AddComponent<ZubrelLoadScene>();
        loader.slider = bar;
        loader.sliderText = text;
        return view.SceneObject;
    }

    /// <summary>
    /// Looked up afresh on each use. Keep a local copy when the loader of the scene being left is
    /// still needed, as `boot` is below.
    /// </summary>
    private static ZubrelLoadScene Loader => ZubrelLoadScene.Current!;

    /// <summary>Steps until <paramref name="scene"/> is active; returns the frames taken, or -1.</summary>
    private int FramesUntil(string scene, int max, Action? eachFrame = null)
    {
        for (var i = 1; i <= max; i++)
        {
            Frames(1);
            // The return comes before the callback, so eachFrame never runs on the frame where the
            // new scene is active and cannot read the new scene's loader by mistake.
            if (Rt.Scenes.Active.Name == scene) return i;
            eachFrame?.Invoke();
        }
        return -1;
    }

    [Fact]
    public void The_bar_counts_one_percent_per_frame_to_100_before_the_switch()
    {
        Rt.Scenes.Load(Boot);
        // Bar and label are taken from Boot's loader once, and the callback compares them with its
        // progress: at 37 the bar holds 0.37 and the label reads `37%`.
        var bar = Loader.slider!;
        var label = Loader.sliderText!;
        var shown = new List<int>();
        var n = FramesUntil("ManueScence", 300, () =>
        {
            shown.Add(Loader.currentProgress);
            Assert.Equal(Loader.currentProgress / 100f, bar.Value, 4);
            Assert.Equal(Loader.currentProgress + "%", label.Value);
        });

        // The engine has the scene ready at 0.9 after one frame; the bar still walks every step.
        Assert.InRange(n, 100, 105);
        // Starting frames at 0 are dropped and repeated values collapsed; what remains must be 1
        // to 100 in order with no gap.
        Assert.Equal(Enumerable.Range(1, 100), shown.Where(p => p > 0).Distinct());
        // Pairs each reading with the next one: progress may stand still or rise by one, but not
        // jump or fall.
        Assert.All(shown.Zip(shown.Skip(1)), p => Assert.InRange(p.Second - p.First, 0, 1));
        // The last reading before the switch is 100, so the full bar is visible for a frame.
        Assert.Equal(100, shown[^1]);
        Assert.Equal([Boot, "ManueScence"], loaded);
    }

    [Fact]
    public void Each_scene_keeps_its_own_loader_without_a_warning_while_a_misplaced_kept_manager_is_still_reported()
    {
        Rt.Scenes.Load(Boot);
        var boot = Loader;
        Assert.True(FramesUntil("ManueScence", 300) > 0);
        Frames(2);
        Assert.False(boot.IsAlive);
        Assert.Equal("LoadingPanel", Loader.SceneObject.Name);
        Assert.Empty(Logs.Warnings);

        var holder = new SceneObject("Holder");
        // The counterpart to the empty warning list above: a manager that outlives scenes is put
        // under a parent and must be reported, which shows that the warning still works.
        new SceneObject("Registry", holder.Transform).AddComponent<Modularity.Gamemanager>();
        Assert.Contains(Logs.Warnings, w => w.Contains("'Registry' has a parent", StringComparison.Ordinal));
    }

    [Fact]
    public void An_empty_name_reloads_the_active_scene()
    {
        Rt.Scenes.Load("FreeModeGame");
        Frames(2);
        var before = SceneObject.FindObjectOfType<SceneMark>()!;
        var group = Loader.SceneObject.GetComponent<CanvasGroup>()!;
        Assert.Equal(0f, group.Alpha);

        Loader.LoadSync("");
        // The view turns opaque inside the LoadSync call, before any frame is stepped.
        Assert.Equal(1f, group.Alpha);
        // Enough for the hundred one-percent steps and the few frames around them.
        Frames(110);

        Assert.Equal("FreeModeGame", Rt.Scenes.Active.Name);
        Assert.False(before.IsAlive);
        Assert.NotNull(SceneObject.FindObjectOfType<SceneMark>());
        Assert.Equal(["FreeModeGame", "FreeModeGame"], loaded);
        // The new scene's loader took over, its view registered and back out of sight.
        Assert.Equal(0, Loader.currentProgress);
        Assert.True(Loader.SceneObject.ActiveSelf);
    }

    [Theory]
    [InlineData(0, null)]
    [InlineData(5, null)]
    [InlineData(-1, null)]
    [InlineData(1, "FreeModeGame")]
    [InlineData(2, "FreeModeGame")]
    [InlineData(3, "FreeModeGame")]
    [InlineData(4, "SurvivalScene3")]
    public void The_loading_panel_loads_the_scene_of_the_game_type(int gameType, string? expected)
    {
        // Types 1 to 3 lead to FreeModeGame and 4 to SurvivalScene3; 0, 5 and -1 lead nowhere.
        Vars.GameType = gameType;
        Rt.Scenes.Load("ManueScence");
        Frames(2);
        var panel = UIManager.Instance.GetPanel(ScenceType.MANUE, PanelType.LOADING)!;
        Assert.False(panel.SceneObject.ActiveSelf);
        Assert.True(SceneObject.Find("CameraTrans")!.ActiveSelf);

        // Activating the panel is the only trigger; the 250 frames leave ample room for a bar that
        // needs about 100.
        panel.SceneObject.SetActive(true);
        Frames(250);

        if (expected is null)
        {
            Assert.Equal("ManueScence", Rt.Scenes.Active.Name);
            Assert.Equal(1f, panel.SceneObject.GetComponent<CanvasGroup>()!.Alpha);
            // Accepts the camera object as either inactive or not found.
            Assert.False(Rt.Scenes.Find("CameraTrans")?.ActiveSelf ?? false);
            // For an unknown type the panel is shown and the camera hidden, yet no load begins, so
            // progress stays at 0.
            Assert.Equal(0, Loader.currentProgress);
        }
        else
        {
            Assert.Equal(expected, Rt.Scenes.Active.Name);
        }
    }

    [Fact]
    public void A_scene_outside_the_build_list_is_refused_with_a_warning()
    {
        Rt.Scenes.Load("SurvivalScene3");
        Frames(2);
        // The name lacks the second `c` of the registered `ManueScence`; a near miss must not be
        // matched.
        Loader.LoadSync("ManueScene");
        Frames(30);
        Assert.Equal("SurvivalScene3", Rt.Scenes.Active.Name);
        Assert.Contains(Logs.Warnings, w => w.Contains("'ManueScene' is not in the build list", StringComparison.Ordinal));
    }

    [Fact]
    public void The_game_loading_view_registers_and_stays_shown_but_transparent()
    {
        Rt.Scenes.Load("FreeModeGame");
        Frames(1);
        var view = UIManager.Instance.GetPanel(ScenceType.GAME, PanelType.LOADING)!;
        // Unlike the MANUE loading panel, which is inactive after registration, this one stays
        // active and is invisible only through its alpha of 0.
        Assert.True(view.SceneObject.ActiveSelf);
        Assert.Equal(0f, view.SceneObject.GetComponent<CanvasGroup>()!.Alpha);
        Assert.Same(view.SceneObject, Loader.SceneObject);
        Assert.Equal(new Vector3(1, 1, 1), view.LocalScale);
    }
}
