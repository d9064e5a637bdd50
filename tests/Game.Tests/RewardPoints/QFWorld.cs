using Game.Tests.Startup;
using Platform;

namespace Game.Tests.RewardPoints;

/// <summary>
/// The in-game scene with the games-service object and the reward-points client on the local test address,
/// the start-up flags' gate set as asked, a scripted games service and web double; 09:00 on 18 December 2026.
/// </summary>
internal sealed class QFWorld : IDisposable
{
    public const string Key = "0123456789abcdef0123456789abcdef";
    public const string TestKey = "fedcba9876543210fedcba9876543210";
    public const string Api = "https://127.0.0.1:21050";

    private QFWorld(GameWorld game) => Game = game;

    public GameWorld Game { get; }

    public ScriptedWebTransport Web => Game.Web;

    public IPreferences Prefs => Game.Prefs;

    public QFManager QF => QFManager.Instance!;

    public static QFWorld Start(bool active = true, bool encryption = false, Action<Settings>? configure = null, IPreferences? prefs = null, IMailTransport? mail = null,
        ScriptedPurchasingService? store = null, ScriptedGamesService? games = null)
    {
        var game = GameWorld.Start(s =>
        {
            s.Set("QF:FrontHost", "127.0.0.1").Set("QF:ApiHost", "127.0.0.1").Set("QF:LoginHost", "127.0.0.1")
                .Set("QF:TestHost", "localhost")
                .Set("QF:CompanySerial", "11").Set("QF:GameSerial", "22")
                .Set("QF:TestCompanySerial", "33").Set("QF:TestGameSerial", "44")
                .Set("QF:Key", Key).Set("QF:TestKey", TestKey)
                .Set("QF:AppPackage", "app.quill").Set("QF:AppURL", "https://127.0.0.1/store/quill")
                .Set("QF:TestAppURL", "https://127.0.0.1/store-test/quill")
                .Set("QF:Encryption", encryption ? "true" : "false");
            configure?.Invoke(s);
        }, prefs, store, mail: mail, games: games);
        new GameObject("TopData").AddComponent<TopData>().bQuillfair = active;
        game.Load(GameScenes.InGameScene);
        var root = new GameObject("Services");
        root.AddComponent<SocialManager>();
        root.AddComponent<QFManager>();
        // The HUD's own link check runs just after it is made, while the player is still signed out.
        game.RunFor(0.2f);
        return new QFWorld(game);
    }

    public void Tick(int frames = 1) => Game.Tick(frames);

    public void RunFor(float seconds) => Game.RunFor(seconds);

    public QFWorld SignIn()
    {
        Services.Games.SignIn(_ => { });
        Tick(2);
        Assert.True(Services.Games.IsSignedIn);
        QF.QFInit(true);
        return this;
    }

    /// <summary>Links the player as the plain lookup would have stored it.</summary>
    public QFWorld Linked(long serial = 12345)
    {
        Prefs.SetString(QFManager.SerialKey, serial.ToString(System.Globalization.CultureInfo.InvariantCulture));
        QF.QFInterlock();
        return this;
    }

    public QFWorld Reply(string json)
    {
        Web.Respond(200, json);
        return this;
    }

    public WebRequest LastRequest => Web.Requests[^1];

    /// <summary>What each shown toast says: its text, or its picture when it has no text.</summary>
    public List<string> Toasts()
    {
        var list = new List<string>();
        foreach (var child in QF.trm_parent!.Children)
        {
            if (child.GetComponent<QFToast>() is { } point)
            {
                list.Add(point.txt_Message!.Text.Length > 0 ? point.txt_Message.Text : point.img_GetQF!.PictureName);
            }
            else if (child.GetComponent<QFErrorToast>() is { } text)
            {
                list.Add(text.TXT_Message!.Text);
            }
        }
        return list;
    }

    /// <summary>Lets a just-opened window finish its opening so its buttons take input.</summary>
    public T Window<T>() where T : IPopUp
    {
        RunFor(0.5f);
        return Assert.IsType<T>(PopUpManager.Top);
    }

    public void Dispose() => Game.Dispose();
}
