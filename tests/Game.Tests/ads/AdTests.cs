/*
 * Exercises the ad flow against a local platform that simulates loading, showing and failing,
 * together with the local analytics log it writes to. Tests adjust the platform settings, start
 * the ads object through Start, request a video or interstitial, and step frames or seconds until
 * the platform reports back. They then check rewards, the loaded unit ids and the recorded events.
 * The last tests use LocalAnalytics alone to check file rotation and a path that cannot be written
 * normally.
 */
using System.Text.Json;
using Metroguard.Engine;

namespace Metroguard.Game.Tests;

public sealed class AdTests : GameTest
{
    private readonly LocalAdPlatform platform;
    private readonly AdUnitConfig cfg = AdUnitConfig.Default;

    public AdTests()
    {
        platform = Rt.Module<LocalAdPlatform>();
        // With no length a video completes within a few frames; tests about closing or the
        // countdown set a longer time before they call Start.
        platform.Settings.VideoSeconds = 0;
    }

    /// <summary>
    /// Fetching Instance creates the object, and the five frames let analytics start and the first
    /// load requests, with their fallbacks, finish. Failing units must be set before this call to
    /// affect those first loads.
    /// </summary>
    private Orvyn_ADS_GOOGLE Start()
    {
        var ads = Orvyn_ADS_GOOGLE.Instance;
        Frames(5);
        return ads;
    }

    /// <summary>
    /// Valid only after frames have run with an analytics key set, since the cast needs the local
    /// platform to be in place.
    /// </summary>
    private LocalAnalytics Analytics(Orvyn_ADS_GOOGLE ads) => (LocalAnalytics)ads.analyticsPlatform!;

    private static bool HasKey(AnalyticsRecord r, string name, string key) => r.Name == name && r.Values.ContainsKey(key);

    [Theory]
    [InlineData(false, false, "high")]
    [InlineData(true, false, "middle")]
    [InlineData(true, true, "low")]
    public void Load_failures_fall_back_from_high_to_middle_to_normal(bool failHigh, bool failMiddle, string expectTier)
    {
        // Video and interstitial units fail together, so one expected tier describes both chains.
        if (failHigh)
        {
            platform.Settings.FailingUnits.Add(cfg.VideoHigh);
            platform.Settings.FailingUnits.Add(cfg.InterstitialHigh);
        }
        if (failMiddle)
        {
            platform.Settings.FailingUnits.Add(cfg.VideoMiddle);
            platform.Settings.FailingUnits.Add(cfg.InterstitialMiddle);
        }
        var ads = Start();
        var (video, inter) = expectTier switch
        {
            "high" => (cfg.VideoHigh, cfg.InterstitialHigh),
            "middle" => (cfg.VideoMiddle, cfg.InterstitialMiddle),
            _ => (cfg.VideoLow, cfg.InterstitialLow),
        };
        Assert.Equal(video, ads.rewardedAd!.UnitId);
        Assert.True(ads.rewardedAd.IsLoaded());
        Assert.Equal(inter, ads.interstitial!.UnitId);
        Assert.True(ads.interstitial.IsLoaded());
        var records = Analytics(ads).Records;
        // A failure may be recorded only for a tier that was tried and failed, so each check
        // compares with the flag in both directions.
        Assert.Equal(failHigh, records.Any(r => HasKey(r, Orvyn_ADS_GOOGLE.VideoStats, "高价视频请求失败")));
        Assert.Equal(failMiddle, records.Any(r => HasKey(r, Orvyn_ADS_GOOGLE.VideoStats, "中价视频请求失败")));
        Assert.Equal(failMiddle, records.Any(r => HasKey(r, Orvyn_ADS_GOOGLE.InterstitialStats, "中价插屏请求失败")));
    }

    [Fact]
    public void Reward_is_paid_once_when_the_video_completes()
    {
        var ads = Start();
        var paid = 0;
        ads.InitRewardVideoAds(1, () => paid++, "恢复生命");
        Assert.Equal(0, paid); // not inside the call: the platform reports on a later frame
        Frames(3);
        Assert.Equal(1, paid);
        Assert.Equal(1, ads.videoIndex);
        // The recorded value is a number followed directly by the label passed in, here 1 and
        // 恢复生命.
        Assert.Contains(Analytics(ads).Records, r => r.Values.TryGetValue("激励视频被观看完毕", out var v) && v == "1恢复生命");
        // The close rotates the high tier and loads the next video from the high tier.
        Assert.Equal(cfg.VideoHigh1, ads.videoIDHight);
        Assert.Equal(cfg.VideoHigh1, ads.rewardedAd!.UnitId);
        // Further frames give a repeated completion the chance to show; the count must stay at 1.
        Frames(3);
        Assert.Equal(1, paid);
    }

    [Fact]
    public void Closing_the_video_early_pays_nothing()
    {
        // Replaces the zero length from the constructor, so there is time to close the video
        // before it completes.
        platform.Settings.VideoSeconds = 5;
        var ads = Start();
        var paid = 0;
        ads.InitRewardVideoAds(1, () => paid++, "签到多倍金币");
        Seconds(2f);
        Assert.True(platform.Showing);
        Assert.True(platform.ShowingRewarded);
        // Two of the five seconds have passed, leaving 3; the margin allows for frame steps.
        Assert.InRange(platform.SecondsLeft, 2.9f, 3.1f);
        Assert.True(platform.Close());
        // Runs well beyond the 3 s that were left, so a countdown that survived the close would
        // pay here.
        Seconds(10f);
        Assert.Equal(0, paid);
        Assert.False(platform.Showing);
        Assert.Contains(Analytics(ads).Records, r => HasKey(r, Orvyn_ADS_GOOGLE.VideoStats, "激励视频未被观看完毕"));
        Assert.DoesNotContain(Analytics(ads).Records, r => HasKey(r, Orvyn_ADS_GOOGLE.VideoStats, "激励视频被观看完毕"));
    }

    [Fact]
    public void Video_countdown_runs_in_real_time_while_play_is_paused()
    {
        platform.Settings.VideoSeconds = 1;
        var ads = Start();
        var paid = 0;
        // Stops scaled game time. The 1 s video can then complete within the 1.2 s of frames only
        // if its countdown uses unscaled time.
        Time.TimeScale = 0;
        ads.InitRewardVideoAds(1, () => paid++, "升级获得双倍金币");
        Seconds(1.2f);
        Assert.Equal(1, paid);
    }

    [Fact]
    public void A_second_request_during_the_pause_pays_at_once_without_a_video()
    {
        var ads = Start();
        var paid = 0;
        ads.InitRewardVideoAds(1, () => paid++, "a");
        // Leaves the test 10 s into the 30.1 s pause, so the next request still falls inside it.
        Seconds(10f);
        Assert.Equal(1, paid);
        // The amounts 1, 10 and 100 show in the sum which callbacks ran. 11 straight after the
        // call means that the second was paid without waiting for a frame.
        ads.InitRewardVideoAds(1, () => paid += 10, "b");
        Assert.Equal(11, paid);
        // 10 + 21 = 31 s since the first request, but only 21 since the second. A video is shown
        // again, so the paid request in between did not restart the pause.
        Seconds(21f);
        ads.InitRewardVideoAds(1, () => paid += 100, "c");
        Assert.Equal(11, paid); // the 30.1-s pause is over: a video again
        Frames(3);
        Assert.Equal(111, paid);
    }

    [Fact]
    public void Nothing_loaded_means_no_video_and_no_reward()
    {
        // All three tiers fail, so the fallback chain ends with no video loaded.
        foreach (var u in new[] { cfg.VideoHigh, cfg.VideoMiddle, cfg.VideoLow }) platform.Settings.FailingUnits.Add(u);
        var ads = Start();
        var paid = 0;
        ads.InitRewardVideoAds(1, () => paid++, "x");
        Frames(5);
        Assert.Equal(0, paid);
        Assert.True(Logs.Contains("激励视频加载失败"));
        Assert.False(ads.canLoadAdmodVideo); // the pause still runs

        // A failed normal tier does not leave ads dead for the run: the next request starts over from the high tier.
        platform.Settings.FailingUnits.Clear();
        // Outlasts the pause; within it the request would be paid at once instead of starting a
        // new load.
        Seconds(31f);
        ads.InitRewardVideoAds(1, () => paid++, "y");
        Frames(5);
        // This request finds nothing loaded and pays nothing either; its effect is the fresh load,
        // ready for the request after it.
        Assert.Equal(0, paid);
        Assert.Equal(cfg.VideoHigh, ads.rewardedAd!.UnitId);
        Assert.True(ads.rewardedAd.IsLoaded());
    }

    [Fact]
    public void Interstitial_shows_closes_after_its_wait_and_repeats_are_ignored_for_thirty_seconds()
    {
        // With 0 the ad does not close by itself, so it is still up when the test closes it by
        // hand.
        platform.Settings.InterstitialAutoCloseAfter = 0;
        var ads = Start();
        ads.InterstitialAds("无");
        Frames(2);
        Assert.True(platform.Showing);
        Assert.False(platform.CanClose);
        // Close is refused, and returns false, until the minimum showing time has passed.
        Assert.False(platform.Close());
        Seconds(2.1f);
        Assert.True(platform.CanClose);
        Assert.True(platform.Close());
        Frames(3);
        Assert.False(platform.Showing);
        // As with videos, closing moves the high tier on to its next unit id.
        Assert.Equal(cfg.InterstitialHigh1, ads.interstitialIDHight);

        var count = Analytics(ads).Records.Count;
        // Brings the time since the first request to about 20.3 s, inside the thirty seconds. The
        // ignored request must neither show an ad nor add a record.
        Seconds(18f);
        ads.InterstitialAds("无");
        Frames(3);
        Assert.False(platform.Showing);
        Assert.Equal(count, Analytics(ads).Records.Count);
        // Now about 30.9 s after the first request, so an interstitial may show again.
        Seconds(10.5f);
        ads.InterstitialAds("无");
        Frames(2);
        Assert.True(platform.Showing);
    }

    [Fact]
    public void Test_mode_uses_sample_units_and_prefixes_video_labels()
    {
        // Start is not used because isTask has to be set before the first frames, when the units
        // to load are chosen.
        var ads = Orvyn_ADS_GOOGLE.Instance;
        ads.isTask = true;
        Frames(3);
        Assert.Equal(cfg.SampleRewarded, ads.rewardedAd!.UnitId);
        Assert.Equal(cfg.SampleInterstitial, ads.interstitial!.UnitId);
        ads.InitRewardVideoAds(1, () => { }, "恢复生命");
        Assert.Equal("测试恢复生命", ads.msg);
        Assert.Contains(Analytics(ads).Records, r => r.Name == Orvyn_ADS_GOOGLE.VideoEventStats && r.Values["视频事件触发"] == "摘要：测试恢复生命");
    }

    [Fact]
    public void Analytics_are_appended_as_json_lines_in_the_data_folder()
    {
        var ads = Start();
        ads.SendEvent("小游戏游玩统计", 1, new Dictionary<string, string> { ["当前游玩关数"] = "3" });
        // No frame is stepped after SendEvent, so the event must already be in the file when the
        // call returns.
        var lines = File.ReadAllLines(Path.Combine(DataDir, LocalAnalytics.FileName));
        using (var start = JsonDocument.Parse(lines[0]))
        {
            Assert.Equal("start", start.RootElement.GetProperty("kind").GetString());
            Assert.Equal("GooglePlay", start.RootElement.GetProperty("values").GetProperty("channel").GetString());
        }
        Assert.Contains("\"pageBegin\"", lines[1], StringComparison.Ordinal);
        using var last = JsonDocument.Parse(lines[^1]);
        Assert.Equal("小游戏游玩统计", last.RootElement.GetProperty("name").GetString());
        Assert.Equal("3", last.RootElement.GetProperty("values").GetProperty("当前游玩关数").GetString());
        // Parse throws on malformed input, so this proves that each line is a complete JSON
        // document by itself.
        Assert.All(lines, l => JsonDocument.Parse(l).Dispose());
    }

    [Fact]
    public void Without_an_analytics_key_nothing_is_sent()
    {
        var ads = Orvyn_ADS_GOOGLE.Instance;
        // Cleared before the first frame, in which analytics would otherwise start.
        ads.analyticsKey = "";
        Frames(3);
        ads.SendEvent("x", 1, new Dictionary<string, string>());
        // Accepts either outcome: no local platform was set up, or one exists but has recorded
        // nothing.
        Assert.True(ads.analyticsPlatform is not LocalAnalytics local || local.Records.Count == 0);
        Assert.False(File.Exists(Path.Combine(DataDir, LocalAnalytics.FileName)));
    }

    [Fact]
    public void A_throwing_reward_is_logged_and_play_goes_on()
    {
        var ads = Start();
        ads.InitRewardVideoAds(1, () => throw new InvalidOperationException("bad reward"), "x");
        Frames(3);
        Assert.Contains(Logs.Errors, e => e.Contains("bad reward", StringComparison.Ordinal));
        // The exception must not stop the handling of the close, which loads the next video.
        Assert.True(ads.rewardedAd!.IsLoaded());
    }

    [Fact]
    public void The_first_tier_requests_are_recorded_once_analytics_starts()
    {
        var ads = Start();
        // The start and page records come first, so the events are filtered out before their order
        // is checked: video request, then interstitial.
        var events = Analytics(ads).Records.Where(r => r.Kind == "event").ToList();
        Assert.True(HasKey(events[0], Orvyn_ADS_GOOGLE.VideoStats, "本次请求高价视频"), events[0].ToString());
        Assert.True(HasKey(events[1], Orvyn_ADS_GOOGLE.InterstitialStats, "本次请求高价插屏"), events[1].ToString());
        Assert.Equal(["start", "pageBegin", "pageEnd", "event", "event"], Analytics(ads).Records.Take(5).Select(r => r.Kind));
    }

    [Fact]
    public void The_analytics_file_is_rotated_by_size()
    {
        // A small limit makes 200 events overflow the file, so rotation happens within the loop.
        var analytics = new LocalAnalytics(DataDir) { MaxFileBytes = 2000 };
        var path = analytics.FilePath!;
        var values = new Dictionary<string, string> { ["当前游玩关数"] = "3" };
        var sizes = new List<long>();
        for (var i = 0; i < 200; i++)
        {
            analytics.Event("e" + i, 1, values);
            // The size is taken after each event, as a brief overshoot would not show in the final
            // files.
            sizes.Add(new FileInfo(path).Length);
        }
        Assert.All(sizes, s => Assert.InRange(s, 1, 2000));
        var previous = File.ReadAllLines(path + LocalAnalytics.PreviousSuffix);
        var current = File.ReadAllLines(path);
        // The lower bound shows that the old file was rotated when at least half full, not early.
        Assert.InRange(new FileInfo(path + LocalAnalytics.PreviousSuffix).Length, 1000, 2000);
        // Nothing is lost across the last rotation: the old file ends where the new one starts.
        using var lastOld = JsonDocument.Parse(previous[^1]);
        using var firstNew = JsonDocument.Parse(current[0]);
        // Names are e plus the loop index, so [1..] gives the number; if the old file ends with
        // e57, the new one must begin with e58.
        Assert.Equal(
            int.Parse(lastOld.RootElement.GetProperty("name").GetString()![1..], System.Globalization.CultureInfo.InvariantCulture) + 1,
            int.Parse(firstNew.RootElement.GetProperty("name").GetString()![1..], System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal("e199", JsonDocument.Parse(current[^1]).RootElement.GetProperty("name").GetString());
        // Only the current file and one previous file remain, so older rotations are replaced and
        // disk use stays bounded.
        Assert.Equal(2, Directory.GetFiles(DataDir, LocalAnalytics.FileName + "*").Length);
    }

    [Fact]
    public void An_analytics_file_that_is_a_pipe_is_not_written_and_play_goes_on()
    {
        // The test needs mkfifo and named pipes; on other systems it returns early and counts as
        // passed.
        if (!OperatingSystem.IsLinux()) return;
        var path = Path.Combine(DataDir, LocalAnalytics.FileName);
        Blocking.MakePipe(path);
        var analytics = new LocalAnalytics(DataDir);
        // Opening a pipe for writing can block until someone reads it, so the events run under a
        // time limit. The returned 0 only satisfies Within, which needs a value.
        var (_, warnings) = Blocking.Within(() =>
        {
            for (var i = 0; i < 3; i++) analytics.Event("e", 1, new Dictionary<string, string>());
            return 0;
        });
        // Records are kept in memory even when the file is not written, and three events give a
        // single warning, so the problem is not reported for each one.
        Assert.Equal(3, analytics.Records.Count);
        var w = Assert.Single(warnings);
        Assert.Contains(path, w, StringComparison.Ordinal);
        Assert.Contains("named pipe", w, StringComparison.Ordinal);
    }
}
