using Game;
using Platform;

namespace Game.Tests.Save;

/// <summary>
/// Slot 1 of each kind, which every guild holds, lost from a grown guild's SQLite store (its record gone while the
/// index lists it, its record damaged, or both gone) or missing from a backup: the start, or the restore, draws it
/// again as any lost slot is, with its line, its mission from the guild's own troop field at tier 5 and not a new
/// guild's first one; the next start has nothing to mend, and a second device that takes the backup agrees.
/// </summary>
public sealed class FirstSlotTests : IDisposable
{
    private const string ListedLine = "listed slot without a record drawn again";
    private const string DamagedLine = "damaged slot record drawn again";
    private const string AbsentLine = "slot 1 absent with its place in the index drawn again";

    private readonly CloudStores _stores = new();

    public void Dispose() => _stores.Dispose();

    private static RecordManager R => RecordManager.Instance!;

    /// <summary>What became of slot 1.</summary>
    public enum Loss
    {
        /// <summary>Its record is gone; the kind's index still lists it.</summary>
        Lost,

        /// <summary>Its record no longer reads.</summary>
        Damaged,

        /// <summary>Its record and its place in the kind's index are both gone.</summary>
        Absent,
    }

    public static TheoryData<MissionType, Loss, string> Cases()
    {
        var data = new TheoryData<MissionType, Loss, string>();
        foreach (var kind in RecordManager.SlotKinds)
        {
            foreach (var loss in Enum.GetValues<Loss>())
            {
                data.Add(kind, loss, "at the start");
                data.Add(kind, loss, "on a second device");
            }
            data.Add(kind, Loss.Absent, "in the backup");
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Slot_1_lost_is_drawn_again_from_the_guilds_own_troop_field_with_its_line(MissionType kind, Loss loss, string where)
    {
        var a = _stores.Start("a");
        var second = Grow(a.Player, kind);
        a.Tick();
        if (where == "in the backup")
        {
            // The backup is taken from a game whose slot 1 is gone with its place in the index.
            a.Player.dicSlot[kind].RemoveAt(0);
            a.Player.SlotIndexList[kind].Remove(1);
            Assert.Equal("저장하기 완료", a.BackUp().Title);
            Assert.Equal("불러오기 완료", _stores.Start("b").Restore().Title);
            Assert.Equal(1, Lines(AbsentLine));
        }
        else
        {
            Harm(kind, loss);
            a = _stores.Start("a");
            Assert.Equal(1, Lines(loss switch { Loss.Lost => ListedLine, Loss.Damaged => DamagedLine, _ => AbsentLine }));
        }

        var drawn = DrawnAgain(PlayerInfo.Instance!, kind, second);
        if (where == "on a second device")
        {
            Assert.Equal("저장하기 완료", a.BackUp().Title);
            Assert.Equal("불러오기 완료", _stores.Start("b").Restore().Title);
        }
        var device = where == "at the start" ? "a" : "b";
        for (var start = 0; start < 2; start++)
        {
            var w = _stores.Start(device);

            Assert.Equal(0, Lines(ListedLine) + Lines(DamagedLine) + Lines(AbsentLine));
            Assert.Equal(drawn, DrawnAgain(w.Player, kind, second));
        }
    }

    /// <summary>
    /// A kind whose only slot is slot 1 (as a tactic slot always is, none being for sale) loses its record and with it
    /// the kind's index, which lists nothing left: the start draws slot 1 again from the guild's own field with its
    /// line, as it does when other slots of the kind remain, and the next start has nothing to mend.
    /// </summary>
    [Theory]
    [InlineData(MissionType.WORK)]
    [InlineData(MissionType.TRAINING)]
    [InlineData(MissionType.PLAN)]
    [InlineData(MissionType.ERRAND)]
    public void The_only_slot_of_a_kind_lost_with_the_kinds_index_is_drawn_again_from_the_guilds_own_troop_field_with_its_line(MissionType kind)
    {
        var a = _stores.Start("a");
        Grow(a.Player, kind, withSecond: false);
        a.Tick();
        RecordManager.DeleteData(R.SlotName(kind, 1));
        RecordManager.DeleteData(RecordManager.SlotIndexName(kind));
        Engine.Tick(TestWorld.Frame);

        _stores.Start("a");
        Assert.Equal(1, Lines(AbsentLine));
        var drawn = DrawnAgain(PlayerInfo.Instance!, kind, second: null);

        var w = _stores.Start("a");
        Assert.Equal(0, Lines(ListedLine) + Lines(DamagedLine) + Lines(AbsentLine));
        Assert.Equal(drawn, DrawnAgain(w.Player, kind, second: null));
    }

    /// <summary>
    /// The kind's troops at tier 5, slot 1 at work (an errand running) on a mission of tier 5's field with member 1,
    /// and a bought slot 2 waiting; all saved. Slot 2's mission.
    /// </summary>
    private static int Grow(PlayerInfo p, MissionType kind, bool withSecond = true)
    {
        var slots = p.dicSlot[kind];
        var first = slots[0];
        if (kind == MissionType.ERRAND)
        {
            (first.nMissionIndex, first.eProgressType, first.MSTime) = (2, ProgressType.PLAY, Engine.Now);
        }
        else
        {
            for (var tier = 1; tier < 5; tier++)
            {
                Utility.Instance!.SetNextTroop(kind);
            }
            p.CreateDefaultSlot(kind, first);
            (first.eProgressType, first.MSTime, first.nTotalAttack, first.uTraningValue, first.nSuccessRate, first.SoldierList) = (ProgressType.PLAY, Engine.Now, 10, 1_000_000_000, 100, [1]);
            p.SoldierList.Single(static m => m.nIndex == 1).cMissionInfo = new MissionInfo { nIndex = 1, eMissionType = kind };
            Assert.Equal(TierFive(kind), first.nFieldID);
        }
        if (!withSecond)
        {
            R.Save(false);
            return 0;
        }
        var second = new SlotInfo { nIndex = 2, eMissionType = kind, eProgressType = ProgressType.READY, bPurchase = true, nMissionIndex = kind == MissionType.ERRAND ? 3 : first.nMissionIndex, nFieldID = first.nFieldID };
        slots.Add(second);
        R.Save(false);
        return second.nMissionIndex;
    }

    private static void Harm(MissionType kind, Loss loss)
    {
        var name = R.SlotName(kind, 1);
        switch (loss)
        {
            case Loss.Lost:
                RecordManager.DeleteData(name);
                break;
            case Loss.Damaged:
                RecordManager.SaveInfo(name, "{ not a slot");
                break;
            default:
                RecordManager.DeleteData(name);
                RecordManager.SaveInfo(RecordManager.SlotIndexName(kind), RecordText.Index([2]));
                break;
        }
        Engine.Tick(TestWorld.Frame);
    }

    /// <summary>
    /// Slot 1 drawn again: first of its kind and waiting, its mission one of its own (an errand of slot 1's, a mission
    /// of the field the guild's troops stand at), member 1 at home, slot 2 as it was, and the index and the record in
    /// the store. Its mission.
    /// </summary>
    private static (int Mission, int Field) DrawnAgain(PlayerInfo p, MissionType kind, int? second)
    {
        var tables = TableManager.Instance!;
        var slots = p.dicSlot[kind];
        int[] numbers = second is null ? [1] : [1, 2];
        Assert.Equal(numbers, slots.Select(static s => s.nIndex));
        var slot = slots[0];
        Assert.Equal((kind, ProgressType.READY, true), (slot.eMissionType, slot.eProgressType, slot.bPurchase));
        Assert.Empty(slot.SoldierList);
        if (kind == MissionType.ERRAND)
        {
            Assert.Equal(1, tables.cTableErrandList[slot.nMissionIndex].nSlot);
        }
        else
        {
            Assert.Equal(TierFive(kind), slot.nFieldID);
            Assert.Equal(tables.GetField(slot.nFieldID)!.nField, tables.GetMission(kind, slot.nMissionIndex)!.nField);
            Assert.Equal(MissionType.NONE, p.SoldierList.Single(static m => m.nIndex == 1).cMissionInfo.eMissionType);
        }
        if (second is { } mission)
        {
            Assert.Equal(mission, slots[1].nMissionIndex);
        }
        Assert.Equal(numbers, RecordText.ReadIndex(RecordManager.LoadInfo(RecordManager.SlotIndexName(kind))!));
        Assert.True(R.HoldsSlot(kind, 1));
        return (slot.nMissionIndex, slot.nFieldID);
    }

    private static int TierFive(MissionType kind) => TableManager.Instance!.GetField(5, (int)kind - 1)!.nId;

    private static int Lines(string text)
        => Engine.DevConsole.Recent.Count(l => l.Level == ConsoleLevel.Error && l.Text.Contains(text, StringComparison.Ordinal));
}
