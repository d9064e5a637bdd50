/*
 * Pins the names and texts that RecordManager writes to the preferences, one record kind per test.
 * Each test changes the live player or builds a record, calls a Save method, and reads the text
 * back by its plain name through LoadInfo, which turns the name into a storage key with
 * StorageKey. The last tests cover that key: an MD5 digest in hex, kept after its first use. Names
 * are compared letter by letter, odd spellings and mixed case included, because a changed name
 * would no longer find what is already stored.
 */
using Game;
using Platform;

namespace Game.Tests.Save;

/// <summary>The stored texts of every record kind, pinned exactly: they are what players' devices hold.</summary>
public sealed class RecordFormatTests : IDisposable
{
    /// <summary>
    /// Kept in a field so that the key tests can look at the raw store underneath RecordManager.
    /// </summary>
    private readonly MemoryPreferences _prefs = new();
    private readonly PlayerInfo _player;

    /// <summary>
    /// The store goes in first and the player comes out, so records saved by a test land in _prefs.
    /// </summary>
    public RecordFormatTests() => _player = SaveWorld.Start(_prefs);

    /// <summary>
    /// Clears the static Engine state, so the next test starts over its own store.
    /// </summary>
    public void Dispose() => Engine.Reset();

    private static RecordManager Records => SaveWorld.Records;

    [Fact]
    public void A_slot_record_lists_its_fields_and_crew_in_order_with_the_stored_date_form()
    {
        // The fields left out, bAutoPurchase and uTapValue, keep their defaults and show up below
        // as "False" and "0".
        var slot = new SlotInfo
        {
            nIndex = 2,
            nMissionIndex = 7,
            eMissionType = MissionType.WORK,
            eProgressType = ProgressType.PLAY,
            bPurchase = true,
            uTraningValue = 10000,
            MSTime = new DateTime(2026, 12, 18, 13, 5, 7),
            nTotalAttack = 120,
            nSuccessRate = 85,
            nFieldID = 3,
            SoldierList = [4, 9],
        };
        // The index starts with slot 1 alone, so the save has to add slot 2 to it by itself.
        _player.SlotIndexList[MissionType.WORK] = [1];

        Records.Save_Slot(MissionType.WORK, slot, false);

        // Each member name repeats the record's full name in front, and the values are all texts,
        // numbers and booleans too. The crew is stored as a count followed by members numbered
        // from 0, so a crew of 4 and 9 gives SOLDIERCOUNT 2, SOLDIER.0 and SOLDIER.1.
        Assert.Equal(
            "{\"SaveLoaderSLOTWORK.2INDEX\":\"2\",\"SaveLoaderSLOTWORK.2MISSIONINDEX\":\"7\",\"SaveLoaderSLOTWORK.2MISSIONTYPE\":\"2\","
            + "\"SaveLoaderSLOTWORK.2PROGRESSTYPE\":\"2\",\"SaveLoaderSLOTWORK.2PURCHASE\":\"True\",\"SaveLoaderSLOTWORK.2AUTOPURCHASE\":\"False\","
            + "\"SaveLoaderSLOTWORK.2TRAININGVALUE\":\"10000\",\"SaveLoaderSLOTWORK.2MSTIME\":\"2026-12-18T13:05:07\","
            + "\"SaveLoaderSLOTWORK.2totalattack\":\"120\",\"SaveLoaderSLOTWORK.2successrate\":\"85\",\"SaveLoaderSLOTWORK.2field_id\":\"3\","
            + "\"SaveLoaderSLOTWORK.2SOLDIERCOUNT\":\"2\",\"SaveLoaderSLOTWORK.2SOLDIER.0\":\"4\",\"SaveLoaderSLOTWORK.2SOLDIER.1\":\"9\"}",
            RecordManager.LoadInfo("SaveLoaderSLOTWORK.2"));
        // An index text is the count, an underscore, then each number followed by a bar: two
        // slots, 1 and 2, give "2_1|2|".
        Assert.Equal("2_1|2|", RecordManager.LoadInfo("Slot_IndexWORK"));
        // Taps have a record of their own and are missing from the slot record above.
        Assert.Equal("0", RecordManager.LoadInfo("SaveLoaderTAPWORK.2"));
    }

    [Fact]
    public void A_member_record_names_every_field_with_the_member_number()
    {
        // The two ability flags are stored as their sum, 257. The mission set below is flattened
        // into MISSIONINDEX and MISSIONTYPE instead of being nested.
        var member = new SoldierInfo { nIndex = 7, nTableIndex = 21, eGrade = SoldierGrade.OFFICER, nLevel = 3, nExp = 40, nAttack = 55, eAbilityType = AbilityType.INFANTRY | AbilityType.MEDIC };
        member.cMissionInfo.nIndex = 2;
        member.cMissionInfo.eMissionType = MissionType.WORK;

        Assert.True(Records.Save_Soldier(member, false, false));

        // Unlike in a slot record, the number comes last in each member name, after a dot. The
        // computed nAttackFinal is not stored.
        Assert.Equal(
            "{\"SaveLoaderSOLDIERSOLDIERINFOINDEX.7\":\"7\",\"SaveLoaderSOLDIERSOLDIERINFOTABLEINDEX.7\":\"21\",\"SaveLoaderSOLDIERSOLDIERINFOGRADE.7\":\"3\","
            + "\"SaveLoaderSOLDIERSOLDIERINFOLEVEL.7\":\"3\",\"SaveLoaderSOLDIERSOLDIERINFOEXP.7\":\"40\",\"SaveLoaderSOLDIERSOLDIERINFOATTACK.7\":\"55\","
            + "\"SaveLoaderSOLDIERSOLDIERINFOABILITYTYPE.7\":\"257\",\"SaveLoaderSOLDIERSOLDIERINFOMISSIONINDEX.7\":\"2\",\"SaveLoaderSOLDIERSOLDIERINFOMISSIONTYPE.7\":\"2\"}",
            RecordManager.LoadInfo("SaveLoaderSOLDIER7"));
        // The member was never added to the player's lists, so the save itself put 7 into the
        // index.
        Assert.Equal("1_7|", RecordManager.LoadInfo("Soldier_Index"));
    }

    [Fact]
    public void A_medal_record_keeps_level_kind_and_base_amounts()
    {
        // The medal has no table row here, and the record has no member for one: only number,
        // level, kind and the two base amounts are stored.
        Records.Save_Medal(new MedalInfo { nIndex = 12, nLevel = 4, eMedalType = MedalType.NONCOM_ATK, nFirstAbility = 3000, nSecondAbility = 15 }, false);

        Assert.Equal(
            "{\"SaveLoaderMEDALMEDALINFOINDEX.12\":\"12\",\"SaveLoaderMEDALMEDALINFOLEVEL.12\":\"4\",\"SaveLoaderMEDALMEDALINFOMEDALTYPE.12\":\"12\","
            + "\"SaveLoaderMEDALMEDALINFOFIRSTABILITY.12\":\"3000\",\"SaveLoaderMEDALMEDALINFOSECONDABILITY.12\":\"15\"}",
            RecordManager.LoadInfo("SaveLoaderMEDAL12"));
        Assert.Equal("1_12|", RecordManager.LoadInfo("Medal_Index"));
    }

    [Fact]
    public void A_book_entry_record_is_named_by_its_list_and_position()
    {
        // Two entries are needed so that position and number differ: position 1 holds entry number
        // 2, which gives INDEX.1 the value "2".
        _player.cLibraryInfo.TrainningIndexList.Add(new LibRewardInfo { nArrayIndex = 0, nIndex = 1, eLibraryType = LibraryType.TRAINING });
        _player.cLibraryInfo.TrainningIndexList.Add(new LibRewardInfo { nArrayIndex = 1, nIndex = 2, eLibraryType = LibraryType.TRAINING, eReceiveState = ReceiveState.RECEPTIABLE });

        Records.Save_Library(LibraryType.TRAINING, 1, false);

        // The record's name ends in TRAINING while its member names spell TRAINNINGINDEX. Both
        // spellings are part of the stored form, so correcting one would break reading.
        Assert.Equal(
            "{\"SaveLoaderLIBRARYLIBRARYINFOTRAINNINGINDEXINDEX.1\":\"2\",\"SaveLoaderLIBRARYLIBRARYINFOTRAINNINGINDEXLIBRARYTYPE.1\":\"4\","
            + "\"SaveLoaderLIBRARYLIBRARYINFOTRAINNINGINDEXRECEIVESTATE.1\":\"1\"}",
            RecordManager.LoadInfo("SaveLoaderLIBRARYTRAINING1"));
    }

    [Fact]
    public void A_milestone_record_has_no_number_after_its_kind_member()
    {
        Records.Save_MiddleComplete(MissionType.WORK, new MiddleComplete { nTableIndex = 3, nCompleteNumber = 14 }, false);

        // The kind, WORK or 2, ends the record's name and the last two member names, but the first
        // member stops at its dot. That uneven form is stored as it is.
        Assert.Equal(
            "{\"SaveLoaderMIDDLE_COMPLETEMIDDLECOMPLETEMISSIONTYPE.\":\"2\",\"SaveLoaderMIDDLE_COMPLETEMIDDLECOMPLETETABLEINDEX.2\":\"3\","
            + "\"SaveLoaderMIDDLE_COMPLETEMIDDLECOMPLETECOMPLETENUMBER.2\":\"14\"}",
            RecordManager.LoadInfo("SaveLoaderMIDDLE_COMPLETE2"));
    }

    [Fact]
    public void A_px_record_keeps_its_counters_pay_type_and_buff()
    {
        // The daily reset and waiting fields of the item are not among the eight members stored
        // here.
        var item = new PXInfo { nIndex = 4, bOpen = true, nCount = 2, nLimit = 5, ePayType = PayType.AD, bAd = true, bBuff = true, tBuffStartTime = new DateTime(2026, 1, 2, 0, 30, 0) };

        Records.Save_PX(item, false, false);

        Assert.Equal(
            "{\"SaveLoaderPX4PXINFOINDEX.4\":\"4\",\"SaveLoaderPX4PXINFOOPEN.4\":\"True\",\"SaveLoaderPX4PXINFOCOUNT.4\":\"2\",\"SaveLoaderPX4PXINFOLIMIT.4\":\"5\","
            + "\"SaveLoaderPX4PXINFOPAYTYPE.4\":\"1\",\"SaveLoaderPX4PXINFOAD.4\":\"True\",\"SaveLoaderPX4PXINFOBUFF.4\":\"True\","
            + "\"SaveLoaderPX4PXINFOBUFFTIME.4\":\"2026-01-02T00:30:00\"}",
            RecordManager.LoadInfo("SaveLoaderPX4"));
    }

    [Fact]
    public void The_statistics_touch_pet_and_mini_game_records_hold_their_texts()
    {
        var stats = _player.cStatsInfo;
        stats.nTabCount = 321;
        // The largest 64-bit unsigned value, so a signed conversion on the way to the text would
        // show as a wrong number or an overflow.
        stats.nTotalPlayTime = ulong.MaxValue;
        stats.nBestAttack = 9;
        stats.nTacticCount = 15;

        // NONE writes the numbered statistics and TOUCH the tap count, which has its own record
        // and is missing from the big one.
        Records.Save_Stats(SaveCategory.NONE, false);
        Records.Save_Stats(SaveCategory.TOUCH, false);
        // One call writes both pets; their kinds, 5 and 6, appear in the record names and in each
        // member name.
        Records.Save_Pet(false);
        Records.Save_MiniGame(false);

        // Statistics are stored by position, not by field name: 0 is the play time, 1 the best
        // attack, 15 the tactic count. Putting a new one in between would shift the meaning of
        // those after it.
        Assert.Equal(
            "{\"SaveLoaderSTATSSTATSINFO0\":\"18446744073709551615\",\"SaveLoaderSTATSSTATSINFO1\":\"9\",\"SaveLoaderSTATSSTATSINFO2\":\"0\","
            + "\"SaveLoaderSTATSSTATSINFO3\":\"0\",\"SaveLoaderSTATSSTATSINFO4\":\"0\",\"SaveLoaderSTATSSTATSINFO5\":\"0\",\"SaveLoaderSTATSSTATSINFO6\":\"0\","
            + "\"SaveLoaderSTATSSTATSINFO7\":\"0\",\"SaveLoaderSTATSSTATSINFO8\":\"0\",\"SaveLoaderSTATSSTATSINFO9\":\"0\",\"SaveLoaderSTATSSTATSINFO10\":\"0\","
            + "\"SaveLoaderSTATSSTATSINFO11\":\"0\",\"SaveLoaderSTATSSTATSINFO12\":\"0\",\"SaveLoaderSTATSSTATSINFO13\":\"0\",\"SaveLoaderSTATSSTATSINFO14\":\"0\","
            + "\"SaveLoaderSTATSSTATSINFO15\":\"15\"}",
            RecordManager.LoadInfo("SaveLoaderSTATS"));
        Assert.Equal("321", RecordManager.LoadInfo("SaveLoaderSTATSTOUCH"));
        Assert.Equal(
            "{\"SaveLoaderPET5PETINFOUITYPE.5\":\"5\",\"SaveLoaderPET5PETINFOPETTIME.5\":\"2026-12-18T09:00:00\",\"SaveLoaderPET5PETINFOBONUS.5\":\"True\"}",
            RecordManager.LoadInfo("SaveLoaderPET5"));
        // A time that was never set is stored as the zero date, not as an empty text.
        Assert.Equal(
            "{\"SaveLoaderPET6PETINFOUITYPE.6\":\"6\",\"SaveLoaderPET6PETINFOPETTIME.6\":\"0001-01-01T00:00:00\",\"SaveLoaderPET6PETINFOBONUS.6\":\"True\"}",
            RecordManager.LoadInfo("SaveLoaderPET6"));
        Assert.Equal(
            "{\"SaveLoaderMINI_GAMEMINIGAMEACTIVE\":\"True\",\"SaveLoaderMINI_GAMEMINIGAMETIME\":\"0001-01-01T00:00:00\"}",
            RecordManager.LoadInfo("SaveLoaderMINI_GAME"));
    }

    [Fact]
    public void The_base_unlock_and_troop_records_hold_plain_texts()
    {
        _player.uCoin = 12_345_678_901;
        _player.dicUnLock[UnLockType.MEDAL] = true;
        // Only troop 2 of group 3 is passed to the save, and its name carries both numbers:
        // "TROOPS.3.2".
        _player.dicTroops[3] = new Dictionary<int, bool> { [1] = false, [2] = true, [3] = false };

        Records.Save_Base(false);
        Records.Save_UnLock(false);
        Records.Save_Troops(3, 2, false);

        // The base state is not one JSON object: each value has its own name and a plain text.
        Assert.Equal("True", RecordManager.LoadInfo("SaveLoaderBASEBGM"));
        Assert.Equal("12345678901", RecordManager.LoadInfo("SaveLoaderBASECOIN"));
        // The stars, and the next two values, come from the state that Start builds, so a change
        // to that starting state shows up here as well.
        Assert.Equal("150", RecordManager.LoadInfo("SaveLoaderBASESTAR"));
        Assert.Equal("2026-12-19T06:00:00+09:00", RecordManager.LoadInfo("SaveLoaderBASETOMORROWTIME"));
        // Pairs of number and value joined by commas, with the entries at 0 written out too.
        Assert.Equal("1=101,2=201,3=301,4=0,5=0,6=0,7=0,8=0", RecordManager.LoadInfo("SaveLoaderBASEOPERATE_EQUIP"));
        Assert.Equal("False", RecordManager.LoadInfo("SaveLoaderBASENOADS"));
        // Unlock records are named by the number of the enum value: 3 is MEDAL, set above, and 4
        // was left locked.
        Assert.Equal("True", RecordManager.LoadInfo("SaveLoaderUNLOCK3"));
        Assert.Equal("False", RecordManager.LoadInfo("SaveLoaderUNLOCK4"));
        Assert.Equal("True", RecordManager.LoadInfo("SaveLoaderTROOPSTROOPS.3.2"));
    }

    [Fact]
    public void Every_storage_key_is_32_lower_case_hex_digits_and_letter_case_matters()
    {
        // Gives the full save a member to write, so member keys are among those checked.
        _player.SoldierList.Add(new SoldierInfo { nIndex = 1 });
        Records.Save(false);

        // Beside the records only the furthest moment and its offset, which every write keeps.
        Assert.All(_prefs.Keys.Where(k => k is not (GameClock.FurthestKey or GameClock.OffsetKey)), k => Assert.Matches("^[0-9a-f]{32}$", k));
        // The two names differ only in letter case, so a lookup that ignores case would mix up two
        // records.
        Assert.NotEqual(RecordManager.StorageKey("SaveLoaderBASECOIN"), RecordManager.StorageKey("saveloaderbasecoin"));
    }

    /// <summary>
    /// The digests are written out so that a change of hash, text encoding or hex case fails here;
    /// the Korean name is the row that depends on the encoding.
    /// </summary>
    [Theory]
    [InlineData("SaveLoaderBASECOIN", "f7249954aaac0baff0794c8f1e2c0f46")]
    [InlineData("saveloaderbasecoin", "db2058905c5bda673f186812321b2d79")]
    [InlineData("SaveLoaderSOLDIER12", "7c5874d1507071e357584e45dcc1b328")]
    [InlineData("Soldier_Index", "3237df014a3405420bdc9ef148106ac8")]
    [InlineData("길드", "d59ac8dad3450e08b7c262d47e55d7bd")]
    public void A_storage_key_is_the_md5_digest_of_the_name_on_every_call(string name, string digest)
    {
        // The first call works the key out, the later ones are answered from what was kept.
        Assert.Equal(digest, RecordManager.StorageKey(name));
        Assert.Equal(digest, RecordManager.StorageKey(name));
        // Builds a second string object with the same letters, so a kept key must be found by
        // content and not by reference.
        Assert.Equal(digest, RecordManager.StorageKey(new string(name.AsSpan())));
    }

    [Fact]
    public void A_record_written_after_its_key_was_kept_is_found_under_the_same_key()
    {
        // Works the key out before anything is written, so the save below has to use the kept one.
        var key = RecordManager.StorageKey("SaveLoaderBASECOIN");
        _player.uCoin = 77;
        Records.Save_Base(SaveCategory.COIN, false, false);

        Assert.Equal("77", RecordManager.LoadInfo("SaveLoaderBASECOIN"));
        Assert.True(_prefs.HasKey(key));
        Assert.Equal(_prefs.GetString(key), _prefs.GetString(RecordManager.StorageKey("SaveLoaderBASECOIN")));
    }
}
