using System.Collections;

namespace Game;

/// <summary>
/// The ad service: rewarded videos on request, interstitials when a persistent counter comes due, the top
/// banner with the native-ad view while a window is open, and a native ad kept loaded for that view.
/// </summary>
public class AdsManager : Behaviour
{
    public const string KEY_INTERSTITIAL = "ADSCNT_INTERSTITIAL";
    public const string KEY_ERRAND = "ADSCNT_ERRAND";
    public const string KEY_WORK = "ADSCNT_WORK";
    public const string KEY_TRAINING = "ADSCNT_TRAINING";
    public const string KEY_TACTIC = "ADSCNT_TACTIC";
    public const string KEY_ROULETTE = "ADSCNT_ROULETTE";

    /// <summary>Counts at which an interstitial is due: errand milestone rewards, mission results by kind, roulette spins.</summary>
    public const int ERRAND_DUE = 8;
    public const int WORK_DUE = 10;
    public const int TRAINING_DUE = 5;
    public const int TACTIC_DUE = 2;
    public const int ROULETTE_DUE = 3;

    /// <summary>Seconds a rewarded video may go unreported before its request ends; a later report still reaches its requester.</summary>
    public const float VIDEO_TIMEOUT = 90f;

    /// <summary>Seconds the service still has, once the game is back at the front, to report a video.</summary>
    public const float FRONT_GRACE = 3f;

    public delegate void EventMessage(AdsResultType eResult, object[] values);

    public delegate void NativeEventMessage(bool bSuccess, NativeAdClass cAd);

    public static AdsManager? Instance;

    /// <summary>The pending rewarded-video requester; never more than one.</summary>
    public Stack<EventMessage> cEventStack = new();
    public EAdsType eAdsType = EAdsType.NONE;
    public string android_nativeAd_id = "";
    public KX_NativeObj? Obj_Native;
    public bool bNativeLoad = true;
    public bool unifiedNativeAdLoaded;
    public NativeAd? nativeAd;
    public INativeAdLoader? adLoader;
    public NativeAdClass cNAC = new();
    public NativeEventMessage? cNativeEventMsg;

    public int nInterstitialCnt;
    public int nErrandCnt;
    public int nWorkCnt;
    public int nTrainingCnt;
    public int nTacticCnt;
    public int nRouletteCnt;

    /// <summary>The number of the rewarded video under way, 0 when none; a completion of another one is stale.</summary>
    private int _nVideoPending;
    private int _nVideoCount;

    /// <summary>What pays the pending video's reward when its requester is gone by the time it is reported.</summary>
    private Action? _cPay;

    /// <summary>
    /// The videos given up by their time-out, by number, each with its requester, its payment and its kind: not
    /// known to have failed, so a report that still comes pays, however many gave up since. They last as long as the
    /// run: the service reports a video to the run that showed it, so one still unreported when the game ends pays nothing.
    /// </summary>
    private readonly Dictionary<int, (EventMessage? Func, Action? Pay, EAdsType Type)> _lateVideos = [];
    private Step? _videoEnd;

    private static IAdsService Service => Services.Ads;

    /// <summary>The mediation service still has a banner on screen.</summary>
    public bool IsBannerShown => Service.IsBannerShown;

    protected override void OnCreate()
    {
        Instance = this;
        android_nativeAd_id = Engine.Settings.GetString("Ads:NativeAdUnitId");
        LoadCount();
    }

    /// <summary>Reads the six counters from the store; also after a saved step that counted was undone.</summary>
    public void LoadCount()
    {
        var prefs = Engine.Prefs;
        nInterstitialCnt = prefs.GetInt(KEY_INTERSTITIAL, 0);
        nErrandCnt = prefs.GetInt(KEY_ERRAND, 0);
        nWorkCnt = prefs.GetInt(KEY_WORK, 0);
        nTrainingCnt = prefs.GetInt(KEY_TRAINING, 0);
        nTacticCnt = prefs.GetInt(KEY_TACTIC, 0);
        nRouletteCnt = prefs.GetInt(KEY_ROULETTE, 0);
    }

    protected override void OnStart()
    {
        var service = Service;
        if (service.Consent == AdsConsent.Unknown)
        {
            service.Consent = AdsConsent.Granted;
        }
        service.Start();
        adLoader = service.CreateNativeAdLoader(android_nativeAd_id);
        adLoader.Loaded += HandleNativeAdLoaded;
        adLoader.Failed += HandleNativeAdFailedToLoad;
        NativeLoad();
    }

    protected override void OnUpdate() => TakeLoadedAd();

    /// <summary>Copies a newly loaded ad into the record the view shows.</summary>
    private void TakeLoadedAd()
    {
        if (unifiedNativeAdLoaded && nativeAd is { } ad)
        {
            unifiedNativeAdLoaded = false;
            cNAC = NativeAdClass.From(ad);
        }
    }

    protected override void OnDestroy()
    {
        if (adLoader is not null)
        {
            adLoader.Loaded -= HandleNativeAdLoaded;
            adLoader.Failed -= HandleNativeAdFailedToLoad;
        }
        if (Instance == this)
        {
            Instance = null;
        }
    }

    /// <summary>A rewarded video is ready to show.</summary>
    public bool AdsCheck() => Service.IsRewardedVideoReady;

    /// <summary>
    /// Asks for a rewarded video of the kind; false, and nothing else, when none is ready or a request is
    /// still pending. The outcome comes back through the callback, and the requester pays the reward; a video
    /// watched to the end whose requester is gone by then (its window closed) is paid by <paramref name="cPay"/>,
    /// which needs no window.
    /// </summary>
    public bool AdsDelegate(EAdsType eType, EventMessage cFunc, Action? cPay = null)
    {
        if (!Service.IsRewardedVideoReady || cEventStack.Count > 0)
        {
            return false;
        }
        cEventStack.Push(cFunc);
        _cPay = cPay;
        eAdsType = eType;
        var nVideo = ++_nVideoCount;
        _nVideoPending = nVideo;
        EndVideoAfter(VIDEO_TIMEOUT);
        Service.ShowRewardedVideo(closed => HandleRewardedClosed(nVideo, closed));
        return true;
    }

    /// <summary>Back at the front, the service gets a short while to report the video still under way.</summary>
    protected override void OnApplicationPause(bool paused)
    {
        if (!paused && _nVideoPending != 0)
        {
            EndVideoAfter(FRONT_GRACE);
        }
    }

    // (Re)arms the end of the video under way: unreported by then, its request ends and the video is kept as late.
    private void EndVideoAfter(float fSeconds)
    {
        StopStep(_videoEnd);
        _videoEnd = StartStep(EndVideo(_nVideoPending, fSeconds));
    }

    private IEnumerator EndVideo(int nVideo, float fSeconds)
    {
        yield return new WaitRealSeconds(fSeconds);
        _videoEnd = null;
        if (_nVideoPending != nVideo)
        {
            yield break;
        }
        _nVideoPending = 0;
        // Unreported is not failed: the request ends so that another video can be asked for, and the player is
        // told nothing until the service reports this one.
        HDL.Log("Rewarded video not reported in time; a later report still pays it");
        _lateVideos[nVideo] = (cEventStack.Count > 0 ? cEventStack.Pop() : null, _cPay, eAdsType);
        _cPay = null;
    }

    private void HandleRewardedClosed(int nVideo, RewardedVideoClosed closed)
    {
        if (_lateVideos.Remove(nVideo, out var late))
        {
            HDL.Log("Rewarded video reported after its time-out");
            Report(closed, late.Func, late.Pay, late.Type);
            return;
        }
        if (nVideo != _nVideoPending)
        {
            HDL.Log("Rewarded video reported that no request waits for, ignored");
            return;
        }
        _nVideoPending = 0;
        StopStep(_videoEnd);
        _videoEnd = null;
        var pay = _cPay;
        _cPay = null;
        Report(closed, cEventStack.Count > 0 ? cEventStack.Pop() : null, pay, eAdsType);
    }

    private static void Report(RewardedVideoClosed closed, EventMessage? func, Action? pay, EAdsType eType)
    {
        HDL.Log("Closed rewarded from: " + closed.Advertiser + " -> Completed " + (closed.Completed ? "True" : "False"));
        if (func?.Target is Behaviour requester && !requester.Exists())
        {
            func = null;
        }
        if (closed.ShowFailed)
        {
            // A video that never played is neither watched nor skipped; the requester learns it failed.
            HDL.Log("Rewarded video not shown: " + closed.Error);
            func?.Invoke(AdsResultType.FAIL, [eType]);
        }
        else if (closed.Completed && RecordManager.Instance is { bDownload: true })
        {
            // A restore has written its state and stopped the saves until the quit: a reward paid now would not
            // outlive the restart, so the video pays nothing and sends no award, and its requester hears nothing.
            HDL.Log("Rewarded video reported after a restore was written; it pays nothing");
        }
        else if (closed.Completed)
        {
            if (func is not null)
            {
                func.Invoke(AdsResultType.SUCCESS, [eType]);
            }
            else
            {
                // The window that asked has closed: the video was watched all the same, and its reward is paid.
                HDL.Log("Rewarded video watched with its requester gone; its reward is paid without it");
                pay?.Invoke();
            }
            QFData.GetQF(EQFType.AdView, EQF.AdView);
        }
        else
        {
            func?.Invoke(AdsResultType.SKIP, [eType]);
        }
    }

    /// <summary>Shows an interstitial unless the player bought no-ads or none is loaded.</summary>
    public void Interstitial() => RecordManager.SendAfterCommit(ShowInterstitial);

    private static void ShowInterstitial()
    {
        if (PlayerInfo.Instance is not { bNoAds: false } || !Service.IsInterstitialReady)
        {
            return;
        }
        Service.ShowInterstitial(HandleInterstitialClosed);
    }

    private static void HandleInterstitialClosed(string advertiser)
    {
        if (Service.DebugMode)
        {
            var line = "Interstitial closed from: " + advertiser + " -> Resume Game ";
            HDL.Log(line);
            Service.WriteDebugText(line);
        }
    }

    /// <summary>
    /// One more event towards an interstitial: when the count reaches the due count it starts again at 0 and
    /// an interstitial is asked for; the counters are saved every time.
    /// </summary>
    public void AddCount(ref int nCount, int nDue)
    {
        nCount++;
        if (nCount >= nDue)
        {
            nCount = 0;
            Interstitial();
        }
        SaveCount();
    }

    /// <summary>Counts a work, training or tactic mission result towards the next interstitial.</summary>
    public void AddMissionCount(MissionType eType)
    {
        switch (eType)
        {
            case MissionType.WORK: AddCount(ref nWorkCnt, WORK_DUE); break;
            case MissionType.TRAINING: AddCount(ref nTrainingCnt, TRAINING_DUE); break;
            case MissionType.PLAN: AddCount(ref nTacticCnt, TACTIC_DUE); break;
            default: break;
        }
    }

    public void SaveCount()
    {
        var prefs = Engine.Prefs;
        prefs.SetInt(KEY_INTERSTITIAL, nInterstitialCnt);
        prefs.SetInt(KEY_ERRAND, nErrandCnt);
        prefs.SetInt(KEY_WORK, nWorkCnt);
        prefs.SetInt(KEY_TRAINING, nTrainingCnt);
        prefs.SetInt(KEY_TACTIC, nTacticCnt);
        prefs.SetInt(KEY_ROULETTE, nRouletteCnt);
        prefs.Save();
    }

    /// <summary>The settings' ranking button: shows the board, signing in first when this run has not yet.</summary>
    public void ClickToRanking(SocialManager.LeaderBoardType eType)
    {
        if (SocialManager.Instance is not { } social)
        {
            return;
        }
        if (social.mAuthenticating)
        {
            social.ShowLeaderBoard(eType);
        }
        else
        {
            social.GameCenterLoginCheck(eType);
        }
    }

    /// <summary>Shows or hides the banner and the native-ad view; nothing before the player state exists.</summary>
    public void Banner(bool bShow, bool bTop, bool bNative)
    {
        if (PlayerInfo.Instance is null)
        {
            return;
        }
        if (!bShow)
        {
            Service.HideBanner();
            if (Obj_Native.Exists())
            {
                Obj_Native!.GameObject.SetActive(false);
            }
            return;
        }
        Service.ShowSmartBanner(bTop ? BannerPosition.Top : BannerPosition.Bottom);
        if (bNative)
        {
            NativeRequest(NativeAdCompleteSample);
        }
    }

    public void HideBanner() => Service.HideBanner();

    private void NativeRequest(NativeEventMessage cFunc)
    {
        cNativeEventMsg = cFunc;
        StartStep(NativeRequestStep());
    }

    private IEnumerator NativeRequestStep()
    {
        TakeLoadedAd();
        cNativeEventMsg?.Invoke(true, cNAC);
        NativeLoad();
        yield return null;
    }

    public void NativeAdCompleteSample(bool bSuccess, NativeAdClass cAd)
    {
        if (!Obj_Native.Exists())
        {
            return;
        }
        Obj_Native!.GameObject.SetActive(bSuccess);
        if (bSuccess)
        {
            Obj_Native.SetData(cAd, nativeAd);
        }
    }

    private void NativeLoad()
    {
        if (!bNativeLoad || adLoader is null)
        {
            return;
        }
        bNativeLoad = false;
        var device = Engine.Settings.GetString("Ads:TestDeviceId");
        adLoader.Load(new NativeAdRequest(device.Length > 0 ? [device] : []));
    }

    private void HandleNativeAdLoaded(NativeAd ad)
    {
        bNativeLoad = true;
        nativeAd = ad;
        unifiedNativeAdLoaded = true;
    }

    private void HandleNativeAdFailedToLoad(string reason)
    {
        bNativeLoad = true;
        HDL.Log("Native ad failed to load: " + reason);
    }
}
