/*
 * Checks the record layer itself: how a text is enciphered and stored, when an entry counts as
 * absent, how index texts are read, and how the download gate holds writes back. The constructor
 * starts the game on an empty in-memory store and runs one frame, so each test begins with a
 * loaded player and the starting records. While bDownload is set, a save reaches the store only if
 * its last argument is true. Tests then look at the raw store beside what RecordManager reads
 * back.
 */
using Game;
using Platform;

namespace Game.Tests.Save;

public sealed class RecordStoreTests : IDisposable
{
    private readonly MemoryPreferences _prefs = new();
    private readonly PlayerInfo _player;

    /// <summary>
    /// xUnit creates the class anew for each test case, so no test sees the store or the gate as
    /// another left it.
    /// </summary>
    public RecordStoreTests()
    {
        _player = SaveWorld.StartGame(_prefs);
        SaveWorld.Tick();
    }

    public void Dispose() => Engine.Reset();

    private static RecordManager Records => SaveWorld.Records;

    [Fact]
    public void A_tap_record_is_stored_under_its_digest_as_the_known_cipher_text()
    {
        RecordManager.SaveInfo("SaveLoaderTAPWORK.2", "1500");

        // Pins both the storage key and the enciphered text. If either changed, records already on
        // devices could no longer be found or read.
        Assert.Equal("hBXdp6JpVSI=", _prefs.GetString("f2957595ff0a94a702eddc2d2b747f36"));
        Assert.Equal("1500", RecordManager.LoadInfo("SaveLoaderTAPWORK.2"));
    }

    [Fact]
    public void The_start_reads_the_secret_once_and_a_secret_changed_after_it_keys_the_next_read_and_write()
    {
        RecordManager.SaveInfo("SaveLoaderTAPWORK.2", "1500");
        Engine.Settings.Set(SC.SAVE_SECRET_KEY_SETTING, "OTHERKEY");

        // The setting is read at the time of use, so the old text no longer opens. That is
        // reported as damage, not as an absent record.
        Assert.Throws<RecordDamagedException>(() => RecordManager.LoadInfo("SaveLoaderTAPWORK.2"));
        RecordManager.SaveInfo("SaveLoaderTAPWORK.2", "1500");
        // The old text would still stand under this key if the secret also changed the storage
        // key, so this shows that the key depends on the name alone.
        Assert.NotEqual("hBXdp6JpVSI=", _prefs.GetString("f2957595ff0a94a702eddc2d2b747f36"));
        Assert.Equal("1500", RecordManager.LoadInfo("SaveLoaderTAPWORK.2"));
    }

    [Fact]
    public void An_empty_entry_reads_as_absent_but_is_present_and_a_deleted_one_is_gone()
    {
        _prefs.SetString(RecordManager.StorageKey("SaveLoaderBASECOIN"), "");
        Assert.Null(RecordManager.LoadInfo("SaveLoaderBASECOIN"));
        // HasData asks whether the entry exists and LoadInfo whether it holds a text, so a true
        // HasData does not promise a result from LoadInfo.
        Assert.True(RecordManager.HasData("SaveLoaderBASECOIN"));

        RecordManager.SaveInfo("SaveLoaderBASECOIN", "1");
        RecordManager.SaveInfo("SaveLoaderBASECOIN", "2");
        Assert.Equal("2", RecordManager.LoadInfo("SaveLoaderBASECOIN"));

        RecordManager.DeleteData("SaveLoaderBASECOIN");
        Assert.False(RecordManager.HasData("SaveLoaderBASECOIN"));
        Assert.Null(RecordManager.LoadInfo("SaveLoaderBASECOIN"));
    }

    /// <summary>
    /// Each row wraps one save operation, with the gate argument left open. The player is looked up
    /// inside the lambdas because the rows can be built before any game has started.
    /// </summary>
    public static TheoryData<string, Action<RecordManager, bool>> Writes => new()
    {
        { "base", (r, w) => r.Save_Base(SaveCategory.COIN, false, w) },
        { "all base", (r, w) => r.Save_Base(w) },
        { "unlocks", (r, w) => r.Save_UnLock(w) },
        { "troop cell", (r, w) => r.Save_Troops(1, 1, w) },
        { "slot", (r, w) => r.Save_Slot(MissionType.WORK, PlayerInfo.Instance!.dicSlot[MissionType.WORK][0], w) },
        { "tap", (r, w) => r.Save_Tap(MissionType.WORK, PlayerInfo.Instance!.dicSlot[MissionType.WORK][0], w) },
        { "member", (r, w) => r.Save_Soldier(PlayerInfo.Instance!.SoldierList[0], false, w) },
        { "medal", (r, w) => r.Save_Medal(new MedalInfo { nIndex = 2, nLevel = 1 }, w) },
        { "book entry", (r, w) => r.Save_Library(LibraryType.WORK, 0, w) },
        { "milestone", (r, w) => r.Save_MiddleComplete(w) },
        { "px", (r, w) => r.Save_PX(PlayerInfo.Instance!.PXList[0], false, w) },
        { "statistics", (r, w) => r.Save_Stats(SaveCategory.NONE, w) },
        { "touch", (r, w) => r.Save_Stats(SaveCategory.TOUCH, w) },
        { "pet", (r, w) => r.Save_Pet(w) },
        { "mini game", (r, w) => r.Save_MiniGame(w) },
    };

    [Theory]
    [MemberData(nameof(Writes))]
    public void While_a_restore_holds_the_gate_only_its_own_writes_reach_the_store(string kind, Action<RecordManager, bool> write)
    {
        _player.uCoin = 5;
        _player.cStatsInfo.nTabCount = 5;
        Records.bDownload = true;
        // Emptied after the gate closes, so any key found below comes from the write under test.
        _prefs.DeleteAll();

        write(Records, false);
        Assert.True(_prefs.Keys.Count == 0, kind);

        write(Records, true);
        Assert.NotEmpty(_prefs.Keys);
    }

    [Fact]
    public void A_gated_member_write_reports_that_it_wrote_nothing()
    {
        Records.bDownload = true;

        // The result tells the caller that nothing was stored; the whole save, by contrast,
        // returns true even when gated.
        Assert.False(Records.Save_Soldier(_player.SoldierList[0], false, false));
        Assert.True(Records.Save_Soldier(_player.SoldierList[0], false, true));
    }

    [Fact]
    public void Removals_honour_the_gate_too()
    {
        var medal = new MedalInfo { nIndex = 3, nLevel = 1 };
        // Saved while the gate is still open, so that there is a medal record for the gated
        // removal to leave alone.
        Records.Save_Medal(medal, false);
        var before = _prefs.Keys.ToHashSet();
        Records.bDownload = true;

        Records.Remove_Soldier(_player.SoldierList[0]);
        Records.Remove_Medal(medal);

        Assert.Equal(before, _prefs.Keys.ToHashSet());
    }

    [Fact]
    public void Removing_members_rewrites_the_index_and_the_last_removal_deletes_it()
    {
        // A copy, so the positions below keep meaning members 1, 2 and 3 whatever the removals do
        // to the roster.
        var members = _player.SoldierList.ToList();

        Records.Remove_Soldier(members[1]);
        Assert.Equal("2_1|3|", RecordManager.LoadInfo("Soldier_Index"));
        Assert.False(RecordManager.HasData("SaveLoaderSOLDIER2"));

        Records.Remove_Soldier(members[0]);
        Records.Remove_Soldier(members[2]);
        // The index is deleted rather than written as 0_, which a load treats as damage.
        Assert.False(RecordManager.HasData("Soldier_Index"));
    }

    [Fact]
    public void The_gated_whole_save_writes_nothing_yet_reports_done()
    {
        Records.bDownload = true;
        _prefs.DeleteAll();

        Assert.True(Records.Save(false));

        Assert.Empty(_prefs.Keys);
        Assert.True(Engine.DevConsole.Contains("=============SAVE ALL============="));
    }

    /// <summary>
    /// The form is the count, an underscore, then each number followed by a bar: 2_4|7| gives 4 and
    /// 7.
    /// </summary>
    [Theory]
    [InlineData("2_4|7|", new[] { 4, 7 })]
    [InlineData("3_1|2|5|", new[] { 1, 2, 5 })]
    [InlineData("1_9|", new[] { 9 })]
    public void An_index_text_lists_its_count_of_numbers(string text, int[] expected)
        => Assert.Equal(expected, RecordText.ReadIndex(text));

    /// <summary>
    /// Covers too many numbers, too few, and a missing last bar. In 2_1|2 the count fits, yet the
    /// text could be 2_1|25| cut short, so the closing bar is required.
    /// </summary>
    [Theory]
    [InlineData("1_9|8|")]
    [InlineData("3_1|2|3|4|5|")]
    [InlineData("3_1|2|")]
    [InlineData("2_1|2")]
    [InlineData("2_1|2|3")]
    public void An_index_text_whose_count_is_not_the_number_of_its_numbers_is_damage(string text)
        => Assert.Throws<RecordDamagedException>(() => RecordText.ReadIndex(text));
}
