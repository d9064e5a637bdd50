using Game.Tests.Screens;
using Platform;

namespace Game.Tests.Save;

/// <summary>
/// A gap in a kind's slot numbers, on a SQLite store through restarts and the lists' purchase rows: an index of
/// 1|2|3|5 whose slot 5 lost its record (the load draws slot 5 again, as bought). The gap is sold first, every slot
/// up to the kind's limit is for sale, and each costs the price of its place among the slots owned.
/// </summary>
public sealed class SlotGapTests : IDisposable
{
    private readonly string _path = Path.Combine(Path.GetTempPath(), "slot-gap-" + Guid.NewGuid().ToString("N") + ".db");
    private readonly ShopWorld _world;

    public SlotGapTests() => _world = ShopWorld.Start(storeFile: _path);

    public void Dispose()
    {
        _world.Dispose();
        StoreFile.Delete(_path);
    }

    private PlayerInfo Player => _world.Player;

    /// <summary>Every slot of the kind priced up to its limit, the n-th at n × 100 coins, so a price read by the number shows.</summary>
    private static void PriceByPlace(MissionType kind, int limit)
    {
        var tables = TableManager.Instance!;
        if (kind == MissionType.ERRAND)
        {
            tables.cTablePriceErrandSlotList = [.. Enumerable.Range(1, limit).Select(n => new Table_Price_Errand_Slot { nId = n, nMoneyType = 1, nMoneyAmount = n * 100 })];
            return;
        }
        var prices = Enumerable.Range(1, limit).Select(n => new Table_Price_Slot { nId = n, nMoneyType = 1, nMoneyAmount = n * 100 }).ToList();
        if (kind == MissionType.WORK)
        {
            tables.cTablePriceWorkSlotList = prices;
        }
        else
        {
            tables.cTablePriceTrainningSlotList = prices;
        }
    }

    [Theory]
    [InlineData(MissionType.ERRAND, NC.ERRAND_SLOT_NUMBER, new[] { 4, 6, 7, 8, 9, 10, 11, 12 })]
    [InlineData(MissionType.WORK, NC.WORK_SLOT_NUMBER, new[] { 4, 6, 7, 8 })]
    [InlineData(MissionType.TRAINING, NC.TRAINING_SLOT_NUMBER, new int[0])]
    public void A_gap_in_the_slot_numbers_is_sold_first_and_every_slot_up_to_the_limit_is_for_sale_at_the_price_of_its_place(MissionType kind, int limit, int[] sold)
    {
        foreach (var n in new[] { 2, 3, 5 })
        {
            StoredNumbersTests.WriteSlot(Player, kind, n);
        }
        RecordManager.DeleteData(RecordManager.Instance!.SlotName(kind, 5));
        _world.Restart();
        Assert.Equal([1, 2, 3, 5], Player.dicSlot[kind].Select(static s => s.nIndex));

        PriceByPlace(kind, limit);
        var bought = new List<int>();
        while (bought.Count <= limit)
        {
            var place = Player.dicSlot[kind].Count + 1;
            if (StoredNumbersTests.BuySlot(_world, kind) is not { } n || n == 0)
            {
                break;
            }
            bought.Add(n);
            // The buy starts from 1,000,000 coins.
            Assert.Equal(1_000_000 - (place * 100), Player.uCoin);
        }

        Assert.Equal(sold, bought);
        Assert.Equal(limit, Player.dicSlot[kind].Count);
        _world.Restart();
        Assert.Equal([1, 2, 3, 5, .. sold], Player.dicSlot[kind].Select(static s => s.nIndex));
    }
    /// <summary>
    /// Errand slots 1-5 all run by themselves, and slot 4 lost its record: the load draws it again without its
    /// automatic start. The header offers slot 4's (the first owned slot without one) at slot 4's price, and
    /// its press buys it there, through a restart; then every slot has one and the header asks for a sixth slot.
    /// </summary>
    [Fact]
    public void A_slot_drawn_again_without_its_automatic_start_is_the_one_the_header_sells_automatic_running_for()
    {
        foreach (var n in new[] { 1, 2, 3, 4, 5 })
        {
            StoredNumbersTests.WriteSlot(Player, MissionType.ERRAND, n);
        }
        RecordManager.DeleteData(RecordManager.Instance!.SlotName(MissionType.ERRAND, 4));
        _world.Restart();
        Assert.Equal([true, true, true, false, true], Player.dicSlot[MissionType.ERRAND].Select(static s => s.bAutoPurchase));

        // Slot n's automatic start costs n × 10 coins.
        static void PriceAutoStarts() => TableManager.Instance!.cTablePriceErrandAutoList = [.. Enumerable.Range(1, NC.ERRAND_SLOT_NUMBER).Select(n => new Table_Price_Errand_Auto { nId = n, nMoneyType = 1, nMoneyAmount = n * 10 })];
        PriceAutoStarts();
        Player.uCoin = 1_000_000;
        UIManager.Instance!.NextUI(UIType.WORK, UIType.NONE);
        var header = _world.Show<UIErrand>(UIType.ERRAND).UISlotManager!.PurchaseSlot!;
        _world.Run(ShopWorld.Frame);
        const int fourth = 40;
        Assert.Equal((UIErrandSlotType.AUTO_PURCHASE, 4, fourth), (header.eType, header.cErrandSlotData.nAutoIndex, header.cErrandSlotData.nAutoPrice));

        header.BTN_AutoPurchase!.PerformClick();
        _world.Run(ShopWorld.Frame);
        Assert.Equal(1_000_000 - fourth, Player.uCoin);
        _world.Restart();
        Assert.All(Player.dicSlot[MissionType.ERRAND], static s => Assert.True(s.bAutoPurchase));
        PriceAutoStarts();
        UIManager.Instance!.NextUI(UIType.WORK, UIType.NONE);
        header = _world.Show<UIErrand>(UIType.ERRAND).UISlotManager!.PurchaseSlot!;
        _world.Run(ShopWorld.Frame);
        Assert.Equal((UIErrandSlotType.AUTO_PURCHASE_WAIT, 5), (header.eType, header.cErrandSlotData.nAutoIndex));
    }

    [Fact]
    public void Automatic_running_past_a_gap_is_offered_for_the_slot_the_count_stands_for_at_that_slot_s_price()
    {
        foreach (var n in new[] { 1, 2, 3, 5 })
        {
            StoredNumbersTests.WriteSlot(Player, MissionType.ERRAND, n);
        }
        RecordManager.DeleteData(RecordManager.Instance!.SlotName(MissionType.ERRAND, 5));
        _world.Restart();
        Assert.Equal("1A 2A 3A 5", Autos());
        TableManager.Instance!.cTablePriceErrandAutoList = [.. Enumerable.Range(1, NC.ERRAND_SLOT_NUMBER).Select(n => new Table_Price_Errand_Auto { nId = n, nMoneyType = 1, nMoneyAmount = n * 10 })];
        Player.uCoin = 1_000;
        UIManager.Instance!.NextUI(UIType.WORK, UIType.NONE);
        var errands = _world.Show<UIErrand>(UIType.ERRAND).UISlotManager!;
        var header = errands.PurchaseSlot!;

        // The fourth automatic running goes to slot 5, the fourth slot there is; the bought gap then takes the fifth.
        Assert.Equal((UIErrandSlotType.AUTO_PURCHASE, 5, 50), (header.eType, header.cErrandSlotData.nAutoIndex, header.cErrandSlotData.nAutoPrice));
        header.BTN_AutoPurchase!.PerformClick();
        _world.Run(ShopWorld.Frame);
        Assert.Equal(("1A 2A 3A 5A", 950L), (Autos(), Player.uCoin));
        Assert.Equal(UIErrandSlotType.AUTO_PURCHASE_WAIT, header.eType);

        Assert.Equal(4, StoredNumbersTests.BuySlot(_world, MissionType.ERRAND));
        Player.uCoin = 1_000;
        errands = _world.Show<UIErrand>(UIType.ERRAND).UISlotManager!;
        header = errands.PurchaseSlot!;
        Assert.Equal((UIErrandSlotType.AUTO_PURCHASE, 4, 40), (header.eType, header.cErrandSlotData.nAutoIndex, header.cErrandSlotData.nAutoPrice));
        header.BTN_AutoPurchase!.PerformClick();
        _world.Run(ShopWorld.Frame);
        Assert.Equal(("1A 2A 3A 4A 5A", 960L), (Autos(), Player.uCoin));
        _world.Restart();
        Assert.Equal("1A 2A 3A 4A 5A", Autos());
    }

    private string Autos() => string.Join(" ", Player.dicSlot[MissionType.ERRAND].OrderBy(static s => s.nIndex).Select(static s => s.nIndex + (s.bAutoPurchase ? "A" : "")));
}
