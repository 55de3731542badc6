/*
 * Checks that the prefs store keeps its values through restarts, interrupted saves and unusable
 * files. A restart is played by opening a second PrefsStore on the same folder, so what it returns
 * must have come from disk. A save writes a temp file and then renames it over the real one; the
 * tests break that path before the rename, or plant bad content at either name. Bad content at the
 * main name is moved to ".unreadable" with a warning, while the temp name has rules of its own.
 */
namespace Metroguard.Engine.Tests;

public sealed class PrefsTests : EngineTest
{
    private readonly TempFolder temp = new("mg-prefs");
    private readonly string dir;

    public PrefsTests() => dir = temp.File("data"); // not there yet: the store makes it

    public override void Dispose()
    {
        temp.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// A type of its own, so Assert.Throws can only be satisfied by the exception the test threw.
    /// </summary>
    private sealed class Killed : Exception;

    [Fact]
    public void Values_survive_a_restart()
    {
        var p = new PrefsStore(dir);
        // The trailing space is deliberate test data: the value must come back untrimmed.
        p.SetString("archiveSign", "1_2_3_4_5 ");
        p.SetInt("n", -4);
        p.SetFloat("f", 0.25f);
        var again = new PrefsStore(dir);
        Assert.Equal("1_2_3_4_5 ", again.GetString("archiveSign"));
        Assert.Equal(-4, again.GetInt("n"));
        Assert.Equal(0.25f, again.GetFloat("f"));
        Assert.False(again.HasKey("missing"));
        Assert.Equal("d", again.GetString("missing", "d"));
    }

    [Fact]
    public void A_write_killed_before_its_rename_loses_neither_the_old_record_nor_the_new_one()
    {
        var p = new PrefsStore(dir);
        p.SetString("old", "1");
        // The hook runs when the temp file is complete but not yet renamed. The next store
        // therefore finds the old record under the real name and the new one under the temp name,
        // and must take the new one.
        p.BeforeRename = () => throw new Killed();
        Assert.Throws<Killed>(() => p.SetString("new", "2"));

        var after = new PrefsStore(dir);
        Assert.Equal("1", after.GetString("old"));
        Assert.Equal("2", after.GetString("new"));
        Assert.False(File.Exists(Path.Combine(dir, PrefsStore.FileName + ".tmp")));
        // And the promoted file is the one read next time.
        Assert.Equal("2", new PrefsStore(dir).GetString("new"));
    }

    [Fact]
    public void A_torn_temp_file_is_ignored_and_the_old_record_kept()
    {
        var p = new PrefsStore(dir);
        p.SetString("old", "1");
        // The text stops inside a key, as if the write itself had been cut. Unlike a complete temp
        // file it can't be promoted, and it is dropped without a warning because the old record is
        // intact.
        File.WriteAllText(Path.Combine(dir, PrefsStore.FileName + ".tmp"), "{\"old\":\"1\",\"ne");
        var after = new PrefsStore(dir);
        Assert.Equal("1", after.GetString("old"));
        Assert.Empty(Logs.Warnings);
    }

    /// <summary>
    /// Valid JSON is not enough: the root must be an object and its values strings, so {"a": 5} is
    /// refused whole and "a" is not there afterwards.
    /// </summary>
    [Theory]
    [InlineData("not json at all")]
    [InlineData("[1,2,3]")]
    [InlineData("{\"a\": 5}")]
    [InlineData("")]
    public void A_garbage_file_is_set_aside_with_a_warning_and_play_goes_on(string garbage)
    {
        Directory.CreateDirectory(dir);
        var file = Path.Combine(dir, PrefsStore.FileName);
        File.WriteAllText(file, garbage);
        var p = new PrefsStore(dir);
        Assert.False(p.HasKey("a"));
        Assert.Contains(Logs.Warnings, w => w.Contains(file, StringComparison.Ordinal) && w.Contains("set aside", StringComparison.Ordinal));
        // The old content is kept byte for byte under the new name, which also frees the real name
        // for the save that follows.
        Assert.Equal(garbage, File.ReadAllText(file + ".unreadable"));
        p.SetString("a", "ok");
        Assert.Equal("ok", new PrefsStore(dir).GetString("a"));
    }

    [Fact]
    public void Without_a_data_folder_prefs_live_in_memory()
    {
        var p = new PrefsStore(null);
        p.SetString("k", "v");
        Assert.Equal("v", p.GetString("k"));
        Assert.Null(p.FilePath);
    }

    [Theory]
    [InlineData("pipe", "named pipe")]
    [InlineData("zero", "device")]
    [InlineData("big", "larger than 4 MiB")]
    public void A_prefs_file_that_is_no_regular_file_or_too_big_is_set_aside_at_once(string what, string why)
    {
        // On other systems the test passes without checking anything.
        if (!OperatingSystem.IsLinux()) return;
        Directory.CreateDirectory(dir);
        var file = Path.Combine(dir, PrefsStore.FileName);
        OddFiles.Make(what, file, PrefsStore.MaxFileBytes);
        var (p, warnings) = OddFiles.Within(() => new PrefsStore(dir));
        var w = Assert.Single(warnings);
        Assert.Contains(file, w, StringComparison.Ordinal);
        Assert.Contains(why, w, StringComparison.Ordinal);
        Assert.Contains("set aside", w, StringComparison.Ordinal);
        Assert.True(Path.Exists(file + ".unreadable"));
        // Saving runs under Within as well, since the odd file must be out of the way for writes
        // and not only for loading.
        OddFiles.Within(() => p.SetString("a", "ok"));
        Assert.Equal("ok", new PrefsStore(dir).GetString("a"));
    }

    [Theory]
    [InlineData("pipe", "named pipe")]
    [InlineData("zero", "device")]
    [InlineData("big", "larger than 4 MiB")]
    public void Something_odd_at_the_temp_name_is_reported_and_removed_and_the_record_kept(string what, string why)
    {
        if (!OperatingSystem.IsLinux()) return;
        // A good record has to exist first, so that the test can tell keeping it from starting
        // empty.
        new PrefsStore(dir).SetString("old", "1");
        // This local hides the TempFolder field of the same name.
        var temp = Path.Combine(dir, PrefsStore.FileName + ".tmp");
        OddFiles.Make(what, temp, PrefsStore.MaxFileBytes);
        var (p, warnings) = OddFiles.Within(() => new PrefsStore(dir));
        Assert.Equal("1", p.GetString("old"));
        var w = Assert.Single(warnings);
        Assert.Contains(temp, w, StringComparison.Ordinal);
        Assert.Contains(why, w, StringComparison.Ordinal);
        Assert.False(Path.Exists(temp));
    }

    [Fact]
    public void A_pipe_made_at_the_temp_name_after_loading_does_not_block_a_save()
    {
        if (!OperatingSystem.IsLinux()) return;
        var p = new PrefsStore(dir);
        p.SetString("old", "1");
        // The pipe appears after the constructor has looked at the folder, so the save itself has
        // to deal with it. Opening a pipe for writing normally blocks until a reader comes.
        OddFiles.Make("pipe", Path.Combine(dir, PrefsStore.FileName + ".tmp"));
        OddFiles.Within(() => p.SetString("new", "2"));
        var again = new PrefsStore(dir);
        Assert.Equal("1", again.GetString("old"));
        Assert.Equal("2", again.GetString("new"));
    }
}
