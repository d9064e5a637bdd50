namespace Platform;

/// <summary>The phone's platform services that the game reaches; fresh defaults after every <see cref="Engine.Reset"/>.</summary>
public static class Services
{
    static Services() => Engine.OnReset(ResetDefaults);

    private static IGamesService? _games;
    private static IMailTransport? _mail;
    private static IAdsService? _ads;
    private static IAdNetwork? _adNetwork;
    private static IPurchasingService? _store;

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

    private static void ResetDefaults()
    {
        _games = null;
        _mail = null;
        _ads = null;
        _adNetwork = null;
        _store = null;
    }
}
