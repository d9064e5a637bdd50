/*
 * Damages stored records and checks what the next start makes of them. Most tests start a game to
 * fill the store, replace or write a record, start again over the same preferences and tick, then
 * compare the loaded state and the error lines of the console. Others call RecordManager or
 * RecordText directly to test the secret, the date forms and the bool forms. Dispose resets the
 * engine, and with it the console and settings the tests rely on.
 */
using System.Globalization;
using Game;
using Platform;

namespace Game.Tests.Save;

/// <summary>A record that cannot be read keeps its default, leaves one error line naming it, and the start-up goes on.</summary>
public sealed class RecordDamageTests : IDisposable
{
    private readonly MemoryPreferences _prefs = new();

    public void Dispose() => Engine.Reset();

    /// <summary>
    /// Each row gives the record's name, the bad text, whether to encipher it, how to read the
    /// field, and the default it must keep. Enciphered rows get past deciphering and fail on their
    /// content: 99999999999999999999 is too large for 64 bits, and "3_1|" announces three slots but
    /// lists one. Expected values need the field's exact type, hence 0L for the coins.
    /// </summary>
    public static TheoryData<string, string, bool, Func<PlayerInfo, object>, object> Damaged => new()
    {
        { "SaveLoaderBASECOIN", "%%% not base64 %%%", false, p => p.uCoin, 0L },
        { "SaveLoaderBASECOIN", "99999999999999999999", true, p => p.uCoin, 0L },
        { "SaveLoaderBASEHONOR", "12abc", true, p => p.nHonor, 350 },
        { "SaveLoaderBASEBGM", "yes", true, p => p.bBGM, true },
        { "SaveLoaderBASETOMORROWTIME", "someday", true, p => p.tTomorrowTime, new DateTime(2026, 12, 19, 6, 0, 0) },
        { "SaveLoaderBASEOPERATE_EQUIP", "1=101,2", true, p => p.dicOperateEquip.Count, 8 },
        { "SaveLoaderUNLOCK2", "", false, p => p.dicUnLock[UnLockType.PLAN], false },
        { "Slot_IndexWORK", "3_1|", true, p => p.dicSlot[MissionType.WORK].Count, 1 },
        { "SaveLoaderPET5", "[1,2]", true, p => p.PetList[0].dTime, new DateTime(2026, 12, 18, 9, 0, 0) },
        { "SaveLoaderMINI_GAME", "{\"SaveLoaderMINI_GAMEMINIGAMEACTIVE\":\"False\"}", true, p => p.cMiniGameInfo.bActive, true },
        { "SaveLoaderPX1", "{\"broken", true, p => p.PXList[0].nCount, 0 },
        { "SaveLoaderSETTLE", "device d1\nsettled d1 1 100\n", true, p => p.cSettleInfo.SettleList.Count, 0 },
        { "SaveLoaderSETTLE", "settled d1 1 100\n", true, p => p.cSettleInfo.SettleList.Count, 0 },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_record_keeps_its_default_and_is_named_once(string name, string text, bool encipher, Func<PlayerInfo, object> field, object expected)
    {
        SaveWorld.StartGame(_prefs);
        SaveWorld.Tick();
        if (encipher)
        {
            RecordManager.SaveInfo(name, text);
        }
        else
        {
            // Stored as it stands, bypassing the enciphering of SaveInfo, so the reader meets text
            // that was never enciphered.
            _prefs.SetString(RecordManager.StorageKey(name), text);
        }
        var p = SaveWorld.StartGame(_prefs);

        SaveWorld.Tick();

        Assert.Equal(expected, field(p));
        // An empty stored text counts as no record and not as damage, so it keeps the default
        // without an error line. Any other bad text must be reported exactly once.
        Assert.Equal(text.Length == 0 ? 0 : 1, Engine.DevConsole.Recent.Count(l => l.Level == ConsoleLevel.Error && l.Text.Contains(name, StringComparison.Ordinal)));
        Assert.True(Engine.DevConsole.Contains("################ : End Init"));
    }

    /// <summary>
    /// A crew as large as the largest the mission table asks for, or a medal's second amount at the table's highest,
    /// loads; one more is damage. The load walks each table range once for all its records, the crew's beside the
    /// same table's mission numbers and the second amount beside the first.
    /// </summary>
    [Theory]
    [InlineData("crew", false)]
    [InlineData("crew", true)]
    [InlineData("second medal amount", false)]
    [InlineData("second medal amount", true)]
    public void A_record_at_the_end_of_its_table_range_loads_and_one_past_it_is_damage(string field, bool past)
    {
        var p = SaveWorld.StartGame(_prefs);
        SaveWorld.Tick();
        var tables = TableManager.Instance!;
        var extra = past ? 1 : 0;
        var slot = p.dicSlot[MissionType.WORK][0];
        // Built in both cases but added and saved only in the medal case, as the checks at the end
        // need its number and amount.
        var medal = new MedalInfo(tables.cTableMedalList[0].nId);
        if (field == "crew")
        {
            // Every number a member's: the start takes a number of no member out of its crew.
            var size = tables.cTableWorkList.Max(r => r.nMember) + extra;
            // Adds members until there are as many as the crew needs, so that the numbers 1 to
            // size all belong to someone.
            while (p.SoldierList.Count < size)
            {
                p.AddSoldier(1);
            }
            slot.SoldierList = [.. Enumerable.Range(1, size)];
            SaveWorld.Records.Save_Slot(MissionType.WORK, slot);
        }
        else
        {
            // The limit is the highest second amount of the whole table, not that of this medal's
            // own row.
            medal.nSecondAbility = tables.cTableMedalList.Max(r => r.nBonusAmount2) + extra;
            p.MedalList.Add(medal);
            SaveWorld.Records.Save_Medal(medal, false);
        }
        // Taken before the restart, because p is then replaced. A damaged slot falls back to its
        // default and no longer has this many members.
        var count = slot.SoldierList.Count;

        p = SaveWorld.StartGame(_prefs);
        SaveWorld.Tick();

        var loaded = field == "crew"
            ? p.dicSlot[MissionType.WORK][0].SoldierList.Count == count
            : p.MedalList.Exists(m => m.nIndex == medal.nIndex && m.nSecondAbility == medal.nSecondAbility);
        Assert.Equal(!past, loaded);
        Assert.Equal(past, Engine.DevConsole.Recent.Any(l => l.Level == ConsoleLevel.Error && l.Text.Contains("damaged", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_record_written_under_another_secret_is_damaged()
    {
        SaveWorld.StartGame(_prefs);
        // The other secret applies only while the record is written; the usual one is put back
        // before the read, so the two do not match.
        Engine.Settings.Set("Save:SecretKey", "OTHERKEY");
        RecordManager.SaveInfo("SaveLoaderBASESTAR", "9999");
        Engine.Settings.Set("Save:SecretKey", SaveWorld.Secret);

        // Read directly, the damage reaches the caller as an exception; during start-up the same
        // kind of failure becomes an error line and a default.
        Assert.Throws<RecordDamagedException>(() => RecordManager.LoadInfo("SaveLoaderBASESTAR"));
    }

    [Fact]
    public void A_damaged_statistics_record_is_recovered_member_by_member()
    {
        SaveWorld.StartGame(_prefs);
        // Member i holds i + 10, so each value shows which member it came from: 23 is member 13.
        // Member 1 then gets a negative number, which an unsigned field cannot hold, and member 14
        // is left out.
        var members = Enumerable.Range(0, 16).ToDictionary(i => "SaveLoaderSTATSSTATSINFO" + i, i => (i + 10).ToString(CultureInfo.InvariantCulture));
        members["SaveLoaderSTATSSTATSINFO1"] = "-5";
        members.Remove("SaveLoaderSTATSSTATSINFO14");
        RecordManager.SaveInfo("SaveLoaderSTATS", System.Text.Json.JsonSerializer.Serialize(members));
        var p = SaveWorld.StartGame(_prefs);

        SaveWorld.Tick();

        var s = p.cStatsInfo;
        // The two bad members, nBestAttack and nTrainningCount, fall back to 0, while their
        // neighbours keep 10, 12, 23 and 25.
        Assert.Equal((10UL, 0U, 12U, 23U, 0U, 25U), (s.nTotalPlayTime, s.nBestAttack, s.nBestCoinReward, s.nWorkCount, s.nTrainningCount, s.nTacticCount));
        // Both bad members must share one error line for the record, not have one each.
        var error = Assert.Single(Engine.DevConsole.Recent, l => l.Level == ConsoleLevel.Error);
        // The comma is needed: without it the text would also match STATSINFO14, and a missing
        // report of member 1 would go unseen.
        Assert.Contains("SaveLoaderSTATSSTATSINFO1,", error.Text, StringComparison.Ordinal);
        Assert.Contains("SaveLoaderSTATSSTATSINFO14", error.Text, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("en-US", "ko-KR")]
    [InlineData("ko-KR", "en-US")]
    [InlineData("en-US", "fr-FR")]
    [InlineData("ko-KR", "fr-FR")]
    public void Stored_times_survive_a_change_of_the_device_language(string written, string read)
    {
        var p = SaveWorld.StartGame(_prefs, culture: written);
        SaveWorld.Tick();
        // Minutes and seconds are not zero, so a lost part, or a fall back to the default of six
        // o'clock sharp, would show.
        p.tTomorrowTime = new DateTime(2026, 12, 19, 6, 30, 5);
        SaveWorld.Records.Save_Base(SaveCategory.TOMORROWTIME, false, false);

        p = SaveWorld.StartGame(_prefs, culture: read);
        SaveWorld.Tick();

        Assert.Equal(new DateTime(2026, 12, 19, 6, 30, 5), p.tTomorrowTime);
    }

    /// <summary>
    /// The same moment in round-trip, invariant and Korean form. The device is set to en-GB, where
    /// the day comes first and 12/25 is no date, so the second row can only be read with the
    /// invariant culture. The third needs its afternoon mark understood to turn 6:30 into 18:30.
    /// </summary>
    [Theory]
    [InlineData("2026-12-25T18:30:05.0000000")]
    [InlineData("12/25/2026 18:30:05")]
    [InlineData("2026. 12. 25. 오후 6:30:05")]
    public void Dates_are_read_in_the_device_invariant_and_round_trip_forms(string text)
    {
        SaveWorld.StartGame(_prefs, culture: "en-GB");

        Assert.Equal(new DateTime(2026, 12, 25, 18, 30, 5), RecordText.ReadDate(text));
    }

    /// <summary>
    /// Covers blanks on both sides and mixed letter case. Other words are not accepted: "yes" is
    /// one of the damaged texts above. No game is started, as the text alone decides the result.
    /// </summary>
    [Theory]
    [InlineData("True", true)]
    [InlineData(" false ", false)]
    [InlineData("TRUE", true)]
    [InlineData("fAlSe", false)]
    public void Bools_are_read_in_any_letter_case_with_blanks(string text, bool expected)
        => Assert.Equal(expected, RecordText.ReadBool(text));
}
