namespace Platform;

/// <summary>The phone's platform services that the game reaches; fresh defaults after every <see cref="Engine.Reset"/>.</summary>
public static class Services
{
    static Services() => Engine.OnReset(ResetDefaults);

    private static IGamesService? _games;
    private static IMailTransport? _mail;

    /// <summary>The games service: the local one in the data folder unless a test or the host puts another in place.</summary>
    public static IGamesService Games
    {
        get => _games ??= new LocalGamesService(
            Path.Combine(Engine.Device.DataPath, "games"),
            Engine.Settings.GetString("GamesService:PlayerId", "LocalPlayer"));
        set => _games = value;
    }

    /// <summary>The SMTP transport of outgoing mail.</summary>
    public static IMailTransport Mail
    {
        get => _mail ??= new SmtpMailTransport();
        set => _mail = value;
    }

    private static void ResetDefaults()
    {
        _games = null;
        _mail = null;
    }
}
