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

    /// <summary>True when a rewarded video is ready to show; no side effect.</summary>
    public bool AdsCheck() => bRewardedReady;
}
