/*
 * Runs two separate load cycles, one for rewarded videos and one for interstitials, each holding a
 * single current handle. OnStart makes the first requests; from then on ad events drive the
 * cycles, a load failure moving to the next tier and a close rotating the unit and asking for the
 * high tier again. Game code enters through InitRewardVideoAds and InterstitialAds, which show the
 * handle loaded in advance and start a coroutine that holds back further showings. The fields
 * adUnitId and adUnitInterId carry the tier position between a request and its failure handler, so
 * they must be right before a request is made.
 */
using System.Collections;
using Metroguard.Engine;

/// <summary>
/// Requests rewarded videos and interstitials by price tier (high, then middle, then normal on
/// load failure), rotates each tier between its alternative units after a showing, limits how
/// often ads show, and sends an analytics event for every step. Persistent once created.
/// </summary>
public sealed class Orvyn_ADS_GOOGLE : BaseMonoManger<Orvyn_ADS_GOOGLE>
{
    public const string VideoStats = "视频统计";
    public const string VideoEventStats = "视频广告事件统计";
    public const string InterstitialStats = "插屏统计";
    public const string MainPage = "主页面";

    /// <summary>
    /// The field initializers below read this while the component is constructed, so
    /// AdUnitConfig.Default has to be assigned before that. OnStart reads it again only for the
    /// sample units.
    /// </summary>
    private static AdUnitConfig Cfg => AdUnitConfig.Default;

    // ---- authored configuration ----
    public bool isTask = Cfg.TestMode;
    /// <summary>
    /// In each group the first name is the unit to request and the numbered ones are its
    /// alternatives. With the built-in ids the low video goes from 1101 to 1102 after a showing,
    /// then to 1103, then back to 1102; 1101 does not return.
    /// </summary>
    public string videoIdLow = Cfg.VideoLow, videoIdLow1 = Cfg.VideoLow1, videoIdLow2 = Cfg.VideoLow2;
    public string videoIDMiddle = Cfg.VideoMiddle, videoIDMiddle1 = Cfg.VideoMiddle1, videoIDMiddle2 = Cfg.VideoMiddle2;
    public string videoIDHight = Cfg.VideoHigh, videoIDHight1 = Cfg.VideoHigh1, videoIDHight2 = Cfg.VideoHigh2;
    public string interstitialIDLow = Cfg.InterstitialLow, interstitialIDLow1 = Cfg.InterstitialLow1, interstitialIDLow2 = Cfg.InterstitialLow2;
    public string interstitialIDMiddle = Cfg.InterstitialMiddle, interstitialIDMiddle1 = Cfg.InterstitialMiddle1, interstitialIDMiddle2 = Cfg.InterstitialMiddle2;
    public string interstitialIDHight = Cfg.InterstitialHigh, interstitialIDHight1 = Cfg.InterstitialHigh1, interstitialIDHight2 = Cfg.InterstitialHigh2;
    public string interstitialVideo = Cfg.InterstitialVideo, interstitialVideo1 = Cfg.InterstitialVideo1, interstitialVideo2 = Cfg.InterstitialVideo2;
    public string analyticsKey = Cfg.AnalyticsKey;
    public string analyticsChannel = Cfg.AnalyticsChannel;

    /// <summary>The platforms; when not set before the first frame, the local ones are used.</summary>
    public IAdPlatform? adPlatform;
    public IAnalyticsPlatform? analyticsPlatform;

    // ---- run-time state ----
    public int videoIndex;
    /// <summary>
    /// Label of the latest accepted showing; empty until then, so the first requests report just
    /// "0".
    /// </summary>
    public string msg = "";
    /// <summary>
    /// Reward waiting for the current video; taken by HandleUserEarnedReward, dropped by
    /// HandleRewardedAdClosed and replaced by the next accepted request.
    /// </summary>
    public Action? videoCallBack;
    public IRewardedVideo? rewardedAd;
    /// <summary>
    /// Unit of the latest video request and also the tier selector: when empty, a request without
    /// an id takes the high tier, otherwise the middle one.
    /// </summary>
    public string adUnitId = "";
    public IInterstitialAd? interstitial;
    /// <summary>
    /// Tier selector for interstitials. RequestInterstitial does not write it: it stays empty
    /// during a high request and holds the middle unit from the high tier's failure until a close
    /// or a restart clears it.
    /// </summary>
    public string adUnitInterId = "";
    public bool canLoadEvent = true;
    /// <summary>
    /// Steps left in the analytics pause; 10 steps of 0.1 s make 1 s.
    /// </summary>
    public int yTime = 10;
    public bool canLoadAdmodInterview = true;
    /// <summary>
    /// Steps left in the interstitial pause; 300 steps of 0.1 s make 30 s.
    /// </summary>
    public int xTime = 300;
    public bool canLoadAdmodVideo = true;
    public int yime = 301;

    /// <summary>
    /// Together these give three states: neither set, events are buffered; both set, events are
    /// sent; only the step done, there is no key and events are dropped.
    /// </summary>
    private bool analyticsStarted, analyticsStartStepDone;
    // Events sent before the start step (the first tier requests come just before it), in order.
    private readonly List<(string Name, int Count, Dictionary<string, string> Values)> earlyEvents = new();
    /// <summary>
    /// Bounds the buffer: a 65th event before the start step is dropped.
    /// </summary>
    private const int MaxEarlyEvents = 64;
    // Set when the normal tier failed too: nothing is loading, so the next request starts over.
    private bool videoLoadExhausted, interLoadExhausted;

    protected override void OnStart()
    {
        if (isTask)
        {
            // The alternatives are replaced along with the current units, otherwise the rotation
            // after the first close would bring a real unit into test mode.
            var v = Cfg.SampleRewarded;
            videoIdLow = videoIdLow1 = videoIdLow2 = videoIDMiddle = videoIDMiddle1 = videoIDMiddle2 = videoIDHight = videoIDHight1 = videoIDHight2 = v;
            var i = Cfg.SampleInterstitial;
            interstitialIDLow = interstitialIDLow1 = interstitialIDLow2 = interstitialIDMiddle = interstitialIDMiddle1 = interstitialIDMiddle2 = i;
            interstitialIDHight = interstitialIDHight1 = interstitialIDHight2 = interstitialVideo = interstitialVideo1 = interstitialVideo2 = i;
        }
        // Must follow the test-mode replacement, since the request reads the unit fields at once.
        // Both selectors are normally still empty here, so both cycles begin at the high tier.
        CreateAndLoadRewardedAd("");
        RequestInterstitial("");
        StartAnalytics();
    }

    private IAdPlatform Ads => adPlatform ??= Runtime.Current.Module<LocalAdPlatform>();

    /// <summary>
    /// First touched once a key is known to exist, so without a key no local analytics object is
    /// made here.
    /// </summary>
    private IAnalyticsPlatform Analytics => analyticsPlatform ??= new LocalAnalytics(Runtime.Current.Options.DataDir);

    private void StartAnalytics()
    {
        analyticsStartStepDone = true;
        if (string.IsNullOrEmpty(analyticsKey))
        {
            earlyEvents.Clear();
            return;
        }
        Analytics.Start(analyticsKey, analyticsChannel);
        // Set before the buffer is flushed, so an event sent meanwhile goes straight out and does
        // not change the list being enumerated.
        analyticsStarted = true;
        Analytics.PageBegin(MainPage);
        Analytics.PageEnd(MainPage);
        foreach (var (name, count, values) in earlyEvents) Analytics.Event(name, count, values);
        earlyEvents.Clear();
    }

    /// <summary>
    /// Sends one analytics event. Events sent before analytics starts are kept and sent when it
    /// does; without an analytics key nothing is sent.
    /// </summary>
    public void SendEvent(string str, int index, Dictionary<string, string> dic)
    {
        if (analyticsStarted)
        {
            Analytics.Event(str, index, dic);
            return;
        }
        // Stores a copy, because the caller may change or reuse its dictionary before the flush.
        if (!analyticsStartStepDone && earlyEvents.Count < MaxEarlyEvents) earlyEvents.Add((str, index, new Dictionary<string, string>(dic)));
    }

    private void Stat(string name, string key, string value) => SendEvent(name, 1, new Dictionary<string, string> { [key] = value });

    // ---- rewarded video ----

    /// <summary>Picks the tier (normal when <paramref name="videoID"/> is set, else high, else middle) and loads a video.</summary>
    public void CreateAndLoadRewardedAd(string videoID)
    {
        string unit, key;
        var fallback = true;
        // The argument only forces the normal tier; its text is not used as the unit. A full
        // fallback runs 1301, 1201, 1101 with the built-in ids, and the last request gets no
        // fallback handler, which ends the chain.
        if (!string.IsNullOrEmpty(videoID)) { unit = videoIdLow; key = "本次请求普通视频"; fallback = false; }
        else if (string.IsNullOrEmpty(adUnitId)) { unit = videoIDHight; key = "本次请求高价视频"; }
        else { unit = videoIDMiddle; key = "本次请求中价视频"; }
        Stat(VideoStats, key, "0" + msg);
        adUnitId = unit;
        videoLoadExhausted = false;
        // Silences the previous handle, so a late event from it cannot act on the state of the new
        // request.
        rewardedAd?.Destroy();
        var ad = Ads.CreateRewardedVideo(unit);
        rewardedAd = ad;
        ad.OnAdLoaded += HandleRewardedAdLoaded;
        ad.OnAdOpening += HandleRewardedAdOpen;
        ad.OnUserEarnedReward += HandleUserEarnedReward;
        ad.OnAdClosed += HandleRewardedAdClosed;
        if (fallback) ad.OnAdFailedToLoad += HandleRewardedAdLoadFail;
        else ad.OnAdFailedToLoad += _ => videoLoadExhausted = true;
        // Comes after the subscriptions, so a platform that answers inside LoadAd is still heard.
        LoadAds();
    }

    public void LoadAds() => rewardedAd?.LoadAd();

    public void HandleRewardedAdLoaded() => Stat(VideoStats, "视频激励广告被加载", "0" + msg);

    public void HandleRewardedAdOpen() => Stat(VideoStats, "视频激励广告被打开", "0" + msg);

    public void HandleRewardedAdLoadFail(string reason)
    {
        // The request stored its own unit in adUnitId, so comparing it with the current middle
        // unit tells which tier failed.
        if (adUnitId == videoIDMiddle)
        {
            Stat(VideoStats, "中价视频请求失败", "0" + msg);
            CreateAndLoadRewardedAd(videoIdLow);
        }
        else
        {
            Stat(VideoStats, "高价视频请求失败", "0" + msg);
            adUnitId = videoIDMiddle;
            CreateAndLoadRewardedAd("");
        }
    }

    /// <summary>
    /// Earns a reward by watching a video. <paramref name="videoCallBack"/> runs at most once: at once
    /// while the 30.1-s video pause runs, or when the video was watched to the end.
    /// </summary>
    public void InitRewardVideoAds(int videoIndex, Action videoCallBack, string msg)
    {
        // The reward is granted without a video during the pause, and neither the stored callback
        // nor the label is touched.
        if (!canLoadAdmodVideo)
        {
            videoCallBack?.Invoke();
            return;
        }
        // Started before the load check, so a request that finds no video loaded also begins the
        // pause.
        StartRoutine(AdmodVideo());
        if (isTask) msg = "测试" + msg;
        this.msg = msg;
        var dic = new Dictionary<string, string> { ["视频事件触发"] = "摘要：" + msg };
        if (canLoadEvent)
        {
            SendEvent(VideoStats, 1, dic);
            SendEvent(VideoEventStats, 1, dic);
            StartRoutine(AnalyticsPause());
            Log.Info("统计视频广告 " + Clock.Now.ToString("yyyy:MM:dd HH:mm:ss", System.Globalization.CultureInfo.InvariantCulture));
        }
        else
        {
            Log.Info("未统计视频广告");
        }
        this.videoCallBack = videoCallBack;
        if (rewardedAd is null || !rewardedAd.IsLoaded())
        {
            Log.Info("激励视频加载失败");
            // Only a finished fallback chain is restarted; a load still under way is left alone.
            // Clearing adUnitId matters, because the normal unit left in it would select the
            // middle tier.
            if (videoLoadExhausted)
            {
                adUnitId = "";
                CreateAndLoadRewardedAd("");
            }
            return;
        }
        rewardedAd.Show();
        this.videoIndex = videoIndex;
    }

    public void HandleUserEarnedReward()
    {
        // Cleared before the call, so a repeated reward event or an exception in the callback
        // cannot lead to a second payment.
        var cb = videoCallBack;
        videoCallBack = null;
        cb?.Invoke();
        Stat(VideoStats, "激励视频被观看完毕", "1" + msg);
    }

    public void HandleRewardedAdClosed()
    {
        // A video closed early pays nothing, and its reward must not be paid by a later video.
        videoCallBack = null;
        if (videoIndex == 5) videoIndex = -1;
        // Rotation has to come before adUnitId is cleared, since that field tells which tier was
        // shown. The local platform queues the reward ahead of the close, so a fully watched video
        // has already taken its callback by now.
        if (adUnitId == videoIdLow) videoIdLow = videoIdLow == videoIdLow1 ? videoIdLow2 : videoIdLow1;
        if (adUnitId == videoIDMiddle) videoIDMiddle = videoIDMiddle == videoIDMiddle1 ? videoIDMiddle2 : videoIDMiddle1;
        if (adUnitId == videoIDHight) videoIDHight = videoIDHight == videoIDHight1 ? videoIDHight2 : videoIDHight1;
        adUnitId = "";
        CreateAndLoadRewardedAd("");
        Stat(VideoStats, "激励视频未被观看完毕", "0" + msg);
    }

    // ---- interstitial ----

    public void RequestInterstitial(string interstitialID)
    {
        string unit, key;
        var fallback = true;
        // Same choice as for videos, but the chosen unit is not stored; the failure handler moves
        // the selector instead.
        if (!string.IsNullOrEmpty(interstitialID)) { unit = interstitialIDLow; key = "本次请求普通插屏"; fallback = false; }
        else if (string.IsNullOrEmpty(adUnitInterId)) { unit = interstitialIDHight; key = "本次请求高价插屏"; }
        else { unit = interstitialIDMiddle; key = "本次请求中价插屏"; }
        Stat(InterstitialStats, key, "0" + msg);
        interLoadExhausted = false;
        interstitial?.Destroy();
        var ad = Ads.CreateInterstitial(unit);
        interstitial = ad;
        ad.OnAdLoaded += HandleOnAdLoaded;
        ad.OnAdOpening += HandleOnAdOpened;
        ad.OnAdClosed += HandleOnAdClosed;
        if (fallback) ad.OnAdFailedToLoad += HandleOnAdFailedToLoad;
        else ad.OnAdFailedToLoad += _ => interLoadExhausted = true;
        LoadInt();
    }

    public void LoadInt() => interstitial?.LoadAd();

    public void HandleOnAdFailedToLoad(string reason)
    {
        if (adUnitInterId == interstitialIDMiddle)
        {
            Stat(InterstitialStats, "中价插屏请求失败", "0" + msg);
            RequestInterstitial(interstitialIDLow);
        }
        else
        {
            Stat(InterstitialStats, "高价插屏请求失败", "0" + msg);
            // This write is what makes the next request take the middle tier, and what lets its
            // failure be recognised and passed on to the normal tier.
            adUnitInterId = interstitialIDMiddle;
            RequestInterstitial("");
        }
    }

    /// <summary>Shows the loaded interstitial unless one was accepted less than 30 s ago.</summary>
    public void InterstitialAds(string msg)
    {
        // A refused call has no effect at all; callers get no sign that nothing was shown.
        if (!canLoadAdmodInterview) return;
        StartRoutine(AdmodInterview());
        this.msg = msg;
        Stat(InterstitialStats, "插屏事件触发", "摘要：" + msg);
        if (interstitial is not null && interstitial.IsLoaded())
        {
            interstitial.Show();
            return;
        }
        // Reached when nothing is loaded. The call shows nothing even if it restarts loading; the
        // ad then serves a later call.
        if (interLoadExhausted)
        {
            adUnitInterId = "";
            RequestInterstitial("");
        }
    }

    public void HandleOnAdLoaded() => Stat(InterstitialStats, "插屏加载", "摘要：插屏广告被成功加载");

    public void HandleOnAdOpened() => Stat(InterstitialStats, "插屏展示", "摘要：插屏广告被成功显示");

    public void HandleOnAdClosed()
    {
        // The unit that was shown (the high tier is never written into adUnitInterId).
        var inUse = interstitial?.UnitId ?? adUnitInterId;
        if (inUse == interstitialIDLow) interstitialIDLow = interstitialIDLow == interstitialIDLow1 ? interstitialIDLow2 : interstitialIDLow1;
        if (inUse == interstitialIDMiddle) interstitialIDMiddle = interstitialIDMiddle == interstitialIDMiddle1 ? interstitialIDMiddle2 : interstitialIDMiddle1;
        if (inUse == interstitialIDHight) interstitialIDHight = interstitialIDHight == interstitialIDHight1 ? interstitialIDHight2 : interstitialIDHight1;
        adUnitInterId = "";
        RequestInterstitial("");
        Stat(InterstitialStats, "观看完插屏", "摘要：插屏广告被成功关闭");
    }

    // ---- pauses, in steps of 0.1 s of scaled time ----

    private static readonly WaitSeconds tenth = new(0.1f);

    private IEnumerator AdmodVideo()
    {
        canLoadAdmodVideo = false;
        while (yime > 0)
        {
            yield return tenth;
            yime--;
        }
        // Refilled before the gate opens, so the next pause runs its full 301 steps; left at 0,
        // the loop would end at once.
        yime = 301;
        canLoadAdmodVideo = true;
    }

    private IEnumerator AdmodInterview()
    {
        canLoadAdmodInterview = false;
        while (xTime > 0)
        {
            yield return tenth;
            xTime--;
        }
        xTime = 300;
        canLoadAdmodInterview = true;
    }

    private IEnumerator AnalyticsPause()
    {
        canLoadEvent = false;
        while (yTime > 0)
        {
            yield return tenth;
            yTime--;
        }
        yTime = 10;
        canLoadEvent = true;
    }
}
