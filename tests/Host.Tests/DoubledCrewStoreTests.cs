using Game;
using Platform;

namespace Host.Tests;

/// <summary>
/// A store the real host has played where two crews out at work name member 1: the host's next start keeps him in
/// the first and takes him out of the other, with one line, and the store keeps the mended crews; a backup whose
/// crews name him twice restores mended the same way, so the start after it has nothing to mend.
/// </summary>
public sealed class DoubledCrewStoreTests : IDisposable
{
    private readonly HostRun _run = HostRun.Create();

    public void Dispose() => _run.Dispose();

    /// <summary>Work slot 1 with members 1 and 2 and work slot 2 with members 3 and 1, both out at work.</summary>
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

    private static int LinesNamingMemberOne(string output)
        => output.Split('\n').Count(static l => l.Contains("SaveLoaderSOLDIER1 ", StringComparison.Ordinal));

    [Fact]
    public void A_member_two_crews_at_work_name_stays_in_the_first_at_the_hosts_start_and_at_a_restore()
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
            Assert.Equal([[1, 2], [3]], WorkCrews());
            NameMemberOneTwice();
            messages.AddRange(HostRun.BackUpAndRestore(store));
        });
        Assert.Equal(["저장하기 완료", "불러오기 완료"], messages);

        (code, output) = _run.Run(HostRun.Frames, HostRun.Fast);

        Assert.Equal(0, code);
        Assert.Equal(0, LinesNamingMemberOne(output));
        _run.InGame(_ => Assert.Equal([[1, 2], [3]], WorkCrews()));
    }
}
