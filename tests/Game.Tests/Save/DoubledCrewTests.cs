using Game;
using Platform;

namespace Game.Tests.Save;

/// <summary>
/// A member named by more than one crew out at work, as damage or a backup made elsewhere leaves him, on SQLite
/// stores through restarts and the settings window's backup and restore buttons: at the start, or at the restore,
/// he stays in the first crew and is taken out of the others, with one line; the mended crews are what the store
/// keeps, and the other crew's result frees the rest of its crew but not him.
/// </summary>
public sealed class DoubledCrewTests : IDisposable
{
    private readonly CloudStores _stores = new();

    public void Dispose() => _stores.Dispose();

    private static RecordManager R => RecordManager.Instance!;

    /// <summary>Starts the game on the device's store file, closed and opened again as a player's next start does.</summary>
    private CloudWorld Start(string device)
    {
        Engine.Reset();
        var w = CloudWorld.Start(_stores.Reopen(device), _stores.Folder);
        w.SignIn();
        return w;
    }

    /// <summary>
    /// Work slots 1 and 2 and training slot 1 out at work, each crew naming member 1: work 1 with member 2, work 2
    /// with member 3, training 1 with member 4. Member 1's own record names work.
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
    public void A_member_named_by_more_than_one_crew_at_work_stays_in_the_first_and_leaves_the_others_with_one_line(string when)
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
}
