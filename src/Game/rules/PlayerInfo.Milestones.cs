namespace Game;

/// <summary>Milestones: completions counted per mission kind up to a target, a reward, and the weighted draw of the next one.</summary>
public partial class PlayerInfo
{
    /// <summary>Counts one completion of the kind; the count stops at the current milestone's target.</summary>
    public void UpdateMiddleComplete(MissionType _eType)
    {
        if (!dicMiddleComplete.TryGetValue(_eType, out var cProgress))
        {
            return;
        }
        var cRow = GetMiddleCompleteRow(_eType, cProgress);
        if (cRow is null)
        {
            return;
        }
        cProgress.nCompleteNumber = Math.Min(cProgress.nCompleteNumber + 1, cRow.nCompleteNumber);
        RecordManager.Instance?.Save_MiddleComplete(_eType, cProgress, false);
    }

    /// <summary>
    /// Pays the kind's current milestone and starts the next one, drawn by weight, with the count at 0. The
    /// milestone is used up before anything is paid. A recruit reward adds exactly one member, shown in the
    /// obtained-item window, whatever the member places say, and then shows the capacity message when the members
    /// fill the places.
    /// </summary>
    public void ReceiveReward_MiddleComplete(MissionType _eType)
    {
        if (!dicMiddleComplete.TryGetValue(_eType, out var cProgress))
        {
            return;
        }
        var cRow = GetMiddleCompleteRow(_eType, cProgress);
        if (cRow is null)
        {
            return;
        }
        var rows = GetMiddleCompleteList(_eType);
        var nNext = GetMCRandomIndex(rows);
        if (nNext == 0)
        {
            HDL.LogError("no milestone to draw", _eType);
            nNext = rows[0].nId;
        }
        cProgress.nTableIndex = nNext;
        cProgress.nCompleteNumber = 0;

        var eReward = (ItemType)cRow.nRewardType;
        HDL.Log(ItemName(eReward) + " _ " + cRow.nReward.ToString(System.Globalization.CultureInfo.InvariantCulture));
        if (IsSoldierItem(eReward))
        {
            // The member joins whatever the places say; the gain then says when the guild is full, him counted.
            AddSoldierAndShow(Utility.Instance!.AddSoldier(eReward));
            ReceiveItem(eReward, cRow.nReward, false);
        }
        else if (eReward == ItemType.COIN)
        {
            var nCoin = (long)cRow.nReward * cRow.nCoinBonusPerMember * SoldierList.Count;
            ReceiveItem(ItemType.COIN, Math.Clamp(nCoin, int.MinValue, int.MaxValue), false);
        }
        else
        {
            ReceiveItem(eReward, cRow.nReward, false);
        }
        RecordManager.Instance?.Save_MiddleComplete(_eType, cProgress, false);
    }

    /// <summary>
    /// Draws a row by weight: row k holds the whole numbers after the weights of the rows before it, up to and
    /// including its own. Returns the drawn row's 1-based position, or 0 when there is nothing to draw.
    /// </summary>
    public int GetMCRandomIndex(IReadOnlyList<Table_Middle_Complete> _List)
    {
        long nTotal = 0;
        for (var i = 0; i < _List.Count; i++)
        {
            nTotal += Math.Max(0, _List[i].nAppearRate);
        }
        if (nTotal <= 0)
        {
            return 0;
        }
        var nRoll = Engine.Random.Range(1, (int)Math.Min(nTotal, int.MaxValue - 1) + 1);
        long t = 0;
        for (var i = 0; i < _List.Count; i++)
        {
            var nRate = Math.Max(0, _List[i].nAppearRate);
            if (nRoll > t && nRoll <= t + nRate)
            {
                return i + 1;
            }
            t += nRate;
        }
        return 0;
    }

    /// <summary>
    /// The kind's current milestone row. A stored id outside the table is logged and the progress moves to the
    /// table's first row, so one damaged record does not stop the kind's milestones for good.
    /// </summary>
    private Table_Middle_Complete? GetMiddleCompleteRow(MissionType eType, MiddleComplete cProgress)
    {
        var rows = GetMiddleCompleteList(eType);
        for (var i = 0; i < rows.Count; i++)
        {
            if (rows[i].nId == cProgress.nTableIndex)
            {
                return rows[i];
            }
        }
        HDL.LogError("milestone row outside its table", eType, cProgress.nTableIndex);
        if (rows.Count == 0)
        {
            return null;
        }
        cProgress.nTableIndex = rows[0].nId;
        cProgress.nCompleteNumber = Math.Min(cProgress.nCompleteNumber, rows[0].nCompleteNumber);
        RecordManager.Instance?.Save_MiddleComplete(eType, cProgress, false);
        return rows[0];
    }

    private static IReadOnlyList<Table_Middle_Complete> GetMiddleCompleteList(MissionType eType)
        => TableManager.Instance!.cTableMC.TryGetValue(eType, out var rows) ? rows : [];

    // The log names the reward kind by its member name, or by its number when it has none.
    private static string ItemName(ItemType eType) => Enum.IsDefined(eType)
        ? eType.ToString()
        : ((int)eType).ToString(System.Globalization.CultureInfo.InvariantCulture);
}
