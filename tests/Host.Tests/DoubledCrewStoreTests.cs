using Game;
using Platform;

namespace Host.Tests;

/// <summary>
/// A store the real host has played where two crews out at work name one member: the host's next start keeps him in
/// the crew his own record names (the first, where it names neither) and takes him out of the other, with one line,
/// and the store keeps the mended crews; a backup whose crews name him twice restores mended the same way, on the
/// same device or a second one, so the start after it has nothing to mend.
/// </summary>
public sealed class DoubledCrewStoreTests : IDisposable
{
    private const string EndedLine = "mission of a crew at work left with nobody ended without pay";

    private readonly HostRun _run = HostRun.Create();
    private readonly HostRun _second = HostRun.Create();

    public void Dispose()
    {
        _run.Dispose();
        _second.Dispose();
    }

    /// <summary>Work slot 1 with members 1 and 2 and work slot 2 with members 3 and 1, both out at work; member 1's record names slot 2.</summary>
    private static void NameMemberOneTwice()
    {
        var records = RecordManager.Instance!;
        var p = PlayerInfo.Instance!;
        var work = p.dicSlot[MissionType.WORK];
        if (work.Count == 1)
        {
            work.Add(new SlotInfo { nIndex = 2, eMissionType = MissionType.WORK, bPurchase = true, nMissionIndex = work[0].nMissionIndex, nFieldID = work[0].nFieldID });
        }
        foreach (var (slot, crew) in new[] { (work[0], new[] { 1, 2 }), (work[1], [3, 1]) })
        {
            (slot.eProgressType, slot.MSTime, slot.nTotalAttack, slot.uTraningValue, slot.SoldierList) = (ProgressType.PLAY, Engine.Now, 10, 1_000_000_000, [.. crew]);
            foreach (var n in crew)
            {
                p.SoldierList.Single(m => m.nIndex == n).cMissionInfo = new MissionInfo { nIndex = slot.nIndex, eMissionType = MissionType.WORK };
            }
        }
        records.Save(false);
        HostRun.Tick(1);
    }

    private static int[][] WorkCrews() => [.. PlayerInfo.Instance!.dicSlot[MissionType.WORK].Select(static s => s.SoldierList.ToArray())];

    private static int LinesNamingMemberOne(string output) => HostRun.Lines(output, "SaveLoaderSOLDIER1 ");

    [Fact]
    public void A_member_two_crews_at_work_name_stays_in_the_one_his_record_names_at_the_hosts_start_and_at_a_restore()
    {
        _run.WriteStore(HostRun.Secret);
        Assert.Equal(0, _run.Run(HostRun.Frames, HostRun.Fast).ExitCode);
        _run.InGame(_ => NameMemberOneTwice());

        var (code, output) = _run.Run(HostRun.Frames, HostRun.Fast);

        Assert.Equal(0, code);
        Assert.Contains("End Init", output, StringComparison.Ordinal);
        Assert.Equal(1, LinesNamingMemberOne(output));
        var messages = new List<string>();
        _run.InGame(store =>
        {
            Assert.Equal([[2], [3, 1]], WorkCrews());
            NameMemberOneTwice();
            messages.AddRange(HostRun.BackUpAndRestore(store));
        });
        Assert.Equal(["저장하기 완료", "불러오기 완료"], messages);

        (code, output) = _run.Run(HostRun.Frames, HostRun.Fast);

        Assert.Equal(0, code);
        Assert.Equal(0, LinesNamingMemberOne(output));
        _run.InGame(_ => Assert.Equal([[2], [3, 1]], WorkCrews()));
    }

    /// <summary>
    /// Work slot 1 out at work with member 1 and training slot 1 with member 2, each member's record naming his
    /// crew; then the work slot's crew number changed to 2, as damage to its record that still reads leaves it.
    /// </summary>
    private static void NameTrainingsMemberInWork()
    {
        var p = PlayerInfo.Instance!;
        foreach (var (kind, n) in new[] { (MissionType.WORK, 1), (MissionType.TRAINING, 2) })
        {
            var slot = p.dicSlot[kind][0];
            (slot.eProgressType, slot.MSTime, slot.nTotalAttack, slot.uTraningValue, slot.SoldierList) = (ProgressType.PLAY, Engine.Now, 10, 1_000_000_000, [n]);
            p.SoldierList.Single(m => m.nIndex == n).cMissionInfo = new MissionInfo { nIndex = slot.nIndex, eMissionType = kind };
        }
        p.dicSlot[MissionType.WORK][0].SoldierList = [2];
        RecordManager.Instance!.Save(false);
        HostRun.Tick(1);
    }

    private static (int[] Work, int[] Training, ProgressType Progress) Crews()
    {
        var p = PlayerInfo.Instance!;
        var (work, training) = (p.dicSlot[MissionType.WORK][0], p.dicSlot[MissionType.TRAINING][0]);
        return ([.. work.SoldierList], [.. training.SoldierList], work.eProgressType);
    }

    [Fact]
    public void A_work_crew_naming_trainings_only_member_leaves_him_in_training_at_the_hosts_start_and_on_a_second_device()
    {
        long coins = 0;
        _run.BackUpAndStartOnBothDevices(
            _second,
            () =>
            {
                NameTrainingsMemberInWork();
                coins = PlayerInfo.Instance!.uCoin;
            },
            (restore, first, next) =>
            {
                Assert.Equal(restore ? (0, 0) : (1, 1), (HostRun.Lines(first, "SaveLoaderSOLDIER2 "), HostRun.Lines(first, EndedLine)));
                Assert.Equal((0, 0), (HostRun.Lines(next, "SaveLoaderSOLDIER2 "), HostRun.Lines(next, EndedLine)));
            },
            () =>
            {
                var (work, training, progress) = Crews();
                Assert.Empty(work);
                Assert.Equal([2], training);
                Assert.Equal(ProgressType.READY, progress);
                var p = PlayerInfo.Instance!;
                Assert.Equal((MissionType.NONE, MissionType.TRAINING), (p.SoldierList[0].cMissionInfo.eMissionType, p.SoldierList[1].cMissionInfo.eMissionType));
                Assert.Equal(coins, p.uCoin);
            });
    }
}
