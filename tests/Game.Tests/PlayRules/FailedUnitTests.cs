using Game;
using Game.Tests.PopUps;
using Game.Tests.Screens;
using Platform;

namespace Game.Tests.PlayRules;

/// <summary>
/// A priced step whose save fails, at one of its writes or at its commit: nothing is paid or granted in memory or
/// in the store, no window shows a result that is not so, and the next press goes through.
/// </summary>
public sealed class FailedUnitTests
{
    private static string State() => new RecordData(false).ToJson();

    public static TheoryData<string> Failures => ["member", "coins", "commit"];

    private static FailingWrites FailAt(string failure, string memberRecord)
    {
        var store = FailingWrites.Install();
        var coins = RecordManager.StorageKey(RecordManager.Instance!.BaseName(SaveCategory.COIN));
        var stars = RecordManager.StorageKey(RecordManager.Instance!.BaseName(SaveCategory.STAR));
        store.FailOn = key => failure switch
        {
            "member" => key == memberRecord,
            "coins" => key == coins || key == stars,
            _ => false,
        };
        store.FailCommit = failure == "commit";
        return store;
    }

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_coin_recruit_whose_save_fails_costs_nothing_adds_nobody_and_shows_no_member(string failure)
    {
        using var world = ShopWorld.Start();
        var recruit = PopUpManager.ExecutePopUp(PopUpType.ADDSOLDIER)!.GetComponentInChildren<UIPXSlotManager>()!.cPXSlotList[3];
        world.Run(0.3f);
        var p = world.Player;
        p.uCoin = 10_000;
        p.nMaxSoldier = p.SoldierList.Count + 1;
        RecordManager.Instance!.Save_Base(false);
        world.Run(1.1f);
        var (before, members, top) = (State(), p.SoldierList.Count, PopUpManager.Top);
        var store = FailAt(failure, RecordManager.StorageKey(RecordManager.Instance.SoldierName(p.SoldierList[^1].nIndex + 1)));

        recruit.BTN_Buy!.PerformClick();
        world.Run(0.1f);

        Assert.True(store.Failures > 0);
        Assert.Equal(before, State());
        Assert.Same(top, PopUpManager.Top);
        store.Remove();
        recruit.BTN_Buy.PerformClick();
        Assert.Equal((5_000L, members + 1), (p.uCoin, p.SoldierList.Count));
    }

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_book_entry_whose_save_fails_stays_waiting_pays_no_stars_and_says_nothing(string failure)
    {
        using var world = GuildWindowWorld.Start();
        var p = world.Player;
        var entry = p.cLibraryInfo.GetList(LibraryType.ERRAND)![0];
        entry.eReceiveState = ReceiveState.RECEPTIABLE;
        RecordManager.Instance!.Save_Library(LibraryType.ERRAND, 0, false);
        var w = world.Open<PopUpLibrary>(PopUpType.LIBRARY);
        var before = State();
        var store = FailAt(failure, RecordManager.StorageKey(RecordManager.Instance.LibraryName(LibraryType.ERRAND, 0)));

        Assert.False(w.ReceiveOne(entry));

        Assert.True(store.Failures > 0);
        Assert.Equal(before, State());
        Assert.Same(w, PopUpManager.Top);
        store.Remove();
        Assert.True(w.ReceiveOne(entry));
        Assert.Equal(ReceiveState.RECEIVE, entry.eReceiveState);
    }
}
