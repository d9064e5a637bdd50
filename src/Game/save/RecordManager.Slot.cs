namespace Game;

// Slot and tap records, and the start's crew mend.
public partial class RecordManager
{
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
}
