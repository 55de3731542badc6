/*
 * Checks the helpers the other tests lean on: stepping by seconds or until a condition holds, the
 * private data folder, and the log capture. Each test makes its own RuntimeFixture instead of
 * deriving from EngineTest, because creating and disposing it is part of what is tested.
 */
namespace Metroguard.Engine.Tests;

/// <summary>The shared test kit's stepping and clean-up.</summary>
public sealed class RuntimeFixtureTests
{
    /// <summary>
    /// Frames are rounded up: 0.51 / 0.1 = 5.1 gives 6. The 0.02 case guards the rounding, since
    /// 0.02f lies just under 0.02 and a plain ceiling in double precision would give 26.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f / 30, 30)]
    [InlineData(0.5f, 0.02f, 25)]
    [InlineData(0.51f, 0.1f, 6)] // a part frame counts as a whole one
    [InlineData(0f, 1f / 30, 0)]
    [InlineData(-1f, 1f / 30, 0)]
    public void Seconds_step_whole_frames_covering_the_time(float seconds, float dt, int frames)
    {
        using var f = new RuntimeFixture();
        f.Seconds(seconds, dt);
        Assert.Equal(frames, f.Runtime.Time.FrameCount);
    }

    [Fact]
    public void Until_stops_on_the_frame_the_condition_holds_and_throws_when_it_never_does()
    {
        using var f = new RuntimeFixture();
        // The condition is tried before the first step, so one that already holds costs no frames.
        Assert.Equal(0, f.Until(() => true));
        Assert.Equal(12, f.Until(() => f.Runtime.Time.FrameCount >= 12));
        Assert.Equal(12, f.Runtime.Time.FrameCount);

        // A timeout of 1 s is 30 frames; they are really stepped, which takes the count from 12 to
        // 42.
        Assert.Equal(-1, f.TryUntil(() => false, timeoutSeconds: 1));
        Assert.Equal(12 + 30, f.Runtime.Time.FrameCount);
        var e = Assert.Throws<TimeoutException>(() => f.Until(() => false, 0.5f, what: "the door"));
        Assert.Contains("the door", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void The_data_folder_is_the_runtimes_own_and_goes_on_dispose()
    {
        string dir;
        using (var f = new RuntimeFixture(dataFolder: true))
        {
            dir = f.DataDir!;
            Assert.True(Directory.Exists(dir));
            f.Runtime.Prefs.SetString("k", "v");
            f.Runtime.Prefs.Flush();
            // A second runtime on the same folder reads the value, so it must have reached the
            // disk; hence the Flush before it.
            Assert.Equal("v", f.NewRuntime().Prefs.GetString("k"));
            using var other = new RuntimeFixture(dataFolder: true);
            Assert.NotEqual(dir, other.DataDir);
        }
        Assert.False(Directory.Exists(dir));
        using var none = new RuntimeFixture();
        Assert.Null(none.DataDir);
    }

    [Fact]
    public void The_log_captures_lines_of_the_test_thread_only()
    {
        using var f = new RuntimeFixture();
        Log.Warning("here");
        var t = new Thread(() => Log.Warning("elsewhere"));
        t.Start();
        // Waiting for the thread makes sure its line has been logged before the check; otherwise
        // the test could pass merely by being early.
        t.Join();
        Assert.Equal(["here"], f.Logs.Warnings);
        Assert.Equal("here", f.Complaints);
    }
}
