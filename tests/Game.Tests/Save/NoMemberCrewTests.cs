using Game;
using Platform;

namespace Game.Tests.Save;

/// <summary>
/// Crews that name a number no member of the guild carries, or nobody at all, as damage leaves them (a crew number
/// or count changed but still readable, a member's record lost with the index), on a SQLite store through restarts
/// and the settings window's backup and restore buttons: the start takes such numbers out of every crew, at work or
/// waiting, of every mission kind (an errand's crew is held to none at the load), with one line, and writes the
/// mended crews; the backup then saves and the next start has nothing to take out. A mission crew at work left or
/// stored with nobody ends its mission without pay, at the start or at a restore; a crew's number of a member kept
/// out of play stays.
/// </summary>
public sealed class NoMemberCrewTests : IDisposable
{
    private const string TakenOutLine = "crew numbers of no member taken out";

    private readonly CloudStores _stores = new();

    public void Dispose() => _stores.Dispose();

    private static RecordManager R => RecordManager.Instance!;

    /// <summary>Starts the game on the store file, closed and opened again as a player's next start does.</summary>
    private CloudWorld Start(string device = "device") => _stores.Start(device);

    /// <summary>What makes a crew's number one of no member.</summary>
    public enum Damage
    {
        /// <summary>The crew's numbers were changed in its record, which still reads.</summary>
        NumberChanged,

        /// <summary>Member 4's record and his place in the member index were lost; his crew still names him.</summary>
        MemberLost,

        /// <summary>Member 3's record is damaged, so the start keeps him out of play; his crew still names him.</summary>
        MemberKeptOutOfPlay,

        /// <summary>Member 3's record is gone while the member index still lists him, so the start keeps him out of play.</summary>
        MemberRecordGone,
    }

    /// <summary>A crew the damage leaves: its slot, how far its mission is, the numbers it names and those the start keeps.</summary>
    public sealed record Crew(MissionType Kind, int Slot, ProgressType Progress, int[] Names, int[] Kept)
    {
        public bool AtWork => Progress != ProgressType.READY;

        /// <summary>A mission at work the start leaves with nobody; an errand has no crew.</summary>
        public bool EndsWithoutPay => Kind != MissionType.ERRAND && AtWork && Kept.Length == 0;

        public override string ToString() => $"{Kind} {Slot} {Progress} [{string.Join(" ", Names)}]";
    }

    /// <summary>Each case: the damage, the crews it leaves, and the lines the start writes of no member and of a doubled member.</summary>
    public static TheoryData<string, Damage, Crew[], int, int> Cases => new()
    {
        { "a work crew at work, a number changed", Damage.NumberChanged, [new(MissionType.WORK, 1, ProgressType.PLAY, [1, 99], [1])], 1, 0 },
        { "a training crew at its result, its only number changed", Damage.NumberChanged, [new(MissionType.TRAINING, 1, ProgressType.RESULT, [99], [])], 1, 0 },
        { "a tactic crew tapped, two numbers changed", Damage.NumberChanged, [new(MissionType.PLAN, 1, ProgressType.TAB, [2, 99, 98], [2])], 1, 0 },
        { "a waiting work crew", Damage.NumberChanged, [new(MissionType.WORK, 1, ProgressType.READY, [99, 1], [1])], 1, 0 },
        { "a waiting training crew left empty", Damage.NumberChanged, [new(MissionType.TRAINING, 1, ProgressType.READY, [99], [])], 1, 0 },
        {
            "one number in a crew at work and in a waiting one", Damage.NumberChanged,
            [new(MissionType.WORK, 1, ProgressType.PLAY, [1, 99], [1]), new(MissionType.TRAINING, 1, ProgressType.READY, [99], [])], 1, 0
        },
        { "a work crew at work stored with nobody", Damage.NumberChanged, [new(MissionType.WORK, 1, ProgressType.PLAY, [], [])], 0, 0 },
        { "a training crew tapped stored with nobody", Damage.NumberChanged, [new(MissionType.TRAINING, 1, ProgressType.TAB, [], [])], 0, 0 },
        { "a tactic crew at its result stored with nobody", Damage.NumberChanged, [new(MissionType.PLAN, 1, ProgressType.RESULT, [], [])], 0, 0 },
        { "a waiting work crew stored with nobody", Damage.NumberChanged, [new(MissionType.WORK, 1, ProgressType.READY, [], [])], 0, 0 },
        { "an errand running with no crew", Damage.NumberChanged, [new(MissionType.ERRAND, 1, ProgressType.PLAY, [], [])], 0, 0 },
        { "a tactic crew at work whose member was lost", Damage.MemberLost, [new(MissionType.PLAN, 1, ProgressType.PLAY, [4], [])], 1, 0 },
        {
            "a member in two crews at work, the second left with nobody", Damage.NumberChanged,
            [new(MissionType.WORK, 1, ProgressType.PLAY, [1], [1]), new(MissionType.WORK, 2, ProgressType.RESULT, [1], [])], 0, 1
        },
        {
            "a member in two crews at work, the other's number changed", Damage.NumberChanged,
            [new(MissionType.WORK, 1, ProgressType.PLAY, [1], [1]), new(MissionType.WORK, 2, ProgressType.RESULT, [1, 99], [])], 1, 1
        },
        { "a crew at work naming a member kept out of play", Damage.MemberKeptOutOfPlay, [new(MissionType.WORK, 1, ProgressType.PLAY, [3], [3])], 0, 0 },
        { "a crew at work naming a listed member whose record is gone", Damage.MemberRecordGone, [new(MissionType.WORK, 1, ProgressType.PLAY, [3, 1], [3, 1])], 0, 0 },
    };

    private static void Harm(CloudWorld w, Damage damage, Crew[] crews)
    {
        var p = w.Player;
        p.AddSoldier(1);
        foreach (var crew in crews)
        {
            var slots = p.dicSlot[crew.Kind];
            if (slots.Count < crew.Slot)
            {
                slots.Add(new SlotInfo { nIndex = crew.Slot, eMissionType = crew.Kind, bPurchase = true, nMissionIndex = slots[0].nMissionIndex, nFieldID = slots[0].nFieldID });
            }
            var slot = slots[crew.Slot - 1];
            (slot.eProgressType, slot.MSTime, slot.nTotalAttack, slot.uTraningValue, slot.nSuccessRate, slot.SoldierList)
                = (crew.Progress, Engine.Now, 10, crew.Progress == ProgressType.RESULT ? 0 : 1_000_000_000, 100, [.. crew.Names]);
            foreach (var n in crew.Names)
            {
                if (crew.AtWork && p.SoldierList.Find(m => m.nIndex == n) is { cMissionInfo.eMissionType: MissionType.NONE } member)
                {
                    member.cMissionInfo = new MissionInfo { nIndex = crew.Slot, eMissionType = crew.Kind };
                }
            }
        }
        R.Save(false);
        switch (damage)
        {
            case Damage.MemberLost:
                var lost = p.SoldierList.Single(static m => m.nIndex == 4);
                R.Remove_Soldier(lost);
                p.SoldierList.Remove(lost);
                break;
            case Damage.MemberKeptOutOfPlay:
                RecordManager.SaveInfo(R.SoldierName(3), "{ not a member");
                break;
            case Damage.MemberRecordGone:
                RecordManager.DeleteData(R.SoldierName(3));
                break;
        }
        w.Tick();
    }

    private static int Lines(string text)
        => Engine.DevConsole.Recent.Count(l => l.Level == ConsoleLevel.Error && l.Text.Contains(text, StringComparison.Ordinal));

    private static int[][] Crews(PlayerInfo p, Crew[] crews) => [.. crews.Select(c => p.dicSlot[c.Kind][c.Slot - 1].SoldierList.ToArray())];

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_start_mends_every_crew_once_and_the_backup_saves(string name, Damage damage, Crew[] crews, int takenOutLines, int doubledLines)
    {
        _ = name;
        var harmed = Start();
        Harm(harmed, damage, crews);
        var (coins, honour, missions) = (harmed.Player.uCoin, harmed.Player.nHonor, Milestones(harmed.Player));
        var ended = crews.Count(static c => c.EndsWithoutPay);

        var w = Start();

        var p = w.Player;
        Assert.Equal(takenOutLines, Lines(TakenOutLine));
        Assert.Equal(doubledLines, Lines(DoubledLine));
        Assert.Equal(ended, Lines(EndedLine));
        Assert.Equal(crews.Select(static c => c.Kept), Crews(p, crews));
        // A mission at work left with nobody ends as a failed one: no pay, no milestone, its next mission waiting.
        Assert.Equal(crews.Select(static c => c.EndsWithoutPay ? ProgressType.READY : c.Progress), crews.Select(c => p.dicSlot[c.Kind][c.Slot - 1].eProgressType));
        Assert.Equal((coins, honour), (p.uCoin, p.nHonor));
        Assert.Equal(missions, Milestones(p));
        Assert.Equal("저장하기 완료", w.BackUp().Title);

        w = Start();

        p = w.Player;
        Assert.Equal(0, Lines(TakenOutLine) + Lines(DoubledLine) + Lines(EndedLine));
        Assert.Equal(crews.Select(static c => c.Kept), Crews(p, crews));
        Assert.Equal(crews.Select(static c => c.EndsWithoutPay ? ProgressType.READY : c.Progress), crews.Select(c => p.dicSlot[c.Kind][c.Slot - 1].eProgressType));
        Assert.Equal("저장하기 완료", w.BackUp().Title);
    }

    /// <summary>Crews stored with nobody that a backup carries as they are: the restore mends them as the start does.</summary>
    public static TheoryData<string, Crew[]> RestoredCases => new()
    {
        { "a work crew at work", [new(MissionType.WORK, 1, ProgressType.PLAY, [], [])] },
        { "a training crew tapped", [new(MissionType.TRAINING, 1, ProgressType.TAB, [], [])] },
        { "a tactic crew at its result beside a waiting work crew", [new(MissionType.PLAN, 1, ProgressType.RESULT, [], []), new(MissionType.WORK, 1, ProgressType.READY, [], [])] },
        { "a work crew at its result beside a running errand", [new(MissionType.WORK, 1, ProgressType.RESULT, [], []), new(MissionType.ERRAND, 1, ProgressType.PLAY, [], [])] },
    };

    // A backup made before any start saw the damage restores on a second device with each such mission ended
    // without pay, saved once: the start after the restore has nothing to mend and the mission never pays.
    [Theory]
    [MemberData(nameof(RestoredCases))]
    public void A_crew_at_work_backed_up_with_nobody_restores_on_a_second_device_ended_without_pay(string name, Crew[] crews)
    {
        _ = name;
        var a = Start("a");
        Harm(a, Damage.NumberChanged, crews);
        var (coins, honour, missions) = (a.Player.uCoin, a.Player.nHonor, Milestones(a.Player));
        Assert.Equal("저장하기 완료", a.BackUp().Title);

        var b = Start("b");
        Assert.Equal("불러오기 완료", b.Restore().Title);
        Assert.Equal(crews.Count(static c => c.EndsWithoutPay), Lines(EndedLine));

        b = Start("b");

        var p = b.Player;
        Assert.Equal(0, Lines(TakenOutLine) + Lines(DoubledLine) + Lines(EndedLine));
        Assert.Equal(crews.Select(static c => c.EndsWithoutPay ? ProgressType.READY : c.Progress), crews.Select(c => p.dicSlot[c.Kind][c.Slot - 1].eProgressType));
        Assert.Equal((coins, honour), (p.uCoin, p.nHonor));
        Assert.Equal(missions, Milestones(p));
    }

    // A crew at work that keeps a member when the start takes the others out goes on with him: its result pays the
    // mission's reward once, frees him with its experience, and finds no member missing, at once or after a restart.
    [Theory]
    [InlineData(ProgressType.RESULT, false)]
    [InlineData(ProgressType.RESULT, true)]
    [InlineData(ProgressType.PLAY, false)]
    public void A_mission_whose_crew_keeps_a_member_goes_on_and_pays_by_him(ProgressType progress, bool restartFirst)
    {
        var harmed = Start();
        Harm(harmed, Damage.NumberChanged, [new(MissionType.WORK, 1, progress, [1, 99], [1])]);

        var w = Start();
        if (restartFirst)
        {
            w = Start();
        }

        var p = w.Player;
        var slot = p.dicSlot[MissionType.WORK][0];
        Assert.Equal((progress, "1"), (slot.eProgressType, string.Join(" ", slot.SoldierList)));
        var member = p.SoldierList.Single(static m => m.nIndex == 1);
        Assert.Equal(MissionType.WORK, member.cMissionInfo.eMissionType);
        // Its work goes on at the attack fixed at its start.
        Assert.Equal(10, slot.nTotalAttack);
        if (progress == ProgressType.PLAY)
        {
            return;
        }
        var tables = TableManager.Instance!;
        var (mission, field) = (tables.GetMission(MissionType.WORK, slot.nMissionIndex)!, tables.GetField(slot.nFieldID)!);
        var (coins, exp, level) = (p.uCoin, member.nExp, member.nLevel);
        var result = MissionResult.Settle(slot, mission, field, true);
        w.Tick();

        Assert.NotNull(result);
        Assert.Equal(coins + PlayerInfo.GetSlotReward(MissionType.WORK, mission, field), p.uCoin);
        Assert.Equal([member], result.Crew.Select(static c => c.Member));
        Assert.True(member.nExp != exp || member.nLevel != level);
        Assert.Equal(MissionType.NONE, member.cMissionInfo.eMissionType);
        Assert.Equal(0, Lines("crew member missing"));
    }

    // A backup saved once the start has mended the crews restores on another device as it was saved: the crew at
    // work keeps its member and its number of a member kept out of play, the waiting crew stays empty, and neither
    // the restore nor the start after it has anything to mend.
    [Fact]
    public void A_backup_of_mended_crews_restores_on_another_device_with_nothing_to_mend()
    {
        var harmed = Start();
        Harm(harmed, Damage.MemberKeptOutOfPlay, [new(MissionType.WORK, 1, ProgressType.PLAY, [3, 1, 99], [3, 1]), new(MissionType.TRAINING, 1, ProgressType.READY, [98], [])]);
        var w = Start();
        Assert.Equal(1, Lines(TakenOutLine));
        var coins = w.Player.uCoin;
        Assert.Equal("저장하기 완료", w.BackUp().Title);

        var b = Start("other");
        Assert.Equal("불러오기 완료", b.Restore().Title);
        Assert.Equal(0, Lines(TakenOutLine) + Lines(DoubledLine) + Lines(EndedLine));

        b = Start("other");

        var p = b.Player;
        Assert.Equal(0, Lines(TakenOutLine) + Lines(DoubledLine) + Lines(EndedLine));
        Assert.Equal("3 1", string.Join(" ", p.dicSlot[MissionType.WORK][0].SoldierList));
        Assert.Equal(ProgressType.PLAY, p.dicSlot[MissionType.WORK][0].eProgressType);
        Assert.Empty(p.dicSlot[MissionType.TRAINING][0].SoldierList);
        Assert.Equal(MissionType.WORK, p.SoldierList.Single(static m => m.nIndex == 1).cMissionInfo.eMissionType);
        Assert.Equal(coins, p.uCoin);
        Assert.Equal("저장하기 완료", b.BackUp().Title);
    }

    /// <summary>Each case: the slot, what leaves its mission to be drawn again, and where the mend runs.</summary>
    public static TheoryData<string, MissionType, bool, string> RedrawCases => new()
    {
        { "a work crew at work stored with nobody", MissionType.WORK, false, "at the start" },
        { "a tactic crew at its result stored with nobody", MissionType.PLAN, false, "at the start" },
        { "a tactic crew at its result stored with nobody", MissionType.PLAN, false, "at a restore" },
        { "a damaged training slot record", MissionType.TRAINING, true, "at the start" },
    };

    // A mission the mend ends, and a slot whose record is damaged, get their next mission from the guild's own troop
    // field as the store holds it, as every other next mission is drawn: not from the first tier a new guild opens,
    // which the start holds until the troops are read. A start, a restart and a restore on a second device agree.
    [Theory]
    [MemberData(nameof(RedrawCases))]
    public void A_mission_drawn_again_comes_from_the_guilds_own_troop_field(string name, MissionType kind, bool damaged, string when)
    {
        _ = name;
        var a = Start("a");
        var crew = damaged ? new Crew(kind, 1, ProgressType.PLAY, [1], []) : new Crew(kind, 1, kind == MissionType.PLAN ? ProgressType.RESULT : ProgressType.PLAY, [], []);
        for (var tier = 1; tier < 5; tier++)
        {
            Utility.Instance!.SetNextTroop(kind);
        }
        Harm(a, Damage.NumberChanged, [crew]);
        if (damaged)
        {
            RecordManager.SaveInfo(R.SlotName(kind, 1), "{ not a slot");
        }
        var field = TableManager.Instance!.GetField(5, (int)kind - 1)!;
        var device = _stores.StartAgainOrRestore(a, when);

        for (var start = 0; start < 2; start++)
        {
            var slot = PlayerInfo.Instance!.dicSlot[kind][0];
            Assert.Equal((ProgressType.READY, field.nId), (slot.eProgressType, slot.nFieldID));
            Assert.Equal(field.nField, TableManager.Instance!.GetMission(kind, slot.nMissionIndex)!.nField);
            Start(device);
        }
    }

    private const string DoubledLine = "member named by more than one crew at work";
    private const string EndedLine = "mission of a crew at work left with nobody ended without pay";

    private static int[] Milestones(PlayerInfo p) => [.. p.dicMiddleComplete.Values.Select(static m => m.nCompleteNumber)];
}
