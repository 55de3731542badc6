/*
 * Builds the menu scene at a chosen screen size and checks two things: that objects exist under
 * the names the panels search for, and that buttons and texts fit the screen. Open makes a fresh
 * runtime, loads the menu and runs two frames, and must come first in each test because rt is
 * unset until then. PanelOf then fetches panels from UIManager. The layout test brings one view to
 * the front, runs two more frames and measures screen rectangles.
 */
using Metroguard.Content.Scenes;
using Metroguard.Engine;
using ScencePanemlType;

namespace Metroguard.Content.Tests.Scenes;

/// <summary>The menu scene as built: the names the panels and scripts look up, and screens whose buttons do not overlap.</summary>
public sealed class MenuSceneTests : IDisposable
{
    private Runtime rt = null!;
    private readonly string dataDir = Path.Combine(Path.GetTempPath(), "metroguard-menu", Guid.NewGuid().ToString("N"));

    public MenuSceneTests() => Log.ToConsole = false;

    private void Open(int width, int height)
    {
        // Singletons are reset before the new runtime is built, so that nothing they hold from an
        // earlier test reaches this menu.
        SingletonResets.ResetAll();
        // Seed and day are fixed so that random choices and the sign-in screen don't vary with
        // when the test runs.
        rt = new Runtime(new RuntimeOptions { Seed = 3, DataDir = dataDir, ScreenWidth = width, ScreenHeight = height, Today = new DateTime(2026, 3, 1) });
        DataAssets.Register(rt);
        GameScenes.Register(rt);
        rt.Scenes.Load(GameScenes.Menu);
        rt.Run(2);
    }

    public void Dispose()
    {
        // A test that fails before Open assigns rt leaves it null, hence the conditional call.
        // Quitting comes before the folder is deleted.
        rt?.Quit();
        SingletonResets.ResetAll();
        // A folder that was never created raises DirectoryNotFoundException, which is an
        // IOException, so that case ends quietly too.
        try { Directory.Delete(dataDir, true); }
        catch (IOException) { }
    }

    private static Transform PanelOf(PanelType type) => UIManager.Instance.GetPanel(ScenceType.MANUE, type)!;

    [Fact]
    public void Every_name_the_menu_panels_and_scripts_look_up_is_there()
    {
        Open(1280, 720);
        var cams = SceneObject.Find("CameraTrans")!.Transform;
        Assert.Equal(3, cams.ChildCount);
        Assert.All(cams.Children, c => Assert.NotNull(c.Find("CameraBody")));

        var main = PanelOf(PanelType.MAIN).SceneObject.GetComponent<ManueMainPane>()!;
        // Comparing names also proves the fields are set: a null button throws in the Select
        // before the lists are compared.
        Assert.Equal(["storyBtn", "siegeBtn", "messionBtn", "signBtn", "achievementBtn", "newGameRootBtn"],
            new[] { main.storyBtn, main.siegeBtn, main.messionBtn, main.signBtn, main.achievementBtn, main.newGameRootBtn }.Select(b => b!.Name));
        Assert.Equal(cams.SceneObject, main.cameraPos);

        var role = PanelOf(PanelType.CHOSEROLE);
        var rp = role.SceneObject.GetComponent<ChoseRolePanel>()!;
        Assert.Equal(["getSkinBtn", "doubleSkinBtn", "fitBtn", "backBtn", "okBtn", "noBtn", "cancelBtn"],
            new[] { rp.getSkinBtn, rp.doubleSkinBtn, rp.fitBtn, rp.backBtn, rp.okBtn, rp.noBtn, rp.cancelBtn }.Select(b => b!.Name));
        foreach (var path in new[] { "InFoBord/Name", "InFoBord/Life/BloodInFo", "InFoBord/Fit/FitInFo", "InFoBord/Speed/SpeedInFo", "FigntBtn", "Panel" })
            Assert.True(role.Find(path) is not null, path);
        Assert.NotNull(rp.notHaveTrans!.Find("GetBtn/Text")!.SceneObject.GetComponent<Text>());
        Assert.NotNull(rp.notHaveTrans.Find("FreeBtn"));
        var entries = role.Find("Role")!;
        Assert.Equal(4, entries.ChildCount);
        Assert.All(entries.Children, e => Assert.NotNull(e.Find("CheckRole")));

        var level = PanelOf(PanelType.CHOOSELEVEL).SceneObject.GetComponent<ChoseLevelPanel>()!;
        Assert.Equal(["backBtn", "startBtn"], new[] { level.backBtn, level.startBtn }.Select(b => b!.Name));
        foreach (var child in new[] { "LvOld", "LvNew", "Lock", "Text", "Line" }) Assert.NotNull(level.levelItem!.Transform.Find(child));
        foreach (var child in new[] { "LevelShow", "RewardGift", "InfoBord" }) Assert.NotNull(level.levelInfoBord!.Find(child));
        // The map needs at least two more positions than there are missions; 10 missions would
        // call for 12.
        Assert.True(level.levelPos.Count >= ManagerVars.GetManagerVars().messionSysetm.Count + 2);

        var sign = PanelOf(PanelType.SIGN).SceneObject.GetComponent<SignInPanel>()!;
        Assert.Equal(["getBtn", "tripleBtn", "closeBtn"], new[] { sign.getBtn, sign.tripleBtn, sign.closeBtn }.Select(b => b!.Name));
        foreach (var child in new[] { "SignDay", "HasGive", "CanSign", "CoinMoney", "Defacult" }) Assert.NotNull(sign.signItem!.Transform.Find(child));
        Assert.Equal(6, sign.Transform.FindDeep("SignArea")!.ChildCount);
    }

    /// <summary>
    /// Crosses two screen sizes with five views, giving ten cases.
    /// </summary>
    public static TheoryData<int, int, string> Screens()
    {
        var d = new TheoryData<int, int, string>();
        foreach (var (w, h) in new[] { (1280, 720), (1920, 1080) })
            foreach (var view in new[] { "sign", "main", "role", "prompt", "level" })
                d.Add(w, h, view);
        return d;
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void The_buttons_of_each_screen_lie_on_screen_and_apart(int width, int height, string view)
    {
        Open(width, height);
        var vars = ManagerVars.GetManagerVars();
        Transform top;
        if (view == "sign") top = PanelOf(PanelType.SIGN);
        else
        {
            // The sign-in panel is already open when the menu has loaded, so the other views have
            // to switch it off before they are measured.
            PanelOf(PanelType.SIGN).SceneObject.SetActive(false);
            top = PanelOf(PanelType.MAIN);
            if (view is "role" or "prompt")
            {
                // The game type is chosen before the role panel is activated, so that it is in
                // place when the panel opens.
                vars.GameType = 2;
                top = PanelOf(PanelType.CHOSEROLE);
                top.SceneObject.SetActive(true);
                if (view == "prompt") top.Find("Panel")!.SceneObject.SetActive(true);
            }
            else if (view == "level")
            {
                top = PanelOf(PanelType.CHOOSELEVEL);
                top.SceneObject.SetActive(true);
            }
        }
        // Frames must pass after activation so that the layout is up to date when the rectangles
        // are read.
        rt.Run(2);
        // For the prompt only its own subtree is measured. The role panel's buttons stay active
        // behind it and could overlap the prompt's without being a layout mistake.
        var root = view == "prompt" ? top.Find("Panel")! : top;
        // Hidden or disabled buttons are left out; the check after this keeps an empty list from
        // passing as a good layout.
        var buttons = root.SceneObject.GetComponentsInChildren<Button>().Where(b => b.IsActiveAndEnabled).ToList();
        Assert.NotEmpty(buttons);
        var screen = new UIRect(0, 0, width, height);
        var bounds = buttons.Select(b => (b.Name, Rect: UIGeometry.ScreenBounds((RectTransform)b.Transform))).ToList();
        foreach (var (name, r) in bounds)
            Assert.True(screen.Contains(r.Min) && screen.Contains(r.Max), $"{view}: {name} at {r} leaves the {width}x{height} screen");
        // Starting j after i compares each pair once and never a button with itself: four buttons
        // give six comparisons.
        for (var i = 0; i < bounds.Count; i++)
            for (var j = i + 1; j < bounds.Count; j++)
            {
                var a = bounds[i].Rect;
                var b = bounds[j].Rect;
                // Shrinking one rectangle by a pixel on each side lets neighbours touch. A button
                // from x = 100 to 200 is tested as 101 to 199, so one starting at 199.5 still
                // passes.
                var inset = new UIRect(a.X + 1, a.Y + 1, a.Width - 2, a.Height - 2);
                Assert.False(inset.Overlaps(b), $"{view}: {bounds[i].Name} {a} overlaps {bounds[j].Name} {b}");
            }
        // Texts are checked only against the screen edges, not against each other or the buttons,
        // since labels lie on top of buttons by design. Empty texts draw nothing and are skipped.
        foreach (var text in root.SceneObject.GetComponentsInChildren<Text>().Where(t => t.IsActiveAndEnabled && t.Value.Length > 0))
        {
            var r = UIGeometry.ScreenBounds((RectTransform)text.Transform);
            Assert.True(screen.Contains(r.Min) && screen.Contains(r.Max), $"{view}: text '{text.Value}' at {r} leaves the screen");
        }
    }
}
