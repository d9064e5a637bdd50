using Game;
using Platform;

namespace Host.Tests;

/// <summary>
/// Damage on a store the real host has played for a guild whose work troops stand at tier 5, where a new guild's
/// defaults would show: a lost record of work slot 1 is drawn again from tier 5's field with its line, and a member
/// whose record names another slot than his crew's has his crew's slot written into it, so that a later damage
/// naming him in that slot leaves his own crew at work; the host's starts and a second device that takes the backup agree.
/// </summary>
public sealed class GrownGuildStoreTests : IDisposable
{
    private const string ListedLine = "listed slot without a record drawn again";
    private const string NamedLine = "member whose record names another slot of his crew's kind set to his crew's";
    private const string DoubledLine = "member named by more than one crew at work";
    private const string EndedLine = "mission of a crew at work left with nobody ended without pay";

    private readonly HostRun _run = HostRun.Create();
    private readonly HostRun _second = HostRun.Create();

    public void Dispose()
    {
        _run.Dispose();
        _second.Dispose();
    }

    private static RecordManager R => RecordManager.Instance!;

    private static List<SlotInfo> Work => PlayerInfo.Instance!.dicSlot[MissionType.WORK];

    private static Table_Field TierFive => TableManager.Instance!.GetField(5, (int)MissionType.WORK - 1)!;

    /// <summary>
    /// Work troops at tier 5 and work slots 1 and 2 out at work on two missions of its field, member 1 in slot 1's
    /// crew and member 2 in slot 2's, each record naming his slot; all saved.
    /// </summary>
    private static void Grow()
    {
        var p = PlayerInfo.Instance!;
        for (var tier = 1; tier < 5; tier++)
        {
            Utility.Instance!.SetNextTroop(MissionType.WORK);
        }
        var field = TierFive;
        var missions = TableManager.Instance!.cTableWorkList.Where(r => r.nField == field.nField).Take(2).Select(static r => r.nId).ToArray();
        Work.Add(new SlotInfo { nIndex = 2, eMissionType = MissionType.WORK, bPurchase = true });
        for (var n = 1; n <= 2; n++)
        {
            var slot = Work[n - 1];
            (slot.nMissionIndex, slot.nFieldID, slot.eProgressType, slot.MSTime, slot.nTotalAttack, slot.uTraningValue, slot.nSuccessRate, slot.SoldierList)
                = (missions[n - 1], field.nId, ProgressType.PLAY, Engine.Now, 10, 1_000_000_000, 100, [n]);
            p.SoldierList.Single(m => m.nIndex == n).cMissionInfo = new MissionInfo { nIndex = n, eMissionType = MissionType.WORK };
        }
        R.Save(false);
        HostRun.Tick(1);
    }

    /// <summary>Slot 1 drawn again: waiting, on a mission of tier 5's field, member 1 at home. Its mission.</summary>
    private static int DrawnFromTierFive()
    {
        var slot = Work[0];
        Assert.Equal((1, ProgressType.READY, TierFive.nId), (slot.nIndex, slot.eProgressType, slot.nFieldID));
        Assert.Equal(TierFive.nField, TableManager.Instance!.GetMission(MissionType.WORK, slot.nMissionIndex)!.nField);
        Assert.Empty(slot.SoldierList);
        Assert.Equal(MissionType.NONE, PlayerInfo.Instance!.SoldierList.Single(static m => m.nIndex == 1).cMissionInfo.eMissionType);
        Assert.Equal(ProgressType.PLAY, Work[1].eProgressType);
        return slot.nMissionIndex;
    }

    [Fact]
    public void A_lost_record_of_work_slot_1_is_drawn_again_from_the_guilds_tier_at_the_hosts_start_and_on_a_second_device()
    {
        _run.WriteStore(HostRun.Secret);
        Assert.Equal(0, _run.Run(HostRun.Frames, HostRun.Fast).ExitCode);
        _run.InGame(_ =>
        {
            Grow();
            RecordManager.DeleteData("SaveLoaderSLOTWORK.1");
            HostRun.Tick(1);
        });

        var (code, output) = _run.Run(HostRun.Frames, HostRun.Fast);

        Assert.Equal((0, 1), (code, HostRun.Lines(output, ListedLine)));
        var mission = 0;
        _run.InGame(_ =>
        {
            mission = DrawnFromTierFive();
            Assert.Equal("저장하기 완료", HostRun.BackUp());
        });
        _second.WriteStore(HostRun.Secret);
        _second.TakeSavedGamesOf(_run);
        _second.InGame(store => Assert.Equal("불러오기 완료", HostRun.Restore(store)));
        foreach (var run in new[] { _run, _second })
        {
            (code, output) = run.Run(HostRun.Frames, HostRun.Fast);

            Assert.Equal((0, 0), (code, HostRun.Lines(output, ListedLine)));
            run.InGame(_ => Assert.Equal(mission, DrawnFromTierFive()));
        }
    }

    /// <summary>Member 1's record names work slot 2, as damage to his record that still reads leaves it; saved.</summary>
    private static void NameSlotTwoInMemberOne()
    {
        PlayerInfo.Instance!.SoldierList.Single(static m => m.nIndex == 1).cMissionInfo.nIndex = 2;
        R.Save(false);
        HostRun.Tick(1);
    }

    /// <summary>A later damage: work slot 2's crew names member 1 too; saved.</summary>
    private static void NameMemberOneInSlotTwo()
    {
        Work[1].SoldierList.Add(1);
        R.Save_Slot(MissionType.WORK, Work[1]);
        HostRun.Tick(1);
    }

    /// <summary>Both crews still at work with their own member, member 1's record naming slot 1, and no coin paid.</summary>
    private static void BothCrewsAtWork(long coins)
    {
        var p = PlayerInfo.Instance!;
        Assert.Equal([ProgressType.PLAY, ProgressType.PLAY], Work.Select(static s => s.eProgressType));
        Assert.Equal([[1], [2]], Work.Select(static s => s.SoldierList.ToArray()));
        var info = p.SoldierList.Single(static m => m.nIndex == 1).cMissionInfo;
        Assert.Equal((1, MissionType.WORK), (info.nIndex, info.eMissionType));
        Assert.Equal(coins, p.uCoin);
    }

    [Fact]
    public void A_member_whose_record_names_another_slot_keeps_his_crew_at_work_after_a_later_doubling_at_the_hosts_start_and_after_a_restore()
    {
        _run.WriteStore(HostRun.Secret);
        Assert.Equal(0, _run.Run(HostRun.Frames, HostRun.Fast).ExitCode);
        long coins = 0;
        _run.InGame(_ =>
        {
            Grow();
            NameSlotTwoInMemberOne();
            coins = PlayerInfo.Instance!.uCoin;
            // A backup of the damaged record, which the second device restores.
            Assert.Equal("저장하기 완료", HostRun.BackUp());
        });
        _second.WriteStore(HostRun.Secret);
        _second.TakeSavedGamesOf(_run);
        _second.InGame(store => Assert.Equal("불러오기 완료", HostRun.Restore(store)));

        // The mend, a restart, the later damage and a restart, on this device; and from the restore on the second.
        var mended = _run.Run(HostRun.Frames, HostRun.Fast);
        Assert.Equal((0, 1), (mended.ExitCode, HostRun.Lines(mended.Output, NamedLine)));
        foreach (var run in new[] { _run, _second })
        {
            var (code, output) = run.Run(HostRun.Frames, HostRun.Fast);
            Assert.Equal((0, 0, 0), (code, HostRun.Lines(output, NamedLine), HostRun.Lines(output, DoubledLine)));
            run.InGame(_ =>
            {
                BothCrewsAtWork(coins);
                NameMemberOneInSlotTwo();
            });

            (code, output) = run.Run(HostRun.Frames, HostRun.Fast);

            Assert.Equal((0, 1, 0), (code, HostRun.Lines(output, DoubledLine), HostRun.Lines(output, EndedLine)));
            run.InGame(_ => BothCrewsAtWork(coins));
        }
    }
}
