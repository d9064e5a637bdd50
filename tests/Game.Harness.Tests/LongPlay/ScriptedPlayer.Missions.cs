/*
 * Works through the mission screens as a player would: starts errands, takes results, sends crews,
 * taps the supported field, buys slots and tiers, and collects milestone rewards. PlayMissions
 * drives one tab and hands finished rows to TakeResult and ready rows to SendCrew; PlayErrands and
 * TakeMilestones walk their own screens. What a button should pay is worked out before the tap and
 * compared with the change in balance or member count afterwards, through _ledger. Mission results
 * are also held to the counters by HoldCounters, and a state the play cannot explain throws a
 * Breach.
 */
using Platform;

namespace Game.Tests.LongPlay;

/// <summary>The errand list and the work, training and tactic lists: slots, crews, the supported field, results, milestones.</summary>
internal sealed partial class ScriptedPlayer
{
    private static UIErrandSlotManager Errands => ((UIErrand)UIManager.Instance!.GetUI(UIType.ERRAND)).UISlotManager!;

    /// <summary>
    /// A tab that is not one of these three screens gives null, which PlayMissions answers by
    /// returning false.
    /// </summary>
    private static UIDefaultSlotManager? Missions(UIType tab) => UIManager.Instance!.GetUI(tab) switch
    {
        UIWork w => w.UISlotManger,
        UITraining t => t.UISlotManger,
        UIPlan p => p.UISlotManger,
        _ => null,
    };

    /// <summary>
    /// Whatever is neither work nor training counts as a plan, the errand tab included, so a caller
    /// that may hold the errand tab has to sort that out first.
    /// </summary>
    private static MissionType Kind(UIType tab) => tab switch
    {
        UIType.WORK => MissionType.WORK,
        UIType.TRAINING => MissionType.TRAINING,
        _ => MissionType.PLAN,
    };

    /// <summary>Told when the player starts a mission slot.</summary>
    public Action<(MissionType, int)>? SlotStarted { get; set; }

    /// <summary>Starts every ready errand, and now and then buys an errand slot or an automatic start.</summary>
    public bool PlayErrands()
    {
        if (!ShowTab(UIType.ERRAND))
        {
            return false;
        }
        var done = false;
        // The loop runs over a copy, so rows added or removed by a tap cannot break it.
        foreach (var row in Errands.SlotList.ToList())
        {
            if (row.eType == UIErrandSlotType.MISSION_READY && CanTap(row.BTN_MissionStart))
            {
                var before = Player.cStatsInfo.nErrandCount;
                Tap(row.BTN_MissionStart);
                Reached("errand");
                done = true;
                // A working start button shows in one of two ways: the row leaves the ready state,
                // or the errand count moves. The second covers an errand that has finished and is
                // ready again by the time it is looked at.
                if (row.eType == UIErrandSlotType.MISSION_READY && Player.cStatsInfo.nErrandCount == before)
                {
                    throw new Breach("an errand's start button left the errand ready and unpaid");
                }
            }
        }
        // The header row above the list sells the automatic start of the errand slots.
        var rows = Errands.SlotList.ToList();
        // The header is not in SlotList, so it is put in front by hand and gets its chance before
        // the ordinary rows.
        if (Errands.PurchaseSlot is { } header)
        {
            rows.Insert(0, header);
        }
        // Both kinds of purchase return at once, so a visit buys one thing at most and never goes
        // on with rows gathered before the purchase.
        foreach (var row in rows)
        {
            if (row.eType == UIErrandSlotType.SLOT_PURCHASE && CanTap(row.BTN_SlotPurchase) && row.BTN_SlotPurchase!.GameObject.ActiveSelf
                && Player.uCoin >= row.cErrandSlotData.nSlotPrice && Chance(0.7))
            {
                var slots = Player.dicSlot[MissionType.ERRAND].Count;
                var price = row.cErrandSlotData.nSlotPrice;
                // The ledger is given the tap itself and a way to count what it brought. The count
                // subtracts the slots noted beforehand, so one new slot reads as 1 and a tap that
                // bought nothing as 0.
                _ledger.Buy("errand slot", ItemType.COIN, price, () => Tap(row.BTN_SlotPurchase), () => Player.dicSlot[MissionType.ERRAND].Count - slots);
                Reached("errand slot");
                CloseEverything();
                return true;
            }
            if (row.eType == UIErrandSlotType.AUTO_PURCHASE && CanTap(row.BTN_AutoPurchase) && row.BTN_AutoPurchase!.GameObject.ActiveSelf
                && Player.uCoin >= row.cErrandSlotData.nAutoPrice && Chance(0.5))
            {
                // Counts the automatic slots over the whole errand list, so the gain is measured
                // in the player's own data and not on the tapped row.
                var autos = Player.dicSlot[MissionType.ERRAND].Count(s => s.bAutoPurchase);
                _ledger.Buy("errand auto start", ItemType.COIN, row.cErrandSlotData.nAutoPrice, () => Tap(row.BTN_AutoPurchase),
                    () => Player.dicSlot[MissionType.ERRAND].Count(s => s.bAutoPurchase) - autos);
                Reached("errand auto start");
                _world.RunFor(0.2f);
                CloseEverything();
                return true;
            }
        }
        return done;
    }

    /// <summary>One mission list: a slot bought, a crew sent, the supported field tapped, a result taken, a reset or a troop tier.</summary>
    public bool PlayMissions(UIType tab)
    {
        if (!ShowTab(tab) || Missions(tab) is not { } list)
        {
            return false;
        }
        var kind = Kind(tab);
        _world.Tick();
        var played = false;
        // Results come first. The ready rows below are gathered only after this loop, so a slot
        // that its result has freed can be given a new crew in the same visit.
        foreach (var row in list.SlotList.Where(r => r.GameObject.ActiveSelf && r.eType == UIDefaultSlotType.MISSION_COMPLETE).ToList())
        {
            TakeResult(row, kind);
            played = true;
        }
        foreach (var row in list.SlotList.Where(r => r.GameObject.ActiveSelf && r.eType == UIDefaultSlotType.MISSION_READY).ToList())
        {
            if (Chance(0.8) && SendCrew(row, kind))
            {
                played = true;
            }
        }
        // Only the first mission in progress is considered, and its support button is pressed
        // about three times in ten.
        if (list.SlotList.FirstOrDefault(r => r.GameObject.ActiveSelf && r.eType == UIDefaultSlotType.MISSION_PLAYING) is { } playing
            && Chance(0.3) && CanTap(playing.BTN_Support))
        {
            Tap(playing.BTN_Support);
            Reached("supported mission");
            played = true;
        }
        if (list.SlotList.Any(r => r.GameObject.ActiveSelf && r.eType == UIDefaultSlotType.MISSION_TAB) && Chance(0.7))
        {
            // The draw gives 0 to 11, so the field gets from 1 to 12 taps.
            TapTheField(tab, 1 + _random.Next(12));
            played = true;
        }
        if (list.SlotList.FirstOrDefault(r => r.GameObject.ActiveSelf && r.eType == UIDefaultSlotType.SLOT_PURCHASE) is { } buy
            && CanTap(buy.BTN_Slot_Purchase) && Player.uCoin >= buy.SlotData.nSlotPrice && Chance(0.6))
        {
            var slots = Player.dicSlot[kind].Count;
            _ledger.Buy(kind + " slot", ItemType.COIN, buy.SlotData.nSlotPrice, () => Tap(buy.BTN_Slot_Purchase), () => Player.dicSlot[kind].Count - slots);
            Reached("mission slot");
            CloseEverything();
            played = true;
        }
        // The conditions run from the cheapest to the random one: the row must be shown, be an
        // upgrade row that is not complete, have a live button and be affordable. Chance is last,
        // so a draw is used up only when the upgrade could really be bought.
        if (list.TroopSlot is { } troop && troop.GameObject.ActiveInHierarchy && troop.eType == UIDefaultSlotType.UPGRADE
            && !troop.SlotData.bUpgradeComplete && CanTap(troop.BTN_Upgrade) && Player.uCoin >= troop.SlotData.nUpgradePrice && Chance(0.5))
        {
            // A tier is measured by the troop cells it opens, counted before the tap and again
            // inside the gain function.
            var cells = OpenTroopCells();
            _ledger.Buy(kind + " troop tier", ItemType.COIN, troop.SlotData.nUpgradePrice, () => Tap(troop.BTN_Upgrade), () => OpenTroopCells() - cells);
            Reached("troop upgrade");
            played = true;
        }
        // A reset is kept rare, and even then it is agreed to only half the time when the first
        // button is enabled. The question may also not appear, in which case the windows are just
        // closed.
        if (list.ResetSlot is { } reset && reset.GameObject.ActiveInHierarchy && reset.eType == UIDefaultSlotType.RESET && CanTap(reset.BTN_Slot_Reset)
            && Chance(0.15))
        {
            Tap(reset.BTN_Slot_Reset);
            var dialog = WaitFor<PopUpDefault>();
            if (dialog is not null)
            {
                var afford = dialog.BTN_Check_1 is { IsEnabled: true };
                Answer(afford && Chance(0.5), "the reset question");
                Reached("slot reset");
            }
            CloseEverything();
            played = true;
        }
        return played;
    }

    /// <summary>
    /// Adds up the open flags over the player's troop lines: lines with 3 and 1 open cells give 4.
    /// </summary>
    private static int OpenTroopCells() => Player.dicTroops.Values.Sum(line => line.Values.Count(open => open));

    /// <summary>The crew picker: ticks idle members as the mission asks, then starts; or backs out now and then.</summary>
    private bool SendCrew(UIDefaultSlot row, MissionType kind)
    {
        if (!CanTap(row.BTN_Select_Member))
        {
            return false;
        }
        // The slot is held on to from before the picker opens, because its progress is what proves
        // at the end that the mission started.
        var slot = row.SlotData.Info;
        var mission = row.SlotData.TableInfo;
        Tap(row.BTN_Select_Member);
        var picker = Expect<PopUpCharacterSelect>("the crew button");
        Reached("crew picker");
        // The picker lists the members with the abilities the mission asks for first; now and then the player
        // sends the last idle ones instead, whose lower rate may fail.
        var free = picker.cCharacterSlotList
            .Where(c => c.cSoldierInfo is { } m && m.cMissionInfo.eMissionType == MissionType.NONE && c.TOG_Check is not null)
            .ToList();
        // For a mission of 3 with 8 idle members this takes the first three cards, or the last
        // three when turned round. Enumerable.Reverse is named in full because a list's own
        // Reverse works in place and returns nothing.
        var idle = (Chance(0.3) ? Enumerable.Reverse(free) : free).Take(mission.nMember).ToList();
        // Too few idle members makes the player back out, and so does one try in ten with a full
        // crew, which plays the exit button as well.
        if (idle.Count < mission.nMember || Chance(0.1))
        {
            Close(picker, picker.BTN_Exit);
            return false;
        }
        foreach (var card in idle)
        {
            Tap(card.TOG_Check);
        }
        if (!CanTap(picker.BTN_Start))
        {
            Close(picker, picker.BTN_Exit);
            return false;
        }
        Tap(picker.BTN_Start);
        // Pressing start leads either to the picker closing or to a question on top of it, so the
        // wait ends on whichever comes first.
        _world.RunUntil(() => !picker.Exists() || PopUpManager.Top is PopUpDefault { bInputPossible: true }, 2f);
        if (PopUpManager.Top is PopUpDefault { bInputPossible: true } shortfall)
        {
            // A crew short of the mission's abilities is asked about: mostly the player starts it all the same,
            // and such a mission may fail.
            var start = Chance(0.7);
            // The buttons are the other way round from the ones Settle answers: here the second
            // starts the mission and the first turns back.
            Close(shortfall, start ? shortfall.BTN_Check_2 : shortfall.BTN_Check_1);
            if (start)
            {
                Reached("short-handed start");
            }
        }
        if (!_world.RunUntil(() => !picker.Exists(), 5f))
        {
            // A crew of no attack is refused with a message; anything else left open is a fault.
            CloseEverything();
            return false;
        }
        // A started slot is either running or waiting for field taps, and both count. Any other
        // state after the picker has closed means that the crew went nowhere.
        if (slot.eProgressType is not (ProgressType.PLAY or ProgressType.TAB))
        {
            throw new Breach("the crew picker closed but the " + kind + " slot " + slot.nIndex + " did not start (" + slot.eProgressType + ")");
        }
        _ledger.Granted("crew sent");
        // Raised only once the slot is known to have started, with the kind and slot index that
        // identify it.
        SlotStarted?.Invoke((kind, slot.nIndex));
        Reached(kind switch { MissionType.WORK => "work", MissionType.TRAINING => "training", _ => "tactic" });
        return true;
    }

    /// <summary>Taps the middle of the supported field's tap board.</summary>
    private void TapTheField(UIType tab, int taps)
    {
        var board = UIManager.Instance!.GetUI(tab).GameObject.GetComponentInChildren<UITabBoard>()?.GameObject.GetComponent<HitBox>();
        if (board is null || !board.IsActiveAndEnabled)
        {
            return;
        }
        var (min, max) = board.WorldBox;
        // The middle is the mean of the two corners: a box from (2, 4) to (6, 10) is tapped at (4,
        // 7). It is still in world units, so each tap converts it to the screen.
        var centre = (min + max) / 2f;
        for (var i = 0; i < taps; i++)
        {
            InputState.Tap(LongWorld.ToScreen(new System.Numerics.Vector2(centre.X, centre.Y)));
            // Two frames pass after each tap, so the taps arrive one by one and not all in the
            // same frame.
            _world.Tick(2);
        }
        Reached("field taps");
    }

    /// <summary>The finished row's reward button, the result windows and, on success, the experience window's payment.</summary>
    private void TakeResult(UIDefaultSlot row, MissionType kind)
    {
        if (!CanTap(row.BTN_Reward))
        {
            return;
        }
        var slot = row.SlotData.Info;
        var (mission, field) = (row.SlotData.TableInfo, row.SlotData.FieldTable);
        var reward = (ItemType)mission.nRewardType;
        // A member reward is one recruit; any other the table's reward at the field's multiplier and the medal bonus.
        var member = PlayerInfo.IsSoldierItem(reward);
        var promised = member ? 1 : PlayerInfo.GetSlotReward(kind, mission, field);
        // The baseline is in the same unit as the promise, heads for a recruit and the currency's
        // balance for the rest. It must be read before the tap, as must the counters, since the
        // result changes them.
        var before = member ? Player.SoldierList.Count : Ledger.Balance(reward);
        var counters = Counters(kind, mission.nId);
        Tap(row.BTN_Reward);
        // The input condition belongs to the failure window only; a success window ends this wait
        // as soon as it is on top. That is why the success case waits for input again before it
        // presses the button.
        _world.RunUntil(() => PopUpManager.Top is PopUpMissionSuccess or PopUpMissionFail { bInputPossible: true }, 20f);
        switch (PopUpManager.Top)
        {
            case PopUpMissionSuccess success:
                _world.RunUntil(() => success.bInputPossible, 5f);
                Close(success, success.BTN_Check);
                // A success is followed by the experience window, and the payment is measured only
                // after that has been closed as well.
                var exp = Expect<PopUpExpGain>("a mission's success");
                Close(exp, exp.BTN_Check);
                Reached("mission success");
                var paid = (member ? Player.SoldierList.Count : Ledger.Balance(reward)) - before;
                _ledger.Granted(kind + " reward " + reward, paid, promised);
                HoldCounters(kind, mission.nId, counters, success: true);
                break;
            case PopUpMissionFail fail:
                Close(fail, fail.BTN_Check);
                // A failure promises 0, so any change in members or balance shows up as a
                // difference in the ledger.
                _ledger.Granted(kind + " failure " + reward, (member ? Player.SoldierList.Count : Ledger.Balance(reward)) - before, 0);
                Reached("mission failure");
                HoldCounters(kind, mission.nId, counters, success: false);
                break;
            default:
                // Reached when neither window came up within twenty seconds, or when something
                // else is on top.
                throw new Breach("the reward button of a finished " + kind + " mission opened no result window");
        }
        CloseEverything();
        // The slot must have left the result state, or the same reward could be collected a second
        // time.
        if (slot.eProgressType == ProgressType.RESULT)
        {
            throw new Breach("the " + kind + " slot " + slot.nIndex + " still offers its result after it was taken");
        }
    }

    /// <summary>Takes the reward of every full milestone bar on the shown mission screens.</summary>
    public bool TakeMilestones()
    {
        var played = false;
        foreach (var tab in new[] { UIType.ERRAND, UIType.WORK, UIType.TRAINING, UIType.PLAN })
        {
            if (!ShowTab(tab))
            {
                continue;
            }
            var bar = UIManager.Instance!.GetUI(tab).GameObject.GetComponentInChildren<UIMiddleComplete>();
            if (bar is null || !CanTap(bar.BTN_Reward))
            {
                continue;
            }
            // Errands are named here because Kind would take them for a plan.
            var kind = tab == UIType.ERRAND ? MissionType.ERRAND : Kind(tab);
            var progress = Player.dicMiddleComplete[kind];
            var row = TableManager.Instance!.cTableMC[kind].Find(r => r.nId == progress.nTableIndex)
                ?? throw new Breach("the " + kind + " milestone " + progress.nTableIndex + " is not in its table");
            // The promise is fixed before the tap. For coins, a reward of 100 with a bonus of 2
            // per member and 15 members comes to 3000, multiplied as long so that big rewards do
            // not overflow an int.
            var reward = (ItemType)row.nRewardType;
            var member = PlayerInfo.IsSoldierItem(reward);
            // A member reward is one recruit, coins are paid per member, anything else as the table says.
            long promised = member ? 1 : reward == ItemType.COIN ? (long)row.nReward * row.nCoinBonusPerMember * Player.SoldierList.Count : row.nReward;
            // Called once before and once after the tap, so both readings use the same measure.
            long Got() => member ? Player.SoldierList.Count : Ledger.Balance(reward);
            var before = Got();
            Tap(bar.BTN_Reward);
            // Without a reward window nothing is entered in the ledger, yet the bar is still
            // checked below, so a tap that had no effect on a full bar does not pass unnoticed.
            if (WaitFor<PopUpMiddleComplete>() is { } window)
            {
                Close(window, window.BTN_Check);
                _ledger.Granted("milestone " + row.nId + " (" + reward + ")", Got() - before, promised);
                Reached("milestone");
                played = true;
            }
            CloseEverything();
            if (Player.dicMiddleComplete[kind].nCompleteNumber != 0)
            {
                throw new Breach("the " + kind + " milestone taken left the next bar at " + Player.dicMiddleComplete[kind].nCompleteNumber);
            }
            // The bar is read from the screen now showing, so this has to happen before the loop
            // turns to the next tab.
            ReadTheBar(kind);
        }
        return played;
    }
}
