/*
 * Follows one save from a scene change through a quit into a fresh runtime, and checks that the
 * values come back through GameManager and that the stored text is exact.
 */
using Metroguard.Engine;

namespace Metroguard.Game.Tests.Scenes;

public sealed class SaveAcrossRuntimesTests : GameTest
{
    [Fact]
    public void A_record_written_when_a_scene_ends_is_read_exactly_by_a_fresh_runtime()
    {
        Rt.Scenes.Register("A", _ => new SceneObject("GameManager").AddComponent<GameManager>());
        Rt.Scenes.Register("B", _ => { });
        Rt.Scenes.Load("A");
        Frames(1);
        var pi = Vars.playerInfo;
        pi.playerCoin = 0;
        foreach (var s in pi.skinInfos) s.isLock = true;
        Vars.signInfo.signTime = "2026:01:31";
        Vars.signInfo.signDay = 3;
        foreach (var s in pi.skillS) s.islock = true;
        // One false among true values shows that the flags are stored separately and in order:
        // index 2 becomes the third of the five in the record.
        pi.skillS[2].islock = false;
        pi.lvMax = 4;
        Rt.Scenes.Load("B"); // leaving the scene disables its GameManager, which saves
        Rt.Quit();

        // A restart: a new asset with the authored values, read back from the data folder.
        Vars = TestData.Vars();
        Rt = NewRuntime();
        // No scene is loaded in the new runtime, so this lookup creates the manager, and creation
        // reads the record.
        var gm = GameManager.Instance;
        var read = gm.manager.playerInfo;
        // Guards the checks below: they would prove nothing if the old object were still in use.
        Assert.NotSame(pi, read);
        Assert.Equal(0, read.playerCoin);
        Assert.All(read.skinInfos, s => Assert.True(s.isLock));
        Assert.Equal("2026:01:31", gm.manager.signInfo.signTime);
        Assert.Equal(3, gm.manager.signInfo.signDay);
        Assert.Equal([true, true, false, true, true], read.skillS.Select(s => s.islock));
        Assert.Equal(4, read.lvMax);
        Assert.Equal("0_True-True-True-True_2026:01:31-3_True-True-False-True-True_4 ", Prefs.GetString(SaveRecord.Key));
    }
}
