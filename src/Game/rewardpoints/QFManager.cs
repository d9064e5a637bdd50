using System.Globalization;

namespace Game;

/// <summary>
/// The client of the companion reward-points service: links this game's games-service account to a member of
/// the service on its web page, looks the member serial up, sends point awards in the plain or the enciphered
/// form, sends one daily login per calendar day and opens the link page, the companion app or its store page.
/// Active only while the start-up flags say so; the daily login does not ask.
/// </summary>
public partial class QFManager : Behaviour
{
    /// <summary>The settings section of the service's hosts, this game's serials and keys, and the switches.</summary>
    public const string SettingsSection = "QF:";

    /// <summary>The stored member serial (decimal text, "0" when the service said the player is not linked).</summary>
    public const string SerialKey = "QFSNS";

    public const string Guest = "Guest";

    /// <summary>How long an exchange may wait for its answer, in seconds.</summary>
    public const int ExchangeTimeout = 10;

    /// <summary>The kind of account sent: a games-service account.</summary>
    public const int _gameAccountType = 2;

    /// <summary>The store kind sent to the link page.</summary>
    public const int _gameMarketType = 1;

    public static QFManager? Instance;

    /// <summary>Use the test configuration.</summary>
    public bool bTest;

    /// <summary>Send the member-serial lookup and the award in the enciphered form.</summary>
    public bool bEncryption;

    private string sKey = "";
    private string sTestKey = "";

    private long _cSN;
    private long _gSN;
    private long _cSNtest;
    private long _gSNtest;

    public string sURLGoQuillfair = "";
    public string sTestURLGoQuillfair = "";
    public string sURLGetMemberSNumber = "";
    public string sTestURLGetMemberSNumber = "";
    public string sURLGetQF = "";
    public string sTestURLGetQF = "";
    public string sURLGetDailyLogin = "";
    public string sTestURLGetDailyLogin = "";
    public string sGameGetDAccountZmcryUrl = "";
    public string sTestGameGetDAccountZmcryUrl = "";
    public string sGameQFUPDcryUrl = "";
    public string sTestGameQFUPDcryUrl = "";
    public string sAppURL = "";
    public string sTestAppURL = "";

    /// <summary>The companion app's package name.</summary>
    public string sAppPackage = "";

    /// <summary>Templates of the point toast and the text toast, and the object the toasts are put under.</summary>
    public GameObject? pfb_QF;
    public GameObject? pfb_Toast;
    public GameObject? trm_parent;

    /// <summary>The games-service player id while signed in, otherwise "Guest".</summary>
    public string _gameAccountTypeID = Guest;

    private string aesKey = "";

    /// <summary>The rolling key of enciphered awards: empty until a successful enciphered lookup of this run.</summary>
    private string authKey = "";

    /// <summary>The member serial of the last successful enciphered lookup.</summary>
    public long dAccount;

    /// <summary>Linked: the stored member serial is not 0.</summary>
    public bool bQF;

    /// <summary>A daily-limit reply came in this run (any, the game's, the player's); kept until the program ends.</summary>
    public bool bTodayLimit;
    public bool bTodayGameLimit;
    public bool bTodayUserLimit;

    /// <summary>The link page was opened and the player has not come back yet.</summary>
    public bool bOpenQF;

    /// <summary>The companion app or its store page was opened.</summary>
    public bool bOpenQFApp;

    /// <summary>The caller waiting for the next lookup result.</summary>
    public QFDelegate? cFunc;

    /// <summary>The result handlers of the lookup, the award and the daily login in flight, one slot each.</summary>
    public QFDelegate? cb_blSNCBFN;
    public QFPointDelegate? cb_bnQFCBFN;

    /// <summary>The daily login's handler: it has none, nothing is done with its reply.</summary>
    public QFDelegate? cb_bDLCBFN;

    /// <summary>The kind of the last award sent.</summary>
    public EQFType eType;

    /// <summary>Whether the start-up flags turn the client on.</summary>
    public static bool Active => TopData.Instance is { } top && top.bQuillfair;

    private static bool SignedIn => Services.Games.IsSignedIn;

    protected override void OnCreate()
    {
        Instance = this;
        ReadSettings(Engine.Settings);
        aesKey = sKey;
        if (bTest)
        {
            sURLGoQuillfair = sTestURLGoQuillfair;
            sURLGetMemberSNumber = sTestURLGetMemberSNumber;
            sURLGetQF = sTestURLGetQF;
            sURLGetDailyLogin = sTestURLGetDailyLogin;
            sGameGetDAccountZmcryUrl = sTestGameGetDAccountZmcryUrl;
            sGameQFUPDcryUrl = sTestGameQFUPDcryUrl;
            sAppURL = sTestAppURL;
            _cSN = _cSNtest;
            _gSN = _gSNtest;
            aesKey = sTestKey;
        }
        pfb_QF ??= QFTemplates.Toast;
        pfb_Toast ??= QFTemplates.ErrorToast;
        trm_parent ??= new GameObject("QFToasts", GameObject);
    }

    protected override void OnDestroy()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }

    protected override void OnStart()
    {
        if (Active)
        {
            QFInterlock();
            QFInit(true);
        }
    }

    /// <summary>Back from the link page or the app the serial is looked up again, which stores a new link.</summary>
    protected override void OnApplicationPause(bool paused)
    {
        if (paused || !Active)
        {
            return;
        }
        if (bOpenQF)
        {
            QFClick(null);
            bOpenQF = false;
        }
        else if (bOpenQFApp)
        {
            bOpenQFApp = false;
            QFClick(null);
        }
        else
        {
            QFResume(null);
        }
    }

    /// <summary>Remembers the caller and looks the member serial up, signing in first when needed.</summary>
    public void QFClick(QFDelegate? func)
    {
        cFunc = func;
        if (SignedIn)
        {
            GetMemberSN(GetSNDelegate);
        }
        else if (SocialManager.Instance is { } social)
        {
            social.Authenticate(SignCheck);
        }
    }

    /// <summary>Remembers the caller and looks the member serial up only when already signed in.</summary>
    public void QFResume(QFDelegate? func)
    {
        cFunc = func;
        if (SignedIn)
        {
            GetMemberSN(GetSNDelegate);
        }
    }

    /// <summary>
    /// Refreshes the account id. A sign-in that failed (false) is not the service's word on the link: the stored link
    /// stands until a lookup answers, so the awards owed to it stay owed.
    /// </summary>
    public void QFInit(bool bLogin) => _gameAccountTypeID = bLogin && SignedIn ? Services.Games.PlayerId : Guest;

    public void QFInterlock() => bQF = StoredSerial() != 0;

    public void LogOut()
    {
        Engine.Prefs.SetString(SerialKey, "0");
        QFInterlock();
    }

    /// <summary>The answer to the HUD's link question: only a yes opens the link page.</summary>
    public void RegQF(bool bReg)
    {
        if (bReg)
        {
            GoQuillfair();
        }
    }

    public void GoQuillfair()
    {
        bOpenQF = true;
        if (sURLGoQuillfair.Length == 0)
        {
            HDL.Log("@@@QF GoQuillfair : no host is set");
            return;
        }
        var url = QFPacket.LinkPageUrl(sURLGoQuillfair, _cSN, _gSN, _gameAccountTypeID);
        HDL.Log("@@@QF GoQuillfair : url = " + url);
        Engine.Device.OpenUrl(url);
    }

    /// <summary>Starts the companion app, or opens its store page when it is not installed.</summary>
    public void OpenQFApp()
    {
        bOpenQFApp = true;
        try
        {
            if (sAppPackage.Length > 0 && Engine.Device.LaunchApplication(sAppPackage))
            {
                return;
            }
        }
        catch (InvalidOperationException e)
        {
            HDL.Log("exception" + e.Message);
        }
        if (sAppURL.Length == 0)
        {
            HDL.Log("@@@QF OpenQFApp : no store page is set");
            return;
        }
        Engine.Device.OpenUrl(sAppURL);
    }

    /// <summary>A text toast.</summary>
    public void CreateToast(string text)
    {
        if (Spawn(pfb_Toast)?.GetComponent<QFErrorToast>() is { } toast)
        {
            toast.CreateToast(text);
        }
    }

    /// <summary>A point toast: the points awarded, or which daily limit was reached.</summary>
    public void CreateGetQFPoint(int point, EQFToast eToast)
    {
        if (Spawn(pfb_QF)?.GetComponent<QFToast>() is { } toast)
        {
            toast.CreateGetQFPoint(point, eToast);
        }
    }

    /// <summary>The stored member serial; 0 when missing or not a number.</summary>
    public static long StoredSerial()
    {
        var text = Engine.Prefs.GetString(SerialKey, "0");
        return long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n) ? n : 0;
    }

    private GameObject? Spawn(GameObject? template)
    {
        if (template is null || !trm_parent.Exists())
        {
            HDL.Log("@@@QF : no toast template");
            return null;
        }
        return Engine.Instantiate(template, trm_parent);
    }

    private void ReadSettings(Settings s)
    {
        bTest = GameSettings.RewardPointsTest.Read(s);
        bEncryption = GameSettings.RewardPointsEncryption.Read(s);
        sKey = s.GetSecret(SettingsSection + "Key");
        sTestKey = s.GetSecret(SettingsSection + "TestKey");
        // The requests and the lines that log them carry the serials in these fields ("cSN":512, CSN=512, GSN=42).
        s.AddSecretField("cSN");
        s.AddSecretField("gSN");
        _cSN = Serial(s, SettingsSection + "CompanySerial");
        _gSN = Serial(s, SettingsSection + "GameSerial");
        _cSNtest = Serial(s, SettingsSection + "TestCompanySerial");
        _gSNtest = Serial(s, SettingsSection + "TestGameSerial");
        sAppPackage = s.GetString(SettingsSection + "AppPackage");
        sAppURL = s.GetString(SettingsSection + "AppURL");
        sTestAppURL = s.GetString(SettingsSection + "TestAppURL");
        var front = s.GetString(SettingsSection + "FrontHost");
        var api = s.GetString(SettingsSection + "ApiHost");
        var login = s.GetString(SettingsSection + "LoginHost");
        var test = s.GetString(SettingsSection + "TestHost");
        sURLGoQuillfair = Endpoint("https", front, 21040, "/ZMLGame/");
        sURLGetMemberSNumber = Endpoint("https", api, 21050, "/GameGetDAccount");
        sURLGetQF = Endpoint("https", api, 21050, "/GameQFUPD");
        sGameGetDAccountZmcryUrl = Endpoint("https", api, 21050, "/GameGetDAccountZmcry");
        sGameQFUPDcryUrl = Endpoint("https", api, 21050, "/GameQFUPDZmcry");
        sURLGetDailyLogin = Endpoint("https", login, 41050, "/DailyLogin");
        sTestURLGoQuillfair = Endpoint("http", test, 21040, "/ZMLGame/");
        sTestURLGetMemberSNumber = Endpoint("http", test, 21050, "/GameGetDAccount");
        sTestURLGetQF = Endpoint("http", test, 21050, "/GameQFUPD");
        sTestGameGetDAccountZmcryUrl = Endpoint("https", test, 21050, "/GameGetDAccountZmcry");
        sTestGameQFUPDcryUrl = Endpoint("https", test, 21050, "/GameQFUPDZmcry");
        sTestURLGetDailyLogin = Endpoint("https", test, 41050, "/DailyLogin");
    }

    private static string Endpoint(string scheme, string host, int port, string path)
        => host.Length == 0 ? "" : scheme + "://" + host + ":" + port.ToString(CultureInfo.InvariantCulture) + path;

    /// <summary>
    /// A serial setting as a number. Both its text and the number as requests write it ("007" goes out as "7") are
    /// secrets, masked wherever they stand alone once long enough not to be taken for a year or a count; a short
    /// one is masked in the fields that carry it.
    /// </summary>
    private static long Serial(Settings s, string key)
    {
        var text = s.GetString(key);
        var n = long.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var v) ? v : 0;
        s.AddSecretNumber(text);
        s.AddSecretNumber(n.ToString(CultureInfo.InvariantCulture));
        return n;
    }
}
