namespace Platform;

/// <summary>The banner sizes the ad network serves: the standard 320 x 50 strip and the 300 x 250 medium rectangle.</summary>
public enum AdSize
{
    Banner,
    MediumRectangle,
}

/// <summary>Where a banner sits on the screen.</summary>
public enum AdPosition
{
    Top,
    Bottom,
    Center,
}

/// <summary>What a load asks for; test devices get test ads.</summary>
public sealed record AdRequest(IReadOnlyList<string> TestDeviceIds);

/// <summary>
/// The ad network reached directly, without the mediation service: start-up, banner views, interstitials and
/// rewarded videos by ad unit. Only the developer's ad test scene uses it; the game goes through
/// <see cref="IAdsService"/>. Every answer comes back on a later frame, on the main thread.
/// </summary>
public interface IAdNetwork
{
    bool IsStarted { get; }

    /// <summary>Starts the network; <paramref name="started"/> is called once it is ready.</summary>
    void Start(Action started);

    /// <summary>A banner view of the unit at the place; it shows whatever it loads until hidden.</summary>
    IBannerView CreateBanner(string adUnitId, AdSize size, AdPosition position);

    IInterstitialAd CreateInterstitial(string adUnitId);

    /// <summary>The network's rewarded video of the unit; it can be loaded again after every close.</summary>
    IFullScreenAd CreateRewardedVideo(string adUnitId);
}

/// <summary>A banner view: loaded once, then shown or hidden until destroyed.</summary>
public interface IBannerView
{
    string AdUnitId { get; }

    AdSize Size { get; }

    AdPosition Position { get; }

    /// <summary>Whether the view is on screen; a new view is, until hidden.</summary>
    bool IsShown { get; }

    bool IsLoaded { get; }

    void Load(AdRequest request);

    void Show();

    void Hide();

    void Destroy();
}

/// <summary>An ad that covers the screen until the player closes it.</summary>
public interface IFullScreenAd
{
    string AdUnitId { get; }

    bool IsLoaded { get; }

    void Load(AdRequest request);

    /// <summary>Shows the loaded ad; without one nothing happens. <see cref="Closed"/> follows once the player closes it.</summary>
    void Show();

    event Action? Closed;
}

/// <summary>An interstitial: shown once, then destroyed; a new one is made for the next show.</summary>
public interface IInterstitialAd : IFullScreenAd
{
    void Destroy();
}
