namespace Game;

// Slot, tap and index records.
public partial class RecordManager
{
    /// <summary>
    /// Writes one slot with its index and tap records. <paramref name="_bFirst"/> writes only when the slot record
    /// is absent.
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
                Save_Slot(kind, slot, false, _bWating);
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
        => LoadIndex(SlotIndexName(_eMission), list => Refill(Player.SlotIndexList, _eMission, list));

    public bool Load_SoldierIndex() => LoadIndex(SC.SAVE_SOLDIER_INDEX, list => Refill(Player.SoldierIndexList, list));

    public bool Load_MedalIndex() => LoadIndex(SC.SAVE_MEDAL_INDEX, list => Refill(Player.MedalIndexList, list));

    /// <summary>
    /// Reads the slots of every kind; a kind without an index record keeps the slots built before. A listed slot
    /// whose record is absent or damaged gets a new mission drawn from its table, as a bought slot does.
    /// </summary>
    public void Load_Slot()
    {
        var p = Player;
        var redraw = new List<SlotInfo>();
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
                HDL.Log("=============LOAD TAP=============");
                switch (ReadSlot(kind, slot))
                {
                    case ReadResult.Damaged:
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
        }
    }

    public void Load_Tap(MissionType _eMission, SlotInfo _cSI)
        => Read(TapName(_eMission, _cSI.nIndex), text => _cSI.uTapValue = RecordText.ReadLong(text));

    /// <summary>Reads one slot record over the slot; the stored work has the slot's tap total taken off.</summary>
    public void Load_Slot(MissionType _eMission, SlotInfo _cSI) => ReadSlot(_eMission, _cSI);

    private ReadResult ReadSlot(MissionType _eMission, SlotInfo _cSI)
    {
        var name = SlotName(_eMission, _cSI.nIndex);
        var result = ReadObject(name, m =>
        {
            var count = RecordText.ReadInt(RecordText.Member(m, name + "SOLDIERCOUNT"));
            if (count < 0)
            {
                throw new RecordDamagedException("the crew count is negative");
            }
            var crew = new List<int>(count);
            for (var i = 0; i < count; i++)
            {
                crew.Add(RecordText.ReadInt(RecordText.Member(m, name + "SOLDIER." + RecordText.Number(i))));
            }
            var index = RecordText.ReadInt(RecordText.Member(m, name + "INDEX"));
            var mission = RecordText.ReadInt(RecordText.Member(m, name + "MISSIONINDEX"));
            var type = (MissionType)RecordText.ReadInt(RecordText.Member(m, name + "MISSIONTYPE"));
            var progress = (ProgressType)RecordText.ReadInt(RecordText.Member(m, name + "PROGRESSTYPE"));
            var purchase = RecordText.ReadBool(RecordText.Member(m, name + "PURCHASE"));
            var auto = RecordText.ReadBool(RecordText.Member(m, name + "AUTOPURCHASE"));
            var work = RecordText.ReadLong(RecordText.Member(m, name + "TRAININGVALUE"));
            var time = RecordText.ReadDate(RecordText.Member(m, name + "MSTIME"));
            var attack = RecordText.ReadInt(RecordText.Member(m, name + "totalattack"));
            var rate = RecordText.ReadInt(RecordText.Member(m, name + "successrate"));
            var field = m.TryGetValue(name + "field_id", out var f) ? RecordText.ReadInt(f) : 1;
            _cSI.nIndex = index;
            _cSI.nMissionIndex = mission;
            _cSI.eMissionType = type;
            _cSI.eProgressType = progress;
            _cSI.bPurchase = purchase;
            _cSI.bAutoPurchase = auto;
            _cSI.uTraningValue = work - _cSI.uTapValue;
            _cSI.MSTime = time;
            _cSI.nTotalAttack = attack;
            _cSI.nSuccessRate = rate;
            _cSI.nFieldID = field;
            _cSI.SoldierList = crew;
        }, "damaged slot record drawn again");
        if (result == ReadResult.Read)
        {
            HDL.Log("=============LOAD SLOT=============");
        }
        return result;
    }

    internal string SlotName(MissionType kind, int index) => string.Concat(K(SaveType.SLOT), kind.ToString(), ".", RecordText.Number(index));

    internal string TapName(MissionType kind, int index) => string.Concat(K(SaveType.TAP), kind.ToString(), ".", RecordText.Number(index));

    internal static string SlotIndexName(MissionType kind) => SC.SAVE_SLOT_INDEX + kind.ToString();

    /// <summary>
    /// The slot record. The work is stored with the slot's tap total added back, because the load takes the tap
    /// record off it again; so every write, the whole save's of a running slot included, loads back exactly.
    /// </summary>
    private static string SlotText(string p, SlotInfo s)
    {
        var w = RecordText.BeginObject();
        w.WriteString(p + "INDEX", RecordText.Number(s.nIndex));
        w.WriteString(p + "MISSIONINDEX", RecordText.Number(s.nMissionIndex));
        w.WriteString(p + "MISSIONTYPE", RecordText.Number((int)s.eMissionType));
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
        var all = new List<int>(list.Count + outOfPlay.Count);
        all.AddRange(list);
        foreach (var n in outOfPlay)
        {
            if (!all.Contains(n))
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

    private static bool LoadIndex(string name, Action<List<int>> apply) => Read(name, text => apply(RecordText.ReadIndex(text)));
}
