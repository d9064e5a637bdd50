/*
 * Runs one RecordManager.RunUnit inside another and compares the live state, the store on disk and
 * the outgoing calls afterwards. RunUnit returns true when its step is kept; when the step throws,
 * it undoes the step and returns false instead of passing the exception on. The first test nests
 * the milestone window's own step and forces a failure at the inner write or at the end of the
 * outer step. The second nests two plain steps and follows the player's data through one or both
 * undos.
 */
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
    /// <summary>
    /// A row only the outer step writes, so its presence on disk tells whether that step was kept.
    /// </summary>
    private const string Marker = "nested-unit-test";
    private readonly string _file = Path.Combine(Path.GetTempPath(), "nested-" + Guid.NewGuid().ToString("N") + ".db");

    public void Dispose()
    {
        StoreFile.Delete(_file);
    }

    // The milestone's kind and what it tells: an errand's an interstitial, a work's a reward-points award; each an analytics event.
    public static TheoryData<MissionType, string, string> Ends()
    {
        // Three endings for each of two kinds, six cases in all.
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
        // One short of the due count, so that the errand milestone paid in this test is the one
        // that brings up the interstitial.
        ads.nErrandCnt = AdsManager.ERRAND_DUE - 1;
        ads.SaveCount();
        var window = Assert.IsType<PopUpMiddleComplete>(PopUpManager.ExecutePopUp(PopUpType.MIDDLE_COMPLETE));
        window.SetData("", kind, ItemType.COIN, 10);
        world.RunFor(0.5f);
        // Counted after the set-up, so requests and reports made by signing in are not taken for
        // the step's own.
        var requests = world.Web.Requests.Count;
        var reports = Reports(world);
        var failing = FailingWrites.Install();
        var milestone = RecordManager.StorageKey(RecordManager.Instance!.MiddleCompleteName(kind));
        // Only the milestone's record is made to fail, and only in that case; the outer step's own
        // writes go through.
        failing.FailOn = key => end == "inner write fails" && key == milestone;
        // Settles the set-up on disk first, so that the rows read next are a fair base for the
        // comparison at the end.
        store.Save();
        var rows = Rows(store);
        // Starts at -1 so that a step which never gets as far as the count fails the check for 0.
        var sentInside = -1;

        var kept = RecordManager.RunUnit("outer", () =>
        {
            Engine.Prefs.SetString(Marker, "1");
            SocialManager.Instance!.SetBestScore(SocialManager.LeaderBoardType.TAP_COUNT, 10);
            SocialManager.Instance.ReportProgress(AchievementType.ERRAND, 100);
            // The click takes the reward, and with it runs the inner step while the outer one is
            // still open.
            window.BTN_Check!.PerformClick();
            sentInside = world.Web.Requests.Count - requests + world.Game.Messaging.Events.Count + world.Game.Ads.Count("ShowInterstitial") + Reports(world);
            if (end == "outer commit fails")
            {
                throw new IOException("database or disk is full");
            }
        });
        failing.Remove();
        Dictionary<string, string> after;
        // A second connection reads the file itself, not what the first one may still hold in
        // memory.
        using (var reopened = new SqlitePreferences(_file))
        {
            after = Rows(reopened);
        }
        // Answered only after the rows were read, so nothing done on the reply can reach the
        // comparison.
        world.Reply("{\"result\":1,\"qf\":1,\"overUserQF\":0,\"overGameQF\":0,\"data\":\"\"}");
        world.RunFor(0.5f);

        Assert.Equal(0, sentInside);
        Assert.Equal(end != "outer commit fails", kept);
        // An inner failure leaves the outer step kept but the milestone unpaid, so kept and paid
        // differ in that case.
        var paid = end == "outer kept";
        Assert.Equal(paid && kind == MissionType.WORK ? requests + 1 : requests, world.Web.Requests.Count);
        Assert.Equal(paid ? 1 : 0, world.Game.Messaging.Events.Count(e => e.Name == sEvent));
        Assert.Equal(paid && kind == MissionType.ERRAND ? 1 : 0, world.Game.Ads.Count("ShowInterstitial"));
        // The score and the achievement belong to the outer step, so both go out even when the
        // inner one failed.
        Assert.Equal(kept ? reports + 2 : reports, Reports(world));
        // Remove checks the marker and also takes it out, so that the rows can be compared with
        // those from before the step.
        Assert.Equal(kept, after.Remove(Marker));
        Assert.Equal(paid, after.GetValueOrDefault(milestone) != rows.GetValueOrDefault(milestone));
        if (!paid)
        {
            Assert.Equal(rows.OrderBy(r => r.Key), after.OrderBy(r => r.Key));
        }
    }

    private static int Reports(QFWorld world) => world.Game.Games.Calls.Count(c => c.StartsWith("Report", StringComparison.Ordinal));

    /// <summary>
    /// Reads each key both as text and as a number, so a change in either form shows.
    /// </summary>
    private static Dictionary<string, string> Rows(IPreferences store)
        => store.Keys.ToDictionary(k => k, k => store.GetString(k) + "|" + store.GetInt(k).ToString(System.Globalization.CultureInfo.InvariantCulture));

    // How the outer step ends once the inner one inside it has failed and been undone.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_inner_step_undone_inside_an_outer_one_leaves_the_outer_ones_changes_and_the_outer_undo_goes_back_to_before_both(bool outerKept)
    {
        using var world = PlayWorld.Start(storeFile: _file);
        var p = world.Player;
        var records = RecordManager.Instance!;
        var first = p.SoldierList[0];
        var (coins, members, level) = (p.uCoin, p.SoldierList.Count, first.nLevel);
        string? between = null;

        var kept = RecordManager.RunUnit("outer", () =>
        {
            p.uCoin += 100;
            records.Save_Base(SaveCategory.COIN, false, false);
            // Taken after the outer change and before the inner step: the exact state the inner
            // undo has to return to.
            between = new RecordData(false).ToJson();
            Assert.False(RecordManager.RunUnit("inner", () =>
            {
                p.uCoin += 1000;
                records.Save_Base(SaveCategory.COIN, false, false);
                p.AddSoldier(p.SoldierList[0].nTableIndex);
                first.nLevel++;
                records.Save_Soldier(first, false, false);
                throw new InvalidOperationException("the inner step fails");
            }));
            Assert.Equal(between, new RecordData(false).ToJson());
            // Changes the member through the reference taken before both steps, which works only
            // if the undo restored that same object instead of replacing it.
            first.nExp += 7;
            records.Save_Soldier(first, false, false);
            if (!outerKept)
            {
                throw new IOException("database or disk is full");
            }
        });

        Assert.Equal(outerKept, kept);
        Assert.Same(first, p.SoldierList[0]);
        // The inner 1000 coins, recruit and level are gone in both cases; the outer 100 coins stay
        // only when the outer step is kept.
        Assert.Equal((outerKept ? coins + 100 : coins, members, level), (p.uCoin, p.SoldierList.Count, first.nLevel));
        var live = new RecordData(false).ToJson();
        world.Restart();
        // What was loaded from the store must match the live state, so the undo has to reach both.
        Assert.Equal(live, new RecordData(false).ToJson());
    }
}
