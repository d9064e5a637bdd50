namespace Game;

// The start-up on the first frame: the state a new guild starts with, the stored records read over it, then
// the repairs and the records that must exist.
public partial class PlayerInfo
{
    /// <summary>The starting members: numbers 1 to 3 with these character ids.</summary>
    private static readonly (int Number, int Character)[] StartingMembers = [(1, 1), (2, 2), (3, 21)];

    protected override void OnStart() => ResetInit();

    public void ResetInit()
    {
        if (RecordManager.Instance is null)
        {
            HDL.LogError("the record component is missing: the stored state is not loaded and nothing is saved");
        }
        SlotSet();
        LibrarySet();
        SoldierSet();
        TroopsSet();
        PXSet();
        RecordManager.Instance?.Load();
        SoldierAttackSet();
        FirstSave();
        // A purchase of reward points that the last run paid for and never heard the answer to is refunded
        // once the stars it paid are loaded.
        if (Engine.Prefs.HasKey(QFData.PendingBuyKey))
        {
            QFData.GetI().SettlePendingBuy();
        }
        HDL.Log("################ : End Init");
        fTime = (float)GameTime.Time;
    }

    /// <summary>
    /// One ready slot numbered 1 of each kind and fresh milestones, nothing saved: the load writes the slots of a kind
    /// the store holds nothing of, and the re-founding writes them all.
    /// </summary>
    public void SlotSet()
    {
        dicSlot.Clear();
        dicMiddleComplete.Clear();
        SlotIndexList.Clear();
        var tables = Tables;
        foreach (var kind in RecordManager.SlotKinds)
        {
            SlotIndexList[kind] = [];
            var slot = new SlotInfo
            {
                nIndex = 1,
                eMissionType = kind,
                eProgressType = ProgressType.READY,
                bPurchase = true,
                bAutoPurchase = false,
                uTraningValue = 0,
                uTapValue = 0,
            };
            (slot.nMissionIndex, slot.nFieldID) = kind switch
            {
                MissionType.ERRAND => (0, 1),
                MissionType.WORK => (FirstId(tables?.cTableWorkList, static r => r.nId), 1),
                MissionType.TRAINING => (FirstId(tables?.cTableTrainningList, static r => r.nId), 61),
                _ => (FirstId(tables?.cTableTacticList, static r => r.nId), 121),
            };
            dicSlot[kind] = [slot];
            SlotIndexList[kind].Add(1);
        }
        foreach (var kind in RecordManager.SlotKinds)
        {
            dicMiddleComplete[kind] = new MiddleComplete { nTableIndex = 1, nCompleteNumber = 0 };
        }
    }

    /// <summary>One book entry per row of the errand, work, training, tactic and character tables, none earned.</summary>
    public void LibrarySet()
    {
        var tables = Tables;
        if (tables is null)
        {
            return;
        }
        Fill(cLibraryInfo.ErrandIndexList, tables.cTableErrandList, static r => r.nId, LibraryType.ERRAND);
        Fill(cLibraryInfo.WorkIndexList, tables.cTableWorkList, static r => r.nId, LibraryType.WORK);
        Fill(cLibraryInfo.TrainningIndexList, tables.cTableTrainningList, static r => r.nId, LibraryType.TRAINING);
        Fill(cLibraryInfo.TacticIndexList, tables.cTableTacticList, static r => r.nId, LibraryType.PLAN);
        Fill(cLibraryInfo.SoldierIndexList, tables.cTableCharacterList, static r => r.nId, LibraryType.SOLDIER);

        static void Fill<T>(List<LibRewardInfo> list, List<T> rows, Func<T, int> id, LibraryType type)
        {
            for (var i = 0; i < rows.Count; i++)
            {
                list.Add(new LibRewardInfo { nArrayIndex = i, nIndex = id(rows[i]), eLibraryType = type, eReceiveState = ReceiveState.NONE });
            }
        }
    }

    /// <summary>The three starting members, idle, with their book entries receivable; nothing is saved here.</summary>
    public void SoldierSet()
    {
        SoldierIndexList.Clear();
        var tables = Tables;
        foreach (var (number, character) in StartingMembers)
        {
            var row = tables?.GetCharacter(character);
            if (row is null)
            {
                HDL.LogError("starting member has no character row", character);
                continue;
            }
            var member = new SoldierInfo
            {
                nIndex = number,
                nTableIndex = row.nId,
                eGrade = (SoldierGrade)row.nGrade,
                nLevel = 1,
                nExp = 0,
                eAbilityType = (AbilityType)row.nAbility,
            };
            GradeRule(member);
            member.cMissionInfo.nIndex = 0;
            member.cMissionInfo.eMissionType = MissionType.NONE;
            SoldierList.Add(member);
            SoldierIndexList.Add(number);
            var entry = cLibraryInfo.SoldierIndexList.Find(e => e.nIndex == character);
            if (entry is not null)
            {
                entry.eReceiveState = ReceiveState.RECEPTIABLE;
            }
        }
    }

    /// <summary>Every cell of the troop-field table closed, then tier 1 open on lines 1 to 3.</summary>
    public void TroopsSet()
    {
        dicTroops.Clear();
        var rows = Tables?.cTableFieldList ?? [];
        foreach (var row in rows)
        {
            if (!dicTroops.ContainsKey(row.nUpper))
            {
                dicTroops[row.nUpper] = [];
            }
        }
        foreach (var row in rows)
        {
            dicTroops[row.nUpper].TryAdd(row.nLine, false);
        }
        if (!dicTroops.TryGetValue(1, out var first))
        {
            first = [];
            dicTroops[1] = first;
        }
        for (var line = 1; line <= 3; line++)
        {
            first[line] = true;
        }
        NoteTroopsChanged();
    }

    /// <summary>One PX item per shop row, each written only when it has no record yet.</summary>
    public void PXSet()
    {
        PXList.Clear();
        foreach (var row in Tables?.cTableShopList ?? [])
        {
            var item = new PXInfo(row.nId);
            PXList.Add(item);
            RecordManager.Instance?.Save_PX(item, true, false);
        }
    }

    /// <summary>Recomputes every member's attack and gives officers and generals the abilities they lack; those are saved, with the member index written once.</summary>
    public void SoldierAttackSet()
    {
        var mended = new List<SoldierInfo>();
        foreach (var member in SoldierList)
        {
            if (member.eGrade is < SoldierGrade.SOLDIER or > SoldierGrade.GENERAL)
            {
                continue;
            }
            member.nAttack = LevelPower(member);
            var held = BitCount(member.eAbilityType);
            var missing = member.eGrade switch
            {
                SoldierGrade.OFFICER when held <= 1 => 1,
                SoldierGrade.GENERAL when held <= 1 => 2,
                SoldierGrade.GENERAL when held == 2 => 1,
                _ => 0,
            };
            if (missing == 0)
            {
                continue;
            }
            for (var i = 0; i < missing; i++)
            {
                member.eAbilityType = AddAbility(member.eAbilityType);
            }
            mended.Add(member);
        }
        RecordManager.Instance?.Save_Soldiers(mended, false);
    }

    /// <summary>
    /// Writes the starting members still leading the list with their book entries, and a missing refresh time. On
    /// most starts they hold what the load has just read, and such a record is not written again.
    /// </summary>
    public void FirstSave()
    {
        var records = RecordManager.Instance;
        if (records is not null)
        {
            RecordManager.SkippingUnchanged(() => SaveStartingMembers(records));
        }
        records?.Save_Base(SaveCategory.TOMORROWTIME, true, false);
        if (PXList.Exists(p => p.ePayType == PayType.FREE))
        {
            bAdFree = true;
        }
    }

    /// <summary>
    /// A starting member the load did not read from the store never takes the place of a stored record. The members
    /// are written with the member index once, then their book entries.
    /// </summary>
    private void SaveStartingMembers(RecordManager records)
    {
        var starting = new List<SoldierInfo>(3);
        foreach (var member in SoldierList)
        {
            if (member.nIndex > 3)
            {
                break;
            }
            if (records.RosterLoaded || !RecordManager.HasData(records.SoldierName(member.nIndex)))
            {
                starting.Add(member);
            }
        }
        if (!records.Save_Soldiers(starting, false))
        {
            return;
        }
        foreach (var member in starting)
        {
            var entry = cLibraryInfo.SoldierIndexList.Find(e => e.nIndex == member.nTableIndex);
            if (entry is not null)
            {
                records.Save_Library(LibraryType.SOLDIER, entry.nArrayIndex, false);
            }
        }
    }

    /// <summary>The grade rule: base attack of the level's row; an officer one random ability more, a general two.</summary>
    internal void GradeRule(SoldierInfo member)
    {
        if (member.eGrade is < SoldierGrade.SOLDIER or > SoldierGrade.GENERAL)
        {
            return;
        }
        member.nAttack = LevelPower(member);
        var extra = member.eGrade switch
        {
            SoldierGrade.OFFICER => 1,
            SoldierGrade.GENERAL => 2,
            _ => 0,
        };
        for (var i = 0; i < extra; i++)
        {
            member.eAbilityType = AddAbility(member.eAbilityType);
        }
    }

    private static TableManager? Tables => TableManager.Instance;

    private static int LevelPower(SoldierInfo member)
    {
        var row = Tables?.GetExpGrade(member.eGrade, member.nLevel);
        if (row is null)
        {
            HDL.LogError("no experience row for the member's level", member.nIndex, member.eGrade, member.nLevel);
            return member.nAttack;
        }
        return row.nPower;
    }

    private static AbilityType AddAbility(AbilityType flags) => Utility.Instance is { } u ? u.AddAbility(flags) : flags;

    private static int BitCount(AbilityType flags) => System.Numerics.BitOperations.PopCount((uint)flags);

    private static int FirstId<T>(List<T>? rows, Func<T, int> id) => rows is { Count: > 0 } ? id(rows[0]) : 0;
}
