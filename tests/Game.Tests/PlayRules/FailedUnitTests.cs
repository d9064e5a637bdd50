/*
 * Runs four purchases and rewards against a store that fails on purpose: a coin recruit, a book
 * entry, a milestone and extra member places. Each test prepares and saves a state in which the
 * step can succeed, notes the player's state, and installs the failing store through FailAt. The
 * step is then tried, must leave the state as noted, and is tried again once the store is removed.
 * The order matters: the preparing saves have to come before the failing store, or they would fail
 * too.
 */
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
    // Field by field, over every group of the player state a failed step puts back.
    private static SortedDictionary<string, string> State() => Save.PlayerGroupTests.PutBackFields();

    /// <summary>
    /// Each name picks the point of failure in FailAt, and every test below runs once for each.
    /// </summary>
    public static TheoryData<string> Failures => ["record", "currency", "commit"];

    // The step's own record, a currency record, or the commit at the end of the step fails.
    private static FailingWrites FailAt(string failure, string ownRecord)
    {
        var store = FailingWrites.Install();
        // The keys are built by the same RecordManager calls that name the records, so they match
        // the keys of the real writes exactly.
        var coins = RecordManager.StorageKey(RecordManager.Instance!.BaseName(SaveCategory.COIN));
        var stars = RecordManager.StorageKey(RecordManager.Instance!.BaseName(SaveCategory.STAR));
        // For "commit" no key matches, so all writes go through and only the end of the unit
        // fails.
        store.FailOn = key => failure switch
        {
            "record" => key == ownRecord,
            "currency" => key == coins || key == stars,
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
        // Exactly one place is left free, enough for the one recruit that should succeed in the
        // end.
        p.nMaxSoldier = p.SoldierList.Count + 1;
        // The store must hold the coins and places set above before the failure, so that memory
        // and store start out the same.
        RecordManager.Instance!.Save_Base(false);
        world.Run(1.1f);
        var (before, members, top) = (State(), p.SoldierList.Count, PopUpManager.Top);
        // The step's own record is that of the member about to be added, whose number is one past
        // the last member's.
        var store = FailAt(failure, RecordManager.StorageKey(RecordManager.Instance.SoldierName(p.SoldierList[^1].nIndex + 1)));

        recruit.BTN_Buy!.PerformClick();
        world.Run(0.1f);

        // Without a failure counted, an unchanged state could just mean that the press did
        // nothing.
        Assert.True(store.Failures > 0);
        Assert.Equal(before, State());
        Assert.Same(top, PopUpManager.Top);
        store.Remove();
        recruit.BTN_Buy.PerformClick();
        // One price of 5,000 is gone from 10,000 after two presses, so the failed one cost
        // nothing.
        Assert.Equal((5_000L, members + 1), (p.uCoin, p.SoldierList.Count));
    }

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_book_entry_whose_save_fails_stays_waiting_pays_no_stars_and_says_nothing(string failure)
    {
        using var world = GuildWindowWorld.Start();
        var p = world.Player;
        var entry = p.cLibraryInfo.GetList(LibraryType.ERRAND)![0];
        // Only an entry waiting to be received can pay, so it is put in that state and saved.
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

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_milestone_whose_save_fails_pays_nothing_keeps_its_progress_and_can_be_taken_again(string failure)
    {
        using var world = PlayWorld.Start(screens: true);
        world.Tick();
        var bar = PlayWorld.Screen<UIErrand>(UIType.ERRAND)!.UIBarrackObj!.UIMC!;
        var progress = world.Player.dicMiddleComplete[MissionType.ERRAND];
        progress.nTableIndex = 1;
        progress.nCompleteNumber = 1;
        RecordManager.Instance!.Save_MiddleComplete(MissionType.ERRAND, progress, false);
        world.Tick(3);
        bar.OnClick_Reward();
        world.Tick(15);
        var window = Assert.IsType<PopUpMiddleComplete>(PopUpManager.Top);
        // The state is noted with the window already open, because the payment is made on leaving
        // the window and not on the press that opens it.
        var before = State();
        var store = FailAt(failure, RecordManager.StorageKey(RecordManager.Instance.MiddleCompleteName(MissionType.ERRAND)));

        window.BTN_Exit!.PerformClick();
        world.Tick(15);

        Assert.True(store.Failures > 0);
        Assert.Equal(before, State());
        store.Remove();
        var coins = world.Player.uCoin;
        // The reward is taken again from the bar onward, which also shows that the kept progress
        // still offers it.
        bar.OnClick_Reward();
        world.Tick(15);
        Assert.IsType<PopUpMiddleComplete>(PopUpManager.Top).BTN_Exit!.PerformClick();
        Assert.True(world.Player.uCoin > coins);
    }

    [Theory]
    [MemberData(nameof(Failures))]
    public void Member_places_whose_save_fails_cost_no_stars_and_add_no_places(string failure)
    {
        using var world = PlayWorld.Start();
        // The stars cover one purchase exactly. Had the failed try kept any, the second could not
        // be paid.
        world.Player.nStar = PopUpCharacter.EA_PRICE;
        RecordManager.Instance!.Save_Base(false);
        var w = Assert.IsType<PopUpCharacter>(PopUpManager.ExecutePopUp(PopUpType.CHARACTER));
        world.Tick(10);
        var before = State();
        var places = RecordManager.StorageKey(RecordManager.Instance.BaseName(SaveCategory.ADDSOLDIER));
        var store = FailAt(failure, places);

        // The answer to the question window is passed in directly, with CHECK as the player's
        // consent.
        w.MsgReturn_AddSoldierMax(PopUpResultType.CHECK, []);

        Assert.True(store.Failures > 0);
        Assert.Equal(before, State());
        store.Remove();
        w.MsgReturn_AddSoldierMax(PopUpResultType.CHECK, []);
        // Places start at 50, and one purchase is added however many tries were made.
        Assert.Equal((0, 50 + PopUpCharacter.EA_PLACES), (world.Player.nStar, world.Player.nMaxSoldier));
    }
}
