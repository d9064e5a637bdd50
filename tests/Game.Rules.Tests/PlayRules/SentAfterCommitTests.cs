using Game.Tests.RewardPoints;
using Platform;

namespace Game.Tests.PlayRules;

/// <summary>
/// What a saved step tells another party (a reward-points award, an analytics event, an interstitial) leaves the
/// game only once the step is on disk: a step whose commit fails has told no one, and the step taken again tells
/// each party once.
/// </summary>
public sealed class SentAfterCommitTests
{
    public static TheoryData<MissionType, string, bool> Milestones => new()
    {
        { MissionType.ERRAND, "업무완료보상", false },
        { MissionType.WORK, "훈련완료보상", true },
        { MissionType.TRAINING, "작전완료보상", true },
        { MissionType.PLAN, "전투완료보상", true },
    };

    [Theory]
    [MemberData(nameof(Milestones))]
    public void A_milestone_whose_commit_fails_sends_nothing_and_taken_again_sends_each_once(MissionType kind, string sEvent, bool bAward)
    {
        using var world = QFWorld.Start();
        world.SignIn().Linked();
        TopData.Instance!.bAnalyticsReady = true;
        var ads = AdsManager.Instance!;
        ads.nErrandCnt = AdsManager.ERRAND_DUE - 1;
        ads.SaveCount();
        var requests = world.Web.Requests.Count;
        var store = FailingWrites.Install();
        store.FailCommit = true;

        TakeMilestone(world, kind);

        Assert.True(store.Failures > 0);
        Assert.Equal(requests, world.Web.Requests.Count);
        Assert.DoesNotContain(world.Game.Messaging.Events, e => e.Name == sEvent);
        Assert.Equal(0, world.Game.Ads.Count("ShowInterstitial"));

        store.Remove();
        world.Reply("{\"result\":1,\"qf\":1,\"overUserQF\":0,\"overGameQF\":0,\"data\":\"\"}");
        TakeMilestone(world, kind);

        Assert.Equal(bAward ? requests + 1 : requests, world.Web.Requests.Count);
        Assert.Single(world.Game.Messaging.Events, e => e.Name == sEvent);
        Assert.Equal(kind == MissionType.ERRAND ? 1 : 0, world.Game.Ads.Count("ShowInterstitial"));
    }

    private static void TakeMilestone(QFWorld world, MissionType kind)
    {
        var window = Assert.IsType<PopUpMiddleComplete>(PopUpManager.ExecutePopUp(PopUpType.MIDDLE_COMPLETE));
        window.SetData("", kind, ItemType.COIN, 10);
        world.RunFor(0.5f);
        window.BTN_Check!.PerformClick();
        world.RunFor(0.5f);
    }
}
