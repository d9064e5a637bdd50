/*
 * Checks that damage stays within the record it hit. Tests start the game on an in-memory store,
 * damage one record, start again and compare the loaded state, the number of error lines and often
 * the stored text. Damage comes in two kinds: a raw text that cannot be deciphered, put straight
 * into the store, and a well-enciphered text whose value is impossible, written through the record
 * manager. Several tests then save one item more, because such a save rewrites the index and would
 * reveal numbers lost by the load.
 */
using System.Globalization;
using Game;
using Platform;

namespace Game.Tests.Save;

/// <summary>
/// Damage to one record costs that record and nothing beside it: an index that cannot be read is rebuilt from the
/// records present, a number listed twice counts once, a value the game never writes is damage, and the old date
/// form reads as the date it was.
/// </summary>
public sealed class RecordSoundnessTests : IDisposable
{
    private readonly MemoryPreferences _prefs = new();

    public void Dispose() => Engine.Reset();

    /// <summary>
    /// Without a time the test world's own clock is used. The store is kept between calls, so a
    /// second call acts as a restart.
    /// </summary>
    private PlayerInfo Start(DateTime? now = null, string culture = "ko-KR")
    {
        var p = SaveWorld.StartGame(_prefs, now is { } t ? SaveWorld.Clock(t) : null, culture);
        SaveWorld.Tick();
        return p;
    }

    /// <summary>
    /// Looked up on each use because every start creates a new manager; a stored reference would
    /// point at the old one.
    /// </summary>
    private static RecordManager R => SaveWorld.Records;

    private static int ErrorsNaming(string name)
        => Engine.DevConsole.Recent.Count(l => l.Level == ConsoleLevel.Error && l.Text.Contains(name, StringComparison.Ordinal));

    /// <summary>
    /// Goes around SaveInfo, which would encipher the text and so make it decipherable.
    /// </summary>
    private void Undecipherable(string name) => _prefs.SetString(RecordManager.StorageKey(name), "%% not a record %%");

    [Theory]
    [InlineData(MissionType.ERRAND)]
    [InlineData(MissionType.WORK)]
    [InlineData(MissionType.TRAINING)]
    [InlineData(MissionType.PLAN)]
    public void A_damaged_slot_index_is_rebuilt_from_the_slot_records_and_the_next_slot_write_keeps_every_slot(MissionType kind)
    {
        var p = Start();
        var first = p.dicSlot[kind][0];
        // Marks slot 1, so that the later check can tell a slot read from its record from one
        // drawn afresh.
        first.bAutoPurchase = true;
        R.Save_Slot(kind, first);
        foreach (var n in new[] { 2, 3 })
        {
            // Mission and field are copied from slot 1, so the added slots name things that exist
            // for their kind.
            var slot = new SlotInfo { nIndex = n, eMissionType = kind, eProgressType = ProgressType.READY, bPurchase = true, nMissionIndex = first.nMissionIndex, nFieldID = first.nFieldID };
            p.dicSlot[kind].Add(slot);
            R.Save_Slot(kind, slot);
        }
        var index = RecordManager.SlotIndexName(kind);
        Undecipherable(index);

        p = Start();
        // Saving one slot rewrites the whole index. Had the load found only slot 1, this write
        // would drop the others from the index for good.
        R.Save_Slot(kind, p.dicSlot[kind][1]);

        Assert.Equal([1, 2, 3], p.dicSlot[kind].Select(s => s.nIndex));
        Assert.True(p.dicSlot[kind][0].bAutoPurchase);
        Assert.Equal("3_1|2|3|", RecordManager.LoadInfo(index));
        Assert.Equal(1, ErrorsNaming(index));
    }

    [Fact]
    public void A_damaged_member_index_with_no_member_record_beside_it_keeps_the_starting_members()
    {
        Start();
        // With the member records gone there is nothing to rebuild the index from, so the load has
        // to fall back to the starting roster.
        foreach (var n in new[] { 1, 2, 3 })
        {
            RecordManager.DeleteData(R.SoldierName(n));
        }
        Undecipherable(SC.SAVE_SOLDIER_INDEX);

        var p = Start();

        Assert.Equal([1, 2, 3], p.SoldierList.Select(m => m.nIndex));
        // Two lines name the index here, against one in the slot test, where records were there to
        // rebuild it from.
        Assert.Equal(2, ErrorsNaming(SC.SAVE_SOLDIER_INDEX));
    }

    [Fact]
    public void A_damaged_medal_index_is_rebuilt_from_the_medal_records()
    {
        Start();
        var row = TableManager.Instance!.cTableMedalList[^1];
        R.Save_Medal(new MedalInfo(row.nId) { nLevel = 4 }, false);
        Undecipherable(SC.SAVE_MEDAL_INDEX);

        var p = Start();

        // An index holds only numbers, so level 4 can have come only from the medal's own record.
        Assert.Equal((row.nId, 4), (Assert.Single(p.MedalList).nIndex, p.MedalList[0].nLevel));
    }

    [Fact]
    public void A_number_listed_twice_counts_once_where_it_first_stands_with_one_line()
    {
        var p = Start();
        var row = TableManager.Instance!.cTableMedalList[0];
        R.Save_Medal(new MedalInfo(row.nId) { nLevel = 2 }, false);
        // The count 5 agrees with the five numbers, so the text passes the count check and the
        // repeats are its only damage. Keeping first places turns 2, 1, 3, 2, 2 into 2, 1, 3.
        RecordManager.SaveInfo(SC.SAVE_SOLDIER_INDEX, "5_2|1|3|2|2|");
        RecordManager.SaveInfo(SC.SAVE_MEDAL_INDEX, "2_" + row.nId + "|" + row.nId + "|");

        p = Start();

        Assert.Equal([2, 1, 3], p.SoldierList.Select(m => m.nIndex));
        Assert.Equal(row.nId, Assert.Single(p.MedalList).nIndex);
        Assert.Equal(1, ErrorsNaming(SC.SAVE_SOLDIER_INDEX));
        Assert.Equal(1, ErrorsNaming(SC.SAVE_MEDAL_INDEX));
        // The load itself is checked before this line; this save then has to write the index
        // without the repeats.
        R.Save_Soldier(p.SoldierList[0], false, false);
        Assert.Equal("3_2|1|3|", RecordManager.LoadInfo(SC.SAVE_SOLDIER_INDEX));
    }

    /// <summary>
    /// Each row gives the record named in the error, the damage done to the first start's player,
    /// the field read from the second start's player and its expected value. The tap rows mark the
    /// two ends of the range: a negative tap, and 10,001 against 10,000 work, which would leave -1.
    /// In both the tap is ignored and the work stays at 10,000. C# lets any number be cast to an
    /// enum, so 99 and 42 reach the store unhindered.
    /// </summary>
    public static TheoryData<string, Action<PlayerInfo>, Func<PlayerInfo, object>, object> Impossible => new()
    {
        { "SaveLoaderBASESTAR", p => RecordManager.SaveInfo("SaveLoaderBASESTAR", "-5"), p => p.nStar, 150 },
        { "SaveLoaderBASEHONOR", p => RecordManager.SaveInfo("SaveLoaderBASEHONOR", "-1"), p => p.nHonor, 350 },
        { "SaveLoaderBASETOMORROWTIME", p => RecordManager.SaveInfo("SaveLoaderBASETOMORROWTIME", "not a date"), p => p.tTomorrowTime, new DateTime(2026, 12, 19, 6, 0, 0) },
        { "SaveLoaderSLOTWORK.1", p => Slot(p, MissionType.WORK, s => s.eProgressType = (ProgressType)99), p => p.dicSlot[MissionType.WORK][0].eProgressType, ProgressType.READY },
        { "SaveLoaderSLOTTRAINING.1", p => Slot(p, MissionType.TRAINING, s => s.eMissionType = (MissionType)42), p => p.dicSlot[MissionType.TRAINING][0].eMissionType, MissionType.TRAINING },
        { "SaveLoaderTAPWORK.1", p => Running(p, long.MinValue), p => p.dicSlot[MissionType.WORK][0].uTraningValue, 10_000L },
        { "SaveLoaderTAPWORK.1", p => Running(p, 10_001), p => p.dicSlot[MissionType.WORK][0].uTraningValue, 10_000L },
        {
            "SaveLoaderSOLDIER1",
            p => { p.SoldierList[0].eGrade = (SoldierGrade)99; SaveWorld.Records.Save_Soldier(p.SoldierList[0], false, false); },
            p => string.Join(",", p.SoldierList.Select(m => m.nIndex)),
            "2,3"
        },
    };

    [Theory]
    [MemberData(nameof(Impossible))]
    public void A_value_the_game_never_writes_is_damage_to_its_record_alone(string name, Action<PlayerInfo> damage, Func<PlayerInfo, object> field, object expected)
    {
        damage(Start());
        // Read after the damage and before the restart, to show later that the load did not
        // rewrite the record.
        var stored = RecordManager.LoadInfo(name);

        var p = Start();

        Assert.Equal(expected, field(p));
        Assert.Equal(1, ErrorsNaming(name));
        // Counts errors of any name, so damage that spilled over to a neighbouring record would
        // show here.
        Assert.Equal(1, Engine.DevConsole.Recent.Count(l => l.Level == ConsoleLevel.Error));
        if (!name.Contains("SLOT", StringComparison.Ordinal))
        {
            // Only a slot is drawn again, as a bought slot is; anything else stays as stored until play writes it.
            Assert.Equal(stored, RecordManager.LoadInfo(name));
        }
    }

    /// <summary>
    /// The kind is passed apart from the slot, so the record keeps its right name even when the
    /// change puts an impossible eMissionType into the slot itself.
    /// </summary>
    private static void Slot(PlayerInfo p, MissionType kind, Action<SlotInfo> change)
    {
        change(p.dicSlot[kind][0]);
        SaveWorld.Records.Save_Slot(kind, p.dicSlot[kind][0]);
    }

    /// <summary>Work slot 1 running with 10,000 work and member 1 as its crew, then a tap record of <paramref name="tap"/>.</summary>
    private static void Running(PlayerInfo p, long tap)
    {
        var slot = p.dicSlot[MissionType.WORK][0];
        (slot.eProgressType, slot.uTraningValue, slot.uTapValue, slot.MSTime, slot.nTotalAttack, slot.SoldierList) = (ProgressType.PLAY, 10_000, 0, Engine.Now, 0, [1]);
        // Slot and member must name each other. A crew known to one side only is something a start
        // mends, and that would blur what the tap record causes.
        p.SoldierList[0].cMissionInfo = new MissionInfo { nIndex = slot.nIndex, eMissionType = MissionType.WORK };
        SaveWorld.Records.Save_Slot(MissionType.WORK, slot);
        SaveWorld.Records.Save_Soldier(p.SoldierList[0], false, false);
        // Written as text rather than through Save_Tap, so the slot in memory stays as it was
        // saved. The invariant culture keeps the form of the minus sign independent of the
        // machine.
        RecordManager.SaveInfo("SaveLoaderTAPWORK.1", tap.ToString(CultureInfo.InvariantCulture));
    }

    [Theory]
    [InlineData("th-TH", "en-US")]
    [InlineData("th-TH", "de-DE")]
    [InlineData("en-GB", "en-US")]
    [InlineData("en-GB", "ko-KR")]
    public void A_date_of_the_old_form_reads_as_the_reading_its_timer_allows(string written, string read)
    {
        // The refresh lies 21 hours ahead. Written in en-GB as 05/03/2026, it would read in en-US
        // as 3 May, far beyond the next refresh; the Thai year 2569 lies 543 years ahead. Only one
        // reading suits the timer.
        var now = new DateTime(2026, 3, 4, 9, 0, 0);
        var refresh = new DateTime(2026, 3, 5, 6, 0, 0);
        Start(now, written);
        // Imitates the old form: the plain culture text without an offset, not the form the
        // records use now.
        RecordManager.SaveInfo("SaveLoaderBASETOMORROWTIME", refresh.ToString(CultureInfo.GetCultureInfo(written)));

        var p = Start(now, read);

        Assert.Equal(refresh, p.tTomorrowTime);
        // A date in the old form is valid data, so it must load without an error line.
        Assert.DoesNotContain(Engine.DevConsole.Recent, l => l.Level == ConsoleLevel.Error);
    }

    [Fact]
    public void A_number_row_where_a_record_belongs_is_damage_and_an_empty_text_is_absent_with_one_line()
    {
        Start();
        // An integer entry is not an enciphered text, even if its number looks like a fair amount
        // of coins. It must load as 0 coins, not as 5000.
        _prefs.SetInt(RecordManager.StorageKey("SaveLoaderBASECOIN"), 5000);
        _prefs.SetString(RecordManager.StorageKey("SaveLoaderBASESTAR"), "");

        var p = Start();

        Assert.Equal((0L, 150), (p.uCoin, p.nStar));
        Assert.Equal(1, ErrorsNaming("SaveLoaderBASECOIN"));
        Assert.Equal(0, ErrorsNaming("SaveLoaderBASESTAR"));
        // One line in all and none at error level: the empty entry is mentioned, but not as
        // damage.
        Assert.Single(Engine.DevConsole.Recent, l => l.Text.Contains("SaveLoaderBASESTAR", StringComparison.Ordinal));
    }

    [Fact]
    public void An_index_of_many_numbers_without_records_is_one_line_and_every_number_stays_listed()
    {
        var p = Start();
        for (var n = 4; n <= 300; n++)
        {
            // Only the record is written, not the roster in memory. With the three starting
            // members this makes 300 readable records.
            R.Save_Soldier(new SoldierInfo { nIndex = n, nTableIndex = 1, eGrade = SoldierGrade.SOLDIER, nLevel = 1, eAbilityType = AbilityType.INFANTRY }, false, false);
        }
        // 100,000 listed numbers less 300 records leave 99,700 without one, the count the console
        // line must give.
        var listed = Enumerable.Range(1, 100_000).ToList();
        RecordManager.SaveInfo(SC.SAVE_SOLDIER_INDEX, RecordText.Index(listed));

        p = Start();
        // Saving the last member rewrites the index, which must carry over the numbers without
        // records too.
        R.Save_Soldier(p.SoldierList[^1], false, false);

        Assert.Equal(300, p.SoldierList.Count);
        var line = Assert.Single(Engine.DevConsole.Recent, l => l.Text.Contains(SC.SAVE_SOLDIER_INDEX, StringComparison.Ordinal));
        Assert.Contains("count 99700", line.Text, StringComparison.Ordinal);
        // The load speaks once per kind and once in sum, however many records it reads.
        Assert.InRange(Engine.DevConsole.Recent.Count, 1, 20);
        // Holds for the order as well: the 300 in play come first, then 301 to 100,000.
        Assert.Equal(RecordText.Index(listed), RecordManager.LoadInfo(SC.SAVE_SOLDIER_INDEX));
    }
}
