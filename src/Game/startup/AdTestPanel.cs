namespace Game;

/// <summary>
/// The developer's ad test panel, alone on its own test scene (the game never loads it): it starts the ad
/// network directly, requests a top banner of standard size, a centred medium rectangle, an interstitial and a
/// rewarded video with the test device and the network's sample ad units, hides both banners, and draws four
/// immediate-mode buttons in a row at the top left to show and hide them.
/// </summary>
public class AdTestPanel : Behaviour
{
    public const string BannerUnitSetting = "AdTest:BannerUnitId";
    public const string InterstitialUnitSetting = "AdTest:InterstitialUnitId";
    public const string RewardedVideoUnitSetting = "AdTest:RewardedVideoUnitId";

    public IBannerView? bannerView;
    public IBannerView? rectangleView;
    public IInterstitialAd? interstitial;
    public IFullScreenAd? rewardBasedVideo;

    private AdRequest _request = new([]);
    private Action? _interstitialClosed;

    /// <summary>Each button is a quarter of the screen's width wide and a thirteenth of its height high, in whole pixels.</summary>
    public static ScreenRect ButtonRect(int column) => new(column * (Display.Width / 4), 0, Display.Width / 4, Display.Height / 13);

    protected override void OnCreate()
    {
        var device = Engine.Settings.GetString("Ads:TestDeviceId");
        _request = new AdRequest(device.Length > 0 ? [device] : []);
        _interstitialClosed = HandleInterstitialClosed;
        Services.AdNetwork.Start(HandleStarted);
    }

    protected override void OnUpdate()
    {
        if (ImmediateGui.Button(ButtonRect(0), "Show Rewarded"))
        {
            ShowRewardBasedVideo();
        }
        if (ImmediateGui.Button(ButtonRect(1), "Show Interstitial"))
        {
            ShowInterstitial();
        }
        if (ImmediateGui.Button(ButtonRect(2), "Show Banner"))
        {
            bannerView?.Show();
            rectangleView?.Show();
        }
        if (ImmediateGui.Button(ButtonRect(3), "Hide Banner"))
        {
            bannerView?.Hide();
            rectangleView?.Hide();
        }
    }

    protected override void OnDestroy()
    {
        bannerView?.Destroy();
        rectangleView?.Destroy();
        interstitial?.Destroy();
    }

    private void HandleStarted()
    {
        if (!IsAlive)
        {
            return;
        }
        HDL.Log("AdTestPanel", "ad network started");
        var settings = Engine.Settings;
        bannerView = Services.AdNetwork.CreateBanner(settings.GetString(BannerUnitSetting), AdSize.Banner, AdPosition.Top);
        bannerView.Load(_request);
        rectangleView = Services.AdNetwork.CreateBanner(settings.GetString(BannerUnitSetting), AdSize.MediumRectangle, AdPosition.Center);
        rectangleView.Load(_request);
        RequestInterstitial();
        rewardBasedVideo = Services.AdNetwork.CreateRewardedVideo(settings.GetString(RewardedVideoUnitSetting));
        rewardBasedVideo.Closed += HandleRewardBasedVideoClosed;
        rewardBasedVideo.Load(_request);
        bannerView.Hide();
        rectangleView.Hide();
    }

    /// <summary>A new interstitial in place of the last one, which is destroyed.</summary>
    private void RequestInterstitial()
    {
        if (interstitial is not null)
        {
            interstitial.Closed -= _interstitialClosed;
            interstitial.Destroy();
        }
        interstitial = Services.AdNetwork.CreateInterstitial(Engine.Settings.GetString(InterstitialUnitSetting));
        interstitial.Closed += _interstitialClosed;
        interstitial.Load(_request);
    }

    private void ShowInterstitial()
    {
        if (interstitial is { IsLoaded: true })
        {
            interstitial.Show();
        }
        else if (Services.AdNetwork.IsStarted)
        {
            RequestInterstitial();
        }
    }

    private void ShowRewardBasedVideo()
    {
        if (rewardBasedVideo is null)
        {
            return;
        }
        if (rewardBasedVideo.IsLoaded)
        {
            rewardBasedVideo.Show();
        }
        else
        {
            rewardBasedVideo.Load(_request);
        }
    }

    private void HandleInterstitialClosed()
    {
        HDL.Log("AdTestPanel", "interstitial closed");
        if (IsAlive)
        {
            RequestInterstitial();
        }
    }

    private void HandleRewardBasedVideoClosed()
    {
        HDL.Log("AdTestPanel", "rewarded video closed");
        if (IsAlive)
        {
            rewardBasedVideo?.Load(_request);
        }
    }
}
