using Platform;

namespace Game.Tests.PlayRules;

/// <summary>
/// A game on SQLite stores in a folder of its own, started and started again at instants in time zones as a phone
/// starts it; the game and the folder are gone at the end.
/// </summary>
internal sealed class ZoneGames : IDisposable
{
    private readonly string _folder;

    /// <summary>The folder in the temporary folder, named from <paramref name="prefix"/>.</summary>
    public ZoneGames(string prefix)
    {
        _folder = Path.Combine(Path.GetTempPath(), prefix + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_folder);
    }

    /// <summary>The game started last, or none yet.</summary>
    public PlayWorld? World { get; private set; }

    /// <summary>A zone at a fixed <paramref name="offset"/> from universal time.</summary>
    public static TimeZoneInfo Zone(TimeSpan offset)
        => TimeZoneInfo.CreateCustomTimeZone("Z" + offset.TotalMinutes, offset, "Z" + offset.TotalMinutes, "Z" + offset.TotalMinutes);

    public static TimeZoneInfo Zone(int nHours) => Zone(TimeSpan.FromHours(nHours));

    public string StoreFile(string name) => Path.Combine(_folder, name + ".db");

    /// <summary>Starts the game again on the store at an instant in a zone, or first, a new game; two frames run.</summary>
    public PlayWorld StartIn(DateTimeOffset at, TimeZoneInfo zone)
    {
        if (World is null)
        {
            World = PlayWorld.StartIn(at, zone, StoreFile("game"));
        }
        else
        {
            World.RestartIn(at, zone);
        }
        World.Tick(2);
        return World;
    }

    /// <summary>Starts the game on a device's store with the folder's saved games at an instant in a zone, as a player's next start there does.</summary>
    public PlayWorld Device(string device, DateTimeOffset at, TimeZoneInfo zone)
    {
        World?.Dispose();
        World = PlayWorld.StartWithCloud(at, zone, StoreFile(device), Path.Combine(_folder, "games"));
        World.Tick(2);
        return World;
    }

    public void Dispose()
    {
        World?.Dispose();
        Engine.Reset();
        Directory.Delete(_folder, true);
    }
}
