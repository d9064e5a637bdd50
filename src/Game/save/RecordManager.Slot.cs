
namespace Game;

// Slot, tap and index records.
public partial class RecordManager
{
    // How far past the last record found a rebuilt index still looks: members are numbered one after another, a
    // gap is a run of members sold; a kind has a few bought slots at most.
    private const int SoldierGap = 10_000;
    private const int SlotGap = 100;

    // The members of a slot's record that repeat its number and its mission kind.
    internal const string SlotOwnIndex = "INDEX";
    internal const string SlotOwnKind = "MISSIONTYPE";

    /// <summary>
    /// Writes one slot with its index and tap records. <paramref name="_bFirst"/> writes only when the slot record
    /// is absent, and leaves a stored index as it is.
    /// </summary>
    public void Save_Slot(MissionType _eMission, SlotInfo _cSI, bool _bFirst = false, bool _bWating = false)
    {
        if (Gated(_bWating))
        {
            return;
        }
        var name = SlotName(_eMission, _cSI.nIndex);
        if (_bFirst && HasData(name))
        {
            return;
        }
        var p = Player;
        if (!p.SlotIndexList.TryGetValue(_eMission, out var numbers))
        {
            numbers = [];
            p.SlotIndexList[_eMission] = numbers;
        }
        if (!numbers.Contains(_cSI.nIndex))
        {
            numbers.Add(_cSI.nIndex);
        }
        // The start's first write of a slot comes before the load: a stored index there lists slots the state does
        // not know yet, and rewriting it from the state would drop them; so would a new index beside slot records
        // the lost one listed, which the load lists again.
        if (!_bFirst || (!HasData(SlotIndexName(_eMission)) && Rebuild(n => SlotName(_eMission, n), SlotGap).Count == 0))
        {
            Save_SlotIndex(_eMission, _bWating);
        }
        SaveInfo(name, SlotText(name, _cSI));
        Save_Tap(_eMission, _cSI, _bWating);
    }

    /// <summary>Writes every slot of every kind.</summary>
    public void Save_Slot(bool _bWating)
    {
        foreach (var (kind, slots) in Player.dicSlot)
        {
            foreach (var slot in slots)
            {
                Save_Slot(kind, slot, false, _bWating);
            }
        }
    }

    /// <summary>
    /// Deletes the slot and tap records of every kind that its index no longer lists: the slots a re-founding let
    /// go, bought or running. Called once the shrunk index is written, in the same frame's commit, so a later
    /// rebuilt index cannot bring them back, and a failure in between leaves only records no index lists.
    /// </summary>
    public void Remove_UnlistedSlots()
    {
        if (Gated(false))
        {
            return;
        }
        var p = Player;
        foreach (var kind in SlotKinds)
        {
            var listed = p.SlotIndexList.TryGetValue(kind, out var numbers) ? new HashSet<int>(numbers) : [];
            var stored = Rebuild(n => SlotName(kind, n), SlotGap).Union(Rebuild(n => TapName(kind, n), SlotGap));
            foreach (var n in stored.Where(n => !listed.Contains(n)).ToList())
            {
                DeleteData(SlotName(kind, n));
                DeleteData(TapName(kind, n));
            }
        }
    }

    public void Save_Tap(MissionType _eMission, SlotInfo _cSI, bool _bWating = false)
    {
        if (Gated(_bWating))
        {
            return;
        }
        SaveInfo(TapName(_eMission, _cSI.nIndex), RecordText.Number(_cSI.uTapValue));
    }

    public void Save_Tap(bool _bWating)
    {
        foreach (var (kind, slots) in Player.dicSlot)
        {
            foreach (var slot in slots)
            {
                Save_Tap(kind, slot, _bWating);
            }
        }
    }

    public void Save_SlotIndex(MissionType _eMission, bool _bWating)
    {
        if (Gated(_bWating) || !Player.SlotIndexList.TryGetValue(_eMission, out var numbers) || numbers.Count == 0)
        {
            return;
        }
        SaveInfo(SlotIndexName(_eMission), RecordText.Index(numbers));
    }

    /// <summary>Writes the member index record, members left out of the roster included; an empty list deletes it.</summary>
    public void Save_SoldierIndex(bool _bWating) => SaveIndex(SC.SAVE_SOLDIER_INDEX, Player.SoldierIndexList, _soldiersOutOfPlay, _bWating);

    /// <summary>Writes the medal index record, medals left out of play included; an empty list deletes it.</summary>
    public void Save_MedalIndex(bool _bWating) => SaveIndex(SC.SAVE_MEDAL_INDEX, Player.MedalIndexList, _medalsOutOfPlay, _bWating);

    public bool Load_SlotIndex(MissionType _eMission)
        => LoadIndex(SlotIndexName(_eMission), listed => Unlisted(Rebuild(n => SlotName(_eMission, n), SlotGap), listed), list => Refill(Player.SlotIndexList, _eMission, list));

    public bool Load_SoldierIndex()
        => LoadIndex(SC.SAVE_SOLDIER_INDEX, RebuildMembers, list => Refill(Player.SoldierIndexList, list));

    public bool Load_MedalIndex()
        => LoadIndex(SC.SAVE_MEDAL_INDEX, listed => Unlisted(RebuildMedals(), listed), list => Refill(Player.MedalIndexList, list));

    /// <summary>
    /// Reads the slots of every kind; a kind without an index record keeps the slots built before, and a damaged
    /// index is rebuilt from the slot records present. A listed slot whose record is absent or damaged gets a new
    /// mission drawn from its table, as a bought slot does.
    /// </summary>
    public void Load_Slot()
    {
        var p = Player;
        var redraw = new List<SlotInfo>();
        var read = false;
        foreach (var kind in p.dicSlot.Keys.ToArray())
        {
            if (!Load_SlotIndex(kind))
            {
                continue;
            }
            var slots = new List<SlotInfo>();
            redraw.Clear();
            foreach (var n in p.SlotIndexList[kind])
            {
                var slot = new SlotInfo { nIndex = n };
                Load_Tap(kind, slot);
                switch (ReadSlot(kind, slot))
                {
                    case ReadResult.Read:
                        read = true;
                        break;
                    case ReadResult.Damaged:
                        SalvagePaid(kind, slot);
                        redraw.Add(slot);
                        break;
                    case ReadResult.Absent:
                        HDL.LogError("listed slot without a record drawn again", SlotName(kind, n));
                        redraw.Add(slot);
                        break;
                }
                slots.Add(slot);
            }
            Refill(p.dicSlot, kind, slots);
            foreach (var slot in redraw)
            {
                p.RedrawSlot(kind, slot);
            }
            foreach (var slot in slots)
            {
                if (p.StartBoughtErrand(slot))
                {
                    HDL.LogError("errand slot with its automatic start bought found waiting, started", SlotName(kind, slot.nIndex));
                    Save_Slot(kind, slot);
                }
            }
        }
        if (read)
        {
            HDL.Log("=============LOAD TAP=============");
            HDL.Log("=============LOAD SLOT=============");
        }
    }

    public void Load_Tap(MissionType _eMission, SlotInfo _cSI)
        => Read(TapName(_eMission, _cSI.nIndex), text => _cSI.uTapValue = RecordText.ReadLong(text));

    /// <summary>Reads one slot record over the slot; the stored work has the slot's tap total taken off.</summary>
    public void Load_Slot(MissionType _eMission, SlotInfo _cSI) => ReadSlot(_eMission, _cSI);

    private ReadResult ReadSlot(MissionType _eMission, SlotInfo _cSI)
    {
        var name = SlotName(_eMission, _cSI.nIndex);
        var tapDamaged = false;
        var result = ReadObject(name, m =>
        {
            var count = RecordText.ReadInt(RecordText.Member(m, name + "SOLDIERCOUNT"));
            if (count < 0 || count > m.Count)
            {
                throw new RecordDamagedException("the crew count is not the number of crew members the record holds");
            }
            var crew = new List<int>(count);
            for (var i = 0; i < count; i++)
            {
                crew.Add(RecordText.ReadInt(RecordText.Member(m, name + "SOLDIER." + RecordText.Number(i))));
            }
            var index = RecordText.ReadInt(RecordText.Member(m, name + SlotOwnIndex));
            var mission = RecordText.ReadInt(RecordText.Member(m, name + "MISSIONINDEX"));
            var type = (MissionType)RecordText.ReadInt(RecordText.Member(m, name + SlotOwnKind));
            var progress = (ProgressType)RecordText.ReadInt(RecordText.Member(m, name + "PROGRESSTYPE"));
            var purchase = RecordText.ReadBool(RecordText.Member(m, name + "PURCHASE"));
            var auto = RecordText.ReadBool(RecordText.Member(m, name + "AUTOPURCHASE"));
            var work = RecordText.ReadLong(RecordText.Member(m, name + "TRAININGVALUE"));
            // A start ahead of the clock (the clock was set back) is no damage: the running slot goes on from now.
            var time = RecordText.ReadDate(RecordText.Member(m, name + "MSTIME"), StoredHorizons.SlotHorizon(_eMission));
            var attack = RecordText.ReadInt(RecordText.Member(m, name + "totalattack"));
            var rate = RecordText.ReadInt(RecordText.Member(m, name + "successrate"));
            var field = m.TryGetValue(name + "field_id", out var f) ? RecordText.ReadInt(f) : 1;
            if (index != _cSI.nIndex || type != _eMission)
            {
                throw new RecordDamagedException("the record's own number or kind disagrees with its name");
            }
            var read = new SlotInfo
            {
                nIndex = index,
                nMissionIndex = mission,
                eMissionType = type,
                eProgressType = progress,
                uTraningValue = work,
                nTotalAttack = attack,
                nSuccessRate = rate,
                nFieldID = field,
                SoldierList = crew,
            };
            StoredState.BoundsOf<SlotInfo>(K(SaveType.SLOT))?.Check(read);
            // The taps are taken off the work the mission started with, so they can never exceed it.
            var tap = _cSI.uTapValue;
            if (tap < 0 || tap > work)
            {
                tapDamaged = true;
                tap = 0;
            }
            _cSI.uTapValue = tap;
            _cSI.nIndex = index;
            _cSI.nMissionIndex = mission;
            _cSI.eMissionType = type;
            _cSI.eProgressType = progress;
            _cSI.bPurchase = purchase;
            _cSI.bAutoPurchase = auto;
            _cSI.uTraningValue = work - tap;
            _cSI.MSTime = time;
            _cSI.nTotalAttack = attack;
            _cSI.nSuccessRate = rate;
            _cSI.nFieldID = field;
            _cSI.SoldierList = crew;
        }, "damaged slot record drawn again");
        if (tapDamaged)
        {
            ReportDamage("damaged tap record read as 0", TapName(_eMission, _cSI.nIndex), new RecordDamagedException("the taps are negative or exceed the mission's work"));
        }
        return result;
    }

    /// <summary>
    /// What a damaged slot record still tells of what was paid for it: the slot and a bought automatic start stay
    /// with the slot drawn again. Its crew is not read: the load sends home every member no crew lists.
    /// </summary>
    private void SalvagePaid(MissionType kind, SlotInfo slot)
    {
        var name = SlotName(kind, slot.nIndex);
        Dictionary<string, string>? m;
        try
        {
            m = GetLoadData(name);
        }
        catch (Exception e) when (e is not InsufficientExecutionStackException)
        {
            return;
        }
        if (m is null)
        {
            return;
        }
        slot.bPurchase = !m.TryGetValue(name + "PURCHASE", out var purchase) || !TryBool(purchase, out var bought) || bought;
        slot.bAutoPurchase = m.TryGetValue(name + "AUTOPURCHASE", out var auto) && TryBool(auto, out var automatic) && automatic;
    }

    private static bool TryBool(string text, out bool value)
    {
        try
        {
            value = RecordText.ReadBool(text);
            return true;
        }
        catch (RecordDamagedException)
        {
            value = false;
            return false;
        }
    }

    /// <summary>
    /// Holds every member's assignment to the crews out at work, in the member's own record, at the start and at a
    /// restore. A busy member no such crew of his kind names (his slot is gone, waits or was drawn again, or its crew
    /// does not name him) would never be freed by a result, so he is sent home; a member such a crew names (idle, or
    /// busy where no crew names him) works there until its result frees him, so that he is in no second crew. One
    /// line each, and their records written with the member index once. A member named by more than one crew out at
    /// work (a backup made elsewhere, or damage) stays in the first, in the order of the kinds and their slots, and is
    /// taken out of the others, whose records are written again: each result would pay him, and a third crew could
    /// take him after the first. A backup holding any of these restores mended so, rather than being refused: nothing
    /// in it is lost. Before all this, every crew loses the numbers of no member (see <see cref="TakeOutNoMembers"/>),
    /// and after it a mission whose crew at work either mend left with nobody ends without pay.
    /// </summary>
    internal void MatchAssignmentsToCrews()
    {
        var p = Player;
        var leftWithNobody = new List<(MissionType Kind, SlotInfo Slot)>();
        TakeOutNoMembers(p, leftWithNobody);
        var listed = new HashSet<(MissionType, int)>();
        var firstListing = new Dictionary<int, (MissionType Kind, int Slot)>();
        var mended = new List<(MissionType Kind, SlotInfo Slot)>();
        var takenOut = new Dictionary<int, List<string>>();
        foreach (var (kind, slots) in p.dicSlot)
        {
            foreach (var slot in slots.Where(CrewAtWork))
            {
                var crew = slot.SoldierList;
                for (var i = 0; i < crew.Count; i++)
                {
                    var n = crew[i];
                    if (firstListing.TryAdd(n, (kind, slot.nIndex)))
                    {
                        listed.Add((kind, n));
                        continue;
                    }
                    if (!takenOut.TryGetValue(n, out var others))
                    {
                        takenOut[n] = others = [];
                    }
                    others.Add(SlotName(kind, slot.nIndex));
                    crew.RemoveAt(i--);
                    if (mended.Count == 0 || mended[^1].Slot != slot)
                    {
                        mended.Add((kind, slot));
                    }
                }
            }
        }
        foreach (var (kind, slot) in mended)
        {
            Save_Slot(kind, slot);
            if (slot.SoldierList.Count == 0)
            {
                leftWithNobody.Add((kind, slot));
            }
        }
        EndWithoutPay(p, leftWithNobody);
        foreach (var (n, others) in takenOut)
        {
            var first = firstListing[n];
            HDL.LogError("member named by more than one crew at work kept in the first, taken out of the others", SoldierName(n), SlotName(first.Kind, first.Slot), string.Join(", ", others));
        }
        var matched = new List<SoldierInfo>();
        foreach (var member in p.SoldierList)
        {
            var info = member.cMissionInfo;
            if (info.eMissionType != MissionType.NONE && listed.Contains((info.eMissionType, member.nIndex)))
            {
                continue;
            }
            if (firstListing.TryGetValue(member.nIndex, out var crew))
            {
                (info.nIndex, info.eMissionType) = (crew.Slot, crew.Kind);
                // A member taken out of a second crew has had his line.
                if (!takenOut.ContainsKey(member.nIndex))
                {
                    HDL.LogError("member a crew names put to its mission", SoldierName(member.nIndex), SlotName(crew.Kind, crew.Slot));
                }
            }
            else if (info.eMissionType != MissionType.NONE)
            {
                (info.nIndex, info.eMissionType) = (0, MissionType.NONE);
                HDL.LogError("busy member no crew names sent home", SoldierName(member.nIndex));
            }
            else
            {
                continue;
            }
            matched.Add(member);
        }
        Save_Soldiers(matched, false);
    }

    /// <summary>
    /// Takes out of every crew, out at work or waiting, each number that is no member's, neither in the roster nor
    /// kept out of play: damage leaves one (a crew number changed but readable, a member's record lost with the
    /// index), no result could free him, and a backup refuses a slot whose crew names him. One line for them all,
    /// and each crew mended written again, so the next start finds nothing to take out. The crews at work left with
    /// nobody are added to <paramref name="leftWithNobody"/>.
    /// </summary>
    private void TakeOutNoMembers(PlayerInfo p, List<(MissionType Kind, SlotInfo Slot)> leftWithNobody)
    {
        HashSet<int>? members = null;
        List<string>? takenOut = null;
        foreach (var (kind, slots) in p.dicSlot)
        {
            foreach (var slot in slots)
            {
                var crew = slot.SoldierList;
                if (crew.Count == 0)
                {
                    continue;
                }
                members ??= [.. p.SoldierList.Select(static m => m.nIndex)];
                var before = crew.Count;
                var numbers = new List<int>();
                crew.RemoveAll(n =>
                {
                    if (members.Contains(n) || _soldiersOutOfPlaySet.Contains(n))
                    {
                        return false;
                    }
                    numbers.Add(n);
                    return true;
                });
                if (crew.Count == before)
                {
                    continue;
                }
                (takenOut ??= []).Add(SlotName(kind, slot.nIndex) + " " + string.Join(" ", numbers.Select(static n => RecordText.Number(n))));
                Save_Slot(kind, slot);
                if (crew.Count == 0 && CrewAtWork(slot))
                {
                    leftWithNobody.Add((kind, slot));
                }
            }
        }
        if (takenOut is not null)
        {
            HDL.LogError("crew numbers of no member taken out", string.Join(", ", takenOut));
        }
    }

    /// <summary>
    /// Ends the mission of each crew at work the start left with nobody: nobody did it, so its result would pay for
    /// nothing. It ends as a failed mission does, with no pay, no milestone and its next mission drawn, one line
    /// each. An errand has no crew: the load holds its crew to none.
    /// </summary>
    private void EndWithoutPay(PlayerInfo p, List<(MissionType Kind, SlotInfo Slot)> leftWithNobody)
    {
        foreach (var (kind, slot) in leftWithNobody)
        {
            if (TableManager.Instance is null || Utility.Instance is null)
            {
                continue;
            }
            p.CreateDefaultSlot(kind, slot);
            HDL.LogError("mission of a crew at work left with nobody ended without pay", SlotName(kind, slot.nIndex));
        }
    }

    /// <summary>Whether the slot's crew is out on its mission: a waiting slot's start replaces any crew it names, and no result frees one.</summary>
    internal static bool CrewAtWork(SlotInfo slot) => slot.eProgressType is ProgressType.PLAY or ProgressType.TAB or ProgressType.RESULT;

    internal string SlotName(MissionType kind, int index) => string.Concat(K(SaveType.SLOT), kind.ToString(), ".", RecordText.Number(index));

    /// <summary>What <see cref="SlotName"/> gives before the number.</summary>
    private string SlotStart(MissionType kind) => string.Concat(K(SaveType.SLOT), kind.ToString(), ".");

    /// <summary>Whether the store holds the slot's record; none while the component has no record names.</summary>
    internal bool HoldsSlot(MissionType kind, int index) => dicKey.ContainsKey(SaveType.SLOT) && HasData(SlotName(kind, index));

    internal string TapName(MissionType kind, int index) => string.Concat(K(SaveType.TAP), kind.ToString(), ".", RecordText.Number(index));

    /// <summary>What <see cref="TapName"/> gives before the number.</summary>
    private string TapStart(MissionType kind) => string.Concat(K(SaveType.TAP), kind.ToString(), ".");

    internal static string SlotIndexName(MissionType kind) => SC.SAVE_SLOT_INDEX + kind.ToString();

    /// <summary>
    /// The slot record. The work is stored with the slot's tap total added back, because the load takes the tap
    /// record off it again; so every write, the whole save's of a running slot included, loads back exactly.
    /// </summary>
    private static string SlotText(string p, SlotInfo s)
    {
        var w = RecordText.BeginObject();
        w.WriteString(p + SlotOwnIndex, RecordText.Number(s.nIndex));
        w.WriteString(p + "MISSIONINDEX", RecordText.Number(s.nMissionIndex));
        w.WriteString(p + SlotOwnKind, RecordText.Number((int)s.eMissionType));
        w.WriteString(p + "PROGRESSTYPE", RecordText.Number((int)s.eProgressType));
        w.WriteString(p + "PURCHASE", RecordText.Bool(s.bPurchase));
        w.WriteString(p + "AUTOPURCHASE", RecordText.Bool(s.bAutoPurchase));
        w.WriteString(p + "TRAININGVALUE", RecordText.Number(SaturatingAdd(s.uTraningValue, s.uTapValue)));
        w.WriteString(p + "MSTIME", RecordText.Date(s.MSTime));
        w.WriteString(p + "totalattack", RecordText.Number(s.nTotalAttack));
        w.WriteString(p + "successrate", RecordText.Number(s.nSuccessRate));
        w.WriteString(p + "field_id", RecordText.Number(s.nFieldID));
        w.WriteString(p + "SOLDIERCOUNT", RecordText.Number(s.SoldierList.Count));
        for (var i = 0; i < s.SoldierList.Count; i++)
        {
            w.WriteString(p + "SOLDIER." + RecordText.Number(i), RecordText.Number(s.SoldierList[i]));
        }
        return RecordText.EndObject(w);
    }

    private static long SaturatingAdd(long a, long b)
    {
        var sum = a + b;
        return ((a ^ sum) & (b ^ sum)) < 0 ? (a < 0 ? long.MinValue : long.MaxValue) : sum;
    }

    private void SaveIndex(string name, List<int> list, List<int> outOfPlay, bool _bWating)
    {
        if (Gated(_bWating))
        {
            return;
        }
        if (list.Count == 0 && outOfPlay.Count == 0)
        {
            DeleteData(name);
            return;
        }
        if (outOfPlay.Count == 0)
        {
            SaveInfo(name, RecordText.Index(list));
            return;
        }
        // The numbers left out of play go after the roster's, each once; a set keeps this linear in both.
        var all = new List<int>(list.Count + outOfPlay.Count);
        var seen = new HashSet<int>(list.Count + outOfPlay.Count);
        foreach (var n in list)
        {
            if (seen.Add(n))
            {
                all.Add(n);
            }
        }
        foreach (var n in outOfPlay)
        {
            if (seen.Add(n))
            {
                all.Add(n);
            }
        }
        SaveInfo(name, RecordText.Index(all));
    }

    /// <summary>Replaces a list's contents in place, so whoever holds the list sees the loaded entries.</summary>
    private static void Refill<T>(List<T> list, List<T> loaded)
    {
        list.Clear();
        list.AddRange(loaded);
    }

    private static void Refill<TKey, T>(Dictionary<TKey, List<T>> map, TKey key, List<T> loaded)
        where TKey : notnull
    {
        if (map.TryGetValue(key, out var list))
        {
            Refill(list, loaded);
        }
        else
        {
            map[key] = loaded;
        }
    }

    /// <summary>
    /// Reads an index record into its list. An index that cannot be read for any reason (absent, an empty text, a
    /// row of a kind the store does not know, damaged, a count that is not the number of its numbers) while records
    /// of its kind are stored is rebuilt from them, with one line, and written at once; with no record beside it the
    /// result is false and the list built before stays (a new guild). A readable index that leaves out stored
    /// records of its kind gets them back after its own numbers, with one line, and is written at once. A number
    /// listed twice counts once, where it first stands, with one line.
    /// </summary>
    /// <param name="stored">The numbers of the kind's stored records that are not among those given, in rising order.</param>
    private static bool LoadIndex(string name, Func<IReadOnlySet<int>, List<int>> stored, Action<List<int>> apply)
    {
        List<int>? list = null;
        var key = StorageKey(name);
        var result = Engine.Prefs.HasKey(key) && Engine.Prefs.GetString(key).Length == 0 && Engine.Prefs.GetInt(key, 1) != Engine.Prefs.GetInt(key, 2)
            ? ReadResult.Absent
            : Read(name, text => list = RecordText.ReadIndex(text), "damaged index rebuilt from the records present");
        if (result != ReadResult.Read)
        {
            var found = stored(new HashSet<int>());
            if (found.Count == 0)
            {
                if (result == ReadResult.Damaged)
                {
                    HDL.LogError("damaged index has no record beside it; the list built before stays", name);
                }
                return false;
            }
            if (result == ReadResult.Absent)
            {
                s_damagedCount++;
                HDL.LogError("unreadable index rebuilt from the records present", name, "found " + RecordText.Number(found.Count));
            }
            list = found;
            SaveInfo(name, RecordText.Index(list));
        }
        list = FirstOfEach(name, list!);
        if (result == ReadResult.Read && stored(new HashSet<int>(list)) is { Count: > 0 } left)
        {
            s_damagedCount++;
            HDL.LogError("stored records the index left out taken back", name, "count " + RecordText.Number(left.Count), "first " + RecordText.Number(left[0]));
            list.AddRange(left);
            SaveInfo(name, RecordText.Index(list));
        }
        apply(list);
        return true;
    }

    private static List<int> Unlisted(List<int> found, IReadOnlySet<int> listed) => found.FindAll(n => !listed.Contains(n));

    private static List<int> FirstOfEach(string name, List<int> list)
    {
        var seen = new HashSet<int>(list.Count);
        var kept = new List<int>(list.Count);
        foreach (var n in list)
        {
            if (seen.Add(n))
            {
                kept.Add(n);
            }
        }
        if (kept.Count < list.Count)
        {
            HDL.LogError("index lists numbers more than once; each counts where it first stands", name, "repeats " + RecordText.Number(list.Count - kept.Count));
        }
        return kept;
    }

    /// <summary>
    /// The numbers from 1 up whose record is in the store. Numbers are given in rising order and a gap is left only
    /// by a record removed since, so the search stops <paramref name="gap"/> numbers past the last one found.
    /// </summary>
    private static List<int> Rebuild(Func<int, string> recordName, int gap)
    {
        // The store's own look-up, not a copy of its keys: the start asks this of every kind.
        var prefs = Engine.Prefs;
        var found = new List<int>();
        for (long n = 1, last = 0; n <= last + gap && n <= int.MaxValue; n++)
        {
            if (prefs.HasKey(StorageKey(recordName((int)n))))
            {
                found.Add((int)n);
                last = n;
            }
        }
        return found;
    }

    /// <summary>A medal's number is its table row's, so the rows name every medal there can be.</summary>
    private List<int> RebuildMedals()
    {
        var prefs = Engine.Prefs;
        var found = new List<int>();
        foreach (var row in TableManager.Instance?.cTableMedalList ?? [])
        {
            if (prefs.HasKey(StorageKey(MedalName(row.nId))))
            {
                found.Add(row.nId);
            }
        }
        return found;
    }
}
