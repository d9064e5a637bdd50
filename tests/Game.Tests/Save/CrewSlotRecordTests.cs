using Game;
using Platform;

namespace Game.Tests.Save;

/// <summary>
/// A member out at work in one crew whose own record, of the crew's kind, names another slot or none, as damage to
/// his record that still reads leaves it, on a grown guild's SQLite stores (its work troops at tier 5, two work
/// crews at work on that field's missions): the start, or the restore, writes his crew's slot into his record, so a
/// later damage naming him in the other crew too leaves him in his own, whose mission goes on and pays, through a
/// restart and on a second device.
/// </summary>
public sealed class CrewSlotRecordTests : IDisposable
{
    private const string NamedLine = "member whose record names another slot of his crew's kind set to his crew's";
    private const string DoubledLine = "member named by more than one crew at work";
    private const string EndedLine = "mission of a crew at work left with nobody ended without pay";

    private readonly CloudStores _stores = new();

    public void Dispose() => _stores.Dispose();

    private static RecordManager R => RecordManager.Instance!;

    /// <summary>What member 1's record names beside his kind.</summary>
    public enum Named
    {
        /// <summary>The other crew's slot number.</summary>
        OtherSlot,

        /// <summary>The other crew's mission row.</summary>
        OtherMission,

        /// <summary>No slot: the rule for a member two crews name then takes the first of his kind.</summary>
        Nothing,
    }

    /// <summary>Each case: what his record names, his own work slot, and the lines the mend writes of it.</summary>
    public static TheoryData<Named, int, int, string> Cases()
    {
        var data = new TheoryData<Named, int, int, string>();
        foreach (var where in new[] { "at the start", "at a restore" })
        {
            data.Add(Named.OtherSlot, 1, 1, where);
            data.Add(Named.OtherMission, 1, 1, where);
            data.Add(Named.Nothing, 2, 0, where);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_mend_writes_his_crews_slot_into_his_record_so_a_later_doubling_leaves_his_crew_at_work(Named named, int own, int lines, string where)
    {
        var a = _stores.Start("a");
        var other = 3 - own;
        Grow(a.Player, own, named);
        string device;
        if (where == "at the start")
        {
            a.Tick();
            _stores.Start("a");
            device = "a";
        }
        else
        {
            Assert.Equal("저장하기 완료", a.BackUp().Title);
            Assert.Equal("불러오기 완료", _stores.Start("b").Restore().Title);
            device = "b";
        }
        Assert.Equal((lines, 0, 0), (Lines(NamedLine), Lines(DoubledLine), Lines(EndedLine)));
        var coins = PlayerInfo.Instance!.uCoin;

        var w = _stores.Start(device);

        Assert.Equal(0, Lines(NamedLine) + Lines(DoubledLine) + Lines(EndedLine));
        Assert.Equal((own, MissionType.WORK), (Member(w.Player).nIndex, Member(w.Player).eMissionType));
        // A later damage names him in the other crew too.
        var slot = w.Player.dicSlot[MissionType.WORK][other - 1];
        slot.SoldierList.Add(1);
        R.Save_Slot(MissionType.WORK, slot);
        w.Tick();

        w = _stores.Start(device);

        Assert.Equal((1, 0), (Lines(DoubledLine), Lines(EndedLine)));
        var work = w.Player.dicSlot[MissionType.WORK];
        Assert.Equal([ProgressType.PLAY, ProgressType.PLAY], work.Select(static s => s.eProgressType));
        Assert.Equal([1], work[own - 1].SoldierList);
        Assert.Equal([2], work[other - 1].SoldierList);
        Assert.Equal((own, MissionType.WORK), (Member(w.Player).nIndex, Member(w.Player).eMissionType));
        Assert.Equal(coins, w.Player.uCoin);

        w = _stores.Start(device);

        Assert.Equal(0, Lines(NamedLine) + Lines(DoubledLine) + Lines(EndedLine));
        Assert.Equal([1], w.Player.dicSlot[MissionType.WORK][own - 1].SoldierList);
    }

    /// <summary>
    /// Work troops at tier 5; work slots 1 and 2 at work on two missions of its field, member 1 in slot
    /// <paramref name="own"/>'s crew and member 2 in the other's, member 2's record naming his slot and member 1's
    /// what <paramref name="named"/> says; all saved.
    /// </summary>
    private static void Grow(PlayerInfo p, int own, Named named)
    {
        for (var tier = 1; tier < 5; tier++)
        {
            Utility.Instance!.SetNextTroop(MissionType.WORK);
        }
        var tables = TableManager.Instance!;
        var field = tables.GetField(5, (int)MissionType.WORK - 1)!;
        var missions = tables.cTableWorkList.Where(r => r.nField == field.nField).Take(2).Select(static r => r.nId).ToArray();
        var work = p.dicSlot[MissionType.WORK];
        work.Add(new SlotInfo { nIndex = 2, eMissionType = MissionType.WORK, bPurchase = true });
        for (var n = 1; n <= 2; n++)
        {
            var slot = work[n - 1];
            var member = n == own ? 1 : 2;
            (slot.nMissionIndex, slot.nFieldID, slot.eProgressType, slot.MSTime, slot.nTotalAttack, slot.uTraningValue, slot.nSuccessRate, slot.SoldierList)
                = (missions[n - 1], field.nId, ProgressType.PLAY, Engine.Now, 10, 1_000_000_000, 100, [member]);
            p.SoldierList.Single(m => m.nIndex == member).cMissionInfo = new MissionInfo { nIndex = n, eMissionType = MissionType.WORK };
        }
        var other = work[2 - own];
        Member(p).nIndex = named switch
        {
            Named.OtherSlot => other.nIndex,
            Named.OtherMission => other.nMissionIndex,
            _ => 0,
        };
        R.Save(false);
    }

    private static MissionInfo Member(PlayerInfo p) => p.SoldierList.Single(static m => m.nIndex == 1).cMissionInfo;

    private static int Lines(string text)
        => Engine.DevConsole.Recent.Count(l => l.Level == ConsoleLevel.Error && l.Text.Contains(text, StringComparison.Ordinal));
}
