/*
 * Checks what a start makes of records it cannot use, and the text form in which dates are kept.
 * The usual path is to start the game on an in-memory store, plant a damaged text there, start
 * again on the same store, and compare the player state, the console lines and the stored texts.
 * The store belongs to the test object, so it outlives a second start but not the test case. Each
 * start builds new managers, so a PlayerInfo held from before it no longer shows the game's state.
 */
using Game;
using Platform;

namespace Game.Tests.Save;

/// <summary>Records that cannot be read, or that name what the tables lack, leave no ghost and erase nothing.</summary>
public sealed class RecordRepairTests : IDisposable
{
    private readonly MemoryPreferences _prefs = new();

    public void Dispose() => Engine.Reset();

    /// <summary>
    /// The player state is filled in by the first frame, so the tick has to come before a test
    /// reads it.
    /// </summary>
    private PlayerInfo Start()
    {
        var p = SaveWorld.StartGame(_prefs);
        SaveWorld.Tick();
        return p;
    }

    /// <summary>
    /// Matches by substring, so a line about a longer name that contains this one is counted as
    /// well.
    /// </summary>
    private static int ErrorsNaming(string name)
        => Engine.DevConsole.Recent.Count(l => l.Level == ConsoleLevel.Error && l.Text.Contains(name, StringComparison.Ordinal));

    [Theory]
    [InlineData("th-TH", "ko-KR")]
    [InlineData("en-GB", "en-US")]
    [InlineData("ko-KR", "th-TH")]
    public void Dates_written_under_one_device_language_read_right_under_another(string written, string read)
    {
        // Day and month are both below 13, so a swapped reading would pass silently as 3 April.
        // The Thai calendar would write the year as 2569, and the 250 ms show whether fractions
        // survive.
        var when = new DateTime(2026, 3, 4, 18, 30, 5, 250);
        var p = SaveWorld.StartGame(_prefs, culture: written);
        SaveWorld.Tick();
        p.tTomorrowTime = when;
        // The two dates go through different save operations, base and slot, so both writers are
        // covered.
        SaveWorld.Records.Save_Base(SaveCategory.TOMORROWTIME, false, false);
        var slot = p.dicSlot[MissionType.WORK][0];
        slot.MSTime = when;
        SaveWorld.Records.Save_Slot(MissionType.WORK, slot);

        p = SaveWorld.StartGame(_prefs, culture: read);
        SaveWorld.Tick();

        Assert.Equal(when, p.tTomorrowTime);
        Assert.Equal(when, p.dicSlot[MissionType.WORK][0].MSTime);
    }

    [Fact]
    public void The_cloud_snapshot_carries_dates_in_the_form_of_the_records()
    {
        var p = Start();
        p.tTomorrowTime = new DateTime(2026, 3, 4, 18, 30, 5, 250);

        // The date was changed in memory only, so finding it in the text shows that the snapshot
        // is taken from the live state.
        var json = new RecordData(false).ToJson();

        Assert.Contains("\"tTomorrowTime\":\"" + PXRefresh.Text(p.tTomorrowTime) + "\"", json, StringComparison.Ordinal);
        // Pins the form itself: 250 ms becomes .25 without a trailing zero, and the offset of the
        // test zone is written out.
        Assert.Equal("2026-03-04T18:30:05.25+09:00", PXRefresh.Text(p.tTomorrowTime));
    }

    [Theory]
    [InlineData(MissionType.ERRAND)]
    [InlineData(MissionType.WORK)]
    [InlineData(MissionType.PLAN)]
    public void A_damaged_slot_record_is_drawn_again_from_its_table(MissionType kind)
    {
        Start();
        var name = SaveWorld.Records.SlotName(kind, 1);
        // SaveInfo enciphers the text properly, so deciphering succeeds and the failure comes from
        // the JSON inside.
        RecordManager.SaveInfo(name, "{\"broken");

        var p = Start();

        var slot = Assert.Single(p.dicSlot[kind]);
        Assert.Equal((kind, ProgressType.READY), (slot.eMissionType, slot.eProgressType));
        // An errand's mission index is a position in the errand table. The other kinds are checked
        // through their field, whose zero-based nLine is one less than the number of the kind.
        if (kind == MissionType.ERRAND)
        {
            Assert.InRange(slot.nMissionIndex, 0, TableManager.Instance!.cTableErrandList.Count - 1);
        }
        else
        {
            Assert.Equal(kind, (MissionType)(TableManager.Instance!.GetField(slot.nFieldID)!.nLine + 1));
        }
        Assert.Equal(1, ErrorsNaming(name));
        // The broken text held no such key, so its presence shows that the redrawn slot was also
        // written back.
        Assert.Contains(name + "MISSIONTYPE", RecordManager.LoadInfo(name)!, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("{\"broken")]
    [InlineData("{}")]
    [InlineData(null)]
    public void A_member_that_cannot_be_read_is_left_out_of_the_roster_and_its_record_kept(string? text)
    {
        var p = Start();
        var recruit = p.AddSoldier(1)!;
        var name = SaveWorld.Records.SoldierName(recruit.nIndex);
        if (text is null)
        {
            // A readable record of a character the table does not have.
            RecordManager.SaveInfo(name, RecordManager.LoadInfo(name)!.Replace("TABLEINDEX." + recruit.nIndex + "\":\"1\"", "TABLEINDEX." + recruit.nIndex + "\":\"9999\"", StringComparison.Ordinal));
        }
        else
        {
            RecordManager.SaveInfo(name, text);
        }
        // Taken raw, as enciphered, so the comparison at the end covers the exact stored text.
        var stored = _prefs.GetString(RecordManager.StorageKey(name));

        p = Start();

        Assert.DoesNotContain(p.SoldierList, m => m.nIndex == recruit.nIndex);
        Assert.Equal([1, 2, 3], p.SoldierList.Select(m => m.nIndex));
        Assert.Equal(1, ErrorsNaming(name));
        // The unreadable member still owns its number. Handing that number out again would
        // overwrite the kept record with the new recruit.
        var next = p.AddSoldier(1)!;
        Assert.Equal(recruit.nIndex + 1, next.nIndex);
        Assert.Equal(stored, _prefs.GetString(RecordManager.StorageKey(name)));
        // Members in play come first and the number kept out of play goes last. With recruit 4 and
        // next 5 the text is 5_1|2|3|5|4|.
        Assert.Equal($"5_1|2|3|{next.nIndex}|{recruit.nIndex}|", RecordManager.LoadInfo("Soldier_Index"));
    }

    [Fact]
    public void A_medal_without_its_table_row_stays_in_the_stored_index_out_of_play()
    {
        Start();
        SaveWorld.Records.Save_Medal(new MedalInfo { nIndex = 999, nLevel = 3 }, false);
        var p = Start();

        var row = TableManager.Instance!.cTableMedalList[0];
        // Writing another medal rewrites the index, which is the moment when 999 could be lost.
        SaveWorld.Records.Save_Medal(new MedalInfo { nIndex = row.nId, TM = row }, false);

        // Save_Medal does not add to the list in play, so empty is right even though a valid medal
        // was just written.
        Assert.Empty(p.MedalList);
        Assert.Equal(1, ErrorsNaming("SaveLoaderMEDAL999"));
        Assert.Equal($"2_{row.nId}|999|", RecordManager.LoadInfo("Medal_Index"));
        Assert.Contains("MEDALINFOLEVEL.999\":\"3\"", RecordManager.LoadInfo("SaveLoaderMEDAL999")!, StringComparison.Ordinal);
    }

    /// <summary>
    /// Each row gives a record name, the text planted in it, the field to read after the next start
    /// and the value expected there. In the mini game row the stored flag is false but true is
    /// expected, so the record is dropped as a whole.
    /// </summary>
    public static TheoryData<string, string, Func<PlayerInfo, object>, object> Unreadable => new()
    {
        { "SaveLoaderBASECOIN", "-5000", p => p.uCoin, 0L },
        { "Soldier_Index", "0_", p => p.SoldierList.Count, 3 },
        { "SaveLoaderMINI_GAME", "{\"SaveLoaderMINI_GAMEMINIGAMEACTIVE\":false,\"SaveLoaderMINI_GAMEMINIGAMETIME\":\"2026-12-18T09:00:00\"}", p => p.cMiniGameInfo.bActive, true },
        { "SaveLoaderBASEHONOR", "12abc", p => p.nHonor, 350 },
    };

    [Theory]
    [MemberData(nameof(Unreadable))]
    public void Negative_coins_empty_values_and_values_of_the_wrong_kind_are_damage_and_the_line_hides_them(string name, string text, Func<PlayerInfo, object> field, object expected)
    {
        Start();
        RecordManager.SaveInfo(name, text);

        var p = Start();

        Assert.Equal(expected, field(p));
        var line = Assert.Single(Engine.DevConsole.Recent, l => l.Level == ConsoleLevel.Error && l.Text.Contains(name, StringComparison.Ordinal));
        // The console line may name the record but must not repeat what was stored in it.
        Assert.DoesNotContain(text, line.Text, StringComparison.Ordinal);
    }

    [Fact]
    public void A_map_text_that_cannot_be_read_is_named_without_its_pieces()
    {
        Start();
        RecordManager.SaveInfo("SaveLoaderBASEOPERATE_EQUIP", "1=101,secret-piece");

        Start();

        var errors = Engine.DevConsole.Recent.Where(l => l.Level == ConsoleLevel.Error).ToList();
        // Assert.All passes on an empty list, so without this check a load that reported nothing
        // would pass too.
        Assert.NotEmpty(errors);
        Assert.All(errors, l => Assert.DoesNotContain("secret-piece", l.Text, StringComparison.Ordinal));
    }
}
