using Metroguard.Engine;

/// <summary>
/// Ad unit identifiers (an application id, a slash and a unit number) and the analytics key.
/// These are settings: change them here or assign <see cref="Default"/> before the manager starts.
/// </summary>
public sealed record AdUnitConfig
{
    private static readonly AdUnitConfig BuiltIn = new();

    /// <summary>The current runtime's settings; the built-in ones until assigned (or with no runtime).</summary>
    public static AdUnitConfig Default
    {
        get => (Runtime.HasCurrent ? Runtime.Current.Services.Get<AdUnitConfig>() : null) ?? BuiltIn;
        set => Runtime.Current.Services.Set(value);
    }

    /// <summary>Test mode: every unit becomes a sample unit and video labels get the prefix "测试".</summary>
    public bool TestMode { get; init; }

    public string VideoLow { get; init; } = "mg-app-4201/1101";
    public string VideoLow1 { get; init; } = "mg-app-4201/1102";
    public string VideoLow2 { get; init; } = "mg-app-4201/1103";
    public string VideoMiddle { get; init; } = "mg-app-4201/1201";
    public string VideoMiddle1 { get; init; } = "mg-app-4201/1202";
    public string VideoMiddle2 { get; init; } = "mg-app-4201/1203";
    public string VideoHigh { get; init; } = "mg-app-4201/1301";
    public string VideoHigh1 { get; init; } = "mg-app-4201/1302";
    public string VideoHigh2 { get; init; } = "mg-app-4201/1303";

    public string InterstitialLow { get; init; } = "mg-app-4201/2101";
    public string InterstitialLow1 { get; init; } = "mg-app-4201/2102";
    public string InterstitialLow2 { get; init; } = "mg-app-4201/2103";
    public string InterstitialMiddle { get; init; } = "mg-app-4201/2201";
    public string InterstitialMiddle1 { get; init; } = "mg-app-4201/2202";
    public string InterstitialMiddle2 { get; init; } = "mg-app-4201/2203";
    public string InterstitialHigh { get; init; } = "mg-app-4201/2301";
    public string InterstitialHigh1 { get; init; } = "mg-app-4201/2302";
    public string InterstitialHigh2 { get; init; } = "mg-app-4201/2303";

    public string InterstitialVideo { get; init; } = "mg-app-4201/3101";
    public string InterstitialVideo1 { get; init; } = "mg-app-4201/3102";
    public string InterstitialVideo2 { get; init; } = "mg-app-4201/3103";

    /// <summary>The platform's sample units used in test mode.</summary>
    public string SampleRewarded { get; init; } = "mg-sample/9001";
    public string SampleInterstitial { get; init; } = "mg-sample/9002";

    /// <summary>Analytics application key; analytics starts only when it is not empty.</summary>
    public string AnalyticsKey { get; init; } = "mg-analytics-4201";
    public string AnalyticsChannel { get; init; } = "GooglePlay";
}
