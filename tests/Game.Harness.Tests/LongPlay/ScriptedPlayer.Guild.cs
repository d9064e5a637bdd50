/*
 * Plays the guild's windows by tapping their buttons and holds the player's state after each
 * action to what the tables or the window promised. A public action opens its window or tab, lets
 * _random and Chance pick what to do, and returns false when the window or tab cannot be opened.
 * Balances and counts are read before the tap, because they are the baseline for the check that
 * follows once Settle has answered the dialogs. A mismatch throws a Breach, while a result that
 * holds goes to _ledger and is reported through Reached. Actions opened from the HUD finish with
 * CloseEverything.
 */
using Platform;

namespace Game.Tests.LongPlay;

/// <summary>The guild's own windows: members, promotion, retirement, medals, the book, re-founding (the PX shop has its own part).</summary>
internal sealed partial class ScriptedPlayer
{
    /// <summary>Told at each re-founding.</summary>
    public Action? Refounded { get; set; }

    /// <summary>What the player owns and has been granted, to see whether a payment bought anything.</summary>
    private static long Holdings()
    {
        // The sum mixes unlike units, so only the difference between two readings means anything.
        // A medal raised by one level adds 1, and a recruit adds 1 for the head count plus the
        // number of his grade. Coins are not part of it.
        var p = Player;
        return p.SoldierList.Count + p.nStar + p.nFreePass + p.nHonor + p.MedalList.Sum(m => m.nLevel) + p.PXList.Sum(x => x.nCount + (x.bBuff ? 1 : 0))
            + p.dicOperate.Count(o => o.Value) + p.nGuildGrade + p.nMaxSoldier + p.SoldierList.Sum(m => (int)m.eGrade);
    }

    /// <summary>Answers every question the game asks after a press, yes when it can be afforded, until the home window is on top again.</summary>
    private void Settle(IPopUp? home, bool yes = true)
    {
        // One answer can open the next window, so the loop goes round again after each close.
        // Twelve rounds is the limit, which keeps a chain of dialogs that never ends from hanging
        // the run.
        for (var guard = 0; guard < 12; guard++)
        {
            // The pattern also holds when no window is open, so the wait ends at once in that case
            // and otherwise lasts until the top window takes input, for five seconds at most.
            _world.RunUntil(() => PopUpManager.Top is not { bInputPossible: false }, 5f);
            var top = PopUpManager.Top;
            // With a null home the loop stops here only when no window is left. With a home window
            // it stops as soon as that window is back on top, leaving it open for the caller.
            if (top is null || ReferenceEquals(top, home))
            {
                return;
            }
            switch (top)
            {
                case PopUpDefault d:
                    // Falls through three buttons: the first when yes is wanted and it is enabled,
                    // then the second when it is shown, then the exit. A price that cannot be paid
                    // therefore ends in a refusal and not in a tap on a dead button.
                    Close(d, yes && d.BTN_Check_1 is { IsEnabled: true } ? d.BTN_Check_1 : d.BTN_Check_2 is { IsActiveAndEnabled: true } ? d.BTN_Check_2 : d.BTN_Exit);
                    break;
                case PopUpButtonValue v:
                    Close(v, yes && v.BTN_Check is { IsEnabled: true } ? v.BTN_Check : v.BTN_Exit);
                    break;
                case PopUpMessage m:
                    Close(m, m.BTN_Check);
                    break;
                case PopUpMissionSuccess s:
                    Close(s, s.BTN_Check);
                    break;
                case PopUpMissionFail f:
                    Close(f, f.BTN_Check);
                    break;
                case PopUpUnLock u:
                    Close(u, u.BTN_Check);
                    break;
                default:
                    // A window of another kind is left open for the caller, since there is no
                    // known button to answer it with.
                    return;
            }
        }
    }

    /// <summary>Opens a side window from the HUD.</summary>
    private T? OpenFromHud<T>(Button? button) where T : IPopUp
    {
        if (!CanTap(button))
        {
            return null;
        }
        Tap(button);
        return WaitFor<T>();
    }

    /// <summary>The member list: a promotion, a retirement or a barracks expansion.</summary>
    public bool ManageMembers()
    {
        if (OpenFromHud<PopUpCharacter>(Hud.BTN_MemberManage) is not { } list)
        {
            return false;
        }
        Reached("member list");
        // One draw chooses one action. When its condition does not hold, the draw lands in the
        // default case and no other action is tried, so a visit may do no more than open and close
        // the list.
        switch (_random.Next(3))
        {
            case 0 when CanTap(list.BTN_Upgrade):
                Promote(list);
                break;
            // Asking for more than 12 members means that a retirement leaves at least 12 for the
            // missions.
            case 1 when CanTap(list.BTN_Sell) && Player.SoldierList.Count > 12:
                Retire(list);
                break;
            case 2 when CanTap(list.BTN_EA) && Player.nStar >= PopUpCharacter.EA_PRICE:
            {
                // Places and stars are both noted before the tap, so that the star payment can be
                // set against whether the barracks really grew.
                var places = Player.nMaxSoldier;
                var stars = Player.nStar;
                Tap(list.BTN_EA);
                Settle(list);
                _ledger.Paid("barracks expansion", ItemType.STAR, stars, PopUpCharacter.EA_PRICE, Player.nMaxSoldier > places);
                Reached("barracks expansion");
                break;
            }
            default:
                break;
        }
        CloseEverything();
        return true;
    }

    /// <summary>
    /// Ticks one member and tries to promote him with a free pass or coins. The price and the grade
    /// are taken before the tap, because the promotion changes the member both prices are worked
    /// out from. The outcome is then judged from two differences, the balance and the grade.
    /// </summary>
    private void Promote(PopUpCharacter list)
    {
        Tap(list.BTN_Upgrade);
        var window = Expect<PopUpCharacterUpgrade>("the promotion button");
        _world.RunFor(0.3f);
        // Takes the first card that has a visible tick box and a member behind it, so empty cards
        // are passed over. With no such card the window is simply closed.
        var card = window.GameObject.GetComponentsInChildren<CharacterSlot>().FirstOrDefault(c => c.TOG_Check is { IsActiveAndEnabled: true } && c.cSoldierInfo is not null);
        if (card is not null)
        {
            var member = card.cSoldierInfo!;
            var grade = member.eGrade;
            Tap(card.TOG_Check);
            // A usable free pass is taken half the time, so that both ways of paying get played
            // over a long run.
            var useFreePass = CanTap(window.BTN_Freepass) && Chance(0.5);
            var button = useFreePass ? window.BTN_Freepass : window.BTN_Upgrade;
            if (CanTap(button))
            {
                var currency = useFreePass ? ItemType.FREE_PASS : ItemType.COIN;
                // The table's price, with the promotion-price medal for coins.
                var price = useFreePass ? PopUpCharacterUpgrade.FreePassCost(member) : PopUpCharacterUpgrade.CoinPrice(member);
                var before = Ledger.Balance(currency);
                Tap(button);
                Settle(window);
                var paid = before - Ledger.Balance(currency);
                // A promotion may take nothing or exactly its price. For a price of 300, a
                // difference of 0 or 300 passes and 299 is a breach.
                if (paid != 0 && paid != price)
                {
                    throw new Breach("a promotion took " + paid + " " + currency + " for a price of " + price);
                }
                if (paid == 0 && member.eGrade != grade)
                {
                    throw new Breach("a member was promoted for nothing");
                }
                // A coin promotion may fail and keep the coins; a free-pass one never fails.
                if (useFreePass && paid > 0 && member.eGrade == grade)
                {
                    throw new Breach("a free-pass promotion took " + paid + " passes and promoted nobody");
                }
                if (paid < 0)
                {
                    throw new Breach("a promotion paid the player");
                }
                _ledger.Granted("promotion");
                Reached(member.eGrade != grade ? "promotion" : "promotion failed");
            }
        }
        // The promotion window may already be gone after the answers, and its exit button is
        // pressed only while it exists.
        if (window.Exists())
        {
            Close(window, window.BTN_Exit);
        }
    }

    /// <summary>
    /// Sells off one idle member and expects exactly one fewer member and exactly the window's
    /// price in coins. Members out on a mission are skipped by the card filter.
    /// </summary>
    private void Retire(PopUpCharacter list)
    {
        Tap(list.BTN_Sell);
        var window = Expect<PopUpCharacterSell>("the retirement button");
        _world.RunFor(0.3f);
        var card = window.GameObject.GetComponentsInChildren<CharacterSlot>()
            .FirstOrDefault(c => c.TOG_Check is { IsActiveAndEnabled: true } && c.cSoldierInfo is { cMissionInfo.eMissionType: MissionType.NONE });
        if (card is not null)
        {
            var members = Player.SoldierList.Count;
            var coins = Player.uCoin;
            Tap(card.TOG_Check);
            // The window is asked for its price after the card is ticked and before the sale,
            // while the choice still stands.
            var price = window.SellCoins();
            if (CanTap(window.BTN_Sell))
            {
                Tap(window.BTN_Sell);
                Settle(window);
                // With 20 members, 500 coins and a price of 40, the sale must leave 19 members and
                // 540 coins. Either figure being off is a breach, which also covers a sale that
                // did nothing.
                if (Player.SoldierList.Count != members - 1 || Player.uCoin != coins + price)
                {
                    throw new Breach("retiring one member for " + price + " coins left " + (members - Player.SoldierList.Count) + " fewer members and " + (Player.uCoin - coins) + " more coins");
                }
                _ledger.Granted("retirement");
                Reached("retirement");
            }
        }
        if (window.Exists())
        {
            Close(window, window.BTN_Exit);
        }
    }

    /// <summary>The medal screen: a medal bought, raised or sold back.</summary>
    public bool PlayMedals()
    {
        if (!ShowTab(UIType.MEDAL) || ((UIMedal)UIManager.Instance!.GetUI(UIType.MEDAL)).UISlotManager is not { } list)
        {
            return false;
        }
        _world.Tick();
        var owned = list.cMedalSlotList.Where(r => r.GameObject.ActiveSelf).ToList();
        var choice = _random.Next(3);
        // Each of the three choices has its own condition. When the drawn one is not possible the
        // method returns false without trying the others.
        if (choice == 0 && list.BuyMedalSlot is { } buy && CanTap(buy.BTN_Buy))
        {
            var count = Player.MedalList.Count;
            // Prices are looked up by the number the new medal will have: a player with 3 medals
            // pays the price of medal 4. The lookup comes before the tap because the count moves
            // with the purchase.
            var price = TableManager.Instance!.GetPriceMedal(count + 1) ?? throw new Breach("the medal table has no price for medal " + (count + 1));
            var currency = (ItemType)price.nBuyMoneyType;
            var balance = Ledger.Balance(currency);
            Tap(buy.BTN_Buy);
            // The medal screen is a tab and not a popup, so there is no home window to come back
            // to and Settle runs until no window is left.
            Settle(null);
            _ledger.Paid("medal", currency, balance, price.nBuyMoenyAmount, Player.MedalList.Count == count + 1);
            _world.Tick();
            // A purchase has the text of each visible medal row read again, not just the new
            // one's. The buy row is left out because it is not a medal's row.
            foreach (var medalRow in list.cMedalSlotList.Where(r => r.GameObject.ActiveSelf && !r.bBuySlot))
            {
                ReadTheMedal(medalRow);
            }
            Reached("medal bought");
            return true;
        }
        if (choice == 1 && owned.Where(r => CanTap(r.BTN_Upgrade)).ToList() is { Count: > 0 } raisable)
        {
            var row = Pick(raisable);
            var levels = Player.MedalList.Sum(m => m.nLevel);
            var level = row.cMedalInfo.nLevel;
            // The upgrade price belongs to the level being reached, so a medal at level 4 looks up
            // level 5.
            var price = TableManager.Instance!.GetPriceMedalUpgrade(level + 1) ?? throw new Breach("the medal table has no upgrade price for level " + (level + 1));
            var currency = (ItemType)price.nMoneyType;
            var balance = Ledger.Balance(currency);
            Tap(row.BTN_Upgrade);
            Settle(null);
            // Both the sum of levels and the tapped row's own level must rise by one. With levels
            // 3 and 5, raising the first takes the sum from 8 to 9 and the row from 3 to 4; a
            // raise that landed on the other medal would fail the second test.
            _ledger.Paid("medal upgrade", currency, balance, price.nMoneyAmount, Player.MedalList.Sum(m => m.nLevel) == levels + 1 && row.cMedalInfo.nLevel == level + 1);
            _world.Tick();
            ReadTheMedal(row);
            Reached("medal upgrade");
            return true;
        }
        if (choice == 2 && owned.Where(r => CanTap(r.BTN_Sell)).ToList() is { Count: > 0 } sellable && Chance(0.4))
        {
            var count = Player.MedalList.Count;
            var stars = Player.nStar;
            var honour = Player.nHonor;
            Tap(Pick(sellable).BTN_Sell);
            Settle(null);
            var sold = Player.MedalList.Count == count - 1;
            // Three things must agree: one medal fewer, more honour, and stars spent. Either they
            // all happened or none did, so a resale that was refused passes as well.
            if (sold != (Player.nHonor > honour) || (stars - Player.nStar > 0) != sold)
            {
                throw new Breach("a medal resale: " + (count - Player.MedalList.Count) + " sold, " + (stars - Player.nStar) + " stars paid, " + (Player.nHonor - honour) + " honour back");
            }
            _ledger.Granted("medal resale");
            Reached("medal resale");
            return true;
        }
        return false;
    }

    /// <summary>The collection book: one reward taken, or all at once.</summary>
    public bool ReadTheBook()
    {
        if (OpenFromHud<PopUpLibrary>(Hud.BTN_MissionLib) is not { } book)
        {
            return false;
        }
        Reached("collection book");
        var tabs = new[] { book.TOG_Errand, book.TOG_Work, book.TOG_Trainning, book.TOG_Tactic, book.TOG_Soldier };
        // A tab that is already on is left alone. After a switch the short run gives the page time
        // to show its entries before they are searched below.
        if (Pick(tabs) is { } tab && CanTap(tab) && !tab.Value)
        {
            Tap(tab);
            _world.RunFor(0.3f);
        }
        var stars = Player.nStar;
        // Each waiting entry pays from 1 to 10 stars, once.
        var waiting = Player.cLibraryInfo.PossibleRewardEA();
        if (Chance(0.5) && CanTap(book.BTN_Reward))
        {
            Tap(book.BTN_Reward);
            // The book takes one entry a frame; a full book takes seconds.
            if (!_world.RunUntil(() => !book.bReword, 120f))
            {
                throw new Breach("the book's reward-all did not end in two minutes of frames (" + book.nCount + " of " + book.nMaxCount + " taken)");
            }
            Settle(book);
            var paid = Player.nStar - stars;
            // The total is held between one and ten stars an entry: 4 waiting entries may pay from
            // 4 to 40. A reward-all that could be pressed with nothing waiting is a breach too, as
            // is one that leaves an entry behind.
            if (waiting == 0 || paid < waiting || paid > 10 * waiting || Player.cLibraryInfo.PossibleRewardEA() != 0)
            {
                throw new Breach("the book's reward-all paid " + paid + " stars for " + waiting + " entries and left " + Player.cLibraryInfo.PossibleRewardEA());
            }
            _ledger.Granted("book reward-all");
            Reached("book reward-all");
        }
        else if (book.GameObject.GetComponentsInChildren<CollectSlot>().Where(c => c.GameObject.ActiveInHierarchy && CanTap(c.BTN_Reward)).ToList() is { Count: > 0 } ready)
        {
            var slot = Pick(ready);
            Tap(slot.BTN_Reward);
            _world.RunFor(0.5f);
            Settle(book);
            var paid = Player.nStar - stars;
            // Besides the payment, the waiting count must fall by exactly one and the tapped slot
            // must read as received. A slot that has lost its reward info compares as null and so
            // also fails.
            if (paid is < 1 or > 10 || Player.cLibraryInfo.PossibleRewardEA() != waiting - 1 || slot.cLibRewardInfo?.eReceiveState != ReceiveState.RECEIVE)
            {
                throw new Breach("a book entry paid " + paid + " stars and left " + Player.cLibraryInfo.PossibleRewardEA() + " of " + waiting + " waiting");
            }
            _ledger.Granted("book entry");
            Reached("book entry");
        }
        CloseEverything();
        return true;
    }

    /// <summary>Re-founds the guild, for stars or free, when the window allows it.</summary>
    public bool Refound()
    {
        if (OpenFromHud<PopUpReTroops>(Hud.BTN_StageAdd) is not { } window)
        {
            return false;
        }
        Reached("re-founding window");
        // A free re-founding is preferred whenever its button can be tapped; the star button is
        // considered only after that.
        var button = CanTap(window.BTN_Re_Free) ? window.BTN_Re_Free : CanTap(window.BTN_Re_Star) ? window.BTN_Re_Star : null;
        if (button is not null)
        {
            var honour = Player.nHonor;
            var stars = Player.nStar;
            var star = ReferenceEquals(button, window.BTN_Re_Star);
            // The window shows the honour a free re-founding pays; for stars it pays twice that.
            var promised = (star ? 2 : 1) * window.Honor;
            // For a window honour of 30, the free way must pay 30 for 0 stars and the star way 60
            // for the table's price. A missing price row stops the run here, before anything is
            // tapped.
            var price = star ? TableManager.Instance!.GetPriceRecon()?.nMoneyAmount ?? throw new Breach("the re-founding has no star price") : 0;
            Tap(button);
            Settle(window);
            _world.RunFor(1f);
            CloseEverything();
            // A re-founding takes the coins and the errand slots back to their start and pays honour.
            var done = Player.uCoin == 0 && Player.dicSlot[MissionType.ERRAND].Count == 1;
            // Honour gained and stars spent must match to the unit, and the reset must have
            // happened. A re-founding that was paid for but did not reset the guild is caught by
            // the first condition.
            if (!done || Player.nHonor - honour != promised || stars - Player.nStar != price)
            {
                throw new Breach("a re-founding" + (star ? " for " + price + " stars" : "") + ": done " + done + ", honour " + (Player.nHonor - honour)
                    + " of " + promised + ", stars paid " + (stars - Player.nStar));
            }
            _ledger.Granted("re-founding");
            Reached("re-founding");
            // Listeners are told only after the checks have passed, when the guild is already back
            // at its start.
            Refounded?.Invoke();
            return true;
        }
        CloseEverything();
        // The result is true although nothing was re-founded, because the window was opened and
        // looked at.
        return true;
    }
}
