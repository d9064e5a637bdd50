using Game;
using Platform;

namespace Game.Tests.Save;

/// <summary>
/// A member named by more than one crew out at work, as damage to a crew's numbers or a backup made elsewhere leaves
/// him, on SQLite stores through restarts and the settings window's backup and restore buttons: at the start, or at
/// the restore, he stays in the crew his own record names (the first, where it names none of them) and is taken out
/// of the others, with one line; a crew so left with nobody ends its mission without pay; the mended crews are what
/// the store keeps, and the other crew's result frees the rest of its crew but not him.
/// </summary>
public sealed class DoubledCrewTests : IDisposable
{
    private readonly CloudStores _stores = new();

    public void Dispose() => _stores.Dispose();

    private static RecordManager R => RecordManager.Instance!;

    /// <summary>Starts the game on the device's store file, closed and opened again as a player's next start does.</summary>
    private CloudWorld Start(string device) => _stores.Start(device);

    /// <summary>
    /// Work slots 1 and 2 and training slot 1 out at work, each crew naming member 1: work 1 with member 2, work 2
    /// with member 3, training 1 with member 4. Member 1's own record names work slot 1.
    /// </summary>
    private static void NameMemberOneInThreeCrews(CloudWorld w)
    {
        var p = w.Player;
        p.AddSoldier(1);
        var first = p.dicSlot[MissionType.WORK][0];
        var second = new SlotInfo { nIndex = 2, eMissionType = MissionType.WORK, bPurchase = true, nMissionIndex = first.nMissionIndex, nFieldID = first.nFieldID };
        p.dicSlot[MissionType.WORK].Add(second);
        foreach (var (kind, slot, crew) in new[] { (MissionType.WORK, first, new[] { 1, 2 }), (MissionType.WORK, second, [3, 1]), (MissionType.TRAINING, p.dicSlot[MissionType.TRAINING][0], [1, 4]) })
        {
            (slot.eProgressType, slot.MSTime, slot.nTotalAttack, slot.uTraningValue, slot.SoldierList) = (ProgressType.PLAY, Engine.Now, 10, 1_000_000_000, [.. crew]);
            foreach (var n in crew)
            {
                var member = p.SoldierList.Single(m => m.nIndex == n);
                member.cMissionInfo = new MissionInfo { nIndex = slot.nIndex, eMissionType = n == 1 ? MissionType.WORK : kind };
            }
        }
        R.Save(false);
    }

    private static int LinesNamingMemberOne()
        => Engine.DevConsole.Recent.Count(static l => l.Level == ConsoleLevel.Error && l.Text.Contains("SaveLoaderSOLDIER1 ", StringComparison.Ordinal));

    [Theory]
    [InlineData("at the start")]
    [InlineData("at a restore")]
    public void A_member_named_by_more_than_one_crew_at_work_stays_in_his_own_and_leaves_the_others_with_one_line(string when)
    {
        var device = when == "at the start" ? "a" : "b";
        var a = Start("a");
        NameMemberOneInThreeCrews(a);
        if (when == "at the start")
        {
            a.Tick();
            a = Start("a");
        }
        else
        {
            Assert.Equal("저장하기 완료", a.BackUp().Title);
            var b = Start("b");
            Assert.Equal("불러오기 완료", b.Restore().Title);
        }
        Assert.Equal(1, LinesNamingMemberOne());

        var w = Start(device);

        var p = w.Player;
        Assert.Equal(0, LinesNamingMemberOne());
        Assert.Equal([[1, 2], [3]], p.dicSlot[MissionType.WORK].Select(static s => s.SoldierList.ToArray()));
        Assert.Equal([4], p.dicSlot[MissionType.TRAINING][0].SoldierList);
        Assert.Equal((MissionType.WORK, MissionType.TRAINING), (p.SoldierList[0].cMissionInfo.eMissionType, p.SoldierList[3].cMissionInfo.eMissionType));

        var second = p.dicSlot[MissionType.WORK][1];
        second.eProgressType = ProgressType.RESULT;
        var tables = TableManager.Instance!;
        Assert.NotNull(MissionResult.Settle(second, tables.GetMission(MissionType.WORK, second.nMissionIndex)!, tables.GetField(second.nFieldID)!, true));
        w.Tick();
        Assert.Equal((MissionType.WORK, MissionType.NONE), (p.SoldierList[0].cMissionInfo.eMissionType, p.SoldierList[2].cMissionInfo.eMissionType));
        Assert.Equal(0, p.SoldierList[0].nExp);
    }

    private const string EndedLine = "mission of a crew at work left with nobody ended without pay";

    /// <summary>A crew out at work: its slot and the numbers it names, in order.</summary>
    public sealed record Crew(MissionType Kind, int Slot, params int[] Names)
    {
        public override string ToString() => $"{Kind} {Slot} [{string.Join(" ", Names)}]";
    }

    /// <summary>What member 4's own record names: a kind, and a slot of it by the slot's number or by its mission's row, as the start of a mission stores it.</summary>
    public sealed record Own(MissionType Kind, int Slot, bool ByMissionRow = false)
    {
        public override string ToString() => $"{Kind} {Slot}" + (ByMissionRow ? " by its mission" : "");
    }

    /// <summary>
    /// Each case: the crews at work, all naming member 4 (one crew's number changed to his, as damage leaves it),
    /// what his own record names, and the crews the mend leaves, in the same order.
    /// </summary>
    public static TheoryData<string, Crew[], Own, int[][], string> OwnRecordCases()
    {
        var data = new TheoryData<string, Crew[], Own, int[][], string>();
        (string, Crew[], Own, int[][])[] cases =
        [
            ("a work crew names training's only member", [new(MissionType.WORK, 1, 4), new(MissionType.TRAINING, 1, 4)], new(MissionType.TRAINING, 1), [[], [4]]),
            ("a work crew names training's only member, his record by its mission", [new(MissionType.WORK, 1, 4), new(MissionType.TRAINING, 1, 4)], new(MissionType.TRAINING, 1, true), [[], [4]]),
            ("the first work crew names the second's member", [new(MissionType.WORK, 1, 4, 2), new(MissionType.WORK, 2, 4)], new(MissionType.WORK, 2), [[2], [4]]),
            ("the first work crew names the second's member, his record by its mission", [new(MissionType.WORK, 1, 4, 2), new(MissionType.WORK, 2, 4)], new(MissionType.WORK, 2, true), [[2], [4]]),
            ("his record names a slot of his kind no crew at work holds: the first of his kind", [new(MissionType.WORK, 1, 4, 2), new(MissionType.TRAINING, 1, 4), new(MissionType.TRAINING, 2, 3, 4)], new(MissionType.TRAINING, 3), [[2], [4], [3]]),
            ("his record names a kind no crew naming him is of: the first", [new(MissionType.WORK, 1, 4, 2), new(MissionType.TRAINING, 1, 4)], new(MissionType.PLAN, 1), [[4, 2], []]),
            ("his record names no mission: the first", [new(MissionType.TRAINING, 1, 4), new(MissionType.PLAN, 1, 1, 4)], new(MissionType.NONE, 0), [[4], [1]]),
        ];
        foreach (var (name, crews, own, kept) in cases)
        {
            data.Add(name, crews, own, kept, "at the start");
            data.Add(name, crews, own, kept, "at a restore");
        }
        return data;
    }

    private static void NameMemberFourInCrews(CloudWorld w, Crew[] crews, Own own)
    {
        var p = w.Player;
        p.AddSoldier(1);
        var tables = TableManager.Instance!;
        foreach (var crew in crews)
        {
            var slots = p.dicSlot[crew.Kind];
            if (slots.Count < crew.Slot)
            {
                // A second slot runs a mission of another row than the first's, so a record naming a row names one slot.
                var row = MissionRows(tables, crew.Kind).First(r => r.nId != slots[0].nMissionIndex);
                slots.Add(new SlotInfo { nIndex = crew.Slot, eMissionType = crew.Kind, bPurchase = true, nMissionIndex = row.nId, nFieldID = slots[0].nFieldID });
            }
            var slot = slots[crew.Slot - 1];
            (slot.eProgressType, slot.MSTime, slot.nTotalAttack, slot.uTraningValue, slot.SoldierList) = (ProgressType.PLAY, Engine.Now, 10, 1_000_000_000, [.. crew.Names]);
            foreach (var n in crew.Names.Where(static n => n != 4))
            {
                p.SoldierList.Single(m => m.nIndex == n).cMissionInfo = new MissionInfo { nIndex = slot.nIndex, eMissionType = crew.Kind };
            }
        }
        var number = own.Kind == MissionType.NONE ? 0
            : own.ByMissionRow ? p.dicSlot[own.Kind][own.Slot - 1].nMissionIndex
            : own.Slot;
        p.SoldierList.Single(static m => m.nIndex == 4).cMissionInfo = new MissionInfo { nIndex = number, eMissionType = own.Kind };
        R.Save(false);
        w.Tick();
    }

    private static IReadOnlyList<Table_Main> MissionRows(TableManager tables, MissionType kind)
        => kind switch { MissionType.WORK => tables.cTableWorkList, MissionType.TRAINING => tables.cTableTrainningList, _ => tables.cTableTacticList };

    private static int Lines(string text)
        => Engine.DevConsole.Recent.Count(l => l.Level == ConsoleLevel.Error && l.Text.Contains(text, StringComparison.Ordinal));

    [Theory]
    [MemberData(nameof(OwnRecordCases))]
    public void A_member_named_by_two_crews_at_work_stays_in_the_crew_his_own_record_names(string name, Crew[] crews, Own own, int[][] kept, string when)
    {
        _ = (name, own);
        var a = Start("a");
        NameMemberFourInCrews(a, crews, own);
        var (coins, honour) = (a.Player.uCoin, a.Player.nHonor);
        var device = _stores.StartAgainOrRestore(a, when);
        var ended = kept.Count(static k => k.Length == 0);
        Assert.Equal((1, ended), (Lines("SaveLoaderSOLDIER4 "), Lines(EndedLine)));

        for (var start = 0; start < 2; start++)
        {
            var p = PlayerInfo.Instance!;
            Assert.Equal(kept, crews.Select(c => p.dicSlot[c.Kind][c.Slot - 1].SoldierList.ToArray()));
            Assert.Equal(kept.Select(static k => k.Length == 0 ? ProgressType.READY : ProgressType.PLAY), crews.Select(c => p.dicSlot[c.Kind][c.Slot - 1].eProgressType));
            var his = crews.Where((_, i) => kept[i].Contains(4)).Single();
            Assert.Equal(his.Kind, p.SoldierList.Single(static m => m.nIndex == 4).cMissionInfo.eMissionType);
            Assert.Equal((coins, honour), (p.uCoin, p.nHonor));
            // The mend was saved once: the next start finds nothing to mend.
            Start(device);
            Assert.Equal((0, 0), (Lines("SaveLoaderSOLDIER4 "), Lines(EndedLine)));
        }
    }
}
