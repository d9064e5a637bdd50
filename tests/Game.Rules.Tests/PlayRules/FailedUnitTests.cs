/*
 * Makes a chosen write or commit fail in the middle of a paid step and checks that memory and
 * store are as they were. The tests share one order: set up and save, take State(), arm the
 * failure with FailAt, do the step, compare, then Remove the failure and usually do the step
 * again. Arming comes after the set-up because those saves must succeed. The numbered-list test
 * calls RunUnit itself and also compares the items by identity, and the last test checks the list
 * of kinds which that one relies on.
 */
using System.Collections;
using System.Globalization;
using System.Reflection;
using System.Text.Json.Nodes;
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
    private static SortedDictionary<string, string> State() => Save.SaveWorld.PutBackFields();

    /// <summary>
    /// The three points at which a step can break: its own record, the coin or star record, or the
    /// commit, where each write has gone through and still nothing may stay.
    /// </summary>
    public static TheoryData<string> Failures => ["record", "currency", "commit"];

    // The step's own record, a currency record, or the commit at the end of the step fails.
    private static FailingWrites FailAt(string failure, string ownRecord)
    {
        // The keys come from RecordManager.Instance, so a world must be running before this is
        // called. The failure lasts until the caller calls Remove.
        var store = FailingWrites.Install();
        var coins = RecordManager.StorageKey(RecordManager.Instance!.BaseName(SaveCategory.COIN));
        var stars = RecordManager.StorageKey(RecordManager.Instance!.BaseName(SaveCategory.STAR));
        // Coins and stars both count as currency, so one helper serves steps that pay in either.
        // For "commit" no key matches and only the flag set below makes the step fail.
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
        // Room for exactly one more member: the failed press must give the place back, or the
        // second press would find the company full.
        p.nMaxSoldier = p.SoldierList.Count + 1;
        RecordManager.Instance!.Save_Base(false);
        world.Run(1.1f);
        var (before, members, top) = (State(), p.SoldierList.Count, PopUpManager.Top);
        // The new member takes the number after the last one's, so this is the key its record will
        // be written under.
        var store = FailAt(failure, RecordManager.StorageKey(RecordManager.Instance.SoldierName(p.SoldierList[^1].nIndex + 1)));

        recruit.BTN_Buy!.PerformClick();
        world.Run(0.1f);

        // Proves the failure was really met. Without it a press that did nothing at all would pass
        // the comparisons that follow.
        Assert.True(store.Failures > 0);
        Assert.Equal(before, State());
        Assert.Same(top, PopUpManager.Top);
        store.Remove();
        recruit.BTN_Buy.PerformClick();
        // The recruit costs 5,000 of the 10,000 coins, so a balance of 5,000 also shows that the
        // failed press took nothing.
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
        // Saved before the snapshot so that memory and store agree on a claimable entry; the
        // failed step has to bring both back to this.
        RecordManager.Instance!.Save_Library(LibraryType.ERRAND, 0, false);
        var w = world.Open<PopUpLibrary>(PopUpType.LIBRARY);
        var before = State();
        var store = FailAt(failure, RecordManager.StorageKey(RecordManager.Instance.LibraryName(LibraryType.ERRAND, 0)));

        Assert.False(w.ReceiveOne(entry));

        Assert.True(store.Failures > 0);
        Assert.Equal(before, State());
        Assert.Same(w, PopUpManager.Top);
        store.Remove();
        // The same entry object is passed again. It works because the failed step put the old
        // state back into that object, so the open window still holds a live entry.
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
        // Sets progress that makes the reward claimable, then saves it so that the store holds the
        // same progress.
        progress.nTableIndex = 1;
        progress.nCompleteNumber = 1;
        RecordManager.Instance!.Save_MiddleComplete(MissionType.ERRAND, progress, false);
        world.Tick(3);
        bar.OnClick_Reward();
        world.Tick(15);
        var window = Assert.IsType<PopUpMiddleComplete>(PopUpManager.Top);
        var before = State();
        var store = FailAt(failure, RecordManager.StorageKey(RecordManager.Instance.MiddleCompleteName(MissionType.ERRAND)));

        // The reward is paid when the window closes, not when it opens, so the snapshot and the
        // failure are set up while it is still open.
        window.BTN_Exit!.PerformClick();
        world.Tick(15);

        Assert.True(store.Failures > 0);
        Assert.Equal(before, State());
        store.Remove();
        var coins = world.Player.uCoin;
        // Opening the window a second time is possible only because the progress was put back; had
        // it moved on, there would be nothing to claim.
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
        // The exact price of one purchase: if the failed step had kept any stars, the second could
        // not be paid for.
        world.Player.nStar = PopUpCharacter.EA_PRICE;
        RecordManager.Instance!.Save_Base(false);
        var w = Assert.IsType<PopUpCharacter>(PopUpManager.ExecutePopUp(PopUpType.CHARACTER));
        world.Tick(10);
        var before = State();
        var places = RecordManager.StorageKey(RecordManager.Instance.BaseName(SaveCategory.ADDSOLDIER));
        var store = FailAt(failure, places);

        // Calls the confirmation's handler directly, as if the player had agreed, so no dialog has
        // to be opened and pressed.
        w.MsgReturn_AddSoldierMax(PopUpResultType.CHECK, []);

        Assert.True(store.Failures > 0);
        Assert.Equal(before, State());
        store.Remove();
        w.MsgReturn_AddSoldierMax(PopUpResultType.CHECK, []);
        Assert.Equal((0, 50 + PopUpCharacter.EA_PLACES), (world.Player.nStar, world.Player.nMaxSoldier));
    }

    /// <summary>
    /// Crosses each kind that has an item number with four edits and two failures, eight rows a
    /// kind. "record" is left out because the step under test edits whole lists and has no single
    /// record of its own.
    /// </summary>
    public static TheoryData<string, string, string> NumberedEdits()
    {
        var data = new TheoryData<string, string, string>();
        foreach (var field in StoredState.Kinds.Where(static k => k.ItemNumber is not null).Select(static k => k.PlayerField))
        {
            foreach (var edit in new[] { "removes the first", "removes one in the middle", "inserts one at the start", "reorders" })
            {
                foreach (var failure in new[] { "currency", "commit" })
                {
                    data.Add(field, edit, failure);
                }
            }
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(NumberedEdits))]
    public void A_failed_step_that_changed_a_numbered_list_leaves_every_item_itself_with_its_own_values_and_a_restart_reads_the_same(string field, string edit, string failure)
    {
        using var world = PlayWorld.Start();
        var p = world.Player;
        var r = RecordManager.Instance!;
        for (var row = 0; row < 3; row++)
        {
            // Levels 1, 2 and 3 make the medals differ, so values that ended up on the wrong medal
            // would show.
            var medal = new MedalInfo(TableManager.Instance!.cTableMedalList[row].nId) { nLevel = row + 1 };
            p.MedalList.Add(medal);
            r.Save_Medal(medal, false);
        }
        foreach (var (type, slots) in p.dicSlot)
        {
            while (slots.Count < 3)
            {
                var slot = new SlotInfo { nIndex = p.NextSlotNumber(type), bPurchase = true };
                slots.Add(slot);
                p.CreateDefaultSlot(type, slot);
            }
        }
        p.uCoin = 100;
        r.Save(false);
        world.Restart();
        // The restart builds a new player from the store, so the old reference must be dropped
        // before the snapshots are taken.
        p = world.Player;
        var before = Items(p);
        var (state, saved) = (State(), LiveState.Saved());
        // With fewer than two items, removing the middle one would equal removing the first, and
        // reordering would change nothing.
        Assert.All(PlayerFields.NumberedLists(p), l => Assert.True(l.List.Count >= 2, l.Kind.PlayerField));
        var store = FailAt(failure, "");

        // The edit, the payment and the full save form one unit. The payment makes sure a currency
        // record is written, which the "currency" rows need in order to fail; RunUnit reports the
        // failure by returning false.
        var kept = RecordManager.RunUnit("test step", () =>
        {
            foreach (var (kind, list) in PlayerFields.NumberedLists(p).Where(l => l.Kind.PlayerField == field))
            {
                Edit(list, edit, kind.ItemNumber!);
            }
            Assert.True(p.PurchaseProduct(ItemType.COIN, 1));
            RecordManager.Instance!.Save(false);
        });

        Assert.False(kept);
        Assert.True(store.Failures > 0);
        var after = Items(p);
        Assert.Equal(before.Count, after.Count);
        for (var i = 0; i < before.Count; i++)
        {
            Assert.Equal(before[i].Count, after[i].Count);
            for (var j = 0; j < before[i].Count; j++)
            {
                // Identity matters as well as values: code that holds a reference to an item would
                // otherwise go on changing an object that is no longer in the list.
                Assert.Same(before[i][j].Item, after[i][j].Item);
                Assert.Equal(before[i][j].Text, after[i][j].Text);
            }
        }
        Assert.Equal(state, State());
        Assert.Equal(saved, LiveState.Saved());
        store.Remove();
        // Reads everything back from the store, to show that no part of the failed edit was left
        // there for the next start.
        world.Restart();
        Assert.Equal(saved, LiveState.Saved());
    }

    // Each numbered list's items as objects, each with its own fields' text.
    private static List<List<(object Item, string Text)>> Items(PlayerInfo p)
        => [.. PlayerFields.NumberedLists(p).Select(static l => l.List.Cast<object>().Select(static o => (o, RecordData.FieldText(o, o.GetType()))).ToList())];

    /// <summary>
    /// Changes the given list in place, since it is the player's own list. The number field tells
    /// which type to create and which numbers are in use.
    /// </summary>
    private static void Edit(IList list, string edit, FieldInfo number)
    {
        switch (edit)
        {
            case "removes the first":
                list.RemoveAt(0);
                break;
            case "removes one in the middle":
                // Index 1 for a list of three, and also for a list of two, so it is never the
                // first item.
                list.RemoveAt(list.Count / 2);
                break;
            case "inserts one at the start":
                // A new item takes a number none of the list has, as a new member, medal or slot does.
                var item = Activator.CreateInstance(number.DeclaringType!)!;
                var taken = list.Cast<object>().Select(o => Convert.ToInt32(number.GetValue(o), CultureInfo.InvariantCulture)).ToHashSet();
                // One candidate more than there are taken numbers, so one is sure to be free: {1,
                // 2, 3} gives 4, and {1, 3} gives 2.
                var free = Enumerable.Range(1, taken.Count + 1).First(n => !taken.Contains(n));
                number.SetValue(item, number.FieldType.IsEnum ? Enum.ToObject(number.FieldType, free) : free);
                list.Insert(0, item);
                break;
            default:
                // Copied with ToList before the list is cleared, because Reverse reads its source
                // only when enumerated and would find it empty.
                var reversed = list.Cast<object>().Reverse().ToList();
                list.Clear();
                reversed.ForEach(o => list.Add(o));
                break;
        }
    }

    [Fact]
    public void Every_kind_whose_records_repeat_their_number_and_fill_a_list_names_what_tells_its_items_apart()
    {
        using var world = PlayWorld.Start();
        var p = world.Player;
        // Kinds are recognised below by an object inside their list, so the medal list needs an
        // item to be seen.
        p.MedalList.Add(new MedalInfo(TableManager.Instance!.cTableMedalList[0].nId));
        var filling = StoredState.Kinds.Where(k => k.OwnNumber.Count > 0 && ListOfObjects(JsonNode.Parse(RecordData.FieldText(PlayerFields.Field(k.PlayerField).GetValue(p), PlayerFields.Field(k.PlayerField).FieldType))));
        var lists = PlayerFields.NumberedLists(p).ToList();

        // One kind can own several lists, as slots have one per mission type, hence Distinct. The
        // order of the kinds is compared too.
        Assert.Equal(filling.Select(static k => k.Name), lists.Select(static l => l.Kind.Name).Distinct());
        Assert.All(lists, l => Assert.Equal(l.Kind.ItemNumber!.DeclaringType, l.List.GetType().GetGenericArguments()[0]));
    }

    /// <summary>
    /// True when an array at any depth directly holds an object: {"1":[{"n":1}]} counts, while
    /// {"a":[1,2]}, an empty array and null do not.
    /// </summary>
    private static bool ListOfObjects(JsonNode? node) => node switch
    {
        JsonArray list => list.Any(static e => e is JsonObject || ListOfObjects(e)),
        JsonObject fields => fields.Any(static f => ListOfObjects(f.Value)),
        _ => false,
    };
}
