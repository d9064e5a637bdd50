using System.Globalization;

namespace Game;

/// <summary>
/// Work, training and tactic slot operations: find a slot's list row, start, support, draw a new mission,
/// buy a slot and redraw the ready missions. The state changes and saves come first and never depend on
/// the row being there.
/// </summary>
public partial class PlayerInfo
{
    /// <summary>The list row showing <paramref name="_cSlot"/> on its screen, or none.</summary>
    public UIDefaultSlot? FindDefaultSlot(MissionType _eType, SlotInfo _cSlot)
    {
        var cList = GetDefaultSlotManager(_eType);
        if (cList is null)
        {
            return null;
        }
        var rows = cList.SlotList;
        for (var i = 0; i < rows.Count; i++)
        {
            var cRow = rows[i];
            if (cRow.Exists() && cRow.SlotData.nIndex == _cSlot.nIndex)
            {
                return cRow;
            }
        }
        return null;
    }

    /// <summary>Starts a ready slot with the crew of the request; it becomes the supported slot when none of its kind is.</summary>
    public void DefaultSlotStart(MissionStart _cStart)
    {
        var cSlot = FindSlot(_cStart.eMissionType, _cStart.nSlotIndex);
        if (cSlot is null || cSlot.eProgressType != ProgressType.READY)
        {
            return;
        }
        var bSupported = FindTabSlot(_cStart.eMissionType) is not null;
        cSlot.eProgressType = bSupported ? ProgressType.PLAY : ProgressType.TAB;
        cSlot.nTotalAttack = _cStart.nTotalAttack;
        cSlot.nSuccessRate = _cStart.nSuccessRate;
        cSlot.uTraningValue = _cStart.uTrainingValue;
        cSlot.nWorkLeftMilli = 0;
        cSlot.SoldierList = _cStart.SoldierList;
        cSlot.MSTime = GameClock.Now;
        cSlot.uTapValue = 0;

        for (var i = 0; i < cSlot.SoldierList.Count; i++)
        {
            var cSoldier = FindSoldier(cSlot.SoldierList[i]);
            if (cSoldier is null)
            {
                continue;
            }
            cSoldier.cMissionInfo.nIndex = cSlot.nMissionIndex;
            cSoldier.cMissionInfo.eMissionType = _cStart.eMissionType;
        }

        var cRow = FindDefaultSlot(_cStart.eMissionType, cSlot);
        if (bSupported)
        {
            if (cRow.Exists())
            {
                cRow!.eType = UIDefaultSlotType.MISSION_PLAYING;
            }
        }
        else if (cRow.Exists())
        {
            cRow!.eType = UIDefaultSlotType.MISSION_TAB;
            cRow.UpdateSupportTab();
        }
        else
        {
            SupportDefaultSlot(_cStart.eMissionType, cSlot);
        }

        cStatsInfo.CheckAchievement(AchievementType.ATTACK, _cStart.nTotalAttack);
        SaveSlot(_cStart.eMissionType, cSlot);
    }

    /// <summary>
    /// Makes a running slot the supported one of its kind: the field shows its crew and the tap overlay points
    /// at it. Nothing is saved; the slot records keep the states written when the slots were started.
    /// </summary>
    public void SupportDefaultSlot(MissionType _eType, SlotInfo _cSlot)
    {
        var cSlot = FindSlot(_eType, _cSlot.nIndex);
        if (cSlot is null || cSlot.eProgressType is not (ProgressType.PLAY or ProgressType.TAB))
        {
            return;
        }
        var cOld = FindTabSlot(_eType);
        if (cOld is not null && cOld != cSlot)
        {
            cOld.eProgressType = ProgressType.PLAY;
            var cOldRow = FindDefaultSlot(_eType, cOld);
            if (cOldRow.Exists())
            {
                cOldRow!.eType = UIDefaultSlotType.MISSION_PLAYING;
            }
        }
        cSlot.eProgressType = ProgressType.TAB;
        var cRow = FindDefaultSlot(_eType, cSlot);
        if (cRow.Exists())
        {
            cRow!.eType = UIDefaultSlotType.MISSION_TAB;
            cSupportSlot = cRow;
        }

        var cMission = GetSlotMission(_eType, cSlot);
        var cField = GetSlotField(cSlot);
        var (cGround, cFieldView) = GetMissionScreen(_eType);
        if (cGround.Exists() && cGround!.UIMissionComplete.Exists())
        {
            cGround.UIMissionComplete!.SetData(cSlot, cMission, cField);
        }
        if (cFieldView.Exists())
        {
            cFieldView!.SummonCharacter(_eType, cSlot);
        }
    }

    /// <summary>The mission row of a kind by id: none for an id the table lacks, an empty row for a kind without missions.</summary>
    public Table_Main? GetMissionTable(MissionType _eType, int _nIndex)
    {
        var list = GetMissionList(_eType);
        if (list is null)
        {
            return new Table_Main();
        }
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i].nId == _nIndex)
            {
                return list[i];
            }
        }
        return null;
    }

    /// <summary>Draws a new mission for the slot from the kind's current troop field and makes it ready.</summary>
    public void CreateDefaultSlot(MissionType _eType, SlotInfo _cSlot)
    {
        var cField = Utility.Instance!.GetSelectTroopIndex(_eType);
        var cMission = DrawMission(_eType, cField);

        _cSlot.uTraningValue = 0;
        _cSlot.eMissionType = _eType;
        _cSlot.eProgressType = ProgressType.READY;
        _cSlot.nMissionIndex = cMission.nId;
        _cSlot.nTotalAttack = 0;
        _cSlot.nSuccessRate = 0;
        _cSlot.SoldierList.Clear();
        _cSlot.uTapValue = 0;
        _cSlot.nFieldID = cField?.nId ?? _cSlot.nFieldID;

        var cRow = FindDefaultSlot(_eType, _cSlot);
        if (cRow.Exists())
        {
            var cData = new DefaultSlotData
            {
                nIndex = _cSlot.nIndex,
                nMissionIndex = _cSlot.nMissionIndex,
                Info = _cSlot,
                TableInfo = cMission,
                FieldTable = cField ?? new Table_Field(),
            };
            cRow!.SetData(cData, _eType, UIDefaultSlotType.MISSION_READY);
        }
        SaveSlot(_eType, _cSlot);
    }

    /// <summary>
    /// A slot whose record could not be read gets a new errand or mission drawn from its table and is saved, as a
    /// bought slot would be, so its row has something to show; a bought automatic start stays with it. A mission is
    /// drawn once the troops are read (see <see cref="DrawOnceTroopsRead"/>).
    /// </summary>
    internal void RedrawSlot(MissionType _eType, SlotInfo _cSlot)
    {
        if (TableManager.Instance is null || Utility.Instance is null)
        {
            return;
        }
        _cSlot.bPurchase = true;
        if (_eType != MissionType.ERRAND)
        {
            DrawOnceTroopsRead(_eType, _cSlot);
            return;
        }
        _cSlot.eMissionType = MissionType.ERRAND;
        _cSlot.eProgressType = ProgressType.READY;
        _cSlot.nMissionIndex = GetNewErrandMission(_cSlot.nIndex);
        _cSlot.uTraningValue = 0;
        _cSlot.uTapValue = 0;
        _cSlot.SoldierList.Clear();
        SaveSlot(MissionType.ERRAND, _cSlot);
    }

    /// <summary>
    /// Every guild holds slot 1 of each kind from its founding on, and neither a purchase nor a re-founding lets it go:
    /// one that the store (its record lost with its place in the index) or a backup lacks is drawn again as a lost
    /// slot is, first in its kind, with one line, its mission from the guild's own troop field.
    /// </summary>
    private void DrawAbsentFirstSlots(RecordManager records)
    {
        foreach (var kind in RecordManager.SlotKinds)
        {
            if (!dicSlot.TryGetValue(kind, out var slots))
            {
                dicSlot[kind] = slots = [];
            }
            if (slots.Exists(static s => s.nIndex == 1))
            {
                continue;
            }
            if (!SlotIndexList.TryGetValue(kind, out var numbers))
            {
                SlotIndexList[kind] = numbers = [];
            }
            numbers.Insert(0, 1);
            var slot = new SlotInfo { nIndex = 1, eMissionType = kind, eProgressType = ProgressType.READY };
            slots.Insert(0, slot);
            HDL.LogError("slot 1 absent with its place in the index drawn again", records.SlotName(kind, 1));
            RedrawSlot(kind, slot);
        }
    }

    /// <summary>
    /// An errand slot whose automatic start is bought never waits for a press: found ready (drawn again after its
    /// record was damaged, or stored so), it starts its errand now, as one does when its errand finishes.
    /// </summary>
    internal bool StartBoughtErrand(SlotInfo _cSlot)
    {
        if (_cSlot.eMissionType != MissionType.ERRAND || !_cSlot.bAutoPurchase || _cSlot.eProgressType != ProgressType.READY)
        {
            return false;
        }
        _cSlot.eProgressType = ProgressType.PLAY;
        _cSlot.MSTime = GameClock.Now;
        return true;
    }

    /// <summary>
    /// The number the kind's next bought slot takes: the lowest that no slot of the kind has, its index lists or a
    /// stored record holds, so that no purchase sells a slot the store keeps and a gap a lost record left is filled
    /// first: an errand slot's errands are drawn by its number, which so stays within the errand table's. The limit
    /// and the price of the purchase read how many slots are owned (<see cref="NextSlotPrice"/>,
    /// <see cref="NextErrandSlotPrice"/>), never the number.
    /// </summary>
    public int NextSlotNumber(MissionType _eType)
    {
        var listed = SlotIndexList.TryGetValue(_eType, out var numbers) ? numbers : null;
        var n = 1;
        while (SlotTaken(_eType, n) || listed?.Contains(n) == true)
        {
            n++;
        }
        return n;
    }

    /// <summary>
    /// The price row of the next work or training slot: the row whose id is the count of the kind's slots plus one;
    /// none past the table, and none for tactic slots, which are not for sale.
    /// </summary>
    public Table_Price_Slot? NextSlotPrice(MissionType _eType)
    {
        var prices = _eType switch
        {
            MissionType.WORK => TableManager.Instance?.cTablePriceWorkSlotList,
            MissionType.TRAINING => TableManager.Instance?.cTablePriceTrainningSlotList,
            _ => null,
        };
        var nNext = OwnedSlots(_eType) + 1;
        return prices?.Find(r => r.nId == nNext);
    }

    /// <summary>The price row of the next errand slot: the row at the place of the count of errand slots; none past the table.</summary>
    public Table_Price_Errand_Slot? NextErrandSlotPrice()
    {
        var prices = TableManager.Instance?.cTablePriceErrandSlotList;
        var nOwned = OwnedSlots(MissionType.ERRAND);
        return prices is not null && nOwned < prices.Count ? prices[nOwned] : null;
    }

    private int OwnedSlots(MissionType _eType) => dicSlot.TryGetValue(_eType, out var slots) ? slots.Count : 0;

    /// <summary>Whether the slot is owned or its record is stored: either way it is not for sale.</summary>
    private bool SlotTaken(MissionType _eType, int _nSlotIndex)
        => FindSlot(_eType, _nSlotIndex) is not null
            || (RecordManager.Instance is { } records && records.HoldsSlot(_eType, _nSlotIndex));

    /// <summary>
    /// Buys work or training slot <paramref name="_nSlotIndex"/>, not one owned or stored; tactic slots cannot be bought.
    /// The price and the slot are one saved step; the list's purchase row then offers what the store holds.
    /// </summary>
    public void PurchaseDefaultSlot(MissionType _eType, int _nSlotIndex)
    {
        if (_eType is not (MissionType.WORK or MissionType.TRAINING) || SlotTaken(_eType, _nSlotIndex))
        {
            return;
        }
        var cPrice = NextSlotPrice(_eType);
        if (cPrice is null)
        {
            HDL.LogError("no slot price for", _eType, _nSlotIndex);
            return;
        }
        RecordManager.RunUnit("slot purchase " + _eType + " " + _nSlotIndex.ToString(CultureInfo.InvariantCulture), () =>
        {
            if (!PurchaseProduct(ItemType.COIN, cPrice.nMoneyAmount))
            {
                return;
            }
            var cSlot = new SlotInfo { nIndex = _nSlotIndex };
            CreateDefaultSlot(_eType, cSlot);
            cSlot.bPurchase = true;
            dicSlot[_eType].Add(cSlot);
            SaveSlot(_eType, cSlot);
        });
        GetDefaultSlotManager(_eType)?.CreateCloseSlot();
    }

    /// <summary>
    /// Redraws the mission of every ready slot of the kind for count × the row's price. The price is taken
    /// first, and the missions are redrawn only when it was paid, the two as one saved step: when it fails the
    /// list's rows show again the missions the store holds.
    /// </summary>
    public void ResetDefaultSlot(MissionType _eType, DefaultSlotData _cData)
    {
        if (!dicSlot.TryGetValue(_eType, out var slots))
        {
            return;
        }
        var nCount = 0;
        for (var i = 0; i < slots.Count; i++)
        {
            if (slots[i].eProgressType == ProgressType.READY)
            {
                nCount++;
            }
        }
        if (nCount == 0)
        {
            return;
        }
        if (!RecordManager.RunUnit("slot reset " + _eType, () =>
        {
            if (!PurchaseProduct((ItemType)_cData.nResetPriceType, nCount * _cData.nResetPrice))
            {
                return;
            }
            for (var i = 0; i < slots.Count; i++)
            {
                if (slots[i].eProgressType == ProgressType.READY)
                {
                    CreateDefaultSlot(_eType, slots[i]);
                }
            }
        }))
        {
            GetDefaultSlotManager(_eType)?.Refill();
        }
    }

    private SlotInfo? FindTabSlot(MissionType eType)
    {
        if (!dicSlot.TryGetValue(eType, out var list))
        {
            return null;
        }
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i].eProgressType == ProgressType.TAB)
            {
                return list[i];
            }
        }
        return null;
    }

    private SoldierInfo? FindSoldier(int nIndex)
    {
        for (var i = 0; i < SoldierList.Count; i++)
        {
            if (SoldierList[i].nIndex == nIndex)
            {
                return SoldierList[i];
            }
        }
        return null;
    }

    /// <summary>
    /// Draws one of the kind's missions for the field, each equally likely. With no mission for the field
    /// (or no field) the table's first row is taken, so the slot still gets a mission it can run.
    /// </summary>
    private static Table_Main DrawMission(MissionType eType, Table_Field? cField)
    {
        var list = GetMissionList(eType);
        if (list is null)
        {
            return new Table_Main();
        }
        var nCount = 0;
        if (cField is not null)
        {
            for (var i = 0; i < list.Count; i++)
            {
                if (list[i].nField == cField.nField)
                {
                    nCount++;
                }
            }
        }
        if (nCount == 0)
        {
            HDL.LogError("no mission for field", eType, cField?.nId ?? 0);
            return list.Count > 0 ? list[0] : new Table_Main();
        }
        var nPick = Engine.Random.Range(0, nCount);
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i].nField == cField!.nField && nPick-- == 0)
            {
                return list[i];
            }
        }
        return list[0];
    }

    /// <summary>
    /// The mission row a slot holds. A stored id the table lacks is logged and the slot moves to the table's
    /// first row (saved), so the row, the overlay and the reward have a mission to show and pay.
    /// </summary>
    private Table_Main GetSlotMission(MissionType eType, SlotInfo cSlot)
    {
        var cMission = GetMissionTable(eType, cSlot.nMissionIndex);
        if (cMission is not null)
        {
            return cMission;
        }
        HDL.LogError("mission id outside its table", eType, cSlot.nMissionIndex);
        var list = GetMissionList(eType);
        if (list is null || list.Count == 0)
        {
            return new Table_Main();
        }
        cSlot.nMissionIndex = list[0].nId;
        SaveSlot(eType, cSlot);
        return list[0];
    }

    /// <summary>The troop-field row a slot was drawn for; an id the table lacks gives the kind's current field.</summary>
    private static Table_Field GetSlotField(SlotInfo cSlot)
    {
        var list = TableManager.Instance!.cTableFieldList;
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i].nId == cSlot.nFieldID)
            {
                return list[i];
            }
        }
        HDL.LogError("field id outside its table", cSlot.nFieldID);
        return Utility.Instance!.GetSelectTroopIndex(cSlot.eMissionType) ?? new Table_Field();
    }

    private static IReadOnlyList<Table_Main>? GetMissionList(MissionType eType)
    {
        var tables = TableManager.Instance!;
        return eType switch
        {
            MissionType.WORK => tables.cTableWorkList,
            MissionType.TRAINING => tables.cTableTrainningList,
            MissionType.PLAN => tables.cTableTacticList,
            _ => null,
        };
    }

    private static UIDefaultSlotManager? GetDefaultSlotManager(MissionType eType) => GetMissionScreenBase(eType) switch
    {
        UIWork s => s.UISlotManger,
        UITraining s => s.UISlotManger,
        UIPlan s => s.UISlotManger,
        _ => null,
    };

    private static (UIMTGround?, DefaultField?) GetMissionScreen(MissionType eType) => GetMissionScreenBase(eType) switch
    {
        UIWork s => (s.UIMTG, s.UIField),
        UITraining s => (s.UIMTG, s.UIField),
        UIPlan s => (s.UIMTG, s.UIField),
        _ => (null, null),
    };

    private static IUIBase? GetMissionScreenBase(MissionType eType) => eType switch
    {
        MissionType.WORK => GetScreen<IUIBase>(UIType.WORK),
        MissionType.TRAINING => GetScreen<IUIBase>(UIType.TRAINING),
        MissionType.PLAN => GetScreen<IUIBase>(UIType.PLAN),
        _ => null,
    };
}
