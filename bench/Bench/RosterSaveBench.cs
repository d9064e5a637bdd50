using BenchmarkDotNet.Attributes;
using Game;
using Platform;

namespace Bench;

/// <summary>
/// The whole-roster save (re-founding, the restore's write-back) and the restore's check of a snapshot, for a full
/// guild and for a roster far past what a guild holds. The member-by-member save is the old form, which wrote and
/// enciphered the index once per member; the roster save writes it once. Budget: the press's frame, a play frame,
/// at most 16.7 ms.
/// </summary>
[Budget(BudgetPath.MovingFrame)]
[MemoryDiagnoser]
public class RosterSaveBench
{
    private string _snapshot = "";

    [Params(NC.MAX_SOLDIER, 8003)]
    public int Members { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        var clock = LargeSave.Clock();
        var root = LargeSave.Managers(new MemoryPreferences(), clock);
        var player = root.AddComponent<PlayerInfo>();
        Engine.Tick();
        var characters = TableManager.Instance!.cTableCharacterList;
        for (var i = 0; player.SoldierList.Count < Members; i++)
        {
            player.AddSoldier(characters[i % characters.Count].nId);
        }
        _snapshot = new RecordData(false).ToJson();
    }

    [GlobalCleanup]
    public void Cleanup() => Engine.Reset();

    [Benchmark(Baseline = true)]
    public void SaveMemberByMember()
    {
        foreach (var member in PlayerInfo.Instance!.SoldierList)
        {
            RecordManager.Instance!.Save_Soldier(member, false, false);
        }
    }

    [Benchmark]
    public void SaveRoster() => RecordManager.Instance!.Save_Soldier(false);

    /// <summary>The restore's read and check of the snapshot; past a guild's places it is refused at the count.</summary>
    [Benchmark]
    public bool CheckSnapshot()
    {
        try
        {
            return RecordData.FromJson(_snapshot) is not null;
        }
        catch (RecordDamagedException)
        {
            return false;
        }
    }
}
