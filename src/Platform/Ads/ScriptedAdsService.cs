/*
 * Outcomes are picked when a call is made and delivered later: a show or load call is recorded,
 * takes its scripted or default result, and passes a callback to Answer, which posts it to the
 * main thread or keeps it in the held list. Videos and native loads draw on separate queues, so an
 * outcome must be queued before the call meant to receive it. A loader raises its own events but
 * sends its loads to the service that created it, so the loaders of one service share one queue of
 * native answers.
 */
namespace Platform;

/// <summary>
/// An ads service for tests: readiness is set by the test, each video ends as scripted (watched by default),
/// native loads bring the ads served to them in order (an unscripted load finds no ad), every call is
/// recorded, and answers come on the next frame or, while <see cref="HoldAnswers"/> is set, on
/// <see cref="Release"/>.
/// </summary>
public sealed class ScriptedAdsService : IAdsService
{
    private readonly Queue<RewardedVideoClosed> _videos = new();
    /// <summary>
    /// Each entry takes the loader as an argument, because which loader will load next is not known
    /// while scripting.
    /// </summary>
    private readonly Queue<Action<ScriptedNativeAdLoader>> _nativeAnswers = new();
    private readonly List<Action> _held = [];
    private readonly List<ScriptedNativeAdLoader> _loaders = [];

    public List<string> Calls { get; } = [];

    public AdsConsent Consent
    {
        get;
        set
        {
            // Every assignment is recorded, even one that repeats the current value.
            Calls.Add("Consent " + value);
            field = value;
        }
    }

    public bool IsStarted { get; private set; }

    public bool DebugMode { get; set; }

    /// <summary>
    /// Independent of IsStarted: a video can be watched without Start having been called.
    /// </summary>
    public bool RewardedReady { get; set; } = true;

    public bool InterstitialReady { get; set; } = true;

    public bool IsRewardedVideoReady => RewardedReady;

    public bool IsInterstitialReady => InterstitialReady;

    public bool IsBannerShown { get; private set; }

    public BannerPosition BannerPosition { get; private set; }

    public bool HoldAnswers { get; set; }

    public int HeldCount => _held.Count;

    public IReadOnlyList<ScriptedNativeAdLoader> Loaders => _loaders;

    /// <summary>
    /// Matches the whole recorded line, so after a banner is shown "ShowBanner" alone counts 0; the
    /// position must be included.
    /// </summary>
    public int Count(string call) => Calls.Count(c => c == call);

    public ScriptedAdsService CompleteNextVideo(string advertiser = "TestNetwork")
    {
        _videos.Enqueue(new RewardedVideoClosed(true, advertiser));
        return this;
    }

    public ScriptedAdsService SkipNextVideo(string advertiser = "TestNetwork")
    {
        _videos.Enqueue(new RewardedVideoClosed(false, advertiser));
        return this;
    }

    public ScriptedAdsService FailNextVideo(string error = "Internal error")
    {
        _videos.Enqueue(new RewardedVideoClosed(false, "", error));
        return this;
    }

    public ScriptedAdsService ServeNativeAd(NativeAd ad)
    {
        _nativeAnswers.Enqueue(l => l.Succeed(ad));
        return this;
    }

    public ScriptedAdsService FailNextNativeLoad(string reason = "No fill")
    {
        _nativeAnswers.Enqueue(l => l.Fail(reason));
        return this;
    }

    /// <summary>Posts every held answer; they arrive on the next frame.</summary>
    public void Release()
    {
        // Answers are posted in the order they were held. HoldAnswers stays as it was, so later
        // answers may be held again.
        foreach (var a in _held)
        {
            MainThread.Post(a);
        }
        // Without this a second Release would deliver the same answers twice.
        _held.Clear();
    }

    /// <summary>The lines of the service's on-screen debug text.</summary>
    public List<string> DebugText { get; } = [];

    public void WriteDebugText(string line) => DebugText.Add(line);

    public void Start()
    {
        Calls.Add("Start");
        IsStarted = true;
    }

    public void ShowRewardedVideo(Action<RewardedVideoClosed> closed)
    {
        ArgumentNullException.ThrowIfNull(closed);
        Calls.Add("ShowRewardedVideo");
        // Readiness is checked before the queue, so a refused call uses up no script: with one
        // skip queued, a call while not ready gets "Not ready" and the next ready call gets the
        // skip.
        var answer = !RewardedReady
            ? new RewardedVideoClosed(false, "", "Not ready")
            : _videos.Count > 0 ? _videos.Dequeue() : new RewardedVideoClosed(true, "TestNetwork");
        Answer(() => closed(answer));
    }

    public void ShowInterstitial(Action<string> closed)
    {
        ArgumentNullException.ThrowIfNull(closed);
        Calls.Add("ShowInterstitial");
        Answer(() => closed("TestNetwork"));
    }

    public void ShowSmartBanner(BannerPosition position)
    {
        Calls.Add("ShowBanner " + position);
        IsBannerShown = true;
        BannerPosition = position;
    }

    public void HideBanner()
    {
        Calls.Add("HideBanner");
        IsBannerShown = false;
    }

    public INativeAdLoader CreateNativeAdLoader(string adUnitId)
    {
        Calls.Add("CreateNativeAdLoader " + adUnitId);
        var loader = new ScriptedNativeAdLoader(this, adUnitId);
        _loaders.Add(loader);
        return loader;
    }

    internal void Load(ScriptedNativeAdLoader loader, NativeAdRequest request)
    {
        Calls.Add("LoadNativeAd " + string.Join(",", request.TestDeviceIds));
        // Answers go by order of loading, not of creation: if the second loader loads first, it
        // gets the first ad served.
        var answer = _nativeAnswers.Count > 0 ? _nativeAnswers.Dequeue() : l => l.Fail("No fill");
        Answer(() => answer(loader));
    }

    private void Answer(Action answer)
    {
        // Read once per answer; turning HoldAnswers off later does not free those already held.
        if (HoldAnswers)
        {
            _held.Add(answer);
        }
        else
        {
            MainThread.Post(answer);
        }
    }
}

/// <summary>A native-ad loader of the scripted ads service; its answers are the service's.</summary>
public sealed class ScriptedNativeAdLoader : INativeAdLoader
{
    private readonly ScriptedAdsService _owner;

    internal ScriptedNativeAdLoader(ScriptedAdsService owner, string adUnitId)
    {
        _owner = owner;
        AdUnitId = adUnitId;
    }

    public string AdUnitId { get; }

    public bool IsLoading { get; private set; }

    public event Action<NativeAd>? Loaded;

    public event Action<string>? Failed;

    public void Load(NativeAdRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        // Stays true while the answer is held.
        IsLoading = true;
        _owner.Load(this, request);
    }

    internal void Succeed(NativeAd ad)
    {
        // Cleared before the event, so a handler that loads again keeps the flag its new load
        // sets.
        IsLoading = false;
        Loaded?.Invoke(ad);
    }

    internal void Fail(string reason)
    {
        IsLoading = false;
        Failed?.Invoke(reason);
    }
}
