/*
 * Follows the player state through start-up, restart, pause and quit. SaveWorld.StartGame creates
 * the state with its defaults, and the first SaveWorld.Tick lets start-up load or build the rest,
 * so tests of stored data tick before they look. A restart is a second StartGame over the same
 * preferences, after which the newly returned state has to be used. Results are checked both in
 * the state and in the stored text read through RecordManager. Dispose resets the engine after
 * each test.
 */
using Game;
using Platform;

namespace Game.Tests.Save;

public sealed class PlayerStartUpTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each begins with an empty
    /// store, while two starts within one test share it.
    /// </summary>
    private readonly MemoryPreferences _prefs = new();

    public void Dispose() => Engine.Reset();

    private static TableManager Tables => TableManager.Instance!;

    [Fact]
    public void A_new_player_state_holds_the_defaults_before_its_first_frame()
    {
        // There is no Tick here on purpose: these values must be in place before start-up has run
        // a frame.
        var p = SaveWorld.StartGame(_prefs);

        Assert.Equal((0L, 150, 350, 5, 50, 1), (p.uCoin, p.nStar, p.nHonor, p.nFreePass, p.nMaxSoldier, p.nGuildGrade));
        Assert.All(p.dicUnLock.Values, Assert.False);
        Assert.Equal(5, p.dicUnLock.Count);
        // Ordered by key, the first three of the eight places hold 101, 201 and 301, and the other
        // five hold 0 for empty.
        Assert.Equal([101, 201, 301, 0, 0, 0, 0, 0], p.dicOperateEquip.OrderBy(e => e.Key).Select(e => e.Value));
        Assert.True(p.dicOperate[101] && p.dicOperate[201] && p.dicOperate[301]);
        // Union drops duplicates, so the keys must be the table's ids plus the three starting
        // ones, each once, whether or not the table lists those three.
        Assert.Equal(Tables.cTableOperate.Select(r => r.nId).Union([101, 201, 301]).Order(), p.dicOperate.Keys.Order());
        Assert.Equal((UIType.MEDAL, Engine.Now, true), (p.PetList[0].eType, p.PetList[0].dTime, p.PetList[0].bBonus));
        Assert.Equal((UIType.PX, DateTime.MinValue, true), (p.PetList[1].eType, p.PetList[1].dTime, p.PetList[1].bBonus));
        Assert.True(p.cMiniGameInfo.bActive);
        Assert.Equal(new DateTime(2026, 12, 19, 6, 0, 0), p.tTomorrowTime);
    }

    /// <summary>
    /// The rows cover the end of a month, a year and a leap February, and both sides of the limit:
    /// 05:59:59 gives six o'clock the same day, while exactly 06:00:00 already gives the next day.
    /// </summary>
    [Theory]
    [InlineData("2026-11-30 23:59:59", "2026-12-01 06:00:00")]
    [InlineData("2026-12-31 08:00:00", "2027-01-01 06:00:00")]
    [InlineData("2028-02-28 23:00:00", "2028-02-29 06:00:00")]
    [InlineData("2028-02-29 05:59:59", "2028-02-29 06:00:00")]
    [InlineData("2028-02-29 06:00:00", "2028-03-01 06:00:00")]
    [InlineData("2028-02-29 00:00:00", "2028-02-29 06:00:00")]
    public void The_refresh_time_is_the_first_six_in_the_morning_after_now(string now, string refresh)
    {
        var p = SaveWorld.StartGame(_prefs, SaveWorld.Clock(DateTime.Parse(now, System.Globalization.CultureInfo.InvariantCulture)));

        Assert.Equal(DateTime.Parse(refresh, System.Globalization.CultureInfo.InvariantCulture), p.tTomorrowTime);
    }

    [Fact]
    public void The_first_start_builds_a_new_guild_and_writes_what_must_exist()
    {
        var p = SaveWorld.StartGame(_prefs);
        SaveWorld.Tick();

        // Each pair is the member's own number and its row in the character table, so member 3 is
        // character 21. The library check below therefore looks for 21, not 3.
        Assert.Equal([(1, 1), (2, 2), (3, 21)], p.SoldierList.Select(m => (m.nIndex, m.nTableIndex)));
        Assert.All(p.SoldierList, m => Assert.Equal((1, 0, Tables.GetExpGrade(m.eGrade, 1)!.nPower, MissionType.NONE), (m.nLevel, m.nExp, m.nAttack, m.cMissionInfo.eMissionType)));
        Assert.Equal([1, 2, 21], p.cLibraryInfo.SoldierIndexList.Where(e => e.eReceiveState == ReceiveState.RECEPTIABLE).Select(e => e.nIndex));
        Assert.Equal(Tables.cTableCharacterList.Count, p.cLibraryInfo.SoldierIndexList.Count);
        Assert.Equal(Tables.cTableErrandList.Count, p.cLibraryInfo.ErrandIndexList.Count);
        // Single also requires that each mission type starts with exactly one slot. ERRAND has
        // mission number 0, while the other types take the first row of their table.
        Assert.Equal(
            [(MissionType.ERRAND, 0, 1), (MissionType.WORK, Tables.cTableWorkList[0].nId, 1), (MissionType.TRAINING, Tables.cTableTrainningList[0].nId, 61), (MissionType.PLAN, Tables.cTableTacticList[0].nId, 121)],
            p.dicSlot.Select(e => (e.Key, e.Value.Single().nMissionIndex, e.Value.Single().nFieldID)));
        Assert.All(p.dicSlot.Values, s => Assert.Equal((1, ProgressType.READY, true), (s[0].nIndex, s[0].eProgressType, s[0].bPurchase)));
        Assert.Equal(Tables.cTableShopList.Select(r => r.nId), p.PXList.Select(x => x.nIndex));
        Assert.All(p.PXList, x => Assert.Equal(0, x.nCount));
        // Tier 1 must be wholly true and the cells of every other tier false.
        Assert.All(p.dicTroops, tier => Assert.All(tier.Value, cell => Assert.Equal(tier.Key == 1, cell.Value)));
        Assert.Equal([1, 2, 3], p.dicTroops[1].Keys.Order());
        Assert.All(p.dicMiddleComplete.Values, m => Assert.Equal((1, 0), (m.nTableIndex, m.nCompleteNumber)));

        // An index record holds the count, an underscore, then each number followed by a bar:
        // "1_1|" is one slot numbered 1, and "3_1|2|3|" below is three members.
        Assert.Equal("1_1|", RecordManager.LoadInfo("Slot_IndexERRAND"));
        Assert.Equal("1_1|", RecordManager.LoadInfo("Slot_IndexPLAN"));
        Assert.Equal("0", RecordManager.LoadInfo("SaveLoaderTAPTRAINING.1"));
        Assert.Equal("3_1|2|3|", RecordManager.LoadInfo("Soldier_Index"));
        // The library record is named by the entry's nArrayIndex and not by its character number,
        // so the entry for 21 has to be found first.
        Assert.True(RecordManager.HasData("SaveLoaderLIBRARYSOLDIER" + p.cLibraryInfo.SoldierIndexList.First(e => e.nIndex == 21).nArrayIndex));
        Assert.All(p.PXList, x => Assert.True(RecordManager.HasData("SaveLoaderPX" + x.nIndex)));
        Assert.True(RecordManager.HasData("SaveLoaderBASETOMORROWTIME"));
        // The first start writes the refresh time but no coin record, so a missing coin record is
        // normal and means the default.
        Assert.False(RecordManager.HasData("SaveLoaderBASECOIN"));
        Assert.True(Engine.DevConsole.Contains("################ : End Init"));
        Assert.True(Engine.DevConsole.Contains("=============LOAD PX============="));
        Assert.False(Engine.DevConsole.Contains("=============LOAD SOLDIER============="));
        Assert.DoesNotContain(Engine.DevConsole.Recent, l => l.Level == ConsoleLevel.Error);
    }

    [Fact]
    public void A_second_start_keeps_the_stored_values_and_the_stored_refresh_time()
    {
        var p = SaveWorld.StartGame(_prefs);
        SaveWorld.Tick();
        // Differs from the default of 0, so the value can only come back from the store.
        p.uCoin = 777;
        p.tTomorrowTime = new DateTime(2026, 12, 21, 6, 0, 0);
        SaveWorld.Records.Save_Base(false);

        // The second start returns its own state, so p is assigned again before the checks.
        p = SaveWorld.StartGame(_prefs, SaveWorld.Clock(new DateTime(2026, 12, 20, 9, 0, 0)));
        SaveWorld.Tick();

        Assert.Equal(777, p.uCoin);
        Assert.Equal(new DateTime(2026, 12, 21, 6, 0, 0), p.tTomorrowTime);
    }

    /// <summary>
    /// An officer is brought up to two abilities and a general to three; a NONCOM with one gets
    /// none. The last argument tells whether the stored record must change: a general with INFANTRY
    /// and TANK gains a third and is written, while one that already has three is left alone.
    /// </summary>
    [Theory]
    [InlineData(SoldierGrade.OFFICER, AbilityType.INFANTRY, 2, true)]
    [InlineData(SoldierGrade.OFFICER, AbilityType.INFANTRY | AbilityType.TANK, 2, false)]
    [InlineData(SoldierGrade.GENERAL, AbilityType.INFANTRY, 3, true)]
    [InlineData(SoldierGrade.GENERAL, AbilityType.INFANTRY | AbilityType.TANK, 3, true)]
    [InlineData(SoldierGrade.GENERAL, AbilityType.INFANTRY | AbilityType.TANK | AbilityType.MP, 3, false)]
    [InlineData(SoldierGrade.NONCOM, AbilityType.KITCHEN, 1, false)]
    public void Loaded_officers_and_generals_get_their_missing_abilities(SoldierGrade grade, AbilityType abilities, int expected, bool written)
    {
        SaveWorld.StartGame(_prefs);
        SaveWorld.Tick();
        // The attack of 1 is a deliberately wrong value: after the load it must equal the table's
        // power for this grade at level 2.
        var member = new SoldierInfo { nIndex = 9, nTableIndex = 1, eGrade = grade, nLevel = 2, nAttack = 1, eAbilityType = abilities };
        SaveWorld.Records.Save_Soldier(member, false, false);
        var before = RecordManager.LoadInfo("SaveLoaderSOLDIER9");

        var p = SaveWorld.StartGame(_prefs);
        SaveWorld.Tick();

        var loaded = p.SoldierList.Single(m => m.nIndex == 9);
        Assert.Equal(expected, System.Numerics.BitOperations.PopCount((uint)loaded.eAbilityType));
        // The abilities the member already had must survive; only the added ones are left open.
        Assert.True(loaded.eAbilityType.HasFlag(abilities));
        Assert.Equal(Tables.GetExpGrade(grade, 2)!.nPower, loaded.nAttack);
        Assert.Equal(written, before != RecordManager.LoadInfo("SaveLoaderSOLDIER9"));
    }

    [Fact]
    public void Only_the_starting_members_that_lead_the_list_are_written_again()
    {
        var p = SaveWorld.StartGame(_prefs);
        SaveWorld.Tick();
        SaveWorld.Records.Remove_Soldier(p.SoldierList[0]);
        SaveWorld.Records.Save_Soldier(new SoldierInfo { nIndex = 4, nTableIndex = 1, eGrade = SoldierGrade.SOLDIER, nLevel = 1, eAbilityType = AbilityType.INFANTRY }, false, false);
        // Deleted straight from the preferences, so the index still lists member 3 although its
        // record is gone. Remove_Soldier above is the regular way and takes member 1 out of the
        // index too.
        _prefs.DeleteKey(RecordManager.StorageKey("SaveLoaderSOLDIER3"));

        SaveWorld.StartGame(_prefs);
        SaveWorld.Tick();

        // Member 3 lost its record: it is left out of the roster, not written again with defaults, and stays listed.
        Assert.Equal("3_2|4|3|", RecordManager.LoadInfo("Soldier_Index"));
        Assert.False(RecordManager.HasData("SaveLoaderSOLDIER3"));
        // Member 1 was removed in the regular way, so the restart must not create it again as a
        // starting member.
        Assert.False(RecordManager.HasData("SaveLoaderSOLDIER1"));
    }

    [Fact]
    public void A_start_over_unchanged_starting_members_leaves_their_records_unwritten()
    {
        var prefs = new Rules.OrderedPreferences();
        var p = SaveWorld.StartGame(prefs);
        SaveWorld.Tick();
        // Seven names in all: the index, then a soldier record and a library record for each of
        // the three starting members.
        var names = new List<string> { "Soldier_Index" };
        foreach (var member in p.SoldierList)
        {
            names.Add(SaveWorld.Records.SoldierName(member.nIndex));
            names.Add(SaveWorld.Records.LibraryName(LibraryType.SOLDIER, p.cLibraryInfo.SoldierIndexList.First(e => e.nIndex == member.nTableIndex).nArrayIndex));
        }
        var keys = names.ConvertAll(RecordManager.StorageKey);
        var stored = keys.ConvertAll(k => prefs.GetString(k));
        // Forgets the writes of the first start, so that the list holds only what the second one
        // does.
        prefs.Written.Clear();

        SaveWorld.StartGame(prefs);
        SaveWorld.Tick();

        Assert.Equal(7, keys.Count);
        // Stricter than the text comparison below: writing a record again with the same text would
        // pass that one but fail here.
        Assert.Empty(prefs.Written.Intersect(keys));
        Assert.Equal(stored, keys.ConvertAll(k => prefs.GetString(k)));
        Assert.Equal("3_1|2|3|", RecordManager.LoadInfo("Soldier_Index"));
    }

    [Fact]
    public void Pausing_stops_game_time_and_resuming_starts_it()
    {
        SaveWorld.StartGame(_prefs);
        // The time scale is read right after the call with no Tick between, so pausing has to take
        // effect at once.
        Engine.SetPaused(true);
        Assert.Equal(0f, GameTime.TimeScale);
        Engine.SetPaused(false);
        Assert.Equal(1f, GameTime.TimeScale);
    }

    [Fact]
    public void A_data_reset_erases_the_store_on_quit_after_every_other_quit_time_write()
    {
        var p = SaveWorld.StartGame(_prefs);
        SaveWorld.Tick();
        // Added after start-up so that one more object writes during quit. If the erasing ran
        // before this handler, the coin record would be left in the store.
        new GameObject("Late").AddComponent<WritesOnQuit>();
        p.DataReset();

        Engine.Quit();

        Assert.Empty(_prefs.Keys);
        Assert.True(Engine.DevConsole.Contains("Reset SaveData"));
    }

    [Fact]
    public void Quitting_without_a_data_reset_erases_nothing()
    {
        SaveWorld.StartGame(_prefs);
        SaveWorld.Tick();
        var keys = _prefs.Keys.Count;

        Engine.Quit();

        // Compares the number of keys only, so quitting may still write existing records again.
        Assert.Equal(keys, _prefs.Keys.Count);
    }

    /// <summary>
    /// Stands for any object that saves while the game quits; it writes the coin record, which a
    /// first start leaves out.
    /// </summary>
    private sealed class WritesOnQuit : Behaviour
    {
        protected override void OnApplicationQuit() => RecordManager.Instance!.Save_Base(SaveCategory.COIN, false, false);
    }
}
