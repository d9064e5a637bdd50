using Game.Tests.Members;
using Game.Tests.PlayRules;
using Platform;

namespace Game.Tests.Save;

/// <summary>
/// Members and a bought slot an index left out, taken back at a start, then played on: the crew they were in still
/// holds them, a sale and two recruits in one frame write over none of them, and after every step each index lists
/// exactly the records of its kind that are stored.
/// </summary>
public sealed class TakenBackSequenceTests : IDisposable
{
    private readonly PlayWorld _world = PlayWorld.Start(screens: true);

    public void Dispose() => _world.Dispose();

    private static RecordManager R => RecordManager.Instance!;

    private PlayerInfo Player => _world.Player;

    [Fact]
    public void A_member_taken_back_with_his_crew_is_then_sold_beside_two_recruits_and_every_index_lists_its_records()
    {
        _world.Tick();
        Player.AddSoldier(1);
        Player.AddSoldier(2);
        Player.uCoin = 1_000_000;
        Player.PurchaseDefaultSlot(MissionType.WORK, 2);
        _world.StartMission(MissionType.WORK, 2, 10, 100_000, 5);
        R.Save_Soldier(Player.SoldierList[4], false, false);
        _world.Tick();
        RecordManager.SaveInfo(SC.SAVE_SOLDIER_INDEX, "3_1|2|3|");
        RecordManager.SaveInfo(RecordManager.SlotIndexName(MissionType.WORK), "1_1|");

        _world.Restart();
        _world.Tick();

        Assert.Equal([1, 2, 3, 4, 5], Player.SoldierList.Select(m => m.nIndex));
        // His record names his crew's slot from the start on.
        Assert.Equal((2, MissionType.WORK), (Player.SoldierList[4].cMissionInfo.nIndex, Player.SoldierList[4].cMissionInfo.eMissionType));
        var five = Row(R.SoldierName(5));
        Assert.Equal([5], _world.Slot(MissionType.WORK, 2).SoldierList);
        IndexesListTheirRecords("the start");

        var sale = _world.Open<PopUpCharacterSell>(PopUpType.CHARACTER_SELL);
        sale.Card(Player.SoldierList[3]).Tick(true);
        _world.Press(sale.BTN_Sell);
        _world.Confirm();
        _world.Confirm();
        IndexesListTheirRecords("the sale");

        var recruits = (Player.AddSoldier(1)!.nIndex, Player.AddSoldier(2)!.nIndex);
        _world.Tick();

        Assert.Equal((6, 7), recruits);
        Assert.Equal(five, Row(R.SoldierName(5)));
        IndexesListTheirRecords("the recruits");

        _world.Restart();
        _world.Tick();

        Assert.Equal([1, 2, 3, 5, 6, 7], Player.SoldierList.Select(m => m.nIndex));
        Assert.Equal([5], _world.Slot(MissionType.WORK, 2).SoldierList);
        IndexesListTheirRecords("a restart");
    }

    /// <summary>The member index lists the roster, and it and every slot index list exactly the stored records of their kind.</summary>
    private void IndexesListTheirRecords(string after)
    {
        var members = RecordText.ReadIndex(RecordManager.LoadInfo(SC.SAVE_SOLDIER_INDEX)!);
        Assert.Equal(Player.SoldierList.Select(m => m.nIndex), members);
        Assert.True(members.Order().SequenceEqual(Stored(R.SoldierName)), "members after " + after);
        foreach (var kind in RecordManager.SlotKinds)
        {
            var slots = RecordText.ReadIndex(RecordManager.LoadInfo(RecordManager.SlotIndexName(kind))!);
            Assert.True(slots.Order().SequenceEqual(Stored(n => R.SlotName(kind, n))), kind + " slots after " + after);
        }
    }

    private static IEnumerable<int> Stored(Func<int, string> name) => Enumerable.Range(1, 100).Where(n => RecordManager.HasData(name(n)));

    private static string Row(string record) => Engine.Prefs.GetString(RecordManager.StorageKey(record));
}
