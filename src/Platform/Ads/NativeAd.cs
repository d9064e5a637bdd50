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
    /// <summary>
    /// The registered widget of each part, by the part's number: an array, where a dictionary keyed by the enum
    /// would be a generic instance of its own compiled at the first ad shown, in the frame a window opens.
    /// </summary>
    private readonly CanvasElement?[] _views = new CanvasElement?[(int)NativeAdAsset.CallToAction + 1];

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

    /// <summary>The widget registered for each part that has one.</summary>
    public IReadOnlyDictionary<NativeAdAsset, CanvasElement> RegisteredViews
    {
        get
        {
            var views = new Dictionary<NativeAdAsset, CanvasElement>();
            for (var i = 0; i < _views.Length; i++)
            {
                if (_views[i] is { } view)
                {
                    views[(NativeAdAsset)i] = view;
                }
            }
            return views;
        }
    }

    /// <summary>Ties a widget to one part of the ad; a later registration of the same part replaces it.</summary>
    public void RegisterView(NativeAdAsset asset, CanvasElement view)
    {
        ArgumentNullException.ThrowIfNull(view);
        _views[(int)asset] = view;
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
