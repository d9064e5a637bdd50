using Game;
using Platform;

namespace Host.Tests;

/// <summary>
/// A store the real host has played where crews name numbers no member carries, a member stands in two crews at
/// work, or a crew at work names nobody: the host's next start takes the numbers out of every crew with one line,
/// ends the mission of each crew at work with nobody without pay, its next drawn from the guild's own troops, and
/// keeps the mended crews; the backup then saves and restores, on the same device or a second one, and the start
/// after it has nothing to mend.
/// </summary>
public sealed class NoMemberCrewStoreTests : IDisposable
{
    private const string TakenOutLine = "crew numbers of no member taken out";
    private const string EndedLine = "mission of a crew at work left with nobody ended without pay";

    private readonly HostRun _run = HostRun.Create();
    private readonly HostRun _second = HostRun.Create();

    public void Dispose()
    {
        _run.Dispose();
        _second.Dispose();
    }

    /// <summary>
    /// Work slot 1 out at work with members 1 and 99, work slot 2 at its result with member 1 alone, training slot 1
    /// waiting with 98: the guild has neither 98 nor 99.
    /// </summary>
    private static void NameNoMembers()
    {
        var p = PlayerInfo.Instance!;
        var work = p.dicSlot[MissionType.WORK];
        work.Add(new SlotInfo { nIndex = 2, eMissionType = MissionType.WORK, bPurchase = true, nMissionIndex = work[0].nMissionIndex, nFieldID = work[0].nFieldID });
        foreach (var (slot, progress, crew) in new[] { (work[0], ProgressType.PLAY, new[] { 1, 99 }), (work[1], ProgressType.RESULT, [1]), (p.dicSlot[MissionType.TRAINING][0], ProgressType.READY, [98]) })
        {
            (slot.eProgressType, slot.MSTime, slot.nTotalAttack, slot.nSuccessRate, slot.SoldierList) = (progress, Engine.Now, 10, 100, [.. crew]);
            slot.uTraningValue = progress == ProgressType.PLAY ? 1_000_000_000 : 0;
        }
        p.SoldierList.Single(static m => m.nIndex == 1).cMissionInfo = new MissionInfo { nIndex = 1, eMissionType = MissionType.WORK };
        RecordManager.Instance!.Save(false);
        HostRun.Tick(1);
    }

    private static int[][] Crews()
    {
        var p = PlayerInfo.Instance!;
        return [.. p.dicSlot[MissionType.WORK].Select(static s => s.SoldierList.ToArray()), p.dicSlot[MissionType.TRAINING][0].SoldierList.ToArray()];
    }

    [Fact]
    public void Crews_naming_no_member_are_mended_once_at_the_hosts_start_and_the_backup_saves()
    {
        _run.WriteStore(HostRun.Secret);
        Assert.Equal(0, _run.Run(HostRun.Frames, HostRun.Fast).ExitCode);
        long coins = 0;
        _run.InGame(_ =>
        {
            NameNoMembers();
            coins = PlayerInfo.Instance!.uCoin;
        });

        var (code, output) = _run.Run(HostRun.Frames, HostRun.Fast);

        Assert.Equal(0, code);
        Assert.Contains("End Init", output, StringComparison.Ordinal);
        var messages = new List<string>();
        _run.InGame(store =>
        {
            var p = PlayerInfo.Instance!;
            Assert.Equal([[1], [], []], Crews());
            Assert.Equal(ProgressType.READY, p.dicSlot[MissionType.WORK][1].eProgressType);
            Assert.Equal(coins, p.uCoin);
            messages.AddRange(HostRun.BackUpAndRestore(store));
        });
        Assert.Equal(["저장하기 완료", "불러오기 완료"], messages);
        Assert.Equal((1, 1), (HostRun.Lines(output, TakenOutLine), HostRun.Lines(output, EndedLine)));

        (code, output) = _run.Run(HostRun.Frames, HostRun.Fast);

        Assert.Equal(0, code);
        Assert.Equal((0, 0), (HostRun.Lines(output, TakenOutLine), HostRun.Lines(output, EndedLine)));
        _run.InGame(_ => Assert.Equal([[1], [], []], Crews()));
    }

    /// <summary>
    /// Work slot 1 out at work and tactic slot 1 at its result, each crew stored with nobody, as a slot record whose
    /// crew count was changed to none still reads; their results would pay 30 coins and 15 honour. The guild has
    /// opened its troops to tier 5 on both lines.
    /// </summary>
    private static void NameNobody()
    {
        var p = PlayerInfo.Instance!;
        foreach (var (slot, progress) in new[] { (p.dicSlot[MissionType.WORK][0], ProgressType.PLAY), (p.dicSlot[MissionType.PLAN][0], ProgressType.RESULT) })
        {
            for (var tier = 1; tier < 5; tier++)
            {
                Utility.Instance!.SetNextTroop(slot.eMissionType);
            }
            (slot.eProgressType, slot.MSTime, slot.nTotalAttack, slot.nSuccessRate, slot.SoldierList) = (progress, Engine.Now, 10, 100, []);
            slot.uTraningValue = progress == ProgressType.PLAY ? 1_000_000_000 : 0;
        }
        RecordManager.Instance!.Save(false);
        HostRun.Tick(1);
    }

    private static ProgressType[] Progress()
    {
        var p = PlayerInfo.Instance!;
        return [p.dicSlot[MissionType.WORK][0].eProgressType, p.dicSlot[MissionType.PLAN][0].eProgressType];
    }

    /// <summary>Each slot's field against its line's tier 5, where the guild's troops stand.</summary>
    private static (int Field, int Tier5)[] Fields()
    {
        var p = PlayerInfo.Instance!;
        var tables = TableManager.Instance!;
        return [.. new[] { MissionType.WORK, MissionType.PLAN }.Select(k => (p.dicSlot[k][0].nFieldID, tables.GetField(5, (int)k - 1)!.nId))];
    }

    [Fact]
    public void Crews_at_work_stored_with_nobody_end_unpaid_at_the_hosts_start_and_at_a_restore_on_a_second_device()
    {
        (long Coins, int Honour) money = default;
        _run.BackUpAndStartOnBothDevices(
            _second,
            () =>
            {
                NameNobody();
                money = (PlayerInfo.Instance!.uCoin, PlayerInfo.Instance.nHonor);
            },
            (restore, first, next) => Assert.Equal((restore ? 0 : 2, 0), (HostRun.Lines(first, EndedLine), HostRun.Lines(next, EndedLine))),
            () =>
            {
                Assert.Equal([ProgressType.READY, ProgressType.READY], Progress());
                // The next missions are drawn from the guild's own troops, not from a new guild's first tier.
                Assert.All(Fields(), static f => Assert.Equal(f.Tier5, f.Field));
                Assert.Equal(money, (PlayerInfo.Instance!.uCoin, PlayerInfo.Instance.nHonor));
            });
    }
}
