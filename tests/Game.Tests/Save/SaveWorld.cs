using Game;
using Microsoft.Extensions.Time.Testing;
using Platform;

namespace Game.Tests.Save;

/// <summary>A fresh engine with the record component and the player state, on a given store, at 09:00 on 18 December 2026 in Seoul.</summary>
internal static class SaveWorld
{
    public const string Secret = "TESTKEY1";

    public static readonly TimeZoneInfo Seoul = TimeZoneInfo.CreateCustomTimeZone("KST", TimeSpan.FromHours(9), "KST", "KST");

    public static FakeTimeProvider Clock(DateTime local)
    {
        var clock = new FakeTimeProvider(new DateTimeOffset(local - TimeSpan.FromHours(9), TimeSpan.Zero));
        clock.SetLocalTimeZone(Seoul);
        return clock;
    }

    /// <summary>Resets the engine on <paramref name="prefs"/> and creates the managers; the first frame has not run yet.</summary>
    public static PlayerInfo Start(IPreferences prefs, FakeTimeProvider? clock = null, string culture = "ko-KR")
    {
        var settings = new Settings().Set("Save:SecretKey", Secret).Set("Device:Culture", culture);
        Engine.Reset(new EngineOptions { Prefs = prefs, Settings = settings, Clock = clock ?? Clock(new DateTime(2026, 12, 18, 9, 0, 0)) });
        var root = new GameObject("Managers");
        root.AddComponent<RecordManager>();
        return root.AddComponent<PlayerInfo>();
    }

    /// <summary>Like <see cref="Start"/> with the shipped design tables and the shared functions, as the game has them.</summary>
    public static PlayerInfo StartGame(IPreferences prefs, FakeTimeProvider? clock = null, string culture = "ko-KR")
    {
        var settings = new Settings().Set("Save:SecretKey", Secret).Set("Device:Culture", culture);
        Engine.Reset(new EngineOptions { Prefs = prefs, Settings = settings, Clock = clock ?? Clock(new DateTime(2026, 12, 18, 9, 0, 0)), Random = new SeededRandom(7) });
        var root = new GameObject("Managers");
        root.AddComponent<TableManager>();
        root.AddComponent<Utility>();
        root.AddComponent<RecordManager>();
        return root.AddComponent<PlayerInfo>();
    }

    public static RecordManager Records => RecordManager.Instance!;
}
