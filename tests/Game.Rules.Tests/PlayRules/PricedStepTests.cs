using System.Text.RegularExpressions;
using Game.Tests.Screens;
using Platform;

namespace Game.Tests.PlayRules;

/// <summary>
/// The priced presses of the medal screen, the mission and errand lists, the PX screen and the guild's windows on a SQLite store: a write that fails
/// during the step (the payment's record, the grant's record, or the commit) leaves the balance and the grant as
/// they were, with no window saying otherwise; the next press on the same screen pays and grants, and a restart
/// finds that one step, no more and no less.
/// </summary>
public sealed class PricedStepTests : IDisposable
{
    private readonly string _path = Path.Combine(Path.GetTempPath(), "priced-step-" + Guid.NewGuid().ToString("N") + ".db");
    private readonly ShopWorld _world;

    public PricedStepTests() => _world = ShopWorld.Start(storeFile: _path);

    public void Dispose()
    {
        _world.Dispose();
        StoreFile.Delete(_path);
    }

    private static RecordManager R => RecordManager.Instance!;

    /// <summary>
    /// One priced press: the state it starts from (saved before the run restarts), the press, the currency paid,
    /// the balance it leaves when it pays its price once (from the state before it, by its table's row), the
    /// record its grant writes, and what the grant changes, as text.
    /// </summary>
    private sealed record Step(Action<ShopWorld> Setup, Action<ShopWorld> Press, SaveCategory Currency, Func<PlayerInfo, string> Paid, Func<string> GrantRecord, Func<PlayerInfo, string> Grant, UIType Screen, Action<ShopWorld>? Open = null);

    private static TableManager T => TableManager.Instance!;

    private static readonly Dictionary<string, Step> Steps = new(StringComparer.Ordinal)
    {
        ["medal buy"] = new(
            w => w.Player.nHonor = 1_000,
            w =>
            {
                var list = w.Show<UIMedal>(UIType.MEDAL).UISlotManager!;
                w.Random.QueueInts(4);
                list.BuyMedalSlot!.BTN_Buy!.PerformClick();
                w.Confirm();
            },
            SaveCategory.HONOR, p => Moved(p, honour: -T.GetPriceMedal(p.MedalList.Count + 1)!.nBuyMoenyAmount), () => R.MedalName(5), p => Medals(p), UIType.MEDAL),
        ["medal upgrade"] = new(
            w => Own(w, 2, honour: 1_000, stars: 0),
            w =>
            {
                w.Show<UIMedal>(UIType.MEDAL).UISlotManager!.cMedalSlotList[0].BTN_Upgrade!.PerformClick();
                w.Confirm();
            },
            SaveCategory.HONOR, p => Moved(p, honour: -T.GetPriceMedalUpgrade(p.MedalList[0].nLevel + 1)!.nMoneyAmount), () => R.MedalName(2), p => Medals(p), UIType.MEDAL),
        ["medal resale"] = new(
            w => Own(w, 7, honour: 0, stars: 50),
            w =>
            {
                w.Show<UIMedal>(UIType.MEDAL).UISlotManager!.cMedalSlotList[0].BTN_Sell!.PerformClick();
                w.Confirm();
            },
            // A medal of level 1 gives back the buy price of the last medal bought.
            SaveCategory.STAR, p => Moved(p, stars: -T.GetPriceMedal(p.MedalList.Count)!.nSellMoneyAmount, honour: T.GetPriceMedal(p.MedalList.Count)!.nBuyMoenyAmount),
            () => R.BaseName(SaveCategory.HONOR), p => Medals(p) + " honour " + p.nHonor, UIType.MEDAL),
        ["work slot purchase"] = new(Coins, w => BuySlot(w, MissionType.WORK), SaveCategory.COIN, p => SlotPaid(p, MissionType.WORK), () => NextSlot(MissionType.WORK), p => Slots(p, MissionType.WORK), UIType.WORK),
        ["training slot purchase"] = new(Coins, w => BuySlot(w, MissionType.TRAINING), SaveCategory.COIN, p => SlotPaid(p, MissionType.TRAINING), () => NextSlot(MissionType.TRAINING), p => Slots(p, MissionType.TRAINING), UIType.TRAINING),
        // The errand slots' prices stand by position: the row at the count of slots owned.
        ["errand slot purchase"] = new(Coins, w => BuySlot(w, MissionType.ERRAND), SaveCategory.COIN, p => Moved(p, coins: -T.cTablePriceErrandSlotList[p.dicSlot[MissionType.ERRAND].Count].nMoneyAmount),
            () => NextSlot(MissionType.ERRAND), p => Slots(p, MissionType.ERRAND), UIType.ERRAND),
        ["errand automatic start"] = new(
            Coins,
            w =>
            {
                var header = Errands(w).PurchaseSlot!;
                Assert.Equal((UIErrandSlotType.AUTO_PURCHASE, 1), (header.eType, header.cErrandSlotData.nAutoIndex));
                header.BTN_AutoPurchase!.PerformClick();
                w.Run(ShopWorld.Frame);
            },
            SaveCategory.COIN, p => Moved(p, coins: -T.GetPriceErrandAuto(1)!.nMoneyAmount), () => R.SlotName(MissionType.ERRAND, 1), p => Slots(p, MissionType.ERRAND), UIType.ERRAND),
        ["slot reset"] = new(
            w =>
            {
                // The slot holds the first mission of its field, and the reset draws the second.
                var slot = w.Player.dicSlot[MissionType.WORK][0];
                var field = TableManager.Instance!.GetField(slot.nFieldID)!.nField;
                slot.nMissionIndex = TableManager.Instance.cTableWorkList.First(m => m.nField == field).nId;
                w.Player.nStar = 1_000;
                w.Player.uCoin = 1_000_000;
            },
            w =>
            {
                var list = MissionList(w, MissionType.WORK);
                w.Random.QueueInts(1);
                list.ResetSlot!.BTN_Slot_Reset!.PerformClick();
                w.Confirm();
            },
            // Every ready slot of the list is redrawn, each at the row's price.
            (SaveCategory)(-1), p => Paid(p, (ItemType)T.GetPriceReset(MissionType.WORK)!.nMoneyType,
                p.dicSlot[MissionType.WORK].Count(static s => s.eProgressType == ProgressType.READY) * (long)T.GetPriceReset(MissionType.WORK)!.nAmountPerSlot),
            () => R.SlotName(MissionType.WORK, 1), p => Slots(p, MissionType.WORK), UIType.WORK),
        ["troop upgrade"] = new(
            Coins,
            w =>
            {
                MissionList(w, MissionType.WORK).TroopSlot!.BTN_Upgrade!.PerformClick();
                w.Run(ShopWorld.Frame);
            },
            SaveCategory.COIN, p => Moved(p, coins: -Utility.Instance!.GetNextTroopIndex(MissionType.WORK)!.nOpenPriceAmonut),
            () => NextTroop(), p => Utility.Instance!.OpenTroops() + " " + Utility.Instance.GetSelectTroopIndex(MissionType.WORK)!.nId, UIType.WORK),
        ["guild upgrade"] = new(
            Coins,
            w =>
            {
                var panel = w.Show<UIPX>(UIType.PX).GetComponentInChildren<UIPXMain>()!;
                w.Run(1.1f);
                panel.BTN_Upgrade!.PerformClick();
                w.Run(ShopWorld.Frame);
            },
            SaveCategory.COIN, p => Paid(p, T.GetGuildUpgrade(p.nGuildGrade)!.ePayType, T.GetGuildUpgrade(p.nGuildGrade)!.nPayAmount),
            () => R.BaseName(SaveCategory.GUILDGRADE), p => "grade " + p.nGuildGrade, UIType.PX),
        ["free-pass promotion"] = new(
            w => Promotable(w, passes: 10, coins: 0),
            w => Promote(w, w => w.BTN_Freepass),
            SaveCategory.FREEPASS, p => Moved(p, passes: -T.GetPricePromote(SoldierGrade.SOLDIER)!.nFreePass),
            () => R.SoldierName(Candidate(PlayerInfo.Instance!).nIndex), Grades, UIType.NONE, OpenPromotion),
        ["coin promotion"] = new(
            w => Promotable(w, passes: 0, coins: 1_000_000),
            w =>
            {
                w.Random.QueueInts(0);
                Promote(w, w => w.BTN_Upgrade);
            },
            // No medal lowers the price.
            SaveCategory.COIN, p => Moved(p, coins: -T.GetPricePromote(SoldierGrade.SOLDIER)!.nMoneyAmount),
            () => R.SoldierName(Candidate(PlayerInfo.Instance!).nIndex), Grades, UIType.NONE, OpenPromotion),
        ["star re-founding"] = new(
            w => Refoundable(w, stars: 500),
            w => Refound(w, static r => r.BTN_Re_Star),
            // Twice the honour the window offers, and the coins start again from none.
            SaveCategory.STAR, p => Moved(p, coins: -p.uCoin, stars: -T.GetPriceRecon()!.nMoneyAmount, honour: 2 * ShopWorld.Top<PopUpReTroops>().Honor),
            () => R.SoldierName(PlayerInfo.Instance!.SoldierList[0].nIndex), Refounded, UIType.NONE, OpenRefounding),
        // The free re-founding pays nothing: its first write is the honour it gives.
        ["free re-founding"] = new(
            w => Refoundable(w, stars: 0),
            w => Refound(w, static r => r.BTN_Re_Free),
            SaveCategory.HONOR, p => Moved(p, coins: -p.uCoin, honour: ShopWorld.Top<PopUpReTroops>().Honor),
            () => R.SoldierName(PlayerInfo.Instance!.SoldierList[0].nIndex), Refounded, UIType.NONE, OpenRefounding),
        ["recall"] = new(
            w =>
            {
                w.Player.nStar = 50;
                w.StartMission(MissionType.WORK, 1, 10, 1_000, w.Player.SoldierList[0].nIndex);
            },
            w =>
            {
                var panel = w.Show<UIPX>(UIType.PX).GetComponentInChildren<UIPXMain>()!;
                w.Run(1.1f);
                panel.BTN_Alert!.PerformClick();
                w.Confirm();
            },
            SaveCategory.STAR, p => Moved(p, stars: -UIPXMain.ALERT_PRICE),
            () => R.SlotName(MissionType.WORK, 1), p => Slots(p, MissionType.WORK) + " " + Missions(p), UIType.WORK, static w => w.Show<UIWork>(UIType.WORK)),
    };

    public static TheoryData<string, string> Cases()
    {
        var data = new TheoryData<string, string>();
        foreach (var step in Steps.Keys)
        {
            foreach (var failure in new[] { "payment", "grant", "commit" })
            {
                data.Add(step, failure);
            }
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_priced_press_whose_save_fails_pays_nothing_and_grants_nothing_and_the_next_one_is_kept_across_a_restart(string name, string failure)
    {
        var step = Steps[name];
        step.Setup(_world);
        R.Save(false);
        _world.Restart();
        step.Open?.Invoke(_world);
        var p = _world.Player;
        var (balance, price, grant, saved) = (Balance(p), step.Paid(p), step.Grant(p), Saved());
        var currency = RecordManager.StorageKey(R.BaseName(Currency(step)));
        var own = RecordManager.StorageKey(step.GrantRecord());
        var top = PlayWorld.TopPopUp();
        var window = step.Screen == UIType.NONE ? Shown(UIType.NONE) : null;
        var store = FailingWrites.Install();
        store.FailOn = key => failure switch
        {
            "payment" => key == currency,
            "grant" => key == own,
            _ => false,
        };
        store.FailCommit = failure == "commit";

        step.Press(_world);

        Assert.True(store.Failures > 0);
        Assert.Equal((balance, grant), (Balance(p), step.Grant(p)));
        Assert.Equal(saved, Saved());
        Assert.Same(top, PlayWorld.TopPopUp());
        store.Remove();
        if (window is not null)
        {
            // The window shows the same member, selected, as before the press.
            Assert.Equal(window, Shown(UIType.NONE));
        }
        else
        {
            // The screen's rows show what a fresh fill from the state shows.
            var shown = Shown(step.Screen);
            UIManager.Instance!.NextUI(step.Screen == UIType.ERRAND ? UIType.WORK : UIType.ERRAND, UIType.NONE);
            _world.Show<IUIBase>(step.Screen);
            Assert.Equal(Shown(step.Screen), shown);
        }

        // The screen still offers the step, which pays its price once, and the store kept nothing of the failed
        // one: the restart finds one step.
        step.Press(_world);
        var (paid, granted, kept) = (Balance(p), step.Grant(p), Saved());
        Assert.NotEqual(balance, price);
        Assert.Equal(price, paid);
        Assert.True(granted != grant, name + ": " + grant + " → " + granted);
        _world.Restart();
        Assert.Equal((paid, granted, kept), (Balance(_world.Player), step.Grant(_world.Player), Saved()));
    }

    // The state as its records keep it, less the play time, which the frames count and a save writes now and then.
    private static string Saved() => Regex.Replace(LiveState.Saved(), "\"nTotalPlayTime\":\\d+", "\"nTotalPlayTime\":0");

    // What the rows of the screen show: each row's state and the slot, mission or medal it stands for.
    private static string Shown(UIType screen)
    {
        if (screen == UIType.NONE && PlayWorld.TopPopUp() is PopUpReTroops refound)
        {
            // The window, the tab below it and the work list's rows.
            return refound.TXT_Honor_Value!.Text + " " + refound.BTN_Re_Star!.IsEnabled + " " + refound.BTN_Re_Free!.IsEnabled + " " + refound.TXT_ReFree_Name!.Text
                + " " + UIManager.Instance!.eNowUI + " " + Shown(UIType.WORK);
        }
        if (screen == UIType.NONE)
        {
            var w = Assert.IsType<PopUpCharacterUpgrade>(PlayWorld.TopPopUp());
            return string.Join(",", w.cCharacterSlotList.Select(static c => c.cSoldierInfo!.nIndex)) + " " + w.cSelectCharacter?.cSoldierInfo?.nIndex
                + " " + w.OBJ_SelectInfo!.ActiveSelf + " " + w.TXT_Caution!.Text + " " + w.TXT_Freepass_EA!.Text;
        }
        switch (PlayWorld.Screen<IUIBase>(screen))
        {
            case UIMedal m:
                var list = m.UISlotManager!;
                return list.BuyMedalSlot!.TXT_Buy_Price!.Text + " " + string.Join(",", list.cMedalSlotList.Where(static r => r.GameObject.ActiveSelf)
                    .Select(static r => r.cMedalInfo.nIndex + "@" + r.cMedalInfo.nLevel + " " + r.TXT_Upgrade_Descript!.Text));
            case UIPX x:
                var panel = x.GetComponentInChildren<UIPXMain>()!;
                return panel.TXT_Upgrade_Price!.Text + " " + panel.TXT_Roulette_Desc!.Text + " " + panel.BTN_Upgrade!.IsEnabled + " " + panel.SA!.GetCurrent(0)?.Animation;
            case UIErrand e:
                var errands = e.UISlotManager!;
                return errands.PurchaseSlot!.eType + " " + errands.PurchaseSlot.cErrandSlotData.nAutoIndex + " "
                    + string.Join(",", errands.SlotList.Select(static r => r.eType + ":" + r.cErrandSlotData.nIndex + ":" + r.cErrandSlotData.nMissionIndex));
            case var s:
                var rows = (s as UIWork)?.UISlotManger ?? ((UITraining)s!).UISlotManger!;
                return rows.TroopSlot!.TXT_UpgradeDesc!.Text + " " + string.Join(",", rows.SlotList.Where(static r => r.GameObject.ActiveSelf).Select(static r => r.eType + ":" + r.SlotData.nIndex + ":" + r.SlotData.nMissionIndex));
        }
    }

    // The reset's price is in the currency of its table row.
    private static SaveCategory Currency(Step step)
    {
        if (step.Currency >= 0)
        {
            return step.Currency;
        }
        return (ItemType)TableManager.Instance!.GetPriceReset(MissionType.WORK)!.nMoneyType switch
        {
            ItemType.STAR => SaveCategory.STAR,
            ItemType.HONOR => SaveCategory.HONOR,
            _ => SaveCategory.COIN,
        };
    }

    private static string Balance(PlayerInfo p) => Moved(p);

    // The balance with each currency moved by the amount given.
    private static string Moved(PlayerInfo p, long coins = 0, long stars = 0, long honour = 0, long passes = 0)
        => (p.uCoin + coins) + " coins " + (p.nStar + stars) + " stars " + (p.nHonor + honour) + " honour " + (p.nFreePass + passes) + " passes";

    // The balance with a price of its currency paid once.
    private static string Paid(PlayerInfo p, ItemType currency, long price) => currency switch
    {
        ItemType.COIN => Moved(p, coins: -price),
        ItemType.STAR => Moved(p, stars: -price),
        ItemType.HONOR => Moved(p, honour: -price),
        _ => throw new ArgumentOutOfRangeException(nameof(currency), currency, "not a currency of a priced press"),
    };

    private static string SlotPaid(PlayerInfo p, MissionType kind) => Moved(p, coins: -T.GetPriceSlot(kind, p.dicSlot[kind].Count + 1)!.nMoneyAmount);

    private static string Medals(PlayerInfo p) => string.Join(",", p.MedalList.Select(static m => m.nIndex + "@" + m.nLevel));

    private static string Slots(PlayerInfo p, MissionType kind)
        => string.Join(",", p.dicSlot[kind].Select(static s => s.nIndex + ":" + s.nMissionIndex + ":" + s.eProgressType + (s.bAutoPurchase ? "A" : "")));

    private static string NextSlot(MissionType kind) => R.SlotName(kind, PlayerInfo.Instance!.dicSlot[kind].Count + 1);

    private static void Coins(ShopWorld w) => w.Player.uCoin = 1_000_000;

    private static string NextTroop()
    {
        var next = Utility.Instance!.GetNextTroopIndex(MissionType.WORK)!;
        return R.TroopName(next.nUpper, next.nLine);
    }

    private static string Grades(PlayerInfo p) => string.Join(",", p.SoldierList.Select(static m => m.nIndex + ":" + m.eGrade + "@" + m.nLevel + ":" + m.nAttack));

    // The one member at the last level of the first grade.
    private static SoldierInfo Candidate(PlayerInfo p) => p.SoldierList.Single(static m => m.eGrade == SoldierGrade.SOLDIER && m.nLevel == 20);

    private static void Promotable(ShopWorld w, int passes, long coins)
    {
        var m = w.Player.AddSoldier(1)!;
        (m.eGrade, m.nLevel, m.nExp) = (SoldierGrade.SOLDIER, 20, 0);
        (w.Player.nFreePass, w.Player.uCoin) = (passes, coins);
    }

    private static void OpenPromotion(ShopWorld w)
    {
        var window = Assert.IsType<PopUpCharacterUpgrade>(PopUpManager.ExecutePopUp(PopUpType.CHARACTER_UPGRADE));
        w.Run(0.5f);
        var id = Candidate(w.Player).nIndex;
        window.cCharacterSlotList.Single(c => c.cSoldierInfo!.nIndex == id).TOG_Check!.Value = true;
        w.Run(ShopWorld.Frame);
    }

    // Presses the window's price button and the confirming dialog's check.
    private static void Promote(ShopWorld w, Func<PopUpCharacterUpgrade, Button?> button)
    {
        button(Assert.IsType<PopUpCharacterUpgrade>(PlayWorld.TopPopUp()))!.PerformClick();
        w.Run(0.5f);
        Assert.IsType<PopUpButtonValue>(PlayWorld.TopPopUp()).BTN_Check!.PerformClick();
        w.Run(0.5f);
    }

    private static string Missions(PlayerInfo p) => string.Join(",", p.SoldierList.Select(static m => m.nIndex + ":" + m.cMissionInfo.eMissionType + ":" + m.cMissionInfo.nIndex));

    // What a re-founding takes back: the troop grid, the slots and the members.
    private static string Refounded(PlayerInfo p) => Utility.Instance!.OpenTroops() + " " + Slots(p, MissionType.WORK) + " " + Grades(p);

    // A bought work slot, a member above level 1, and no honour yet.
    private static void Refoundable(ShopWorld w, int stars)
    {
        w.Player.uCoin = 1_000_000;
        w.Player.PurchaseDefaultSlot(MissionType.WORK, 2);
        w.Player.SoldierList[0].nLevel = 5;
        (w.Player.nStar, w.Player.nHonor) = (stars, 0);
    }

    private static void OpenRefounding(ShopWorld w) => Assert.True(w.OpenRefounding().BTN_Re_Free!.IsEnabled);

    private static void Refound(ShopWorld w, Func<PopUpReTroops, Button?> button)
    {
        button(ShopWorld.Top<PopUpReTroops>())!.PerformClick();
        w.Run(0.5f);
    }

    private static void Own(ShopWorld w, int id, int honour, int stars)
    {
        var medal = new MedalInfo(id);
        w.Player.MedalList.Add(medal);
        R.Save_Medal(medal, false);
        (w.Player.nHonor, w.Player.nStar) = (honour, stars);
    }

    private static UIErrandSlotManager Errands(ShopWorld w)
    {
        UIManager.Instance!.NextUI(UIType.WORK, UIType.NONE);
        return w.Show<UIErrand>(UIType.ERRAND).UISlotManager!;
    }

    private static UIDefaultSlotManager MissionList(ShopWorld w, MissionType kind)
    {
        UIManager.Instance!.NextUI(UIType.ERRAND, UIType.NONE);
        return kind == MissionType.WORK ? w.Show<UIWork>(UIType.WORK).UISlotManger! : w.Show<UITraining>(UIType.TRAINING).UISlotManger!;
    }

    private static void BuySlot(ShopWorld w, MissionType kind)
    {
        var count = w.Player.dicSlot[kind].Count;
        if (kind == MissionType.ERRAND)
        {
            var row = Errands(w).SlotList[count];
            Assert.Equal(UIErrandSlotType.SLOT_PURCHASE, row.eType);
            row.BTN_SlotPurchase!.PerformClick();
        }
        else
        {
            var row = MissionList(w, kind).SlotList[count];
            Assert.Equal(UIDefaultSlotType.SLOT_PURCHASE, row.eType);
            row.BTN_Slot_Purchase!.PerformClick();
        }
        w.Run(ShopWorld.Frame);
    }
}
