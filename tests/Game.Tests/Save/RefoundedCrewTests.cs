using Game.Tests.Screens;
using Platform;

namespace Game.Tests.Save;

/// <summary>
/// A re-founding pressed while crews are out at work, on a SQLite store through a restart: the new slots name no
/// crew and every member is at home, so the next start has nothing of a crew to mend and says nothing of one.
/// </summary>
public sealed class RefoundedCrewTests : IDisposable
{
    private readonly string _file = Path.Combine(Path.GetTempPath(), "refounded-crew-" + Guid.NewGuid().ToString("N") + ".db");
    private readonly ShopWorld _world;

    public RefoundedCrewTests() => _world = ShopWorld.Start(storeFile: _file);

    public void Dispose()
    {
        _world.Dispose();
        StoreFile.Delete(_file);
    }

    private static readonly string[] CrewLines =
    [
        "crew numbers of no member taken out",
        "member named by more than one crew at work",
        "mission of a crew at work left with nobody ended without pay",
        "busy member no crew names sent home",
        "member a crew names put to its mission",
    ];

    [Theory]
    [InlineData("free")]
    [InlineData("stars")]
    public void A_refounding_with_crews_at_work_leaves_no_crew_for_the_next_start_to_mend(string how)
    {
        var p = _world.Player;
        (p.uCoin, p.nStar, p.nHonor) = (1_000_000, 500, 0);
        p.PurchaseDefaultSlot(MissionType.WORK, 2);
        var members = p.SoldierList.Select(static m => m.nIndex).ToArray();
        Assert.True(members.Length >= 2);
        _world.StartMission(MissionType.WORK, 1, 10, 1_000_000, members[0]);
        _world.StartMission(MissionType.WORK, 2, 10, 1_000_000, members[1]);
        RecordManager.Instance!.Save(false);
        _world.Restart();

        var window = _world.OpenRefounding();
        (how == "free" ? window.BTN_Re_Free : window.BTN_Re_Star)!.PerformClick();
        _world.Run(0.5f);
        _world.Restart();

        p = _world.Player;
        Assert.Empty(Engine.DevConsole.Recent.Where(static l => CrewLines.Any(c => l.Text.Contains(c, StringComparison.Ordinal))).Select(static l => l.Text));
        Assert.All(p.dicSlot.Values.SelectMany(static s => s), static s => Assert.Equal((ProgressType.READY, 0), (s.eProgressType, s.SoldierList.Count)));
        Assert.All(p.SoldierList, static m => Assert.Equal(MissionType.NONE, m.cMissionInfo.eMissionType));
    }
}
