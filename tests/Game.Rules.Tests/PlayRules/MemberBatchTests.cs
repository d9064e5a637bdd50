using System.Text.RegularExpressions;
using Game.Tests.Screens;
using Platform;

namespace Game.Tests.PlayRules;

/// <summary>
/// The guild-wide steps that save many members (the PX recall, the re-founding) on a SQLite store: each member
/// record they change is written once and the member index once a step, the store ends as the one write a member
/// of before held it, and a write failing in the middle of the members undoes the whole step.
/// </summary>
public sealed class MemberBatchTests : IDisposable
{
    // Six members; three of them, not side by side, out on the first work, training and tactic slots.
    private static readonly int[] Crew = [2, 4, 5];
    private static readonly MissionType[] Kinds = [MissionType.WORK, MissionType.TRAINING, MissionType.PLAN];

    private readonly List<string> _files = [];

    public void Dispose()
    {
        foreach (var db in _files)
        {
            StoreFile.Delete(db);
        }
    }

    private static RecordManager R => RecordManager.Instance!;

    [Fact]
    public void The_recall_leaves_the_store_as_a_write_a_member_did_and_writes_the_index_once()
    {
        Dictionary<string, string> batched;
        using (var world = Guild())
        {
            var writes = CountingWrites.Install();
            Recall(world);
            writes.Remove();
            Assert.Equal(0, world.Player.SoldierList.Count(static m => m.cMissionInfo.eMissionType != MissionType.NONE));
            Assert.Equal(1, writes.Of(SC.SAVE_SOLDIER_INDEX));
            Assert.Equal([1, 1, 1, 0, 0, 0], Crew.Concat(Idle(world)).Select(n => writes.Of(R.SoldierName(n))));
            batched = Store();
        }

        using (var world = Guild())
        {
            // The way the recall saved before: each busy member sent home and written on his own, index and all.
            foreach (var n in Crew)
            {
                var m = world.Player.SoldierList.Single(m => m.nIndex == n);
                (m.cMissionInfo.nIndex, m.cMissionInfo.eMissionType) = (0, MissionType.NONE);
                Assert.True(R.Save_Soldier(m, false, false));
            }
            Recall(world);
            Assert.Equal(Store(), batched);
        }
    }

    [Fact]
    public void The_re_founding_writes_each_member_and_the_index_once()
    {
        using var world = Guild();
        world.Player.SoldierList[0].nLevel = 5;
        var window = world.OpenRefounding();
        var writes = CountingWrites.Install();

        window.BTN_Re_Free!.PerformClick();
        world.Run(0.5f);

        writes.Remove();
        Assert.Equal((1, 0), (world.Player.SoldierList[0].nLevel, world.Player.SoldierList.Count(static m => m.cMissionInfo.eMissionType != MissionType.NONE)));
        Assert.Equal(1, writes.Of(SC.SAVE_SOLDIER_INDEX));
        Assert.All(world.Player.SoldierList, m => Assert.Equal(1, writes.Of(R.SoldierName(m.nIndex))));
    }

    [Fact]
    public void A_member_write_failing_in_the_middle_of_the_recall_undoes_the_whole_step()
    {
        using var world = Guild();
        var panel = OpenPX(world);
        var (before, stored) = ((world.Player.nStar, Missions(world.Player), Saved()), Store());
        var failing = FailingWrites.Install();
        var second = RecordManager.StorageKey(R.SoldierName(Crew[1]));
        failing.FailOn = key => key == second;

        Press(world, panel);

        failing.Remove();
        Assert.Equal(1, failing.Failures);
        Assert.Equal(before, (world.Player.nStar, Missions(world.Player), Saved()));
        Assert.Equal(stored, Store());
    }

    // A guild of six with three crews out at work and stars for the recall, saved and started again on its own file.
    private ShopWorld Guild()
    {
        var file = Path.Combine(Path.GetTempPath(), "member-batch-" + Guid.NewGuid().ToString("N") + ".db");
        _files.Add(file);
        var world = ShopWorld.Start(storeFile: file);
        while (world.Player.SoldierList.Count < 6)
        {
            Assert.NotNull(world.Player.AddSoldier(1));
        }
        world.Player.nStar = 50;
        world.Player.uCoin = 1_000_000;
        for (var i = 0; i < Crew.Length; i++)
        {
            var member = world.Player.SoldierList.Single(m => m.nIndex == Crew[i]);
            world.StartMission(Kinds[i], 1, member.nAttack, 1_000, member.nIndex);
        }
        R.Save(false);
        world.Restart();
        Assert.Equal(Crew, world.Player.SoldierList.Where(static m => m.cMissionInfo.eMissionType != MissionType.NONE).Select(static m => m.nIndex));
        return world;
    }

    private static void Recall(ShopWorld world) => Press(world, OpenPX(world));

    private static UIPXMain OpenPX(ShopWorld world)
    {
        var panel = world.Show<UIPX>(UIType.PX).GetComponentInChildren<UIPXMain>()!;
        world.Run(1.1f);
        return panel;
    }

    private static void Press(ShopWorld world, UIPXMain panel)
    {
        panel.BTN_Alert!.PerformClick();
        world.Confirm();
    }

    // The state as its records keep it, less the play time, which the frames count.
    private static string Saved() => Regex.Replace(LiveState.Saved(), "\"nTotalPlayTime\":\\d+", "\"nTotalPlayTime\":0");

    private static IEnumerable<int> Idle(ShopWorld world) => world.Player.SoldierList.Select(static m => m.nIndex).Except(Crew);

    private static string Missions(PlayerInfo p) => string.Join(",", p.SoldierList.Select(static m => m.nIndex + ":" + m.cMissionInfo.eMissionType + ":" + m.cMissionInfo.nIndex));

    // Every entry of the store as it reads back, text or number.
    private static Dictionary<string, string> Store()
        => Engine.Prefs.Keys.ToDictionary(static k => k, static k => Engine.Prefs.GetString(k) + "|" + Engine.Prefs.GetInt(k).ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparer.Ordinal);

    /// <summary>The store in use, counting the writes of each record.</summary>
    private sealed class CountingWrites(IPreferences inner) : StoreOver(inner)
    {
        private readonly Dictionary<string, int> _writes = new(StringComparer.Ordinal);

        public static CountingWrites Install()
        {
            var store = new CountingWrites(Engine.Prefs);
            Engine.Prefs = store;
            return store;
        }

        /// <summary>How many times the record was written.</summary>
        public int Of(string record) => _writes.GetValueOrDefault(RecordManager.StorageKey(record));

        public override void SetString(string key, string value)
        {
            _writes[key] = _writes.GetValueOrDefault(key) + 1;
            base.SetString(key, value);
        }
    }
}
