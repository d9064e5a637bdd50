namespace Game;

public partial class PopUpManager
{
    /// <summary>The sprite of the dim panel's first child; its alpha is the dim's strength.</summary>
    public static SpriteWidget? PopUpDim;

    private void BindDim()
    {
        PopUpDim = goDim is { ChildCount: > 0 } dim ? dim.GetChild(0).GetComponent<SpriteWidget>() : null;
    }

    private static void ApplyDim()
    {
        if (PopUpDimObject?.GetComponent<Panel>() is { } panel)
        {
            panel.Depth = nDimDepth;
        }
        if (PopUpDim is not null)
        {
            PopUpDim.Alpha = fDimAlpha;
        }
    }

    private static bool BackKeyPressed() => InputState.BackPressed;

    /// <summary>Every open shows the banner at the top, with a native ad except over the unlock window.</summary>
    private static void ShowBanner(PopUpType type) => AdsManager.Instance?.Banner(true, true, type != PopUpType.UNLOCK);

    private static void HideBanner() => AdsManager.Instance?.Banner(false, true, true);

    /// <summary>A banner still on screen with no window open is hidden again.</summary>
    private static void HideStrayBanner()
    {
        if (cStack.Count == 0 && AdsManager.Instance is { } ads && ads.IsBannerShown)
        {
            ads.HideBanner();
        }
    }
}
