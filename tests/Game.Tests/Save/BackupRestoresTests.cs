using Game;
using Platform;

namespace Game.Tests.Save;

/// <summary>
/// A backup that says "저장하기 완료" restores, and restores everything the store keeps, the members and medals it
/// keeps out of play included: their records come back with the same bytes and every other row as it was. A
/// snapshot the restore would refuse, or one that could not carry a record, is reported "저장하기 실패" and the
/// saved game keeps the backup before it.
/// </summary>
public sealed class BackupRestoresTests : IDisposable
{
    private const string Saved = "저장하기 완료";
    private const string Restored = "불러오기 완료";

    private readonly CloudStores _stores = new();

    private string Folder => _stores.Folder;

    public void Dispose() => _stores.Dispose();

    private SqlitePreferences Store(string name) => _stores.Store(name);

    /// <summary>Closes the store file and starts the game again on it, as a player's next start does.</summary>
    private CloudWorld Restart(ref SqlitePreferences store, string name)
    {
        _stores.Close(store);
        store = Store(name);
        var w = CloudWorld.Start(store, Folder);
        w.SignIn();
        return w;
    }

    /// <summary>
    /// Every row of the store but the plain entries a restore erases (consent, ad counters, reward-points keys), the
    /// rows of the records named under their names.
    /// </summary>
    internal static SortedDictionary<string, string> Rows(IPreferences prefs, params string[] names)
    {
        var erased = StoredEntries.Plain.Where(static e => e.Restore == OnRestore.Erase).Select(static e => e.Key).ToHashSet(StringComparer.Ordinal);
        var named = names.Distinct().ToDictionary(RecordManager.StorageKey, n => n, StringComparer.Ordinal);
        var rows = new SortedDictionary<string, string>(StringComparer.Ordinal);
        foreach (var key in prefs.Keys.Where(k => !erased.Contains(k)))
        {
            rows[named.GetValueOrDefault(key, key)] = prefs.GetString(key, "#" + prefs.GetInt(key).ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
        return rows;
    }

    /// <summary>
    /// A played guild whose store keeps out of play a member of a character the table lacks, a member whose record
    /// cannot be read, a listed member without a record and a medal whose row the table lacks; started again on
    /// its store, so the load has left them out.
    /// </summary>
    private CloudWorld OutOfPlayGuild(ref SqlitePreferences store, string name)
    {
        var w = CloudWorld.Start(store, Folder);
        var p = w.Player;
        var records = RecordManager.Instance!;
        p.uCoin = 4_321;
        p.AddSoldier(TableManager.Instance!.cTableCharacterList[1].nId);
        var stranger = new SoldierInfo();
        stranger.Copy(p.SoldierList[0]);
        (stranger.nIndex, stranger.nTableIndex, stranger.nLevel) = (9, 9_999, 2);
        records.Save_Soldier(stranger, false, false);
        RecordManager.SaveInfo(records.SoldierName(10), "{\"broken");
        records.Save_Medal(new MedalInfo { nIndex = 999, nLevel = 3, eMedalType = (MedalType)999 }, false);
        records.Save(false);
        var listed = p.SoldierList.ConvertAll(static m => m.nIndex).Concat([9, 10, 11]).ToList();
        RecordManager.SaveInfo(SC.SAVE_SOLDIER_INDEX, RecordText.Index(listed));
        w = Restart(ref store, name);
        Assert.Equal([9, 10, 11], OutOfPlayMembers());
        Assert.DoesNotContain(w.Player.MedalList, m => m.nIndex == 999);
        return w;
    }

    /// <summary>Another device restores the player's backup over a store of its own and starts again on it.</summary>
    private (CloudWorld World, SqlitePreferences Store) RestoredOnAnotherDevice()
    {
        var store = Store("b");
        var b = CloudWorld.Start(store, Folder);
        b.SignIn();
        b.Social.DataLoad();
        Assert.Equal(Restored, b.AwaitMessage().Title);
        b = Restart(ref store, "b");
        return (b, store);
    }

    private static int[] OutOfPlayMembers()
        => [.. Enumerable.Range(1, 20).Where(RecordManager.Instance!.IsSoldierOutOfPlay)];

    [Fact]
    public void A_restore_of_a_backup_puts_back_the_members_and_medals_kept_out_of_play_with_every_row_as_it_was()
    {
        var store = Store("a");
        var a = OutOfPlayGuild(ref store, "a");
        var before = Rows(store);

        a.Social.DataSave();
        Assert.Equal(Saved, a.AwaitMessage().Title);
        a.Social.DataLoad();
        Assert.Equal(Restored, a.AwaitMessage().Title);
        a = Restart(ref store, "a");

        Assert.Equal(before, Rows(store));
        Assert.Equal([9, 10, 11], OutOfPlayMembers());
        Assert.Equal(4_321, a.Player.uCoin);
    }

    // A backup from a device whose clock ran ahead holds times beyond this device's furthest moment: the frame after
    // the restore reads them as written at it, as a start does (the restore saves nothing more until the next start).
    [Fact]
    public void A_restored_time_beyond_the_furthest_moment_is_read_as_written_at_it_in_the_next_frame()
    {
        var ahead = CloudWorld.Start(Store("a"), Folder, new DateTime(2026, 12, 20, 9, 0, 0));
        ahead.SignIn();
        ahead.Player.CompletePet(UIType.PX);
        ahead.Social.DataSave();
        Assert.Equal(Saved, ahead.AwaitMessage().Title);

        var b = CloudWorld.Start(Store("b"), Folder);
        b.SignIn();
        b.Social.DataLoad();
        Assert.Equal(Restored, b.AwaitMessage().Title);
        b.Tick();

        var pet = b.Player.PetList.Single(static p => p.eType == UIType.PX);
        Assert.Equal((false, GameClock.Found), (pet.bBonus, pet.dTime));
    }

    [Fact]
    public void A_second_device_restoring_the_backup_gets_the_members_and_medals_kept_out_of_play_with_their_records()
    {
        var store = Store("a");
        var a = OutOfPlayGuild(ref store, "a");
        var kept = new[] { "SaveLoaderSOLDIER9", "SaveLoaderSOLDIER10", "SaveLoaderMEDAL999", SC.SAVE_SOLDIER_INDEX, SC.SAVE_MEDAL_INDEX }
            .ToDictionary(n => n, n => store.GetString(RecordManager.StorageKey(n)));
        a.Social.DataSave();
        Assert.Equal(Saved, a.AwaitMessage().Title);

        var (b, other) = RestoredOnAnotherDevice();

        Assert.All(kept, k => Assert.Equal(k.Value, other.GetString(RecordManager.StorageKey(k.Key))));
        Assert.Equal([9, 10, 11], OutOfPlayMembers());
        Assert.Equal(4_321, b.Player.uCoin);
    }

    [Fact]
    public void A_number_where_a_kept_out_members_record_belongs_is_backed_up_as_his_number_alone_and_every_backup_after_is_saved()
    {
        var store = Store("a");
        var a = OutOfPlayGuild(ref store, "a");
        // A number row where member 10's record belongs: no record's text, so nothing of it can be carried but
        // the number, as for a listed number whose record is gone.
        store.SetInt(RecordManager.StorageKey(RecordManager.Instance!.SoldierName(10)), 5);
        a = Restart(ref store, "a");
        var nine = store.GetString(RecordManager.StorageKey(RecordManager.Instance!.SoldierName(9)));

        a.Social.DataSave();
        Assert.Equal(Saved, a.AwaitMessage().Title);
        Assert.True(Engine.DevConsole.Contains("SaveLoaderSOLDIER10", ConsoleLevel.Error));
        a.Social.DataSave();
        Assert.Equal(Saved, a.AwaitMessage().Title);

        var (b, other) = RestoredOnAnotherDevice();
        Assert.Equal([9, 10, 11], OutOfPlayMembers());
        Assert.Equal(nine, other.GetString(RecordManager.StorageKey(RecordManager.Instance!.SoldierName(9))));
        Assert.False(other.HasKey(RecordManager.StorageKey(RecordManager.Instance!.SoldierName(10))));
        Assert.Equal(4_321, b.Player.uCoin);
    }

    [Fact]
    public void A_number_where_a_kept_out_members_record_belongs_is_said_once_a_run_whatever_the_priced_steps_and_backups()
    {
        var store = Store("a");
        var a = OutOfPlayGuild(ref store, "a");
        store.SetInt(RecordManager.StorageKey(RecordManager.Instance!.SoldierName(10)), 5);
        for (var run = 0; run < 2; run++)
        {
            a = Restart(ref store, "a");
            a.Player.nStar = 2 * PopUpCharacter.EA_PRICE;
            var places = a.Player.nMaxSoldier;
            var w = Assert.IsType<PopUpCharacter>(PopUpManager.ExecutePopUp(PopUpType.CHARACTER));
            a.Tick(10);

            w.MsgReturn_AddSoldierMax(PopUpResultType.CHECK, []);
            w.MsgReturn_AddSoldierMax(PopUpResultType.CHECK, []);

            Assert.Equal(places + 2 * PopUpCharacter.EA_PLACES, a.Player.nMaxSoldier);
            Assert.Equal(0, NumberRowLines());
            w.BTN_Exit!.PerformClick();
            a.Tick(15);
            a.Social.DataSave();
            Assert.Equal(Saved, a.AwaitMessage().Title);
            a.Social.DataSave();
            Assert.Equal(Saved, a.AwaitMessage().Title);
            Assert.Equal(1, NumberRowLines());
        }

        static int NumberRowLines() => Engine.DevConsole.Recent.Count(l => l.Level == ConsoleLevel.Error
            && l.Text.Contains("a number under a record's key", StringComparison.Ordinal) && l.Text.Contains("SaveLoaderSOLDIER10", StringComparison.Ordinal));
    }

    [Fact]
    public void A_guild_with_more_members_than_places_backs_up_and_restores_whole()
    {
        var store = Store("a");
        var a = CloudWorld.Start(store, Folder);
        a.SignIn();
        var p = a.Player;
        var characters = TableManager.Instance!.cTableCharacterList;
        p.nMaxSoldier = NC.MAX_SOLDIER;
        // A full barracks that a recruit mission and a milestone still join.
        for (var i = 0; p.SoldierList.Count < NC.MAX_SOLDIER + 2; i++)
        {
            p.AddSoldier(characters[i % characters.Count].nId);
        }
        // A guild this full has opened the training and tactic tabs, so the unlock watcher changes nothing.
        (p.dicUnLock[UnLockType.TRAINING], p.dicUnLock[UnLockType.PLAN]) = (true, true);
        RecordManager.Instance!.Save(false);
        var backedUp = new RecordData(false).ToJson();

        a.Social.DataSave();
        Assert.Equal(Saved, a.AwaitMessage().Title);
        var (b, _) = RestoredOnAnotherDevice();

        Assert.Equal(NC.MAX_SOLDIER + 2, b.Player.SoldierList.Count);
        Assert.Equal(backedUp, new RecordData(false).ToJson());
    }

    [Fact]
    public void A_snapshot_the_restore_would_refuse_is_reported_not_saved_and_the_saved_game_keeps_the_one_before()
    {
        var store = Store("a");
        var a = CloudWorld.Start(store, Folder);
        a.SignIn();
        a.Social.DataSave();
        Assert.Equal(Saved, a.AwaitMessage().Title);
        var earlier = SavedGameBytes(a);
        // A crew that names a member the guild does not have: the restore refuses such a snapshot.
        a.Player.dicSlot[MissionType.WORK][0].SoldierList.Add(77);

        a.Social.DataSave();

        Assert.Equal(("저장하기 실패", "확인", "게임 백업에 실패하였습니다."), a.AwaitMessage());
        Assert.Equal(earlier, SavedGameBytes(a));
        Assert.True(Engine.DevConsole.Contains("the backup's snapshot would not restore", ConsoleLevel.Error));
        Assert.False(a.Social.bCloudBusy);
    }

    // Member 9 is kept out of play, and a work crew names it, beside what each case adds.
    public static TheoryData<string, string, bool> KeptOutOfPlay => new()
    {
        { "a member kept out of play", "{\"nIndex\":9,\"sStored\":\"x\"}", true },
        { "a member kept out of play without a stored entry", "{\"nIndex\":9,\"sStored\":null}", true },
        { "a member kept out of play and in play", "{\"nIndex\":9,\"sStored\":\"x\"},{\"nIndex\":1,\"sStored\":\"x\"}", false },
        { "a member kept out of play twice", "{\"nIndex\":9,\"sStored\":\"x\"},{\"nIndex\":9,\"sStored\":\"y\"}", false },
        { "a member kept out of play with an empty record", "{\"nIndex\":9,\"sStored\":\"\"}", false },
        { "a null in the list", "{\"nIndex\":9,\"sStored\":\"x\"},null", false },
    };

    [Theory]
    [MemberData(nameof(KeptOutOfPlay))]
    public void A_snapshot_keeps_out_of_play_only_numbers_that_are_none_in_play_each_once(string what, string list, bool restores)
    {
        var w = CloudWorld.Start(new MemoryPreferences(), Folder);
        // A crew may still name a member kept out of play.
        w.Player.dicSlot[MissionType.WORK][0].SoldierList.Add(9);
        var json = new RecordData(false).ToJson().Replace("\"SoldierOutOfPlayList\":[]", "\"SoldierOutOfPlayList\":[" + list + "]", StringComparison.Ordinal);

        var refused = Record.Exception(() => RecordData.FromJson(json));

        Assert.True(restores == refused is null, what + (refused is null ? " restores" : " is refused: " + refused.Message));
    }

    [Fact]
    public void A_restore_whose_write_back_fails_puts_back_every_field_of_the_player_state_the_flags_worked_out_at_a_start_included()
    {
        var w = CloudWorld.Start(new MemoryPreferences(), Folder);
        w.SignIn();
        // A backup made with the music off and a free shop item, which sets the ad-free flag; this device has neither.
        var item = w.Player.PXList[2];
        var pay = item.ePayType;
        (w.Player.bBGM, item.ePayType) = (false, PayType.FREE);
        w.Social.DataSave();
        Assert.Equal(Saved, w.AwaitMessage().Title);
        (w.Player.bBGM, w.Player.fBGMVolume, item.ePayType, w.Player.bAdFree) = (true, 1f, pay, false);
        RecordManager.Instance!.Save(false);
        var before = SaveWorld.PutBackFields();
        var store = PlayRules.FailingWrites.Install();
        store.FailOn = key => key == RecordManager.StorageKey(RecordManager.Instance.BaseName(SaveCategory.COIN));

        w.Social.DataLoad();

        Assert.Equal("불러오기 실패", w.AwaitMessage().Title);
        store.Remove();
        Assert.True(store.Failures > 0);
        Assert.Equal(before, SaveWorld.PutBackFields());
    }

    // The press takes the snapshot at its moment and packs it off the main thread; until the packing ends the
    // game goes on, the wait window stays, and another backup or a restore is not started.
    [Fact]
    public void A_backup_holds_the_state_of_its_press_while_the_game_goes_on_before_it_is_packed()
    {
        var a = CloudWorld.Start(Store("a"), Folder);
        a.SignIn();
        var workers = (ManualTaskScheduler)Engine.Workers;
        var pressed = SocialManager.Pack(PressSnapshot());
        workers.Hold = true;

        a.Social.DataSave();
        a.Social.DataSave();
        a.Player.uCoin += 1_000;
        a.Player.SoldierList[0].nLevel += 1;
        a.Player.dicSlot[MissionType.WORK][0].SoldierList.Add(77);
        a.Tick(3);
        a.Social.DataLoad();

        Assert.True(CloudWorld.WaitShown);
        Assert.Equal(1, workers.Waiting);
        Assert.DoesNotContain(a.Games.Calls, c => c.StartsWith("Open ", StringComparison.Ordinal));
        workers.Release();
        Assert.Equal(Saved, a.AwaitMessage().Title);
        Assert.Equal(pressed, SavedGameBytes(a));
        Assert.False(a.Social.bCloudBusy);
    }

    // Every input of the gathering of the records kept out of play, changed after the press and before the worker
    // has packed: a record's row in the store (its text, its removal, a new one, a row that moves the slot walk's
    // reach) and each list of the state that names records (shop items, pets, book places, troop tiers, members).
    // Each record planted is one the store keeps out of play at the press.
    private static readonly Dictionary<string, (Func<RecordManager, string> Planted, Action<PlayerInfo, RecordManager> Change)> GatheringChanges = new()
    {
        ["its text rewritten"] = (static r => r.PXName(999), static (_, r) => RecordManager.SaveInfo(r.PXName(999), "{\"nIndex\":999,\"later\":1}")),
        ["its row deleted"] = (static r => r.PXName(999), static (_, r) => Engine.Prefs.DeleteKey(RecordManager.StorageKey(r.PXName(999)))),
        ["another written beside it"] = (static r => r.PXName(999), static (_, r) => RecordManager.SaveInfo(r.PXName(998), "{\"nIndex\":998}")),
        ["a slot written that brings it into the walk's reach"] = (static r => r.SlotName(MissionType.ERRAND, LastErrandSlot() + 150),
            static (_, r) => RecordManager.SaveInfo(r.SlotName(MissionType.ERRAND, LastErrandSlot() + 60), "{}")),
        ["its shop item come into the state"] = (static r => r.PXName(999), static (p, _) => p.PXList.Add(new PXInfo { nIndex = 999 })),
        ["a shop item gone from the state, its record kept"] = (static _ => "", static (p, _) => p.PXList.RemoveAt(p.PXList.Count - 1)),
        ["its pet come into the state"] = (static r => r.PetName(UIType.STAGE_ADD), static (p, _) => p.PetList.Add(new PetInfo { eType = UIType.STAGE_ADD })),
        ["its book place come into the state"] = (static r => r.LibraryName(LibraryType.ERRAND, PlayerInfo.Instance!.cLibraryInfo.ErrandIndexList.Count),
            static (p, _) => p.cLibraryInfo.ErrandIndexList.Add(new LibRewardInfo())),
        ["its troop tier come into the state"] = (static r => r.TroopName(77, 1), static (p, _) => p.dicTroops[77] = new Dictionary<int, bool> { [1] = true }),
        ["its member come into the state"] = (static r => r.SoldierName(500), static (p, _) => p.SoldierList.Add(new SoldierInfo { nIndex = 500 })),
    };

    public static TheoryData<string> GatheringChangeNames => [.. GatheringChanges.Keys];

    private static int LastErrandSlot() => PlayerInfo.Instance!.dicSlot[MissionType.ERRAND].Max(static s => s.nIndex);

    // The worker gathers the records kept out of play from the copies the press took: the backup holds them as
    // they stood at the press, whatever the game changes before the packing ends.
    [Theory]
    [MemberData(nameof(GatheringChangeNames))]
    public void The_records_kept_out_of_play_are_backed_up_as_they_stood_at_the_press(string change)
    {
        var a = CloudWorld.Start(Store("a"), Folder);
        a.SignIn();
        var records = RecordManager.Instance!;
        var (planted, changeIt) = GatheringChanges[change];
        if (planted(records) is { Length: > 0 } name)
        {
            RecordManager.SaveInfo(name, "{\"kept\":1}");
            Assert.Contains(Gathered(records.Live()), g => g.StartsWith(RecordManager.StorageKey(name) + "=", StringComparison.Ordinal));
        }
        a.Tick();
        var pressed = SocialManager.Pack(PressSnapshot());
        var gathered = Gathered(records.Live());
        var workers = (ManualTaskScheduler)Engine.Workers;
        workers.Hold = true;

        a.Social.DataSave();
        changeIt(a.Player, records);

        // Gathered from the live state and store now, the records would differ.
        Assert.NotEqual(gathered, Gathered(records.Live()));
        workers.Release();
        Assert.Equal(Saved, a.AwaitMessage().Title);
        Assert.Equal(pressed, SavedGameBytes(a));
    }

    /// <summary>The keys and texts of the records kept out of play, gathered from a source.</summary>
    private static List<string> Gathered(RecordManager.RecordSource source)
        => RecordManager.Instance!.RecordsOutOfPlay(source).Entries.ConvertAll(static e => e.sKey + "=" + e.sStored);

    // On the device the packing runs on the thread pool and ends frames after the press: the game waits for it
    // frame by frame and saves what was pressed.
    [Fact]
    public void A_backup_packed_on_the_thread_pool_is_saved_once_its_packing_ends()
    {
        var a = CloudWorld.Start(Store("a"), Folder);
        a.SignIn();
        var pressed = SocialManager.Pack(PressSnapshot());
        Engine.Workers = TaskScheduler.Default;

        a.Social.DataSave();
        // A bound on a hang only: the packing takes well under a second.
        var bound = System.Diagnostics.Stopwatch.StartNew();
        while (CloudWorld.WaitShown && bound.Elapsed < TimeSpan.FromMinutes(2))
        {
            a.Tick();
            Thread.Yield();
        }

        Assert.Equal(Saved, a.AwaitMessage().Title);
        Assert.Equal(pressed, SavedGameBytes(a));
        Assert.False(a.Social.bCloudBusy);
    }

    // The player quits while the press's worker packs: the backup is dropped. The worker ends after the store is
    // closed and a late frame runs, and neither writes the store, opens the saved game or shows a window; the next
    // start plays on what the store held at the quit, and its press saves, which another device restores.
    [Fact]
    public void A_quit_while_the_backup_is_packed_drops_it_and_the_next_start_backs_up_again()
    {
        var store = Store("a");
        var a = CloudWorld.Start(store, Folder);
        a.SignIn();
        Assert.Equal(Saved, a.BackUp().Title);
        var earlier = SavedGameBytes(a);
        a.Player.uCoin += 1_000;
        RecordManager.Instance!.Save(false);
        a.Tick();
        var coins = a.Player.uCoin;
        var workers = (ManualTaskScheduler)Engine.Workers;
        workers.Hold = true;
        a.Social.DataSave();
        a.Tick(2);

        Engine.Quit();
        var atQuit = CloudWorld.Dump(store);
        var calls = a.Games.Calls.Count;
        _stores.Close(store);
        workers.Release();
        a.Tick(3);

        Assert.Equal(calls, a.Games.Calls.Count);
        Assert.Null(a.TopMessage());
        Assert.Equal(atQuit, CloudWorld.Dump(store));
        store = Store("a");
        Assert.Equal(atQuit, CloudWorld.Dump(store));
        a = CloudWorld.Start(store, Folder);
        a.SignIn();
        Assert.Equal(coins, a.Player.uCoin);
        Assert.Equal(earlier, SavedGameBytes(a));
        a.Player.uCoin += 5;
        var pressed = SocialManager.Pack(PressSnapshot());
        a.Social.DataSave();
        Assert.Equal(Saved, a.AwaitMessage().Title);
        Assert.Equal(pressed, SavedGameBytes(a));

        var other = new MemoryPreferences();
        var b = CloudWorld.Start(other, Folder);
        b.SignIn();
        Assert.Equal(Restored, b.Restore().Title);
        b = CloudWorld.Start(other, Folder);
        Assert.Equal(coins + 5, b.Player.uCoin);
    }

    // Whatever throws while the snapshot is checked or packed reaches the player as a failed backup.
    [Fact]
    public void A_throw_while_the_snapshot_is_packed_is_reported_and_the_wait_window_goes()
    {
        var a = CloudWorld.Start(Store("a"), Folder);
        a.SignIn();
        a.Social.DataSave();
        Assert.Equal(Saved, a.AwaitMessage().Title);
        var earlier = SavedGameBytes(a);
        var characters = TableManager.Instance!.cTableCharacterList;
        characters.Add(null!);
        try
        {
            a.Social.DataSave();
            a.Tick();
        }
        finally
        {
            characters.RemoveAt(characters.Count - 1);
        }

        Assert.Equal(("저장하기 실패", "확인", "게임 백업에 실패하였습니다."), a.AwaitMessage());
        Assert.False(CloudWorld.WaitShown);
        Assert.True(Engine.DevConsole.Contains("Error saving game: Object reference not set", ConsoleLevel.Warning));
        Assert.Equal(earlier, SavedGameBytes(a));
        Assert.False(a.Social.bCloudBusy);
    }

    // The press gathers the records kept out of play on its worker, from its copies of the store and the lists:
    // on a store holding every sort of them (members and medals out of play, a shop item, pet, book place, troop tier
    // and slot the state does not name, a record of no kind, a number under a record's key) the saved game holds the
    // very bytes the gathering from the live state and store on the main thread gave, and the number row is said once.
    [Fact]
    public void A_backup_gathered_from_the_press_copies_holds_the_bytes_of_the_gathering_from_the_live_store()
    {
        var store = Store("a");
        OutOfPlayGuild(ref store, "a");
        var records = RecordManager.Instance!;
        var p = PlayerInfo.Instance!;
        string[] strays =
        [
            records.PXName(999),
            records.PetName(UIType.STAGE_ADD),
            records.LibraryName(LibraryType.WORK, p.cLibraryInfo.WorkIndexList.Count + 3),
            records.TroopName(77, 2),
            records.SlotName(MissionType.WORK, LastSlot(MissionType.WORK) + 200),
            "SaveLoaderNOTHING1",
        ];
        foreach (var name in strays)
        {
            RecordManager.SaveInfo(name, "{\"kept\":\"" + name + "\"}");
        }
        var numberRow = RecordManager.StorageKey(records.PXName(998));
        store.SetInt(numberRow, 3);
        var a = Restart(ref store, "a");
        records = RecordManager.Instance!;
        var live = new RecordData(false);
        var (entries, numberRows) = records.RecordsOutOfPlay(records.Live());
        live.RecordOutOfPlayList = entries;
        var expected = SocialManager.Pack(PlayerFields.Detached(live));
        Assert.All(strays, name => Assert.Contains(entries, e => e.sKey == RecordManager.StorageKey(name)));
        Assert.Equal([numberRow], numberRows);
        Assert.Equal([9, 10, 11], live.SoldierOutOfPlayList.Select(static r => r.nIndex));
        Assert.Equal([999], live.MedalOutOfPlayList.Select(static r => r.nIndex));

        a.Social.DataSave();

        Assert.Equal(Saved, a.AwaitMessage().Title);
        Assert.Equal(expected, SavedGameBytes(a));
        Assert.Equal(1, Engine.DevConsole.Recent.Count(l => l.Level == ConsoleLevel.Error && l.Text.Contains(numberRow, StringComparison.Ordinal)));
    }

    private static int LastSlot(MissionType kind) => PlayerInfo.Instance!.dicSlot[kind].Max(static s => s.nIndex);

    /// <summary>The snapshot a press takes now, the records kept out of play with it.</summary>
    private static RecordData PressSnapshot()
    {
        var snapshot = new RecordData(false);
        var records = RecordManager.Instance!;
        snapshot.RecordOutOfPlayList = records.RecordsOutOfPlay(records.AtPress(snapshot)).Entries;
        return snapshot;
    }

    /// <summary>The bytes of the player's saved game as the service holds them.</summary>
    internal static byte[] SavedGameBytes(CloudWorld w)
    {
        SavedGame? game = null;
        w.Games.OpenSavedGame(CloudWorld.PlayerId + "SaveData", (_, g) => game = g);
        w.Tick();
        byte[]? data = null;
        w.Games.ReadSavedGame(game!, (_, d) => data = d);
        w.Tick();
        return data!;
    }
}
