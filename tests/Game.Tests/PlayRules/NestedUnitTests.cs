using Game.Tests.RewardPoints;
using Platform;

namespace Game.Tests.PlayRules;

/// <summary>
/// A saved step taken inside another (the milestone window's step inside an outer one, on the real store): what
/// either tells another party (an award, an event, an interstitial, a score, an achievement) leaves only once the
/// outermost step is on disk, and never when that one fails; an inner step that fails on its own leaves no row of
/// itself in the store when the outer one is kept.
/// </summary>
public sealed class NestedUnitTests : IDisposable
{
    private const string Marker = "nested-unit-test";
    private readonly string _file = Path.Combine(Path.GetTempPath(), "nested-" + Guid.NewGuid().ToString("N") + ".db");

    public void Dispose()
    {
        foreach (var f in new[] { _file, _file + "-wal", _file + "-shm" })
        {
            File.Delete(f);
        }
    }

    // The milestone's kind and what it tells: an errand's an interstitial, a work's a reward-points award; each an analytics event.
    public static TheoryData<MissionType, string, string> Ends()
    {
        var cases = new TheoryData<MissionType, string, string>();
        foreach (var end in new[] { "outer kept", "outer commit fails", "inner write fails" })
        {
            cases.Add(MissionType.ERRAND, "업무완료보상", end);
            cases.Add(MissionType.WORK, "훈련완료보상", end);
        }
        return cases;
    }

    [Theory]
    [MemberData(nameof(Ends))]
    public void A_step_inside_another_sends_only_once_the_outer_one_is_on_disk_and_a_failed_one_leaves_no_row(MissionType kind, string sEvent, string end)
    {
        using var store = new SqlitePreferences(_file);
        using var world = QFWorld.Start(prefs: store);
        world.SignIn().Linked();
        TopData.Instance!.bAnalyticsReady = true;
        var ads = AdsManager.Instance!;
        ads.nErrandCnt = AdsManager.ERRAND_DUE - 1;
        ads.SaveCount();
        var window = Assert.IsType<PopUpMiddleComplete>(PopUpManager.ExecutePopUp(PopUpType.MIDDLE_COMPLETE));
        window.SetData("", kind, ItemType.COIN, 10);
        world.RunFor(0.5f);
        var requests = world.Web.Requests.Count;
        var reports = Reports(world);
        var failing = FailingWrites.Install();
        var milestone = RecordManager.StorageKey(RecordManager.Instance!.MiddleCompleteName(kind));
        failing.FailOn = key => end == "inner write fails" && key == milestone;
        store.Save();
        var rows = Rows(store);
        var sentInside = -1;

        var kept = RecordManager.RunUnit("outer", () =>
        {
            Engine.Prefs.SetString(Marker, "1");
            SocialManager.Instance!.SetBestScore(SocialManager.LeaderBoardType.TAP_COUNT, 10);
            SocialManager.Instance.ReportProgress(AchievementType.ERRAND, 100);
            window.BTN_Check!.PerformClick();
            sentInside = world.Web.Requests.Count - requests + world.Game.Messaging.Events.Count + world.Game.Ads.Count("ShowInterstitial") + Reports(world);
            if (end == "outer commit fails")
            {
                throw new IOException("database or disk is full");
            }
        });
        failing.Remove();
        Dictionary<string, string> after;
        using (var reopened = new SqlitePreferences(_file))
        {
            after = Rows(reopened);
        }
        world.Reply("{\"result\":1,\"qf\":1,\"overUserQF\":0,\"overGameQF\":0,\"data\":\"\"}");
        world.RunFor(0.5f);

        Assert.Equal(0, sentInside);
        Assert.Equal(end != "outer commit fails", kept);
        var paid = end == "outer kept";
        Assert.Equal(paid && kind == MissionType.WORK ? requests + 1 : requests, world.Web.Requests.Count);
        Assert.Equal(paid ? 1 : 0, world.Game.Messaging.Events.Count(e => e.Name == sEvent));
        Assert.Equal(paid && kind == MissionType.ERRAND ? 1 : 0, world.Game.Ads.Count("ShowInterstitial"));
        Assert.Equal(kept ? reports + 2 : reports, Reports(world));
        Assert.Equal(kept, after.Remove(Marker));
        Assert.Equal(paid, after.GetValueOrDefault(milestone) != rows.GetValueOrDefault(milestone));
        if (!paid)
        {
            Assert.Equal(rows.OrderBy(r => r.Key), after.OrderBy(r => r.Key));
        }
    }

    private static int Reports(QFWorld world) => world.Game.Games.Calls.Count(c => c.StartsWith("Report", StringComparison.Ordinal));

    private static Dictionary<string, string> Rows(IPreferences store)
        => store.Keys.ToDictionary(k => k, k => store.GetString(k) + "|" + store.GetInt(k).ToString(System.Globalization.CultureInfo.InvariantCulture));
}
