/*
 * Tests what a start of the game makes of records already in the store. The constructor plays a
 * first start, which fills the store; each test then changes records through RecordManager and
 * calls Restart, which starts again over the same store and returns the new player to check.
 */
using Game;
using Platform;

namespace Game.Tests.Save;

/// <summary>How the load at start reads records over the state built from the tables.</summary>
public sealed class RecordLoadTests : IDisposable
{
    /// <summary>
    /// Shared by the first start and the restarts, which is what lets records survive between them.
    /// </summary>
    private readonly MemoryPreferences _prefs = new();

    public RecordLoadTests()
    {
        SaveWorld.StartGame(_prefs);
        SaveWorld.Tick();
    }

    public void Dispose() => Engine.Reset();

    private static PlayerInfo Restart()
    {
        // Takes the store from Engine, so the call must come before Dispose resets it.
        var p = SaveWorld.StartGame((MemoryPreferences)Engine.Prefs);
        SaveWorld.Tick();
        return p;
    }

    [Fact]
    public void The_first_items_keep_their_stored_pay_type_while_later_ones_follow_the_shop_table()
    {
        var p = PlayerInfo.Instance!;
        var tables = TableManager.Instance!;
        var (second, fifth) = (p.PXList[1], p.PXList[4]);
        second.ePayType = PayType.FREE;
        second.bAd = false;
        SaveWorld.Records.Save_PX(second, false, false);
        // Adding 1 and wrapping at 4 gives a pay type that differs from the table's, so the table
        // must win for the check below to hold.
        fifth.ePayType = (PayType)((tables.GetShop(fifth.nIndex)!.nPayType + 1) % 4);
        fifth.bAd = !fifth.bAd;
        SaveWorld.Records.Save_PX(fifth, false, false);

        p = Restart();

        Assert.Equal((PayType.FREE, false), (p.PXList[1].ePayType, p.PXList[1].bAd));
        var row = tables.GetShop(p.PXList[4].nIndex)!;
        Assert.Equal(((PayType)row.nPayType, row.nPayType == (int)PayType.AD), (p.PXList[4].ePayType, p.PXList[4].bAd));
        // Follows from the second item, stored as FREE.
        Assert.True(p.bAdFree);
    }

    [Fact]
    public void A_slot_record_without_a_field_loads_on_field_one()
    {
        var name = "SaveLoaderSLOTPLAN.1";
        var members = RecordText.ParseObject(System.Text.Encoding.UTF8.GetBytes(RecordManager.LoadInfo(name)!));
        // Member names repeat the record's name in front, so the bare "field_id" would remove
        // nothing.
        members.Remove(name + "field_id");
        RecordManager.SaveInfo(name, System.Text.Json.JsonSerializer.Serialize(members));

        var p = Restart();

        Assert.Equal(1, p.dicSlot[MissionType.PLAN][0].nFieldID);
    }

    [Fact]
    public void Listed_medals_are_linked_to_their_rows_and_a_medal_without_a_row_is_left_out()
    {
        var row = TableManager.Instance!.cTableMedalList[2];
        SaveWorld.Records.Save_Medal(new MedalInfo { nIndex = row.nId, nLevel = 3, eMedalType = (MedalType)row.nId }, false);
        // No table row has number 999, so the load drops this medal and logs an error naming its
        // record.
        SaveWorld.Records.Save_Medal(new MedalInfo { nIndex = 999, nLevel = 1 }, false);

        var p = Restart();

        var medal = Assert.Single(p.MedalList);
        Assert.Same(TableManager.Instance!.GetMedal(row.nId), medal.TM);
        Assert.Equal([row.nId], p.MedalIndexList);
        Assert.True(Engine.DevConsole.Contains("SaveLoaderMEDAL999", ConsoleLevel.Error));
    }

    [Fact]
    public void Without_a_member_index_the_starting_members_stay()
    {
        var p = PlayerInfo.Instance!;
        // Loops over a copy, because removing members may change the list during the loop.
        foreach (var m in p.SoldierList.ToList())
        {
            SaveWorld.Records.Remove_Soldier(m);
        }
        Assert.False(RecordManager.HasData("Soldier_Index"));

        p = Restart();

        Assert.Equal([1, 2, 3], p.SoldierList.Select(m => m.nIndex));
    }

    [Fact]
    public void A_second_start_over_an_unchanged_store_writes_no_record()
    {
        // Counted after the constructor's start, so only writes made by the restart remain.
        var before = _prefs.WriteCount;

        Restart();

        // Members 1 to 3, the member index and their three book entries already hold what the start writes.
        Assert.Equal(0, _prefs.WriteCount - before);
    }
}
