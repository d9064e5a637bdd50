using Game;
using Platform;

namespace Game.Tests.Save;

/// <summary>
/// The table of stored kinds does the work it describes: the load and the save go kind by kind in its order, a
/// row's bounds are what the load and the snapshot check refuse, and a kind added to it is loaded, saved, named,
/// checked and restored with no other line of the game.
/// </summary>
public sealed class StoredKindTableTests : IDisposable
{
    private readonly CloudStores _stores = new();

    public void Dispose() => _stores.Dispose();

    private static RecordManager R => SaveWorld.Records;

    private static PlayerInfo Start(IPreferences prefs)
    {
        var p = SaveWorld.StartGame(prefs);
        SaveWorld.Tick();
        return p;
    }

    /// <summary>A guild with a record of every kind in the store.</summary>
    private static PlayerInfo Played(IPreferences prefs)
    {
        var p = Start(prefs);
        var medal = new MedalInfo(TableManager.Instance!.cTableMedalList[0].nId) { nLevel = 1 };
        p.MedalList.Add(medal);
        R.Save(false);
        return p;
    }

    /// <summary>The kinds of the records <paramref name="run"/> reads or writes, each once, in the order it first touches them.</summary>
    private static List<string> KindsTouched(RecordingPreferences prefs, bool writes, Action run)
    {
        var kinds = R.RecordNames().Distinct().ToDictionary(RecordManager.StorageKey, n => StoredState.KindOf(n)!.Name, StringComparer.Ordinal);
        prefs.Touched.Clear();
        run();
        return [.. prefs.Touched.Where(t => t.Write == writes && kinds.ContainsKey(t.Key)).Select(t => kinds[t.Key]).Distinct()];
    }

    private static readonly string[] BaseKinds =
        [.. new[] { "BGM", "SNEF", "ALERT", "COIN", "STAR", "HONOR", "FREEPASS", "TIMECHECK", "TOMORROWTIME", "ADDSOLDIER", "GUILDGRADE", "OPERATE_EQUIP", "OPERATE", "NOADS" }
            .Select(static c => "SaveLoaderBASE" + c)];

    [Fact]
    public void The_load_and_the_whole_save_go_kind_by_kind_in_the_order_the_game_has_always_kept()
    {
        var prefs = new RecordingPreferences();
        Played(prefs);

        var read = KindsTouched(prefs, writes: false, () => R.Load());
        var written = KindsTouched(prefs, writes: true, () => R.Save(false));

        // A slot's taps are read before the slot, which takes them off its work.
        Assert.Equal(
            [.. BaseKinds, "SaveLoaderUNLOCK", SC.SAVE_SLOT_INDEX, "SaveLoaderTAP", "SaveLoaderSLOT", SC.SAVE_SOLDIER_INDEX, "SaveLoaderSOLDIER", SC.SAVE_MEDAL_INDEX, "SaveLoaderMEDAL",
                "SaveLoaderLIBRARY", "SaveLoaderMIDDLE_COMPLETE", "SaveLoaderTROOPS", "SaveLoaderPX", "SaveLoaderSTATS", "SaveLoaderSTATSTOUCH", "SaveLoaderPET",
                "SaveLoaderMINI_GAME", "SaveLoaderSETTLE"],
            read);
        Assert.Equal(
            [.. BaseKinds, "SaveLoaderUNLOCK", SC.SAVE_SLOT_INDEX, "SaveLoaderSLOT", "SaveLoaderTAP", SC.SAVE_SOLDIER_INDEX, "SaveLoaderSOLDIER", SC.SAVE_MEDAL_INDEX, "SaveLoaderMEDAL",
                "SaveLoaderLIBRARY", "SaveLoaderMIDDLE_COMPLETE", "SaveLoaderTROOPS", "SaveLoaderPX", "SaveLoaderSTATS", "SaveLoaderSTATSTOUCH", "SaveLoaderPET",
                "SaveLoaderMINI_GAME", "SaveLoaderSETTLE"],
            written);
    }

    [Fact]
    public void A_kind_that_gives_its_storage_keys_gives_its_names_digests_one_for_one()
    {
        var prefs = new MemoryPreferences();
        Played(prefs);
        // Strays the slot searches find (a slot well past the last, taps without their slots, the second past the
        // slots' reach but in the taps' own) and one past their reach.
        foreach (var name in new[] { R.SlotName(MissionType.WORK, 60), R.TapName(MissionType.PLAN, 40), R.TapName(MissionType.PLAN, 135), R.SlotName(MissionType.ERRAND, 500) })
        {
            prefs.SetString(RecordManager.StorageKey(name), "stray");
        }

        var kinds = StoredState.Kinds.Where(static k => k.Keys is not null).ToList();
        Assert.Equal(["SaveLoaderSLOT", "SaveLoaderMEDAL", "SaveLoaderLIBRARY", "SaveLoaderTROOPS", "SaveLoaderPX", "SaveLoaderPET"], kinds.Select(static k => k.Name));
        foreach (var kind in kinds)
        {
            var names = kind.Names(R).ToList();
            Assert.NotEmpty(names);
            Assert.Equal(names.Select(RecordManager.StorageKey), kind.Keys!(R, R.Live()));
        }
        Assert.Contains(RecordManager.StorageKey(R.TapName(MissionType.PLAN, 135)), kinds[0].Keys!(R, R.Live()));
        Assert.DoesNotContain(RecordManager.StorageKey(R.SlotName(MissionType.ERRAND, 500)), kinds[0].Keys!(R, R.Live()));
    }

    // The slots' and crews' mend runs at the troops' row, once everything it reads is read, and before the next row.
    [Fact]
    public void The_members_are_matched_to_the_crews_at_work_once_the_troops_are_read_before_the_shop_items_are_read()
    {
        var prefs = new RecordingPreferences();
        var p = Played(prefs);
        // Busy at a work slot that waits: no crew at work names him.
        var n = p.SoldierList[0].nIndex;
        p.SoldierList[0].cMissionInfo = new MissionInfo { nIndex = 1, eMissionType = MissionType.WORK };
        R.Save_Soldier(p.SoldierList[0], false, false);

        var key = RecordManager.StorageKey(R.SoldierName(n));
        var troops = StoredState.Kinds.Single(static k => k.Name == "SaveLoaderTROOPS").Names(R).Select(RecordManager.StorageKey).ToHashSet();
        var shop = StoredState.Kinds.Single(static k => k.Name == "SaveLoaderPX").Names(R).Select(RecordManager.StorageKey).ToHashSet();
        prefs.Touched.Clear();
        R.Load();
        var memberWritten = prefs.Touched.FindIndex(t => t.Write && t.Key == key);
        var lastTroopRead = prefs.Touched.FindLastIndex(t => !t.Write && troops.Contains(t.Key));
        var firstShopRead = prefs.Touched.FindIndex(t => !t.Write && shop.Contains(t.Key));

        Assert.Equal(MissionType.NONE, p.SoldierList.Find(m => m.nIndex == n)!.cMissionInfo.eMissionType);
        Assert.True(lastTroopRead >= 0 && firstShopRead >= 0);
        Assert.InRange(memberWritten, lastTroopRead + 1, firstShopRead - 1);
    }

    /// <summary>A row's bounds changed, with a record of a value the change moves across its bound.</summary>
    public static TheoryData<string, bool> BoundChanges => new()
    {
        // The member row held to level 1: a level-2 member, which the game keeps, is refused.
        { "member level held to 1", true },
        // The medal row without bounds: a medal past the top level, which the game refuses, is kept.
        { "medal without bounds", false },
    };

    [Theory]
    [MemberData(nameof(BoundChanges))]
    public void A_rows_bounds_changed_move_what_the_load_and_the_snapshot_check_refuse(string change, bool refusedOnceChanged)
    {
        var prefs = new MemoryPreferences();
        var p = Played(prefs);
        string name;
        Func<StoredKind, StoredKind?> changed;
        if (change.StartsWith("member", StringComparison.Ordinal))
        {
            var member = p.SoldierList[0];
            member.nLevel = 2;
            R.Save_Soldier(member, false, false);
            name = R.SoldierName(member.nIndex);
            changed = k => k.Name == "SaveLoaderSOLDIER"
                ? k with { Bounds = new KindBounds<SoldierInfo>([new("LEVEL", static m => m.nLevel, static (m, v) => m.nLevel = (int)v, static _ => 1, static _ => 1)], static d => d.SoldierList, static (_, _) => "member") }
                : null;
        }
        else
        {
            var medal = p.MedalList[0];
            medal.nLevel = NC.MEDAL_MAX_UPGRADE + 1;
            R.Save_Medal(medal, false);
            name = R.MedalName(medal.nIndex);
            changed = k => k.Name == "SaveLoaderMEDAL" ? k with { Bounds = null } : null;
        }
        var snapshot = new RecordData(false).ToJson();

        var (loadRefused, snapshotRefused) = Refusals(prefs, name, snapshot);
        using (StoredState.Using([.. StoredState.Kinds.Select(k => changed(k) ?? k)]))
        {
            var (loadRefusedChanged, snapshotRefusedChanged) = Refusals(prefs, name, snapshot);

            Assert.Equal((!refusedOnceChanged, !refusedOnceChanged), (loadRefused, snapshotRefused));
            Assert.Equal((refusedOnceChanged, refusedOnceChanged), (loadRefusedChanged, snapshotRefusedChanged));
        }
    }

    /// <summary>Whether a start refuses the record (one error line naming it) and whether the snapshot check refuses the text.</summary>
    private static (bool Load, bool Snapshot) Refusals(IPreferences prefs, string record, string snapshot)
    {
        Start(prefs);
        var load = Engine.DevConsole.Recent.Any(l => l.Level == ConsoleLevel.Error && l.Text.Contains(record, StringComparison.Ordinal));
        try
        {
            RecordData.FromJson(snapshot);
            return (load, false);
        }
        catch (RecordDamagedException)
        {
            return (load, true);
        }
    }

    private const string Note = "SaveLoaderNOTE";

    /// <summary>
    /// A kind of the test's own: one record that repeats the honour, no more than 100, carried by the backup. Its
    /// row, its reader and its writer are all it has.
    /// </summary>
    private static readonly StoredKind NoteKind = new(Note, nameof(PlayerInfo.nHonor))
    {
        Names = static _ => [Note],
        Read = static _ => RecordManager.ReadNumber(Note, static n => PlayerInfo.Instance!.nHonor = (int)n),
        Write = static (_, _) => RecordManager.SaveInfo(Note, RecordText.Number(PlayerInfo.Instance!.nHonor)),
        Bounds = new KindBounds<long>([RecordBounds.Number("note", (0, 100))], static d => [d.nHonor], static (_, _) => "note"),
    };

    [Fact]
    public void A_kind_added_to_the_table_is_loaded_saved_named_checked_and_restored_with_no_other_line()
    {
        using var table = StoredState.Using([.. StoredState.Kinds, NoteKind]);
        var store = _stores.Store("a");
        var a = CloudWorld.Start(store, _stores.Folder);
        a.SignIn();
        Assert.Contains(Note, R.RecordNames());

        // Saved, and loaded over what the honour record holds.
        a.Player.nHonor = 40;
        R.Save(false);
        Assert.Equal("40", RecordManager.LoadInfo(Note));
        RecordManager.SaveInfo(Note, "42");
        R.Load();
        Assert.Equal(42, a.Player.nHonor);

        // A record outside its bounds keeps what the honour record gave, with a line naming it.
        RecordManager.SaveInfo(Note, "101");
        R.Load();
        Assert.Equal(40, a.Player.nHonor);
        Assert.Contains(Engine.DevConsole.Recent, l => l.Level == ConsoleLevel.Error && l.Text.Contains(Note, StringComparison.Ordinal));

        // Checked in a snapshot, and restored from one.
        a.Player.nHonor = 101;
        Assert.Throws<RecordDamagedException>(() => RecordData.FromJson(new RecordData(false).ToJson()));
        a.Player.nHonor = 9;
        Assert.Equal("저장하기 완료", a.BackUp().Title);
        RecordManager.SaveInfo(Note, "50");
        Assert.Equal("불러오기 완료", a.Restore().Title);
        Assert.Equal("9", RecordManager.LoadInfo(Note));
    }

    /// <summary>A store in memory that notes every key read and written, in order.</summary>
    private sealed class RecordingPreferences : IPreferences
    {
        private readonly MemoryPreferences _inner = new();

        public List<(string Key, bool Write)> Touched { get; } = [];

        public IReadOnlyCollection<string> Keys => _inner.Keys;

        public void SetString(string key, string value)
        {
            Touched.Add((key, true));
            _inner.SetString(key, value);
        }

        public string GetString(string key, string defaultValue = "")
        {
            Touched.Add((key, false));
            return _inner.GetString(key, defaultValue);
        }

        public void SetInt(string key, int value)
        {
            Touched.Add((key, true));
            _inner.SetInt(key, value);
        }

        public int GetInt(string key, int defaultValue = 0) => _inner.GetInt(key, defaultValue);

        public bool HasKey(string key) => _inner.HasKey(key);

        public void DeleteKey(string key)
        {
            Touched.Add((key, true));
            _inner.DeleteKey(key);
        }

        public void DeleteAll() => _inner.DeleteAll();

        public void Save() => _inner.Save();

        public void RunInTransaction(Action changes) => _inner.RunInTransaction(changes);
    }
}
