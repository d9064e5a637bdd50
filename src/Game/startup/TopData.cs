using System.Collections;

namespace Game;

/// <summary>The store that installed the game.</summary>
public enum EMARKET
{
    GOOGLE = 0,
    ONESTORE = 1,
}

/// <summary>
/// The persistent start-up flags: which store installed the game, whether the reward-points client is on,
/// whether analytics may be sent, and the developer switches. Made with the title scene, kept for the run.
/// </summary>
public class TopData : Behaviour
{
    public const string GooglePackage = "com.android.vending";
    public const string OneStorePackage = "com.skt.skaf.A000Z00040";

    public static TopData? Instance;

    /// <summary>Developer switch: erase the whole preferences store at every start.</summary>
    public bool bReset;

    /// <summary>Developer switch: the player state copies it and the cheat panel shows itself while it is on.</summary>
    public bool bCheat;

    /// <summary>Ask the geo-IP service for the country at start.</summary>
    public bool bQFFlag;

    /// <summary>The reward-points client is active; the geo-IP lookup overwrites it.</summary>
    public bool bQuillfair;

    /// <summary>The messaging and analytics service passed its dependency check.</summary>
    public bool bAnalyticsReady;

    public EMARKET eMarket;

    /// <summary>Takes the scene values of the switches from the settings; every switch is off unless set.</summary>
    public void ReadSettings(Settings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        bReset = GameSettings.Reset.Read(settings);
        bCheat = GameSettings.Cheat.Read(settings);
        bQFFlag = GameSettings.GeoLookup.Read(settings);
        bQuillfair = GameSettings.Quillfair.Read(settings);
    }

    protected override void OnCreate()
    {
        Instance = this;
        Engine.KeepAcrossLoads(GameObject);
        eMarket = CheckMarket();
        if (bReset)
        {
            Engine.Prefs.DeleteAll();
        }
        if (bQFFlag)
        {
            StartStep(GetGeoIP());
        }
    }

    protected override void OnDestroy()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }

    /// <summary>The store from the installer's package name; a side-loaded game counts as the first store.</summary>
    public static EMARKET CheckMarket() => Engine.Device.InstallerPackageName switch
    {
        OneStorePackage => EMARKET.ONESTORE,
        _ => EMARKET.GOOGLE,
    };

    /// <summary>Asks the geo-IP service for the country: a reply holding "KOR" turns the reward-points client on.</summary>
    public IEnumerator GetGeoIP()
    {
        var host = Engine.Settings.GetString("GeoIP:Host");
        if (host.Length == 0)
        {
            HDL.Log("GeoIP", "no host set");
            bQuillfair = IsKoreanDevice();
            yield break;
        }
        using var www = WebRequest.Get("http://" + host + "/self");
        _ = www.Send();
        while (!www.IsDone)
        {
            yield return null;
        }
        bQuillfair = www.Error.Length > 0 ? IsKoreanDevice() : www.Text.Contains("KOR", StringComparison.Ordinal);
    }

    private static bool IsKoreanDevice() => Engine.Device.SystemLanguage == "Korean";
}
