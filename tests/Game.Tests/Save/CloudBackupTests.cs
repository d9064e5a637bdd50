/*
 * Drives cloud backup and restore of the game through SocialManager against a scripted games
 * service, checking the final message, the store and the state of play. A typical test starts a
 * CloudWorld on a store, signs in, calls DataSave or DataLoad, then runs frames until a message
 * window appears, because the service answers on later frames. Backups that no healthy game would
 * make are built by editing snapshot text and placing it with Commit. The running game sits in
 * static singletons, so a new CloudWorld.Start replaces the one before it, and helpers such as
 * Live read whichever game started last.
 */
using System.Text;
using Game;
using Platform;

namespace Game.Tests.Save;

public sealed class CloudBackupTests : IDisposable
{
    private const string Backed = "게임을 백업하였습니다.";
    private const string RestoreFailed = "게임 복원에 실패하였습니다.";

    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so a case gets its own folder
    /// and cannot see another's stores or saved games.
    /// </summary>
    private readonly CloudStores _stores = new();

    private string Folder => _stores.Folder;

    /// <summary>
    /// Runs after a failed test too. CloudStores resets the engine first, then closes the SQLite
    /// files still open and deletes the folder.
    /// </summary>
    public void Dispose() => _stores.Dispose();

    private SqlitePreferences Store(string name) => _stores.Store(name);

    /// <summary>
    /// Takes the snapshot of the game now in play as text, so it needs a started CloudWorld.
    /// Comparing two results shows whether anything the snapshot carries has changed.
    /// </summary>
    private static string Live() => new RecordData(false).ToJson();

    // Where the snapshot's work slots begin.
    private static int WorkSlots(string json) => json.IndexOf("\"WORK\":[", json.IndexOf("\"dicSlot\":", StringComparison.Ordinal), StringComparison.Ordinal);

    private static string ReplaceFirst(string text, string find, string with)
    {
        // When the text is not found, the index is -1 and the slice throws. A change in the
        // snapshot's layout therefore fails the test here, instead of letting it run on an
        // unedited backup.
        var at = text.IndexOf(find, StringComparison.Ordinal);
        return text[..at] + with + text[(at + find.Length)..];
    }

    /// <summary>A guild of 300 members, some money and a few counters.</summary>
    private static void Grow(PlayerInfo p)
    {
        // The loop ends on the size of the guild, not on i, so members already present count
        // towards the limit. The index i only picks the character and wraps round when the table
        // has fewer rows than the guild needs.
        var characters = TableManager.Instance!.cTableCharacterList;
        for (var i = 0; p.SoldierList.Count < NC.MAX_SOLDIER; i++)
        {
            p.AddSoldier(characters[i % characters.Count].nId);
        }
        p.nMaxSoldier = NC.MAX_SOLDIER;
        p.uCoin = 9_876_543_210;
        p.nStar = 321;
        p.cStatsInfo.nTotalPlayTime = 5000;
        p.cStatsInfo.nTabCount = 777;
        p.dicUnLock[UnLockType.MEDAL] = true;
        // A guild this full has opened the training and tactic tabs, so the unlock watcher changes nothing.
        p.dicUnLock[UnLockType.TRAINING] = true;
        p.dicUnLock[UnLockType.PLAN] = true;
        p.PXList[1].nCount = 2;
        RecordManager.Instance!.Save(false);
    }

    /// <summary>Runs frames until the top window is a message, then returns its three texts.</summary>
    private static (string Title, string Check, string Info) AwaitMessage(CloudWorld world)
    {
        // No frame runs if a message is already on top, and that one is returned. Dismiss an
        // earlier message before waiting for the next, or the old text is read again. After 20
        // frames without a message the test fails instead of hanging.
        for (var i = 0; i < 20 && world.TopMessage() is null; i++)
        {
            world.Tick();
        }
        return world.TopMessage() ?? throw new Xunit.Sdk.XunitException("no message window came");
    }

    private static void Dismiss(CloudWorld world)
    {
        // Expects a PopUpMessage on top once these frames have run; anything else fails at the
        // cast or at the null. The frames after the click let the effects of closing happen, such
        // as the quit request that follows a restore.
        world.Tick(15);
        ((PopUpMessage)PopUpManager.Top!).BTN_Check!.PerformClick();
        world.Tick(15);
    }

    [Fact]
    public void A_backup_and_restore_carry_a_full_guild_to_another_device_across_restarts()
    {
        var a = CloudWorld.Start(Store("a"), Folder);
        a.SignIn();
        Grow(a.Player);
        var backedUp = Live();
        // The saved game holds the UTF-8 of the Base64 text of the enciphered snapshot text, Korean texts and all.
        var snapshot = new RecordData(false);
        // Puts Korean text into the snapshot so that the byte comparison also covers characters
        // outside ASCII. The expected bytes are built step by step here and compared with what
        // Pack returns.
        snapshot.RecordOutOfPlayList = [new OutOfPlayEntry { sKey = RecordManager.StorageKey("길드"), sStored = "길드" }];
        var json = snapshot.ToJson();
        Assert.Equal(Encoding.UTF8.GetBytes(MyAES.AESEncrypt128(json)), SocialManager.Pack(snapshot));

        a.Social.DataSave();
        // Checked before any frame runs: the wait window must open within the DataSave call
        // itself, and be gone by the time the final message shows.
        Assert.True(CloudWorld.WaitShown);
        Assert.Equal(("저장하기 완료", "확인", Backed), AwaitMessage(a));
        Assert.False(CloudWorld.WaitShown);
        Assert.True(Engine.DevConsole.Contains("OpenSavedGame: Player1SaveData"));

        // Another device: its own no-ads flag, operations-room item, consent, ad counter and reward-points link.
        var store = Store("b");
        // The values set on this device fall into two groups. The no-ads flag and the
        // operations-room item must outlive the restore, while the three keys written straight to
        // the store must be deleted by it.
        var b = CloudWorld.Start(store, Folder);
        b.Player.bNoAds = true;
        var item = TableManager.Instance!.cTableOperate[^1].nId;
        b.Player.dicOperate[item] = true;
        // Writes the flag and the item to the store before the restore, since the restart further
        // down can only find what the store holds.
        RecordManager.Instance!.Save_Base(false);
        store.SetInt("Agree", 1);
        store.SetInt("ADSCNT_ERRAND", 3);
        store.SetString("QFSNS", "12345");
        b.SignIn();

        b.Social.DataLoad();
        Assert.Equal(("불러오기 완료", "확인", "게임을 종료합니다.\n다시 게임을 켜 주세요."), AwaitMessage(b));
        Assert.True(Engine.DevConsole.Contains("SavedGameRequestStatus: Success"));
        Assert.False(CloudWorld.WaitShown);
        Assert.False(store.HasKey("Agree") || store.HasKey("ADSCNT_ERRAND") || store.HasKey("QFSNS"));
        // After a restore the store holds the backup while memory still holds the old game.
        // Receiving coins must not reach the store, or the old balance would overwrite the
        // restored one before the player restarts.
        var coin = store.GetString(RecordManager.StorageKey("SaveLoaderBASECOIN"));
        b.Player.ReceiveItem(ItemType.COIN, 5, false);
        Assert.Equal(coin, store.GetString(RecordManager.StorageKey("SaveLoaderBASECOIN")));
        // The quit waits for the player to close the message; the restore alone must not request
        // it.
        Assert.False(b.QuitRequested);
        Dismiss(b);
        Assert.True(b.QuitRequested);

        // The file is closed and opened again, so the checks below see what was really written to
        // disk and not what the old connection or the old singletons held.
        _stores.Close(store);
        var restarted = CloudWorld.Start(Store("b"), Folder);

        Assert.Equal(backedUp, Live());
        Assert.Equal(NC.MAX_SOLDIER, restarted.Player.SoldierList.Count);
        Assert.True(restarted.Player.bNoAds);
        Assert.True(restarted.Player.dicOperate[item]);
    }

    [Fact]
    public void An_errand_that_finishes_while_the_service_opens_the_backup_is_restored_running_and_pays_once()
    {
        var prefs = new MemoryPreferences();
        var w = CloudWorld.Start(prefs, Folder);
        w.SignIn();
        w.Player.ErrandStart(1);
        // Noted while the errand is still running, so both figures are from before its payment.
        var (coins, errands) = (w.Player.uCoin, w.Player.cStatsInfo.nErrandCount);
        // With answers held, the backup stays between its request and the service's reply, which
        // leaves room for the errand to finish in the middle.
        w.Games.HoldAnswers = true;

        w.Social.DataSave();
        w.Clock.Advance(TimeSpan.FromSeconds(10));
        w.Tick();
        var paid = w.Player.uCoin - coins;
        Assert.True(paid > 0, "the errand did not finish while the service held its answer");
        w.Games.HoldAnswers = false;
        w.Games.Release();
        Assert.Equal("저장하기 완료", AwaitMessage(w).Title);
        Dismiss(w);
        w.Social.DataLoad();
        Assert.Equal("불러오기 완료", AwaitMessage(w).Title);

        // One minute past the start is later than the ten seconds that finished the errand, so the
        // restored errand is due at once. Paying twice would leave coins + 2 × paid and errands +
        // 2.
        var restarted = CloudWorld.Start(prefs, Folder, local: new DateTime(2026, 12, 18, 9, 1, 0));
        restarted.Tick(2);

        Assert.Equal((coins + paid, errands + 1), (restarted.Player.uCoin, restarted.Player.cStatsInfo.nErrandCount));
    }

    [Fact]
    public void A_restore_keeps_the_devices_notes_of_credited_packs_so_an_unfinished_one_is_not_credited_again()
    {
        var a = CloudWorld.Start(Store("a"), Folder);
        a.SignIn();
        a.Social.DataSave();
        AwaitMessage(a);

        var store = Store("b");
        var b = CloudWorld.Start(store, Folder);
        // Here t1 is credited and finished, while t2 is credited but still unfinished. If the
        // restore dropped the credited note for t2, nothing would show that its goods had already
        // been given.
        store.SetString(IapManager.KEY_CREDITED, "t1\nt2");
        store.SetString(IapManager.KEY_UNFINISHED, "t2");
        b.SignIn();
        b.Social.DataLoad();
        Assert.Equal("불러오기 완료", AwaitMessage(b).Title);

        Assert.Equal(("t1\nt2", "t2"), (store.GetString(IapManager.KEY_CREDITED), store.GetString(IapManager.KEY_UNFINISHED)));
    }

    // A backup from a device whose clock ran a day ahead: its pet's time lies beyond this device's furthest moment,
    // which the restore keeps, so it is read as taken at that moment and comes back once, half an hour on.
    [Fact]
    public void A_backup_from_a_device_whose_clock_ran_ahead_is_read_against_this_devices_furthest_moment()
    {
        var morning = new DateTime(2026, 12, 18, 9, 0, 0);
        var a = CloudWorld.Start(Store("a"), Folder, local: morning.AddDays(1));
        a.SignIn();
        a.Player.CompletePet(UIType.PX);
        a.Social.DataSave();
        Assert.Equal("저장하기 완료", AwaitMessage(a).Title);

        var store = Store("b");
        var b = CloudWorld.Start(store, Folder, local: morning);
        b.SignIn();
        // Read before the restore to prove that device a's later time does not replace it. Device
        // a runs at 09:00 on the 19th, this one at 09:00 on the 18th.
        var furthest = store.GetString(GameClock.FurthestKey);
        b.Social.DataLoad();
        Assert.Equal("불러오기 완료", AwaitMessage(b).Title);
        Assert.Equal(furthest, store.GetString(GameClock.FurthestKey));

        // Counted from 09:00, the pet is due at 09:30: away at 09:29, back at 09:31 and still back
        // at 09:45. Read at its own time it would stay away until the next day. The starts share
        // one store, so the minutes must rise.
        foreach (var (minutes, back) in new[] { (29, false), (31, true), (45, true) })
        {
            CloudWorld.Start(store, Folder, local: morning.AddMinutes(minutes)).Tick(2);
            var pet = PlayerInfo.Instance!.PetList.Single(p => p.eType == UIType.PX);
            Assert.Equal(back, pet.bBonus);
        }
    }

    [Fact]
    public void A_restore_lists_only_the_snapshots_members_and_medals_not_those_the_device_left_out_of_play()
    {
        var prefs = new MemoryPreferences();
        var w = CloudWorld.Start(prefs, Folder);
        w.SignIn();
        // The backup is taken while the guild is sound. The damage is done afterwards, so it
        // exists on the device alone.
        Commit(w, SocialManager.Pack(new RecordData(false)));
        RecordManager.SaveInfo("SaveLoaderSOLDIER9", "{\"broken");
        // The index is a count, an underscore, then the ids, each closed by a bar. Here it lists
        // four members, the last being number 9, whose record above is broken JSON.
        RecordManager.SaveInfo("Soldier_Index", "4_1|2|3|9|");
        RecordManager.Instance!.Save_Medal(new MedalInfo { nIndex = 999 }, false);
        w = CloudWorld.Start(prefs, Folder);
        w.SignIn();
        // The start keeps the unreadable member in the index. This shows that the shorter list
        // after the restore is the restore's work and not the restart's.
        Assert.Equal("4_1|2|3|9|", RecordManager.LoadInfo("Soldier_Index"));

        w.Social.DataLoad();

        Assert.Equal("불러오기 완료", AwaitMessage(w).Title);
        Assert.Equal("3_1|2|3|", RecordManager.LoadInfo("Soldier_Index"));
        Assert.False(RecordManager.HasData("Medal_Index"));
    }

    [Fact]
    public void A_backup_sends_the_total_play_seconds_and_the_local_date_and_time()
    {
        var w = CloudWorld.Start(new MemoryPreferences(), Folder);
        w.SignIn();
        // Gives 259,205 seconds, or three days and five seconds, so a conversion that dropped
        // whole days or the odd seconds would show.
        w.Player.cStatsInfo.nTotalPlayTime = 86_400 * 3 + 5;

        w.Social.DataSave();
        AwaitMessage(w);

        SavedGame? game = null;
        // The callback runs on a later frame, so game stays null until the Tick below.
        w.Games.OpenSavedGame(CloudWorld.PlayerId + "SaveData", (_, g) => game = g);
        w.Tick();
        Assert.Equal(TimeSpan.FromSeconds(86_400 * 3 + 5), game!.PlayedTime);
        Assert.Equal("Saved game at " + new DateTime(2026, 12, 18, 9, 0, 0).ToString(System.Globalization.CultureInfo.GetCultureInfo("ko-KR")), game.Description);
    }

    /// <summary>
    /// The longest TimeSpan is a little over 922,337,203,685 seconds, so the first value is the
    /// first whole second past it and the second is the largest the counter can hold.
    /// </summary>
    [Theory]
    [InlineData(922_337_203_686UL)]
    [InlineData(ulong.MaxValue)]
    public void Play_seconds_past_the_longest_time_span_back_up_as_the_longest_and_the_next_backup_runs(ulong seconds)
    {
        var w = CloudWorld.Start(new MemoryPreferences(), Folder);
        w.SignIn();
        w.Player.cStatsInfo.nTotalPlayTime = seconds;

        w.Social.DataSave();

        Assert.Equal(("저장하기 완료", "확인", Backed), AwaitMessage(w));
        Assert.False(CloudWorld.WaitShown);
        Assert.False(w.Social.bCloudBusy);
        SavedGame? game = null;
        w.Games.OpenSavedGame(CloudWorld.PlayerId + "SaveData", (_, g) => game = g);
        w.Tick();
        Assert.Equal(TimeSpan.MaxValue, game!.PlayedTime);
        // The first message must go before the second backup, as AwaitMessage would otherwise
        // return it again. The second run shows that the overflow did not leave the cloud marked
        // busy.
        Dismiss(w);
        w.Player.cStatsInfo.nTotalPlayTime = 10;
        w.Social.DataSave();
        Assert.Equal(("저장하기 완료", "확인", Backed), AwaitMessage(w));
    }

    [Theory]
    [InlineData("open")]
    [InlineData("commit")]
    [InlineData("signed out")]
    public void A_failed_backup_says_so_and_changes_nothing(string failure)
    {
        var prefs = new MemoryPreferences();
        var w = CloudWorld.Start(prefs, Folder);
        w.SignIn();
        switch (failure)
        {
            case "open": w.Games.FailNextOpen(SavedGameStatus.InternalError); break;
            case "commit": w.Games.FailNextCommit(SavedGameStatus.TimeoutError); break;
            default: w.Games.SignOut(); break;
        }
        // Taken after the failure is set up and just before the request, so any difference later
        // comes from the failed backup.
        var store = CloudWorld.Dump(prefs);

        w.Social.DataSave();

        Assert.Equal(("저장하기 실패", "확인", "게임 백업에 실패하였습니다."), AwaitMessage(w));
        Assert.False(CloudWorld.WaitShown);
        Assert.True(Engine.DevConsole.Contains("Error saving game: ", ConsoleLevel.Warning));
        Assert.Equal(store, CloudWorld.Dump(prefs));
        Assert.False(w.Social.bCloudBusy);
    }

    /// <summary>
    /// The first column is matched as text by two switches in the test below, one choosing the
    /// bytes and one making the service or the store fail. A name that neither switch knows would
    /// restore a good backup and the row would fail.
    /// </summary>
    public static TheoryData<string, string> RestoreFailures => new()
    {
        { "open", RestoreFailed },
        { "read", RestoreFailed },
        { "no bytes", "복원할 저장 데이터가 없습니다." },
        { "not enciphered", RestoreFailed },
        { "not a snapshot", RestoreFailed },
        { "a member listed without its record", RestoreFailed },
        { "a member of an unknown character", RestoreFailed },
        { "a member of level 0", RestoreFailed },
        { "a crew member not in the guild", RestoreFailed },
        { "store write", RestoreFailed },
    };

    [Theory]
    [MemberData(nameof(RestoreFailures))]
    public void A_failed_restore_says_so_and_leaves_the_store_and_the_state_as_they_were(string failure, string text)
    {
        var prefs = new FailingPreferences();
        var w = CloudWorld.Start(prefs, Folder);
        w.SignIn();
        var json = Live();
        // Rows that break the service or the store fall through to a sound backup. The edits keep
        // valid JSON and spoil one fact each; for the unknown character, 9999 is put in front of
        // the digits already there, so an index of 1 becomes 99991.
        var backup = failure switch
        {
            "no bytes" => [],
            "not enciphered" => Encoding.UTF8.GetBytes(json),
            "not a snapshot" => Encoding.UTF8.GetBytes(MyAES.AESEncrypt128("{\"SoldierList\":3}")),
            "a member listed without its record" => Encoding.UTF8.GetBytes(MyAES.AESEncrypt128(ReplaceFirst(json, "\"SoldierIndexList\":[", "\"SoldierIndexList\":[999,"))),
            "a member of an unknown character" => Encoding.UTF8.GetBytes(MyAES.AESEncrypt128(ReplaceFirst(json, "\"nTableIndex\":", "\"nTableIndex\":9999"))),
            "a member of level 0" => Encoding.UTF8.GetBytes(MyAES.AESEncrypt128(ReplaceFirst(json, "\"nLevel\":1,", "\"nLevel\":0,"))),
            "a crew member not in the guild" => Encoding.UTF8.GetBytes(MyAES.AESEncrypt128(ReplaceFirst(json, "\"SoldierList\":[]", "\"SoldierList\":[77]"))),
            _ => SocialManager.Pack(new RecordData(false)),
        };
        Commit(w, backup);
        // Makes the device differ from the backup. If the two were equal, a restore that was only
        // partly undone could pass unnoticed. The Agree key serves the same end, since a
        // successful restore deletes it.
        w.Player.uCoin = 1;
        RecordManager.Instance!.Save_Base(SaveCategory.COIN, false, false);
        prefs.SetInt("Agree", 1);
        switch (failure)
        {
            case "open": w.Games.FailNextOpen(SavedGameStatus.TimeoutError); break;
            case "read": w.Games.FailNextRead(SavedGameStatus.InternalError); break;
            // Lets 40 writes through and fails the 41st, so the store has already changed when the
            // error comes and has to be rolled back.
            case "store write": prefs.FailAfter = 40; break;
        }
        var store = CloudWorld.Dump(prefs);
        var state = Live();

        w.Social.DataLoad();

        Assert.Equal(("불러오기 실패", "확인", text), AwaitMessage(w));
        Assert.False(CloudWorld.WaitShown);
        Assert.Equal(store, CloudWorld.Dump(prefs));
        Assert.Equal(state, Live());
        Assert.False(RecordManager.Instance.bDownload);
        Assert.False(w.Social.bCloudBusy);
        if (failure == "open")
        {
            Assert.True(Engine.DevConsole.Contains("Error loading game: TimeoutError", ConsoleLevel.Warning));
        }
    }

    // Member 1 idle, as he was backed up.
    private const string Idle = "\"cMissionInfo\":{\"nIndex\":0,\"eMissionType\":0}";

    // Work slot 1 running with member 1 in its crew.
    private static string WorkCrewOfOne(string json)
        => json[..WorkSlots(json)] + ReplaceFirst(ReplaceFirst(json[WorkSlots(json)..], "\"eProgressType\":1", "\"eProgressType\":2"), "\"SoldierList\":[]", "\"SoldierList\":[1]");

    /// <summary>
    /// A backup taken where a member's assignment and the crews disagreed (from a game that did not mend them yet):
    /// the snapshot as backed up, and the same one as the start would leave it.
    /// </summary>
    public static TheoryData<string, MissionType> Disagreeing => new()
    {
        { "a member busy in work slot 7, which does not exist", MissionType.NONE },
        { "a running work crew naming an idle member", MissionType.WORK },
    };

    /// <summary>
    /// The two cases are mended in opposite directions. An assignment to a slot that does not exist
    /// is dropped, which gives back the plain snapshot. A running crew wins over its idle member,
    /// who is then marked busy in slot 1.
    /// </summary>
    private static (string Backed, string Mended) Disagreement(string json, string which) => which switch
    {
        "a member busy in work slot 7, which does not exist" => (ReplaceFirst(json, Idle, "\"cMissionInfo\":{\"nIndex\":7,\"eMissionType\":2}"), json),
        _ => (WorkCrewOfOne(json), ReplaceFirst(WorkCrewOfOne(json), Idle, "\"cMissionInfo\":{\"nIndex\":1,\"eMissionType\":2}")),
    };

    [Theory]
    [MemberData(nameof(Disagreeing))]
    public void A_backup_whose_assignments_and_crews_disagree_restores_mended_as_the_start_mends_them(string which, MissionType now)
    {
        // Restores one snapshot on a device with its own store and its own saved-games folder, and
        // returns the store's content. The lines argument is how many error lines must name member
        // 1: one where something was mended, none where the snapshot was already sound.
        string Restored(string name, string snapshot, int lines)
        {
            var prefs = Store(name);
            var w = CloudWorld.Start(prefs, Path.Combine(Folder, name));
            w.SignIn();
            Commit(w, Encoding.UTF8.GetBytes(MyAES.AESEncrypt128(snapshot)));
            w.Social.DataLoad();
            Assert.Equal(("불러오기 완료", "확인", "게임을 종료합니다.\n다시 게임을 켜 주세요."), AwaitMessage(w));
            Assert.Equal(lines, Engine.DevConsole.Recent.Count(l => l.Level == ConsoleLevel.Error && l.Text.Contains(RecordManager.Instance!.SoldierName(1), StringComparison.Ordinal)));
            Engine.Reset();
            return CloudWorld.Dump(prefs);
        }

        // Serves only to produce a snapshot of a new game. Its store is in memory and so is not
        // listed in _stores.Opened.
        var w = CloudWorld.Start(new MemoryPreferences(), Folder);
        var (backed, mended) = Disagreement(Live(), which);
        Engine.Reset();

        // This restore must come first, because Opened[0] below is taken to be its store.
        var restored = Restored("backed", backed, 1);
        Assert.Equal(Restored("mended", mended, 0), restored);

        // The next start on the restored store finds nothing to mend, and a backup of it saves.
        w = CloudWorld.Start(_stores.Opened[0], Path.Combine(Folder, "backed"));
        Assert.Equal(now, w.Player.SoldierList[0].cMissionInfo.eMissionType);
        Assert.DoesNotContain(Engine.DevConsole.Recent, l => l.Level == ConsoleLevel.Error);
        w.SignIn();
        w.Social.DataSave();
        Assert.Equal(("저장하기 완료", "확인", Backed), AwaitMessage(w));
    }

    [Fact]
    public void A_backup_holding_a_waiting_errand_slot_with_its_automatic_start_bought_starts_it_at_the_first_start_after_the_restore()
    {
        var prefs = Store("auto");
        var w = CloudWorld.Start(prefs, Folder);
        w.SignIn();
        var json = Live();
        // Searches for the errand slots after the start of dicSlot, so the edit lands on the first
        // errand slot and not on a flag of another kind of slot. Only the purchase flag changes;
        // the slot itself is still waiting.
        var errands = json.IndexOf("\"ERRAND\":[", json.IndexOf("\"dicSlot\":", StringComparison.Ordinal), StringComparison.Ordinal);
        Commit(w, Encoding.UTF8.GetBytes(MyAES.AESEncrypt128(json[..errands] + ReplaceFirst(json[errands..], "\"bAutoPurchase\":false", "\"bAutoPurchase\":true"))));
        w.Social.DataLoad();
        Assert.Equal("불러오기 완료", AwaitMessage(w).Title);
        Engine.Reset();

        w = CloudWorld.Start(prefs, Folder);

        var slot = w.Player.dicSlot[MissionType.ERRAND][0];
        // The start time must be the moment of this start, so the errand earns nothing for the
        // time before it.
        Assert.Equal((true, ProgressType.PLAY, Engine.Now), (slot.bAutoPurchase, slot.eProgressType, slot.MSTime));
        // Slot names count from 1 while the list counts from 0, so this is the slot read above.
        var name = RecordManager.Instance!.SlotName(MissionType.ERRAND, 1);
        Assert.Single(Engine.DevConsole.Recent, l => l.Level == ConsoleLevel.Error && l.Text.Contains(name, StringComparison.Ordinal));
        var coins = w.Player.uCoin;
        // Advances by exactly the errand's length in milliseconds, enough for the next frame to
        // pay it.
        w.Clock.Advance(TimeSpan.FromMilliseconds(TableManager.Instance!.cTableErrandList[slot.nMissionIndex].nTime));
        w.Tick();
        Assert.True(w.Player.uCoin > coins);
        Engine.Reset();
        // Another start reports no error, so the slot's mended state was stored and not only
        // corrected in memory.
        w = CloudWorld.Start(prefs, Folder);
        Assert.DoesNotContain(Engine.DevConsole.Recent, l => l.Level == ConsoleLevel.Error);
    }

    [Fact]
    public void While_a_backup_runs_the_back_key_leaves_the_wait_window_and_a_second_request_is_ignored()
    {
        var w = CloudWorld.Start(new MemoryPreferences(), Folder);
        w.SignIn();
        w.Games.HoldAnswers = true;

        w.Social.DataSave();
        // Frames before and after the key press give the wait window time to react; it must still
        // be there afterwards.
        w.Tick(15);
        InputState.PressBack();
        w.Tick(15);
        w.Social.DataSave();
        w.Social.DataLoad();

        Assert.True(CloudWorld.WaitShown);
        // Three requests were made but the service saw one open. This is counted before the
        // answers are released, while the first backup is still running.
        Assert.Single(w.Games.Calls, c => c.StartsWith("Open ", StringComparison.Ordinal));
        w.Games.HoldAnswers = false;
        w.Games.Release();
        Assert.Equal(("저장하기 완료", "확인", Backed), AwaitMessage(w));
    }

    // The restore writes every base record inside its unit; when the unit fails, the store rolls back to the record
    // that could not be read, and the coins' default in play still only stands in for it.
    [Fact]
    public void A_restore_that_fails_part_way_leaves_a_damaged_base_record_standing_in_for_the_settings_window()
    {
        var prefs = new FailingPreferences();
        // The first start fills the store. The coin record is then spoiled, and the second start
        // has to play on with a default in its place.
        CloudWorld.Start(prefs, Folder);
        var coin = SC.SAVE_KEY + nameof(SaveType.BASE) + nameof(SaveCategory.COIN);
        RecordManager.SaveInfo(coin, "not a value");
        var w = CloudWorld.Start(prefs, Folder);
        w.SignIn();
        Commit(w, SocialManager.Pack(new RecordData(false)));
        prefs.FailAfter = 40;

        w.Social.DataLoad();
        Assert.Equal("불러오기 실패", AwaitMessage(w).Title);
        Dismiss(w);
        // Writes must work again before the save below. Otherwise the damaged record could survive
        // merely because the store refused the write, and the test would prove nothing.
        prefs.FailAfter = null;
        RecordManager.Instance!.Save_Base(false);

        Assert.Equal("not a value", RecordManager.LoadInfo(coin));
    }

    [Fact]
    public void Closing_the_final_message_by_the_back_key_quits_as_well()
    {
        var w = CloudWorld.Start(new MemoryPreferences(), Folder);
        w.SignIn();
        Commit(w, SocialManager.Pack(new RecordData(false)));

        w.Social.DataLoad();
        AwaitMessage(w);
        // Counts the calls of every kind so far. The backup asked for next must add none, since
        // the game still in memory is not the restored one.
        var opens = w.Games.Calls.Count;
        w.Social.DataSave();
        w.Tick(15);
        InputState.PressBack();
        w.Tick(15);

        Assert.True(w.QuitRequested);
        Assert.Equal(opens, w.Games.Calls.Count);
    }

    /// <summary>Puts these bytes into the player's saved game, as a backup from elsewhere would.</summary>
    private static void Commit(CloudWorld w, byte[] data)
    {
        // Goes straight to the service, so no window opens and SocialManager is not involved. The
        // player must be signed in and answers must not be held, because the open and the commit
        // each get one frame to reply. The name must match the one SocialManager opens.
        SavedGame? game = null;
        w.Games.OpenSavedGame(CloudWorld.PlayerId + "SaveData", (_, g) => game = g);
        w.Tick();
        var done = false;
        w.Games.CommitSavedGame(game!, data, TimeSpan.FromSeconds(1), "elsewhere", (s, _) => done = s == SavedGameStatus.Success);
        w.Tick();
        Assert.True(done);
    }

    /// <summary>A memory store whose writes can be made to fail after a number of them.</summary>
    private sealed class FailingPreferences : IPreferences
    {
        private readonly MemoryPreferences _inner = new();
        /// <summary>
        /// Writes counted since FailAfter was last set; nothing is counted while it is null.
        /// </summary>
        private int _writes;

        /// <summary>When set, the write after this many more fails.</summary>
        public int? FailAfter
        {
            get;
            set
            {
                field = value;
                // Setting the limit restarts the count, so writes made while a test prepares its
                // store do not use it up.
                _writes = 0;
            }
        }

        public IReadOnlyCollection<string> Keys => _inner.Keys;

        public void SetString(string key, string value)
        {
            // Counted before the value is passed on, so a write that fails leaves the inner store
            // untouched.
            Count();
            _inner.SetString(key, value);
        }

        public string GetString(string key, string defaultValue = "") => _inner.GetString(key, defaultValue);

        public void SetInt(string key, int value)
        {
            Count();
            _inner.SetInt(key, value);
        }

        public int GetInt(string key, int defaultValue = 0) => _inner.GetInt(key, defaultValue);

        public bool HasKey(string key) => _inner.HasKey(key);

        /// <summary>
        /// Deletions are not counted and do not fail here, so only SetString and SetInt use up the
        /// limit.
        /// </summary>
        public void DeleteKey(string key) => _inner.DeleteKey(key);

        public void DeleteAll() => _inner.DeleteAll();

        public void Save()
        {
        }

        /// <summary>
        /// The changes still write through this object and are counted. An exception from Count
        /// passes through the inner store's transaction, and the tests rely on that store to roll
        /// back.
        /// </summary>
        public void RunInTransaction(Action changes) => _inner.RunInTransaction(changes);

        private void Count()
        {
            // With a limit of 40, the count reaches 40 without harm and the 41st write throws.
            // Later writes fail as well until the limit is set again; a limit of 0 fails the very
            // first.
            if (FailAfter is { } n && ++_writes > n)
            {
                throw new IOException("disk full");
            }
        }
    }
}
