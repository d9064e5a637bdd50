/*
 * Damages a played store one row at a time and checks that a start and a whole save leave the
 * other rows as they were. Play builds the store once, and its rows are kept as text in a
 * dictionary. For each case Put writes those rows back, one action from Damages spoils a row, and
 * Restart and Save run on the result. Rows that then differ are collected as faults unless Mended
 * allows them, so a single run reports the whole sweep.
 */
using System.Globalization;
using System.Text.Json;
using Game;
using Platform;

namespace Game.Tests.Save;

/// <summary>
/// A played store, each of its rows in turn deleted, emptied, of the other kind, told another record's number and
/// given a value outside its bounds: after a start and a whole save, every other row holds the bytes it held,
/// but for the rows the damage rules themselves mend (the index of a left-out member, the crew of a slot drawn again).
/// </summary>
public sealed class StoreSweepTests : IDisposable
{
    /// <summary>
    /// Outlives every Restart: it is the store that the new components load from.
    /// </summary>
    private readonly MemoryPreferences _prefs = new();
    /// <summary>
    /// Null until the first Restart, and afterwards the object that holds the current components.
    /// </summary>
    private GameObject? _state;

    public void Dispose() => Engine.Reset();

    /// <summary>
    /// Read anew at each use because Restart replaces the component; it needs a Restart to have run
    /// first.
    /// </summary>
    private static RecordManager R => RecordManager.Instance!;

    /// <summary>The player state and the record component start again on the same store; the tables stay loaded.</summary>
    private PlayerInfo Restart()
    {
        // The old components must be gone before new ones are added, hence the immediate destroy.
        // The record component goes in ahead of the player state so that it is there when the
        // player state starts on the tick.
        Engine.DestroyImmediate(_state);
        _state = new GameObject("State");
        _state.AddComponent<RecordManager>();
        var p = _state.AddComponent<PlayerInfo>();
        Engine.Tick(TestWorld.Frame);
        return p;
    }

    /// <summary>Members on missions and at levels, bought slots, a medal, a book reward, counts of the day and the plain entries.</summary>
    private void Play()
    {
        TestWorld.Start(new() { Prefs = _prefs, Configure = s => s.Set("Device:Culture", "ko-KR") });
        var tables = new GameObject("Tables");
        tables.AddComponent<TableManager>();
        tables.AddComponent<Utility>();
        var p = Restart();
        // A new game has members 1 to 3, so these two become 4 and 5, and the crew [1, 4] below
        // mixes a starting member with an added one.
        p.AddSoldier(1);
        p.AddSoldier(2);
        var first = p.SoldierList[0];
        (first.nLevel, first.nExp, first.nAttack) = (3, 40, TableManager.Instance!.GetExpGrade(first.eGrade, 3)!.nPower);
        var work = p.dicSlot[MissionType.WORK][0];
        (work.eProgressType, work.SoldierList, work.uTraningValue, work.MSTime) = (ProgressType.PLAY, [1, 4], 50_000, Engine.Now);
        foreach (var n in work.SoldierList)
        {
            // The assignment in the member's record has to match the crew in the slot's record;
            // otherwise the baseline itself would hold a contradiction.
            p.SoldierList.Single(m => m.nIndex == n).cMissionInfo = new MissionInfo { nIndex = 1, eMissionType = MissionType.WORK };
        }
        var errand = new SlotInfo { nIndex = 2, eMissionType = MissionType.ERRAND, eProgressType = ProgressType.READY, bPurchase = true, bAutoPurchase = true, nMissionIndex = 3 };
        p.dicSlot[MissionType.ERRAND].Add(errand);
        // The slot is added by hand, so its number goes into the index list too; the medal below
        // is treated the same way.
        p.SlotIndexList[MissionType.ERRAND].Add(2);
        var medal = new MedalInfo(TableManager.Instance.cTableMedalList[0].nId) { nLevel = 4 };
        p.MedalList.Add(medal);
        p.MedalIndexList.Add(medal.nIndex);
        p.PXList[2].nCount = 1;
        p.cLibraryInfo.ErrandIndexList[0].eReceiveState = ReceiveState.RECEIVE;
        p.dicMiddleComplete[MissionType.ERRAND].nCompleteNumber = 3;
        (p.uCoin, p.nStar, p.cStatsInfo.nTabCount) = (12_345, 99, 321);
        R.Save(false);
        foreach (var entry in StoredEntries.Plain)
        {
            _prefs.SetInt(entry.Key, 1);
        }
    }

    [Fact]
    public void Each_row_of_a_played_store_damaged_in_every_way_costs_only_that_row()
    {
        Play();
        Restart();
        // The baseline is taken after a further start and save. Whatever an undamaged restart
        // writes is thus already in it and is not mistaken for the effect of damage.
        R.Save(false);
        var played = _prefs.Keys.ToDictionary(k => k, k => Row(_prefs, k), StringComparer.Ordinal);
        // Distinct is needed because ToDictionary throws on a repeated key.
        var names = R.RecordNames().Distinct().ToDictionary(RecordManager.StorageKey, n => n, StringComparer.Ordinal);
        Assert.All(played.Keys, k => Assert.True(names.ContainsKey(k) || StoredEntries.IsPlain(k), k));
        var faults = new List<string>();
        var cases = 0;

        foreach (var key in played.Keys.Order(StringComparer.Ordinal))
        {
            var name = names.GetValueOrDefault(key, key);
            // Damages reads the current row to decide which forms apply, so the store must be
            // whole before it is enumerated. ToList finishes that reading before the first damage
            // is done.
            Put(played);
            foreach (var (form, damage) in Damages(name, key).ToList())
            {
                Put(played);
                damage();
                cases++;
                try
                {
                    Restart();
                    R.Save(false);
                }
                catch (Exception e)
                {
                    // An exception is noted as a fault and the sweep goes on. The comparison is
                    // skipped, since the save may not have been reached.
                    faults.Add(name + " " + form + ": the start failed with " + e.GetType().Name + ": " + e.Message);
                    continue;
                }
                // The union of old and new keys catches rows that vanished and rows that appeared:
                // a missing row counts as null on either side. The damaged row itself is left out.
                var changed = played.Keys.Union(_prefs.Keys).Where(k => k != key && played.GetValueOrDefault(k) != (_prefs.HasKey(k) ? Row(_prefs, k) : null))
                    .Select(k => names.GetValueOrDefault(k, k)).Where(other => !Mended(name, other)).ToList();
                if (changed.Count > 0)
                {
                    faults.Add(name + " " + form + " changed " + string.Join(", ", changed));
                }
            }
        }

        // Three forms apply to every row, so 40 rows would give 120 cases without a single
        // record-specific one. Asking for more than that proves that the later forms in Damages
        // ran as well.
        Assert.True(cases > 3 * played.Count, "cases " + cases);
        Assert.True(faults.Count == 0, cases + " cases over " + played.Count + " rows; " + string.Join("\n", faults.Take(20)));
    }

    /// <summary>
    /// The rows a damaged row lets the start write beside itself: a member left out goes after the others in the
    /// index; a slot drawn again writes its taps, and its crew go home in their own records.
    /// </summary>
    private static bool Mended(string damaged, string other)
        => (damaged.StartsWith("SaveLoaderSOLDIER", StringComparison.Ordinal) && other == SC.SAVE_SOLDIER_INDEX)
            || (damaged.StartsWith("SaveLoaderMEDAL", StringComparison.Ordinal) && other == SC.SAVE_MEDAL_INDEX)
            || (damaged.StartsWith("SaveLoaderSLOT", StringComparison.Ordinal) && (other == damaged.Replace("SLOT", "TAP", StringComparison.Ordinal)
                || other.StartsWith("SaveLoaderSOLDIER", StringComparison.Ordinal)));

    /// <summary>
    /// Asking with two different defaults reveals the kind of row. A stored 7 answers 7 both times
    /// and becomes "#7"; a text row answers 1 and 2, so its string is taken. Put reads the "#" to
    /// write an integer back.
    /// </summary>
    private static string Row(IPreferences prefs, string key)
        => prefs.GetInt(key, 1) == prefs.GetInt(key, 2) ? "#" + prefs.GetInt(key).ToString(CultureInfo.InvariantCulture) : prefs.GetString(key);

    private void Put(Dictionary<string, string> rows)
    {
        // Clearing first removes rows that the previous case may have added, which overwriting
        // would leave behind.
        _prefs.DeleteAll();
        foreach (var (key, value) in rows)
        {
            if (value.StartsWith('#'))
            {
                _prefs.SetInt(key, int.Parse(value[1..], CultureInfo.InvariantCulture));
            }
            else
            {
                _prefs.SetString(key, value);
            }
        }
    }

    /// <summary>Every way the row can be damaged.</summary>
    private IEnumerable<(string Form, Action Damage)> Damages(string name, string key)
    {
        yield return ("deleted", () => _prefs.DeleteKey(key));
        yield return ("emptied", () => _prefs.SetString(key, ""));
        var isNumber = _prefs.GetInt(key, 1) == _prefs.GetInt(key, 2);
        yield return ("of the other kind", isNumber ? () => _prefs.SetString(key, "7") : () => _prefs.SetInt(key, 7));
        // What follows needs a record that LoadInfo can read by name. Integer rows, and keys not
        // made of 32 lowercase hex digits, stop here with three forms.
        if (isNumber || !key.All(char.IsAsciiHexDigitLower) || key.Length != 32)
        {
            yield break;
        }
        var text = RecordManager.LoadInfo(name)!;
        if (!text.StartsWith('{'))
        {
            if (name.StartsWith("SaveLoaderBASE", StringComparison.Ordinal) || name.EndsWith("TOUCH", StringComparison.Ordinal))
            {
                yield return ("outside its bounds", () => RecordManager.SaveInfo(name, "-1"));
            }
            yield break;
        }
        var members = JsonSerializer.Deserialize<Dictionary<string, string>>(text)!;
        // Collects the digits at the end of the name: "SaveLoaderSOLDIER12" gives "12" and
        // "SaveLoaderSLOTWORK.1" gives "1". A name that ends in another character gives null and
        // gets no own-number case.
        var own = name.Length > 0 && char.IsAsciiDigit(name[^1]) ? new string([.. name.Reverse().TakeWhile(char.IsAsciiDigit).Reverse()]) : null;
        var number = members.FirstOrDefault(m => own is not null && m.Value == own && (m.Key.EndsWith("INDEX." + own, StringComparison.Ordinal)
            || m.Key.EndsWith(name + "INDEX", StringComparison.Ordinal) || m.Key.EndsWith("UITYPE." + own, StringComparison.Ordinal)));
        // FirstOrDefault on pairs returns a default pair, not null, when nothing matches, so the
        // key is what has to be tested.
        if (number.Key is not null)
        {
            yield return ("told another record's number", () => Rewrite(name, members, number.Key, (int.Parse(own!, CultureInfo.InvariantCulture) + 1).ToString(CultureInfo.InvariantCulture)));
        }
        // Takes the first bounded member it finds, so one field per record is spoiled here.
        var bounded = members.Keys.FirstOrDefault(m => BoundFields(name).Any(f => m.Contains(f, StringComparison.Ordinal)));
        if (bounded is not null)
        {
            yield return ("outside its bounds", () => Rewrite(name, members, bounded, int.MinValue.ToString(CultureInfo.InvariantCulture)));
        }
    }

    private static IEnumerable<string> BoundFields(string name)
    {
        // Returns fragments to look for in member names. The closing dot keeps a field from
        // matching a longer one that begins alike, while slot members carry the whole record name
        // in front instead. A name of no listed kind gives an empty list and so no bounds case.
        if (name.StartsWith("SaveLoaderSOLDIER", StringComparison.Ordinal))
        {
            return RecordBounds.Member.Select(static b => "INFO" + b.Field + ".");
        }
        if (name.StartsWith("SaveLoaderMEDAL", StringComparison.Ordinal))
        {
            return RecordBounds.Medal.Select(static b => "INFO" + b.Field + ".");
        }
        if (name.StartsWith("SaveLoaderSLOT", StringComparison.Ordinal))
        {
            return RecordBounds.Slot.Where(static b => b.Field != "SOLDIERCOUNT").Select(b => name + b.Field);
        }
        if (name.StartsWith("SaveLoaderPX", StringComparison.Ordinal))
        {
            return RecordBounds.PX.Select(static b => b.Field + ".");
        }
        if (name.StartsWith("SaveLoaderLIBRARY", StringComparison.Ordinal))
        {
            return RecordBounds.Book.Select(static b => b.Field + ".");
        }
        return name.StartsWith("SaveLoaderMIDDLE_COMPLETE", StringComparison.Ordinal) ? RecordBounds.Milestone.Select(static b => b.Field + ".") : [];
    }

    private static void Rewrite(string name, Dictionary<string, string> members, string member, string value)
    {
        // Works on a copy because the damage actions of one row share the same dictionary;
        // changing it would carry one case's damage into the next.
        var changed = new Dictionary<string, string>(members, StringComparer.Ordinal) { [member] = value };
        RecordManager.SaveInfo(name, JsonSerializer.Serialize(changed));
    }
}
