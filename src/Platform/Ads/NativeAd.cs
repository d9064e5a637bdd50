namespace Platform;

/// <summary>The parts of a native ad that a view shows and registers with the ad network.</summary>
public enum NativeAdAsset
{
    Image,
    Icon,
    AdChoices,
    Headline,
    Advertiser,
    CallToAction,
}

/// <summary>What a native-ad load asks for; test devices get test ads.</summary>
public sealed record NativeAdRequest(IReadOnlyList<string> TestDeviceIds);

/// <summary>
/// One loaded native ad: its texts and pictures, and the widgets that show them, registered so that the ad
/// network can count impressions and clicks on them.
/// </summary>
public sealed class NativeAd
{
    private readonly Dictionary<NativeAdAsset, CanvasElement> _views = [];

    public NativeAd(string headline, string advertiser, string callToAction, TextureAsset? icon, TextureAsset? adChoicesLogo, IReadOnlyList<TextureAsset> images)
    {
        Headline = headline;
        Advertiser = advertiser;
        CallToAction = callToAction;
        Icon = icon;
        AdChoicesLogo = adChoicesLogo;
        Images = images;
    }

    public string Headline { get; }

    public string Advertiser { get; }

    public string CallToAction { get; }

    public TextureAsset? Icon { get; }

    public TextureAsset? AdChoicesLogo { get; }

    public IReadOnlyList<TextureAsset> Images { get; }

    public IReadOnlyDictionary<NativeAdAsset, CanvasElement> RegisteredViews => _views;

    /// <summary>Ties a widget to one part of the ad; a later registration of the same part replaces it.</summary>
    public void RegisterView(NativeAdAsset asset, CanvasElement view)
    {
        ArgumentNullException.ThrowIfNull(view);
        _views[asset] = view;
    }
}

/// <summary>Loads native ads of one ad unit, one load at a time; results arrive on a later frame.</summary>
public interface INativeAdLoader
{
    string AdUnitId { get; }

    bool IsLoading { get; }

    event Action<NativeAd>? Loaded;

    /// <summary>Raised with the network's reason when a load found no ad.</summary>
    event Action<string>? Failed;

    void Load(NativeAdRequest request);
}
