namespace Game;

/// <summary>The kind of rewarded video, handed back to the requester with the result.</summary>
public enum EAdsType
{
    NONE = 0,
    BUFF = 1,
    STAR = 2,
    SOLDIER = 3,
    INAPP = 4,
}

/// <summary>How a rewarded video ended for the requester; FAIL and SKIP are both failures.</summary>
public enum AdsResultType
{
    FAIL = 0,
    SUCCESS = 1,
    SKIP = 2,
    NONE = 3,
}

/// <summary>The texts and pictures of one native ad; all empty until an ad has loaded.</summary>
public class NativeAdClass
{
    public TextureAsset? TEX_Main;
    public TextureAsset? TEX_Logo;
    public TextureAsset? TEX_Info;
    public string sHeadline = "";
    public string sAdvertiser = "";
    public string sCall = "";

    /// <summary>The record of a loaded ad: its first image is the main picture.</summary>
    public static NativeAdClass From(NativeAd ad) => new()
    {
        TEX_Logo = ad.Icon,
        TEX_Info = ad.AdChoicesLogo,
        sHeadline = ad.Headline,
        sAdvertiser = ad.Advertiser,
        sCall = ad.CallToAction,
        TEX_Main = ad.Images.Count > 0 ? ad.Images[0] : null,
    };
}
