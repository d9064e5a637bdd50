namespace Platform;

/// <summary>
/// The phone's platform services that the game reaches. <see cref="Engine.Reset"/> puts in place the ones its
/// options name; the rest are made, offline or local, when first asked for. A test or the host may put another
/// in place at any time.
/// </summary>
public static class Services
{
    private static IGamesService? _games;
    private static IMailTransport? _mail;
    private static IAdsService? _ads;
    private static IAdNetwork? _adNetwork;
    private static IPurchasingService? _store;
    private static IMessagingService? _messaging;
    private static IWebTransport? _web;

    /// <summary>The games service: the local one in the data folder unless a test or the host puts another in place.</summary>
    public static IGamesService Games
    {
        get => _games ??= new LocalGamesService(
            Path.Combine(Engine.Device.DataPath, "games"),
            Engine.Settings.GetString("GamesService:PlayerId", "LocalPlayer"),
            Engine.Settings.GetString("GamesService:Achievements").Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries));
        set => _games = value;
    }

    /// <summary>The SMTP transport of outgoing mail.</summary>
    public static IMailTransport Mail
    {
        get => _mail ??= new SmtpMailTransport();
        set => _mail = value;
    }

    /// <summary>The ads mediation service: the offline one unless a test or the host puts another in place.</summary>
    public static IAdsService Ads
    {
        get => _ads ??= new OfflineAdsService();
        set => _ads = value;
    }

    /// <summary>The ad network reached directly (the developer's ad test scene): the offline one unless a test or the host puts another in place.</summary>
    public static IAdNetwork AdNetwork
    {
        get => _adNetwork ??= new OfflineAdNetwork();
        set => _adNetwork = value;
    }

    /// <summary>The in-app purchasing service: the offline store unless a test or the host puts another in place.</summary>
    public static IPurchasingService Store
    {
        get => _store ??= new OfflinePurchasingService();
        set => _store = value;
    }

    /// <summary>Push messages and analytics: the offline service unless a test or the host puts another in place.</summary>
    public static IMessagingService Messaging
    {
        get => _messaging ??= new OfflineMessagingService();
        set => _messaging = value;
    }

    /// <summary>The transport of web requests: real HTTP unless a test or the host puts another in place.</summary>
    public static IWebTransport Web
    {
        get => _web ??= new HttpWebTransport();
        set => _web = value;
    }

    internal static void Reset(EngineOptions options)
    {
        _games = options.Games;
        _mail = options.Mail;
        _ads = options.Ads;
        _adNetwork = options.AdNetwork;
        _store = options.Store;
        _messaging = options.Messaging;
        _web = options.Web;
    }
}
