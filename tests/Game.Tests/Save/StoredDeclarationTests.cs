/*
 * Holds the stored-record declaration against the live game: bounds, own numbers, indexes, slots,
 * roster saves and snapshots. Most tests follow one path: Start a game, change its state, write
 * the records or spoil them, then Start again on the same _prefs and compare what was loaded with
 * what is stored. Snapshot tests send the live state through RecordData to JSON and back instead.
 * The theory data is built in a separate game that is reset once the data is ready, so cases carry
 * functions that find their item in the test's own game.
 */
using System.Text.Json;
using Game;
using Platform;

namespace Game.Tests.Save;

/// <summary>
/// The one declaration of what is stored holds the load and the snapshot check alike: every bound just inside and
/// just outside, every record's own number against its name, every index that cannot be read, a slot drawn
/// again and a whole-roster save.
/// </summary>
public sealed class StoredDeclarationTests : IDisposable
{
    /// <summary>
    /// Shared by every Start within a test, which is what makes the second Start a reload of what
    /// the first game wrote.
    /// </summary>
    private readonly MemoryPreferences _prefs = new();

    public void Dispose() => Engine.Reset();

    /// <summary>
    /// Returns the player of the game just started. After a second call, items taken from the
    /// earlier player belong to the old game, so the tests assign p again and look their items up
    /// anew.
    /// </summary>
    private PlayerInfo Start()
    {
        var p = SaveWorld.StartGame(_prefs);
        Engine.Tick(TestWorld.Frame);
        return p;
    }

    private static RecordManager R => SaveWorld.Records;

    /// <summary>
    /// Matches by substring, so a count for "SaveLoaderSOLDIER1" would also take in a line about
    /// "SaveLoaderSOLDIER12".
    /// </summary>
    private static int ErrorsNaming(string name)
        => Engine.DevConsole.Recent.Count(l => l.Level == ConsoleLevel.Error && l.Text.Contains(name, StringComparison.Ordinal));

    /// <summary>Every row of the store by record name (a key no record name gives stands as itself), but those left out.</summary>
    internal static SortedDictionary<string, string> Rows(IPreferences prefs, params string[] without)
    {
        var names = R.RecordNames().Distinct().ToDictionary(RecordManager.StorageKey, n => n, StringComparer.Ordinal);
        var rows = new SortedDictionary<string, string>(StringComparer.Ordinal);
        foreach (var key in prefs.Keys)
        {
            var name = names.GetValueOrDefault(key, key);
            if (!without.Contains(name))
            {
                // The default is returned when the key holds no text, so an integer row of 2 shows
                // as "#2" and stays distinct from the text "2".
                rows[name] = prefs.GetString(key, "#" + prefs.GetInt(key).ToString(System.Globalization.CultureInfo.InvariantCulture));
            }
        }
        return rows;
    }

    /// <summary>The rows that are new, gone or hold other bytes.</summary>
    internal static List<string> Changed(SortedDictionary<string, string> before, SortedDictionary<string, string> after)
        => [.. before.Keys.Union(after.Keys).Where(k => before.GetValueOrDefault(k) != after.GetValueOrDefault(k)).Order(StringComparer.Ordinal)];

    /// <summary>One bound of the declaration at one value, and how the item of that bound is found, written and read back.</summary>
    public sealed record Case(string Name, long Value, bool Inside, Func<PlayerInfo, object> Item, Func<object, long> Get, Action<object, long> Set,
        Action<PlayerInfo, object> Write, Func<PlayerInfo, object?> Reloaded, string Record)
    {
        /// <summary>
        /// Gives the theory case a readable name such as "member LEVEL = 1", with the same digits
        /// under every culture.
        /// </summary>
        public override string ToString() => Name + " = " + Value.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>Every bound of the declaration, just inside and just outside each end the field can hold.</summary>
    public static TheoryData<Case> Limits()
    {
        // Many bounds take their ends from the design tables, so a game has to be running while
        // they are read. It is reset when this method returns.
        using var tables = TablesOnly();
        var data = new TheoryData<Case>();
        // Turns the typed bounds of one kind into untyped cases. The sample from the table game
        // serves to work out edges and the record name; the stored functions fetch the item again
        // from the player they are given.
        void Add<T>(string kind, IReadOnlyList<Bound<T>> bounds, Func<PlayerInfo, T> item, Action<PlayerInfo, T> write, Func<PlayerInfo, T, T?> reloaded, Func<T, string> record)
            where T : class
        {
            foreach (var bound in bounds)
            {
                var sample = item(tables.Player);
                // Kept so that each trial value can be undone: the ends of a bound may depend on
                // other fields of the item, and a leftover value would shift the bounds that
                // follow.
                var was = bound.Get(sample);
                foreach (var (value, inside) in Edges(bound.Min(sample), bound.Max(sample)))
                {
                    // A value the field cannot hold at all (a crew of −1) is no case.
                    bound.Set(sample, value);
                    var held = bound.Get(sample) == value;
                    bound.Set(sample, was);
                    if (!held)
                    {
                        continue;
                    }
                    // The reload function calls item on the new player first and then looks that
                    // item up, so both steps run against the reloaded game.
                    data.Add(new Case(kind + " " + bound.Field, value, inside, p => item(p), o => bound.Get((T)o), (o, v) => bound.Set((T)o, v),
                        (p, o) => write(p, (T)o), p => reloaded(p, item(p)), record(sample)));
                }
            }
        }
        Add("member", RecordBounds.Member, static p => p.SoldierList[0], static (_, m) => R.Save_Soldier(m, false, false),
            static (p, m) => p.SoldierList.Find(x => x.nIndex == m.nIndex), static m => "SaveLoaderSOLDIER" + m.nIndex);
        // With no medal in the list one is bought. That also happens on the reloaded player when
        // the damaged medal was left out, so the test has to compare the value and not mere
        // presence.
        Add("medal", RecordBounds.Medal, static p => p.MedalList.Count > 0 ? p.MedalList[0] : Bought(p), static (_, m) => R.Save_Medal(m, false),
            static (p, m) => p.MedalList.Find(x => x.nIndex == m.nIndex), static m => "SaveLoaderMEDAL" + m.nIndex);
        // These two kinds differ in what MISSIONINDEX holds: a position in the errand list, or the
        // id of a work row.
        foreach (var kind in new[] { MissionType.ERRAND, MissionType.WORK })
        {
            Add(kind + " slot", RecordBounds.Slot, p => p.dicSlot[kind][0], (_, s) => R.Save_Slot(kind, s), (p, _) => p.dicSlot[kind][0], _ => "SaveLoaderSLOT" + kind + ".1");
        }
        Add("PX", RecordBounds.PX, static p => p.PXList[0], static (_, x) => R.Save_PX(x, false, false), static (p, _) => p.PXList[0], static x => "SaveLoaderPX" + x.nIndex);
        // Save_Library takes a type and a position instead of the item, so the write ignores its
        // argument. It still stores the change because the item is the player's own entry at
        // position 0.
        Add("book", RecordBounds.Book, static p => p.cLibraryInfo.ErrandIndexList[0], static (_, _) => R.Save_Library(LibraryType.ERRAND, 0, false),
            static (p, _) => p.cLibraryInfo.ErrandIndexList[0], static _ => "SaveLoaderLIBRARYERRAND0");
        // The record name ends in the number of the mission kind, 2 for WORK, whereas slot records
        // spell the kind out.
        Add("milestone", RecordBounds.Milestone, static p => p.dicMiddleComplete[MissionType.WORK], static (_, m) => R.Save_MiddleComplete(MissionType.WORK, m, false),
            static (p, _) => p.dicMiddleComplete[MissionType.WORK], static _ => "SaveLoaderMIDDLE_COMPLETE2");
        // Here the item is the player itself, which is never missing after a reload; whether the
        // value was accepted shows in the value alone.
        foreach (var (category, (min, max)) in RecordBounds.Base)
        {
            // Throws for a category that BaseField does not map, so a new base bound needs a field
            // there before these cases can be built.
            var (get, set) = BaseField(category);
            foreach (var (value, inside) in Edges(min, max))
            {
                data.Add(new Case("base " + category, value, inside, static p => p, o => get((PlayerInfo)o), (o, v) => set((PlayerInfo)o, v),
                    (_, _) => R.Save_Base(category, false, false), static p => p, "SaveLoaderBASE" + category));
            }
        }
        foreach (var (value, inside) in Edges(RecordBounds.Touch.Min, RecordBounds.Touch.Max))
        {
            data.Add(new Case("touch", value, inside, static p => p.cStatsInfo, static o => ((StatsInfo)o).nTabCount, static (o, v) => ((StatsInfo)o).nTabCount = v,
                static (_, _) => R.Save_Stats(SaveCategory.TOUCH, false), static p => p.cStatsInfo, "SaveLoaderSTATSTOUCH"));
        }
        return data;
    }

    /// <summary>The field of the player state each bounded base item keeps.</summary>
    private static (Func<PlayerInfo, long> Get, Action<PlayerInfo, long> Set) BaseField(SaveCategory category) => category switch
    {
        SaveCategory.COIN => (static p => p.uCoin, static (p, v) => p.uCoin = v),
        SaveCategory.STAR => (static p => p.nStar, static (p, v) => p.nStar = (int)v),
        SaveCategory.HONOR => (static p => p.nHonor, static (p, v) => p.nHonor = (int)v),
        SaveCategory.FREEPASS => (static p => p.nFreePass, static (p, v) => p.nFreePass = (int)v),
        SaveCategory.ADDSOLDIER => (static p => p.nMaxSoldier, static (p, v) => p.nMaxSoldier = (int)v),
        SaveCategory.GUILDGRADE => (static p => p.nGuildGrade, static (p, v) => p.nGuildGrade = (int)v),
        _ => throw new ArgumentOutOfRangeException(nameof(category), category, "no bound"),
    };

    /// <summary>Min − 1 and Min, Max and Max + 1, where the field's own type can hold them.</summary>
    private static IEnumerable<(long Value, bool Inside)> Edges(long min, long max)
    {
        // For ends 1 and 5 the edges are 0 and 6 outside, 1 and 5 inside. A lower end at or below
        // int.MinValue gets no value beneath it, which an int could not hold and which would
        // overflow at long.MinValue.
        if (min > int.MinValue && min != long.MinValue)
        {
            yield return (min - 1, false);
        }
        yield return (min, true);
        // A bound with a single allowed value gives one inside case, not the same case twice.
        if (max != min)
        {
            yield return (max, true);
        }
        // An upper end of int.MaxValue or more has no outside case above it.
        if (max < int.MaxValue)
        {
            yield return (max + 1, false);
        }
    }

    private static MedalInfo Bought(PlayerInfo p)
    {
        // Needs loaded tables. The medal and its number go into their lists together so that the
        // two agree.
        var medal = new MedalInfo(TableManager.Instance!.cTableMedalList[2].nId);
        p.MedalList.Add(medal);
        p.MedalIndexList.Add(medal.nIndex);
        return medal;
    }

    /// <summary>A started game whose tables and player state give the bounds their values.</summary>
    private static World TablesOnly()
    {
        // Uses a store of its own: theory data is made in static methods, apart from any test
        // instance and its _prefs.
        var p = SaveWorld.StartGame(new MemoryPreferences());
        Engine.Tick(TestWorld.Frame);
        return new World(p);
    }

    /// <summary>
    /// Ties the life of the table game to a using declaration, so the engine is reset even when
    /// building the data throws.
    /// </summary>
    private sealed class World(PlayerInfo player) : IDisposable
    {
        public PlayerInfo Player { get; } = player;

        public void Dispose() => Engine.Reset();
    }

    [Theory]
    [MemberData(nameof(Limits))]
    public void A_value_just_inside_its_bound_loads_and_restores_and_one_just_outside_is_damage_in_the_store_and_in_a_snapshot(Case c)
    {
        var p = Start();
        var item = c.Item(p);
        // A crew is made of the guild's own members.
        for (var n = p.SoldierList.Count + 1; n <= 16; n++)
        {
            // From three members the loop runs 13 times and stops at 16, enough real members for
            // crews of the sizes tried and idle ones left over for Agree.
            p.AddSoldier(1);
        }
        c.Set(item, c.Value);
        // Makes sure that the item took the value; if it did not, the rest of the test would judge
        // some other number.
        Assert.Equal(c.Value, c.Get(item));
        c.Write(p, item);
        // Changing a crew or a mission kind on its own leaves records that contradict each other.
        // They are brought into line first, so that a refusal can be put down to the bound.
        Agree(p);

        // The snapshot is taken from the live game, so it has to come before the restart replaces
        // that state. A null exception means that it restored.
        var snapshot = Record.Exception(() => RecordData.FromJson(new RecordData(false).ToJson()));
        p = Start();

        Assert.Equal(c.Inside, snapshot is null);
        var loaded = c.Reloaded(p);
        // Inside, the item must be back with exactly this value. Outside, it may be missing or
        // hold a different value; either shows that the stored one was refused.
        Assert.Equal(c.Inside, loaded is not null && c.Get(loaded) == c.Value);
        // Damage costs exactly one error line naming the record, and a value inside its bound
        // costs none.
        Assert.Equal(c.Inside ? 0 : 1, ErrorsNaming(c.Record));
    }

    // Assignments and crews agree, as play keeps them: a busy member is in a running crew of his mission's kind,
    // a mission at work has a crew, and the members a crew names are busy.
    private static void Agree(PlayerInfo p)
    {
        // Members come first because this step can give a crew to an idle slot, which the next
        // step then has to set running. A mission kind without a slot list is passed over.
        foreach (var member in p.SoldierList)
        {
            if (p.dicSlot.TryGetValue(member.cMissionInfo.eMissionType, out var slots) && !slots.Exists(s => s.SoldierList.Contains(member.nIndex)))
            {
                slots[0].SoldierList.Add(member.nIndex);
            }
        }
        foreach (var (kind, slots) in p.dicSlot)
        {
            // A slot with a crew must be at work, so it is set to PLAY and stored again.
            foreach (var slot in slots.Where(s => s.SoldierList.Count > 0 && !PlayerInfo.CrewAtWork(s)))
            {
                slot.eProgressType = ProgressType.PLAY;
                R.Save_Slot(kind, slot);
            }
            // The reverse case: a slot at work without a crew is given the first member who has no
            // mission and is in no other crew. Errands are left out because they may run without
            // one. First throws if no member is free.
            foreach (var slot in slots.Where(s => s.eMissionType != MissionType.ERRAND && s.SoldierList.Count == 0 && PlayerInfo.CrewAtWork(s)))
            {
                slot.SoldierList.Add(p.SoldierList.First(m => m.cMissionInfo.eMissionType == MissionType.NONE && !p.dicSlot.Values.Any(l => l.Exists(s => s.SoldierList.Contains(m.nIndex)))).nIndex);
                R.Save_Slot(kind, slot);
            }
            foreach (var slot in slots)
            {
                // Runs last in each kind, once its crews are settled: an idle member named by a
                // crew gets a mission with that slot's number and kind, saved in the member's own
                // record.
                foreach (var member in p.SoldierList.Where(m => slot.SoldierList.Contains(m.nIndex) && m.cMissionInfo.eMissionType == MissionType.NONE))
                {
                    member.cMissionInfo = new MissionInfo { nIndex = slot.nIndex, eMissionType = kind };
                    R.Save_Soldier(member, false, false);
                }
            }
        }
    }

    /// <summary>
    /// Each record that carries its own number or kind, told another one's: the record, the member carrying it, the
    /// record whose number it is told, and a member set apart so the two records differ.
    /// </summary>
    public static TheoryData<string, string, string, string> OwnNumbers => new()
    {
        { "SaveLoaderSOLDIER2", "SaveLoaderSOLDIERSOLDIERINFOINDEX.2", "3", "SaveLoaderSOLDIER3" },
        { "SaveLoaderMEDAL2", "SaveLoaderMEDALMEDALINFOINDEX.2", "1", "SaveLoaderMEDAL1" },
        { "SaveLoaderMEDAL2", "SaveLoaderMEDALMEDALINFOMEDALTYPE.2", "1", "SaveLoaderMEDAL1" },
        { "SaveLoaderSLOTERRAND.2", "SaveLoaderSLOTERRAND.2INDEX", "1", "SaveLoaderSLOTERRAND.1" },
        { "SaveLoaderSLOTWORK.1", "SaveLoaderSLOTWORK.1MISSIONTYPE", "3", "SaveLoaderSLOTTRAINING.1" },
        { "SaveLoaderPX8", "SaveLoaderPX8PXINFOINDEX.8", "3", "SaveLoaderPX3" },
        { "SaveLoaderPET6", "SaveLoaderPET6PETINFOUITYPE.6", "5", "SaveLoaderPET5" },
        { "SaveLoaderLIBRARYERRAND1", "SaveLoaderLIBRARYLIBRARYINFOERRANDINDEXINDEX.1", "1", "SaveLoaderLIBRARYERRAND0" },
        { "SaveLoaderLIBRARYERRAND1", "SaveLoaderLIBRARYLIBRARYINFOERRANDINDEXLIBRARYTYPE.1", "3", "SaveLoaderLIBRARYWORK1" },
        { "SaveLoaderMIDDLE_COMPLETE2", "SaveLoaderMIDDLE_COMPLETEMIDDLECOMPLETEMISSIONTYPE.", "3", "SaveLoaderMIDDLE_COMPLETE3" },
    };

    [Theory]
    [MemberData(nameof(OwnNumbers))]
    public void A_record_told_another_records_number_is_damaged_alone_and_its_neighbour_stays_as_stored(string record, string member, string other, string neighbour)
    {
        var p = Start();
        // Levels 1 and 7 make the two medal records differ, so that one written over the other
        // would show in the bytes. The PX count and the milestone number below serve the same end.
        foreach (var (row, level) in new[] { (0, 1), (1, 7) })
        {
            var medal = new MedalInfo(TableManager.Instance!.cTableMedalList[row].nId) { nLevel = level };
            p.MedalList.Add(medal);
            R.Save_Medal(medal, false);
        }
        var errand = new SlotInfo { nIndex = 2, eMissionType = MissionType.ERRAND, eProgressType = ProgressType.READY, bPurchase = true, nMissionIndex = 3 };
        p.dicSlot[MissionType.ERRAND].Add(errand);
        R.Save_Slot(MissionType.ERRAND, errand);
        p.PXList.Find(x => x.nIndex == 8)!.nCount = 4;
        p.dicMiddleComplete[MissionType.WORK].nCompleteNumber = 9;
        R.Save(false);
        // Read after the whole save, so the later comparison is between two texts made by the same
        // writer.
        var before = RecordManager.LoadInfo(neighbour);
        var told = JsonSerializer.Deserialize<Dictionary<string, string>>(RecordManager.LoadInfo(record)!)!;
        // Without this check a misspelled member would merely add an unknown entry, and the record
        // would keep its true number.
        Assert.True(told.ContainsKey(member), member);
        told[member] = other;
        RecordManager.SaveInfo(record, JsonSerializer.Serialize(told));

        p = Start();
        // The daily refresh and the whole save write every item under its own name.
        PXRefresh.ClearCounts(p);
        R.Save(false);

        // If member 2, told it is 3, had been loaded as 3, the save above would have written it
        // over "SaveLoaderSOLDIER3". An unchanged neighbour shows that the record was rejected
        // under its own name.
        Assert.Equal(before, RecordManager.LoadInfo(neighbour));
        Assert.Equal(1, ErrorsNaming(record));
    }

    [Fact]
    public void Every_kind_of_record_is_described_once_with_the_player_field_it_keeps_and_every_backup_field_carries_one()
    {
        var p = Start();
        // The medal is bought and saved so that the medal kind has a stored record; a kind with
        // none fails the second check below.
        R.Save_Medal(Bought(p), false);
        R.Save(false);
        var kinds = StoredState.Kinds;
        var stored = R.RecordNames().Distinct().Where(n => _prefs.HasKey(RecordManager.StorageKey(n))).ToList();

        // The two checks run in opposite directions: each stored record belongs to a described
        // kind, and each described kind has a stored record. A new kind must therefore be both
        // described and written by this setup.
        Assert.All(stored, n => Assert.True(StoredState.KindOf(n) is not null, n + " is stored but of no kind the description names"));
        Assert.All(kinds, k => Assert.True(stored.Exists(n => StoredState.KindOf(n) == k), k.Name + " is described but no record of it is stored"));
        Assert.Equal(kinds.Count, kinds.Select(static k => k.Name).Distinct().Count());
        using var snapshot = JsonDocument.Parse(new RecordData(false).ToJson());
        // Both sides are sorted ordinally because Equal compares in sequence. On the other side
        // OfType drops the nulls of kinds that have no such field.
        var fields = snapshot.RootElement.EnumerateObject().Select(f => f.Name).Order(StringComparer.Ordinal);
        // Beside the kinds' fields, the snapshot says the offset its times are written in.
        Assert.Equal(fields, kinds.SelectMany(k => new[] { k.BackupField, k.OutOfPlayField }).Append(nameof(RecordData.sClockOffset)).OfType<string>().Distinct().Order(StringComparer.Ordinal));
        // The snapshot carries a kind under the name of the player field its records keep.
        Assert.All(kinds, k => Assert.True(k.BackupField is null || k.BackupField == k.PlayerField, k.Name));
        // Looks the name up among the player's fields, so renaming a field without changing the
        // description fails here.
        Assert.All(kinds, k => Assert.NotNull(PlayerFields.Field(k.PlayerField)));
    }

    [Fact]
    public void Every_kind_whose_records_repeat_their_number_is_told_another_one_in_a_case_and_only_those()
    {
        var told = OwnNumbers.Select(c => (Record: (string)c[0], Member: (string)c[1])).ToList();
        var owning = StoredState.Kinds.Where(static k => k.OwnNumber.Count > 0).ToList();

        // Cases are checked against kinds, then kinds against cases. Giving a kind an own number
        // thus calls for a new row in OwnNumbers, and taking one away for removing its row.
        Assert.All(told, c =>
        {
            var kind = StoredState.KindOf(c.Record);
            Assert.True(kind?.OwnNumber.Count > 0, c.Record + " repeats no number of its own");
            Assert.Contains(kind!.OwnNumber, m => c.Member.Contains(m, StringComparison.Ordinal));
        });
        Assert.All(owning, k => Assert.Contains(told, c => StoredState.KindOf(c.Record) == k));
    }

    public static TheoryData<string, string> UnreadableIndexes()
    {
        var data = new TheoryData<string, string>();
        // The slot indexes come from SlotKinds, so a new slot kind is covered without a change
        // here.
        foreach (var index in RecordManager.SlotKinds.Select(RecordManager.SlotIndexName).Append(SC.SAVE_SOLDIER_INDEX).Append(SC.SAVE_MEDAL_INDEX))
        {
            foreach (var form in new[] { "deleted", "empty", "a number" })
            {
                data.Add(index, form);
            }
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(UnreadableIndexes))]
    public void An_index_that_cannot_be_read_is_rebuilt_from_its_records_with_one_line_and_no_record_is_written_over(string index, string form)
    {
        var p = Start();
        var first = p.SoldierList[0];
        (first.nLevel, first.nExp) = (3, 40);
        first.nAttack = TableManager.Instance!.GetExpGrade(first.eGrade, 3)!.nPower;
        // Member 1 is away at work and the WORK crew below names him, so the two records agree and
        // the load has no reason of its own to send him home.
        first.cMissionInfo = new MissionInfo { nIndex = 1, eMissionType = MissionType.WORK };
        R.Save_Soldier(first, false, false);
        var work = p.dicSlot[MissionType.WORK][0];
        (work.eProgressType, work.SoldierList) = (ProgressType.PLAY, [first.nIndex]);
        R.Save_Slot(MissionType.WORK, work);
        p.AddSoldier(1);
        p.AddSoldier(2);
        foreach (var kind in RecordManager.SlotKinds)
        {
            // An errand slot with its automatic start bought is always running.
            var slot = new SlotInfo { nIndex = 2, eMissionType = kind, eProgressType = kind == MissionType.ERRAND ? ProgressType.PLAY : ProgressType.READY, bPurchase = true, bAutoPurchase = true, nMissionIndex = p.dicSlot[kind][0].nMissionIndex, nFieldID = p.dicSlot[kind][0].nFieldID, MSTime = Engine.Now };
            p.dicSlot[kind].Add(slot);
            // Each kind now has slots 1 and 2, so an index rebuilt from the first slot alone would
            // be noticed.
            R.Save_Slot(kind, slot);
        }
        Bought(p);
        R.Save_Medal(p.MedalList[0], false);
        // The index as written before the damage; the rebuilt one has to match it character for
        // character.
        var text = RecordManager.LoadInfo(index);
        var key = RecordManager.StorageKey(index);
        switch (form)
        {
            case "deleted": _prefs.DeleteKey(key); break;
            case "empty": _prefs.SetString(key, ""); break;
            default: _prefs.SetInt(key, 2); break;
        }
        // Taken after the damage and without the index row, so a difference found later was
        // written by the load.
        var others = Rows(_prefs, index);

        p = Start();

        Assert.Equal(1, ErrorsNaming(index));
        Assert.Equal(text, RecordManager.LoadInfo(index));
        Assert.Empty(Changed(others, Rows(_prefs, index)));
        Assert.Equal([1, 2, 3, 4, 5], p.SoldierList.Select(m => m.nIndex));
        // Level, experience and mission show that member 1 was read from the existing record and
        // not created anew under the same number.
        Assert.Equal((3, 40, MissionType.WORK), (p.SoldierList[0].nLevel, p.SoldierList[0].nExp, p.SoldierList[0].cMissionInfo.eMissionType));
        Assert.All(RecordManager.SlotKinds, kind => Assert.Equal([1, 2], p.dicSlot[kind].Select(s => s.nIndex)));
        Assert.Single(p.MedalList);
    }

    [Fact]
    public void A_damaged_slot_is_drawn_again_with_its_bought_automatic_start_and_its_crew_goes_home_in_their_own_records()
    {
        var p = Start();
        var errand = new SlotInfo { nIndex = 2, eMissionType = MissionType.ERRAND, eProgressType = ProgressType.READY, bPurchase = true, bAutoPurchase = true, nMissionIndex = 3 };
        p.dicSlot[MissionType.ERRAND].Add(errand);
        R.Save_Slot(MissionType.ERRAND, errand);
        // The crew and the two assignments below are stored in separate records. Damaging the slot
        // alone therefore leaves members who still say they are at work.
        var work = p.dicSlot[MissionType.WORK][0];
        (work.eProgressType, work.SoldierList) = (ProgressType.PLAY, [1, 2]);
        R.Save_Slot(MissionType.WORK, work);
        foreach (var member in p.SoldierList.Take(2))
        {
            member.cMissionInfo = new MissionInfo { nIndex = 1, eMissionType = MissionType.WORK };
            R.Save_Soldier(member, false, false);
        }
        foreach (var (record, member) in new[] { ("SaveLoaderSLOTERRAND.2", "SaveLoaderSLOTERRAND.2field_id"), ("SaveLoaderSLOTWORK.1", "SaveLoaderSLOTWORK.1MISSIONINDEX") })
        {
            var damaged = JsonSerializer.Deserialize<Dictionary<string, string>>(RecordManager.LoadInfo(record)!)!;
            // The value -7 parses as a number but lies outside the bounds, so the record is
            // readable and still damaged. The errand slot is hit in its field id, the work slot in
            // its mission index.
            damaged[member] = "-7";
            RecordManager.SaveInfo(record, JsonSerializer.Serialize(damaged));
        }

        p = Start();

        Assert.True(p.dicSlot[MissionType.ERRAND][1].bAutoPurchase);
        // Checks the stored text as well as the loaded slot: the purchase has to survive in the
        // record, or the next start would lose it.
        Assert.Contains("AUTOPURCHASE\":\"True", RecordManager.LoadInfo("SaveLoaderSLOTERRAND.2")!, StringComparison.Ordinal);
        Assert.Equal((ProgressType.READY, 0), (p.dicSlot[MissionType.WORK][0].eProgressType, p.dicSlot[MissionType.WORK][0].SoldierList.Count));
        foreach (var n in new[] { 1, 2 })
        {
            Assert.Equal(MissionType.NONE, p.SoldierList.Single(m => m.nIndex == n).cMissionInfo.eMissionType);
            // A stored mission type of 0 shows that the return home was written to the member's
            // record and not just made in memory.
            Assert.Contains("MISSIONTYPE." + n + "\":\"0", RecordManager.LoadInfo("SaveLoaderSOLDIER" + n)!, StringComparison.Ordinal);
        }
        Assert.Equal(MissionType.NONE, p.SoldierList.Single(m => m.nIndex == 3).cMissionInfo.eMissionType);
    }

    [Fact]
    public void A_whole_roster_save_writes_the_member_index_once()
    {
        // This store keeps the written keys in a list, which lets the test count writes where an
        // ordinary store would show just the final rows.
        var prefs = new Rules.OrderedPreferences();
        SaveWorld.StartGame(prefs);
        Engine.Tick(TestWorld.Frame);
        var p = PlayerInfo.Instance!;
        for (var n = p.SoldierList.Count; n < NC.MAX_SOLDIER; n++)
        {
            p.AddSoldier(1);
        }
        // Drops the writes made by the start and by adding members, so the counts below belong to
        // the one save.
        prefs.Written.Clear();

        R.Save_Soldier(false);

        Assert.Equal(1, prefs.Written.Count(k => k == RecordManager.StorageKey(SC.SAVE_SOLDIER_INDEX)));
        // One row for each member and one for the index. Writing the index again with every member
        // would nearly double this number.
        Assert.Equal(NC.MAX_SOLDIER + 1, prefs.Written.Count);
        Assert.Equal(RecordText.Index([.. Enumerable.Range(1, NC.MAX_SOLDIER)]), RecordManager.LoadInfo(SC.SAVE_SOLDIER_INDEX));
    }

    /// <summary>Each bound the design tables name, beside the end of its table as the table itself gives it.</summary>
    public static TheoryData<string, long, long> TableEnds()
    {
        using var world = TablesOnly();
        var tables = TableManager.Instance!;
        // Min and Max take an item because an end can depend on its grade or kind. Single throws
        // if the field is missing or declared twice for the same list.
        long End<T>(IReadOnlyList<Bound<T>> bounds, string field, T item, bool max)
        {
            var bound = bounds.Single(b => b.Field == field);
            return max ? bound.Max(item) : bound.Min(item);
        }
        var data = new TheoryData<string, long, long>();
        foreach (var grade in new[] { SoldierGrade.SOLDIER, SoldierGrade.NONCOM, SoldierGrade.OFFICER, SoldierGrade.GENERAL })
        {
            // The last row of the grade's list is taken as its top level, which relies on the rows
            // being in rising order.
            data.Add("top level of " + grade, End(RecordBounds.Member, "LEVEL", new SoldierInfo { eGrade = grade }, true), tables.GetExpGradeList(grade)[^1].nId);
        }
        var errand = new SlotInfo { eMissionType = MissionType.ERRAND };
        data.Add("first errand position", End(RecordBounds.Slot, "MISSIONINDEX", errand, false), 0);
        // Errands are named by position, so a list of 10 rows allows 0 to 9; the kinds below use
        // the ids of their first and last rows.
        data.Add("last errand position", End(RecordBounds.Slot, "MISSIONINDEX", errand, true), tables.cTableErrandList.Count - 1);
        foreach (var (kind, rows) in new (MissionType, IReadOnlyList<Table_Main>)[]
        {
            (MissionType.WORK, tables.cTableWorkList), (MissionType.TRAINING, tables.cTableTrainningList), (MissionType.PLAN, tables.cTableTacticList),
        })
        {
            var slot = new SlotInfo { eMissionType = kind };
            data.Add("first " + kind + " mission", End(RecordBounds.Slot, "MISSIONINDEX", slot, false), rows[0].nId);
            data.Add("last " + kind + " mission", End(RecordBounds.Slot, "MISSIONINDEX", slot, true), rows[^1].nId);
            // Crew sizes do not follow the order of the rows, so the largest is searched for and
            // not read from the last row.
            data.Add("largest " + kind + " crew", End(RecordBounds.Slot, "SOLDIERCOUNT", slot, true), rows.Max(r => r.nMember));
            data.Add("first " + kind + " field", End(RecordBounds.Slot, "field_id", slot, false), tables.cTableFieldList[0].nId);
            data.Add("last " + kind + " field", End(RecordBounds.Slot, "field_id", slot, true), tables.cTableFieldList[^1].nId);
        }
        // The horizon is a time span and is turned into milliseconds to match the errand table's
        // times.
        data.Add("longest errand", (long)StoredHorizons.ErrandHorizon.TotalMilliseconds, tables.cTableErrandList.Max(r => r.nTime));
        data.Add("largest first medal amount", End(RecordBounds.Medal, "FIRSTABILITY", new MedalInfo(), true), tables.cTableMedalList.Max(r => r.nBonusAmount1));
        data.Add("smallest first medal amount", End(RecordBounds.Medal, "FIRSTABILITY", new MedalInfo(), false), tables.cTableMedalList.Min(r => r.nBonusAmount1));
        return data;
    }

    [Theory]
    [MemberData(nameof(TableEnds))]
    public void A_bound_the_tables_name_is_the_end_of_its_table(string bound, long declared, long table)
    {
        // Used in place of Equal so that a failure names the bound as well as the two numbers.
        Assert.True(declared == table, bound + ": declared " + declared + ", the table's end " + table);
    }

    [Theory]
    [InlineData(MissionType.ERRAND)]
    [InlineData(MissionType.WORK)]
    public void A_lost_slot_index_and_first_slot_leave_the_bought_slots_to_the_load(MissionType kind)
    {
        var p = Start();
        // Mission and field are copied from the first slot, which gives the bought slot values
        // that are valid for its kind.
        var slot = new SlotInfo { nIndex = 2, eMissionType = kind, eProgressType = ProgressType.READY, bPurchase = true, nMissionIndex = p.dicSlot[kind][0].nMissionIndex, nFieldID = p.dicSlot[kind][0].nFieldID };
        p.dicSlot[kind].Add(slot);
        R.Save_Slot(kind, slot);
        RecordManager.DeleteData(RecordManager.SlotIndexName(kind));
        // With the index and slot 1 both gone, the record of slot 2 is the one trace of the
        // purchase. The load has to find it by name and not take the kind for a new one.
        RecordManager.DeleteData(R.SlotName(kind, 1));

        p = Start();

        Assert.Equal([1, 2], p.dicSlot[kind].Select(s => s.nIndex));
        // The text expected for an index that lists slots 1 and 2, written back by the load
        // itself.
        Assert.Equal("2_1|2|", RecordManager.LoadInfo(RecordManager.SlotIndexName(kind)));
    }

    /// <summary>
    /// These changes break links between items, not numeric limits: an id without a table row, a
    /// duplicate, an unknown member, or a kind that disagrees with the list the slot is filed in.
    /// </summary>
    public static TheoryData<string, Action<PlayerInfo>> ForeignItems => new()
    {
        { "a troop tier the table lacks", static p => p.dicTroops[999_999] = new Dictionary<int, bool> { [1] = true } },
        { "a shop item the table lacks", static p => p.PXList[0].nIndex = 999 },
        { "a shop item twice", static p => p.PXList[1].nIndex = p.PXList[0].nIndex },
        { "a pet of no kind the game has", static p => p.PetList[0].eType = (UIType)99 },
        { "two pets of one kind", static p => p.PetList[1].eType = p.PetList[0].eType },
        { "a crew member not in the guild", static p => p.dicSlot[MissionType.WORK][0].SoldierList.Add(77) },
        { "a slot filed under another kind", static p => p.dicSlot[MissionType.WORK][0].eMissionType = MissionType.TRAINING },
    };

    [Theory]
    [MemberData(nameof(ForeignItems))]
    public void A_snapshot_holding_an_item_the_game_does_not_have_is_refused(string what, Action<PlayerInfo> change)
    {
        var p = Start();
        // The unchanged game must restore first, so that the refusal below can be put down to the
        // change.
        Assert.Null(Record.Exception(() => RecordData.FromJson(new RecordData(false).ToJson())));

        change(p);

        // A null result or another exception type fails as well, so an accidental crash while
        // restoring does not pass for a refusal.
        Assert.True(Record.Exception(() => RecordData.FromJson(new RecordData(false).ToJson())) is RecordDamagedException, what + " restores");
    }
    // The words are made only for the item that fails: a slot and a milestone are named by the kind they are filed under.
    public static TheoryData<Func<PlayerInfo, string>> ItemsOutsideTheirBounds => new()
    {
        static p => { p.SoldierList[^1].nExp = -1; return $"the snapshot's member {p.SoldierList[^1].nIndex} holds a EXP outside its bounds"; },
        static p => { p.dicSlot[MissionType.TRAINING][^1].eProgressType = (ProgressType)99; return $"the snapshot's TRAINING slot {p.dicSlot[MissionType.TRAINING][^1].nIndex} holds a PROGRESSTYPE outside its bounds"; },
        static p => { p.dicMiddleComplete[MissionType.PLAN].nCompleteNumber = -1; return "the snapshot's PLAN milestone holds a COMPLETENUMBER outside its bounds"; },
        static p => { p.PXList[^1].nCount = -1; return $"the snapshot's shop item {p.PXList[^1].nIndex} holds a PXINFOCOUNT outside its bounds"; },
    };

    [Theory]
    [MemberData(nameof(ItemsOutsideTheirBounds))]
    public void A_snapshot_refusal_names_the_item_outside_its_bounds(Func<PlayerInfo, string> change)
    {
        var p = Start();
        // The change also builds the expected words from the live item. Where a list is involved
        // it spoils the last entry, so a message that named the first one would not match.
        var expected = change(p);

        var refusal = Record.Exception(() => RecordData.FromJson(new RecordData(false).ToJson()));

        // IsType fails on null, so a snapshot that restores is caught here before its message is
        // read.
        Assert.Equal(expected, Assert.IsType<RecordDamagedException>(refusal).Message);
    }
}
