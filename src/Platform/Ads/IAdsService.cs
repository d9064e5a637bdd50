namespace Platform;

/// <summary>Whether the user agreed to personalised ads; <see cref="Unknown"/> until someone sets it.</summary>
public enum AdsConsent
{
    Unknown,
    Granted,
    Denied,
}

public enum BannerPosition
{
    Top,
    Bottom,
}

/// <summary>
/// How a rewarded video ended: watched to the end, closed early, or never shown (<see cref="Error"/> says why).
/// </summary>
public sealed record RewardedVideoClosed(bool Completed, string Advertiser, string Error = "")
{
    public bool ShowFailed => Error.Length > 0;
}

/// <summary>
/// The phone's ads mediation service: consent, start-up, rewarded videos, interstitials, a smart banner and
/// native-ad loaders. Every answer comes back on a later frame, on the main thread.
/// </summary>
public interface IAdsService
{
    AdsConsent Consent { get; set; }

    bool IsStarted { get; }

    /// <summary>The service's own debug switch: it then wants its events logged.</summary>
    bool DebugMode { get; }

    /// <summary>Adds a line to the service's on-screen debug text.</summary>
    void WriteDebugText(string line);

    void Start();

    bool IsRewardedVideoReady { get; }

    /// <summary>Shows a rewarded video; <paramref name="closed"/> is called exactly once, also when it could not be shown.</summary>
    void ShowRewardedVideo(Action<RewardedVideoClosed> closed);

    bool IsInterstitialReady { get; }

    /// <summary>Shows an interstitial; <paramref name="closed"/> gets the advertiser's name once it is closed.</summary>
    void ShowInterstitial(Action<string> closed);

    /// <summary>Shows a banner sized to the screen's width at the top or the bottom.</summary>
    void ShowSmartBanner(BannerPosition position);

    void HideBanner();

    bool IsBannerShown { get; }

    BannerPosition BannerPosition { get; }

    INativeAdLoader CreateNativeAdLoader(string adUnitId);
}
