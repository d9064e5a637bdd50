/*
 * Times five MedalManager formulas on one game state that Setup builds and Cleanup resets. Setup
 * adds the components, then replaces the player's medals and troop grid, and last makes the member
 * that the attack benchmark passes in. Each benchmark returns its result, so the call can't be
 * optimised away.
 */
using BenchmarkDotNet.Attributes;
using Game;
using Platform;

namespace Bench;

/// <summary>
/// The medal formulas the list rows ask every frame, with 30 medals at level 30 and a grid open to tier 10 on every
/// line. Budget: a play frame, at most 16.7 ms.
/// </summary>
[Budget(BudgetPath.MovingFrame)]
[MemoryDiagnoser]
public class MedalFormulaBench
{
    private SoldierInfo _member = null!;

    [GlobalSetup]
    public void Setup()
    {
        Engine.Reset();
        var go = new GameObject("Managers");
        var tables = go.AddComponent<TableManager>();
        if (tables.LoadError is not null)
        {
            // A failed table load ends the run here, before anything is timed.
            throw tables.LoadError;
        }
        go.AddComponent<Utility>();
        var player = go.AddComponent<PlayerInfo>();
        player.MedalList.Clear();
        for (var id = 1; id <= 30; id++)
        {
            var medal = new MedalInfo(id) { nLevel = 30 };
            // Fills in a row only where the constructor left TM null; medal 7 would get nId 7.
            medal.TM ??= new Table_Medal { nId = id, nBonusAmountPerLevel1 = 500, nBonusAmountPerLevel2 = 1 };
            player.MedalList.Add(medal);
        }
        player.dicTroops.Clear();
        for (var tier = 1; tier <= 30; tier++)
        {
            // Tier 10 is true on all three lines and tier 11 false, giving 30 open entries of 90.
            player.dicTroops[tier] = new Dictionary<int, bool> { [1] = tier <= 10, [2] = tier <= 10, [3] = tier <= 10 };
        }
        // The abilities are joined bitwise, so one member carries all three.
        _member = new SoldierInfo
        {
            nAttack = 150,
            eGrade = SoldierGrade.GENERAL,
            eAbilityType = AbilityType.SIGNAL | AbilityType.MUSIC | AbilityType.TANK,
        };
    }

    [GlobalCleanup]
    public void Cleanup() => Engine.Reset();

    [Benchmark]
    public int AttackOfOneMember() => MedalManager.AttackCalculate(_member, true);

    [Benchmark]
    public int ErrandReward() => MedalManager.RewardCalculate(MissionType.ERRAND, 123_456);

    [Benchmark]
    public int WorkReward() => MedalManager.RewardCalculate(MissionType.WORK, 123_456);

    [Benchmark]
    public int SuccessRate() => MedalManager.SuccessRate(MissionType.PLAN);

    [Benchmark]
    public int Experience() => MedalManager.ExpRate(SoldierGrade.OFFICER, 500);
}
