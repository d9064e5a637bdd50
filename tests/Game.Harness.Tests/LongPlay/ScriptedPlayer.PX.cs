/*
 * Plays one random action on the PX screen and checks the outcome against player state read before
 * the press. PlayStep comes in through PlayPx, which opens the tab, judges a daily refresh if one
 * happened, then draws one of seven branches; rows, roulette and operations room have methods of
 * their own. They share one order: read balances and counts, tap, let frames run, settle the
 * windows, compare. A broken rule throws Breach, while payments and grants go to _ledger and
 * played features to Reached. Choices come from the seeded _random, so adding or reordering draws
 * changes what a given seed plays.
 */
using Platform;

namespace Game.Tests.LongPlay;

/// <summary>The PX shop: its rows, the star shop, recruits, the roulette, the operations room, the guild upgrade and the lab.</summary>
internal sealed partial class ScriptedPlayer
{
    private static UIPXMain? PxMain => UIManager.Instance!.GetUI(UIType.PX).GameObject.GetComponentInChildren<UIPXMain>();

    /// <summary>The PX screen: a row bought, the star shop, recruits, the roulette, the operations room, the guild upgrade or the lab.</summary>
    public bool PlayPx()
    {
        // Read before the tab is shown, because showing it can already make the day's refresh;
        // read later, the old moment would be lost and the change below would go unseen.
        var refresh = Player.tTomorrowTime;
        if (!ShowTab(UIType.PX) || PxMain is not { } px)
        {
            return false;
        }
        // ShowTab returns at once when PX is already the current tab, so these frames give the
        // screen time to refresh in that case too.
        _world.RunFor(0.2f);
        Reached("PX shop");
        if (Player.tTomorrowTime != refresh)
        {
            JudgeRefresh(refresh);
            Reached("PX daily refresh");
        }
        // Each draw from 1 to 6 holds only while its button can be tapped; otherwise it falls to
        // the default and the visit ends with false, without a second draw.
        switch (_random.Next(7))
        {
            case 0:
                return BuyPxRow(UIManager.Instance!.GetUI(UIType.PX).GameObject.GetComponentsInChildren<UIPXSlot>(), null);
            case 1 when CanTap(px.BTN_Shop):
            {
                Tap(px.BTN_Shop);
                var shop = Expect<PopUpShop>("the shop button");
                Reached("star shop");
                var bought = BuyPxRow(shop.GameObject.GetComponentsInChildren<UIPXSlot>(), shop);
                // The window may already have gone while the purchase settled, and Close would
                // then tap a button that is no longer shown.
                if (shop.Exists())
                {
                    Close(shop, shop.BTN_Exit);
                }
                return bought;
            }
            case 2 when CanTap(px.BTN_AddSoldier):
            {
                Tap(px.BTN_AddSoldier);
                var recruits = Expect<PopUpAddSoldier>("the recruit button");
                Reached("recruits");
                var bought = BuyPxRow(recruits.GameObject.GetComponentsInChildren<UIPXSlot>(), recruits);
                if (recruits.Exists())
                {
                    Close(recruits, recruits.BTN_Exit);
                }
                return bought;
            }
            case 3 when CanTap(px.BTN_Roulette):
                return Spin(px);
            case 4 when CanTap(px.BTN_Operate):
                return FurnishOperationsRoom(px);
            case 5 when CanTap(px.BTN_Upgrade):
            {
                // Grade, price and balance are taken before the tap, since the price row is looked
                // up by the grade being left. From grade 2, the row for 2 is the price and the
                // ledger is told the upgrade was granted only if the grade is then 3.
                var grade = Player.nGuildGrade;
                var price = TableManager.Instance!.GetGuildUpgrade(grade) ?? throw new Breach("the guild upgrade has no price for grade " + grade);
                var balance = Ledger.Balance(price.ePayType);
                Tap(px.BTN_Upgrade);
                Settle(null);
                _ledger.Paid("guild upgrade", price.ePayType, balance, price.nPayAmount, Player.nGuildGrade == grade + 1);
                if (Player.nGuildGrade != grade)
                {
                    Reached("guild upgrade");
                }
                return true;
            }
            case 6 when CanTap(px.BTN_Lap):
            {
                // The lab's video starts its buff, once; a running buff is not started again.
                var lab = Player.PXList[UIPXMain.PX_LAB];
                var (buffed, count) = (lab.bBuff, lab.nCount);
                Tap(px.BTN_Lap);
                // The video is answered a few frames after the press.
                _world.RunFor(1f);
                Settle(null);
                // A buff that was already running skips the whole check. Otherwise the buff must
                // be on and its start must equal the clock's present time; the count is compared
                // only where a limit above zero exists, so 2 must have become 3.
                if (!buffed && (!lab.bBuff || lab.tBuffStartTime != GameClock.Now || (lab.nLimit > 0 && lab.nCount != count + 1)))
                {
                    throw new Breach("the lab's video left its buff " + (lab.bBuff ? "on from " + lab.tBuffStartTime.ToString("u", System.Globalization.CultureInfo.InvariantCulture) : "off") + ", count " + count + " then " + lab.nCount);
                }
                _ledger.Granted("lab");
                Reached("lab");
                return true;
            }
            default:
                return false;
        }
    }

    /// <summary>
    /// The refresh the PX screen made: the phone's clock had reached the moment before, and the next is the first
    /// 06:00 after the date and time the phone's clock shows (or showed a moment ago, should 06:00 have passed since).
    /// </summary>
    private static void JudgeRefresh(DateTime before)
    {
        var clock = GameClock.Local(GameClock.Now);
        var made = Player.tTomorrowTime;
        // The second comparison covers a refresh made just before the hour and judged just after
        // it. Made at 05:59:59, it sets today's 06:00; judged at 06:00:00, the first comparison
        // expects tomorrow's, and the one a second earlier still accepts today's.
        if (PXRefresh.Due(before) > clock || (made != FirstMorningAfter(clock) && made != FirstMorningAfter(GameClock.Local(GameClock.Now - TimeSpan.FromSeconds(1)))))
        {
            throw new Breach("the PX screen refreshed the day of " + Text(before) + " at " + Text(clock) + " on the phone's clock and set the next to " + Text(made));
        }
    }

    private static DateTime FirstMorningAfter(DateTime clock)
    {
        var morning = clock.Date.AddHours(PXRefresh.REFRESH_HOUR);
        // The comparison is strict, so a clock at exactly 06:00:00 yields the next day's morning.
        return clock < morning ? morning : morning.AddDays(1);
    }

    private static string Text(DateTime t) => t.ToString("yyyy-MM-dd HH:mm:ss", System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Buys one enabled row of a PX list; a payment must buy something, a star pack its stars exactly once.</summary>
    private bool BuyPxRow(List<UIPXSlot> rows, IPopUp? home)
    {
        // Rows without a table entry are dropped here, which is what lets TS be used below without
        // a null check.
        var open = rows.Where(r => r.GameObject.ActiveInHierarchy && CanTap(r.BTN_Buy) && r.TS is not null && !r.bSoldierMissionReset).ToList();
        if (open.Count == 0)
        {
            return false;
        }
        var row = Pick(open);
        var ts = row.TS!;
        var currency = (ItemType)ts.nMoneyType;
        var pay = row.cPXInfo.ePayType;
        var balance = Ledger.Balance(currency);
        // The paying currency is left out on both sides, so that its fall cannot hide the goods.
        // With 100 honour and 50 of other things, paying 30 for 1 item would take the total from
        // 150 down to 121; without the honour it goes from 50 to 51 and counts as a gain.
        var holdings = Holdings() - (currency is ItemType.STAR or ItemType.HONOR or ItemType.FREE_PASS ? balance : 0);
        var stars = Player.nStar;
        Tap(row.BTN_Buy);
        // A star pack is delivered by the store a few frames after the press.
        _world.RunFor(pay == PayType.CASH ? 1f : 0.3f);
        Settle(home);
        _world.RunFor(0.3f);
        Settle(home);
        var after = Holdings() - (currency is ItemType.STAR or ItemType.HONOR or ItemType.FREE_PASS ? Ledger.Balance(currency) : 0);
        if (pay == PayType.CASH)
        {
            var got = Player.nStar - stars;
            // Together with the next check this accepts just the exact amount. For a pack of 500,
            // a gain of 1000 fails here as a wrong delivery, while 0 passes on to get its own
            // message.
            if (got != 0 && got != ts.nRewardAmount)
            {
                throw new Breach("the star pack " + ts.nId + " gave " + got + " stars for " + ts.nRewardAmount);
            }
            if (got == 0)
            {
                throw new Breach("the star pack " + ts.nId + " was pressed and gave no stars");
            }
            _ledger.Granted("star pack");
            Reached("star pack");
            return true;
        }
        // A coin row is reported whether or not holdings grew, leaving the ledger to judge a
        // payment without goods. Other rows are noted only when something arrived, and no gain is
        // not a breach for them.
        if (pay == PayType.COIN)
        {
            _ledger.Paid("PX row " + ts.nId, currency, balance, ts.nMoneyAmount, after > holdings);
        }
        else if (after > holdings)
        {
            _ledger.Granted("PX row " + ts.nId);
        }
        Reached(pay == PayType.AD ? "rewarded video row" : "PX row");
        return true;
    }

    /// <summary>One spin of the daily roulette, judged by what it says it won.</summary>
    private bool Spin(UIPXMain px)
    {
        Tap(px.BTN_Roulette);
        var wheel = Expect<PopUpRoulette>("the roulette button");
        Reached("roulette");
        // With no spin to start, the visit just closes the wheel and still counts as played.
        if (CanTap(wheel.BTN_Start))
        {
            // All three currencies are read because the message is compared by its number alone,
            // whichever of them the prize was paid in.
            var (stars, honour, passes, spins) = (Player.nStar, Player.nHonor, Player.nFreePass, PopUpRoulette.SpinsLeft());
            Tap(wheel.BTN_Start);
            var said = Expect<PopUpMessage>("a roulette spin", 30f);
            var (title, text) = (said.TXT_Title?.Text ?? "", said.TXT_Info?.Text ?? "");
            Settle(wheel);
            var won = (Player.nStar - stars) + (Player.nHonor - honour) + (Player.nFreePass - passes);
            // The message says what the spin won (a number first), or that it won nothing; the spin is counted either way.
            var promised = title == "럭키 룰렛 실패" ? 0 : int.Parse(new string([.. text.TakeWhile(char.IsAsciiDigit)]), System.Globalization.CultureInfo.InvariantCulture);
            // The summed gain must match the announced number, and the spins left must fall by
            // exactly one, for instance from 3 to 2, on a blank as well.
            if (won != promised || PopUpRoulette.SpinsLeft() != spins - 1)
            {
                throw new Breach("a roulette spin said \"" + text + "\" and paid " + won + ", spins left " + spins + " then " + PopUpRoulette.SpinsLeft());
            }
            _ledger.Granted("roulette");
            Reached(promised > 0 ? "roulette win" : "roulette blank");
        }
        if (wheel.Exists())
        {
            CloseEverything();
        }
        return true;
    }

    /// <summary>Buys or equips one item of the operations room.</summary>
    private bool FurnishOperationsRoom(UIPXMain px)
    {
        Tap(px.BTN_Operate);
        var room = Expect<PopUpOperate>("the operations-room button");
        _world.RunFor(0.3f);
        Reached("operations room");
        var slots = room.cOperateList.Where(s => s.GameObject.ActiveInHierarchy && CanTap(s.TOG_Slot)).ToList();
        if (slots.Count > 0)
        {
            var slot = Pick(slots);
            Tap(slot.TOG_Slot);
            // The same button buys an item or equips one already owned, so the press itself does
            // not tell which happened; the number of owned items before and after does.
            if (CanTap(room.BTN_Equip) && slot.cTable is { } item)
            {
                var owned = Player.dicOperate.Count(o => o.Value);
                var currency = (ItemType)item.nPriceType;
                var balance = Ledger.Balance(currency);
                Tap(room.BTN_Equip);
                Settle(room);
                var bought = Player.dicOperate.Count(o => o.Value) - owned;
                // Going from 3 owned to 4 is a purchase, judged against the balance read before
                // the tap; staying at 3 is taken as equipping. Losing an item or gaining two
                // breaks the rule of one item per press.
                if (bought is < 0 or > 1)
                {
                    throw new Breach("the operations room: " + bought + " items bought at once");
                }
                if (bought == 1)
                {
                    _ledger.Paid("operations item " + item.nId, currency, balance, item.nPrice, granted: true);
                }
                else
                {
                    _ledger.Granted("operations item equipped");
                }
                Reached(bought > 0 ? "operations item bought" : "operations item equipped");
            }
        }
        if (room.Exists())
        {
            Close(room, room.BTN_Exit);
        }
        return true;
    }
}
