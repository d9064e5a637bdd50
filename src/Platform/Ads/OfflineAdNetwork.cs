namespace Platform;

/// <summary>
/// The ad network on a machine without one: it starts, and every load succeeds, on the next frame; a shown
/// full-screen ad closes on the next frame; banners are only flags. Shows are written to the developer
/// console. Nothing is fetched from anywhere.
/// </summary>
public class OfflineAdNetwork : IAdNetwork
{
    public bool IsStarted { get; private set; }

    public void Start(Action started)
    {
        ArgumentNullException.ThrowIfNull(started);
        Note("Start");
        Answer(() =>
        {
            IsStarted = true;
            started();
        });
    }

    public IBannerView CreateBanner(string adUnitId, AdSize size, AdPosition position)
    {
        Note($"CreateBanner {adUnitId} {size} {position}");
        return new Banner(this, adUnitId, size, position);
    }

    public IInterstitialAd CreateInterstitial(string adUnitId)
    {
        Note("CreateInterstitial " + adUnitId);
        return new FullScreen(this, "Interstitial", adUnitId);
    }

    public IFullScreenAd CreateRewardedVideo(string adUnitId)
    {
        Note("CreateRewardedVideo " + adUnitId);
        return new FullScreen(this, "RewardedVideo", adUnitId);
    }

    /// <summary>Every call to the network, in the form the scripted double records it.</summary>
    protected virtual void Note(string call)
    {
    }

    /// <summary>Delivers an answer of the network; here on the next frame.</summary>
    protected virtual void Answer(Action answer) => MainThread.Post(answer);

    /// <summary>Whether a load of the unit finds an ad.</summary>
    protected virtual bool Fills(string adUnitId) => true;

    private static string Devices(AdRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        return string.Join(",", request.TestDeviceIds);
    }

    private sealed class Banner(OfflineAdNetwork network, string adUnitId, AdSize size, AdPosition position) : IBannerView
    {
        private bool _destroyed;

        public string AdUnitId { get; } = adUnitId;

        public AdSize Size { get; } = size;

        public AdPosition Position { get; } = position;

        public bool IsShown { get; private set; } = true;

        public bool IsLoaded { get; private set; }

        public void Load(AdRequest request)
        {
            network.Note($"LoadBanner {AdUnitId} {Devices(request)}");
            var fills = network.Fills(AdUnitId);
            network.Answer(() => IsLoaded = fills && !_destroyed);
        }

        public void Show()
        {
            network.Note("ShowBanner " + AdUnitId);
            IsShown = !_destroyed;
            if (IsShown)
            {
                Engine.DevConsole.Log($"Ads: {Size} banner shown at the {Position}");
            }
        }

        public void Hide()
        {
            network.Note("HideBanner " + AdUnitId);
            IsShown = false;
        }

        public void Destroy()
        {
            network.Note("DestroyBanner " + AdUnitId);
            _destroyed = true;
            IsShown = false;
            IsLoaded = false;
        }
    }

    private sealed class FullScreen(OfflineAdNetwork network, string kind, string adUnitId) : IInterstitialAd
    {
        private bool _destroyed;

        public string AdUnitId { get; } = adUnitId;

        public bool IsLoaded { get; private set; }

        public event Action? Closed;

        public void Load(AdRequest request)
        {
            network.Note($"Load{kind} {AdUnitId} {Devices(request)}");
            var fills = network.Fills(AdUnitId);
            network.Answer(() => IsLoaded = fills && !_destroyed);
        }

        public void Show()
        {
            network.Note($"Show{kind} {AdUnitId}");
            if (!IsLoaded || _destroyed)
            {
                return;
            }
            IsLoaded = false;
            Engine.DevConsole.Log($"Ads: {kind} shown");
            network.Answer(() => Closed?.Invoke());
        }

        public void Destroy()
        {
            network.Note($"Destroy{kind} {AdUnitId}");
            _destroyed = true;
            IsLoaded = false;
        }
    }
}
