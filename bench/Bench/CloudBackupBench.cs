using BenchmarkDotNet.Attributes;
using Game;
using Platform;

namespace Bench;

/// <summary>
/// The game's own work of a cloud backup of a guild of 300 members: the snapshot, its JSON text, the cipher and
/// the saved game's bytes. Budget: the backup press's, within one frame (16.7 ms) at 8,000 members.
/// </summary>
[Budget(BudgetPath.BackupPressOrPricedStep)]
[MemoryDiagnoser]
public class CloudBackupBench
{
    [GlobalSetup]
    public void Setup()
    {
        var settings = new Settings().Set("Save:SecretKey", "BENCHKEY").Set("Cipher:Password", "uO7eKce6qkG6EMfRXZEaXTQ9vpqRTmpg4");
        Engine.Reset(new EngineOptions { Settings = settings, Prefs = new MemoryPreferences(), Random = new SeededRandom(7) });
        var root = new GameObject("Managers");
        root.AddComponent<TableManager>();
        root.AddComponent<Utility>();
        root.AddComponent<RecordManager>();
        var player = root.AddComponent<PlayerInfo>();
        Engine.Tick();
        var characters = TableManager.Instance!.cTableCharacterList;
        for (var i = 0; player.SoldierList.Count < 300; i++)
        {
            player.AddSoldier(characters[i % characters.Count].nId);
        }
    }

    [GlobalCleanup]
    public void Cleanup() => Engine.Reset();

    [Benchmark]
    public int PackBackup() => SocialManager.Pack(new RecordData(false)).Length;
}
