using System.Text.Encodings.Web;
using System.Text.Json;
using Metroguard.Engine;

/// <summary>An advertisement for one unit id. Its events arrive on the main thread, during a frame.</summary>
public interface IAdHandle
{
    string UnitId { get; }
    bool IsLoaded();
    /// <summary>A plain load request; answered later by <see cref="OnAdLoaded"/> or <see cref="OnAdFailedToLoad"/>.</summary>
    void LoadAd();
    void Show();
    /// <summary>Forgets every subscriber; the handle reports nothing more.</summary>
    void Destroy();
    event Action? OnAdLoaded;
    event Action<string>? OnAdFailedToLoad;
    event Action? OnAdOpening;
    event Action? OnAdClosed;
}

public interface IRewardedVideo : IAdHandle
{
    /// <summary>The video was watched to the end.</summary>
    event Action? OnUserEarnedReward;
}

public interface IInterstitialAd : IAdHandle;

public interface IAdPlatform
{
    IRewardedVideo CreateRewardedVideo(string unitId);
    IInterstitialAd CreateInterstitial(string unitId);
}

public interface IAnalyticsPlatform
{
    void Start(string appKey, string channel);
    void PageBegin(string page);
    void PageEnd(string page);
    void Event(string name, int count, IReadOnlyDictionary<string, string> values);
}

/// <summary>How the local advertising platform behaves.</summary>
public sealed class LocalAdSettings
{
    /// <summary>Length of a rewarded video in real seconds; the reward is reported only when it runs out.</summary>
    public float VideoSeconds { get; set; } = 5f;
    /// <summary>Real seconds before an interstitial can be closed.</summary>
    public float InterstitialClosableAfter { get; set; } = 2f;
    /// <summary>Real seconds after which an interstitial closes by itself; 0 or less waits for <see cref="LocalAdPlatform.Close"/>.</summary>
    public float InterstitialAutoCloseAfter { get; set; } = 5f;
    /// <summary>Unit ids whose load requests fail (to exercise the tier fallback).</summary>
    public HashSet<string> FailingUnits { get; } = new(StringComparer.Ordinal);
}

/// <summary>
/// Our own advertising platform: ads load on the next frame (or fail, for the units in
/// <see cref="LocalAdSettings.FailingUnits"/>), a rewarded video counts down in real time and pays
/// only when the countdown completes, an interstitial can be closed after a short wait. Every
/// event is delivered at the start of a frame, never inside the call that caused it. The overlay
/// that draws the ad reads <see cref="Showing"/>, <see cref="SecondsLeft"/> and <see cref="CanClose"/>
/// and calls <see cref="Close"/>.
/// </summary>
public sealed class LocalAdPlatform : EngineModule, IAdPlatform
{
    private readonly List<Action> pending = new();
    private readonly List<Action> running = new();
    private LocalAd? showing;
    private float elapsed;

    public LocalAdSettings Settings { get; set; } = new();

    public IRewardedVideo CreateRewardedVideo(string unitId) => new LocalAd(this, unitId, true);

    public IInterstitialAd CreateInterstitial(string unitId) => new LocalAd(this, unitId, false);

    public bool Showing => showing is not null;

    public bool ShowingRewarded => showing?.Rewarded ?? false;

    public string ShowingUnit => showing?.UnitId ?? "";

    /// <summary>Seconds until the video pays (rewarded) or until the ad can be closed (interstitial).</summary>
    public float SecondsLeft => showing is null ? 0 : MathF.Max(0, Length(showing) - elapsed);

    /// <summary>A rewarded video can be skipped at any time (without reward); an interstitial after its wait.</summary>
    public bool CanClose => showing is not null && (showing.Rewarded || elapsed >= Settings.InterstitialClosableAfter);

    /// <summary>Closes the ad on screen. A video closed before its end pays nothing. False when nothing closable shows.</summary>
    public bool Close()
    {
        if (showing is null || !CanClose) return false;
        var ad = showing;
        showing = null;
        Queue(ad, ad.RaiseClosed);
        return true;
    }

    private float Length(LocalAd ad) => ad.Rewarded ? Settings.VideoSeconds : Settings.InterstitialClosableAfter;

    internal void Queue(LocalAd ad, Action raise) => pending.Add(() =>
    {
        if (!ad.Destroyed) raise();
    });

    internal void RequestLoad(LocalAd ad)
    {
        pending.Add(() =>
        {
            if (ad.Destroyed) return;
            if (Settings.FailingUnits.Contains(ad.UnitId))
            {
                ad.Loaded = false;
                ad.RaiseFailed("no ad to show for unit " + ad.UnitId);
                return;
            }
            ad.Loaded = true;
            ad.RaiseLoaded();
        });
    }

    internal void RequestShow(LocalAd ad)
    {
        if (!ad.Loaded)
        {
            Log.Warning($"Ad {ad.UnitId} is not loaded; nothing shown");
            return;
        }
        if (showing is not null)
        {
            Log.Warning($"Ad {ad.UnitId} not shown: {showing.UnitId} is still on screen");
            return;
        }
        ad.Loaded = false;
        showing = ad;
        elapsed = 0;
        Queue(ad, ad.RaiseOpening);
    }

    public override void FrameStart()
    {
        if (showing is { } ad)
        {
            elapsed += Runtime.Time.UnscaledDelta;
            if (ad.Rewarded && elapsed >= Settings.VideoSeconds)
            {
                showing = null;
                Queue(ad, ad.RaiseReward);
                Queue(ad, ad.RaiseClosed);
            }
            else if (!ad.Rewarded && Settings.InterstitialAutoCloseAfter > 0 && elapsed >= Settings.InterstitialAutoCloseAfter)
            {
                Close();
            }
        }
        if (pending.Count == 0) return;
        running.AddRange(pending);
        pending.Clear();
        foreach (var raise in running)
        {
            try
            {
                raise();
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                // A listener's fault must not stop the frame or the other events.
                Log.Exception(e, null);
            }
        }
        running.Clear();
    }

    internal sealed class LocalAd(LocalAdPlatform platform, string unitId, bool rewarded) : IRewardedVideo, IInterstitialAd
    {
        public string UnitId { get; } = unitId;
        public bool Rewarded { get; } = rewarded;
        public bool Loaded { get; set; }
        public bool Destroyed { get; private set; }

        public event Action? OnAdLoaded;
        public event Action<string>? OnAdFailedToLoad;
        public event Action? OnAdOpening;
        public event Action? OnAdClosed;
        public event Action? OnUserEarnedReward;

        public bool IsLoaded() => Loaded && !Destroyed;

        public void LoadAd()
        {
            if (!Destroyed) platform.RequestLoad(this);
        }

        public void Show()
        {
            if (!Destroyed) platform.RequestShow(this);
        }

        public void Destroy()
        {
            Destroyed = true;
            OnAdLoaded = null;
            OnAdFailedToLoad = null;
            OnAdOpening = null;
            OnAdClosed = null;
            OnUserEarnedReward = null;
        }

        internal void RaiseLoaded() => OnAdLoaded?.Invoke();
        internal void RaiseFailed(string why) => OnAdFailedToLoad?.Invoke(why);
        internal void RaiseOpening() => OnAdOpening?.Invoke();
        internal void RaiseClosed() => OnAdClosed?.Invoke();
        internal void RaiseReward() => OnUserEarnedReward?.Invoke();
    }
}

/// <summary>One analytics record as the local platform keeps it.</summary>
public sealed record AnalyticsRecord(string Kind, string Name, int Count, IReadOnlyDictionary<string, string> Values);

/// <summary>
/// Our own analytics platform: each call is appended as one JSON line to "analytics.jsonl" in the
/// data folder (nothing is written without a data folder) and kept in <see cref="Records"/>.
/// A line that would take the file past <see cref="MaxFileBytes"/> first moves it to
/// "analytics.jsonl.1" (replacing the one there), so the log keeps at most two files' worth.
/// </summary>
public sealed class LocalAnalytics : IAnalyticsPlatform
{
    public const string FileName = "analytics.jsonl";
    public const string PreviousSuffix = ".1";
    public const long DefaultMaxFileBytes = SafeFile.MiB;
    private static readonly IReadOnlyDictionary<string, string> none = new Dictionary<string, string>();
    private static readonly JsonWriterOptions writerOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };
    private readonly List<AnalyticsRecord> records = new();
    private bool warned;

    public LocalAnalytics(string? dataDir) => FilePath = dataDir is null ? null : Path.Combine(dataDir, FileName);

    public string? FilePath { get; }

    /// <summary>Size at which the file is rotated.</summary>
    public long MaxFileBytes { get; init; } = DefaultMaxFileBytes;

    public IReadOnlyList<AnalyticsRecord> Records => records;

    public void Start(string appKey, string channel) =>
        Append(new AnalyticsRecord("start", appKey, 0, new Dictionary<string, string> { ["channel"] = channel }));

    public void PageBegin(string page) => Append(new AnalyticsRecord("pageBegin", page, 0, none));

    public void PageEnd(string page) => Append(new AnalyticsRecord("pageEnd", page, 0, none));

    public void Event(string name, int count, IReadOnlyDictionary<string, string> values) =>
        Append(new AnalyticsRecord("event", name, count, new Dictionary<string, string>(values)));

    private void Append(AnalyticsRecord r)
    {
        records.Add(r);
        if (FilePath is null) return;
        try
        {
            using var ms = new MemoryStream();
            using (var w = new Utf8JsonWriter(ms, writerOptions))
            {
                w.WriteStartObject();
                w.WriteString("kind", r.Kind);
                w.WriteString("name", r.Name);
                if (r.Kind == "event") w.WriteNumber("count", r.Count);
                if (Runtime.HasCurrent) w.WriteNumber("frame", Runtime.Current.Time.FrameCount);
                if (r.Values.Count > 0)
                {
                    w.WriteStartObject("values");
                    foreach (var (k, v) in r.Values) w.WriteString(k, v);
                    w.WriteEndObject();
                }
                w.WriteEndObject();
            }
            ms.WriteByte((byte)'\n');
            Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
            // Appending to a pipe or a device would block or go nowhere.
            var kind = SafeFile.KindOf(FilePath);
            if (kind is not (FileKind.Missing or FileKind.Regular)) throw new IOException($"not a regular file but {SafeFile.Describe(kind)}");
            var fs = new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.Read);
            try
            {
                if (fs.Length > 0 && fs.Length + ms.Length > MaxFileBytes)
                {
                    fs.Dispose();
                    File.Move(FilePath, FilePath + PreviousSuffix, true);
                    fs = new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.Read);
                }
                fs.Write(ms.GetBuffer(), 0, (int)ms.Length);
            }
            finally
            {
                fs.Dispose();
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (warned) return;
            warned = true;
            Log.Warning($"Analytics: cannot write {FilePath}: {e.Message}; records are kept in memory only");
        }
    }
}
