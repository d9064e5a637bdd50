using System.Globalization;
using Game;
using Platform;

namespace Host.Tests;

/// <summary>
/// A store the real host has played, where a member's record names a slot that does not hold him: the next start
/// sends him home in his own record, with one line, and every other record keeps its bytes; a backup then saves
/// and restores, and the start after it has nobody to send home.
/// </summary>
public sealed class AssignmentStoreTests : IDisposable
{
    private readonly HostRun _run = HostRun.Create();

    public void Dispose() => _run.Dispose();

    [Fact]
    public void A_member_whose_record_names_a_slot_that_does_not_hold_him_is_sent_home_and_nothing_else_changes()
    {
        _run.WriteStore(HostRun.Secret);
        Assert.Equal(0, _run.Run(HostRun.Frames, HostRun.Fast).ExitCode);
        _run.InGame(_ =>
        {
            var records = RecordManager.Instance!;
            var p = PlayerInfo.Instance!;
            var work = p.dicSlot[MissionType.WORK][0];
            (work.eProgressType, work.MSTime, work.nTotalAttack, work.uTraningValue, work.SoldierList) = (ProgressType.PLAY, Engine.Now, 1, 1_000_000_000, [3]);
            records.Save_Slot(MissionType.WORK, work);
            // Member 1 names work slot 7, which does not exist; member 2 work slot 1, whose crew names member 3 only.
            foreach (var (n, slot) in new[] { (1, 7), (2, 1), (3, 1) })
            {
                var member = p.SoldierList.Single(m => m.nIndex == n);
                member.cMissionInfo = new MissionInfo { nIndex = slot, eMissionType = MissionType.WORK };
                records.Save_Soldier(member, false, false);
            }
            HostRun.Tick(1);
        });
        var before = Rows();

        var (code, output) = _run.Run(HostRun.Frames, HostRun.Fast);

        Assert.Equal(0, code);
        Assert.Contains("End Init", output, StringComparison.Ordinal);
        var lines = output.Split('\n');
        Assert.Single(lines, l => l.Contains("SaveLoaderSOLDIER1", StringComparison.Ordinal));
        Assert.Single(lines, l => l.Contains("SaveLoaderSOLDIER2", StringComparison.Ordinal));
        Assert.DoesNotContain(lines, l => l.Contains("SaveLoaderSOLDIER3", StringComparison.Ordinal));
        var after = Rows();
        var sentHome = new[] { "SaveLoaderSOLDIER1", "SaveLoaderSOLDIER2" };
        Assert.Empty(before.Where(r => !sentHome.Contains(r.Key) && after.GetValueOrDefault(r.Key) != r.Value).Select(r => r.Key));
        var messages = new List<string>();
        _run.InGame(store =>
        {
            var p = PlayerInfo.Instance!;
            Assert.Equal([MissionType.NONE, MissionType.NONE, MissionType.WORK], p.SoldierList.Take(3).Select(m => m.cMissionInfo.eMissionType));
            foreach (var name in sentHome)
            {
                Assert.Contains("MISSIONTYPE." + name[^1] + "\":\"0", RecordManager.LoadInfo(name)!, StringComparison.Ordinal);
            }
            messages.AddRange(HostRun.BackUpAndRestore(store));
        });
        Assert.Equal(["저장하기 완료", "불러오기 완료"], messages);

        (code, output) = _run.Run(HostRun.Frames, HostRun.Fast);

        Assert.Equal(0, code);
        Assert.DoesNotContain(output.Split('\n'), l => l.Contains("SaveLoaderSOLDIER", StringComparison.Ordinal));
        Assert.Equal(after.Where(r => sentHome.Contains(r.Key)), Rows().Where(r => sentHome.Contains(r.Key)));
    }

    /// <summary>
    /// Every record of the store with its stored bytes, the members' under their names; the plain entries of other
    /// parts (the day's login, the clock's furthest moment) move with every run.
    /// </summary>
    private SortedDictionary<string, string> Rows()
    {
        using var store = new SqlitePreferences(_run.StorePath);
        return HostRun.Rows(store, static k => k.Length == 32, Enumerable.Range(1, 3).Select(n => "SaveLoaderSOLDIER" + n.ToString(CultureInfo.InvariantCulture)));
    }
}
