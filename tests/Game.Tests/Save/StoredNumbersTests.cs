using System.Globalization;
using Game.Tests.Screens;
using Platform;

namespace Game.Tests.Save;

/// <summary>
/// The stored records are the truth and an index only lists them: whatever a readable index of any numbered kind
/// says (a count that is not the number of its numbers, stored records left out, numbers out of order, a number
/// without a record), a restart puts every stored record in play, and the recruit, medal and slot purchase buttons
/// hand out a number no stored record has, so no record is ever written over or sold twice.
/// </summary>
public sealed class StoredNumbersTests : IDisposable
{
    private readonly ShopWorld _world = ShopWorld.Start();

    public void Dispose() => _world.Dispose();

    private static RecordManager R => RecordManager.Instance!;

    private PlayerInfo Player => _world.Player;

    /// <summary>
    /// One numbered kind: its index, the names of its records, the three numbers stored and the one an index lists
    /// without a record, how its records are written, the numbers in play, and its button that hands out a number
    /// (none when nothing is for sale).
    /// </summary>
    private sealed record Kind(string Name, string Index, Func<int, string> Record, int[] Stored, int Unstored,
        Action<PlayerInfo, int> Write, Func<PlayerInfo, IEnumerable<int>> InPlay, Func<ShopWorld, int?> Buy);

    private static readonly Kind[] Kinds = BuildKinds();

    private static Kind[] BuildKinds()
    {
        var kinds = new List<Kind>
        {
            new("members", SC.SAVE_SOLDIER_INDEX, n => R.SoldierName(n), [1, 2, 3], 5, WriteMember, p => p.SoldierList.Select(m => m.nIndex), Recruit),
            // A medal's number is its table row's id, the row's place plus 1: the first three stored, the fifth listed without a record.
            new("medals", SC.SAVE_MEDAL_INDEX, n => R.MedalName(n), [1, 2, 3], 5, WriteMedal, p => p.MedalList.Select(m => m.nIndex), BuyMedal),
        };
        foreach (var kind in RecordManager.SlotKinds)
        {
            kinds.Add(new(kind + " slots", RecordManager.SlotIndexName(kind), n => R.SlotName(kind, n), [1, 2, 3], 5,
                (p, n) => WriteSlot(p, kind, n), p => p.dicSlot[kind].Select(s => s.nIndex), w => BuySlot(w, kind)));
        }
        return [.. kinds];
    }

    /// <summary>How an index can disagree with its records while it still reads: the index text from the stored numbers.</summary>
    private static readonly Dictionary<string, Func<Kind, string>> Forms = new(StringComparer.Ordinal)
    {
        ["a count short of its numbers"] = k => Index(2, k.Stored),
        ["stored records left out"] = k => Index(2, k.Stored[..2]),
        ["numbers out of order"] = k => Index(3, [k.Stored[0], k.Stored[2], k.Stored[1]]),
        ["a number without a record"] = k => Index(4, [.. k.Stored, k.Unstored]),
    };

    public static TheoryData<string, string> Cases()
    {
        var data = new TheoryData<string, string>();
        foreach (var kind in Kinds)
        {
            foreach (var form in Forms.Keys)
            {
                data.Add(kind.Name, form);
            }
        }
        return data;
    }

    [Fact]
    public void Every_indexed_kind_of_the_stored_state_is_a_case_and_every_slot_kind_is_one()
    {
        var indexes = StoredState.Kinds.Where(k => k.Index is not null).Select(k => k.Index!).Distinct().Order(StringComparer.Ordinal);
        var cases = Kinds.Select(k => k.Index.StartsWith(SC.SAVE_SLOT_INDEX, StringComparison.Ordinal) ? SC.SAVE_SLOT_INDEX : k.Index).Distinct().Order(StringComparer.Ordinal);

        Assert.Equal(indexes, cases);
        Assert.Equal(RecordManager.SlotKinds.Select(RecordManager.SlotIndexName), Kinds.Select(k => k.Index).Where(i => i.StartsWith(SC.SAVE_SLOT_INDEX, StringComparison.Ordinal)));
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Every_stored_record_is_in_play_after_a_restart_and_the_next_purchase_writes_over_none(string name, string form)
    {
        var kind = Kinds.Single(k => k.Name == name);
        foreach (var n in kind.Stored)
        {
            kind.Write(Player, n);
        }
        RecordManager.SaveInfo(kind.Index, Forms[form](kind));
        var stored = kind.Stored.ToDictionary(n => n, n => Row(kind.Record(n)));

        _world.Restart();

        // In the index's order, the ones it left out after its own; a slot listed without a record is drawn again.
        int[] expected = form switch
        {
            "numbers out of order" => [kind.Stored[0], kind.Stored[2], kind.Stored[1]],
            "a number without a record" when kind.Name.EndsWith("slots", StringComparison.Ordinal) => [.. kind.Stored, kind.Unstored],
            _ => kind.Stored,
        };
        Assert.Equal(expected, kind.InPlay(Player));
        if (form is "a count short of its numbers" or "stored records left out")
        {
            Assert.Equal(1, ErrorsNaming(kind.Index));
            Assert.Equal(Index(3, kind.Stored), RecordManager.LoadInfo(kind.Index));
        }
        else if (form == "numbers out of order")
        {
            Assert.DoesNotContain(Engine.DevConsole.Recent, l => l.Level == ConsoleLevel.Error);
        }

        var bought = kind.Buy(_world);

        // A member one more than the highest number stored or listed; a medal any free row; a slot the lowest number
        // no slot has, filling the gap the slot drawn again leaves; none past the kind's limit of slots owned.
        var highest = form == "a number without a record" ? kind.Unstored : kind.Stored.Max();
        if (kind.Name == "medals")
        {
            Assert.Equal(6, bought);
        }
        else if (kind.Name is "PLAN slots" || (kind.Name == "TRAINING slots" && expected.Length >= NC.TRAINING_SLOT_NUMBER))
        {
            Assert.Null(bought);
        }
        else if (kind.Name.EndsWith("slots", StringComparison.Ordinal))
        {
            Assert.Equal(kind.Stored.Max() + 1, bought);
        }
        else
        {
            Assert.Equal(highest + 1, bought);
        }
        var inPlay = bought is { } b ? [.. expected, b] : expected;
        Assert.Equal(inPlay, kind.InPlay(Player));
        Assert.All(kind.Stored, n => Assert.Equal(stored[n], Row(kind.Record(n))));

        _world.Restart();

        Assert.Equal(inPlay, kind.InPlay(Player));
        Assert.All(kind.Stored, n => Assert.Equal(stored[n], Row(kind.Record(n))));
    }

    [Fact]
    public void A_record_stored_since_the_start_that_no_index_lists_keeps_its_number()
    {
        RecordManager.SaveInfo(R.SoldierName(4), "{}");
        RecordManager.SaveInfo(R.SlotName(MissionType.WORK, 2), "{}");
        Player.uCoin = 1_000_000;

        Player.PurchaseDefaultSlot(MissionType.WORK, 2);

        Assert.Equal(5, Player.AddSoldier(1)!.nIndex);
        Assert.Equal((1_000_000L, 3), (Player.uCoin, Player.NextSlotNumber(MissionType.WORK)));
        Assert.Equal(("{}", "{}"), (RecordManager.LoadInfo(R.SoldierName(4)), RecordManager.LoadInfo(R.SlotName(MissionType.WORK, 2))));
    }

    [Theory]
    [InlineData(4, "5_1|2|3|4|5|", "5_1|2|3|5|4|")]
    [InlineData(6, "5_1|2|3|4|5|", "6_1|2|3|4|5|6|")]
    public void A_member_of_a_character_the_table_lacks_keeps_its_number_and_its_record_when_the_table_has_it_again(int stranger, string index, string written)
    {
        var prefs = new MemoryPreferences();
        var p = SaveWorld.StartGame(prefs);
        SaveWorld.Tick();
        var character = TableManager.Instance!.cTableCharacterList[^1].nId;
        for (var n = 4; n <= 6; n++)
        {
            var member = p.AddSoldier(n == stranger ? character : 1)!;
            Assert.Equal(n, member.nIndex);
        }
        if (stranger == 4)
        {
            p.SoldierList.RemoveAt(5);
            R.Remove_Soldier(new SoldierInfo { nIndex = 6 });
        }
        RecordManager.SaveInfo(SC.SAVE_SOLDIER_INDEX, index);
        var record = Row(R.SoldierName(stranger));

        // A start whose character table lacks the stranger's row: it is kept out of play, listed after the roster.
        p = SaveWorld.StartGame(prefs);
        TableManager.Instance!.cTableCharacterList.RemoveAll(r => r.nId == character);
        SaveWorld.Tick();

        Assert.DoesNotContain(stranger, p.SoldierList.Select(m => m.nIndex));
        Assert.Equal(written, RecordManager.LoadInfo(SC.SAVE_SOLDIER_INDEX));
        var next = Math.Max(5, stranger) + 1;
        Assert.Equal(next, p.AddSoldier(1)!.nIndex);
        var last = Row(R.SoldierName(next));

        // The table has the row again: the stranger is back, listed out of number order, and the next recruit
        // still takes a number no record has.
        p = SaveWorld.StartGame(prefs);
        SaveWorld.Tick();

        Assert.Contains(stranger, p.SoldierList.Select(m => m.nIndex));
        Assert.Equal(next + 1, p.AddSoldier(1)!.nIndex);
        Assert.Equal((record, last), (Row(R.SoldierName(stranger)), Row(R.SoldierName(next))));
    }

    /// <summary>
    /// A design table that lost its last row leaves that row's record in the store, which no list names: the record
    /// stays as it is, and members an index leaves out are still taken back beside it (and only they).
    /// </summary>
    [Theory]
    [InlineData("medal", true)]
    [InlineData("medal", false)]
    [InlineData("PX item", true)]
    [InlineData("PX item", false)]
    [InlineData("book entry", true)]
    [InlineData("book entry", false)]
    [InlineData("troop tier", true)]
    [InlineData("troop tier", false)]
    public void A_record_of_a_row_the_table_lost_stays_and_members_left_out_beside_it_are_taken_back(string row, bool leftOut)
    {
        var prefs = new MemoryPreferences();
        var p = SaveWorld.StartGame(prefs);
        SaveWorld.Tick();
        p.AddSoldier(1);
        p.AddSoldier(2);
        var tables = TableManager.Instance!;
        var lastMedal = tables.cTableMedalList[^1].nId;
        var lastTier = tables.cTableFieldList.Max(r => r.nUpper);
        var medal = new MedalInfo(lastMedal);
        p.MedalList.Add(medal);
        R.Save(false);
        var record = row switch
        {
            "medal" => R.MedalName(lastMedal),
            "PX item" => R.PXName(tables.cTableShopList[^1].nId),
            "book entry" => R.LibraryName(LibraryType.ERRAND, tables.cTableErrandList.Count - 1),
            _ => R.TroopName(lastTier, 2),
        };
        var stored = Row(record);
        Assert.NotEmpty(stored);
        if (leftOut)
        {
            RecordManager.SaveInfo(SC.SAVE_SOLDIER_INDEX, "3_1|2|3|");
        }

        p = SaveWorld.StartGame(prefs);
        tables = TableManager.Instance!;
        _ = row switch
        {
            "medal" => tables.cTableMedalList.RemoveAll(r => r.nId == lastMedal),
            "PX item" => tables.cTableShopList.RemoveAll(r => r == tables.cTableShopList[^1]),
            "book entry" => tables.cTableErrandList.RemoveAll(r => r == tables.cTableErrandList[^1]),
            _ => tables.cTableFieldList.RemoveAll(r => r.nUpper == lastTier),
        };
        SaveWorld.Tick();

        Assert.Equal([1, 2, 3, 4, 5], p.SoldierList.Select(m => m.nIndex));
        Assert.Equal("5_1|2|3|4|5|", RecordManager.LoadInfo(SC.SAVE_SOLDIER_INDEX));
        Assert.Equal(leftOut ? 1 : 0, ErrorsNaming(SC.SAVE_SOLDIER_INDEX));
        Assert.Equal(stored, Row(record));
        Assert.Equal(6, p.AddSoldier(1)!.nIndex);
    }

    [Fact]
    public void A_backup_whose_roster_is_out_of_number_order_restores_and_the_next_recruit_writes_over_none()
    {
        var folder = Path.Combine(Path.GetTempPath(), "cloud-" + Guid.NewGuid().ToString("N"));
        try
        {
            var a = CloudWorld.Start(new MemoryPreferences(), folder);
            a.SignIn();
            a.Player.AddSoldier(1);
            a.Player.AddSoldier(2);
            a.Player.SoldierList.Reverse(3, 2);
            a.Player.SoldierIndexList.Reverse(3, 2);
            R.Save(false);
            Assert.Equal("저장하기 완료", a.BackUp().Title);

            var store = new MemoryPreferences();
            var b = CloudWorld.Start(store, folder);
            b.SignIn();
            Assert.Equal("불러오기 완료", b.Restore().Title);
            b = CloudWorld.Start(store, folder);
            var restored = Row(R.SoldierName(5));

            Assert.Equal([1, 2, 3, 5, 4], b.Player.SoldierList.Select(m => m.nIndex));
            b.Player.uCoin = 10_000;
            var list = PopUpManager.ExecutePopUp(PopUpType.ADDSOLDIER)!.GetComponentInChildren<UIPXSlotManager>()!;
            b.Tick(33);
            list.cPXSlotList[3].BTN_Buy!.PerformClick();

            Assert.Equal(6, b.Player.SoldierList[^1].nIndex);
            Assert.Equal(restored, Row(R.SoldierName(5)));
            Assert.Equal("6_1|2|3|5|4|6|", RecordManager.LoadInfo(SC.SAVE_SOLDIER_INDEX));
        }
        finally
        {
            Engine.Reset();
            if (Directory.Exists(folder))
            {
                Directory.Delete(folder, true);
            }
        }
    }

    private static string Index(int count, int[] numbers)
        => count.ToString(CultureInfo.InvariantCulture) + "_" + string.Concat(numbers.Select(n => n.ToString(CultureInfo.InvariantCulture) + "|"));

    private static string Row(string record) => Engine.Prefs.GetString(RecordManager.StorageKey(record));

    private static int ErrorsNaming(string name)
        => Engine.DevConsole.Recent.Count(l => l.Level == ConsoleLevel.Error && l.Text.Contains(name, StringComparison.Ordinal));

    /// <summary>A starting member with experience no new recruit has, so a record written over shows.</summary>
    private static void WriteMember(PlayerInfo p, int n)
    {
        var member = p.SoldierList.Single(m => m.nIndex == n);
        member.nExp = 10 + n;
        R.Save_Soldier(member, false, false);
    }

    /// <summary>A medal at a level no new medal has.</summary>
    private static void WriteMedal(PlayerInfo p, int n)
    {
        var medal = new MedalInfo(n) { nLevel = 5 };
        p.MedalList.Add(medal);
        R.Save_Medal(medal, false);
    }

    /// <summary>
    /// A slot with its automatic start bought, which no newly bought slot has; an errand slot with it is running,
    /// as it would be.
    /// </summary>
    internal static void WriteSlot(PlayerInfo p, MissionType kind, int n)
    {
        var first = p.dicSlot[kind][0];
        var slot = n == 1 ? first : new SlotInfo { nIndex = n, eMissionType = kind, bPurchase = true, nMissionIndex = first.nMissionIndex, nFieldID = first.nFieldID };
        slot.bAutoPurchase = true;
        (slot.eProgressType, slot.MSTime) = kind == MissionType.ERRAND ? (ProgressType.PLAY, Engine.Now) : (ProgressType.READY, slot.MSTime);
        if (n != 1)
        {
            p.dicSlot[kind].Add(slot);
        }
        R.Save_Slot(kind, slot);
    }

    /// <summary>The coin recruit of the recruit window: the number of the member it adds.</summary>
    private static int? Recruit(ShopWorld w)
    {
        w.Player.uCoin = 10_000;
        w.Player.nMaxSoldier = w.Player.SoldierList.Count + 1;
        var list = PopUpManager.ExecutePopUp(PopUpType.ADDSOLDIER)!.GetComponentInChildren<UIPXSlotManager>()!;
        w.Run(1.1f);
        list.cPXSlotList[3].BTN_Buy!.PerformClick();
        return w.Player.SoldierList[^1].nIndex;
    }

    /// <summary>
    /// The medal screen's buy button, confirmed: the draw asks first for the third stored medal, then for the sixth
    /// row; the number of the medal it adds.
    /// </summary>
    private static int? BuyMedal(ShopWorld w)
    {
        w.Player.nHonor = 100_000;
        Assert.Equal([1, 2, 3, 4, 5, 6], TableManager.Instance!.cTableMedalList.Take(6).Select(r => r.nId));
        var list = w.Show<UIMedal>(UIType.MEDAL).UISlotManager!;
        w.Random.QueueInts(2, 5);
        list.BuyMedalSlot!.BTN_Buy!.PerformClick();
        w.Confirm();
        return w.Player.MedalList[^1].nIndex;
    }

    /// <summary>The purchase row of the kind's list: the number of the slot it sells, none when the list has no such row.</summary>
    internal static int? BuySlot(ShopWorld w, MissionType kind)
    {
        w.Player.uCoin = 1_000_000;
        PriceEverySlot();
        var count = w.Player.dicSlot[kind].Count;
        if (kind == MissionType.ERRAND)
        {
            UIManager.Instance!.NextUI(UIType.WORK, UIType.NONE);
            var errands = w.Show<UIErrand>(UIType.ERRAND).UISlotManager!;
            Assert.Equal(w.Player.dicSlot[kind].Select(s => s.nIndex), errands.SlotList.Take(count).Select(r => r.cErrandSlotData.nIndex));
            var row = errands.SlotList.ElementAtOrDefault(count);
            if (row?.eType != UIErrandSlotType.SLOT_PURCHASE)
            {
                return null;
            }
            row.BTN_SlotPurchase!.PerformClick();
            w.Run(ShopWorld.Frame);
            return count < w.Player.dicSlot[kind].Count ? w.Player.dicSlot[kind][^1].nIndex : 0;
        }
        UIManager.Instance!.NextUI(UIType.ERRAND, UIType.NONE);
        var screen = kind switch
        {
            MissionType.WORK => UIType.WORK,
            MissionType.TRAINING => UIType.TRAINING,
            _ => UIType.PLAN,
        };
        var list = w.Show<IUIBase>(screen) switch
        {
            UIWork s => s.UISlotManger!,
            UITraining s => s.UISlotManger!,
            UIPlan s => s.UISlotManger!,
            _ => throw new InvalidOperationException(),
        };
        Assert.Equal(w.Player.dicSlot[kind].Select(s => s.nIndex), list.SlotList.Take(count).Select(r => r.SlotData.nIndex));
        var purchase = list.SlotList.Count > count ? list.SlotList[count] : null;
        if (purchase?.eType != UIDefaultSlotType.SLOT_PURCHASE)
        {
            return null;
        }
        purchase.BTN_Slot_Purchase!.PerformClick();
        w.Run(ShopWorld.Frame);
        return count < w.Player.dicSlot[kind].Count ? w.Player.dicSlot[kind][^1].nIndex : 0;
    }

    /// <summary>The test tables price the first few slots of a kind; here every slot up to its list's limit has a price.</summary>
    private static void PriceEverySlot()
    {
        var tables = TableManager.Instance!;
        for (var n = tables.cTablePriceErrandSlotList.Count + 1; n <= NC.ERRAND_SLOT_NUMBER; n++)
        {
            tables.cTablePriceErrandSlotList.Add(new Table_Price_Errand_Slot { nId = n, nMoneyType = 1, nMoneyAmount = 1000 });
        }
        foreach (var (prices, limit) in new[] { (tables.cTablePriceWorkSlotList, NC.WORK_SLOT_NUMBER), (tables.cTablePriceTrainningSlotList, NC.TRAINING_SLOT_NUMBER) })
        {
            for (var n = prices.Count + 1; n <= limit; n++)
            {
                prices.Add(new Table_Price_Slot { nId = n, nMoneyType = 1, nMoneyAmount = 1000 });
            }
        }
    }
}
