namespace Game;

/// <summary>The ad service through which the game reaches rewarded videos.</summary>
public class AdsManager : Behaviour
{
    public static AdsManager? Instance;

    /// <summary>A rewarded video is loaded and can be shown; set by the ads mediation service.</summary>
    public bool bRewardedReady;

    protected override void OnCreate() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }

    /// <summary>A banner is on screen.</summary>
    public bool bBannerShown;

    /// <summary>The native ad beside the banner is on screen.</summary>
    public bool bNativeShown;

    /// <summary>True when a rewarded video is ready to show; no side effect.</summary>
    public bool AdsCheck() => bRewardedReady;

    public bool IsBannerShown => bBannerShown;

    /// <summary>Shows or hides the banner (at the top or the bottom) and, with it, the native ad.</summary>
    public void Banner(bool bShow, bool bTop, bool bNative)
    {
        _ = bTop;
        bBannerShown = bShow;
        bNativeShown = bShow && bNative;
    }

    public void HideBanner()
    {
        bBannerShown = false;
        bNativeShown = false;
    }
}
