namespace Platform;

/// <summary>The phone's platform services that the game reaches; fresh defaults after every <see cref="Engine.Reset"/>.</summary>
public static class Services
{
    static Services() => Engine.OnReset(ResetDefaults);

    private static IGamesService? _games;

    /// <summary>The games service: the local one in the data folder unless a test or the host puts another in place.</summary>
    public static IGamesService Games
    {
        get => _games ??= new LocalGamesService(
            Path.Combine(Engine.Device.DataPath, "games"),
            Engine.Settings.GetString("GamesService:PlayerId", "LocalPlayer"));
        set => _games = value;
    }

    private static void ResetDefaults() => _games = null;
}
