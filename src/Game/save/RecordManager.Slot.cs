namespace Game;

// Slot and tap records.
public partial class RecordManager
{
    // The members of a slot's record that repeat its number and its mission kind.
    internal const string SlotOwnIndex = "INDEX";
    internal const string SlotOwnKind = "MISSIONTYPE";

    /// <summary>Writes one slot with its index and tap records.</summary>
    public void Save_Slot(MissionType _eMission, SlotInfo _cSI, bool _bWating = false)
    {
        if (Gated(_bWating))
        {
            return;
        }
        var name = SlotName(_eMission, _cSI.nIndex);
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
        Save_SlotIndex(_eMission, _bWating);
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
                Save_Slot(kind, slot, _bWating);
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
    /// Reads the slots of every kind; when the store holds no slot of any kind the slots built before are written, and
    /// a damaged index is rebuilt from the slot records present. A listed slot whose record is absent or damaged gets a new
    /// mission drawn from its table, as a bought slot does; so does slot 1, which every guild holds, absent with its
    /// place in the index, or with the whole kind while other kinds are stored (see
    /// <see cref="PlayerInfo.DrawAbsentFirstSlots"/>).
    /// </summary>
    public void Load_Slot()
    {
        var p = Player;
        var redraw = new List<SlotInfo>();
        var read = false;
        var none = new List<MissionType>();
        foreach (var kind in p.dicSlot.Keys.ToArray())
        {
            if (!Load_SlotIndex(kind))
            {
                none.Add(kind);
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
        foreach (var kind in none)
        {
            if (none.Count < p.dicSlot.Count)
            {
                // Other kinds are stored, so this guild is not new: the kind lost its only slots with its index, and
                // its slot 1 is drawn again as an absent one is, from the guild's own field.
                p.dicSlot[kind].Clear();
                p.SlotIndexList[kind].Clear();
                continue;
            }
            // The store holds no slot of any kind: a new guild's slots, built before, are written.
            foreach (var slot in p.dicSlot[kind])
            {
                Save_Slot(kind, slot);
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
