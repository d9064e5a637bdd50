namespace Platform;

/// <summary>
/// The ads service on a machine without an ad network: once started every video is ready and counts as
/// watched to the end on the next frame, interstitials close on the next frame, the banner is only a flag,
/// and native loads bring a plain placeholder ad with no call to action. Nothing is fetched from anywhere.
/// </summary>
public sealed class OfflineAdsService : IAdsService
{
    private const string Advertiser = "Offline";

    public AdsConsent Consent { get; set; }

    public bool IsStarted { get; private set; }

    public bool DebugMode => false;

    public bool IsRewardedVideoReady => IsStarted;

    public bool IsInterstitialReady => IsStarted;

    public bool IsBannerShown { get; private set; }

    public BannerPosition BannerPosition { get; private set; }

    public void Start() => IsStarted = true;

    public void WriteDebugText(string line) => Engine.DevConsole.Log("Ads debug: " + line);

    public void ShowRewardedVideo(Action<RewardedVideoClosed> closed)
    {
        ArgumentNullException.ThrowIfNull(closed);
        var answer = IsStarted ? new RewardedVideoClosed(true, Advertiser) : new RewardedVideoClosed(false, Advertiser, "Not started");
        MainThread.Post(() => closed(answer));
    }

    public void ShowInterstitial(Action<string> closed)
    {
        ArgumentNullException.ThrowIfNull(closed);
        Engine.DevConsole.Log("Ads: interstitial shown");
        MainThread.Post(() => closed(Advertiser));
    }

    public void ShowSmartBanner(BannerPosition position)
    {
        IsBannerShown = true;
        BannerPosition = position;
    }

    public void HideBanner() => IsBannerShown = false;

    public INativeAdLoader CreateNativeAdLoader(string adUnitId) => new Loader(adUnitId);

    /// <summary>The stand-in ad's headline and advertiser, in the device's language as an ad network's would be.</summary>
    private static (string Headline, string Advertiser) Words()
        => Engine.Device.SystemLanguage == "Korean" ? ("광고 자리", "오프라인 광고") : ("Ad space", Advertiser);

    private sealed class Loader(string adUnitId) : INativeAdLoader
    {
        public string AdUnitId { get; } = adUnitId;

        public bool IsLoading { get; private set; }

        public event Action<NativeAd>? Loaded;

        public event Action<string>? Failed
        {
            add { }
            remove { }
        }

        public void Load(NativeAdRequest request)
        {
            ArgumentNullException.ThrowIfNull(request);
            IsLoading = true;
            MainThread.Post(() =>
            {
                IsLoading = false;
                var (headline, advertiser) = Words();
                // The stand-in leads nowhere, so it carries no call to action that a press would answer.
                Loaded?.Invoke(new NativeAd(
                    headline, advertiser, "",
                    new TextureAsset("native_icon", 64, 64),
                    new TextureAsset("native_adchoices", 16, 16),
                    [new TextureAsset("native_image", 640, 360)]));
            });
        }
    }
}
