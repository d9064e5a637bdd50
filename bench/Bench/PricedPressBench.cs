using BenchmarkDotNet.Attributes;
using Game;
using Platform;

namespace Bench;

/// <summary>
/// The two guild-wide priced presses of a loaded guild as their buttons run them: the PX recall (5 stars, every
/// running slot made ready and every busy member sent home) and the free re-founding (the honour, then coins,
/// troop grid, slots, milestones and every member back to their start). Before each press, untimed, every work,
/// training and tactic slot runs again with one in twenty members busy, and the troop grid is opened again. The
/// store is in memory, so the rows are the game's own work. Budget: the press's frame, a play frame, at most 16.7 ms.
/// </summary>
[Budget(BudgetPath.MovingFrame)]
[MemoryDiagnoser]
public class PricedPressBench
{
    private PlayerInfo _player = null!;
    private PopUpReTroops _window = null!;

    [Params(110, 2000, 8000)]
    public int Members { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _player = LoadedGuild.Start(Members);
        _window = new GameObject("PopUpReTroops").AddComponent<PopUpReTroops>();
        Engine.Tick();
    }

    [GlobalCleanup]
    public void Cleanup() => Engine.Reset();

    [IterationSetup(Target = nameof(Recall))]
    public void Busy()
    {
        _player.nStar = 1_000_000;
        foreach (var kind in new[] { MissionType.WORK, MissionType.TRAINING, MissionType.PLAN })
        {
            foreach (var slot in _player.dicSlot.GetValueOrDefault(kind) ?? [])
            {
                slot.eProgressType = ProgressType.PLAY;
            }
        }
        for (var i = 0; i < _player.SoldierList.Count; i += 20)
        {
            _player.SoldierList[i].cMissionInfo.eMissionType = MissionType.WORK;
            _player.SoldierList[i].cMissionInfo.nIndex = 1;
        }
    }

    [IterationSetup(Target = nameof(Refound))]
    public void Open()
    {
        foreach (var lines in _player.dicTroops.Values)
        {
            foreach (var line in lines.Keys.ToList())
            {
                lines[line] = true;
            }
        }
        _player.NoteTroopsChanged();
    }

    [Benchmark]
    public void Recall() => UIPXSlot.MsgReturn_SoldierMissionReset(PopUpResultType.CHECK, []);

    [Benchmark]
    public void Refound() => _window.ReTroopsFree();
}
