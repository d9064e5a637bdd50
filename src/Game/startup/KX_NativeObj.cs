using System.Numerics;

namespace Game;

/// <summary>
/// The native-ad view on the overlay canvas: an inner panel with the main picture, the icon, the ad-choices
/// mark, the headline, the advertiser and the call to action, and a close button.
/// </summary>
public class KX_NativeObj : Behaviour
{
    public GameObject? OBJ_Panel;
    public CanvasImage? TEX_Main;
    public CanvasImage? TEX_Logo;
    public CanvasImage? TEX_Info;
    public CanvasText? TXT_Headline;
    public CanvasText? TXT_Advertiser;
    public CanvasText? TXT_Call;
    public CanvasButton? BTN_Close;

    protected override void OnCreate() => BTN_Close?.Click.Add(this, nameof(Click_Close));

    /// <summary>
    /// Shows the record and registers its widgets with the network's ad so that it counts impressions and
    /// clicks; with no ad loaded yet the inner panel stays hidden.
    /// </summary>
    public void SetData(NativeAdClass cAd, NativeAd? ad)
    {
        ArgumentNullException.ThrowIfNull(cAd);
        if (ad is null)
        {
            OBJ_Panel?.SetActive(false);
            return;
        }
        // Once an ad has come the panel shows again, even if an earlier window found none.
        OBJ_Panel?.SetActive(true);
        GameObject.LocalScale = Vector3.One;
        GameObject.LocalPosition = Vector3.Zero;
        Show(TEX_Main, cAd.TEX_Main, ad, NativeAdAsset.Image);
        Show(TEX_Logo, cAd.TEX_Logo, ad, NativeAdAsset.Icon);
        Show(TEX_Info, cAd.TEX_Info, ad, NativeAdAsset.AdChoices);
        Show(TXT_Headline, cAd.sHeadline, ad, NativeAdAsset.Headline);
        Show(TXT_Advertiser, cAd.sAdvertiser, ad, NativeAdAsset.Advertiser);
        Show(TXT_Call, cAd.sCall, ad, NativeAdAsset.CallToAction);
    }

    private static void Show(CanvasImage? widget, TextureAsset? picture, NativeAd ad, NativeAdAsset asset)
    {
        if (widget is null)
        {
            return;
        }
        widget.Texture = picture;
        ad.RegisterView(asset, widget);
    }

    private static void Show(CanvasText? widget, string text, NativeAd ad, NativeAdAsset asset)
    {
        if (widget is null)
        {
            return;
        }
        widget.Text = text;
        ad.RegisterView(asset, widget);
    }

    public void Click_Close() => Engine.Destroy(GameObject);
}
