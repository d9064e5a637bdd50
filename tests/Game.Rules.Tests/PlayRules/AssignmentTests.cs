using Platform;

namespace Game.Tests.PlayRules;

/// <summary>
/// A member's assignment and the crews the slots list agree after every start: a busy member no crew of his kind
/// names (his slot gone, or its crew without him) is sent home in his own record, a member a crew names works
/// there, each with one line; what the load leaves restores, and a backup where they disagree restores mended the
/// same way.
/// </summary>
public sealed class AssignmentTests : IDisposable
{
    private readonly PlayWorld _world = PlayWorld.Start();

    public void Dispose() => _world.Dispose();

    private static RecordManager R => RecordManager.Instance!;

    // Member 1's stored assignment, the crew work slot 1 names and how that slot stands, and where member 1 is after a restart.
    public static TheoryData<MissionType, int, int[], ProgressType, MissionType, int> Cases => new()
    {
        { MissionType.WORK, 7, [], ProgressType.READY, MissionType.NONE, 0 }, // work slot 7, which does not exist
        { MissionType.WORK, 1, [2], ProgressType.PLAY, MissionType.NONE, 0 }, // work slot 1, whose crew does not name him
        { MissionType.WORK, 1, [1], ProgressType.READY, MissionType.NONE, 0 }, // work slot 1, waiting with a crew no result frees
        { MissionType.TRAINING, 1, [], ProgressType.READY, MissionType.NONE, 0 }, // a training slot, with no crew anywhere
        { MissionType.ERRAND, 1, [], ProgressType.READY, MissionType.NONE, 0 }, // an errand, which takes no crew
        { MissionType.NONE, 0, [1], ProgressType.PLAY, MissionType.WORK, 1 }, // idle, named by work slot 1's crew
        { MissionType.TRAINING, 1, [1], ProgressType.TAB, MissionType.WORK, 1 }, // a training slot, named by work slot 1's crew
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void At_a_start_a_member_is_held_to_the_crew_that_names_him_or_sent_home(MissionType kind, int slot, int[] crew, ProgressType state, MissionType nowKind, int nowSlot)
    {
        var p = _world.Player;
        var work = _world.Slot(MissionType.WORK, 1);
        if (crew.Length > 0)
        {
            (work.eProgressType, work.MSTime, work.nTotalAttack, work.uTraningValue, work.SoldierList) = (state, _world.Now, 10, 1_000_000, [.. crew]);
            R.Save_Slot(MissionType.WORK, work);
        }
        foreach (var n in crew.Where(n => n != 1))
        {
            p.SoldierList.Single(m => m.nIndex == n).cMissionInfo = new MissionInfo { nIndex = 1, eMissionType = MissionType.WORK };
            R.Save_Soldier(p.SoldierList.Single(m => m.nIndex == n), false, false);
        }
        p.SoldierList[0].cMissionInfo = new MissionInfo { nIndex = slot, eMissionType = kind };
        R.Save_Soldier(p.SoldierList[0], false, false);
        var member = R.SoldierName(1);
        var others = Rows(member);

        _world.Restart();

        p = _world.Player;
        Assert.Equal((nowKind, nowSlot), (p.SoldierList[0].cMissionInfo.eMissionType, p.SoldierList[0].cMissionInfo.nIndex));
        Assert.Contains("MISSIONTYPE.1\":\"" + (int)nowKind, PlayWorld.Stored(member)!, StringComparison.Ordinal);
        Assert.Equal(1, Engine.DevConsole.Recent.Count(l => l.Level == ConsoleLevel.Error && l.Text.Contains(member, StringComparison.Ordinal)));
        Assert.Equal(others, Rows(member).Where(r => others.ContainsKey(r.Key)).ToDictionary());
        Assert.All(crew.Where(n => n != 1), n => Assert.Equal(MissionType.WORK, p.SoldierList.Single(m => m.nIndex == n).cMissionInfo.eMissionType));
        Assert.Null(Record.Exception(() => RecordData.FromJson(new RecordData(false).ToJson())));
        _world.Restart();
        Assert.DoesNotContain(Engine.DevConsole.Recent, l => l.Text.Contains(member, StringComparison.Ordinal));
    }

    // Every row of the store but the one named, as stored.
    private static Dictionary<string, string> Rows(string except)
    {
        var key = RecordManager.StorageKey(except);
        return Engine.Prefs.Keys.Where(k => k != key).ToDictionary(k => k, k => Engine.Prefs.GetString(k) + "|" + Engine.Prefs.GetInt(k).ToString(System.Globalization.CultureInfo.InvariantCulture));
    }
}
