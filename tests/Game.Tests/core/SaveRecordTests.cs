/*
 * Pins the text form of the save record and the way GameManager reads and writes it. Tests seed
 * the Vars asset or the Prefs store, create a manager, and compare what ends up under
 * SaveRecord.Key. A restart is imitated by replacing Vars with a fresh asset and Rt with a new
 * runtime, so values that survive must have come from the prefs. SaveRecord.TryParse is also
 * checked on its own, without a manager.
 */
using Metroguard.Engine;

namespace Metroguard.Game.Tests;

public sealed class SaveRecordTests : GameTest
{
    private GameManager CreateManager() => new SceneObject("GM").AddComponent<GameManager>();

    [Fact]
    public void Record_has_the_fixed_format_and_reads_back_exactly()
    {
        var gm = CreateManager();
        var pi = Vars.playerInfo;
        pi.playerCoin = 0;
        foreach (var s in pi.skinInfos) s.isLock = true;
        foreach (var s in pi.skillS) s.islock = true;
        Vars.signInfo.signTime = "2026:01:31";
        Vars.signInfo.signDay = 3;
        pi.lvMax = 4;

        // Nothing here waits for a frame: SetArchive puts the record into Prefs before it returns.
        gm.SetArchive();
        // Underscores separate the five fields: coins, skin locks, sign date and day, skill locks,
        // lvMax. Hyphens separate the parts inside a field, and the closing space belongs to the
        // format.
        const string expected = "0_True-True-True-True_2026:01:31-3_True-True-True-True-True_4 ";
        Assert.Equal(expected, Prefs.GetString(SaveRecord.Key));

        // A restart: a fresh asset with other authored values reads the record back.
        Vars = TestData.Vars();
        Rt = NewRuntime();
        // The fresh asset has to be in place by now, because creating the manager is what copies
        // the record into it.
        var again = CreateManager();
        Assert.Equal(0, Vars.playerInfo.playerCoin);
        Assert.All(Vars.playerInfo.skinInfos, s => Assert.True(s.isLock));
        Assert.All(Vars.playerInfo.skillS, s => Assert.True(s.islock));
        Assert.Equal("2026:01:31", Vars.signInfo.signTime);
        Assert.Equal(3, Vars.signInfo.signDay);
        Assert.Equal(4, Vars.playerInfo.lvMax);
        // Saving the values just read must give the identical string, so reading and writing are
        // exact inverses.
        again.SetArchive();
        Assert.Equal(expected, Prefs.GetString(SaveRecord.Key));
    }

    [Theory]
    [InlineData("0_True-True-True-True_2026:01:31-3_True-True-True-True-True_4 ")]
    [InlineData("1500_True-False-False-True_-0_False-True-False-True-False_9 ")]
    [InlineData("20_False-False-False-False_2026:12:01--1_False-False-False-False-False_0 ")]
    public void Record_round_trips(string record)
    {
        // A hyphen both separates date from day and serves as a minus sign: `2026:12:01--1` holds
        // a day of -1, and `-0` is an empty date with day 0. The parser's own error text is the
        // failure message.
        Assert.True(SaveRecord.TryParse(record, out var r, out var error), error);
        Assert.Equal(record, r.ToString());
    }

    [Fact]
    public void First_run_keeps_the_authored_values_and_the_first_scene_change_writes_a_record()
    {
        Rt.Scenes.Register("A", _ => new SceneObject("GM").AddComponent<GameManager>());
        Rt.Scenes.Register("B", _ => { });
        Rt.Scenes.Load("A");
        Assert.Equal(500, Vars.playerInfo.playerCoin);
        // Loading a scene without a stored record must not create one; the key appears only when a
        // save happens.
        Assert.False(Prefs.HasKey(SaveRecord.Key));
        // Leaving A ends its manager, which saves the untouched authored values.
        Rt.Scenes.Load("B");
        Assert.Equal("500_True-False-False-False_2026:01:01-1_False-True-True-True-True_0 ", Prefs.GetString(SaveRecord.Key));
    }

    [Theory]
    [InlineData("", "expected 5 fields")]
    [InlineData("garbage", "expected 5 fields")]
    [InlineData("1_2_3", "expected 5 fields")]
    [InlineData("lots_True-True-True-True_2026:01:31-3_True-True-True-True-True_4 ", "{0} playerCoin")]
    [InlineData("10_True-Maybe-True-True_2026:01:31-3_True-True-True-True-True_4 ", "{1} skinInfos")]
    [InlineData("10_True-True-True_2026:01:31-3_True-True-True-True-True_4 ", "{1} skinInfos")]
    [InlineData("10_True-True-True-True_20260131_True-True-True-True-True_4 ", "{2} signTime")]
    [InlineData("10_True-True-True-True_2026:01:31-x_True-True-True-True-True_4 ", "{2} signDay")]
    [InlineData("10_True-True-True-True_2026:01:31-3_True-True_4 ", "{3} skillS")]
    [InlineData("10_True-True-True-True_2026:01:31-3_True-True-True-True-True_four", "{4} lvMax")]
    [InlineData("-20_False-False-False-False_2026:12:01-1_False-False-False-False-False_0 ", "{0} playerCoin")]
    [InlineData("10_True-True-True-True_2026:01:31-3_True-True-True-True-True_-1 ", "{4} lvMax")]
    public void Unreadable_record_warns_keeps_authored_values_and_loses_nothing(string garbage, string field)
    {
        // The text must be stored before the manager exists, since it is read and judged while the
        // component is being added.
        Prefs.SetString(SaveRecord.Key, garbage);
        var gm = CreateManager();

        var warning = Assert.Single(Logs.Warnings, w => w.Contains(SaveRecord.Key, StringComparison.Ordinal));
        // The warning names the field by index and name, so a day of `x` gives `{2} signDay`.
        Assert.Contains(field, warning, StringComparison.Ordinal);
        // Rejection covers the whole record: with `four` as lvMax the coins field 10 is readable,
        // yet the authored 500 stays.
        Assert.Equal(500, Vars.playerInfo.playerCoin);
        Assert.Equal("2026:01:01", Vars.signInfo.signTime);
        // The rejected text is copied to a second key, because the next save overwrites the first.
        Assert.Equal(garbage, Prefs.GetString(SaveRecord.UnreadableKey));

        // Saving afterwards writes a good record and still keeps the old text.
        gm.SetArchive();
        Assert.True(SaveRecord.TryParse(Prefs.GetString(SaveRecord.Key), out _, out _));
        Assert.Equal(garbage, Prefs.GetString(SaveRecord.UnreadableKey));
    }

    [Fact]
    public void A_null_record_in_the_prefs_file_is_set_aside_like_any_unreadable_one()
    {
        // Quitting comes first so that nothing the old runtime writes on its way out can replace
        // the file made by hand below.
        Rt.Quit();
        // A key that is present with a JSON null differs from a missing key: it must warn and not
        // pass for a first run.
        File.WriteAllText(Path.Combine(DataDir, PrefsStore.FileName), "{\"archiveSign\": null}");
        Rt = NewRuntime();
        var gm = CreateManager();

        var warning = Assert.Single(Logs.Warnings, w => w.Contains(SaveRecord.Key, StringComparison.Ordinal));
        Assert.Contains("null", warning, StringComparison.Ordinal);
        Assert.Empty(Logs.Errors);
        Assert.Equal(500, Vars.playerInfo.playerCoin);
        Assert.True(Prefs.HasKey(SaveRecord.UnreadableKey));
        gm.SetArchive();
        Assert.True(SaveRecord.TryParse(Prefs.GetString(SaveRecord.Key), out _, out var error), error);
    }

    [Fact]
    public void Pause_and_quit_write_the_record()
    {
        CreateManager();
        Vars.playerInfo.playerCoin = 77;
        Rt.SetPaused(true);
        // Coins are the first field, so the prefix up to the underscore is enough to tell which
        // save wrote the record. The change to 78 shows that quitting writes anew.
        Assert.StartsWith("77_", Prefs.GetString(SaveRecord.Key), StringComparison.Ordinal);
        Vars.playerInfo.playerCoin = 78;
        Rt.Quit();
        Assert.StartsWith("78_", Prefs.GetString(SaveRecord.Key), StringComparison.Ordinal);
    }
}
