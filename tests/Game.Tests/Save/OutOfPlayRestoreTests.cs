using System.Globalization;
using Game;
using Platform;

namespace Game.Tests.Save;

/// <summary>
/// The members and medals a store keeps out of play, through the settings window's backup and restore buttons and
/// restarts on the same SQLite store: one a work crew names, a restore over a device that keeps its own, the same
/// backup restored twice, a backup taken on the restored device, and a restore whose write-back fails part-way.
/// </summary>
public sealed class OutOfPlayRestoreTests : IDisposable
{
    private const string Saved = "저장하기 완료";
    private const string Restored = "불러오기 완료";
    private const int Stranger = 9;

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "outofplay-" + Guid.NewGuid().ToString("N"));
    private readonly Dictionary<string, SqlitePreferences> _stores = [];

    public OutOfPlayRestoreTests() => Directory.CreateDirectory(_folder);

    public void Dispose()
    {
        Engine.Reset();
        foreach (var s in _stores.Values)
        {
            s.Dispose();
        }
        Directory.Delete(_folder, true);
    }

    private static RecordManager R => RecordManager.Instance!;

    /// <summary>Starts the game on the device's store file, closed and opened again as a player's next start does.</summary>
    private CloudWorld Start(string device)
    {
        Engine.Reset();
        if (_stores.Remove(device, out var old))
        {
            old.Dispose();
        }
        var store = new SqlitePreferences(Path.Combine(_folder, device + ".db"));
        _stores[device] = store;
        var w = CloudWorld.Start(store, _folder);
        w.SignIn();
        return w;
    }

    private SqlitePreferences Store(string device) => _stores[device];

    private static SortedDictionary<string, string> Rows(IPreferences prefs, params string[] names) => BackupRestoresTests.Rows(prefs, names);

    private static string Row(string name) => Engine.Prefs.GetString(RecordManager.StorageKey(name));

    private static int[] OutOfPlayMembers() => [.. Enumerable.Range(1, 40).Where(R.IsSoldierOutOfPlay)];

    /// <summary>
    /// Device a: members 1 to 4 in play, member 9 of a character the table lacks busy with member 1 in running work
    /// slot 1, whose crew names both, member 10 listed without a record, and medal 999 whose row the table lacks;
    /// started again, so the load keeps 9, 10 and 999 out of play.
    /// </summary>
    private CloudWorld GuildWithAStrangerInACrew(string device)
    {
        var w = Start(device);
        var p = w.Player;
        p.AddSoldier(TableManager.Instance!.cTableCharacterList[1].nId);
        var busy = new MissionInfo { nIndex = 1, eMissionType = MissionType.WORK };
        p.SoldierList[0].cMissionInfo = busy;
        var stranger = new SoldierInfo();
        stranger.Copy(p.SoldierList[0]);
        (stranger.nIndex, stranger.nTableIndex, stranger.nLevel) = (Stranger, 9_999, 2);
        stranger.cMissionInfo = new MissionInfo { nIndex = 1, eMissionType = MissionType.WORK };
        R.Save_Soldier(stranger, false, false);
        var work = p.dicSlot[MissionType.WORK][0];
        (work.eProgressType, work.MSTime, work.nTotalAttack, work.uTraningValue, work.SoldierList) = (ProgressType.PLAY, Engine.Now, 10, 1_000_000, [1, Stranger]);
        R.Save_Medal(new MedalInfo { nIndex = 999, nLevel = 3, eMedalType = (MedalType)999 }, false);
        R.Save(false);
        RecordManager.SaveInfo(SC.SAVE_SOLDIER_INDEX, RecordText.Index([.. p.SoldierIndexList.Where(n => n != Stranger), Stranger, 10]));
        w.Tick();
        w = Start(device);
        Assert.Equal([Stranger, 10], OutOfPlayMembers());
        Assert.Equal([1, Stranger], w.Player.dicSlot[MissionType.WORK][0].SoldierList);
        return w;
    }

    [Fact]
    public void A_member_kept_out_of_play_in_a_running_crew_comes_back_on_another_device_in_that_crew_and_its_result_frees_the_others()
    {
        var a = GuildWithAStrangerInACrew("a");
        var kept = Rows(Store("a"), R.SoldierName(Stranger), R.SoldierName(1), R.SlotName(MissionType.WORK, 1), SC.SAVE_SOLDIER_INDEX, R.MedalName(999), SC.SAVE_MEDAL_INDEX);
        Assert.Equal(Saved, a.BackUp().Title);

        var b = Start("b");
        Assert.Equal(Restored, b.Restore().Title);
        b = Start("b");

        var restored = Rows(Store("b"), R.SoldierName(Stranger), R.SoldierName(1), R.SlotName(MissionType.WORK, 1), SC.SAVE_SOLDIER_INDEX, R.MedalName(999), SC.SAVE_MEDAL_INDEX);
        Assert.All(new[] { R.SoldierName(Stranger), R.SoldierName(1), R.SlotName(MissionType.WORK, 1), SC.SAVE_SOLDIER_INDEX, R.MedalName(999), SC.SAVE_MEDAL_INDEX },
            n => Assert.Equal(kept[n], restored[n]));
        Assert.Equal([Stranger, 10], OutOfPlayMembers());
        var work = b.Player.dicSlot[MissionType.WORK][0];
        Assert.Equal([1, Stranger], work.SoldierList);
        Assert.Equal(MissionType.WORK, b.Player.SoldierList[0].cMissionInfo.eMissionType);
        var strangerRecord = Row(R.SoldierName(Stranger));

        work.eProgressType = ProgressType.RESULT;
        var tables = TableManager.Instance!;
        Assert.NotNull(MissionResult.Settle(work, tables.GetMission(MissionType.WORK, work.nMissionIndex)!, tables.GetField(work.nFieldID)!, false));
        b.Tick();

        Assert.Equal(MissionType.NONE, b.Player.SoldierList[0].cMissionInfo.eMissionType);
        Assert.Empty(work.SoldierList);
        Assert.Equal(strangerRecord, Row(R.SoldierName(Stranger)));
        Assert.Equal(11, b.Player.AddSoldier(1)!.nIndex);
        b = Start("b");
        Assert.Equal([Stranger, 10], OutOfPlayMembers());
        Assert.Equal(strangerRecord, Row(R.SoldierName(Stranger)));
    }

    [Fact]
    public void The_same_backup_restored_twice_and_a_backup_of_the_restored_device_keep_the_records_out_of_play_as_they_were()
    {
        var a = GuildWithAStrangerInACrew("a");
        var before = Rows(Store("a"));
        Assert.Equal(Saved, a.BackUp().Title);
        var first = SocialManager.Unpack(SavedGame(a));

        for (var i = 0; i < 2; i++)
        {
            a = Start("a");
            Assert.Equal(Restored, a.Restore().Title);
        }
        a = Start("a");
        // Play seconds counted on while the settings window was open before the backup's snapshot; every other row is as it was.
        var stats = RecordManager.StorageKey(SC.SAVE_KEY + SaveType.STATS);
        Assert.Equal(before.Where(r => r.Key != stats), Rows(Store("a")).Where(r => r.Key != stats));

        Assert.Equal(Saved, a.BackUp().Title);
        var second = SocialManager.Unpack(SavedGame(a));
        Assert.Equal(Json(first.SoldierOutOfPlayList), Json(second.SoldierOutOfPlayList));
        Assert.Equal(Json(first.MedalOutOfPlayList), Json(second.MedalOutOfPlayList));
        Assert.Equal([Stranger, 10], second.SoldierOutOfPlayList.Select(static r => r.nIndex));
        Assert.Equal([999], second.MedalOutOfPlayList.Select(static r => r.nIndex));
    }

    [Fact]
    public void A_restore_over_a_device_that_keeps_records_out_of_play_replaces_them_with_the_backups_and_its_numbers_follow_the_backup()
    {
        // The backup's guild: members 1 to 5 in play, nothing out of play.
        var a = Start("a");
        a.Player.AddSoldier(1);
        a.Player.AddSoldier(1);
        R.Save(false);
        Assert.Equal(Saved, a.BackUp().Title);

        // This device keeps member 9 and medal 999 out of play, and restores the backup over them: the restore
        // replaces the whole guild, and what the device kept goes with the rest of it.
        var b = GuildWithAStrangerInACrew("b");
        Assert.Equal(Restored, b.Restore().Title);
        b = Start("b");

        Assert.Empty(OutOfPlayMembers());
        Assert.False(Store("b").HasKey(RecordManager.StorageKey(R.SoldierName(Stranger))));
        Assert.False(Store("b").HasKey(RecordManager.StorageKey(R.MedalName(999))));
        Assert.Equal("5_1|2|3|4|5|", RecordManager.LoadInfo(SC.SAVE_SOLDIER_INDEX));
        Assert.Equal(6, b.Player.AddSoldier(1)!.nIndex);
    }

    public static TheoryData<string> WriteBackFailures => new()
    {
        // The first write of the restore's own records, the record kept out of play, and the index after it.
        SC.SAVE_KEY + SaveType.BASE + SaveCategory.COIN,
        SC.SAVE_KEY + SaveType.SOLDIER + "9",
        SC.SAVE_SOLDIER_INDEX,
        SC.SAVE_MEDAL_INDEX,
    };

    [Theory]
    [MemberData(nameof(WriteBackFailures))]
    public void A_restore_whose_write_back_fails_part_way_leaves_the_device_its_own_records_out_of_play_in_the_store_and_in_its_next_backup(string failing)
    {
        // The backup carries member 9 and medal 999 out of play; this device keeps its own member 7 out of play.
        var a = GuildWithAStrangerInACrew("a");
        Assert.Equal(Saved, a.BackUp().Title);
        var b = Start("b");
        b.Player.AddSoldier(1);
        var own = new SoldierInfo();
        own.Copy(b.Player.SoldierList[0]);
        (own.nIndex, own.nTableIndex) = (7, 8_888);
        R.Save_Soldier(own, false, false);
        R.Save(false);
        RecordManager.SaveInfo(SC.SAVE_SOLDIER_INDEX, RecordText.Index([1, 2, 3, 4, 7]));
        b.Tick();
        b = Start("b");
        Assert.Equal([7], OutOfPlayMembers());
        var rows = Rows(Store("b"));
        var store = PlayRules.FailingWrites.Install();
        store.FailOn = key => key == RecordManager.StorageKey(failing);

        Assert.Equal("불러오기 실패", b.Restore().Title);
        store.Remove();

        Assert.True(store.Failures > 0);
        Assert.Equal([7], OutOfPlayMembers());
        Assert.Equal(rows, Rows(Store("b")));
        Assert.Equal(8, b.Player.AddSoldier(1)!.nIndex);
        Assert.Equal(Saved, b.BackUp().Title);
        Assert.Equal([7], SocialManager.Unpack(SavedGame(b)).SoldierOutOfPlayList.Select(static r => r.nIndex));
        b = Start("b");
        Assert.Equal([7], OutOfPlayMembers());
        Assert.Equal("6_1|2|3|4|8|7|", RecordManager.LoadInfo(SC.SAVE_SOLDIER_INDEX));
    }

    /// <summary>Records of a troop tier, a book place and a shop row the tables lack, which the load leaves in the store.</summary>
    private static string[] RowsTheTablesLack()
    {
        var book = PlayerInfo.Instance!.cLibraryInfo.ErrandIndexList.Count + 3;
        return [R.TroopName(999, 1), R.LibraryName(LibraryType.ERRAND, book), R.PXName(999)];
    }

    [Fact]
    public void The_records_of_rows_the_tables_lack_come_back_with_their_bytes_on_this_device_and_another()
    {
        var a = Start("a");
        var names = RowsTheTablesLack();
        foreach (var name in names)
        {
            RecordManager.SaveInfo(name, "{\"kept\":\"" + name + "\"}");
        }
        // A played store: every record of the state is written.
        R.Save(false);
        a.Tick();
        a = Start("a");
        var before = Rows(Store("a"), names);
        Assert.All(names, n => Assert.True(before.ContainsKey(n), n));

        Assert.Equal(Saved, a.BackUp().Title);
        Assert.Equal(Restored, a.Restore().Title);
        a = Start("a");
        var stats = RecordManager.StorageKey(SC.SAVE_KEY + SaveType.STATS);
        Assert.Equal(before.Where(r => r.Key != stats), Rows(Store("a"), names).Where(r => r.Key != stats));

        var b = Start("b");
        Assert.Equal(Restored, b.Restore().Title);
        b = Start("b");
        var other = Rows(Store("b"), names);
        Assert.All(names, n => Assert.Equal(before[n], other.GetValueOrDefault(n)));
    }

    [Fact]
    public void A_number_under_a_records_key_that_no_record_is_stays_out_of_the_backup_with_a_line_and_the_backup_is_saved()
    {
        var a = Start("a");
        RecordManager.SaveInfo(R.PXName(999), "{\"kept\":1}");
        var number = RecordManager.StorageKey(R.PXName(998));
        Store("a").SetInt(number, 5);
        a.Tick();

        Assert.Equal(Saved, a.BackUp().Title);

        var snapshot = SocialManager.Unpack(SavedGame(a));
        Assert.Equal([RecordManager.StorageKey(R.PXName(999))], snapshot.RecordOutOfPlayList.Select(static e => e.sKey));
        Assert.True(Engine.DevConsole.Contains(number, ConsoleLevel.Error));
    }

    // A record kept out of play under its key, beside what each case adds.
    public static TheoryData<string, string, bool> OtherRecords => new()
    {
        { "a record under its key", "{\"sKey\":\"0123456789abcdef0123456789abcdef\",\"sStored\":\"x\"}", true },
        { "a record under a plain entry's key", "{\"sKey\":\"Agree\",\"sStored\":\"1\"}", false },
        { "a record under a key of capitals", "{\"sKey\":\"0123456789ABCDEF0123456789ABCDEF\",\"sStored\":\"x\"}", false },
        { "a record twice", "{\"sKey\":\"0123456789abcdef0123456789abcdef\",\"sStored\":\"x\"},{\"sKey\":\"0123456789abcdef0123456789abcdef\",\"sStored\":\"y\"}", false },
        { "an empty record", "{\"sKey\":\"0123456789abcdef0123456789abcdef\",\"sStored\":\"\"}", false },
        { "a record without its key", "{\"sStored\":\"x\"}", false },
    };

    [Theory]
    [MemberData(nameof(OtherRecords))]
    public void A_snapshot_keeps_other_records_out_of_play_only_under_a_records_key_each_once_with_its_text(string what, string list, bool restores)
    {
        Start("a");
        var json = new RecordData(false).ToJson().Replace("\"RecordOutOfPlayList\":[]", "\"RecordOutOfPlayList\":[" + list + "]", StringComparison.Ordinal);

        var refused = Record.Exception(() => RecordData.FromJson(json));

        Assert.True(restores == refused is null, what + (refused is null ? " restores" : " is refused: " + refused.Message));
    }

    // The numbered kinds the load keeps out of play by number, each with a number its index lists without a record:
    // the recruit never hands that number out, and the medal draw may (the only medal not owned), bringing it into
    // play as it buys it. Either way the backup after saves, and the number is in play or out of it, never both.
    [Theory]
    [InlineData("members")]
    [InlineData("medals")]
    public void A_number_kept_out_of_play_for_want_of_its_record_is_never_handed_out_twice_and_every_backup_after_a_purchase_saves(string kind)
    {
        const int Missing = 5;
        var a = Start("a");
        var p = a.Player;
        var medals = TableManager.Instance!.cTableMedalList.ConvertAll(static r => r.nId);
        if (kind == "members")
        {
            p.AddSoldier(1);
            RecordManager.SaveInfo(SC.SAVE_SOLDIER_INDEX, RecordText.Index([.. p.SoldierIndexList, Missing]));
        }
        else
        {
            foreach (var id in medals.Where(static n => n != Missing))
            {
                var medal = new MedalInfo(id);
                p.MedalList.Add(medal);
                R.Save_Medal(medal, false);
            }
            RecordManager.SaveInfo(SC.SAVE_MEDAL_INDEX, RecordText.Index(medals));
        }
        a.Tick();
        a = Start("a");
        var kept = SocialManager.Unpack(SavedGameAfter(a));
        Assert.Equal([Missing], kind == "members" ? kept.SoldierOutOfPlayList.Select(static r => r.nIndex) : kept.MedalOutOfPlayList.Select(static r => r.nIndex));

        var bought = kind == "members" ? Recruit(a) : BuyMedal(a);

        Assert.Equal(kind == "members" ? 6 : Missing, bought);
        Assert.Equal(Saved, a.BackUp().Title);
        a = Start("a");
        var snapshot = SocialManager.Unpack(SavedGame(a));
        if (kind == "members")
        {
            Assert.Equal([1, 2, 3, 4, 6], a.Player.SoldierList.Select(static m => m.nIndex));
            Assert.Equal([Missing], snapshot.SoldierOutOfPlayList.Select(static r => r.nIndex));
        }
        else
        {
            Assert.Equal(medals.Order(), a.Player.MedalList.Select(static m => m.nIndex).Order());
            Assert.Equal(1, a.Player.MedalList.Single(static m => m.nIndex == Missing).nLevel);
            Assert.Empty(snapshot.MedalOutOfPlayList);
        }
        Assert.Equal(Saved, a.BackUp().Title);

        var b = Start("b");
        Assert.Equal(Restored, b.Restore().Title);
        b = Start("b");
        Assert.Contains(bought, kind == "members" ? b.Player.SoldierList.Select(static m => m.nIndex) : b.Player.MedalList.Select(static m => m.nIndex));
    }

    /// <summary>Backs up through the settings window and returns the saved game's bytes.</summary>
    private static byte[] SavedGameAfter(CloudWorld w)
    {
        Assert.Equal(Saved, w.BackUp().Title);
        return SavedGame(w);
    }

    /// <summary>The recruit window's coin recruit: the number of the member it adds, its windows closed.</summary>
    private static int Recruit(CloudWorld w)
    {
        w.Player.uCoin = 10_000;
        Assert.True(w.Player.SoldierList.Count < w.Player.nMaxSoldier);
        var list = PopUpManager.ExecutePopUp(PopUpType.ADDSOLDIER)!.GetComponentInChildren<UIPXSlotManager>()!;
        w.Tick(33);
        list.cPXSlotList[3].BTN_Buy!.PerformClick();
        CloseWindows(w);
        return w.Player.SoldierList[^1].nIndex;
    }

    /// <summary>The medal screen's buy button, confirmed: the number of the medal it adds, its windows closed.</summary>
    private static int BuyMedal(CloudWorld w)
    {
        w.Player.nHonor = 100_000;
        UIManager.Instance!.NextUI(UIType.MEDAL, UIType.NONE);
        w.Tick();
        var list = ((UIMedal)UIManager.Instance.GetUI(UIType.MEDAL)!).UISlotManager!;
        list.BuyMedalSlot!.BTN_Buy!.PerformClick();
        w.Tick(15);
        ((PopUpDefault)PopUpManager.Top!).BTN_Check_1!.PerformClick();
        w.Tick(15);
        CloseWindows(w);
        UIManager.Instance.NextUI(UIType.ERRAND, UIType.NONE);
        w.Tick();
        return w.Player.MedalList[^1].nIndex;
    }

    private static void CloseWindows(CloudWorld w)
    {
        for (var i = 0; i < 10 && PopUpManager.cStack.Any(static x => x.IsAlive); i++)
        {
            InputState.PressBack();
            w.Tick(15);
        }
        Assert.DoesNotContain(PopUpManager.cStack, static x => x.IsAlive);
    }

    private static string Json(List<OutOfPlayRecord> list)
        => string.Join(";", list.Select(static r => r.nIndex.ToString(CultureInfo.InvariantCulture) + "=" + r.sStored));

    private static byte[] SavedGame(CloudWorld w) => BackupRestoresTests.SavedGameBytes(w);
}
