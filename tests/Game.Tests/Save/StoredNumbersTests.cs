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

        // One more than the highest number stored or listed, or for a medal any free row; none past the kind's limit.
        var highest = form == "a number without a record" ? kind.Unstored : kind.Stored.Max();
        if (kind.Name == "medals")
        {
            Assert.Equal(6, bought);
        }
        else if (kind.Name is "PLAN slots" || (kind.Name == "TRAINING slots" && highest + 1 > NC.TRAINING_SLOT_NUMBER))
        {
            Assert.Null(bought);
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
    private static void WriteSlot(PlayerInfo p, MissionType kind, int n)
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
    private static int? BuySlot(ShopWorld w, MissionType kind)
    {
        w.Player.uCoin = 1_000_000;
        PriceEverySlot();
        var count = w.Player.dicSlot[kind].Count;
        if (kind == MissionType.ERRAND)
        {
            UIManager.Instance!.NextUI(UIType.WORK, UIType.NONE);
            var errands = w.Show<UIErrand>(UIType.ERRAND).UISlotManager!;
            Assert.Equal(w.Player.dicSlot[kind].Select(s => s.nIndex), errands.SlotList.Take(count).Select(r => r.cErrandSlotData.nIndex));
            var row = errands.SlotList[count];
            if (row.eType != UIErrandSlotType.SLOT_PURCHASE)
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
