using Game;
using Microsoft.Extensions.Time.Testing;
using Platform;

namespace Game.Tests.Save;

/// <summary>The test world with the record component and the player state, on a given store, at 09:00 on 18 December 2026.</summary>
internal static class SaveWorld
{
    public const string Secret = TestWorld.Secret;

    public static readonly TimeZoneInfo Seoul = TestWorld.Zone;

    public static FakeTimeProvider Clock(DateTime local) => TestWorld.ClockAt(local);

    /// <summary>Resets the engine on <paramref name="prefs"/> and creates the managers; the first frame has not run yet.</summary>
    public static PlayerInfo Start(IPreferences prefs, FakeTimeProvider? clock = null, string culture = "ko-KR")
    {
        TestWorld.Start(new() { Clock = clock, Prefs = prefs, Random = new SeededRandom(0), Configure = s => s.Set("Device:Culture", culture) });
        var root = new GameObject("Managers");
        root.AddComponent<RecordManager>();
        return root.AddComponent<PlayerInfo>();
    }

    /// <summary>Like <see cref="Start"/> with the shipped design tables and the shared functions, as the game has them.</summary>
    public static PlayerInfo StartGame(IPreferences prefs, FakeTimeProvider? clock = null, string culture = "ko-KR")
    {
        TestWorld.Start(new() { Clock = clock, Prefs = prefs, Configure = s => s.Set("Device:Culture", culture) });
        var root = new GameObject("Managers");
        root.AddComponent<TableManager>();
        root.AddComponent<Utility>();
        root.AddComponent<RecordManager>();
        return root.AddComponent<PlayerInfo>();
    }

    public static RecordManager Records => RecordManager.Instance!;

    /// <summary>Runs test frames of <see cref="TestWorld.Frame"/>, the first of which starts the managers.</summary>
    public static void Tick(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            Engine.Tick(TestWorld.Frame);
        }
    }

    /// <summary>
    /// Every field a failed step puts back (carried, kept on the device, worked out at a start), by group and name, as
    /// the snapshot writes it. Play seconds count on while a window waits, whatever the step did: they read 0.
    /// </summary>
    public static SortedDictionary<string, string> PutBackFields()
    {
        var p = PlayerInfo.Instance!;
        var fields = new SortedDictionary<string, string>(StringComparer.Ordinal);
        foreach (var group in new[] { PlayerGroup.Carried, PlayerGroup.OnDevice, PlayerGroup.WorkedOutAtStart })
        {
            foreach (var name in StoredState.Fields(group))
            {
                var field = PlayerFields.Field(name);
                var text = RecordData.FieldText(field.GetValue(p), field.FieldType);
                fields[group + " " + name] = System.Text.RegularExpressions.Regex.Replace(text, "\"nTotalPlayTime\":\\d+", "\"nTotalPlayTime\":0");
            }
        }
        return fields;
    }
}
